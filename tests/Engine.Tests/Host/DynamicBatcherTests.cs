/*
 * Checks how DynamicBatcher.Collect turns the moving parts of a scene into instance batches: which
 * parts it leaves out, which copy of a mesh it picks, and how batches come and go. Scenes are
 * built in code and seen by a camera at eye height looking along +Z, mostly at the origin; Collect
 * then fills the batcher's lists and counters, which the assertions read. The batcher carries
 * state from one Collect to the next, such as detailScale and the batches it holds, so several
 * tests call it for many frames before they look. Nothing is drawn: the results are plain counts,
 * meshes and matrices.
 */
using System.Numerics;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class DynamicBatcherTests
{
    /// <summary>
    /// The size only sets the aspect ratio and the pixels per unit.
    /// </summary>
    private const float W = 1280, H = 720;

    /// <summary>
    /// Stacks four spheres of one material at heights 0.4, 0.8, 1.2 and 1.6 m under a root with an
    /// Animator. Each visible character therefore adds exactly four to renderersMerged, which the
    /// expected counts below rely on.
    /// </summary>
    private static GameObject Character(string name, Vector3 at, Material skin)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        root.AddComponent<Animator>();
        for (int i = 0; i < 4; i++)
        {
            var part = GameObject.CreatePrimitive(PrimitiveType.Sphere, skin, withCollider: false);
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = new Vector3(0, 0.4f + i * 0.4f, 0);
            part.transform.localScale = new Vector3(0.3f, 0.4f, 0.3f);
            // Only the second sphere casts a shadow, so three visible characters give three
            // shadows, not twelve.
            part.GetComponent<MeshRenderer>()!.castShadow = i == 1;
        }
        return root;
    }

    /// <summary>
    /// Builds the shared crowd and returns a batcher with a function that collects it from one
    /// fixed camera. Each object stands for one reason to be drawn or left out: three distances,
    /// one character behind the camera, one inactive, one box too small to see, a transparent pane
    /// and a statue with a large mesh.
    /// </summary>
    private static (DynamicBatcher batcher, Action collect) Setup(HeadlessHost host, out Scene scene)
    {
        var skin = new Material("Skin", new Color(1f, 0.8f, 0.7f));
        var glass = new Material("Glass", new Color(1, 1, 1, 0.3f));
        scene = host.LoadScene("crowd", _ =>
        {
            Character("Near", new Vector3(0, 0, 6), skin);
            Character("Middle", new Vector3(2, 0, 18), skin);
            Character("Far", new Vector3(-3, 0, 50), skin);
            Character("Behind", new Vector3(0, 0, -8), skin);
            var hidden = Character("Hidden", new Vector3(1, 0, 7), skin);
            hidden.SetActive(false);
            var speck = GameObject.CreatePrimitive(PrimitiveType.Box, skin, withCollider: false);
            // At 150 m a box of 0.05 m covers about 0.05 * 623.5 / 150 = 0.2 pixels.
            speck.transform.position = new Vector3(0, 1, 150);
            speck.transform.localScale = new Vector3(0.05f, 0.05f, 0.05f);
            var pane = GameObject.CreatePrimitive(PrimitiveType.Quad, glass, withCollider: false);
            pane.transform.position = new Vector3(0, 1, 4);
            var statue = new GameObject("Statue");
            statue.transform.position = new Vector3(4, 0, 12);
            statue.AddComponent<MeshRenderer>().mesh = MeshBuilder.Sphere(1f, 64, 48);
        });
        var batcher = new DynamicBatcher();
        // A lambda cannot capture an out parameter, so the returned function holds this local
        // instead.
        var s = scene;
        var camPos = new Vector3(0, 1.6f, 0);
        var vp = ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f);
        var frustum = Frustum.FromViewProjection(vp);
        // Pixels that one unit covers at a distance of one: half the height over the tangent of
        // half the 60 degree view, 360 / 0.577 = about 623.5. Dividing by the distance gives the
        // size on screen.
        float ppu = H * 0.5f / MathF.Tan(30f * MathF.PI / 180f);
        return (batcher, () => batcher.Collect(s, camPos, frustum, 200f, ppu));
    }

    [Fact]
    public void Visible_parts_batch_by_mesh_with_detail_by_distance_and_one_blob_per_character()
    {
        using var host = new HeadlessHost();
        var (batcher, collect) = Setup(host, out _);
        // Detail by distance alone here; by size on screen in the test below.
        batcher.middleBelowPixels = batcher.tinyBelowPixels = 0f;
        collect();

        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        int sphereTris = sphere.triangleCount;
        // Near, Middle and Far give 4 each, the statue 1 and the pane 1. The character behind the
        // camera or the hidden one would add 4 more, the speck 1.
        Assert.Equal(14, batcher.renderersMerged);
        // Takes off the pane's 2 triangles and the statue's, found as the only batch whose mesh
        // has more vertices than MergeLimit, so that only the three characters' triangles remain.
        // With S for a full sphere and C for the coarser copy this is 4S + 4C + 4 * 12, and the
        // two bounds below hold only if C is above zero and well below S.
        int tris = batcher.triangles - 2 - batcher.opaque.Single(b => b.mesh.vertices.Length > DynamicBatcher.MergeLimit).triangles;
        // Near: full spheres. Middle: coarser copies. Far: boxes. Behind, hidden and the far speck: nothing.
        Assert.True(tris > 4 * sphereTris + 4 * 12, $"{tris} triangles");
        Assert.True(tris < 4 * sphereTris + 4 * sphereTris, $"{tris} triangles: the middle one should be coarser");
        // One batch per mesh drawn: the full sphere (4 copies), its coarse copy (4), its box (4) and the statue.
        Assert.Equal(4, batcher.opaque.Count);
        Assert.Equal(4, batcher.opaque.Single(b => ReferenceEquals(b.mesh, sphere)).count);
        Assert.Single(batcher.transparent);
        Assert.Equal(2, batcher.transparent[0].triangles);
        Assert.Equal(14, batcher.instanceCount);
        // The copies lie batch after batch in the frame's array; the near sphere's carry their own matrices.
        var near = batcher.opaque.Single(b => ReferenceEquals(b.mesh, sphere));
        // first is where the batch starts in the shared instances array. The matrices are
        // row-major with the translation in the fourth row, so M42 is the height and M43 the
        // depth. The heights also show that the copies keep the order of the character's parts.
        for (int i = 0; i < near.count; i++)
        {
            var m = batcher.instances[near.first + i].model;
            Assert.Equal(6f, m.M43, 3);
            Assert.Equal(0.4f + i * 0.4f, m.M42, 3);
        }
        Assert.Equal(3, batcher.shadows);
        // Blobs lie at the characters' feet.
        var blob = batcher.blobs.cpu[0];
        // Positions are stored as x, y, z in turn, so index 1 is the height of the blob's first
        // vertex, 0.03 above the ground at 0.
        Assert.Equal(0.03f, blob.positions[1], 3);
    }

    [Fact]
    public void Copies_of_one_mesh_batch_apart_by_whether_their_surface_has_a_pattern()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin", new Color(1f, 0.8f, 0.7f));
        var plaster = new Material("Plaster", new Color(0.9f, 0.9f, 0.85f)) { surface = SurfacePattern.Plaster };
        var glass = new Material("Glass", new Color(1, 1, 1, 0.3f)) { surface = SurfacePattern.Glass };
        var scene = host.LoadScene("parts", _ =>
        {
            var i = 0;
            foreach (var m in new[] { skin, skin, plaster, glass })
            {
                var part = GameObject.CreatePrimitive(PrimitiveType.Sphere, m, withCollider: false);
                // The four spheres stand side by side at x = -1.5, -0.5, 0.5 and 1.5, all in view
                // and about equally far, so they share one level of detail and only the material
                // can split them.
                part.transform.position = new Vector3(-1.5f + i++, 1.6f, 4f);
                part.transform.localScale = new Vector3(0.4f);
            }
        });
        var batcher = new DynamicBatcher();
        var camPos = new Vector3(0, 1.6f, 0);
        var vp = ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f);
        batcher.Collect(scene, camPos, Frustum.FromViewProjection(vp), 200f, H * 0.5f / MathF.Tan(30f * MathF.PI / 180f));

        // The two plain copies share one batch, the patterned one has its own; see-through ones are never split.
        Assert.Equal(2, batcher.opaque.Count);
        Assert.Equal(2, batcher.opaque.Single(b => b.plain).count);
        Assert.Equal(1, batcher.opaque.Single(b => !b.plain).count);
        Assert.False(Assert.Single(batcher.transparent).plain);

        // A material that takes a pattern moves its copies over in the next frame.
        skin.surface = SurfacePattern.Wood;
        // Both plain spheres share the skin material, so the one assignment moves both: with the
        // plaster one they make 3. The plain batch has no copies left this frame and drops out of
        // the opaque list.
        batcher.Collect(scene, camPos, Frustum.FromViewProjection(vp), 200f, H * 0.5f / MathF.Tan(30f * MathF.PI / 180f));
        Assert.Equal(3, Assert.Single(batcher.opaque).count);
        Assert.False(batcher.opaque[0].plain);
    }

    [Fact]
    public void Round_parts_close_by_have_fewer_segments_the_fewer_pixels_they_cover()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin", new Color(1f, 0.8f, 0.7f));
        // Half-diagonals on screen, camera 2-3 m away: a ball about 98 px, a head 57, an ear 22, an eye 9.
        (string name, float x, float z, float scale)[] parts =
            [("Ball", -1f, 3f, 0.5f), ("Head", 0f, 2f, 0.2f), ("Ear", 0.3f, 2f, 0.08f), ("Eye", 0.05f, 1.9f, 0.03f)];
        var scene = host.LoadScene("face", _ =>
        {
            foreach (var (name, x, z, scale) in parts)
            {
                var part = GameObject.CreatePrimitive(PrimitiveType.Sphere, skin, withCollider: false);
                part.name = name;
                part.transform.position = new Vector3(x, 1.6f, z);
                part.transform.localScale = new Vector3(scale);
            }
        });
        var camPos = new Vector3(0, 1.6f, 0);
        var vp = ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f);
        float ppu = H * 0.5f / MathF.Tan(30f * MathF.PI / 180f);
        var batcher = new DynamicBatcher();
        // The thresholds for detail by size keep their defaults here. All four spheres are at most
        // about 3.2 m away, so distance alone would not tell them apart and the size on screen has
        // to.
        batcher.Collect(scene, camPos, Frustum.FromViewProjection(vp), 200f, ppu);

        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        // One copy each, from the full sphere down to the six-sided one, each with fewer triangles than the last.
        string[] expected = ["Sphere", "Sphere (middle)", "Sphere (reduced)", "Sphere (tiny)"];
        // Sorting by triangle count puts the copies in order of detail, whatever order the batches
        // were made in. The names then show that each size picked its own copy.
        var drawn = batcher.opaque.OrderByDescending(b => b.mesh.triangleCount).ToArray();
        Assert.Equal(expected, drawn.Select(b => b.mesh.name));
        Assert.All(drawn, b => Assert.Equal(1, b.count));
        Assert.Same(sphere, drawn[0].mesh);
        // Each step down must save at least 30 percent of the triangles, or the extra batch would
        // bring little.
        for (int i = 1; i < drawn.Length; i++)
            Assert.True(drawn[i].mesh.triangleCount < drawn[i - 1].mesh.triangleCount * 0.7f, $"{drawn[i].mesh.name}: {drawn[i].mesh.triangleCount} triangles");
    }

    [Fact]
    public void A_character_out_of_view_is_skipped_whole_but_one_whose_long_part_reaches_into_view_is_drawn()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin", Color.white);
        GameObject pole = null!;
        var scene = host.LoadScene("reach", _ =>
        {
            // Beside the camera and just out of the view to the left, holding a long pole across into it.
            var holder = Character("Holder", new Vector3(-3f, 0, 1f), skin);
            pole = GameObject.CreatePrimitive(PrimitiveType.Box, skin, withCollider: false);
            pole.transform.SetParent(holder.transform, false);
            // This puts the pole's middle at (-0.5, 1.5, 3) in the world, reaching from x = -1.75
            // to 0.75. The view is about 3.1 m wide to each side at that depth, so the whole pole
            // is inside.
            pole.transform.localPosition = new Vector3(2.5f, 1.5f, 2f);
            pole.transform.localScale = new Vector3(2.5f, 0.1f, 0.1f);
            Character("Behind", new Vector3(0, 0, -8), skin);
        });
        var camPos = new Vector3(0, 1.6f, 0);
        var frustum = Frustum.FromViewProjection(ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f));
        var batcher = new DynamicBatcher();
        // More than one frame, so that the answer must also hold once the batcher has seen the
        // character before.
        for (int f = 0; f < 3; f++)
        {
            batcher.Collect(scene, camPos, frustum, 200f, 600f);
            // Only the pole is in view: the holder's body parts and the whole character behind are not.
            Assert.Equal(1, batcher.renderersMerged);
        }
        // With the pole pulled back to the holder it spans x = -4.25 to -1.75 at a depth of 1 m,
        // where the view ends near -1.03. Nothing of the character is in view any more and the
        // count must fall to zero.
        pole.transform.localPosition = new Vector3(0, 1.5f, 0);
        batcher.Collect(scene, camPos, frustum, 200f, 600f);
        Assert.Equal(0, batcher.renderersMerged);
    }

    [Fact]
    public void A_character_behind_a_wall_is_left_out_whole_and_drawn_again_once_it_steps_out()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin", Color.white);
        GameObject walker = null!;
        var scene = host.LoadScene("wall", _ =>
        {
            // The line from the eye to the walker crosses the wall's depth of 6 m at half the way,
            // at x = -3, well inside the wall's span from -12 to -1.
            walker = Character("Walker", new Vector3(-6f, 0, 12f), skin);
            Character("Before", new Vector3(1f, 0, 4f), skin);
        });
        var camPos = new Vector3(0, 1.6f, 0);
        var vp = ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f);
        var frustum = Frustum.FromViewProjection(vp);
        // A wall 6 m ahead, from 1 m left of the eye's line to 12 m left, 3 m high (and reaching well down: no floor here).
        var occlusion = new OcclusionBuffer();
        // The occlusion picture must be made with the same matrix and eye as the frustum passed to
        // Collect. The camera and the wall stay still, so one picture serves all the frames below.
        occlusion.Begin(vp, camPos, 0.3f, W / H);
        var wall = Matrix4x4.CreateScale(11f, 7f, 0.2f) * Matrix4x4.CreateTranslation(-6.5f, -0.5f, 6f);
        occlusion.AddBox(BoxCorners.Of(new Bounds(Vector3.Zero, new Vector3(0.5f)), wall), 0.5f);
        occlusion.End();
        var batcher = new DynamicBatcher();
        // Drawn once while its reach is not known yet (then its box is generous); only the one before the wall after.
        for (int f = 0; f < 3; f++) batcher.Collect(scene, camPos, frustum, 200f, 600f, occlusion);
        Assert.Equal(4, batcher.renderersMerged);
        // From here the line of sight passes the wall's depth at x = 1, clear of its edge at -1,
        // so the walker's four parts join the four of the one in front.
        walker.transform.position = new Vector3(2f, 0, 12f);
        batcher.Collect(scene, camPos, frustum, 200f, 600f, occlusion);
        Assert.Equal(8, batcher.renderersMerged);
    }

    [Fact]
    public void Parts_follow_their_character_when_moved_shown_or_hidden_and_a_skipped_speck_that_grows_is_drawn_soon()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin", Color.white);
        GameObject near = null!, far = null!, speck = null!;
        var scene = host.LoadScene("regroup", _ =>
        {
            near = Character("Near", new Vector3(0, 0, 6), skin);
            far = Character("Far", new Vector3(0, 0, 40), skin);
            speck = GameObject.CreatePrimitive(PrimitiveType.Box, skin, withCollider: false);
            speck.transform.SetParent(far.transform, false);
            speck.transform.localPosition = new Vector3(0, 1f, 0);
            // With the 600 pixels per unit used below, 0.01 m covers 0.15 pixels at 40 m but a
            // whole pixel at 6 m. Changing the parent alone therefore decides whether the speck is
            // drawn.
            speck.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        });
        var camPos = new Vector3(0, 1.6f, 0);
        var frustum = Frustum.FromViewProjection(ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f));
        var batcher = new DynamicBatcher();
        int Drawn()
        {
            batcher.Collect(scene, camPos, frustum, 200f, 600f);
            return batcher.renderersMerged;
        }
        for (int f = 0; f < 40; f++) Assert.Equal(8, Drawn()); // the speck is a speck at 40 m
        // Passing false keeps the local position and scale, so the speck jumps to its new parent
        // instead of staying where it was in the world.
        speck.transform.SetParent(near.transform, false);
        Assert.Equal(9, Drawn()); // at 6 m it shows, with the character it now belongs to
        // Child 0 is the lowest sphere of the body, since the speck was attached after the four
        // parts.
        near.transform.GetChild(0).gameObject.SetActive(false);
        Assert.Equal(8, Drawn());
        speck.transform.SetParent(far.transform, false);
        // Enough frames for the batcher to settle on skipping the speck again. What stays is 3
        // parts of the near character and 4 of the far one.
        for (int f = 0; f < 40; f++) Drawn();
        Assert.Equal(7, Drawn());
        // Grown without anything added or moved in the scene: found on one of the next looks in full.
        speck.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        // Counts the frames that still show 7 parts. The cap of 40 ends the loop if the part never
        // appears, and the limit of 32 below is the longest delay allowed.
        int frames = 0;
        while (Drawn() == 7 && frames < 40) frames++;
        Assert.Equal(8, batcher.renderersMerged);
        Assert.True(frames <= 32, $"the grown part took {frames} frames to show");
    }

    [Fact]
    public void Mirrored_parts_get_their_own_batch_and_a_mesh_nobody_shows_leaves_after_a_while()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin", Color.white);
        GameObject left = null!, right = null!;
        host.LoadScene("mirror", _ =>
        {
            left = GameObject.CreatePrimitive(PrimitiveType.Box, skin, withCollider: false);
            left.transform.position = new Vector3(-1, 1.6f, 5);
            right = GameObject.CreatePrimitive(PrimitiveType.Box, skin, withCollider: false);
            right.transform.position = new Vector3(1, 1.6f, 5);
            // A negative scale on one axis turns the winding of the triangles round. Such copies
            // cannot share a draw call with the plain ones, because culling would then drop the
            // wrong faces of one kind.
            right.transform.localScale = new Vector3(-1, 1, 1);
        });
        var batcher = new DynamicBatcher();
        var removed = new List<InstanceBatch>();
        batcher.batchRemoved += removed.Add;
        var camPos = new Vector3(0, 1.6f, 0);
        var frustum = Frustum.FromViewProjection(ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f));
        batcher.Collect(host.scene, camPos, frustum, 200f, 600f);
        Assert.Equal(2, batcher.opaque.Count);
        Assert.Single(batcher.opaque, b => b.mirrored);

        right.SetActive(false);
        // Runs well past UnusedFrames, so the batch may leave somewhat later than that limit. The
        // event must still fire only once, and allBatches must let go of the batch as well.
        for (int i = 0; i < DynamicBatcher.UnusedFrames + 600; i++) batcher.Collect(host.scene, camPos, frustum, 200f, 600f);
        Assert.Single(batcher.opaque);
        Assert.Single(removed);
        Assert.True(removed[0].mirrored);
        Assert.Single(batcher.allBatches);
    }

    [Fact]
    public void A_crowd_over_the_triangle_budget_gets_coarser_copies_sooner_and_detail_returns_when_it_leaves()
    {
        using var host = new HeadlessHost();
        var skin = new Material("Skin", Color.white);
        var crowd = new List<GameObject>();
        host.LoadScene("crowd", _ =>
        {
            // Eight columns by five rows, from x = -6 to 4.5 and z = 6 to 12, all in view. That
            // makes 160 spheres, so a budget of 12000 leaves 75 triangles for each on average.
            for (int i = 0; i < 40; i++) crowd.Add(Character("P" + i, new Vector3(-6 + (i % 8) * 1.5f, 0, 6 + (i / 8) * 1.5f), skin));
        });
        var batcher = new DynamicBatcher { triangleBudget = 12000 };
        var camPos = new Vector3(0, 1.6f, 0);
        var frustum = Frustum.FromViewProjection(ViewMath.View(camPos, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f));
        // The first frame must go over the budget, or the rest would show nothing. The detail is
        // lowered over the frames that follow.
        batcher.Collect(host.scene, camPos, frustum, 200f, 600f);
        int full = batcher.triangles;
        Assert.True(full > 12000, $"{full} triangles");
        for (int i = 0; i < 60; i++) batcher.Collect(host.scene, camPos, frustum, 200f, 600f);
        Assert.True(batcher.detailScale < 1f);
        Assert.True(batcher.triangles <= 12000, $"{batcher.triangles} triangles still");

        // Four characters of the front row stay, 16 spheres in all. With so few the detail must
        // climb back to exactly 1, not just close to it.
        foreach (var p in crowd.Skip(4)) p.SetActive(false);
        for (int i = 0; i < 200; i++) batcher.Collect(host.scene, camPos, frustum, 200f, 600f);
        Assert.Equal(1f, batcher.detailScale);
    }

    [Fact]
    public void Once_prepared_no_frame_allocates_even_as_parts_change_detail_with_distance()
    {
        using var host = new HeadlessHost();
        var (batcher, collect) = Setup(host, out var scene);
        // Prepare has to come before the measured window: it readies the batcher for this scene,
        // so that the coarser and full copies first used inside the window cost no allocation.
        batcher.Prepare(scene);
        // From far away first, where every part is a box, so the code has run once; then closer, where the
        // coarser and the full copies come in.
        float[] backs = [-60f, -12f, 0f];
        var far = new Vector3(0, 1.6f, backs[0]);
        batcher.Collect(scene, far, Frustum.FromViewProjection(ViewMath.View(far, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f)), 200f, 600f);
        // A listener another test left on the log would run on this thread: a window free of it must allocate nothing.
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() =>
        {
            foreach (float back in backs)
                for (int i = 0; i < 20; i++)
                {
                    var cam = new Vector3(0, 1.6f, back);
                    var f = Frustum.FromViewProjection(ViewMath.View(cam, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 300f));
                    batcher.Collect(scene, cam, f, 200f, 600f);
                }
            collect();
        });
        // A batcher that drew nothing would allocate nothing either, so the last view must have
        // produced batches.
        Assert.NotEmpty(batcher.opaque);
    }
}

/*
 * Checks how StaticWorld merges a scene's static objects into batches by tile, size, transparency
 * and visibility group, and how it follows later changes. The tests build a scene in the LoadScene
 * callback, call Update on it, and call Update again after changing something; its result tells
 * whether merged data was rebuilt. Showing or hiding a branch that already has its own group
 * should only switch that group's visibility, while removing, disabling or recolouring a part has
 * to remake geometry. A box has 12 triangles, so the triangle counts stand for blocks: 36 is three
 * of them.
 */
using System.Numerics;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class StaticWorldTests
{
    /// <summary>
    /// The parent is set before the position, so the block stands at that place in the world
    /// wherever its parent is. It is static unless the caller says otherwise, because the merging
    /// under test is for static objects.
    /// </summary>
    private static GameObject Block(string name, Vector3 at, Material m, Transform? parent = null, bool isStatic = true)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Box, m, withCollider: false);
        go.name = name;
        go.isStatic = isStatic;
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        return go;
    }

    /// <summary>
    /// Adds up the triangles of the batches that pass the filter, or of all of them when it is
    /// null. Filtering on group.isVisible tells shown blocks from hidden ones without depending on
    /// how many batches hold them.
    /// </summary>
    private static int Triangles(StaticWorld w, Func<StaticBatch, bool>? where = null)
    {
        int n = 0;
        foreach (var b in w.batches) if (where is null || where(b)) n += b.geometry.triangleCount;
        return n;
    }

    [Fact]
    public void Static_objects_merge_per_tile_with_their_materials_baked_in_and_moving_ones_stay_out()
    {
        using var host = new HeadlessHost();
        var red = new Material("Red", new Color(1f, 0f, 0f));
        var blue = new Material("Blue", new Color(0f, 0f, 1f));
        var glass = new Material("Glass", new Color(0.8f, 0.9f, 1f, 0.4f));
        var scene = host.LoadScene("tiles", _ =>
        {
            Block("A", new Vector3(1, 0, 1), red);
            Block("B", new Vector3(5, 0, 3), blue);       // same tile as A, other material: same batch
            Block("C", new Vector3(45, 0, 2), red);       // next tile east
            Block("D", new Vector3(-3, 0, -90), red);     // two tiles south, one west
            Block("Glass", new Vector3(2, 0, 2), glass);  // see-through: its own batch
            Block("Mover", new Vector3(0, 0, 0), red, isStatic: false);
        });
        var world = new StaticWorld(40f);
        Assert.True(world.Update(scene));

        Assert.Equal(4, world.batches.Count);
        var home = world.batches.Single(b => b.tileX == 0 && b.tileZ == 0 && !b.transparent);
        Assert.Equal(24, home.geometry.triangleCount);
        Assert.Contains(world.batches, b => b.tileX == 1 && b.tileZ == 0);
        // Tile numbers are rounded down, not towards zero: -3 / 40 gives -1, and -90 / 40 = -2.25
        // gives -3.
        Assert.Contains(world.batches, b => b.tileX == -1 && b.tileZ == -3);
        Assert.Single(world.batches, b => b.transparent);
        // Five static blocks make 60 triangles; with the mover merged in there would be 72.
        Assert.Equal(5 * 12, Triangles(world));
        // Both materials' colours went into the vertices; the shared bounds cover both blocks.
        var colours = new HashSet<(byte, byte, byte)>();
        // There are four bytes of colour to a vertex, and the fourth is left out of the
        // comparison. The set drops repeats, so it must hold exactly the two full colours and
        // their darkened forms: 255 × 0.78 = 198.9, cut to 198.
        for (int i = 0; i < home.geometry.vertexCount; i++)
            colours.Add((home.geometry.colors[i * 4], home.geometry.colors[i * 4 + 1], home.geometry.colors[i * 4 + 2]));
        // The feet of the standing faces keep 78% of the colour: occlusion where a block meets the ground.
        Assert.Equal(new HashSet<(byte, byte, byte)> { (255, 0, 0), (0, 0, 255), (198, 0, 0), (0, 0, 198) }, colours);
        // The blocks are one unit wide and centred on their positions, so the bounds run from A's
        // 1 - 0.5 to B's 5 + 0.5.
        Assert.Equal(0.5f, home.min.X, 3);
        Assert.Equal(5.5f, home.max.X, 3);
        Assert.False(world.Update(scene), "nothing changed, nothing rebuilt");

        // Removing the block of the eastern tile rebuilds that tile only.
        var east = world.batches.Single(b => b.tileX == 1);
        EngineObject.Destroy(GameObject.Find("C")!);
        host.Step();
        Assert.True(world.Update(scene));
        Assert.DoesNotContain(east, world.batches);
        Assert.Contains(home, world.batches);
        Assert.Equal(3, world.batches.Count);
    }

    [Fact]
    public void Small_and_middling_parts_are_merged_apart_from_the_large_ones()
    {
        using var host = new HeadlessHost();
        var red = new Material("Red", new Color(1f, 0f, 0f));
        var scene = host.LoadScene("detail", _ =>
        {
            // The longest sides are 6, 0.2, 0.9 and 1.8 in this order: the wall is to count as
            // large, the bench as middling, the can and the chair as small.
            Block("Wall", new Vector3(25, 0, 5), red).transform.localScale = new Vector3(6, 3, 0.3f);
            Block("Can", new Vector3(25, 0, 5), red).transform.localScale = new Vector3(0.1f, 0.2f, 0.1f);
            Block("Chair", new Vector3(36, 0, 5), red).transform.localScale = new Vector3(0.5f, 0.9f, 0.5f);
            Block("Bench", new Vector3(30, 0, 8), red).transform.localScale = new Vector3(1.8f, 0.8f, 0.5f);
        });
        var world = new StaticWorld(40f);
        world.Update(scene);

        var large = Assert.Single(world.batches, b => b.size == PartSize.Large);
        Assert.Equal((0, 0), (large.tileX, large.tileZ));
        // The bench is neither: it shares the wall's 40 m tile in a batch of its own, left out sooner by distance.
        var middling = Assert.Single(world.batches, b => b.size == PartSize.Middling);
        Assert.Equal((0, 0), (middling.tileX, middling.tileZ));
        // The bench alone spans 30 ± 0.9, that is 29.1 to 30.9. With the wall in the same batch
        // the bounds would start at 22.
        Assert.True(middling.max.X < 31f && middling.min.X > 29f);
        // The can and the chair share the 40 m tile of the wall but lie in two 10 m detail tiles of their own.
        var small = world.batches.Where(b => b.size == PartSize.Small).Select(b => (b.tileX, b.tileZ)).OrderBy(t => t).ToArray();
        // 25 / 10 and 36 / 10 round down to 2 and 3; in 40 m tiles both parts would lie in tile 0.
        Assert.Equal(new[] { (2, 0), (3, 0) }, small);
    }

    /// <summary>
    /// Run with a static and a moving root, since the children are static either way and must be
    /// hidden with it in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_an_interior_hides_its_batches_only_and_showing_it_again_costs_no_rebuild(bool interiorRootIsStatic)
    {
        using var host = new HeadlessHost();
        var m = new Material("Wall", Color.white);
        // Filled in by the callback, which therefore has to run before LoadScene returns.
        GameObject interior = null!;
        var scene = host.LoadScene("school", _ =>
        {
            var school = new GameObject("School");
            Block("Outer", new Vector3(0, 0, 0), m, school.transform);
            interior = new GameObject("Interior", school.transform) { isStatic = interiorRootIsStatic };
            Block("Desk1", new Vector3(1, 0, 1), m, interior.transform);
            Block("Desk2", new Vector3(2, 0, 1), m, interior.transform);
        });
        var world = new StaticWorld();
        world.Update(scene);
        Assert.Equal(36, Triangles(world, b => b.group.isVisible));

        interior.SetActive(false);
        world.Update(scene);
        Assert.Equal(12, Triangles(world, b => b.group.isVisible));
        // The hidden desks stay merged, which is what lets them be shown again without building
        // anything.
        Assert.Equal(24, Triangles(world, b => !b.group.isVisible));
        // Counted only after the first hiding, whose Update result is left unchecked: that one may
        // still rebuild to part the desks from the outer block. From here on, switching back and
        // forth must leave the count as it is.
        int rebuilds = world.rebuildCount;

        interior.SetActive(true);
        Assert.False(world.Update(scene));
        Assert.Equal(36, Triangles(world, b => b.group.isVisible));
        interior.SetActive(false);
        Assert.False(world.Update(scene));
        Assert.Equal(rebuilds, world.rebuildCount);
        Assert.Equal(12, Triangles(world, b => b.group.isVisible));
    }

    [Fact]
    public void A_part_hidden_from_the_start_gets_its_own_group_and_single_changes_are_followed()
    {
        using var host = new HeadlessHost();
        var m = new Material("Wall", Color.white);
        GameObject upstairs = null!, lamp = null!, shed = null!;
        var scene = host.LoadScene("start", _ =>
        {
            upstairs = new GameObject("Upstairs");
            Block("Floor", new Vector3(0, 3.5f, 0), m, upstairs.transform);
            upstairs.SetActive(false);
            lamp = Block("Lamp", new Vector3(3, 0, 0), m);
            shed = Block("Shed", new Vector3(6, 0, 0), m);
        });
        var world = new StaticWorld();
        world.Update(scene);
        // One group for the hidden upstairs and one for the lamp and the shed. As the floor is
        // merged although it starts hidden, showing it below needs no rebuild.
        Assert.Equal(2, world.groups.Count);
        Assert.Equal(24, Triangles(world, b => b.group.isVisible));
        upstairs.SetActive(true);
        Assert.False(world.Update(scene));
        Assert.Equal(36, Triangles(world, b => b.group.isVisible));

        // A renderer switched off, an object removed, a colour changed: the merged data follows.
        lamp.GetComponent<MeshRenderer>()!.enabled = false;
        Assert.True(world.Update(scene));
        Assert.Equal(24, Triangles(world, b => b.group.isVisible));
        EngineObject.Destroy(shed);
        host.Step();
        world.Update(scene);
        // Only the floor upstairs is left, so the colour check below reads its geometry.
        Assert.Equal(12, Triangles(world, b => b.group.isVisible));
        m.color = new Color(0f, 1f, 0f);
        Assert.True(world.Update(scene));
        var b0 = world.batches[0].geometry;
        // Only faces that look up are read, as the feet of standing faces are darkened and would
        // not show the full colour. Starting at -1 makes the test fail if no such face is found.
        // Red must drop from the old white's 255 to 0, while green stays at 255.
        int topRed = -1, topGreen = -1;
        for (int i = 0; i < b0.vertexCount; i++)
            if (b0.normals[i * 3 + 1] > 0.5f) { topRed = Math.Max(topRed, b0.colors[i * 4]); topGreen = Math.Max(topGreen, b0.colors[i * 4 + 1]); }
        Assert.Equal(0, topRed);
        Assert.Equal(255, topGreen);
    }

    [Fact]
    public void A_tile_keeps_its_neighbourhoods_as_runs_of_indices_and_its_large_solid_boxes_as_occluders()
    {
        using var host = new HeadlessHost();
        var wall = new Material("Wall", Color.white);
        var glass = new Material("Glass", new Color(0.8f, 0.9f, 1f, 0.4f));
        GameObject Sized(string name, Vector3 at, Vector3 size, Material m, Transform? parent = null)
        {
            var go = Block(name, at, m, parent);
            go.transform.localScale = size;
            return go;
        }
        var scene = host.LoadScene("rooms", _ =>
        {
            // Two rooms of one tile, the second upstairs, with a part of the first room's between them in the list.
            Sized("West wall", new Vector3(2, 1.5f, 2), new Vector3(0.2f, 3, 6), wall);
            Sized("Upstairs wall", new Vector3(2, 5, 2), new Vector3(0.2f, 3, 6), wall);
            Sized("West desk", new Vector3(3, 0.4f, 3), new Vector3(1, 0.8f, 0.6f), wall);
            Sized("North wall", new Vector3(4, 1.5f, 5.9f), new Vector3(6, 3, 0.2f), wall);
            Sized("East wall", new Vector3(26, 1.5f, 2), new Vector3(0.2f, 3, 6), wall);
            Sized("East post", new Vector3(27, 1.5f, 3), new Vector3(0.3f, 3, 0.3f), wall);
            Sized("East window", new Vector3(28, 1.5f, 3), new Vector3(2, 2, 0.05f), glass);
            // Spans the whole tile: a run of its own.
            Sized("Ground", new Vector3(20, -0.1f, 20), new Vector3(40, 0.2f, 40), wall);
            var closed = new GameObject("Closed wing");
            closed.isStatic = true;
            Sized("Closed wall", new Vector3(14, 1.5f, 30), new Vector3(4, 3, 0.2f), wall, closed.transform);
            closed.SetActive(false);
        });
        var world = new StaticWorld(40f);
        world.Update(scene);

        // The closed wing's wall is large and solid as well, but it belongs to a group with a key
        // of its own; asking for a null key leaves the batch of the parts that are not in such a
        // group.
        var solid = world.batches.Where(b => !b.transparent && b.size == PartSize.Large && b.group.key is null).ToList();
        var home = Assert.Single(solid);
        // The runs cover the batch's indices one after another.
        int next = 0;
        foreach (var c in home.clusters)
        {
            Assert.Equal(next, c.firstIndex);
            next += c.indexCount;
        }
        // Together with the loop this rules out gaps, overlaps and leftover indices, so drawing
        // every run draws the whole batch once.
        Assert.Equal(home.geometry.indexCount, next);
        // West room downstairs (its two walls; the desk is small, on a tile of its own), west room upstairs, east
        // room, the ground: each a run, each bounding its own parts.
        Assert.Equal(4, home.clusters.Length);
        Assert.Contains(home.clusters, c => c.min.Y > 3f && c.max.X < 3f);
        Assert.Contains(home.clusters, c => c.min.X > 25f && c.max.X < 28f && c.max.Y < 3.1f);
        Assert.Contains(home.clusters, c => c.min.X < 0.1f && c.max.X > 39.9f);
        // The north wall reaches from x = 1 to x = 7, which singles out this run. Its 72 indices
        // are two boxes of 12 triangles, so the two walls were brought together although the
        // upstairs wall was added between them.
        var westDown = Assert.Single(home.clusters, c => c.max.X is > 6.5f and < 7.5f);
        Assert.Equal(24 * 3, westDown.indexCount);

        // Walls and the ground hide what is behind them; a post, a desk and glass do not. The closed wing's wall
        // shows with its wing.
        Assert.Equal(6, world.occluders.Count);
        // The first range of x holds the post at 27 and the window at 28, the second the desk at
        // 3; no expected occluder has its centre in either.
        Assert.DoesNotContain(world.occluders, o => o.center.X is > 26.5f and < 28.5f || o.center.X is > 2.5f and < 3.5f);
        var closedWall = Assert.Single(world.occluders, o => o.center.Z > 29f);
        // An occluder stays in the list while its group is hidden, so being listed does not mean
        // that it is showing.
        Assert.False(closedWall.group.isVisible);
        // Only the east wall is left beyond x = 25. It is 0.2 × 3 × 6 around (26, 1.5, 2), so
        // corner 0 is its lowest corner on all three axes and corner 7 its highest; the small
        // tolerance allows for float rounding.
        var corners = world.occluders.Single(o => o.center.X > 25f).corners;
        Assert.True(Vector3.Distance(new Vector3(25.9f, 0f, -1f), corners[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(26.1f, 3f, 5f), corners[7]) < 1e-4f);
    }
}

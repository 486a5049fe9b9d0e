/*
 * Exercises the engine's CPU-side data without opening a window: which characters a glyph set
 * gathers, how meshes are merged into a geometry buffer, how screenshot requests queue up, and how
 * round meshes are built and thinned out. The tests build their own sets, buffers and meshes, and
 * the glyph test also loads a scene through a HeadlessHost. The screenshot queue is static, so its
 * test empties it before use. Geometry is judged by measuring it (normals, winding, area, radius)
 * and not by comparing stored vertex lists.
 */
using System.Numerics;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class GlyphAndGeometryTests
{
    [Fact]
    public void The_glyph_set_holds_ascii_and_kana_from_the_start_and_gathers_every_text_of_a_scene()
    {
        using var host = new HeadlessHost();
        Text sign = null!;
        var scene = host.LoadScene("texts", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var t = new GameObject("Title", canvas.transform);
            sign = t.AddComponent<Text>();
            // The line break is there on purpose: its carriage return has no glyph and must not
            // enter the set, as checked further down.
            sign.text = "購買部\r\nへようこそ";
            var hidden = new GameObject("Hidden", canvas.transform);
            hidden.AddComponent<Text>().text = "保健室";
            hidden.SetActive(false);
            var label = new GameObject("Label");
            label.AddComponent<TextLabel3D>().text = "交番 🚓";
        });
        var set = new GlyphSet();
        // Looping over a string yields UTF-16 units, which equal codepoints here because these
        // characters lie in the basic plane.
        foreach (int cp in "Az09?!あンー。「」ｱ") Assert.True(set.Contains(cp), $"U+{cp:X4} missing from the start");
        Assert.False(set.Covers("購買部"));

        // AddScene returns whether the scene brought in any character the set did not hold yet, so
        // true here, false on an unchanged scene, and true again once the sign shows new kanji.
        Assert.True(set.AddScene(scene));
        // Hidden texts count: they can be shown later without a visible reload.
        foreach (var s in new[] { "購買部へようこそ", "保健室", "交番" }) Assert.True(set.Covers(s), s);
        // The police car emoji takes two UTF-16 units in the string, so the set has to join the
        // surrogate pair into the single value 0x1F693 before storing it.
        Assert.True(set.Contains(0x1F693), "a character outside the basic plane is one codepoint");
        Assert.False(set.Contains('\r'));
        Assert.False(set.AddScene(scene), "nothing new the second time");
        sign.text = "図書館";
        Assert.True(set.AddScene(scene));
    }

    [Fact]
    public void String_literals_of_an_assembly_join_the_set_so_texts_built_later_need_no_rebuild()
    {
        var set = new GlyphSet();
        // The joined text is made at run time, but its two halves are literals of this assembly.
        // Scanning the assembly's strings therefore finds all its characters even though the whole
        // text is not a literal.
        string later = string.Concat("体育館", "へ行く");
        Assert.False(set.Covers(later));
        Assert.True(set.AddAssemblyStrings(typeof(GlyphAndGeometryTests).Assembly) > 0);
        Assert.True(set.Covers(later));
    }

    [Fact]
    public void Merged_normals_stay_perpendicular_to_stretched_faces_and_mirrored_parts_keep_their_winding()
    {
        var buf = new GeometryBuffer(64, 64, fixedCapacity: false);
        var mesh = MeshBuilder.Sphere(0.5f, 8, 6);
        var rot = Rotation.Euler(0f, 30f, 20f);
        var scale = new Vector3(4f, 1f, 0.5f);
        buf.Append(mesh, new Vector3(1, 2, 3), rot, scale, Color.white, Color.black, true);
        Assert.Equal(mesh.vertices.Length, buf.vertexCount);
        // On an ellipsoid the true normal is the gradient of the implicit surface: local p / s², turned into the world.
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var local = mesh.vertices[i];
            // With p = local * s, the gradient p / s² comes down to local / s. For local (0.3,
            // 0.4, 0) and s (4, 1, 0.5) that is (0.075, 0.4, 0): the long x axis flattens the
            // surface, so the normal leans towards y. Scaling the normals like the positions would
            // lean them the other way.
            var expected = Vector3.Normalize(Vector3.Transform(local * scale / (scale * scale), rot));
            var got = new Vector3(buf.normals[i * 3], buf.normals[i * 3 + 1], buf.normals[i * 3 + 2]);
            Assert.True(Vector3.Dot(expected, got) > 0.999f, $"normal {i} is off: {got} vs {expected}");
        }

        var box = Mesh.Primitive(PrimitiveType.Box);
        // A box has 6 faces of 4 corners and 2 triangles, hence 24 vertices and 36 indices, so
        // each of these buffers is full after one box.
        var plain = new GeometryBuffer(24, 36, fixedCapacity: true);
        var mirrored = new GeometryBuffer(24, 36, fixedCapacity: true);
        plain.Append(box, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.white, Color.black, true);
        // One negative scale factor mirrors the box and would turn its triangles inside out.
        // Append makes up for it by swapping the second and third index of a triangle, which the
        // two crossed comparisons below look for.
        mirrored.Append(box, Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1), Color.white, Color.black, true);
        Assert.Equal(plain.indices[1], mirrored.indices[2]);
        Assert.Equal(plain.indices[2], mirrored.indices[1]);
        // A full fixed buffer refuses what does not fit instead of overrunning.
        plain.Append(box, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.white, Color.black, true);
        Assert.Equal(24, plain.vertexCount);
    }

    [Fact]
    public void Screenshot_requests_without_a_folder_go_to_the_screenshot_folder_as_png()
    {
        // Requests left by other tests would otherwise be taken first, since the queue is static
        // and is read in the order of asking.
        ScreenCapture.ClearRequests();
        var full = ScreenCapture.CaptureScreenshot("town");
        Assert.Equal(Path.Combine(ScreenCapture.folder, "town.png"), full);
        var abs = ScreenCapture.CaptureScreenshot("/tmp/shots/a.png");
        Assert.True(ScreenCapture.TryTakeRequest(out var first));
        Assert.Equal(full, first);
        Assert.True(ScreenCapture.TryTakeRequest(out var second));
        Assert.Equal(abs, second);
        Assert.False(ScreenCapture.TryTakeRequest(out _));
    }
}

public sealed class MeshReductionTests
{
    [Fact]
    public void A_coarse_copy_keeps_the_shape_the_outward_winding_and_far_fewer_vertices()
    {
        var sphere = MeshBuilder.Sphere(0.5f, 16, 12);
        var coarse = SchoolTown.Engine.Raylib.MeshReduction.Cluster(sphere, 5);
        // The upper bound demands that at least half the vertices go; the lower one catches a
        // sphere that collapsed into a few points.
        Assert.InRange(coarse.vertices.Length, 20, sphere.vertices.Length / 2);
        Assert.True(coarse.triangleCount >= 24);
        // The source radius is 0.5. Merging neighbours may pull a vertex inwards, down to 0.3, but
        // must not push it out by more than rounding.
        foreach (var v in coarse.vertices) Assert.InRange(v.Length(), 0.3f, 0.51f);
        // Same convention as the source: (b - a) × (c - a) points into the solid.
        for (int t = 0; t < coarse.triangles.Length; t += 3)
        {
            var a = coarse.vertices[coarse.triangles[t]];
            var b = coarse.vertices[coarse.triangles[t + 1]];
            var c = coarse.vertices[coarse.triangles[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A sliver this thin has a cross product dominated by rounding, so its direction says
            // nothing about the winding.
            if (n.LengthSquared() < 1e-10f) continue;
            // The sphere is centred on the origin, so a triangle's centroid also serves as its
            // outward direction, and a negative dot product means the cross product points
            // inwards.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) < 0f, $"triangle {t / 3} turned inside out");
        }
    }

    /// <summary>
    /// Both shapes are tried finely and very coarsely, because collapsed triangles at the poles and
    /// a missing ring weigh differently at each resolution.
    /// </summary>
    [Theory]
    [InlineData("sphere", 16, 12)]
    [InlineData("sphere", 6, 4)]
    [InlineData("capsule", 12, 4)]
    [InlineData("capsule", 6, 2)]
    public void Round_meshes_have_no_flat_triangles_and_cover_their_whole_surface(string kind, int segments, int rings)
    {
        var mesh = kind == "sphere" ? MeshBuilder.Sphere(0.5f, segments, rings) : MeshBuilder.Capsule(0.5f, 2f, segments, rings);
        // A closed surface of the faceted solid: as much area as the true one, less only by the facets' chords.
        float area = 0f;
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var b = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            // The cross product's length is twice the triangle's area, hence the half when it is
            // summed.
            float twice = Vector3.Cross(b - a, c - a).Length();
            Assert.True(twice > 1e-7f, $"triangle {t / 3} has no area");
            area += twice * 0.5f;
        }
        // The capsule is 2 high with radius 0.5, which leaves a straight part of 2 - 2 * 0.5 = 1,
        // the last factor. The true areas are then about 3.14 for the sphere and 6.28 for the
        // capsule.
        float r = 0.5f, trueArea = kind == "sphere" ? 4f * MathF.PI * r * r : 4f * MathF.PI * r * r + 2f * MathF.PI * r * 1f;
        // Flat facets inscribed in a round surface have less area than it, so a total above the
        // true area points to doubled triangles and one far below it to holes. Six segments cut
        // deeper chords, hence the looser 0.7.
        Assert.InRange(area, trueArea * (segments <= 6 ? 0.7f : 0.9f), trueArea);
    }
}

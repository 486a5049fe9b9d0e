/*
 * Checks the camera mathematics by projecting world points to pixels and looking at where they
 * land. View and Perspective are multiplied into one matrix, which Project applies for a picture
 * with x growing to the right and y growing down. On this rest the checks of left and right, label
 * direction and triangle winding, while another test compares the result with the engine's Camera.
 * The last test takes the view volume from the same kind of matrix and tries boxes against it.
 */
using System.Numerics;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class ViewMathTests
{
    /// <summary>
    /// Floats, so that W / H is 1.78 and not the whole number 1.
    /// </summary>
    private const float W = 1280, H = 720;

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view has to stand before the
    /// projection.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 pos, Quaternion rot) =>
        ViewMath.View(pos, rot) * ViewMath.Perspective(60f, W / H, 0.3f, 500f);

    /// <summary>
    /// Pairs are yaw, then pitch, the other way round from the arguments of Rotation.Euler.
    /// </summary>
    public static TheoryData<float, float> Headings => new() { { 0f, 0f }, { 90f, 0f }, { 215f, 15f }, { 300f, -20f } };

    [Theory]
    [MemberData(nameof(Headings))]
    public void What_lies_on_the_cameras_right_shows_on_the_right_and_above_shows_above(float yaw, float pitch)
    {
        var pos = new Vector3(3f, 1.6f, -4f);
        var rot = Rotation.Euler(pitch, yaw, 0f);
        var vp = ViewProjection(pos, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var ahead = pos + forward * 6f;

        var centre = ViewMath.Project(ahead, vp, W, H);
        // Taking 60 degrees as the vertical angle, one unit at distance 1 covers 360 / tan 30° =
        // 624 pixels. Two units at distance 6 then move the point by about 208 pixels, well past
        // the 100 asked for; the 1.5 units upwards give about 156.
        var onRight = ViewMath.Project(ahead + right * 2f, vp, W, H);
        var onLeft = ViewMath.Project(ahead - right * 2f, vp, W, H);
        var above = ViewMath.Project(ahead + up * 1.5f, vp, W, H);

        Assert.Equal(W / 2, centre.X, 1f);
        Assert.Equal(H / 2, centre.Y, 1f);
        Assert.True(onRight.X > W / 2 + 100, $"right side drawn at x={onRight.X}");
        Assert.True(onLeft.X < W / 2 - 100, $"left side drawn at x={onLeft.X}");
        Assert.True(above.Y < H / 2 - 100, $"above drawn at y={above.Y}");
        // Behind the camera the x and y of a projection are meaningless, so callers need the sign
        // of Z to drop such points.
        Assert.True(ViewMath.Project(pos - forward * 3f, vp, W, H).Z < 0f, "a point behind the camera has negative depth");
    }

    [Fact]
    public void The_drawn_picture_matches_the_engines_own_world_to_screen_mapping()
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.LoadScene("view", _ =>
        {
            var go = new GameObject("Cam") { tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
            go.transform.position = new Vector3(-2f, 5f, -10f);
            go.transform.LookAt(new Vector3(4f, 0f, 6f));
        });
        // Built from the camera's own pose and lens values, so any difference found below comes
        // from the mapping itself. The cast keeps the aspect ratio from being a division of whole
        // numbers.
        var vp = ViewMath.View(cam.transform.position, cam.transform.rotation) *
                 ViewMath.Perspective(cam.fieldOfView, (float)Screen.width / Screen.height, cam.nearClipPlane, cam.farClipPlane);
        // The first point is the one looked at; the others lie off centre, where a flipped axis
        // would show.
        foreach (var p in new[] { new Vector3(4f, 0f, 6f), new Vector3(8f, 1f, 3f), new Vector3(-3f, 2f, 12f), new Vector3(0f, -0.5f, 0f) })
        {
            var drawn = ViewMath.Project(p, vp, Screen.width, Screen.height);
            var engine = cam.WorldToScreenPoint(p);
            Assert.Equal(engine.X, drawn.X, 0.5f);
            Assert.Equal(engine.Y, drawn.Y, 0.5f);
        }
    }

    /// <summary>
    /// The camera's yaw is 130, so the headings mean the same way as the camera, exactly opposite
    /// (130 + 180), and 70 degrees off.
    /// </summary>
    [Theory]
    [InlineData(true, 130f)]
    [InlineData(false, 130f)]   // a sign facing the way the camera looks: read from the front
    [InlineData(false, 310f)]   // the same sign seen from behind
    [InlineData(false, 200f)]   // seen at a slant
    public void Label_text_runs_left_to_right_and_top_to_bottom_as_the_viewer_sees_it(bool faceCamera, float signHeading)
    {
        var pos = new Vector3(0f, 1.7f, 0f);
        var camRot = Rotation.Euler(10f, 130f, 0f);
        var vp = ViewProjection(pos, camRot);
        var anchor = pos + Vector3.Transform(Vector3.UnitZ, camRot) * 8f;
        // LabelFrame returns the directions in which glyphs and lines advance. For the sign seen
        // from behind they have to be turned round, or the text would read mirrored.
        var (right, up, _) = ViewMath.LabelFrame(faceCamera, Rotation.Euler(0f, signHeading, 0f), anchor, camRot, pos);

        var start = ViewMath.Project(anchor, vp, W, H);
        var nextGlyph = ViewMath.Project(anchor + right * 0.5f, vp, W, H);
        var nextLine = ViewMath.Project(anchor - up * 0.5f, vp, W, H);

        Assert.True(nextGlyph.X > start.X + 10, "the second glyph sits to the right of the first");
        Assert.True(nextLine.Y > start.Y + 10, "the second line sits below the first");
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 3f)]
    [InlineData(-1f, 1f, 1f)]
    public void Faces_towards_the_camera_are_counter_clockwise_on_screen_after_the_mirror(float sx, float sy, float sz)
    {
        // The camera sees the +x, +y and -z sides of the box and stays outside it at each of the
        // scales tried, so 3 sides of 2 triangles face it and 3 face away.
        var camPos = new Vector3(2f, 1.5f, -6f);
        var vp = ViewProjection(camPos, Quaternion.Identity);
        var box = Mesh.Primitive(PrimitiveType.Box);
        var scale = new Vector3(sx, sy, sz);
        bool swap = ViewMath.SwapWinding(scale);
        int front = 0, back = 0;
        for (int t = 0; t < box.triangles.Length; t += 3)
        {
            // Mirroring by a negative scale reverses the turning direction, so the second and
            // third corner trade places when SwapWinding asks for it.
            int ia = box.triangles[t], ib = box.triangles[t + (swap ? 2 : 1)], ic = box.triangles[t + (swap ? 1 : 2)];
            var a = ViewMath.Project(box.vertices[ia] * scale, vp, W, H);
            var b = ViewMath.Project(box.vertices[ib] * scale, vp, W, H);
            var c = ViewMath.Project(box.vertices[ic] * scale, vp, W, H);
            // Screen y grows down, so a counter-clockwise triangle has a negative signed area here.
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            // Dividing by the scale keeps the normal perpendicular under stretching and also flips
            // it with a mirrored side: (1, 0, 0) / (-1, 1, 1) points to -x.
            var n = box.normals[ia] / scale;
            bool facesCamera = Vector3.Dot(Vector3.Normalize(n), camPos - box.vertices[ia] * scale) > 0f;
            if (facesCamera) { Assert.True(area < 0f, $"visible triangle {t / 3} would be culled"); front++; }
            else { Assert.True(area > 0f, $"hidden triangle {t / 3} would be drawn"); back++; }
        }
        // The counts make sure that both branches above were really taken.
        Assert.Equal(6, front);
        Assert.Equal(6, back);
    }

    [Fact]
    public void The_view_volume_keeps_boxes_ahead_and_drops_those_behind_beside_or_beyond_far()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, W / H, 0.3f, 100f);
        var f = Frustum.FromViewProjection(vp);
        Assert.True(f.Intersects(new Vector3(-1, -1, 10), new Vector3(1, 1, 12)));
        // No corner of this box is inside the view, so a test of corners alone would drop it by
        // mistake.
        Assert.True(f.Intersects(new Vector3(-50, -1, -5), new Vector3(50, 1, 5)), "a long box crossing the view");
        Assert.False(f.Intersects(new Vector3(-1, -1, -12), new Vector3(1, 1, -10)), "behind");
        // At depth 12 the view reaches about 12 units to the side, far short of 40.
        Assert.False(f.Intersects(new Vector3(40, -1, 10), new Vector3(42, 1, 12)), "far off to the right");
        Assert.False(f.Intersects(new Vector3(-1, -1, 120), new Vector3(1, 1, 130)), "beyond the far plane");
    }
}

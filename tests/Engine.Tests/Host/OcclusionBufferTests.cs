/*
 * Checks that OcclusionBuffer.Hides never calls a box hidden that can be seen. Picture draws boxes
 * as occluders, and Hides is then asked about other boxes. A property test compares its answers
 * with Enters, a separate ray test against the same occluders, over random scenes; two more tests
 * use walls and floors with known answers. The random test checks one direction only: calling a
 * covered box visible costs drawing time, while calling a visible one hidden would make it vanish.
 */
using System.Numerics;
using CsCheck;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class OcclusionBufferTests
{
    private const float Aspect = 16f / 9f, Near = 0.3f;

    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion turn) =>
        ViewMath.View(eye, turn) * ViewMath.Perspective(60f, Aspect, Near, 300f);

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: the box is sized,
    /// turned about its own middle and then moved.
    /// </summary>
    private static Matrix4x4 Model(Vector3 at, Vector3 size, float yaw) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// The second value is half the size, so the box runs from -0.5 to 0.5 and the scale given to
    /// Model is its full size in metres.
    /// </summary>
    private static readonly Bounds s_unit = new(Vector3.Zero, new Vector3(0.5f));

    /// <summary>
    /// Begin, AddBox and End must run in this order, and Hides may be asked only after End.
    /// </summary>
    private static OcclusionBuffer Picture(Vector3 eye, Quaternion turn, params Matrix4x4[] boxes)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(ViewProjection(eye, turn), eye, Near, Aspect);
        foreach (var m in boxes) buffer.AddBox(BoxCorners.Of(s_unit, m), 0f);
        buffer.End();
        return buffer;
    }

    // Where the segment from a to b first enters a unit box under a model matrix (as a fraction of the way), or null.
    private static float? Enters(Vector3 a, Vector3 b, in Matrix4x4 model)
    {
        // Moves the segment into the box's own space, where the box is a cube along the axes.
        // Fractions along a line survive the change, so the result holds in the world too: from z
        // = 0 to 12, a wall whose face is at 5.9 gives about 0.49.
        Matrix4x4.Invert(model, out var inverse);
        var p = Vector3.Transform(a, inverse);
        var d = Vector3.Transform(b, inverse) - p;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z, v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            // The small margin lets rays that graze an edge count as blocked; on a box 8 m wide it
            // is 8 mm at each side.
            const float half = 0.5f + 1e-3f;
            // Running along this pair of faces, the segment either misses the box or is not
            // limited by them, and a division would blow up.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > half) return null;
                continue;
            }
            float ta = (-half - o) / v, tb = (half - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            // Keeps the part of the segment that lies between all pairs of faces so far; once it
            // is empty, the box is missed.
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return null;
        }
        return t0;
    }

    [Fact]
    public void Whatever_it_calls_hidden_no_ray_from_the_eye_reaches()
    {
        int hidden = 0, tested = 0;
        Gen.Int.Sample(seed =>
        {
            // The whole scene follows from the seed, so the seed in the failure message is enough
            // to build it again.
            var rng = new Random(seed);
            float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
            var eye = new Vector3(R(-2, 2), R(0.5f, 3f), R(-2, 2));
            float yaw = R(-MathF.PI, MathF.PI), pitch = R(-0.4f, 0.4f);
            var turn = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
            var forward = Vector3.Transform(Vector3.UnitZ, turn);
            var right = Vector3.Transform(Vector3.UnitX, turn);
            Vector3 Ahead(float near, float far, float spread) =>
                eye + forward * R(near, far) + right * R(-spread, spread) + Vector3.UnitY * R(-1.5f, 1.5f);

            var boxes = new List<Matrix4x4>();
            for (int i = rng.Next(2, 8); i > 0; i--)
            {
                var m = Model(Ahead(1f, 12f, 6f), new Vector3(R(1f, 8f), R(1f, 5f), R(0.1f, 1f)), R(-1.2f, 1.2f) + yaw);
                // The eye inside a wall is not a view the game has.
                Matrix4x4.Invert(m, out var inv);
                var local = Vector3.Abs(Vector3.Transform(eye, inv));
                // Measured in the box's own space, where its half size is 0.5, so this also drops
                // boxes the eye is just outside of.
                if (local.X < 0.6f && local.Y < 0.6f && local.Z < 0.6f) continue;
                boxes.Add(m);
            }
            var buffer = Picture(eye, turn, boxes.ToArray());
            var viewProj = ViewProjection(eye, turn);

            for (int k = 0; k < 12; k++)
            {
                // Half of them just behind or against a wall, where the wall's slant across a pixel matters.
                bool close = k % 2 == 0 && boxes.Count > 0;
                var c = close ? boxes[rng.Next(boxes.Count)].Translation + forward * R(-0.2f, 0.8f) + right * R(-2f, 2f) : Ahead(2f, 30f, 10f);
                var e = close ? new Vector3(R(0.02f, 0.4f), R(0.02f, 0.4f), R(0.02f, 0.4f)) : new Vector3(R(0.1f, 1.5f), R(0.1f, 1.5f), R(0.1f, 1.5f));
                tested++;
                // Only the answer "hidden" is checked.
                if (!buffer.Hides(c - e, c + e)) continue;
                hidden++;
                // Every point of the box's faces that lies in the picture must be behind some occluder.
                for (int face = 0; face < 6; face++)
                for (int u = 0; u <= 8; u++)
                for (int v = 0; v <= 8; v++)
                {
                    // Walks a 9 by 9 grid over each face: face / 2 picks the axis and the odd
                    // faces take its positive side, so face 3 is the top.
                    float a = u / 8f * 2f - 1f, b = v / 8f * 2f - 1f, s = face % 2 == 0 ? -1f : 1f;
                    var q = (face / 2) switch { 0 => new Vector3(s, a, b), 1 => new Vector3(a, s, b), _ => new Vector3(a, b, s) };
                    var point = c + q * e;
                    var clip = Vector4.Transform(new Vector4(point, 1f), viewProj);
                    // For this projection W is the depth before the eye. Points outside the
                    // picture are skipped, as nobody could see them anyway.
                    if (clip.W < Near || MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W) continue;
                    // The ray must meet an occluder clearly before the point: at 10 m, at least 1
                    // cm before.
                    bool blocked = boxes.Any(m => Enters(eye, point, m) is float t && t < 0.999f);
                    Assert.True(blocked, $"seed {seed}: a point of a box called hidden is seen ({point})");
                }
            }
        }, iter: 300);
        // The property says something only if boxes do get hidden.
        Assert.InRange(hidden, tested / 20, tested);
    }

    [Fact]
    public void A_wall_hides_what_is_behind_it_but_not_what_shows_through_its_doorway_or_stands_before_it()
    {
        var eye = new Vector3(0, 1.6f, 0);
        // A wall 6 m ahead, 12 m wide and 3 m high, with a doorway 1.2 m wide straight ahead.
        var left = Model(new Vector3(-3.3f, 1.5f, 6f), new Vector3(5.4f, 3f, 0.2f), 0f);
        var right = Model(new Vector3(3.3f, 1.5f, 6f), new Vector3(5.4f, 3f, 0.2f), 0f);
        var buffer = Picture(eye, Quaternion.Identity, left, right);

        static (Vector3, Vector3) Box(float x, float y, float z, float half) => (new(x - half, y - half, z - half), new(x + half, y + half, z + half));
        // The doorway's edge case has its right side at x = -0.7, z = 11.5, which crosses the wall
        // at -0.7 * 6 / 11.5 = -0.37, inside the opening. The first case crosses at -0.96 at the
        // nearest and stays covered.
        var cases = new (string what, (Vector3 min, Vector3 max) box, bool hidden)[]
        {
            ("behind the wall to the left", Box(-2.5f, 1.2f, 12f, 0.5f), true),
            ("behind the wall to the right", Box(3f, 1.5f, 9f, 0.4f), true),
            ("in line with the doorway", Box(0f, 1.2f, 12f, 0.3f), false),
            ("behind the wall, an edge in the doorway's line", Box(-1.2f, 1.2f, 12f, 0.5f), false),
            ("in front of the wall", Box(-2.5f, 1.2f, 4f, 0.5f), false),
            ("taller than the wall behind it", Box(-3f, 5f, 14f, 1f), false),
            ("around the eye", Box(0f, 1.6f, 0f, 1f), false),
            ("behind the eye", Box(0f, 1.6f, -5f, 0.5f), false),
        };
        foreach (var (what, box, hidden) in cases)
            Assert.True(buffer.Hides(box.min, box.max) == hidden, $"{what}: expected {(hidden ? "hidden" : "shown")}");

        // Nothing drawn hides nothing; a wall seen from behind its back is drawn all the same.
        var empty = Picture(eye, Quaternion.Identity);
        Assert.False(empty.Hides(cases[0].box.min, cases[0].box.max));
        // The eye now stands 6 m beyond the wall and looks back along -Z at a box on the other
        // side.
        var turned = Picture(new Vector3(0, 1.6f, 12f), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0), left, right);
        Assert.True(turned.Hides(new Vector3(-3f, 0.7f, 0.5f), new Vector3(-2f, 1.7f, 1.5f)));
    }

    [Fact]
    public void A_floor_running_under_the_eye_hides_what_lies_beneath_it()
    {
        var eye = new Vector3(0, 1.6f, 0);
        // A positive pitch turns the view down, here by about 29 degrees.
        var down = Quaternion.CreateFromYawPitchRoll(0f, 0.5f, 0f);
        // A slab from well behind the eye to far ahead: its near part must be cut at the view's near plane.
        var floor = Model(new Vector3(0, -0.1f, 10f), new Vector3(30f, 0.2f, 40f), 0f);
        var buffer = Picture(eye, down, floor);
        Assert.True(buffer.Hides(new Vector3(-1, -3, 5), new Vector3(1, -1, 7)), "a room below");
        Assert.False(buffer.Hides(new Vector3(-1, 0.1f, 5), new Vector3(1, 1, 7)), "a desk on it");
    }
}

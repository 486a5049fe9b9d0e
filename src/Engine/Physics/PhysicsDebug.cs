/*
 * Turns the shapes held by the physics world, rather than the colliders' own settings, into line
 * segments, so the picture shows what the simulation really tests. CollectLines syncs the world,
 * places each shape from its body's pose and its local pose, and hands it to a drawer for its
 * kind. Circles and capsule caps all go through Arc, which walks a curve in short chords. The
 * caller owns the list, and nothing here clears it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SchoolTown.Engine;

/// <summary>Outlines of the colliders of a scene as line segments, for the debug view.</summary>
public static class PhysicsDebug
{
    private const int CircleSegments = 16;

    /// <summary>Appends the outline of every registered collider; <c>trigger</c> marks trigger volumes.</summary>
    public static void CollectLines(Scene scene, List<(Vector3 a, Vector3 b, bool trigger)> lines)
    {
        // A scene whose physics was never made adds no lines; the world is not created just to be
        // drawn.
        if (scene.physics is not PhysicsWorld w) return;
        // Must come before the loop: a newly registered collider gets its owner and shape only in
        // this sync.
        w.SyncFromScene();
        var list = w.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.shape is null || e.owner is null) continue;
            var bodyPos = JConv.V(e.owner.jb.Position);
            var bodyRot = JConv.Q(e.owner.jb.Orientation);
            var pos = bodyPos + Vector3.Transform(e.localPosition, bodyRot);
            // localRotation already holds a capsule's axis turn, so Capsule can draw along local y
            // for every direction.
            var rot = Quaternion.Normalize(bodyRot * e.localRotation);
            bool trig = e.collider.isTrigger;
            // The inner shape was built with the object's scale applied, so its sizes are used
            // unscaled here.
            switch (e.shape.OriginalShape)
            {
                case BoxShape box: Box(lines, pos, rot, JConv.V(box.Size) * 0.5f, trig); break;
                case SphereShape s:
                    Circle(lines, pos, rot, Vector3.UnitX, Vector3.UnitY, s.Radius, trig);
                    Circle(lines, pos, rot, Vector3.UnitY, Vector3.UnitZ, s.Radius, trig);
                    Circle(lines, pos, rot, Vector3.UnitZ, Vector3.UnitX, s.Radius, trig);
                    break;
                case CapsuleShape c: Capsule(lines, pos, rot, c.Radius, c.Length * 0.5f, trig); break;
            }
        }
    }

    private static void Box(List<(Vector3, Vector3, bool)> lines, Vector3 p, Quaternion q, Vector3 h, bool trig)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index pick the sign of x, y and z: corner 5 is (+x, -y, +z).
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = p + Vector3.Transform(local, q);
        }
        // An edge joins two corners that differ in one bit. Taking it only from the corner with
        // that bit clear gives 12 edges, none twice.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Add((c[i], c[i | bit], trig));
    }

    private static void Circle(List<(Vector3, Vector3, bool)> lines, Vector3 p, Quaternion q, Vector3 u, Vector3 v, float r, bool trig) =>
        Arc(lines, p, q, u, v, r, trig, MathF.Tau, CircleSegments);

    /// <summary>An arc from u turning towards v; by default the half circle of a capsule's cap.</summary>
    private static void Arc(List<(Vector3, Vector3, bool)> lines, Vector3 p, Quaternion q, Vector3 u, Vector3 v, float r, bool trig,
        float sweep = MathF.PI, int segments = CircleSegments / 2)
    {
        var prev = p + Vector3.Transform(u * r, q);
        for (int i = 1; i <= segments; i++)
        {
            // A full circle in 16 segments and a half circle in 8 both turn 22.5 degrees a step.
            float a = i * sweep / segments;
            var next = p + Vector3.Transform((u * MathF.Cos(a) + v * MathF.Sin(a)) * r, q);
            lines.Add((prev, next, trig));
            prev = next;
        }
    }

    private static void Capsule(List<(Vector3, Vector3, bool)> lines, Vector3 p, Quaternion q, float r, float half, bool trig)
    {
        // half is half the straight part, caps excluded: radius 0.5 and height 2 at scale 1 give
        // 0.5.
        var up = Vector3.Transform(Vector3.UnitY, q) * half;
        var top = p + up;
        var bottom = p - up;
        Circle(lines, top, q, Vector3.UnitX, Vector3.UnitZ, r, trig);
        Circle(lines, bottom, q, Vector3.UnitX, Vector3.UnitZ, r, trig);
        Arc(lines, top, q, Vector3.UnitX, Vector3.UnitY, r, trig);
        Arc(lines, top, q, Vector3.UnitZ, Vector3.UnitY, r, trig);
        // Both axes are negated so that the arc bulges down, away from the top cap.
        Arc(lines, bottom, q, -Vector3.UnitX, -Vector3.UnitY, r, trig);
        Arc(lines, bottom, q, -Vector3.UnitZ, -Vector3.UnitY, r, trig);
        Side(lines, top, bottom, Vector3.Transform(new Vector3(r, 0, 0), q), trig);
        Side(lines, top, bottom, Vector3.Transform(new Vector3(-r, 0, 0), q), trig);
        Side(lines, top, bottom, Vector3.Transform(new Vector3(0, 0, r), q), trig);
        Side(lines, top, bottom, Vector3.Transform(new Vector3(0, 0, -r), q), trig);
    }

    private static void Side(List<(Vector3, Vector3, bool)> lines, Vector3 top, Vector3 bottom, Vector3 offset, bool trig) =>
        lines.Add((top + offset, bottom + offset, trig));
}

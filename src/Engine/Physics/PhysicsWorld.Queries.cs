/*
 * Answers two questions about a single collider, its bounds and the point on it nearest to a given
 * point. Both look at the collider's physics record first. With a shape and an owner, the library
 * works from the body's present pose; without them, bounds are worked out from the transform and
 * the closest point is the point asked about.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

// Queries on colliders: bounds and closest points.
public sealed partial class PhysicsWorld
{
    internal static Bounds ComputeBounds(Collider c)
    {
        if (c.physicsData?.shape is { } s && c.physicsData.owner is not null)
        {
            var owner = c.physicsData.owner;
            s.CalculateBoundingBox(owner.jb.Orientation, owner.jb.Position, out var box);
            return Bounds.FromMinMax(JConv.V(box.Min), JConv.V(box.Max));
        }
        var t = c.transform;
        var center = t.TransformPoint(c.center);
        var abs = Vector3.Abs(t.lossyScale);
        Vector3 ext;
        switch (c)
        {
            case BoxCollider b:
                ext = Vector3.Abs(b.size) * abs * 0.5f;
                break;
            case SphereCollider sp:
                ext = new Vector3(sp.radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z)));
                break;
            default:
                Capsule(c, abs, out float r, out float len, out int dir);
                ext = new Vector3(r);
                // The straight part adds half its length along its own axis: radius 0.5 and length
                // 1 along y give (0.5, 1, 0.5).
                if (dir == 0) ext.X += len * 0.5f;
                else if (dir == 1) ext.Y += len * 0.5f;
                else ext.Z += len * 0.5f;
                break;
        }
        // Unregistered: a box around the shape as if the object were not rotated.
        return new Bounds(center, ext);
    }

    internal static Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        if (c.physicsData?.shape is not { } s || c.physicsData.owner is not { } owner) return point;
        var p = JConv.J(point);
        var pos = owner.jb.Position;
        var ori = owner.jb.Orientation;
        var probe = s_pointProbe;
        // The library measures between two shapes, so a sphere of radius 0.0001 takes the point's
        // place. Without a positive distance, as for a point inside the shape, the point itself is
        // returned.
        if (NarrowPhase.Distance(s, probe, ori, JQuaternion.Identity, pos, p, out var pa, out _, out _, out float dist) && dist > 0f)
            return JConv.V(pa);
        return point;
    }

    private static readonly SphereShape s_pointProbe = new(1e-4f);
}

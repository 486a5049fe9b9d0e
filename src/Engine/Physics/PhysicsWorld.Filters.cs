using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

// Pair filters, called inside the step: trigger pairs recorded instead of touched, and pairs nobody answers dropped.
public sealed partial class PhysicsWorld
{
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ea = a.entry;
        var eb = b.entry;
        if (!ea.alive || !eb.alive || ea.owner == eb.owner) return false;
        bool ta = ea.collider.isTrigger, tb = eb.collider.isTrigger;
        // Solids touch only when one of them can be pushed: kinematic and static ones pass through each other unreported.
        if (!ta && !tb) return ea.owner!.motion == MotionType.Dynamic || eb.owner!.motion == MotionType.Dynamic;
        if (ea.owner!.motion == MotionType.Static && eb.owner!.motion == MotionType.Static) return false;
        // A trigger pair nobody listens to has nothing to tell: not even its overlap is worth testing.
        if ((ea.triggerWants & eb.collider.gameObject._tagBit) == 0 && (eb.triggerWants & ea.collider.gameObject._tagBit) == 0) return false;
        if (Overlap(a, b)) Record(ea, eb, true, Vector3.Zero, Vector3.Zero);
        return false;
    }

    /// <summary>Whether two shapes overlap: exact and cheap for spheres against spheres and boxes, the general test otherwise.</summary>
    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        if (b.OriginalShape is SphereShape && a.OriginalShape is not SphereShape) (a, b) = (b, a);
        // Each shape with its own body's pose, taken after the order is settled.
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        if (a.OriginalShape is SphereShape sa && b.OriginalShape is SphereShape or BoxShape)
        {
            var ca = JConv.V(da.Position) + Vector3.Transform(a.entry.localPosition, JConv.Q(da.Orientation));
            var qb = JConv.Q(db.Orientation);
            var cb = JConv.V(db.Position) + Vector3.Transform(b.entry.localPosition, qb);
            float r = sa.Radius;
            if (b.OriginalShape is SphereShape sb)
            {
                float rr = r + sb.Radius;
                return Vector3.DistanceSquared(ca, cb) <= rr * rr;
            }
            var local = Vector3.Transform(ca - cb, Quaternion.Conjugate(qb * b.entry.localRotation));
            var h = JConv.V(((BoxShape)b.OriginalShape).Size) * 0.5f;
            var closest = Vector3.Clamp(local, -h, h);
            return Vector3.DistanceSquared(local, closest) <= r * r;
        }
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && penetration > -ContactSlop &&
            (a.entry.listeners.Count > 0 || b.entry.listeners.Count > 0))
            Record(a.entry, b.entry, false, JConv.V(pointA + pointB) * 0.5f, JConv.V(normal));
        return true;
    }

    private const float AngularDamping = 0.005f;
    /// <summary>Kinematic moves longer than this in one step are teleports, not motion.</summary>
    private const float MaxDrive = 2f;
    private const float BodyFriction = 0.2f;

    /// <summary>Shapes closer than this count as touching.</summary>
    private const float ContactSlop = 0.01f;

    private void Record(ColliderEntry a, ColliderEntry b, bool trigger, Vector3 point, Vector3 normal)
    {
        if (a.id > b.id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        long key = ((long)a.id << 32) | (uint)b.id;
        _current[key] = new Pair { a = a, b = b, trigger = trigger, point = point, normal = normal };
    }
}

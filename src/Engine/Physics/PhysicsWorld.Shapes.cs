/*
 * Decides which body carries each listed collider and builds the library shape that stands for it.
 * ResolveOwners goes through the colliders, gathers their listeners and looks up the hierarchy for
 * a live body; a collider without one gets a holder body of its own. When the owner changes,
 * Detach takes the old shape out and Attach builds a new one, because the shape's pose is stored
 * relative to its body. The listeners and trigger tags gathered here are what the pair filters and
 * event dispatch go by.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

// Owners and shapes: which body holds each collider, who listens to its contacts, and the shapes built from its sizes.
public sealed partial class PhysicsWorld
{
    private static BodyEntry? FindBody(Transform t)
    {
        for (Transform? p = t; p is not null; p = p._parent)
        {
            var rb = p.gameObject.GetComponent<Rigidbody>();
            // A rigid body without a live record is passed over and the search goes on to its
            // parents.
            if (rb?.physicsData is { alive: true } b) return b;
        }
        return null;
    }

    private void ResolveOwners()
    {
        _ownersDirty = false;
        _seenStructure = _scene.structureVersion;
        if (_parked.Count > 0) SweepParked();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var e = _colliders[i];
            var want = FindBody(e.collider.transform);
            // Gathered even when the owner stays the same, since behaviours may have come or gone.
            CollectListeners(e, want);
            if (want is null)
            {
                // Its own holder: static, or kinematic for a character controller.
                if (e.owner is { rb: null, alive: true } h && h.transform == e.collider.transform) continue;
                // Must come before Attach, which overwrites the owner and shape that Detach needs
                // to clean up.
                Detach(e);
                var kind = e.collider is CharacterController ? MotionType.Kinematic : MotionType.Static;
                var holder = new BodyEntry(this, null, e.collider.transform, kind) { index = _holders.Count };
                holder.jb.AffectedByGravity = false;
                _holders.Add(holder);
                Attach(e, holder);
            }
            else if (e.owner != want)
            {
                Detach(e);
                Attach(e, want);
            }
        }
    }

    /// <summary>
    /// Remembers the answer for each type, so the search through its methods is made once.
    /// </summary>
    private static readonly Dictionary<Type, bool> s_listens = new();

    /// <summary>Whether a behaviour type overrides any contact hook; the others need not be called.</summary>
    private static bool Listens(Type t)
    {
        if (s_listens.TryGetValue(t, out bool yes)) return yes;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        yes = false;
        // Inherited methods are listed too, so a hook overridden in a class between this type and
        // Behaviour counts.
        foreach (var m in t.GetMethods(flags))
            if (m.DeclaringType != typeof(Behaviour) && Array.IndexOf(s_hookNames, m.Name) >= 0) { yes = true; break; }
        s_listens[t] = yes;
        return yes;
    }

    private static readonly string[] s_hookNames =
    [
        nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit),
        nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay), nameof(Behaviour.OnCollisionExit),
    ];

    /// <summary>
    /// Listeners come from the collider's own object and from its body's object, not from objects
    /// between them. When both are the same object it is searched once, or its hooks would be
    /// called twice.
    /// </summary>
    private static void CollectListeners(ColliderEntry e, BodyEntry? body)
    {
        e.listeners.Clear();
        var go = e.collider.gameObject;
        AddListeners(e.listeners, go);
        var bodyGo = body?.rb?.gameObject;
        if (bodyGo is not null && bodyGo != go) AddListeners(e.listeners, bodyGo);
        ulong wants = 0;
        for (int i = 0; i < e.listeners.Count; i++)
        {
            var b = e.listeners[i];
            if ((b._hooks & (Hooks.TriggerEnter | Hooks.TriggerStay | Hooks.TriggerExit)) != 0) wants |= TagBits.Of(b.triggerTags);
        }
        // The broad-phase filter tests these bits against the other object's tag. Zero means this
        // side wants no trigger pair at all.
        e.triggerWants = wants;
    }

    private static void AddListeners(List<Behaviour> into, GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b._destroyed && Listens(b.GetType())) into.Add(b);
    }

    private void Detach(ColliderEntry e)
    {
        var o = e.owner;
        if (o is null) return;
        if (e.shape is not null && o.alive) o.jb.RemoveShape(e.shape, MassInertiaUpdateMode.Preserve);
        o.shapes.Remove(e);
        e.shape = null;
        e.owner = null;
        // A holder serves one collider and goes with it; a rigid body stays and only has its child
        // mark worked out again.
        if (o.rb is null && o.alive)
        {
            o.alive = false;
            SwapRemove(_holders, o);
            if (!_disposed) world.Remove(o.jb);
        }
        else if (o.alive)
        {
            o.hasChildShapes = false;
            foreach (var s in o.shapes)
                if (s.collider.transform != o.transform) o.hasChildShapes = true;
        }
    }

    private void Attach(ColliderEntry e, BodyEntry owner)
    {
        // The owner is set first because BuildShape reads it, both for the local pose and to add
        // the shape.
        e.owner = owner;
        owner.shapes.Add(e);
        if (e.collider.transform != owner.transform) owner.hasChildShapes = true;
        BuildShape(e);
        if (owner.motion != MotionType.Static) owner.WakeUp();
    }

    /// <summary>
    /// Packs the sizes a shape is built from into one value. The last number keeps the kinds apart:
    /// a sphere of radius 1 gives (1, 0, 0, 1), a box of size (1, 0, 0) gives (1, 0, 0, 0).
    /// </summary>
    private static Vector4 DimsOf(Collider c) => c switch
    {
        BoxCollider b => new Vector4(b.size, 0f),
        SphereCollider s => new Vector4(s.radius, 0f, 0f, 1f),
        CapsuleCollider k => new Vector4(k.radius, k.height, k.direction, 2f),
        CharacterController cc => new Vector4(cc.radius, cc.height, 1f, 3f),
        _ => default,
    };

    private static void BuildShape(ColliderEntry e)
    {
        var owner = e.owner!;
        var c = e.collider;
        var t = c.transform;
        var scale = t.lossyScale;
        var abs = Vector3.Abs(scale);
        e.builtDims = DimsOf(c);
        e.builtCenter = c.center;
        e.builtScale = scale;
        e.builtScaleStamp = c.transform.scaleStamp;
        RigidBodyShape inner;
        switch (c)
        {
            case BoxCollider b:
                // A mirrored scale must not give a negative side, and a flat box still gets 0.001
                // of thickness.
                inner = new BoxShape(JConv.J(Vector3.Max(Vector3.Abs(b.size) * abs, new Vector3(1e-3f))));
                break;
            case SphereCollider s:
                // A sphere cannot be stretched, so the largest scale counts: radius 0.5 under
                // scale (1, 2, 1) becomes 1.
                inner = new SphereShape(MathF.Max(1e-3f, s.radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z))));
                break;
            default:
                // Along y in the library; the axis turn is part of the local pose.
                Capsule(c, abs, out float r, out float len, out _);
                inner = new CapsuleShape(r, len);
                break;
        }
        ComputeLocalPose(e, out var lp, out var lr);
        e.localPosition = lp;
        e.localRotation = lr;
        var m = JMatrix.CreateFromQuaternion(JConv.J(lr));
        var shape = new ColliderShape(e, inner, JConv.J(lp), m);
        e.shape = shape;
        // Preserve leaves the body's mass and inertia as they are, whatever shapes join it.
        owner.jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Radius, straight length and axis of a capsule-like collider in world units.</summary>
    internal static void Capsule(Collider c, Vector3 abs, out float radius, out float length, out int direction)
    {
        float r, h;
        if (c is CharacterController cc) { r = cc.radius; h = cc.height; }
        else { var k = (CapsuleCollider)c; r = k.radius; h = k.height; }
        int dir = Axis(c);
        float along = dir == 0 ? abs.X : dir == 1 ? abs.Y : abs.Z;
        // The thickness follows the larger of the two scales across the axis, since the capsule
        // stays round.
        float across = dir == 0 ? MathF.Max(abs.Y, abs.Z) : dir == 1 ? MathF.Max(abs.X, abs.Z) : MathF.Max(abs.X, abs.Y);
        radius = MathF.Max(1e-3f, r * across);
        // The height includes both round ends: radius 0.5 and height 2 leave a length of 1. A
        // height below the diameter gives 0, which is a sphere.
        length = MathF.Max(0f, h * along - 2f * radius);
        direction = dir;
    }

    /// <summary>The axis a collider's shape lies along: a capsule's direction (out-of-range values taken to the nearest axis), else y.</summary>
    private static int Axis(Collider c) => c is CapsuleCollider k ? Math.Clamp(k.direction, 0, 2) : 1;

    private static Quaternion AxisRotation(Collider c)
    {
        int dir = Axis(c);
        // A quarter turn about z lays the y axis along x, and one about x lays it along z. Its
        // sign does not matter, as a capsule is the same from both ends.
        return dir == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : dir == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)
            : Quaternion.Identity;
    }

    /// <summary>Pose of a collider's shape relative to its body.</summary>
    private static void ComputeLocalPose(ColliderEntry e, out Vector3 position, out Quaternion rotation)
    {
        var c = e.collider;
        var t = c.transform;
        var axis = AxisRotation(c);
        var bt = e.owner!.transform;
        if (t == bt)
        {
            // The body has a position and rotation but no scale, so only scale is applied: centre
            // (0, 1, 0) under scale 2 becomes (0, 2, 0).
            position = c.center * t.lossyScale;
            rotation = axis;
            return;
        }
        var worldCenter = t.TransformPoint(c.center);
        // For a child object, the world pose is carried back into the body's frame. The axis turn
        // stands last in the product, so it acts on the shape before the collider's own rotation.
        var inv = Quaternion.Inverse(bt.rotation);
        position = Vector3.Transform(worldCenter - bt.position, inv);
        rotation = Quaternion.Normalize(inv * t.rotation * axis);
    }
}

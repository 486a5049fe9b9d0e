using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class JConv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>A collider's shape in the physics world; it knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly ColliderEntry entry;

    public ColliderShape(ColliderEntry entry, RigidBodyShape inner, in JVector translation, in JMatrix orientation)
        : base(inner, translation, orientation)
    {
        this.entry = entry;
    }
}

/// <summary>The physics world's record of one registered collider.</summary>
internal sealed class ColliderEntry
{
    public readonly Collider collider;
    public int id;
    public int index;
    public bool alive = true;
    public BodyEntry? owner;
    public ColliderShape? shape;
    // What the shape was built from; a change rebuilds it.
    public Vector4 builtDims;
    public Vector3 builtCenter;
    public Vector3 builtScale;
    /// <summary>The scale stamp of the collider's transform when its shape was last compared or built.</summary>
    public int builtScaleStamp;
    /// <summary>Waiting in the world's list of shapes whose sizes code changed.</summary>
    public bool reshapeQueued;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    /// <summary>Behaviours told of this collider's contacts: on its object, then on its body's object.</summary>
    public readonly List<Behaviour> listeners = new(2);
    /// <summary>The tags of other objects whose trigger touches any of the listeners answers.</summary>
    public ulong triggerWants;
    // The child's own local pose when its shape pose was last computed (direct children of the body only).
    public Vector3 seenLocalPosition = new(float.NaN);
    public Quaternion seenLocalRotation;
    public Vector3 seenLocalScale;

    public ColliderEntry(Collider collider, int id)
    {
        this.collider = collider;
        this.id = id;
    }
}

/// <summary>A body of the physics world: a Rigidbody's, or the holder of one static (or controller) collider.</summary>
internal sealed class BodyEntry
{
    public readonly PhysicsWorld world;
    public readonly Rigidbody? rb;
    public readonly Transform transform;
    public readonly RigidBody jb;
    public readonly List<ColliderEntry> shapes = new(2);
    public int index;
    public int version = -1;
    public bool alive = true;
    public bool hasChildShapes;
    public MotionType motion;
    // Applied settings: code may change them at any time, and the Rigidbody queues the body when it does.
    public float appliedMass = -1f;
    public float appliedDrag = -1f;
    public bool appliedGravity;
    public bool appliedFreeze;
    // A move to a position in this step.
    public bool moving;
    public bool driven;
    public Vector3 injected;
    public Vector3 ownVelocity;
    // Moved since the world last looked: queued once until it does.
    public bool queued;
    // Settings changed, or a move asked for, since the last step: queued once until the step takes them.
    public bool settingsQueued;
    public bool moveQueued;
    // A kinematic body a query moved on since the last step, and where the step had left it.
    public bool caughtUp;
    public JVector stepPosition;
    /// <summary>The next holder on the same transform (two static colliders on one object each have their own).</summary>
    public BodyEntry? nextOnTransform;

    public BodyEntry(PhysicsWorld world, Rigidbody? rb, Transform transform, MotionType motion)
    {
        this.world = world;
        this.rb = rb;
        this.transform = transform;
        this.motion = motion;
        jb = world.world.CreateRigidBody();
        jb.Tag = this;
        jb.MotionType = motion;
        // A body made at a broken pose starts at the origin rather than poisoning the world.
        if (PhysicsGuard.IsFinite(transform.position)) jb.Position = JConv.J(transform.position);
        else PhysicsGuard.Reject(PhysicsGuard.Kind.Pose, transform.gameObject.name, "A new body's position");
        if (PhysicsGuard.IsFinite(transform.rotation)) jb.Orientation = JConv.J(transform.rotation);
        version = PhysicsGuard.IsFinite(transform.position) && PhysicsGuard.IsFinite(transform.rotation) ? transform.version : -1;
    }

    public bool isSleeping => motion != MotionType.Static && !jb.IsActive;

    public Vector3 GetVelocity() => moving ? ownVelocity : JConv.V(jb.Velocity);

    public void SetVelocity(Vector3 v)
    {
        if (moving)
        {
            ownVelocity = v;
            return;
        }
        if (motion != MotionType.Dynamic) return;
        // Stopping a resting body leaves it resting.
        if (!jb.IsActive && v == Vector3.Zero) return;
        jb.Velocity = JConv.J(v);
        if (!jb.IsActive) jb.SetActivationState(true);
    }

    public void WakeUp()
    {
        if (motion != MotionType.Static && !jb.IsActive) jb.SetActivationState(true);
    }
}

/// <summary>
/// The physics of one scene on the rigid-body library: bodies follow their transforms when code moves them,
/// bodies write their poses back after each step, and contacts and trigger overlaps become enter/stay/exit events.
/// </summary>
public sealed class PhysicsWorld : IScenePhysics, IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Gravity of every scene, in units per second squared.</summary>
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    private enum EventKind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public ColliderEntry a, b;
        public bool trigger;
        public byte missed;
        /// <summary>Also there the step before: a stay rather than an enter.</summary>
        public bool stays;
        public Vector3 point, normal;
    }

    private struct PendingEvent
    {
        public Pair pair;
        public EventKind kind;
    }

    internal readonly World world;
    private readonly Scene _scene;
    private readonly List<ColliderEntry> _colliders = new(256);
    private readonly List<BodyEntry> _bodies = new(64);
    private readonly List<BodyEntry> _holders = new(256);
    private readonly List<ColliderEntry> _parked = new(64);
    // Sized for a busy town (persons standing in volumes at a gate), so that play never waits on them growing.
    private Dictionary<long, Pair> _current = new(2048);
    private Dictionary<long, Pair> _previous = new(2048);
    private readonly List<PendingEvent> _events = new(256), _exits = new(64);
    // Bodies whose transform (or a child shape's) moved since the last sync, and the transforms that report to them.
    private readonly List<BodyEntry> _moved = new(1024);
    private readonly List<ColliderEntry> _reshaped = new(64);
    private readonly List<BodyEntry> _resettled = new(64), _moveAsked = new(256), _caughtUp = new(1024);
    private readonly List<Transform> _watched = new(1024);
    private readonly Collision _collision = new();
    private int _nextId = 1;
    private bool _ownersDirty;
    private int _seenStructure = -1;
    private bool _disposed;
    // The library collects the islands falling asleep in a stack it grows only when they first do, about a second into
    // play; it is sized here, before the step, for as many islands as the world holds.
    private static readonly System.Reflection.FieldInfo? SleepingIslandsField =
        typeof(World).GetField("inactivateIslands", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    private int _islandsReserved;

    /// <summary>Number of physics steps run so far.</summary>
    public int stepCount { get; private set; }

    public Scene scene => _scene;
    public int colliderCount => _colliders.Count;
    public int bodyCount => _bodies.Count;
    /// <summary>Bodies standing for static and controller colliders, hidden ones included.</summary>
    internal int holderCount => _holders.Count;

    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        world = new World();
        world.Gravity = JConv.J(gravity);
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        world.EnableAuxiliaryContactPoints = false;
    }

    /// <summary>The physics world of a scene, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.physics is PhysicsWorld w) return w;
        var made = new PhysicsWorld(scene);
        scene.physics = made;
        return made;
    }

    internal static PhysicsWorld? Active => SceneManager.activeScene?.physics as PhysicsWorld;

    // --- registration ------------------------------------------------------------------------------

    internal static void Register(Collider c)
    {
        var s = c.gameObject._scene;
        if (s is null || s.isPrefabStore || c.physicsData is not null) return;
        var w = Of(s);
        if (c.parkedData is { } parked && w.Revive(c, parked)) return;
        w.AddCollider(c);
    }

    internal static void Unregister(Collider c)
    {
        var e = c.physicsData;
        if (e is null) return;
        c.physicsData = null;
        var w = e.owner?.world ?? c.gameObject._scene?.physics as PhysicsWorld;
        if (w is null) return;
        // Static scenery that is hidden and shown again (an interior, a shop front) keeps its shape in the world.
        if (e.owner is { rb: null, motion: MotionType.Static, alive: true } && !c._destroyed && !w._disposed) w.Park(c, e);
        else w.RemoveCollider(e);
    }

    private void Park(Collider c, ColliderEntry e)
    {
        e.alive = false;
        c.parkedData = e;
        RemoveFromList(e);
        _parked.Add(e);
    }

    private bool Revive(Collider c, ColliderEntry e)
    {
        c.parkedData = null;
        int at = _parked.IndexOf(e);
        if (at < 0 || e.owner is not { alive: true }) return false;
        _parked[at] = _parked[^1];
        _parked.RemoveAt(_parked.Count - 1);
        // A new identity: contacts it makes from now on are new ones.
        e.id = _nextId++;
        e.alive = true;
        e.index = _colliders.Count;
        c.physicsData = e;
        _colliders.Add(e);
        _ownersDirty = true;
        return true;
    }

    /// <summary>Parked colliders whose objects were destroyed while hidden leave for good.</summary>
    private void SweepParked()
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var e = _parked[i];
            if (!e.collider._destroyed) continue;
            _parked[i] = _parked[^1];
            _parked.RemoveAt(_parked.Count - 1);
            e.collider.parkedData = null;
            Detach(e);
        }
    }

    internal static void Register(Rigidbody rb)
    {
        var s = rb.gameObject._scene;
        if (s is null || s.isPrefabStore || rb.physicsData is not null) return;
        Of(s).AddBody(rb);
    }

    internal static void Unregister(Rigidbody rb)
    {
        var e = rb.physicsData;
        if (e is null) return;
        rb._velocity = e.GetVelocity();
        rb.physicsData = null;
        e.world.RemoveBody(e);
    }

    private void AddCollider(Collider c)
    {
        var e = new ColliderEntry(c, _nextId++) { index = _colliders.Count };
        c.physicsData = e;
        _colliders.Add(e);
        _ownersDirty = true;
    }

    private void RemoveCollider(ColliderEntry e)
    {
        if (!e.alive) return;
        e.alive = false;
        Detach(e);
        RemoveFromList(e);
    }

    private void RemoveFromList(ColliderEntry e)
    {
        int last = _colliders.Count - 1;
        if (e.index <= last && _colliders[e.index] == e)
        {
            var moved = _colliders[last];
            _colliders[e.index] = moved;
            moved.index = e.index;
            _colliders.RemoveAt(last);
        }
    }

    private void AddBody(Rigidbody rb)
    {
        var e = new BodyEntry(this, rb, rb.transform, rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic) { index = _bodies.Count };
        rb.physicsData = e;
        ApplySettings(e);
        if (e.motion == MotionType.Dynamic && rb._velocity != Vector3.Zero) e.jb.Velocity = JConv.J(rb._velocity);
        _bodies.Add(e);
        if (rb._pendingMove is not null) NotePendingMove(e);
        _ownersDirty = true;
    }

    private void RemoveBody(BodyEntry e)
    {
        if (!e.alive) return;
        e.alive = false;
        for (int i = e.shapes.Count - 1; i >= 0; i--)
        {
            var s = e.shapes[i];
            if (s.shape is not null) e.jb.RemoveShape(s.shape, MassInertiaUpdateMode.Preserve);
            s.shape = null;
            s.owner = null;
        }
        e.shapes.Clear();
        SwapRemove(_bodies, e);
        if (!_disposed) world.Remove(e.jb);
        _ownersDirty = true;
    }

    private static void SwapRemove(List<BodyEntry> list, BodyEntry e)
    {
        int last = list.Count - 1;
        if (e.index > last || list[e.index] != e) return;
        var moved = list[last];
        list[e.index] = moved;
        moved.index = e.index;
        list.RemoveAt(last);
    }

    // --- owners and shapes ---------------------------------------------------------------------------

    private static BodyEntry? FindBody(Transform t)
    {
        for (Transform? p = t; p is not null; p = p._parent)
        {
            var rb = p.gameObject.GetComponent<Rigidbody>();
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
            CollectListeners(e, want);
            if (want is null)
            {
                // Its own holder: static, or kinematic for a character controller.
                if (e.owner is { rb: null, alive: true } h && h.transform == e.collider.transform) continue;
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

    private static readonly Dictionary<Type, bool> s_listens = new();

    /// <summary>Whether a behaviour type overrides any contact hook; the others need not be called.</summary>
    private static bool Listens(Type t)
    {
        if (s_listens.TryGetValue(t, out bool yes)) return yes;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        yes = false;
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
        e.owner = owner;
        owner.shapes.Add(e);
        if (e.collider.transform != owner.transform) owner.hasChildShapes = true;
        BuildShape(e);
        if (owner.motion != MotionType.Static) owner.WakeUp();
    }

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
                inner = new BoxShape(JConv.J(Vector3.Max(Vector3.Abs(b.size) * abs, new Vector3(1e-3f))));
                break;
            case SphereCollider s:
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
        float across = dir == 0 ? MathF.Max(abs.Y, abs.Z) : dir == 1 ? MathF.Max(abs.X, abs.Z) : MathF.Max(abs.X, abs.Y);
        radius = MathF.Max(1e-3f, r * across);
        length = MathF.Max(0f, h * along - 2f * radius);
        direction = dir;
    }

    /// <summary>The axis a collider's shape lies along: a capsule's direction (out-of-range values taken to the nearest axis), else y.</summary>
    private static int Axis(Collider c) => c is CapsuleCollider k ? Math.Clamp(k.direction, 0, 2) : 1;

    private static Quaternion AxisRotation(Collider c)
    {
        int dir = Axis(c);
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
            position = c.center * t.lossyScale;
            rotation = axis;
            return;
        }
        var worldCenter = t.TransformPoint(c.center);
        var inv = Quaternion.Inverse(bt.rotation);
        position = Vector3.Transform(worldCenter - bt.position, inv);
        rotation = Quaternion.Normalize(inv * t.rotation * axis);
    }

    // --- stepping -----------------------------------------------------------------------------------

    /// <summary>
    /// Brings the world up to date for a query: owners and shapes after a change of the scene's structure, else only
    /// the bodies whose transforms moved since the last look, so a query costs what the broad phase costs.
    /// </summary>
    internal void SyncFromScene()
    {
        if (_disposed) return;
        if (_ownersDirty || _scene.structureVersion != _seenStructure) SyncFromScene(0f);
        else SyncMoved();
    }

    /// <summary>A collider's size or centre was set: its shape is compared and rebuilt at the next step.</summary>
    internal static void NoteReshaped(ColliderEntry e)
    {
        if (e.reshapeQueued || !e.alive || e.owner is null) return;
        e.reshapeQueued = true;
        e.owner.world._reshaped.Add(e);
    }

    /// <summary>A Rigidbody's mass, gravity, kind, rotation lock or drag was set: the next step applies them.</summary>
    internal static void NoteSettings(BodyEntry b)
    {
        if (b.settingsQueued || !b.alive) return;
        b.settingsQueued = true;
        b.world._resettled.Add(b);
    }

    /// <summary>A Rigidbody was asked to move to a position: the next step carries it there.</summary>
    internal static void NotePendingMove(BodyEntry b)
    {
        if (b.moveQueued || !b.alive) return;
        b.moveQueued = true;
        b.world._moveAsked.Add(b);
    }

    /// <summary>Called by a watched transform whose world pose changes: its bodies are looked at in the next sync.</summary>
    internal static void NoteMoved(BodyEntry first)
    {
        for (var b = first; b is not null; b = b.nextOnTransform)
        {
            if (b.queued || !b.alive) continue;
            b.queued = true;
            b.world._moved.Add(b);
        }
    }

    /// <summary>Points every transform that carries a body or a shape at its bodies, so that their moves are queued.</summary>
    private void Watch()
    {
        for (int i = 0; i < _watched.Count; i++) _watched[i]._physicsWatch = null;
        _watched.Clear();
        for (int i = 0; i < _holders.Count; i++)
        {
            var h = _holders[i];
            h.nextOnTransform = null;
            var t = h.transform;
            if (t._physicsWatch is null) _watched.Add(t);
            else h.nextOnTransform = t._physicsWatch;
            t._physicsWatch = h;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.nextOnTransform = null;
            WatchOne(b.transform, b);
            for (int k = 0; k < b.shapes.Count; k++) WatchOne(b.shapes[k].collider.transform, b);
        }
    }

    // A body's own transform and its shapes' transforms hold no other body (every collider below it belongs to it).
    private void WatchOne(Transform t, BodyEntry b)
    {
        if (t._physicsWatch == b) return;
        if (t._physicsWatch is null) _watched.Add(t);
        t._physicsWatch = b;
    }

    /// <summary>Follows the queued bodies: a rescaled shape is rebuilt, a moved pose is taken over.</summary>
    private void SyncMoved()
    {
        // Following can write nothing back to transforms, so the list does not grow while it is read.
        for (int i = 0; i < _moved.Count; i++)
        {
            var b = _moved[i];
            b.queued = false;
            if (!b.alive) continue;
            // Sizes set by code are queued on their own; a move can only have brought a new scale with it.
            for (int k = 0; k < b.shapes.Count; k++)
            {
                var e = b.shapes[k];
                if (e.builtScaleStamp != e.collider.transform.scaleStamp) RebuildIfChanged(e);
            }
            Follow(b);
        }
        _moved.Clear();
    }

    private void ForgetMoved()
    {
        for (int i = 0; i < _moved.Count; i++) _moved[i].queued = false;
        _moved.Clear();
    }

    private static void RebuildIfChanged(ColliderEntry e)
    {
        if (e.owner is null) return;
        var c = e.collider;
        if (e.builtDims == DimsOf(c) && e.builtCenter == c.center && e.builtScale == c.transform.lossyScale)
        {
            e.builtScaleStamp = c.transform.scaleStamp;
            return;
        }
        var o = e.owner;
        if (e.shape is not null) o.jb.RemoveShape(e.shape, MassInertiaUpdateMode.Preserve);
        e.shape = null;
        BuildShape(e);
        o.WakeUp();
    }

    /// <summary>
    /// With a step length, kinematic bodies moved by code since the last step are driven there over the step, so
    /// that what stands on them rides along; queries between steps (no step length) move them at once. Shapes whose
    /// sizes code set since are rebuilt; all of them are compared after objects came, went or were re-parented.
    /// </summary>
    private void SyncFromScene(float stepDt)
    {
        if (_scene.structureVersion != _seenStructure) _ownersDirty = true;
        bool full = _ownersDirty;
        if (full)
        {
            ResolveOwners();
            Watch();
        }
        if (full)
            for (int i = 0; i < _colliders.Count; i++) RebuildIfChanged(_colliders[i]);
        for (int i = 0; i < _reshaped.Count; i++)
        {
            var e = _reshaped[i];
            e.reshapeQueued = false;
            if (e.alive) RebuildIfChanged(e);
        }
        _reshaped.Clear();
        if (full)
            for (int i = 0; i < _bodies.Count; i++) ApplySettings(_bodies[i]);
        for (int i = 0; i < _resettled.Count; i++)
        {
            var b = _resettled[i];
            b.settingsQueued = false;
            if (b.alive && !full) ApplySettings(b);
        }
        _resettled.Clear();
        if (stepDt > 0f) Drive(full ? _bodies : _moved, stepDt);
        if (full)
        {
            for (int i = 0; i < _bodies.Count; i++) Follow(_bodies[i]);
            ForgetMoved();
            for (int i = 0; i < _holders.Count; i++) Follow(_holders[i]);
        }
        else SyncMoved();
    }

    /// <summary>Kinematic bodies moved by code since the last step are driven there by a velocity over the step.</summary>
    private void Drive(List<BodyEntry> bodies, float stepDt)
    {
        // Those a query already carried on start again from where the last step left them, so that they too arrive by
        // a velocity: what stands on them rides along, and the broad phase gives them a margin ahead for their walk
        // instead of putting them back in its tree nearly every frame.
        for (int i = 0; i < _caughtUp.Count; i++)
        {
            var b = _caughtUp[i];
            if (!b.caughtUp) continue;
            b.caughtUp = false;
            if (!b.alive) continue;
            if (b.rb is { } rb && b.motion == MotionType.Kinematic && rb._pendingMove is null)
            {
                var t = b.transform;
                var target = t.version != b.version ? t.position : JConv.V(b.jb.Position);
                var delta = target - JConv.V(b.stepPosition);
                if (CanDrive(b, delta))
                {
                    b.jb.Data.Position = b.stepPosition;
                    var shapes = b.jb.Shapes;
                    for (int k = 0; k < shapes.Count; k++) shapes[k].UpdateWorldBoundingBox();
                    StartDrive(b, delta, stepDt);
                    continue;
                }
            }
            PlaceShapes(b);
        }
        _caughtUp.Clear();
        // Only bodies a move queued can have a pose the world has not seen.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.alive && b.rb is { } rb && b.motion == MotionType.Kinematic && rb._pendingMove is null && b.transform.version != b.version)
            {
                var delta = b.transform.position - JConv.V(b.jb.Position);
                if (CanDrive(b, delta)) StartDrive(b, delta, stepDt);
            }
        }
    }

    // Its triggers were left where they were when a query carried it on (see MoveQuietly): put them where it is.
    private void PlaceShapes(BodyEntry b) => MoveQuietly(b.jb, b.jb.Position, b.jb.Orientation);

    // A broken pose or a jump is taken at once by Follow, not driven.
    private static bool CanDrive(BodyEntry b, Vector3 delta) =>
        PhysicsGuard.IsFinite(delta) && PhysicsGuard.IsFinite(b.transform.rotation) && delta.LengthSquared() < MaxDrive * MaxDrive;

    /// <summary>Sets the body moving by <paramref name="delta"/> over the step, turned as its transform is.</summary>
    private static void StartDrive(BodyEntry b, Vector3 delta, float stepDt)
    {
        b.jb.Velocity = JConv.J(delta / stepDt);
        // The step moves the body and its shapes in the broad phase; a turn set through the setter would refresh them
        // once more now.
        var q = JConv.J(b.transform.rotation);
        if (Differs(q, b.jb.Orientation)) b.jb.Data.Orientation = q;
        b.version = b.transform.version;
        b.driven = true;
        if (!b.jb.IsActive) b.jb.SetActivationState(true);
    }

    private void Follow(BodyEntry b)
    {
        var t = b.transform;
        if (t.version != b.version)
        {
            var position = t.position;
            var rotation = t.rotation;
            if (!(PhysicsGuard.IsFinite(position) && PhysicsGuard.IsFinite(rotation)))
            {
                // A broken pose never reaches the body: the object goes back to where its body is.
                PhysicsGuard.Reject(PhysicsGuard.Kind.Pose, t.gameObject.name, "A body's position or rotation");
                if (!PhysicsGuard.IsFinite(position)) t.position = JConv.V(b.jb.Position);
                if (!PhysicsGuard.IsFinite(rotation)) t.rotation = JConv.Q(b.jb.Orientation);
                position = t.position;
                rotation = t.rotation;
            }
            // Setting a pose drops the body's contacts; leave what did not change alone.
            var p = JConv.J(position);
            var q = JConv.J(rotation);
            var jp = b.jb.Position;
            bool moved = p.X != jp.X || p.Y != jp.Y || p.Z != jp.Z;
            bool turned = Differs(q, b.jb.Orientation);
            float quiet = b.rb is null ? HolderQuietMove : QuietMove;
            if (b.motion != MotionType.Dynamic && (moved || turned) && JVector.Subtract(p, jp).LengthSquared() < quiet * quiet)
            {
                bool rewound = b.motion == MotionType.Kinematic && b.rb is not null;
                if (rewound && !b.caughtUp)
                {
                    b.caughtUp = true;
                    b.stepPosition = jp;
                    _caughtUp.Add(b);
                }
                // A body the next step starts again from where it left it needs only its solid shapes placed now:
                // queries see nothing else, and the step places every shape anew.
                MoveQuietly(b.jb, p, q, solidOnly: rewound);
            }
            else
            {
                // Put there, not carried: the next step does not drive it back over the jump.
                b.caughtUp = false;
                // Each setter refreshes the shapes in the broad phase: a body that moved and turned takes its turn
                // quietly and refreshes once, with the move.
                if (moved && turned) b.jb.Data.Orientation = q;
                else if (turned) b.jb.Orientation = q;
                if (moved) b.jb.Position = p;
            }
            b.version = t.version;
            // Awake at once, so that its trigger pairs are tested in this very step.
            b.WakeUp();
        }
        if (!b.hasChildShapes) return;
        bool changed = false;
        for (int i = 0; i < b.shapes.Count; i++)
        {
            var e = b.shapes[i];
            var ct = e.collider.transform;
            if (ReferenceEquals(ct, t) || e.shape is null) continue;
            // A direct child that kept its local pose keeps its place on the body.
            bool direct = ReferenceEquals(ct._parent, t);
            if (direct && ct.localPosition == e.seenLocalPosition && ct.localRotation == e.seenLocalRotation && ct.localScale == e.seenLocalScale) continue;
            if (direct)
            {
                e.seenLocalPosition = ct.localPosition;
                e.seenLocalRotation = ct.localRotation;
                e.seenLocalScale = ct.localScale;
            }
            ComputeLocalPose(e, out var lp, out var lr);
            if (Vector3.DistanceSquared(lp, e.localPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(lr, e.localRotation)) > 0.999999f) continue;
            e.localPosition = lp;
            e.localRotation = lr;
            e.shape.Translation = JConv.J(lp);
            e.shape.Transformation = JMatrix.CreateFromQuaternion(JConv.J(lr));
            changed = true;
        }
        if (changed)
        {
            // Re-setting the pose refreshes the shapes' bounds.
            b.jb.Position = b.jb.Position;
            b.WakeUp();
        }
    }

    // Exactly, component by component: a turn the body already has is not set again.
    private static bool Differs(in JQuaternion a, in JQuaternion b) => a.X != b.X || a.Y != b.Y || a.Z != b.Z || a.W != b.W;

    /// <summary>
    /// A step of a body moved by code no longer than this (a frame's stride of a runner or a car) is taken without a
    /// broad-phase rebuild (metres); a longer one is a jump, and drops the body's contacts.
    /// </summary>
    private const float QuietMove = 0.5f;

    /// <summary>
    /// The same for the holder of a static or controller collider. Its shapes rest in the broad phase, which drops
    /// the pairs of two resting shapes now and then; moved through the setters they stay awake and keep their pairs.
    /// </summary>
    private const float HolderQuietMove = 0.05f;

    /// <summary>
    /// Puts a kinematic or static body a short way on. The pose setters rebuild every shape's place in the broad
    /// phase's tree, which for a crowd walking every frame is most of the physics' cost; a short step mostly stays
    /// inside the margin the tree keeps round each shape, so only a shape that left its margin is put back in.
    /// </summary>
    private void MoveQuietly(RigidBody jb, in JVector p, in JQuaternion q, bool solidOnly = false)
    {
        jb.Data.Position = p;
        jb.Data.Orientation = q;
        var tree = world.DynamicTree;
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (solidOnly && shape is ColliderShape { entry.collider.isTrigger: true }) continue;
            shape.UpdateWorldBoundingBox();
            var box = shape.WorldBoundingBox;
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node >= 0 && tree.Nodes[node].ExpandedBox.Contains(box)) continue;
            // Put back in at once, so queries before the next step find it; the step then gives it a margin again
            // (the immediate update keeps none, so without it every following step would come back here).
            tree.Update(shape);
            // Leaving and rejoining the active proxies marks it to be put in again, with a margin, at the next step.
            // A resting shape the step does not look at stays resting.
            if (!tree.IsActive(shape)) continue;
            tree.DeactivateProxy(shape);
            tree.ActivateProxy(shape);
        }
    }

    private static void ApplySettings(BodyEntry b)
    {
        var rb = b.rb!;
        var want = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (want != b.motion)
        {
            b.motion = want;
            b.jb.MotionType = want;
            if (want == MotionType.Kinematic) b.jb.Velocity = JVector.Zero;
            b.appliedMass = -1f;
        }
        if (b.motion == MotionType.Dynamic && (b.appliedMass != rb.mass || b.appliedFreeze != rb.freezeRotation))
        {
            float m = MathF.Max(1e-4f, rb.mass);
            b.jb.SetMassInertia(m);
            b.jb.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (rb.freezeRotation) b.jb.AngularVelocity = JVector.Zero;
            b.appliedMass = rb.mass;
            b.appliedFreeze = rb.freezeRotation;
        }
        bool g = rb.useGravity && b.motion == MotionType.Dynamic;
        if (b.jb.AffectedByGravity != g) b.jb.AffectedByGravity = g;
        if (b.appliedDrag != rb.drag)
        {
            // Bodies keep their speed unless the game asks for drag.
            b.appliedDrag = rb.drag;
            b.jb.Damping = (Math.Clamp(rb.drag * Time.fixedDeltaTime, 0f, 1f), AngularDamping);
        }
    }

    private void ReserveSleepingIslands()
    {
        int islands = world.Islands.Count;
        if (islands <= _islandsReserved) return;
        _islandsReserved = islands + islands / 4 + 16;
        if (SleepingIslandsField?.GetValue(world) is Stack<(Island, bool)> stack) stack.EnsureCapacity(_islandsReserved);
    }

    public void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        SyncFromScene(dt);
        var wantGravity = JConv.J(gravity);
        if (world.Gravity != wantGravity) world.Gravity = wantGravity;
        float inv = 1f / dt;
        for (int i = 0; i < _moveAsked.Count; i++)
        {
            var b = _moveAsked[i];
            b.moveQueued = false;
            var rb = b.rb!;
            if (!b.alive || rb._pendingMove is not { } target) continue;
            rb._pendingMove = null;
            var delta = target - JConv.V(b.jb.Position);
            // Told to stay where it rests: nothing to do, and no reason to wake it.
            if (!b.jb.IsActive && delta.LengthSquared() < 1e-12f) continue;
            b.injected = delta * inv;
            b.ownVelocity = b.motion == MotionType.Dynamic ? JConv.V(b.jb.Velocity) : Vector3.Zero;
            b.jb.Velocity = JConv.J(b.ownVelocity + b.injected);
            // The body is carried, not dragged: ground friction must not eat the move.
            b.jb.Friction = 0f;
            foreach (var arbiter in b.jb.Contacts) arbiter.Handle.Data.Friction = 0f;
            b.moving = true;
            if (!b.jb.IsActive) b.jb.SetActivationState(true);
        }
        _moveAsked.Clear();

        ReserveSleepingIslands();
        world.Step(dt, false);
        stepCount++;

        var g = JConv.V(world.Gravity);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.driven)
            {
                b.driven = false;
                // It arrived by its velocity; the next move is measured from where it is.
                b.jb.Velocity = JVector.Zero;
            }
            if (b.moving)
            {
                b.moving = false;
                b.jb.Friction = BodyFriction;
                foreach (var arbiter in b.jb.Contacts)
                    arbiter.Handle.Data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
                if (b.motion == MotionType.Kinematic) b.jb.Velocity = JVector.Zero;
                else
                {
                    // Keep the body's own motion; the contacts that stopped the move may only stop it, not throw it back.
                    var fall = b.jb.AffectedByGravity ? g * dt : Vector3.Zero;
                    var restored = b.ownVelocity + fall;
                    var dc = JConv.V(b.jb.Velocity) - (b.ownVelocity + b.injected + fall);
                    float len = dc.Length();
                    if (len > 1e-4f)
                    {
                        var n = dc / len;
                        float vn = Vector3.Dot(restored, n);
                        if (vn < 0f) restored -= vn * n;
                    }
                    b.jb.Velocity = JConv.J(restored);
                }
                WriteBack(b);
            }
            else if (b.motion == MotionType.Dynamic && b.jb.IsActive) WriteBack(b);
        }
        DispatchEvents();
    }

    private static void WriteBack(BodyEntry b)
    {
        var t = b.transform;
        var p = JConv.V(b.jb.Position);
        if (p != t.position) t.position = p;
        if (b.motion == MotionType.Dynamic && !b.rb!.freezeRotation)
        {
            var q = JConv.Q(b.jb.Orientation);
            if (q != t.rotation) t.rotation = q;
        }
        b.version = t.version;
    }

    // --- pair filters (called inside the step) ------------------------------------------------------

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

    // --- events -------------------------------------------------------------------------------------

    private static bool Asleep(ColliderEntry e) => e.owner is null || !e.owner.jb.IsActive;

    private void DispatchEvents()
    {
        // One look-up per pair of the step before: it stays, goes on resting, or leaves.
        _events.Clear();
        _exits.Clear();
        foreach (var kv in _previous)
        {
            ref var now = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_current, kv.Key);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref now))
            {
                now.stays = true;
                continue;
            }
            var p = kv.Value;
            bool alive = p.a.alive && p.b.alive;
            if (alive && p.a.owner is not null && p.b.owner is not null)
            {
                // Resting bodies are not tested; their pairs go on as they were.
                if (Asleep(p.a) && Asleep(p.b))
                {
                    p.stays = true;
                    _current[kv.Key] = p;
                    continue;
                }
                // A resting contact can miss one step (a jolt of the ground beneath); it ends when it stays away.
                if (!p.trigger && p.missed == 0)
                {
                    p.missed = 1;
                    p.stays = true;
                    _current[kv.Key] = p;
                    continue;
                }
            }
            // A collider removed by deactivation or destruction leaves without an exit.
            if (alive) _exits.Add(new PendingEvent { pair = p, kind = EventKind.Exit });
        }
        foreach (var kv in _current)
            _events.Add(new PendingEvent { pair = kv.Value, kind = kv.Value.stays ? EventKind.Stay : EventKind.Enter });
        for (int i = 0; i < _exits.Count; i++) _events.Add(_exits[i]);
        _exits.Clear();
        (_previous, _current) = (_current, _previous);
        _current.Clear();

        for (int i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            var p = ev.pair;
            if (ev.kind != EventKind.Exit && (!p.a.alive || !p.b.alive)) continue;
            Send(p.a, p.b, ev.kind, p.trigger, p.point, p.normal);
            if (ev.kind != EventKind.Exit && (!p.a.alive || !p.b.alive)) continue;
            Send(p.b, p.a, ev.kind, p.trigger, p.point, -p.normal);
        }
        _events.Clear();
    }

    private void Send(ColliderEntry self, ColliderEntry other, EventKind kind, bool trigger, Vector3 point, Vector3 normal)
    {
        var listeners = self.listeners;
        if (listeners.Count == 0) return;
        if (!trigger)
        {
            _collision.collider = other.collider;
            _collision.contactPoint = point;
            // Points away from the other collider, towards this one.
            _collision.contactNormal = -normal;
            _collision.relativeVelocity = VelocityOf(other) - VelocityOf(self);
        }
        // Only the behaviours that have this hook are called: in a crowd most listeners wait for an enter alone.
        var hook = trigger
            ? kind == EventKind.Enter ? Hooks.TriggerEnter : kind == EventKind.Stay ? Hooks.TriggerStay : Hooks.TriggerExit
            : kind == EventKind.Enter ? Hooks.CollisionEnter : kind == EventKind.Stay ? Hooks.CollisionStay : Hooks.CollisionExit;
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if ((b._hooks & hook) == 0 || b._destroyed || !b._awoken || !b.gameObject._activeInHierarchy) continue;
            Call(b, other.collider, kind, trigger);
        }
    }

    private static Vector3 VelocityOf(ColliderEntry e) => e.owner is { } o ? JConv.V(o.jb.Velocity) : Vector3.Zero;

    /// <summary>One hook of one behaviour; for solid contacts the shared collision object was filled by <see cref="Send"/>.</summary>
    private void Call(Behaviour b, Collider other, EventKind kind, bool trigger)
    {
        try
        {
            if (trigger)
            {
                switch (kind)
                {
                    case EventKind.Enter: b.OnTriggerEnter(other); break;
                    case EventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            else
            {
                switch (kind)
                {
                    case EventKind.Enter: b.OnCollisionEnter(_collision); break;
                    case EventKind.Stay: b.OnCollisionStay(_collision); break;
                    default: b.OnCollisionExit(_collision); break;
                }
            }
        }
        catch (Exception ex) when (!Runtime.ThrowFaults)
        {
            Log.Error(ex, $"{b.GetType().Name} contact handler on '{b.name}' failed");
        }
    }

    // --- queries ------------------------------------------------------------------------------------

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
        if (NarrowPhase.Distance(s, probe, ori, JQuaternion.Identity, pos, p, out var pa, out _, out _, out float dist) && dist > 0f)
            return JConv.V(pa);
        return point;
    }

    private static readonly SphereShape s_pointProbe = new(1e-4f);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _colliders)
        {
            e.alive = false;
            if (e.collider.physicsData == e) e.collider.physicsData = null;
        }
        foreach (var e in _parked)
        {
            e.alive = false;
            if (e.collider.parkedData == e) e.collider.parkedData = null;
        }
        _parked.Clear();
        foreach (var b in _bodies)
        {
            b.alive = false;
            if (b.rb is not null && b.rb.physicsData == b) b.rb.physicsData = null;
        }
        _colliders.Clear();
        _bodies.Clear();
        _holders.Clear();
        for (int i = 0; i < _watched.Count; i++) _watched[i]._physicsWatch = null;
        _watched.Clear();
        ForgetMoved();
        _current.Clear();
        _previous.Clear();
        world.Dispose();
    }

    internal List<ColliderEntry> colliders => _colliders;
}

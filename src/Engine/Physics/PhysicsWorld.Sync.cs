using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

// Sync: bodies brought up to date with the transforms code moved, quietly where the broad phase allows.
public sealed partial class PhysicsWorld
{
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
}

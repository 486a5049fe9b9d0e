using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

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
        // The scene's own bodies, made before its first step; a copy made in play (a shot, a dish) lives briefly.
        if (world.stepCount == 0) PhysicsWorld.ReserveContacts(jb);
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

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

// The step: settings applied, the library stepped, and the poses of moving bodies written back.
public sealed partial class PhysicsWorld
{
    private void ReserveSleepingIslands()
    {
        // The scene's bodies took the islands kept with the world as they were made: the first step keeps some again.
        if (stepCount == 0) ReserveIslands();
        int islands = world.Islands.Count;
        if (islands <= _islandsReserved) return;
        _islandsReserved = islands + islands / 4 + 16;
        if (SleepingIslandsField?.GetValue(world) is Stack<(Island, bool)> stack) stack.EnsureCapacity(_islandsReserved);
        // So do the solver's table of islands and its ranges, when a group splits into more islands than ever.
        Reserve(IslandRangesField?.GetValue(world), _islandsReserved);
        Reserve(IslandTableField?.GetValue(world), _islandsReserved);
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
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SchoolTown.Engine;

/// <summary>Which sides of the capsule touched something during the last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code: it collides and slides along what it meets, climbs kerbs and stairs up to
/// <see cref="stepOffset"/>, walks slopes up to <see cref="slopeLimit"/> and reports whether it stands on ground.
/// It is not pushed by bodies; triggers see it like any collider.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 2f, _radius = 0.5f;
    public float height { get => _height; set => Reshape(ref _height, value); }
    public float radius { get => _radius; set => Reshape(ref _radius, value); }
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit = 45f;
    /// <summary>Highest kerb or stair the capsule steps onto while walking.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.01f;

    private const int MaxSlides = 4;
    private float _fallSpeed;
    private CapsuleShape? _probe;

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>Velocity of the last move, units per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by a horizontal speed (y is ignored) with gravity; returns whether it is grounded afterwards.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        if (isGrounded) _fallSpeed = 0f;
        _fallSpeed += PhysicsWorld.gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (isGrounded) _fallSpeed = 0f;
        return isGrounded;
    }

    /// <summary>Moves by a displacement, colliding and sliding; returns the sides touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!PhysicsGuard.IsFinite(motion))
        {
            PhysicsGuard.Reject(PhysicsGuard.Kind.Motion, name, "A character's move");
            return CollisionFlags.None;
        }
        var t = transform;
        var start = t.position;
        var scene = gameObject._scene;
        if (scene is null || !gameObject._activeInHierarchy || physicsData is null)
        {
            t.position = start + motion;
            return CollisionFlags.None;
        }
        var w = PhysicsWorld.Of(scene);
        w.SyncFromScene();
        // The sync puts a broken position back where the body is.
        start = t.position;
        var self = physicsData.owner;
        var abs = Vector3.Abs(t.lossyScale);
        PhysicsWorld.Capsule(this, abs, out float r, out float len, out _);
        float half = len * 0.5f;
        var offset = center * abs;
        _probe ??= new CapsuleShape(r, len);
        if (_probe.Radius != r) _probe.Radius = r;
        if (_probe.Length != len) _probe.Length = len;
        float skin = MathF.Max(1e-3f, skinWidth);
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * (MathF.PI / 180f));
        bool wasGrounded = isGrounded;

        var pos = start + offset;
        pos += Physics.Depenetrate(w, self, _probe, pos, skin);
        var flags = CollisionFlags.None;
        // Edges higher than this above the feet are not steps.
        float edgeLimit = pos.Y - half - r + MathF.Max(0f, stepOffset) + skin * 2f;
        var horiz = new Vector3(motion.X, 0f, motion.Z);
        float vert = motion.Y;
        bool walking = horiz.LengthSquared() > 1e-12f;

        // 1. Up: the rise asked for, plus the step height while walking on ground.
        float lift = walking && wasGrounded && vert <= 1e-6f ? MathF.Max(0f, stepOffset) : 0f;
        float rise = MathF.Max(0f, vert) + lift;
        float lifted = 0f;
        if (rise > 0f)
        {
            lifted = SweepStraight(w, self, r, half, ref pos, Vector3.UnitY, rise, skin, out var hitUp);
            if (hitUp && vert > 0f && lifted < vert) flags |= CollisionFlags.Above;
        }
        float liftUsed = MathF.Max(0f, lifted - MathF.Max(0f, vert));

        // 2. Across, sliding along what is met.
        if (walking)
        {
            var before = pos;
            var slideFlags = Slide(w, self, r, half, ref pos, horiz, skin, cosLimit);
            flags |= slideFlags;
            // A step onto a surface too steep to stand on does not count: walk it without the lift.
            if (liftUsed > 0f && !Probe(w, self, r, half, pos, liftUsed + skin * 4f, cosLimit, edgeLimit))
            {
                pos = before - new Vector3(0f, liftUsed, 0f);
                liftUsed = 0f;
                flags &= ~CollisionFlags.Sides;
                flags |= Slide(w, self, r, half, ref pos, horiz, skin, cosLimit);
            }
        }

        // 3. Down: back from the step, the fall asked for, and a short probe for ground.
        float down = liftUsed + MathF.Max(0f, -vert);
        float probe = down + skin * 2f;
        if (Physics.SweepCapsule(w, self, r, half, pos, -Vector3.UnitY, probe + skin, out var n, out float lambda, out var contact))
        {
            float travel = MathF.Max(0f, lambda - skin);
            pos.Y -= MathF.Min(travel, probe);
            if (Standable(w, self, n, contact, cosLimit, edgeLimit)) flags |= CollisionFlags.Below;
            else if (n.Y > 0f)
            {
                // Too steep: slide off it instead of standing.
                flags |= CollisionFlags.Sides;
                if (down > travel)
                {
                    var rest = new Vector3(0f, -(down - travel), 0f);
                    rest -= Vector3.Dot(rest, n) * n;
                    Slide(w, self, r, half, ref pos, rest, skin, cosLimit);
                }
            }
        }
        else pos.Y -= down;

        var end = pos - offset;
        t.position = end;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    private static float SweepStraight(PhysicsWorld w, BodyEntry? self, float r, float half, ref Vector3 pos, Vector3 dir, float distance, float skin, out bool hit)
    {
        hit = Physics.SweepCapsule(w, self, r, half, pos, dir, distance + skin, out _, out float lambda, out _);
        float travel = hit ? Math.Clamp(lambda - skin, 0f, distance) : distance;
        pos += dir * travel;
        return travel;
    }

    /// <summary>Whether the capsule, lifted for a step, would come down on something it can stand on.</summary>
    private static bool Probe(PhysicsWorld w, BodyEntry? self, float r, float half, Vector3 pos, float distance, float cosLimit, float edgeLimit)
    {
        if (!Physics.SweepCapsule(w, self, r, half, pos, -Vector3.UnitY, distance, out var normal, out _, out var point)) return false;
        return Standable(w, self, normal, point, cosLimit, edgeLimit);
    }

    /// <summary>A surface met from above that the capsule can stand on: flat enough, or the edge of a flat top.</summary>
    // About 89.4 degrees: steeper than this is a wall, not ground, whatever the slope limit (a jump sets it to 90, and
    // a wall met while rising must not read as landing).
    private const float MinGroundNormal = 0.01f;

    private static bool Standable(PhysicsWorld w, BodyEntry? self, Vector3 normal, Vector3 point, float cosLimit, float edgeLimit)
    {
        if (normal.Y >= cosLimit - 1e-4f) return true;
        if (normal.Y <= 0f || point.Y > edgeLimit) return false;
        // Resting on an edge reads as steep; what counts is the face behind the edge: a kerb's top, or the slope itself.
        var inward = new Vector3(-normal.X, 0f, -normal.Z);
        float len = inward.Length();
        if (len < 1e-5f) return false;
        var origin = point + inward / len * 0.02f + new Vector3(0f, 0.05f, 0f);
        return Physics.Ray(w, self, origin, -Vector3.UnitY, 0.1f, out var top, out _) && top.Y >= cosLimit - 1e-4f;
    }

    private static CollisionFlags Slide(PhysicsWorld w, BodyEntry? self, float r, float half, ref Vector3 pos, Vector3 motion, float skin, float cosLimit)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        var firstNormal = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!Physics.SweepCapsule(w, self, r, half, pos, dir, dist + skin, out var n, out float lambda, out _))
            {
                pos += remaining;
                break;
            }
            float travel = Math.Clamp(lambda - skin, 0f, dist);
            pos += dir * travel;
            if (n.Y > MinGroundNormal && n.Y >= cosLimit - 1e-4f) flags |= CollisionFlags.Below;
            else if (n.Y <= -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            var left = dir * (dist - travel);
            if (n.Y < cosLimit - 1e-4f && n.Y > -0.5f)
            {
                // A wall or a slope too steep to walk: slide along it without climbing.
                var flat = new Vector3(n.X, 0f, n.Z);
                float fl = flat.Length();
                if (fl > 1e-5f) n = flat / fl;
            }
            remaining = left - Vector3.Dot(left, n) * n;
            // In a corner between two walls, slide along their crease.
            if (i == 0) firstNormal = n;
            else if (Vector3.Dot(remaining, firstNormal) < 0f)
            {
                var crease = Vector3.Cross(firstNormal, n);
                float cl = crease.Length();
                remaining = cl > 1e-5f ? crease / cl * Vector3.Dot(remaining, crease / cl) : Vector3.Zero;
            }
        }
        return flags;
    }
}

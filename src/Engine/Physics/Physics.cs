using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

/// <summary>Queries against the physics of the active scene: rays, sphere casts and overlaps. Triggers are never hit.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    /// <summary>Objects on this layer are left out of the default ray casts (the player's own colliders).</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Gravity of the scenes, units per second squared.</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.gravity;
        set => PhysicsWorld.gravity = value;
    }

    // Query state for the cached filters: single threaded, so plain fields are enough.
    private static int s_mask = AllLayers;
    private static BodyEntry? s_ignore;
    private static Vector3 s_sweepDirection;
    private static bool s_rejectNotApproaching;
    private static readonly DynamicTree.RayCastFilterPre s_rayPre = Accept;
    private static readonly DynamicTree.RayCastFilterPost s_rayPost = AcceptRay;
    private static readonly DynamicTree.SweepCastFilterPre s_sweepPre = Accept;
    private static readonly DynamicTree.SweepCastFilterPost s_sweepPost = AcceptSweep;
    private static readonly List<IDynamicTreeProxy> s_candidates = new(64);
    private static readonly SphereShape s_sphere = new(0.5f);

    private static bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape cs) return false;
        var e = cs.entry;
        if (!e.alive || e.collider.isTrigger) return false;
        if (s_ignore is not null && e.owner == s_ignore) return false;
        return ((1 << (e.collider.gameObject.layer & 31)) & s_mask) != 0;
    }

    // A ray that starts inside a collider does not see it; it goes on to what lies beyond.
    private static bool AcceptRay(DynamicTree.RayCastResult r) => r.Lambda > 1e-6f;

    private static bool AcceptSweep(DynamicTree.SweepCastResult r)
    {
        // A mover already touching a surface must be free to slide along it or leave it.
        // A cast that starts overlapping a collider does not see it.
        if (!s_rejectNotApproaching) return r.Lambda > 1e-6f;
        return Vector3.Dot(JConv.V(r.Normal), s_sweepDirection) > 1e-4f;
    }

    private static PhysicsWorld? World()
    {
        var w = PhysicsWorld.Active;
        w?.SyncFromScene();
        return w;
    }

    /// <summary>Brings the physics up to date with the scene now (new colliders get their shapes) rather than at the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Active?.SyncFromScene();

    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : float.MaxValue;

    /// <summary>The nearest solid collider along a ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var w = World();
        float len = direction.Length();
        if (w is null || len < 1e-9f) return false;
        var dir = direction / len;
        if (!CastRay(w, null, layerMask, origin, dir, Limit(maxDistance), out var proxy, out var normal, out float lambda)) return false;
        hit.collider = ((ColliderShape)proxy!).entry.collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        return true;
    }

    /// <summary>The nearest accepted shape along a ray of unit direction; the normal faces back along the ray when the surface gives none.</summary>
    private static bool CastRay(PhysicsWorld w, BodyEntry? ignore, int layerMask, Vector3 origin, Vector3 dir, float distance,
        out IDynamicTreeProxy? proxy, out Vector3 normal, out float lambda)
    {
        s_mask = layerMask;
        s_ignore = ignore;
        bool hit = w.world.DynamicTree.RayCast(JConv.J(origin), JConv.J(dir), distance, s_rayPre, s_rayPost, out proxy, out var n, out lambda);
        s_ignore = null;
        normal = hit ? SafeNormal(JConv.V(n), -dir) : default;
        return hit;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Sweeps a sphere along a direction; the nearest solid collider it would touch.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var w = World();
        float len = direction.Length();
        if (w is null || len < 1e-9f) return false;
        var dir = direction / len;
        s_mask = layerMask;
        s_ignore = null;
        s_rejectNotApproaching = false;
        var o = JConv.J(origin);
        var d = JConv.J(dir);
        if (!w.world.DynamicTree.SweepCastSphere(MathF.Max(1e-4f, radius), o, d, Limit(maxDistance), s_sweepPre, s_sweepPost, out var proxy, out _, out var pb, out var normal, out float lambda))
            return false;
        var cs = (ColliderShape)proxy!;
        hit.collider = cs.entry.collider;
        hit.distance = lambda;
        hit.point = JConv.V(pb);
        // Surface normal, facing the caster.
        hit.normal = SafeNormal(-JConv.V(normal), -dir);
        return true;
    }

    /// <summary>Solid colliders overlapping a sphere, appended to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers) =>
        Overlaps(center, radius, layerMask, results);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask);
        return list.ToArray();
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers) => Overlaps(center, radius, layerMask, null) > 0;

    /// <summary>Counts the solid colliders overlapping a sphere, adding them to <paramref name="results"/>; without a list it stops at the first.</summary>
    private static int Overlaps(Vector3 center, float radius, int layerMask, List<Collider>? results)
    {
        var w = World();
        if (w is null) return 0;
        s_mask = layerMask;
        s_ignore = null;
        s_sphere.Radius = MathF.Max(1e-4f, radius);
        var c = JConv.J(center);
        QueryCandidates(w, c, radius);
        int found = 0;
        foreach (var p in s_candidates)
        {
            if (!Accept(p)) continue;
            var cs = (ColliderShape)p;
            ref var body = ref cs.RigidBody.Data;
            if (!NarrowPhase.Overlap(s_sphere, cs, JQuaternion.Identity, body.Orientation, c, body.Position)) continue;
            found++;
            if (results is null) break;
            results.Add(cs.entry.collider);
        }
        s_candidates.Clear();
        return found;
    }

    /// <summary>Fills the candidate list with the proxies whose boxes reach within <paramref name="extent"/> of a point.</summary>
    private static void QueryCandidates(PhysicsWorld w, in JVector c, float extent)
    {
        s_candidates.Clear();
        w.world.DynamicTree.Query(s_candidates, new JBoundingBox(c - new JVector(extent), c + new JVector(extent)));
    }

    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        float l = n.Length();
        return l > 1e-6f ? n / l : fallback;
    }

    // --- for the character controller ------------------------------------------------------------------

    /// <summary>A ray for the controller: solid shapes only, its own body left out.</summary>
    internal static bool Ray(PhysicsWorld w, BodyEntry? ignore, Vector3 origin, Vector3 dir, float distance, out Vector3 normal, out float lambda) =>
        CastRay(w, ignore, AllLayers, origin, dir, distance, out _, out normal, out lambda);

    /// <summary>Sweeps an upright capsule for the controller: solid shapes it approaches, its own body left out.</summary>
    internal static bool SweepCapsule(PhysicsWorld w, BodyEntry? ignore, float radius, float halfLength, Vector3 position, Vector3 dir, float distance,
        out Vector3 normal, out float lambda, out Vector3 point)
    {
        s_mask = AllLayers;
        s_ignore = ignore;
        s_sweepDirection = dir;
        s_rejectNotApproaching = true;
        var ori = JQuaternion.Identity;
        var p = JConv.J(position);
        var d = JConv.J(dir);
        bool hit = w.world.DynamicTree.SweepCastCapsule(radius, halfLength, ori, p, d, distance, s_sweepPre, s_sweepPost,
            out _, out _, out var pb, out var n, out lambda);
        s_ignore = null;
        s_rejectNotApproaching = false;
        if (!hit)
        {
            normal = default;
            point = default;
            return false;
        }
        point = JConv.V(pb);
        // The library's normal points from the caster into the surface.
        normal = SafeNormal(-JConv.V(n), -dir);
        return true;
    }

    /// <summary>Pushes a capsule out of the solid shapes it overlaps; returns the correction.</summary>
    internal static Vector3 Depenetrate(PhysicsWorld w, BodyEntry? ignore, CapsuleShape capsule, Vector3 position, float skin)
    {
        s_mask = AllLayers;
        s_ignore = ignore;
        var total = Vector3.Zero;
        float ext = capsule.Radius + capsule.Length * 0.5f + skin;
        for (int pass = 0; pass < 3; pass++)
        {
            QueryCandidates(w, JConv.J(position + total), ext);
            bool moved = false;
            foreach (var p in s_candidates)
            {
                if (!Accept(p)) continue;
                var cs = (ColliderShape)p;
                ref var body = ref cs.RigidBody.Data;
                // Each push moves the capsule on before the next shape is tested.
                var cp = JConv.J(position + total);
                if (!NarrowPhase.MprEpa(capsule, cs, JQuaternion.Identity, body.Orientation, cp, body.Position, out _, out _, out var n, out float pen, 1e-4f)) continue;
                if (pen <= 0f) continue;
                // The contact pushes the second shape along the normal, so the capsule goes against it.
                total -= JConv.V(n) * (pen + skin * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
        s_candidates.Clear();
        s_ignore = null;
        return total;
    }
}

using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Walks its object over the scene's navigation data towards a destination: plans at once on every new
/// destination, follows the corners of the straight path at <see cref="speed"/>, keeps the feet on the
/// floor beneath (stairs, ramps, upper floors) and turns the object to face where it walks.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top walking speed in metres per second.</summary>
    public float speed = 3.5f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 360f;
    /// <summary>Speeding up and braking, in metres per second squared.</summary>
    public float acceleration = 8f;
    /// <summary>The walk ends this far (along the path) before the destination.</summary>
    public float stoppingDistance;
    /// <summary>Slow down on the last stretch so as to stop on the destination instead of overshooting it.</summary>
    public bool autoBraking = true;
    /// <summary>Height of the object's origin above the floor.</summary>
    public float baseOffset;
    /// <summary>Turn the object along the path; off leaves its rotation to others.</summary>
    public bool updateRotation = true;
    /// <summary>Radius of the body the agent carries.</summary>
    public float radius = 0.3f;
    /// <summary>
    /// Where a crowd gathers on one point (a bus stop, a post), an agent that arrives, or is stopped, on another's
    /// body steps aside to the nearest free stand point around its destination, so no two bodies stand in each other.
    /// </summary>
    public bool keepApart = true;

    // Agents of every scene that are enabled; the few arrivals each second look through them.
    static readonly List<NavAgent> s_enabled = new(128);
    // Where this agent steps aside to, and stands; also kept from other arrivals while it walks there.
    Vector3 _standPoint;
    bool _settling, _settled;
    /// <summary>Spacing of the stand points: two bodies side by side with a hand's breadth between.</summary>
    float Spacing => 2f * radius + 0.1f;

    // Room for a path across the town, so that a long walk does not grow it in play.
    const int CornerRoom = 128;
    List<Vector3> _corners = new(CornerRoom);
    int _next;                  // index of the corner walked towards
    Vector3 _pathPos;           // point on the path polyline (path height)
    Vector3 _destination;
    bool _hasPath;
    bool _isStopped;
    float _currentSpeed;
    Vector3 _velocity;
    int _writtenVersion = int.MinValue;
    NavPathStatus _status = NavPathStatus.Failed;
    bool _warnedUnreachable;
    bool _warnedNoMesh;

    /// <summary>Where the agent was last sent; setting it plans a path like <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True freezes the agent where it stands; false lets it walk on along its path.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            bool was = _isStopped;
            _isStopped = value;
            if (value) { _velocity = Vector3.Zero; _currentSpeed = 0; }
            else idle = false;
            // Stopped by its owner short of a crowded point it walked to: it still steps aside. One that its owner has
            // just put somewhere (a seat, its first place) stays where it was put.
            if (value && !was && keepApart && !_settling && !_settled && isActiveAndEnabled && transform.version == _writtenVersion) TrySettle();
        }
    }

    /// <summary>The agent has a path it has not finished.</summary>
    public bool hasPath => _hasPath;
    /// <summary>Paths are planned at once, so there is never one waiting.</summary>
    public bool pathPending => false;
    /// <summary>Whether the last planned path reaches its destination.</summary>
    public NavPathStatus pathStatus => _status;
    /// <summary>Movement over the last frame, in metres per second.</summary>
    public Vector3 velocity => _velocity;
    /// <summary>The corners of the current path: where the agent stands first, the destination last.</summary>
    public IReadOnlyList<Vector3> pathCorners => _corners;
    /// <summary>Index in <see cref="pathCorners"/> of the corner the agent walks towards.</summary>
    public int nextCorner => _next;
    /// <summary>The agent stands on walkable ground of a baked scene.</summary>
    public bool isOnNavMesh
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return false;
            Vector3 p = transform.position;
            return mesh.SamplePosition(p - new Vector3(0, baseOffset, 0), out var hit, mesh.cellSize + mesh.agentRadius + 0.5f)
                   && MathF.Abs(hit.position.Y - (p.Y - baseOffset)) < mesh.agentHeight * 0.5f;
        }
    }

    /// <summary>Distance along the rest of the path; 0 when there is none.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            float d = 0;
            Vector3 p = _pathPos;
            for (int i = _next; i < _corners.Count; i++)
            {
                d += Vector3.Distance(p, _corners[i]);
                p = _corners[i];
            }
            return d;
        }
    }

    NavMesh? Mesh
    {
        get
        {
            var scene = gameObject.scene;
            if (scene is null) return null;
            var mesh = scene.FindService<NavMesh>();
            // A scene that never baked gets its data on first use, once it is fully built.
            if (mesh is null && !scene.isBuilding)
            {
                try
                {
                    mesh = NavMesh.Bake(scene);
                }
                catch (ArgumentException e)
                {
                    // Keep an empty mesh so the failure is reported once, not on every destination.
                    Log.Error($"Navigation bake of scene '{scene.name}' failed: {e.Message}");
                    mesh = NavMesh.Build([]);
                    scene.SetService(mesh);
                }
            }
            return mesh;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/> now. False when there is no walkable ground to plan on.</summary>
    public bool SetDestination(Vector3 target)
    {
        // Sent again to where it already stands aside: it stays there.
        if ((_settled || _settling) && target == _destination) return true;
        _settling = _settled = false;
        _destination = target;
        var mesh = Mesh;
        if (mesh is null)
        {
            if (!_warnedNoMesh)
            {
                _warnedNoMesh = true;
                Log.Warning($"The navigation agent on '{gameObject.name}' has no navigation data to walk on.");
            }
            return false;
        }
        SyncFromTransform();
        Vector3 from = _pathPos;
        _status = mesh.FindPath(from, target, _corners);
        if (_status == NavPathStatus.Failed || _corners.Count == 0)
        {
            _hasPath = false;
            _corners.Clear();
            return false;
        }
        if (_status == NavPathStatus.Partial)
        {
            if (!_warnedUnreachable)
            {
                _warnedUnreachable = true;
                Vector3 end = _corners[^1];
                Log.Warning($"'{gameObject.name}' cannot reach ({target.X:0.##}, {target.Y:0.##}, {target.Z:0.##}); walking to the nearest reachable point ({end.X:0.##}, {end.Y:0.##}, {end.Z:0.##}).");
            }
        }
        else _warnedUnreachable = false;
        // The path starts on the walkable point nearest to the agent. Standing next to it (within the margin
        // kept from walls and ledges) the agent walks on from where it is, so that re-planning every frame
        // does not pull it back to that point each time; from farther off it walks there first.
        _next = 0;
        float dx = _corners[0].X - _pathPos.X, dz = _corners[0].Z - _pathPos.Z;
        float near = mesh.agentRadius + mesh.cellSize;
        if (dx * dx + dz * dz <= near * near && MathF.Abs(_corners[0].Y - _pathPos.Y) <= mesh.maxStepHeight)
        {
            _corners[0] = _pathPos;
            _next = 1;
        }
        _hasPath = _next < _corners.Count;
        if (_hasPath) idle = false;
        return true;
    }

    /// <summary>Drops the current path; the agent stands.</summary>
    public void ResetPath()
    {
        _settling = _settled = false;
        _hasPath = false;
        _corners.Clear();
        _velocity = Vector3.Zero;
        _currentSpeed = 0;
    }

    /// <summary>Moves the agent to the walkable point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var mesh = Mesh;
        Vector3 p = position;
        bool ok = true;
        if (mesh is not null)
        {
            ok = mesh.SamplePosition(position, out var hit);
            if (ok) p = hit.position;
        }
        transform.position = p + new Vector3(0, baseOffset, 0);
        _pathPos = p;
        _writtenVersion = transform.version;
        return ok;
    }

    /// <summary>Someone else moved the object (a seat, a teleport): follow from where it now stands.</summary>
    void SyncFromTransform()
    {
        if (transform.version == _writtenVersion) return;
        Vector3 p = transform.position;
        _pathPos = new Vector3(p.X, p.Y - baseOffset, p.Z);
        _writtenVersion = transform.version;
    }

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        _settling = false;
    }

    protected override void Update()
    {
        if (_settling) { StepAside(); return; }
        if (!_hasPath || _isStopped)
        {
            // Standing: nothing to do until it is given a path, let go or sent aside.
            _velocity = Vector3.Zero;
            idle = true;
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var mesh = gameObject.scene?.FindService<NavMesh>();
        if (mesh is null) return;

        if (transform.version != _writtenVersion)
        {
            Vector3 before = _pathPos;
            SyncFromTransform();
            float dx = _pathPos.X - before.X, dz = _pathPos.Z - before.Z;
            // A small push (a body bumping the agent) is simply taken over; a jump re-plans from the new place.
            if (dx * dx + dz * dz > 0.25f && !SetDestination(_destination)) return;
            if (!_hasPath) return;
        }

        float remaining = remainingDistance - MathF.Max(0f, stoppingDistance);
        if (remaining <= 1e-4f) { Arrive(); return; }

        float target = MathF.Max(0f, speed);
        if (autoBraking && acceleration > 0f) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * remaining));
        _currentSpeed = acceleration > 0f ? Mathf.MoveTowards(_currentSpeed, target, acceleration * dt) : target;
        if (autoBraking) _currentSpeed = MathF.Min(_currentSpeed, target);
        float step = MathF.Min(_currentSpeed * dt, remaining);
        if (step <= 0f) { _velocity = Vector3.Zero; return; }

        Vector3 heading = Vector3.Zero;
        while (step > 0f && _next < _corners.Count)
        {
            Vector3 c = _corners[_next];
            Vector3 to = c - _pathPos;
            float len = to.Length();
            if (len > 1e-6f && (to.X * to.X + to.Z * to.Z) > 1e-10f) heading = to;
            if (len <= step)
            {
                _pathPos = c;
                step -= len;
                _next++;
            }
            else
            {
                _pathPos += to * (step / len);
                step = 0f;
            }
        }

        float y = _pathPos.Y;
        if (mesh.SurfaceHeight(_pathPos.X, _pathPos.Z, _pathPos.Y, out float surface) && MathF.Abs(surface - _pathPos.Y) < mesh.agentHeight * 0.5f)
            y = surface;
        Vector3 pos = new(_pathPos.X, y + baseOffset, _pathPos.Z);
        Vector3 oldPos = transform.position;

        if (updateRotation && (heading.X * heading.X + heading.Z * heading.Z) > 1e-10f)
        {
            float want = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
            float have = transform.eulerAngles.Y;
            float yaw = angularSpeed > 0f ? Mathf.MoveTowardsAngle(have, want, angularSpeed * dt) : want;
            transform.SetPositionAndRotation(pos, Rotation.Euler(0f, yaw, 0f));
        }
        else transform.position = pos;
        _writtenVersion = transform.version;
        _velocity = (pos - oldPos) / dt;

        if (_next >= _corners.Count || remainingDistance - MathF.Max(0f, stoppingDistance) <= 1e-4f) Arrive();
    }

    void Arrive()
    {
        _hasPath = false;
        _currentSpeed = 0f;
        _next = _corners.Count;
        if (keepApart && !_settled) TrySettle();
    }

    // --- keeping apart ------------------------------------------------------------------------------

    /// <summary>Another agent's body, standing or about to stand, is closer to <paramref name="p"/> than two bodies allow.</summary>
    bool Taken(Vector3 p)
    {
        var scene = gameObject.scene;
        for (int i = 0; i < s_enabled.Count; i++)
        {
            var a = s_enabled[i];
            if (a == this || a.gameObject.scene != scene) continue;
            float min = radius + a.radius;
            var q = a._settling || a._settled ? a._standPoint : a.transform.position;
            // Those walking past are no obstacle to a stand point; those standing or stepping aside are.
            if (a._hasPath && !a._isStopped && !a._settling) continue;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < min * min && MathF.Abs(q.Y - p.Y) < 1.5f) return true;
        }
        return false;
    }

    // Rings of stand points around the destination, nearest first; the first free one on walkable ground.
    void TrySettle()
    {
        var here = transform.position;
        if (!Taken(here)) { _settled = true; _standPoint = here; return; }
        var mesh = Mesh;
        if (mesh is null) return;
        var centre = new Vector3(_destination.X, here.Y, _destination.Z);
        float spacing = Spacing;
        for (int ring = 1; ring <= 8; ring++)
        {
            int count = 6 * ring;
            float r = ring * spacing;
            for (int k = 0; k < count; k++)
            {
                float a = (k + 0.5f * (ring & 1)) * MathF.Tau / count;
                var c = centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
                if (!mesh.SamplePosition(c - new Vector3(0, baseOffset, 0), out var hit, spacing * 0.5f)) continue;
                var p = hit.position + new Vector3(0, baseOffset, 0);
                if (MathF.Abs(p.Y - here.Y) > mesh.maxStepHeight + 0.05f || Taken(p)) continue;
                _standPoint = p;
                _settling = true;
                idle = false;
                _writtenVersion = transform.version;
                return;
            }
        }
    }

    // A short straight walk to the stand point; someone else moving the object (a seat, a teleport) ends it.
    void StepAside()
    {
        if (transform.version != _writtenVersion) { _settling = false; return; }
        float dt = Time.deltaTime;
        var p = transform.position;
        var to = _standPoint - p;
        float len = to.Length();
        float step = MathF.Max(0.5f, speed * 0.5f) * dt;
        if (len <= step)
        {
            transform.position = _standPoint;
            _settling = false;
            _settled = true;
        }
        else transform.position = p + to * (step / len);
        _pathPos = transform.position - new Vector3(0, baseOffset, 0);
        _writtenVersion = transform.version;
        _velocity = Vector3.Zero;
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        // A copy walks its own path.
        _corners = new List<Vector3>(CornerRoom);
        _hasPath = false;
        _writtenVersion = int.MinValue;
        _settling = _settled = false;
    }
}

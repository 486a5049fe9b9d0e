using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// Keeps the main camera behind and above the player on an arm from the player's head. The arm turns after the
/// player, and where a wall, a ceiling, a person or a drawn piece without a collider (a hedge, a tree's crown, a
/// sign, a window) stands in the way it shortens at once and lengthens again smoothly. Where even the short arm
/// would be too short, it is raised or swung over a shoulder, easing there, so the view never jumps to another side.
/// The camera therefore always sits in clear air with a clear line to the player's head.
/// </summary>
public sealed class PlayerCameraFollow : Behaviour
{
    public Transform target = null!;
    /// <summary>How far behind the player the camera rests.</summary>
    public float distance = 4.2f;
    /// <summary>How high above the player's feet the camera rests.</summary>
    public float height = 2.4f;
    /// <summary>The point on the player the camera looks at, above the feet.</summary>
    public float lookHeight = 1.35f;
    /// <summary>How quickly the arm turns after the player (per second); larger is stiffer.</summary>
    public float sharpness = 8f;
    /// <summary>How quickly a shortened arm lengthens again (per second): slower than turning, so it eases out.</summary>
    public float easeOut = 3f;
    /// <summary>Gap kept between the camera's ball and a wall it was pulled in front of.</summary>
    public float wallMargin = 0.1f;
    /// <summary>A jump of the player farther than this (a teleport) moves the camera at once.</summary>
    public float snapDistance = 15f;
    /// <summary>Layers that can stand between the player and the camera.</summary>
    public int wallLayers = Physics.AllLayers;
    /// <summary>Layers the arm passes through (glass) but the camera may not rest inside.</summary>
    public int seeThroughLayers;

    /// <summary>Radius of the ball the camera is kept inside: wider than its near plane, so no wall or person cuts the view.</summary>
    public float clearance = 0.25f;
    /// <summary>Where the camera looks when pulled in close: the middle of the body, so head and feet both stay in view.</summary>
    public float closeLookHeight = 0.85f;
    /// <summary>Height of the arm's root above the feet: the head, so the line from the camera to it is always clear.</summary>
    public float pivotHeight = 1.5f;
    /// <summary>An arm at least this long is good enough: no other direction is looked for.</summary>
    public float goodLength = 2.4f;
    /// <summary>An arm shorter than this along its present direction swings to the chosen one quickly.</summary>
    public float quickBelow = 1f;
    /// <summary>An arm shorter than this is pinned against the head: the camera cuts to the chosen arm at once.</summary>
    public float pinnedBelow = 0.4f;

    // The arm's directions in order of preference: turn from straight behind (degrees, to the right) and rise above
    // the horizontal (degrees; a negative rise means the resting rise). Behind and low first, then higher, then over
    // a shoulder, then from well above; straight up last, for a player backed into a corner, where every slanting
    // arm meets the walls at once.
    private static readonly (float turn, float rise)[] s_arms =
    {
        (0f, -1f), (0f, 28f), (35f, -1f), (-35f, -1f), (35f, 28f), (-35f, 28f), (0f, 48f), (70f, 20f), (-70f, 20f), (0f, 68f), (0f, 78f), (0f, 90f),
    };

    private bool _placed;
    private float _yaw, _turn, _rise, _arm, _lookArm;
    private int _choice, _nextArm;
    private float _lastFree;
    private readonly float[] _armFree = new float[s_arms.Length];
    private CameraObstacles? _obstacles;
    private Scene? _obstaclesScene;

    /// <summary>The arm's length after the last frame, metres from the head.</summary>
    public float armLength => _arm;
    /// <summary>Whether the last frame cut to another arm instead of swinging there.</summary>
    public bool cut { get; private set; }

    private float restingRise => MathF.Atan2(height - pivotHeight, distance) * Mathf.Rad2Deg;
    private float fullLength => MathF.Sqrt(distance * distance + (height - pivotHeight) * (height - pivotHeight));

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var scene = gameObject.scene;
        if (scene is not null && !ReferenceEquals(scene, _obstaclesScene))
        {
            _obstacles = CameraObstacles.Of(scene);
            _obstaclesScene = scene;
        }
        var feet = target.position;
        var pivot = feet + new Vector3(0f, pivotHeight, 0f);
        var fwd = target.forward;
        float yaw = fwd.X * fwd.X + fwd.Z * fwd.Z > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg : _yaw;
        float full = fullLength;

        bool snap = !_placed || Vector3.Distance(transform.position, pivot) > snapDistance;
        if (snap) _yaw = yaw;
        else _yaw += Mathf.DeltaAngle(_yaw, yaw) * Ease(sharpness);

        int choice = Choose(pivot, full, snap);
        var (turn, rise) = s_arms[choice];
        if (rise < 0f) rise = restingRise;
        if (snap)
        {
            _turn = turn;
            _rise = rise;
        }
        else
        {
            // Pinned close to the head, the arm swings to its new direction quickly; otherwise at an easy pace.
            float k = Ease(_lastFree < quickBelow ? sharpness * 2.5f : sharpness * 0.5f);
            _turn += (turn - _turn) * k;
            _rise += (rise - _rise) * k;
        }
        _choice = choice;

        var dir = Direction(_yaw + _turn, _rise);
        float free = Free(pivot, dir, full);
        // Swinging round would hold the camera against the head (in a stall, under a low header): cut to the arm
        // aimed for instead, rather than show the inside of the player's head for the frames of the swing.
        cut = false;
        if (!snap && free < pinnedBelow && (turn != _turn || rise != _rise))
        {
            var to = Direction(_yaw + turn, rise);
            float there = Free(pivot, to, full);
            if (there >= free + 0.3f)
            {
                _turn = turn;
                _rise = rise;
                dir = to;
                free = there;
                cut = true;
            }
        }
        _lastFree = free;
        _arm = snap || cut || free < _arm ? free : _arm + (free - _arm) * Ease(easeOut);
        // Easing out through glass, the camera steps past the pane rather than stopping inside it.
        if (seeThroughLayers != 0)
            while (_arm < free && Physics.CheckSphere(pivot + dir * _arm, clearance, seeThroughLayers)) _arm = MathF.Min(free, _arm + 0.1f);
        // The view is aimed from where a smoothly moving arm would be, so a sudden shortening moves the camera
        // along its line without swinging the picture.
        _lookArm = snap || cut ? _arm : _lookArm + (_arm - _lookArm) * Ease(sharpness * 1.5f);
        var pos = pivot + dir * _arm;
        _placed = true;

        transform.position = pos;
        // Close in, the camera looks at the middle of the body rather than the head, so the feet stay on screen.
        var aimFrom = pivot + dir * MathF.Max(_lookArm, 0.05f);
        float t = Math.Clamp((_lookArm - 1f) / MathF.Max(0.01f, full - 1f), 0f, 1f);
        // A little ahead of the body, so that even from straight above the view has a heading (the player's).
        var ahead = new Vector3(MathF.Sin(_yaw * Mathf.Deg2Rad), 0f, MathF.Cos(_yaw * Mathf.Deg2Rad)) * 0.3f;
        Vector3 look = feet + ahead + new Vector3(0f, closeLookHeight + (lookHeight - closeLookHeight) * t, 0f) - aimFrom;
        if (look.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(look, Vector3.UnitY);
    }

    private float Ease(float rate) => 1f - MathF.Exp(-rate * Time.deltaTime);

    private static Vector3 Direction(float yawDegrees, float riseDegrees)
    {
        float y = yawDegrees * Mathf.Deg2Rad, r = riseDegrees * Mathf.Deg2Rad;
        float c = MathF.Cos(r);
        // Behind the heading: the heading's direction turned round.
        return new Vector3(-MathF.Sin(y) * c, MathF.Sin(r), -MathF.Cos(y) * c);
    }

    /// <summary>
    /// The arm to aim for: the first one, in order of preference, that is long enough; failing that the longest, but
    /// the one aimed for so far is kept while it is nearly as long, so that two close choices do not take turns.
    /// In tight places every arm falls short, so each frame measures the preferred arm, the one aimed for and the
    /// next two of the others in turn, and the rest keep their lengths of a few frames ago.
    /// </summary>
    private int Choose(Vector3 pivot, float full, bool fresh)
    {
        float good = MathF.Min(goodLength, full);
        if (Measure(0, pivot, full) >= good) return 0;
        if (fresh)
            for (int i = 1; i < s_arms.Length; i++) Measure(i, pivot, full);
        else
        {
            Measure(_choice, pivot, full);
            for (int n = 0; n < 2; n++)
            {
                _nextArm = _nextArm % (s_arms.Length - 1) + 1;
                Measure(_nextArm, pivot, full);
            }
        }
        int best = 0;
        float bestFree = _armFree[0];
        for (int i = 1; i < s_arms.Length; i++)
        {
            if (_armFree[i] >= good) return i;
            // A later arm must be clearly longer to be preferred: the earlier ones look from behind.
            if (_armFree[i] > bestFree + 0.25f) { best = i; bestFree = _armFree[i]; }
        }
        return _armFree[_choice] >= bestFree - 0.3f ? _choice : best;
    }

    private float Measure(int arm, Vector3 pivot, float full)
    {
        var (turn, rise) = s_arms[arm];
        if (rise < 0f) rise = restingRise;
        return _armFree[arm] = Free(pivot, Direction(_yaw + turn, rise), full);
    }

    /// <summary>How long the arm can be along a direction before its ball meets a wall, a person or a drawn obstacle.</summary>
    private float Free(Vector3 pivot, Vector3 dir, float length)
    {
        float free = length;
        if (Physics.SphereCast(pivot, clearance, dir, out var hit, length + wallMargin, wallLayers) && !hit.collider.isTrigger)
            free = MathF.Max(0f, hit.distance - wallMargin);
        if (_obstacles is not null) free = MathF.Min(free, MathF.Max(0f, _obstacles.Sweep(pivot, dir, free + wallMargin, clearance) - wallMargin));
        // The arm may pass through glass, but the camera does not rest inside a pane.
        if (seeThroughLayers != 0)
            while (free > 0f && Physics.CheckSphere(pivot + dir * free, clearance, seeThroughLayers)) free = MathF.Max(0f, free - 0.1f);
        return free;
    }
}

using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Poses a character's bones from its <see cref="Animator"/>: each frame it samples the clip of the current
/// state at the state's time (a gait by the ground its body covers), fades from the pose shown when the state was
/// played while the animator blends, writes the bones' local rotations (and the hips offset), and turns the model
/// after its body's heading. Models far from the main camera are posed only every few
/// frames. Steady frames allocate nothing; the clip is looked up once per state change.
/// </summary>
public sealed class Rig : Behaviour
{
    public const int BoneCount = Pose.BoneCount;

    /// <summary>Bone transforms by <see cref="RigBone"/>; null for a bone the model lacks.</summary>
    public Transform?[] bones = new Transform?[BoneCount];
    public PoseLibrary? library;
    /// <summary>The face that moves with this model; it rests while the model is far, and is woken here.</summary>
    internal Face? face;
    /// <summary>The animator read each frame; found on this object or a parent when not set.</summary>
    public Animator? animator;
    /// <summary>
    /// In view beyond this distance the model is posed every <see cref="midFrameInterval"/> frames: from here on the
    /// renderer draws its parts as boxes, whose half-rate poses nobody can tell from full-rate ones.
    /// </summary>
    public float midDistance = 30f;
    public int midFrameInterval = 2;
    /// <summary>
    /// In view beyond this distance (under 20 pixels tall at 720 lines) the model is posed every
    /// <see cref="farFrameInterval"/> frames.
    /// </summary>
    public float farDistance = 60f;
    public int farFrameInterval = 8;
    /// <summary>
    /// Beyond this distance (well into the fog, under 8 pixels tall) the model is posed only every
    /// <see cref="veryFarFrameInterval"/> frames, as it is when far and out of view.
    /// </summary>
    public float veryFarDistance = 150f;
    public int veryFarFrameInterval = 16;
    /// <summary>
    /// Out of the main camera's view, and further than this from it, the model is posed only every
    /// <see cref="unseenFrameInterval"/> frames (every <see cref="veryFarFrameInterval"/> when far as well): nobody
    /// sees it, and a turn of the camera brings it back within a few.
    /// </summary>
    public float unseenDistance = 10f;
    public int unseenFrameInterval = 4;

    /// <summary>How many times the pose was computed and written (tests and the debug view).</summary>
    public int evaluationCount { get; private set; }
    public bool isFar { get; private set; }
    /// <summary>Outside the main camera's view (with a margin) when last posed or skipped.</summary>
    public bool isUnseen { get; private set; }

    private Quaternion[] _rest = new Quaternion[BoneCount];
    private Vector3 _hipsRest;
    private Quaternion[] _current = new Quaternion[BoneCount];
    private Quaternion[] _previous = new Quaternion[BoneCount];
    // What the bones show now, and the pose a fade starts from.
    private readonly Quaternion[] _from = new Quaternion[BoneCount], _scratch = new Quaternion[BoneCount];
    private Vector3 _fromHips, _shownHips;
    private bool _fromValid, _shown;
    // The body the model stands in, where it stood when last posed, and how fast it goes over the ground.
    private Transform? _body => transform.parent;
    private Vector3 _bodyAt;
    private float _evaluatedAt, _speed, _cycles, _scale, _stagger;
    private bool _evaluated;
    // The heading the model shows while it turns after its body.
    private Quaternion _restLocal = Quaternion.Identity;
    private float _shownYaw;
    private bool _yawValid, _turned;
    private int _cutsTurned;
    private bool _restTaken;

    private string? _currentName;
    private PoseClip? _currentClip;
    private PoseClip? _settledClip;
    private int _phase;
    private int _wait, _cutsSeen;
    private int _playCount = -1;

    /// <summary>Sets a bone; its present local rotation and (for the hips) position become its rest pose.</summary>
    public void Bind(RigBone bone, Transform transform)
    {
        int i = (int)bone;
        bones[i] = transform;
        _rest[i] = transform.localRotation;
        if (bone == RigBone.Hips) _hipsRest = transform.localPosition;
        _restTaken = true;
    }

    public Transform? this[RigBone bone] => bones[(int)bone];

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        if (!_restTaken)
        {
            for (int i = 0; i < BoneCount; i++)
                _rest[i] = bones[i] is { } t ? t.localRotation : Quaternion.Identity;
            if (bones[0] is { } hips) _hipsRest = hips.localPosition;
            _restTaken = true;
        }
        // Spread the far models' updates over the frames instead of posing them all on the same one.
        _phase = (int)(Randomness.NextUInt() % 16u);
        // Each model breathes from its own point of the idle cycle, drawn from the run's seeded sequence (its high
        // bits: the low bits of two draws in a row can lie close).
        _stagger = (Randomness.NextUInt() >> 8) * (13.7f / 16777216f);
    }

    protected override void OnEnable()
    {
        _settledClip = null;
        _wait = 0;
        _fromValid = false;
        _evaluated = false;
        _yawValid = false;
    }

    protected override void LateUpdate()
    {
        var anim = animator;
        var lib = library;
        if (anim is null || lib is null) return;

        LookAtCamera();
        // Between two poses of a model posed now and then, nothing is looked at, not even its distance, unless the
        // camera jumped or swung (a cut, a respawn) and what was far or behind it may now be close in front.
        if (_wait > 0 && _cutsSeen == s_cuts)
        {
            _wait--;
            return;
        }
        _cutsSeen = s_cuts;
        float d2 = s_hasCam ? Vector3.DistanceSquared(s_camPos, transform.position) : 0f;
        isFar = d2 > farDistance * farDistance;
        if (!isFar && face is not null) face.Wake();
        isUnseen = d2 > unseenDistance * unseenDistance && OutOfView();
        int interval = !isFar ? (isUnseen ? unseenFrameInterval : d2 > midDistance * midDistance ? midFrameInterval : 1)
            : isUnseen || d2 > veryFarDistance * veryFarDistance ? veryFarFrameInterval
            : farFrameInterval;
        _wait = 0;
        if (interval > 1)
        {
            // Posed on the frames of its own phase, so that the far models of a crowd spread over the frames.
            int late = (int)((uint)(Time.frameCount + _phase) % (uint)interval);
            _wait = late == 0 ? interval - 1 : interval - late - 1;
            if (late != 0) return;
        }

        string state = anim.currentState;
        bool replayed = false;
        if (anim.playCount != _playCount)
        {
            // Replaying the held state restarts it even without a fade.
            replayed = _playCount >= 0;
            _playCount = anim.playCount;
            _settledClip = null;
        }
        if (!ReferenceEquals(state, _currentName))
        {
            _currentName = state;
            _currentClip = lib.Get(state);
            _settledClip = null;
        }
        var clip = _currentClip!;
        if (replayed && _shown)
        {
            // A new state fades from what the model shows now, so a change that interrupts another fade (a hit
            // in the middle of sitting down) does not jump back to the state before it.
            Array.Copy(_current, _from, BoneCount);
            _fromHips = _shownHips;
            _fromValid = true;
        }
        float blend = anim.blend;
        bool fading = blend < 1f && _fromValid;

        float now = Time.time;
        float dt = _evaluated ? now - _evaluatedAt : 0f;
        var body = _body ?? transform;
        var at = body.position;
        float moved = 0f;
        bool cut = !_evaluated;
        if (_evaluated && dt > 0f)
        {
            float dx = at.X - _bodyAt.X, dz = at.Z - _bodyAt.Z;
            moved = MathF.Sqrt(dx * dx + dz * dz);
            // A jump across the map (a spot, a seat) is no step.
            if (moved > TeleportDistance * MathF.Max(1f, dt * 10f))
            {
                moved = 0f;
                cut = true;
            }
            _speed += (moved / dt - _speed) * MathF.Min(1f, dt * 8f);
        }
        _bodyAt = at;
        _evaluatedAt = now;
        _evaluated = true;

        // A held clip at its last key with no fade in progress: the bones already show it.
        if (!fading && ReferenceEquals(_settledClip, clip))
        {
            Turn(interval, dt, cut);
            return;
        }

        Vector3 hips;
        if (clip.stride > 0f) SampleGait(clip, anim, moved, dt, out hips);
        else clip.Sample(clip.staggered ? anim.stateTime + _stagger : anim.stateTime, _current, out hips);
        if (fading)
        {
            float w = blend * blend * (3f - 2f * blend);
            for (int i = 0; i < BoneCount; i++) _current[i] = Quaternion.Slerp(_from[i], _current[i], w);
            hips = Vector3.Lerp(_fromHips, hips, w);
        }
        Apply(hips);
        Turn(interval, dt, cut);
        evaluationCount++;
        _settledClip = !fading && clip.IsSettled(anim.stateTime) ? clip : null;
    }

    /// <summary>A body that moves further than this between two poses (per tenth of a second) was put there, not walked.</summary>
    private const float TeleportDistance = 2.5f;
    /// <summary>Ground speed (model units per second) below which a gait plays by time: walking on the spot, pushing at a wall.</summary>
    private const float StandingSpeed = 0.25f;

    private void SampleGait(PoseClip clip, Animator anim, float moved, float dt, out Vector3 hips)
    {
        float scale = Scale();
        var fast = clip.fasterGait;
        float w = 0f;
        if (fast is not null && fast.stride > 0f)
        {
            float a = clip.fasterFrom * scale, b = clip.fasterTo * scale;
            w = b > a ? Math.Clamp((_speed - a) / (b - a), 0f, 1f) : _speed >= a ? 1f : 0f;
            w = w * w * (3f - 2f * w);
        }
        float stride = w > 0f ? clip.stride + (fast!.stride - clip.stride) * w : clip.stride;
        float period = w > 0f ? clip.duration + (fast!.duration - clip.duration) * w : clip.duration;
        // The feet follow the ground covered; on the spot they keep the gait's own beat.
        _cycles += _speed > StandingSpeed * scale ? moved / (stride * scale) : dt * anim.speed / period;
        _cycles -= MathF.Floor(_cycles);
        if (w < 1f) clip.Sample(_cycles * clip.duration, _current, out hips);
        else hips = Vector3.Zero;
        if (w > 0f)
        {
            fast!.Sample(_cycles * fast.duration, _scratch, out var fastHips);
            if (w >= 1f)
            {
                Array.Copy(_scratch, _current, BoneCount);
                hips = fastHips;
            }
            else
            {
                for (int i = 0; i < BoneCount; i++) _current[i] = Quaternion.Slerp(_current[i], _scratch[i], w);
                hips = Vector3.Lerp(hips, fastHips, w);
            }
        }
    }

    /// <summary>Model units to world units: the skeleton's own scale (a look's height) times the model's.</summary>
    private float Scale()
    {
        if (_scale > 0f) return _scale;
        var hips = bones[0];
        var frame = hips?.parent ?? transform;
        _scale = MathF.Max(1e-3f, Vector3.Distance(frame.TransformPoint(Vector3.UnitY), frame.TransformPoint(Vector3.Zero)));
        return _scale;
    }

    /// <summary>
    /// The body the model stands in may snap to a new heading (facing the player, a seat, a route point); the model
    /// turns after it at a bounded rate, easing in at the end. Only near models turn so; further ones show the
    /// body's heading as it is.
    /// </summary>
    private void Turn(int interval, float dt, bool cut)
    {
        var parent = _body;
        if (parent is null) return;
        if (interval > 1 || !smoothTurning)
        {
            if (_turned)
            {
                transform.localRotation = _restLocal;
                _turned = false;
            }
            _yawValid = false;
            return;
        }
        if (!_turned) _restLocal = transform.localRotation;
        var f = parent.forward;
        if (f.X * f.X + f.Z * f.Z < 1e-8f) return;
        float target = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        if (!_yawValid || cut || _cutsTurned != s_cuts)
        {
            _shownYaw = target;
            _yawValid = true;
            _cutsTurned = s_cuts;
        }
        else
        {
            float diff = Mathf.DeltaAngle(_shownYaw, target);
            float rate = Math.Clamp(MathF.Abs(diff) * 10f, MinTurnRate, maxTurnRate);
            _shownYaw = Mathf.MoveTowardsAngle(_shownYaw, target, rate * dt);
        }
        float off = Mathf.DeltaAngle(target, _shownYaw);
        if (MathF.Abs(off) < 0.01f)
        {
            if (_turned)
            {
                transform.localRotation = _restLocal;
                _turned = false;
            }
            return;
        }
        transform.localRotation = Rotation.Euler(0f, off, 0f) * _restLocal;
        _turned = true;
    }

    /// <summary>Fastest the model turns after its body, degrees per second.</summary>
    public float maxTurnRate = 600f;
    private const float MinTurnRate = 150f;
    /// <summary>Off: the model shows its body's heading at once.</summary>
    public bool smoothTurning = true;
    /// <summary>The heading the model shows, degrees (tests, the debug view).</summary>
    public float shownHeading => _yawValid ? _shownYaw : (_body ?? transform).eulerAngles.Y;

    /// <summary>Poses the bones from a clip directly, without an animator (tools and previews).</summary>
    public void ShowClip(PoseClip clip, float time)
    {
        clip.Sample(time, _current, out var hips);
        Apply(hips);
        _settledClip = null;
    }

    /// <summary>Poses the bones between two clips, <paramref name="weight"/> 0 showing the first, 1 the second.</summary>
    public void ShowBlend(PoseClip from, float fromTime, PoseClip to, float toTime, float weight)
    {
        from.Sample(fromTime, _previous, out var fromHips);
        to.Sample(toTime, _current, out var hips);
        for (int i = 0; i < BoneCount; i++) _current[i] = Quaternion.Slerp(_previous[i], _current[i], weight);
        Apply(Vector3.Lerp(fromHips, hips, weight));
        _settledClip = null;
    }

    /// <summary>The local rotation the rig last wrote to a bone, relative to its rest rotation.</summary>
    public Quaternion PosedRotation(RigBone bone) => _current[(int)bone];

    private void Apply(Vector3 hips)
    {
        var b = bones;
        for (int i = 0; i < BoneCount; i++)
        {
            var t = b[i];
            if (t is null) continue;
            t.SetUnitLocalRotation(_rest[i] * _current[i]);
        }
        _shown = true;
        _shownHips = hips;
        var hipsAt = _hipsRest + hips;
        if (b[0] is { } h && h.localPosition != hipsAt) h.localPosition = hipsAt;
    }

    // The main camera is looked up once a frame for all rigs, not once each.
    private static int s_camScene;
    private static int s_camFrame = -1;
    private static Vector3 s_camPos, s_camForward;
    private static float s_cosOutside;
    private static bool s_hasCam;
    private static int s_cuts;

    /// <summary>A camera that moves further than this in one frame, or turns further (degrees), has cut to a new view.</summary>
    private const float CutDistance = 4f, CutTurn = 20f;

    private static void LookAtCamera()
    {
        var scene = SceneManager.activeScene;
        if (s_camFrame == Time.frameCount && s_camScene == scene.serial) return;
        var cam = Camera.main;
        bool had = s_hasCam && s_camScene == scene.serial;
        var was = s_camPos;
        var wasForward = s_camForward;
        s_hasCam = cam is not null;
        if (cam is not null)
        {
            s_camPos = cam.transform.position;
            s_camForward = cam.transform.forward;
            // Half the view's diagonal, and a margin for the model's own size and a turning camera.
            float aspect = Screen.height > 0 ? MathF.Max(1f, (float)Screen.width / Screen.height) : 16f / 9f;
            float halfDiagonal = MathF.Atan(MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * MathF.Sqrt(1f + aspect * aspect));
            s_cosOutside = MathF.Cos(MathF.Min(MathF.PI, halfDiagonal + 25f * MathF.PI / 180f));
        }
        if (!had || !s_hasCam || Vector3.DistanceSquared(was, s_camPos) > CutDistance * CutDistance ||
            Vector3.Dot(wasForward, s_camForward) < MathF.Cos(CutTurn * MathF.PI / 180f))
            s_cuts++;
        s_camFrame = Time.frameCount;
        s_camScene = scene.serial;
    }

    // Called after the camera was looked at this frame.
    private bool OutOfView()
    {
        if (!s_hasCam) return false;
        var to = transform.position - s_camPos;
        float length = to.Length();
        return length > 1e-4f && Vector3.Dot(to, s_camForward) < s_cosOutside * length;
    }
}

using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Poses a character's bones from its <see cref="Animator"/>: each frame it samples the clip of the current
/// state at the state's time, cross-fades from the previous state's clip while the animator blends, and writes
/// the bones' local rotations (and the hips offset). Models far from the main camera are posed only every few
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
    private bool _restTaken;

    private string? _currentName;
    private PoseClip? _currentClip;
    private string? _previousName;
    private PoseClip? _previousClip;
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
    }

    protected override void OnEnable()
    {
        _settledClip = null;
        _wait = 0;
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
        if (anim.playCount != _playCount)
        {
            // Replaying the held state restarts it even without a fade.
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
        float blend = anim.blend;
        bool fading = blend < 1f && anim.previousState.Length > 0;

        // A held clip at its last key with no fade in progress: the bones already show it.
        if (!fading && ReferenceEquals(_settledClip, clip)) return;

        clip.Sample(anim.stateTime, _current, out var hips);
        if (fading)
        {
            string prev = anim.previousState;
            if (!ReferenceEquals(prev, _previousName))
            {
                _previousName = prev;
                _previousClip = lib.Get(prev);
            }
            _previousClip!.Sample(anim.previousStateTime, _previous, out var prevHips);
            for (int i = 0; i < BoneCount; i++) _current[i] = Quaternion.Slerp(_previous[i], _current[i], blend);
            hips = Vector3.Lerp(prevHips, hips, blend);
        }
        Apply(hips);
        evaluationCount++;
        _settledClip = !fading && clip.IsSettled(anim.stateTime) ? clip : null;
    }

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

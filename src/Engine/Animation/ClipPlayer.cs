namespace SchoolTown.Engine;

/// <summary>How a clip goes on past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, then stops (and no longer counts as playing).</summary>
    Once,
    Loop,
    /// <summary>Holds the last frame for as long as nothing else is played; it still counts as playing.</summary>
    ClampForever,
}

/// <summary>
/// Plays pose clips by name with a wrap mode and cross-fades between them, posing the model's <see cref="Rig"/>.
/// A play request takes the <see cref="wrapMode"/> set at that moment. Asking for the clip that is already playing
/// does not restart it. Steady frames allocate nothing.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public PoseLibrary? library;
    public Rig? rig;
    /// <summary>Wrap mode given to the next clip played.</summary>
    public WrapMode wrapMode = WrapMode.Loop;
    /// <summary>Fade length of <see cref="CrossFade(string)"/>, seconds.</summary>
    public float defaultFadeLength = 0.3f;

    private struct State
    {
        public string name;
        public PoseClip? clip;
        public float time;
        public WrapMode wrap;
        public bool stopped;
    }

    private State _current, _previous;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private float _fade = 1f, _fadeLength;

    public string currentClip => _current.name ?? "";
    public float currentTime => _current.time;
    public WrapMode currentWrapMode => _current.wrap;
    /// <summary>0 when a cross-fade starts, 1 once only the current clip shows.</summary>
    public float fadeWeight => _fade;
    /// <summary>How many requests started a clip (a request for the playing clip does not count).</summary>
    public int startCount { get; private set; }

    protected override void Awake()
    {
        rig ??= GetComponent<Rig>() ?? GetComponentInChildren<Rig>();
    }

    /// <summary>Starts a clip at once, without a fade; the clip already playing carries on.</summary>
    public void Play(string clipName) => Start(clipName, 0f);

    public void CrossFade(string clipName) => Start(clipName, defaultFadeLength);

    public void CrossFade(string clipName, float fadeLength) => Start(clipName, fadeLength);

    /// <summary>True while the named clip plays: a Once clip until its end, a looping or held one until another replaces it.</summary>
    public bool IsPlaying(string clipName) => !_current.stopped && _current.name is not null && string.Equals(_current.name, clipName, StringComparison.Ordinal);

    public bool isPlaying => !_current.stopped && _current.name is not null;

    public bool HasClip(string clipName) => library?.Contains(clipName) ?? false;

    private void Start(string clipName, float fade)
    {
        if (IsPlaying(clipName)) { _current.wrap = wrapMode; return; }
        if (library is null || !library.TryGet(clipName, out var clip))
        {
            // Behaviours ask for their clips every frame: one warning per missing name is enough.
            if (_warned.Add(clipName)) Log.Warning($"Clip player on '{name}' has no clip '{clipName}'.");
            return;
        }
        _previous = _current;
        _current = new State { name = clipName, clip = clip, time = 0f, wrap = wrapMode };
        _fadeLength = MathF.Max(0f, fade);
        _fade = _fadeLength > 0f && _previous.clip is not null ? 0f : 1f;
        startCount++;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Advance(ref _current, dt);
        if (_fade < 1f)
        {
            Advance(ref _previous, dt);
            _fade = MathF.Min(1f, _fade + dt / _fadeLength);
        }
    }

    private static void Advance(ref State s, float dt)
    {
        if (s.clip is null || s.stopped) return;
        s.time += dt;
        if (s.wrap == WrapMode.Once && s.time >= s.clip.duration) s.stopped = true;
    }

    /// <summary>Where in its clip a state shows: wrapped for loops, held at the end otherwise.</summary>
    private static float SampleTime(in State s)
    {
        float d = s.clip!.duration;
        if (s.wrap == WrapMode.Loop && d > 0f && !s.clip.loop) return s.time % d;
        return s.wrap == WrapMode.Loop ? s.time : MathF.Min(s.time, d);
    }

    protected override void LateUpdate()
    {
        if (rig is null || _current.clip is null) return;
        if (_fade < 1f && _previous.clip is not null)
            rig.ShowBlend(_previous.clip, SampleTime(_previous), _current.clip, SampleTime(_current), _fade);
        else
            rig.ShowClip(_current.clip, SampleTime(_current));
    }
}

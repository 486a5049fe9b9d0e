namespace SchoolTown.Engine;

/// <summary>The named states a model can play, and the one it starts in.</summary>
public sealed class AnimatorController
{
    private readonly HashSet<string> _states;
    public string name { get; }
    public string defaultState { get; }
    public IReadOnlyCollection<string> states => _states;

    public AnimatorController(string name, string defaultState, IEnumerable<string> states)
    {
        this.name = name;
        this.defaultState = defaultState;
        _states = new HashSet<string>(states, StringComparer.Ordinal) { defaultState };
    }

    public bool HasState(string state) => _states.Contains(state);
}

/// <summary>
/// Plays one named state at a time. The model's poser reads <see cref="currentState"/>, <see cref="stateTime"/>
/// and the cross-fade from the previous state. An unknown state logs one warning and keeps the pose. Its clocks are
/// read off the game's time when asked, so an animator costs nothing on a frame nobody looks at it: a crowd's far
/// models are posed only now and then.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AnimatorController? runtimeAnimatorController;
    /// <summary>How fast its states play; a change counts from now on.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (_speed == value) return;
            Rebase();
            _speed = value;
        }
    }
    private float _speed = 1f;
    /// <summary>Seconds over which <see cref="Play"/> blends from the previous pose: a dozen frames, so no change snaps.</summary>
    public float crossFadeDuration = 0.2f;

    public string currentState { get; private set; } = "";
    public float stateTime => _stateBase + Played();
    public string previousState { get; private set; } = "";
    /// <summary>The previous state's time goes on until the fade ends, then holds.</summary>
    public float previousStateTime => _previousBase + MathF.Min(Played(), FadeLeft());
    /// <summary>0 at the start of a cross-fade, 1 once the current state alone shows.</summary>
    public float blend => _blendBase >= 1f || _fadeDuration <= 0f ? 1f : MathF.Min(1f, _blendBase + Played() / _fadeDuration);
    private float _fadeDuration;

    // The clocks as they stood at the stamp; they run on with the game's time, at the speed, while the animator is
    // enabled on a shown object.
    private float _stateBase, _previousBase, _blendBase = 1f;
    private double _stamp;
    private bool _running;

    /// <summary>How many times Play or CrossFade was called (read by tests and the debug view).</summary>
    public int playCount { get; private set; }
    public string lastPlayed { get; private set; } = "";

    protected override void OnEnable()
    {
        // A model shown again starts over from its default state.
        currentState = runtimeAnimatorController?.defaultState ?? "";
        previousState = "";
        _stateBase = _previousBase = 0f;
        _blendBase = 1f;
        _stamp = Time.timeAsDouble;
        _running = true;
    }

    protected override void OnDisable()
    {
        Rebase();
        _running = false;
    }

    public void Play(string stateName) => CrossFade(stateName, crossFadeDuration);

    public void CrossFade(string stateName, float duration)
    {
        playCount++;
        lastPlayed = stateName;
        if (runtimeAnimatorController is null || !runtimeAnimatorController.HasState(stateName))
        {
            if (_warned.Add(stateName))
                Log.Warning($"Animator on '{name}' has no state '{stateName}'.");
            return;
        }
        float was = stateTime;
        Rebase();
        previousState = currentState;
        _previousBase = was;
        currentState = stateName;
        _stateBase = 0f;
        _fadeDuration = MathF.Max(0f, duration);
        _blendBase = _fadeDuration > 0f && previousState.Length > 0 ? 0f : 1f;
    }

    public bool HasState(string stateName) => runtimeAnimatorController?.HasState(stateName) ?? false;

    public bool IsInState(string stateName) => currentState == stateName;

    // Seconds of play since the stamp, at the speed.
    private float Played() => _running ? (float)(Time.timeAsDouble - _stamp) * _speed : 0f;

    private float FadeLeft() => _blendBase >= 1f || _fadeDuration <= 0f ? 0f : (1f - _blendBase) * _fadeDuration;

    // Takes the clocks as they stand now, so that what changes next counts from here.
    private void Rebase()
    {
        float played = Played();
        _previousBase += MathF.Min(played, FadeLeft());
        if (_blendBase < 1f) _blendBase = _fadeDuration <= 0f ? 1f : MathF.Min(1f, _blendBase + played / _fadeDuration);
        _stateBase += played;
        _stamp = Time.timeAsDouble;
    }
}

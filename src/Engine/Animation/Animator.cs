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
/// and the cross-fade from the previous state. An unknown state logs one warning and keeps the pose.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    /// <summary>Seconds over which <see cref="Play"/> blends from the previous pose.</summary>
    public float crossFadeDuration = 0.15f;

    public string currentState { get; private set; } = "";
    public float stateTime { get; private set; }
    public string previousState { get; private set; } = "";
    public float previousStateTime { get; private set; }
    /// <summary>0 at the start of a cross-fade, 1 once the current state alone shows.</summary>
    public float blend { get; private set; } = 1f;
    private float _fadeDuration;

    /// <summary>How many times Play or CrossFade was called (read by tests and the debug view).</summary>
    public int playCount { get; private set; }
    public string lastPlayed { get; private set; } = "";

    protected override void OnEnable()
    {
        // A model shown again starts over from its default state.
        currentState = runtimeAnimatorController?.defaultState ?? "";
        stateTime = 0f;
        previousState = "";
        blend = 1f;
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
        previousState = currentState;
        previousStateTime = stateTime;
        currentState = stateName;
        stateTime = 0f;
        _fadeDuration = MathF.Max(0f, duration);
        blend = _fadeDuration > 0f && previousState.Length > 0 ? 0f : 1f;
    }

    public bool HasState(string stateName) => runtimeAnimatorController?.HasState(stateName) ?? false;

    public bool IsInState(string stateName) => currentState == stateName;

    protected override void Update()
    {
        float dt = Time.deltaTime * speed;
        stateTime += dt;
        if (blend < 1f)
        {
            previousStateTime += dt;
            blend = _fadeDuration <= 0f ? 1f : MathF.Min(1f, blend + dt / _fadeDuration);
        }
    }
}

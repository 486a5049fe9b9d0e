using System.Collections;
using System.Reflection;

namespace SchoolTown.Engine;

[Flags]
internal enum Hooks
{
    None = 0, Start = 1, Update = 2, LateUpdate = 4, FixedUpdate = 8, OnGUI = 16,
    TriggerEnter = 32, TriggerStay = 64, TriggerExit = 128, CollisionEnter = 256, CollisionStay = 512, CollisionExit = 1024,
}

/// <summary>A component with a life cycle: Awake, OnEnable, Start, Update, LateUpdate, contacts, OnDestroy.</summary>
public abstract class Behaviour : Component
{
    private static readonly Dictionary<Type, Hooks> s_hooks = new();
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _onEnableCalled;
    internal Hooks _hooks;
    /// <summary>Enabled, on an object active in the hierarchy: kept up to date by both, read by every pass of the frame.</summary>
    internal bool _live;
    internal bool _idle;
    /// <summary>The per-frame lists of its scene that hold it; a pass leaves out those that cannot run, until they can.</summary>
    internal Hooks _listed;
    internal bool _relistQueued;
    /// <summary>When it joined its scene: the per-frame lists keep this order.</summary>
    internal long _order;

    protected Behaviour()
    {
        _hooks = HooksOf(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
            if (_gameObject is not null && _gameObject._activeInHierarchy && _awoken) Runtime.SetBehaviourEnabled(this, value);
        }
    }

    public bool isActiveAndEnabled => _live && !_destroyed;

    internal void RefreshLive()
    {
        _live = _enabled && _gameObject is not null && _gameObject._activeInHierarchy;
        if (_live) Relist();
    }

    /// <summary>
    /// Whether its per-frame hooks (Update, LateUpdate, FixedUpdate, OnGUI) are skipped. A behaviour that waits for
    /// something to happen (a flash to fire, a message to show) sets it while it waits and clears it when it has
    /// work; the frame then passes it by at no cost, which counts when a crowd brings thousands of them. Unlike
    /// <see cref="enabled"/> it calls no OnEnable or OnDisable and changes nothing anybody else sees.
    /// </summary>
    protected bool idle
    {
        get => _idle;
        set
        {
            if (_idle == value) return;
            _idle = value;
            if (!value) Relist();
        }
    }

    internal bool runsEachFrame => _live && !_idle && !_destroyed;

    // Back into the per-frame lists a pass left it out of; they take it at the start of their next pass.
    private void Relist()
    {
        if (_idle || (_hooks & Runtime.FrameHooks & ~_listed) == 0 || _relistQueued) return;
        if (_gameObject?._scene is not { } scene) return;
        _relistQueued = true;
        scene.relisted.Add(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnGUI() { }

    /// <summary>
    /// The tags of the objects whose trigger touches this behaviour answers; null answers every object. A behaviour
    /// that returns at once for any other tag says so here, and the physics world then never tests those pairs: in a
    /// crowd, the persons' sensors overlap one another all the time and nobody listens to that.
    /// </summary>
    public virtual string[]? triggerTags => null;

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    internal void ResetLifecycle()
    {
        _listed = Hooks.None;
        _relistQueued = false;
        _awoken = false;
        _started = false;
        _onEnableCalled = false;
    }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnGUI() => OnGUI();

    // --- timed routines -------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs to its first yield at once and stops with its host object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.StartRoutine(this, routine);

    /// <summary>Starts a routine in the handle of one of this behaviour's finished routines, when it can be taken again.</summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse) => Runtime.StartRoutine(this, routine, reuse);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Runtime.StopRoutines(this);

    // --- delayed calls by name ------------------------------------------------------------------

    public void Invoke(string methodName, float time) => Runtime.ScheduleInvoke(this, methodName, time, -1f);
    public void InvokeRepeating(string methodName, float time, float repeatRate) => Runtime.ScheduleInvoke(this, methodName, time, repeatRate);
    public void CancelInvoke() => Runtime.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => Runtime.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.IsInvoking(this, methodName);

    /// <summary>Looks up a method to be called later now (at a scene's build, say), so that its first call in play costs nothing.</summary>
    public void PrepareInvoke(string methodName) => Runtime.ResolveInvoke(GetType(), methodName);

    private static Hooks HooksOf(Type t)
    {
        lock (s_hooks)
        {
            if (s_hooks.TryGetValue(t, out var h)) return h;
            h = Hooks.None;
            if (Overrides(t, nameof(Start))) h |= Hooks.Start;
            if (Overrides(t, nameof(Update))) h |= Hooks.Update;
            if (Overrides(t, nameof(LateUpdate))) h |= Hooks.LateUpdate;
            if (Overrides(t, nameof(FixedUpdate))) h |= Hooks.FixedUpdate;
            if (Overrides(t, nameof(OnGUI))) h |= Hooks.OnGUI;
            if (Overrides(t, nameof(OnTriggerEnter), typeof(Collider))) h |= Hooks.TriggerEnter;
            if (Overrides(t, nameof(OnTriggerStay), typeof(Collider))) h |= Hooks.TriggerStay;
            if (Overrides(t, nameof(OnTriggerExit), typeof(Collider))) h |= Hooks.TriggerExit;
            if (Overrides(t, nameof(OnCollisionEnter), typeof(Collision))) h |= Hooks.CollisionEnter;
            if (Overrides(t, nameof(OnCollisionStay), typeof(Collision))) h |= Hooks.CollisionStay;
            if (Overrides(t, nameof(OnCollisionExit), typeof(Collision))) h |= Hooks.CollisionExit;
            s_hooks[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string method, Type? parameter = null)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameter is null ? Type.EmptyTypes : [parameter]);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

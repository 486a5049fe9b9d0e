using System.Collections;
using System.Reflection;

namespace SchoolTown.Engine;

/// <summary>Where a host's input comes from; <see cref="Runtime.RunFrame"/> calls it at the start of each frame.</summary>
public interface IFrameInput
{
    /// <summary>Reports into <see cref="Input"/> (and the gamepad into <see cref="ControlBindings"/>) what the devices did since the last frame.</summary>
    void ReadDevices();

    /// <summary>This frame's input is ready: the host's own keys (overlays, full screen) read it here, before the frame runs.</summary>
    void InputReady();
}

/// <summary>The frame loop and the life cycle of objects. Single threaded, like everything in the game.</summary>
public static class Runtime
{
    internal static Scene? s_creating;
    private static readonly List<(EngineObject obj, double at)> s_delayedDestroy = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static double s_physicsAccumulator;
    // After a stall the loop catches up this many fixed steps at most and drops the rest, so it cannot fall further behind.
    private const int MaxFixedStepsPerFrame = 8;
    private static readonly Dictionary<(Type, string), MethodInfo?> s_invokeMethods = new();

    /// <summary>Raised after a frame's simulation, before the host draws.</summary>
    public static event Action? frameSimulated;

    internal sealed class InvokeEntry
    {
        public required Behaviour owner;
        public required string method;
        public required MethodInfo? info;
        public double at;
        public float repeat;
        public bool cancelled;
    }

    /// <summary>Puts every static piece of the engine back to its initial state (tests, hosts).</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        s_delayedDestroy.Clear();
        s_destroyQueue.Clear();
        s_physicsAccumulator = 0;
        s_creating = null;
        UiEvents.Reset();
        ControlBindings.ResetDevices();
        GUI.Reset();
        Cursor.Reset();
        ParticleSystem.ResetAll();
        ScreenCapture.ClearRequests();
        PhysicsGuard.Reset();
        Application.ResetQuit();
        Advertisement.Reset();
        Audio.Reset();
    }

    /// <summary>
    /// One whole frame as every host runs it, so that what a test sees is what a player gets: the host's devices
    /// report what happened since the last frame, that becomes this frame's input, the host looks at its own keys,
    /// then the frame is simulated. The host draws afterwards.
    /// </summary>
    public static void RunFrame(float realDelta, IFrameInput? devices = null)
    {
        BeginFrameInput(devices);
        SimulateFrame(realDelta);
    }

    /// <summary>The first half of <see cref="RunFrame"/>: the devices are read and the frame's input begun (on the window's thread).</summary>
    public static void BeginFrameInput(IFrameInput? devices)
    {
        devices?.ReadDevices();
        Input.BeginFrame();
        ControlBindings.BeginFrame();
        devices?.InputReady();
    }

    /// <summary>
    /// The second half of <see cref="RunFrame"/>: one frame of the game on the input begun. It touches no window or
    /// graphics state, so a host may run it beside its own drawing of the frame before.
    /// </summary>
    public static void SimulateFrame(float realDelta)
    {
        Tick(realDelta);
        Audio.Frame(realDelta);
    }

    /// <summary>Simulates one frame on the input already begun; hosts call <see cref="RunFrame"/>.</summary>
    internal static void Tick(float realDelta)
    {
        // A video on screen owns the frame; its results reach their callbacks before the scene runs.
        if (Advertisement.HostFrame(realDelta)) return;

        // 1. time
        float unscaled = Math.Clamp(realDelta, 0f, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.s_unscaledTime += unscaled;
        Time.s_time += Time.deltaTime;
        Time.frameCount++;

        Cursor.BeginFrame();

        // 2. scene switch
        SceneManager.ProcessPending();
        var scene = SceneManager.activeScene;
        ControlBindings.Apply(scene);
        UiEvents.Process(scene);

        // 3. Start
        RunStarts(scene);

        // 4. physics
        s_physicsAccumulator += Time.deltaTime;
        float fixedDt = Time.fixedDeltaTime;
        int steps = 0;
        while (s_physicsAccumulator >= fixedDt - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            s_physicsAccumulator -= fixedDt;
            steps++;
            Time.s_fixedTime += fixedDt;
            Time.inFixedTimeStep = true;
            RunHook(scene, Hooks.FixedUpdate, Stage.FixedUpdate);
            scene.physics?.Step(fixedDt);
            Time.inFixedTimeStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) s_physicsAccumulator = 0;

        // 5. Update
        RunHook(scene, Hooks.Update, Stage.Update);

        // 6. routines and delayed calls
        RunRoutines(scene);
        RunInvokes(scene);

        // 7. LateUpdate
        RunHook(scene, Hooks.LateUpdate, Stage.LateUpdate);

        // 8. removals
        FlushDestroy(scene);
        frameSimulated?.Invoke();
    }

    /// <summary>Calls OnGUI of the active behaviours; the painter calls this after drawing canvases.</summary>
    public static void RunOnGUI()
    {
        GUI.BeginPass();
        RunHook(SceneManager.activeScene, Hooks.OnGUI, Stage.OnGUI);
        GUI.EndPass();
    }

    // Behaviours added during the pass wait for the next one: the count is taken before it starts.
    private static void RunHook(Scene scene, Hooks hook, Stage stage)
    {
        var list = hook switch
        {
            Hooks.Update => scene.updaters,
            Hooks.LateUpdate => scene.lateUpdaters,
            Hooks.FixedUpdate => scene.fixedUpdaters,
            Hooks.OnGUI => scene.guiUsers,
            _ => throw new ArgumentOutOfRangeException(nameof(hook), hook, "Not a per-frame hook."),
        };
        scene.TakeRelisted();
        scene.passes++;
        try
        {
            int n = list.Count, kept = 0;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (!b.runsEachFrame)
                {
                    // Left out until it can run again (see Behaviour.Relist).
                    b._listed &= ~hook;
                    continue;
                }
                // Written back only behind a gap: a store into the list is not free, and most passes drop nothing.
                if (kept != i) list[kept] = b;
                kept++;
                if (b._started) Guard(b, stage);
            }
            // Those that joined during the pass wait behind the ones kept.
            if (kept < n) list.RemoveRange(kept, n - kept);
        }
        finally
        {
            scene.passes--;
        }
    }

    /// <summary>The hooks called on every frame from the scene's per-frame lists.</summary>
    internal const Hooks FrameHooks = Hooks.Update | Hooks.LateUpdate | Hooks.FixedUpdate | Hooks.OnGUI;

    private enum Stage { Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy, OnGUI }

    // A fault in one behaviour is logged and the frame goes on, as a player would expect of a game.
    private static void Guard(Behaviour b, Stage stage)
    {
        try
        {
            switch (stage)
            {
                case Stage.Awake: b.CallAwake(); break;
                case Stage.OnEnable: b.CallOnEnable(); break;
                case Stage.Start: b.CallStart(); break;
                case Stage.Update: b.CallUpdate(); break;
                case Stage.LateUpdate: b.CallLateUpdate(); break;
                case Stage.FixedUpdate: b.CallFixedUpdate(); break;
                case Stage.OnDisable: b.CallOnDisable(); break;
                case Stage.OnDestroy: b.CallOnDestroy(); break;
                case Stage.OnGUI: b.CallOnGUI(); break;
            }
        }
        catch (Exception e) when (!ThrowFaults)
        {
            Log.Error(e, $"{b.GetType().Name}.{stage} on '{b.name}' failed");
        }
    }

    /// <summary>Tests turn this on so that a fault inside a behaviour fails the test instead of being logged.</summary>
    public static bool ThrowFaults { get; set; }

    private static void RunStarts(Scene scene)
    {
        var q = scene.startQueue;
        if (q.Count == 0) return;
        // Starts may enqueue more behaviours (objects made in Start); those start next frame.
        int n = q.Count;
        for (int i = 0; i < n; i++)
        {
            var b = q[i];
            if (b._destroyed || b._started) continue;
            if (!b.isActiveAndEnabled) continue;
            b._started = true;
            if ((b._hooks & Hooks.Start) != 0) Guard(b, Stage.Start);
        }
        // Keep those not yet started (inactive or disabled) for later.
        int w = 0;
        for (int i = 0; i < q.Count; i++)
        {
            var b = q[i];
            if (!b._destroyed && !b._started) q[w++] = b;
        }
        q.RemoveRange(w, q.Count - w);
    }

    // --- activation -------------------------------------------------------------------------------

    /// <summary>After a scene is built: every Awake in creation order, then OnEnable; Start waits for the first frame.</summary>
    internal static void WakeScene(Scene scene)
    {
        var objs = scene.objects;
        for (int i = 0; i < objs.Count; i++) RecomputeActive(objs[i]);
        var comps = new List<Component>(objs.Count * 2);
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            if (go._destroyed || !go._activeInHierarchy) continue;
            comps.AddRange(go._components);
        }
        AwakeThenActivate(comps);
    }

    // Every Awake of the batch before any OnEnable, so an OnEnable may use what another's Awake set up.
    private static void AwakeThenActivate(List<Component> comps)
    {
        foreach (var c in comps)
            if (c is Behaviour b && !b._destroyed && !b._awoken && b.gameObject._activeInHierarchy)
            {
                b._awoken = true;
                Guard(b, Stage.Awake);
            }
        foreach (var c in comps)
            if (!c._destroyed && c.gameObject._activeInHierarchy) ActivateAfterAwake(c);
    }

    private static void RecomputeActive(GameObject go)
    {
        var p = go.transform._parent;
        go._activeInHierarchy = go._activeSelf && !go._destroyed && go._scene is { isPrefabStore: false } &&
                                (p is null || p.gameObject._activeInHierarchy);
    }

    /// <summary>A component added to an active object outside a scene build: Awake and OnEnable at once.</summary>
    internal static void ActivateComponent(Component c)
    {
        if (c is Behaviour b && !b._awoken)
        {
            b._awoken = true;
            Guard(b, Stage.Awake);
            if (b._destroyed || !b.gameObject._activeInHierarchy) return;
        }
        ActivateAfterAwake(c);
    }

    private static void ActivateAfterAwake(Component c)
    {
        if (c._activated) return;
        c._activated = true;
        c.OnActivated();
        if (c is Behaviour b)
        {
            if (b.enabled) CallOnEnable(b);
            QueueStart(b);
        }
    }

    private static void DeactivateComponent(Component c)
    {
        if (!c._activated) return;
        c._activated = false;
        if (c is Behaviour b)
        {
            CallOnDisable(b);
            StopRoutines(b);
        }
        c.OnDeactivated();
    }

    internal static void SetBehaviourEnabled(Behaviour b, bool value)
    {
        if (value)
        {
            CallOnEnable(b);
            QueueStart(b);
        }
        else CallOnDisable(b);
    }

    // OnEnable and OnDisable alternate: each runs only when the other (or nothing) ran last.
    private static void CallOnEnable(Behaviour b)
    {
        if (b._onEnableCalled) return;
        b._onEnableCalled = true;
        Guard(b, Stage.OnEnable);
    }

    private static void CallOnDisable(Behaviour b)
    {
        if (!b._onEnableCalled) return;
        b._onEnableCalled = false;
        Guard(b, Stage.OnDisable);
    }

    private static void QueueStart(Behaviour b)
    {
        if (!b._started) b.gameObject._scene?.startQueue.Add(b);
    }

    /// <summary>Recomputes the active flags of a subtree after SetActive or a re-parent, and runs the hooks.</summary>
    internal static void RefreshActive(GameObject root)
    {
        var scene = root._scene;
        if (scene is null || scene.isPrefabStore) return;
        scene.Touch();
        // Panels, messages and menus come and go all through play: the lists are lent from a pool, not made anew.
        // A hook may show or hide something in turn, so each call takes lists of its own.
        var changedOn = Rent(s_objectLists);
        var changedOff = Rent(s_objectLists);
        var comps = Rent(s_componentLists);
        try
        {
            Walk(root, changedOn, changedOff);
            if (scene.isBuilding) return;
            // What woke, in tree order.
            if (changedOn.Count > 0)
            {
                foreach (var go in changedOn) comps.AddRange(go._components);
                AwakeThenActivate(comps);
            }
            foreach (var go in changedOff)
            {
                comps.Clear();
                comps.AddRange(go._components);
                foreach (var c in comps) DeactivateComponent(c);
            }
        }
        finally
        {
            Return(s_objectLists, changedOn);
            Return(s_objectLists, changedOff);
            Return(s_componentLists, comps);
        }
    }

    private static readonly Stack<List<GameObject>> s_objectLists = new();
    private static readonly Stack<List<Component>> s_componentLists = new();

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>(64);

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    private static void Walk(GameObject go, List<GameObject> on, List<GameObject> off)
    {
        bool was = go._activeInHierarchy;
        RecomputeActive(go);
        if (go._activeInHierarchy != was) (go._activeInHierarchy ? on : off).Add(go);
        foreach (var child in go.transform._children) Walk(child.gameObject, on, off);
    }

    // --- destruction ------------------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed || obj._destroyPending) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (delay > 0f)
        {
            s_delayedDestroy.Add((obj, Time.s_time + delay));
            return;
        }
        obj._destroyPending = true;
        s_destroyQueue.Add(obj);
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        Remove(obj);
        var scene = obj is Component c ? c.gameObject._scene : (obj as GameObject)?._scene;
        scene?.Compact();
    }

    private static void Remove(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: RemoveObject(go); break;
            case Component c: RemoveComponent(c); break;
        }
    }

    private static void FlushDestroy(Scene scene)
    {
        if (s_delayedDestroy.Count > 0)
        {
            for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = s_delayedDestroy[i];
                if (Time.s_time + 1e-6 >= at)
                {
                    s_delayedDestroy.RemoveAt(i);
                    if (!obj._destroyed && !obj._destroyPending)
                    {
                        obj._destroyPending = true;
                        s_destroyQueue.Add(obj);
                    }
                }
            }
        }
        if (s_destroyQueue.Count == 0)
        {
            scene.Compact();
            return;
        }
        // OnDestroy may destroy more; keep going until the queue is empty.
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            var obj = s_destroyQueue[i];
            if (!obj._destroyed) Remove(obj);
        }
        s_destroyQueue.Clear();
        scene.Compact();
    }

    private static void RemoveObject(GameObject go)
    {
        if (go._destroyed) return;
        var all = new List<GameObject>();
        go.CollectAll(all);
        // Hooks first (children after parents), then unlink.
        foreach (var o in all)
            foreach (var c in o._components.ToArray())
                DeactivateComponent(c);
        foreach (var o in all)
            foreach (var c in o._components.ToArray())
                if (c is Behaviour b && b._awoken) Guard(b, Stage.OnDestroy);
        go.transform._parent?._children.Remove(go.transform);
        go.transform._parent = null;
        foreach (var o in all)
        {
            foreach (var c in o._components)
            {
                c._destroyed = true;
                if (c is Behaviour b) CancelInvoke(b, null);
            }
            o._destroyed = true;
            o._activeInHierarchy = false;
            if (o._scene is not null) o._scene.hasDead = true;
        }
    }

    private static void RemoveComponent(Component c)
    {
        if (c._destroyed) return;
        DeactivateComponent(c);
        if (c is Behaviour b)
        {
            if (b._awoken) Guard(b, Stage.OnDestroy);
            CancelInvoke(b, null);
        }
        c._destroyed = true;
        c.gameObject._components.Remove(c);
        if (c.gameObject._scene is not null) c.gameObject._scene.hasDead = true;
    }

    internal static void UnloadScene(Scene scene)
    {
        foreach (var go in scene.objects.ToArray())
            if (!go._destroyed && go.transform._parent is null) RemoveObject(go);
        foreach (var r in scene.routines) r.scheduled = false;
        scene.routines.Clear();
        scene.invokes.Clear();
        scene.physics?.Dispose();
        scene.physics = null;
        foreach (var s in scene.services.Values) (s as IDisposable)?.Dispose();
        scene.services.Clear();
        scene.isLoaded = false;
        scene.Compact();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
    }

    // --- timed routines -------------------------------------------------------------------------

    internal static Coroutine StartRoutine(Behaviour owner, IEnumerator routine, Coroutine? reuse = null)
    {
        // A finished routine's handle no longer in any list is taken again by its owner, so that a routine run
        // over and over (a door's turn) costs no garbage.
        Coroutine co;
        if (reuse is not null && reuse.owner == (object)owner && reuse.done && !reuse.scheduled)
        {
            co = reuse;
            co.Rearm(routine);
        }
        else co = new Coroutine(owner, routine);
        if (!owner.isActiveAndEnabled && owner._awoken)
        {
            Log.Warning($"A timed routine cannot start on the inactive object '{owner.name}'.");
            co.done = true;
            return co;
        }
        // Runs to its first yield at once.
        if (co.Step() && owner.gameObject._scene is { } scene)
        {
            co.scheduled = true;
            scene.routines.Add(co);
        }
        return co;
    }

    internal static void StopRoutines(Behaviour owner)
    {
        var scene = owner.gameObject?._scene;
        if (scene is null) return;
        foreach (var r in scene.routines)
            if (r.owner == (object)owner) r.done = true;
    }

    private static void RunRoutines(Scene scene)
    {
        var list = scene.routines;
        if (list.Count == 0) return;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (r.done) continue;
            if (r.owner._destroyed || !r.owner.gameObject._activeInHierarchy)
            {
                r.done = true;
                continue;
            }
            r.Step();
        }
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.done) r.scheduled = false;
            else list[kept++] = r;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // --- delayed calls ----------------------------------------------------------------------------

    internal static void ScheduleInvoke(Behaviour owner, string method, float delay, float repeat)
    {
        var key = (owner.GetType(), method);
        if (!s_invokeMethods.TryGetValue(key, out var info))
        {
            info = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            s_invokeMethods[key] = info;
        }
        if (info is null)
        {
            Log.Warning($"{owner.GetType().Name} has no method '{method}' to call later.");
            return;
        }
        owner.gameObject._scene?.invokes.Add(new InvokeEntry { owner = owner, method = method, info = info, at = Time.s_time + delay, repeat = repeat });
    }

    internal static void CancelInvoke(Behaviour owner, string? method)
    {
        var scene = owner.gameObject?._scene;
        if (scene is null) return;
        foreach (var e in scene.invokes)
            if (e.owner == (object)owner && (method is null || e.method == method)) e.cancelled = true;
    }

    internal static bool IsInvoking(Behaviour owner, string method)
    {
        var scene = owner.gameObject?._scene;
        if (scene is null) return false;
        foreach (var e in scene.invokes)
            if (!e.cancelled && e.owner == (object)owner && e.method == method) return true;
        return false;
    }

    private static void RunInvokes(Scene scene)
    {
        var list = scene.invokes;
        if (list.Count == 0) return;
        int n = list.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var e = list[i];
            if (e.cancelled) { any = true; continue; }
            if (e.owner._destroyed) { e.cancelled = true; any = true; continue; }
            if (Time.s_time + 1e-6 < e.at) continue;
            if (e.repeat > 0f) e.at += e.repeat;
            else { e.cancelled = true; any = true; }
            try
            {
                e.info!.Invoke(e.owner, null);
            }
            catch (TargetInvocationException ex) when (!ThrowFaults)
            {
                Log.Error(ex.InnerException ?? ex, $"Delayed call {e.method} on '{e.owner.name}' failed");
            }
        }
        if (any) list.RemoveAll(static e => e.cancelled);
    }
}

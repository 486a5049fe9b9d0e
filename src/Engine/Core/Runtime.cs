namespace SchoolTown.Engine;

/// <summary>The frame loop and the life cycle of objects. Single threaded, like everything in the game.</summary>
public static partial class Runtime
{
    internal static Scene? s_creating;
    private static double s_physicsAccumulator;
    // After a stall the loop catches up this many fixed steps at most and drops the rest, so it cannot fall further behind.
    private const int MaxFixedStepsPerFrame = 8;

    /// <summary>Raised after a frame's simulation, before the host draws.</summary>
    public static event Action? frameSimulated;

    /// <summary>Puts every static piece of the engine back to its initial state (tests, hosts).</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Time.Reset();
        Replays.Reset();
        Randomness.Reset();
        Input.Reset();
        s_delayedDestroy.Clear();
        s_destroyQueue.Clear();
        s_physicsAccumulator = 0;
        s_creating = null;
        UiEvents.Reset();
        ControlBindings.ResetDevices();
        GUI.Reset();
        ScreenNotice.Reset();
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
        // A replay is the only device while it plays: what the host's own devices say never reaches the game.
        if (Replays.replaying is { } replay) devices = replay;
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
        Replays.BeforeFrame(realDelta);
        Tick(realDelta);
        Audio.Frame(realDelta);
    }

    /// <summary>Simulates one frame on the input already begun; hosts call <see cref="RunFrame"/>.</summary>
    internal static void Tick(float realDelta)
    {
        if (realDelta > 0f) Time.s_realSinceStart += realDelta;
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
        RunPhysics(scene);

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

    // As many fixed steps as the accumulated time asks, each FixedUpdate and then the physics' step.
    private static void RunPhysics(Scene scene)
    {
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
    }

    /// <summary>Calls OnGUI of the active behaviours; the painter calls this after drawing canvases.</summary>
    public static void RunOnGUI()
    {
        GUI.BeginPass();
        RunHook(SceneManager.activeScene, Hooks.OnGUI, Stage.OnGUI);
        GUI.EndPass();
    }
}

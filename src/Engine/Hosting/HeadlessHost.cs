using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Runs scenes without a window at a fixed time step, deterministically. Tests and benchmarks drive it:
/// load a scene, push keys and sticks, click buttons, run frames or seconds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private double _simulated;
    public float frameTime { get; }
    /// <summary>Addresses the game asked the desktop to open; nothing is started without a window.</summary>
    public OS.Recorder opened { get; } = new();

    public HeadlessHost(float framesPerSecond = 60f, bool quiet = true, bool throwFaults = true)
    {
        if (quiet) Log.Configure(console: false, file: false);
        Runtime.ThrowFaults = false;
        Runtime.Reset();
        Runtime.ThrowFaults = throwFaults;
        Application.isHeadless = true;
        // Nothing is on screen: the overlay's read-outs wait until a test says it shows.
        DebugOverlay.shown = false;
        frameTime = 1f / framesPerSecond;
        Time.s_realtime = () => _simulated;
        Screen.width = 1280;
        Screen.height = 720;
        // Every run starts from the defaults in memory: tests and benchmarks never read or write the player's settings file.
        SaveStore.Open(null);
        OS.launcher = opened.Launch;
    }

    public Scene scene => SceneManager.activeScene;

    /// <summary>A stand-in for the desktop's devices (tests of input timing); called at the start of every frame.</summary>
    public IFrameInput? devices { get; set; }

    public Scene LoadScene(string name) => SceneManager.LoadSceneNow(name);

    /// <summary>Builds a scene from a function (fixtures in tests) and makes it active.</summary>
    public Scene LoadScene(string name, Action<Scene> build) => SceneManager.LoadAdHoc(name, build);

    /// <summary>Runs frames at the fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepBy(frameTime);
    }

    /// <summary>Runs one frame of the given length (a replay gives each frame's recorded one).</summary>
    public void StepBy(float seconds)
    {
        _simulated += seconds;
        Runtime.RunFrame(seconds, devices);
        // The interface pass runs as in a window, so immediate-mode buttons answer clicks; nothing is painted. Under a
        // video, as in a window, there is no interface to answer.
        if (!Advertisement.isShowing) Runtime.RunOnGUI();
    }

    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / frameTime)));

    /// <summary>Runs frames until a condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void SetKey(KeyCode key, bool down) => Input.SetKey(key, down);

    /// <summary>Holds a key for one frame.</summary>
    public void PressKey(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void SetJoystick(Joystick stick, float x, float y) => stick.SetDeflection(x, y);

    /// <summary>Clicks a button with the pointer at its centre: press in one frame, release in the next.</summary>
    public bool Click(Button button)
    {
        if (!button.isActiveAndEnabled) return false;
        var c = button.rectTransform.screenRect.center;
        Input.mousePosition = new Vector3(c, 0);
        Input.SetKey(KeyCode.Mouse0, true);
        Step();
        Input.SetKey(KeyCode.Mouse0, false);
        Step();
        return true;
    }

    /// <summary>Taps a button with a finger, as on a phone: touch input brings back the on-screen controls first.</summary>
    public bool Tap(Button button)
    {
        if (!button.isActiveAndEnabled) return false;
        var c = button.rectTransform.screenRect.center;
        Input.SetTouches([new Touch { fingerId = 0, position = c, phase = TouchPhase.Began }]);
        Step();
        Input.SetTouches([new Touch { fingerId = 0, position = c, phase = TouchPhase.Ended }]);
        Step();
        Input.SetTouches([]);
        return true;
    }

    /// <summary>Clicks the active button with this object name.</summary>
    public bool Click(string buttonObjectName)
    {
        var go = GameObject.Find(buttonObjectName) ?? throw new InvalidOperationException($"No active object '{buttonObjectName}'.");
        var b = go.GetComponent<Button>() ?? throw new InvalidOperationException($"'{buttonObjectName}' has no button.");
        return Click(b);
    }

    public GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    public T FindComponent<T>() where T : Component =>
        EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name} in the scene.");

    public void Dispose()
    {
        // Faults while tearing down are logged, never thrown over a test's own failure.
        Runtime.ThrowFaults = false;
        Runtime.Reset();
        Time.s_realtime = null;
    }
}

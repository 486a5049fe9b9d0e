namespace SchoolTown.Engine;

/// <summary>Engine time. Kept in double internally so that long sessions stay exact to the frame.</summary>
public static class Time
{
    internal static double s_time, s_unscaledTime, s_fixedTime, s_levelLoadTime;
    internal static Func<double>? s_realtime;
    // The real time the frames were given, added up: read from the clock inside a frame it would differ from run to run.
    internal static double s_realSinceStart;

    /// <summary>Scaled seconds since the start of the run.</summary>
    public static float time => (float)s_time;
    public static double timeAsDouble => s_time;
    public static float unscaledTime => (float)s_unscaledTime;
    /// <summary>Scaled duration of the last frame in seconds.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedTime => (float)s_fixedTime;
    public static float timeScale { get; set; } = 1f;
    /// <summary>Upper bound of one frame's delta, so a stall does not fling bodies through walls.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;
    public static int frameCount { get; internal set; }
    public static float timeSinceLevelLoad => (float)(s_time - s_levelLoadTime);
    /// <summary>
    /// Real seconds since start at the beginning of this frame, unaffected by time scale: the frames' real durations
    /// added up, so a replay sees what the recorded game saw. The headless host counts simulated seconds.
    /// </summary>
    public static float realtimeSinceStartup => (float)(s_realtime?.Invoke() ?? s_realSinceStart);
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        s_time = s_unscaledTime = s_fixedTime = s_levelLoadTime = s_realSinceStart = 0;
        deltaTime = unscaledDeltaTime = 0;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
    }
}

public static class Application
{
    /// <summary>Frame rate the desktop host aims for; -1 leaves it to the display.</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static bool isHeadless { get; internal set; } = true;
    public static bool isQuitting { get; private set; }
    public static event Action? quitting;
    public static string productName => "SchoolTown";
    /// <summary>The language the game shows, 0 English, 1 Japanese; the host's own overlays follow it.</summary>
    public static int languageIndex { get; set; }

    public static void Quit()
    {
        isQuitting = true;
        quitting?.Invoke();
    }

    internal static void ResetQuit() => isQuitting = false;

    /// <summary>Raised when the runtime starts afresh (each test's host): the game's own statics go back to their defaults.</summary>
    public static event Action? runtimeReset;

    internal static void RaiseRuntimeReset() => runtimeReset?.Invoke();
}

/// <summary>Size of the drawing surface in pixels, kept by the host.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static bool fullScreen { get; set; }
    public static float dpi { get; set; } = 96f;
}

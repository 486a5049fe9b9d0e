using System.Globalization;

namespace SchoolTown.Engine;

/// <summary>
/// Recording and replaying games. Every game is recorded in memory from its start (a few kilobytes a minute), so
/// F8 (or <see cref="SaveRecent"/>) can save it as a replay at any time, and a crash saves it too; the file is
/// watched from five minutes before its end. <c>--record</c> writes the same recording to a file as it goes.
/// </summary>
public static class Replays
{
    private static Recorder? s_recorder;
    private static Replayer? s_replayer;

    /// <summary>The key that saves the game so far as a replay.</summary>
    public const KeyCode SaveKey = KeyCode.F8;

    /// <summary>The last thing said about replays (a replay saved, or why not), and until when it shows.</summary>
    public static string notice { get; private set; } = "";
    public static float noticeUntil { get; private set; }

    /// <summary>Raised with the notice's text (the window shows it; a headless game logs it anyway).</summary>
    public static event Action<string>? noticed;

    public static bool recording => s_recorder is not null;
    public static Replayer? replaying => s_replayer;
    /// <summary>Frames recorded so far.</summary>
    public static long recordedFrames => s_recorder?.frames ?? 0;

    /// <summary>Where replays are saved: a folder under the user's data folder.</summary>
    public static string folder => Path.Combine(Platform.current.dataFolder, "replays");

    /// <summary>
    /// Starts recording the game from here: <paramref name="start"/> holds what the game started with (options,
    /// settings), so a replay can start the same way. The seed, the build and the window's size are added.
    /// </summary>
    public static void StartRecording(IEnumerable<KeyValuePair<string, string>> start, string? file = null)
    {
        StopRecording();
        var all = new List<KeyValuePair<string, string>>
        {
            new("build", AppVersion.current),
            new("seed", Randomness.seed.ToString(CultureInfo.InvariantCulture)),
            new("screen", string.Create(CultureInfo.InvariantCulture, $"{Screen.width}x{Screen.height}x{(Screen.fullScreen ? 1 : 0)}")),
            new("host", Application.isHeadless ? "headless" : "window"),
            new("created", LocalClock.now.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)),
        };
        all.AddRange(start);
        s_recorder = new Recorder(all, file);
        InputTape.Begin();
    }

    /// <summary>Ends the recording; a file being recorded gets its end.</summary>
    public static void StopRecording()
    {
        if (s_recorder is null) return;
        if (s_saveAsked) SaveAsked();
        InputTape.End();
        try { s_recorder.Finish(); }
        finally { s_recorder.Dispose(); s_recorder = null; }
    }

    /// <summary>Plays a replay from here on; the host runs the frames (<see cref="Replayer.Next"/>). The recorded seed and window size are taken.</summary>
    public static Replayer StartReplay(ReplayFile file)
    {
        StopRecording();
        if (uint.TryParse(file.Get("seed"), NumberStyles.None, CultureInfo.InvariantCulture, out uint seed)) Randomness.Seed(seed);
        var size = file.Get("screen").Split('x');
        if (size.Length == 3 && int.TryParse(size[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(size[1], CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0)
        {
            Screen.width = w;
            Screen.height = h;
            Screen.fullScreen = size[2] == "1";
        }
        s_replayer = new Replayer(file);
        return s_replayer;
    }

    public static void StopReplay() => s_replayer = null;

    private static bool s_saveAsked;

    /// <summary>The replay saved last (F8 or <see cref="SaveRecent"/>), or null.</summary>
    public static string? lastSaved { get; private set; }

    /// <summary>
    /// Saves the game so far as a replay in the replays folder, watched from five minutes before its end; the
    /// notice names the file (or says why there is none). Asked for inside a frame (a button), the save is made as
    /// the next frame begins, where the world is whole, so the replay's end matches it.
    /// </summary>
    public static void SaveRecent() => s_saveAsked = true;

    /// <summary>After a crash: the game so far, saved as a replay; null when it could not be.</summary>
    public static string? SaveOnCrash() => Save(crashed: true);

    private static void SaveAsked()
    {
        s_saveAsked = false;
        lastSaved = Save(crashed: false) ?? lastSaved;
    }

    private static string? Save(bool crashed)
    {
        if (s_recorder is null)
        {
            if (!crashed) Say(s_replayer is not null ? "A replay is playing; there is nothing new to save." : "This game is not being recorded.");
            return null;
        }
        try
        {
            string name = $"replay-{LocalClock.now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}{(crashed ? "-crash" : "")}.streplay";
            string path = Path.Combine(folder, name);
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(name)}-{i}.streplay");
            if (!s_recorder.SaveKept(path, crashed))
            {
                if (!crashed) Say("This game has run too long to save as a replay.");
                return null;
            }
            if (!crashed) Say($"Replay saved: {path}");
            Log.Info($"Replay saved to {path}.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!crashed) Say($"The replay could not be saved: {e.Message}");
            else Log.Warning($"The replay could not be saved: {e.Message}");
            return null;
        }
    }

    private static void Say(string text)
    {
        notice = text;
        noticeUntil = Time.realtimeSinceStartup + 4f;
        Log.Info(text);
        noticed?.Invoke(text);
    }

    /// <summary>Each frame, as it begins on the input of its devices: the recording writes it, or the replay checks it.</summary>
    internal static void BeforeFrame(float realDelta)
    {
        if (s_replayer is { } p)
        {
            p.BeforeFrame(realDelta);
            return;
        }
        if (s_recorder is not { } r)
        {
            if (s_saveAsked) SaveAsked();
            return;
        }
        if (s_saveAsked || Input.GetKeyDown(SaveKey)) SaveAsked();
        r.Frame(realDelta);
    }

    /// <summary>A test's clean slate: nothing recorded, nothing playing, the default seed.</summary>
    public static void Reset()
    {
        InputTape.End();
        s_recorder?.Dispose();
        s_recorder = null;
        s_replayer = null;
        notice = "";
        noticeUntil = 0;
        s_saveAsked = false;
        lastSaved = null;
        Randomness.Seed(Randomness.DefaultSeed);
    }
}

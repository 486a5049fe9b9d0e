/*
 * Checks recording and replaying from the command line, including the replay saved on a crash and
 * the refusal of bad files. Most tests call Program.Main in this process through Run; the long one
 * uses Start and Finish to get separate processes. The constructor points the settings folder at a
 * temporary folder and Dispose restores it, together with the static fields and the save store
 * that a run in this process leaves changed. xUnit makes a new instance for each test, so no two
 * tests share the folder.
 */
using SchoolTown.Engine;

namespace SchoolTown.App.Tests;

/// <summary>--record and --replay from the command line: a game recorded with its options and settings plays back the same.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("schooltown-replay-cli-").FullName;
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the value from before it
    /// is replaced.
    /// </summary>
    private readonly string? _config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public ReplayCommandTests() => Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _config);
        // These statics would otherwise pass a test's options on to the next game started in this
        // process. The store is reopened after the variable is restored and before the folder is
        // deleted.
        SchoolTown.Game.Common.SavedSettings.languageOverride = null;
        SchoolTown.Content.Player.PlayerStart.spot = null;
        SaveStore.Open(null);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Captures both streams, since a replay reports its result on standard output and refusals
    /// come on standard error. The texts are read after Main returns, because the tuple is
    /// evaluated from left to right.
    /// </summary>
    private static (int code, string output, string error) Run(params string[] args)
    {
        var err = new StringWriter();
        var outText = new StringWriter();
        var (beforeErr, beforeOut) = (Console.Error, Console.Out);
        Console.SetError(err);
        Console.SetOut(outText);
        try { return (Program.Main(args), outText.ToString(), err.ToString()); }
        finally
        {
            Console.SetError(beforeErr);
            Console.SetOut(beforeOut);
        }
    }

    /// <summary>
    /// Writes the settings where the game looks for them, under the folder XDG_CONFIG_HOME names,
    /// and returns the path so that a test can change or compare the file later.
    /// </summary>
    private string Settings(string json)
    {
        var file = Path.Combine(_dir, "schooltown", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void A_game_recorded_with_its_options_replays_headless_with_the_settings_it_started_with()
    {
        var settings = Settings("{\"Language\": 1, \"CharacterValidList\": [1,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]}");
        string replay = Path.Combine(_dir, "game.streplay");
        var (code, _, error) = Run("--headless", "--frames", "200", "--scene", "SchoolSceneDayMobile", "--spot", "5", "--weapon", "1", "--record", replay);
        Assert.True(code == 0, error);
        // What the player changes afterwards, and the options of another run, are not the replay's.
        File.WriteAllText(settings, "{\"Language\": 0}");
        // The recording was made with spot 5. A replay that took its spot from this static, or its
        // language from the changed file, would play a different game and not match.
        SchoolTown.Content.Player.PlayerStart.spot = 12;
        (code, var output, error) = Run("--replay", replay, "--headless");
        Assert.True(code == 0, error);
        // The count of 200 frames is what --frames asked for, so the replay ran to the end of the
        // recording.
        Assert.Contains("matched: 200 frames, 5 digests", output);
        // Replaying must not save the recorded settings over the player's present ones.
        Assert.Equal("{\"Language\": 0}", File.ReadAllText(settings));
    }

    [Fact]
    public void A_crash_saves_the_game_so_far_as_a_replay_named_in_its_log_line()
    {
        // The class restores only XDG_CONFIG_HOME, so this test looks after XDG_DATA_HOME itself.
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Logged += Listen;
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            SchoolTown.Content.GameContent.RegisterAll();
            // The scene is registered under a name --scene can find, and throws when it is built.
            // The run therefore gets past the check of its options and fails while loading.
            SceneManager.Register("CrashingForATest", _ => throw new InvalidOperationException("a scene that cannot be built"));
            var (code, _, error) = Run("--headless", "--scene", "CrashingForATest");
            Assert.Equal(1, code);
            Assert.Contains("stopped on an error", error);
            var saved = Directory.GetFiles(Path.Combine(_dir, "schooltown", "replays"), "*-crash.streplay");
            Assert.Single(saved);
            // The log line must hold the full path of the saved file, so that a player can find
            // it.
            Assert.Contains(errors, l => l.Contains("saved as the replay " + saved[0], StringComparison.Ordinal));
        }
        finally
        {
            Log.Logged -= Listen;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        }
    }

    [Fact]
    public void Bad_replay_files_and_options_give_one_line_and_exit_1()
    {
        string replay = Path.Combine(_dir, "good.streplay");
        Assert.Equal(0, Run("--headless", "--frames", "130", "--scene", "SchoolSceneDayMobile", "--record", replay).code);
        var good = File.ReadAllBytes(replay);
        string edited = Path.Combine(_dir, "edited.streplay"), cut = Path.Combine(_dir, "cut.streplay"), text = Path.Combine(_dir, "text.streplay");
        // Works on a copy, because the untouched bytes are needed again for the shortened file.
        var e = (byte[])good.Clone();
        // Flips a single bit, thirty bytes from the end. The length and the start of the file stay
        // right, so the damage has to be noticed in the content.
        e[^30] ^= 4;
        File.WriteAllBytes(edited, e);
        // Losing the last 20 bytes leaves a good beginning, which is why this message names the
        // frame it played to, unlike the one for a damaged file.
        File.WriteAllBytes(cut, good[..(good.Length - 20)]);
        File.WriteAllText(text, "not a replay");
        var cases = new (string[] args, string expected)[]
        {
            (["--replay", text, "--headless"], "is not a SchoolTown replay"),
            (["--replay", edited, "--headless"], "is damaged"),
            (["--replay", cut, "--headless"], "was cut short: it played to frame"),
            (["--replay", Path.Combine(_dir, "none.streplay"), "--headless"], "does not exist"),
            (["--replay", replay, "--spot", "3"], "--replay plays the game as it was recorded; leave out --spot"),
            (["--replay"], "--replay needs a file"),
            (["--record", Path.Combine(_dir, "a"), "--replay", replay], "--record and --replay go one at a time"),
            (["--record", Path.Combine(_dir, "no", "such", "a.streplay"), "--headless"], "--record cannot write into"),
        };
        foreach (var (args, expected) in cases)
        {
            var (code, _, error) = Run(args);
            Assert.Equal(1, code);
            Assert.Contains(expected, error);
            Assert.StartsWith("SchoolTown: ", error);
            // The same rule as for other bad options: one line, with the closing line break
            // trimmed so that it does not count as a second.
            Assert.Single(error.TrimEnd().Split('\n'));
        }
    }

    /// <summary>Runs the game in a process of its own, as a player starts it, and gives its exit code and both outputs.</summary>
    private System.Diagnostics.Process Start(params string[] args)
    {
        // The dotnet command sets DOTNET_HOST_PATH for processes it starts, which keeps the child
        // on the same host; without it, dotnet is looked up on the path. The process is returned
        // while still running, so several can run at once, and Finish collects the results.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _dir,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SchoolTown.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // All four folders are the test's own, so the child neither reads the user's settings nor
        // writes beside them.
        foreach (var v in new[] { "HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME" }) start.Environment[v] = _dir;
        return System.Diagnostics.Process.Start(start)!;
    }

    /// <summary>
    /// Starts reading both streams before it waits. A child whose output fills an unread pipe would
    /// stop there, and the wait would run into its limit of three minutes.
    /// </summary>
    private static (int code, string output, string error) Finish(System.Diagnostics.Process p)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the game did not finish");
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void Four_minutes_of_play_recorded_in_one_process_replay_alike_in_three_others()
    {
        // The physics found its contacts in an order set by a hash the runtime seeds anew in each process: replays
        // in a fresh process parted from the recording about two minutes in, one time in two.
        string replay = Path.Combine(_dir, "bot.streplay");
        var (code, _, error) = Finish(Start("--headless", "--autoplay", "1", "--autoplay-minutes", "4", "--record", replay));
        Assert.True(code == 0, error);
        // ToList starts all three at once. Without it the query would be lazy, and each process
        // would start only when the loop came to it.
        var replays = Enumerable.Range(0, 3).Select(_ => Start("--replay", replay, "--headless")).ToList();
        foreach (var p in replays)
        {
            (code, var output, error) = Finish(p);
            Assert.True(code == 0, error);
            // Four minutes are 240 seconds, so 14000 to 14999 frames mean about 60 a second. The
            // exact count is left open, but a replay that stopped early would not fit.
            Assert.Matches(@"matched: 14\d{3} frames, 24\d digests", output);
        }
    }
}

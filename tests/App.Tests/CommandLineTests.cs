/*
 * Runs the game's entry point inside the test process and checks what command lines, settings
 * files and environment variables lead to. Command lines go through Program.Main, judged by exit
 * code, captured console text and the files left behind; settings files are also read directly
 * through AppSettings.Load. The console writers, the environment, the working folder, the log
 * setup and the save store belong to the whole process, so a test that changes one puts it back or
 * resets it in a finally block. A new test that touches any of them has to do the same, or a later
 * test starts from its leftovers.
 */
using SchoolTown.Engine;

namespace SchoolTown.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Swaps Console.Error for a string writer while Main runs, and puts the old writer back even
    /// when Main throws. Standard output is not captured here; a test that needs it redirects
    /// Console.Out around this call.
    /// </summary>
    private static (int code, string error) Run(params string[] args)
    {
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        // The parts of a tuple are evaluated from left to right, so the text is read only once
        // Main has returned.
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(before); }
    }

    /// <summary>
    /// Each row holds a command line and a piece of the message it must give. Many values stand
    /// just outside a limit: 25 for a top of 24, 639 for a least width of 640, 49 for a least scale
    /// of 50. 99999999999 is more than an int can hold, and １２ is written in full-width digits,
    /// which count as digits in Unicode but are refused here. The other rows pair options that
    /// cannot go together or leave out one that is needed.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number from 1 to 2147483647")]
    [InlineData("--frames 99999999999", "'99999999999' is not one")]
    [InlineData("--frames １２", "'１２' is not one")]
    [InlineData("--frames 0", "from 1 to")]
    [InlineData("--scene SchoolSceneDayMobile --spot abc", "--spot takes a whole number from 0 to 24")]
    [InlineData("--scene SchoolSceneDayMobile --spot 25", "'25' is not one")]
    [InlineData("--scene SchoolSceneDayMobile --character 1.5", "--character takes a whole number from 0 to 16")]
    [InlineData("--scene SchoolSceneDayMobile --event 4", "--event takes one of 1 (home), 2 (assembly), 3 (lunch), 9 (toilet)")]
    [InlineData("--scene SchoolSceneDayMobile --event 1 --event-delay -1", "--event-delay takes a number of seconds, 0 or more")]
    [InlineData("--scene SchoolSceneDayMobile --event 1 --event-delay Infinity", "--event-delay takes")]
    [InlineData("--scene SchoolSceneDayMobile --event 1 --view 1,2,NaN", "--view takes x,y,z or x,y,z,heading")]
    [InlineData("--scene SchoolSceneDayMobile --event 1 --view 1,2", "--view takes")]
    [InlineData("--scene SchoolSceneDayMobile --view 1,2,3", "--view needs --event")]
    [InlineData("--scene EngineShowcase --spot 3", "--spot needs the game scene (--scene SchoolSceneDayMobile)")]
    [InlineData("--scene EngineShowcase --walk", "--walk needs the game scene")]
    [InlineData("--window 639x480", "--window takes WIDTHxHEIGHT, from 640x480")]
    [InlineData("--window wide", "--window takes WIDTHxHEIGHT")]
    [InlineData("--scene Nowhere", "Unknown scene 'Nowhere'. Known scenes:")]
    [InlineData("--no-such-option", "Unrecognized command or argument '--no-such-option'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes PNG files")]
    [InlineData("--language fr", "--language takes one of en, ja; 'fr' is not one")]
    [InlineData("--scene SchoolSceneDayMobile --panel shop", "--panel takes one of info, person, map")]
    [InlineData("--scene EngineShowcase --panel map", "--panel needs the game scene")]
    [InlineData("--scene SchoolSceneDayMobile --daily nap", "--daily takes one of sushi, sushi-eaten, ramen, ramen-eaten, vending, drink, toilet, sleep, wheel, wheel-view, bicycle; 'nap' is not one.")]
    [InlineData("--scene EngineShowcase --daily sushi", "--daily needs the game scene")]
    [InlineData("--ad-ready maybe", "--ad-ready takes one of true, false; 'maybe' is not one.")]
    [InlineData("--ad-fill 1", "--ad-fill takes one of true, false; '1' is not one.")]
    [InlineData("--render-scale 49", "--render-scale takes a whole number from 50 to 100; '49' is not one.")]
    [InlineData("--autoplay -1", "--autoplay takes a whole number from 0 to")]
    [InlineData("--autoplay 1 --autoplay-minutes 0", "--autoplay-minutes takes a number of minutes, more than 0")]
    [InlineData("--autoplay-minutes 2", "--autoplay-minutes needs --autoplay")]
    [InlineData("--ad-fault sometimes", "--ad-fault takes one of none, show, playback; 'sometimes' is not one.")]
    [InlineData("--station 3", "--station needs the effect showcase (--scene EffectShowcase); the scene here is 'TitleScene'.")]
    [InlineData("--scene SchoolSceneDayMobile --fountain", "--fountain needs the effect showcase")]
    [InlineData("--headless --window 1280x720", "--window sizes the window; leave out --headless.")]
    [InlineData("--round-trips 2 --scene TitleScene", "--round-trips goes through the scenes by itself")]
    [InlineData("--round-trips 0", "--round-trips takes a whole number from 1 to 1000")]
    public void A_bad_value_gets_one_line_saying_what_is_allowed_and_exit_1(string args, string expected)
    {
        // The row is cut at each space, so no value in the table can itself contain one.
        var (code, error) = Run(args.Split(' '));
        Assert.Equal(1, code);
        Assert.Contains(expected, error);
        Assert.StartsWith("SchoolTown: ", error);
        // The closing line break is trimmed first, since "message\n" would split into two parts,
        // the second empty. What is left must be one line, so a stack trace or a usage text after
        // the message fails the test.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_screenshot_into_a_folder_or_an_unwritable_place_is_refused_before_the_window_opens()
    {
        var dir = Directory.CreateTempSubdirectory("schooltown-shot").FullName;
        try
        {
            // The folder carries a .png name, so the path passes the check on the file type and is
            // refused for being a folder.
            Directory.CreateDirectory(Path.Combine(dir, "taken.png"));
            var (code, error) = Run("--screenshot", Path.Combine(dir, "taken.png"));
            Assert.Equal(1, code);
            Assert.Contains("is a folder", error);
            // A file where the folder should be: nothing can go in it.
            File.WriteAllText(Path.Combine(dir, "file"), "");
            (code, error) = Run("--screenshot", Path.Combine(dir, "file", "a.png"));
            Assert.Equal(1, code);
            Assert.Contains("--screenshot cannot write into", error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_screenshot_path_the_file_system_cannot_take_or_a_link_is_refused_before_the_run_and_no_folder_is_made()
    {
        var dir = Directory.CreateTempSubdirectory("schooltown-shot").FullName;
        try
        {
            // 300 letters and ".png" make a name of 304 bytes, over the limit for a single name.
            var (code, error) = Run("--screenshot", Path.Combine(dir, new string('a', 300) + ".png"));
            Assert.Equal(1, code);
            Assert.Contains("longer than the 255 bytes", error);
            (code, error) = Run("--screenshot", dir + string.Concat(Enumerable.Repeat("/" + new string('b', 200), 25)) + "/a.png");
            // Here each folder name has 200 bytes, which is allowed, but 25 of them with their
            // slashes come to 5025, so it is the limit on the whole path that refuses it.
            Assert.Equal(1, code);
            Assert.Contains("longer than the 4095 bytes", error);

            // A link at the file's place would have the picture land wherever it points.
            var target = Path.Combine(dir, "elsewhere.txt");
            File.WriteAllText(target, "keep");
            File.CreateSymbolicLink(Path.Combine(dir, "link.png"), target);
            (code, error) = Run("--screenshot", Path.Combine(dir, "link.png"));
            Assert.Equal(1, code);
            Assert.Contains("will not write through the link", error);
            // The message alone would not show that the link was left alone; the unchanged text of
            // its target does.
            Assert.Equal("keep", File.ReadAllText(target));

            // The run fails later (an unknown scene): the folders for the picture were never made.
            (code, _) = Run("--screenshot", Path.Combine(dir, "new", "deeper", "a.png"), "--scene", "Nowhere");
            Assert.Equal(1, code);
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            try
            {
                // Setting a variable to null removes it. This run passes the checks on the path
                // and stops at the missing display, a second way to fail after the path was
                // accepted.
                Environment.SetEnvironmentVariable("DISPLAY", null);
                (code, error) = Run("--screenshot", Path.Combine(dir, "new", "deeper", "a.png"));
                Assert.Equal(1, code);
                Assert.Contains("No display was found", error);
            }
            finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
            Assert.False(Directory.Exists(Path.Combine(dir, "new")));
            // The two entries are elsewhere.txt and link.png. A folder left by one of the refused
            // paths would make a third.
            Assert.Equal(2, Directory.GetFileSystemEntries(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_a_display_the_window_is_not_tried_and_the_message_says_how_to_run_headless()
    {
        // Kept so that the finally block can restore it; null here means it was not set, and
        // setting null again leaves it unset.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var (code, error) = Run("--frames", "1");
            Assert.Equal(1, code);
            Assert.Contains("No display was found", error);
            Assert.Contains("--headless", error);
            // A display that is not there (or refuses us) is named.
            Environment.SetEnvironmentVariable("DISPLAY", ":4711");
            (code, error) = Run("--frames", "1");
            Assert.Equal(1, code);
            Assert.Contains("The display ':4711' could not be opened", error);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }

    [Fact]
    public void Good_options_run_headless_and_exit_0()
    {
        // Each value lies within what the refusals above allow: spot 7 of 0 to 24, event 1 of the
        // four listed, a delay that is not negative, and a view with the optional fourth number,
        // the heading.
        var (code, error) = Run("--headless", "--frames", "3", "--scene", "SchoolSceneDayMobile", "--spot", "7", "--event", "1", "--event-delay", "0.5", "--view", "1,2,3,90");
        // The captured error text is the assertion's message, so a failing run shows its own
        // reason.
        Assert.True(code == 0, error);
    }

    [Fact]
    public void A_headless_autoplay_run_lists_what_it_reached_and_its_figures()
    {
        // Run captures standard error only, so the lines and figures printed on standard output
        // are caught here.
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        // Declared ahead of the try block because they are read after the finally block has given
        // the console back.
        int code;
        string error;
        try { (code, error) = Run("--headless", "--autoplay", "5", "--autoplay-minutes", "0.5", "--stats"); }
        finally { Console.SetOut(before); }
        Assert.True(code == 0, error);
        var text = output.ToString();
        Assert.Contains("autoplay seed 5:", text);
        Assert.Contains("reached scene:SchoolSceneDayMobile", text);
        // The figures are the last line printed, as one JSON object. Trimming first keeps the
        // closing line break from making that last line empty.
        var stats = System.Text.Json.JsonDocument.Parse(text.Trim().Split('\n')[^1]).RootElement;
        // Half a minute of play is 30 simulated seconds; the bound sits a tenth of a second lower,
        // so a small shortfall in the summed frame times does not fail the run.
        Assert.True(stats.GetProperty("play").GetProperty("simulated_seconds").GetDouble() >= 29.9);
        // The title, character select and the town were each loaded and timed on their own.
        Assert.Equal(2, stats.GetProperty("scene_loads").GetArrayLength());
        // Timings differ from machine to machine, so only a relation that holds on all of them is
        // checked: the 99th percentile cannot be above the longest frame.
        Assert.True(stats.GetProperty("frame_ms_p99").GetDouble() <= stats.GetProperty("frame_ms_max").GetDouble());
    }
}

public sealed class SettingsTests
{
    /// <summary>
    /// A null Window and a text that is not JSON both fall back to 1280x720 without an exception.
    /// Otherwise width and height are limited one by one, to at least 640x480 and at most 8192 a
    /// side: 100000x90000 becomes 8192x8192, so the proportions are not kept.
    /// </summary>
    [Theory]
    [InlineData("""{"Window":null}""", 1280, 720)]
    [InlineData("""{"Window":{"Width":-5,"Height":-1}}""", 640, 480)]
    [InlineData("""{"Window":{"Width":1,"Height":1}}""", 640, 480)]
    [InlineData("""{"Window":{"Width":100000,"Height":90000}}""", 8192, 8192)]
    [InlineData("""{"Window":{"Width":1920,"Height":1080}}""", 1920, 1080)]
    [InlineData("""not json""", 1280, 720)]
    public void Window_sizes_from_the_file_are_kept_within_usable_bounds(string json, int width, int height)
    {
        // GetTempFileName creates the file as well as naming it, so it has to be deleted even when
        // a later step throws.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            var s = AppSettings.Load(path);
            Assert.Equal((width, height), (s.Window.Width, s.Window.Height));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// A scale left out gives 100. The bounds are those of --render-scale, but the command line
    /// refuses a value outside them, while one from the file is moved to the nearest bound: 10
    /// becomes 50 and 400 becomes 100.
    /// </summary>
    [Theory]
    [InlineData("""{"Window":{}}""", 100)]
    [InlineData("""{"Window":{"RenderScale":75}}""", 75)]
    [InlineData("""{"Window":{"RenderScale":10}}""", 50)]
    [InlineData("""{"Window":{"RenderScale":400}}""", 100)]
    public void The_render_scale_from_the_file_is_kept_from_50_to_100(string json, int scale)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            Assert.Equal(scale, AppSettings.Load(path).Window.RenderScale);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_is_said_once_and_the_console_keeps_the_log()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var blocker = Path.GetTempFileName();
        var lines = new List<string>();
        // Keeps warnings only. As a named function it can be taken off the event again in the
        // finally block; a left-over listener would go on collecting during later tests.
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning) lines.Add(line); }
        Log.Logged += Listen;
        try
        {
            // A file stands where the state folder should be, so no folder can be made under it (even as root).
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", blocker);
            Log.Configure(console: false, file: true);
            // Two messages are logged so that a warning repeated for each of them would be
            // noticed.
            Log.Info("first");
            Log.Info("second");
            // Single with a condition counts the matching lines, so other warnings do not disturb
            // it, but a second one about the folder does.
            Assert.Single(lines, l => l.Contains("cannot be written") && l.Contains("logging to the console only"));
            // With no folder to write into, there is no log file pattern to report.
            Assert.Null(Log.LogFilePattern);
        }
        finally
        {
            Log.Logged -= Listen;
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
            // File logging is switched off after the variable is back, so the tests that follow do
            // not log to a file because of this one.
            Log.Configure(console: false, file: false);
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_language_asked_for_on_the_command_line_is_not_saved()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var dir = Directory.CreateTempSubdirectory("schooltown-config").FullName;
        var file = Path.Combine(dir, "schooltown", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The file is put where the game looks for it under XDG_CONFIG_HOME, and starts with
        // another language than the one the command line asks for.
        File.WriteAllText(file, "{\"Language\": 0}");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", dir);
            int code = Program.Main(["--scene", "SchoolSceneDayMobile", "--headless", "--frames", "3", "--language", "ja", "--panel", "map"]);
            Assert.Equal(0, code);
            // Compares the text itself, not the parsed value, so a save that kept the language but
            // laid the JSON out differently would fail too.
            Assert.Equal("{\"Language\": 0}", File.ReadAllText(file));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            // Static fields outlive Main in this process. Left set, the language and the panel of
            // this run would carry over into the next test that starts the game.
            SchoolTown.Game.Common.SavedSettings.languageOverride = null;
            SchoolTown.Content.Player.PlayerStart.panel = null;
            SaveStore.Open(null);
            Directory.Delete(dir, recursive: true);
        }
    }
}

public sealed class HomeFolderTests
{
    /// <summary>
    /// Two ways for HOME to be of no use: a relative path, which would resolve inside the working
    /// folder, and an absolute one whose folder does not exist.
    /// </summary>
    [Theory]
    [InlineData("relative/home")]
    [InlineData("/nowhere-schooltown/home")]
    public void Without_a_usable_home_settings_and_logs_never_go_into_the_working_folder(string home)
    {
        string[] names = ["HOME", "TMPDIR", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_DATA_HOME"];
        // A variable that is not set is stored as null, and writing that null back in the finally
        // block removes it again.
        var before = names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        var cwd = Directory.GetCurrentDirectory();
        var work = Directory.CreateTempSubdirectory("schooltown-cwd").FullName;
        var temp = Directory.CreateTempSubdirectory("schooltown-tmp").FullName;
        var warnings = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Logged += Listen;
        try
        {
            // The XDG variables have to go, since one left over from the machine would give the
            // game a usable folder and the fallback would not be reached. TMPDIR then decides
            // where the temporary folder is on Unix.
            foreach (var n in names) Environment.SetEnvironmentVariable(n, null);
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("TMPDIR", temp);
            Directory.SetCurrentDirectory(work);
            Log.Configure(console: false, file: true);
            Assert.Equal(0, Program.Main(["--headless", "--frames", "3"]));
            // Gives the store a value to save and then flushes the log, so that both files should
            // exist before the folders are looked at.
            SaveStore.SetInt("Language", 1);
            Log.Flush();

            // The working folder began empty, so a relative HOME used as it stands would show up
            // here as a folder named "relative".
            Assert.Empty(Directory.EnumerateFileSystemEntries(work));
            Assert.StartsWith(temp, SaveStore.current.path);
            Assert.True(File.Exists(SaveStore.current.path));
            Assert.NotEmpty(Directory.EnumerateFiles(Log.LogFolder));
            Assert.StartsWith(temp, Log.LogFolder);
            // The stand-in is this user's alone.
            var standIn = Directory.GetDirectories(temp).Single();
            // Read, write and execute for the owner and nothing for anyone else, which is mode
            // 700. Windows has no such modes, so the check is left out there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(standIn));
            Assert.Single(warnings, w => w.Contains(standIn));
        }
        finally
        {
            Log.Logged -= Listen;
            // The process leaves the temporary working folder before that folder is deleted; some
            // systems refuse to delete a folder in use.
            Directory.SetCurrentDirectory(cwd);
            foreach (var (n, v) in before) Environment.SetEnvironmentVariable(n, v);
            Log.Configure(console: false, file: false);
            SaveStore.Open(null);
            Directory.Delete(work, true);
            Directory.Delete(temp, true);
        }
    }
}

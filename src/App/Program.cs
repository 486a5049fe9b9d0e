/*
 * Turns the command line into one run of the game, in a window or headless, and returns the
 * process's exit code. Main builds and checks the options, copies those that concern a scene into
 * static fields of the content classes, and passes the rest to Run as a RunOptions. Run does the
 * checks that need no host, opens settings and saved game, then drives RaylibHost itself or hands
 * over to RunHeadless, which branches again for a replay or a bot. The order matters throughout:
 * static fields and settings are in place before a scene loads, and recording or replaying starts
 * just before that load. Refusals go through Fail, one line on the error stream and exit code 1.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Engine.Raylib;
using SchoolTown.Game.Common;
using SchoolTown.Game.Autoplay;

namespace SchoolTown.App;

public static class Program
{
    /// <summary>
    /// True when this assembly is the process's entry, false under a test runner. It gates both the
    /// fixing of the hash seed in Main and the warning in Run that the seed could not be fixed.
    /// </summary>
    private static bool s_ownProcess;

    /// <summary>
    /// Sets up process-wide state, lets Recordings look at the arguments, declares the options and
    /// then parses. The real work sits in the action given to SetAction, which does not run until
    /// parsed.Invoke() at the end, after parse errors have been turned away.
    /// </summary>
    public static int Main(string[] args)
    {
        // Before anything is hashed, and only when this is the process's own entry (tests call Main in theirs).
        s_ownProcess = System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly;
        if (s_ownProcess) StableHashing.Fix();
        // Numbers are read and written with a point whatever the machine's locale, so "0.5" parses
        // and the JSON lines stay valid where a comma is usual. The first assignment covers
        // threads started later, the second this thread.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The arguments go in by reference, and root.Parse further down reads whatever is left in
        // them, so this has to stay ahead of the parse. A text in return is a problem to report;
        // null means carry on.
        if (Recordings.Prepare(ref args) is { } recordingProblem) return Fail(recordingProblem);

        // Most value options are nullable so that "not given" stays apart from a given value; the
        // default is then filled in where the value is used. For instance --frames stays null here
        // and becomes 600 in RunHeadless but 0 in the window's options.
        var sceneOption = new Option<string?>("--scene") { Description = "Scene to start in (default: the title screen, or the engine showcase while there is none)." };
        var headlessOption = new Option<bool>("--headless") { Description = "Run without a window." };
        var framesOption = new Option<int?>("--frames") { Description = "Run this many frames, then exit with 0.", CustomParser = r => Arguments.Int(r, 1, int.MaxValue) };
        var screenshotOption = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame to this file." };
        var statsOption = new Option<bool>("--stats") { Description = "At exit, print one JSON line: frame time median, p95 and maximum after the first 30 frames, the last frame's time, draw calls and triangles, bytes allocated per frame, and the simulation, drawing and presenting medians; a played run (--autoplay, or any window run) adds a line of steady-play figures apart from the scene loads." };
        var spotOption = new Option<int?>("--spot") { Description = "Game scene: start at this go-menu spot (0 to 24).", CustomParser = r => Arguments.Int(r, 0, 24) };
        // The upper bound follows the model count, being the last zero-based index, while the
        // description spells its range out as text. A change in the number of models therefore
        // needs the text changed by hand.
        var characterOption = new Option<int?>("--character")
        {
            Description = "Game scene: the character model to play (0 to 16).",
            CustomParser = r => Arguments.Int(r, 0, SchoolTown.Content.Player.PlayerBuilder.ModelCount - 1),
        };
        var walkOption = new Option<bool>("--walk") { Description = "Game scene: the player walks forward from the start (for trials and screenshots)." };
        var continueOption = new Option<bool>("--continue") { Description = "Game scene: carry on the saved game and keep it, as the title's Continue does (otherwise a game scene started directly is a trial that saves nothing)." };
        var openMenuOption = new Option<bool>("--open-menu") { Description = "Game scene: open the go menu at the start." };
        var eventOption = new Option<int?>("--event")
        {
            Description = "Game scene: run this event-menu entry at the start (1 home, 2 assembly, 3 lunch, 9 toilet).",
            CustomParser = r => Arguments.OneOf(r, [1, 2, 3, 9], "one of 1 (home), 2 (assembly), 3 (lunch), 9 (toilet)"),
        };
        var eventDelayOption = new Option<float?>("--event-delay")
        {
            Description = "Game scene: seconds of game time before --event runs.",
            CustomParser = r => Arguments.Float(r, 0f, "a number of seconds, 0 or more"),
        };
        var viewOption = new Option<float[]?>("--view")
        {
            Description = "Game scene with --event: put the player at x,y,z,heading first, to watch the event.",
            CustomParser = r => Arguments.Floats(r, 3, 4, "x,y,z or x,y,z,heading (finite numbers)"),
        };
        var windowOption = new Option<(int width, int height)?>("--window")
        {
            Description = "Open the window at this size, WIDTHxHEIGHT (for trials and screenshots).",
            CustomParser = r => Arguments.Size(r, AppSettings.LeastWidth, AppSettings.LeastHeight, AppSettings.MostSide),
        };
        var languageOption = new Option<string?>("--language")
        {
            Description = "Start in this language (en or ja) without changing the saved one.",
            CustomParser = r => Arguments.Word(r, ["en", "ja"]),
        };
        // The accepted words come from PlayerStart.Panels; the list in the description is a
        // separate copy for --help, to be kept in step with it.
        var panelOption = new Option<string?>("--panel")
        {
            Description = "Game scene: open a panel at the start (info, person, map, sushi, cafe, ramen, cafeteria, message, aims, pause, settings, settings-camera, settings-picture, settings-interface, settings-sound).",
            CustomParser = r => Arguments.Word(r, SchoolTown.Content.Player.PlayerStart.Panels),
        };
        var weaponOption = new Option<int?>("--weapon")
        {
            Description = "Game scene: the weapon carried from the start (0 none, 1 pistol, 2 rifle).",
            CustomParser = r => Arguments.Int(r, 0, 2),
        };
        var crowdOption = new Option<int?>("--crowd")
        {
            Description = "Game scene: place the town's persons this many times over (1 to 10), each copy near its original.",
            CustomParser = r => Arguments.Int(r, 1, SchoolTown.Content.Persons.PersonsBuilder.MaxCrowd),
        };
        var fountainOption = new Option<bool>("--fountain") { Description = "EffectShowcase: start with the 2,000-particle fountain running." };
        var stationOption = new Option<int?>("--station")
        {
            Description = "EffectShowcase: start at this effect character (1 to 10).",
            CustomParser = r => Arguments.Int(r, 1, 10),
        };

        var roundTripsOption = new Option<int?>("--round-trips")
        {
            Description = "Go title, character select, game and back to the title this many times (1 to 1000), then exit; after each return print one JSON line of resident size, managed heap and live render textures.",
            CustomParser = r => Arguments.Int(r, 1, 1000),
        };

        var dailyOption = new Option<string?>("--daily")
        {
            Description = "Game scene: play a moment of daily life, then hold it still for a screenshot (sushi, sushi-eaten, ramen, ramen-eaten, vending, drink, toilet, sleep, wheel, wheel-view, bicycle).",
            CustomParser = r => Arguments.Word(r, SchoolTown.Content.Items.DailyDemo.Names),
        };

        // An option has to be attached to the root, here or through root.Options.Add below, before
        // the parser knows it. Declaring the variable alone leaves the flag unrecognised.
        var root = new RootCommand("SchoolTown: a school-life sandbox in a small town.")
        {
            sceneOption, headlessOption, framesOption, screenshotOption, statsOption, spotOption, characterOption, walkOption, openMenuOption, eventOption, eventDelayOption, viewOption,
            windowOption, languageOption, weaponOption, crowdOption, fountainOption, stationOption,
        };
        root.Options.Add(dailyOption);
        // Read before the rest (a replay brings its own options); listed here for --help.
        root.Options.Add(new Option<string?>("--record") { Description = "Record the game from its start into this file (a replay; written as the game goes)." });
        root.Options.Add(new Option<string?>("--replay")
        {
            Description = "Play a recorded game back, in the window (Space pause, Right one frame, Up/Down faster/slower) or with --headless as fast as it goes; exit 1 at the first frame where the world differs from the recording.",
        });
        root.Options.Add(roundTripsOption);
        root.Options.Add(panelOption);
        root.Options.Add(continueOption);
        // Words, not flags: a flag would take "--ad-ready maybe" as true and "maybe" as a stray argument.
        var adReadyOption = new Option<string?>("--ad-ready")
        {
            Description = "Ads: whether the ad provider answers (true or false; default from appsettings.json).",
            CustomParser = r => Arguments.Word(r, ["true", "false"]),
        };
        var adFillOption = new Option<string?>("--ad-fill")
        {
            Description = "Ads: whether the provider has ads to show (true or false).",
            CustomParser = r => Arguments.Word(r, ["true", "false"]),
        };
        var adFaultOption = new Option<string?>("--ad-fault")
        {
            Description = "Ads: none, show (every show fails) or playback (videos break off half way).",
            CustomParser = r => Arguments.Word(r, ["none", "show", "playback"]),
        };
        var autoplayOption = new Option<int?>("--autoplay")
        {
            Description = "Play the whole game by a bot through the devices' input, with this seed (the same seed plays the same game headless); at the end it lists what it reached.",
            CustomParser = r => Arguments.Int(r, 0, int.MaxValue),
        };
        var autoplayMinutesOption = new Option<float?>("--autoplay-minutes")
        {
            Description = "With --autoplay: stop after this many minutes of play (default: 10 headless, until the window closes in the window).",
            CustomParser = r => Arguments.Float(r, 0.01f, "a number of minutes, more than 0"),
        };
        var renderScaleOption = new Option<int?>("--render-scale")
        {
            Description = "Draw the 3D view at this percentage of the window (50 to 100; the interface stays at full size; default from appsettings.json, else 100).",
            CustomParser = r => Arguments.Int(r, RaylibHost.LeastRenderScale, 100),
        };
        root.Options.Add(renderScaleOption);
        root.Options.Add(autoplayOption);
        root.Options.Add(autoplayMinutesOption);
        root.Options.Add(adReadyOption);
        root.Options.Add(adFillOption);
        root.Options.Add(adFaultOption);
        // Runs from parsed.Invoke(), and its return value becomes the exit code. Contradictory
        // options are refused first, then the static fields that scene building reads are filled,
        // and Run comes last because it loads the scene.
        root.SetAction(parse =>
        {
            // Options that only the game scene reads are refused elsewhere rather than silently ignored.
            GameContent.RegisterAll();
            string scene = parse.GetValue(sceneOption) ?? GameContent.DefaultScene;
            if (scene != GameScene)
            {
                // GetResult gives null for an option that was not given, and an implicit result
                // where the parser supplied a default, so the pattern matches just what the user
                // typed. With the title scene, "--spot 3" is refused, while "--crowd 5 --autoplay
                // 1" passes through the exception for the bot.
                foreach (var o in new Option[] { spotOption, characterOption, walkOption, openMenuOption, eventOption, eventDelayOption, viewOption, weaponOption, crowdOption, panelOption, dailyOption, continueOption })
                    // The bot plays its way into the game scene, whose crowd is then the one asked for.
                    if (parse.GetResult(o) is { Implicit: false } && !(o == crowdOption && parse.GetValue(autoplayOption) is not null))
                        return Fail($"{o.Name} needs the game scene (--scene {GameScene}); the scene here is '{scene}'.");
            }
            if (scene != SchoolTown.Content.Effects.EffectShowcaseScene.Name)
            {
                foreach (var o in new Option[] { fountainOption, stationOption })
                    if (parse.GetResult(o) is { Implicit: false })
                        return Fail($"{o.Name} needs the effect showcase (--scene {SchoolTown.Content.Effects.EffectShowcaseScene.Name}); the scene here is '{scene}'.");
            }
            if (parse.GetValue(headlessOption) && parse.GetResult(windowOption) is { Implicit: false })
                return Fail("--window sizes the window; leave out --headless.");
            if (parse.GetValue(autoplayOption) is null && parse.GetResult(autoplayMinutesOption) is { Implicit: false })
                return Fail("--autoplay-minutes needs --autoplay.");
            // A delay or a viewpoint has meaning only together with an event to run, so either of
            // them without --event ends the run here instead of being dropped unseen.
            if (parse.GetValue(eventOption) is null)
                foreach (var o in new Option[] { eventDelayOption, viewOption })
                    if (parse.GetResult(o) is { Implicit: false }) return Fail($"{o.Name} needs --event.");
            // From here on the choices go into static fields rather than through parameters. They
            // are process-wide, so a second call of Main in one process starts from what the first
            // left, except where a field is assigned again, as this one is on each pass.
            s_continue = parse.GetValue(continueOption);
            SchoolTown.Content.Player.PlayerStart.spot = parse.GetValue(spotOption);
            SchoolTown.Content.Items.DailyDemo.scene = parse.GetValue(dailyOption);
            SchoolTown.Content.Player.PlayerStart.walk = parse.GetValue(walkOption);
            SchoolTown.Content.Player.PlayerStart.openMenu = parse.GetValue(openMenuOption);
            SchoolTown.Content.Player.PlayerStart.panel = parse.GetValue(panelOption);
            SchoolTown.Content.Player.PlayerStart.weapon = parse.GetValue(weaponOption) ?? 0;
            SchoolTown.Content.Persons.PersonsStart.eventCommand = parse.GetValue(eventOption);
            SchoolTown.Content.Persons.PersonsStart.delay = parse.GetValue(eventDelayOption) ?? 0f;
            SchoolTown.Content.Persons.PersonsStart.crowd = parse.GetValue(crowdOption) ?? 1;
            // The heading is optional: "1,0,2" gives the point (1, 0, 2) with heading 0, and
            // "1,0,2,90" the same point with heading 90. Without --view the field is left as it
            // is.
            if (parse.GetValue(viewOption) is { Length: >= 3 } v)
            {
                SchoolTown.Content.Persons.PersonsStart.viewpoint = (new System.Numerics.Vector3(v[0], v[1], v[2]), v.Length > 3 ? v[3] : 0f);
            }
            // The override holds an index, 0 for en and 1 for ja. It is set only when the option
            // is given, which leaves the saved language in force otherwise.
            if (parse.GetValue(languageOption) is string language) SchoolTown.Game.Common.SavedSettings.languageOverride = language == "ja" ? 1 : 0;
            s_adOverrides = (AsBool(parse.GetValue(adReadyOption)), AsBool(parse.GetValue(adFillOption)), parse.GetValue(adFaultOption));
            SchoolTown.Content.Effects.EffectShowcaseScene.startWithFountain = parse.GetValue(fountainOption);
            // Stations count from 1 on the command line and from 0 in the field: 1 becomes 0, 10
            // becomes 9, and no option at all also gives 0.
            SchoolTown.Content.Effects.EffectShowcaseScene.startStation = (parse.GetValue(stationOption) ?? 1) - 1;
            if (parse.GetValue(roundTripsOption) is int rounds)
            {
                // Round trips choose their own scenes and decide when they are done, so a start
                // scene or a frame limit from the user would contradict them.
                if (parse.GetResult(sceneOption) is { Implicit: false } || parse.GetResult(framesOption) is { Implicit: false })
                    return Fail("--round-trips goes through the scenes by itself; leave out --scene and --frames.");
                RoundTrips.Install(rounds, framesPerScene: 30);
                // Gives a fragment of JSON, not an object: the leading comma lets it follow
                // members already written. The delegate is called later, so the figures are those
                // of the moment of printing, and the invariant culture keeps a point in the
                // milliseconds.
                RoundTrips.hostFigures = () => string.Create(CultureInfo.InvariantCulture, $",\"render_textures\":{RenderTargets.live},\"switch_collect_ms\":{RaylibHost.lastCollectMs:F1}{GpuObjects.Json()}");
            }
            if (parse.GetValue(characterOption) is int character) SchoolTown.Game.FrontEnd.Infomation.iSelectedCharacter = character;
            var options = new RunOptions(
                parse.GetValue(sceneOption),
                parse.GetValue(headlessOption),
                parse.GetValue(framesOption),
                parse.GetValue(screenshotOption)?.FullName,
                parse.GetValue(statsOption),
                parse.GetValue(windowOption))
            {
                Autoplay = parse.GetValue(autoplayOption),
                AutoplayMinutes = parse.GetValue(autoplayMinutesOption),
                RenderScale = parse.GetValue(renderScaleOption),
            };
            return Run(options);
        });
        // Parses the arguments as Recordings.Prepare left them. Nothing of the action has run yet,
        // so a parse error returns before any scene option is stored.
        var parsed = root.Parse(args);
        // One line for the first thing wrong, and what is allowed; never a trace.
        if (parsed.Errors.Count > 0) return Fail(parsed.Errors[0].Message + " (see --help)");
        return parsed.Invoke();
    }

    /// <summary>
    /// The action compares the chosen scene with this name to decide whether the game-scene options
    /// are allowed, so it has to match the name under which that scene is registered.
    /// </summary>
    private const string GameScene = "SchoolSceneDayMobile";

    // The log writes on a thread of its own: what it was given goes out first, so the program's own output keeps its place after it.
    private static TextWriter Out { get { Log.Flush(); return Console.Out; } }
    private static TextWriter Err { get { Log.Flush(); return Console.Error; } }

    /// <summary>
    /// Writes the message and returns 1, so that a caller can end the run with "return Fail(...)".
    /// Going through Err flushes the log first.
    /// </summary>
    private static int Fail(string message)
    {
        Err.WriteLine("SchoolTown: " + message);
        return 1;
    }

    /// <summary>
    /// The options Run needs, as they were given: null means the user said nothing, and the
    /// fallback is chosen at the place of use. The scene options are absent because they travel
    /// through static fields.
    /// </summary>
    private sealed record RunOptions(string? Scene, bool Headless, int? Frames, string? Screenshot, bool Stats, (int width, int height)? Window = null)
    {
        public int? Autoplay { get; init; }
        /// <summary>
        /// Null becomes 10 minutes in a headless run without --frames, and 0 in a headless run with
        /// --frames or in the window.
        /// </summary>
        public float? AutoplayMinutes { get; init; }
        /// <summary>
        /// A percentage. Null falls back to the player's stored choice, then to the install's
        /// setting.
        /// </summary>
        public int? RenderScale { get; init; }
    }

    /// <summary>--continue: the game scene carries on the saved game.</summary>
    private static bool s_continue;

    /// <summary>The player's saved game beside the settings, and what the command line asks of it.</summary>
    private static void OpenProgress()
    {
        // The file has to be opened before the next line can ask whether it held a saved game.
        // With --continue but no saved game, BeginContinue is not called and the scene starts as
        // it would without the option.
        SchoolTown.Game.Progress.GameProgress.OpenUserFile();
        if (s_continue && SchoolTown.Game.Progress.GameProgress.saved is not null) SchoolTown.Game.Progress.GameProgress.BeginContinue();
    }

    /// <summary>
    /// Keeps three states apart: null stays null, so the settings file's value survives, "true"
    /// gives true and any other word false.
    /// </summary>
    private static bool? AsBool(string? word) => word is null ? null : word == "true";

    /// <summary>Ad provider behaviour asked for on the command line, over the settings file's.</summary>
    private static (bool? ready, bool? fill, string? fault) s_adOverrides;

    /// <summary>The services' settings: the ad provider (with the command line's trials) and the other apps' store pages.</summary>
    private static void ConfigureServices(AppSettings settings)
    {
        // Starts from the settings file's provider and replaces only the parts the command line
        // named, before the result is handed to Configure. With "--ad-fill false" alone, ready and
        // fault keep the values from the file.
        var ads = settings.Ads.ToProvider();
        if (s_adOverrides.ready is bool ready) ads.ready = ready;
        if (s_adOverrides.fill is bool fill) ads.fill = fill;
        if (s_adOverrides.fault is string fault) ads.fault = AppSettings.AdSettings.ParseFault(fault);
        Advertisement.Configure(ads);
        SchoolTown.Game.FrontEnd.SelectOther.storeAddresses = settings.SafeOtherApps();
    }


    /// <summary>
    /// Checks first, then settings, then the run itself. Returns made before the try block skip its
    /// finally; from the try onwards, each way out waits for save writes, stops the recording and
    /// flushes the log. The exit code is 0 on success, 1 for a failure, or the code
    /// Recordings.Outcome gives for a replay.
    /// </summary>
    private static int Run(RunOptions o)
    {
        // Resolved again with the same rule as in the action, since RunOptions carries the scene
        // as given, null included.
        string scene = o.Scene ?? GameContent.DefaultScene;
        if (!SceneManager.Exists(scene))
            return Fail($"Unknown scene '{scene}'. Known scenes: {string.Join(", ", SceneManager.registeredScenes.Order(StringComparer.Ordinal))}.");
        if (o.Headless && o.Screenshot is not null) return Fail("--screenshot needs a window; leave out --headless.");
        if (o.Screenshot is not null && ScreenshotProblem(o.Screenshot) is { } shotProblem) return Fail(shotProblem);
        if (!o.Headless && DisplayCheck.Problem() is { } noDisplay) return Fail(noDisplay);
        var settings = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
        // The bot unlocks characters and changes the language: it plays on settings of its own, in memory.
        if (o.Autoplay is null) SchoolTown.Game.Common.SavedSettings.OpenUserStore();
        if (UserFolders.TakeNotice() is { } folders) Log.Warning(folders);
        if (Recordings.replay is { } replayFile)
        {
            // The recorded settings have to be in place before the sounds, the picture and the
            // services read theirs below. This call stands outside the large try block, hence its
            // own catch. RunHeadless repeats it, because its host starts from an empty store.
            try { Recordings.UseRecordedSettings(replayFile, settings); }
            catch (ReplayFormatException e) { return Fail(e.Message); }
        }
        SchoolTown.Game.Common.GameSounds.LoadSettings();
        // Nor does the bot or a replay carry on, or overwrite, the player's saved game.
        if (o.Autoplay is null && Recordings.replay is null) OpenProgress();
        Log.Info($"SchoolTown starting in scene '{scene}'.");
        if (s_ownProcess && !StableHashing.isFixed)
            Log.Warning("This runtime keeps its hash seed out of reach: a replay may differ when played in another process.");
        try
        {
            if (o.Headless) return RunHeadless(scene, o, settings);
            // Settles the picture from the command line, the player's stored choices and the
            // install's settings, and updates PlayerSettings on the way, so it runs before the
            // render scale is read from there.
            var (width, height, fullscreen, vsync) = PictureChoices(o, settings);
            ConfigureServices(settings);
            var hostOptions = new RaylibHostOptions
            {
                width = width,
                height = height,
                fullscreen = fullscreen,
                vsync = vsync,
                surfacePatterns = settings.Window.SurfacePatterns,
                frames = o.Frames ?? 0,
                screenshotPath = o.Screenshot,
                // --render-scale, else the settings page's choice when the player made one, else the install's.
                renderScale = o.RenderScale ?? (PlayerSettings.storedRenderScale ? PlayerSettings.renderScale : settings.Window.RenderScale),
            };
            // A replay of a bot's game is played by the recording alone.
            AutoplayBot? bot = o.Autoplay is int seed && Recordings.replay is null ? new AutoplayBot(seed, o.AutoplayMinutes ?? 0f) : null;
            // Null in an ordinary game and in a replay; with a bot, the bot is handed over as the
            // source of the devices' input.
            hostOptions.devices = bot;
            if (bot is not null) hostOptions.doing = () => bot.doing;
            Replayer? replayer = null;
            if (Recordings.replay is { } watched)
            {
                // Only stores the delegate. The replay starts when the callback below calls it,
                // once the host is running, and the assignment inside it hands the Replayer back
                // to this method for the outcome after the window closes.
                hostOptions.replay = () => replayer = Replays.StartReplay(watched);
                if (watched.watchFrom > 0) hostOptions.replaySkipTo = watched.watchFrom;
            }
            var stats = RaylibHost.Run(hostOptions, () =>
            {
                // Either a replay or a recording starts, never both, and it does so before the
                // scene loads so that the load itself is covered.
                if (hostOptions.replay is not null) hostOptions.replay();
                else Replays.StartRecording(Recordings.Start(scene, settings), Recordings.recordPath);
                SceneManager.LoadSceneNow(scene);
            });
            // Ends the recording before the save on quit. The finally block calls it again for the
            // paths that do not get here, so on a normal run it is called twice.
            Replays.StopRecording();
            // The window was closed with the game still on: it is saved before the process ends.
            SchoolTown.Game.Progress.ProgressKeeper.SaveOnQuit();
            if (bot is not null) Out.Write(bot.Report());
            if (o.Stats)
            {
                // Two lines may follow: the host's figures, and those of steady play when the host
                // collected them.
                PrintWindowStats(stats);
                if (stats.play is { } play) PrintPlayStats(play, new { host = "window", frames = stats.frames });
            }
            if (replayer is not null)
            {
                // A replay that reached its end gets the closing check of Finish. One stopped
                // early, by closing the window for example, is judged by the difference found so
                // far, which is null if there was none.
                var (line, code) = Recordings.Outcome(replayer, replayer.finished ? replayer.Finish() : replayer.difference);
                (code == 0 ? Out : Err).WriteLine(code == 0 ? line : "SchoolTown: " + line);
                // A replay that differs decides the exit code, ahead of any error from the
                // screenshot.
                if (code != 0) return code;
            }
            if (hostOptions.screenshotError is { } shotError) return Fail(shotError);
            return 0;
        }
        catch (ReplayFormatException e)
        {
            // Stands before the general catch so that an unreadable replay gives one plain line,
            // with no crash replay saved and no error logged. It is reached, for example, from
            // RunHeadless applying the recorded settings.
            return Fail(e.Message);
        }
        // The filter runs before anything unwinds (the headless host's end clears the recording), so the game so far
        // goes to a replay first and the log line can name it.
        catch (Exception e) when (KeepCrashReplay())
        {
            // Filled by the filter just before this block runs; null means that no replay was
            // kept, and the log line then leaves the file out.
            var saved = s_crashReplay;
            Log.Error(e, saved is null ? "SchoolTown stopped on an error" : $"SchoolTown stopped on an error; the game so far is saved as the replay {saved}");
            Err.WriteLine($"SchoolTown stopped on an error: {e.Message}");
            return 1;
        }
        finally
        {
            // A save may still be being written, and the process ending would cut it short. The
            // log is flushed last so that lines written during the two calls before it also get
            // out.
            SchoolTown.Game.Progress.GameProgress.WaitForWrites();
            Replays.StopRecording();
            Log.Flush();
        }
    }

    /// <summary>
    /// The window the player chose on the settings page, else the install's window options; --window and --frames
    /// (trials and screenshots) win over both and are not saved. The page then shows what the window is.
    /// </summary>
    private static (int width, int height, bool fullscreen, bool vsync) PictureChoices(RunOptions o, AppSettings settings)
    {
        // Comes first, because the stored... flags and values read below are filled from the store
        // by this call.
        PlayerSettings.LoadFromStore();
        var (width, height) = o.Window ?? (PlayerSettings.storedWindowSize
            ? PlayerSettings.windowSize : (settings.Window.Width, settings.Window.Height));
        bool fullscreen = PlayerSettings.storedFullScreen ? PlayerSettings.fullScreen : settings.Window.Fullscreen;
        // The install's setting counts only while the player has made no choice of frame cap. With
        // VSync off in the settings file the cap becomes None; otherwise it stays as loaded.
        if (!PlayerSettings.storedFrameCap && !settings.Window.VSync) PlayerSettings.frameCap = FrameCap.None;
        // A run with --frames goes without vertical sync, so its frame times are not held to the
        // display's refresh. The player's cap itself is not altered: a stored VSync stays VSync in
        // PlayerSettings while false is returned.
        bool vsync = PlayerSettings.frameCap == FrameCap.VSync && o.Frames is null;
        // A size from --window is left out of PlayerSettings, which keeps a trial from replacing
        // the player's own size.
        if (o.Window is null) PlayerSettings.windowSize = (width, height);
        PlayerSettings.fullScreen = fullscreen;
        PlayerSettings.Apply();
        return (width, height, fullscreen, vsync);
    }

    /// <summary>
    /// Carries the path from the exception filter to the catch block, since a filter can hand over
    /// nothing but true or false.
    /// </summary>
    private static string? s_crashReplay;

    /// <summary>
    /// Used as an exception filter for its side effect: it saves the replay while the stack is
    /// still standing, then returns true so that the catch block takes the exception. The runtime
    /// counts an exception thrown inside a filter as false, which would pass that block over.
    /// </summary>
    private static bool KeepCrashReplay()
    {
        s_crashReplay = Replays.SaveOnCrash();
        return true;
    }

    /// <summary>The longest path and file name the file system takes (Linux: PATH_MAX and NAME_MAX, in bytes).</summary>
    private const int MostPathBytes = 4095, MostNameBytes = 255;

    // What can be known before the window opens: the file must be a .png, not a folder nor a link, with a path the file
    // system takes, below a folder we may write. Missing folders are made only when the picture is written, so a run
    // that fails before then leaves nothing behind.
    private static string? ScreenshotProblem(string path)
    {
        // Returns null when the path will do, else the message for the user. The cheap checks on
        // the text come first and the trial write last.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot writes PNG files; '{path}' does not end in .png.";
        var full = Path.GetFullPath(path);
        // Limits are counted in UTF-8 bytes, not characters. A name of 84 kana and ".png" has 88
        // characters but 84 * 3 + 4 = 256 bytes, one more than a name may have; with 83 kana it is
        // 253 and passes.
        if (System.Text.Encoding.UTF8.GetByteCount(full) > MostPathBytes) return $"--screenshot: the path is longer than the {MostPathBytes} bytes a file system takes.";
        foreach (var part in full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            if (System.Text.Encoding.UTF8.GetByteCount(part) > MostNameBytes)
                return $"--screenshot: the name '{part[..Math.Min(part.Length, 40)]}...' is longer than the {MostNameBytes} bytes a file system takes.";
        if (Directory.Exists(path)) return $"--screenshot needs a file name; '{path}' is a folder.";
        // LinkTarget is null for an ordinary file and for one that does not exist yet, so a new
        // picture passes. It is set even for a link whose target is missing, which a plain
        // existence check would overlook.
        if (new FileInfo(full).LinkTarget is not null) return $"--screenshot will not write through the link '{path}'; name a file that is not a link.";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return null;
        try
        {
            // The nearest folder that exists must take a file; a file in its place takes nothing.
            var existing = dir;
            // Climbs to the nearest existing folder. For /a/b/c/shot.png with only /a present it
            // tries /a/b/c, then /a/b, and stops at /a. If /a/b were a file, the climb would end
            // there with a message, as no folder can be made below a file.
            while (!Directory.Exists(existing))
            {
                if (File.Exists(existing)) return $"--screenshot cannot write into '{dir}': '{existing}' is a file.";
                existing = Path.GetDirectoryName(existing);
                if (existing is null) return $"--screenshot cannot write into '{dir}'.";
            }
            // Writing an empty file tests the real permissions, read-only mounts included, which
            // looking at attributes might not show. The process id in the name keeps two runs
            // started together from using the same probe.
            var probe = Path.Combine(existing, $".schooltown-{Environment.ProcessId}.probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot cannot write into '{dir}': {e.Message}";
        }
    }

    private static int RunHeadless(string scene, RunOptions o, AppSettings settings)
    {
        // Faults are not thrown and the host is not quiet, unlike the plain HeadlessHost() default
        // left to other callers. The host is disposed on return, so what is read from the scene
        // has to be read before this method ends.
        using var host = new HeadlessHost(quiet: false, throwFaults: false);
        // The host starts from an empty store; a headless game still plays with the player's settings (not the bot).
        if (o.Autoplay is null) SchoolTown.Game.Common.SavedSettings.OpenUserStore();
        // A replay reloads its recorded settings over the store opened above, then the sounds and
        // services that depend on them. It returns before StartRecording, so a replay is not
        // itself recorded.
        if (Recordings.replay is { } file)
        {
            Recordings.UseRecordedSettings(file, settings);
            SchoolTown.Game.Common.GameSounds.LoadSettings();
            ConfigureServices(settings);
            return Replay(host, scene, file, o.Frames);
        }
        SchoolTown.Game.Common.GameSounds.LoadSettings();
        PlayerSettings.LoadFromStore();
        ConfigureServices(settings);
        // Starts before the scene loads, so that a replay can begin from the same point and go
        // through the same load.
        Replays.StartRecording(Recordings.Start(scene, settings), Recordings.recordPath);
        host.LoadScene(scene);
        if (o.Autoplay is int seed) return RunHeadlessAutoplay(host, seed, o);
        // Without --frames the run lasts 600 steps. The loop goes on past the count while round
        // trips are under way, so it ends when the count is reached and no trip is running.
        int frames = o.Frames ?? 600;
        double last = 0;
        for (int i = 0; i < frames || RoundTrips.running; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            // Overwritten on each step, so what --stats prints is the last frame's time, not an
            // average.
            last = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Replays.StopRecording();
        SchoolTown.Game.Progress.ProgressKeeper.SaveOnQuit();
        // No window means nothing drawn: draw calls and triangles are given as 0, and the startup
        // time keeps its default of 0.
        if (o.Stats) PrintStats(0, 0, last);
        return 0;
    }

    /// <summary>The bot plays at the fixed step as fast as the machine goes, for its minutes of play or --frames.</summary>
    private static int RunHeadlessAutoplay(HeadlessHost host, int seed, RunOptions o)
    {
        // Chooses what ends the run. "--autoplay 3" plays 10 minutes; with "--frames 500" added
        // the minutes become 0 and the frame count below sets the limit; minutes and frames given
        // together are both passed on.
        var bot = new AutoplayBot(seed, o.AutoplayMinutes ?? (o.Frames is null ? DefaultHeadlessAutoplayMinutes : 0f));
        // Room for 1,048,576 entries is asked for up front. The delegate lets the figures note
        // what the bot was doing at a slow frame.
        var figures = new PlayFigures(capacity: 1 << 20) { doing = () => bot.doing };
        var (simulated, wall) = bot.PlayMeasured(host, figures, o.Frames ?? int.MaxValue);
        Replays.StopRecording();
        // Closes the figures before PrintPlayStats reads the median and percentiles from them.
        figures.Finish();
        Out.Write(bot.Report());
        // The lower bound on the wall time avoids a division by zero, whose infinite result the
        // JSON serializer refuses to write by default.
        if (o.Stats) PrintPlayStats(figures, new { simulated_seconds = Math.Round(simulated, 1), wall_seconds = Math.Round(wall, 1), speed = Math.Round(simulated / Math.Max(wall, 1e-6), 1) });
        return 0;
    }

    private const float DefaultHeadlessAutoplayMinutes = 10f;

    /// <summary>The figures of a played run, one JSON line; <paramref name="extra"/> adds the host's own.</summary>
    private static void PrintPlayStats(PlayFigures f, object extra)
    {
        // The lists are copied into anonymous objects whose property names become the JSON keys,
        // so renaming one changes the output for whoever reads these lines.
        var loads = new List<object>();
        for (int i = 0; i < f.loadCount; i++) loads.Add(new { scene = f.Load(i).scene, ms = Math.Round(f.Load(i).ms, 1) });
        var samples = new List<object>();
        for (int i = 0; i < f.sampleCount; i++)
        {
            var m = f.Sample(i);
            // Bytes become units of 1,048,576: a resident size of 157,286,400 is printed as 150.
            samples.Add(new { s = Math.Round(m.at), resident_mb = Math.Round(m.resident / 1048576.0, 1), managed_mb = Math.Round(m.managed / 1048576.0, 1), device_objects = m.hostObjects });
        }
        var slow = new List<object>();
        for (int i = 0; i < f.slowCount; i++) slow.Add(new { frame = f.Slow(i).frame, ms = Math.Round(f.Slow(i).ms, 1), doing = f.Slow(i).doing });
        Out.WriteLine(JsonSerializer.Serialize(new
        {
            play = extra,
            scene = SceneManager.activeScene.name,
            steady_frames = f.frames,
            frame_ms_median = Math.Round(f.Median, 3),
            frame_ms_p95 = Math.Round(f.P95, 3),
            frame_ms_p99 = Math.Round(f.P99, 3),
            frame_ms_max = Math.Round(f.Max, 3),
            frames_over_16_7_ms = f.over16,
            frames_over_33_ms = f.over33,
            steady_alloc_bytes_per_frame = Math.Round(f.bytesPerSteadyFrame, 1),
            steady_alloc_bytes_max = f.maxSteadyBytes,
            steady_alloc_bytes_max_at = new { frame = f.maxSteadyBytesAt.frame, ms = Math.Round(f.maxSteadyBytesAt.ms, 1), doing = f.maxSteadyBytesAt.doing },
            load_frames = f.loadFrames,
            scene_loads = loads,
            slow_frames = slow,
            resident_mb_start = Math.Round(f.residentAtStart / 1048576.0, 1),
            resident_mb_end = Math.Round(f.residentAtEnd / 1048576.0, 1),
            memory_samples = samples,
        }));
    }

    // As fast as it goes: every recorded frame at its recorded time step, each digest compared where it was taken.
    private static int Replay(HeadlessHost host, string scene, ReplayFile file, int? frames)
    {
        // The replay is started before the scene loads, in the same order as the recording was
        // made.
        var p = Replays.StartReplay(file);
        host.LoadScene(scene);
        // Without --frames the recording alone sets the length. The loop tests this limit before
        // calling Next, so no further recorded frame is taken once the limit is reached.
        long most = frames ?? long.MaxValue;
        while (p.frame < most && p.Next()) host.StepBy(p.delta);
        // The closing check of Finish is made only if the frame limit did not end the run. With
        // "--frames 100" on a recording of 500 frames the loop stops at 100, and only a difference
        // found by then counts.
        string? difference = p.difference ?? (p.frame < most ? p.Finish() : null);
        Replays.StopReplay();
        var (line, code) = Recordings.Outcome(p, difference);
        if (code == 0) Out.WriteLine(line);
        else Err.WriteLine("SchoolTown: " + line);
        return code;
    }

    // The scene is the one the run ended in (a run from the title screen may have moved on).
    private static void PrintWindowStats(FrameStats s) =>
        Out.WriteLine(JsonSerializer.Serialize(new
        {
            scene = SceneManager.activeScene.name,
            startup_ms = Math.Round(s.startupMs, 1),
            scene_load_ms = Math.Round(s.sceneLoadMs, 1),
            frames = s.frames,
            frame_ms_median = Math.Round(s.medianFrameMs, 3),
            frame_ms_p95 = Math.Round(s.p95FrameMs, 3),
            frame_ms_max = Math.Round(s.maxFrameMs, 3),
            frame_ms = Math.Round(s.frameMs, 3),
            draw_calls = s.drawCalls,
            triangles = s.triangles,
            alloc_bytes_per_frame = Math.Round(s.bytesPerFrame, 1),
            sim_ms = Math.Round(s.simMs, 3),
            draw_ms = Math.Round(s.drawMs, 3),
            present_ms = Math.Round(s.presentMs, 3),
            particles = ParticleSystem.totalParticles,
            particles_drawn = s.particles,
            particle_draw_calls = s.particleDrawCalls,
        }));

    /// <param name="startupMs">From the process's start to its first frame on screen; 0 without a window.</param>
    private static void PrintStats(int drawCalls, int triangles, double frameMs, double startupMs = 0) =>
        Out.WriteLine(JsonSerializer.Serialize(new
        {
            draw_calls = drawCalls, triangles, frame_ms = Math.Round(frameMs, 3),
            scene = SceneManager.activeScene.name, startup_ms = Math.Round(startupMs, 1),
            particles = ParticleSystem.totalParticles,
        }));
}

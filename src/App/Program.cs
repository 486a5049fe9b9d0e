using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.App;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var sceneOption = new Option<string?>("--scene") { Description = "Scene to start in (default: the title screen, or the engine showcase while there is none)." };
        var headlessOption = new Option<bool>("--headless") { Description = "Run without a window." };
        var framesOption = new Option<int?>("--frames") { Description = "Run this many frames, then exit with 0." };
        var screenshotOption = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame to this file." };
        var statsOption = new Option<bool>("--stats") { Description = "At exit, print one JSON line: draw calls, triangles and frame time of the last frame." };
        var spotOption = new Option<int?>("--spot") { Description = "Game scene: start at this go-menu spot (0 to 24)." };
        var characterOption = new Option<int?>("--character") { Description = "Game scene: the character model to play (0 to 16)." };
        var walkOption = new Option<bool>("--walk") { Description = "Game scene: the player walks forward from the start (for trials and screenshots)." };
        var openMenuOption = new Option<bool>("--open-menu") { Description = "Game scene: open the go menu at the start." };
        var eventOption = new Option<int?>("--event") { Description = "Game scene: run this event-menu entry at the start (1 home, 2 assembly, 3 lunch, 9 toilet)." };
        var eventDelayOption = new Option<float?>("--event-delay") { Description = "Game scene: seconds of game time before --event runs." };
        var languageOption = new Option<string?>("--language") { Description = "Start in this language (en or ja) without changing the saved one." };
        languageOption.AcceptOnlyFromAmong("en", "ja");
        var viewOption = new Option<string?>("--view") { Description = "Game scene with --event: put the player at x,y,z,heading first, to watch the event." };

        var root = new RootCommand("SchoolTown: a school-life sandbox in a small town.")
        {
            sceneOption, headlessOption, framesOption, screenshotOption, statsOption, spotOption, characterOption, walkOption, openMenuOption, eventOption, eventDelayOption, viewOption,
        };
        root.Options.Add(languageOption);
        var dailyOption = new Option<string?>("--daily") { Description = "Game scene: play a moment of daily life for a screenshot (sushi, sushi-eaten, vending, toilet, sleep, wheel, wheel-view, bicycle)." };
        dailyOption.AcceptOnlyFromAmong(SchoolTown.Content.Items.DailyDemo.Names);
        root.Options.Add(dailyOption);
        var weaponOption = new Option<int?>("--weapon") { Description = "Game scene: the weapon carried from the start (0 none, 1 pistol, 2 rifle)." };
        root.Options.Add(weaponOption);
        weaponOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0 or > 2) r.AddError("--weapon must be 0 (none), 1 (pistol) or 2 (rifle).");
        });
        framesOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be 1 or more.");
        });

        spotOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0 or > 24) r.AddError("--spot must be 0 to 24.");
        });
        viewOption.Validators.Add(r =>
        {
            var parts = r.GetValueOrDefault<string?>()?.Split(',');
            if (parts is not null && (parts.Length is < 3 or > 4 || !parts.All(t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out _))))
                r.AddError("--view takes x,y,z or x,y,z,heading.");
        });
        characterOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0 or >= SchoolTown.Content.Player.PlayerBuilder.ModelCount)
                r.AddError($"--character must be 0 to {SchoolTown.Content.Player.PlayerBuilder.ModelCount - 1}.");
        });

        root.SetAction(parse =>
        {
            SchoolTown.Content.Player.PlayerStart.spot = parse.GetValue(spotOption);
            SchoolTown.Content.Items.DailyDemo.scene = parse.GetValue(dailyOption);
            SchoolTown.Content.Player.PlayerStart.walk = parse.GetValue(walkOption);
            SchoolTown.Content.Player.PlayerStart.openMenu = parse.GetValue(openMenuOption);
            SchoolTown.Content.Player.PlayerStart.weapon = parse.GetValue(weaponOption) ?? 0;
            SchoolTown.Content.Persons.PersonsStart.eventCommand = parse.GetValue(eventOption);
            SchoolTown.Content.Persons.PersonsStart.delay = parse.GetValue(eventDelayOption) ?? 0f;
            if (parse.GetValue(viewOption) is string view)
            {
                var v = view.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
                SchoolTown.Content.Persons.PersonsStart.viewpoint = (new System.Numerics.Vector3(v[0], v[1], v[2]), v.Length > 3 ? v[3] : 0f);
            }
            if (parse.GetValue(languageOption) is string language) SchoolTown.Game.Common.SavedSettings.languageOverride = language == "ja" ? 1 : 0;
            if (parse.GetValue(characterOption) is int character) SchoolTown.Game.FrontEnd.Infomation.iSelectedCharacter = character;
            var options = new RunOptions(
                parse.GetValue(sceneOption),
                parse.GetValue(headlessOption),
                parse.GetValue(framesOption),
                parse.GetValue(screenshotOption)?.FullName,
                parse.GetValue(statsOption));
            return Run(options);
        });
        return root.Parse(args).Invoke();
    }

    private sealed record RunOptions(string? Scene, bool Headless, int? Frames, string? Screenshot, bool Stats);

    private static int Run(RunOptions o)
    {
        GameContent.RegisterAll();
        string scene = o.Scene ?? GameContent.DefaultScene;
        if (!SceneManager.Exists(scene))
        {
            Console.Error.WriteLine($"Unknown scene '{scene}'. Known scenes: {string.Join(", ", SceneManager.registeredScenes.Order(StringComparer.Ordinal))}.");
            return 2;
        }
        if (o.Headless && o.Screenshot is not null)
        {
            Console.Error.WriteLine("--screenshot needs a window; leave out --headless.");
            return 2;
        }
        var settings = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
        SchoolTown.Game.Common.SavedSettings.OpenUserStore();
        Log.Info($"SchoolTown starting in scene '{scene}'.");
        try
        {
            if (o.Headless) return RunHeadless(scene, o);
            var stats = RaylibHost.Run(new RaylibHostOptions
            {
                width = settings.Window.Width,
                height = settings.Window.Height,
                fullscreen = settings.Window.Fullscreen,
                vsync = settings.Window.VSync && o.Frames is null,
                frames = o.Frames ?? 0,
                screenshotPath = o.Screenshot,
            }, () => SceneManager.LoadSceneNow(scene));
            if (o.Stats) PrintStats(stats.drawCalls, stats.triangles, stats.frameMs);
            return 0;
        }
        catch (Exception e)
        {
            Log.Error(e, "SchoolTown stopped on an error");
            Console.Error.WriteLine($"SchoolTown stopped on an error: {e.Message}");
            return 1;
        }
        finally
        {
            Log.Flush();
        }
    }

    private static int RunHeadless(string scene, RunOptions o)
    {
        using var host = new HeadlessHost(quiet: false, throwFaults: false);
        host.LoadScene(scene);
        int frames = o.Frames ?? 600;
        double last = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            last = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        if (o.Stats) PrintStats(0, 0, last);
        return 0;
    }

    private static void PrintStats(int drawCalls, int triangles, double frameMs) =>
        Console.WriteLine(JsonSerializer.Serialize(new { draw_calls = drawCalls, triangles, frame_ms = Math.Round(frameMs, 3) }));
}

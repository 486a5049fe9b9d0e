/*
 * Times two waits a player sits through: from launching the game to its title screen, and from
 * leaving character select to the town. The first builds the app, launches it as a child process
 * and reads the startup_ms that the child prints under --stats, so the figure comes from the game
 * itself. The second stays in this process and puts a stopwatch around a headless host. Both take
 * their samples in a loop of five and pass them to BenchReport.Summary. The budget_ms they add is
 * printed beside the median and compared with nothing here.
 */
using System.Diagnostics;
using System.Text.Json;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Bench;

/// <summary>
/// From launching the game with no options to the title screen's first frame on screen, as a player sees it: the
/// real executable in a window (under a virtual display when there is none), five launches, the median.
/// </summary>
public sealed class StartupTitleBench : IBench
{
    public string Name => "startup.title";

    public void Run(BenchReport report)
    {
        var root = RepoRoot();
        // Building up front keeps compile time out of the samples, because the launches below run
        // the finished dll directly.
        Exec("dotnet", root, null, "build", "src/App", "-c", "Release", "-nologo", "-v", "quiet", "-clp:ErrorsOnly");
        var dll = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "SchoolTown.dll");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // A store of its own, so the launches neither read nor write the player's settings.
        var config = Path.Combine(Path.GetTempPath(), "schooltown-bench-" + Environment.ProcessId);
        const int Runs = 5;
        var samples = new List<double>();
        string scene = "";
        for (int i = 0; i < Runs; i++)
        {
            var output = display
                ? Exec("dotnet", root, config, dll, "--frames", "1", "--stats")
                : Exec("xvfb-run", root, config, "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--frames", "1", "--stats");
            foreach (var line in output.Split('\n'))
            {
                // The child may print other lines as well, so only one that opens with a brace is
                // parsed. A launch that prints none adds no sample, and "samples" then reads less
                // than five.
                if (!line.StartsWith('{')) continue;
                using var doc = JsonDocument.Parse(line);
                // These names must match the JSON that the app's PrintWindowStats writes; a
                // renamed field there makes GetProperty throw here.
                samples.Add(doc.RootElement.GetProperty("startup_ms").GetDouble());
                scene = doc.RootElement.GetProperty("scene").GetString() ?? "";
            }
        }
        // A launch that wrote no settings leaves no folder, and the delete then throws
        // DirectoryNotFoundException, which is an IOException and is ignored too.
        try { Directory.Delete(config, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (samples.Count == 0)
        {
            report.Write(Name, new Dictionary<string, object> { ["error"] = "the game printed no figures (is a display or xvfb-run there?)" });
            return;
        }
        var figures = BenchReport.Summary(samples.ToArray());
        figures["scene"] = scene;
        figures["budget_ms"] = 1500;
        report.Write(Name, figures);
    }

    private static string Exec(string program, string root, string? config, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (config is not null)
        {
            info.Environment["XDG_CONFIG_HOME"] = config;
            info.Environment["XDG_STATE_HOME"] = config;
        }
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // to its end first could hang both processes once the child had filled the other pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = stderr.Result;
        return stdout;
    }

    private static string RepoRoot()
    {
        // Climbs from the program's own folder, not the working directory, so the bench can be
        // started from anywhere inside or outside the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "SchoolTown.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}

/// <summary>From the start control of character select to the game scene's first frame, headless (building and waking).</summary>
public sealed class StartupGameAfterSelectBench : IBench
{
    public string Name => "startup.game_after_select";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        const int Runs = 5;
        var samples = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            using var host = new HeadlessHost();
            SaveStore.Open(null);
            host.LoadScene("CharacterSelectScene");
            host.Step();
            var manager = host.FindComponent<CharacterSelectManager>();
            // The clock starts once character select is loaded and has run a frame, so its own
            // loading is not counted.
            long t0 = Stopwatch.GetTimestamp();
            manager.ButtonStart();
            while (host.scene.name != "SchoolSceneDayMobile") host.Step();
            // The loop ends as soon as the scene's name changes; this further step puts one more
            // frame of the town inside the sample.
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var figures = BenchReport.Summary(samples);
        figures["budget_ms"] = 1000;
        figures["note"] = "simulation only; the desktop adds the first draw of the town";
        report.Write(Name, figures);
    }
}

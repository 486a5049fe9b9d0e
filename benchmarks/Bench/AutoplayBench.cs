using System.Diagnostics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Autoplay;

namespace SchoolTown.Bench;

/// <summary>
/// The bot plays the whole game headless from the title for ten minutes of game time, as fast as the machine goes:
/// how many simulated seconds go by per wall second, the frame figures of steady play apart from the scene loads,
/// and what the bot reached.
/// </summary>
public sealed class AutoplayBench : IBench
{
    public string Name => "sim.autoplay";

    private const float Minutes = 10f;

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("TitleScene");
        var bot = new AutoplayBot(seed: 1, Minutes);
        host.devices = bot;
        var figures = new PlayFigures(capacity: 1 << 16);
        long start = Stopwatch.GetTimestamp();
        double simulated = 0;
        while (!Application.isQuitting)
        {
            figures.BeforeFrame(Stopwatch.GetElapsedTime(start).TotalSeconds);
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread(), b0 = bot.allocatedBytes;
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0 - (bot.allocatedBytes - b0);
            simulated += host.frameTime;
            figures.AfterFrame(Stopwatch.GetElapsedTime(start).TotalSeconds, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, allocated);
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        figures.Finish();
        double loadsMs = 0;
        for (int i = 0; i < figures.loadCount; i++) loadsMs = Math.Max(loadsMs, figures.Load(i).ms);
        report.Write(Name, new Dictionary<string, object>
        {
            ["simulated_seconds_per_wall_second"] = Math.Round(simulated / wall, 1),
            ["simulated_seconds"] = Math.Round(simulated, 1),
            ["wall_seconds"] = Math.Round(wall, 2),
            ["median_ms"] = Math.Round(figures.Median, 4),
            ["p99_ms"] = Math.Round(figures.P99, 4),
            ["max_ms"] = Math.Round(figures.Max, 4),
            ["steady_alloc_bytes_per_frame"] = Math.Round(figures.bytesPerSteadyFrame, 1),
            ["scene_loads"] = figures.loadCount,
            ["longest_load_ms"] = Math.Round(loadsMs, 1),
            ["rounds"] = bot.rounds,
            ["reached"] = bot.reached.Count,
            ["stuck"] = bot.stuck.Count,
        });
    }
}

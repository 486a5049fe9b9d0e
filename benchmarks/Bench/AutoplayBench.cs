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
        var figures = new PlayFigures(capacity: 1 << 16);
        var (simulated, wall) = bot.PlayMeasured(host, figures);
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

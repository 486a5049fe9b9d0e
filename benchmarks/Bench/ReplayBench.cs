using System.Diagnostics;
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;

namespace SchoolTown.Bench;

/// <summary>
/// Ten minutes in the town recorded as a window would give them (frame steps that wander around 60 a second, a
/// stall now and then) with a player walking, turning, working things and looking about, then replayed headless as
/// fast as it goes. Reports the replay's wall seconds, how many times faster than the game it ran, whether every
/// digest matched, and the file's size per minute.
/// </summary>
public sealed class ReplayHeadlessBench : IBench
{
    public string Name => "replay.headless";

    private const int Minutes = 10;

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        string path = Path.Combine(Path.GetTempPath(), $"schooltown-bench-{Environment.ProcessId}.streplay");
        try
        {
            double gameSeconds = 0;
            using (var host = new HeadlessHost())
            {
                Replays.StartRecording([new("scene", SchoolSceneDayMobile.Name)], path);
                host.LoadScene(SchoolSceneDayMobile.Name);
                for (int f = 0; gameSeconds < Minutes * 60; f++)
                {
                    Play(f);
                    float step = (float)((166 + f % 2 + (f * 7919 % 13) - 6 + (f % 1800 == 0 ? 1200 : 0)) / 10000.0);
                    host.StepBy(step);
                    gameSeconds += step;
                }
                Replays.StopRecording();
            }
            long bytes = new FileInfo(path).Length;
            var stopwatch = Stopwatch.StartNew();
            string? difference;
            long frames;
            using (var host = new HeadlessHost())
            {
                var p = Replays.StartReplay(ReplayFile.Read(path));
                host.LoadScene(SchoolSceneDayMobile.Name);
                while (p.Next()) host.StepBy(p.delta);
                difference = p.difference ?? p.Finish();
                frames = p.frame;
            }
            double wall = stopwatch.Elapsed.TotalSeconds;
            report.Write(Name, new Dictionary<string, object>
            {
                ["game_seconds"] = Math.Round(gameSeconds, 1),
                ["frames"] = frames,
                ["wall_seconds"] = Math.Round(wall, 2),
                ["times_real_time"] = Math.Round(gameSeconds / wall, 1),
                ["matched"] = difference is null,
                ["file_bytes"] = bytes,
                ["bytes_per_minute"] = Math.Round(bytes * 60.0 / gameSeconds),
            });
            if (difference is not null) Console.Error.WriteLine("replay.headless: " + difference);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // A player's hands: walking most of the time, turning now and then, a key for what is ahead, the mouse about.
    private static void Play(int f)
    {
        int t = f % 1200;
        if (t == 0) Input.SetKey(KeyCode.W, true);
        if (t == 700) Input.SetKey(KeyCode.W, false);
        if (t == 300 || t == 900) Input.SetKey(KeyCode.RightArrow, true);
        if (t == 340 || t == 960) Input.SetKey(KeyCode.RightArrow, false);
        if (t == 500) Input.Tap(KeyCode.E);
        if (t == 800) Input.Tap(KeyCode.Space);
        if (t is > 1000 and < 1060)
        {
            Input.mousePosition = new Vector3(300 + t - 1000, 360, 0);
            Input.SetMouseDelta(new Vector2(2, 0));
        }
    }
}

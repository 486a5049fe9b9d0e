using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace SchoolTown.Bench;

/// <summary>One named measurement; prints one JSON object per line through <see cref="BenchReport"/>.</summary>
public interface IBench
{
    /// <summary>Name as given on the command line, e.g. "engine.behaviours10k"; a prefix selects a group.</summary>
    string Name { get; }
    void Run(BenchReport report);
}

public sealed class BenchReport
{
    public void Write(string bench, IReadOnlyDictionary<string, object> figures)
    {
        var d = new Dictionary<string, object> { ["bench"] = bench };
        foreach (var kv in figures) d[kv.Key] = kv.Value;
        Console.WriteLine(JsonSerializer.Serialize(d));
    }

    /// <summary>Least time a warm-up lasts: long enough for the runtime to have compiled the hot code optimised.</summary>
    public static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Times <paramref name="frame"/> over warm-up and measured runs; reports median, p95 and bytes allocated per run.
    /// The warm-up lasts at least <paramref name="warmup"/> runs and <see cref="MinimumWarmup"/>, so that a figure
    /// reads the same whatever ran before it.
    /// </summary>
    public void Frames(string bench, int warmup, int runs, Action frame, IReadOnlyDictionary<string, object>? extra = null)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(start) < MinimumWarmup; i++) frame();
        var samples = new double[runs];
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var figures = Summary(samples);
        figures["alloc_bytes_per_frame"] = Math.Round((double)allocated / runs, 1);
        if (extra is not null) foreach (var kv in extra) figures[kv.Key] = kv.Value;
        Write(bench, figures);
    }

    public static Dictionary<string, object> Summary(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))];
        return new Dictionary<string, object>
        {
            ["median_ms"] = Math.Round(P(0.5), 4),
            ["p95_ms"] = Math.Round(P(0.95), 4),
            ["max_ms"] = Math.Round(sorted[^1], 4),
            ["samples"] = samples.Length,
        };
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list"))
        {
            foreach (var b in benches) Console.WriteLine(b.Name);
            return 0;
        }
        if (args.Contains("--micro"))
        {
            // Small pieces under BenchmarkDotNet; its own summary follows.
            BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly)
                .Run(args.Where(a => a != "--micro").ToArray());
            return 0;
        }
        var selected = args.Length == 0 ? benches : benches.Where(b => args.Any(a => b.Name == a || b.Name.StartsWith(a + ".", StringComparison.Ordinal) || b.Name.StartsWith(a, StringComparison.Ordinal))).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark matches {string.Join(' ', args)}. Known: {string.Join(", ", benches.Select(b => b.Name))}");
            return 2;
        }
        int one = Array.IndexOf(args, "--one");
        var report = new BenchReport();
        if (one >= 0)
        {
            if (one + 1 >= args.Length || benches.Find(b => b.Name == args[one + 1]) is not { } only)
            {
                Console.Error.WriteLine("--one takes the exact name of one benchmark.");
                return 2;
            }
            only.Run(report);
            return 0;
        }
        if (selected.Count == 1)
        {
            selected[0].Run(report);
            return 0;
        }
        // Each benchmark in a process of its own: what ran before cannot warm or cool the next one's figures.
        int failed = 0;
        foreach (var b in selected)
            if (RunAlone(b.Name) != 0) failed++;
        return failed == 0 ? 0 : 1;
    }

    private static int RunAlone(string name)
    {
        var dll = typeof(Program).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Through the dotnet host as this one was, or as the program itself when started through its own launcher.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--one");
        start.ArgumentList.Add(name);
        using var process = Process.Start(start);
        if (process is null)
        {
            Console.Error.WriteLine($"{name}: could not start a process for it.");
            return 1;
        }
        process.WaitForExit();
        if (process.ExitCode != 0) Console.Error.WriteLine($"{name}: exited with {process.ExitCode}.");
        return process.ExitCode;
    }
}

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

    /// <summary>Times <paramref name="frame"/> over warm-up and measured runs; reports median, p95 and bytes allocated per run.</summary>
    public void Frames(string bench, int warmup, int runs, Action frame, IReadOnlyDictionary<string, object>? extra = null)
    {
        for (int i = 0; i < warmup; i++) frame();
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
        var report = new BenchReport();
        foreach (var b in selected) b.Run(report);
        return 0;
    }
}

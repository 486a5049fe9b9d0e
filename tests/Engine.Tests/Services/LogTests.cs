using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services;

public sealed class LogTests
{
    private sealed class Noisy
    {
        public override string ToString()
        {
            Log.Info("LogTests inner");
            return "noisy";
        }
    }

    [Fact]
    public void A_line_made_from_parts_reads_as_the_interpolated_text_and_a_line_said_again_is_the_same_text()
    {
        Log.Configure(console: false, file: false);
        var lines = new List<string>();
        void OnLog(LogLevel level, string line)
        {
            if (line.StartsWith("LogTests ", StringComparison.Ordinal)) lines.Add(line);
        }
        Log.Logged += OnLog;
        try
        {
            float f = 191.93335f;
            int hp = 7;
            bool shown = true;
            var v = new Vector3(1.5f, -2f, 0.25f);
            string? none = null;
            object level = LogLevel.Warning;
            string expected = $"LogTests {f} [{hp,4}] [{hp,-3}] {shown} {v} {f:0.0} {none}|{level} {"span".AsSpan()} {new string('x', 600)}";
            for (int i = 0; i < 2; i++)
                Log.Warning($"LogTests {f} [{hp,4}] [{hp,-3}] {shown} {v} {f:0.0} {none}|{level} {"span".AsSpan()} {new string('x', 600)}");
            Assert.Equal([expected, expected], lines);
            Assert.Same(lines[0], lines[1]);

            // A value whose text logs a line of its own while the outer line is being made: both come out whole.
            lines.Clear();
            Log.Info($"LogTests outer {new Noisy()} {hp}");
            Assert.Equal(["LogTests inner", "LogTests outer noisy 7"], lines);
        }
        finally
        {
            Log.Logged -= OnLog;
        }
    }

    // A file sink in a folder of the test's own; the sinks are off again afterwards, as the other tests expect.
    private sealed class FileSink : IDisposable
    {
        private readonly string? _state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        private readonly string _dir = Directory.CreateTempSubdirectory("schooltown-log").FullName;

        public FileSink(int entries = 4096, int chars = 256 * 1024)
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", _dir);
            Log.ringEntries = entries;
            Log.ringChars = chars;
            Log.Configure(console: false, file: true);
        }

        /// <summary>The file's lines said by these tests, without their time; the sinks are closed first.</summary>
        public List<string> Lines()
        {
            Log.Configure(console: false, file: false);
            var file = Directory.GetFiles(Path.Combine(_dir, "schooltown", "logs"), "schooltown-*.log").Single();
            return File.ReadAllLines(file).Select(l => l.Length > 24 && l[4] == '-' && l[23] == ' ' ? l[24..] : l).Where(l => l.Contains("LogTests") || l.Contains("dropped")).ToList();
        }

        public void Dispose()
        {
            Log.Configure(console: false, file: false);
            Log.ringEntries = 4096;
            Log.ringChars = 256 * 1024;
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", _state);
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_line_with_new_numbers_costs_the_thread_that_says_it_nothing_with_a_file_sink_and_a_span_listener()
    {
        using var sink = new FileSink();
        int heard = 0;
        LogListener listener = (level, line) => { if (line.StartsWith("LogTests ")) heard++; };
        Log.LoggedSpan += listener;
        try
        {
            // The first lines make the sinks and the writer.
            for (int w = 0; w < 3; w++) Log.Info($"LogTests warm {w * 0.5f}");
            int i = 0;
            // Up to three windows, as the runtime itself may allocate once in a while on a thread whose code it tiers up.
            SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() =>
            {
                for (int end = i + 100; i < end; i++)
                {
                    Log.Info($"LogTests lastDamageTime: {191.93335f + i * 1.1f}");
                    Log.Warning($"LogTests Person Die: Student{i:00} HP {0} shown {i % 2 == 0} at {new Vector3(i, 0.5f, -2f)} {i * 0.37f:0.0} m");
                }
            });
            while (i < 500)
            {
                Log.Info($"LogTests lastDamageTime: {191.93335f + i * 1.1f}");
                Log.Warning($"LogTests Person Die: Student{i:00} HP {0} shown {i % 2 == 0} at {new Vector3(i, 0.5f, -2f)} {i * 0.37f:0.0} m");
                i++;
            }
            Assert.Equal(1003, heard);
            var lines = sink.Lines();
            Assert.Equal(1003, lines.Count);
            Assert.Equal($"[INF] LogTests lastDamageTime: {191.93335f + 499 * 1.1f}", lines[^2]);
            Assert.Equal($"[WRN] LogTests Person Die: Student499 HP 0 shown False at {new Vector3(499, 0.5f, -2f)} {499 * 0.37f:0.0} m", lines[^1]);
        }
        finally { Log.LoggedSpan -= listener; }
    }

    [Fact]
    public void A_burst_larger_than_the_ring_keeps_its_order_and_counts_and_says_what_was_dropped_once_there_is_room()
    {
        using var sink = new FileSink(entries: 64, chars: 4096);
        Log.Info("LogTests before");
        Log.Flush();
        var writer = Log.writer!;
        // The writer is stuck, as on a slow disk: the ring fills and the rest of the burst is dropped.
        writer.open.Reset();
        for (int i = 0; i < 300; i++) Log.Info($"LogTests burst {i}");
        writer.open.Set();
        Log.Flush();
        long dropped = writer.dropped;
        // Fewer than the ring holds: these all have room.
        for (int i = 0; i < 40; i++) Log.Info($"LogTests after {i}");
        Log.Flush();
        Assert.Equal(dropped, writer.dropped);

        var lines = sink.Lines();
        int kept = lines.Count(l => l.Contains("burst"));
        Assert.InRange(kept, 1, 64);
        Assert.Equal(300, kept + dropped);
        var expected = new List<string> { "[INF] LogTests before" };
        expected.AddRange(Enumerable.Range(0, kept).Select(i => $"[INF] LogTests burst {i}"));
        expected.Add($"[WRN] {dropped} log lines were dropped here: lines came faster than the log could write them.");
        expected.AddRange(Enumerable.Range(0, 40).Select(i => $"[INF] LogTests after {i}"));
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Lines_waiting_for_the_writer_reach_the_file_when_the_sinks_close()
    {
        using var sink = new FileSink();
        Log.Info("LogTests first");
        Log.Flush();
        var writer = Log.writer!;
        writer.open.Reset();
        for (int i = 0; i < 50; i++) Log.Error($"LogTests waiting {i}");
        Log.Error(new InvalidOperationException("LogTests fault"), "LogTests stopped");
        // Let go only once the close has begun: the close itself must wait for them.
        var release = new Thread(() => { Thread.Sleep(100); writer.open.Set(); });
        release.Start();
        var lines = sink.Lines();
        release.Join();
        Assert.Equal(["[INF] LogTests first", .. Enumerable.Range(0, 50).Select(i => $"[ERR] LogTests waiting {i}"), "[ERR] LogTests stopped", "System.InvalidOperationException: LogTests fault"], lines);
    }
}

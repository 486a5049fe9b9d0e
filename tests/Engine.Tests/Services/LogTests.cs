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
}

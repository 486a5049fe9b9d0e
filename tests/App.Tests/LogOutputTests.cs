/*
 * Plays a game in a child process and compares the log lines it printed with those in its log
 * file. A process of its own lets the comparison cover what is still written while the program
 * ends. The console splits the log over two streams, so each stream is compared, in order, with
 * the matching lines of the file.
 */
using System.Diagnostics;

namespace SchoolTown.App.Tests;

public sealed class LogOutputTests
{
    [Fact]
    public async Task A_played_run_ends_with_every_line_it_said_on_the_console_and_in_the_file_in_the_same_order()
    {
        var home = Directory.CreateTempSubdirectory("schooltown-logrun").FullName;
        try
        {
            var run = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                ArgumentList = { typeof(Program).Assembly.Location, "--headless", "--autoplay", "3", "--autoplay-minutes", "1" },
            };
            run.Environment["HOME"] = home;
            // Each kind of file gets a folder of its own under the temporary home, so the log is
            // found without touching the user's files.
            foreach (var name in new[] { "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_DATA_HOME" }) run.Environment[name] = Path.Combine(home, name);
            using var process = Process.Start(run)!;
            // This read must be under way before the other is awaited: a child that fills the
            // error pipe while nobody reads it would block and never close its output.
            var errorRead = process.StandardError.ReadToEndAsync();
            string output = await process.StandardOutput.ReadToEndAsync();
            string error = await errorRead;
            // Cancelling after two minutes makes the wait throw instead of hanging.
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2))) await process.WaitForExitAsync(limit.Token);
            Assert.True(process.ExitCode == 0, error);

            var file = Directory.GetFiles(Path.Combine(home, "XDG_STATE_HOME", "schooltown", "logs"), "schooltown-*.log").Single();
            // The file's lines after their time; the console gives information on standard output, the rest on standard error.
            var logged = File.ReadAllLines(file).Select(l => l[24..]).ToList();
            // Console text that is not a log line is left out by its missing prefix.
            var said = output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("[INF] ", StringComparison.Ordinal)).ToList();
            var warned = error.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith('[')).ToList();
            // Two empty lists would be equal too; this makes sure there was something to compare.
            Assert.True(said.Count > 20, $"only {said.Count} lines said");
            Assert.Equal(said, logged.Where(l => l.StartsWith("[INF] ", StringComparison.Ordinal)));
            Assert.Equal(warned, logged.Where(l => !l.StartsWith("[INF] ", StringComparison.Ordinal)));
        }
        finally { Directory.Delete(home, recursive: true); }
    }
}

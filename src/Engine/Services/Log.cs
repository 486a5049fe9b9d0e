using Serilog;
using Serilog.Events;

namespace SchoolTown.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Diagnostics for developers: console and a log file in the user's state folder, never shown to the player.</summary>
public static class Log
{
    private static ILogger? s_logger;
    private static bool s_console = true;
    private static bool s_file = true;

    /// <summary>Every line logged, for tests and the debug overlay.</summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>Where the log file goes: the platform's log folder ($XDG_STATE_HOME/schooltown/logs, else ~/.local/state/schooltown/logs on Linux).</summary>
    public static string LogFolder => Platform.current.logFolder;

    public static string? LogFilePattern { get; private set; }

    /// <summary>Chooses the sinks; call before the first line. Tests turn both off.</summary>
    public static void Configure(bool console, bool file)
    {
        (s_logger as IDisposable)?.Dispose();
        s_logger = null;
        s_console = console;
        s_file = file;
    }

    private static ILogger Logger
    {
        get
        {
            if (s_logger is not null) return s_logger;
            var cfg = new LoggerConfiguration().MinimumLevel.Information();
            string? fileProblem = s_file ? FileProblem() : null;
            bool console = s_console || fileProblem is not null;
            if (console) cfg = cfg.WriteTo.Console(restrictedToMinimumLevel: LogEventLevel.Information, outputTemplate: "[{Level:u3}] {Message:lj}{NewLine}{Exception}", standardErrorFromLevel: LogEventLevel.Warning);
            LogFilePattern = null;
            if (s_file && fileProblem is null)
            {
                LogFilePattern = Path.Combine(LogFolder, "schooltown-.log");
                cfg = cfg.WriteTo.File(LogFilePattern, rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7,
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}");
            }
            s_logger = cfg.CreateLogger();
            // Every log begins with the build that wrote it.
            s_logger.Information("{Line}", $"SchoolTown {AppVersion.current} on {Platform.current.name}");
            if (UserFolders.TakeNotice() is { } folders)
            {
                s_logger.Warning("{Line}", folders);
                Logged?.Invoke(LogLevel.Warning, folders);
            }
            // Said once, on the console (which stays on), so that nobody looks for a log file that is not there.
            if (fileProblem is not null)
            {
                s_logger.Warning("{Line}", fileProblem);
                Logged?.Invoke(LogLevel.Warning, fileProblem);
            }
            return s_logger;
        }
    }

    // The file sink drops what it cannot write without a word; try the folder first.
    private static string? FileProblem()
    {
        try
        {
            Directory.CreateDirectory(LogFolder);
            var probe = Path.Combine(LogFolder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The log folder '{LogFolder}' cannot be written ({e.Message}); logging to the console only.";
        }
    }

    public static void Info(string message)
    {
        Logger.Information("{Line}", message);
        Logged?.Invoke(LogLevel.Info, message);
    }

    public static void Warning(string message)
    {
        Logger.Warning("{Line}", message);
        Logged?.Invoke(LogLevel.Warning, message);
    }

    public static void Error(string message)
    {
        Logger.Error("{Line}", message);
        Logged?.Invoke(LogLevel.Error, message);
    }

    public static void Error(Exception e, string message)
    {
        Logger.Error(e, "{Line}", message);
        Logged?.Invoke(LogLevel.Error, message + ": " + e.Message);
    }

    public static void Flush() => (s_logger as IDisposable)?.Dispose();
}

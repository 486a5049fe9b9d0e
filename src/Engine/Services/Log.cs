using System.Runtime.CompilerServices;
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
    // No sink at all (tests, a quiet headless host): the lines go to the listeners alone.
    private static bool s_sinks = true;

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
            s_sinks = console || (s_file && fileProblem is null);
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

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A line made from its parts in a buffer kept for the purpose; a line said before is not made again.</summary>
    public static void Info(ref LogLine line) => Write(LogLevel.Info, line.TakeText());
    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, line.TakeText());
    public static void Error(ref LogLine line) => Write(LogLevel.Error, line.TakeText());

    private static void Write(LogLevel level, string message)
    {
        var logger = Logger;
        if (s_sinks)
        {
            switch (level)
            {
                case LogLevel.Info: logger.Information("{Line}", message); break;
                case LogLevel.Warning: logger.Warning("{Line}", message); break;
                default: logger.Error("{Line}", message); break;
            }
        }
        Logged?.Invoke(level, message);
    }

    public static void Error(Exception e, string message)
    {
        Logger.Error(e, "{Line}", message);
        Logged?.Invoke(LogLevel.Error, message + ": " + e.Message);
    }

    public static void Flush() => (s_logger as IDisposable)?.Dispose();
}

/// <summary>
/// The parts of a log line written into one buffer kept for the purpose; the text is looked up among the lines said
/// lately, so the lines play repeats ("ShowSchoolInterior: True", a door's prompt) cost no garbage after the first time.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic] private static char[]? t_buffer;
    [ThreadStatic] private static bool t_busy;
    private DefaultInterpolatedStringHandler _inner;
    private bool _owns;

    public LogLine(int literalLength, int formattedCount)
    {
        // A value formatted into a line may log in turn: that inner line takes a buffer of its own.
        _owns = !t_busy;
        t_busy |= _owns;
        _inner = _owns
            ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, null, t_buffer ??= new char[512])
            : new DefaultInterpolatedStringHandler(literalLength, formattedCount);
    }

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);

    internal string TakeText()
    {
        string text = LogLines.Get(_inner.Text);
        _inner.Clear();
        if (_owns) t_busy = false;
        _owns = false;
        return text;
    }
}

/// <summary>The lines said lately, by the hash of their text: a fixed table, so it never grows.</summary>
internal static class LogLines
{
    private const int Slots = 1024;
    private static readonly string?[] s_slots = new string?[Slots];
    private static readonly Lock s_lock = new();

    public static string Get(ReadOnlySpan<char> text)
    {
        int slot = (string.GetHashCode(text) & int.MaxValue) % Slots;
        lock (s_lock)
        {
            var known = s_slots[slot];
            if (known is not null && text.SequenceEqual(known)) return known;
            var made = text.ToString();
            s_slots[slot] = made;
            return made;
        }
    }
}

using System.Runtime.CompilerServices;
using Serilog;
using Serilog.Events;

namespace SchoolTown.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Hears a line as it is said; the text lives only for the call, so a listener that keeps it makes its own string.</summary>
public delegate void LogListener(LogLevel level, ReadOnlySpan<char> line);

/// <summary>Diagnostics for developers: console and a log file in the user's state folder, never shown to the player.</summary>
public static class Log
{
    private static readonly Lock s_setup = new();
    private static bool s_console = true;
    private static bool s_file = true;
    // The sinks have been chosen for this configuration; without any (tests, a quiet headless host) there is no
    // writer and the lines go to the listeners alone.
    private static volatile bool s_made;
    private static LogWriter? s_writer;
    private static bool s_hooked;

    /// <summary>Every line logged, as a string, for tests that keep the lines; a line with new numbers makes a new string.</summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>Every line logged, as the text being said: costs nothing, for listeners on the frame's path.</summary>
    public static event LogListener? LoggedSpan;

    /// <summary>Where the log file goes: the platform's log folder ($XDG_STATE_HOME/schooltown/logs, else ~/.local/state/schooltown/logs on Linux).</summary>
    public static string LogFolder => Platform.current.logFolder;

    public static string? LogFilePattern { get; private set; }

    // The size of the ring the writer is made with (tests make it small).
    internal static int ringEntries = 4096, ringChars = 256 * 1024;

    /// <summary>The writer of the sinks now in use; null without any.</summary>
    internal static LogWriter? writer => s_made ? s_writer : null;

    /// <summary>Chooses the sinks; call before the first line. Tests turn both off. What was said before is written first.</summary>
    public static void Configure(bool console, bool file)
    {
        lock (s_setup)
        {
            var old = s_writer;
            s_writer = null;
            s_made = false;
            old?.Dispose();
            s_console = console;
            s_file = file;
        }
    }

    private static LogWriter? Writer => s_made ? s_writer : Make();

    private static LogWriter? Make()
    {
        string? folders, fileProblem;
        LogWriter? made;
        lock (s_setup)
        {
            if (s_made) return s_writer;
            var cfg = new LoggerConfiguration().MinimumLevel.Information();
            fileProblem = s_file ? FileProblem() : null;
            bool console = s_console || fileProblem is not null;
            bool sinks = console || (s_file && fileProblem is null);
            if (console) cfg = cfg.WriteTo.Console(restrictedToMinimumLevel: LogEventLevel.Information, outputTemplate: "[{Level:u3}] {Message:lj}{NewLine}{Exception}", standardErrorFromLevel: LogEventLevel.Warning);
            LogFilePattern = null;
            if (s_file && fileProblem is null)
            {
                LogFilePattern = Path.Combine(LogFolder, "schooltown-.log");
                cfg = cfg.WriteTo.File(LogFilePattern, rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7,
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}");
            }
            made = sinks ? new LogWriter(cfg.CreateLogger(), ringEntries, ringChars) : null;
            s_writer = made;
            s_made = true;
            if (made is not null && !s_hooked)
            {
                s_hooked = true;
                // Nothing said is lost when the process ends, nor when it dies of a fault on some thread.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
                AppDomain.CurrentDomain.UnhandledException += (_, _) => Flush();
            }
            // Every log begins with the build that wrote it.
            made?.Add(LogLevel.Info, $"SchoolTown {AppVersion.current} on {Platform.current.name}");
            folders = UserFolders.TakeNotice();
            if (folders is not null) made?.Add(LogLevel.Warning, folders);
            // Said once, on the console (which stays on), so that nobody looks for a log file that is not there.
            if (fileProblem is not null) made?.Add(LogLevel.Warning, fileProblem);
        }
        if (folders is not null) Tell(LogLevel.Warning, folders, folders);
        if (fileProblem is not null) Tell(LogLevel.Warning, fileProblem, fileProblem);
        return made;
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

    public static void Info(string message) => Write(LogLevel.Info, message, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message, message);
    public static void Error(string message) => Write(LogLevel.Error, message, message);

    /// <summary>A line made from its parts in a buffer kept for the purpose: saying it allocates nothing.</summary>
    public static void Info(ref LogLine line) => line.Say(LogLevel.Info);
    public static void Warning(ref LogLine line) => line.Say(LogLevel.Warning);
    public static void Error(ref LogLine line) => line.Say(LogLevel.Error);

    internal static void Write(LogLevel level, ReadOnlySpan<char> text, string? made)
    {
        Writer?.Add(level, text);
        Tell(level, text, made);
    }

    private static void Tell(LogLevel level, ReadOnlySpan<char> text, string? made)
    {
        LoggedSpan?.Invoke(level, text);
        if (Logged is { } listeners) listeners(level, made ?? LogLines.Get(text));
    }

    public static void Error(Exception e, string message)
    {
        Writer?.Add(LogLevel.Error, message, e);
        Tell(LogLevel.Error, message + ": " + e.Message, null);
    }

    /// <summary>Waits (a few seconds at most) until every line said so far is on the console and in the file.</summary>
    public static void Flush() => writer?.Drain(TimeSpan.FromSeconds(5));

    // At exit: what is waiting is written and the file closed.
    private static void Close()
    {
        lock (s_setup)
        {
            s_writer?.Dispose();
            s_writer = null;
        }
    }
}

/// <summary>
/// The parts of a log line written into one buffer kept for the purpose and handed on from there, so saying it makes no
/// string. A listener that wants strings gets one looked up among the lines said lately, so the lines play repeats
/// ("ShowSchoolInterior: True", a door's prompt) cost no garbage after the first time.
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
    // The handler of the library boxes these on their way to text; their text is the same made here.
    public void AppendFormatted(bool value) => _inner.AppendLiteral(value ? bool.TrueString : bool.FalseString);
    public void AppendFormatted(float value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(System.Numerics.Vector3 value)
    {
        // As Vector3.ToString() writes it: <x, y, z> in the current culture, its group separator between.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        string separator = System.Globalization.NumberFormatInfo.GetInstance(culture).NumberGroupSeparator;
        _inner.AppendLiteral("<");
        AppendSpanFormattable(value.X, "G");
        _inner.AppendLiteral(separator);
        _inner.AppendLiteral(" ");
        AppendSpanFormattable(value.Y, "G");
        _inner.AppendLiteral(separator);
        _inner.AppendLiteral(" ");
        AppendSpanFormattable(value.Z, "G");
        _inner.AppendLiteral(">");
    }

    private void AppendSpanFormattable(float value, string? format)
    {
        Span<char> text = stackalloc char[64];
        if (value.TryFormat(text, out int written, format)) _inner.AppendFormatted((ReadOnlySpan<char>)text[..written]);
        else _inner.AppendFormatted(value, format);
    }

    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);

    // The text is handed on from the buffer; a line said from a listener meanwhile takes a buffer of its own.
    internal void Say(LogLevel level)
    {
        try { Log.Write(level, _inner.Text, null); }
        finally
        {
            _inner.Clear();
            if (_owns) t_busy = false;
            _owns = false;
        }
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

using Serilog;
using Serilog.Events;
using Serilog.Parsing;

namespace SchoolTown.Engine;

/// <summary>
/// Carries log lines from the threads that say them to the console and file sinks on a thread of its own, so that a
/// slow disk or terminal never costs a frame. The lines wait in a character ring made once: saying a line copies its
/// text there and allocates nothing. When the ring is full the line is dropped and counted, and the count is written
/// in the line's place as soon as there is room again.
/// </summary>
internal sealed class LogWriter : IDisposable
{
    private struct Entry
    {
        public LogLevel level;
        public DateTimeOffset time;
        public long start;
        public int length;
        public Exception? error;
        // A notice of lines dropped just before this place, in place of a text.
        public int dropped;
    }

    private static readonly MessageTemplate s_template = new MessageTemplateParser().Parse("{Line}");

    private readonly ILogger _sinks;
    private readonly Entry[] _entries;
    private readonly char[] _chars;
    // Between threads that say lines; the writer takes no lock, so saying a line never waits for the writing.
    private readonly Lock _lock = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    // Sequence numbers: entries and characters handed in (moved under the lock, read by the writer), and those the
    // writer has finished with (moved by the writer alone).
    private long _head, _charHead, _tail, _charTail;
    private long _written;
    private int _dropping;
    private volatile bool _stop;
    private char[] _line = new char[256];

    /// <summary>Lines dropped so far because the ring was full.</summary>
    public long dropped { get; private set; }

    /// <summary>Held by tests to stand for a writer stuck on a slow disk.</summary>
    internal readonly ManualResetEventSlim open = new(true);

    public LogWriter(ILogger sinks, int entries = 4096, int chars = 256 * 1024)
    {
        _sinks = sinks;
        _entries = new Entry[entries];
        _chars = new char[chars];
        _thread = new Thread(Loop) { IsBackground = true, Name = "Log writer" };
        _thread.Start();
    }

    /// <summary>Hands a line to the writer; false when it was dropped for want of room.</summary>
    public bool Add(LogLevel level, ReadOnlySpan<char> text, Exception? error = null)
    {
        var time = DateTimeOffset.Now;
        // A line longer than the whole ring keeps its beginning.
        if (text.Length > _chars.Length) text = text[.._chars.Length];
        bool wasEmpty;
        lock (_lock)
        {
            long head = _head, tail = Volatile.Read(ref _tail);
            int needEntries = _dropping > 0 ? 2 : 1;
            if (head - tail + needEntries > _entries.Length || _charHead - Volatile.Read(ref _charTail) + text.Length > _chars.Length)
            {
                _dropping++;
                dropped++;
                return false;
            }
            wasEmpty = head == tail;
            if (_dropping > 0)
            {
                _entries[head % _entries.Length] = new Entry { level = LogLevel.Warning, time = time, start = _charHead, dropped = _dropping };
                head++;
                _dropping = 0;
            }
            int at = (int)(_charHead % _chars.Length), first = Math.Min(text.Length, _chars.Length - at);
            text[..first].CopyTo(_chars.AsSpan(at));
            text[first..].CopyTo(_chars);
            _entries[head % _entries.Length] = new Entry { level = level, time = time, start = _charHead, length = text.Length, error = error };
            _charHead += text.Length;
            // Published last: the writer reads an entry only once the head has passed it.
            Volatile.Write(ref _head, head + 1);
        }
        // The writer looks again before it sleeps, so it needs waking only when it may have found the ring empty.
        if (wasEmpty) _wake.Set();
        return true;
    }

    /// <summary>Waits until every line handed in so far is written, or the time is up; false if it was not.</summary>
    public bool Drain(TimeSpan within)
    {
        long target = Volatile.Read(ref _head);
        if (Thread.CurrentThread == _thread) return Volatile.Read(ref _written) >= target;
        var until = Environment.TickCount64 + (long)within.TotalMilliseconds;
        while (Volatile.Read(ref _written) < target)
        {
            if (!_thread.IsAlive || Environment.TickCount64 > until) return false;
            _wake.Set();
            Thread.Sleep(1);
        }
        return true;
    }

    private void Loop()
    {
        while (true)
        {
            long head = Volatile.Read(ref _head), tail = _tail;
            if (head == tail)
            {
                if (_stop) return;
                _wake.WaitOne(250);
                continue;
            }
            open.Wait();
            long charEnd = _charTail;
            for (long i = tail; i < head; i++)
            {
                ref var e = ref _entries[i % _entries.Length];
                Write(in e);
                charEnd = e.start + e.length;
                e.error = null;
                // Room is given back line by line, so a long batch frees the ring as it goes.
                Volatile.Write(ref _charTail, charEnd);
                Volatile.Write(ref _tail, i + 1);
                Volatile.Write(ref _written, i + 1);
            }
        }
    }

    private void Write(in Entry e)
    {
        string text;
        if (e.dropped > 0)
            text = e.dropped == 1
                ? "1 log line was dropped here: lines came faster than the log could write them."
                : $"{e.dropped} log lines were dropped here: lines came faster than the log could write them.";
        else
        {
            if (_line.Length < e.length) _line = new char[Math.Max(e.length, _line.Length * 2)];
            int at = (int)(e.start % _chars.Length), first = Math.Min(e.length, _chars.Length - at);
            _chars.AsSpan(at, first).CopyTo(_line);
            _chars.AsSpan(0, e.length - first).CopyTo(_line.AsSpan(first));
            text = new string(_line, 0, e.length);
        }
        var level = e.level switch
        {
            LogLevel.Info => LogEventLevel.Information,
            LogLevel.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Error,
        };
        try
        {
            _sinks.Write(new LogEvent(e.time, level, e.error, s_template, [new LogEventProperty("Line", new ScalarValue(text))]));
        }
        catch (Exception)
        {
            // A sink that throws loses its line, never the writer.
        }
    }

    /// <summary>Writes what is waiting (for a while at most), stops the thread and closes the sinks.</summary>
    public void Dispose()
    {
        Drain(TimeSpan.FromSeconds(5));
        _stop = true;
        _wake.Set();
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(1));
        (_sinks as IDisposable)?.Dispose();
    }
}

using System.IO.Compression;

namespace SchoolTown.Engine;

/// <summary>
/// Writes the frames of a game as they run: each frame's time step and the input its devices reported (only what
/// changed; still frames are counted, not written), and before the frame of each new second a digest of the world.
/// Every second's block goes to the file at once (flushed) and is kept in memory for a later save. The blocks are one
/// compressed stream, flushed at each block's end, so every whole block read so far unpacks.
/// </summary>
internal sealed class Recorder
{
    /// <summary>The time steps a window gives are whole tenths of a millisecond: two bytes at most a frame.</summary>
    internal const double UnitsPerSecond = 10000.0;
    // Far beyond what hours of play take; past it the game goes on, unrecorded in memory (said once).
    private const int MostKeptBytes = 64 << 20;
    private const int SecondsKept = 5 * 60;

    private readonly byte[] _opening;
    private readonly ByteBuffer _block = new(16 * 1024);
    private readonly ByteBuffer _kept = new(1 << 20);
    private readonly ByteBuffer _scratch = new(4096);
    private readonly MemoryStream _packed = new(8192);
    private readonly DeflateStream _packer;
    private FileStream? _file;
    private readonly string? _filePath;
    private readonly WorldDigest _last = new(), _now = new();
    private bool _keptFull;
    private long _frames;
    private int _idle;
    private uint _lastDeltaBits = 0xFFFFFFFF;
    private long _lastUnits;
    private double _time, _nextDigest;
    // The frame each recorded second began at, for the last minutes' start.
    private readonly long[] _secondFrames = new long[SecondsKept + 2];
    private long _seconds;

    public long frames => _frames;
    public string? filePath => _filePath;

    public Recorder(IEnumerable<KeyValuePair<string, string>> start, string? filePath)
    {
        var b = new ByteBuffer(4096);
        ReplayFile.WriteOpening(b, start);
        _opening = b.span.ToArray();
        _packer = new DeflateStream(_packed, CompressionLevel.SmallestSize, leaveOpen: true);
        _filePath = filePath;
        if (filePath is not null)
        {
            _file = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read);
            _file.Write(_opening);
            _file.Flush();
        }
    }

    /// <summary>One frame is about to run on the input just begun, with this time step.</summary>
    public void Frame(float delta)
    {
        bool digest = _time >= _nextDigest;
        if (digest)
        {
            EndBlock();
            _now.Take();
            _secondFrames[_seconds++ % _secondFrames.Length] = _frames;
            while (_nextDigest <= _time) _nextDigest += 1.0;
        }
        InputTape.ScreenIfChanged();
        var events = InputTape.frameEvents;
        uint bits = BitConverter.SingleToUInt32Bits(delta);
        bool newDelta = bits != _lastDeltaBits;
        if (!digest && !newDelta && events.length == 0) _idle++;
        else
        {
            FlushIdle();
            // A step within a few tenths of a millisecond of the last rides in the frame's first byte; any other is
            // written whole after it.
            ulong flags = (digest ? 4u : 0u) | (newDelta ? 1u : 0u) | (events.length > 0 ? 2u : 0u);
            long units = (long)Math.Round(delta * UnitsPerSecond);
            bool inUnits = newDelta && units != _lastUnits && FromUnits(units) == delta && Math.Abs(units) < 1L << 40;
            ulong zig = inUnits ? (ulong)(((units - _lastUnits) << 1) ^ ((units - _lastUnits) >> 63)) : 0;
            _block.VarUInt(zig << 4 | flags);
            if (digest)
            {
                _now.Write(_block, _last);
                _last.CopyFrom(_now);
            }
            if (newDelta)
            {
                _lastDeltaBits = bits;
                if (inUnits) _lastUnits = units;
                else _block.UInt32(bits);
            }
            if (events.length > 0)
            {
                _block.Bytes(events.span);
                _block.VarUInt(InputTape.OpEnd);
            }
        }
        _frames++;
        if (delta > 0f) _time += delta;
    }

    internal static float FromUnits(long units) => (float)(units / UnitsPerSecond);

    private void FlushIdle()
    {
        if (_idle == 0) return;
        _block.VarUInt(((ulong)_idle << 4) | 8);
        _idle = 0;
    }

    /// <summary>Closes the second's block: to the file, flushed, and to memory.</summary>
    private void EndBlock()
    {
        FlushIdle();
        if (_block.length == 0) return;
        _packed.SetLength(0);
        _packer.Write(_block.span);
        _packer.Flush();
        _scratch.Clear();
        ReplayFile.WriteBlock(_scratch, ReplayFile.FramesBlock, _packed.GetBuffer().AsSpan(0, (int)_packed.Length));
        _block.Clear();
        if (_file is not null)
        {
            try
            {
                _file.Write(_scratch.span);
                _file.Flush();
            }
            catch (IOException e)
            {
                Log.Warning($"The recording '{_filePath}' could not be written on ({e.Message}); it stops here.");
                _file.Dispose();
                _file = null;
            }
        }
        if (_keptFull) return;
        if (_kept.length + _scratch.length > MostKeptBytes)
        {
            _keptFull = true;
            Log.Warning("This game has run too long to keep its replay in memory; F8 cannot save it any more.");
            return;
        }
        _kept.Bytes(_scratch.span);
    }

    /// <summary>The end block: the frames so far, where the last minutes begin, and the world as it is now.</summary>
    private void WriteEnd(ByteBuffer into, bool withDigest)
    {
        var end = new ByteBuffer(1024);
        end.VarUInt((ulong)_frames);
        long first = _seconds <= SecondsKept ? 0 : _secondFrames[(_seconds - SecondsKept) % _secondFrames.Length];
        end.VarUInt((ulong)first);
        if (withDigest)
        {
            var d = new WorldDigest();
            d.Take();
            d.Write(end, _last);
        }
        ReplayFile.WriteBlock(into, ReplayFile.EndBlock, end.span);
    }

    /// <summary>Ends the file being recorded (at the end of a game).</summary>
    public void Finish()
    {
        EndBlock();
        if (_file is null) return;
        var b = new ByteBuffer(1024);
        WriteEnd(b, withDigest: true);
        _file.Write(b.span);
        _file.Flush();
        _file.Dispose();
        _file = null;
    }

    /// <summary>Writes everything kept in memory as a replay of its own; false when memory no longer holds it all.</summary>
    public bool SaveKept(string path, bool crashed)
    {
        EndBlock();
        if (_keptFull) return false;
        var b = new ByteBuffer(_opening.Length + _kept.length + 1024);
        b.Bytes(_opening);
        b.Bytes(_kept.span);
        bool digest = true;
        try
        {
            WriteEnd(b, withDigest: true);
        }
        catch (Exception) when (crashed)
        {
            // The world that crashed may not even be readable: the replay then ends without its last digest.
            digest = false;
        }
        if (!digest) WriteEnd(b, withDigest: false);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".part";
        File.WriteAllBytes(temp, b.span.ToArray());
        File.Move(temp, path, overwrite: true);
        return true;
    }

    public void Dispose()
    {
        _packer.Dispose();
        _file?.Dispose();
        _file = null;
    }
}

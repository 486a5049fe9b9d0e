namespace SchoolTown.Engine;

/// <summary>
/// Plays a recorded game back: before each frame it reports the frame's recorded input through the same calls the
/// devices use and gives its time step; where the recording took a digest of the world, it takes one at the same
/// point and compares. The first difference stops the replay with the frame and what differs.
/// </summary>
public sealed class Replayer : IFrameInput
{
    private readonly ReplayFile _file;
    private int _pos;
    private int _idle;
    private long _units;
    private int _eventsAt = -1;
    private bool _digestDue;
    private readonly WorldDigest _recorded = new(), _previous = new(), _now = new();
    private readonly Touch[] _touches = new Touch[10];

    public Replayer(ReplayFile file)
    {
        _file = file;
    }

    public ReplayFile file => _file;
    /// <summary>Frames played so far.</summary>
    public long frame { get; private set; }
    /// <summary>The time step of the frame made ready by <see cref="Next"/>.</summary>
    public float delta { get; private set; }
    /// <summary>Set at the first difference: the frame and what differs, in one line.</summary>
    public string? difference { get; private set; }
    /// <summary>All frames played (the end reached, compared or cut short).</summary>
    public bool finished { get; private set; }
    public int digestsCompared { get; private set; }

    /// <summary>Makes the next frame ready; false at the end of the recording or after a difference.</summary>
    public bool Next()
    {
        if (difference is not null || finished) return false;
        _eventsAt = -1;
        if (_idle > 0)
        {
            _idle--;
            return true;
        }
        if (_pos >= _file.frames.Length)
        {
            finished = true;
            return false;
        }
        try
        {
            var r = new ByteReader(_file.frames) { position = _pos };
            ulong tag = r.VarUInt();
            if ((tag & 8) != 0)
            {
                _idle = (int)Math.Min(int.MaxValue, tag >> 4) - 1;
                if (_idle < 0) throw new ReplayFormatException("an empty run of frames");
                _pos = r.position;
                return true;
            }
            _digestDue = (tag & 4) != 0;
            if (_digestDue)
            {
                _recorded.Read(ref r, _previous);
                _previous.CopyFrom(_recorded);
            }
            if ((tag & 1) != 0)
            {
                // The change of step in tenths of a millisecond, in the first number; none there: the step follows whole.
                ulong z = tag >> 4;
                if (z == 0) delta = BitConverter.UInt32BitsToSingle(r.UInt32());
                else
                {
                    _units += (long)(z >> 1) ^ -(long)(z & 1);
                    delta = Recorder.FromUnits(_units);
                }
                if (!float.IsFinite(delta) || delta < 0f) throw new ReplayFormatException("a time step is not a time");
            }
            else if (tag > 7) throw new ReplayFormatException("a frame is of an unknown kind");
            if ((tag & 2) != 0)
            {
                _eventsAt = r.position;
                // Skipped over here, played when the frame's devices are read.
                var probe = new ByteReader(_file.frames) { position = r.position };
                Skip(ref probe);
                r.position = probe.position;
            }
            _pos = r.position;
            return true;
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"'{_file.path}' is damaged at frame {frame}: {e.Message}.");
        }
    }

    private static void Skip(ref ByteReader r)
    {
        // The events are decoded without being reported: the same reader, with the input left alone, is not to be had
        // cheaply, so they are walked by their shapes.
        while (true)
        {
            ulong e = r.VarUInt();
            int op = (int)(e & 15);
            ulong arg = e >> 4;
            switch (op)
            {
                case InputTape.OpEnd: return;
                case <= InputTape.OpPadTap: break;
                case InputTape.OpMousePresent: break;
                case InputTape.OpPointer: r.Float(); r.Float(); r.Float(); break;
                case InputTape.OpPointerTravel or InputTape.OpWheel: r.Float(); r.Float(); break;
                case InputTape.OpAxis:
                    if (arg > 256) throw new ReplayFormatException("an axis name is too long");
                    r.Bytes((int)arg);
                    r.Float();
                    break;
                case InputTape.OpPad: r.Float(); r.Float(); r.Float(); r.Float(); break;
                case InputTape.OpTouches:
                    if (arg > 10) throw new ReplayFormatException("too many touches");
                    for (ulong i = 0; i < arg; i++) { r.VarInt(); r.Float(); r.Float(); r.VarUInt(); }
                    break;
                case InputTape.OpScreen: r.VarUInt(); r.VarUInt(); break;
                default: throw new ReplayFormatException("an input event is of an unknown kind");
            }
        }
    }

    /// <summary>The frame's recorded input, reported again.</summary>
    public void ReadDevices()
    {
        if (_eventsAt < 0) return;
        var r = new ByteReader(_file.frames) { position = _eventsAt };
        InputTape.Play(ref r, _touches);
    }

    public void InputReady() { }

    /// <summary>The frame is about to run: where the recording took a digest, one is taken now and compared.</summary>
    internal void BeforeFrame(float realDelta)
    {
        if (BitConverter.SingleToUInt32Bits(realDelta) != BitConverter.SingleToUInt32Bits(delta) && difference is null)
            difference = $"frame {frame}: the host ran it with a time step of {realDelta} s, the recording with {delta} s";
        if (_digestDue && difference is null)
        {
            _digestDue = false;
            _now.Take();
            digestsCompared++;
            if (!_now.SameAs(_recorded)) difference = $"frame {frame} ({Time.realtimeSinceStartup:F1} s): {WorldDigest.Difference(_recorded, _now)}";
        }
        frame++;
    }

    /// <summary>After the last frame: the world as it is now against the recording's end. Null when all matched.</summary>
    public string? Finish()
    {
        if (difference is not null) return difference;
        finished = true;
        if (!_file.complete) return null;
        if (_file.endDigest.Length > 0)
        {
            var r = new ByteReader(_file.endDigest);
            try
            {
                _recorded.Read(ref r, _previous);
            }
            catch (ReplayFormatException e)
            {
                throw new ReplayFormatException($"'{_file.path}' is damaged at its end: {e.Message}.");
            }
            _now.Take();
            digestsCompared++;
            if (!_now.SameAs(_recorded)) difference = $"the end, frame {frame}: {WorldDigest.Difference(_recorded, _now)}";
        }
        if (difference is null && frame != _file.frameCount)
            difference = $"the recording ends at frame {_file.frameCount}, the replay at frame {frame}";
        return difference;
    }
}

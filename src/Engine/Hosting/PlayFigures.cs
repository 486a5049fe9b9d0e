namespace SchoolTown.Engine;

/// <summary>
/// What a played run cost, frame by frame, for both hosts' --stats: the frame times of steady play apart from the
/// scene loads (each load kept on its own: the scene asked for and the time from the asking to its first frame),
/// how many frames went over 16.7 and 33 ms, the bytes allocated per steady frame and the resident size at the start
/// and the end, and the resident size and managed heap once a minute. Storage is reserved up front, so recording
/// allocates nothing; past the reserve the oldest frames go.
/// </summary>
public sealed class PlayFigures
{
    /// <summary>A frame longer than this misses a 60 Hz refresh.</summary>
    public const double Budget60 = 1000.0 / 60.0;
    /// <summary>A frame longer than this misses two.</summary>
    public const double Budget30 = 1000.0 / 30.0;

    public readonly record struct SceneLoad(string scene, double ms);

    /// <summary>A steady frame over <see cref="Budget30"/>: how long, when, and what play was doing then.</summary>
    public readonly record struct SlowFrame(int frame, double ms, string? doing);

    /// <summary>Says what play is doing (the bot's errand), for the slow frames; null leaves it out.</summary>
    public Func<string?>? doing;

    private readonly SlowFrame[] _slow = new SlowFrame[64];
    private int _slowCount;

    public int slowCount => Math.Min(_slowCount, _slow.Length);
    public SlowFrame Slow(int i) => _slow[i];

    private readonly double[] _frame;
    private readonly double[] _sorted;
    private readonly SceneLoad[] _loads;
    private int _count, _next, _loadCount, _seen;
    private readonly int _skip;
    private long _steadyBytes;
    private int _steadyAllocFrames;
    private string? _asked;
    private double _askedAt;
    private Scene? _scene;
    private bool _loadingFrame;
    private readonly int _pictureLag;
    private int _lagLeft = -1;
    private string _switchedTo = "";
    private double _loadStartedAt;

    /// <summary>Resident size, managed heap and the host's live graphics objects, sampled every <see cref="sampleSeconds"/>.</summary>
    public readonly record struct MemorySample(double at, long resident, long managed, int hostObjects);

    /// <summary>Seconds of the host's clock between memory samples.</summary>
    public double sampleSeconds = 60;
    /// <summary>Counts the host's live graphics objects (meshes and textures on the device) for the samples; null: none.</summary>
    public Func<int>? hostObjects;
    private readonly MemorySample[] _samples = new MemorySample[256];
    private int _sampleCount;
    private double _startedAt = double.NaN, _nextSampleAt, _lastNow;

    public int sampleCount => Math.Min(_sampleCount, _samples.Length);
    public MemorySample Sample(int i) => _samples[i];

    public int over16 { get; private set; }
    public int over33 { get; private set; }
    public int loadFrames { get; private set; }
    public long residentAtStart { get; private set; }
    public long residentAtEnd { get; private set; }
    /// <summary>The heaviest steady frame's allocation, bytes.</summary>
    public long maxSteadyBytes { get; private set; }
    /// <summary>The frame of <see cref="maxSteadyBytes"/>: when, how long it took and what play was doing.</summary>
    public SlowFrame maxSteadyBytesAt { get; private set; }

    /// <param name="pictureLag">
    /// Frames from the game's frame to the picture that shows it: the window draws the world one frame behind the
    /// game, so a new scene's first picture (and the renderer's preparing of it) comes a frame after the switch.
    /// </param>
    public PlayFigures(int capacity = 36000, int skip = 30, int loads = 256, int pictureLag = 0)
    {
        _pictureLag = Math.Max(0, pictureLag);
        _frame = new double[Math.Max(1, capacity)];
        _sorted = new double[_frame.Length];
        _loads = new SceneLoad[Math.Max(1, loads)];
        _skip = Math.Max(0, skip);
        residentAtStart = Resident();
        _scene = SceneManager.activeScene;
    }

    /// <summary>Frames recorded as steady play.</summary>
    public int frames => _count;

    public int loadCount => Math.Min(_loadCount, _loads.Length);
    public SceneLoad Load(int i) => _loads[i];

    /// <summary>
    /// Before a frame: notes a scene asked for since the last one. <paramref name="now"/> is the host's clock in seconds.
    /// </summary>
    public void BeforeFrame(double now)
    {
        if (_asked is null && SceneManager.requestedScene is { } asked)
        {
            _asked = asked;
            _askedAt = now;
        }
        _loadingFrame = _asked is not null;
    }

    /// <summary>
    /// After a frame is on screen: its time, and the frame's thread's allocation over it. A frame that switched scenes
    /// (or waited on a load asked for) ends the load and stays out of the steady figures.
    /// </summary>
    public void AfterFrame(double now, double frameMs, long allocatedBytes)
    {
        _seen++;
        if (double.IsNaN(_startedAt))
        {
            _startedAt = now;
            _nextSampleAt = now;
        }
        _lastNow = now;
        if (now >= _nextSampleAt)
        {
            TakeSample(now);
            _nextSampleAt += sampleSeconds;
        }
        var scene = SceneManager.activeScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _switchedTo = scene.name;
            _loadStartedAt = _asked is null ? now - frameMs / 1000.0 : _askedAt;
            _asked = null;
            _lagLeft = _pictureLag;
            _loadingFrame = true;
        }
        else if (_lagLeft > 0)
        {
            _lagLeft--;
            _loadingFrame = true;
        }
        if (_lagLeft == 0)
        {
            // The new scene's first picture is on screen: the load is over.
            _lagLeft = -1;
            if (_loadCount < _loads.Length) _loads[_loadCount] = new SceneLoad(_switchedTo, (now - _loadStartedAt) * 1000.0);
            _loadCount++;
        }
        if (_loadingFrame || _seen <= _skip)
        {
            if (_loadingFrame) loadFrames++;
            return;
        }
        _frame[_next] = frameMs;
        _next = (_next + 1) % _frame.Length;
        if (_count < _frame.Length) _count++;
        if (frameMs > Budget60) over16++;
        if (frameMs > Budget30)
        {
            over33++;
            if (_slowCount < _slow.Length) _slow[_slowCount] = new SlowFrame(_seen, frameMs, doing?.Invoke());
            _slowCount++;
        }
        _steadyBytes += allocatedBytes;
        _steadyAllocFrames++;
        if (allocatedBytes > maxSteadyBytes)
        {
            maxSteadyBytes = allocatedBytes;
            maxSteadyBytesAt = new SlowFrame(_seen, frameMs, doing?.Invoke());
        }
    }

    /// <summary>At the end of the run.</summary>
    public void Finish()
    {
        residentAtEnd = Resident();
        // The end too, unless a sample was just taken.
        if (!double.IsNaN(_startedAt) && _lastNow > _nextSampleAt - sampleSeconds) TakeSample(_lastNow);
    }

    // Past the reserve the last sample is overwritten: a run of hours keeps its start and its latest size.
    private void TakeSample(double now)
    {
        int at = Math.Min(_sampleCount, _samples.Length - 1);
        _samples[at] = new MemorySample(now - _startedAt, ResidentSize.Read(), GC.GetTotalMemory(false), hostObjects?.Invoke() ?? 0);
        if (_sampleCount < _samples.Length) _sampleCount++;
    }

    public double bytesPerSteadyFrame => _steadyAllocFrames == 0 ? 0 : (double)_steadyBytes / _steadyAllocFrames;

    public double Median => Quantile(0.5);
    public double P95 => Quantile(0.95);
    public double P99 => Quantile(0.99);
    public double Max => Quantile(1.0);

    /// <summary>The sample at rank q·(n−1) of the steady frames, rounded to the nearest rank; 0 with none.</summary>
    public double Quantile(double q) => RingQuantile.Of(_frame, _next, _count, _sorted, q);

    private static long Resident() => ResidentSize.Read();
}

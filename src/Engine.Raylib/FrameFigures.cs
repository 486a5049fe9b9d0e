namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The window's frame times, kept for every frame after the first few (loading and the first uploads are not play),
/// with the split into simulation, drawing and presenting. Storage is reserved up front, so recording allocates
/// nothing; past the reserve the oldest frames give way.
/// </summary>
public sealed class FrameFigures
{
    public const int DefaultSkip = 30;
    private readonly double[] _frame, _sim, _draw, _present;
    private readonly double[] _sorted;
    private int _seen, _count, _next;
    private long _allocatedAtStart = -1, _allocatedLast;

    public int skip { get; }

    public FrameFigures(int capacity = 36000, int skip = DefaultSkip)
    {
        capacity = Math.Max(1, capacity);
        _frame = new double[capacity];
        _sim = new double[capacity];
        _draw = new double[capacity];
        _present = new double[capacity];
        _sorted = new double[capacity];
        this.skip = Math.Max(0, skip);
    }

    /// <summary>Frames recorded (those after the skipped ones).</summary>
    public int frames => _count;

    /// <summary>Notes one frame's times in milliseconds and the thread's allocation count at its end.</summary>
    public void Add(double frameMs, double simMs, double drawMs, double presentMs, long allocatedBytes)
    {
        _seen++;
        if (_seen <= skip)
        {
            _allocatedAtStart = allocatedBytes;
            return;
        }
        if (_allocatedAtStart < 0) _allocatedAtStart = allocatedBytes;
        _allocatedLast = allocatedBytes;
        _frame[_next] = frameMs;
        _sim[_next] = simMs;
        _draw[_next] = drawMs;
        _present[_next] = presentMs;
        _next = (_next + 1) % _frame.Length;
        if (_count < _frame.Length) _count++;
    }

    /// <summary>Managed bytes allocated per recorded frame on the frame's thread.</summary>
    public double allocBytesPerFrame => _count == 0 || _allocatedAtStart < 0 ? 0 : (double)(_allocatedLast - _allocatedAtStart) / _count;

    public double FrameMedian => Quantile(_frame, 0.5, _count);
    public double FrameP95 => Quantile(_frame, 0.95, _count);
    public double FrameMax => Quantile(_frame, 1.0, _count);
    public double SimMedian => Quantile(_sim, 0.5, _count);
    public double DrawMedian => Quantile(_draw, 0.5, _count);
    public double PresentMedian => Quantile(_present, 0.5, _count);

    /// <summary>Medians and the 95th percentile of the last <paramref name="window"/> frames, for the live overlay.</summary>
    public (double frame, double p95, double sim, double draw, double present) Recent(int window) =>
        (Quantile(_frame, 0.5, window), Quantile(_frame, 0.95, window), Quantile(_sim, 0.5, window), Quantile(_draw, 0.5, window), Quantile(_present, 0.5, window));

    /// <summary>The sample at rank q·(n−1) of the newest n samples, rounded to the nearest rank; 0 with no samples.</summary>
    private double Quantile(double[] samples, double q, int window) =>
        RingQuantile.Of(samples, _next, Math.Min(window, _count), _sorted, q);
}

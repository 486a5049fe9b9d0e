namespace SchoolTown.Engine;

/// <summary>Quantiles of the newest samples of a ring buffer, sorted in a scratch array (no allocation).</summary>
public static class RingQuantile
{
    /// <summary>
    /// The sample at rank q·(n−1) of the newest <paramref name="n"/> samples, rounded to the nearest rank; 0 with
    /// none. The newest end just before <paramref name="next"/>, wrapping round the ring.
    /// </summary>
    public static double Of(double[] ring, int next, int n, double[] scratch, double q)
    {
        if (n <= 0) return 0;
        int start = (next - n + ring.Length) % ring.Length;
        int first = Math.Min(n, ring.Length - start);
        Array.Copy(ring, start, scratch, 0, first);
        if (first < n) Array.Copy(ring, 0, scratch, first, n - first);
        Array.Sort(scratch, 0, n);
        int at = (int)Math.Floor(q * (n - 1) + 0.5);
        return scratch[Math.Clamp(at, 0, n - 1)];
    }
}

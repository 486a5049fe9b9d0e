namespace SchoolTown.Engine;

/// <summary>
/// One bit per tag, so that a pair filter compares masks instead of strings. The first 63 tags seen get bits of
/// their own; any further ones share the last bit, which only makes the filter let more pairs through.
/// </summary>
internal static class TagBits
{
    public const ulong All = ulong.MaxValue;
    private static readonly Dictionary<string, ulong> s_bits = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public static ulong Of(string tag)
    {
        lock (s_lock)
        {
            if (s_bits.TryGetValue(tag, out ulong bit)) return bit;
            bit = 1UL << Math.Min(s_bits.Count, 63);
            s_bits[tag] = bit;
            return bit;
        }
    }

    /// <summary>The union of the tags' bits; null stands for every tag.</summary>
    public static ulong Of(string[]? tags)
    {
        if (tags is null) return All;
        ulong mask = 0;
        for (int i = 0; i < tags.Length; i++) mask |= Of(tags[i]);
        return mask;
    }
}

namespace SchoolTown.Engine;

/// <summary>
/// The one source of chance the game draws from. It starts from a seed the frame loop resets with everything else,
/// so two runs fed the same input see the same numbers (a replay records the seed). Allocation-free.
/// </summary>
public static class Randomness
{
    /// <summary>The seed a run starts from unless it is told another (a replay gives the recorded one).</summary>
    public const uint DefaultSeed = 0x5C400701;

    private static uint s_seed = DefaultSeed, s_state = Mix(DefaultSeed);

    /// <summary>The seed the current run started from.</summary>
    public static uint seed => s_seed;

    /// <summary>Starts the sequence again from a seed; the frame loop's reset puts the current one back.</summary>
    public static void Seed(uint value)
    {
        s_seed = value;
        s_state = Mix(value);
    }

    internal static void Reset() => s_state = Mix(s_seed);

    /// <summary>The next number of the sequence; never 0.</summary>
    public static uint NextUInt()
    {
        // xorshift32: cheap and repeatable.
        uint x = s_state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        s_state = x;
        return x;
    }

    /// <summary>A number in [0, 1).</summary>
    public static float Value() => (NextUInt() & 0xFFFFFF) / 16777216f;

    // A seed of 0 would stall the sequence; any other state keeps it going.
    private static uint Mix(uint v)
    {
        v ^= 0x9E3779B9u;
        v *= 0x85EBCA6Bu;
        v ^= v >> 13;
        return v == 0 ? 1u : v;
    }
}

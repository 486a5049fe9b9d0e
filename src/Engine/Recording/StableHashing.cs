using System.Runtime.CompilerServices;

namespace SchoolTown.Engine;

/// <summary>
/// The runtime seeds the hash of composite keys with a random number at each start. The physics library files the
/// pairs of shapes that may touch by that hash and finds their contacts in its order, so the same input solved in
/// another process met its contacts in another order and parted by a hair, then by a whole path: a replay played in
/// a new process differed from its recording. A game process fixes the seed before anything is hashed. The game only
/// ever hashes its own data, so a fixed seed costs it nothing.
/// </summary>
public static class StableHashing
{
    private const uint Seed = 0x5C40_0A11;

    /// <summary>True once the seed is fixed for this process.</summary>
    public static bool isFixed { get; private set; }

    /// <summary>
    /// Fixes the seed. Only a process's entry may call it, first thing: a table filled under the old seed would no
    /// longer find its keys. False where the runtime keeps its seed elsewhere (replays then hold within one process).
    /// </summary>
    public static bool Fix()
    {
        if (isFixed) return true;
        try
        {
            RuntimeSeed(default) = Seed;
            isFixed = true;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or FieldAccessException)
        {
            isFixed = false;
        }
        return isFixed;
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint RuntimeSeed(HashCode unused);
}

using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Keeps values that are not finite numbers out of the rigid-body library, which stops the whole step on one. A NaN
/// can come from a division by a zero length anywhere in the game; the body keeps its last sound value instead, and
/// each kind of fault is logged once, so a repeated fault cannot flood the log.
/// </summary>
internal static class PhysicsGuard
{
    [Flags]
    public enum Kind { None = 0, Velocity = 1, Move = 2, Pose = 4, Motion = 8, Stick = 16 }

    private static Kind s_reported;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Logs the first fault of a kind; later ones of that kind pass in silence.</summary>
    public static void Reject(Kind kind, string owner, string what)
    {
        if ((s_reported & kind) != 0) return;
        s_reported |= kind;
        Log.Warning($"{what} of '{owner}' is not a finite number; the last sound value is kept (said once for this kind).");
    }

    internal static void Reset() => s_reported = Kind.None;
}

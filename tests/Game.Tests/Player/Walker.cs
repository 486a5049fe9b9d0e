using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

/// <summary>Walks the player along points with the two sticks, as a player's keys or pad would: turn, then go.</summary>
internal static class Walker
{
    /// <summary>The heading (degrees, 0 along +z, 90 along +x) from one point to another on the ground.</summary>
    public static float HeadingTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// Steers towards each point in turn until within <paramref name="within"/> of it (on the ground plane); stops
    /// early when <paramref name="until"/> holds. Runs <paramref name="eachFrame"/> after every frame. False when a
    /// point was not reached in time.
    /// </summary>
    public static bool Walk(HeadlessHost host, PlayerMoveController pmc, IEnumerable<Vector3> points, float within = 0.3f,
        float speed = 0.6f, float secondsEach = 12f, Func<bool>? until = null, Action? eachFrame = null)
    {
        var left = pmc.leftController;
        var right = pmc.rightController;
        try
        {
            foreach (var p in points)
            {
                int frames = (int)(secondsEach / host.frameTime);
                bool reached = false;
                for (int i = 0; i < frames; i++)
                {
                    var at = pmc.transform.position;
                    var flat = new Vector2(p.X - at.X, p.Z - at.Z);
                    if (flat.Length() <= within) { reached = true; break; }
                    float delta = Mathf.DeltaAngle(pmc.transform.eulerAngles.Y, HeadingTo(at, p));
                    right.SetDeflection(Math.Clamp(delta / 15f, -1f, 1f), 0f);
                    left.SetDeflection(0f, MathF.Abs(delta) < 25f ? MathF.Min(speed, 0.25f + flat.Length() * 0.5f) : 0f);
                    host.Step();
                    eachFrame?.Invoke();
                    if (until?.Invoke() == true) return true;
                }
                if (!reached) return false;
            }
            return true;
        }
        finally
        {
            left.SetDeflection(0f, 0f);
            right.SetDeflection(0f, 0f);
        }
    }

    /// <summary>Turns the player on the spot to a heading with the right stick.</summary>
    public static void TurnTo(HeadlessHost host, PlayerMoveController pmc, float heading, Action? eachFrame = null)
    {
        var right = pmc.rightController;
        for (int i = 0; i < 600; i++)
        {
            float delta = Mathf.DeltaAngle(pmc.transform.eulerAngles.Y, heading);
            if (MathF.Abs(delta) < 2f) break;
            right.SetDeflection(Math.Clamp(delta / 15f, -1f, 1f), 0f);
            host.Step();
            eachFrame?.Invoke();
        }
        right.SetDeflection(0f, 0f);
    }
}

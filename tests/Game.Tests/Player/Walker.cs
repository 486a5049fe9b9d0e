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
        float speed = 0.6f, float secondsEach = 12f, Func<bool>? until = null, Action? eachFrame = null, bool skipSnags = false)
    {
        var list = points as IList<Vector3> ?? points.ToList();
        var left = pmc.leftController;
        var right = pmc.rightController;
        try
        {
            for (int n = 0; n < list.Count; n++)
            {
                var p = list[n];
                int frames = (int)(secondsEach / host.frameTime);
                int stuckFrames = (int)(1f / host.frameTime);
                bool reached = false;
                var lastMoved = pmc.transform.position;
                int still = 0;
                for (int i = 0; i < frames; i++)
                {
                    var at = pmc.transform.position;
                    // Against something it cannot pass (a closed door, a counter): give up on this point.
                    if (Vector3.Distance(at, lastMoved) > 0.1f) { lastMoved = at; still = 0; }
                    else if (left.Vertical > 0f && ++still > stuckFrames)
                    {
                        // Caught on a jamb or a table's corner on the way: step back and head for the next point.
                        if (!skipSnags || n == list.Count - 1) return false;
                        left.SetDeflection(0f, -0.5f);
                        for (int k = 0; k < 15; k++) { host.Step(); eachFrame?.Invoke(); }
                        reached = true;
                        break;
                    }
                    var flat = new Vector2(p.X - at.X, p.Z - at.Z);
                    if (flat.Length() <= within) { reached = true; break; }
                    float delta = Mathf.DeltaAngle(pmc.transform.eulerAngles.Y, HeadingTo(at, p));
                    right.SetDeflection(Math.Clamp(delta / 15f, -1f, 1f), 0f);
                    // Slow while still turning, so corners are taken tight rather than in wide arcs into the walls.
                    float go = MathF.Min(speed, 0.25f + flat.Length() * 0.5f) * Math.Clamp(1f - MathF.Abs(delta) / 30f, 0f, 1f);
                    left.SetDeflection(0f, MathF.Abs(delta) < 25f ? MathF.Max(go, 0.15f) : 0f);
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

    /// <summary>A step back and a step to one side (+1 right, -1 left), to come free of what caught the player.</summary>
    public static void StepAside(HeadlessHost host, PlayerMoveController pmc, float side)
    {
        pmc.leftController.SetDeflection(0f, -0.5f);
        host.RunSeconds(0.25f);
        pmc.leftController.SetDeflection(side * 0.6f, 0f);
        host.RunSeconds(0.4f);
        pmc.leftController.SetDeflection(0f, 0f);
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

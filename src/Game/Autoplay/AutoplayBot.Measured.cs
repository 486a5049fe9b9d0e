using System.Diagnostics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Autoplay;

// A played run measured frame by frame, as the headless autoplay and its benchmark both take it.
public sealed partial class AutoplayBot
{
    /// <summary>
    /// Plays on the headless host until the bot quits or <paramref name="maxFrames"/> have run, noting each frame in
    /// <paramref name="figures"/> (loads on the wall clock, the game's allocation without the bot's own); gives the
    /// game time that went by and the wall time it took. The caller finishes the figures.
    /// </summary>
    public (double simulated, double wall) PlayMeasured(HeadlessHost host, PlayFigures figures, int maxFrames = int.MaxValue)
    {
        host.devices = this;
        long start = Stopwatch.GetTimestamp();
        double simulated = 0;
        for (int i = 0; i < maxFrames && !Application.isQuitting; i++)
        {
            // Loads are timed on the wall clock: what building a scene costs, not the fixed step.
            figures.BeforeFrame(Stopwatch.GetElapsedTime(start).TotalSeconds);
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread(), b0 = allocatedBytes;
            host.Step();
            // The game's allocation: the bot's own plans and notes are left out.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0 - (allocatedBytes - b0);
            simulated += host.frameTime;
            figures.AfterFrame(Stopwatch.GetElapsedTime(start).TotalSeconds, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, allocated);
        }
        return (simulated, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }
}

using Xunit;

namespace SchoolTown.Tests;

/// <summary>
/// Measures what a run of steady frames allocates on the test's thread. The runtime itself now and then
/// allocates on a thread that is running code it is still tiering up, so a single window can show a few
/// bytes that are not the game's; a steady allocation of the game's shows in every window. So the
/// window is measured up to three times back to back and the smallest figure is the answer.
/// </summary>
public static class SteadyFrames
{
    public static void AssertAllocateNothing(Action frames, int windows = 3) =>
        AssertOneOfNothing(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, windows, "every window of steady frames allocated");

    /// <summary>
    /// For a span that must include a one-off event (bodies first falling asleep, a door's first swing): the whole
    /// scenario is played again from a fresh scene, up to three times, and passes if one play allocated nothing in
    /// its measured span. An allocation the game makes at that event happens again in every fresh play.
    /// </summary>
    /// <param name="play">Sets up a fresh scene, runs the span and returns the bytes the span allocated.</param>
    public static void AssertScenarioAllocatesNothing(Func<long> play, int attempts = 3) =>
        AssertOneOfNothing(play, attempts, "every play of the scenario allocated");

    private static void AssertOneOfNothing(Func<long> measure, int tries, string failure)
    {
        var seen = new long[tries];
        for (int i = 0; i < tries; i++)
        {
            seen[i] = measure();
            if (seen[i] == 0) return;
        }
        Assert.Fail($"{failure}: {string.Join(", ", seen)} bytes");
    }
}

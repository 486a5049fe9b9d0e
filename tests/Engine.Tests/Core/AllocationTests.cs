/*
 * Checks that frames with many plain behaviours and a running coroutine allocate nothing once they
 * are steady. The scene holds 500 Busy objects and one Ticker; 120 frames run as warm-up, then a
 * block of 300 is measured.
 */
using System.Collections;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Core;

public sealed class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int frames;
        protected override void Update() => frames++;
        protected override void LateUpdate() => frames++;
        protected override void FixedUpdate() => frames++;
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared and reused, because a new WaitForSeconds on each pass would itself allocate.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.05f);
        public int ticks;
        public IEnumerator Run()
        {
            while (true)
            {
                ticks++;
                yield return null;
                yield return s_wait;
            }
        }
    }

    [Fact]
    public void A_steady_frame_of_behaviours_and_routines_allocates_nothing()
    {
        using var host = new HeadlessHost();
        Ticker t = null!;
        host.LoadScene("t", _ =>
        {
            for (int i = 0; i < 500; i++) new GameObject("b" + i).AddComponent<Busy>();
            t = new GameObject("ticker").AddComponent<Ticker>();
        });
        t.StartCoroutine(t.Run());
        host.Step(120);
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => host.Step(300));
        // Shows that the routine kept running, so the result isn't owed to a stalled one.
        Assert.True(t.ticks > 50);
    }
}

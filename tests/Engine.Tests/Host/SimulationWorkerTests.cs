/*
 * Checks that a SimulationWorker runs frames of the loaded scene on a thread of its own. The
 * caller pairs each Start with a Wait, and a Counter component in the scene records how often and
 * on which thread it was updated. Its fields are read after Wait has returned, when no frame is
 * running.
 */
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class SimulationWorkerTests
{
    private sealed class Counter : Behaviour
    {
        public int updates;
        public int thread;
        public bool fail;

        protected override void Update()
        {
            // Counting comes before the throw, so a frame that fails is counted too.
            updates++;
            thread = Environment.CurrentManagedThreadId;
            if (fail) throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void Frames_run_on_the_worker_one_per_start_and_what_a_frame_throws_reaches_the_caller()
    {
        using var host = new HeadlessHost();
        Counter counter = null!;
        host.LoadScene("worker", _ => counter = new GameObject("Counter").AddComponent<Counter>());
        host.Step();
        // The baseline is taken after one ordinary step, so that the differences below hold the
        // worker's frames alone.
        int before = counter.updates, frame = Time.frameCount;
        using (var worker = new SimulationWorker())
        {
            for (int i = 0; i < 3; i++)
            {
                worker.Start(1f / 60f);
                worker.Wait();
            }
            Assert.Equal(before + 3, counter.updates);
            Assert.Equal(frame + 3, Time.frameCount);
            Assert.NotEqual(Environment.CurrentManagedThreadId, counter.thread);
            worker.Wait(); // nothing started: returns at once

            counter.fail = true;
            worker.Start(1f / 60f);
            // Any exception type will do, since the text of the inner exceptions is part of
            // ToString and the message is found even when wrapped.
            var error = Assert.ThrowsAny<Exception>(() => worker.Wait());
            Assert.Contains("broken on purpose", error.ToString());
            // The worker goes on after a failed frame.
            counter.fail = false;
            worker.Start(1f / 60f);
            worker.Wait();
            // Three good frames, the failed one and the one after it make five.
            Assert.Equal(before + 5, counter.updates);
        }
    }
}

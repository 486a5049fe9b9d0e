using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class FrameFiguresTests
{
    [Fact]
    public void Figures_leave_out_the_first_frames_and_read_median_p95_max_and_allocation()
    {
        var f = new FrameFigures(capacity: 1000, skip: 30);
        // Loading frames: slow, and allocating a lot; none of it may show.
        for (int i = 0; i < 30; i++) f.Add(500, 400, 50, 50, 1_000_000L * i);
        // 100 frames of 1..100 ms, each part a tenth, 64 bytes a frame.
        long bytes = 29_000_000;
        // The byte total carries on from the last loading frame's 29,000,000, so each difference
        // is 64, the first one included.
        for (int i = 1; i <= 100; i++) f.Add(i, i * 0.1, i * 0.2, i * 0.7, bytes += 64);

        Assert.Equal(100, f.frames);
        // With 100 sorted values the median is the upper middle one, at index 50, which is 51.
        Assert.Equal(51, f.FrameMedian);
        Assert.Equal(95, f.FrameP95);
        Assert.Equal(100, f.FrameMax);
        Assert.Equal(5.1, f.SimMedian, 6);
        Assert.Equal(10.2, f.DrawMedian, 6);
        Assert.Equal(35.7, f.PresentMedian, 6);
        Assert.Equal(64, f.allocBytesPerFrame);
        // The live view reads the newest frames only.
        var recent = f.Recent(10);
        // The newest ten are 91 to 100; index 5 of them is 96.
        Assert.Equal(96, recent.frame);
        Assert.Equal(100, recent.p95);
    }

    [Fact]
    public void A_full_record_keeps_the_newest_frames_and_recording_allocates_nothing()
    {
        var f = new FrameFigures(capacity: 50, skip: 0);
        for (int i = 1; i <= 120; i++) f.Add(i, 0, 0, 0, 0);
        // The first reading may make the runtime's shared sorting helpers (when this test runs first); later ones may not.
        _ = f.FrameMedian;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 121; i <= 200; i++) f.Add(i, 0, 0, 0, 0);
        _ = f.FrameMedian;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, f.frames);
        Assert.Equal(200, f.FrameMax);
        Assert.Equal(176, f.FrameMedian);
    }
}

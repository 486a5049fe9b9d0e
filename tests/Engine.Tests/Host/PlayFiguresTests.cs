/*
 * Feeds made-up frame times to PlayFigures and checks how it splits them into steady play and
 * scene loads, and when it samples memory. The tests call BeforeFrame and AfterFrame around each
 * frame, in that order, on a clock they advance by hand, so the expected times can be worked out
 * on paper. The last tests check ResidentSize: its parsing on fixed lines, and its reading against
 * the figure .NET gives.
 */
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Host;

public sealed class PlayFiguresTests
{
    [Fact]
    public void Scene_loads_are_timed_on_their_own_and_stay_out_of_the_steady_figures()
    {
        using var host = new HeadlessHost();
        host.LoadScene("A", _ => { });
        var f = new PlayFigures(capacity: 100, skip: 0);
        double now = 0;
        void Frame(double ms, long bytes)
        {
            f.BeforeFrame(now);
            host.Step();
            now += ms / 1000.0;
            f.AfterFrame(now, ms, bytes);
        }
        for (int i = 0; i < 10; i++) Frame(10, 0);
        Frame(20, 64);
        Frame(40, 0);
        // A scene asked for: the frames up to its first one are the load's, 250 ms in all.
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("B");
        Frame(250, 100000);
        Frame(10, 0);

        Assert.Equal(1, f.loadCount);
        Assert.Equal("B", f.Load(0).scene);
        Assert.Equal(250, f.Load(0).ms, 3);
        // Ten frames of 10 ms, one of 20, one of 40 and the 10 ms one after the load make 13; the
        // 250 ms frame is not among them.
        Assert.Equal(13, f.frames);
        Assert.Equal(40, f.Max);
        Assert.Equal(10, f.Median);
        Assert.Equal(2, f.over16);
        Assert.Equal(1, f.over33);
        // The load's 100000 bytes must stay out too: with them the figure would be in the
        // thousands instead of about 4.9.
        Assert.Equal(64.0 / 13, f.bytesPerSteadyFrame, 6);
        f.Finish();
        Assert.True(f.residentAtStart > 0 && f.residentAtEnd > 0);
    }

    [Fact]
    public void With_the_picture_a_frame_behind_a_load_ends_at_the_new_scenes_first_picture()
    {
        using var host = new HeadlessHost();
        host.LoadScene("A", _ => { });
        var f = new PlayFigures(capacity: 100, skip: 0, pictureLag: 1);
        double now = 0;
        void Frame(double ms)
        {
            f.BeforeFrame(now);
            host.Step();
            now += ms / 1000.0;
            f.AfterFrame(now, ms, 0);
        }
        Frame(10);
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("B");
        Frame(100);
        // The renderer prepares the new scene while drawing its first picture: part of the load, not of play.
        Frame(300);
        Frame(10);
        Assert.Equal(1, f.loadCount);
        Assert.Equal(400, f.Load(0).ms, 3);
        Assert.Equal(2, f.loadFrames);
        Assert.Equal(10, f.Max);
    }

    [Fact]
    public void Memory_is_sampled_at_the_start_each_interval_and_the_end_without_allocating()
    {
        using var host = new HeadlessHost();
        host.LoadScene("A", _ => { });
        int objects = 0;
        var f = new PlayFigures(capacity: 1000, skip: 0) { sampleSeconds = 1.0, hostObjects = () => objects };
        double now = 0;
        void Frames(PlayFigures figures, int n)
        {
            for (int i = 0; i < n; i++)
            {
                figures.BeforeFrame(now);
                // A quarter of a second is exact in binary, so the sample times can be compared
                // without a tolerance.
                now += 0.25;
                figures.AfterFrame(now, 250, 0);
            }
        }
        Frames(f, 1);
        objects = 7;
        Frames(f, 10);
        // Eleven frames take the clock from 0 to 2.75, yet the closing sample is expected at 2.5,
        // one frame short of that.
        f.Finish();
        // The first frame, then one a second, then the end's.
        Assert.Equal([0.0, 1.0, 2.0, 2.5], Enumerable.Range(0, f.sampleCount).Select(i => f.Sample(i).at));
        Assert.Equal([0, 7, 7, 7], Enumerable.Range(0, f.sampleCount).Select(i => f.Sample(i).hostObjects));
        for (int i = 0; i < f.sampleCount; i++) Assert.True(f.Sample(i).resident > 1 << 20 && f.Sample(i).managed > 0);

        // A sample every frame: taking one costs nothing on the managed heap.
        var every = new PlayFigures(capacity: 1000, skip: 0) { sampleSeconds = 0.25, hostObjects = static () => 3 };
        Frames(every, 2);
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => Frames(every, 8));
        // Ten frames with a sample each: without this check the test would also pass if no sample
        // had been taken.
        Assert.True(every.sampleCount >= 10);
    }

    /// <summary>
    /// A line with fewer than two numbers gives 0 instead of an exception, and the line feed at the
    /// end is optional.
    /// </summary>
    [Theory]
    [InlineData("1234 567 89 1 0 300 0\n", 567)]
    [InlineData("1 2", 2)]
    [InlineData("1234", 0)]
    [InlineData("", 0)]
    public void The_resident_pages_are_the_second_number_of_the_line(string line, long pages) =>
        Assert.Equal(pages, ResidentSize.Parse(System.Text.Encoding.ASCII.GetBytes(line)));

    [Fact]
    public void The_resident_size_is_the_systems_figure()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        long bytes = ResidentSize.Read();
        // The two readings are taken at different moments, so they only have to agree within a
        // factor of two.
        Assert.InRange(bytes, p.WorkingSet64 / 2, p.WorkingSet64 * 2);
    }
}

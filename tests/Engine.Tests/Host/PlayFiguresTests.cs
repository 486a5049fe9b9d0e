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
        Assert.Equal(13, f.frames);
        Assert.Equal(40, f.Max);
        Assert.Equal(10, f.Median);
        Assert.Equal(2, f.over16);
        Assert.Equal(1, f.over33);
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
}

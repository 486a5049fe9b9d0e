using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Player;

public class PlayerAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_player_alone_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        // Past the first frame-rate read-outs (each value's text is made once) and the first cross-fades.
        host.RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("Money:2000 Yen", f.pmc.textCanvasMoney.text);
    }
}

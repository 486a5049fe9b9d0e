/*
 * Guards against per-frame allocations, first with the player alone and then with a menu open and
 * focused. Both tests let two seconds pass before measuring 120 steps, so that one-time work is
 * not counted.
 */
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
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => host.Step(120));
        // Shows that the money text was really filled in, so the quiet frames were not those of an
        // idle interface.
        Assert.Equal("Money:2000 Yen", f.pmc.textCanvasMoney.text);
    }
}

public class MenuAllocationTests
{
    [Theory]
    [InlineData("map")]
    [InlineData("person")]
    [InlineData("sushi")]
    public void Steady_frames_with_a_menu_open_and_focused_allocate_nothing(string open)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        switch (open)
        {
            case "map": f.refs.ui.townMap.OpenMap(); break;
            case "person": pmc.canvasUI.SetActive(false); pmc.canvasPerson.SetActive(true); break;
            case "sushi": pmc.ShowMenu(SchoolTown.Game.Player.PlayerMoveController.SHOP_SUSHI); break;
        }
        // The arrow key gives the menu a focused entry; without one the test would measure only an
        // open menu, hence the assert.
        host.PressKey(KeyCode.DownArrow);
        Assert.NotNull(UiFocus.focused);
        host.RunSeconds(2f);
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => host.Step(120));
    }
}

using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Player;

/// <summary>The menus in the real game scene, worked with the keyboard as a desktop player would.</summary>
public class GameSceneMenuTests
{
    [Fact]
    public void At_the_sushi_counter_the_keyboard_sits_orders_and_cancels()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        var seat = EngineObject.FindObjectsOfType<ActionEventObject>().First(a => a.gameObject.name == "Sushi seat");

        pmc.PutAt(seat.transform.position, null);
        host.Step(3);
        Assert.Same(seat, pmc.currentActionObject);
        Assert.True(pmc.imageComment.gameObject.activeSelf);
        Assert.Equal("Sit at the counter and order sushi", pmc.textComment.text);

        host.PressKey(KeyCode.L);
        Assert.True(pmc.canvasBuySushi.activeSelf);
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
        Assert.Equal("Sushi A 900Yen", pmc.textActionSushiList[0].text);

        // Down focuses the first dish, Enter orders it: 900 yen, and the menu closes.
        host.PressKey(KeyCode.DownArrow);
        host.PressKey(KeyCode.Return);
        Assert.Equal(1100, pmc.iMoney);
        Assert.False(pmc.canvasBuySushi.activeSelf);

        // The order's message waits; Enter dismisses it before the next order.
        Assert.True(pmc.buttonMessage.gameObject.activeSelf);
        host.PressKey(KeyCode.Return);
        Assert.False(pmc.buttonMessage.gameObject.activeSelf);

        // The dish lands in front of the seat and X now eats it, before the counter's menu.
        host.Step(3);
        Assert.NotNull(pmc.targetItem);
        host.PressKey(KeyCode.L);
        Assert.False(pmc.canvasBuySushi.activeSelf);
        Assert.True(host.RunUntil(() => pmc.targetItem == null && pmc.iPlayerState != PlayerMoveController.PLAYER_EAT, 15f));

        // Open again and back out: nothing is charged, the player stays seated.
        host.PressKey(KeyCode.L);
        Assert.True(pmc.canvasBuySushi.activeSelf);
        host.PressKey(KeyCode.DownArrow);
        host.PressKey(KeyCode.Backspace);
        Assert.False(pmc.canvasBuySushi.activeSelf);
        Assert.Equal(1100, pmc.iMoney);
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
    }
}

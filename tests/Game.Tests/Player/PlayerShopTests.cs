/*
 * Exercises shop seating, money, carried items and menu control by keyboard and pad on a player
 * loaded into a headless host. The shop tests go through Sit_ShowMenu or ShowMenu, then read the
 * shop canvases, the player state and the animator. The input tests send keys or pad states and
 * follow UiFocus from button to button until one is chosen. Pad and log hooks are static and
 * outlive a host, so the tests that touch them put them back at the end.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

public class PlayerShopTests
{
    /// <summary>
    /// Pose handed to Sit_ShowMenu by the tests that sit down. The first test repeats the position
    /// and the 270 degree heading as literals, so a change here has to be made there as well.
    /// </summary>
    private static readonly Vector3 Seat = new(5.5f, 0.4f, -2f);
    private static readonly Vector3 Facing = new(0f, 270f, 0f);

    /// <summary>
    /// Ids 0 to 3 each open one canvas, given by object name. The ids just outside, 4 and -1, carry
    /// null: no menu may open and the player must not be seated.
    /// </summary>
    [Theory]
    [InlineData(0, "CanvasBuySushi")]
    [InlineData(1, "CanvasBuyCafe")]
    [InlineData(2, "CanvasBuyRamen")]
    [InlineData(3, "CanvasBuySchoolCafeteria")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void Sitting_down_at_a_shop_places_the_player_and_opens_its_menu(int shopId, string? panel)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        // Walking this frame: the seat still wins over the step already handed to the body.
        f.left.SetDeflection(0f, 1f);
        host.Step();
        f.left.SetDeflection(0f, 0f);
        // Taken after the walking frame, as the starting point for the null rows. Their limit of
        // 0.5 leaves room for a little leftover movement in the five frames but not for a jump to
        // the seat.
        Vector3 before = pmc.transform.position;

        pmc.Sit_ShowMenu(shopId, Seat, Facing);
        host.Step(5);

        GameObject[] shops = { pmc.canvasBuySushi, pmc.canvasBuyCafe, pmc.canvasBuyRamen, pmc.canvasBuySchoolCafeteria };
        // With a null panel no name matches, so all four canvases must be closed; otherwise
        // exactly the named one is open.
        foreach (var shop in shops) Assert.Equal(shop.name == panel, shop.activeSelf);
        if (panel is null)
        {
            Assert.NotEqual(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
            Assert.True(Vector3.Distance(before, pmc.transform.position) < 0.5f);
            return;
        }
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
        Assert.Equal("Sit", f.animator.currentState);
        Assert.True(Vector3.Distance(new Vector3(5.5f, 0.4f, -2f), pmc.transform.position) < 0.05f, $"at {pmc.transform.position}");
        Assert.Equal(270f, pmc.transform.eulerAngles.Y, 2);
        // Shop menus leave the head-up interface, so the seated player can still walk away.
        Assert.True(pmc.canvasUI.activeSelf);
    }

    [Fact]
    public void Opening_a_shop_menu_in_place_sits_only_at_the_sushi_counter()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        // The cafe comes before sushi because the sushi call seats the player, and a seat left
        // from it would spoil the idle check here.
        pmc.ShowMenu(PlayerMoveController.SHOP_CAFE);
        Assert.True(pmc.canvasBuyCafe.activeSelf);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        // Ramen opens nothing through ShowMenu, though Sit_ShowMenu with the same shop does open
        // its canvas.
        pmc.ShowMenu(PlayerMoveController.SHOP_RAMEN);
        Assert.False(pmc.canvasBuyRamen.activeSelf);
        pmc.ShowMenu(PlayerMoveController.SHOP_SUSHI);
        Assert.True(pmc.canvasBuySushi.activeSelf);
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
        Assert.Equal("Sit", f.animator.currentState);
    }

    [Fact]
    public void Cancelling_or_closing_an_order_changes_no_money_and_leaves_the_player_seated()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        var ui = f.refs.ui;
        var log = new List<string>();
        void Listen(LogLevel _, string line) => log.Add(line);
        // Taken off again: a listener left behind would turn every later test's log lines into strings.
        Log.Logged += Listen;
        try
        {
            pmc.Sit_ShowMenu(PlayerMoveController.SHOP_SUSHI, Seat, Facing);
            host.Step();
            // Confirms that index 4 is the cancelling entry before clicking it, since the click
            // would otherwise place an order and the money check at the end would fail far from
            // the cause.
            Assert.Equal("Cancel", ui.sushiButtons[4].GetComponentInChildren<Text>()!.text);
            host.Click(ui.sushiButtons[4]);
            Assert.False(pmc.canvasBuySushi.activeSelf);
            // The click before closed the canvas, so each way of leaving needs its own opening.
            // The player is already seated by now, and sitting down again must still open the
            // menu.
            pmc.Sit_ShowMenu(PlayerMoveController.SHOP_SUSHI, Seat, Facing);
            host.Click(ui.buttonCloseSushi);
            Assert.False(pmc.canvasBuySushi.activeSelf);

            pmc.Sit_ShowMenu(PlayerMoveController.SHOP_CAFE, Seat, Facing);
            host.Click(ui.cafeButtons[4]);
            Assert.False(pmc.canvasBuyCafe.activeSelf);
            pmc.Sit_ShowMenu(PlayerMoveController.SHOP_CAFE, Seat, Facing);
            host.Click(ui.buttonCloseCafe);
            Assert.False(pmc.canvasBuyCafe.activeSelf);

            pmc.Sit_ShowMenu(PlayerMoveController.SHOP_RAMEN, Seat, Facing);
            // Found by object name among the canvas's children. First throws when there is no
            // match, so renaming the button breaks the test on this line.
            host.Click(pmc.canvasBuyRamen.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "ButtonClose"));
            Assert.False(pmc.canvasBuyRamen.activeSelf);

            // Checked once after all five openings: the player starts with 2000, so a single
            // charge in any of them would show.
            Assert.Equal(2000, pmc.iMoney);
            Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
        }
        finally { Log.Logged -= Listen; }
    }

    [Fact]
    public void Money_is_taken_and_given_without_bounds_and_the_label_follows_next_frame()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        pmc.UseMoney(900);
        Assert.Equal(1100, pmc.GetMoney());
        host.Step();
        Assert.Equal("Money:1100 Yen", pmc.textCanvasMoney.text);
        // 1100 - 1500 gives -400: the balance goes below zero and the call is not refused, so a
        // caller that needs a limit has to compare with GetMoney first.
        pmc.UseMoney(1500);
        Assert.Equal(-400, pmc.GetMoney());
        // Replaces the balance instead of adding to it; from -400 an addition would have given
        // 4600.
        pmc.SetMoney(5000);
        Assert.Equal(5000, pmc.iMoney);
    }

    [Fact]
    public void A_picked_up_item_is_carried_and_announced_in_japanese_in_every_language()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        var item = new GameObject("Can").AddComponent<ProbeItem>();
        item.itemName = "ジュース";
        // Placed by world position before the pick-up. AddItem makes the player its parent, and
        // the unchanged position below shows that the item is not snapped to the player.
        item.transform.position = new Vector3(2f, 1f, 4f);

        pmc.AddItem(item);

        Assert.Same(item, Assert.Single(pmc.itemList));
        Assert.Same(pmc.transform, item.transform.parent);
        Assert.Equal(new Vector3(2f, 1f, 4f), item.transform.position);
        Assert.Equal("ジュースを手に入れた", pmc.textMessage.text);
        Assert.True(pmc.buttonMessage.gameObject.activeSelf);

        // It moves with the player from now on.
        pmc.MoveSpot(0);
        // The item keeps its offset of (0, 1, 1) from the player through the move, with no call
        // made on the item itself.
        Assert.Equal(pmc.positionArray[0] + new Vector3(0f, 1f, 1f), item.transform.position);

        // Only one item is carried, so index 3 is out of range and must be ignored without an
        // exception; index 0 then empties the list.
        pmc.RemoveItem(3);
        Assert.Single(pmc.itemList);
        pmc.RemoveItem(0);
        Assert.Empty(pmc.itemList);
    }

    [Fact]
    public void The_keyboard_and_pad_work_the_menus_without_pressing_the_game_buttons()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        var ui = f.refs.ui;

        // The go menu: the first arrow focuses the first spot, Down moves one row, Enter goes there.
        host.PressKey(KeyCode.Tab);
        Assert.True(pmc.canvasMenu.activeSelf);
        host.PressKey(KeyCode.DownArrow);
        Assert.Same(ui.goButtons[0], UiFocus.focused);
        host.PressKey(KeyCode.RightArrow);
        Assert.Same(ui.goButtons[1], UiFocus.focused);
        host.PressKey(KeyCode.DownArrow);
        // Down goes from index 1 to index 5, so a row of the go menu holds four buttons.
        Assert.Same(ui.goButtons[5], UiFocus.focused);
        host.PressKey(KeyCode.Return);
        Assert.False(pmc.canvasMenu.activeSelf);
        Assert.True(Vector3.Distance(pmc.positionArray[5], pmc.transform.position) < 0.3f);

        // Back closes a menu; the pad does the same.
        host.PressKey(KeyCode.Tab);
        Assert.True(pmc.canvasMenu.activeSelf);
        host.PressKey(KeyCode.Backspace);
        Assert.False(pmc.canvasMenu.activeSelf);
        Assert.True(pmc.canvasUI.activeSelf);

        // At the sushi counter pad A chooses an entry and does not also press the head-up A.
        int pressesOfA = 0;
        // Added beside the handlers already on the button, so it counts presses without changing
        // what A does.
        ui.buttonA.onClick.AddListener(() => pressesOfA++);
        pmc.Sit_ShowMenu(PlayerMoveController.SHOP_SUSHI, Seat, Facing);
        host.Step();
        PressPad(GamepadButton.DPadDown);
        Assert.Same(ui.sushiButtons[0], UiFocus.focused);
        // The first press only gave focus to entry 0, so four more reach index 4, the Cancel
        // entry, and pad A then closes the menu without buying.
        for (int i = 0; i < 4; i++) PressPad(GamepadButton.DPadDown);
        Assert.Same(ui.sushiButtons[4], UiFocus.focused);
        PressPad(GamepadButton.A);
        Assert.False(pmc.canvasBuySushi.activeSelf);
        Assert.Equal(0, pressesOfA);
        Assert.Null(UiFocus.focused);
        // With no menu open, pad A is the game's A again.
        PressPad(GamepadButton.A);
        Assert.Equal(1, pressesOfA);
        // Disconnects the pad again, because its state is set through a static call and would
        // carry over into later tests.
        ControlBindings.SetGamepad(false, new bool[16], Vector2.Zero, Vector2.Zero);

        // Holds the button for one frame and releases it for the next. Without the released frame,
        // repeated presses of the same button would look like one long hold and the focus would
        // not advance step by step. The enum value is the index into the 16 button flags.
        void PressPad(GamepadButton b)
        {
            var pressed = new bool[16];
            pressed[(int)b] = true;
            ControlBindings.SetGamepad(true, pressed, Vector2.Zero, Vector2.Zero);
            host.Step();
            ControlBindings.SetGamepad(true, new bool[16], Vector2.Zero, Vector2.Zero);
            host.Step();
        }
    }

    [Fact]
    public void Over_a_message_left_open_the_game_over_panel_takes_enter_and_backspace()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        int continues = 0, titles = 0;
        // The handlers already on both buttons come off, so a press only raises a counter and sets
        // nothing else going in the middle of the test.
        f.refs.ui.buttonContinue.onClick.RemoveAllListeners();
        f.refs.ui.buttonGoTitle.onClick.RemoveAllListeners();
        f.refs.ui.buttonContinue.onClick.AddListener(() => continues++);
        f.refs.ui.buttonGoTitle.onClick.AddListener(() => titles++);
        // Shown before the game over panel on purpose: Enter alone would dismiss this message, so
        // the test can see which of the two receives the key.
        pmc.DisplayMessage("I bought it");
        pmc.ShowGameOver();
        host.Step();

        host.PressKey(KeyCode.Return);
        Assert.Equal(1, continues);
        host.PressKey(KeyCode.Backspace);
        Assert.Equal(1, titles);
        // Still open, which proves that neither key leaked through to the message beneath.
        Assert.True(pmc.buttonMessage.gameObject.activeSelf);
    }
}

/*
 * Checks travel between the numbered spots, by MoveSpot, by the go menu and by the start options
 * of the fixture. A move sets the player's position and heading, shows or hides the interior, and
 * ends sitting or sleeping. The expected values come either from literal rows or from the
 * controller's own positionArray, positionAngleArray and positionState. Once frames run after a
 * move the player starts to fall, so those tests compare through AssertAtSpot, which allows for a
 * lower height.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

public class PlayerSpotTests
{
    /// <summary>
    /// The table holds spots 0 to 24, so 25 and -1 are the nearest values outside it on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(-1)]
    public void A_spot_outside_the_table_changes_nothing(int spot)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        // Switched on first, so that a move which wrongly hid the interior would be noticed.
        f.interior.SetActive(true);
        var pose = (f.pmc.transform.position, f.pmc.transform.rotation);
        f.pmc.MoveSpot(spot);
        Assert.Equal(pose, (f.pmc.transform.position, f.pmc.transform.rotation));
        Assert.True(f.interior.activeSelf);
    }

    [Theory]
    [InlineData(22, 0f, 0f, 0f, 0f, false)]
    [InlineData(4, 22.20246f, 3.51249f, 20.18761f, 270f, true)]
    [InlineData(12, 38.986f, -0.247f, -76.47f, 180f, false)]
    [InlineData(21, -353.6f, -0.5f, 43f, 270f, false)]
    [InlineData(1, -51.2f, 0f, 31.09f, 0f, true)]
    public void A_spot_places_the_player_and_shows_or_hides_the_interior(int spot, float x, float y, float z, float heading, bool interior)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        // Starts from the opposite of what the row expects, so MoveSpot has to make the change
        // itself.
        f.interior.SetActive(!interior);
        f.pmc.iPlayerState = PlayerMoveController.PLAYER_SIT;
        f.pmc.MoveSpot(spot);
        // An exact comparison works here because no frame has run since the move, so the player
        // has not begun to fall.
        Assert.Equal(new Vector3(x, y, z), f.pmc.transform.position);
        Assert.Equal(heading, f.Heading, 2);
        Assert.Equal(interior, f.interior.activeSelf);
        // The seat stays behind: the player arrives standing.
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, f.pmc.iPlayerState);
    }

    [Theory]
    [InlineData(PlayerMoveController.PLAYER_SIT)]
    [InlineData(PlayerMoveController.PLAYER_SLEEP)]
    public void A_player_seated_or_in_bed_arrives_standing_and_walks_off(int state)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        if (state == PlayerMoveController.PLAYER_SIT) f.pmc.Sit();
        else f.pmc.Sleep(f.pmc.transform.position, Vector3.Zero);
        // The state must survive a frame first; otherwise the idle state checked after the move
        // might come from the frame loop and not from the travel.
        host.Step();
        Assert.Equal(state, f.pmc.iPlayerState);

        f.pmc.MoveSpot(16);
        host.Step(2);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, f.pmc.iPlayerState);
        Assert.DoesNotContain(f.animator.currentState, new[] { "Sit", "Sleep" });
        Assert.False(f.pmc.sleepCamera.activeSelf);
        // A small push walks at once: nothing is left of the seat or the bed.
        f.left.SetDeflection(0f, 0.15f);
        host.Step(2);
        Assert.Equal(PlayerMoveController.PLAYER_WALK, f.pmc.iPlayerState);
        f.left.SetDeflection(0f, 0f);
    }

    [Fact]
    public void The_go_menu_opens_from_the_menu_button_and_each_entry_travels_and_closes_it()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var ui = f.refs.ui;
        Assert.True(host.Click(ui.buttonMenu));
        Assert.True(f.pmc.canvasMenu.activeSelf);
        Assert.False(f.pmc.canvasUI.activeSelf);
        Assert.Equal("Staff Room", ui.goButtons[3].GetComponentInChildren<Text>()!.text);
        // Spot 22 is in the table and MoveSpot accepts it, but its button is hidden in the menu.
        Assert.False(ui.goButtons[22].gameObject.activeSelf);

        Assert.True(host.Click(ui.goButtons[3]));
        AssertAtSpot(f, 3);
        Assert.True(f.interior.activeSelf);
        Assert.False(f.pmc.canvasMenu.activeSelf);
        Assert.True(f.pmc.canvasUI.activeSelf);

        // Tab opens the menu, Tab again closes it without travelling.
        host.PressKey(KeyCode.Tab);
        Assert.True(f.pmc.canvasMenu.activeSelf);
        host.PressKey(KeyCode.Tab);
        Assert.False(f.pmc.canvasMenu.activeSelf);
        Assert.True(f.pmc.canvasUI.activeSelf);

        host.Click(ui.buttonMenu);
        Assert.True(host.Click(ui.buttonCloseMenu));
        Assert.False(f.pmc.canvasMenu.activeSelf);
        // Closing the menu must not travel, so the player is still at the spot chosen earlier.
        AssertAtSpot(f, 3);
    }

    [Fact]
    public void Every_go_button_travels_to_its_own_spot()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var ui = f.refs.ui;
        for (int i = 0; i < 25; i++)
        {
            // Its button is inactive, as the menu test shows, so it cannot be clicked.
            if (i == 22) continue;
            // Reopened on each pass, because choosing an entry closes the menu.
            host.Click(ui.buttonMenu);
            Assert.True(host.Click(ui.goButtons[i]), $"button {i}");
            AssertAtSpot(f, i);
            // A positionState of 2 marks the spots where the interior is shown; any other value
            // hides it.
            Assert.Equal(f.pmc.positionState[i] == 2, f.interior.activeSelf);
            // Compared as an angle difference, so that 270 and -90, or 360 and 0, count as the
            // same heading.
            Assert.Equal(0f, Mathf.DeltaAngle(f.pmc.positionAngleArray[i].Y, f.Heading), 1);
        }
    }

    [Fact]
    public void The_command_line_start_spot_walk_and_menu_apply_after_the_first_frame()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host, startSpot: 7, walk: true, openMenu: true);
        host.Step();
        AssertAtSpot(f, 7);
        Assert.True(f.interior.activeSelf);
        Assert.True(f.pmc.canvasMenu.activeSelf);
        Assert.False(f.pmc.canvasUI.activeSelf);
        // The spot and the menu are in place after the first frame, but walking is checked one
        // frame later, when the state step has had a turn. It happens even with the menu open.
        host.Step();
        Assert.Equal(PlayerMoveController.PLAYER_WALK, f.pmc.iPlayerState);
    }

    /// <summary>At the spot's place on the ground plan; the fixture has no floor there, so the player has begun to fall.</summary>
    private static void AssertAtSpot(PlayerFixture f, int spot)
    {
        var at = f.pmc.transform.position;
        var want = f.pmc.positionArray[spot];
        Assert.Equal(want.X, at.X, 3);
        Assert.Equal(want.Z, at.Z, 3);
        // The range is lopsided: up to 0.5 lower for the fall that has begun, but only 0.01
        // higher, which is just room for rounding.
        Assert.InRange(at.Y, want.Y - 0.5f, want.Y + 0.01f);
    }
}

/*
 * Plays through both ways out of the game-over screen, using the front-end fixture for clicks and
 * toasts and the player fixture for the player. The continue test sets reports, weapon and money,
 * brings the player down, and compares what is restored, cleared and kept. The title test only
 * checks which scene follows.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Player;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>Continuing after game over: what comes back, what is called off, and what is said.</summary>
public sealed class ContinueTests
{
    [Theory]
    [InlineData(0, true, true, PlayerMoveController.WEAPON_PISTOL, "PistolIdle", new[] { "Police withdraw", "The teacher was withdrawn", "The player is alive." })]
    [InlineData(1, true, true, PlayerMoveController.WEAPON_RIFLE, "RifleIdle", new[] { "警察が引き揚げた", "先生が引き揚げた", "The player is alive." })]
    [InlineData(1, false, false, PlayerMoveController.WEAPON_NONE, "Idle", new[] { "The player is alive." })]
    [InlineData(0, true, false, PlayerMoveController.WEAPON_NONE, "Idle", new[] { "Police withdraw", "The player is alive." })]
    public void Continue_restores_full_hit_points_where_the_player_fell_and_calls_off_the_reports(
        int language, bool police, bool teacher, int weapon, string idle, string[] notices)
    {
        // No video ready: the continue control brings the player back at once.
        using var f = new FrontEndFixture(new AdProviderSettings { fill = false });
        var player = PlayerFixture.Load(f.host, configure: p => { p.iLanguage = language; p.iWeaponType = weapon; });
        var pmc = player.pmc;
        f.Step();
        pmc.isPoliceReported = police;
        pmc.isTeacherReported = teacher;
        pmc.iMoney = 1234;
        pmc.fToilet = 55f;
        var fellAt = pmc.transform.position;
        // 30 and 70 together take exactly 100 hit points, so the player first survives a hit and
        // then falls.
        pmc.Damage(30);
        f.Step(60);
        pmc.Damage(70);
        Assert.Equal(0, pmc.iHP);
        Assert.Equal(PlayerMoveController.PLAYER_DIE, pmc.iPlayerState);
        Assert.False(pmc.canvasUI.activeSelf);
        f.Step(30);

        f.Click(player.refs.ui.buttonContinue);

        // No step follows the click, so the notices and the state below must be in place when it
        // returns. The police notice comes before the teacher's, and the last line is the same in
        // both languages.
        Assert.Equal(notices, f.toasts);
        Assert.Equal(100, pmc.iHP);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        Assert.Equal(idle, pmc._animator.currentState);
        Assert.False(pmc.isPoliceReported);
        Assert.False(pmc.isTeacherReported);
        Assert.True(pmc.canvasUI.activeSelf);
        Assert.False(pmc.canvasGameOver.activeSelf);
        // Money and weapon survive the fall; only the reports are cleared.
        Assert.Equal(1234, pmc.iMoney);
        Assert.Equal(weapon, pmc.iWeaponType);
        // The margin of 0.3 allows for small movement but not for a return to a starting point
        // elsewhere.
        Assert.True((pmc.transform.position - fellAt).Length() < 0.3f, "the player gets up where they fell");
    }

    [Fact]
    public void Go_to_title_leaves_the_game_for_the_title_screen()
    {
        using var f = new FrontEndFixture();
        var player = PlayerFixture.Load(f.host);
        f.Step();
        // One hit far above 100 ends the game at once, which brings up the control clicked next.
        player.pmc.Damage(500);
        f.Click(player.refs.ui.buttonGoTitle);
        f.Step();
        Assert.Equal("TitleScene", f.host.scene.name);
    }
}

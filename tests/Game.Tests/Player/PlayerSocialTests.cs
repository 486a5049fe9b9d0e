/*
 * Checks the entries of the person menu: the reply in the person's bubble, the change in
 * friendship, the player's state and animation, and whether the panel closes. OpenPersonMenu
 * brings each test to the same point, with one student targeted and the panel open. The tests then
 * press a menu button or call ActionPerson and read the outcome from the person and the
 * controller. Time matters here, since a person who has just talked puts the player off until an
 * interval has run out.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Persons;

namespace SchoolTown.Game.Tests.Player;

public class PlayerSocialTests
{
    /// <summary>
    /// The target is assigned by hand, so the student need not stand within reach. The panel check
    /// makes a failed opening show up here and not as a puzzling result in the test that called.
    /// </summary>
    private static (PlayerFixture f, Person person) OpenPersonMenu(HeadlessHost host, int friendship)
    {
        Person? person = null;
        var f = PlayerFixture.Load(host, configure: _ =>
            person = PersonFixture.MakePerson("Student", PlayerFixture.StartPosition + new Vector3(2f, 0, 2f), 180f, _ => { }));
        host.Step();
        person!.iFriendship = friendship;
        f.pmc.targetPerson = person;
        f.pmc.PushButtonX();
        Assert.True(f.pmc.canvasPerson.activeSelf);
        return (f, person);
    }

    /// <summary>
    /// Passing true also finds the label while its object is inactive, and stripping the markup
    /// lets replies be compared as plain words.
    /// </summary>
    private static string Bubble(Person p) => RichText.Strip(p.GetComponentInChildren<TextLabel3D>(true)!.text);

    /// <summary>
    /// Entry 3 appears twice because its answer depends on friendship: at 80 it is accepted and
    /// adds 5, at 50 it is refused and adds nothing, yet the player goes into the kiss state both
    /// times.
    /// </summary>
    [Theory]
    // action, friendship before, reply, friendship after, player state after the press
    [InlineData(0, 50, "Hello", 51, PlayerMoveController.PLAYER_GREET)]
    [InlineData(1, 50, "Thank you", 53, PlayerMoveController.PLAYER_IDLE)]
    [InlineData(2, 50, "Terrible", 47, PlayerMoveController.PLAYER_IDLE)]
    [InlineData(3, 80, "I want to be with you", 85, PlayerMoveController.PLAYER_KISS)]
    [InlineData(3, 50, "No way", 50, PlayerMoveController.PLAYER_KISS)]
    [InlineData(4, 90, "I want to be with you", 95, PlayerMoveController.PLAYER_IDLE)]
    [InlineData(5, 50, "I hate it", 50, PlayerMoveController.PLAYER_IDLE)]
    [InlineData(6, 50, "Thank you", 60, PlayerMoveController.PLAYER_IDLE)]
    [InlineData(7, 50, "I refuse", 50, PlayerMoveController.PLAYER_IDLE)]
    public void Each_person_menu_entry_gets_its_reply_and_closes_the_panel(int action, int friendship, string reply, int after, int state)
    {
        using var host = new HeadlessHost();
        var (f, person) = OpenPersonMenu(host, friendship);
        var pmc = f.pmc;

        // No frame runs between the press and the checks that follow, so they see the state set by
        // the handler itself.
        f.refs.ui.personButtons[action].Press();

        Assert.Equal(reply, Bubble(person));
        Assert.Equal(after, person.iFriendship);
        Assert.Equal(state, pmc.iPlayerState);
        Assert.Equal(state switch { PlayerMoveController.PLAYER_GREET => "Greet", PlayerMoveController.PLAYER_KISS => "Kiss", _ => "Idle" }, f.animator.lastPlayed);
        Assert.False(pmc.canvasPerson.activeSelf);
        Assert.True(pmc.canvasUI.activeSelf);

        // The kiss lasts one frame; the greeting until the action time has passed.
        host.Step();
        Assert.Equal(action == 0 ? PlayerMoveController.PLAYER_GREET : PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        host.RunSeconds(1.1f);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
    }

    [Fact]
    public void A_person_spoken_to_too_soon_says_later_the_player_does_not_move_and_the_panel_closes()
    {
        using var host = new HeadlessHost();
        var (f, person) = OpenPersonMenu(host, 50);
        var pmc = f.pmc;
        pmc.ActionPerson(0);
        // Long enough for the greeting to end, but well inside the interval: 15 - 2 leaves the 13
        // seconds named in the reply below.
        host.RunSeconds(2f);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        // Remembered so that an animation started by the refused greeting would show up as a
        // higher count.
        int played = f.animator.playCount;

        pmc.PushButtonX();
        pmc.ActionPerson(0);

        // The put-off says how long the person's 15-second interval still runs.
        Assert.Equal("Please later: talk to me again in 13 s", Bubble(person));
        // Still the 51 from the first greeting (50 + 1): being put off earns nothing.
        Assert.Equal(51, person.iFriendship);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        Assert.Equal(played, f.animator.playCount);
        Assert.False(pmc.canvasPerson.activeSelf);

        // After the person's talking interval it answers again.
        host.RunSeconds(15f);
        // Works with the panel closed, because ActionPerson acts on targetPerson. Entry 1 adds 3,
        // taking 51 to 54.
        pmc.ActionPerson(1);
        Assert.Equal("Thank you", Bubble(person));
        Assert.Equal(54, person.iFriendship);
    }

    [Fact]
    public void Without_a_person_in_reach_or_with_a_downed_one_the_menu_does_nothing_and_stays()
    {
        using var host = new HeadlessHost();
        var (f, person) = OpenPersonMenu(host, 50);
        var pmc = f.pmc;
        // A downed target and then no target at all: both calls must return early, leaving the
        // panel open and friendship at 50.
        person.iPersonState = Person.PERSON_DIE;
        pmc.ActionPerson(0);
        Assert.True(pmc.canvasPerson.activeSelf);
        pmc.targetPerson = null;
        pmc.ActionPerson(1);
        Assert.True(pmc.canvasPerson.activeSelf);
        Assert.Equal(50, person.iFriendship);

        pmc.LockPerson(person);
        Assert.Same(person, pmc.targetPerson);
    }
}

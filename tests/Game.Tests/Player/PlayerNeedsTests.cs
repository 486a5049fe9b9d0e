/*
 * Starts the toilet and the bed as a player would, by walking to an action point and pressing X,
 * and follows each visit in game time. WithPoint builds the point and brings the player to it; the
 * tests then press X, run the clock to just before and just after a deadline, and compare state,
 * cameras and needs. The toilet ends by itself after ten seconds, while the bed holds the player
 * until X is pressed again or a hit comes. The effects are timed from the press, so the order of
 * steps and waits in each test matters.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.World;
using A = SchoolTown.Game.World.ActionEventObject;

namespace SchoolTown.Game.Tests.Player;

/// <summary>The toilet and the bed, from the action points that start them.</summary>
public class PlayerNeedsTests
{
    /// <summary>
    /// Returns with the player standing at the point and the point registered as the current
    /// action, so that PushButtonX acts on it. The point is made while the scene is being built,
    /// and set fills in its target places before the first frame. The asserted reference makes a
    /// failed walk show up here and not as a puzzling failure later.
    /// </summary>
    private static (PlayerFixture f, A point) WithPoint(HeadlessHost host, int action, Action<A> set)
    {
        A point = null!;
        var f = PlayerFixture.Load(host, configure: _ =>
        {
            point = DailyLife.Point(new GameObject("Points").transform, "Point", new Vector3(6f, 0f, 6f), new Vector3(1.2f, 2f, 1.2f), action, "en", "jp");
            set(point);
        });
        host.Step();
        ActionPointTests.Walk(host, f, new Vector3(6f, 0f, 6f));
        Assert.Same(point, f.pmc.currentActionObject);
        return (f, point);
    }

    /// <summary>
    /// Gives the text of each notice now in the scene, picked out by the canvas object's name
    /// exactly as it is spelled there. An empty list means no notice, which is not the same as a
    /// notice with empty text.
    /// </summary>
    private static List<string> Toasts() =>
        EngineObject.FindObjectsOfType<Canvas>().FindAll(c => c.gameObject.name == "ToastCanbas").ConvertAll(c => c.GetComponentInChildren<Text>()!.text);

    [Theory]
    [InlineData(1, "スッキリ")]
    [InlineData(0, "")]
    public void The_toilet_notice_comes_at_the_start_in_the_language(int language, string notice)
    {
        using var host = new HeadlessHost();
        var (f, _) = WithPoint(host, A.ACTION_TOILET, p => p.targetRotation = new Vector3(0f, 180f, 0f));
        f.pmc.iLanguage = language;
        Assert.Empty(Toasts());
        f.pmc.PushButtonX();
        host.Step();
        // English still makes one notice, with an empty text, so the list has one entry in both
        // rows.
        Assert.Equal(new[] { notice }, Toasts());
    }

    [Fact]
    public void A_toilet_notice_needs_a_known_language()
    {
        using var host = new HeadlessHost();
        var (f, _) = WithPoint(host, A.ACTION_TOILET, _ => { });
        f.pmc.iLanguage = 2;
        f.pmc.PushButtonX();
        host.Step();
        // Unlike English, an unknown language makes no notice at all, yet the visit itself goes
        // ahead.
        Assert.Empty(Toasts());
        Assert.Equal(PlayerMoveController.PLAYER_TOILET, f.pmc.iPlayerState);
    }

    [Fact]
    public void The_toilet_sits_the_player_facing_out_for_ten_seconds_then_the_need_is_gone()
    {
        using var host = new HeadlessHost();
        var (f, _) = WithPoint(host, A.ACTION_TOILET, p =>
        {
            // Far from the point at (6, 0, 6), so a player moved there could not pass the distance
            // check below.
            p.targetPosition = new Vector3(40f, 0f, 40f);
            p.targetRotation = new Vector3(0f, 180f, 0f);
        });
        var pmc = f.pmc;
        Assert.Equal(20f, pmc.fToilet);

        pmc.PushButtonX();
        host.Step();
        Assert.Equal(PlayerMoveController.PLAYER_TOILET, pmc.iPlayerState);
        Assert.Equal("Sit", f.animator.currentState);
        Assert.True(pmc.frontCamera.activeSelf && pmc.piss00.activeSelf);
        Assert.False(pmc.mainCamera.activeSelf);
        Assert.Equal(180f, f.Heading, 1);
        // Sits where it stands: the position given is not used.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 6f), pmc.transform.position) < 0.05f);

        // The stick does not move a player on the toilet; a second X four seconds in starts a second sitting.
        host.SetJoystick(f.left, 0f, 1f);
        host.RunSeconds(4f);
        host.SetJoystick(f.left, 0f, 0f);
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 6f), pmc.transform.position) < 0.05f);
        pmc.PushButtonX();

        // Brings the clock to about 9.9 s after the first X: still sitting, and the need still at
        // its full 20, so it does not drain bit by bit.
        host.RunSeconds(5.9f);
        Assert.Equal(PlayerMoveController.PLAYER_TOILET, pmc.iPlayerState);
        Assert.Equal(20f, pmc.fToilet);
        // Now about 10.1 s: the first sitting has ended, although the second X came at 4 s.
        host.RunSeconds(0.2f);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        Assert.Equal(0f, pmc.fToilet);
        Assert.True(pmc.mainCamera.activeSelf);

        // The second ends at 14 s, and puts the cameras and the effect back once more.
        pmc.frontCamera.SetActive(true);
        host.RunSeconds(4f);
        Assert.True(pmc.mainCamera.activeSelf);
        Assert.False(pmc.frontCamera.activeSelf || pmc.piss00.activeSelf);
    }

    [Theory]
    [InlineData(A.ACTION_TOILET, PlayerMoveController.PLAYER_TOILET)]
    [InlineData(A.ACTION_SLEEP, PlayerMoveController.PLAYER_SLEEP)]
    public void Visits_to_the_toilet_and_the_bed_make_no_garbage(int action, int state)
    {
        using var host = new HeadlessHost();
        // The bed and its stand-up place inside the point, so that X can start the next visit at once.
        var (f, _) = WithPoint(host, action, p =>
        {
            p.targetPosition = new Vector3(6f, 0.3f, 6f);
            p.targetPosition2 = new Vector3(6f, 0f, 6f);
        });
        var pmc = f.pmc;
        int visits = 0;
        void Visit()
        {
            pmc.PushButtonX();
            host.Step(30);
            // Looked at half a second into the visit, so a press that started nothing is not
            // counted.
            if (pmc.iPlayerState == state) visits++;
            // One second beyond the toilet's length, which is also well past the three seconds
            // after which the bed restores hit points.
            host.RunSeconds(PlayerMoveController.TOILET_SECONDS + 1f);
            // Out of bed with X; the toilet lets the player up by itself.
            if (pmc.iPlayerState == PlayerMoveController.PLAYER_SLEEP) pmc.PushButtonX();
            host.Step(3);
        }
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(Visit);
        // Guards against an empty success: a run in which X did nothing would allocate nothing
        // either.
        Assert.True(visits >= 1 && pmc.iPlayerState == PlayerMoveController.PLAYER_IDLE, $"{visits} visits, state {pmc.iPlayerState}");
        Assert.False(pmc.sleepCamera.activeSelf || pmc.frontCamera.activeSelf);
    }

    [Fact]
    public void Sleep_lies_the_player_in_the_bed_adds_twenty_after_three_seconds_and_x_again_gets_up()
    {
        using var host = new HeadlessHost();
        // The bed and the stand-up place lie about 1.3 apart and have different headings, so the
        // tolerance of 0.05 tells clearly which of them the player was put on.
        var bed = new Vector3(6.2f, 0.3f, 6.1f);
        var stand = new Vector3(4.9f, 0f, 6.1f);
        var (f, _) = WithPoint(host, A.ACTION_SLEEP, p =>
        {
            p.targetPosition = bed;
            p.targetRotation = new Vector3(0f, 270f, 0f);
            p.targetPosition2 = stand;
            p.targetRotation2 = new Vector3(0f, 90f, 0f);
        });
        var pmc = f.pmc;
        Assert.Equal(100, pmc.iHP);

        pmc.PushButtonX();
        host.Step();
        Assert.Equal(PlayerMoveController.PLAYER_SLEEP, pmc.iPlayerState);
        Assert.Equal("Sleep", f.animator.currentState);
        Assert.True(Vector3.Distance(bed, pmc.transform.position) < 0.05f);
        Assert.Equal(270f, f.Heading, 1);

        // Just under three seconds after X, so nothing has been added yet; the next 0.2 s cross
        // the mark and add the whole 20 at once.
        host.RunSeconds(2.9f);
        Assert.Equal(100, pmc.iHP);
        host.RunSeconds(0.2f);
        // No cap: past the most the bar holds.
        Assert.Equal(120, pmc.iHP);

        // X while lying: up and standing on the stand-up place, the view from above the bed gone.
        pmc.PushButtonX();
        host.Step(3);
        Assert.True(Vector3.Distance(stand, pmc.transform.position) < 0.05f, $"at {pmc.transform.position}");
        Assert.Equal(90f, f.Heading, 1);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        Assert.NotEqual("Sleep", f.animator.currentState);
        Assert.False(pmc.sleepCamera.activeSelf);
        Assert.Equal(120, pmc.iHP);
        // A half-bent stick must give walking again, which shows that the controls were handed
        // back after getting up.
        host.SetJoystick(f.left, 0f, 0.5f);
        host.Step(2);
        Assert.Equal(PlayerMoveController.PLAYER_WALK, pmc.iPlayerState);
    }

    [Fact]
    public void A_hit_in_bed_wakes_the_player_at_once_but_the_sleep_still_restores_twenty()
    {
        using var host = new HeadlessHost();
        var (f, _) = WithPoint(host, A.ACTION_SLEEP, p =>
        {
            p.targetPosition = new Vector3(6f, 0.3f, 6f);
            p.targetRotation = new Vector3(0f, 270f, 0f);
        });
        var pmc = f.pmc;
        pmc.PushButtonX();
        host.Step();
        Assert.True(pmc.sleepCamera.activeSelf);

        // The hit comes one second into the sleep, before the restoring is due: 100 - 10 = 90.
        host.RunSeconds(1f);
        pmc.Damage(10);
        host.Step(2);
        Assert.NotEqual(PlayerMoveController.PLAYER_SLEEP, pmc.iPlayerState);
        // Awake: the view from above the bed goes with the lying.
        Assert.False(pmc.sleepCamera.activeSelf);
        Assert.Equal(90, pmc.iHP);

        // Passes the three-second mark counted from the X press, not from the hit. Waking did not
        // cancel the timer, so 90 + 20 = 110.
        host.RunSeconds(2.1f);
        Assert.Equal(110, pmc.iHP);
    }
}

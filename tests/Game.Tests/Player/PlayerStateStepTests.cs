using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

/// <summary>One frame of the state step: the state before, the left stick, whether the last action still holds.</summary>
public class PlayerStateStepTests
{
    public static TheoryData<int, int, float, bool, int, string?> Cases => new()
    {
        // state, weapon, stick y, held, state after, animation started (null: none)
        { 0, 0, 0f, false, 0, null },
        { 0, 0, 1f, false, 1, "Walk" },
        { 0, 0, 0.15f, false, 1, "Walk" },
        { 0, 1, 1f, false, 1, "PistolWalk" },
        { 0, 2, 1f, false, 1, "RifleWalk" },
        { 0, 3, 1f, false, 1, null },
        { 1, 0, 0f, false, 0, "Idle" },
        { 1, 0, 1f, false, 1, null },
        { 1, 2, 0f, false, 0, "RifleIdle" },
        { 3, 0, 0f, true, 3, null },
        { 3, 0, 1f, true, 3, null },
        { 3, 0, 0f, false, 0, "Idle" },
        { 3, 0, 1f, false, 1, "Walk" },
        { 7, 0, 1f, true, 7, null },
        { 7, 1, 0f, false, 0, "PistolIdle" },
        { 10, 0, 0f, true, 10, null },
        { 10, 0, 1f, true, 1, "Walk" },
        { 10, 0, 0f, false, 0, "Idle" },
        { 4, 0, 0f, false, 4, null },
        { 4, 0, 0.15f, false, 4, null },
        { 4, 0, 0.2f, false, 1, "Walk" },
        { 4, 0, 1f, true, 1, "Walk" },
        { 14, 0, 0.15f, false, 14, null },
        { 14, 0, 0.2f, false, 1, "Walk" },
        { 5, 0, 0f, true, 0, "Idle" },
        { 5, 0, 1f, false, 1, "Walk" },
        { 15, 0, 0f, true, 0, "Idle" },
        { 17, 1, 0f, true, 0, "PistolIdle" },
        { 17, 0, 1f, true, 1, "Walk" },
        { 2, 0, 0f, false, 0, "Idle" },
        { 6, 0, 1f, false, 6, null },
        { 13, 0, 1f, false, 13, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_frame_of_the_state_step(int state, int weapon, float stickY, bool held, int expected, string? animation)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        pmc.iWeaponType = weapon;
        pmc.iPlayerState = state;
        // The next frame's time is one step later: "now" keeps the action held, two seconds ago does not.
        pmc.lastActionTime = held ? Time.time : Time.time - 2f;
        f.left.SetDeflection(0f, stickY);
        f.right.SetDeflection(1f, 0f);
        int plays = f.animator.playCount;
        float heading = f.Heading;

        host.Step();

        Assert.Equal(expected, pmc.iPlayerState);
        if (animation is null) Assert.Equal(plays, f.animator.playCount);
        else
        {
            Assert.Equal(plays + 1, f.animator.playCount);
            Assert.Equal(animation, f.animator.lastPlayed);
        }
        // Dead, in the toilet or (still) asleep: the right stick does not turn the player.
        bool turns = expected is not (6 or 13 or 14);
        float turned = Mathf.DeltaAngle(heading, f.Heading);
        if (turns) Assert.Equal(100f * host.frameTime, turned, 3);
        else Assert.Equal(0f, turned, 4);
    }

    [Theory]
    // state, stick y, last action a millisecond inside the action time (else exactly one action time ago), state after
    [InlineData(3, 0f, false, 0)]
    [InlineData(3, 1f, false, 1)]
    [InlineData(3, 0f, true, 3)]
    [InlineData(7, 0f, false, 0)]
    [InlineData(7, 1f, true, 7)]
    [InlineData(10, 0f, false, 0)]
    [InlineData(10, 0f, true, 10)]
    public void An_action_ends_when_exactly_its_action_time_has_passed(int state, float stickY, bool inside, int expected)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        // Between one and two seconds "now - 1" is exact in single precision, so the elapsed time can equal 1 exactly.
        host.RunSeconds(1.2f);
        var pmc = f.pmc;
        float next = (float)(Time.timeAsDouble + host.frameTime);
        pmc.lastActionTime = next - pmc.actionFrequencyTime + (inside ? 0.001f : 0f);
        Assert.Equal(!inside, next - pmc.lastActionTime == pmc.actionFrequencyTime);
        pmc.iPlayerState = state;
        f.left.SetDeflection(0f, stickY);

        host.Step();

        Assert.Equal(next, Time.time);
        Assert.Equal(expected, pmc.iPlayerState);
    }

    [Fact]
    public void A_kick_holds_for_the_action_time_then_ends_by_the_stick()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        f.pmc.iPlayerState = PlayerMoveController.PLAYER_KICK;
        f.pmc.lastActionTime = Time.time;
        f.left.SetDeflection(0f, 1f);
        host.RunSeconds(0.5f);
        Assert.Equal(PlayerMoveController.PLAYER_KICK, f.pmc.iPlayerState);
        host.RunSeconds(0.55f);
        Assert.Equal(PlayerMoveController.PLAYER_WALK, f.pmc.iPlayerState);
        Assert.Equal("Walk", f.animator.currentState);
    }

    [Fact]
    public void Turning_follows_the_touch_event_only_when_continuous_turning_is_off()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        f.pmc.ContinuousRightController = false;
        f.right.SetDeflection(-1f, 0f);
        float heading = f.Heading;
        host.Step(5);
        Assert.Equal(heading, f.Heading, 3);

        f.right.RaiseTouch();
        // Negative x turns to the left (anticlockwise seen from above).
        Assert.Equal(-100f * host.frameTime, Mathf.DeltaAngle(heading, f.Heading), 3);

        f.pmc.ContinuousRightController = true;
        heading = f.Heading;
        f.right.RaiseTouch();
        Assert.Equal(heading, f.Heading, 3);
    }

    [Fact]
    public void Keyboard_walks_the_player_through_the_left_stick()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        host.SetKey(KeyCode.W, true);
        host.Step(2);
        Assert.Equal(PlayerMoveController.PLAYER_WALK, f.pmc.iPlayerState);
        Assert.Equal("Walk", f.animator.currentState);
        host.SetKey(KeyCode.W, false);
        host.Step(2);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, f.pmc.iPlayerState);
        Assert.Equal("Idle", f.animator.currentState);

        // The right arrow drives the right stick: a turn to the right.
        float heading = f.Heading;
        host.SetKey(KeyCode.RightArrow, true);
        host.Step(6);
        host.SetKey(KeyCode.RightArrow, false);
        host.Step();
        Assert.InRange(Mathf.DeltaAngle(heading, f.Heading), 5f, 12f);
    }
}

/*
 * Moves the player over a flat floor with stick deflections and measures how far it went, then
 * checks where the follow camera ends up. The tests let the body settle, note a start position,
 * run for a set time and compare the difference. Distances are given as ranges because speed
 * builds up and physics runs in steps.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

/// <summary>Walking, drifting and the follow camera on the physics of a small floor.</summary>
public class PlayerMovementTests
{
    /// <summary>
    /// Leaves height out, so settling onto the floor does not count as walking.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void The_left_stick_walks_along_the_players_own_axes_at_walking_speed()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        // Gives the body time to come to rest on the floor before anything is measured.
        host.RunSeconds(0.5f);
        f.pmc.transform.eulerAngles = new Vector3(0, 90, 0);
        var start = f.pmc.transform.position;
        f.left.SetDeflection(0f, 1f);
        host.RunSeconds(1f);
        var moved = f.pmc.transform.position - start;
        // Heading 90 faces +x.
        Assert.InRange(moved.X, 4.5f, 5.3f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.1f);
        Assert.Equal("Walk", f.animator.currentState);

        // Stick right: the player's right, which is -z at heading 90.
        start = f.pmc.transform.position;
        f.left.SetDeflection(1f, 0f);
        host.RunSeconds(1f);
        moved = f.pmc.transform.position - start;
        // The sign is turned because the expected travel is towards -z.
        Assert.InRange(-moved.Z, 4.5f, 5.3f);

        f.left.SetDeflection(0f, 0f);
        // A short time to stop, kept out of the measurement that follows.
        host.RunSeconds(0.2f);
        start = f.pmc.transform.position;
        host.RunSeconds(0.5f);
        Assert.InRange(Horizontal(f.pmc.transform.position - start), 0f, 0.02f);
        Assert.Equal("Idle", f.animator.currentState);
    }

    [Fact]
    public void A_tilted_player_walks_level_along_its_heading()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.RunSeconds(0.5f);
        // Nose pitched 40 degrees down, heading 90: the walk still goes along +x at full speed.
        f.pmc.transform.eulerAngles = new Vector3(40, 90, 0);
        var start = f.pmc.transform.position;
        f.left.SetDeflection(0f, 1f);
        host.RunSeconds(1f);
        var moved = f.pmc.transform.position - start;
        // If the pitch shortened the step, about 5 × cos 40° = 3.8 would be covered, which is
        // below the range.
        Assert.InRange(moved.X, 4.5f, 5.3f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.1f);

        start = f.pmc.transform.position;
        f.left.SetDeflection(-1f, 0f);
        host.RunSeconds(1f);
        moved = f.pmc.transform.position - start;
        // Stick left at heading 90 is +z, the opposite of the stick-right case.
        Assert.InRange(moved.Z, 4.5f, 5.3f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.1f);
    }

    [Theory]
    [InlineData(PlayerMoveController.PLAYER_SIT)]
    [InlineData(PlayerMoveController.PLAYER_SLEEP)]
    public void Seated_or_lying_the_player_drifts_with_a_small_deflection(int state)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.RunSeconds(0.5f);
        f.pmc.iPlayerState = state;
        var start = f.pmc.transform.position;
        // Small enough to leave the state as it is; a larger push would make the player get up and
        // walk.
        f.left.SetDeflection(0f, 0.15f);
        host.RunSeconds(1f);
        Assert.Equal(state, f.pmc.iPlayerState);
        // Drift is in proportion to the stick: 0.15 × about 5 units a second gives roughly 0.75 in
        // one second.
        Assert.InRange(Horizontal(f.pmc.transform.position - start), 0.6f, 0.9f);
    }

    [Theory]
    [InlineData(PlayerMoveController.PLAYER_DIE)]
    [InlineData(PlayerMoveController.PLAYER_TOILET)]
    public void Dead_or_in_the_toilet_the_player_stays_put(int state)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.RunSeconds(0.5f);
        f.pmc.iPlayerState = state;
        var start = f.pmc.transform.position;
        // Nearly a full deflection, length about 0.99, so a player free to move would cover
        // several units.
        f.left.SetDeflection(0.7f, 0.7f);
        host.RunSeconds(1f);
        Assert.InRange(Horizontal(f.pmc.transform.position - start), 0f, 0.02f);
    }

    [Fact]
    public void The_main_camera_trails_behind_and_above_and_stops_short_of_a_wall()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.RunSeconds(1f);
        var cam = f.refs.mainCamera.transform;
        var player = f.pmc.transform;
        var offset = cam.position - player.position;
        // Projected on the player's forward direction, a negative value is behind; the camera is
        // over 3 units back.
        Assert.True(Vector3.Dot(offset, player.forward) < -3f, $"camera at {offset}");
        Assert.InRange(offset.Y, 1.5f, 3.5f);
        // Above 0.7 the two directions are within about 45 degrees, which leaves room for the
        // camera's downward tilt.
        Assert.True(Vector3.Dot(cam.forward, player.forward) > 0.7f);

        // A wall two metres behind the player: the camera comes in front of it.
        var wall = new GameObject("Wall") { isStatic = true };
        // Its centre is 2 behind and it is 0.3 thick, so the near face is at 1.85, the upper limit
        // tested below. It reaches from the floor to a height of 4, above the camera.
        wall.transform.position = player.position - player.forward * 2f + new Vector3(0, 2, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(8, 4, 0.3f);
        host.RunSeconds(0.5f);
        float behind = -Vector3.Dot(cam.position - player.position, player.forward);
        Assert.InRange(behind, 0.2f, 1.85f);

        // A teleport far away brings the camera along at once.
        f.pmc.MoveSpot(9);
        // Two frames are too few for a gradual chase across the map, so the camera has to jump
        // with the player.
        host.Step(2);
        Assert.InRange(Vector3.Distance(cam.position, player.position), 1f, 6f);
    }
}

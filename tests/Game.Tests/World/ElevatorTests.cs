using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

public class ElevatorTests
{
    [Fact]
    public void The_lift_carries_the_player_up_a_floor_and_back_down_and_lets_the_player_walk_out()
    {
        using var host = new HeadlessHost();
        GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var lift = host.FindComponent<ElevatorController>();
        var pmc = PlayerMoveController.player;
        var body = pmc.transform;
        var holder = body.parent;
        var cabin = lift.cabin;
        var volume = cabin.GetComponentInChildren<Fix_elevator_fall>()!;
        Assert.Equal(0, lift.currentFloor);

        // Into the cabin, facing the buttons on its east wall; the ray meets the upper floor's button.
        var inCabin = new Vector3(cabin.position.X, cabin.position.Y, 36.35f);
        pmc.MoveSpot(0);
        body.position = inCabin;
        body.eulerAngles = new Vector3(0, 90, 0);
        // Transform and rigidbody get the same target, so both agree on where the player is when
        // the next steps run.
        pmc._rigidbody.MovePosition(inCabin);
        host.RunSeconds(0.5f);
        Assert.True(volume.inElevator);
        // Inside the cabin the player hangs under the volume's transform; the last checks expect
        // the holder saved above to be the parent again.
        Assert.Same(volume.transform, body.parent);

        host.PressKey(KeyCode.E);
        Assert.True(host.RunUntil(() => lift.isMoving, 1f));
        float lowest = float.MaxValue, highest = float.MinValue;
        bool between = false;
        // Stepped one frame at a time so that the height over the cabin floor is sampled in every
        // frame of the ride, not just at its end.
        while (lift.isMoving)
        {
            host.Step();
            float rel = body.position.Y - cabin.position.Y;
            lowest = MathF.Min(lowest, rel);
            highest = MathF.Max(highest, rel);
            // A cabin that jumped from floor to floor would never be seen between 1 and 2.5.
            if (cabin.position.Y > 1f && cabin.position.Y < 2.5f) between = true;
        }
        Assert.True(between);
        Assert.Equal(1, lift.currentFloor);
        Assert.Equal(SchoolBuilder.Upper, cabin.position.Y, 3);
        // Standing on the cabin floor the whole way: never sunk into it, never left behind.
        Assert.InRange(lowest, -0.06f, 0.06f);
        Assert.InRange(highest, -0.06f, 0.1f);
        Assert.InRange(body.position.Y, SchoolBuilder.Upper - 0.05f, SchoolBuilder.Upper + 0.1f);

        // The ground floor's button, one step toward the door; down again.
        var step = new Vector3(body.position.X, body.position.Y, 36.05f);
        body.position = step;
        pmc._rigidbody.MovePosition(step);
        host.RunUntil(() => lift.phase == ElevatorController.Phase.Idle, 8f);
        host.PressKey(KeyCode.E);
        Assert.True(host.RunUntil(() => lift.isMoving, 1f));
        Assert.True(host.RunUntil(() => !lift.isMoving, 8f));
        Assert.Equal(0, lift.currentFloor);
        Assert.InRange(body.position.Y, -0.05f, 0.1f);

        // Out through the opened landing doors: off the cabin, back in the player's holder.
        Assert.True(host.RunUntil(() => lift.doorOpenness >= 1f, 3f));
        // Heading 180 faces -z, so full forward on the stick must bring the player's z below the
        // shaft's z0 edge.
        body.eulerAngles = new Vector3(0, 180, 0);
        pmc.leftController.SetDeflection(0, 1);
        host.RunSeconds(0.8f);
        pmc.leftController.SetDeflection(0, 0);
        Assert.True(body.position.Z < SchoolFittings.LiftShaft.z0, $"at {body.position} heading {body.eulerAngles} state {pmc.iPlayerState} doors {lift.doorOpenness} {lift.phase}");
        Assert.False(volume.inElevator);
        Assert.Same(holder, body.parent);
        Assert.InRange(body.position.Y, -0.05f, 0.1f);
    }

    // A trip from the ground floor to one 3.6 m up at 1.2 m/s: three seconds on the way, the upper landing's doors
    // a second sliding open, three seconds open, a second shutting, then idle; the panels slide their full travel
    // and come back exactly to where they were; the ground floor's doors never move.
    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_trip_keeps_its_timings_and_the_doors_rest_where_they_were(float fps)
    {
        using var host = new HeadlessHost(fps);
        ElevatorController lift = null!;
        Transform[] left = null!, right = null!;
        host.LoadScene("lift", _ =>
        {
            var cabin = new GameObject("Cabin").transform;
            left = [new GameObject("L0").transform, new GameObject("L1").transform];
            right = [new GameObject("R0").transform, new GameObject("R1").transform];
            for (int i = 0; i < 2; i++)
            {
                left[i].position = new Vector3(-0.5f, i * 3.6f, 0);
                right[i].position = new Vector3(0.5f, i * 3.6f, 0);
            }
            var go = new GameObject("Lift");
            lift = go.AddComponent<ElevatorController>();
            lift.cabin = cabin;
            lift.floorHeights = [0f, 3.6f];
            lift.landingDoorLeft = left;
            lift.landingDoorRight = right;
        });
        host.Step();
        var started = new Dictionary<ElevatorController.Phase, float>();
        float t0 = Time.time;
        lift.PushFloorButton("Button floor 2");
        var last = lift.phase;
        float widest = 0f;
        while (Time.time - t0 < 12f)
        {
            host.Step();
            if (lift.phase != last) started.TryAdd(last = lift.phase, Time.time - t0);
            widest = MathF.Max(widest, right[1].position.X - 0.5f);
            Assert.Equal(new Vector3(-0.5f, 0, 0), left[0].position);
        }
        float frame = 1f / fps + 1e-3f;
        Assert.InRange(started[ElevatorController.Phase.Moving], 0f, 2 * frame);
        Assert.InRange(started[ElevatorController.Phase.Opening], 3f, 3f + 2 * frame);
        Assert.InRange(started[ElevatorController.Phase.Open], 4f, 4f + 3 * frame);
        Assert.InRange(started[ElevatorController.Phase.Closing], 7f, 7f + 4 * frame);
        Assert.InRange(started[ElevatorController.Phase.Idle], 8f, 8f + 5 * frame);
        Assert.Equal(1, lift.currentFloor);
        Assert.Equal(3.6f, lift.cabin.position.Y, 4);
        Assert.Equal(lift.doorTravel, widest, 3);
        Assert.Equal(new Vector3(-0.5f, 3.6f, 0), left[1].position);
        Assert.Equal(new Vector3(0.5f, 3.6f, 0), right[1].position);
    }
}

using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

/// <summary>The town's two rides: the wheel turns with its gondolas level, the bicycle pedals only with a rider.</summary>
public class RideTests
{
    [Fact]
    public void The_wheel_turns_four_and_a_half_degrees_a_second_and_every_gondola_stays_level()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var wheel = EngineObject.FindObjectOfType<FerrisWheel>()!;
        var g = wheel.gondolas[0];
        var start = g.position - wheel.wheel.position;
        host.RunSeconds(20f);
        // A quarter turn in 20 s: the bottom gondola has come round to the side (a positive turn about +z: toward -x).
        var now = g.position - wheel.wheel.position;
        float turned = MathF.Atan2(Vector3.Cross(start, now).Z, Vector3.Dot(start, now)) * 180f / MathF.PI;
        Assert.Equal(90f, turned, 0);
        foreach (var gondola in wheel.gondolas)
        {
            Assert.True(Vector3.Dot(gondola.up, Vector3.UnitY) > 0.9999f, $"{gondola.name} tilted, up {gondola.up}");
            Assert.Equal(DailyLife.WheelRadius, Vector3.Distance(gondola.position, DailyLife.WheelHub), 2);
        }
    }

    [Fact]
    public void The_bicycle_waits_without_a_rider_and_pedals_its_round_with_one()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        var bike = EngineObject.FindObjectOfType<BicycleTour>()!;
        var parked = bike.transform.position;
        host.RunSeconds(2f);
        Assert.Equal(parked, bike.transform.position);

        pmc.PutAt(parked + new Vector3(0.3f, 0f, 0f), null);
        host.Step(3);
        var seat = bike.seat.GetComponent<ActionEventObject>()!;
        Assert.Same(seat, pmc.currentActionObject);
        pmc.PushButtonX();
        host.Step();
        Assert.True(pmc.isRide);

        // Down the first leg (toward -z) at 3 m/s, the rider on the saddle facing the way it goes.
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(parked + new Vector3(0f, 0f, -6f), bike.transform.position) < 0.3f, $"at {bike.transform.position}");
        Assert.True(Vector3.Distance(seat.transform.position, pmc.transform.position) < 0.05f);
        Assert.True(Vector3.Dot(pmc.transform.forward, -Vector3.UnitZ) > 0.99f);
        Assert.Equal("Sit", pmc._animator.currentState);

        // Round the loop (the corners included, where the bicycle stops a frame to pick its next point), the rider
        // on the saddle all the way.
        for (int i = 0; i < 14 * 60; i++)
        {
            host.Step();
            Assert.True(Vector3.Distance(seat.transform.position, pmc.transform.position) < 0.05f, $"frame {i}: rider at {pmc.transform.position}, saddle at {seat.transform.position}");
        }
        Assert.True(bike.iNextPosition is 0 or 1, $"heading for point {bike.iNextPosition}");

        // Off: a metre east of the saddle on the ground, and the bicycle stays where it was left.
        var saddle = seat.transform.position;
        pmc.PushButtonX();
        host.Step();
        Assert.False(pmc.isRide);
        Assert.True(Vector3.Distance(saddle + new Vector3(1f, -0.42f, 0f), pmc.transform.position) < 0.1f, $"at {pmc.transform.position}");
        var left = bike.transform.position;
        host.RunSeconds(1f);
        Assert.Equal(left, bike.transform.position);
    }

    [Theory]
    [InlineData("bicycle")]
    [InlineData("gondola")]
    public void Walking_keys_on_a_ride_leave_the_rider_seated_and_X_or_travel_always_gets_off(string ride)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        var variant = host.Find("PlayerVariant").transform;
        var seat = ride == "bicycle"
            ? EngineObject.FindObjectOfType<BicycleTour>()!.seat.GetComponent<ActionEventObject>()!
            : EngineObject.FindObjectsOfType<ActionEventObject>().Find(a => a.name == "Gondola ride")!;

        void Board()
        {
            pmc.PutAt(seat.transform.position, null);
            host.Step(3);
            Assert.Same(seat, pmc.currentActionObject);
            pmc.PushButtonX();
            host.Step();
            Assert.True(pmc.isRide);
        }

        void HoldW()
        {
            host.SetKey(KeyCode.W, true);
            host.Step();
            Assert.True(pmc.leftController.Vertical > 0.5f, "W pushes the stick");
            host.RunSeconds(1f);
            host.SetKey(KeyCode.W, false);
            host.Step();
        }

        Board();
        HoldW();
        Assert.True(pmc.isRide);
        Assert.Same(seat.transform, pmc.transform.parent);
        Assert.True(Vector3.Distance(seat.transform.position, pmc.transform.position) < 0.1f, $"rider at {pmc.transform.position}, seat at {seat.transform.position}");
        pmc.PushButtonX();
        host.Step();
        Assert.False(pmc.isRide);
        Assert.Same(variant, pmc.transform.parent);

        // On again, and away to the school gate: the ride lets go and the player stays there.
        Board();
        HoldW();
        pmc.MoveSpot(0);
        host.RunSeconds(5f);
        Assert.False(pmc.isRide);
        Assert.Same(variant, pmc.transform.parent);
        Assert.False(pmc._rigidbody.isKinematic);
        var gate = pmc.positionArray[0];
        Assert.True(Vector2.Distance(new Vector2(gate.X, gate.Z), new Vector2(pmc.transform.position.X, pmc.transform.position.Z)) < 1f, $"at {pmc.transform.position}");
    }
}

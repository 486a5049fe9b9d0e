using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

public class VehicleTests
{
    /// <summary>
    /// Must be called while a scene is being loaded, as the callers do, so that the loop and speed
    /// are set before the vehicle first runs. The body is kinematic: the vehicle's own code moves
    /// it, not forces.
    /// </summary>
    private static Vehicle MakeVehicle(string name, Vector3[] loop, float speed = 2f, float heading = 0f)
    {
        var go = new GameObject(name);
        go.transform.rotation = Rotation.Euler(0, heading, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.2f, 4.4f);
        box.center = new Vector3(0, 0.85f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var v = go.AddComponent<Vehicle>();
        v.positionList = loop;
        v.speed = speed;
        return v;
    }

    [Fact]
    public void With_two_waypoints_it_drives_back_and_forth_turning_a_quarter_at_each_end_at_0_04_a_frame()
    {
        using var host = new HeadlessHost(50f);
        Vehicle v = null!;
        host.LoadScene("two-points", _ => v = MakeVehicle("Car", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4) }));
        Assert.Equal(Vector3.Zero, v.transform.position);
        Assert.Equal(1, v.iNextPosition);
        host.Step();
        Assert.Equal(0.04f, v.transform.position.Z, 5);
        host.Step();
        Assert.Equal(0.08f, v.transform.position.Z, 5);

        // Within 0.2 of the far end it steps onto it and turns, then heads back facing sideways.
        Assert.True(host.RunUntil(() => v.iNextPosition == 0, 3f));
        Assert.Equal(new Vector3(0, 0, 4), v.transform.position);
        Assert.Equal(90f, v.transform.eulerAngles.Y, 3);
        host.Step();
        Assert.Equal(4f - 0.04f, v.transform.position.Z, 4);
        Assert.Equal(90f, v.transform.eulerAngles.Y, 3);
        Assert.True(host.RunUntil(() => v.iNextPosition == 1, 3f));
        Assert.Equal(180f, v.transform.eulerAngles.Y, 3);
        Assert.Equal(Vector3.Zero, v.transform.position);
    }

    // Every position a vehicle takes lies on a leg of its loop: a short leg (the tram's 1 m crossover) is driven
    // along, not cut across from where the long leg before it stopped short.
    [Theory]
    [InlineData(6f, 60f)]
    [InlineData(2f, 50f)]
    [InlineData(9f, 30f)]
    public void A_vehicle_stays_on_its_waypoints_line_round_the_loop(float speed, float fps)
    {
        using var host = new HeadlessHost(fps);
        var loop = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(1, 0, 20), new Vector3(1, 0, 0) };
        Vehicle v = null!;
        host.LoadScene("crossover", _ => v = MakeVehicle("Tram", loop, speed));
        float worst = 0f;
        int laps = 0, last = v.iNextPosition;
        for (int frame = 0; frame < 60 * fps && laps < 2; frame++)
        {
            host.Step();
            var p = v.transform.position;
            float off = float.MaxValue;
            for (int i = 0; i < loop.Length; i++) off = MathF.Min(off, OffLeg(p, loop[i], loop[(i + 1) % loop.Length]));
            worst = MathF.Max(worst, off);
            if (v.iNextPosition == 1 && last != 1) laps++;
            last = v.iNextPosition;
        }
        Assert.Equal(2, laps);
        Assert.True(worst < 1e-3f, $"{worst:0.000} m off the line");
    }

    private static float OffLeg(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void A_vehicle_without_a_loop_stands_where_it_was_put()
    {
        using var host = new HeadlessHost();
        Vehicle v = null!;
        host.LoadScene("no-loop", _ =>
        {
            // A single waypoint makes no loop. It lies away from where the car is put, so any
            // drive or jump towards it would show.
            v = MakeVehicle("Car", new[] { new Vector3(5, 0, 5) });
            v.transform.position = new Vector3(1, 0, 1);
        });
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(1, 0, 1), v.transform.position);
    }

    /// <summary>The real player standing 3 m south of a parked vehicle that faces it; the player walks by the stick.</summary>
    private static (PlayerFixture player, Vehicle car) PlayerAndCar(HeadlessHost host)
    {
        Vehicle car = null!;
        var start = PlayerFixture.StartPosition;
        // Nothing here places the car; it relies on the vehicle taking its first waypoint. With
        // its centre 3.4 ahead and a box 4.4 long, the near face is 1.2 from the player's
        // position. Speed 0 keeps it there despite the second waypoint.
        var fx = PlayerFixture.Load(host, configure: _ =>
            car = MakeVehicle("Car", new[] { start + new Vector3(0, 0, 3.4f), start + new Vector3(0, 0, 40f) }, speed: 0f));
        host.Step();
        return (fx, car);
    }

    /// <summary>
    /// Positive y walks towards the car and negative y away from it. The stick is released at the
    /// end, so time run afterwards passes without input.
    /// </summary>
    private static void Walk(HeadlessHost host, PlayerFixture fx, float y, float seconds)
    {
        fx.left.SetDeflection(0, y);
        host.RunSeconds(seconds);
        fx.left.SetDeflection(0, 0);
    }

    /// <summary>
    /// The walks are timed around the two-second pause after a hit. The hit falls within the first
    /// 0.6 s, and the second bump is over by 1.4 s, still inside the pause. Pressing on to 3.9 s
    /// adds no hit because contact was never broken. Only backing off and returning after that
    /// costs the other 50.
    /// </summary>
    [Fact]
    public void Bumps_within_two_seconds_hurt_once_staying_pressed_hurts_once_and_a_later_bump_hurts_again()
    {
        using var host = new HeadlessHost();
        var (fx, car) = PlayerAndCar(host);
        var pmc = fx.pmc;
        Assert.Equal(100, pmc.iHP);

        // Into the car: one hit of 50.
        Walk(host, fx, 1f, 0.6f);
        Assert.Equal(50, pmc.iHP);
        // Back off and in again at once: within two seconds of the hit, nothing.
        Walk(host, fx, -1f, 0.3f);
        Walk(host, fx, 1f, 0.5f);
        Assert.Equal(50, pmc.iHP);
        // Held pressed against it well past two seconds: still the one contact, nothing more.
        Walk(host, fx, 1f, 2.5f);
        Assert.Equal(50, pmc.iHP);
        // Off, and a new bump more than two seconds after the hit: a second hit.
        Walk(host, fx, -1f, 0.3f);
        host.RunSeconds(0.3f);
        Walk(host, fx, 1f, 0.5f);
        Assert.Equal(0, pmc.iHP);
        Assert.Equal(PlayerMoveController.PLAYER_DIE, pmc.iPlayerState);
        // The value restarts with a hit: the second one fell within the last half second of
        // walking, so it must still be below 1.
        Assert.True(car.lastDamage < 1f);
    }

    [Fact]
    public void A_player_riding_on_the_vehicle_is_not_hurt_by_it()
    {
        using var host = new HeadlessHost();
        var (fx, car) = PlayerAndCar(host);
        // On board, as a ride's action point carries the player: a child of the vehicle, pressed against its body.
        fx.pmc.isRide = true;
        // World position is kept when the parent changes, so the player still starts in front of
        // the car and pushes into it. The same push without riding costs 50 within 0.6 s in the
        // test above.
        fx.refs.body.transform.SetParent(car.transform, true);
        Walk(host, fx, 1f, 2f);
        Assert.Equal(100, fx.pmc.iHP);
    }

    [Fact]
    public void Every_loop_of_the_town_is_a_clockwise_rectangle_starting_along_the_model_heading()
    {
        foreach (var r in TownTraffic.Vehicles())
        {
            Assert.Equal(4, r.loop.Length);
            float heading = TownTraffic.FirstHeading(r.loop);
            for (int i = 0; i < 4; i++)
            {
                var d = r.loop[(i + 1) % 4] - r.loop[i];
                // Each leg runs a quarter turn clockwise from the one before, the first along the start heading.
                float want = Mathf.WrapAngle360(heading + 90f * i);
                Assert.Equal(want, VectorExt.Heading(d), 2);
            }
        }
    }

    /// <summary>
    /// Vehicles are not driven here; their body is tested at sampled poses, about every half metre
    /// along a leg and every 15 degrees through the turn at its end. The turn starts at 0 degrees,
    /// so the corner itself is covered even if rounding makes the leg loop stop short of it.
    /// </summary>
    [Fact]
    public void The_town_vehicles_drive_their_loops_clear_of_every_fixed_solid()
    {
        using var fx = new WorldFixture(bake: false);
        var hits = new List<Collider>();
        var problems = new List<string>();
        foreach (var v in fx.world.vehicles)
        {
            var size = TownTraffic.BodySize(v.iType);
            var loop = v.positionList;
            for (int i = 0; i < loop.Length; i++)
            {
                var a = loop[i];
                var b = loop[(i + 1) % loop.Length];
                float heading = VectorExt.Heading(b - a);
                // Along the leg, and through the quarter turn at its end.
                for (float s = 0; s <= 1f; s += 0.5f / Vector3.Distance(a, b))
                    Check(v.name, Vector3.Lerp(a, b, s), heading);
                for (float turn = 0; turn <= 90f; turn += 15f)
                    Check(v.name, b, heading + turn);
            }

            void Check(string name, Vector3 at, float heading)
            {
                // Heading 0 points along Z and 90 along X, matching the headings measured from the
                // legs.
                var fwd = new Vector3(MathF.Sin(heading * Mathf.Deg2Rad), 0, MathF.Cos(heading * Mathf.Deg2Rad));
                float r = size.X * 0.5f;
                // Raised by the clearance and a further 0.02, the spheres' lowest point stays off
                // the road surface, which would otherwise be reported everywhere.
                float y = TownTraffic.Clearance + r + 0.02f;
                // Spheres as wide as the body are set along its length, one radius apart so that
                // they overlap, starting one radius in from the rear end. The extra 0.01 absorbs
                // rounding in the loop limit.
                for (float d = -size.Z * 0.5f + r; d <= size.Z * 0.5f - r + 0.01f; d += r)
                {
                    hits.Clear();
                    Physics.OverlapSphere(at + fwd * d + new Vector3(0, y, 0), r, hits);
                    foreach (var c in hits)
                        if (!c.isTrigger && c.attachedRigidbody is null)
                            problems.Add($"{name} at {at} heading {heading} meets {c.gameObject.name}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems.Distinct().Take(10)));
    }
}

/*
 * Checks rigid body behaviour by playing small scenes in a HeadlessHost: contacts, forces, moves,
 * kinematic carriers, sleep, allocations and values that are not finite. A test builds its objects
 * in the LoadScene callback, mostly with the Floor, Ball and Box helpers of PhysicsFixture, and
 * keeps them in captured locals. It then runs the host for some steps or seconds and reads the
 * bodies back. Where input has to come from inside the game loop, a small private Behaviour
 * supplies it. The expected numbers rest on a fixed step of 0.02 s, so 50 steps make a second.
 */
using System.Numerics;
using SchoolTown.Engine;
using static SchoolTown.Engine.Tests.Physics.PhysicsFixture;

namespace SchoolTown.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>Moves its body towards a goal each physics step, as the player controller does.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// A distance per physics step, not a speed. It is added to where the body really is, so a
        /// blocked walker's goal stays one step ahead of it and does not run on behind the wall.
        /// </summary>
        public Vector3 step;
        public Rigidbody rb = null!;
        protected override void FixedUpdate() => rb.MovePosition(rb.position + step);
    }

    private sealed class Pusher : Behaviour
    {
        public Vector3 force;
        public Rigidbody rb = null!;
        /// <summary>
        /// Cleared before the force is added, so a single physics step gets the push however long
        /// the host runs. A second push would double the velocity the test computes.
        /// </summary>
        public bool once = true;
        protected override void FixedUpdate()
        {
            if (!once) return;
            once = false;
            rb.AddForce(force, ForceMode.Force);
        }
    }

    [Fact]
    public void A_falling_body_lands_reports_the_contact_and_leaving_it_ends_the_contact()
    {
        using var host = new HeadlessHost();
        ContactLog ballLog = null!, floorLog = null!;
        Rigidbody rb = null!;
        host.LoadScene("t", _ =>
        {
            floorLog = Floor().AddComponent<ContactLog>();
            rb = Ball("Ball", new Vector3(0, 3, 0));
            ballLog = rb.gameObject.AddComponent<ContactLog>();
        });
        host.RunSeconds(2f);

        // The ball's radius is 0.5 and the floor's top is at 0, so the centre rests at 0.5. Both
        // values are rounded to one decimal, which leaves room for a slight sinking in.
        Assert.Equal(0.5f, rb.transform.position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.05f, $"resting velocity {rb.velocity}");
        Assert.Equal(1, ballLog.Count("CollisionEnter:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:Ball"));
        // Only a lower bound: two seconds hold about 100 steps, and the fall uses up part of them.
        Assert.True(ballLog.Count("CollisionStay:Floor") > 20);
        Assert.Equal(0, ballLog.Count("TriggerEnter:Floor"));

        // Lifted away by code: the contact ends once, on both sides.
        rb.transform.position = new Vector3(0, 10, 0);
        // Long enough for the exit to be reported, too short for a ball at height 10 to fall back
        // and enter again.
        host.Step(3);
        Assert.Equal(1, ballLog.Count("CollisionExit:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionExit:Ball"));
        // Runs folds repeats into one entry: the 20 and more stays show up as a single
        // CollisionStay, so this line checks the order of the phases and not their number.
        Assert.Equal("CollisionEnter,CollisionStay,CollisionExit", ballLog.Runs());
    }

    [Fact]
    public void Contact_data_tells_the_other_collider_its_tag_and_the_normal()
    {
        using var host = new HeadlessHost();
        Collision? seen = null;
        string? tag = null;
        Vector3 normal = default;
        Rigidbody rb = null!;
        host.LoadScene("t", _ =>
        {
            var floor = Floor();
            floor.tag = "Ground";
            rb = Ball("Ball", new Vector3(0, 1, 0));
            // Tag and normal are read inside the callback, so the assertions see the contact as it
            // was when reported, whatever the Collision holds after the run.
            rb.gameObject.AddComponent<Catcher>().onEnter = c => { seen = c; tag = c.collider.tag; normal = c.contactNormal; };
        });
        host.RunSeconds(1f);
        Assert.NotNull(seen);
        Assert.Equal("Ground", tag);
        // Points from the floor towards the ball.
        Assert.True(normal.Y > 0.99f, $"normal {normal}");
    }

    private sealed class Catcher : Behaviour
    {
        /// <summary>
        /// Starts as an empty action, so a contact that comes before a test sets its own still has
        /// something to call.
        /// </summary>
        public Action<Collision> onEnter = _ => { };
        public override void OnCollisionEnter(Collision c) => onEnter(c);
    }

    /// <summary>
    /// Two equal capsules walk along +z. The wall spans x from -10 to 10, so it stands in the way
    /// of the one at x = 0 and leaves the one at x = 30 free.
    /// </summary>
    [Fact]
    public void MovePosition_carries_a_body_to_the_target_and_a_wall_stops_it()
    {
        using var host = new HeadlessHost();
        Rigidbody free = null!, blocked = null!;
        host.LoadScene("t", _ =>
        {
            Floor();
            Box("Wall", new Vector3(0, 1, 4), new Vector3(20, 2, 0.5f));
            foreach (var (name, x) in new[] { ("Free", 30f), ("Blocked", 0f) })
            {
                var go = new GameObject(name);
                go.transform.position = new Vector3(x, 1f, 0);
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 0.4f;
                // The height includes the round ends: centred at y = 1, the capsule just reaches
                // down to 0. Both bodies should therefore stay at y = 1 while they walk.
                cap.height = 2f;
                var rb = go.AddComponent<Rigidbody>();
                var w = go.AddComponent<Walker>();
                w.rb = rb;
                w.step = new Vector3(0, 0, 0.1f);   // 5 units per second
                if (name == "Free") free = rb; else blocked = rb;
            }
        });
        host.Step();
        float z0 = free.position.Z;
        host.RunSeconds(1f);
        // Free: 50 steps of 0.1 (one step fewer or more with the frame phase).
        Assert.InRange(free.position.Z - z0, 4.8f, 5.2f);
        Assert.Equal(1f, free.position.Y, 1);
        // After two seconds an unhindered walker would be near z = 10, so the blocked one has long
        // reached the wall and is still pushing against it.
        host.RunSeconds(1f);
        // Blocked: against the wall's face at z = 3.75, less the radius, never through it.
        Assert.InRange(blocked.position.Z, 3.75f - 0.4f - 0.1f, 3.75f - 0.4f + 0.02f);
        Assert.Equal(1f, blocked.position.Y, 1);
        Assert.True(blocked.velocity.Z < 0.5f, $"no velocity left over from the moves: {blocked.velocity}");
        // Still upright.
        Assert.True(Vector3.Dot(blocked.transform.up, Vector3.UnitY) > 0.999f);
    }

    /// <summary>
    /// The cases cover the plain value, the division by mass and a negative force: 10 * 0.02 / 1 =
    /// 0.2, 10 * 0.02 / 2 = 0.1 and -3 * 0.02 / 0.5 = -0.12. Gravity is off, so Y must stay at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    [InlineData(0.5f, -3f)]
    public void A_force_over_one_step_changes_velocity_by_force_times_step_over_mass(float mass, float force)
    {
        using var host = new HeadlessHost();
        Rigidbody rb = null!;
        Pusher p = null!;
        host.LoadScene("t", _ =>
        {
            rb = Ball("Ball", Vector3.Zero, gravity: false);
            rb.mass = mass;
            p = rb.gameObject.AddComponent<Pusher>();
            p.rb = rb;
            p.force = new Vector3(force, 0, 0);
        });
        host.Step(10);
        // Proves that the push was made, so the velocity below is the answer to it. The steps that
        // follow the push must leave that velocity as it is.
        Assert.False(p.once);
        Assert.Equal(force * 0.02f / mass, rb.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.Y, 5);
    }

    private sealed class Lifter : Behaviour
    {
        /// <summary>
        /// Writes the transform directly instead of calling MovePosition: the world has to work out
        /// from the change of place that the platform is moving.
        /// </summary>
        protected override void FixedUpdate() => transform.position += new Vector3(0, 0.02f, 0);
    }

    [Fact]
    public void A_kinematic_platform_moved_by_code_carries_its_rider_and_meets_static_solids_unreported()
    {
        using var host = new HeadlessHost();
        Rigidbody platform = null!, ball = null!;
        ContactLog platformLog = null!;
        host.LoadScene("t", _ =>
        {
            // Reaches from z = 1.4 to 3.0 while the cabin ends at 1.5, so the two overlap by 0.1
            // during the whole ride. That makes the missing Shaft contact below a real result and
            // not a matter of distance.
            Box("Shaft", new Vector3(0, 0.5f, 2.2f), new Vector3(3, 3, 1.6f));
            platform = Box("Cabin", new Vector3(0, 0, 0), new Vector3(3, 0.2f, 3)).AddComponent<Rigidbody>();
            platform.isKinematic = true;
            platformLog = platform.gameObject.AddComponent<ContactLog>();
            // The cabin's top is at 0.1 and the ball's radius is 0.5, so the rider starts at its
            // resting height. With the cabin at 1 it should be at about 1.6.
            ball = Ball("Rider", new Vector3(0, 0.6f, 0));
        });
        host.RunSeconds(0.5f);
        // The cabin rises by code at 1 unit per second, moved in the fixed step as a lift's motor would; the rider rides on it.
        var lift = platform.gameObject.AddComponent<Lifter>();
        // Fifty additions of 0.02 may end a hair below 1 in floats. Without the tolerance the lift
        // could take one more step, to 1.02, and fail the next check.
        host.RunUntil(() => platform.transform.position.Y >= 1f - 1e-4f, 2f);
        lift.enabled = false;
        Assert.Equal(1f, platform.transform.position.Y, 3);
        Assert.InRange(ball.position.Y, 1.5f, 1.7f);
        Assert.Equal(0, platformLog.Count("CollisionEnter:Shaft"));
        // A single enter also shows that the rider kept touching the cabin: a hop on the way up
        // would have ended the contact and begun a second one.
        Assert.Equal(1, platformLog.Count("CollisionEnter:Rider"));
    }

    [Fact]
    public void Settings_changed_in_play_take_effect_at_the_next_step()
    {
        using var host = new HeadlessHost();
        Rigidbody ball = null!;
        host.LoadScene("t", _ => ball = Ball("Ball", new Vector3(0, 50, 0)));
        host.RunSeconds(0.2f);
        Assert.True(ball.velocity.Y < -1f);

        ball.isKinematic = true;
        host.Step(2);
        // Read after two steps and not at once, so that the switch to kinematic has taken effect
        // before the height is noted.
        float held = ball.position.Y;
        host.Step(10);
        Assert.Equal(held, ball.position.Y, 4);

        ball.isKinematic = false;
        ball.useGravity = false;
        // Clears any speed left from the fall. With gravity off nothing would slow it down, and
        // the body would drift away from the held height.
        ball.velocity = Vector3.Zero;
        host.Step(10);
        Assert.Equal(held, ball.position.Y, 3);

        ball.useGravity = true;
        host.Step(10);
        Assert.True(ball.position.Y < held - 0.1f);
    }

    /// <summary>Slides its object sideways each frame and then asks the world a question, as a walker seen by the camera's ray is.</summary>
    private sealed class Conveyor : Behaviour
    {
        protected override void Update() => transform.position += new Vector3(Time.deltaTime, 0, 0);
        /// <summary>
        /// The ray starts at height 10 and points up, so it meets nothing and its answer is
        /// dropped. It matters only as a query made between the move and the next step. The full
        /// name is needed because plain Physics means this test namespace here.
        /// </summary>
        protected override void LateUpdate() => SchoolTown.Engine.Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, out _, 1f);
    }

    [Fact]
    public void A_kinematic_platform_moved_each_frame_between_queries_still_carries_its_rider_by_friction()
    {
        using var host = new HeadlessHost();
        Rigidbody platform = null!, rider = null!;
        host.LoadScene("t", _ =>
        {
            platform = Box("Belt", new Vector3(0, 0, 0), new Vector3(8, 0.2f, 3)).AddComponent<Rigidbody>();
            platform.isKinematic = true;
            platform.useGravity = false;
            // The belt's top is at 0.1 and the parcel's half height is 0.25, so it rests at 0.35.
            // It starts 0.01 above that and settles in the half second before the belt moves.
            var box = Box("Parcel", new Vector3(-2, 0.36f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            rider = box.AddComponent<Rigidbody>();
        });
        host.RunSeconds(0.5f);
        float start = rider.position.X;
        platform.gameObject.AddComponent<Conveyor>();
        // Each query takes the belt where it is at once; the step still moves it there by a velocity, so friction
        // drags the parcel along (a belt only put in place would slide out from under it).
        host.RunSeconds(2f);
        Assert.InRange(platform.position.X, 1.95f, 2.05f);
        // The belt travels 2 units. The parcel starts from rest and slips until friction has
        // brought it up to speed, hence the lower bound of 1.2. It can't get ahead of the belt,
        // hence the same upper bound.
        Assert.InRange(rider.position.X - start, 1.2f, 2.05f);
        Assert.InRange(rider.position.Y, 0.3f, 0.45f);
    }

    [Fact]
    public void Many_bodies_falling_asleep_for_the_first_time_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var balls = new List<Rigidbody>();
        host.LoadScene("t", _ =>
        {
            Floor();
            // Apart from each other: every ball is an island of its own, and they all fall asleep at once.
            for (int x = 0; x < 20; x++)
                for (int z = 0; z < 20; z++)
                    balls.Add(Ball("Ball", new Vector3(x * 2.5f - 25f, 0.5f, z * 2.5f - 25f)));
        });
        host.Step(5);
        // A ball already asleep here would have done its first falling asleep outside the measured
        // span, and the test would miss what it is about.
        Assert.DoesNotContain(balls, b => b.isSleeping);
        // Counts the bytes of the calling thread alone. The difference is taken before the
        // assertions below, since those may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(3f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this, zero bytes could simply mean that no ball fell asleep.
        Assert.All(balls, b => Assert.True(b.isSleeping));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The scenario is handed over as a delegate that builds its own host and returns the bytes of
    /// the measured span only. Loading the scene and the first five steps stay outside the count.
    /// </summary>
    [Fact]
    public void Bodies_meeting_and_parting_in_play_allocate_nothing()
    {
        SchoolTown.Tests.SteadyFrames.AssertScenarioAllocatesNothing(() =>
        {
            using var host = new HeadlessHost();
            var row = new List<Rigidbody>();
            var rain = new List<Rigidbody>();
            host.LoadScene("t", _ =>
            {
                Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 4f));
                // A row of balls touching one another: one island, until they are sent apart.
                for (int x = 0; x < 24; x++) row.Add(Ball("Row", new Vector3(x * 1f - 12f, 0.5f, 0f)));
                // Balls that land one after another through the measured span, each a new contact: five to a tile, as
                // many as a ground's contacts are given room for at the start.
                for (int c = 0; c < 8; c++) Box("Tile", new Vector3(c * 3f - 12f, -0.5f, 14f), new Vector3(2.5f, 1f, 15f));
                // i % 8 picks the tile and i / 8 the place along it, while the height grows with i
                // so that the landings are spread out. Ball 39 starts at x = 9, y = 25.4, z = 20,
                // over the last tile, which ends at z = 21.5.
                for (int i = 0; i < 40; i++) rain.Add(Ball("Rain", new Vector3(i % 8 * 3f - 12f, 2f + i * 0.6f, 8f + i / 8 * 3f)));
            });
            host.Step(5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Even balls go left and odd ones right, with z speeds of -1, 0 and 1 in turn. Ball 0
            // gets (-3, 0, -1) and ball 1 gets (3, 0, 0), so they part, while balls 1 and 2 run
            // into each other.
            for (int i = 0; i < row.Count; i++) row[i].velocity = new Vector3(i % 2 == 0 ? -3f : 3f, 0f, i % 3 - 1f);
            host.RunSeconds(3f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // This check and the next make sure that contacts were really made and broken; a scene
            // in which nothing happened would allocate nothing too.
            Assert.All(rain, b => Assert.True(b.transform.position.Y < 1f, "every ball of the rain landed"));
            Assert.True(Vector3.Distance(row[0].transform.position, row[1].transform.position) > 1.5f, "the row came apart");
            return allocated;
        });
    }
}

/// <summary>
/// Feeds NaN and infinity to bodies and a character through their public setters and moves, and to
/// a joystick, and checks that the last good state survives. Each fault is a delegate in a table,
/// so one test method covers them all.
/// </summary>
public sealed class NonFiniteValueTests
{
    /// <summary>
    /// Only one component is broken, X here and Y in the next, so a guard has to look at more than
    /// a single axis.
    /// </summary>
    private static readonly Vector3 NaN3 = new(float.NaN, 0, 0);
    private static readonly Vector3 Inf3 = new(0, float.PositiveInfinity, 0);

    // Each way a broken number can head for the physics world: the body keeps its last sound state and the step goes on.
    public static TheoryData<string, Action<Rigidbody, Rigidbody, CharacterController>> Faults => new()
    {
        { "velocity NaN", (ball, _, _) => ball.velocity = NaN3 },
        { "velocity infinite", (ball, _, _) => ball.velocity = Inf3 },
        { "move target NaN", (ball, _, _) => ball.MovePosition(NaN3) },
        { "position NaN", (ball, _, _) => ball.transform.position = NaN3 },
        { "rotation NaN", (ball, _, _) => ball.transform.rotation = new Quaternion(float.NaN, 0, 0, 1) },
        { "kinematic position infinite", (_, kin, _) => kin.transform.position = Inf3 },
        { "character move NaN", (_, _, cc) => cc.Move(NaN3) },
        { "character position NaN", (_, _, cc) => { cc.transform.position = NaN3; cc.Move(new Vector3(0.1f, 0, 0)); } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_value_that_is_not_finite_never_reaches_the_physics_step(string what, Action<Rigidbody, Rigidbody, CharacterController> fault)
    {
        // Faults are thrown here, so an exception out of the step fails the test.
        using var host = new HeadlessHost();
        Rigidbody ball = null!, kin = null!;
        CharacterController cc = null!;
        host.LoadScene("t", _ =>
        {
            PhysicsFixture.Floor();
            ball = PhysicsFixture.Ball("Ball", new Vector3(0, 0.5f, 0));
            kin = PhysicsFixture.Ball("Lift", new Vector3(5, 2, 0), gravity: false);
            kin.isKinematic = true;
            var go = new GameObject("Walker");
            go.transform.position = new Vector3(-5, 1.01f, 0);
            cc = go.AddComponent<CharacterController>();
        });
        host.RunSeconds(1f);
        // Taken after a second of settling, so that whatever moves afterwards is due to the fault.
        var before = (ball.transform.position, kin.transform.position, cc.transform.position);
        fault(ball, kin, cc);
        host.RunSeconds(0.5f);
        foreach (var t in new[] { ball.transform, kin.transform, cc.transform })
        {
            var p = t.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: {t.name} at {p}");
        }
        Assert.True(Vector3.Distance(before.Item1, ball.transform.position) < 0.05f, $"{what}: ball moved to {ball.transform.position}");
        Assert.True(Vector3.Distance(before.Item2, kin.transform.position) < 0.05f, $"{what}: lift moved to {kin.transform.position}");
        // Wider than the other two because the last fault also makes a valid move of 0.1, which
        // the walker may carry out.
        Assert.True(Vector3.Distance(before.Item3, cc.transform.position) < 0.2f, $"{what}: walker moved to {cc.transform.position}");
        // X and Y are enough here, as those are the components the faults break.
        Assert.True(float.IsFinite(ball.velocity.X) && float.IsFinite(ball.velocity.Y));
    }

    [Fact]
    public void A_joystick_keeps_its_last_deflection_when_given_nan()
    {
        using var host = new HeadlessHost();
        Joystick stick = null!;
        host.LoadScene("t", _ =>
        {
            new GameObject("Canvas").AddComponent<Canvas>();
            stick = new GameObject("Stick").AddComponent<Joystick>();
        });
        stick.SetDeflection(0.5f, 0f);
        // Each of these two calls pairs a broken axis with a good one, and the whole call must be
        // dropped. Taking the good axis alone would give (0.5, 1) after this call and an X of 0
        // after the next.
        stick.SetDeflection(float.NaN, 1f);
        stick.SetDeflection(0f, float.NegativeInfinity);
        host.Step();
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
    }
}

/*
 * Walks a CharacterController through small scenes of walls, kerbs, ramps, trigger volumes and
 * drops, and checks its position, grounding and collision flags. Walker builds the object and its
 * Driver, which calls SimpleMove in every frame's Update while the host runs. The ceiling test has
 * no Driver and calls Move directly, so that one move's flags can be checked alone. The expected
 * heights rest on a capsule of radius 0.5 whose centre stands 1 above its feet.
 */
using System.Numerics;
using SchoolTown.Engine;
using static SchoolTown.Engine.Tests.Physics.PhysicsFixture;

namespace SchoolTown.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>Walks its controller at a fixed speed every frame, like a first-person walker.</summary>
    private sealed class Driver : Behaviour
    {
        public Vector3 speed;
        public CharacterController cc = null!;
        /// <summary>
        /// Gathers flags over the whole run, because the controller's own flags are replaced as it
        /// moves on.
        /// </summary>
        public CollisionFlags seen;
        protected override void Update()
        {
            // SimpleMove also brings the walker down: with zero speed it still falls.
            cc.SimpleMove(speed);
            seen |= cc.collisionFlags;
        }
    }

    private static Driver Walker(Vector3 at, Vector3 speed)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        var d = go.AddComponent<Driver>();
        // The Driver is added before its controller exists, so this must be set before the first
        // Update.
        d.cc = go.AddComponent<CharacterController>();
        d.speed = speed;
        return d;
    }

    [Fact]
    public void Walking_into_a_wall_slides_along_it()
    {
        using var host = new HeadlessHost();
        Driver d = null!;
        host.LoadScene("t", _ =>
        {
            Floor();
            Box("Wall", new Vector3(0, 1.5f, 2f), new Vector3(40, 3, 0.5f));
            d = Walker(new Vector3(0, 1f, 0), Vector3.Normalize(new Vector3(1, 0, 1)) * 4f);
        });
        host.RunSeconds(1.5f);
        var p = d.transform.position;
        // Held off the wall's face (z = 1.75) by the radius, and slid on along x.
        Assert.InRange(p.Z, 1.75f - 0.5f - 0.05f, 1.75f - 0.5f + 0.001f);
        // The speed of 4 splits into about 2.83 on each axis, so an unhindered slide covers about
        // 4.24 in 1.5 s; the lower bound allows for some loss at the wall.
        Assert.InRange(p.X, 3.5f, 4.3f);
        Assert.Equal(1f, p.Y, 1);
        Assert.True((d.seen & CollisionFlags.Sides) != 0);
        Assert.True(d.cc.isGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void A_kerb_lower_than_the_step_offset_is_climbed_and_a_higher_one_stops_the_walker(float kerb, bool climbs)
    {
        using var host = new HeadlessHost();
        Driver d = null!;
        host.LoadScene("t", _ =>
        {
            Floor();
            // The near edge is at x = 2, the underside at y = 0 and the top at the kerb's height.
            Box("Kerb", new Vector3(6f, kerb / 2f, 0), new Vector3(8, kerb, 8));
            d = Walker(new Vector3(0, 1f, 0), new Vector3(3f, 0, 0));
        });
        host.RunSeconds(2f);
        var p = d.transform.position;
        if (climbs)
        {
            // Free walking would reach about x = 6, still on top of the kerb, which ends at x =
            // 10.
            Assert.True(p.X > 4f, $"walked to {p}");
            Assert.InRange(p.Y, 1f + kerb, 1f + kerb + 0.03f);
        }
        else
        {
            Assert.InRange(p.X, 2f - 0.5f - 0.05f, 2f - 0.5f + 0.001f);
            Assert.Equal(1f, p.Y, 1);
        }
        Assert.True(d.cc.isGrounded);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void A_ramp_within_the_slope_limit_is_walked_up_and_a_steeper_one_is_not(float angle, bool climbs)
    {
        using var host = new HeadlessHost();
        Driver d = null!;
        host.LoadScene("t", _ =>
        {
            Floor();
            // A long slab tilted about z, its lower edge buried at x = 2, rising towards +x.
            var ramp = Box("Ramp", Vector3.Zero, new Vector3(20, 0.4f, 6));
            float rad = angle * MathF.PI / 180f;
            ramp.transform.rotation = Rotation.Euler(0, 0, angle);
            // Half the length, 10, is laid out along the slope from (2, 0), then the centre is
            // lowered by half the thickness measured vertically, so the top surface passes through
            // (2, 0). At 25 degrees the centre lies near (11.06, 4.01).
            ramp.transform.position = new Vector3(2f + 10f * MathF.Cos(rad), 10f * MathF.Sin(rad) - 0.2f / MathF.Cos(rad), 0);
            d = Walker(new Vector3(0, 1f, 0), new Vector3(2f, 0, 0));
        });
        host.RunSeconds(3f);
        var p = d.transform.position;
        if (climbs)
        {
            // Standing on the floor is y = 1, so this asks for a climb of 0.8, about 1.7 along x
            // up the 25 degree ramp.
            Assert.True(p.Y > 1.8f, $"walked up to {p}");
            Assert.True(d.cc.isGrounded);
        }
        else Assert.True(p.Y < 1.35f, $"climbed a {angle} degree ramp to {p}");
    }

    [Fact]
    public void A_walker_passing_through_a_volume_enters_and_leaves_it_once()
    {
        using var host = new HeadlessHost();
        Driver d = null!;
        ContactLog log = null!;
        host.LoadScene("t", _ =>
        {
            Floor();
            log = Box("Gate", new Vector3(3, 1, 0), new Vector3(1, 2, 4), trigger: true).AddComponent<ContactLog>();
            d = Walker(new Vector3(0, 1f, 0), new Vector3(3f, 0, 0));
        });
        host.RunSeconds(3f);
        // The gate ends at x = 3.5, so the walker is well clear and the exit must have been
        // reported.
        Assert.True(d.transform.position.X > 6f);
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", log.Runs());
        Assert.Equal(1, log.Count("TriggerEnter:Walker"));
        Assert.Equal(1, log.Count("TriggerExit:Walker"));
    }

    [Fact]
    public void Falling_onto_the_floor_lands_and_is_grounded()
    {
        using var host = new HeadlessHost();
        Driver d = null!;
        host.LoadScene("t", _ =>
        {
            Floor();
            d = Walker(new Vector3(0, 4f, 0), Vector3.Zero);
        });
        // Too short a time to fall the 3 units between feet and floor, so the walker is still in
        // the air.
        host.Step(3);
        Assert.False(d.cc.isGrounded);
        Assert.Equal(CollisionFlags.None, d.cc.collisionFlags);
        // RunUntil returns false if the time limit passes first, which fails the test.
        Assert.True(host.RunUntil(() => d.cc.isGrounded, 2f));
        Assert.Equal(CollisionFlags.Below, d.cc.collisionFlags);
        // Grounding must hold while standing, not just at the moment of landing.
        host.Step(10);
        Assert.Equal(1f, d.transform.position.Y, 1);
        Assert.True(d.cc.isGrounded);
        Assert.True(d.cc.velocity.Length() < 0.1f);
    }

    [Fact]
    public void A_head_hit_under_a_ceiling_reports_above_only()
    {
        using var host = new HeadlessHost();
        CharacterController cc = null!;
        host.LoadScene("t", _ =>
        {
            Box("Ceiling", new Vector3(0, 2.5f, 0), new Vector3(6, 1, 6));
            var go = new GameObject("Jumper");
            go.transform.position = new Vector3(0, 0, 0);
            cc = go.AddComponent<CharacterController>();
        });
        host.Step();
        // Asks for 2 units where only 1 is free: the capsule's top starts at y = 1 and the
        // ceiling's underside is at y = 2.
        var flags = cc.Move(new Vector3(0, 2f, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        // Top of the capsule (y + 1) just under the ceiling's underside at y = 2.
        Assert.InRange(cc.transform.position.Y, 0.95f, 1.0f);
    }
}

/*
 * Checks which trigger events are reported when bodies cross a volume, rest in it, vanish inside
 * it or carry a trigger along. Each test builds a scene in a headless host, steps it, then changes
 * velocities, parents, tags or the active state and runs on. The logging behaviours gather the
 * events in lists that are not cleared during a test, so the expected counts are totals since the
 * scene was loaded. Where only the growth matters, a test takes the count first and compares it
 * after more steps.
 */
using System.Numerics;
using SchoolTown.Engine;
using static SchoolTown.Engine.Tests.Physics.PhysicsFixture;

namespace SchoolTown.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_body_passing_a_static_volume_enters_once_stays_and_exits_once_on_both_sides()
    {
        using var host = new HeadlessHost();
        ContactLog volumeLog = null!, bodyLog = null!, childLog = null!;
        Rigidbody rb = null!;
        host.LoadScene("t", _ =>
        {
            var volume = Box("Counter", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            volumeLog = volume.AddComponent<ContactLog>();
            // The body carries its solid collider on a child: events reach the child and the body's object.
            var mover = new GameObject("Mover");
            mover.tag = "Player";
            mover.transform.position = new Vector3(-4, 0, 0);
            rb = mover.AddComponent<Rigidbody>();
            rb.useGravity = false;
            var shape = new GameObject("MoverShape", mover.transform);
            shape.AddComponent<SphereCollider>().radius = 0.25f;
            childLog = shape.AddComponent<ContactLog>();
            bodyLog = mover.AddComponent<ContactLog>();
        });
        host.Step();
        // At 4 units a second for 2 s the body goes from x = -4 to about 4, well past x = 1.25,
        // where the sphere leaves the volume.
        rb.velocity = new Vector3(4, 0, 0);
        host.RunSeconds(2f);

        Assert.True(rb.transform.position.X > 3f, $"moved to {rb.transform.position}");
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", volumeLog.Runs());
        Assert.Equal(1, volumeLog.Count("TriggerEnter:MoverShape"));
        Assert.Equal(1, volumeLog.Count("TriggerExit:MoverShape"));
        // Inside for (2 + 2 * 0.25) / 4 s = 0.625 s, about 31 steps of 0.02 s.
        Assert.InRange(volumeLog.Count("TriggerStay:MoverShape"), 27, 33);
        // The volume is told of the collider on the child, not of the object that holds the
        // Rigidbody, so no event may name Mover.
        Assert.Equal(volumeLog.events.Count, volumeLog.events.Count(e => e.EndsWith(":MoverShape")));
        foreach (var log in new[] { childLog, bodyLog })
        {
            Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", log.Runs());
            Assert.Equal(1, log.Count("TriggerEnter:Counter"));
            Assert.Equal(1, log.Count("TriggerExit:Counter"));
        }
        // Equal totals show that each event at the volume has its counterpart at the body, even
        // though the collider sits on the child.
        Assert.Equal(volumeLog.events.Count, bodyLog.events.Count);
    }

    /// <summary>A log that answers only the player's touches.</summary>
    private sealed class PlayerOnlyLog : Behaviour
    {
        private static readonly string[] s_tags = { "Player" };
        public readonly List<string> events = new();
        /// <summary>
        /// The engine reads these tags to decide which colliders this behaviour hears of. The
        /// callbacks do no filtering themselves, so the list shows exactly what was delivered.
        /// </summary>
        public override string[]? triggerTags => s_tags;
        public override void OnTriggerEnter(Collider other) => events.Add("Enter:" + other.name);
        public override void OnTriggerExit(Collider other) => events.Add("Exit:" + other.name);
    }

    [Fact]
    public void A_volume_that_answers_one_tag_hears_only_that_tag_also_after_a_retag_while_another_listener_hears_all()
    {
        using var host = new HeadlessHost();
        PlayerOnlyLog picky = null!;
        ContactLog all = null!;
        Rigidbody player = null!, stranger = null!;
        host.LoadScene("t", _ =>
        {
            var volume = Box("Counter", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            picky = volume.AddComponent<PlayerOnlyLog>();
            // A second volume on the same spot that answers everyone.
            all = Box("Other", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ContactLog>();
            player = Ball("P", new Vector3(-4, 0, 0), 0.25f, gravity: false);
            player.gameObject.tag = "Player";
            // The height of 0.6 is more than the two radii together (0.5), so the balls fly side
            // by side without touching, and less than the volume's half height of 1, so both pass
            // through it.
            stranger = Ball("S", new Vector3(-4, 0.6f, 0), 0.25f, gravity: false);
        });
        host.Step();
        player.velocity = new Vector3(4, 0, 0);
        stranger.velocity = new Vector3(4, 0, 0);
        host.RunSeconds(2f);
        // Both balls have crossed by now, but only P wears the tag. The comparison covers order as
        // well as content, so an event from S anywhere would fail it.
        Assert.Equal(new[] { "Enter:P", "Exit:P" }, picky.events);
        Assert.Equal(1, all.Count("TriggerEnter:S"));

        // The stranger takes the player's tag and comes back through the picky volume: now it is heard.
        stranger.gameObject.tag = "Player";
        // Writing the position puts the stranger back at its starting point outside the volume, so
        // the second run is a full crossing with its own enter and exit.
        stranger.position = new Vector3(-4, 0.6f, 0);
        stranger.velocity = new Vector3(4, 0, 0);
        // The player is stopped near x = 4, clear of the volume, so whatever is added to the list
        // now comes from the stranger.
        player.velocity = Vector3.Zero;
        host.RunSeconds(2f);
        Assert.Equal(new[] { "Enter:P", "Exit:P", "Enter:S", "Exit:S" }, picky.events);
    }

    /// <summary>Idles as the player controller does: velocity cleared and a move to where it stands, every frame.</summary>
    private sealed class Idler : Behaviour
    {
        public Rigidbody rb = null!;
        protected override void Update()
        {
            rb.velocity = Vector3.Zero;
            // Neither call changes anything for a resting body, yet both touch it on every frame.
            // The test needs the body to fall asleep in spite of them.
            rb.MovePosition(rb.position);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_standing_still_in_a_volume_stays_in_it_while_asleep(bool idlingByCode)
    {
        using var host = new HeadlessHost();
        ContactLog log = null!;
        Rigidbody rb = null!;
        host.LoadScene("t", _ =>
        {
            Floor();
            log = Box("Counter", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).AddComponent<ContactLog>();
            // The centre is one radius above the floor's top at y = 0, so the ball starts at rest
            // and already inside the volume, which spans y = 0 to 2.
            rb = Ball("Player", new Vector3(0, 0.5f, 0));
            if (idlingByCode) rb.gameObject.AddComponent<Idler>().rb = rb;
        });
        host.RunSeconds(6f);

        // Without this check the stays counted below could come from a body that is still awake,
        // and would say nothing about sleep.
        Assert.True(rb.isSleeping, "the resting body should have gone to sleep");
        Assert.Equal(1, log.Count("TriggerEnter:Player"));
        Assert.Equal(0, log.Count("TriggerExit:Player"));
        int stays = log.Count("TriggerStay:Player");
        host.RunSeconds(1f);
        // One second holds 50 physics steps of 0.02 s, and each must add one stay although the
        // body sleeps.
        Assert.Equal(stays + 50, log.Count("TriggerStay:Player"));
    }

    [Fact]
    public void Deactivating_inside_a_volume_gives_no_exit_and_coming_back_gives_a_new_enter()
    {
        using var host = new HeadlessHost();
        ContactLog log = null!;
        Rigidbody rb = null!;
        host.LoadScene("t", _ =>
        {
            log = Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).AddComponent<ContactLog>();
            rb = Ball("Visitor", Vector3.Zero, gravity: false);
        });
        host.Step(5);
        // The ball was created at the centre of the volume, so the enter comes from the overlap
        // alone and needs no crossing of the surface.
        Assert.Equal(1, log.Count("TriggerEnter:Visitor"));

        rb.gameObject.SetActive(false);
        host.Step(5);
        Assert.Equal(0, log.Count("TriggerExit:Visitor"));
        // Taken when the body is already inactive: five more steps must leave this number as it
        // is.
        int stays = log.Count("TriggerStay:Visitor");
        host.Step(5);
        Assert.Equal(stays, log.Count("TriggerStay:Visitor"));

        rb.gameObject.SetActive(true);
        host.Step(5);
        // The total is the first enter plus the one after reactivation. The old contact was
        // dropped without an exit, so the same overlap counts as new.
        Assert.Equal(2, log.Count("TriggerEnter:Visitor"));
        Assert.Equal(0, log.Count("TriggerExit:Visitor"));

        // Destroyed inside: no exit either.
        EngineObject.Destroy(rb.gameObject);
        host.Step(5);
        Assert.Equal(0, log.Count("TriggerExit:Visitor"));
    }

    [Fact]
    public void Hidden_scenery_is_out_of_the_world_and_shown_again_it_starts_new_contacts()
    {
        using var host = new HeadlessHost();
        ContactLog log = null!;
        GameObject interior = null!;
        host.LoadScene("t", _ =>
        {
            interior = new GameObject("Interior");
            var volume = Box("Classroom", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            // Passing true keeps the world position while the parent changes. Switching Interior
            // off then hides the volume and the desk together, while the visitor has no such
            // parent and stays active.
            volume.transform.SetParent(interior.transform, true);
            Box("Desk", new Vector3(0, 0, 6), new Vector3(1, 1, 1)).transform.SetParent(interior.transform, true);
            Ball("Visitor", Vector3.Zero, gravity: false).gameObject.AddComponent<ContactLog>();
            log = volume.AddComponent<ContactLog>();
        });
        host.Step(5);
        Assert.Equal(1, log.Count("TriggerEnter:Visitor"));
        // The ray starts at z = 3, outside the volume that ends at z = 2, and meets the desk's
        // near face at z = 5.5. It shows whether a solid under Interior is in the world.
        Assert.True(SchoolTown.Engine.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, 10f));

        // The loop variable is also the expected total of enters: the first came before the loop,
        // and each hiding and showing adds one.
        for (int round = 2; round <= 3; round++)
        {
            interior.SetActive(false);
            host.Step(5);
            Assert.False(SchoolTown.Engine.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, 10f));
            int stays = log.Count("TriggerStay:Visitor");
            interior.SetActive(true);
            host.Step(5);
            Assert.Equal(round, log.Count("TriggerEnter:Visitor"));
            Assert.Equal(0, log.Count("TriggerExit:Visitor"));
            Assert.True(log.Count("TriggerStay:Visitor") > stays);
            Assert.True(SchoolTown.Engine.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, 10f));
        }

        // Destroyed while hidden: gone for good.
        interior.SetActive(false);
        EngineObject.Destroy(interior);
        host.Step(5);
        // The cast gives access to the counts of the concrete world, which tell whether the
        // destroyed colliders were really removed, where rays and events would only show that they
        // no longer respond.
        var world = (PhysicsWorld)host.scene.physics!;
        // Of the three colliders made for this scene, the volume, the desk and the visitor's
        // sphere, only the last remains.
        Assert.Equal(1, world.colliderCount);
        Assert.Equal(0, world.holderCount);
        Assert.False(SchoolTown.Engine.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void A_trigger_on_a_moving_body_meets_a_static_solid_and_a_carried_trigger_moves_with_its_carrier()
    {
        using var host = new HeadlessHost();
        ContactLog wallLog = null!, itemLog = null!;
        Rigidbody carrier = null!;
        GameObject item = null!;
        host.LoadScene("t", _ =>
        {
            wallLog = Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1)).AddComponent<ContactLog>();
            item = Box("Item", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            itemLog = item.AddComponent<ContactLog>();
            carrier = Ball("Carrier", Vector3.Zero, gravity: false);
            carrier.tag = "Player";
        });
        host.Step();
        carrier.velocity = new Vector3(0, 0, 5);
        // The carrier's radius of 0.5 meets the item's near face at z = 2.75 when its centre is at
        // 2.25, after about 0.45 s. The result of the wait is not used; on a timeout the count
        // below fails instead.
        host.RunUntil(() => itemLog.Count("TriggerEnter:Carrier") > 0, 2f);
        Assert.Equal(1, itemLog.Count("TriggerEnter:Carrier"));

        // Picked up: the item becomes part of the carrier and travels with it into the wall's reach.
        item.transform.SetParent(carrier.transform, true);
        // The parent change kept the world position, so the item stays roughly 0.75 ahead on z.
        // The same offset is expected again at the wall.
        Vector3 offset = item.transform.position - carrier.transform.position;
        // The item's front reaches z = 9.5 while the ball's own front is still near z = 9, so this
        // contact belongs to the carried trigger and not to the ball.
        host.RunUntil(() => wallLog.Count("TriggerEnter:Item") > 0, 3f);
        Assert.Equal(1, wallLog.Count("TriggerEnter:Item"));
        // The item has no Rigidbody of its own, so after the parent change its collider must
        // belong to the carrier's.
        Assert.Same(carrier, item.GetComponent<Collider>()!.attachedRigidbody);
        // The wall's face is at z = 9.5, the item's half size 0.25: it reached the wall ahead of the carrier.
        Assert.InRange(item.transform.position.Z, 9.25f - 0.2f, 9.25f + 0.2f);
        Assert.Equal(offset.Z, item.transform.position.Z - carrier.transform.position.Z, 3);
    }

    /// <summary>A controller capsule standing 1 m above its object's origin, beside a sphere volume.</summary>
    [Theory]
    [InlineData(0.9f, 1f, true, false)]    // beside the capsule's middle
    [InlineData(0.9f, 1f, true, true)]
    [InlineData(0f, 2.3f, true, false)]    // on the capsule's top
    [InlineData(0f, 2.3f, true, true)]
    [InlineData(0.7f, -0.3f, false, false)] // below the bottom cap, inside its box but clear of the cap
    [InlineData(0.7f, -0.3f, false, true)]
    public void A_sphere_volume_meets_an_offset_capsule_by_both_poses_whichever_was_made_first(float x, float y, bool touches, bool sphereFirst)
    {
        using var host = new HeadlessHost();
        ContactLog log = null!;
        host.LoadScene("t", _ =>
        {
            void Volume()
            {
                var spot = new GameObject("Spot");
                spot.transform.position = new Vector3(x, y, 0);
                var sphere = spot.AddComponent<SphereCollider>();
                sphere.radius = 0.5f;
                sphere.isTrigger = true;
                log = spot.AddComponent<ContactLog>();
            }
            // Just one of the two Volume calls runs, before or after the walker is made, so the
            // same geometry is tested in both orders of creation.
            if (sphereFirst) Volume();
            var cc = new GameObject("Walker").AddComponent<CharacterController>();
            cc.radius = 0.5f;
            cc.height = 2f;
            // With radius 0.5 and height 2 the cap centres lie at y = 0.5 and 1.5. The volume
            // touches when it is nearer than 1, the sum of the radii, to the line between them:
            // 0.9 beside the middle and 0.8 above the top touch, while (0.7, -0.3) is about 1.06
            // from the lower centre and misses. Were the centre ignored, the last two outcomes
            // would be reversed.
            cc.center = new Vector3(0, 1, 0);
            if (!sphereFirst) Volume();
        });
        host.Step(3);
        Assert.Equal(touches ? 1 : 0, log.Count("TriggerEnter:Walker"));
    }
}

using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

public class DoorTests
{
    /// <summary>
    /// A wall line along x at z = 0 with a door hung in it (swinging toward +z), and the ray-aiming object 2 m south of
    /// it facing the door, at the height the player aims from.
    /// </summary>
    private static (Door[] leaves, DoorAction aim) DoorScene(HeadlessHost host, float width)
    {
        Door[] leaves = null!;
        DoorAction aim = null!;
        host.LoadScene("door-fixture", _ =>
        {
            var floor = new GameObject("Floor") { isStatic = true };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            leaves = DoorKit.Hang(new GameObject("Doors").transform, new DoorPlace("Test", Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, width, 0.2f, opener: false), 0f);
            var a = new GameObject("Aim");
            a.transform.position = new Vector3(width >= DoorKit.DoubleDoorWidth ? -0.6f : 0f, 1.15f, -2f);
            aim = a.AddComponent<DoorAction>();
        });
        host.Step();
        return (leaves, aim);
    }

    private static float Hinge(Door d) => d.UseDoors.First(e => e.Door == d.gameObject).RotationOrigin.localEulerAngles.Z;
    private static Door.DoorGet Entry(Door d) => d.UseDoors.First(e => e.Door == d.gameObject);

    // E reaches a door however far ahead it is (the ray has no length limit); each leaf of the double door comes to
    // rest just past its open angle, 88 one way and -88 (272) the other, and is not snapped back onto it.
    [Theory]
    [InlineData(-2f)]
    [InlineData(-9.5f)]
    public void E_works_a_door_at_any_distance_ahead_and_the_leaves_rest_just_past_their_open_angles(float z)
    {
        using var host = new HeadlessHost();
        var (leaves, aim) = DoorScene(host, 3f);
        aim.transform.position = aim.transform.position with { Z = z };
        host.Step();
        host.PressKey(KeyCode.E);
        host.RunSeconds(1.5f);
        Assert.All(leaves, l => Assert.True(Entry(l).isDoorOpen && !l.door_in_use));
        foreach (var l in leaves)
        {
            float at = Hinge(l);
            if (Entry(l).OpenValue > 0) Assert.InRange(at, 88.001f, 90f);
            else Assert.InRange(at, 270f, 271.999f);
        }
    }

    [Fact]
    public void Working_a_door_again_and_again_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var (leaves, _) = DoorScene(host, 3f);
        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            leaves[0].ActionDoor();
            host.RunSeconds(1.5f);
            long opened = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(leaves, l => Assert.True(Entry(l).isDoorOpen && !l.door_in_use));
            before = GC.GetAllocatedBytesForCurrentThread();
            leaves[1].ActionDoor();
            host.RunSeconds(1.5f);
            long shut = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(leaves, l => Assert.True(!Entry(l).isDoorOpen && !l.door_in_use));
            // The first round may make what the door's sounds need once.
            if (round > 0) allocated += opened + shut;
        }
        Assert.Equal(0, allocated);
        Assert.All(leaves, l => Assert.Equal(0f, Hinge(l), 2));
    }

    [Fact]
    public void E_on_either_leaf_of_a_double_door_opens_both_each_its_own_way_and_E_again_shuts_both()
    {
        using var host = new HeadlessHost();
        var (leaves, aim) = DoorScene(host, 3f);
        Assert.Equal(2, leaves.Length);
        Assert.Equal(new[] { -88, 88 }, leaves.Select(l => Entry(l).OpenValue).Order().ToArray());
        Assert.All(leaves, l => Assert.Equal(2, l.UseDoors.Count));

        host.PressKey(KeyCode.E);
        Assert.All(leaves, l => Assert.True(Entry(l).isDoorOpen && l.door_in_use));
        host.RunSeconds(1.5f);
        Assert.All(leaves, l => Assert.False(l.door_in_use));
        // Stopped just past the open angle, not snapped: within one frame's turn of it.
        var plus = leaves.Single(l => Entry(l).OpenValue == 88);
        var minus = leaves.Single(l => Entry(l).OpenValue == -88);
        Assert.InRange(Hinge(plus), 88f, 88f + 95f / 60f + 0.01f);
        Assert.InRange(Hinge(minus), 272f - 95f / 60f - 0.01f, 272f);
        // Both swung into the room, north of the wall, and left the doorway clear.
        Assert.All(leaves, l => Assert.True(l.GetComponent<BoxCollider>()!.bounds.center.Z > 0.6f));
        Assert.False(Physics.Raycast(new Vector3(0, 1.15f, -2f), Vector3.UnitZ, 4f));

        // Aimed from inside the doorway at the second leaf, standing open against its jamb.
        aim.transform.SetPositionAndRotation(new Vector3(0f, 1.15f, 0.8f), Rotation.Euler(0f, 90f, 0f));
        host.PressKey(KeyCode.E);
        Assert.All(leaves, l => Assert.False(Entry(l).isDoorOpen));
        host.RunSeconds(1.5f);
        Assert.All(leaves, l => Assert.Equal(0f, Hinge(l)));
        Assert.All(leaves, l => Assert.False(l.door_in_use));
    }

    [Fact]
    public void A_press_while_the_leaf_moves_is_ignored_and_the_same_press_after_it_stops_shuts_it()
    {
        using var host = new HeadlessHost();
        var (leaves, aim) = DoorScene(host, 1.6f);
        var leaf = Assert.Single(leaves);
        host.PressKey(KeyCode.E);
        host.RunSeconds(0.3f);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, Hinge(leaf))), 20f, 40f);
        host.PressKey(KeyCode.E);
        Assert.True(Entry(leaf).isDoorOpen);
        host.RunSeconds(1.2f);
        Assert.False(leaf.door_in_use);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, Hinge(leaf))), 88f, 90f);
        Assert.False(Physics.Raycast(new Vector3(0, 1.15f, -2f), Vector3.UnitZ, 4f));
        // Stopped, the leaf takes the same press (aimed at it where it stands open against its jamb): it shuts.
        aim.transform.SetPositionAndRotation(new Vector3(0f, 1.15f, 0.8f), Rotation.Euler(0f, 270f, 0f));
        host.PressKey(KeyCode.E);
        Assert.True(leaf.door_in_use);
        Assert.False(Entry(leaf).isDoorOpen);
    }

    /// <summary>A lone leaf on a hinge at the origin, closed at 0, opening to <paramref name="openValue"/>.</summary>
    private static (Door door, Transform pivot) LoneLeaf(HeadlessHost host, int openValue)
    {
        host.LoadScene("hinge", _ => { });
        var pivot = new GameObject("Hinge");
        var leafGo = new GameObject("Leaf", pivot.transform) { tag = "door" };
        var door = leafGo.AddComponent<Door>();
        door.UseDoors.Add(new Door.DoorGet { Door = leafGo, CloseValue = 0, OpenValue = openValue, RotationOrigin = pivot.transform });
        host.Step();
        return (door, pivot.transform);
    }

    // 88 degrees at 95 a second: a little over 0.93 s to open and about as long to shut, whatever the frame rate; a step
    // may end up to one pause or frame past the mark.
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(120f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void A_swing_takes_the_same_time_at_any_frame_rate(float fps)
    {
        using var host = new HeadlessHost(fps);
        var (door, _) = LoneLeaf(host, 88);
        float late = MathF.Max(1f / fps, 0.01f) + 1f / fps + 0.005f;
        foreach (bool opening in new[] { true, false })
        {
            door.ActionDoor();
            Assert.True(door.door_in_use);
            double start = Time.timeAsDouble;
            Assert.True(host.RunUntil(() => !door.door_in_use, 3f));
            Assert.Equal(opening, door.isOpen);
            // Shutting ends once within 2 degrees of shut.
            float degrees = opening ? 88f : 86f;
            Assert.InRange((float)(Time.timeAsDouble - start), degrees / 95f, degrees / 95f + late);
        }
    }

    [Theory]
    [InlineData(88, true)]
    [InlineData(-88, true)]
    [InlineData(88, false)]
    public void A_leaf_put_away_mid_swing_finishes_that_swing_when_it_comes_back_and_takes_presses_again(int openValue, bool opening)
    {
        using var host = new HeadlessHost();
        var (door, pivot) = LoneLeaf(host, openValue);
        if (!opening)
        {
            door.ActionDoor();
            Assert.True(host.RunUntil(() => !door.door_in_use, 2f));
        }
        door.ActionDoor();
        host.RunSeconds(0.3f);
        // The building goes away with the leaf half way: it stays put while away.
        var holder = pivot.gameObject;
        holder.SetActive(false);
        float z = pivot.localEulerAngles.Z;
        host.RunSeconds(1f);
        Assert.Equal(z, pivot.localEulerAngles.Z);
        holder.SetActive(true);
        Assert.True(host.RunUntil(() => !door.door_in_use, 1.5f), "the swing ends after the leaf is back");
        Assert.Equal(opening, door.isOpen);
        if (opening) Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, pivot.localEulerAngles.Z)), 88f, 90f);
        else Assert.Equal(0f, pivot.localEulerAngles.Z);
        door.ActionDoor();
        Assert.True(door.door_in_use);
        Assert.Equal(!opening, door.isOpen);
    }

    // Closing turns back until within 2 degrees of the closed angle, then sets it exactly; a long frame that carries
    // the leaf past 0 (or 360) counts as shut too instead of sending it round again.
    [Theory]
    [InlineData(88, 60f)]
    [InlineData(-88, 60f)]
    [InlineData(88, 10f)]
    [InlineData(-88, 10f)]
    public void Closing_stops_at_the_closed_angle_exactly(int openValue, float fps)
    {
        using var host = new HeadlessHost(fps);
        host.LoadScene("hinge", _ => { });
        var pivot = new GameObject("Hinge");
        var leafGo = new GameObject("Leaf", pivot.transform) { tag = "door" };
        var door = leafGo.AddComponent<Door>();
        door.UseDoors.Add(new Door.DoorGet { Door = leafGo, CloseValue = 0, OpenValue = openValue, RotationOrigin = pivot.transform });
        var seen = new List<float>();

        door.ActionDoor();
        host.RunUntil(() => !door.door_in_use, 5f);
        float open = pivot.transform.localEulerAngles.Z;
        if (openValue > 0) Assert.InRange(open, 88f, 88f + 95f / fps + 0.01f);
        else Assert.InRange(open, 272f - 95f / fps - 0.01f, 272f);

        door.ActionDoor();
        Assert.True(door.door_in_use);
        for (int i = 0; i < 5 * fps && door.door_in_use; i++)
        {
            host.Step();
            seen.Add(pivot.transform.localEulerAngles.Z);
        }
        Assert.False(door.door_in_use);
        Assert.Equal(0f, pivot.transform.localEulerAngles.Z);
        // It turned back the way it came and never went round the other way.
        if (openValue > 0) Assert.All(seen, z => Assert.True(z < 90f));
        else Assert.All(seen, z => Assert.True(z == 0f || z > 270f));
    }

    [Fact]
    public void E_on_a_floor_button_hands_its_name_to_the_controller_its_link_names_and_other_hits_do_nothing()
    {
        using var host = new HeadlessHost();
        ElevatorController lift = null!;
        GameObject button = null!, aim = null!;
        host.LoadScene("buttons", _ =>
        {
            var liftGo = new GameObject("Lift");
            var cabin = new GameObject("Cabin", liftGo.transform);
            lift = liftGo.AddComponent<ElevatorController>();
            lift.cabin = cabin.transform;
            lift.floorHeights = new[] { 0f, 3f, 6f, 9f };
            button = GameObject.CreatePrimitive(PrimitiveType.Box);
            button.name = "Button floor 3";
            button.transform.position = new Vector3(0, 1.15f, 2f);
            button.AddComponent<pass_on_parent>().MyParent = liftGo;
            // A box tagged as a door but without a leaf's behaviour, beside it.
            var fake = GameObject.CreatePrimitive(PrimitiveType.Box);
            fake.name = "Fake door";
            fake.tag = "door";
            fake.transform.position = new Vector3(3, 1.15f, 2f);
            aim = new GameObject("Aim");
            aim.transform.position = new Vector3(0, 1.15f, 0);
            aim.AddComponent<DoorAction>();
        });
        host.Step();

        host.PressKey(KeyCode.E);
        host.Step();
        Assert.True(lift.isMoving);
        host.RunSeconds(8f);
        Assert.Equal(2, lift.currentFloor);
        Assert.Equal(6f, lift.cabin.position.Y, 3);

        // Renamed, the same box is no button; a door tag without a leaf does nothing either.
        button.name = "Button floor 7";
        host.PressKey(KeyCode.E);
        aim.transform.position = new Vector3(3, 1.15f, 0);
        host.PressKey(KeyCode.E);
        host.RunSeconds(6f);
        Assert.Equal(2, lift.currentFloor);
        Assert.Equal(0, lift.queuedCount);
    }
}

public class DoorLayoutTests
{
    [Fact]
    public void Every_door_swings_clear_of_the_places_people_stand_and_of_fixed_solids_and_opens_for_persons()
    {
        using var fx = new WorldFixture(bake: false);
        var leaves = fx.world.doors;
        Assert.True(leaves.Count >= 30, $"{leaves.Count} leaves");
        var standing = WorldSpots.StandingPoints();
        var problems = new List<string>();
        var hits = new List<Collider>();
        foreach (var leaf in leaves)
        {
            var entry = leaf.UseDoors.Single(e => e.Door == leaf.gameObject);
            Assert.Equal(DoorAction.DoorTag, leaf.gameObject.tag);
            Assert.True(entry.OpenValue is 88 or -88);
            Assert.True(leaf.GetComponent<Rigidbody>()!.isKinematic);
            var hinge = entry.RotationOrigin;
            var box = leaf.GetComponent<BoxCollider>()!;
            float width = leaf.transform.lossyScale.X;
            // Through the swing: the leaf's far half must meet no fixed solid, and no standing point lies in its sweep.
            for (int step = 1; step <= 4; step++)
            {
                hinge.localEulerAngles = new Vector3(0, 0, entry.OpenValue * step / 4f);
                fx.host.Step();
                var c = box.bounds.center;
                var along = leaf.transform.right;
                for (float d = 0.1f; d <= 0.36f; d += 0.25f)
                {
                    hits.Clear();
                    Physics.OverlapSphere(c + along * (width * d), 0.12f, hits);
                    foreach (var h in hits)
                        if (!h.isTrigger && h.attachedRigidbody is null) problems.Add($"{leaf.name} at {step * 22}° meets {h.gameObject.name}");
                }
            }
            var foot = hinge.position;
            foreach (var p in standing)
                if (MathF.Abs(p.Y - foot.Y) < 1f && VectorExt.FlatDistance(p, foot) < width + 0.35f)
                    problems.Add($"{leaf.name} swings over a standing point {p}");
            hinge.localEulerAngles = Vector3.Zero;
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems.Distinct().Take(12)));
        // Every door has a volume that opens it for persons walking through.
        var openers = fx.world.root.GetComponentsInChildren<DoorOpener>(true);
        Assert.All(leaves, l => Assert.Contains(openers, o => o.door.UseDoors.Any(e => e.Door == l.gameObject)));
    }
}

public class DoorPromptTests
{
    [Fact]
    public void The_E_control_shows_while_a_door_is_in_reach_and_clicking_it_works_the_door()
    {
        using var host = new HeadlessHost();
        Door[] leaves = null!;
        var fx = SchoolTown.Game.Tests.Player.PlayerFixture.Load(host, configure: _ =>
            leaves = DoorKit.Hang(new GameObject("Doors").transform,
                new DoorPlace("Test", SchoolTown.Game.Tests.Player.PlayerFixture.StartPosition + new Vector3(0, 0, 2f), Vector3.UnitX, Vector3.UnitZ, 1.6f, 0.2f, opener: false), 0f));
        var prompt = GameObject.Find("ButtonE") ?? fx.pmc.canvasUI.transform.FindDeep("ButtonE")!.gameObject;
        host.Step(8);
        Assert.True(prompt.activeSelf);
        Assert.Contains(ControlBindings.buttons, b => b.key == KeyCode.E && b.button.gameObject == prompt);

        // The on-screen control acts like the key.
        Assert.True(host.Click(prompt.GetComponent<Button>()!));
        Assert.True(leaves[0].isOpen);

        // Facing away, nothing is in reach and the control goes.
        fx.pmc.transform.eulerAngles = new Vector3(0, 180, 0);
        host.Step(8);
        Assert.False(prompt.activeSelf);
    }
}

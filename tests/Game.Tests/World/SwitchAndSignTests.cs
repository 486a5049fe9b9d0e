/*
 * Covers the door volumes that show and hide the school interior, and the signs that turn to the
 * camera. Each test builds the town alone through WorldFixture, without the bake. The walking test
 * moves a tagged body through a doorway in small steps so that physics sees it enter each volume,
 * while the other tests inspect the built objects directly. The walker replaces the static
 * PlayerMoveController.player, through which the interior can be reached.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

public class SwitchAndSignTests
{
    /// <summary>A body tagged "Player" carrying a dormant controller that only holds the interior reference.</summary>
    private static GameObject MakeWalker(GameObject interior, Vector3 at)
    {
        var walker = new GameObject("Player") { tag = "Player" };
        walker.transform.position = at;
        var body = walker.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body goes just where Walk puts it and cannot fall or
        // be pushed off its line.
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0, 0.85f, 0);
        var holder = new GameObject("PlayerVariant", walker.transform);
        // The holder is switched off before the controller is added, so the controller never
        // becomes active and only its fields are in use.
        holder.SetActive(false);
        var pmc = holder.AddComponent<PlayerMoveController>();
        pmc.schoolInterior = interior;
        PlayerMoveController.player = pmc;
        return walker;
    }

    private static void Walk(HeadlessHost host, GameObject walker, Vector3 from, Vector3 to)
    {
        // Steps are at most 0.1 long so that no frame jumps across a door volume. The school walk
        // is about 8.51 long, giving 86 steps and 87 frames with both ends included. The two
        // points must differ, since equal ones would divide zero by zero.
        int steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.1f);
        for (int i = 0; i <= steps; i++)
        {
            walker.transform.position = Vector3.Lerp(from, to, (float)i / steps);
            host.Step();
        }
    }

    [Fact]
    public void Walking_in_through_a_school_door_shows_the_interior_and_walking_out_hides_it()
    {
        using var fx = new WorldFixture(bake: false);
        var interior = fx.world.schoolInterior;
        interior.SetActive(false);
        var outside = new Vector3(-32.5f, -0.5f, 20f);
        var inside = new Vector3(-32.5f, 0f, 28.5f);
        var walker = MakeWalker(interior, outside);
        // The interior must still be hidden after standing outside for two frames, which shows
        // that the walk itself is what reveals it.
        fx.host.Step(2);
        Assert.False(interior.activeSelf);
        Walk(fx.host, walker, outside, inside);
        Assert.True(interior.activeSelf);
        Walk(fx.host, walker, inside, outside);
        Assert.False(interior.activeSelf);
    }

    [Fact]
    public void Every_outer_door_has_a_showing_volume_inside_and_a_hiding_volume_outside()
    {
        using var fx = new WorldFixture(bake: false);
        var switches = fx.world.root.GetComponentsInChildren<SwitchObject>(true);
        // Two volumes per door, inactive ones included; the exact count also catches a stray
        // switch that the name checks below would miss.
        Assert.Equal(SchoolBuilder.Doors.Length * 2, switches.Count);
        foreach (var d in SchoolBuilder.Doors)
        {
            Assert.Contains(switches, s => s.gameObject.name == d.name + " inside" && s.flag);
            Assert.Contains(switches, s => s.gameObject.name == d.name + " outside" && !s.flag);
        }
        Assert.All(switches, s => Assert.True(s.GetComponent<BoxCollider>()!.isTrigger));
        // None lies under the interior, which they must be able to show again.
        Assert.DoesNotContain(switches, s => fx.world.schoolInterior.GetComponentsInChildren<SwitchObject>(true).Contains(s));
    }

    [Fact]
    public void Signs_carry_both_languages_and_turn_to_the_main_camera()
    {
        using var fx = new WorldFixture(bake: false);
        var signs = fx.world.root.GetComponentsInChildren<TextController>(true).Concat(fx.world.schoolInterior.GetComponentsInChildren<TextController>(true)).ToList();
        // A lower bound on the count keeps the loop below from passing on an empty or nearly empty
        // list.
        Assert.True(signs.Count > 30);
        foreach (var s in signs)
        {
            Assert.NotNull(s.textLabel);
            var lines = s.textLabel!.text.Split('\n');
            Assert.Equal(2, lines.Length);
            Assert.Contains(lines[1], ch => ch > 0x2E80); // the second line is Japanese
        }
        // The camera is created after the town, and the one step that follows gives the signs
        // their chance to find it and turn.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(-30f, 2f, -60f);
        fx.host.Step();
        var gateSign = signs.First(s => s.gameObject.name == "Sign School Gate");
        var toCam = Vector3.Normalize(cam.transform.position - gateSign.transform.position);
        // A dot product above 0.999 allows about 2.5 degrees between the sign's forward direction
        // and the line to the camera, height difference included.
        Assert.True(Vector3.Dot(gateSign.transform.forward, toCam) > 0.999f);
    }
}

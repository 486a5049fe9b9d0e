/*
 * Plays short fights in the real town scene, run without a display, and checks what the player
 * would see of them: the flash, label and knock-back on a kicked person, the aim mark and weapon
 * name, and the mark for an incoming shot. The tests start from Game, which loads the scene, and
 * those that need a target then call Opponent to stand a student before the player. From there
 * they press buttons or launch a bullet, step frames, and read the state of the feedback
 * components. Hit points are checked beside the visuals, so a display that appears without its
 * damage, or the reverse, fails too.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>What a fight shows in the game scene: the hit on its target, the aim of a held gun, and where hits on the player come from.</summary>
public class FightFeedbackTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration straight after the call.
    /// </summary>
    private static (HeadlessHost host, PlayerMoveController pmc) Game()
    {
        GameContent.RegisterAll();
        var host = new HeadlessHost();
        // This selection is static and outlives a scene, so it is set before loading to keep a
        // value left by another test out of the result.
        Infomation.iSelectedCharacter = 0;
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        return (host, PlayerMoveController.player);
    }

    /// <summary>A student standing at the gate, facing the player who stands <paramref name="distance"/> in front of it.</summary>
    private static Person Opponent(HeadlessHost host, PlayerMoveController pmc, float distance)
    {
        var gate = pmc.positionArray[0];
        Person student = pmc.studentList[0];
        student.iMode = Person.MODE_IDLE;
        student.agent.ResetPath();
        // The old path is dropped and the mode set to idle before the warp, so the student stays
        // where it is put instead of walking on.
        student.agent.Warp(gate + new Vector3(2f, 0f, 3f));
        student.transform.eulerAngles = new Vector3(0, 180, 0);
        var stand = student.transform.position - new Vector3(0, 0, distance);
        pmc.transform.position = stand;
        // The body is sent to the same place as the transform, because a step still pending from
        // this frame would otherwise aim at the old position.
        pmc._rigidbody.MovePosition(stand);
        pmc.transform.eulerAngles = Vector3.Zero;
        // Gives contact time to register; at 0.7 m the student becomes the target a kick will
        // hurt.
        host.RunSeconds(0.3f);
        return student;
    }

    [Fact]
    public void A_kick_shows_on_its_target_at_once_and_then_goes()
    {
        var (host, pmc) = Game();
        using var _ = host;
        var student = Opponent(host, pmc, 0.7f);
        var hit = student.GetComponent<HitReaction>()!;
        var model = student.GetComponentInChildren<Rig>()!.transform;
        Assert.False(hit.isShowingHp);

        pmc.PushButtonA();
        host.Step(2);
        // One kick takes 25 of the 100 hit points.
        Assert.Equal(75, student.iHP);
        Assert.Equal("Damage", student._animator.currentState);
        Assert.True(hit.isFlashing, "the body flashes");
        Assert.True(hit.isShowingHp && hit.hpLabel!.text == "HP 75", $"label '{hit.hpLabel?.text}'");
        host.Step(4);
        // Knocked away from the player, while the body's own place stays.
        float knocked = Vector3.Distance(model.position, pmc.transform.position) - Vector3.Distance(student.transform.position, pmc.transform.position);
        // The figure is the model's distance from the player less that of the person's root. With
        // the root at 0.70 m and the model at 0.80 m it is 0.10, which passes; a model that moved
        // together with its root would give about 0.
        Assert.True(knocked > 0.08f, $"knocked back {knocked:F3} m");
        host.Step(6);
        Assert.False(hit.isFlashing, "the flash is brief");

        host.RunSeconds(1.6f);
        Assert.False(hit.isShowingHp);
        Assert.Equal(0f, hit.knockOffset, 3);
        // Inactive renderers are included, so a part hidden during the flash cannot keep the flash
        // material unnoticed.
        Assert.All(model.gameObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.NotEqual("HitFlash", r.material.name));
        // The damage itself is as it always was.
        Assert.Equal(75, student.iHP);
    }

    /// <summary>Largest turn of any bone between two frames (degrees), and how far the hips moved (metres).</summary>
    private static RigBone s_bone;
    /// <summary>
    /// Overwrites was and wasHips with the current pose, so successive calls compare neighbouring
    /// frames. The bone with the largest turn is left in s_bone for the failure message.
    /// </summary>
    private static float Jump(Rig rig, Quaternion[] was, ref Vector3 wasHips, out float hipsMoved)
    {
        float most = 0f;
        for (int i = 0; i < Rig.BoneCount; i++)
        {
            var q = rig.PosedRotation((RigBone)i);
            float a = Rotation.Angle(was[i], q);
            if (a > most) { most = a; s_bone = (RigBone)i; }
            was[i] = q;
        }
        var hips = rig[RigBone.Hips]!.localPosition;
        hipsMoved = Vector3.Distance(hips, wasHips);
        wasHips = hips;
        return most;
    }

    [Fact]
    public void A_hit_that_cuts_into_a_change_of_pose_blends_from_what_shows_without_a_jump()
    {
        var (host, pmc) = Game();
        using var _ = host;
        var student = Opponent(host, pmc, 0.7f);
        var rig = student.GetComponentInChildren<Rig>()!;
        var was = new Quaternion[Rig.BoneCount];
        var hips = rig[RigBone.Hips]!.localPosition;
        // Only fills the starting pose: the array still holds zero quaternions, so this first
        // result means nothing and is dropped.
        Jump(rig, was, ref hips, out float _0);

        // Sitting down, cut after three frames by a kick; the hit, then the run to the police post.
        student._animator.Play("Sit");
        float most = 0f, hipsMost = 0f;
        string at = "";
        for (int f = 0; f < 100; f++)
        {
            if (f == 3) pmc.PushButtonA();
            host.Step();
            float j = Jump(rig, was, ref hips, out float moved);
            hipsMost = MathF.Max(hipsMost, moved);
            // Details are kept only when the maximum rises, so a failure names the worst frame
            // rather than the last.
            if (j > most) { most = j; at = $"{s_bone}, frame {f}, {student._animator.currentState}, blend {student._animator.blend:F2}"; }
        }
        Assert.Equal(75, student.iHP);
        Assert.Equal("Run", student._animator.currentState);
        Assert.True(most < 16f, $"a bone turned {most:F1}° in one frame ({at})");
        Assert.True(hipsMost < 0.06f, $"the hips moved {hipsMost * 100f:F1} cm in one frame");
    }

    [Fact]
    public void A_held_gun_shows_its_aim_where_the_shot_lands_and_its_name_in_the_head_up_interface()
    {
        var (host, pmc) = Game();
        using var _ = host;
        var student = Opponent(host, pmc, 6f);
        var aim = pmc.GetComponent<AimMark>()!;
        var readout = pmc.canvasUI.GetComponent<WeaponReadout>()!;
        host.Step();
        Assert.False(aim.isShown);
        Assert.False(readout.panel.activeSelf);

        // Cycling goes from no weapon to pistol, to rifle, and back to none; the steps below
        // follow that full round.
        pmc.CycleWeapon();
        host.Step();
        Assert.True(aim.isShown);
        Assert.True(readout.panel.activeSelf);
        Assert.Equal("Pistol", readout.label.text);
        // On the student ahead, along the line the bullet flies.
        var along = aim.point - pmc.muzzle.position;
        Assert.InRange(along.Length(), 4.5f, 6f);
        // A dot product above 0.999 keeps the mark within about 2.6° of straight ahead.
        Assert.True(Vector3.Dot(Vector3.Normalize(along), pmc.transform.forward) > 0.999f);
        pmc.PushButtonA();
        host.RunSeconds(0.3f);
        Assert.Equal(50, student.iHP);

        pmc.iLanguage = 1;
        host.Step();
        Assert.Equal("ピストル", readout.label.text);
        pmc.CycleWeapon();
        host.Step();
        Assert.Equal("ライフル", readout.label.text);
        Assert.True(aim.isShown);
        pmc.CycleWeapon();
        host.Step();
        Assert.False(aim.isShown);
        Assert.False(readout.panel.activeSelf);
    }

    [Theory]
    [InlineData(90f, 1f, 0f)]    // from the right: the right edge
    [InlineData(-90f, -1f, 0f)]  // from the left
    [InlineData(180f, 0f, 1f)]   // from behind: the bottom edge
    [InlineData(0f, 0f, -1f)]    // from ahead: the top
    public void A_shot_that_hurts_the_player_shows_a_mark_on_the_side_it_came_from(float bearing, float x, float y)
    {
        var (host, pmc) = Game();
        using var _ = host;
        pmc.MoveSpot(0);
        host.RunSeconds(1f);
        var marker = pmc.canvasUI.GetComponent<HitMarker>()!;
        Assert.False(marker.isShown);

        // An enemy bullet from 4 m away on that bearing of the player, flying at the chest.
        var template = GameObject.Find("Bullet1 (1)")!;
        // Bearings are relative to the player's heading: with a heading of 0, a bearing of 90
        // gives +X, the player's right. The expected mark uses screen axes with y pointing down,
        // so a shot from behind expects y = 1.
        var dir = Rotation.Rotate(Rotation.Euler(0f, pmc.transform.eulerAngles.Y + bearing, 0f), Vector3.UnitZ);
        var chest = pmc.transform.position + new Vector3(0f, 1.1f, 0f);
        var shot = EngineObject.Instantiate(template, chest + dir * 4f, Quaternion.Identity);
        shot.GetComponentInChildren<Bullet>()!.MarkFired();
        // At 40 m/s the 4 m take about 0.1 s, well inside the one second allowed below.
        shot.GetComponent<Rigidbody>()!.velocity = -dir * 40f;
        int hp = pmc.iHP;
        Assert.True(host.RunUntil(() => pmc.iHP < hp, 1f), "the shot never landed");
        host.Step();
        Assert.True(marker.isShown);
        // Between unit directions, a distance of 0.35 is a tolerance of roughly 20°.
        Assert.True(Vector2.Distance(marker.direction, new Vector2(x, y)) < 0.35f, $"points {marker.direction}");
        host.RunSeconds(1.5f);
        Assert.False(marker.isShown);
    }

    [Fact]
    public void Frames_of_an_armed_player_with_a_hit_showing_allocate_nothing()
    {
        var (host, pmc) = Game();
        using var _ = host;
        var student = Opponent(host, pmc, 0.7f);
        // The kick comes before the rifle is given, since the same button fires once a gun is
        // held.
        pmc.PushButtonA();
        pmc.lastHitFrom = pmc.transform.position + new Vector3(3f, 0f, 0f);
        pmc.lastHitTime = Time.time + 60f;   // the marker stays up through the measured frames
        host.Step(3);
        pmc.iWeaponType = PlayerMoveController.WEAPON_RIFLE;
        host.Step(3);
        Assert.True(pmc.GetComponent<AimMark>()!.isShown);
        // Keeps the hit points label up through the measured frames; the last assertion proves it
        // was still showing, so its cost was included.
        student.GetComponent<HitReaction>()!.labelTime = 60f;
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => host.Step(60));
        Assert.True(student.GetComponent<HitReaction>()!.isShowingHp);
    }
}

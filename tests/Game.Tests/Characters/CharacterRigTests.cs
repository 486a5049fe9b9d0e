/*
 * Checks the character poses both as data and as shown on a running model. The first two tests
 * sample clips of CharacterPoses.Default directly, with no scene. The others build models in a
 * HeadlessHost, start a state on the Animator, step frames, and only then read the Rig's bones or
 * its evaluationCount, since the step is what carries a state over to the bones. The tests that
 * need a host make and dispose their own.
 */
using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Characters;

public class CharacterRigTests
{
    /// <summary>Every state the player, persons and teachers play, as the behaviours name them.</summary>
    public static readonly TheoryData<string> PlayedStates = new(
        "Idle", "Walk", "Run", "PistolIdle", "PistolWalk", "PistolRun", "RifleIdle", "RifleWalk", "RifleRun",
        "Kick", "Punch", "PistolAttack", "RifleAttack", "Sit", "Sleep", "Greet", "Kiss", "Damage", "PistolDamage",
        "RifleDamage", "Down", "Kick_22", "Guard", "LieDown", "Drink", "Wink", "Refuse", "Refuse_01",
        "Dance01", "Dance02", "Dance03", "Dance04", "Dance05", "Dance06", "Dance_04", "Damege", "Liedown");

    /// <summary>
    /// Builds one model as the whole scene, with no camera, and steps one frame so that its
    /// components have run before a test touches them. A null look takes the first player look. The
    /// caller owns the host and must keep it alive while it uses the returned parts.
    /// </summary>
    private static (GameObject model, Animator animator, Rig rig) Model(HeadlessHost host, CharacterLook? look = null)
    {
        GameObject? model = null;
        host.LoadScene("rig-test", _ => model = CharacterFactory.Build(look ?? CharacterLooks.Player[0], "Model"));
        host.Step();
        return (model!, model!.GetComponent<Animator>()!, model.GetComponent<Rig>()!);
    }

    /// <summary>Largest angle (degrees) between the bones' rotations in two sampled poses.</summary>
    private static float MaxBoneAngle(PoseClip a, float ta, PoseClip b, float tb)
    {
        // Both buffers follow the same bone order, so index i compares one bone in the two poses.
        Span<Quaternion> qa = stackalloc Quaternion[Rig.BoneCount], qb = stackalloc Quaternion[Rig.BoneCount];
        a.Sample(ta, qa, out var ha);
        b.Sample(tb, qb, out var hb);
        // The hips' move starts the maximum, so a pose that differs by place alone still counts:
        // hips 25 cm lower give 25 even if no bone turns.
        float max = Vector3.Distance(ha, hb) * 100f; // a 1 cm hips move counts like 1°
        for (int i = 0; i < Rig.BoneCount; i++) max = MathF.Max(max, Rotation.Angle(qa[i], qb[i]));
        return max;
    }

    [Theory]
    [MemberData(nameof(PlayedStates))]
    public void Every_played_state_is_a_pose_sequence_of_its_own(string state)
    {
        var lib = CharacterPoses.Default;
        // Get answers an unknown name with the idle clip, so a missing state has to be caught by
        // Contains. The controller is asked separately, as it must know the name too.
        Assert.True(lib.Contains(state), $"library lacks '{state}'");
        Assert.True(CharacterFactory.Controller.HasState(state), $"controller lacks '{state}'");
        var clip = lib.Get(state);
        Span<Quaternion> q = stackalloc Quaternion[Rig.BoneCount];
        // Runs half a second past the clip's end, so a time beyond the duration must give a usable
        // pose as well.
        for (float t = 0; t <= clip.duration + 0.5f; t += 0.05f)
        {
            clip.Sample(t, q, out var hips);
            // One sum tests three numbers: a NaN or an infinity in any of them leaves the sum
            // non-finite.
            Assert.True(float.IsFinite(hips.X + hips.Y + hips.Z), $"{state} hips at {t}");
            foreach (var r in q) Assert.InRange(r.Length(), 0.999f, 1.001f);
        }
        // Idle is the yardstick of the check below and would only be measured against its own
        // first pose.
        if (state == "Idle") return;
        // Somewhere in the clip the body is clearly not standing idle.
        var idle = lib.Get("Idle");
        float most = 0f;
        // Keeps the largest difference over the clip, so a state may begin or end in the idle
        // stance as long as it leaves it in between.
        for (float t = 0; t <= clip.duration; t += 0.05f) most = MathF.Max(most, MaxBoneAngle(clip, t, idle, 0f));
        Assert.True(most > 20f, $"{state} differs from idle by only {most:F1}°");
    }

    [Fact]
    public void Unknown_state_shows_the_idle_pose()
    {
        Assert.Same(CharacterPoses.Default.Get("Idle"), CharacterPoses.Default.Get("NoSuchState"));
    }

    [Fact]
    public void Walk_and_run_swing_the_feet_in_opposite_phase()
    {
        using var host = new HeadlessHost();
        var (_, animator, rig) = Model(host);
        // The second value is the least travel of a foot, in metres along the model's forward
        // axis.
        foreach (var (state, stride) in new[] { ("Walk", 0.3f), ("Run", 0.45f) })
        {
            animator.CrossFade(state, 0f);
            float minR = 9, maxR = -9, minL = 9, maxL = -9, maxLift = 0;
            float sumProduct = 0;
            var cycle = CharacterPoses.Default.Get(state).duration;
            // One whole cycle and a frame more at 60 frames a second: a cycle of 1 s would give 61
            // samples, enough to see both ends of the swing.
            for (int f = 0; f < (int)(cycle * 60) + 1; f++)
            {
                host.Step();
                // Measured in the model's own space, so its place and heading in the world do not
                // enter into the figures.
                var r = rig.transform.InverseTransformPoint(rig[RigBone.FootR]!.position);
                var l = rig.transform.InverseTransformPoint(rig[RigBone.FootL]!.position);
                minR = MathF.Min(minR, r.Z); maxR = MathF.Max(maxR, r.Z);
                minL = MathF.Min(minL, l.Z); maxL = MathF.Max(maxL, l.Z);
                maxLift = MathF.Max(maxLift, r.Y);
                // Feet on opposite sides of the model's origin give a negative product (0.2 and
                // -0.2 give -0.04), feet on the same side a positive one, so a sum below zero
                // means they mostly swing apart.
                sumProduct += r.Z * l.Z;
            }
            Assert.True(maxR - minR > stride, $"{state}: right foot travels {maxR - minR:F2} m");
            Assert.True(maxL - minL > stride, $"{state}: left foot travels {maxL - minL:F2} m");
            Assert.True(maxLift > 0.1f, $"{state}: the foot never lifts ({maxLift:F2} m)");
            Assert.True(sumProduct < 0f, $"{state}: the feet move together");
        }
    }

    [Fact]
    public void Cross_fade_is_halfway_between_the_two_poses_at_blend_one_half()
    {
        using var host = new HeadlessHost(framesPerSecond: 50f);
        var (model, animator, rig) = Model(host);
        var lib = new PoseLibrary("test");
        // The two stills differ in one bone by 90° about one axis, so that bone's angle reads
        // directly as the blend: one half gives 45°.
        lib.Add(PoseClip.Still("Down", new Pose().Set(RigBone.UpperArmR, 0, 0, 0)));
        lib.Add(PoseClip.Still("Up", new Pose().Set(RigBone.UpperArmR, 0, 0, 90)));
        rig.library = lib;
        // The library holds the poses and the controller the state names, so both are replaced and
        // must agree on "Down" and "Up".
        animator.runtimeAnimatorController = new AnimatorController("test", "Down", ["Down", "Up"]);
        animator.CrossFade("Down", 0f);
        host.Step();
        animator.CrossFade("Up", 1f);
        // 25 frames of 0.02 s are 0.5 s, half of the 1 s fade; the 30 further on bring it to 1.1
        // s, past the fade's end.
        host.Step(25);
        Assert.Equal(0.5f, animator.blend, 3);
        float angle = Rotation.Angle(Quaternion.Identity, rig[RigBone.UpperArmR]!.localRotation);
        Assert.Equal(45f, angle, 1);
        host.Step(30);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, rig[RigBone.UpperArmR]!.localRotation), 1);
        _ = model;
    }

    [Fact]
    public void Showing_the_model_again_starts_from_idle()
    {
        using var host = new HeadlessHost();
        var (model, animator, rig) = Model(host);
        animator.Play("Sit");
        host.Step(30);
        Assert.True(rig[RigBone.Hips]!.localPosition.Y < 0.6f, "seated hips are low");
        model.SetActive(false);
        host.Step();
        // The test plays nothing after showing the model, so the return to idle must come from the
        // showing itself and be complete within one frame.
        model.SetActive(true);
        host.Step();
        Assert.Equal("Idle", animator.currentState);
        Assert.InRange(rig[RigBone.Hips]!.localPosition.Y, 0.85f, 0.95f);
        Assert.True(Rotation.Angle(Quaternion.Identity, rig[RigBone.UpperLegR]!.localRotation) < 10f, "legs straight again");
    }

    [Fact]
    public void Held_pose_stops_evaluating_until_played_again()
    {
        using var host = new HeadlessHost();
        var (_, animator, rig) = Model(host);
        animator.Play("Sit");
        host.Step(20);
        // The sit has come to rest by now, so twenty more frames must leave the counter where it
        // stands.
        int settled = rig.evaluationCount;
        host.Step(20);
        Assert.Equal(settled, rig.evaluationCount);
        animator.CrossFade("Kick", 0f);
        host.Step(5);
        Assert.True(rig.evaluationCount >= settled + 5);
    }

    [Fact]
    public void Far_models_are_posed_every_eighth_frame()
    {
        using var host = new HeadlessHost();
        GameObject? near = null, far = null;
        host.LoadScene("far-test", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            near = CharacterFactory.Build(CharacterLooks.Student(1), "Near");
            near.transform.position = new Vector3(0, 0, 5);
            far = CharacterFactory.Build(CharacterLooks.Student(2), "Far");
            far.transform.position = new Vector3(0, 0, 100);
        });
        foreach (var m in new[] { near!, far! }) m.GetComponent<Animator>()!.Play("Walk");
        // The counters are read after ten frames and only their differences are used, so the start
        // of the walk does not count.
        host.Step(10);
        int n0 = near!.GetComponent<Rig>()!.evaluationCount, f0 = far!.GetComponent<Rig>()!.evaluationCount;
        host.Step(40);
        Assert.Equal(40, near.GetComponent<Rig>()!.evaluationCount - n0);
        // 40 frames at one pose in eight make 5. The stretch is a multiple of eight, so the count
        // is the same whichever frame the far model's turn falls on.
        Assert.Equal(5, far.GetComponent<Rig>()!.evaluationCount - f0);
        Assert.True(far.GetComponent<Rig>()!.isFar);
    }

    [Fact]
    public void Posing_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var animators = new List<Animator>();
        host.LoadScene("alloc-test", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            for (int i = 0; i < 6; i++)
            {
                var m = CharacterFactory.Build(CharacterLooks.Student(i), "S" + i);
                // The models stand from 0 to 100 m deep, so the measured frames include near ones
                // and one as far away as the model that is posed every eighth frame.
                m.transform.position = new Vector3(i, 0, i * 20);
                animators.Add(m.GetComponent<Animator>()!);
            }
        });
        var states = CharacterPoses.StateNames;
        for (int i = 0; i < animators.Count; i++) animators[i].Play(states[i]);
        // These frames pass before the count begins, to keep what is made once at the start out of
        // it.
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++)
        {
            // Changes of state are measured too, not only steady play: the first model replays
            // states[0] at frame 0, takes states[1] at frame 10 and reaches states[9] at frame 90.
            if (f % 10 == 0)
                for (int i = 0; i < animators.Count; i++) animators[i].Play(states[(i + f / 10) % states.Length]);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

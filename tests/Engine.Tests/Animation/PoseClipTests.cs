/*
 * Tests the way from key poses to moving bones in three steps. PoseClip turns a time into bone
 * rotations, Animator keeps the clocks and the blend between states, and Rig samples the clip of
 * the current state and writes it to its bones. The rig and animator tests build a small scene in
 * a HeadlessHost and move time on with Step, so the results depend on counted frames and not on
 * the real clock. Rig's evaluationCount shows whether a frame posed the model at all.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Animation;

public class PoseClipTests
{
    /// <summary>
    /// A pose with one bone turned about one axis, so the angle read back equals the roll put in.
    /// </summary>
    private static Pose Arm(float roll) => new Pose().Set(RigBone.UpperArmR, 0, 0, roll);

    /// <summary>
    /// Samples the whole skeleton into a buffer with one place for each bone and measures how far
    /// the right upper arm is turned from rest. The angle has no sign, so the direction of a turn
    /// is not checked.
    /// </summary>
    private static float ArmAngle(PoseClip clip, float t)
    {
        Span<Quaternion> q = stackalloc Quaternion[PoseClip.BoneCount];
        clip.Sample(t, q, out _);
        return Rotation.Angle(Quaternion.Identity, q[(int)RigBone.UpperArmR]);
    }

    /// <summary>
    /// The keys are at 0 and 1 second in a cycle of 2. At 1.5 the arm is halfway back from 60 to 0,
    /// so 30; 2.5 wraps to 0.5, and -0.5 wraps to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, 60f)]
    [InlineData(1.5f, 30f)]   // last key blends back into the first
    [InlineData(2.5f, 30f)]   // next cycle
    [InlineData(-0.5f, 30f)]
    public void Loop_interpolates_and_wraps(float time, float expected)
    {
        var clip = new PoseClip("Swing", [(0f, Arm(0)), (1f, Arm(60))], loop: true, cycle: 2f);
        // A loop lasts as long as its cycle, not just to its last key at 1 second.
        Assert.Equal(2f, clip.duration);
        Assert.Equal(expected, ArmAngle(clip, time), 1);
    }

    /// <summary>
    /// Before the first key the clip gives the first pose, after the last key the last. Between
    /// them 0.25 of 0.5 seconds is half of 40 degrees.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 20f)]
    [InlineData(0.5f, 40f)]
    [InlineData(5f, 40f)]
    public void Held_clip_clamps_to_its_last_key(float time, float expected)
    {
        var clip = new PoseClip("Raise", [(0f, Arm(0)), (0.5f, Arm(40))], loop: false);
        Assert.Equal(expected, ArmAngle(clip, time), 1);
        // Settled counts from the time of the last key itself, so 0.5 is already settled.
        Assert.Equal(time >= 0.5f, clip.IsSettled(time));
    }

    [Fact]
    public void Eased_clip_starts_and_ends_slowly()
    {
        var linear = new PoseClip("L", [(0f, Arm(0)), (1f, Arm(90))], loop: false);
        var eased = new PoseClip("E", [(0f, Arm(0)), (1f, Arm(90))], loop: false, eased: true);
        // At a tenth of the way the straight clip stands at 9 degrees, so the eased one must be
        // below 4.5. Both meet at 45 in the middle, and near the end the eased one is ahead of 81.
        Assert.True(ArmAngle(eased, 0.1f) < ArmAngle(linear, 0.1f) * 0.5f);
        Assert.Equal(45f, ArmAngle(eased, 0.5f), 1);
        Assert.True(ArmAngle(eased, 0.9f) > ArmAngle(linear, 0.9f));
    }

    [Fact]
    public void Keys_must_rise_and_a_loop_must_outlast_its_keys()
    {
        // Two keys at the same time leave no span to blend over. In the next line the cycle ends
        // exactly at the last key, which leaves a loop no time to blend back to the first.
        Assert.Throws<ArgumentException>(() => new PoseClip("Bad", [(0f, Arm(0)), (0f, Arm(10))], loop: false));
        Assert.Throws<ArgumentException>(() => new PoseClip("Bad", [(0f, Arm(0)), (1f, Arm(10))], loop: true, cycle: 1f));
        Assert.Throws<ArgumentException>(() => new PoseClip("Empty", [], loop: false));
    }

    [Fact]
    public void Mirrored_pose_swaps_sides_and_turns()
    {
        var p = new Pose().Set(RigBone.UpperArmR, -30, 10, 40).Set(RigBone.Spine, 5, 20, 0).Hips(0.1f, 0, 0);
        var m = p.Mirrored();
        // Mirroring moves the angles to the bone on the other side, keeps the first one and
        // changes the sign of the other two. The spine has no other side, so it stays where it is
        // and only its signs change.
        Assert.Equal(new Vector3(-30, -10, -40), m[RigBone.UpperArmL]);
        Assert.Equal(Vector3.Zero, m[RigBone.UpperArmR]);
        Assert.Equal(new Vector3(5, -20, 0), m[RigBone.Spine]);
        Assert.Equal(-0.1f, m.hipsOffset.X);
        // Both sets the named bone and its mirror image, so the left leg gets the last two angles
        // negated.
        var both = new Pose().Both(RigBone.UpperLegR, -20, 5, 8);
        Assert.Equal(new Vector3(-20, -5, -8), both[RigBone.UpperLegL]);
    }
}

public class RigTests
{
    /// <summary>A bare rig: hips with one arm bone, driven by an animator holding states "A" and "B".</summary>
    private static (GameObject root, Animator animator, Rig rig) Build(HeadlessHost host, PoseLibrary lib)
    {
        // The scene is built inside the callback, so the root is handed out through this captured
        // variable. One frame is run before returning, so that a test starts from a rig already in
        // use.
        GameObject? root = null;
        host.LoadScene("rig", _ =>
        {
            root = new GameObject("Model");
            var hips = new GameObject("Hips");
            hips.transform.SetParent(root.transform, false);
            hips.transform.localPosition = new Vector3(0, 1, 0);
            var arm = new GameObject("Arm");
            arm.transform.SetParent(hips.transform, false);
            var animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = new AnimatorController("c", "A", ["A", "B"]);
            var rig = root.AddComponent<Rig>();
            rig.library = lib;
            rig.Bind(RigBone.Hips, hips.transform);
            rig.Bind(RigBone.UpperArmR, arm.transform);
        });
        host.Step();
        return (root!, root!.GetComponent<Animator>()!, root.GetComponent<Rig>()!);
    }

    /// <summary>
    /// A is the rest pose. B has a single key, so it shows its full pose from time 0: arm at 80
    /// degrees, hips half a unit down.
    /// </summary>
    private static PoseLibrary Library()
    {
        var lib = new PoseLibrary("t");
        lib.Add(PoseClip.Still("A", new Pose()));
        lib.Add(new PoseClip("B", [(0f, new Pose().Set(RigBone.UpperArmR, 0, 0, 80).Hips(0, -0.5f, 0))], loop: false));
        return lib;
    }

    [Fact]
    public void Rig_writes_rotations_and_hips_offset_from_the_current_state()
    {
        using var host = new HeadlessHost();
        var (root, animator, rig) = Build(host, Library());
        animator.CrossFade("B", 0f);
        host.Step();
        Assert.Equal(80f, Rotation.Angle(Quaternion.Identity, rig[RigBone.UpperArmR]!.localRotation), 1);
        // The offset is added to the hips' own height: 1 - 0.5 = 0.5. Writing it as the position
        // would give -0.5.
        Assert.Equal(0.5f, rig[RigBone.Hips]!.localPosition.Y, 3);
        _ = root;
    }

    [Fact]
    public void A_copied_model_poses_its_own_bones()
    {
        using var host = new HeadlessHost();
        var (root, _, rig) = Build(host, Library());
        var copy = EngineObject.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        host.Step();
        var copyRig = copy.GetComponent<Rig>()!;
        // A copy that still pointed at the first model's bones would move that model, so the bones
        // and the animator must be the copy's own.
        Assert.NotSame(rig[RigBone.UpperArmR], copyRig[RigBone.UpperArmR]);
        Assert.Same(copy.GetComponent<Animator>(), copyRig.animator);
        copy.GetComponent<Animator>()!.CrossFade("B", 0f);
        host.Step();
        Assert.Equal(80f, Rotation.Angle(Quaternion.Identity, copyRig[RigBone.UpperArmR]!.localRotation), 1);
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, rig[RigBone.UpperArmR]!.localRotation), 1);
    }

    [Fact]
    public void Replaying_a_held_state_without_fade_poses_again()
    {
        using var host = new HeadlessHost();
        var lib = new PoseLibrary("t");
        lib.Add(PoseClip.Still("A", new Pose()));
        lib.Add(new PoseClip("B", [(0f, new Pose()), (0.2f, new Pose().Set(RigBone.UpperArmR, 0, 0, 90))], loop: false));
        var (_, animator, rig) = Build(host, lib);
        animator.CrossFade("B", 0f);
        host.Step(30);
        int settled = rig.evaluationCount;
        host.Step(5);
        // Once a held clip is past its last key the pose cannot change, so the rig skips the work
        // and the count stands still.
        Assert.Equal(settled, rig.evaluationCount);
        animator.CrossFade("B", 0f);
        host.Step();
        Assert.True(rig.evaluationCount > settled);
        // The clip turns 90 degrees in 0.2 seconds and passes 20 after about 0.04, so an angle
        // below that shows that the time went back to the start.
        Assert.True(Rotation.Angle(Quaternion.Identity, rig[RigBone.UpperArmR]!.localRotation) < 20f, "restarted from the first key");
    }

    [Fact]
    public void Models_are_posed_less_often_the_further_they_are_from_the_camera_and_when_out_of_its_view()
    {
        using var host = new HeadlessHost();
        var lib = new PoseLibrary("t");
        lib.Add(PoseClip.Still("A", new Pose()));
        // B loops, so it never settles; a held clip would stop being evaluated and spoil the
        // counts.
        lib.Add(new PoseClip("B", [(0f, new Pose()), (0.5f, new Pose().Set(RigBone.UpperArmR, 0, 0, 90))], loop: true));
        var (root, animator, _) = Build(host, lib);
        animator.CrossFade("B", 0f);
        // In view (the camera looks along +z): every frame up to 30 m, every 2nd beyond, every 8th beyond 60 m, every
        // 16th beyond 150 m. Out of view: every 4th beyond 10 m, every frame closer, every 16th when far.
        (Vector3 at, int interval)[] cases =
        [
            (new(0, 0, 30), 1), (new(0, 0, 45), 2), (new(0, 0, 100), 8), (new(0, 0, 180), 16), (new(0, 0, 300), 16), (new(15, 0, 20), 1), (new(20, 0, 25), 2),
            (new(0, 0, -20), 4), (new(30, 0, 0), 4), (new(0, 0, -6), 1), (new(0, 0, -100), 16),
        ];
        // The distance is measured in a straight line: (20, 0, 25) is about 32 m away and gets
        // every 2nd frame, though its depth of 25 alone would give every frame.
        var rigs = new List<Rig>();
        foreach (var (at, _) in cases)
        {
            var copy = EngineObject.Instantiate(root, at, Quaternion.Identity);
            copy.GetComponent<Animator>()!.CrossFade("B", 0f);
            rigs.Add(copy.GetComponent<Rig>()!);
        }
        var cam = new GameObject("Cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        host.Step();
        var before = rigs.Select(r => r.evaluationCount).ToArray();
        // 96 can be divided by each interval, so the number of poses is exact wherever in its
        // interval a model starts: 96, 48, 24, 12 or 6.
        host.Step(96);
        for (int i = 0; i < cases.Length; i++)
            Assert.True(96 / cases[i].interval == rigs[i].evaluationCount - before[i], $"the model at {cases[i].at} was posed {rigs[i].evaluationCount - before[i]} times in 96 frames");
    }

    [Fact]
    public void A_far_model_waiting_for_its_next_pose_is_posed_at_once_when_the_camera_cuts_to_it_or_walks_up()
    {
        using var host = new HeadlessHost();
        var lib = new PoseLibrary("t");
        lib.Add(PoseClip.Still("A", new Pose()));
        lib.Add(new PoseClip("B", [(0f, new Pose()), (0.5f, new Pose().Set(RigBone.UpperArmR, 0, 0, 90))], loop: true));
        var (root, animator, rig) = Build(host, lib);
        root.transform.position = new Vector3(0, 0, 200);
        animator.CrossFade("B", 0f);
        var cam = new GameObject("Cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        host.Step();
        // Just after one of its poses, sixteen frames apart at this distance.
        int last = rig.evaluationCount;
        while (rig.evaluationCount == last) host.Step();
        // The loop ends on a frame that posed the model, so without a camera move the next pose
        // would be well off.
        last = rig.evaluationCount;
        // The camera looks along +z, so the model is now 10 m in front of it and due every frame.
        cam.transform.position = new Vector3(0, 0, 190);
        host.Step(3);
        Assert.True(last + 3 == rig.evaluationCount, $"posed {rig.evaluationCount - last} times in the 3 frames after the cut");

        // Walking up to it from afar, no cut: as it draws near its poses come closer together, until every frame.
        cam.transform.position = Vector3.Zero;
        // Twenty frames are more than one interval of sixteen, so the model is back in its slow
        // rhythm before the walk begins.
        host.Step(20);
        // 126 steps of 1.5 m end at 189, which is 11 m from the model.
        for (float z = 1.5f; z <= 190f; z += 1.5f)
        {
            cam.transform.position = new Vector3(0, 0, z);
            host.Step();
        }
        int near = rig.evaluationCount;
        host.Step(4);
        Assert.Equal(near + 4, rig.evaluationCount);
    }
}

public class AnimatorTests
{
    [Fact]
    public void The_clocks_run_with_the_game_at_the_speed_and_hold_while_the_animator_is_off()
    {
        // At 50 frames a second each step is 0.02 seconds, so ten steps make 0.2.
        using var host = new HeadlessHost(framesPerSecond: 50f);
        Animator a = null!;
        host.LoadScene("clocks", _ =>
        {
            a = new GameObject("Model").AddComponent<Animator>();
            a.runtimeAnimatorController = new AnimatorController("c", "A", ["A", "B"]);
        });
        host.Step(10);
        Assert.Equal(0.2f, a.stateTime, 4);

        // A fade of half a second of play at double speed: done in a quarter of a second, the old state's time held from then on.
        a.speed = 2f;
        a.CrossFade("B", 0.5f);
        // Read before any step: the new state starts at time 0 with no weight as soon as CrossFade
        // returns.
        Assert.Equal((0f, 0f), (a.stateTime, a.blend));
        host.Step(5);
        // Five frames at double speed are 0.2 seconds of play, and 0.2 of a fade of 0.5 is a blend
        // of 0.4. The old state had reached 0.2 before the fade, which is taken off to show how
        // far it ran on.
        Assert.Equal((0.2f, 0.4f, 0.2f), (a.stateTime, a.blend, a.previousStateTime - 0.2f), new Close());
        host.Step(10);
        // The new state has run 0.6 seconds, but the blend stops at 1 and the old state stops
        // after 0.5, the length of the fade.
        Assert.Equal((0.6f, 1f, 0.5f), (a.stateTime, a.blend, a.previousStateTime - 0.2f), new Close());

        a.speed = 0.5f;
        host.Step(10);
        // Ten frames at half speed add 0.1 to the 0.6 reached before.
        Assert.Equal(0.7f, a.stateTime, 4);
        a.enabled = false;
        host.Step(10);
        Assert.Equal(0.7f, a.stateTime, 4);
        // Shown again, it starts over from its default state.
        a.enabled = true;
        // Checked without a step, so the reset happens on enabling itself. The speed of 0.5 is
        // kept, which is why ten more frames give 0.1.
        Assert.Equal(("A", 0f), (a.currentState, a.stateTime));
        host.Step(10);
        Assert.Equal(0.1f, a.stateTime, 4);
    }

    /// <summary>
    /// Compares the three numbers with a small tolerance, since sums of frame times in floats
    /// rarely land exactly on the expected value.
    /// </summary>
    private sealed class Close : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f && MathF.Abs(x.Item3 - y.Item3) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance no hash of the
        /// numbers could promise that, so all get the same one.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }
}

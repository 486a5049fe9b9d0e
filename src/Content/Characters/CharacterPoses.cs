using SchoolTown.Engine;
using static SchoolTown.Engine.RigBone;

namespace SchoolTown.Content.Characters;

/// <summary>
/// The pose sequences of every animation state the player, persons and teachers play. Angles follow the rig's
/// frame: on a hanging limb a negative pitch (x) swings it forward, a positive pitch on a shin or forearm bends
/// the knee back / a negative one bends the elbow forward; a positive roll (z) lifts the right arm outwards
/// (the left arm mirrored); a positive pitch on the spine or head leans forward.
/// </summary>
public static class CharacterPoses
{
    /// <summary>Every state name the behaviours play on a character model.</summary>
    public static readonly string[] StateNames =
    [
        "Idle", "Walk", "Run",
        "PistolIdle", "PistolWalk", "PistolRun",
        "RifleIdle", "RifleWalk", "RifleRun",
        "Kick", "Punch", "PistolAttack", "RifleAttack",
        "Sit", "Sleep", "Greet", "Kiss",
        "Damage", "PistolDamage", "RifleDamage", "Down",
        "Kick_22", "Guard", "LieDown", "Drink", "Wink", "Refuse", "Refuse_01",
        "Dance01", "Dance02", "Dance03", "Dance04", "Dance05", "Dance06", "Dance_04",
        // Teachers name their hit and fall states so.
        "Damege", "Liedown",
    ];

    /// <summary>
    /// Null until Default is first read; Create then fills it and later reads return the same
    /// library.
    /// </summary>
    private static PoseLibrary? s_default;

    /// <summary>
    /// Faces by state: the wink shuts the right eye once the hand is up, greetings and compliments smile, a kiss
    /// purses the lips, pain and refusals open the mouth, lying down and sleeping shut both eyes.
    /// </summary>
    public static readonly FaceShapes Faces = new FaceShapes()
        .Add("Wink", new FaceShape(false, true, 1.35f, 1.2f, from: 0.25f))
        .Add("Greet", new FaceShape(false, false, 1.4f, 1.3f))
        .Add("Kiss", new FaceShape(true, true, 0.55f, 2.2f, from: 0.3f))
        .Add("Damage", new FaceShape(true, true, 0.9f, 3.5f))
        .Add("Damege", new FaceShape(true, true, 0.9f, 3.5f))
        .Add("Refuse", new FaceShape(false, false, 0.8f, 2.5f))
        .Add("Sleep", new FaceShape(true, true))
        .Add("LieDown", new FaceShape(true, true))
        .Add("Down", new FaceShape(true, true, 0.9f, 2f));

    /// <summary>The shared library; unknown names show the idle pose.</summary>
    public static PoseLibrary Default => s_default ??= Create();

    /// <summary>
    /// Names the bones that a weapon pose takes over when it is laid on a body pose, leaving legs,
    /// trunk and head to the body. Static initialisers have finished before Default can call
    /// Create, so the lambdas there find this array filled.
    /// </summary>
    private static readonly RigBone[] ArmBones = [UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR];

    private static PoseLibrary Create()
    {
        var idle = Staggered(Cycle("Idle", IdlePeriod, 24, Idle));
        var lib = new PoseLibrary("Character", idle);
        lib.Add(idle);
        var run = Gaited(Cycle("Run", 0.62f, 24, Run), RunGait);
        var pistolRun = Gaited(Cycle("PistolRun", 0.62f, 24, t => Run(t).With(PistolUp(t), ArmBones)), RunGait);
        var rifleRun = Gaited(Cycle("RifleRun", 0.62f, 24, t => RifleHold(Run(t), t)), RunGait);
        lib.Add(Gaited(Cycle("Walk", 0.95f, 24, Walk), WalkGait, run));
        lib.Add(run);

        lib.Add(Staggered(Cycle("PistolIdle", IdlePeriod, 24, t => Idle(t).With(PistolLow(t), ArmBones))));
        lib.Add(Gaited(Cycle("PistolWalk", 0.95f, 24, t => Walk(t).With(PistolLow(t), ArmBones)), WalkGait, pistolRun));
        lib.Add(pistolRun);
        lib.Add(Staggered(Cycle("RifleIdle", IdlePeriod, 24, t => RifleHold(Idle(t), t))));
        lib.Add(Gaited(Cycle("RifleWalk", 0.95f, 24, t => RifleHold(Walk(t), t)), WalkGait, rifleRun));
        lib.Add(rifleRun);

        lib.Add(Kick());
        lib.Add(Kick22());
        lib.Add(Punch());
        lib.Add(Cycle("Guard", 0.7f, 8, Guard));
        lib.Add(PistolAttack());
        lib.Add(RifleAttack());

        lib.Add(PoseClip.Still("Sit", Sit()));
        lib.Add(Cycle("Sleep", 4f, 6, Sleep));
        lib.Add(Greet());
        lib.Add(Kiss());
        lib.Add(Wink());
        lib.Add(Refuse());
        lib.Add(Refuse01());
        lib.Add(Cycle("Drink", 4f, 16, Drink));

        var damage = Damage("Damage", null);
        lib.Add(damage);
        lib.Add(damage, "Damege");
        lib.Add(Damage("PistolDamage", PistolLow(0)));
        lib.Add(Damage("RifleDamage", RifleHold(Stand(), 0)));
        lib.Add(Fall("Down", backwards: true));
        var lie = Fall("LieDown", backwards: false);
        lib.Add(lie);
        lib.Add(lie, "Liedown");

        lib.Add(Cycle("Dance01", 1.2f, 16, Dance01));
        lib.Add(Cycle("Dance02", 1.0f, 16, Dance02));
        lib.Add(Cycle("Dance03", 0.8f, 12, Dance03));
        lib.Add(Cycle("Dance04", 1.6f, 16, Dance04));
        lib.Add(Dance05());
        lib.Add(Cycle("Dance06", 2.4f, 24, Dance06));
        lib.Add(Cycle("Dance_04", 1.1f, 16, DanceIdol));
        return lib;
    }

    // ---- building blocks -------------------------------------------------------------------------------

    /// <summary>A looping clip sampled from a function of the phase angle (0..2π over one cycle).</summary>
    private static PoseClip Cycle(string name, float period, int samples, Func<float, Pose> at)
    {
        // The keys stop one step short of the full period, because the pose at 2π equals the pose
        // at 0 and the loop supplies that last stretch. With period 3.2 and 8 samples the keys
        // fall at 0, 0.4 and so on up to 2.8, and the clip blends from 2.8 back to the first key
        // at 3.2.
        var keys = new (float, Pose)[samples];
        // Multiplying by the float first keeps the division in floating point; i / samples on its
        // own would be integer division and give 0 for each key. For 12 samples, i = 3 lands at a
        // quarter of the period with phase π/2.
        for (int i = 0; i < samples; i++)
            keys[i] = (period * i / samples, at(MathF.Tau * i / samples));
        return new PoseClip(name, keys, loop: true, cycle: period);
    }

    /// <summary>A gesture played once and held on its last key, eased between keys.</summary>
    private static PoseClip Once(string name, params (float time, Pose pose)[] keys) => new(name, keys, loop: false, eased: true);

    private static float S(float t) => MathF.Sin(t);
    private static float C(float t) => MathF.Cos(t);
    /// <summary>
    /// Keeps the positive half of a wave and flattens the rest to 0. Pos(s) and Pos(-s) therefore
    /// split one sine into two turns that never overlap, which is how left and right limbs
    /// alternate in the walks and dances.
    /// </summary>
    private static float Pos(float v) => MathF.Max(0f, v);

    /// <summary>Relaxed standing: arms a little out and bent.</summary>
    private static Pose Stand() => new Pose()
        .Both(UpperArmR, 2f, 0f, 7f)
        .Both(LowerArmR, -10f)
        .Both(HandR, 0f, 0f, -4f)
        .Both(UpperLegR, 0f, 0f, 2f);

    /// <summary>One idle cycle: three breaths and a slow shift of the weight onto one leg and over to the other.</summary>
    private const float IdlePeriod = 9.6f;

    private static Pose Idle(float t)
    {
        float breath = S(3f * t), shift = S(t);
        // The hips move over the weighted leg; both legs lean to keep the feet where they stand, and the free knee
        // gives a little.
        float dx = 0.018f * shift;
        float roll = -MathF.Asin(dx / (Thigh + Shin)) * Mathf.Rad2Deg;
        return Stand()
            .Set(Spine, 1f * breath, 0f, -1.5f * shift)
            .Set(Chest, -1.5f * breath, 0f, 1f * shift)
            .Set(Head, 2f * S(3f * t + 1f), 7f * S(2f * t + 0.5f), 1.5f * shift)
            .Both(UpperArmR, 2f + 1.5f * breath, 0f, 7f + 1.5f * breath)
            .Set(UpperLegR, -3f * Pos(-shift), 0f, 2f + roll).Set(LowerLegR, 7f * Pos(-shift)).Set(FootR, -4f * Pos(-shift))
            .Set(UpperLegL, -3f * Pos(shift), 0f, -2f + roll).Set(LowerLegL, 7f * Pos(shift)).Set(FootL, -4f * Pos(shift))
            .Hips(dx, -0.004f * (1f + breath), 0f);
    }

    // ---- gaits ------------------------------------------------------------------------------------------

    // The leg of the rig at scale 1 (the skeleton CharacterFactory builds): the hip joint's height at rest, thigh,
    // shin, and the ankle's height over the sole.
    private const float HipJoint = 0.85f, Thigh = 0.4f, Shin = 0.39f, Ankle = 0.06f;

    /// <summary>
    /// A gait: metres covered per cycle, the share of the cycle a foot stands on the ground, how high the swinging
    /// foot rises, how far the standing leg reaches (mid-stance and at its ends, of its full length), how high the body
    /// rises between steps, and the upper body's swing.
    /// </summary>
    private readonly record struct Gait(float stride, float stance, float lift, float liftEarly, float reachMid, float reachEnd,
        float flight, float arm, float roll, float elbow, float elbowSwing, float lean, float twist, float head);

    private static readonly Gait WalkGait = new(1.1f, 0.56f, 0.085f, 0.9f, 0.975f, 0.985f, 0f, 24f, 7f, -14f, -12f, 3f, 8f, 0f);
    private static readonly Gait RunGait = new(2.0f, 0.34f, 0.2f, 0.8f, 0.93f, 0.95f, 0.045f, 45f, 10f, -85f, 0f, 10f, 12f, -6f);

    private static PoseClip Gaited(PoseClip clip, Gait gait, PoseClip? faster = null)
    {
        clip.stride = gait.stride;
        if (faster is not null)
        {
            // A walk at a run's pace becomes a run.
            clip.fasterGait = faster;
            clip.fasterFrom = 2.4f;
            clip.fasterTo = 3.2f;
        }
        return clip;
    }

    private static PoseClip Staggered(PoseClip clip)
    {
        clip.staggered = true;
        return clip;
    }

    private static Pose Walk(float t) => Stride(WalkGait, t);

    private static Pose Run(float t) => Stride(RunGait, t);

    // The toe of the shoe from the ankle (ahead, below), about which the heel lifts as the foot pushes off.
    private const float ToeAhead = 0.155f, ToeBelow = 0.0625f, PushOff = 20f;

    /// <summary>Where a foot is in the gait at its own phase (0 as it lands): ahead of the hip (z), ankle height, pitch.</summary>
    /// <remarks>The track is where the foot would be on the ground: under the ankle in stance, where the swing is heading in flight.</remarks>
    private static (float z, float y, float pitch, bool planted, float ahead, float track) FootAt(in Gait g, float phase)
    {
        float half = g.stance * g.stride * 0.5f;
        if (phase < g.stance)
        {
            // On the ground it goes back under the body exactly as fast as the body goes forward; at the end the heel
            // lifts about the toe, which stays put.
            float u = phase / g.stance;
            float heel = u > 0.7f ? Smooth((u - 0.7f) / 0.3f) : 0f;
            var (dz, dy) = HeelLift(PushOff * heel);
            return (half * (1f - 2f * u) + dz, Ankle + dy, PushOff * heel, true, 1f - 2f * u, half * (1f - 2f * u));
        }
        var (z0, y0) = HeelLift(PushOff);
        float s = (phase - g.stance) / (1f - g.stance);
        float e = Smooth(s);
        float z = -half + z0 + (2f * half - z0) * e;
        float y = Ankle + y0 * (1f - e) + g.lift * MathF.Sin(MathF.PI * MathF.Pow(s, g.liftEarly));
        // Toes down off the ground, up a little through the swing, flat to land.
        float pitch = PushOff * (1f - e) - 12f * MathF.Sin(MathF.PI * e);
        return (z, y, pitch, false, -1f + 2f * e, -half + 2f * half * e);
    }

    private static float Smooth(float u) => u * u * (3f - 2f * u);

    /// <summary>How far the ankle moves (ahead, up) when the foot pitches toes-down by <paramref name="degrees"/> about its toe.</summary>
    private static (float dz, float dy) HeelLift(float degrees)
    {
        float p = degrees * Mathf.Deg2Rad, c = MathF.Cos(p), s = MathF.Sin(p);
        // The toe-to-ankle arm (back, up) turned by the pitch, less the arm at rest.
        float y = ToeBelow * c + ToeAhead * s, z = ToeBelow * s - ToeAhead * c;
        return (z + ToeAhead, y - ToeBelow);
    }

    /// <summary>A step of a gait at the phase angle t (0..2π): legs placed by their feet, arms and trunk swinging against them.</summary>
    private static Pose Stride(in Gait g, float t)
    {
        float phase = t / MathF.Tau;
        var r = FootAt(g, phase);
        var l = FootAt(g, phase + 0.5f - MathF.Floor(phase + 0.5f));
        float half = g.stance * g.stride * 0.5f;

        // The hips ride as high as both legs let them reach the ground where their feet are, or are about to land:
        // highest over a foot in mid-stance, lowest with a foot far ahead or behind; between the steps of a run they
        // rise on a small arc.
        float hip = MathF.Min(HipOver(g, r.track, half), HipOver(g, l.track, half));
        if (!r.planted && !l.planted)
        {
            float u = ((phase % 0.5f) - g.stance) / (0.5f - g.stance);
            hip += g.flight * 4f * u * (1f - u);
        }

        var p = new Pose();
        Leg(p, UpperLegR, LowerLegR, FootR, r.z, r.y, r.pitch, hip);
        Leg(p, UpperLegL, LowerLegL, FootL, l.z, l.y, l.pitch, hip);
        p.Set(UpperArmR, g.arm * r.ahead, 0f, g.roll)
            .Set(UpperArmL, g.arm * l.ahead, 0f, -g.roll)
            .Set(LowerArmR, g.elbow + g.elbowSwing * Pos(-r.ahead))
            .Set(LowerArmL, g.elbow + g.elbowSwing * Pos(-l.ahead))
            .Set(Spine, g.lean, -0.7f * g.twist * r.ahead)
            .Set(Chest, g.lean * 0.3f, g.twist * r.ahead)
            .Set(Head, g.head, -0.35f * g.twist * r.ahead)
            .Hips(0f, hip - HipJoint, 0f);
        return p;
    }

    /// <summary>The hip joint's height over a flat foot <paramref name="z"/> ahead, the leg reaching as far as the gait lets it there.</summary>
    private static float HipOver(in Gait g, float z, float half)
    {
        float k = g.reachMid + (g.reachEnd - g.reachMid) * MathF.Min(1f, MathF.Abs(z) / half);
        float reach = k * (Thigh + Shin);
        return Ankle + MathF.Sqrt(MathF.Max(0f, reach * reach - z * z));
    }

    /// <summary>
    /// Bends a leg so its ankle reaches a point ahead of (z) and below the hip joint (ankle height y over the
    /// ground, hip joint at <paramref name="hip"/>), the knee forward; the foot takes <paramref name="pitch"/> to the
    /// ground (toes down positive).
    /// </summary>
    private static void Leg(Pose p, RigBone upper, RigBone lower, RigBone foot, float z, float y, float pitch, float hip)
    {
        float down = hip - y;
        float d = Math.Clamp(MathF.Sqrt(z * z + down * down), MathF.Abs(Thigh - Shin) + 0.05f, (Thigh + Shin) * 0.9995f);
        float alpha = MathF.Atan2(z, down);
        float beta = MathF.Acos(Math.Clamp((Thigh * Thigh + d * d - Shin * Shin) / (2f * Thigh * d), -1f, 1f));
        float gamma = MathF.Acos(Math.Clamp((Shin * Shin + d * d - Thigh * Thigh) / (2f * Shin * d), -1f, 1f));
        float thigh = -(alpha + beta) * Mathf.Rad2Deg;
        float knee = (beta + gamma) * Mathf.Rad2Deg;
        p.Set(upper, thigh).Set(lower, knee).Set(foot, pitch - thigh - knee);
    }

    /// <summary>Pistol held low in both hands in front of the belly.</summary>
    private static Pose PistolLow(float t) => new Pose()
        .Set(UpperArmR, -30f + 1f * S(t), 0f, -6f)
        .Set(LowerArmR, -50f)
        .Set(HandR, -10f)
        .Set(UpperArmL, -28f + 1f * S(t), 0f, 18f)
        .Set(LowerArmL, -60f, -25f)
        .Set(HandL, 0f);

    /// <summary>Pistol raised in both hands, pointing ahead.</summary>
    private static Pose PistolUp(float t) => new Pose()
        .Set(UpperArmR, -75f + 3f * S(2f * t), 0f, -8f)
        .Set(LowerArmR, -12f)
        .Set(UpperArmL, -70f + 3f * S(2f * t), 0f, 26f)
        .Set(LowerArmL, -25f, -20f);

    /// <summary>A rifle carried across the body: right hand at the grip by the hip, left hand under the barrel.</summary>
    private static Pose RifleHold(Pose body, float t)
    {
        // Works on a clone so that these arm edits stay out of the pose the caller passed in. All
        // six arm bones are set, so nothing of the body's own arm swing remains.
        var p = body.Clone()
            .Set(UpperArmR, -18f + 1f * S(t), -10f, 14f)
            .Set(LowerArmR, -80f, -25f)
            .Set(HandR, 0f, 0f, 0f)
            .Set(UpperArmL, -48f + 1f * S(t), 0f, 22f)
            .Set(LowerArmL, -42f, -30f)
            .Set(HandL, 0f);
        // The turn is added to the chest instead of replacing it, which keeps the motion the body
        // pose already has. Over Walk the chest yaw of 9s becomes 9s - 10, running from -19 to -1
        // degrees.
        p[Chest] = p[Chest] + new System.Numerics.Vector3(0f, -10f, 0f);
        return p;
    }

    /// <summary>
    /// Fighting stance with a small bounce: the knees bend further, from 10 to 18 degrees, as the
    /// hips drop, so the feet stay near the floor. The yaws -20, 5 and 15 cancel, leaving the face
    /// ahead while the trunk is turned. Guard(0) is also the first key of the kicks and the punch,
    /// so a change here alters those too.
    /// </summary>
    private static Pose Guard(float t) => new Pose()
        .Set(UpperLegR, -12f, 0f, 6f)
        .Set(UpperLegL, 10f, 0f, -6f)
        .Both(LowerLegR, 14f + 4f * S(t))
        .Set(UpperArmR, -40f, -10f, -10f)
        .Set(LowerArmR, -120f)
        .Set(UpperArmL, -55f, 10f, 10f)
        .Set(LowerArmL, -115f)
        .Both(HandR, 10f)
        .Set(Spine, 10f, -20f)
        .Set(Chest, 4f, 5f)
        .Set(Head, 6f, 15f)
        .Hips(0f, -0.04f - 0.015f * S(t), 0f);

    private static PoseClip Kick()
    {
        var guard = Guard(0f);
        var chamber = guard.Clone()
            .Set(UpperLegR, -75f).Set(LowerLegR, 100f).Set(FootR, 20f)
            .Set(UpperLegL, 0f, 0f, -4f).Set(LowerLegL, 10f)
            .Set(Spine, -5f, -10f).Hips(0f, -0.02f, -0.03f);
        // Built from the chamber, so the standing leg and left arm carry over. The thigh rises
        // only from -75 to -88 while the knee opens from 100 to 5, so the strike comes from the
        // shin snapping out; the trunk leans back to balance it.
        var extend = chamber.Clone()
            .Set(UpperLegR, -88f).Set(LowerLegR, 5f).Set(FootR, 35f)
            .Set(Spine, -18f, -10f).Set(Head, 15f, 10f)
            .Set(UpperArmR, -10f, 0f, 30f).Set(LowerArmR, -90f)
            .Hips(0f, -0.02f, -0.06f);
        // Listing extend at both 0.26 and 0.4 holds the leg out at full reach. The leg then folds
        // through the chamber again before coming down, and the clip rests in Stand.
        return Once("Kick", (0f, guard), (0.14f, chamber), (0.26f, extend), (0.4f, extend), (0.55f, chamber), (0.75f, Stand()));
    }

    /// <summary>A roundhouse kick: the body turns away and the leg sweeps out to the side and round.</summary>
    private static PoseClip Kick22()
    {
        var guard = Guard(0f);
        var chamber = guard.Clone()
            .Set(UpperLegR, -60f, 0f, 40f).Set(LowerLegR, 95f)
            .Set(Spine, -4f, -25f, 8f).Hips(0f, -0.02f, 0f);
        // Starts from the guard, not the chamber, so each bone that must differ is set here. A
        // roll of 80 degrees lifts the thigh almost level to the side, and the spine's roll of 25
        // tips the body to counter it.
        var sweep = guard.Clone()
            .Set(UpperLegR, -55f, 0f, 80f).Set(LowerLegR, 8f).Set(FootR, 30f)
            .Set(UpperLegL, 0f, 0f, -6f).Set(LowerLegL, 8f)
            .Set(Spine, -6f, -35f, 25f).Set(Chest, 0f, 10f, 5f).Set(Head, 10f, 25f, -20f)
            .Set(UpperArmR, -20f, 0f, 60f).Set(LowerArmR, -60f)
            .Set(UpperArmL, -50f, 0f, -20f)
            .Hips(0.03f, -0.03f, 0f);
        // Unlike Kick, this ends in the guard, so the fighter is held in the stance after the
        // clip.
        return Once("Kick_22", (0f, guard), (0.15f, chamber), (0.3f, sweep), (0.42f, sweep), (0.6f, chamber), (0.8f, guard));
    }

    private static PoseClip Punch()
    {
        var guard = Guard(0f);
        var jab = guard.Clone()
            .Set(UpperArmR, -88f, 0f, -6f).Set(LowerArmR, -4f).Set(HandR, 0f)
            .Set(Spine, 12f, -30f).Set(Chest, 4f, -12f).Set(Head, 4f, 35f)
            .Set(UpperLegR, 10f, 0f, 4f).Set(UpperLegL, -18f, 0f, -6f)
            .Hips(0f, -0.05f, 0.04f);
        // The jab lands within 0.1 s and is held until 0.22; the return through the guard to
        // standing is much slower.
        return Once("Punch", (0f, guard), (0.1f, jab), (0.22f, jab), (0.4f, guard), (0.65f, Stand()));
    }

    private static PoseClip PistolAttack()
    {
        var aim = Stand()
            .Set(UpperArmR, -88f, 0f, -10f).Set(LowerArmR, 0f).Set(HandR, -5f)
            .Set(UpperArmL, -80f, 0f, 28f).Set(LowerArmL, -20f, -25f)
            .Set(Spine, 2f, 0f).Set(Head, 4f)
            .Set(UpperLegR, 6f, 0f, 4f).Set(UpperLegL, -10f, 0f, -4f);
        var recoil = aim.Clone()
            .Set(UpperArmR, -104f, 0f, -10f).Set(LowerArmR, -18f)
            .Set(UpperArmL, -96f, 0f, 28f).Set(LowerArmL, -32f, -25f)
            .Set(Spine, -3f).Set(Head, -4f);
        // The first key is already the aim, so the recoil shows 0.06 s into the clip with no
        // raising of the arms. It settles over the next 0.19 s, and the held last key keeps the
        // pistol up.
        return Once("PistolAttack", (0f, aim), (0.06f, recoil), (0.25f, aim));
    }

    private static PoseClip RifleAttack()
    {
        var aim = Stand()
            .Set(UpperArmR, -60f, 0f, 35f).Set(LowerArmR, -75f, -40f)
            .Set(UpperArmL, -85f, 0f, 25f).Set(LowerArmL, -10f, -30f)
            .Set(Spine, 4f, -12f).Set(Chest, 0f, -8f).Set(Head, 10f, 18f, -8f)
            .Set(UpperLegR, 10f, 0f, 6f).Set(UpperLegL, -14f, 0f, -6f).Both(LowerLegR, 8f)
            .Hips(0f, -0.02f, 0f);
        // The kick is smaller than the pistol's, 6 and 7 degrees at the shoulders against 16, with
        // the trunk and hips pushed back instead. The forearms stay as in the aim, so both hands
        // keep their grip.
        var recoil = aim.Clone()
            .Set(UpperArmR, -66f, 0f, 38f).Set(UpperArmL, -92f, 0f, 25f)
            .Set(Spine, -2f, -14f).Set(Head, 4f, 18f, -8f)
            .Hips(0f, -0.02f, -0.03f);
        return Once("RifleAttack", (0f, aim), (0.05f, recoil), (0.18f, aim));
    }

    /// <summary>Seated on a chair whose seat is about 0.45 m up; hands on the thighs.</summary>
    private static Pose Sit() => new Pose()
        .Both(UpperLegR, -88f, 4f, 4f)
        .Both(LowerLegR, 86f)
        .Both(FootR, -2f)
        .Both(UpperArmR, -28f, 0f, 6f)
        .Both(LowerArmR, -52f)
        .Set(Spine, -2f)
        .Set(Chest, 2f)
        .Set(Head, 5f)
        .Hips(0f, -0.42f, -0.08f);

    /// <summary>Lying on the back (the body rests about 0.1 m above the model's origin), breathing.</summary>
    private static Pose Sleep(float t) => new Pose()
        .Set(Hips, -90f)
        .Both(UpperLegR, -4f, 0f, 4f)
        .Both(LowerLegR, 6f)
        .Both(FootR, -50f)
        .Both(UpperArmR, -4f, 0f, 14f)
        .Both(LowerArmR, -20f)
        .Set(Chest, -1.5f * S(t))
        .Set(Neck, 8f)
        .Set(Head, 10f, 20f)
        .Hips(0f, -0.8f, 0f);

    private static PoseClip Greet()
    {
        var stand = Stand();
        // One side of the wave, with side as -1 or 1: the forearm's roll is -55 or -5 degrees and
        // the hand tilts along with it. Each call clones stand, so the keys do not share a pose.
        Pose Wave(float side) => stand.Clone()
            .Set(UpperArmR, -10f, 0f, 140f).Set(LowerArmR, -20f, 0f, -30f + 25f * side).Set(HandR, 0f, 0f, 10f * side)
            .Set(Head, 4f, 0f, -6f).Set(Spine, 0f, 0f, 3f);
        var bow = stand.Clone()
            .Set(Spine, 20f).Set(Chest, 12f).Set(Head, 12f)
            .Both(UpperArmR, -6f, 0f, 2f).Both(LowerArmR, -10f)
            .Hips(0f, 0f, -0.04f);
        // Four wave keys 0.2 s apart, back to standing at 1.1, then a bow held from 1.45 to 1.9.
        // The bow's lean is spread over spine, chest and head, 20 + 12 + 12 = 44 degrees.
        return Once("Greet", (0f, stand), (0.25f, Wave(-1f)), (0.45f, Wave(1f)), (0.65f, Wave(-1f)), (0.85f, Wave(1f)),
            (1.1f, stand), (1.45f, bow), (1.9f, bow), (2.3f, stand));
    }

    private static PoseClip Kiss()
    {
        var stand = Stand();
        var lean = stand.Clone()
            .Set(Spine, 8f).Set(Chest, 6f).Set(Neck, 10f).Set(Head, 6f, 0f, 14f)
            .Set(UpperArmR, -55f, -20f, -12f).Set(LowerArmR, -55f, -20f)
            .Set(UpperArmL, -55f, 20f, 12f).Set(LowerArmL, -55f, 20f)
            .Both(FootR, 28f).Both(LowerLegR, 4f)
            .Hips(0f, 0.04f, 0.04f);
        return Once("Kiss", (0f, stand), (0.45f, lean), (1.6f, lean), (2.1f, stand));
    }

    private static PoseClip Wink()
    {
        var stand = Stand();
        var pose = stand.Clone()
            .Set(UpperArmR, -25f, -15f, -12f).Set(LowerArmR, -135f, 0f, 0f).Set(HandR, 0f, 0f, 20f)
            .Set(UpperArmL, 8f, 0f, -14f).Set(LowerArmL, -40f)
            .Set(Head, 0f, 8f, -16f).Set(Spine, 0f, 6f, 5f)
            .Set(UpperLegL, -10f, 0f, 4f).Set(LowerLegL, 18f)
            .Hips(0.02f, -0.01f, 0f);
        // The extra key at 0.5 tips the head a little further and back as an accent; it edits a
        // clone so the pose used at 0.8 is unaffected. The clip ends in the pose and does not
        // return to standing.
        return Once("Wink", (0f, stand), (0.3f, pose), (0.5f, pose.Clone().Set(Head, 0f, 10f, -20f)), (0.8f, pose));
    }

    /// <summary>Declining: hands raised palms out, shaking the head, then turning a little away.</summary>
    private static PoseClip Refuse()
    {
        var stand = Stand();
        Pose Shake(float side) => stand.Clone()
            .Set(UpperArmR, -45f, 0f, -6f).Set(LowerArmR, -95f, 0f, 0f).Set(HandR, 50f)
            .Set(UpperArmL, -45f, 0f, 6f).Set(LowerArmL, -95f).Set(HandL, 50f)
            .Set(Spine, -6f).Set(Head, -4f, 28f * side)
            .Hips(0f, 0f, -0.03f);
        // Built from stand, not from Shake, so the hands come down as the body turns away; this is
        // the pose that remains.
        var away = stand.Clone().Set(Spine, -3f, 20f).Set(Head, 0f, 25f, 6f).Both(UpperArmR, -10f, 0f, 10f);
        return Once("Refuse", (0f, stand), (0.2f, Shake(1f)), (0.4f, Shake(-1f)), (0.6f, Shake(1f)), (0.8f, Shake(-1f)), (1.2f, away));
    }

    /// <summary>Insulted: turns away with the arms crossed and the chin up.</summary>
    private static PoseClip Refuse01()
    {
        var stand = Stand();
        var huff = stand.Clone()
            .Set(UpperArmR, -30f, -45f, 0f).Set(LowerArmR, -105f)
            .Set(UpperArmL, -32f, 45f, 0f).Set(LowerArmL, -100f)
            .Set(Spine, -4f, 25f).Set(Chest, 0f, 10f).Set(Head, -14f, 35f, 6f)
            .Set(UpperLegR, -6f, 0f, 6f).Set(LowerLegR, 10f)
            .Hips(0.02f, 0f, 0f);
        // Only the left leg and the hips differ from huff, so going back to huff at 0.6 brings the
        // foot down while the crossed arms stay still.
        var stomp = huff.Clone().Set(UpperLegL, -20f).Set(LowerLegL, 35f).Hips(0.02f, 0.01f, 0f);
        return Once("Refuse_01", (0f, stand), (0.3f, huff), (0.45f, stomp), (0.6f, huff));
    }

    /// <summary>Drinking from a can in the right hand, a sip every few seconds.</summary>
    private static Pose Drink(float t)
    {
        // 0..1: how far the can is raised; a quick rise, a long sip, a slow lowering.
        float ph = t / MathF.Tau;
        // Expects t within one cycle, 0 to 2π, as Cycle supplies it. Over the 4 s period the can
        // rises for 0.6 s, stays at the mouth for 1.6 s, lowers for 0.8 s and rests for 1 s.
        float up = ph < 0.15f ? ph / 0.15f : ph < 0.55f ? 1f : ph < 0.75f ? 1f - (ph - 0.55f) / 0.2f : 0f;
        // Smooths the straight ramps so the arm starts and stops gently. 0, 0.5 and 1 stay where
        // they are, while 0.25 becomes about 0.16.
        up = up * up * (3f - 2f * up);
        var p = Stand()
            .Set(UpperArmR, -30f - 20f * up, -10f * up, -10f * up)
            .Set(LowerArmR, -70f - 60f * up)
            .Set(HandR, -10f - 20f * up)
            .Set(Head, -18f * up)
            .Set(Neck, -6f * up);
        return p;
    }

    /// <summary>
    /// Builds the flinch for unarmed and armed states. With arms null the character stands relaxed;
    /// otherwise the arm bones of the given pose replace the relaxed ones in each key.
    /// </summary>
    private static PoseClip Damage(string name, Pose? arms)
    {
        var stand = arms is null ? Stand() : Stand().With(arms, ArmBones);
        var hit = stand.Clone()
            .Set(Spine, -16f, 8f).Set(Chest, -8f).Set(Head, -22f, -10f)
            .Both(UpperArmR, -10f, 0f, 32f).Both(LowerArmR, -45f)
            .Set(UpperLegR, 12f).Set(LowerLegR, 16f).Set(UpperLegL, -8f).Set(LowerLegL, 10f)
            .Hips(0f, -0.03f, -0.06f);
        // The hit pose above has just flung both arms outwards, so a weapon carrier needs its arms
        // laid on again, or the hands would leave the weapon for that one key.
        if (arms is not null) hit = hit.With(arms, ArmBones).Set(Spine, -16f, 8f);
        // Leans forward by 8 degrees after the backward jolt of 16, so the body swings past
        // upright before it settles. Cloning stand keeps any weapon arms.
        var recover = stand.Clone().Set(Spine, 8f).Set(Head, 10f).Hips(0f, -0.02f, -0.02f);
        return Once(name, (0f, stand), (0.09f, hit), (0.35f, recover), (0.65f, stand));
    }

    /// <summary>Falling down and staying down: backwards onto the back, or forwards onto the front.</summary>
    private static PoseClip Fall(string name, bool backwards)
    {
        var stand = Stand();
        // Flips the leans and the backward shift of the hips for a forward fall. Knee bends are
        // not multiplied by it, since a knee folds the same way in either fall.
        float dir = backwards ? 1f : -1f;
        var buckle = stand.Clone()
            .Set(Spine, -15f * dir).Set(Head, -25f * dir)
            .Both(UpperArmR, -20f * dir, 0f, 40f).Both(LowerArmR, -40f)
            .Both(UpperLegR, -10f).Both(LowerLegR, 40f)
            .Hips(0f, -0.2f, -0.1f * dir);
        // Set(Hips, ...) turns the whole body about the hip bone, while the Hips(...) call shifts
        // it. Both progress through the keys: the turn goes 0, 30, 90 degrees and the height -0.2,
        // -0.5, -0.8, so the body tips as it sinks.
        var kneel = stand.Clone()
            .Set(Hips, -30f * dir)
            .Both(UpperLegR, backwards ? -50f : 10f).Both(LowerLegR, 70f)
            .Both(UpperArmR, -50f * dir, 0f, 50f).Both(LowerArmR, -30f)
            .Set(Head, -20f * dir)
            .Hips(0f, -0.5f, -0.3f * dir);
        // A fresh pose, so nothing of the standing arms or legs remains. The hips drop to -0.8,
        // the same height as in Sleep, and the limbs are deliberately uneven. As the last key it
        // is held, which keeps the body on the ground.
        var down = new Pose()
            .Set(Hips, -90f * dir)
            .Set(UpperLegR, -6f, 0f, 10f).Set(UpperLegL, 8f, 0f, -6f)
            .Set(LowerLegR, 22f).Set(LowerLegL, 4f)
            .Both(FootR, backwards ? -45f : 45f)
            .Set(UpperArmR, 0f, 0f, 70f).Set(LowerArmR, -30f)
            .Set(UpperArmL, 10f, 0f, -35f).Set(LowerArmL, -15f)
            .Set(Head, backwards ? 0f : -10f, 50f, 0f)
            .Hips(0f, -0.8f, -0.55f * dir);
        return Once(name, (0f, stand), (0.18f, buckle), (0.45f, kneel), (0.8f, down));
    }

    // ---- dances -----------------------------------------------------------------------------------------

    /// <summary>Side steps with alternating arm waves overhead.</summary>
    private static Pose Dance01(float t)
    {
        float s = S(t);
        // The same s shifts the hips sideways and leans both thighs by 8s, so the legs tilt
        // together with the step. The absolute cosine dips the hips to -0.07 in mid-step and lifts
        // them to -0.04 at each side.
        return new Pose()
            .Set(UpperLegR, -8f * Pos(s), 0f, 10f + 8f * s)
            .Set(UpperLegL, -8f * Pos(-s), 0f, -10f + 8f * s)
            .Both(LowerLegR, 12f + 10f * MathF.Abs(C(t)))
            .Set(UpperArmR, -20f, 0f, 90f + 60f * Pos(s))
            .Set(LowerArmR, 0f, 0f, -30f * s)
            .Set(UpperArmL, -20f, 0f, -90f - 60f * Pos(-s))
            .Set(LowerArmL, 0f, 0f, -30f * s)
            .Set(Spine, 0f, 0f, -10f * s)
            .Set(Head, 0f, 10f * s, 8f * s)
            .Hips(0.06f * s, -0.04f - 0.03f * MathF.Abs(C(t)), 0f);
    }

    /// <summary>Pointing up on one side and down across on the other, with a knee bounce.</summary>
    private static Pose Dance02(float t)
    {
        float s = S(t), b = MathF.Abs(S(t * 2f));
        // Just one of the two is above zero at a time, so the arms swap roles each half cycle. At
        // s = 1 the right arm's roll is 30 + 130 = 160 and the left's is -30 + 20 = -10; at s = -1
        // they are mirrored.
        float up = Pos(s), down = Pos(-s);
        return new Pose()
            .Set(UpperArmR, -30f * down, 0f, 30f + 130f * up - 20f * down)
            .Set(LowerArmR, -10f * up - 60f * down, -40f * down)
            .Set(UpperArmL, -30f * up, 0f, -30f - 130f * down + 20f * up)
            .Set(LowerArmL, -10f * down - 60f * up, 40f * up)
            .Both(UpperLegR, -12f * b, 0f, 6f)
            .Both(LowerLegR, 22f * b)
            .Set(Spine, 0f, 15f * s, -8f * s)
            .Set(Head, -8f * up, 20f * s)
            .Hips(0f, -0.05f * b, 0f);
    }

    /// <summary>Bouncing with both arms up, clapping overhead on every beat.</summary>
    private static Pose Dance03(float t)
    {
        // Bounce and clap take opposite halves of the cosine. At t = 0 the arms close overhead at
        // 168 degrees with the hips up 0.03; at π the knees are bent 40 and the hips down 0.1.
        float b = Pos(-C(t));
        float clap = Pos(C(t));
        return new Pose()
            .Both(UpperLegR, -20f * b, 0f, 6f)
            .Both(LowerLegR, 40f * b)
            .Both(FootR, 10f * b)
            .Both(UpperArmR, -10f, 0f, 150f + 18f * clap)
            .Both(LowerArmR, -10f, 0f, -20f * clap)
            .Set(Spine, 8f * b)
            .Set(Head, -10f * clap)
            .Hips(0f, -0.1f * b + 0.03f * clap, 0f);
    }

    /// <summary>Slow hip sway with the arms sweeping wide.</summary>
    private static Pose Dance04(float t)
    {
        // Sine and cosine are a quarter cycle apart, so the chest turn and arm swing peak as the
        // sway passes the middle, which makes the motion flow round instead of reversing all at
        // once.
        float s = S(t), c = C(t);
        return new Pose()
            .Set(Spine, 0f, 0f, -12f * s)
            .Set(Chest, 0f, 10f * c, 6f * s)
            .Set(UpperArmR, -30f * c, 0f, 70f + 20f * s)
            .Set(LowerArmR, -40f, 0f, -20f * s)
            .Set(UpperArmL, 30f * c, 0f, -70f + 20f * s)
            .Set(LowerArmL, -40f, 0f, -20f * s)
            .Set(UpperLegR, -10f * Pos(s), 0f, 6f)
            .Set(UpperLegL, -10f * Pos(-s), 0f, -6f)
            .Set(LowerLegR, 8f + 22f * Pos(-s))
            .Set(LowerLegL, 8f + 22f * Pos(s))
            .Set(Head, 0f, -10f * c, 8f * s)
            .Hips(0.05f * s, -0.03f, 0f);
    }

    /// <summary>Robot moves: held angular poses switched sharply.</summary>
    private static PoseClip Dance05()
    {
        // Poses a and b are mirror images, one arm out with the forearm bent and the other
        // straight ahead; c and d are symmetric in the arms and turn the trunk to opposite sides.
        var a = Stand().Set(UpperArmR, 0f, 0f, 90f).Set(LowerArmR, -90f).Set(UpperArmL, -90f).Set(LowerArmL, 0f, 0f, 0f)
            .Set(Head, 0f, 30f).Set(UpperLegR, 0f, 0f, 10f).Set(UpperLegL, 0f, 0f, -10f);
        var b = Stand().Set(UpperArmR, -90f).Set(LowerArmR, 0f).Set(UpperArmL, 0f, 0f, -90f).Set(LowerArmL, -90f)
            .Set(Head, 0f, -30f).Set(UpperLegR, 0f, 0f, 10f).Set(UpperLegL, 0f, 0f, -10f);
        var c = Stand().Both(UpperArmR, 0f, 0f, 90f).Both(LowerArmR, 0f, 0f, 90f).Set(Spine, 0f, 30f).Both(LowerLegR, 20f).Hips(0f, -0.05f, 0f);
        var d = Stand().Both(UpperArmR, -90f).Both(LowerArmR, -90f, 0f, 0f).Set(Spine, 0f, -30f).Set(Head, 15f).Both(LowerLegR, 20f).Hips(0f, -0.05f, 0f);
        // Each pose is reached quickly and then held until the next beat.
        return new PoseClip("Dance05",
            [(0f, a), (0.4f, a), (0.5f, b), (0.9f, b), (1.0f, c), (1.4f, c), (1.5f, d), (1.9f, d)], loop: true, cycle: 2f);
    }

    /// <summary>Turning from side to side with the arms out like wings.</summary>
    private static Pose Dance06(float t)
    {
        float s = S(t), c = C(t);
        // Runs at twice the turning rate, so the arms beat and each leg lifts twice per turn from
        // side to side. That is why the clip is registered with 24 samples: each beat still gets
        // 12.
        float q = S(2f * t);
        // Hips and spine turn together by up to 55 + 15 = 70 degrees, and the head turns back by
        // 25 so the face lags behind the body.
        return new Pose()
            .Set(Hips, 0f, 55f * s)
            .Set(Spine, 0f, 15f * s, 0f)
            .Both(UpperArmR, -10f + 30f * q, 0f, 80f + 10f * c)
            .Both(LowerArmR, -20f, 0f, -10f)
            .Set(UpperLegR, -25f * Pos(q), 0f, 5f)
            .Set(UpperLegL, -25f * Pos(-q), 0f, -5f)
            .Set(LowerLegR, 40f * Pos(q))
            .Set(LowerLegL, 40f * Pos(-q))
            .Set(Head, 0f, -25f * s)
            .Hips(0f, -0.02f - 0.03f * MathF.Abs(q), 0f);
    }

    /// <summary>An idol routine: heart hands at the chest, then a jump with a fist punched up.</summary>
    private static Pose DanceIdol(float t)
    {
        float s = S(t);
        // The first half of the cycle shows the heart, the second the punch; each weight fades to
        // 0 where the other begins, so the terms can simply be added.
        float heart = Pos(s), punch = Pos(-s);
        // -sin(2t) is positive in the second and fourth quarters, and multiplying by punch removes
        // the second, where the heart is showing. The jump thus falls in the last quarter only: at
        // 7π/4 hop is about 0.71, lifting the hips by about 0.04.
        float hop = Pos(-S(2f * t)) * punch;
        return new Pose()
            .Set(UpperArmR, -45f * heart - 10f * punch, 0f, -10f * heart + 165f * punch)
            .Set(LowerArmR, -100f * heart, -40f * heart)
            .Set(UpperArmL, -45f * heart + 10f * punch, 0f, 10f * heart - 25f * punch)
            .Set(LowerArmL, -100f * heart - 80f * punch, 40f * heart)
            .Set(Spine, 6f * heart, 0f, 10f * heart * C(3f * t))
            .Set(Head, 6f * heart, 0f, 14f * heart)
            .Set(UpperLegR, -10f * heart, 0f, 4f).Set(LowerLegR, 25f * heart + 20f * hop)
            .Set(UpperLegL, -30f * hop, 0f, -4f).Set(LowerLegL, 50f * hop)
            .Hips(0f, -0.03f * heart + 0.06f * hop, 0f);
    }
}

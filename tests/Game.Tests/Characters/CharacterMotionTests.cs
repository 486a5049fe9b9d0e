using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Characters;

/// <summary>How the models move: feet planted at the body's speed, smooth turns, and changes of pose that blend.</summary>
public class CharacterMotionTests
{
    /// <summary>Carries its object along at a steady ground speed, turning to headings it is given at once.</summary>
    private sealed class Carrier : Behaviour
    {
        public Vector3 velocity;
        protected override void Update() => transform.position += velocity * Time.deltaTime;
    }

    private static (Carrier body, GameObject model, Rig rig) Walker(HeadlessHost host, Vector3 cameraAt)
    {
        Carrier? body = null;
        GameObject? model = null;
        host.LoadScene("motion-test", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = cameraAt;
            var go = new GameObject("Body");
            body = go.AddComponent<Carrier>();
            model = CharacterFactory.Build(CharacterLooks.Player[0], "Model");
            model.transform.SetParent(go.transform, false);
        });
        host.Step();
        return (body!, model!, model!.GetComponent<Rig>()!);
    }

    /// <summary>
    /// The longest slide of a foot over the ground while it stands on it: the ankle's world travel over each stretch
    /// of poses where it is at its lowest, for both feet.
    /// </summary>
    private static (float slide, int stances) Slide(HeadlessHost host, Rig rig, int frames)
    {
        float worst = 0f;
        int stances = 0;
        foreach (var bone in new[] { RigBone.FootR, RigBone.FootL })
        {
            var samples = new List<Vector3>();
            int seen = rig.evaluationCount;
            // One pass to find the ground level of the ankle, then the stretches on it.
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                if (rig.evaluationCount == seen) continue;
                seen = rig.evaluationCount;
                samples.Add(rig[bone]!.position);
            }
            float ground = samples.Min(p => p.Y);
            Vector3? start = null;
            foreach (var p in samples)
            {
                if (p.Y < ground + 0.006f)
                {
                    if (start is null) { start = p; stances++; }
                    var d = p - start.Value;
                    worst = MathF.Max(worst, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
                }
                else start = null;
            }
        }
        return (worst, stances);
    }

    [Theory]
    [InlineData("Walk", 1.4f, false)]
    [InlineData("Walk", 2.0f, false)]
    [InlineData("Run", 3.5f, false)]
    [InlineData("Walk", 5.0f, false)]  // the player's full stick: the walk turns into a run
    [InlineData("PistolWalk", 2.0f, false)]
    [InlineData("Walk", 2.0f, true)]   // a far walker of the crowd, posed now and then
    [InlineData("Run", 3.5f, true)]
    public void A_walker_plants_its_feet_at_the_speed_its_body_moves(string state, float speed, bool far)
    {
        using var host = new HeadlessHost();
        var (body, model, rig) = Walker(host, far ? new Vector3(0f, 2f, -100f) : new Vector3(0f, 2f, -6f));
        model.GetComponent<Animator>()!.CrossFade(state, 0f);
        body.velocity = new Vector3(0f, 0f, speed);
        host.Step(30);
        var (slide, stances) = Slide(host, rig, 240);
        Assert.True(stances >= 3, $"{state} at {speed} m/s: only {stances} stances seen");
        Assert.True(slide < 0.04f, $"{state} at {speed} m/s: a standing foot slides {slide * 100f:F1} cm");
    }

    [Fact]
    public void A_model_turns_after_its_body_at_a_bounded_rate()
    {
        using var host = new HeadlessHost();
        var (body, model, rig) = Walker(host, new Vector3(0f, 2f, -6f));
        model.GetComponent<Animator>()!.CrossFade("Idle", 0f);
        host.Step(5);
        // The body snaps round to face back; the model follows over a few frames and ends on the new heading.
        body.transform.rotation = Rotation.Euler(0f, 170f, 0f);
        float last = rig.shownHeading, most = 0f;
        int frames = 0;
        while (MathF.Abs(Mathf.DeltaAngle(rig.shownHeading, 170f)) > 0.5f && frames < 120)
        {
            host.Step();
            frames++;
            var f = model.transform.forward;
            float shown = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            most = MathF.Max(most, MathF.Abs(Mathf.DeltaAngle(last, shown)));
            last = shown;
        }
        Assert.InRange(frames, 8, 60);
        Assert.True(most <= 600f / 60f + 0.5f, $"turned {most:F1}° in one frame");
        Assert.True(Rotation.Angle(body.transform.rotation, model.transform.rotation) < 1f, "the model ends on the body's heading");

        // A steady turn of the body (the player's stick) is followed without lag.
        for (int f = 0; f < 30; f++)
        {
            body.transform.Rotate(new Vector3(0f, 100f / 60f, 0f), Space.Self);
            host.Step();
        }
        Assert.True(Rotation.Angle(body.transform.rotation, model.transform.rotation) < 3f, "a steady turn lags");
    }

    [Fact]
    public void Standing_models_breathe_and_shift_their_weight_each_from_a_point_of_their_own()
    {
        using var host = new HeadlessHost();
        var rigs = new List<Rig>();
        host.LoadScene("idle-test", _ =>
        {
            for (int i = 0; i < 2; i++)
            {
                var m = CharacterFactory.Build(CharacterLooks.Student(i), "S" + i);
                m.transform.position = new Vector3(i * 2f, 0f, 0f);
                rigs.Add(m.GetComponent<Rig>()!);
            }
        });
        host.Step();
        float minX = 9f, maxX = -9f, apart = 0f;
        for (int f = 0; f < 600; f++)
        {
            host.Step();
            float x = rigs[0][RigBone.Hips]!.localPosition.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            apart = MathF.Max(apart, Rotation.Angle(rigs[0].PosedRotation(RigBone.Chest), rigs[1].PosedRotation(RigBone.Chest)));
        }
        Assert.True(maxX - minX > 0.02f, $"the hips sway {(maxX - minX) * 100f:F1} cm");
        Assert.True(apart > 0.5f, "two models breathe in step");
    }
}

using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;

namespace SchoolTown.Bench;

/// <summary>
/// 150 character models in view of the camera, all in looping states (walk, run, idle, dances), so that every
/// rig poses every frame. The ".animators" run has the rigs switched off: the difference is the posing cost.
/// </summary>
public sealed class Pose150Bench : IBench
{
    public string Name => "anim.pose150";

    private static readonly string[] Loops = ["Walk", "Run", "Idle", "PistolWalk", "RifleRun", "Dance01", "Dance04", "Guard", "Drink"];

    private static long Evaluations(List<GameObject> models)
    {
        long n = 0;
        foreach (var m in models) n += m.GetComponent<Rig>()!.evaluationCount;
        return n;
    }

    public void Run(BenchReport report)
    {
        foreach (bool rigs in new[] { true, false })
        {
            using var host = new HeadlessHost();
            var models = new List<GameObject>();
            host.LoadScene("bench", _ =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 10, -10);
                for (int i = 0; i < 150; i++)
                {
                    var m = CharacterFactory.Build(CharacterLooks.Student(i), "S" + i);
                    m.transform.position = new Vector3(i % 15 * 2f, 0, i / 15 * 2f);
                    models.Add(m);
                }
            });
            for (int i = 0; i < models.Count; i++)
            {
                models[i].GetComponent<Animator>()!.Play(Loops[i % Loops.Length]);
                models[i].GetComponent<Rig>()!.enabled = rigs;
            }
            // A long warm-up so that the measured frames run fully optimised code.
            const int warmup = 1500, runs = 1500;
            long before = 0;
            int frame = 0;
            report.Frames(rigs ? Name : Name + ".animators", warmup, runs, () =>
            {
                if (++frame == warmup + 1) before = Evaluations(models);
                host.Step();
            }, new Dictionary<string, object> { ["models"] = models.Count });
            if (rigs)
                report.Write(Name + ".check", new Dictionary<string, object> { ["poses_per_frame"] = Math.Round((Evaluations(models) - before) / (double)runs, 1) });
        }
    }
}

using SchoolTown.Engine;

namespace SchoolTown.Bench;

/// <summary>10,000 active behaviours with an empty Update: the cost of the frame loop itself.</summary>
public sealed class Behaviours10kBench : IBench
{
    public string Name => "engine.behaviours10k";

    private sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        host.LoadScene("bench", _ =>
        {
            for (int i = 0; i < 10_000; i++) new GameObject("b" + i).AddComponent<Empty>();
        });
        report.Frames(Name, warmup: 300, runs: 2000, () => host.Step());
    }
}

using System.Numerics;
using SchoolTown.Content.Player;
using SchoolTown.Engine;

namespace SchoolTown.Bench;

/// <summary>The player alone on a floor, walking and turning: controller, model, follow camera, interface, physics.</summary>
public sealed class PlayerWalkBench : IBench
{
    public string Name => "player.walk";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        PlayerRefs refs = null!;
        host.LoadScene("bench-player", scene =>
        {
            var floor = new GameObject("Floor") { isStatic = true };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
            refs = PlayerBuilder.Build(scene, new GameObject("SchoolInterior"), Vector3.Zero, 0f);
        });
        // Walk in a wide circle so the walk never reaches the floor's edge.
        refs.ui.leftStick.SetDeflection(0f, 1f);
        refs.ui.rightStick.SetDeflection(0.3f, 0f);
        report.Frames(Name, warmup: 300, runs: 2000, () => host.Step());
    }
}

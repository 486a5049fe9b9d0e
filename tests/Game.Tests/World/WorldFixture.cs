using System.Numerics;
using SchoolTown.Content.GameScene;
using SchoolTown.Content.World;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.World;

/// <summary>The town alone, built and baked as the game scene builds it, in a headless host.</summary>
internal sealed class WorldFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public WorldRefs world = null!;
    public Scene scene;

    public WorldFixture(bool bake = true)
    {
        scene = host.LoadScene("WorldFixture", s =>
        {
            world = TownBuilder.Build(s);
            if (bake) SceneFinish.Run(s, world);
        });
        host.Step();
    }

    public NavMesh nav => NavMesh.Of(scene)!;

    /// <summary>Solid (non-trigger) colliders touching a sphere.</summary>
    public static List<Collider> SolidsAt(Vector3 center, float radius)
    {
        var hits = new List<Collider>();
        Physics.OverlapSphere(center, radius, hits);
        hits.RemoveAll(c => c.isTrigger);
        return hits;
    }

    public void Dispose() => host.Dispose();
}

using System.Diagnostics;
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Bench;

/// <summary>The desktop renderer's CPU side on the game scene: merging the static town into tiles once.</summary>
public sealed class HostStaticMergeBench : IBench
{
    public string Name => "host.static_merge.SchoolSceneDayMobile";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var scene = SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step();
        const int Runs = 5;
        var samples = new double[Runs];
        int batches = 0, triangles = 0;
        for (int i = 0; i < Runs; i++)
        {
            var world = new StaticWorld();
            long t0 = Stopwatch.GetTimestamp();
            world.Update(scene);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            batches = world.batches.Count;
            triangles = 0;
            foreach (var b in world.batches) triangles += b.geometry.triangleCount;
        }
        var figures = BenchReport.Summary(samples);
        figures["batches"] = batches;
        figures["triangles"] = triangles;
        report.Write(Name, figures);
    }
}

/// <summary>The per-frame sorting of moving objects (characters) into instanced batches, seen from the main camera of the game scene.</summary>
public sealed class HostDynamicMergeBench : IBench
{
    public string Name => "host.dynamic_merge.SchoolSceneDayMobile";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var scene = SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step(5);
        var cam = Camera.main ?? throw new InvalidOperationException("The game scene has no main camera.");
        var batcher = new DynamicBatcher();
        void Frame()
        {
            host.Step();
            var pos = cam.transform.position;
            var vp = ViewMath.View(pos, cam.transform.rotation) * ViewMath.Perspective(cam.fieldOfView, 1280f / 720f, cam.nearClipPlane, 220f);
            float ppu = 360f / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
            batcher.Collect(scene, pos, Frustum.FromViewProjection(vp), scene.renderSettings.fogEnd, ppu);
        }
        report.Frames(Name, warmup: 60, runs: 300, Frame, new Dictionary<string, object>
        {
            ["note"] = "includes one headless frame of the game",
        });
        report.Write(Name + ".last", new Dictionary<string, object>
        {
            ["renderers_merged"] = batcher.renderersMerged,
            ["triangles"] = batcher.triangles,
            ["batches"] = batcher.opaque.Count + batcher.transparent.Count,
            ["shadows"] = batcher.shadows,
        });
    }
}

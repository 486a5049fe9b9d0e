/*
 * Times the two CPU-side merging steps of the desktop renderer on the real game scene, without
 * opening a window. The static bench builds the merged world several times from one loaded scene.
 * The dynamic bench reloads the scene for each pairing of crowd size and player spot, steps it,
 * derives the view from the main camera and times the batcher's Collect. Crowd and spot are static
 * settings, so they are set before the load and put back afterwards.
 */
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
            // A fresh StaticWorld for each run means that none starts from the tiles of the run
            // before; its construction stays outside the timing.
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

/// <summary>
/// The per-frame sorting of moving objects (characters) into instanced batches, seen from the main camera of the game
/// scene at the school gate and in the park, with the town's persons and ten times as many; only the sorting is timed.
/// </summary>
public sealed class HostDynamicMergeBench : IBench
{
    public string Name => "host.dynamic_merge";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        foreach (int crowd in new[] { 1, 10 })
        foreach (int spot in new[] { 0, 16 })
        {
            // Set before the scene is loaded and reset in the finally block, so that a failed run
            // does not leave its crowd or spot to the benches after it.
            SchoolTown.Content.Persons.PersonsStart.crowd = crowd;
            SchoolTown.Content.Player.PlayerStart.spot = spot;
            try
            {
                using var host = new HeadlessHost();
                var scene = SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
                host.Step(30);
                var batcher = new DynamicBatcher();
                batcher.Prepare(scene);
                const int Runs = 600;
                var samples = new double[Runs];
                long allocated = 0;
                // Negative indices are 300 warm-up frames. They take the same path, Collect
                // included, but leave the loop body before anything is stored.
                for (int i = -300; i < Runs; i++)
                {
                    host.Step();
                    var cam = Camera.main ?? throw new InvalidOperationException("The game scene has no main camera.");
                    var pos = cam.transform.position;
                    // The projection uses a fixed 1280 x 720 shape and a far plane of 220 in place
                    // of the camera's own.
                    var vp = ViewMath.View(pos, cam.transform.rotation) * ViewMath.Perspective(cam.fieldOfView, 1280f / 720f, cam.nearClipPlane, 220f);
                    // Pixels covered by one unit at distance one, for a picture 720 pixels high. A
                    // field of view of 60 degrees gives 360 / tan(30°), about 624, so something 1
                    // m tall at 10 m covers about 62 pixels.
                    float ppu = 360f / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
                    var frustum = Frustum.FromViewProjection(vp);
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    batcher.Collect(scene, pos, frustum, scene.renderSettings.fogEnd, ppu);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (i < 0) continue;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    samples[i] = ms;
                }
                var figures = BenchReport.Summary(samples);
                figures["alloc_bytes_per_frame"] = Math.Round((double)allocated / Runs, 1);
                // The counts from here on describe the last Collect, whereas times and bytes cover
                // all 600 measured frames.
                figures["renderers_merged"] = batcher.renderersMerged;
                figures["triangles"] = batcher.triangles;
                figures["batches"] = batcher.opaque.Count + batcher.transparent.Count;
                figures["shadows"] = batcher.shadows;
                report.Write($"{Name}.spot{spot}.x{crowd}", figures);
            }
            finally
            {
                SchoolTown.Content.Persons.PersonsStart.crowd = 1;
                SchoolTown.Content.Player.PlayerStart.spot = null;
            }
        }
    }
}

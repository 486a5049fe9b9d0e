using System.Diagnostics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;

namespace SchoolTown.Bench;

/// <summary>Loading the game scene headless, town and navigation bake included, over several runs.</summary>
public sealed class SceneLoadBench : IBench
{
    public string Name => "scene.load.SchoolSceneDayMobile";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        const int Runs = 5;
        var samples = new double[Runs];
        int objects = 0, renderers = 0;
        for (int i = 0; i < Runs; i++)
        {
            using var host = new HeadlessHost();
            long t0 = Stopwatch.GetTimestamp();
            var scene = SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            objects = scene.allObjects.Count;
            renderers = scene.allRenderers.Count;
        }
        var figures = BenchReport.Summary(samples);
        figures["first_ms"] = Math.Round(samples[0], 2);
        figures["objects"] = objects;
        figures["renderers"] = renderers;
        report.Write(Name, figures);
    }
}

/// <summary>One frame of the game scene after warm-up: median time and allocation.</summary>
public sealed class SceneFrameBench : IBench
{
    public string Name => "scene.frame.SchoolSceneDayMobile";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        report.Frames(Name, warmup: 120, runs: 600, () => host.Step());
    }
}

/// <summary>Showing and hiding the school's interior, as the entrance volumes do when the player walks through a door.</summary>
public sealed class SchoolInteriorToggleBench : IBench
{
    public string Name => "scene.interior.SchoolSceneDayMobile";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step();
        var interior = SchoolTown.Game.Player.PlayerMoveController.player.schoolInterior;
        bool shown = interior.activeSelf;
        report.Frames(Name, warmup: 10, runs: 60, () =>
        {
            shown = !shown;
            interior.SetActive(shown);
            host.Step();
        });
    }
}

/// <summary>One headless frame of the game scene with ten times the town's persons (each copy near its original).</summary>
public sealed class CrowdFrameBench : IBench
{
    public string Name => "crowd.x10";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        SchoolTown.Content.Persons.PersonsStart.crowd = 10;
        try
        {
            using var host = new HeadlessHost();
            SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
            int persons = SchoolTown.Game.Player.PlayerMoveController.player.personList.Count;
            report.Frames(Name, warmup: 300, runs: 900, () => host.Step(), new Dictionary<string, object> { ["persons"] = persons });
        }
        finally
        {
            SchoolTown.Content.Persons.PersonsStart.crowd = 1;
        }
    }
}

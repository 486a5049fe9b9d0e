using System.Diagnostics;
using System.Globalization;
using SchoolTown.Engine;

namespace SchoolTown.App;

/// <summary>
/// A trial of what a scene leaves behind: goes title → character select → game → title over and over, as a player
/// who returns to the title does, and after each return prints one line of figures (resident size, managed heap,
/// live render textures), so growth from one round to the next shows at once.
/// </summary>
internal static class RoundTrips
{
    private static readonly string[] Order = ["TitleScene", "CharacterSelectScene", "SchoolSceneDayMobile"];
    private static int s_rounds, s_done, s_framesPerScene;

    /// <summary>Figures the window host adds (its live render textures, say); null headless.</summary>
    public static Func<string>? hostFigures;

    /// <summary>Until the last round is done.</summary>
    public static bool running => s_rounds > 0 && !Application.isQuitting;

    public static void Install(int rounds, int framesPerScene)
    {
        s_rounds = rounds;
        s_framesPerScene = framesPerScene;
        s_done = 0;
        SceneManager.sceneLoaded += OnLoaded;
    }

    private static void OnLoaded(Scene scene)
    {
        int at = Array.IndexOf(Order, scene.name);
        if (at < 0) return;
        if (at == 0 && s_done > 0) Report();
        new GameObject("RoundTripDriver").AddComponent<Driver>().next = s_done >= s_rounds ? null : Order[(at + 1) % Order.Length];
        if (at == Order.Length - 1) s_done++;
    }

    private static void Report()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"round\":{s_done},\"rss_mb\":{self.WorkingSet64 / 1048576.0:F1},\"managed_mb\":{GC.GetTotalMemory(false) / 1048576.0:F1},\"gc_committed_mb\":{GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1},\"objects\":{EngineObject.FindObjectsOfType<Transform>().Count}{hostFigures?.Invoke()}}}");
        Log.Flush();
        Console.WriteLine(line);
    }

    private sealed class Driver : Behaviour
    {
        public string? next;
        private int _frames;

        protected override void Update()
        {
            if (++_frames != s_framesPerScene) return;
            if (next is null) Application.Quit();
            else SceneManager.LoadScene(next);
        }
    }
}

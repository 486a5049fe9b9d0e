using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>
/// A headless host with the game's scenes, a save store in a file of its own (so a restart can be played by
/// opening it again), the ad provider as asked, and every toast and log line seen while the frames run.
/// </summary>
internal sealed class FrontEndFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly string storeFile;
    public readonly List<string> toasts = new();
    public readonly List<(LogLevel level, string line)> log = new();
    private readonly HashSet<(GameObject, int)> _seen = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "schooltown-frontend-" + Guid.NewGuid().ToString("N"));

    public FrontEndFixture(AdProviderSettings? ads = null)
    {
        GameContent.RegisterAll();
        host = new HeadlessHost();
        Advertisement.Configure(ads ?? new AdProviderSettings());
        Directory.CreateDirectory(_folder);
        storeFile = Path.Combine(_folder, "settings.json");
        SaveStore.Open(storeFile, SavedSettings.Kinds, SavedSettings.Ranges);
        Log.Logged += OnLog;
    }

    private void OnLog(LogLevel level, string line) => log.Add((level, line));

    /// <summary>The application starts again: the store is read back from its file.</summary>
    public void Restart()
    {
        SaveStore.Open(storeFile, SavedSettings.Kinds, SavedSettings.Ranges);
        Infomation_Reset();
    }

    private static void Infomation_Reset() => SchoolTown.Game.FrontEnd.Infomation.iSelectedCharacter = 0;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            CollectToasts();
        }
    }

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / host.frameTime);
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    public void Click(string buttonName)
    {
        Assert.True(host.Click(buttonName), $"{buttonName} could not be clicked");
        CollectToasts();
    }

    public void Click(Button button)
    {
        Assert.True(host.Click(button), $"{button.name} could not be clicked");
        CollectToasts();
    }

    /// <summary>
    /// Takes the toasts on screen now that were not seen before, in the order they stand in the scene (a notice that
    /// has gone is kept hidden and shown again: each showing is new).
    /// </summary>
    public void CollectToasts()
    {
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            var go = canvas.gameObject;
            if (go.name != "ToastCanbas" || !_seen.Add((go, SchoolTown.Game.FrontEnd.ToastUtil.ShowingOf(go)))) continue;
            toasts.Add(go.GetComponentInChildren<Text>()!.text);
        }
    }

    /// <summary>Lines logged at information or error level that an ad result writes.</summary>
    public List<string> AdResultLines() => log
        .Where(l => l.line is "The ad was successfully shown." or "The ad was skipped before reaching the end." or "The ad failed to be shown.")
        .Select(l => (l.level == LogLevel.Error ? "error: " : "") + l.line).ToList();

    public void Dispose()
    {
        Log.Logged -= OnLog;
        SaveStore.Open(null);
        Infomation_Reset();
        host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

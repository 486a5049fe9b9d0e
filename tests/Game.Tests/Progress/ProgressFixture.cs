using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Player;
using SchoolTown.Game.Progress;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Progress;

/// <summary>
/// The real scenes in a headless host, with the settings and the saved game in files of their own in a temporary
/// folder, so a restart can be played by opening them again.
/// </summary>
internal sealed class ProgressFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly string folder = Path.Combine(Path.GetTempPath(), "schooltown-progress-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> toasts = new();
    // A notice that has gone is kept hidden and shown again: each showing of it is a toast of its own.
    private readonly HashSet<(GameObject, int)> _seen = new();

    public string progressFile => Path.Combine(folder, GameProgress.FileName);
    public string settingsFile => Path.Combine(folder, "settings.json");

    public ProgressFixture(AdProviderSettings? ads = null)
    {
        GameContent.RegisterAll();
        Directory.CreateDirectory(folder);
        Advertisement.Configure(ads ?? new AdProviderSettings { ready = false });
        Restart();
    }

    /// <summary>The application starts again: both files are read back.</summary>
    public void Restart()
    {
        SaveStore.Open(settingsFile, SavedSettings.Kinds);
        GameProgress.Open(progressFile);
        Infomation.iSelectedCharacter = 0;
    }

    public PlayerMoveController pmc => PlayerMoveController.player;
    public AimsWatcher watcher => host.FindComponent<AimsWatcher>();
    public ProgressKeeper keeper => host.FindComponent<ProgressKeeper>();

    /// <summary>Loads the game scene as the title's Start (a new game) or Continue leaves it, and runs its first frames.</summary>
    public void EnterGame(bool carryOn)
    {
        if (carryOn) GameProgress.BeginContinue();
        else GameProgress.BeginNewGame();
        host.LoadScene("SchoolSceneDayMobile");
        Step(3);
    }

    public void LeaveToTitle()
    {
        host.LoadScene("TitleScene");
        Step();
        GameProgress.WaitForWrites();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            CollectToasts();
        }
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / host.frameTime));

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / host.frameTime);
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    public void CollectToasts()
    {
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            var go = canvas.gameObject;
            if (go.name != "ToastCanbas" || !_seen.Add((go, SchoolTown.Game.FrontEnd.ToastUtil.ShowingOf(go)))) continue;
            toasts.Add(go.GetComponentInChildren<Text>()!.text);
        }
    }

    /// <summary>Puts the player at a place at once, as the bodies' own moves do.</summary>
    public void PutPlayer(Vector3 at) => pmc.PutAt(at, null);

    /// <summary>Stands the player in the action point of that name nearest to it, and waits until the point has it.</summary>
    public ActionEventObject StepInto(string name, int nth = 0)
    {
        var points = EngineObject.FindObjectsOfType<ActionEventObject>().Where(p => p.name == name)
            .OrderBy(p => p.transform.position.X).ThenBy(p => p.transform.position.Z).ToList();
        Assert.True(points.Count > nth, $"no action point '{name}' #{nth}");
        var point = points[nth];
        PutPlayer(point.transform.position + point.GetComponent<BoxCollider>()!.center * 0f + new Vector3(0f, 0.05f, 0f));
        Assert.True(RunUntil(() => pmc.currentActionObject == point || (point.iActionId == ActionEventObject.ACTION_CLOTH_CHANGE && pmc.iSelectedCharacter != pmc.iNormalCharacter), 2f),
            $"the player at {pmc.transform.position} is not in '{name}'");
        return point;
    }

    public void PressX()
    {
        // The phone's button, tapped as on a phone (a click of the mouse finds it off the view on a desktop).
        Assert.True(host.Tap(host.Find("ButtonX").GetComponent<Button>()!));
        Step();
    }

    public void Dispose()
    {
        host.Dispose();
        GameProgress.Open(null);
        SaveStore.Open(null);
        Infomation.iSelectedCharacter = 0;
        ProgressFile.beforeRename = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

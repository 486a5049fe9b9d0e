using System.Collections;
using System.Globalization;
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Autoplay;

/// <summary>
/// Plays the whole game through the devices: it stands in for the keyboard, the pointer and a gamepad, and reports
/// into <see cref="Input"/> and <see cref="ControlBindings"/> exactly what they would, once a frame before the frame
/// runs. It looks at the scene to decide, never calls into it. A round goes from the title through character select
/// into the town, round its places and what they offer, into a fight with every weapon, a report to the police, a
/// death, a continue with a video, a second death and back to the title. The same seed plays the same game on the
/// headless host. Nothing that stands still for 20 seconds holds it: it logs where and moves on.
/// </summary>
public sealed partial class AutoplayBot : IFrameInput, IAllocationCounted
{
    /// <summary>Seconds without any change before the bot gives up what it is doing.</summary>
    public const float StuckSeconds = 20f;

    private readonly Random _rng;
    private readonly float _endAt;
    private readonly Stack<IEnumerator> _stack = new();
    private readonly bool[] _pad = new bool[ControlBindings.PadButtonCount];
    private Vector2 _left, _right;
    private bool _mouseHeld;
    private Vector2 _mouse = new(4f, 4f);

    private readonly SortedSet<string> _reached = new(StringComparer.Ordinal);
    private readonly List<string> _stuck = new();
    private readonly List<string> _trace = new();
    private string _task = "start";
    private int _rounds;

    // The watchdog: a digest of what can be seen, and when it last changed.
    private long _lastDigest;
    private double _lastChange;
    private int _actions;

    /// <param name="seed">Chooses the order of the round's errands and every choice inside them.</param>
    /// <param name="minutes">Stops after this many minutes of play (0: never).</param>
    public AutoplayBot(int seed, float minutes = 0f)
    {
        _rng = new Random(seed);
        seedUsed = seed;
        _endAt = minutes > 0f ? minutes * 60f : float.PositiveInfinity;
    }

    public int seedUsed { get; }

    /// <summary>What it reached: scenes, places, menus, panels, weapons and things done, each once, sorted.</summary>
    public IReadOnlyCollection<string> reached => _reached;

    /// <summary>Where it stood still for <see cref="StuckSeconds"/> and moved on.</summary>
    public IReadOnlyList<string> stuck => _stuck;

    /// <summary>Each errand begun, with the frame and where the player stood: two runs of a seed give the same list.</summary>
    public IReadOnlyList<string> trace => _trace;

    /// <summary>The errand under way.</summary>
    public string doing => _task;

    /// <summary>Rounds played to the end (back at the title).</summary>
    public int rounds => _rounds;

    /// <summary>The play time asked for is over.</summary>
    public bool finished { get; private set; }

    private static double Now => Time.realtimeSinceStartup;
    private double _startedAt = double.NaN;

    /// <summary>Bytes the bot itself allocated so far on the frame's thread (its plans and notes are not the game's).</summary>
    public long allocatedBytes { get; private set; }

    public void ReadDevices()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Feed();
        allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Feed()
    {
        if (double.IsNaN(_startedAt)) { _startedAt = Now; _lastChange = Now; }
        if (!finished && Now - _startedAt >= _endAt)
        {
            // The play time is over: the host closes as it does when the player quits.
            finished = true;
            Log.Info("Autoplay: the play time is over.");
            Application.Quit();
        }
        Array.Clear(_pad);
        Observe();
        Watch();
        if (!finished) Advance();
        else { _left = _right = Vector2.Zero; }
        // What a pad and a pointer report, as the window's devices would.
        ControlBindings.SetGamepad(true, _pad, _left, _right);
        Input.mousePosition = new Vector3(_mouse, 0f);
        Input.SetKey(KeyCode.Mouse0, _mouseHeld);
    }

    public void InputReady()
    {
    }

    /// <summary>One line per reached entry, then where it was stuck.</summary>
    public string Report()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"autoplay seed {seedUsed}: {_rounds} rounds, {_reached.Count} reached, stuck {_stuck.Count} times\n");
        foreach (var r in _reached) sb.Append("  reached ").Append(r).Append('\n');
        foreach (var s in _stuck) sb.Append("  stuck ").Append(s).Append('\n');
        return sb.ToString();
    }

    // --- the runner ------------------------------------------------------------------------------------

    private void Advance()
    {
        if (_stack.Count == 0) _stack.Push(NextErrand());
        // Nested steps run at once; a null is the end of this frame's work.
        for (int guard = 0; guard < 64 && _stack.Count > 0; guard++)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                if (_stack.Count == 0) return;
                continue;
            }
            if (top.Current is IEnumerator nested) { _stack.Push(nested); continue; }
            return;
        }
    }

    private void Abort()
    {
        _stack.Clear();
        _left = _right = Vector2.Zero;
        _mouseHeld = false;
    }

    private void Watch()
    {
        long digest = Digest();
        if (digest != _lastDigest)
        {
            _lastDigest = digest;
            _lastChange = Now;
            return;
        }
        if (Now - _lastChange < StuckSeconds) return;
        string where = Where();
        _stuck.Add($"{_task} at {where}");
        Log.Warning($"Autoplay: nothing changed for {StuckSeconds:0} s during '{_task}' at {where}; moving on.");
        _lastChange = Now;
        Abort();
    }

    private long Digest()
    {
        var h = new HashCode();
        h.Add(SceneManager.activeScene.name);
        h.Add(_actions);
        h.Add(Advertisement.isShowing);
        if (Player() is { } pmc)
        {
            var p = pmc.transform.position;
            h.Add((int)MathF.Floor(p.X * 2f));
            h.Add((int)MathF.Floor(p.Y * 2f));
            h.Add((int)MathF.Floor(p.Z * 2f));
            h.Add((int)(pmc.transform.eulerAngles.Y / 10f));
            h.Add(pmc.iPlayerState);
            h.Add(pmc.canvasMenu.activeSelf);
            h.Add(pmc.canvasGameOver.activeSelf);
        }
        return h.ToHashCode();
    }

    private string Where()
    {
        string scene = SceneManager.activeScene.name;
        if (Player() is not { } pmc) return scene;
        var p = pmc.transform.position;
        return string.Create(CultureInfo.InvariantCulture, $"{scene} ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) near {NearestSpotName(p)}, state {pmc.iPlayerState}");
    }

    private void Begin(string task)
    {
        _task = task;
        _actions++;
        string line = Player() is { } pmc
            ? string.Create(CultureInfo.InvariantCulture, $"{Time.frameCount} {task} {SceneManager.activeScene.name} {pmc.transform.position.X:0.00} {pmc.transform.position.Z:0.00} hp {pmc.iHP}")
            : string.Create(CultureInfo.InvariantCulture, $"{Time.frameCount} {task} {SceneManager.activeScene.name}");
        _trace.Add(line);
        Log.Info("Autoplay: " + line);
    }

    private static PlayerMoveController? Player()
    {
        var pmc = PlayerMoveController.player;
        return pmc is not null && pmc.IsAlive && pmc.gameObject.scene == SceneManager.activeScene ? pmc : null;
    }

    // --- what it sees ----------------------------------------------------------------------------------

    private void Observe()
    {
        var scene = SceneManager.activeScene;
        Reach("scene:" + scene.name);
        if (Advertisement.isShowing) Reach("panel:video");
        if (Player() is not { } pmc) return;
        if (pmc.canvasMenu.activeSelf)
            Reach(pmc.canvasMenu.GetComponentInChildren<TownMap>(true) is { isMapShown: true } ? "menu:map" : "menu:go");
        if (pmc.canvasInfo.activeSelf) Reach("panel:info");
        if (pmc.canvasPerson.activeSelf) Reach("panel:person");
        if (pmc.canvasBuySushi.activeSelf) Reach("panel:sushi");
        if (pmc.canvasBuyCafe.activeSelf) Reach("panel:cafe");
        if (pmc.canvasBuyRamen.activeSelf) Reach("panel:ramen");
        if (pmc.canvasBuySchoolCafeteria.activeSelf) Reach("panel:cafeteria");
        if (pmc.buttonMessage.gameObject.activeSelf) Reach("panel:message");
        if (pmc.imageComment.gameObject.activeSelf) Reach("panel:prompt");
        if (pmc.canvasGameOver.activeSelf) Reach("panel:game-over");
        // An action shows in the time of the last action: a shot's state is over before the next frame is seen.
        if (pmc.lastActionTime != _lastActionTime)
        {
            _lastActionTime = pmc.lastActionTime;
            Reach(pmc.iPlayerState switch
            {
                PlayerMoveController.PLAYER_GREET => "did:greet",
                PlayerMoveController.PLAYER_KISS => "did:hug",
                PlayerMoveController.PLAYER_PUNCH => "weapon:punch",
                PlayerMoveController.PLAYER_KICK => "weapon:kick",
                _ => pmc.iWeaponType switch
                {
                    PlayerMoveController.WEAPON_PISTOL => "weapon:pistol",
                    PlayerMoveController.WEAPON_RIFLE => "weapon:rifle",
                    _ => "did:act",
                },
            });
        }
        switch (pmc.iPlayerState)
        {
            case PlayerMoveController.PLAYER_TOILET: Reach("did:toilet"); break;
            case PlayerMoveController.PLAYER_SLEEP: Reach("did:bed"); break;
            case PlayerMoveController.PLAYER_EAT: Reach("did:eat"); break;
            case PlayerMoveController.PLAYER_DRINK: Reach("did:drink"); break;
            case PlayerMoveController.PLAYER_DIE: Reach("did:die"); break;
            case PlayerMoveController.PLAYER_WALK: Reach("did:walk"); break;
        }
        if (pmc.isRide) Reach("did:ride");
        if (pmc.isPoliceReported) Reach("did:reported");
        if (pmc.iPlayerState != PlayerMoveController.PLAYER_DIE && _sawLift is { isMoving: true } lift
            && MathF.Abs(lift.cabin.position.Y - pmc.transform.position.Y) < 0.5f
            && Vector2.Distance(new Vector2(lift.cabin.position.X, lift.cabin.position.Z), new Vector2(pmc.transform.position.X, pmc.transform.position.Z)) < 2f)
            Reach("did:lift");
        if ((Time.frameCount & 15) == 0)
        {
            int spot = NearestSpot(pmc.transform.position, 8f);
            if (spot >= 0) Reach("place:" + SpotName(spot));
        }
    }

    private ElevatorController? _sawLift;
    private float _lastActionTime = float.NaN;

    private void Reach(string what)
    {
        if (_reached.Add(what)) Log.Info("Autoplay reached " + what);
    }

    // --- places ----------------------------------------------------------------------------------------

    private static readonly string[] s_spotNames = new MessageDatas().menu_go_en;
    /// <summary>The go menu's spot with no place behind it.</summary>
    public const int UnusedSpot = 22;

    /// <summary>Every place the go menu lists, by the names the report uses.</summary>
    public static IEnumerable<string> PlaceNames()
    {
        for (int i = 0; i < s_spotNames.Length; i++)
            if (i != UnusedSpot) yield return "place:" + SpotName(i);
    }

    private static string SpotName(int spot) => spot == 23 ? "Office (town)" : s_spotNames[spot];

    private static int NearestSpot(Vector3 p, float within)
    {
        var spots = PlayerMoveController.SpotPositions;
        int best = -1;
        float bestD = within;
        for (int i = 0; i < spots.Length; i++)
        {
            if (i == UnusedSpot) continue;
            float d = Vector3.Distance(spots[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static string NearestSpotName(Vector3 p)
    {
        int s = NearestSpot(p, float.PositiveInfinity);
        return s < 0 ? "nowhere" : SpotName(s);
    }
}

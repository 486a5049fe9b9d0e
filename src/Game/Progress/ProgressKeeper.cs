using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Progress;

/// <summary>
/// Keeps the game of the game scene: puts a saved game back once everything has started, and saves it every minute
/// of play, when the scene is left and when the window is closed. A game scene started directly (not from the
/// title) is a trial and keeps nothing, and counts no aims.
/// </summary>
public sealed class ProgressKeeper : Behaviour
{
    public PlayerMoveController pmc = null!;
    public AimsWatcher watcher = null!;
    public float saveSeconds = 60f;

    /// <summary>The keeper of the game scene now running, if it keeps its game.</summary>
    public static ProgressKeeper? current { get; private set; }

    public bool keeping { get; private set; }
    /// <summary>When the last save was made (engine time).</summary>
    public float lastSaveTime { get; private set; }

    private SavedGame? _restore;
    private bool _restored;
    private Person[] _persons = Array.Empty<Person>();
    private readonly Dictionary<string, Item> _lostThings = new(StringComparer.Ordinal);
    private Action? _onQuit;

    protected override void Awake()
    {
        (keeping, _restore) = GameProgress.TakeEntry();
        // A trial counts no aims either: it plays exactly as the game does without progress (no notices, no coins).
        watcher.counting = keeping;
        watcher.enabled = keeping;
        if (!keeping) return;
        current = this;
        _onQuit = SaveNow;
        Application.quitting += _onQuit;
    }

    protected override void Start()
    {
        _persons = FindObjectsOfType<Person>(true).ToArray();
        foreach (var item in FindObjectsOfType<Item>(true))
            if (item.iType == Item.TYPE_GET) _lostThings.TryAdd(item.name, item);
        lastSaveTime = Time.time;
    }

    protected override void Update()
    {
        if (!_restored)
        {
            // After every behaviour's first frame: the controller sets full hit points and 2000 yen in its own.
            _restored = true;
            if (_restore is not null) Restore(_restore);
            _restore = null;
        }
        if (keeping && Time.time - lastSaveTime >= saveSeconds)
        {
            lastSaveTime = Time.time;
            GameProgress.SaveInBackground(Capture());
        }
    }

    protected override void OnDestroy()
    {
        if (_onQuit is not null) Application.quitting -= _onQuit;
        // Leaving the scene (the title, the scene menu) or the window closing.
        SaveNow();
        if (current == this) current = null;
    }

    /// <summary>Saves the game now, if this scene keeps one; the window's close and leaving the scene call it.</summary>
    public void SaveNow()
    {
        if (!keeping || !_restored) return;
        GameProgress.Save(Capture());
        lastSaveTime = Time.time;
    }

    /// <summary>What lasts of the game as it is now. Only calm things: the nearest spot, not the seat, the ride or the fight.</summary>
    public SavedGame Capture()
    {
        var p = pmc;
        var g = new SavedGame
        {
            savedAtUtc = DateTime.UtcNow,
            character = p.iNormalCharacter,
            money = p.iMoney,
            // A player lying dead carries on after a load as after a continue: on the feet with full hit points.
            hp = p.iPlayerState == PlayerMoveController.PLAYER_DIE || p.iHP <= 0 ? p.MAX_HP : p.iHP,
            spot = NearestSpot(p.transform.position),
        };
        foreach (Item item in p.itemList)
        {
            // A picked-up thing keeps its object (on the player) though its item part is gone: compare references only.
            // When the scene is being left its objects are already going: references are compared, not liveness.
            if (ReferenceEquals(item, null) || ReferenceEquals(item.gameObject, null)) continue;
            string name = item.gameObject.name;
            if (_lostThings.ContainsKey(name) && !g.items.Contains(name)) g.items.Add(name);
        }
        foreach (var person in _persons)
            if (!ReferenceEquals(person, null)) g.persons.Add(new PersonBond(person.name, person.iFriendship, person.iRelationship, person.iRelationState));
        for (int i = 0; i < watcher.visited.Length; i++)
            if (watcher.visited[i]) g.visited.Add(i);
        for (int i = 0; i < watcher.done.Length; i++)
            if (watcher.done[i]) g.aims.Add(Aims.All[i].id);
        return g;
    }

    public int NearestSpot(Vector3 at)
    {
        var spots = pmc.positionArray;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < spots.Length; i++)
        {
            if (!IsPlace(i)) continue;
            float d = Vector3.DistanceSquared(spots[i], at);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private bool IsPlace(int spot) => watcher.placeSpots.Length == 0 || Array.IndexOf(watcher.placeSpots, spot) >= 0;

    /// <summary>Puts a saved game back: the character, money, hit points, things carried, persons, aims, and the player at the spot.</summary>
    public void Restore(SavedGame g)
    {
        var p = pmc;
        if (g.character >= 0 && g.character < p.characterList.Count && g.character != p.iNormalCharacter)
        {
            p.iNormalCharacter = g.character;
            p.SwitchCharacter(g.character);
        }
        p.iMoney = g.money;
        p.iHP = g.hp > 0 ? g.hp : p.MAX_HP;
        if ((uint)g.spot < (uint)p.positionArray.Length && IsPlace(g.spot)) p.MoveSpot(g.spot);
        foreach (var name in g.items)
        {
            if (!_lostThings.TryGetValue(name, out var item) || item is null) continue;
            // Taken as touching it takes it, without the message of a new find.
            p.itemList.Add(item);
            item.transform.SetParent(p.transform, false);
            item.transform.localPosition = new Vector3(0.25f, 0.1f, 0.15f);
            Destroy(item);
        }
        var byName = new Dictionary<string, PersonBond>(StringComparer.Ordinal);
        foreach (var b in g.persons) byName.TryAdd(b.name, b);
        foreach (var person in _persons)
        {
            if (person is null || !byName.TryGetValue(person.name, out var bond)) continue;
            person.iFriendship = bond.friendship;
            person.iRelationship = bond.relationship;
            person.iRelationState = bond.relationState;
        }
        watcher.Restore(g.aims, g.visited);
        Log.Info($"Saved game carried on: character {g.character}, {g.money} yen, {g.hp} HP, spot {g.spot}, {g.aims.Count} aims done.");
    }

    /// <summary>The window is closing: the game of the scene now running is saved.</summary>
    public static void SaveOnQuit()
    {
        current?.SaveNow();
        GameProgress.WaitForWrites();
    }
}

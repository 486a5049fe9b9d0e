using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Progress;

/// <summary>
/// Watches what the player does and marks the aims done: each one once, with a notice and a few coins, and a
/// character unlocked when all are done. It only reads the game's states and listens to its events; the one thing
/// it changes is the money an aim gives. Nothing here allocates in a steady frame.
/// </summary>
public sealed class AimsWatcher : Behaviour
{
    public PlayerMoveController pmc = null!;
    /// <summary>Names of the action points that are vending machines, and of the café's counters, by their start.</summary>
    public string machinePrefix = "Vending", cafePrefix = "Cafe counter";
    /// <summary>The go-menu spot of the shrine, and how near it a screenshot counts.</summary>
    public int shrineSpot = 18;
    public float shrineRadius = 25f;
    /// <summary>The go-menu spots that are places on the map (the menu has an empty entry).</summary>
    public int[] placeSpots = Array.Empty<int>();
    /// <summary>How near a spot the player must come to have visited it.</summary>
    public float visitRadius = 8f;
    public float escapeDistance = 50f;
    public int friendshipOfAFriend = 60;
    /// <summary>The character unlocked when every aim is done, and its name in both languages.</summary>
    public int unlockCharacter = 11;
    public string[] unlockName = { "", "" };

    /// <summary>False in a trial (a game scene started directly): nothing is marked.</summary>
    public bool counting = true;

    /// <summary>Done, by position in <see cref="Aims.All"/>.</summary>
    public readonly bool[] done = new bool[Aims.All.Length];
    /// <summary>Visited, by go-menu spot.</summary>
    public bool[] visited = Array.Empty<bool>();
    /// <summary>Counts up whenever an aim is done or the state is restored, so a panel knows to redraw.</summary>
    public int version { get; private set; }

    public int doneCount
    {
        get
        {
            int n = 0;
            foreach (bool d in done) if (d) n++;
            return n;
        }
    }

    private Person[] _persons = Array.Empty<Person>();
    private ActionEventObject[] _machines = Array.Empty<ActionEventObject>();
    private bool[] _machineUsed = Array.Empty<bool>();
    private int _lostThings;
    private ElevatorController? _lift;
    private Fix_elevator_fall? _liftVolume;
    private ScreenShot? _screenShot;
    private TownMap? _map;
    private string? _lastShot;
    private int _lastMoney;
    private bool _sawDeath;
    private float _nextPersonsCheck;
    private Action<Item>? _onEaten, _onDrunk;
    private Action<ActionEventObject>? _onExecuted;

    protected override void Awake()
    {
        _onEaten = OnEaten;
        _onDrunk = OnDrunk;
        _onExecuted = OnExecuted;
        Item.anyEaten += _onEaten;
        Item.anyDrunk += _onDrunk;
        ActionEventObject.executed += _onExecuted;
    }

    protected override void OnDestroy()
    {
        Item.anyEaten -= _onEaten;
        Item.anyDrunk -= _onDrunk;
        ActionEventObject.executed -= _onExecuted;
    }

    protected override void Start()
    {
        // What there is to watch is looked up once; the lists are the scene's and do not change.
        _persons = FindObjectsOfType<Person>(true).ToArray();
        var machines = new List<ActionEventObject>();
        foreach (var p in FindObjectsOfType<ActionEventObject>(true))
            if (p.iActionId == ActionEventObject.ACTION_BUY && p.name.StartsWith(machinePrefix, StringComparison.Ordinal)) machines.Add(p);
        _machines = machines.ToArray();
        _machineUsed = new bool[_machines.Length];
        foreach (var item in FindObjectsOfType<Item>(true))
            if (item.iType == Item.TYPE_GET) _lostThings++;
        _lift = FindObjectOfType<ElevatorController>(true);
        _liftVolume = _lift is not null ? _lift.cabin.GetComponentInChildren<Fix_elevator_fall>(true) : null;
        _screenShot = FindObjectOfType<ScreenShot>(true);
        _map = FindObjectOfType<TownMap>(true);
        _lastShot = _screenShot?.lastShotPath;
        if (visited.Length != pmc.positionArray.Length) visited = new bool[pmc.positionArray.Length];
        _lastMoney = pmc.iMoney;
    }

    /// <summary>Puts back what a saved game had done, without notices or coins.</summary>
    public void Restore(IReadOnlyList<string> aims, IReadOnlyList<int> spots)
    {
        Array.Clear(done);
        foreach (var id in aims)
            if (Aims.IndexOf(id) is int i and >= 0) done[i] = true;
        if (visited.Length != pmc.positionArray.Length) visited = new bool[pmc.positionArray.Length];
        Array.Clear(visited);
        foreach (int s in spots)
            if (s >= 0 && s < visited.Length) visited[s] = true;
        _lastMoney = pmc.iMoney;
        version++;
    }

    protected override void Update()
    {
        var p = pmc;
        int state = p.iPlayerState;
        if (state == PlayerMoveController.PLAYER_SLEEP) Mark(Aims.Sleep);
        if (state == PlayerMoveController.PLAYER_TOILET) Mark(Aims.Toilet);
        if (state == PlayerMoveController.PLAYER_GREET) Mark(Aims.Greet);
        if (state == PlayerMoveController.PLAYER_DIE) _sawDeath = true;
        else if (_sawDeath && p.iHP > 0)
        {
            _sawDeath = false;
            Mark(Aims.Carry);
        }
        if (p.isRide && p.currentActionObject is { } ride)
        {
            if (ride.iVehicleId == ActionEventObject.Vehicle_FerrisWheel) Mark(Aims.Wheel);
            else if (ride.iVehicleId == ActionEventObject.Vehicle_Bicycle) Mark(Aims.Bicycle);
        }
        if (p.iSelectedCharacter != p.iNormalCharacter) Mark(Aims.Clothes);
        if (p.itemList.Count > 0) Mark(Aims.PickUp);
        if (_lostThings > 0 && p.itemList.Count >= _lostThings) Mark(Aims.Finds);
        if (p.isPoliceReported) Mark(Aims.Reported);
        if (_lift is not null && _liftVolume is not null && _lift.isMoving && _liftVolume.inElevator) Mark(Aims.Lift);
        if (_map is not null && _map.isMapShown && _map.gameObject.activeInHierarchy) Mark(Aims.Map);
        if (_screenShot is not null && !ReferenceEquals(_screenShot.lastShotPath, _lastShot))
        {
            _lastShot = _screenShot.lastShotPath;
            if (_lastShot is not null && (uint)shrineSpot < (uint)p.positionArray.Length &&
                Vector3.Distance(p.transform.position, p.positionArray[shrineSpot]) <= shrineRadius) Mark(Aims.Shrine);
        }
        Visit(p.transform.position);
        if (Time.time >= _nextPersonsCheck)
        {
            // The persons change slowly; twice a second is soon enough.
            _nextPersonsCheck = Time.time + 0.5f;
            CheckPersons();
        }
    }

    // Money seen at the end of each frame: a purchase is a drop in it by the time its point reports.
    protected override void LateUpdate() => _lastMoney = pmc.iMoney;

    private void Visit(Vector3 at)
    {
        bool all = placeSpots.Length > 0, changed = false;
        var spots = pmc.positionArray;
        foreach (int s in placeSpots)
        {
            if ((uint)s >= (uint)visited.Length || (uint)s >= (uint)spots.Length) continue;
            if (!visited[s])
            {
                var d = spots[s] - at;
                if (MathF.Abs(d.Y) < 2.5f && d.X * d.X + d.Z * d.Z <= visitRadius * visitRadius)
                {
                    visited[s] = true;
                    changed = true;
                }
                else all = false;
            }
        }
        if (changed) version++;
        if (all) Mark(Aims.Places);
    }

    private void CheckPersons()
    {
        var here = pmc.transform.position;
        bool reported = pmc.isPoliceReported, farFromAll = true;
        bool assembly = false, friend = false, follow = false;
        foreach (var person in _persons)
        {
            if (person is null) continue;
            if (person.iFriendship >= friendshipOfAFriend) friend = true;
            int mode = person.iMode;
            if (mode == Person.MODE_FOLLOWING) follow = true;
            if (mode == Person.MODE_GOCEREMONY || mode == Person.MODE_ONCEREMONY) assembly = true;
            if (reported && person.iPersonType == Person.PERSON_POLICE && mode != Person.MODE_DIE &&
                Vector3.DistanceSquared(person.transform.position, here) < escapeDistance * escapeDistance) farFromAll = false;
        }
        if (friend) Mark(Aims.Friend);
        if (follow) Mark(Aims.Follow);
        if (assembly) Mark(Aims.Assembly);
        if (reported && farFromAll && pmc.iPlayerState != PlayerMoveController.PLAYER_DIE) Mark(Aims.Escape);
    }

    private void OnEaten(Item item)
    {
        if (item.iKind == Item.KIND_SUSHI) Mark(Aims.Sushi);
        else if (item.iKind == Item.KIND_RAMEN) Mark(Aims.Ramen);
    }

    private void OnDrunk(Item item) => Mark(Aims.Drink);

    private void OnExecuted(ActionEventObject point)
    {
        switch (point.iActionId)
        {
            case ActionEventObject.ACTION_BUY:
                // A purchase takes the money; a point that found the purse too light took nothing.
                if (pmc.iMoney >= _lastMoney) return;
                if (point.name.StartsWith(cafePrefix, StringComparison.Ordinal)) Mark(Aims.Cafe);
                int at = Array.IndexOf(_machines, point);
                if (at < 0) return;
                _machineUsed[at] = true;
                if (Array.IndexOf(_machineUsed, false) < 0) Mark(Aims.Machines);
                break;
            case ActionEventObject.ACTION_MYHAIR_CUT:
                Mark(Aims.Hair);
                break;
            case ActionEventObject.ACTION_GO_UP:
                if (point.targetPosition2.Y > point.transform.position.Y + 0.5f) Mark(Aims.Stairs);
                break;
        }
    }

    /// <summary>Marks an aim done; the first time, a notice and the coins, and the unlock when it is the last.</summary>
    public void Mark(string id)
    {
        if (!counting) return;
        int i = Aims.IndexOf(id);
        if (i < 0 || done[i]) return;
        done[i] = true;
        version++;
        var aim = Aims.All[i];
        pmc.iMoney += Aims.Coins;
        _lastMoney += Aims.Coins;
        int language = pmc.iLanguage;
        if (language == 0) ToastUtil.Toast(this, $"Done: {aim.en}  +{Aims.Coins} yen");
        else if (language == 1) ToastUtil.Toast(this, $"達成：{aim.jp}  +{Aims.Coins}円");
        Log.Info($"Aim done: {aim.id} ({doneCount}/{done.Length})");
        if (doneCount == done.Length) UnlockReward();
    }

    private void UnlockReward()
    {
        var list = SaveStore.GetIntList(SavedSettings.CharacterValidList) ?? new List<int> { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        while (list.Count <= unlockCharacter) list.Add(0);
        list[unlockCharacter] = 1;
        SaveStore.SetIntList(SavedSettings.CharacterValidList, list);
        int language = pmc.iLanguage;
        if (language is 0 or 1 && language < unlockName.Length)
            ToastUtil.Toast(this, language == 0
                ? $"Everything done! {unlockName[0]} can now be chosen."
                : $"すべて達成！{unlockName[1]}を選べるようになった");
    }
}

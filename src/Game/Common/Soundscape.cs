using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Common;

/// <summary>
/// The sounds of a town going about its day, made from what moves: the footsteps of the player and of the persons
/// near the listener, on what they walk on, and the cars, buses and trains that pass by. One behaviour for the
/// whole scene; a far walker is looked at again only when it could have come within hearing, so a crowd across
/// the town costs next to nothing.
/// </summary>
public sealed class Soundscape : Behaviour
{
    /// <summary>Walkers further than this from the listener make no steps at all.</summary>
    public float stepReach = 26f;
    /// <summary>Slower than this (metres a second) is standing; faster is running.</summary>
    public float walkSpeed = 0.5f, runSpeed = 2.8f;
    /// <summary>Steps a second at a walk and at a run.</summary>
    public float walkCadence = 1.9f, runCadence = 2.9f;
    /// <summary>A vehicle that comes nearer than this is heard passing; it must go further than <see cref="passRearm"/> before it can be again.</summary>
    public float passDistance = 16f, passRearm = 24f;
    /// <summary>What the ground is made of at a point; the content knows the town. Without it every step is on pavement.</summary>
    public Func<Vector3, FootSurface>? surfaceAt;

    private Transform[] _walkers = [];
    private Vector3[] _last = [];
    private float[] _phase = [];
    private float[] _lookAgain = [];
    private PlayerMoveController? _player;
    private Transform[] _vehicles = [];
    private float[] _vehiclePitch = [];
    private float[] _vehicleDistance = [];
    private bool[] _passed = [];

    protected override void Start()
    {
        var persons = FindObjectsOfType<Person>(true);
        _player = FindObjectOfType<PlayerMoveController>();
        int n = persons.Count + (_player is not null ? 1 : 0);
        _walkers = new Transform[n];
        for (int i = 0; i < persons.Count; i++) _walkers[i] = persons[i].transform;
        if (_player is not null) _walkers[n - 1] = _player.transform;
        _last = new Vector3[n];
        _phase = new float[n];
        _lookAgain = new float[n];
        for (int i = 0; i < n; i++) _last[i] = _walkers[i].position;

        var vehicles = FindObjectsOfType<Vehicle>(true);
        _vehicles = new Transform[vehicles.Count];
        _vehiclePitch = new float[vehicles.Count];
        _vehicleDistance = new float[vehicles.Count];
        _passed = new bool[vehicles.Count];
        for (int i = 0; i < vehicles.Count; i++)
        {
            _vehicles[i] = vehicles[i].transform;
            _vehiclePitch[i] = vehicles[i].iType switch { Vehicle.TYPE_BUS => 0.8f, Vehicle.TYPE_TRAIN => 0.62f, _ => 1f };
            _vehicleDistance[i] = float.MaxValue;
        }
    }

    /// <summary>How fast a walker and the listener can close on each other (metres a second), and the longest a far walker goes unlooked at.</summary>
    private const float ClosingSpeed = 30f, MaxLookAway = 1f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var ear = Audio.listenerPosition;
        float reach2 = stepReach * stepReach;
        float now = Time.time;
        for (int i = 0; i < _walkers.Length; i++)
        {
            if (now < _lookAgain[i]) continue;
            var t = _walkers[i];
            if (!t.IsAlive) continue;
            var p = t.position;
            var moved = p - _last[i];
            _last[i] = p;
            float d2 = Vector3.DistanceSquared(p, ear);
            if (d2 > reach2)
            {
                // Not heard before it and the listener close the gap between them at a run or a ride.
                float wait = MathF.Min(MaxLookAway, (MathF.Sqrt(d2) - stepReach) / ClosingSpeed);
                _lookAgain[i] = now + wait;
                // Back in reach, its first look only marks where it is: a stride is measured from there.
                _phase[i] = -1f;
                continue;
            }
            if (_phase[i] < 0f || !t.gameObject.activeInHierarchy) { _phase[i] = 0.5f; continue; }
            moved.Y = 0f;
            float speed = moved.Length() / dt;
            // A teleport or a ride is not a walk.
            if (speed < walkSpeed || speed > 12f || (_player is not null && t == _player.transform && _player.isRide)) { _phase[i] = 0.5f; continue; }
            bool run = speed > runSpeed;
            _phase[i] += dt * (run ? runCadence : walkCadence);
            if (_phase[i] < 1f) continue;
            _phase[i] -= 1f;
            GameSounds.Step(surfaceAt?.Invoke(p) ?? FootSurface.Pavement, p, run);
        }

        for (int i = 0; i < _vehicles.Length; i++)
        {
            var t = _vehicles[i];
            if (!t.IsAlive) continue;
            float d = Vector3.Distance(t.position, ear);
            // Heard once as it comes close, while it still comes closer.
            if (!_passed[i] && d < passDistance && d < _vehicleDistance[i])
            {
                _passed[i] = true;
                Audio.PlayOn(GameSounds.carPass, t, 1f, _vehiclePitch[i]);
            }
            else if (_passed[i] && d > passRearm) _passed[i] = false;
            _vehicleDistance[i] = d;
        }
    }
}

/// <summary>A loop heard round its object (water, birds): it starts with the object and fades out when it goes.</summary>
public sealed class AmbientSound : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float fadeSeconds = 2f;
    private int _loop;

    protected override void OnEnable()
    {
        if (_loop == 0 || !Audio.IsLooping(_loop)) _loop = Audio.StartLoopAt(clip, transform.position, volume, fadeSeconds);
    }

    protected override void OnDisable()
    {
        Audio.StopLoop(_loop, fadeSeconds);
        _loop = 0;
    }
}

/// <summary>
/// A screen's music: fades in when the screen starts and out when it goes, so scenes cross-fade. The next screen
/// with the same music takes the loop over as it fades, so the tune goes on instead of starting again.
/// </summary>
public sealed class MusicLoop : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float fadeInSeconds = 1.5f, fadeOutSeconds = 1.5f;
    private int _loop;
    /// <summary>The loop the last screen's music left fading.</summary>
    private static int s_leaving;

    protected override void OnEnable()
    {
        if (_loop != 0 && Audio.IsLooping(_loop)) return;
        if (clip is not null && Audio.LoopClip(s_leaving) == clip && Audio.ResumeLoop(s_leaving, fadeInSeconds)) _loop = s_leaving;
        else _loop = Audio.StartLoop(clip, volume, fadeInSeconds);
        s_leaving = 0;
    }

    protected override void OnDisable()
    {
        Audio.StopLoop(_loop, fadeOutSeconds);
        s_leaving = _loop;
        _loop = 0;
    }
}

/// <summary>Marks a shop's door: it rings a little bell as it opens.</summary>
public sealed class DoorBell : Behaviour
{
}

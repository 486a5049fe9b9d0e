using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>
/// The elevator: a cabin that travels between floors, a queue of the floors asked for in the order they were
/// asked, and the sliding landing doors of each floor, which open when the cabin stands there and shut again
/// before it leaves. Floor buttons hand their names ("Button floor 1", ...) to <see cref="PushFloorButton"/>.
/// </summary>
public class ElevatorController : Behaviour
{
    public enum Phase { Idle, Opening, Open, Closing, Moving }

    /// <summary>The moving cabin: its floor, walls, inside buttons and floor volume hang on it.</summary>
    public Transform cabin = null!;
    /// <summary>Height of the cabin's origin at each floor, the first floor first.</summary>
    public float[] floorHeights = Array.Empty<float>();
    /// <summary>Travel speed in metres per second.</summary>
    public float speed = 1.2f;
    /// <summary>How long the doors stay fully open.</summary>
    public float doorOpenSeconds = 3f;
    /// <summary>How long the doors take to slide open or shut.</summary>
    public float doorSlideSeconds = 1f;
    /// <summary>How far each door panel slides aside.</summary>
    public float doorTravel = 0.55f;
    /// <summary>The two panels of each floor's landing door; the first slides along -<see cref="doorSlideAxis"/>, the second along it.</summary>
    public Transform[] landingDoorLeft = Array.Empty<Transform>();
    public Transform[] landingDoorRight = Array.Empty<Transform>();
    /// <summary>World direction along the shaft's front wall.</summary>
    public Vector3 doorSlideAxis = Vector3.UnitX;

    public int currentFloor { get; private set; }
    public Phase phase { get; private set; }
    /// <summary>0 shut to 1 fully open, for the current floor's doors.</summary>
    public float doorOpenness { get; private set; }
    public bool isMoving => phase == Phase.Moving;
    /// <summary>Number of trips waiting.</summary>
    public int queuedCount => _queueCount;

    private int _targetFloor;
    private float _openTimer;
    private int[] _queue = Array.Empty<int>();
    private int _queueStart, _queueCount;
    private Vector3[] _leftClosed = Array.Empty<Vector3>(), _rightClosed = Array.Empty<Vector3>();

    protected override void Awake()
    {
        _queue = new int[Math.Max(1, floorHeights.Length)];
        _leftClosed = new Vector3[landingDoorLeft.Length];
        _rightClosed = new Vector3[landingDoorRight.Length];
        for (int i = 0; i < landingDoorLeft.Length; i++) _leftClosed[i] = landingDoorLeft[i].position;
        for (int i = 0; i < landingDoorRight.Length; i++) _rightClosed[i] = landingDoorRight[i].position;
        // The cabin stands at the floor nearest to where the scene put it.
        float y = cabin.position.Y, best = float.MaxValue;
        for (int i = 0; i < floorHeights.Length; i++)
        {
            float d = MathF.Abs(floorHeights[i] - y);
            if (d < best) { best = d; currentFloor = i; }
        }
        if (floorHeights.Length > 0) SetCabinHeight(floorHeights[currentFloor]);
    }

    /// <summary>A floor button was pressed: its name says which floor ("Button floor 2" is the second).</summary>
    public void PushFloorButton(string buttonName)
    {
        int floor = Array.IndexOf(DoorAction.FloorButtonNames, buttonName);
        if (floor < 0 || floor >= floorHeights.Length)
        {
            Log.Warning($"Elevator '{name}' has no floor for the button '{buttonName}'.");
            return;
        }
        RequestFloor(floor);
    }

    /// <summary>Queues a trip to a floor (0 the first); at the floor the cabin stands on, the doors open instead.</summary>
    public void RequestFloor(int floor)
    {
        if (floor < 0 || floor >= floorHeights.Length) return;
        if (floor == currentFloor && phase != Phase.Moving)
        {
            if (phase == Phase.Open) _openTimer = doorOpenSeconds;
            else if (phase != Phase.Opening) phase = Phase.Opening;
            return;
        }
        if (phase == Phase.Moving && floor == _targetFloor) return;
        for (int i = 0; i < _queueCount; i++)
            if (_queue[(_queueStart + i) % _queue.Length] == floor) return;
        _queue[(_queueStart + _queueCount) % _queue.Length] = floor;
        _queueCount++;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (phase)
        {
            case Phase.Idle:
                if (_queueCount == 0) break;
                int next = _queue[_queueStart];
                _queueStart = (_queueStart + 1) % _queue.Length;
                _queueCount--;
                if (next == currentFloor) phase = Phase.Opening;
                else
                {
                    _targetFloor = next;
                    phase = Phase.Moving;
                }
                break;
            case Phase.Moving:
            {
                float goal = floorHeights[_targetFloor];
                float y = Mathf.MoveTowards(cabin.position.Y, goal, speed * dt);
                SetCabinHeight(y);
                if (y == goal)
                {
                    currentFloor = _targetFloor;
                    phase = Phase.Opening;
                    Common.GameSounds.ElevatorBell(cabin.position);
                }
                break;
            }
            case Phase.Opening:
                SetDoors(MathF.Min(1f, doorOpenness + dt / MathF.Max(1e-3f, doorSlideSeconds)));
                if (doorOpenness >= 1f)
                {
                    phase = Phase.Open;
                    _openTimer = doorOpenSeconds;
                }
                break;
            case Phase.Open:
                _openTimer -= dt;
                if (_openTimer <= 0f) phase = Phase.Closing;
                break;
            case Phase.Closing:
                SetDoors(MathF.Max(0f, doorOpenness - dt / MathF.Max(1e-3f, doorSlideSeconds)));
                if (doorOpenness <= 0f) phase = Phase.Idle;
                break;
        }
    }

    private void SetCabinHeight(float y)
    {
        var p = cabin.position;
        if (p.Y != y) cabin.position = new Vector3(p.X, y, p.Z);
    }

    private void SetDoors(float openness)
    {
        doorOpenness = openness;
        int f = currentFloor;
        var shift = doorSlideAxis * (openness * doorTravel);
        if (f < landingDoorLeft.Length) landingDoorLeft[f].position = _leftClosed[f] - shift;
        if (f < landingDoorRight.Length) landingDoorRight[f].position = _rightClosed[f] + shift;
    }
}

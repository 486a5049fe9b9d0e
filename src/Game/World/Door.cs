using System.Collections;
using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>
/// A hinged door leaf. It lists the leaves that move together (itself alone, or both leaves of a double door);
/// a press on any of them toggles every one, each turning its own hinge in its own timed routine.
/// </summary>
public class Door : Behaviour
{
    /// <summary>One leaf worked together with the others of its door.</summary>
    public sealed class DoorGet
    {
        /// <summary>The leaf object: the one that carries that leaf's <see cref="Door"/>.</summary>
        public GameObject Door = null!;
        /// <summary>Closed angle in degrees about the hinge's local z axis.</summary>
        public int CloseValue;
        /// <summary>Open angle: 88 for a leaf that opens one way, -88 for one that opens the other way.</summary>
        public int OpenValue;
        /// <summary>Open or opening; it changes when a routine starts, not when it ends.</summary>
        public bool isDoorOpen;
        /// <summary>The hinge that is turned; the leaf's model hangs on it.</summary>
        public Transform RotationOrigin = null!;
    }

    /// <summary>Degrees per second a leaf turns.</summary>
    public const float TurnSpeed = 95f;

    public List<DoorGet> UseDoors = new();
    /// <summary>True while one of this leaf's routines runs; presses are ignored meanwhile.</summary>
    public bool door_in_use;
    /// <summary>The routine last started for this leaf.</summary>
    public Coroutine? DoorStartUsing;

    // The pauses are shorter than a frame at 60 frames a second, so each routine advances once a frame; at higher
    // rates a step may take two frames, so each step turns by the time since the last one, not by one frame's time,
    // and a swing takes as long at any frame rate. The waits are kept and reused.
    private readonly WaitForSeconds _openPause = new(0.01f);
    private readonly WaitForSeconds _closePause = new(0.008f);

    /// <summary>Whether this leaf is open or opening.</summary>
    public bool isOpen
    {
        get
        {
            foreach (var d in UseDoors)
                if (d.Door == gameObject) return d.isDoorOpen;
            return false;
        }
    }

    /// <summary>Toggles every leaf this one is worked with.</summary>
    public void ActionDoor()
    {
        for (int i = 0; i < UseDoors.Count; i++)
        {
            var leaf = UseDoors[i].Door;
            if (leaf is null) continue;
            leaf.GetComponent<Door>()?.MoveMyDoor();
        }
    }

    /// <summary>Opens this leaf when it is shut and idle, shuts it when it is open and idle; ignored while it moves.</summary>
    public void MoveMyDoor()
    {
        for (int i = 0; i < UseDoors.Count; i++)
        {
            var d = UseDoors[i];
            // Entries naming other leaves are worked by those leaves' own calls.
            if (d.Door != gameObject || door_in_use) continue;
            // A leaf without an open angle has nowhere to turn.
            if (d.OpenValue == 0) continue;
            StopCoroutine(DoorStartUsing);
            door_in_use = true;
            Common.GameSounds.Door(this, !d.isDoorOpen);
            if (!d.isDoorOpen)
            {
                d.isDoorOpen = true;
                DoorStartUsing = StartCoroutine(_turn.Open(d.OpenValue, d.RotationOrigin), DoorStartUsing);
            }
            else
            {
                d.isDoorOpen = false;
                DoorStartUsing = StartCoroutine(_turn.Close(d.CloseValue, d.OpenValue, d.RotationOrigin), DoorStartUsing);
            }
        }
    }

    // The leaf's one turn at a time, kept and set up again for each press: doors worked all day by passers-by cost
    // no garbage. It steps exactly as the routines below do.
    private LeafTurn? _turnMade;
    private LeafTurn _turn => _turnMade ??= new LeafTurn(this);

    protected override void Awake()
    {
        _turnMade ??= new LeafTurn(this);
        DoorStartUsing ??= Coroutine.Finished(this);
    }

    // Put away mid-swing (its building hidden, say), the leaf's routine stopped where it was: back again, it finishes
    // the swing it had begun, or it would stay in use and never take a press again.
    protected override void OnEnable()
    {
        if (!door_in_use || DoorStartUsing is null || !DoorStartUsing.isDone) return;
        for (int i = 0; i < UseDoors.Count; i++)
        {
            var d = UseDoors[i];
            if (d.Door != gameObject) continue;
            DoorStartUsing = d.isDoorOpen
                ? StartCoroutine(_turn.Open(d.OpenValue, d.RotationOrigin), DoorStartUsing)
                : StartCoroutine(_turn.Close(d.CloseValue, d.OpenValue, d.RotationOrigin), DoorStartUsing);
            return;
        }
        door_in_use = false;
    }

    private sealed class LeafTurn(Door door) : IEnumerator
    {
        private bool _opening, _started;
        private int _angle, _openValue;
        private float _sign, _limit;
        private double _lastStep;
        private Transform _hinge = null!;

        public object? Current { get; private set; }

        public LeafTurn Open(int angle, Transform hinge)
        {
            _opening = true;
            _angle = angle;
            _sign = angle > 0 ? 1f : -1f;
            _limit = angle > 0 ? angle : angle + 360f;
            _hinge = hinge;
            _started = false;
            _lastStep = Time.timeAsDouble;
            return this;
        }

        public LeafTurn Close(int angle, int openValue, Transform hinge)
        {
            _opening = false;
            _angle = angle;
            _openValue = openValue;
            _sign = openValue > 0 ? -1f : 1f;
            _hinge = hinge;
            _started = false;
            _lastStep = Time.timeAsDouble;
            return this;
        }

        public bool MoveNext()
        {
            if (_started)
            {
                _hinge.Rotate(0f, 0f, _sign * TurnSpeed * SinceLastStep(ref _lastStep), Space.Self);
                bool arrived;
                if (_opening)
                {
                    float z = _hinge.localEulerAngles.Z;
                    arrived = _angle > 0 ? z > _limit : z < _limit;
                }
                else
                {
                    float off = Mathf.DeltaAngle(_angle, _hinge.localEulerAngles.Z);
                    arrived = _sign < 0f ? off < 2f : off > -2f;
                }
                if (arrived)
                {
                    if (!_opening)
                    {
                        var e = _hinge.localEulerAngles;
                        _hinge.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, _angle);
                    }
                    door.door_in_use = false;
                    Current = null;
                    return false;
                }
            }
            _started = true;
            Current = _opening ? door._openPause : door._closePause;
            return true;
        }

        public void Reset() => _started = false;
    }

    /// <summary>Game time since the routine's last step (or its start), and now is the last step.</summary>
    private static float SinceLastStep(ref double last)
    {
        double now = Time.timeAsDouble;
        float elapsed = (float)(now - last);
        last = now;
        return elapsed;
    }

    /// <summary>Turns the hinge toward the open angle until it has just passed it; the leaf stays where the last step left it.</summary>
    public IEnumerator OpenDoor(int Angle, GameObject currentDoor, Transform RotationOri)
    {
        _ = currentDoor;
        float sign = Angle > 0 ? 1f : -1f;
        // The angle reads back in 0..360: a leaf opening the negative way is open below Angle + 360.
        float limit = Angle > 0 ? Angle : Angle + 360f;
        double last = Time.timeAsDouble;
        while (true)
        {
            yield return _openPause;
            RotationOri.Rotate(0f, 0f, sign * TurnSpeed * SinceLastStep(ref last), Space.Self);
            float z = RotationOri.localEulerAngles.Z;
            if (Angle > 0 ? z > limit : z < limit) break;
        }
        door_in_use = false;
    }

    /// <summary>Turns the hinge back toward the closed angle and sets it there exactly once it is within 2 degrees.</summary>
    public IEnumerator CloseDoor(int Angle, GameObject currentDoor, int OpenValue, Transform RotationOri)
    {
        _ = currentDoor;
        // Back the way it opened: down for a leaf opened to 88, up for one opened to -88.
        float sign = OpenValue > 0 ? -1f : 1f;
        double last = Time.timeAsDouble;
        while (true)
        {
            yield return _closePause;
            RotationOri.Rotate(0f, 0f, sign * TurnSpeed * SinceLastStep(ref last), Space.Self);
            // Signed offset from the closed angle: a long frame may carry the leaf past it, and a wrap through
            // 0 or 360 must still count as shut rather than send the leaf round again.
            float off = Mathf.DeltaAngle(Angle, RotationOri.localEulerAngles.Z);
            if (sign < 0f ? off < 2f : off > -2f) break;
        }
        var e = RotationOri.localEulerAngles;
        RotationOri.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, Angle);
        door_in_use = false;
    }
}

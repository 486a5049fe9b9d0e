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

    // The pauses are shorter than a frame, so each routine advances once a frame; the waits are kept and reused.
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
                DoorStartUsing = StartCoroutine(OpenDoor(d.OpenValue, d.Door, d.RotationOrigin));
            }
            else
            {
                d.isDoorOpen = false;
                DoorStartUsing = StartCoroutine(CloseDoor(d.CloseValue, d.Door, d.OpenValue, d.RotationOrigin));
            }
        }
    }

    /// <summary>Turns the hinge toward the open angle until it has just passed it; the leaf stays where the last step left it.</summary>
    public IEnumerator OpenDoor(int Angle, GameObject currentDoor, Transform RotationOri)
    {
        _ = currentDoor;
        float sign = Angle > 0 ? 1f : -1f;
        // The angle reads back in 0..360: a leaf opening the negative way is open below Angle + 360.
        float limit = Angle > 0 ? Angle : Angle + 360f;
        while (true)
        {
            yield return _openPause;
            RotationOri.Rotate(0f, 0f, sign * TurnSpeed * Time.deltaTime, Space.Self);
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
        while (true)
        {
            yield return _closePause;
            RotationOri.Rotate(0f, 0f, sign * TurnSpeed * Time.deltaTime, Space.Self);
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

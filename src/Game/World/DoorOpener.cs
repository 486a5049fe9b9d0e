using SchoolTown.Engine;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.World;

/// <summary>
/// A volume across a doorway that opens the door for the persons walking through it, so nobody walks into a shut
/// leaf, and shuts it again once the doorway has stayed empty for a while. Doors the player opened stay as the
/// player left them.
/// </summary>
public class DoorOpener : Behaviour
{
    /// <summary>One leaf of the door; working it works all of them.</summary>
    public Door door = null!;
    /// <summary>How long the doorway stays empty before a door this volume opened is shut again.</summary>
    public float closeAfterSeconds = 2.5f;

    private float _lastSeen = -99999f;
    private bool _openedHere;

    public override void OnTriggerEnter(Collider other) => Notice(other);

    public override void OnTriggerStay(Collider other) => Notice(other);

    private void Notice(Collider other)
    {
        var go = other.gameObject;
        bool person = go.GetComponent<Person>() is not null;
        if (!person && !go.CompareTag("Player")) return;
        _lastSeen = Time.time;
        if (!person || door.isOpen || door.door_in_use) return;
        door.ActionDoor();
        _openedHere = true;
    }

    protected override void Update()
    {
        if (!_openedHere || Time.time - _lastSeen < closeAfterSeconds) return;
        if (!door.isOpen)
        {
            // Shut meanwhile by someone else.
            _openedHere = false;
            return;
        }
        if (door.door_in_use) return;
        door.ActionDoor();
        _openedHere = false;
    }
}

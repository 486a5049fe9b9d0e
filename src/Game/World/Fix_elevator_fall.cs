using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>
/// The elevator cabin's floor volume: while the player stands in it, the player hangs on the cabin and rides up
/// and down with it instead of falling through the moving floor.
/// </summary>
public class Fix_elevator_fall : Behaviour
{
    /// <summary>Kept for the scene; nothing reads it.</summary>
    public float PlayerHeightLocal;
    public bool inElevator;
    public GameObject? Player;

    // Where the player hung before stepping in: the player's holder, which other behaviours search for the controller.
    private Transform? _formerParent;

    public override string[]? triggerTags => Common.TriggerTags.Player;

    // The rider hangs on the volume: its place among the children is made with the scene, not on the first ride.
    protected override void Awake() => transform.ReserveChildren(1);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        inElevator = true;
        var go = other.gameObject;
        if (Player != go || go.transform.parent != transform)
        {
            if (go.transform.parent != transform) _formerParent = go.transform.parent;
            go.transform.SetParent(transform, true);
        }
        Player = go;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var go = other.gameObject;
        // The player carries two colliders; the first to leave takes the player off the cabin.
        if (go.transform.parent == transform) go.transform.SetParent(_formerParent, true);
        _formerParent = null;
        inElevator = false;
        Player = null;
    }
}

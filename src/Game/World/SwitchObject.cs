using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>
/// An entrance volume at a school door: walking into it shows the school's interior (flag true, the inner side of
/// the door) or hides it (flag false, the outer side).
/// </summary>
public class SwitchObject : Behaviour
{
    /// <summary>The first object tagged "Player", looked up once.</summary>
    public GameObject? player;
    /// <summary>The player controller on that object or below it.</summary>
    public PlayerMoveController? playerMoveController;
    /// <summary>True for a volume that shows the interior, false for one that hides it.</summary>
    public bool flag;

    protected override void Awake()
    {
        player = GameObject.FindWithTag("Player");
        if (player is not null) playerMoveController = player.GetComponentInChildren<PlayerMoveController>(true);
    }

    public override string[]? triggerTags => Common.TriggerTags.Player;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // A volume built before the player existed finds the controller the first time the player walks in.
        playerMoveController ??= PlayerMoveController.player;
        playerMoveController?.ShowSchoolInterior(flag);
    }
}

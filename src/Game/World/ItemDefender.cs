using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>The sensor round an item: near it the player sees the item's prompt and X uses the item.</summary>
public class ItemDefender : Behaviour
{
    public Item item = null!;
    /// <summary>The player's root object ("PlayerVariant").</summary>
    public GameObject playerMoveController = null!;
    /// <summary>The player controller on that object or below it.</summary>
    public PlayerMoveController player = null!;

    // The player leaves the sensor with the last of its two colliders.
    private int _playerColliders;

    protected override void Awake()
    {
        item = GetComponentInParent<Item>(true)!;
        playerMoveController = GameObject.Find("PlayerVariant")!;
        player = Item.FindPlayer(playerMoveController)!;
    }

    public override string[]? triggerTags => Common.TriggerTags.Player;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        _playerColliders++;
        Near();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Near();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (_playerColliders > 0 && --_playerColliders > 0) return;
        if (player.iPlayerState == PlayerMoveController.PLAYER_KICK) return;
        // An item used up while targeted still lets go of its prompt; one used up before leaves alone whatever the
        // player has turned to since.
        if (player.Targets(item))
        {
            player.targetItem = null;
            player.CloseComment();
        }
    }

    private void Near()
    {
        if (player.iPlayerState == PlayerMoveController.PLAYER_KICK) return;
        // A drunk cup keeps its sensor, but there is nothing left to use: it neither prompts nor takes the target,
        // which would hide a live item (or a fresh cup from the machine) behind an empty one; an item used up in this
        // frame asks for nothing either.
        if (item == null || item.used) return;
        if (item.iType == Item.TYPE_DRINK || item.iType == Item.TYPE_EAT)
        {
            int language = player.iLanguage;
            if (language == 0 || language == 1) player.DisplayComment(item.messageWords[language]);
        }
        player.targetItem = item;
    }
}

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
        if (player.targetItem == item)
        {
            player.targetItem = null;
            player.CloseComment();
        }
    }

    private void Near()
    {
        if (player.iPlayerState == PlayerMoveController.PLAYER_KICK) return;
        // A drunk cup keeps its sensor, and the target it sets reads as empty; its prompt is gone with the drink,
        // so a used-up item does not keep asking to be used.
        if (item != null && !item!.used && (item.iType == Item.TYPE_DRINK || item.iType == Item.TYPE_EAT))
        {
            int language = player.iLanguage;
            if (language == 0 || language == 1) player.DisplayComment(item.messageWords[language]);
        }
        player.targetItem = item;
    }
}

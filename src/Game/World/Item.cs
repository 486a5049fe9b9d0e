using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>
/// A thing in the world the player can drink, eat or pick up. Eating leaves the empty dish in its place; drinking
/// ends only its life as an item (the cup stays); picking up hands it to the player to carry.
/// </summary>
public class Item : Behaviour
{
    /// <summary>The player's root object ("PlayerVariant").</summary>
    public GameObject playerMoveController = null!;
    /// <summary>The player controller on that object or below it.</summary>
    public PlayerMoveController player = null!;
    public string[] messageWords = { "", "" };
    public string[] titleWords = { "", "" };

    public const int KIND_SUSHI = 1;
    public const int KIND_CUP = 2;
    public const int KIND_RAMEN = 3;
    public const int KIND_SCHOOL_CAFETERIA = 4;
    public int iKind;

    public const int TYPE_DRINK = 0;
    public const int TYPE_EAT = 1;
    public const int TYPE_GET = 2;
    public int iType;

    public string itemName = "";

    /// <summary>The empty dish lies as its model was drawn, a hair short of a quarter turn about x.</summary>
    public static readonly Vector3 EmptyDishEuler = new(-89.98f, 0f, 0f);

    /// <summary>A dish was eaten or a drink drunk: for what watches the game (the aims), never to change it.</summary>
    public static event Action<Item>? anyEaten, anyDrunk;

    // Both of the player's colliders touch the pick-up volume in the same step; the item is handed over once.
    private bool _handedOver;

    protected override void Awake()
    {
        playerMoveController = GameObject.Find("PlayerVariant")!;
        player = FindPlayer(playerMoveController)!;
    }

    /// <summary>The controller below the player's root, or the one riding: a ride hangs the body below the vehicle.</summary>
    internal static PlayerMoveController? FindPlayer(GameObject? root)
    {
        var found = root is not null ? root.GetComponentInChildren<PlayerMoveController>(true) : null;
        return found ?? (PlayerMoveController.player is { IsAlive: true } riding ? riding : null);
    }

    /// <summary>Touching the item's own volume picks it up.</summary>
    public override string[]? triggerTags => Common.TriggerTags.Player;

    public override void OnTriggerEnter(Collider other)
    {
        if (_handedOver || !other.CompareTag("Player")) return;
        _handedOver = true;
        player.AddItem(this);
        Destroy(this);
    }

    /// <summary>Eaten or drunk: it asks for nothing more, also in the frame before it is gone.</summary>
    public bool used { get; protected set; }

    public virtual void Eat()
    {
        string path;
        if (iKind == KIND_RAMEN) path = "Prefab/Item/RamenEmpty";
        else if (iKind == KIND_SUSHI) path = "Prefab/Item/SushiEmpty";
        else return;

        used = true;
        var template = Resources.Load(path);
        if (template is not null) Instantiate(template, transform.position, Rotation.Euler(EmptyDishEuler));
        Destroy(gameObject);
        anyEaten?.Invoke(this);
    }

    public virtual void Drink()
    {
        used = true;
        Destroy(this);
        anyDrunk?.Invoke(this);
    }
}

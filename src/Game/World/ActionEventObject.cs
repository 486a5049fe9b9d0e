using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>
/// A spot in the world where button X starts an action: a toilet, a bed, a shop counter, a vending machine, a ride,
/// a staircase. Walking in shows the prompt and registers the spot with the player; X then calls <see cref="execute"/>.
/// A clothes-change spot acts as soon as the player walks in.
/// </summary>
public class ActionEventObject : Behaviour
{
    public string[] titleWords = { "", "" };
    public string[] messageWords = { "", "" };
    public int iCost;

    public const int ACTION_BUY = 0;
    public const int ACTION_TOILET = 1;
    public const int ACTION_MYHAIR_CUT = 2;
    public const int ACTION_SHOWER = 3;
    public const int ACTION_SLEEP = 4;
    public const int ACTION_SUSHI_SIT = 5;
    public const int ACTION_CAFE_SIT = 6;
    public const int ACTION_CLOTH_CHANGE = 7;
    public const int ACTION_RAMEN_SIT = 8;
    public const int ACTION_SCHOOL_CAFETERIA_SIT = 9;
    public const int ACTION_RIDE = 10;
    public const int ACTION_GO_UP = 11;
    public const int ACTION_GET = 999;

    public int iActionId;
    public int iItemNo;
    public int iShopId;

    public const int SHOP_SUSHI = 0;
    public const int SHOP_CAFE = 1;
    public const int SHOP_RAMEN = 2;
    public const int SHOP_SCHOOL_CAFETERIA = 3;

    public int iClothId;

    public const int CLOTH_NORMAL = 0;
    public const int CLOTH_BATHING = 1;
    public const int CLOTH_BATHTOWEL = 2;
    public const int CLOTH_POOL = 3;

    public int iVehicleId;

    public const int Vehicle_FerrisWheel = 0;
    public const int Vehicle_Bicycle = 1;
    public const int Vehicle_Car = 2;

    public Vector3 targetPosition;
    public Vector3 targetRotation;
    public Vector3 targetPosition2;
    public Vector3 targetRotation2;

    public PlayerMoveController playerMoveController = null!;
    public GameObject player = null!;

    // The player's body carries two colliders (the solid capsule and a wider trigger), each reported on its own:
    // the player is inside while either is, and leaves with the last of them.
    private int _playerColliders;

    // Where the player's body hung before boarding: getting off hangs it back there, so that the player's tree
    // stays whole and what looks it up by its root ("PlayerVariant") still finds it.
    private Transform? _parentBeforeRide;

    protected override void Awake()
    {
        player = GameObject.Find("Player")!;
        if (player is not null) playerMoveController = player.GetComponentInChildren<PlayerMoveController>(true)!;
    }

    public override string[]? triggerTags => Common.TriggerTags.Player;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (++_playerColliders > 1) return;

        if (iActionId == ACTION_CLOTH_CHANGE)
        {
            playerMoveController.SwitchCharacterCloth(iClothId);
            return;
        }
        playerMoveController.currentActionObject = this;
        int language = playerMoveController.iLanguage;
        if ((language == 0 || language == 1) && !playerMoveController.PromptUsedUp(this)) playerMoveController.DisplayComment(messageWords[language]);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (_playerColliders > 0 && --_playerColliders > 0) return;

        if (playerMoveController.currentActionObject == this)
        {
            playerMoveController.currentActionObject = null;
            playerMoveController.CloseComment();
        }
    }

    /// <summary>Carries out this spot's action; button X calls it while the player stands here.</summary>
    /// <summary>An action point was used (after it acted): for what watches the game (the aims), never to change it.</summary>
    public static event Action<ActionEventObject>? executed;

    public virtual void execute()
    {
        Act();
        executed?.Invoke(this);
    }

    private void Act()
    {
        var pmc = playerMoveController;
        switch (iActionId)
        {
            case ACTION_BUY: BuyDrink(pmc); break;
            case ACTION_TOILET: pmc.Toilet(targetPosition, targetRotation); break;
            case ACTION_MYHAIR_CUT:
                pmc.DisplayMessage("髪を切ってもらう");
                CutHair(pmc);
                break;
            case ACTION_SLEEP:
                if (pmc.iPlayerState == PlayerMoveController.PLAYER_SLEEP) pmc.StandUp(targetPosition2, targetRotation2);
                else pmc.Sleep(targetPosition, targetRotation);
                break;
            case ACTION_SUSHI_SIT: SitAt(pmc, SHOP_SUSHI); break;
            case ACTION_CAFE_SIT: SitAt(pmc, SHOP_CAFE); break;
            case ACTION_RAMEN_SIT: SitAt(pmc, SHOP_RAMEN); break;
            case ACTION_SCHOOL_CAFETERIA_SIT: SitAt(pmc, SHOP_SCHOOL_CAFETERIA); break;
            case ACTION_RIDE: Ride(pmc); break;
            case ACTION_GO_UP: pmc.PutAt(targetPosition2, targetRotation2); break;
            // The shower, the clothes change (done on entering), pick-ups and unknown ids do nothing here.
        }
    }

    // The salon gives the model the player wears its next hair style (models built with more than one).
    private static void CutHair(PlayerMoveController pmc)
    {
        foreach (var c in pmc.characterList)
            if (c is not null && c.gameObject.activeInHierarchy) c.GetComponent<SchoolTown.Game.Appearance.HairSwapper>()?.Next();
    }

    private void BuyDrink(PlayerMoveController pmc)
    {
        if (pmc.iMoney < iCost)
        {
            if (pmc.iLanguage == 0) pmc.DisplayMessage("Not enough money");
            else if (pmc.iLanguage == 1) pmc.DisplayMessage("お金が足りない");
            return;
        }
        // A machine with no drink to give takes no money for it.
        string? path = iItemNo switch { 0 => "Prefab/Item/Drink00", 1 => "Prefab/Item/Drink01", _ => null };
        var template = path is null ? null : Resources.Load(path);
        if (template is null) return;
        pmc.iMoney -= iCost;
        pmc.DisplayMessage(pmc.iLanguage == 0 ? "I bought it" : "購入しました");
        Instantiate(template, pmc.transform.position + new Vector3(0f, 0f, 0.2f), Quaternion.Identity);
    }

    private void SitAt(PlayerMoveController pmc, int shopId)
    {
        targetPosition = transform.position;
        pmc.Sit_ShowMenu(shopId, targetPosition, targetRotation);
    }

    private void Ride(PlayerMoveController pmc)
    {
        // Riding, any ride point's X gets off the ride actually sat on (a bicycle passes through other volumes).
        if (pmc.isRide)
        {
            pmc.GetOffRide();
            return;
        }
        _parentBeforeRide = player.transform.parent;
        player.transform.SetParent(transform, true);
        pmc.PutAt(transform.position, null);
        pmc.HoldBodyForRide(true);
        // A rider sits: on the saddle, or on a gondola's bench height, where a standing player's head went through the roof.
        pmc.Sit();
        pmc.isRide = true;
        pmc.ridePoint = this;
    }

    /// <summary>Puts the rider off at this point's getting-off place, relative to where the point is now.</summary>
    internal void GetOff(PlayerMoveController pmc)
    {
        Vector3 off = targetPosition2 + transform.position;
        player.transform.SetParent(_parentBeforeRide, true);
        _parentBeforeRide = null;
        pmc.PutAt(off, targetRotation2);
        pmc.HoldBodyForRide(false);
        if (pmc.iPlayerState == PlayerMoveController.PLAYER_SIT) pmc.StandUp();
        pmc.isRide = false;
        pmc.ridePoint = null;
    }
}

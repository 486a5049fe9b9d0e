using System.Globalization;
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Player;

/// <summary>Menus behind the head-up interface: the go/event menu, the person menu, the shop menus; carried items and money.</summary>
public partial class PlayerMoveController
{
    /// <summary>The menu button: opens the go/event menu in place of the head-up interface.</summary>
    public void ShowMenu()
    {
        canvasMenu.SetActive(true);
        canvasUI.SetActive(false);
    }

    /// <summary>The menu's close control.</summary>
    public void CloseMenu()
    {
        canvasMenu.SetActive(false);
        canvasUI.SetActive(true);
    }

    // --- persons -----------------------------------------------------------------------------------

    /// <summary>
    /// The person menu: social action <paramref name="iActionId"/> (0 greeting to 7 confession) on the person in reach.
    /// The player greets or kisses back when the person answered; the panel closes either way.
    /// </summary>
    public void ActionPerson(int iActionId)
    {
        var person = targetPerson;
        if (person == null || person!.iPersonState == Person.PERSON_DIE) return;
        int r = person.ExecuteAction(iActionId);
        if (r >= 1)
        {
            if (iActionId == 3)
            {
                iPlayerState = PLAYER_KISS;
                _animator.Play("Kiss");
                lastActionTime = Time.time;
            }
            else if (iActionId == 0)
            {
                iPlayerState = PLAYER_GREET;
                _animator.Play("Greet");
                lastActionTime = Time.time;
            }
        }
        canvasPerson.SetActive(false);
        canvasUI.SetActive(true);
    }

    /// <summary>Makes a person the one the person menu acts on.</summary>
    public void LockPerson(Person person) => targetPerson = person;

    // --- shops -------------------------------------------------------------------------------------

    /// <summary>Opens a shop menu where the player stands: the cafe menu standing, the sushi menu seated.</summary>
    public void ShowMenu(int iShopId)
    {
        switch (iShopId)
        {
            case SHOP_CAFE:
                canvasBuyCafe.SetActive(true);
                break;
            case SHOP_SUSHI:
                iPlayerState = PLAYER_SIT;
                _animator.Play("Sit");
                canvasBuySushi.SetActive(true);
                break;
        }
    }

    /// <summary>A shop counter: the player sits down at its seat, facing its way, and its menu opens.</summary>
    public void Sit_ShowMenu(int iShopId, Vector3 targetPosition, Vector3 targetRotation)
    {
        GameObject? panel = iShopId switch
        {
            SHOP_SUSHI => canvasBuySushi,
            SHOP_CAFE => canvasBuyCafe,
            SHOP_RAMEN => canvasBuyRamen,
            SHOP_SCHOOL_CAFETERIA => canvasBuySchoolCafeteria,
            _ => null,
        };
        if (panel is null) return;

        _transform.position = targetPosition;
        _transform.eulerAngles = targetRotation;
        // A walking step handed to the body this frame still aims at the old place; aim it at the seat instead.
        _rigidbody.MovePosition(targetPosition);
        _handedFixedTime = float.NaN;

        iPlayerState = PLAYER_SIT;
        _animator.Play("Sit");
        panel.SetActive(true);
    }

    public void CancelBuySushi() => canvasBuySushi.SetActive(false);

    public void ButtonCloseBuySushi() => canvasBuySushi.SetActive(false);

    public void CancelBuyCafe() => canvasBuyCafe.SetActive(false);

    public void ButtonCloseBuyCafe() => canvasBuyCafe.SetActive(false);

    /// <summary>The cafe's orders: noted for the developer; the cafe sells nothing by itself.</summary>
    public void ActionBuy(int iBuyId) => Log.Info($"購入ID:{iBuyId}");

    public void BuyMenu(int iMenuId)
    {
    }

    public void ItemUse(int iSelectedItem)
    {
    }

    // --- carried items -----------------------------------------------------------------------------

    /// <summary>Carries a touched item: it moves with the player from now on.</summary>
    public void AddItem(Item item)
    {
        itemList.Add(item);
        item.transform.SetParent(_transform, true);
        DisplayMessage(item.itemName + "を手に入れた");
    }

    public void RemoveItem(int iSelectedItem)
    {
        // A control pointing past the list would otherwise stop the frame; nothing is dropped then.
        if (iSelectedItem < 0 || iSelectedItem >= itemList.Count)
        {
            Log.Warning($"RemoveItem: no carried item {iSelectedItem} (the player carries {itemList.Count}).");
            return;
        }
        itemList.RemoveAt(iSelectedItem);
    }

    // --- money -------------------------------------------------------------------------------------

    public int GetMoney() => iMoney;

    public void SetMoney(int iMoney) => this.iMoney = iMoney;

    /// <summary>Takes money without a test; the shops refuse first when there is not enough.</summary>
    public void UseMoney(int iMoney) => this.iMoney -= iMoney;
}

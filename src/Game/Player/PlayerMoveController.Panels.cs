using System.Globalization;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Player;

/// <summary>Button X, the player's and a person's information panels, the message panel and the comment bubble.</summary>
public partial class PlayerMoveController
{
    /// <summary>Button X: uses the item in reach, else the action point the player stands in, else shows the person in reach.</summary>
    public void PushButtonX()
    {
        // Removed world objects read as empty, so these are the engine's comparisons, not reference tests.
        if (targetItem != null)
        {
            switch (targetItem!.iType)
            {
                case Item.TYPE_DRINK: targetItem.Drink(); break;
                case Item.TYPE_EAT: targetItem.Eat(); break;
            }
            return;
        }
        // A rider's X always gets off, even where the ride's volume has moved away from the body.
        if (isRide)
        {
            GetOffRide();
            return;
        }
        if (currentActionObject != null)
        {
            currentActionObject!.execute();
            return;
        }
        if (targetPerson != null && targetPerson!.iPersonState != Person.PERSON_DIE) DisplayPersonInfo();
    }

    /// <summary>Fills the person panel from the person in reach and opens it in place of the head-up interface.</summary>
    public void DisplayPersonInfo()
    {
        var p = targetPerson!;
        string no = Number(p.iPersonNo), toilet = Number(p.iToilet), hp = Number(p.iHP);
        string friendship = Number(p.iFriendship), money = Number(p.iMoney);
        bool together = p.iRelationState != 0;
        if (iLanguage == 0)
        {
            textPersonNo.text = "No:" + no;
            textPersonName.text = "Name:" + p.strNameEN;
            textPersonToilet.text = "Toilet:" + toilet;
            textPersonHp.text = "HP:" + hp;
            textPersonFriendship.text = "Friendship:" + friendship;
            textPersonMoney.text = "Money:" + money + "Yen";
            textPersonRelationship.text = together ? "Relationship:" : "Relationship: None";
            textPersonReserve0.text = "";
            textPersonReserve1.text = "";
        }
        else if (iLanguage == 1)
        {
            textPersonNo.text = "番号:" + no;
            textPersonName.text = "名前:" + p.strName;
            textPersonToilet.text = "トイレ:" + toilet;
            textPersonHp.text = "HP:" + hp;
            textPersonFriendship.text = "友好度:" + friendship;
            textPersonMoney.text = "所持金:" + money + "円";
            textPersonRelationship.text = together ? "交際中:" : "交際:なし";
            textPersonReserve0.text = "";
            textPersonReserve1.text = "";
        }
        canvasUI.SetActive(false);
        canvasPerson.SetActive(true);
    }

    /// <summary>
    /// Closes the person panel; a person calls it when the player's contact with it ends. The head-up interface
    /// comes back unless the game-over panel is up, which a contact ending under a downed player must not cover.
    /// With no person panel open there is nothing to close, and a contact ending under the menu leaves it alone.
    /// </summary>
    public void ButtonClosePerson()
    {
        if (!canvasPerson.activeSelf) return;
        canvasPerson.SetActive(false);
        if (!canvasGameOver.activeSelf) canvasUI.SetActive(true);
    }

    /// <summary>Button L1: the player's own panel, over the head-up interface.</summary>
    public void PushButtonL1()
    {
        DisplayMyInfo();
        canvasInfo.SetActive(true);
    }

    /// <summary>Fills the player panel; the money line is the frame loop's own and follows the money while open.</summary>
    public void DisplayMyInfo()
    {
        string no = Number(iMyNo), toilet = FormatFloat(fToilet), hp = Number(iHP), money = Number(iMoney);
        bool together = iRelationState != 0;
        if (iLanguage == 0)
        {
            textMyInfo.text = "Information";
            textMyName.text = "Name:" + strMyNameEN;
            textMyNo.text = "No:" + no;
            textMyToilet.text = "Toilet:" + toilet;
            textMyHp.text = "HP:" + hp;
            textMyMoney.text = "Money:" + money + "Yen";
            textMyRelationship.text = together ? "Relationship: " : "Relationship: None";
            textMyReserve0.text = "Reserve 0";
            textMyReserve1.text = "Reserve 1";
            textMyReserve2.text = "Reserve 2";
        }
        else if (iLanguage == 1)
        {
            textMyInfo.text = "Information";
            textMyName.text = "名前:" + strMyNameJP;
            textMyNo.text = "番号:" + no;
            textMyToilet.text = "トイレ:" + toilet;
            textMyHp.text = "HP:" + hp;
            textMyMoney.text = "所持金:" + money + "円";
            textMyRelationship.text = together ? "交際中:" : "交際:なし";
            textMyReserve0.text = "予備 0";
            textMyReserve1.text = "予備 1";
            textMyReserve2.text = "予備 2";
        }
    }

    public void CloseMyInfo() => canvasInfo.SetActive(false);

    public void ButtonCloseInfo() => canvasInfo.SetActive(false);

    public void DisplayCanvasInfo(bool flg) => canvasInfo.SetActive(flg);

    public void DisplayItemInfo(bool flg) => canvasItem.SetActive(flg);

    /// <summary>Button Y: nothing carried can be used yet, whatever the player holds.</summary>
    public void PushButtonY()
    {
        if (iLanguage == 0) DisplayMessage("I do not have the item");
        else if (iLanguage == 1) DisplayMessage("アイテムを持っていない");
    }

    /// <summary>Shows one message until the player taps it; a later message replaces it.</summary>
    public void DisplayMessage(string msg)
    {
        textMessage.text = msg;
        buttonMessage.gameObject.SetActive(true);
    }

    public void PushButtonMessage() => buttonMessage.gameObject.SetActive(false);

    public void CloseMessage() => buttonMessage.gameObject.SetActive(false);

    /// <summary>The prompt of something to use nearby, until the player leaves it.</summary>
    public void DisplayComment(string comment)
    {
        imageComment.gameObject.SetActive(true);
        textComment.text = comment;
    }

    public void CloseComment() => imageComment.gameObject.SetActive(false);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

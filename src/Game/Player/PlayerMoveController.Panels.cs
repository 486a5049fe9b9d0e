using System.Globalization;
using System.Numerics;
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
                case Item.TYPE_DRINK: targetItem.Drink(); CloseComment(); break;
                case Item.TYPE_EAT: targetItem.Eat(); CloseComment(); break;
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
            // The prompt has done its work once its action starts; the point stays registered, so X works again.
            CloseComment();
            _promptUsedAt = currentActionObject;
            _awayFromUsed = 0f;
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
            ClearReserveLines();
        }
        else if (iLanguage == 1)
        {
            textMyInfo.text = "情報";
            textMyName.text = "名前:" + strMyNameJP;
            textMyNo.text = "番号:" + no;
            textMyToilet.text = "トイレ:" + toilet;
            textMyHp.text = "HP:" + hp;
            textMyMoney.text = "所持金:" + money + "円";
            textMyRelationship.text = together ? "交際中:" : "交際:なし";
            ClearReserveLines();
        }
    }

    // The reserve lines have nothing to say yet: a line reading "Reserve 0" is a placeholder, so they stay empty.
    private void ClearReserveLines()
    {
        textMyReserve0.text = "";
        textMyReserve1.text = "";
        textMyReserve2.text = "";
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

    /// <summary>Seconds a message stays when nothing else closes it.</summary>
    public const float MessageSeconds = 4f;
    /// <summary>Metres the player may walk from where a message came up before it closes.</summary>
    public const float MessageReach = 3f;

    private float _messageShownAt;
    private Vector3 _messageShownWhere;

    /// <summary>
    /// Shows one message; a later message replaces it. It closes when tapped, after <see cref="MessageSeconds"/>,
    /// on travel, or once the player walks <see cref="MessageReach"/> away from where it came up.
    /// </summary>
    public void DisplayMessage(string msg)
    {
        textMessage.text = msg;
        buttonMessage.gameObject.SetActive(true);
        _messageShownAt = Time.time;
        _messageShownWhere = transform.position;
    }

    public void PushButtonMessage() => buttonMessage.gameObject.SetActive(false);

    public void CloseMessage() => buttonMessage.gameObject.SetActive(false);

    private void StepMessage()
    {
        if (!buttonMessage.gameObject.activeSelf) return;
        if (Time.time - _messageShownAt >= MessageSeconds ||
            Vector3.DistanceSquared(transform.position, _messageShownWhere) > MessageReach * MessageReach)
            CloseMessage();
    }

    // Whether the nearby thing's prompt is asked for; it shows only while nothing else is in front of the player.
    private bool _commentWanted;

    /// <summary>The prompt of something to use nearby, until the player leaves it; hidden while a menu or panel is open.</summary>
    public void DisplayComment(string comment)
    {
        _commentWanted = true;
        textComment.text = comment;
        imageComment.gameObject.SetActive(!CommentCovered());
    }

    public void CloseComment()
    {
        _commentWanted = false;
        imageComment.gameObject.SetActive(false);
    }

    /// <summary>
    /// A prompt would stand over a menu or panel that its own action opened, or over the player's toilet or sleep:
    /// it waits under them and comes back when they close, as long as the player is still in reach.
    /// </summary>
    private bool CommentCovered() =>
        !canvasUI.activeSelf || Shown(canvasMenu) || Shown(canvasInfo) || Shown(canvasItem) || Shown(canvasPerson) ||
        Shown(canvasBuySushi) || Shown(canvasBuyCafe) || Shown(canvasBuyRamen) || Shown(canvasBuySchoolCafeteria) ||
        Shown(canvasGameOver) || iPlayerState == PLAYER_TOILET || iPlayerState == PLAYER_SLEEP;

    private static bool Shown(GameObject? panel) => panel is not null && panel.activeSelf;

    // The action point whose prompt was used: being placed by its own action (a toilet, a bed) takes the player out
    // and back in, which must not bring the prompt back. It asks again once the player has been away a moment.
    private ActionEventObject? _promptUsedAt;
    private float _awayFromUsed;
    private const float AwayBeforePromptAgain = 0.3f;

    /// <summary>Whether an action point's prompt was used and the player has not left it since.</summary>
    public bool PromptUsedUp(ActionEventObject point) => _promptUsedAt is not null && ReferenceEquals(_promptUsedAt, point);

    protected override void LateUpdate()
    {
        if (_promptUsedAt is not null && !ReferenceEquals(currentActionObject, _promptUsedAt) &&
            iPlayerState != PLAYER_TOILET && iPlayerState != PLAYER_SLEEP)
        {
            _awayFromUsed += Time.deltaTime;
            if (_awayFromUsed >= AwayBeforePromptAgain) _promptUsedAt = null;
        }
        else _awayFromUsed = 0f;
        bool show = _commentWanted && !CommentCovered();
        if (imageComment.gameObject.activeSelf != show) imageComment.gameObject.SetActive(show);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

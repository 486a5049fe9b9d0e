namespace SchoolTown.Game.Player;

/// <summary>Menus behind the head-up interface.</summary>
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
}

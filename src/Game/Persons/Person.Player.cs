using SchoolTown.Game.Player;

namespace SchoolTown.Game.Persons;

// The person's link to the player controller, the hub it reports to.
public partial class Person
{
    /// <summary>The controller in the subtree of "Player"; looked up at creation.</summary>
    public PlayerMoveController playerMoveController = null!;

    partial void FindPlayerController()
    {
        if (player is not null) playerMoveController = player.GetComponentInChildren<PlayerMoveController>(true)!;
    }

    partial void ReportToPolice() => playerMoveController.StartPolicePursuitAttack();
}

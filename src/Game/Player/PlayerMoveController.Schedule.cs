using SchoolTown.Engine;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.Player;

// Group commands: persons go through the school day, the police are set on the player.
public partial class PlayerMoveController
{
    /// <summary>Alerts the police: every officer of <see cref="policeList"/> sets off after the player.</summary>
    public void StartPolicePursuitAttack()
    {
        isPoliceReported = true;
        string? notice = iLanguage switch
        {
            0 => "You have been reported to the police",
            1 => "警察に通報された",
            _ => null,
        };
        // The toast channel joins later; until then the notice goes to the log.
        if (notice is not null) Log.Info(notice);
        for (int i = 0; i < policeList.Count; i++) policeList[i].StartPursuitAttack();
    }
}

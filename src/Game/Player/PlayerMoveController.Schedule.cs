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

    /// <summary>The event menu: 1 home, 2 morning assembly, 3 lunch, 9 toilet; other entries command nothing.</summary>
    public void EventButton(int iPosition)
    {
        switch (iPosition)
        {
            case 1: StartGoHome(); break;
            case 2: StartGoCeremony(); break;
            case 3: StartGoLunch(); break;
            case 9: StartGoToilet(); break;
        }
    }

    public void StartGoHome()
    {
        for (int i = 0; i < studentList.Count; i++) studentList[i].StartGoHome();
        for (int i = 0; i < teacherList.Count; i++) teacherList[i].StartGoHome();
    }

    public void StartWork()
    {
    }

    public void StartGoCeremony()
    {
        for (int i = 0; i < studentList.Count; i++) studentList[i].StartGoCeremony();
    }

    /// <summary>Sends the first 43 students to their cafeteria seats, the highest index first.</summary>
    public void StartGoLunch()
    {
        for (int i = Math.Min(42, studentList.Count - 1); i >= 0; i--) studentList[i].StartGoLunch();
    }

    /// <summary>Sends the first four students to the toilets.</summary>
    public void StartGoToilet()
    {
        for (int i = 0; i < 4 && i < studentList.Count; i++) studentList[i].StartGoToilet();
    }
}

using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.Player;

// Group commands: persons go through the school day, the police are set on the player.
public partial class PlayerMoveController
{
    /// <summary>Alerts the police: every officer of <see cref="policeList"/> sets off after the player.</summary>
    public void StartPolicePursuitAttack()
    {
        isPoliceReported = true;
        Notice("You have been reported to the police", "警察に通報された");
        for (int i = 0; i < policeList.Count; i++) policeList[i].StartPursuitAttack();
    }

    /// <summary>Sends the police back to where they stood; the report flag is left to the caller.</summary>
    public void StartPoliceFirstPosition()
    {
        Notice("Police withdraw", "警察が引き揚げた");
        for (int i = 0; i < policeList.Count; i++) policeList[i].StartGotoFirstPositon();
    }

    /// <summary>Alerts the teachers: every teacher of <see cref="teacherList"/> sets off after the player.</summary>
    public void StartTeacherPursuitAttack()
    {
        isTeacherReported = true;
        Notice("You were reported to the teacher", "先生に通報された");
        for (int i = 0; i < teacherList.Count; i++) teacherList[i].StartPursuitAttack();
    }

    /// <summary>Sends the teachers back to their places; the report flag is left to the caller.</summary>
    public void StartTeacherFirstPosition()
    {
        Notice("The teacher was withdrawn", "先生が引き揚げた");
        for (int i = 0; i < teacherList.Count; i++) teacherList[i].StartGotoFirstPositon();
    }

    /// <summary>No group command reaches the yakuza: hits and their approach sensors set them on the player.</summary>
    public void StartYakuzaPursuitAttack()
    {
    }

    public void StartYakuzaFirstPosition()
    {
    }

    /// <summary>A toast in the current language; none for a language the game does not have.</summary>
    private void Notice(string en, string jp)
    {
        if (iLanguage == 0) ToastUtil.Toast(this, en);
        else if (iLanguage == 1) ToastUtil.Toast(this, jp);
    }

    /// <summary>The event menu: 1 home, 2 morning assembly, 3 lunch, 9 toilet; other entries command nothing.</summary>
    public void EventButton(int iPosition)
    {
        Common.GameSounds.SchoolChime(iPosition);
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

/*
 * Checks the controller's commands that set a group on the player and call it back. The first test
 * fills the police or the teacher list by hand, calls one command and looks at modes, report flag
 * and toast without stepping again, so everything must happen inside the call. The second covers
 * going home during a pursuit and the two yakuza commands, which change nothing.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using static SchoolTown.Game.Tests.Persons.PersonFixture;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>Setting the police or the teachers on the player and calling them back, with their notices.</summary>
public class PursuitCommandTests
{
    [Theory]
    // command, language, notice (null: none), mode of the whole group after
    [InlineData("police", 0, "You have been reported to the police", Person.MODE_PURSUIT_ATTACK)]
    [InlineData("police", 1, "警察に通報された", Person.MODE_PURSUIT_ATTACK)]
    [InlineData("police", 2, null, Person.MODE_PURSUIT_ATTACK)]
    [InlineData("teacher", 0, "You were reported to the teacher", Person.MODE_PURSUIT_ATTACK)]
    [InlineData("teacher", 1, "先生に通報された", Person.MODE_PURSUIT_ATTACK)]
    [InlineData("policeBack", 0, "Police withdraw", Person.MODE_MOVE_FIRSTPOSITION)]
    [InlineData("policeBack", 1, "警察が引き揚げた", Person.MODE_MOVE_FIRSTPOSITION)]
    [InlineData("teacherBack", 0, "The teacher was withdrawn", Person.MODE_MOVE_FIRSTPOSITION)]
    [InlineData("teacherBack", 1, "先生が引き揚げた", Person.MODE_MOVE_FIRSTPOSITION)]
    public void Group_commands_show_their_notice_and_command_the_whole_list_in_the_same_call(string command, int language, string? notice, int mode)
    {
        using var host = new HeadlessHost();
        var group = new List<Person>();
        // The command's prefix chooses which list, person type and flag the test uses, and its
        // ending Back marks a withdrawal.
        bool teachers = command.StartsWith("teacher");
        Load(host, _ =>
        {
            for (int i = 0; i < 3; i++)
                group.Add(MakePerson($"G{i}", new Vector3(i * 2 - 2, 0, 4), 0, q =>
                {
                    q.iPersonType = teachers ? Person.PERSON_TEACHER : Person.PERSON_POLICE;
                    // Gives each member another weapon, so that one group covers the three walking
                    // poses checked at the end.
                    q.iWeaponType = i;   // none, pistol, rifle
                }));
        });
        var c = Controller;
        (teachers ? c.teacherList : c.policeList).AddRange(group);
        host.Step();
        // Set after the step and directly on the field, so the person counts as dead at the moment
        // of the command without having gone through Damage.
        group[1].iPersonState = Person.PERSON_DIE;   // a dead one is commanded too
        c.iLanguage = language;
        // The flags start lowered for an alert and raised for a withdrawal. The single check below
        // that the flag is up thus proves both that alerts raise it and that withdrawals do not
        // clear it.
        c.isPoliceReported = c.isTeacherReported = command.EndsWith("Back");

        switch (command)
        {
            case "police": c.StartPolicePursuitAttack(); break;
            case "teacher": c.StartTeacherPursuitAttack(); break;
            case "policeBack": c.StartPoliceFirstPosition(); break;
            case "teacherBack": c.StartTeacherFirstPosition(); break;
        }
        Assert.All(group, p => Assert.Equal(mode, p.iMode));
        // The flags are raised by the alerts and left alone by the withdrawals (the continue clears them).
        Assert.True(teachers ? c.isTeacherReported : c.isPoliceReported);
        // Gathers the texts of any toast, not just the expected one, so a wrong or second notice
        // fails the test. In language 2 the group is still commanded, but no toast may exist.
        var shown = EngineObject.FindObjectsOfType<Text>(true).FindAll(t => t.gameObject.name == "Text" && t.transform.parent?.parent?.name == "ToastCanbas");
        if (notice is null) Assert.Empty(shown);
        else Assert.Equal(notice, Assert.Single(shown).text);
        // The poses follow the order of the group: no weapon, pistol, rifle.
        if (mode == Person.MODE_MOVE_FIRSTPOSITION)
            Assert.Equal(new[] { "Walk", "PistolWalk", "RifleWalk" }, group.ConvertAll(Pose));
    }

    [Fact]
    public void Going_home_ends_the_teachers_pursuit_and_the_yakuza_commands_do_nothing()
    {
        using var host = new HeadlessHost();
        Person teacher = null!, yakuza = null!;
        Load(host, _ =>
        {
            teacher = MakePerson("T", new Vector3(2, 0, 2), 0, q => q.iPersonType = Person.PERSON_TEACHER);
            yakuza = MakePerson("Y", new Vector3(-2, 0, 2), 0, q => q.iPersonType = Person.PERSON_YAKUZA);
        });
        var c = Controller;
        c.teacherList.Add(teacher);
        // The yakuza is on the general person list, yet neither yakuza command takes it out of
        // idle.
        c.personList.Add(yakuza);
        host.Step();
        c.StartTeacherPursuitAttack();
        c.StartYakuzaPursuitAttack();
        Assert.Equal(Person.MODE_IDLE, yakuza.iMode);
        // Entry 1 of the event menu sends people home, and it replaces the pursuit mode the
        // teacher was in.
        c.EventButton(1);
        Assert.Equal(Person.MODE_GOHOME, teacher.iMode);
        c.StartYakuzaFirstPosition();
        Assert.Equal(Person.MODE_IDLE, yakuza.iMode);
    }
}

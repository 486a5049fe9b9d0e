/*
 * Checks which persons the event menu and the police alert command, and into which mode. Each test
 * builds plain persons, puts them on the controller's lists by hand and steps once, then calls
 * EventButton or the alert and reads the modes back without another step. The order of the student
 * list matters, because some commands take only its first members.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using static SchoolTown.Game.Tests.Persons.PersonFixture;

namespace SchoolTown.Game.Tests.Persons;

public class ScheduleCommandTests
{
    /// <summary>
    /// The last number is how many students, counted from the head of the list, must change mode.
    /// Of the 45 here, lunch takes 43 and the toilet 4, while assembly and going home take them
    /// all. Entry 4 commands no one.
    /// </summary>
    [Theory]
    [InlineData(3, Person.MODE_GOLUNCH, 43)]
    [InlineData(2, Person.MODE_GOCEREMONY, 45)]
    [InlineData(9, Person.MODE_GOTOILET, 4)]
    [InlineData(1, Person.MODE_GOHOME, 45)]
    [InlineData(4, Person.MODE_IDLE, 0)]
    public void Event_menu_entries_command_their_students(int entry, int mode, int commanded)
    {
        using var host = new HeadlessHost();
        var students = new List<Person>();
        Person teacher = null!;
        Load(host, _ =>
        {
            // Spreads the students over nine columns and five rows: student 13 stands at x = 13 %
            // 9 - 4 = 0, z = 13 / 9 - 2 = -1.
            for (int i = 0; i < 45; i++)
                students.Add(MakePerson($"S{i}", new Vector3(i % 9 - 4, 0, i / 9 - 2), 0, q => q.iPersonNo = i));
            teacher = MakePerson("T", new Vector3(6, 0, 6), 0, q => q.iPersonType = Person.PERSON_TEACHER);
        });
        var c = Controller;
        c.studentList.AddRange(students);
        c.teacherList.Add(teacher);
        host.Step();

        c.EventButton(entry);
        for (int i = 0; i < students.Count; i++)
            Assert.Equal(i < commanded ? mode : Person.MODE_IDLE, students[i].iMode);
        // The teacher is moved by the going-home entry alone; the other entries leave it idle.
        Assert.Equal(entry == 1 ? Person.MODE_GOHOME : Person.MODE_IDLE, teacher.iMode);
    }

    // A list shorter than the lunch or toilet command addresses: those that are there go, none is skipped.
    [Theory]
    [InlineData(3, Person.MODE_GOLUNCH, 10)]
    [InlineData(9, Person.MODE_GOTOILET, 2)]
    public void Lunch_and_toilet_commands_take_a_short_list_as_it_is(int entry, int mode, int count)
    {
        using var host = new HeadlessHost();
        var students = new List<Person>();
        Load(host, _ =>
        {
            // Ten is fewer than the 43 lunch takes and two fewer than the 4 of the toilet, so a
            // command that indexed by its fixed count would run off the list.
            for (int i = 0; i < count; i++)
                students.Add(MakePerson($"S{i}", new Vector3(i - 5, 0, 0), 0, q => q.iPersonNo = i));
        });
        var c = Controller;
        c.studentList.AddRange(students);
        host.Step();

        c.EventButton(entry);
        Assert.All(students, s => Assert.Equal(mode, s.iMode));
    }

    [Fact]
    public void Alerting_the_police_sets_the_flag_and_every_officer_running_at_the_player()
    {
        using var host = new HeadlessHost();
        var officers = new List<Person>();
        Load(host, _ =>
        {
            officers.Add(MakePerson("P0", new Vector3(3, 0, 3), 0, q => q.iPersonType = Person.PERSON_POLICE));
            officers.Add(MakePerson("P1", new Vector3(-3, 0, 3), 0, q => { q.iPersonType = Person.PERSON_POLICE; q.iWeaponType = Person.WEAPON_RIFLE; }));
        });
        var c = Controller;
        c.StartPolicePursuitAttack();   // an empty list still raises the flag
        Assert.True(c.isPoliceReported);
        // Lowered again, so that the next check shows the second alert raising the flag and not
        // the first one's leftover.
        c.isPoliceReported = false;
        c.policeList.AddRange(officers);
        host.Step();
        c.StartPolicePursuitAttack();
        Assert.True(c.isPoliceReported);
        Assert.All(officers, o => Assert.Equal(Person.MODE_PURSUIT_ATTACK, o.iMode));
        Assert.Equal("Run", Pose(officers[0]));
        Assert.Equal("RifleRun", Pose(officers[1]));
        // The speed is already the person's own running speed when the command returns, armed or
        // not.
        Assert.All(officers, o => Assert.Equal(o.iSpeedRun, o.agent.speed));
    }
}

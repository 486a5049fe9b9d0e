/*
 * Checks the stand-alone teachers, who are Teacher components and not Person ones.
 * PlayerBeforeTeacher seats one in front of the player, and the first test walks the player into
 * contact, strikes, and follows health, state and pose step by step. The second loads the game
 * scene and checks that the teachers are seated, tagged and tied to the player's controller.
 */
using System.Numerics;
using SchoolTown.Content.Persons;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Player;

namespace SchoolTown.Game.Tests.Persons;

public class TeacherTests
{
    /// <summary>
    /// The teacher is placed 1.2 units ahead of the player along +z and turned 180 to face him. It
    /// is made inside the configure callback because placing it needs the player's controller.
    /// </summary>
    private static (PlayerFixture fx, Teacher teacher) PlayerBeforeTeacher(HeadlessHost host)
    {
        Teacher teacher = null!;
        var fx = PlayerFixture.Load(host, configure: pmc =>
            teacher = TeacherFigures.Place(new GameObject("Teachers").transform,
                new TeacherFigures.Figure("Teacher", "先生", true, PlayerFixture.StartPosition + new Vector3(0, 0, 1.2f), 180f), 0, pmc));
        host.Step();
        return (fx, teacher);
    }

    private static string Pose(Teacher t) => t._animator.currentState;

    [Theory]
    [InlineData(PlayerMoveController.PLAYER_KICK)]
    [InlineData(PlayerMoveController.PLAYER_PUNCH)]
    public void A_teacher_in_contact_with_a_kicking_or_punching_player_shows_damage_then_lies_down(int blow)
    {
        using var host = new HeadlessHost();
        var (fx, teacher) = PlayerBeforeTeacher(host);
        Assert.Equal(Teacher.TEACHER_SIT, teacher.iTeacherState);
        Assert.Equal("Sit", Pose(teacher));

        // Walking up against the teacher hurts nobody.
        fx.left.SetDeflection(0, 1);
        host.RunSeconds(0.4f);
        Assert.InRange(fx.refs.body.transform.position.Z, 3.55f, 3.7f);
        Assert.Equal(100, teacher.iHP);
        Assert.Equal("Sit", Pose(teacher));

        // Still pressing forward, the blow: one physics step of contact takes 50, the next the rest.
        if (blow == PlayerMoveController.PLAYER_KICK) fx.pmc.Kick(); else fx.pmc.Punch();
        // The blow takes some steps to land, so the loop stops at the first step in which health
        // changes, or after 20. Stopping there is what lets the test see 50 before the next step
        // of contact takes health to zero or below.
        int hp = teacher.iHP;
        for (int i = 0; i < 20 && teacher.iHP == hp; i++) host.Step();
        Assert.Equal(50, teacher.iHP);
        Assert.Equal(Teacher.TEACHER_DAMEGE, teacher.iTeacherState);
        Assert.Equal("Damege", Pose(teacher));
        host.Step();
        Assert.True(teacher.iHP <= 0);
        Assert.Equal(Teacher.TEACHER_DIE, teacher.iTeacherState);
        Assert.Equal("Liedown", Pose(teacher));
    }

    [Fact]
    public void The_game_scene_seats_its_stand_alone_teachers_with_the_player_controller()
    {
        using var host = new HeadlessHost();
        SchoolTown.Content.GameContent.RegisterAll();
        var scene = host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var teachers = scene.allBehaviours.OfType<Teacher>().ToList();
        // The scene must hold one teacher for each entry of the figure table, so a new entry needs
        // no change here.
        Assert.Equal(TeacherFigures.Figures.Length, teachers.Count);
        Assert.All(teachers, t =>
        {
            Assert.Same(PlayerMoveController.player, t.playerMoveController);
            Assert.Equal("Sit", Pose(t));
            Assert.Equal("Teacher", t.gameObject.tag);
        });
    }
}

using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>The whole town: from a kick at the school gate to the player's death at the hands of the police.</summary>
public class FightChainTests
{
    [Fact]
    public void A_student_kicked_at_the_gate_reports_to_the_police_who_come_and_bring_the_player_down()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        Infomation.iSelectedCharacter = 0;
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        var gate = pmc.positionArray[0];

        // A student standing at the gate, and the player right in front of it.
        Person student = pmc.studentList[0];
        student.iMode = Person.MODE_IDLE;
        student.agent.ResetPath();
        student.agent.Warp(gate + new Vector3(2f, 0f, 3f));
        student.transform.eulerAngles = new Vector3(0, 180, 0);
        // Put as the go menu does: the body's pending step of this frame is aimed at the new place too.
        var stand = student.transform.position - new Vector3(0, 0, 0.7f);
        pmc.transform.position = stand;
        pmc._rigidbody.MovePosition(stand);
        pmc.transform.eulerAngles = Vector3.Zero;
        host.RunSeconds(0.2f);
        Assert.True(student == pmc.targetPerson, $"{student.name} active {student.gameObject.activeInHierarchy} at {student.transform.position}, player at {pmc.transform.position}, target {pmc.targetPerson?.name}");

        pmc.PushButtonA();
        host.Step(2);
        Assert.Equal(75, student.iHP);
        Assert.Equal("Run away", RichText.Strip(student.GetComponentInChildren<PersonIndicater>()!.bubbleLabel!.text));
        host.RunSeconds(1.1f);
        Assert.Equal(Person.MODE_ESCAPE_POLICE, student.iMode);

        // It runs the 260 m to the police post and reports: the notice shows and every officer sets off.
        Assert.True(host.RunUntil(() => pmc.isPoliceReported, 150f), $"student stuck at {student.transform.position}");
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text == "You have been reported to the police");
        Assert.All(pmc.policeList, o => Assert.Equal(Person.MODE_PURSUIT_ATTACK, o.iMode));

        // The officers come back to the gate and fight until the player is down and the game is over.
        Assert.True(host.RunUntil(() => pmc.iPlayerState == PlayerMoveController.PLAYER_DIE, 150f),
            $"player alive with {pmc.iHP}; nearest officer {Nearest(pmc)} m away");
        Assert.True(pmc.canvasGameOver.activeSelf);
        Assert.False(pmc.canvasUI.activeSelf);
        Assert.True(pmc.iHP <= 0);
    }

    private static float Nearest(PlayerMoveController pmc)
    {
        float best = float.MaxValue;
        foreach (var o in pmc.policeList) best = MathF.Min(best, Vector3.Distance(o.transform.position, pmc.transform.position));
        return best;
    }
}

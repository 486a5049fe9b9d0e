using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>A fight in the town: after the first person's hits, hits, replies and the runs they set off make no garbage.</summary>
public class FightAllocationTests
{
    [Fact]
    public void Hits_on_persons_not_yet_hit_and_the_runs_they_set_off_allocate_nothing()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step(60);
        var pmc = PlayerMoveController.player;
        var students = EngineObject.FindObjectsOfType<Person>()
            .Where(p => p.iPersonType == Person.PERSON_STUDENT)
            .OrderBy(p => Vector3.Distance(p.transform.position, pmc.transform.position))
            .ToList();
        foreach (var p in students)
        {
            p.iHP = 30;
            // The money of the downed goes to the player; the sum's new text is not the fight's.
            p.iMoney = 0;
        }
        int next = 0, ran = 0;
        // Three hits a second apart, the last downing the person; the first two send it running to the post.
        void Fight()
        {
            var person = students[next++];
            for (int hit = 0; hit < 3; hit++)
            {
                person.Damage(10);
                host.Step(70);
                if (person.iMode == Person.MODE_ESCAPE_POLICE) ran++;
            }
        }
        Fight();
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(Fight);
        Assert.Equal(Person.PERSON_DIE, students[1].iPersonState);
        // Two runs set off by the delayed call in each fight played.
        Assert.Equal(2 * next, ran);
    }
}

using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.World;

/// <summary>The whole town in play: after the first half second, its frames make no garbage.</summary>
public class TownAllocationTests
{
    [Fact]
    public void Ten_seconds_of_the_town_after_the_first_half_second_allocate_nothing()
    {
        GameContent.RegisterAll();
        SchoolTown.Tests.SteadyFrames.AssertScenarioAllocatesNothing(() =>
        {
            using var host = new HeadlessHost();
            SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
            host.Step(30);
            var physics = (PhysicsWorld)host.scene.physics!;
            int steps = physics.stepCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Spans the bodies' first sleep (about a second in) and the first doors worked by passers-by.
            host.Step(600);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(physics.stepCount - steps >= 450, "the town was simulated");
            return allocated;
        });
    }

    [Fact]
    public void Journeys_between_the_town_and_the_school_allocate_nothing()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step(60);
        var pmc = Game.Player.PlayerMoveController.player;
        // A spot outdoors and one inside the school: each journey hides or shows the interior and says so in the log.
        int outdoors = Array.IndexOf(pmc.positionState, 1), inside = Array.IndexOf(pmc.positionState, 2);
        Assert.True(outdoors >= 0 && inside >= 0);
        void Journeys()
        {
            for (int i = 0; i < 4; i++)
            {
                pmc.MoveSpot(i % 2 == 0 ? inside : outdoors);
                host.Step(20);
            }
        }
        Journeys();
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(Journeys);
        Assert.Equal(pmc.positionArray[outdoors], pmc.transform.position, new Near(0.5f));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}

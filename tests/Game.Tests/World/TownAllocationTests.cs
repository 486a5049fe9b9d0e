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
}

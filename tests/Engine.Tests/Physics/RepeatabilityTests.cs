using System.Reflection;
using Jitter2.Collision;
using static SchoolTown.Engine.Tests.Physics.PhysicsFixture;

namespace SchoolTown.Engine.Tests.Physics;

public sealed class RepeatabilityTests
{
    private static double[] BroadPhaseDraws()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => Floor());
        var tree = PhysicsWorld.Of(host.scene).world.DynamicTree;
        var random = (Random)typeof(DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(tree)!;
        return [random.NextDouble(), random.NextDouble(), random.NextDouble(), random.NextDouble()];
    }

    [Fact]
    public void Every_world_widens_moving_shapes_by_the_same_sequence_of_chances()
    {
        // The library seeds it from the clock: the tree then took another shape in every run of the same game.
        Assert.Equal(BroadPhaseDraws(), BroadPhaseDraws());
    }
}

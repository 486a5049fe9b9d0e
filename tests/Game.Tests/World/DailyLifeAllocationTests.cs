/*
 * Puts a player either on a sushi seat with a dish ordered or into a gondola of a turning wheel,
 * then asserts that 120 further steps allocate nothing. The theory's string picks both the point
 * that the configure callback builds and the way the player gets into the steady state.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

/// <summary>The daily things that run every frame or every physics step cost no garbage.</summary>
public class DailyLifeAllocationTests
{
    [Theory]
    [InlineData("seat")]
    [InlineData("wheel")]
    public void Steady_frames_at_the_counter_with_a_dish_or_on_a_turning_wheel_allocate_nothing(string where)
    {
        SchoolTown.Content.Items.ItemTemplates.Register();
        using var host = new HeadlessHost();
        ActionEventObject point = null!;
        var f = SchoolTown.Game.Tests.Player.PlayerFixture.Load(host, configure: _ =>
        {
            var root = new GameObject("Rides").transform;
            if (where == "seat")
            {
                point = DailyLife.Point(root, "Sushi seat", new Vector3(6f, 0f, 6f), new Vector3(0.5f, 1.8f, 0.6f), ActionEventObject.ACTION_SUSHI_SIT, "Sit", "座る");
                return;
            }
            var hub = new GameObject("Wheel", root);
            hub.transform.position = new Vector3(6f, 8f, 6f);
            var gondola = new GameObject("Gondola", hub.transform);
            // Hanging 6 m under a hub at height 8, the gondola is at (6, 2, 6). Both positions are
            // set first because the point below is created at the gondola's world position.
            gondola.transform.localPosition = new Vector3(0f, -6f, 0f);
            point = DailyLife.Point(gondola.transform, "Gondola ride", gondola.transform.position, new Vector3(1.3f, 1.6f, 1.3f), ActionEventObject.ACTION_RIDE, "Ride", "乗る");
            var wheel = root.gameObject.AddComponent<FerrisWheel>();
            wheel.wheel = hub.transform;
            wheel.gondolas = new[] { gondola.transform };
        });
        host.Step();
        var pmc = f.pmc;
        pmc.PutAt(point.transform.position, null);
        host.Step(3);
        pmc.PushButtonX();
        host.Step();
        if (where == "seat")
        {
            f.refs.shop.BuyItem(301);
            host.Step(3);
            Assert.NotNull(pmc.targetItem);
        }
        else Assert.True(pmc.isRide);
        // One-time allocations from sitting, ordering or boarding fall into these two seconds,
        // outside the measured steps.
        host.RunSeconds(2f);
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => host.Step(120));
    }
}

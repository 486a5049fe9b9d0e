/*
 * Builds the town without the bake and checks that each of the two waters is a single flat,
 * transparent water surface, and that no visible renderer above or below it has its top or bottom
 * in the same plane.
 */
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.World;

public class WaterSurfaceTests
{
    [Fact]
    public void The_pond_and_the_pool_are_one_moving_surface_each_sharing_their_plane_with_nothing()
    {
        using var f = new WorldFixture(bake: false);
        foreach (var name in new[] { "Pond water", "Pool water" })
        {
            var waters = new List<MeshRenderer>();
            foreach (var r in f.scene.allRenderers)
                if (r.gameObject.name == name) waters.Add(r);
            var water = Assert.Single(waters);
            Assert.Equal(SurfacePattern.Water, water.material.surface);
            Assert.True(water.material.transparent);
            var wb = water.worldBounds;
            // With no height of its own, the water's min.Y stands for its whole plane in the
            // comparisons below.
            Assert.Equal(0f, wb.max.Y - wb.min.Y, 4);
            // Anything over the water whose top or bottom lies on the water's plane would flicker through it.
            foreach (var r in f.scene.allRenderers)
            {
                if (r == water || !r.isVisible) continue;
                var b = r.worldBounds;
                // Boxes that only meet the water's edge in plan are skipped; the rest must keep
                // top and bottom more than 5 mm from the plane.
                if (b.max.X <= wb.min.X || b.min.X >= wb.max.X || b.max.Z <= wb.min.Z || b.min.Z >= wb.max.Z) continue;
                Assert.True(MathF.Abs(b.max.Y - wb.min.Y) > 0.005f && MathF.Abs(b.min.Y - wb.min.Y) > 0.005f,
                    $"{r.gameObject.name} lies on the plane of the {name.ToLowerInvariant()}");
            }
        }
    }
}

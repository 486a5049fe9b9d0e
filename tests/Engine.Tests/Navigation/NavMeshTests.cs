using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    static readonly NavMesh Stairs = NavMesh.Build(NavFixture.School("stairs"));

    /// <summary>Every point of the path, sampled every 10 cm, lies inside a walkable region (no cutting through walls).</summary>
    static void AssertOnMesh(NavMesh mesh, IReadOnlyList<Vector3> path)
    {
        const float Edge = 0.02f;
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)(Vector3.Distance(path[i - 1], path[i]) / 0.1f));
            for (int s = 0; s <= steps; s++)
            {
                Vector3 p = Vector3.Lerp(path[i - 1], path[i], s / (float)steps);
                bool inside = false;
                for (int r = 0; r < mesh.regionCount && !inside; r++)
                    inside = p.X >= mesh.RegionMinX(r) - Edge && p.X <= mesh.RegionMaxX(r) + Edge
                             && p.Z >= mesh.RegionMinZ(r) - Edge && p.Z <= mesh.RegionMaxZ(r) + Edge
                             && p.Y >= mesh.rMinY[r] - 0.4f && p.Y <= mesh.rMaxY[r] + 0.4f;
                Assert.True(inside, $"path point {p} (leg {i}) is off the walkable regions");
            }
        }
    }

    [Theory]
    [InlineData("stairs")]
    [InlineData("ramp")]
    public void A_path_from_outdoors_to_the_upper_floor_goes_in_by_the_door_and_up_the_climb(string climb)
    {
        var mesh = climb == "stairs" ? Stairs : NavMesh.Build(NavFixture.School(climb));
        var path = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(NavFixture.Outside, NavFixture.UpperSeat, path));

        Assert.Equal(NavFixture.Outside, path[0]);
        Assert.True(Vector3.Distance(path[^1], NavFixture.UpperSeat) < 0.02f, $"ends at {path[^1]}");
        AssertOnMesh(mesh, path);
        // Heights follow the floors: every point between the floors is on the climb, and the climb only goes up.
        Assert.Contains(path, p => p.Y > 0.1f && p.Y < 3.45f);
        foreach (var p in path)
        {
            if (p.Y > 0.1f && p.Y < 3.45f) Assert.True(NavFixture.InClimb(p), $"{p} is between the floors away from the climb");
            Assert.True(mesh.SurfaceHeight(p.X, p.Z, p.Y, out float floor) && MathF.Abs(floor - p.Y) < 0.3f, $"{p} floats above the floor");
        }
        for (int i = 1; i < path.Count; i++) Assert.True(path[i].Y >= path[i - 1].Y - 0.01f, $"the path goes down at {path[i]}");
        // Through the door: the leg that crosses the front wall does so inside the opening.
        int crossing = path.FindIndex(p => p.Z < 6.1f);
        Vector3 a = path[crossing - 1], b = path[crossing];
        float x = a.X + (b.X - a.X) * (6.1f - a.Z) / (b.Z - a.Z);
        Assert.InRange(x, -1.5f + 0.25f, 1.5f - 0.25f);
        // Straight enough: no wandering through the rooms.
        Assert.InRange(NavFixture.Length(path), 25f, 34f);
    }

    [Fact]
    public void A_slope_too_steep_to_walk_leaves_the_upper_floor_unreachable()
    {
        var mesh = NavMesh.Build(NavFixture.School("steep"));
        var path = new List<Vector3>();

        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(NavFixture.Outside, NavFixture.UpperSeat, path));
        Assert.True(path[^1].Y < 0.5f, $"ends at {path[^1]}");
        Assert.True(mesh.SamplePosition(NavFixture.UpperSeat, out var hit, 0.1f), "the upper floor itself is walkable");
    }

    public static TheoryData<Vector3, Vector3, float> OffMesh => new()
    {
        // destination, expected nearest walkable point, tolerance
        { new Vector3(0, -0.5f, 40), new Vector3(0, -0.5f, 14.7f), 0.2f },    // beyond the edge of the ground
        { new Vector3(-3, 0.4f, 0.4f), new Vector3(-3, 0, -0.3f), 0.2f },     // inside the table
        { new Vector3(4, 9, 2), new Vector3(4, 3.55f, 2), 0.05f },            // in the air over the upper floor
        { new Vector3(-8.1f, 1, 0), new Vector3(-7.6f, 0, 0), 0.2f },         // inside a wall: its radius and up to a cell off
    };

    [Theory]
    [MemberData(nameof(OffMesh))]
    public void A_destination_off_the_walkable_area_goes_to_the_nearest_walkable_point(Vector3 target, Vector3 expected, float tolerance)
    {
        var path = new List<Vector3>();

        Assert.True(Stairs.SamplePosition(target, out var hit));
        Assert.Equal(NavPathStatus.Complete, Stairs.FindPath(NavFixture.Outside, target, path));

        Assert.True(Vector3.Distance(hit.position, expected) < tolerance, $"nearest point {hit.position}, expected {expected}");
        Assert.Equal(hit.position, path[^1]);
        Assert.Equal(Vector3.Distance(target, hit.position), hit.distance, 3);
        AssertOnMesh(Stairs, path);
        Assert.False(Stairs.SamplePosition(target, out _, hit.distance * 0.9f), "a search radius below the distance finds nothing");
    }

    [Fact]
    public void An_unreachable_destination_ends_at_the_nearest_reachable_point()
    {
        var path = new List<Vector3>();

        Assert.Equal(NavPathStatus.Partial, Stairs.FindPath(NavFixture.Outside, NavFixture.YardCentre, path));

        // The yard is walkable ground of its own, cut off by its thin turned fence.
        Assert.True(Stairs.SamplePosition(NavFixture.YardCentre, out var inside, 0.05f));
        Assert.False(Stairs.Connected(NavFixture.Outside, NavFixture.YardCentre));
        Vector3 end = path[^1];
        Assert.True(Stairs.Connected(NavFixture.Outside, end));
        AssertOnMesh(Stairs, path);
        // Just outside the fence (2 m from the centre, plus the walker's radius), not anywhere else outside.
        float d = Vector3.Distance(end, NavFixture.YardCentre);
        Assert.InRange(d, 2.2f, 2.9f);
        Assert.Equal(-0.5f, end.Y, 3);
        _ = inside;
    }

    [Fact]
    public void Walls_keep_the_walkers_radius_and_low_ceilings_keep_them_out()
    {
        var boxes = new List<NavBox>
        {
            NavBox.FromMinMax(new(0, -1, 0), new(10, 0, 10)),
            NavBox.FromMinMax(new(4.9f, 0, 0), new(5.1f, 3, 10)),     // wall along z at x = 5
            NavBox.FromMinMax(new(0, 1.2f, 0), new(2, 1.4f, 10)),     // a platform too low to walk under
        };
        var mesh = NavMesh.Build(boxes);

        Assert.False(mesh.Connected(new(3, 0, 5), new(7, 0, 5)), "the wall splits the floor");
        Assert.True(mesh.SamplePosition(new(4.9f, 0, 5), out var nearWall));
        Assert.InRange(nearWall.position.X, 4.9f - 0.3f - 0.3f, 4.9f - 0.3f + 0.05f);
        // No floor under the platform (its closest floor is 2.3 m away beyond its edge), but its top is ground of its own.
        Assert.False(mesh.SamplePosition(new(1, 0, 5), out _, 1.2f));
        Assert.True(mesh.SamplePosition(new(1, 1.5f, 5), out var onTop, 0.2f));
        Assert.Equal(1.4f, onTop.position.Y, 3);
        Assert.False(mesh.Connected(new(1, 1.5f, 5), new(3, 0, 5)));
    }
}

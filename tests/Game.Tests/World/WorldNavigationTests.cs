/*
 * Checks that the world's nav mesh joins the school gate to the places persons walk to. Each test
 * builds its own WorldFixture and asks its nav mesh for paths starting at the gate. One test
 * sweeps seats, toilets and spots, collecting failures so a single run reports them all; the other
 * checks the shape of one path that must go upstairs.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.Tests.World;

public class WorldNavigationTests
{
    /// <summary>
    /// Adds a line to failures instead of asserting, so the caller's sweep carries on past a bad
    /// target.
    /// </summary>
    private static void AssertReachable(NavMesh nav, Vector3 from, Vector3 to, string what, List<string> failures)
    {
        var corners = new List<Vector3>();
        var status = nav.FindPath(from, to, corners);
        if (status != NavPathStatus.Complete || corners.Count == 0)
        {
            failures.Add($"{what} {to}: {status}");
            return;
        }
        // A Complete status alone is not enough: the last corner must also lie near the target.
        // Height is judged apart from ground distance, so an end on the wrong floor fails. Missing
        // by 0.3 in both X and Z gives about 0.42 and passes; 0.4 in both gives about 0.57 and
        // fails.
        var end = corners[^1];
        float flat = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(to.X, to.Z));
        if (flat > 0.5f || MathF.Abs(end.Y - to.Y) > 0.6f) failures.Add($"{what} {to}: path ends at {end}");
    }

    [Fact]
    public void From_the_school_gate_every_place_persons_walk_to_is_reachable()
    {
        using var fx = new WorldFixture();
        var nav = fx.nav;
        var gate = fx.world.schoolGate;
        var places = new PlaceInfo();
        var failures = new List<string>();
        for (int i = 0; i < places.auditoriumSeatList.Length; i++) AssertReachable(nav, gate, places.auditoriumSeatList[i], $"auditorium seat {i}", failures);
        for (int i = 0; i < places.kitchenSeatList.Length; i++) AssertReachable(nav, gate, places.kitchenSeatList[i], $"cafeteria seat {i}", failures);
        for (int i = 0; i < places.toiletList.Length; i++) AssertReachable(nav, gate, places.toiletList[i], $"toilet {i}", failures);
        AssertReachable(nav, gate, places.policeList[0], "police post", failures);
        AssertReachable(nav, gate, WorldSpots.goHome, "go-home point", failures);
        foreach (var s in WorldSpots.spots) AssertReachable(nav, gate, s.position, $"spot {s.index} {s.name}", failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Paths_into_the_school_climb_the_stair()
    {
        using var fx = new WorldFixture();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, fx.nav.FindPath(fx.world.schoolGate, new PlaceInfo().toiletList[0], corners));
        // The path rises from the outdoor ground to the upper floor and passes the stair well on the way.
        Assert.True(corners[^1].Y > 3f);
        Assert.Contains(corners, c => SchoolBuilder.StairWell.Contains(c.X, c.Z));
    }
}

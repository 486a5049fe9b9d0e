using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.World;
using A = SchoolTown.Game.World.ActionEventObject;

namespace SchoolTown.Game.Tests.World;

/// <summary>Where the town's action points stand: each walkable from its nearest spot, each landing clear.</summary>
public class DailyLifePlacementTests
{
    [Fact]
    public void Every_action_point_is_walkable_from_its_nearest_spot_and_prompts_in_both_languages()
    {
        using var w = new WorldFixture();
        var points = EngineObject.FindObjectsOfType<A>();
        Assert.NotEmpty(points);
        var corners = new List<Vector3>();
        var failures = new List<string>();
        // Filled during the walk over the points and compared afterwards with the kinds that must
        // exist, so removing the last point of a kind fails the test even when the remaining
        // points are fine.
        var kinds = new HashSet<int>();
        foreach (var p in points)
        {
            kinds.Add(p.iActionId);
            if (p.iActionId != A.ACTION_CLOTH_CHANGE && (string.IsNullOrWhiteSpace(p.messageWords[0]) || string.IsNullOrWhiteSpace(p.messageWords[1])))
                failures.Add($"{p.name} at {p.transform.position}: a prompt is missing");
            // A gondola is boarded at the bottom of the wheel, under its axle; the bicycle where it is parked.
            Vector3 foot = p.name == "Gondola ride" ? new Vector3(DailyLife.WheelHub.X, TownLayout.ParkY, DailyLife.WheelHub.Z)
                : p.name == "Bicycle ride" ? DailyLife.BicycleLoop[0] : p.transform.position;
            // Linear search for the closest spot by straight-line distance, height included. The
            // comparison is strict, so the earlier of two equally near spots is kept.
            var spot = WorldSpots.spots[0];
            foreach (var s in WorldSpots.spots)
                if (s.index != 22 && Vector3.Distance(s.position, foot) < Vector3.Distance(spot.position, foot)) spot = s;
            var status = w.nav.FindPath(spot.position, foot, corners);
            // With no corners the path is taken to end where it began, so the distance check below
            // still has a point to measure.
            var end = corners.Count > 0 ? corners[^1] : spot.position;
            // Distance over the ground only; height has its own limit. A complete path to a foot
            // at (10, 0, 10) that ends at (10.5, 0.2, 10) misses by 0.5 m and is 0.2 m off in
            // height, so it passes.
            float miss = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(foot.X, foot.Z));
            if (status != NavPathStatus.Complete || miss > 0.7f || MathF.Abs(end.Y - foot.Y) > 0.6f)
                failures.Add($"{p.name} at {foot}: from spot {spot.index} {spot.name} {status}, path ends {miss:0.00} m away at {end}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Every kind of point the town has a place for is somewhere in it.
        foreach (int kind in new[] { A.ACTION_BUY, A.ACTION_TOILET, A.ACTION_MYHAIR_CUT, A.ACTION_SHOWER, A.ACTION_SLEEP, A.ACTION_SUSHI_SIT,
                     A.ACTION_CAFE_SIT, A.ACTION_CLOTH_CHANGE, A.ACTION_RAMEN_SIT, A.ACTION_SCHOOL_CAFETERIA_SIT, A.ACTION_RIDE, A.ACTION_GO_UP })
            Assert.Contains(kind, kinds);
    }

    [Fact]
    public void No_place_touches_two_points_whose_prompts_would_replace_each_other()
    {
        using var w = new WorldFixture(bake: false);
        // Where the player's trigger capsule reaches into a point's volume, footprint by footprint.
        var zones = new List<(string name, Vector3 min, Vector3 max, Vector3 point)>();
        foreach (var p in EngineObject.FindObjectsOfType<A>())
        {
            if (p.iActionId == A.ACTION_CLOTH_CHANGE || p.name == "Gondola ride") continue;
            var box = p.GetComponent<BoxCollider>()!;
            var c = p.transform.TransformPoint(box.center);
            var half = box.size * 0.5f + new Vector3(DailyLife.PlayerReach, 0f, DailyLife.PlayerReach);
            zones.Add((p.name, c - half, c + half, p.transform.position));
        }
        var overlaps = new List<string>();
        for (int i = 0; i < zones.Count; i++)
            for (int j = i + 1; j < zones.Count; j++)
            {
                var (a, b) = (zones[i], zones[j]);
                if (!(a.min.X < b.max.X && b.min.X < a.max.X && a.min.Z < b.max.Z && b.min.Z < a.max.Z && a.min.Y < b.max.Y && b.min.Y < a.max.Y)) continue;
                // Two stalls' reaches may meet inside the partition between them: what counts is whether the player's
                // body can stand anywhere in both.
                if (!Standable(Vector3.Max(a.min, b.min), Vector3.Min(a.max, b.max), MathF.Max(a.point.Y, b.point.Y))) continue;
                overlaps.Add($"{a.name} at {(a.min + a.max) * 0.5f} and {b.name} at {(b.min + b.max) * 0.5f}");
            }
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    /// <summary>Whether the player's body (0.28 m round) fits somewhere over a footprint, on a grid of 10 cm.</summary>
    private static bool Standable(Vector3 min, Vector3 max, float floorY)
    {
        for (float x = min.X; x <= max.X; x += 0.1f)
            for (float z = min.Z; z <= max.Z; z += 0.1f)
                if (WorldFixture.SolidsAt(new Vector3(x, floorY + 0.9f, z), 0.28f).Count == 0) return true;
        return false;
    }

    [Fact]
    public void The_places_the_player_is_put_are_clear_and_the_dishes_land_on_a_counter()
    {
        using var w = new WorldFixture(bake: false);
        var failures = new List<string>();
        foreach (var p in EngineObject.FindObjectsOfType<A>())
        {
            // Targets for going up and sleeping are used as world positions, while the gondola's
            // is an offset from the ground under the axle. Other kinds give null and skip the
            // probe. The probe is centred 0.9 m above the landing with 0.3 m radius, reaching from
            // 0.6 to 1.2 m up.
            Vector3? put = p.iActionId switch
            {
                A.ACTION_GO_UP => p.targetPosition2,
                A.ACTION_SLEEP => p.targetPosition2,
                A.ACTION_RIDE when p.name == "Gondola ride" => new Vector3(DailyLife.WheelHub.X, TownLayout.ParkY, DailyLife.WheelHub.Z) + p.targetPosition2,
                _ => null,
            };
            // Room for the player's body (0.28 m round, 1.6 m tall) where it is put.
            if (put is { } at && WorldFixture.SolidsAt(at + new Vector3(0f, 0.9f, 0f), 0.3f).Count > 0)
                failures.Add($"{p.name}: {at} is inside {WorldFixture.SolidsAt(at + new Vector3(0f, 0.9f, 0f), 0.3f)[0].name}");
            if (p.iActionId is A.ACTION_SUSHI_SIT or A.ACTION_RAMEN_SIT)
            {
                // Where a dish ordered from this seat lands: 0.55 m ahead, 0.65 m up; something must be under it.
                var seat = p.transform.position;
                // The seat's target rotation gives the direction it faces. At a yaw of 180 degrees
                // forward is -z, so a seat at z = -77.5 puts its dish at z = -78.05.
                var dish = seat + Rotation.Rotate(Rotation.Euler(p.targetRotation), Vector3.UnitZ) * 0.55f + new Vector3(0f, 0.65f, 0f);
                var ledge = false;
                foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
                {
                    if (r.gameObject.name is not ("Sushi ledge" or "Ramen ledge")) continue;
                    var b = r.worldBounds;
                    // The dish must be strictly within the ledge's footprint and less than 3 cm
                    // from its top, above or below, so raising a counter or moving a seat alone
                    // breaks this.
                    if (dish.X > b.min.X && dish.X < b.max.X && dish.Z > b.min.Z && dish.Z < b.max.Z && MathF.Abs(b.max.Y - dish.Y) < 0.03f) ledge = true;
                }
                if (!ledge) failures.Add($"{p.name} at {seat}: a dish at {dish} lands on no ledge");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

/*
 * Checks that the built town matches the positions other code relies on: go-menu spots, school
 * rooms, seats and named anchors. Each test that needs geometry builds its own town through
 * WorldFixture without the bake, then probes it in the same way: a ray cast down from 1 m above a
 * point finds the floor, and spheres at body height find solids in the way. The remaining checks
 * compare table values and count furniture by object name.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.Tests.World;

public class WorldLayoutTests
{
    public static TheoryData<int> SpotIndices()
    {
        var d = new TheoryData<int>();
        foreach (var s in WorldSpots.spots) d.Add(s.index);
        return d;
    }

    [Theory]
    [MemberData(nameof(SpotIndices))]
    public void Every_spot_stands_on_a_floor_with_room_for_a_person(int index)
    {
        using var fx = new WorldFixture(bake: false);
        // The index is used as an array position, so the table has to keep every spot at the place
        // its own index names.
        var spot = WorldSpots.spots[index].position;
        // Starting 1 m up, a ray of 1.6 reaches 0.6 below the spot, the same depth the range check
        // allows.
        Assert.True(Physics.Raycast(spot + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.6f), $"no floor under spot {index}");
        Assert.False(hit.collider.isTrigger);
        Assert.InRange(hit.point.Y, spot.Y - 0.6f, spot.Y + 0.05f);
        // A standing person: spheres of radius 0.3 from the feet to head height.
        foreach (float h in new[] { 0.36f, 0.9f, 1.45f })
        {
            // The lowest sphere begins 0.06 above the spot and so clears a floor level with it;
            // the highest one ends at 1.75.
            var solids = WorldFixture.SolidsAt(spot + new Vector3(0, h, 0), 0.3f);
            Assert.True(solids.Count == 0, $"spot {index} at height {h} overlaps {string.Join(", ", solids.Select(c => c.gameObject.name))}");
        }
    }

    // The town is laid out around the go menu's spots as the player controller carries them.
    [Theory]
    [InlineData(0, "School Gate", -31.98653f, -0.5f, -36.41262f, 0f, false)]
    [InlineData(5, "Science Room", -0.7329716f, 0.02300882f, 34.315f, 0f, true)]
    [InlineData(10, "2nd school building", 46.64f, -0.5f, -16.16f, 90f, false)]
    [InlineData(16, "Park", -200f, -1.2f, -85f, 180f, false)]
    [InlineData(22, "Spot 22", 0f, 0f, 0f, 0f, false)]
    [InlineData(24, "Police", -288f, -0.5f, -74f, 180f, false)]
    public void The_towns_spots_are_the_go_menus(int index, string name, float x, float y, float z, float heading, bool inside)
    {
        // The count is pinned as well as the sample rows, so adding or removing a spot fails here
        // even if the listed ones are unchanged.
        Assert.Equal(25, WorldSpots.spots.Length);
        var s = WorldSpots.spots[index];
        Assert.Equal(new Spot(index, name, new Vector3(x, y, z), heading, inside), s);
    }

    [Fact]
    public void School_rooms_hold_their_spots_and_their_furniture()
    {
        using var fx = new WorldFixture(bake: false);
        // Spots 1 to 8 lie inside the room of their name, on its storey.
        foreach (var s in WorldSpots.spots[1..9])
        {
            // The gymnasium's spot goes by another name than its room, hence the exception for 2.
            // When nothing matches, Find gives a default room whose name is null, which the next
            // line reports.
            var room = Array.Find(SchoolBuilder.Rooms, r => r.en == (s.index == 2 ? "Gymnasium" : s.name));
            Assert.True(room.en is not null, $"no room named {s.name}");
            Assert.True(room.area.Contains(s.position.X, s.position.Z), $"{s.name} spot outside {room.area}");
            // A spot higher than 2 must belong to storey 1 and any other to storey 0. The gym
            // counts as 0 whatever storey its entry holds.
            Assert.Equal(s.position.Y > 2f ? 1 : 0, room.kind == RoomKind.Gym ? 0 : room.storey);
        }
        var interior = fx.world.schoolInterior;
        // Counts renderers by exact object name, including inactive ones, so renaming a piece of
        // furniture changes these totals.
        int Count(string name) => interior.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.gameObject.name == name);
        Assert.Equal(12, Count("Cafeteria table"));
        Assert.Equal(48, Count("Stool"));
        Assert.Equal(64, Count("Auditorium seat"));
        Assert.Equal(4, Count("Toilet bowl"));
        Assert.True(Count("Desk") >= 40);
        // Only the odd desk gives way to a spot; the rooms stay furnished.
        Assert.InRange(fx.world.kit.droppedFurniture, 0, 12);
    }

    [Fact]
    public void Seats_sit_exactly_at_the_place_table_positions_and_stay_free()
    {
        using var fx = new WorldFixture(bake: false);
        var places = new PlaceInfo();
        var stools = fx.world.schoolInterior.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name == "Stool").ToList();
        // A stool must stand within 1 mm of each kitchen seat in X and Z; its height is not
        // compared.
        foreach (var seat in places.kitchenSeatList)
            Assert.Contains(stools, s => MathF.Abs(s.transform.position.X - seat.X) < 1e-3f && MathF.Abs(s.transform.position.Z - seat.Z) < 1e-3f);
        // Nobody standing at a seat, toilet or the police post is inside a solid.
        var points = places.kitchenSeatList.Concat(places.auditoriumSeatList).Concat(places.toiletList).Append(places.policeList[0]).Append(WorldSpots.goHome);
        foreach (var p in points)
        {
            Assert.True(Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.7f), $"no floor under {p}");
            Assert.InRange(hit.point.Y, p.Y - 0.6f, p.Y + 0.05f);
            // The sphere covers 1.0 to 1.4 above the point, over the seat or toilet bowl, so the
            // furniture being used does not count as an obstacle.
            Assert.Empty(WorldFixture.SolidsAt(p + new Vector3(0, 1.2f, 0), 0.2f));
        }
    }

    [Fact]
    public void Anchors_left_for_the_world_objects_stand_on_floors_in_their_places()
    {
        using var fx = new WorldFixture(bake: false);
        var anchors = fx.world.anchors;
        // Checks that each kind of anchor exists at all, since the loop below would pass over a
        // missing kind in silence. The match is by prefix, so "Bed" is also met by "Bed stand".
        foreach (var prefix in new[] { "Sushi seat", "Cafe seat", "Cafe counter", "Bed", "Bed stand", "Home toilet", "Salon chair", "Shop counter", "Elevator", "Pool changing", "Bath changing" })
            Assert.Contains(anchors, a => a.name.StartsWith(prefix, StringComparison.Ordinal));
        foreach (var a in anchors)
        {
            // The bed pose lies on the mattress; every other anchor is a standing or sitting point on a floor.
            Assert.True(Physics.Raycast(a.position + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.7f), $"nothing under {a.name}");
            Assert.InRange(hit.point.Y, a.position.Y - 0.6f, a.position.Y + 0.05f);
            Assert.Empty(WorldFixture.SolidsAt(a.position + new Vector3(0, 1.3f, 0), 0.2f));
        }
        var bed = fx.world.Anchors("Bed")[0];
        Assert.True(Physics.Raycast(bed.position + Vector3.UnitY, -Vector3.UnitY, out var top, 1.5f));
        // The first thing under the bed anchor must be the bed itself, not the floor beside it.
        Assert.Equal("Bed", top.collider.gameObject.name);
    }

    [Fact]
    public void Interior_holds_no_floor_or_wall_that_people_stand_on()
    {
        using var fx = new WorldFixture(bake: false);
        var interior = fx.world.schoolInterior;
        foreach (var c in interior.GetComponentsInChildren<BoxCollider>(true))
        {
            // The limit is on the footprint: a slab of 8 by 5 m already reaches 40 and fails,
            // whatever its height.
            var b = c.bounds;
            // Furniture is small: nothing in the interior spans a room like a floor slab or an outer wall does.
            Assert.True(b.size.X * b.size.Z < 40f, $"{c.gameObject.name} is as large as a floor");
        }
        // The interior is really hidden for this part, and a step is run before the rays are cast.
        // Each inside spot must still have something beneath it, because the interior is switched
        // off when the player leaves.
        interior.SetActive(false);
        fx.host.Step();
        foreach (var s in WorldSpots.spots.Where(s => s.inside))
            Assert.True(Physics.Raycast(s.position + Vector3.UnitY, -Vector3.UnitY, 1.6f), $"hiding the interior drops spot {s.index}");
    }
}

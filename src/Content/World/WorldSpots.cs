using System.Numerics;
using SchoolTown.Game.Persons;

namespace SchoolTown.Content.World;

/// <summary>A travel spot of the go menu as the town is laid out around it.</summary>
public readonly record struct Spot(int index, string name, Vector3 position, float heading, bool inside);

/// <summary>
/// The coordinates the behaviours carry, which the town is built around: the 25 travel spots, the go-home point
/// and the persons' places (seats, toilets, police post).
/// </summary>
public static class WorldSpots
{
    public static readonly Spot[] spots =
    {
        new(0, "School Gate", new(-31.98653f, -0.5f, -36.41262f), 0, false),
        new(1, "Cafeteria", new(-51.2f, 0f, 31.09f), 0, true),
        new(2, "Gymnasium", new(14.839f, 0f, -2.9f), 0, true),
        new(3, "Staff Room", new(-0.86f, 3.583f, 31.05f), 0, true),
        new(4, "Toilet", new(22.20246f, 3.51249f, 20.18761f), -90, true),
        new(5, "Science Room", new(-0.7329716f, 0.02300882f, 34.315f), 0, true),
        new(6, "Office", new(11.02612f, 3.583f, 35.73927f), 0, true),
        new(7, "Classroom 1", new(22.02f, 3.561253f, 35.988f), 0, true),
        new(8, "Classroom 2", new(-13.46f, 0f, 35.51f), 0, true),
        new(9, "Ground", new(-16.47f, -0.5f, 75.06f), 0, false),
        new(10, "2nd school building", new(46.64f, -0.5f, -16.16f), 90, false),
        new(11, "Vending Machine", new(-22.87f, -0.5f, 22.752f), 0, false),
        new(12, "Sushi Shop", new(38.986f, -0.247f, -76.47f), 180, false),
        new(13, "Cafe", new(-10.54256f, -0.5f, -70.40921f), 0, false),
        new(14, "Home", new(-60f, -0.3f, -87f), 90, false),
        new(15, "Bath", new(-159f, -0.5f, -35.38f), 0, false),
        new(16, "Park", new(-200f, -1.2f, -85f), 180, false),
        new(17, "Pool", new(181.8f, -0.4f, -28.1f), 90, false),
        new(18, "Shrine", new(123f, -0.5f, -95.8f), 180, false),
        new(19, "Beauty salon", new(69.9f, -0.5f, -71.5f), 0, false),
        new(20, "Shop", new(-384f, -0.5f, -34f), 0, false),
        new(21, "Parking", new(-353.6f, -0.5f, 43f), 270, false),
        new(22, "Origin", new(0f, 0f, 0f), 0, false),
        new(23, "Office (town)", new(-186f, -0.5f, -70f), 180, false),
        new(24, "Police", new(-288f, -0.5f, -74f), 180, false),
    };

    /// <summary>Where persons leave the town for home.</summary>
    public static readonly Vector3 goHome = new(-361.8294f, -0.5f, 41.50328f);

    /// <summary>Every point a person or the player is put on: furniture keeps clear of these.</summary>
    public static List<Vector3> StandingPoints()
    {
        var places = new PlaceInfo();
        var list = new List<Vector3>(160);
        foreach (var s in spots) list.Add(s.position);
        list.AddRange(places.auditoriumSeatList);
        list.AddRange(places.kitchenSeatList);
        list.AddRange(places.toiletList);
        list.Add(places.policeList[0]);
        list.Add(goHome);
        return list;
    }
}

using System.Numerics;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Content.World;

/// <summary>A travel spot of the go menu as the town is laid out around it.</summary>
public readonly record struct Spot(int index, string name, Vector3 position, float heading, bool inside);

/// <summary>
/// The coordinates the behaviours carry, which the town is built around: the 25 travel spots, the go-home point
/// and the persons' places (seats, toilets, police post).
/// </summary>
public static class WorldSpots
{
    /// <summary>The go menu's spots, read from the player controller's tables and the menu's labels.</summary>
    public static readonly Spot[] spots = BuildSpots();

    private static Spot[] BuildSpots()
    {
        var positions = PlayerMoveController.SpotPositions;
        var angles = PlayerMoveController.SpotAngles;
        var states = PlayerMoveController.SpotStates;
        var labels = new MessageDatas().menu_go_en;
        var list = new Spot[positions.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string name = i < labels.Length && labels[i].Length > 0 ? labels[i] : "Spot " + i;
            list[i] = new Spot(i, name, positions[i], angles[i].Y, states[i] == 2);
        }
        return list;
    }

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

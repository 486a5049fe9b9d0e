using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>A named place in the built town where a world object belongs (a counter seat, a bed, a toilet, a ride).</summary>
public readonly record struct WorldAnchor(string name, Vector3 position, float heading);

/// <summary>What the rest of the game scene needs to know about the built town.</summary>
public sealed class WorldRefs
{
    /// <summary>Everything inside the school that the interior flag shows and hides.</summary>
    public GameObject schoolInterior = null!;
    /// <summary>Parent of the static town geometry.</summary>
    public GameObject root = null!;
    /// <summary>The go menu's school-gate spot, where the player starts.</summary>
    public Vector3 schoolGate = WorldSpots.spots[0].position;
    /// <summary>Where persons leave for home.</summary>
    public Vector3 goHome = WorldSpots.goHome;
    /// <summary>Places left for the action points, items and rides: counter seats, beds, toilets, machines.</summary>
    public readonly List<WorldAnchor> anchors = new();
    /// <summary>Every door leaf hung in the school and the town.</summary>
    public readonly List<SchoolTown.Game.World.Door> doors = new();
    /// <summary>The school's lift.</summary>
    public SchoolTown.Game.World.ElevatorController? elevator;
    /// <summary>The vehicles driving the town's roads.</summary>
    public readonly List<SchoolTown.Game.World.Vehicle> vehicles = new();
    /// <summary>Solids that move by their transform without a body (the lift cabin): the navigation bake leaves them out.</summary>
    public readonly List<Transform> movingParts = new();
    /// <summary>The builder that made the town, with its counts.</summary>
    internal WorldKit kit = null!;

    public void AddAnchor(string name, Vector3 position, float heading) => anchors.Add(new WorldAnchor(name, position, heading));

    /// <summary>The anchors whose name starts with a prefix ("Sushi seat", "Bed").</summary>
    public List<WorldAnchor> Anchors(string prefix)
    {
        var list = new List<WorldAnchor>();
        foreach (var a in anchors) if (a.name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(a);
        return list;
    }
}

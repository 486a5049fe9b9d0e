using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>A solid oriented box given to the navigation bake (a wall, a floor slab, a stair step, a ramp).</summary>
public readonly struct NavBox
{
    public readonly Vector3 center;
    public readonly Quaternion rotation;
    public readonly Vector3 halfExtents;

    public NavBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        this.center = center;
        this.rotation = rotation;
        this.halfExtents = Vector3.Abs(halfExtents);
    }

    /// <summary>An axis-aligned box from its minimum and maximum corners.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max) =>
        new((min + max) * 0.5f, Quaternion.Identity, (max - min) * 0.5f);

    public override string ToString() => $"NavBox(center {center}, half {halfExtents})";
}

/// <summary>What the bake needs to know about the walkers and how finely to sample the world.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Horizontal size of one sample cell in metres.</summary>
    public float cellSize = 0.3f;
    /// <summary>Walkers keep this far from walls and ledges.</summary>
    public float agentRadius = 0.3f;
    /// <summary>Free height a walker needs above the floor.</summary>
    public float agentHeight = 1.7f;
    /// <summary>Largest rise between neighbouring cells a walker steps over (stairs).</summary>
    public float maxStepHeight = 0.4f;
    /// <summary>Steepest surface, in degrees, that counts as floor.</summary>
    public float maxSlope = 45f;
    /// <summary>Walkable patches smaller than this (square metres) are dropped: table tops, window sills.</summary>
    public float minIslandArea = 1f;
    /// <summary>Largest side of a region in cells; keeps path costs between regions honest.</summary>
    public int maxRegionCells = 128;
    /// <summary>
    /// When set, a scene bake keeps only the colliders this accepts; scenes leave out solids that move
    /// without a body (door leaves) this way.
    /// </summary>
    public Func<Collider, bool>? include;
    /// <summary>A scene bake takes only objects marked static (the fixed world), leaving out everything else.</summary>
    public bool staticOnly;
    /// <summary>Optional horizontal bake bounds; when unset the boxes' extent is used.</summary>
    public Vector3? boundsMin;
    public Vector3? boundsMax;

    internal void Validate()
    {
        if (!(cellSize > 0.01f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be above 0.01");
        if (!(agentHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(agentHeight), agentHeight, "agent height must be positive");
        if (agentRadius < 0f) throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "agent radius must not be negative");
        if (maxStepHeight < 0f) throw new ArgumentOutOfRangeException(nameof(maxStepHeight), maxStepHeight, "step height must not be negative");
        if (maxRegionCells < 1 || maxRegionCells > 1024) throw new ArgumentOutOfRangeException(nameof(maxRegionCells), maxRegionCells, "region side must be 1..1024 cells");
    }
}

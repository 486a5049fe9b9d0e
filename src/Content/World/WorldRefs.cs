using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>What the rest of the game scene needs to know about the built town.</summary>
public sealed class WorldRefs
{
    /// <summary>Everything inside the school that the interior flag shows and hides.</summary>
    public GameObject schoolInterior = null!;
    /// <summary>Parent of the static town geometry.</summary>
    public GameObject root = null!;
    public Vector3 schoolGate = new(-31.98653f, -0.5f, -36.41262f);
}

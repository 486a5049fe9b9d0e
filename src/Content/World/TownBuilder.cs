using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>Builds the school and the town of the game scene.</summary>
public static class TownBuilder
{
    public static WorldRefs Build(Scene scene)
    {
        var refs = new WorldRefs
        {
            root = new GameObject("Town") { isStatic = true },
            schoolInterior = new GameObject("SchoolInterior"),
        };
        return refs;
    }
}

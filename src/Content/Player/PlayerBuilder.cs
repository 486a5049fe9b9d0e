using SchoolTown.Content.World;
using SchoolTown.Engine;

namespace SchoolTown.Content.Player;

/// <summary>Builds the player object, its models, cameras and the head-up interface.</summary>
public static class PlayerBuilder
{
    public static void Build(Scene scene, WorldRefs world)
    {
    }
}

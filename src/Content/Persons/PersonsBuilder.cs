using SchoolTown.Content.World;
using SchoolTown.Engine;

namespace SchoolTown.Content.Persons;

/// <summary>Places the people of the town and fills the player controller's lists.</summary>
public static class PersonsBuilder
{
    public static void Build(Scene scene, WorldRefs world)
    {
    }
}

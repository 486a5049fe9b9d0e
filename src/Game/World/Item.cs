using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>A thing in the world the player can drink, eat or pick up.</summary>
public class Item : Behaviour
{
}

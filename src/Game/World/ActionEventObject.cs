using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>A spot in the world where button X starts an action (toilet, bed, shop counter, clothes).</summary>
public class ActionEventObject : Behaviour
{
}

using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>A spot in the world where button X starts an action (toilet, bed, shop counter, clothes).</summary>
public class ActionEventObject : Behaviour
{
    // What each action does belongs to the world objects; the panels only run it from button X.
    public virtual void execute() { }
}

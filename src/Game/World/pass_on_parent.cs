using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>Sits on an elevator button and names the object that carries the elevator's controller.</summary>
#pragma warning disable CA1711, IDE1006 // the scene knows the behaviour by this name
public class pass_on_parent : Behaviour
#pragma warning restore CA1711, IDE1006
{
    public GameObject? MyParent;
}

using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

/// <summary>Marks the muzzle point of an armed person's weapon; bullets start at its position.</summary>
public sealed class RWeapon : Behaviour
{
}

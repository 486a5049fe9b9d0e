using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

/// <summary>Marks an office staff figure.</summary>
public sealed class Staff : Behaviour
{
}

using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

/// <summary>Marks a security guard figure.</summary>
public sealed class SecurityGuard : Behaviour
{
}

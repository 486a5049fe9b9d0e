using SchoolTown.Engine;

namespace SchoolTown.Game.Common;

/// <summary>Marks the root of a character model, so the player can list the models it may wear.</summary>
public sealed class Character : Behaviour
{
}

using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Game.Persons;

/// <summary>Marks the muzzle point of an armed person's weapon; bullets start at its position.</summary>
public sealed class RWeapon : Behaviour
{
    /// <summary>The muzzle's fire, shown briefly with each shot; found among the marker's children when unset.</summary>
    public FlashEffect? flash;

    protected override void Awake()
    {
        flash ??= GetComponentInChildren<FlashEffect>(true);
    }

    public void Flash() => flash?.Fire();
}

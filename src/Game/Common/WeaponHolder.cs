using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Common;

/// <summary>
/// Shows the weapon a character carries: the pistol in the right hand or the rifle held in both. The player
/// controller or person above the model tells it when its weapon changes, so a change shows at once and a crowd
/// that keeps its weapons costs nothing per frame.
/// </summary>
public sealed class WeaponHolder : Behaviour
{
    public GameObject? pistol;
    public GameObject? rifle;
    private PlayerMoveController? _player;
    private Person? _person;
    private int _shown = -1;

    protected override void Start()
    {
        _player = GetComponentInParent<PlayerMoveController>(true);
        if (_player is not null) _player.weaponHolder = this;
        else
        {
            _person = GetComponentInParent<Person>(true);
            if (_person is not null) _person.weaponHolder = this;
        }
        Refresh();
    }

    /// <summary>Sets a character's weapon and shows the change on its model's holder, if it has one yet.</summary>
    internal static void Change(ref int weapon, int value, WeaponHolder? holder)
    {
        if (weapon == value) return;
        weapon = value;
        if (holder != null) holder.Refresh();
    }

    /// <summary>Shows the weapon its character carries now.</summary>
    internal void Refresh()
    {
        int weapon = _player is not null ? _player.iWeaponType : _person is not null ? _person.iWeaponType : 0;
        if (weapon == _shown) return;
        _shown = weapon;
        pistol?.SetActive(weapon == PlayerMoveController.WEAPON_PISTOL);
        rifle?.SetActive(weapon == PlayerMoveController.WEAPON_RIFLE);
    }
}

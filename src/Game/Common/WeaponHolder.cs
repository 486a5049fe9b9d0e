using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Common;

/// <summary>
/// Shows the weapon a character carries: the pistol in the right hand or the rifle held in both. The weapon is
/// read from the player controller or person above the model each frame, so a change of weapon shows at once.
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
        if (_player is null) _person = GetComponentInParent<Person>(true);
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int weapon = _player is not null ? _player.iWeaponType : _person is not null ? _person.iWeaponType : 0;
        if (weapon == _shown) return;
        _shown = weapon;
        pistol?.SetActive(weapon == PlayerMoveController.WEAPON_PISTOL);
        rifle?.SetActive(weapon == PlayerMoveController.WEAPON_RIFLE);
    }
}

using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>The weapon in the player's hands, named in the head-up interface; nothing shows while unarmed.</summary>
public sealed class WeaponReadout : Behaviour
{
    public PlayerMoveController player = null!;
    public GameObject panel = null!;
    public Text label = null!;

    /// <summary>Names by weapon type (1 pistol, 2 rifle) and language (0 English, 1 Japanese).</summary>
    public static readonly string[][] Names =
    {
        new[] { "", "" },
        new[] { "Pistol", "ピストル" },
        new[] { "Rifle", "ライフル" },
    };

    // An explicit type initializer makes the name table with the read-out, at the scene's build, and not at the first
    // weapon taken up in play.
    static WeaponReadout() { }

    private int _weapon = -1, _language = -1;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int w = player.iWeaponType, language = player.iLanguage == 1 ? 1 : 0;
        if (w == _weapon && language == _language) return;
        _weapon = w;
        _language = language;
        bool armed = w == PlayerMoveController.WEAPON_PISTOL || w == PlayerMoveController.WEAPON_RIFLE;
        if (armed) label.text = Names[w][language];
        panel.SetActive(armed);
    }
}

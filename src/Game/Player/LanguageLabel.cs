using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// A label of the scene's own in both languages (index 0 English, 1 Japanese), following the player
/// controller's language; for any other language it keeps what it shows.
/// </summary>
public sealed class LanguageLabel : Behaviour
{
    public Text text = null!;
    public string[] texts = { "", "" };
    private int _shown = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var pmc = PlayerMoveController.player;
        if (pmc is null) return;
        int language = pmc.iLanguage;
        if (language == _shown || language < 0 || language >= texts.Length) return;
        text.text = texts[language];
        _shown = language;
    }
}

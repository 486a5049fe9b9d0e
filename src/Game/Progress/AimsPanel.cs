using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Progress;

/// <summary>
/// The panel of things to do: every aim with a mark for the done ones, and how many are done, in the player's
/// language. Its texts are rewritten only when an aim is done or the language changes.
/// </summary>
public sealed class AimsPanel : Behaviour
{
    public AimsWatcher watcher = null!;
    public GameObject panel = null!;
    public Text title = null!;
    /// <summary>One label per aim, in the order of <see cref="Aims.All"/>.</summary>
    public Text[] rows = Array.Empty<Text>();
    public string[] titleWords = { "Things to do", "やること" };
    public string[] doneMark = { "■ ", "■ " }, openMark = { "□ ", "□ " };
    public Color doneColor = new(0.55f, 0.95f, 0.55f, 1f), openColor = Color.white;

    private int _shownVersion = -1, _shownLanguage = -1;

    public bool isShown => panel.activeSelf;

    public void Show()
    {
        panel.SetActive(true);
        Refresh();
    }

    public void Hide() => panel.SetActive(false);

    public void Toggle()
    {
        if (isShown) Hide();
        else Show();
    }

    protected override void Update()
    {
        if (isShown) Refresh();
    }

    private void Refresh()
    {
        var pmc = PlayerMoveController.player;
        int language = pmc is null ? 0 : pmc.iLanguage;
        if (language is not (0 or 1)) return;
        if (language == _shownLanguage && watcher.version == _shownVersion) return;
        _shownLanguage = language;
        _shownVersion = watcher.version;
        var all = Aims.All;
        for (int i = 0; i < rows.Length && i < all.Length; i++)
        {
            bool done = watcher.done[i];
            rows[i].text = (done ? doneMark[language] : openMark[language]) + (language == 0 ? all[i].en : all[i].jp);
            rows[i].color = done ? doneColor : openColor;
        }
        title.text = $"{titleWords[language]}  {watcher.doneCount} / {all.Length}";
    }
}

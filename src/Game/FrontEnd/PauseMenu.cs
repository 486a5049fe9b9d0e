using SchoolTown.Engine;

namespace SchoolTown.Game.FrontEnd;

/// <summary>
/// The game's pause menu, opened by Escape: resume, the settings page, the title, a replay of the game so far saved
/// (as F8 does), or the scene menu. The game's time
/// stands still while it is open; Escape pressed again leaves for the scene menu as the scene exit always did.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string TITLE_SCENE = "TitleScene";
    public const string MENU_SCENE = "SchoolSceneMenu";

    public GameObject panel = null!;
    public SettingsMenu settings = null!;
    public Button buttonResume = null!, buttonSettings = null!, buttonTitle = null!, buttonSceneMenu = null!;
    public Button? buttonReplay;
    public Text textHeading = null!, textResume = null!, textSettings = null!, textTitle = null!, textSceneMenu = null!, textHint = null!;
    public Text? textReplay;
    /// <summary>The language the menu speaks (the game's own index).</summary>
    public Func<int> language = () => Application.languageIndex;

    private float _timeScale = 1f;
    private bool _paused;

    public bool isOpen => panel.activeSelf || settings.isOpen;
    public bool settingsOpen => settings.isOpen;

    protected override void Awake()
    {
        buttonResume.onClick.AddListener(Resume);
        buttonSettings.onClick.AddListener(OpenSettings);
        buttonTitle.onClick.AddListener(GoTitle);
        buttonSceneMenu.onClick.AddListener(GoSceneMenu);
        buttonReplay?.onClick.AddListener(SaveReplay);
        settings.closed = SettingsClosed;
    }

    public void Open()
    {
        if (!_paused)
        {
            _timeScale = Time.timeScale;
            Time.timeScale = 0f;
            _paused = true;
        }
        ShowTexts();
        panel.SetActive(true);
        UiFocus.Focus(buttonResume);
    }

    public void Resume()
    {
        panel.SetActive(false);
        if (settings.isOpen) settings.panel.SetActive(false);
        Unpause();
    }

    public void OpenSettings()
    {
        panel.SetActive(false);
        settings.Open();
    }

    private void SettingsClosed()
    {
        if (!_paused) return;
        ShowTexts();
        panel.SetActive(true);
        UiFocus.Focus(buttonSettings);
    }

    /// <summary>Saves the game so far as a replay; the notice naming the file shows as the next frame begins.</summary>
    public void SaveReplay() => Replays.SaveRecent();

    public void GoTitle()
    {
        Unpause();
        SceneManager.LoadScene(TITLE_SCENE);
    }

    public void GoSceneMenu()
    {
        Unpause();
        SceneManager.LoadScene(MENU_SCENE);
    }

    private void Unpause()
    {
        if (!_paused) return;
        _paused = false;
        Time.timeScale = _timeScale;
    }

    // Leaving the scene by any way gives the time back.
    protected override void OnDestroy() => Unpause();

    private void ShowTexts()
    {
        bool jp = language() == 1;
        textHeading.text = jp ? "ポーズ中" : "Paused";
        textResume.text = jp ? "再開" : "Resume";
        textSettings.text = jp ? "設定" : "Settings";
        textTitle.text = jp ? "タイトルへ" : "Title";
        textSceneMenu.text = jp ? "シーンメニューへ" : "Scene menu";
        if (textReplay is not null) textReplay.text = jp ? "リプレイを保存（F8）" : "Save a replay (F8)";
        textHint.text = jp ? "もう一度 Esc でシーンメニューへ" : "Escape again: back to the scene menu";
    }
}

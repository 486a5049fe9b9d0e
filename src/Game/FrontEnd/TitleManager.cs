using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Game.FrontEnd;

/// <summary>The title screen: the banner, the language choice, the other-apps links and the start control.</summary>
public sealed class TitleManager : Behaviour
{
    public static string BANNER_PLACEMENT_ID = "Banner";
    public const string NEXT_SCENE = "CharacterSelectScene";

    /// <summary>The ad service's identifier of this game; the scene sets it from the build's settings.</summary>
    public string gameId = "schooltown-local";
    public int iLanguage;
    public string[] languageList = { "English", "日本語" };
    public Text textLanguage = null!;
    public GameObject selectOtherApps = null!;

    // --- the saved game: Continue beside Start, and a question before a new game replaces it ---------------------
    public const string GAME_SCENE = "SchoolSceneDayMobile";
    public Button? buttonContinue;
    public Text? textContinue, textContinueDetails;
    /// <summary>The start control's place alone, and beside Continue when there is a saved game to carry on.</summary>
    public RectTransform? startPlace;
    public Vector2 startAlone, startBesideContinue;
    public GameObject? confirmNewGame;
    public Text? textConfirm;
    /// <summary>Says that a damaged saved game was kept aside; hidden otherwise.</summary>
    public Text? textProgressDamaged;
    /// <summary>Names of the characters by position, English then Japanese, for the Continue control.</summary>
    public string[][] characterNames = Array.Empty<string[]>();
    public AsyncOperation? continueLoad;

    protected override void Start()
    {
        selectOtherApps.SetActive(true);
        Advertisement.Initialize(gameId, false);
        ShowBannerAd();
        LoadLanguage();
        ShowSavedGame();
    }

    /// <summary>Continue, with the saved game's character, money and time, when there is one; the damage notice when the file was kept aside.</summary>
    public void ShowSavedGame()
    {
        var saved = Progress.GameProgress.saved;
        buttonContinue?.gameObject.SetActive(saved is not null);
        if (startPlace is not null) startPlace.anchoredPosition = saved is not null ? startBesideContinue : startAlone;
        confirmNewGame?.SetActive(false);
        if (saved is not null && textContinueDetails is not null)
        {
            var name = saved.character >= 0 && saved.character < characterNames.Length ? characterNames[saved.character] : null;
            string who = name is { Length: > 0 } ? name[0] : "#" + (saved.character + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string when = saved.savedAtUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
            textContinueDetails.text = $"{who}  ·  {saved.money:N0} yen / 円  ·  {when}";
            if (textConfirm is not null)
                textConfirm.text = $"Start a new game? The saved game ({who}, {saved.money:N0} yen) is replaced once the new one is saved.\n" +
                    $"新しいゲームを始めますか？保存したゲーム（{(name is { Length: > 1 } ? name[1] : who)}、{saved.money:N0}円）は新しいゲームの保存で置き換わります。";
        }
        if (textProgressDamaged is not null)
        {
            var aside = Progress.GameProgress.damagedCopy;
            textProgressDamaged.gameObject.SetActive(Progress.GameProgress.damage is not null);
            textProgressDamaged.text = $"The saved game could not be read{(aside is null ? "" : $"; it was kept as {Path.GetFileName(aside)}")}. A new game starts.\n" +
                "保存したゲームを読めなかったため、別名で残して新しいゲームを始めます。";
        }
    }

    /// <summary>The continue control: the saved game's character, straight into the game scene, loaded in the background.</summary>
    public void ButtonContinue()
    {
        if (Progress.GameProgress.saved is null || continueLoad is not null) return;
        SaveLanguage();
        Progress.GameProgress.BeginContinue();
        if (textContinue is not null) textContinue.text = "Loading… / 読み込み中…";
        if (buttonContinue is not null) buttonContinue.interactable = false;
        continueLoad = SceneManager.LoadSceneAsync(GAME_SCENE);
    }

    /// <summary>The question's yes: a new game, through character select as ever.</summary>
    public void ConfirmNewGame()
    {
        confirmNewGame?.SetActive(false);
        StartNewGame();
    }

    public void CancelNewGame() => confirmNewGame?.SetActive(false);

    protected override void OnDestroy()
    {
        // The banner belongs to this screen: the game behind it has no room for one.
        if (Advertisement.Banner.isShown) HideBannerAd();
    }

    public void ShowBannerAd()
    {
        if (!Advertisement.IsReady())
        {
            Log.Warning("広告全体の準備が出来ていません");
            return;
        }
        var state = Advertisement.GetPlacementState(BANNER_PLACEMENT_ID);
        if (state == PlacementState.Ready)
        {
            Advertisement.Banner.SetPosition(BannerPosition.TopCenter);
            Advertisement.Banner.Show(BANNER_PLACEMENT_ID);
        }
        else
        {
            Log.Warning(string.Format("{0}の準備が出来ていません。現在の状態 : {1}", BANNER_PLACEMENT_ID, state));
        }
    }

    public void HideBannerAd() => Advertisement.Banner.Hide();

    public void LoadLanguage()
    {
        if (SavedSettings.TryLoadLanguage(out int saved)) iLanguage = saved;
        if (iLanguage >= 0 && iLanguage < languageList.Length) textLanguage.text = languageList[iLanguage];
    }

    public void SaveLanguage() => SavedSettings.SaveLanguage(iLanguage);

    /// <summary>The next language, round the list; saved only by the start control.</summary>
    public void ChangeLanguage()
    {
        iLanguage = iLanguage + 1 < languageList.Length ? iLanguage + 1 : 0;
        textLanguage.text = languageList[iLanguage];
        SavedSettings.LanguageChosen();
    }

    public void ButtnStart()
    {
        // A saved game is not replaced without asking.
        if (Progress.GameProgress.saved is not null && confirmNewGame is not null)
        {
            confirmNewGame.SetActive(true);
            return;
        }
        StartNewGame();
    }

    private void StartNewGame()
    {
        if (continueLoad is not null) return;
        Progress.GameProgress.BeginNewGame();
        SaveLanguage();
        SceneManager.LoadScene(NEXT_SCENE);
    }
}

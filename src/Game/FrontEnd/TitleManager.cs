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

    protected override void Start()
    {
        selectOtherApps.SetActive(true);
        Advertisement.Initialize(gameId, false);
        ShowBannerAd();
        LoadLanguage();
    }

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
        SaveLanguage();
        SceneManager.LoadScene(NEXT_SCENE);
    }
}

using System.Collections;
using System.Globalization;
using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Game.FrontEnd;

/// <summary>
/// The character-select screen: one character on show at a time, locked ones marked, an unlock by a rewarded
/// video saved at once, and the game scene loaded in the background behind a progress bar.
/// </summary>
public sealed class CharacterSelectManager : Behaviour
{
    public const string GAME_SCENE = "SchoolSceneDayMobile";

    public int iSelectCharacter;
    public List<Character> characterList = new();
    /// <summary>1 unlocked, 0 locked, by position in <see cref="characterList"/>; only the first at the first start.</summary>
    public List<int> characterValidList = new() { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
    public GameObject imageLock = null!;
    public Button buttonStart = null!;
    public Button buttonAdUnLock = null!;
    public Button buttonNext = null!;
    public Button buttonPrev = null!;
    public string googleid = "schooltown-local";
    public string appid = "schooltown";
    public AsyncOperation? async;
    public GameObject LoadingUi = null!;
    public Slider Slider = null!;
    public Text textNowLoading = null!;
    public Text textProgress = null!;
    public GameObject selectOtherApps = null!;

    private static readonly string[] s_percent = MakePercentTexts();

    protected override void Start()
    {
        selectOtherApps.SetActive(true);
        Advertisement.Initialize(googleid, false);
        LoadingUi.SetActive(false);
        LoadData();
        SetCharacter();
    }

    public void LoadData()
    {
        if (SaveStore.HasKey(SavedSettings.CharacterValidList) && SaveStore.GetIntList(SavedSettings.CharacterValidList) is { } stored)
            characterValidList = stored;
    }

    public void SaveData() => SaveStore.SetIntList(SavedSettings.CharacterValidList, characterValidList);

    /// <summary>
    /// Whether the character at a position may be played. A stored list may be shorter than the characters (saved by
    /// a build with fewer): a missing entry reads as locked. Entries beyond the characters are kept but never read.
    /// The first character is always playable, whatever the list says: without it and without a video, no game
    /// could start at all.
    /// </summary>
    public bool IsUnlocked(int position) =>
        position == 0 || (position > 0 && position < characterValidList.Count && characterValidList[position] == 1);

    public void SetCharacter()
    {
        for (int i = 0; i < characterList.Count; i++)
            characterList[i].gameObject.SetActive(i == iSelectCharacter);
        bool unlocked = IsUnlocked(iSelectCharacter);
        imageLock.SetActive(!unlocked);
        buttonStart.interactable = unlocked;
        buttonAdUnLock.gameObject.SetActive(!unlocked);
    }

    public void ButtonPrev()
    {
        if (iSelectCharacter > 0) iSelectCharacter--;
        SetCharacter();
    }

    public void ButtonNext()
    {
        if (iSelectCharacter < characterList.Count - 1) iSelectCharacter++;
        SetCharacter();
    }

    public void CharacterAdUnLock()
    {
        // The screen shows both languages at once, and so does what it says.
        ToastUtil.Toast(this, UnlockRequest);
        ShowRewardedAd();
    }

    /// <summary>Said when the unlock video is asked for: what watching it does.</summary>
    public const string UnlockRequest = "Watch the video to the end to unlock this character\n動画を最後まで見るとこのキャラクターが使えます";
    public const string UnlockSkipped = "Video skipped: the character stays locked\n動画が途中で閉じられたのでロックのままです";
    public const string UnlockFailed = "The video could not be played: try again later\n動画を再生できませんでした。あとで試してください";
    public const string UnlockDone = "Character Unlocked.\nキャラクターが使えるようになりました";

    public void ShowRewardedAd()
    {
        if (Advertisement.IsReady(RewardedAds.PLACEMENT))
            Advertisement.Show(RewardedAds.PLACEMENT, new ShowOptions { resultCallback = HandleShowResult });
    }

    public void HandleShowResult(ShowResult result)
    {
        if (!RewardedAds.LogResult(result))
        {
            ToastUtil.Toast(this, result == ShowResult.Skipped ? UnlockSkipped : UnlockFailed);
            return;
        }
        // The character selected when the result arrives is the one unlocked; a short stored list grows to reach it.
        while (characterValidList.Count <= iSelectCharacter) characterValidList.Add(0);
        characterValidList[iSelectCharacter] = 1;
        SaveData();
        SetCharacter();
        ToastUtil.Toast(this, UnlockDone);
    }

    public void ButtonStart() => LoadNextScene();

    public void LoadNextScene()
    {
        buttonStart.gameObject.SetActive(false);
        buttonNext.gameObject.SetActive(false);
        buttonPrev.gameObject.SetActive(false);
        LoadingUi.SetActive(true);
        StartCoroutine(LoadScene());
    }

    public IEnumerator LoadScene()
    {
        Infomation.iSelectedCharacter = iSelectCharacter;
        async = SceneManager.LoadSceneAsync(GAME_SCENE);
        while (!async.isDone)
        {
            // The load reports up to 0.9 while it builds, so the bar is full when building ends, before the switch.
            float fraction = Math.Clamp(async.progress / 0.9f, 0f, 1f);
            Slider.value = fraction;
            textProgress.text = s_percent[(int)(fraction * 100f)];
            yield return null;
        }
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}

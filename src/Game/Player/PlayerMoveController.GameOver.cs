using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.Player;

// Continue after game over (the panel itself opens from Damage) with or without a video, back to the title, and reward coins for a watched video.
public partial class PlayerMoveController
{
    public const string TITLE_SCENE = "TitleScene";
    /// <summary>Yen granted for one coin video watched to the end.</summary>
    public const int REWARD_COINS = 1000;
    /// <summary>Seconds after a continue in which nothing hurts the player, while the pursuers withdraw.</summary>
    public const float CONTINUE_GRACE_SECONDS = 3f;

    // The options of the two videos, made at the start: a video asked for in play makes nothing.
    private ShowOptions? _continueVideo, _coinVideo;

    // Until this time (the game's clock) the player cannot be hurt.
    private float _unhurtUntil = float.NegativeInfinity;

    /// <summary>The continue control: a video first when one is ready, else the player continues at once.</summary>
    public void ShowContinueVideo()
    {
        if (!Advertisement.IsReady(RewardedAds.PLACEMENT))
        {
            Continue();
            return;
        }
        Advertisement.Show(RewardedAds.PLACEMENT, _continueVideo ??= new ShowOptions { resultCallback = ShowContinueVideoResult });
    }

    /// <summary>A failed or skipped video leaves the panel up, so the player may try again or go to the title.</summary>
    public void ShowContinueVideoResult(ShowResult result)
    {
        if (RewardedAds.LogResult(result)) Continue();
        else VideoNotWatched(result, "continue", "コンティニューできます");
    }

    // A skipped or failed video says so, and what it would have given; otherwise the panel would just sit there.
    private void VideoNotWatched(ShowResult result, string whatEN, string whatJP)
    {
        string? notice = (iLanguage, result) switch
        {
            (0, ShowResult.Skipped) => "Video skipped: watch it to the end to " + whatEN,
            (0, _) => "The video could not be played",
            (1, ShowResult.Skipped) => "動画が途中で閉じられました（最後まで見ると" + whatJP + "）",
            (1, _) => "動画を再生できませんでした",
            _ => null,
        };
        if (notice is not null) ToastUtil.Toast(this, notice);
    }

    /// <summary>Back to life where the player fell, with full hit points; the police and teachers are called off.</summary>
    public void Continue()
    {
        iPlayerState = PLAYER_IDLE;
        iHP = MAX_HP;
        // A continue starts clean: shots already on their way would end the new life at once, and the pursuers
        // called off below need a moment to lower their weapons.
        RemoveBulletsInFlight();
        _unhurtUntil = Time.time + CONTINUE_GRACE_SECONDS;
        _animator.Play(iWeaponType switch
        {
            WEAPON_PISTOL => "PistolIdle",
            WEAPON_RIFLE => "RifleIdle",
            _ => "Idle",
        });
        if (isPoliceReported)
        {
            StartPoliceFirstPosition();
            isPoliceReported = false;
        }
        if (isTeacherReported)
        {
            StartTeacherFirstPosition();
            isTeacherReported = false;
        }
        canvasGameOver.SetActive(false);
        canvasUI.SetActive(true);
        ToastUtil.Toast(this, "The player is alive.");
    }

    private static void RemoveBulletsInFlight()
    {
        foreach (var shot in FindObjectsOfType<Persons.Bullet>())
            if (shot.isFired) Destroy(shot.gameObject);
    }

    /// <summary>Leaves the game for the title; nothing of the game is kept.</summary>
    public void GoTitle() => SceneManager.LoadScene(TITLE_SCENE);

    /// <summary>The reward-coin control: says what the video gives, then plays it.</summary>
    public void RewordAdCoin()
    {
        string? notice = iLanguage switch
        {
            0 => "Give a coin after the video playback is over",
            1 => "動画再生終了後にコインが取得できます",
            _ => null,
        };
        if (notice is not null) ToastUtil.Toast(this, notice);
        ShowRewardedAd();
    }

    public void ShowRewardedAd()
    {
        if (Advertisement.IsReady(RewardedAds.PLACEMENT))
        {
            Advertisement.Show(RewardedAds.PLACEMENT, _coinVideo ??= new ShowOptions { resultCallback = HandleShowResult });
            return;
        }
        string? notice = iLanguage switch
        {
            0 => "Cannot play video.",
            1 => "動画が再生できない",
            _ => null,
        };
        if (notice is not null) ToastUtil.Toast(this, notice);
    }

    public void HandleShowResult(ShowResult result)
    {
        if (!RewardedAds.LogResult(result))
        {
            VideoNotWatched(result, "get the coins", "コインがもらえます");
            return;
        }
        iMoney += REWARD_COINS;
        string? notice = iLanguage switch
        {
            0 => "1000 yen present",
            1 => "1000円を手に入れた",
            _ => null,
        };
        if (notice is not null) ToastUtil.Toast(this, notice);
    }
}

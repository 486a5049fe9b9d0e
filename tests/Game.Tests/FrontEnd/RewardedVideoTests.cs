/*
 * Plays a rewarded video from each button that offers one and checks the notices, the logged
 * result and the reward. The main theory crosses three uses with four outcomes: it brings the game
 * to where the button can be clicked, clicks, lets the video end, then compares toasts, log lines
 * and game state. Two tests repeat the coin video in Japanese, and the last one measures the
 * memory it allocates. The ad settings are static, so each test configures them before its scene
 * is loaded.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Player;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>The three uses of a rewarded video against every way a video can end.</summary>
public sealed class RewardedVideoTests
{
    /// <summary>
    /// Picks both the scene to load and the button to click: Unlock runs on the character select
    /// screen, the other two in the scene PlayerFixture loads.
    /// </summary>
    public enum Use { Coins, Continue, Unlock }
    public enum Outcome { NotReady, Finished, Skipped, Failed }

    /// <summary>
    /// Shown at the click, before the outcome is known, so it heads the expected list in each Coins
    /// case, even when no video is ready.
    /// </summary>
    private const string CoinRequest = "Give a coin after the video playback is over";
    // The select screen speaks both languages at once: each notice is an English line over a Japanese one.
    private const string UnlockRequest = "Watch the video to the end to unlock this character\n動画を最後まで見るとこのキャラクターが使えます";
    /// <summary>
    /// Compared as one toast: the line break belongs to the text, and both languages must stand in
    /// it.
    /// </summary>
    private const string UnlockSkipped = "Video skipped: the character stays locked\n動画が途中で閉じられたのでロックのままです";
    private const string UnlockFailed = "The video could not be played: try again later\n動画を再生できませんでした。あとで試してください";

    // A video that was not watched to the end says so; it gives nothing, as before.
    public static TheoryData<Use, Outcome, string[], string?> Cases => new()
    {
        { Use.Coins, Outcome.NotReady, [CoinRequest, "Cannot play video."], null },
        { Use.Coins, Outcome.Finished, [CoinRequest, "1000 yen present"], "The ad was successfully shown." },
        { Use.Coins, Outcome.Skipped, [CoinRequest, "Video skipped: watch it to the end to get the coins"], "The ad was skipped before reaching the end." },
        { Use.Coins, Outcome.Failed, [CoinRequest, "The video could not be played"], "error: The ad failed to be shown." },
        { Use.Continue, Outcome.NotReady, ["The player is alive."], null },
        { Use.Continue, Outcome.Finished, ["The player is alive."], "The ad was successfully shown." },
        { Use.Continue, Outcome.Skipped, ["Video skipped: watch it to the end to continue"], "The ad was skipped before reaching the end." },
        { Use.Continue, Outcome.Failed, ["The video could not be played"], "error: The ad failed to be shown." },
        { Use.Unlock, Outcome.NotReady, [UnlockRequest], null },
        { Use.Unlock, Outcome.Finished, [UnlockRequest, "Character Unlocked.\nキャラクターが使えるようになりました"], "The ad was successfully shown." },
        { Use.Unlock, Outcome.Skipped, [UnlockRequest, UnlockSkipped], "The ad was skipped before reaching the end." },
        { Use.Unlock, Outcome.Failed, [UnlockRequest, UnlockFailed], "error: The ad failed to be shown." },
    };

    /// <summary>
    /// One row of Cases per run. The notices must match in number and order, so an extra toast
    /// fails the test just as a missing one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_use_gives_its_notices_and_its_reward_only_for_a_finished_video(Use use, Outcome outcome, string[] notices, string? logLine)
    {
        // NotReady and Failed are set up here in the provider. Skipped needs a key press while the
        // video plays, and Finished needs nothing but time.
        using var f = new FrontEndFixture(new AdProviderSettings
        {
            ready = outcome != Outcome.NotReady,
            fault = outcome == Outcome.Failed ? AdFault.Playback : AdFault.None,
            videoSeconds = 2f,
        });
        // Just one side is filled, by use: select for Unlock, player and pmc for the others. The
        // later null-forgiving marks rest on that.
        PlayerMoveController? pmc = null;
        CharacterSelectManager? select = null;
        PlayerFixture? player = null;
        if (use == Use.Unlock)
        {
            f.host.LoadScene("CharacterSelectScene");
            f.Step();
            select = f.host.FindComponent<CharacterSelectManager>();
            // One step on from the first character lands on index 1, the one whose lock is checked
            // at the end.
            f.Click("ButtonNext");
            Assert.Equal(1, select.iSelectCharacter);
        }
        else
        {
            player = PlayerFixture.Load(f.host);
            pmc = player.pmc;
            f.Step();
            if (use == Use.Continue)
            {
                // Takes all 100 health points, which brings up the game over canvas; the state
                // checks below expect 0 unless the player is revived.
                pmc.Damage(100);
                Assert.True(pmc.canvasGameOver.activeSelf);
            }
        }

        var control = use switch
        {
            Use.Coins => player!.refs.ui.buttonAdCoin,
            Use.Continue => player!.refs.ui.buttonContinue,
            _ => f.host.Find("ButtonAdUnLock").GetComponent<Button>()!,
        };
        f.Click(control);
        // The video lasts 2 seconds, so it is still showing right after the click and Escape can
        // close it early.
        if (outcome == Outcome.Skipped)
        {
            Assert.True(Advertisement.isShowing);
            f.host.PressKey(KeyCode.Escape);
        }
        // RunUntil tests its condition before the first frame, so the NotReady case, where no
        // video shows, passes without waiting.
        Assert.True(f.RunUntil(() => !Advertisement.isShowing, 5f));
        // The reward is paid in a frame after the video closes, so a check made at once would miss
        // it and its toast.
        f.Step(3);

        Assert.Equal(notices, f.toasts);
        // AdResultLines puts "error: " before a line logged at error level, so this checks the
        // level as well as the text. With no video there must be no result line.
        Assert.Equal(logLine is null ? [] : new[] { logLine }, f.AdResultLines());
        // A finished video earns the reward. Continue has one more way: when no video is ready,
        // the player is revived without one.
        bool rewarded = outcome == Outcome.Finished || (use == Use.Continue && outcome == Outcome.NotReady);
        switch (use)
        {
            case Use.Coins:
                // The player starts with 2000, and one video pays 1000.
                Assert.Equal(rewarded ? 3000 : 2000, pmc!.iMoney);
                break;
            case Use.Continue:
                Assert.Equal(rewarded ? 100 : 0, pmc!.iHP);
                // State and canvases are checked together with health: a revived player who still
                // lay dead, or still had the game over canvas up, would otherwise pass.
                Assert.Equal(rewarded ? PlayerMoveController.PLAYER_IDLE : PlayerMoveController.PLAYER_DIE, pmc.iPlayerState);
                Assert.Equal(!rewarded, pmc.canvasGameOver.activeSelf);
                Assert.Equal(rewarded, pmc.canvasUI.activeSelf);
                break;
            case Use.Unlock:
                Assert.Equal(rewarded, select!.IsUnlocked(1));
                Assert.Equal(rewarded, select.buttonStart.interactable);
                Assert.Equal(!rewarded, select.imageLock.activeSelf);
                // The key is absent from the fresh store, so its presence shows that the unlock
                // was saved and its absence that a refused one wrote nothing.
                Assert.Equal(rewarded, SaveStore.HasKey(SavedSettings.CharacterValidList));
                break;
        }
    }

    /// <summary>
    /// Plays the same button twice in one scene. 2000 + 2 × 1000 = 4000, and the four toasts come
    /// in two equal pairs, which the fixture keeps apart because each showing of a notice counts as
    /// new.
    /// </summary>
    [Fact]
    public void Coins_in_japanese_say_so_in_japanese_and_two_videos_give_two_rewards()
    {
        using var f = new FrontEndFixture(new AdProviderSettings { videoSeconds = 1f });
        var player = PlayerFixture.Load(f.host, configure: p => p.iLanguage = 1);
        f.Step();
        for (int i = 0; i < 2; i++)
        {
            f.Click(player.refs.ui.buttonAdCoin);
            Assert.True(f.RunUntil(() => !Advertisement.isShowing, 3f));
            f.Step(2);
        }
        Assert.Equal(4000, player.pmc.iMoney);
        Assert.Equal(["動画再生終了後にコインが取得できます", "1000円を手に入れた", "動画再生終了後にコインが取得できます", "1000円を手に入れた"], f.toasts);
    }

    // The coin video's other outcomes, in Japanese: each says what happened in Japanese, and none pays.
    [Theory]
    [InlineData(Outcome.NotReady, "動画が再生できない")]
    [InlineData(Outcome.Skipped, "動画が途中で閉じられました（最後まで見るとコインがもらえます）")]
    [InlineData(Outcome.Failed, "動画を再生できませんでした")]
    public void Coins_in_japanese_that_were_not_earned_say_why_in_japanese(Outcome outcome, string notice)
    {
        // The same mapping from outcome to provider settings as in the main theory.
        using var f = new FrontEndFixture(new AdProviderSettings
        {
            ready = outcome != Outcome.NotReady,
            fault = outcome == Outcome.Failed ? AdFault.Playback : AdFault.None,
            videoSeconds = 2f,
        });
        var player = PlayerFixture.Load(f.host, configure: p => p.iLanguage = 1);
        f.Step();
        f.Click(player.refs.ui.buttonAdCoin);
        // Escape has to come before the wait below, or the video would run to its end and pay.
        if (outcome == Outcome.Skipped) f.host.PressKey(KeyCode.Escape);
        Assert.True(f.RunUntil(() => !Advertisement.isShowing, 5f));
        f.Step(3);
        Assert.Equal(["動画再生終了後にコインが取得できます", notice], f.toasts);
        // Still the starting sum, so nothing was paid.
        Assert.Equal(2000, player.pmc.iMoney);
    }

    /// <summary>
    /// Uses a bare host, since the fixture's toast and log lists grow while frames run and that
    /// would count as allocation here.
    /// </summary>
    [Fact]
    public void A_coin_video_makes_nothing_from_the_press_to_its_close_and_its_reward_only_the_new_sum_shown()
    {
        using var host = new HeadlessHost();
        Advertisement.Configure(new AdProviderSettings { videoSeconds = 1f });
        try
        {
            var player = PlayerFixture.Load(host);
            // Lets the scene settle, so that what the first frames allocate stays out of the
            // measurement.
            host.Step(60);
            var coins = player.refs.ui.buttonAdCoin;
            // Filled in by Video as a side result: Video returns the bytes up to the close, and
            // the frame that pays is measured apart because it may allocate.
            long reward = 0;
            // The press shows a notice and starts the video; the video plays and closes; the next frame pays.
            long Video()
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Click(coins);
                // The bound of 120 frames keeps a video that never closes from hanging the test.
                for (int i = 0; i < 120 && Advertisement.isShowing; i++) host.Step();
                long played = GC.GetAllocatedBytesForCurrentThread() - before;
                before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                reward = GC.GetAllocatedBytesForCurrentThread() - before;
                // Runs outside both measurements, so that the notice can go before the next press.
                host.Step(70);
                return played;
            }
            int money = player.pmc.iMoney;
            SchoolTown.Tests.SteadyFrames.AssertScenarioAllocatesNothing(Video);
            // Guards the measurement: a click that started no video would also allocate nothing,
            // but it would not raise the sum.
            Assert.True(player.pmc.iMoney > money);
            // The sum on the screen is a new string; the notice of the reward is not a new interface.
            Assert.InRange(reward, 0, 96);
        }
        finally { Advertisement.Configure(new AdProviderSettings()); }
    }
}

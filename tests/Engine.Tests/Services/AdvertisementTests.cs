/*
 * Checks the advertisement service against a configurable provider: the state of a placement, the
 * result of a video, the halt of the scene while it plays, the key that skips it, and the banner.
 * Each test makes its host first, then calls Configure and, where the case needs it, Initialize on
 * the static Advertisement class. Video results arrive through a callback on a later frame, so the
 * tests collect them in lists and step the host before they look.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services;

public sealed class AdvertisementTests
{
    private sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// The counter is created inside the load callback and returned after one step, so callers get
    /// it from a scene that is already running. Its update count tells them whether frames reach
    /// the scene.
    /// </summary>
    private static Counter Scene(HeadlessHost host)
    {
        Counter? c = null;
        host.LoadScene("ads", _ => c = new GameObject("Counter").AddComponent<Counter>());
        host.Step();
        return c!;
    }

    public static TheoryData<string, PlacementState> States => new()
    {
        { "ready", PlacementState.Ready },
        { "not initialised", PlacementState.NotAvailable },
        { "another game id", PlacementState.NotAvailable },
        { "unknown placement", PlacementState.NotAvailable },
        { "disabled", PlacementState.Disabled },
        { "provider silent", PlacementState.Waiting },
        { "still loading", PlacementState.Waiting },
        { "no fill", PlacementState.NoFill },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Placement_states_follow_the_provider_and_the_account(string situation, PlacementState expected)
    {
        using var host = new HeadlessHost();
        var settings = new AdProviderSettings
        {
            ready = situation != "provider silent",
            fill = situation != "no fill",
            loadSeconds = situation == "still loading" ? 3f : 0f,
            disabledPlacements = situation == "disabled" ? ["rewardedVideo"] : [],
        };
        Advertisement.Configure(settings);
        // Each situation departs from the ready setup in one point. The texts must match the rows
        // of States exactly: a misspelt one would change nothing here and be set up as ready.
        if (situation != "not initialised") Advertisement.Initialize(situation == "another game id" ? "someone-else" : settings.gameId, false);
        string placement = situation == "unknown placement" ? "interstitial" : "rewardedVideo";

        Assert.Equal(expected, Advertisement.GetPlacementState(placement));
        Assert.Equal(expected == PlacementState.Ready, Advertisement.IsReady(placement));
        if (situation == "still loading")
        {
            // Loading takes 3 s, so a run of 3.1 s is just enough for the same placement to turn
            // from waiting to ready without another call.
            host.RunSeconds(3.1f);
            Assert.Equal(PlacementState.Ready, Advertisement.GetPlacementState(placement));
        }
    }

    public enum Ending { WatchedToTheEnd, SkipControl, EscapeKey, PlaybackFault, ShowFault, NotReady, SecondWhileShowing }

    [Theory]
    [InlineData(Ending.WatchedToTheEnd, ShowResult.Finished)]
    [InlineData(Ending.SkipControl, ShowResult.Skipped)]
    [InlineData(Ending.EscapeKey, ShowResult.Skipped)]
    [InlineData(Ending.PlaybackFault, ShowResult.Failed)]
    [InlineData(Ending.ShowFault, ShowResult.Failed)]
    [InlineData(Ending.NotReady, ShowResult.Failed)]
    public void A_video_reports_one_result_on_a_later_frame_and_the_scene_waits_while_it_plays(Ending ending, ShowResult expected)
    {
        using var host = new HeadlessHost();
        Advertisement.Configure(new AdProviderSettings
        {
            videoSeconds = 2f,
            fault = ending switch { Ending.PlaybackFault => AdFault.Playback, Ending.ShowFault => AdFault.Show, _ => AdFault.None },
            fill = ending != Ending.NotReady,
        });
        Advertisement.Initialize("schooltown-local", false);
        var counter = Scene(host);
        var results = new List<ShowResult>();
        Advertisement.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add });
        // Nothing may be reported from within Show itself, not even when the placement has no ad
        // or the show fails at once.
        Assert.Empty(results);

        int before = counter.updates;
        if (ending == Ending.SkipControl)
        {
            // Thirty frames are about half a second, so the 2 s video is still playing when the
            // click or the key arrives.
            host.Step(30);
            // The pointer is put on the skip control before the button goes down, so the press in
            // the next frame lands on it.
            Input.mousePosition = new Vector3(Advertisement.skipRect.center, 0);
            host.SetKey(KeyCode.Mouse0, true);
            host.Step();
            host.SetKey(KeyCode.Mouse0, false);
        }
        else if (ending == Ending.EscapeKey)
        {
            host.Step(30);
            host.PressKey(KeyCode.Escape);
        }
        Assert.True(host.RunUntil(() => results.Count > 0, 5f));
        Assert.Equal([expected], results);
        Assert.False(Advertisement.isShowing);
        if (ending is Ending.WatchedToTheEnd)
        {
            // Two seconds of video at 60 frames a second, and not one of them reached the scene.
            Assert.InRange(counter.updates - before, 0, 2);
            // The clock has to move on while the scene stands still: the 2 s of video count as
            // real time, with a little room for the frames around them.
            Assert.InRange(Time.realtimeSinceStartup, 2f, 2.2f);
        }
        host.Step(10);
        Assert.Single(results);
        // Ten more frames bring no second result, and the scene must have received at least ten
        // updates since the show, so it runs again after every kind of ending.
        Assert.True(counter.updates - before >= 10);
    }

    [Fact]
    public void A_second_show_while_a_video_is_on_screen_fails_and_leaves_the_first_playing()
    {
        using var host = new HeadlessHost();
        Advertisement.Configure(new AdProviderSettings { videoSeconds = 1f });
        Advertisement.Initialize("schooltown-local", false);
        Scene(host);
        var first = new List<ShowResult>();
        var second = new List<ShowResult>();
        Advertisement.Show("rewardedVideo", new ShowOptions { resultCallback = first.Add });
        // The second call comes before any step, so it meets the first video while that one still
        // has its full second to play. Separate lists show which call got which result.
        Advertisement.Show("rewardedVideo", new ShowOptions { resultCallback = second.Add });
        host.RunSeconds(1.2f);
        host.Step(2);
        Assert.Equal([ShowResult.Finished], first);
        Assert.Equal([ShowResult.Failed], second);
    }

    [Fact]
    public void The_escape_that_skipped_a_video_is_no_press_in_the_scene()
    {
        using var host = new HeadlessHost();
        Advertisement.Configure(new AdProviderSettings());
        Advertisement.Initialize("schooltown-local", false);
        Scene(host);
        Advertisement.Show("rewardedVideo");
        host.Step(5);
        host.SetKey(KeyCode.Escape, true);
        host.Step();
        // One frame with the key down ends the video. The key is still held at this point, so the
        // scene could see it if the press were passed on.
        Assert.False(Advertisement.isShowing);
        Assert.False(Input.GetKey(KeyCode.Escape));
        host.Step(3);
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKey(KeyCode.Escape));
        // The release belongs to the same swallowed press, so it must not appear as a key up
        // either. Only the next press, below, counts for the scene.
        host.SetKey(KeyCode.Escape, false);
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        host.SetKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void The_banner_shows_only_for_a_ready_placement_and_hides_without_losing_its_ad()
    {
        using var host = new HeadlessHost();
        Advertisement.Configure(new AdProviderSettings { ready = false });
        Advertisement.Initialize("schooltown-local", false);
        Advertisement.Banner.Show("Banner");
        Assert.False(Advertisement.Banner.isShown);

        // The settings are replaced without a second Initialize, and the banner can then be shown,
        // so the earlier initialisation stays in force.
        Advertisement.Configure(new AdProviderSettings());
        Advertisement.Banner.SetPosition(BannerPosition.TopCenter);
        Advertisement.Banner.Show("Banner");
        Assert.True(Advertisement.Banner.isShown);
        var r = Advertisement.Banner.rect;
        // For a top position the rectangle starts at y = 0, and its centre must lie at half the
        // screen's width.
        Assert.Equal(0f, r.y);
        Assert.Equal(Screen.width / 2f, r.center.X, 0.01f);
        Advertisement.Banner.Hide();
        Assert.False(Advertisement.Banner.isShown);
        // Hiding only takes the banner off the screen; the placement it was shown for is still
        // remembered.
        Assert.Equal("Banner", Advertisement.Banner.placementId);
    }
}

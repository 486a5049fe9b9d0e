/*
 * Drives the title scene by its buttons and checks the language choice, the advertising banner and
 * the links to other apps. Most tests call LoadTitle, press buttons through the fixture, and then
 * read the TitleManager, SaveStore or the fixture's records. Restart stands for closing and
 * reopening the game: what was not saved is lost, and the scene must be loaded again to get a
 * current TitleManager. Tests of stored languages either set the value in the running store or
 * write the file and restart, and the two ways give different results for values out of range.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.Tests.FrontEnd;

public sealed class TitleScreenTests
{
    /// <summary>
    /// Steps one frame after loading so that the scene has started before anything is read. After a
    /// restart call it again and use the new result, since the earlier TitleManager belongs to the
    /// earlier run.
    /// </summary>
    private static TitleManager LoadTitle(FrontEndFixture f)
    {
        f.host.LoadScene("TitleScene");
        f.Step();
        return f.host.FindComponent<TitleManager>();
    }

    [Fact]
    public void First_start_is_in_english_and_the_language_is_saved_only_by_start()
    {
        using var f = new FrontEndFixture();
        var title = LoadTitle(f);
        Assert.Equal(0, title.iLanguage);
        Assert.Equal("English", title.textLanguage.text);
        Assert.True(title.selectOtherApps.activeSelf);

        f.Click("ButtonLanguage");
        Assert.Equal("日本語", title.textLanguage.text);
        f.Click("ButtonLanguage");
        Assert.Equal("English", title.textLanguage.text);
        // The third press leaves Japanese on show while nothing is stored. The English label after
        // the restart therefore proves that the choice was dropped, which two presses could not
        // show.
        f.Click("ButtonLanguage");
        Assert.False(SaveStore.HasKey(SavedSettings.Language));

        // Closed without pressing start: the next start is in English again.
        f.Restart();
        title = LoadTitle(f);
        Assert.Equal("English", title.textLanguage.text);

        f.Click("ButtonLanguage");
        f.Click("ButtonStart");
        f.Step();
        Assert.Equal("CharacterSelectScene", f.host.scene.name);
        f.Restart();
        // One press from English gives index 1, and Start stores it. It is read after the restart,
        // so the value has gone through the file.
        Assert.Equal(1, SaveStore.GetInt(SavedSettings.Language));
        title = LoadTitle(f);
        Assert.Equal(1, title.iLanguage);
        Assert.Equal("日本語", title.textLanguage.text);
    }

    [Fact]
    public void A_stored_language_outside_the_list_is_taken_over_and_the_label_keeps_its_text()
    {
        using var f = new FrontEndFixture();
        // Set in the running store with no restart, so 7 reaches the title screen unchanged. The
        // same kind of value read from the file at a restart comes out as 0 instead, as the tests
        // further down show.
        SaveStore.SetInt(SavedSettings.Language, 7);
        var title = LoadTitle(f);
        Assert.Equal(7, title.iLanguage);
        Assert.Equal("English", title.textLanguage.text);
        f.Click("ButtonLanguage");
        // The press wraps to the start of the list and does not count on from 7 to 8.
        Assert.Equal(0, title.iLanguage);
    }

    /// <summary>
    /// The forced language is 1. With no press nothing is stored and the town still runs in 1; one
    /// press goes to 0 and stores 0; two presses come back to 1 and store it, so a choice equal to
    /// the forced language is saved as well.
    /// </summary>
    [Theory]
    [InlineData(0, null, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    public void A_language_forced_for_the_run_is_shown_until_the_player_chooses_and_only_a_choice_is_saved(int presses, int? saved, int inGame)
    {
        using var f = new FrontEndFixture();
        // Static, so it is set before the scene loads and cleared in the finally block. Left set,
        // it would force Japanese on tests that run later.
        SavedSettings.languageOverride = 1;
        try
        {
            var title = LoadTitle(f);
            Assert.Equal("日本語", title.textLanguage.text);
            for (int i = 0; i < presses; i++) f.Click("ButtonLanguage");
            f.Click("ButtonStart");
            f.Step();
            Assert.Equal("CharacterSelectScene", f.host.scene.name);
            // The key is looked up first so that "nothing saved" becomes null and cannot be
            // mistaken for a saved 0.
            Assert.Equal(saved, SaveStore.HasKey(SavedSettings.Language) ? SaveStore.GetInt(SavedSettings.Language) : null);
            f.host.LoadScene("SchoolSceneDayMobile");
            f.Step();
            Assert.Equal(inGame, SchoolTown.Game.Player.PlayerMoveController.player.iLanguage);
        }
        finally { SavedSettings.languageOverride = null; }
    }

    // The ends of the stored language's range: 0 and 1 are kept, one past either end reads as English.
    [Theory]
    [InlineData(-1, 0, "English")]
    [InlineData(0, 0, "English")]
    [InlineData(1, 1, "日本語")]
    [InlineData(2, 0, "English")]
    public void The_stored_language_at_the_ends_of_its_range(int stored, int shown, string label)
    {
        using var f = new FrontEndFixture();
        // Doubled braces are literal ones, so a stored 2 gives {"Language": 2,
        // "CharacterValidList": [1]}. The restart has to follow, as it makes the store read the
        // file.
        File.WriteAllText(f.storeFile, $"{{\"Language\": {stored}, \"CharacterValidList\": [1]}}");
        f.Restart();
        var title = LoadTitle(f);
        Assert.Equal((shown, label), (title.iLanguage, title.textLanguage.text));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-2)]
    [InlineData(int.MinValue)]
    public void A_language_in_the_file_that_the_game_never_writes_reads_as_english_and_the_button_keeps_working(int stored)
    {
        using var f = new FrontEndFixture();
        File.WriteAllText(f.storeFile, $"{{\"Language\": {stored}, \"CharacterValidList\": [1, 1]}}");
        f.Restart();
        var title = LoadTitle(f);
        Assert.Equal((0, "English"), (title.iLanguage, title.textLanguage.text));
        // Japanese after one press shows that the button counts from the 0 on show, not from the
        // stored number, where int.MaxValue + 1 would overflow.
        f.Click("ButtonLanguage");
        Assert.Equal("日本語", title.textLanguage.text);
        f.Click("ButtonStart");
        f.Step();
        // The sound value replaces the broken one; the rest of the file stays.
        f.Restart();
        Assert.Equal(1, SaveStore.GetInt(SavedSettings.Language));
        Assert.Equal([1, 1], SaveStore.GetIntList(SavedSettings.CharacterValidList));
        // One complaint, although the file is read twice: by the second restart Start has already
        // written a 1.
        Assert.Single(f.log, l => l.line.Contains("'Language' holds"));
    }

    [Theory]
    [InlineData("ready", true, null)]
    [InlineData("provider silent", false, "広告全体の準備が出来ていません")]
    [InlineData("banner disabled", false, "Bannerの準備が出来ていません。現在の状態 : Disabled")]
    public void The_banner_shows_at_the_top_centre_only_when_the_service_is_ready_at_start(string situation, bool shown, string? warning)
    {
        // Just one thing differs per case: the provider does not answer, or it answers but has the
        // Banner placement disabled. Each leads to its own warning.
        using var f = new FrontEndFixture(new AdProviderSettings
        {
            ready = situation != "provider silent",
            disabledPlacements = situation == "banner disabled" ? ["Banner"] : [],
        });
        LoadTitle(f);
        // Holds in all three cases: a silent provider does not stop the service from being
        // initialised, so this flag alone does not mean a banner can be shown.
        Assert.True(Advertisement.isInitialized);
        Assert.Equal(shown, Advertisement.Banner.isShown);
        if (shown) Assert.Equal(BannerPosition.TopCenter, Advertisement.Banner.position);
        if (warning is not null) Assert.Contains((LogLevel.Warning, warning), f.log);

        // Not retried: the provider answering later brings no banner to this visit.
        Advertisement.Configure(new AdProviderSettings());
        f.Step(120);
        // For the two failing cases this is the real check: the provider is ready by now, yet 120
        // frames later there is still no banner.
        Assert.Equal(shown, Advertisement.Banner.isShown);

        // The banner belongs to the title screen.
        f.Click("ButtonStart");
        f.Step();
        Assert.False(Advertisement.Banner.isShown);
    }

    [Theory]
    [InlineData(0, "https://store.example.com/apps/harbour-diner-days")]
    [InlineData(1, "https://store.example.com/apps/night-bus-stories")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void The_other_app_links_open_their_store_pages(int app, string? address)
    {
        using var f = new FrontEndFixture();
        LoadTitle(f);
        var links = f.host.FindComponent<SelectOther>();
        // Apps 0 and 1 are opened through their buttons. The numbers just past either end of the
        // list go straight to the method, which must open nothing and not throw.
        if (app is 0 or 1) f.Click("ButtonOtherApp" + app);
        else links.SelectOtherApp(app);
        if (address is null) Assert.Empty(f.host.opened.calls);
        else Assert.Equal(address, Assert.Single(f.host.opened.calls).arguments.Single());
    }
}

/*
 * Covers the menu label tables, the language button and the saving of the choice. The first test
 * compares the tables directly; the others load the fixture and read the labels that the
 * controller filled from them. A saved choice passes from one scene load to the next through
 * SaveStore, while SavedSettings.languageOverride is a static value that wins over the saved one
 * until the player picks a language.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

public class PlayerLanguageTests
{
    [Fact]
    public void Every_menu_table_holds_the_given_labels()
    {
        var d = new MessageDatas();
        // Position matters, because labels are filled by index. The empty entries hold places: in
        // the go tables index 22 is blank so that the police station stays at 24, and in the event
        // tables 5 to 8 are blank so that the toilet stays at 9.
        var expected = new (string name, string[] actual, string[] want)[]
        {
            ("go en", d.menu_go_en, new[]
            {
                "School Gate", "Cafeteria", "Gymnasium", "Staff Room", "Toilet", "Science Room", "School Office", "Classroom 1", "Classroom 2",
                "Ground", "2nd school building", "Vending Machine", "Sushi Shop", "Cafe", "Home", "Bath", "Park", "Pool", "Shrine",
                "Beauty salon", "Shop", "Parking", "", "Office", "Police",
            }),
            ("go jp", d.menu_go_jp, new[]
            {
                "校門", "食堂", "体育館", "職員室", "トイレ", "理科室", "事務室", "教室1", "教室2", "グラウンド", "第2校舎", "自動販売機",
                "寿司屋", "カフェ", "自宅", "風呂", "公園", "プール", "神社", "美容室", "ショップ", "駐車場", "", "オフィス", "警察署",
            }),
            ("event en", d.menu_event_en, new[] { "Go to school", "Return home", "Morning assembly", "Lunch", "After school", "", "", "", "", "Toilet" }),
            ("event jp", d.menu_event_jp, new[] { "登校", "帰宅", "朝礼", "ランチ", "放課後", "", "", "", "", "トイレ" }),
            ("sushi en", d.menu_action_sushi_en, new[] { "Sushi A 900Yen", "Sushi B 1000Yen", "Sushi C 1200Yen", "Sushi D 1500Yen", "Cancel" }),
            ("sushi jp", d.menu_action_sushi_jp, new[] { "寿司A 900円", "寿司B 1000円", "寿司C 1200円", "寿司D 1500円", "キャンセル" }),
            ("cafe en", d.menu_action_cafe_en, new[] { "Coffee 220Yen", "Cafe Latte 270Yen", "Espresso 320Yen", "GreenTea Latte 400Yen", "Cancel" }),
            ("cafe jp", d.menu_action_cafe_jp, new[] { "コーヒー 220円", "カフェラテ 270円", "エスプレッソ 320円", "抹茶ラテ 400円", "キャンセル" }),
            ("person en", d.menu_person_en, new[] { "Greeting", "Compliment", "Rail", "Kiss", "Hug", "Follow me", "Present", "Confess" }),
            ("person jp", d.menu_person_jp, new[] { "あいさつ", "ほめる", "けなす", "キス", "抱きつく", "付いてきて", "プレゼント", "告白する" }),
            ("coin", new[] { d.textAdCoin_en, d.textAdCoin_jp }, new[] { "Watch the video coins", "動画を見てコイン" }),
        };
        // SequenceEqual compares length and order as well as text, so a missing or added entry
        // fails too. The name tells which table differs.
        foreach (var (name, actual, want) in expected) Assert.True(want.SequenceEqual(actual), name);
    }

    [Fact]
    public void The_language_button_cycles_the_labels_and_keeps_the_choice_for_the_next_start()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        // A first start with nothing saved is in English.
        Assert.Equal(0, pmc.iLanguage);
        Assert.False(SaveStore.HasKey("Language"));

        // Cycling on its own saves nothing.
        pmc.ChangeLanguage();
        Assert.Equal(1, pmc.iLanguage);
        Assert.Equal("日本語", pmc.textLanguage.text);
        // Index 24 is the last of the 25 places, beyond the blank at 22, so a table shifted by one
        // entry would show here.
        Assert.Equal("警察署", pmc.textGoList[24].text);
        Assert.Equal("トイレ", pmc.textEventList[9].text);
        Assert.Equal("寿司A 900円", pmc.textActionSushiList[0].text);
        Assert.Equal("抹茶ラテ 400円", pmc.textActionCafeList[3].text);
        Assert.Equal("告白する", pmc.textActionPersonList[7].text);
        pmc.ChangeLanguage();
        Assert.Equal(0, pmc.iLanguage);
        Assert.Equal("English", pmc.textLanguage.text);
        Assert.Equal("Confess", pmc.textActionPersonList[7].text);
        Assert.False(SaveStore.HasKey("Language"));

        // The scene's language button also saves, so a restart of the scene comes back in Japanese.
        host.Click(f.refs.ui.buttonLanguage);
        // The two calls above went from 0 to 1 and back to 0, so one click gives 1 again.
        Assert.Equal(1, pmc.iLanguage);
        // The fallback of -1 is no valid language, so a missing key cannot pass for a saved one.
        Assert.Equal(1, SaveStore.GetInt("Language", -1));
        // The scene's own ramen labels follow too.
        pmc.canvasBuyRamen.SetActive(true);
        host.Step();
        Assert.Equal("ラーメン 800円", f.refs.ui.ramenOrderButton.GetComponentInChildren<Text>()!.text);

        // A second load in the same host stands for the restart: the controller is new, and the
        // language can reach it only from outside the first one.
        var again = PlayerFixture.Load(host);
        host.Step();
        Assert.Equal(1, again.pmc.iLanguage);
        Assert.Equal("校門", again.pmc.textGoList[0].text);
    }

    [Fact]
    public void A_language_forced_for_a_trial_is_shown_but_not_saved()
    {
        using var host = new HeadlessHost();
        // The saved value and the forced one differ on purpose, so the checks can tell which of
        // them was shown and which was stored.
        SaveStore.current.SetInt("Language", 0);
        SavedSettings.languageOverride = 1;
        try
        {
            var f = PlayerFixture.Load(host);
            host.Step();
            Assert.Equal(1, f.pmc.iLanguage);
            Assert.Equal("日本語", f.pmc.textLanguage.text);
            f.pmc.SaveLanguage();
            // The save call above ran while the override was in force, and the stored 0 has to
            // survive it.
            Assert.Equal(0, SaveStore.GetInt("Language", -1));
            // Two presses of the language button choose Japanese: now it is the player's and is kept.
            f.pmc.ChangeLanguage();
            // The presses go from 1 to 0 and back to 1, the same number as the forced one. What
            // has changed is that the override is now null, so the save below writes 1.
            f.pmc.ChangeLanguage();
            f.pmc.SaveLanguage();
            Assert.Equal(1, SaveStore.GetInt("Language", -1));
            Assert.Null(SavedSettings.languageOverride);
        }
        finally
        {
            // Static, so it is cleared here too in case a check fails before the button presses
            // have done it.
            SavedSettings.languageOverride = null;
        }
    }

    [Fact]
    public void A_short_label_array_takes_the_first_entries_and_a_long_one_keeps_its_extra_labels()
    {
        using var host = new HeadlessHost();
        Text extra = null!;
        var f = PlayerFixture.Load(host, configure: pmc =>
        {
            // Keeps indices 0 to 23 and drops the label for the police station. This runs before
            // the controller's creation hook, so start-up already meets the changed arrays.
            pmc.textGoList = pmc.textGoList[..24];
            extra = new GameObject("Extra").AddComponent<Text>();
            extra.text = "scene label";
            // The extra label lands behind index 9, the last entry of the event table, so no table
            // text exists for it.
            pmc.textEventList = [.. pmc.textEventList, extra];
        });
        host.Step();
        Assert.Equal(24, f.pmc.textGoList.Length);
        Assert.Equal("Office", f.pmc.textGoList[23].text);
        Assert.Equal("Toilet", f.pmc.textEventList[9].text);
        Assert.Equal("scene label", extra.text);
    }
}

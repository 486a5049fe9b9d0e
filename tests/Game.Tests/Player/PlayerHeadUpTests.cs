/*
 * Checks the on-screen texts and the health bar by driving the real player controller in a
 * headless host. Each test loads the fixture, steps once, changes public fields on the controller
 * or bends a stick, steps again and reads the widgets back. The widgets are refreshed by the frame
 * step, so a value written to a field shows in a label after the next step and not before. The
 * stick read-outs also need the debug overlay flag to be on before that step.
 */
using System.Globalization;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

public class PlayerHeadUpTests
{
    /// <summary>
    /// Each row gives the language number and the texts expected from the fixture's starting money
    /// and character. The language is set after the first step, and a second step must pass before
    /// the labels are read.
    /// </summary>
    [Theory]
    [InlineData(0, "Money:2000 Yen", "Name:Kiyose Nanami")]
    [InlineData(1, "お金:2000 円", "名前:清瀬 ななみ")]
    public void Name_and_money_labels_follow_the_language_every_frame(int language, string money, string name)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        f.pmc.iLanguage = language;
        host.Step();
        Assert.Equal(money, f.pmc.textCanvasMoney.text);
        Assert.Equal(money, f.pmc.textMyMoney.text);
        Assert.Equal(name, f.pmc.textCanvasMyName.text);

        // Changes show on the next frame, negative amounts with a minus sign.
        f.pmc.iMoney = -5;
        f.pmc.strMyNameEN = "Aoi";
        f.pmc.strMyNameJP = "葵";
        host.Step();
        Assert.Equal(language == 0 ? "Money:-5 Yen" : "お金:-5 円", f.pmc.textCanvasMoney.text);
        Assert.Equal(language == 0 ? "Name:Aoi" : "名前:葵", f.pmc.textCanvasMyName.text);

        // Someone else writing the info panel's money line is overwritten in the frame loop's own form.
        f.pmc.textMyMoney.text = "Money:-5Yen";
        // The text written above lacks the space before the currency, so it differs from the other
        // label in both languages. The two can be equal again only if this step rewrote the line.
        host.Step();
        Assert.Equal(f.pmc.textCanvasMoney.text, f.pmc.textMyMoney.text);
    }

    [Fact]
    public void An_unknown_language_leaves_the_labels_alone_but_the_bar_and_read_outs_still_refresh()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        DebugOverlay.shown = true;
        host.Step();
        // The labels know 0 for English and 1 for Japanese, so 2 matches neither. The marker texts
        // go in after the first step, which has already filled the labels once.
        f.pmc.iLanguage = 2;
        f.pmc.textCanvasMoney.text = "scene money";
        f.pmc.textCanvasMyName.text = "scene name";
        f.pmc.textMyMoney.text = "scene info";
        f.pmc.iHP = -20;
        f.pmc.iPlayerState = PlayerMoveController.PLAYER_DIE;
        f.left.SetDeflection(0.5f, 0.5f);
        host.Step();
        Assert.Equal("scene money", f.pmc.textCanvasMoney.text);
        Assert.Equal("scene name", f.pmc.textCanvasMyName.text);
        Assert.Equal("scene info", f.pmc.textMyMoney.text);
        // The bar's own range is 0 to 100; it shows an empty bar for negative hit points.
        Assert.Equal(0f, f.pmc.sliderHP.value);
        // The distance is the length of the stick vector: the square root of 0.25 + 0.25, or
        // 0.7071068 as a float. Lines end in \r\n on every platform.
        Assert.Equal("Left Joystic\r\nx:0.5\r\ny:0.5\r\ndis:0.7071068\r\n", f.pmc.textLeftJoystic.text);
    }

    [Fact]
    public void Stick_read_outs_use_the_short_form_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. With these signs a culture-bound
        // format would give "~0,25" where the test wants "-0.25".
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        try
        {
            CultureInfo.CurrentCulture = comma;
            using var host = new HeadlessHost();
            var f = PlayerFixture.Load(host);
            // The read-outs are made while the debug overlay shows.
            DebugOverlay.shown = true;
            f.left.SetDeflection(1f, 0f);
            f.right.SetDeflection(-0.25f, 0.6f);
            host.Step();
            Assert.Equal("Left Joystic\r\nx:1\r\ny:0\r\ndis:1\r\n", f.pmc.textLeftJoystic.text);
            Assert.Equal("Right Joystic\r\nx:-0.25\r\ny:0.6\r\n", f.pmc.textRightJoystic.text);
            f.pmc.iMoney = -1234;
            host.Step();
            Assert.Equal("Money:-1234 Yen", f.pmc.textCanvasMoney.text);
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over into later tests
            // run on it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Frame_rate_read_out_every_half_second_over_real_time()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step(10);
        // Ten frames at about 60 a second are some 0.17 s, short of the first half second, so
        // nothing has been written yet.
        Assert.Equal("", f.pmc.textFps.text);
        host.RunSeconds(0.5f);
        Assert.Matches(@"^FPS:(59|60)$", f.pmc.textFps.text);
        // About forty frames have run by now. A count of 30 or less shows that it started again
        // when the read-out was made.
        Assert.InRange(f.pmc.frameCount, 0, 30);

        // Paused game time does not change the count of frames over real time.
        Time.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.Matches(@"^FPS:(59|60)$", f.pmc.textFps.text);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Diagnostic_read_outs_are_hidden_from_the_game_view_and_mirrored_to_the_overlay()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        DebugOverlay.shown = true;
        f.left.SetDeflection(0f, 1f);
        // Runs past the half second so that the frame rate text has been filled; otherwise its
        // absence from the overlay below would prove nothing.
        host.RunSeconds(0.6f);
        Assert.False(f.pmc.textFps.isVisible);
        Assert.False(f.pmc.textLeftJoystic.isVisible);
        Assert.True(f.pmc.textCanvasMoney.isVisible);
        Assert.Contains(DebugOverlay.lines, l => l.Value == f.pmc.textLeftJoystic.text);
        // The overlay shows its own frame rate beside its frame time; the game's read-out would be a second figure.
        Assert.DoesNotContain(DebugOverlay.lines, l => l.Value.StartsWith("FPS", StringComparison.Ordinal));
    }
}

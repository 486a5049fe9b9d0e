/*
 * Checks that interface rectangles fit and stay clear of one another across a range of window
 * sizes. A test loads a scene, steps it once, sets Screen.width and Screen.height, and then reads
 * screen rectangles from the graphics that UiEvents.PaintOrder returns. Most of the tests measure
 * without another step after the resize, so they rely on the rectangles following the screen size
 * when read. Outside tests against the window edges, while the overlap tests compare pairs of
 * rectangles, and Ink narrows a label to the part its text fills.
 */
using SchoolTown.Content;
using SchoolTown.Content.Showcase;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

public class InterfaceFitTests
{
    /// <summary>
    /// Ranges from small 4:3 through ultra-wide to portrait, since a layout anchored for one shape
    /// can fail in another.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 640, 480 }, { 640, 720 }, { 800, 600 }, { 1280, 720 }, { 3840, 2160 }, { 2560, 1080 }, { 1080, 1920 },
    };

    /// <summary>
    /// Returns a description of each painted graphic that crosses a window edge; an empty list
    /// means that everything fits.
    /// </summary>
    private static List<string> Outside(Scene scene, int w, int h)
    {
        var bad = new List<string>();
        var order = UiEvents.PaintOrder(scene);
        foreach (var g in order)
        {
            var r = g.rectTransform.screenRect;
            // Half a pixel is tolerated on each side, so rounding in the canvas scale is not
            // reported as an overflow.
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
                bad.Add($"{g.gameObject.name} at {r.x:0},{r.y:0} {r.width:0}x{r.height:0}");
        }
        return bad;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_panel_and_menu_of_the_game_fits_the_window(int w, int h)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        Screen.width = w;
        Screen.height = h;
        var pmc = f.pmc;
        var panels = new[] { pmc.canvasUI, pmc.canvasMenu, pmc.canvasInfo, pmc.canvasItem, pmc.canvasPerson, pmc.canvasBuySushi,
            pmc.canvasBuyCafe, pmc.canvasBuyRamen, pmc.canvasBuySchoolCafeteria, pmc.canvasGameOver };
        foreach (var p in panels)
        {
            // Shows one panel at a time, so a fault is reported under the panel that causes it and
            // hidden panels do not add theirs.
            foreach (var q in panels) q.SetActive(q == p);
            var bad = Outside(host.scene, w, h);
            Assert.True(bad.Count == 0, $"{p.name} at {w}x{h}: {string.Join("; ", bad)}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_head_up_controls_leave_the_player_in_the_middle_of_the_screen_free(int w, int h)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        Screen.width = w;
        // At 1280x720 this runs from about x 563 to 717 and y 302 to 562.
        Screen.height = h;
        // The follow camera keeps the player about the middle of the view, a little below the centre.
        var player = new Rect(w * 0.44f, h * 0.42f, w * 0.12f, h * 0.36f);
        var controls = UiEvents.PaintOrder(host.scene).OfType<Selectable>().ToList();
        foreach (var g in controls)
        {
            var r = g.rectTransform.screenRect;
            // The comparisons are strict, so rectangles that only share an edge do not overlap: a
            // control ending at x 100 is clear of one starting there.
            bool overlaps = r.x < player.xMax && r.xMax > player.x && r.y < player.yMax && r.yMax > player.y;
            Assert.False(overlaps, $"{g.gameObject.name} covers the player at {w}x{h}");
        }
        // Nor do the controls lie on each other: a press must reach the one the player sees.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                Rect a = controls[i].rectTransform.screenRect, b = controls[j].rectTransform.screenRect;
                bool overlap = a.x < b.xMax && a.xMax > b.x && a.y < b.yMax && a.yMax > b.y;
                Assert.False(overlap, $"{controls[i].gameObject.name} and {controls[j].gameObject.name} overlap at {w}x{h}");
            }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_message_covers_none_of_the_head_up_buttons_and_read_outs(int w, int h)
    {
        using var host = new HeadlessHost();
        GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        Screen.width = w;
        Screen.height = h;
        // Armed, so the weapon read-out shows too.
        pmc.iWeaponType = PlayerMoveController.WEAPON_COUNT - 1;
        pmc.DisplayMessage("I do not have the item");
        host.Step();
        var message = pmc.buttonMessage.rectTransform.screenRect;
        // Limited to children of canvasUI, which keeps the message button itself out of the list;
        // otherwise it would be compared with its own rectangle.
        var hud = UiEvents.PaintOrder(host.scene).Where(g => g.transform.IsChildOf(pmc.canvasUI.transform) &&
            (g is Selectable || g.gameObject.name is "StatusPanel" or "WeaponPanel")).ToList();
        // Without these two checks the loop below could pass on a list that lacks the aim button
        // or the weapon read-out.
        Assert.Contains(hud, g => g.gameObject.name == "ButtonAims");
        Assert.Contains(hud, g => g.gameObject.name == "WeaponPanel");
        foreach (var g in hud)
        {
            var r = g.rectTransform.screenRect;
            bool overlap = r.x < message.xMax && r.xMax > message.x && r.y < message.yMax && r.yMax > message.y;
            Assert.False(overlap, $"the message covers {g.gameObject.name} at {w}x{h}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    [InlineData(2560, 1080)]
    public void Showcase_labels_stay_inside_the_window_and_apart(int w, int h)
    {
        using var host = new HeadlessHost();
        host.LoadScene(ShowcaseScene.Name, ShowcaseScene.Build);
        host.Step();
        Screen.width = w;
        Screen.height = h;
        Assert.Empty(Outside(host.scene, w, h));
        // Empty labels draw nothing, so their rectangles may lie anywhere.
        var labels = UiEvents.PaintOrder(host.scene).OfType<Text>().Where(t => !string.IsNullOrEmpty(t.text)).ToList();
        for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
            {
                // Compares the text rather than the whole rectangles, because wide label boxes may
                // overlap while their words stay apart.
                var a = Ink(labels[i]);
                var b = Ink(labels[j]);
                bool overlap = a.x < b.xMax && a.xMax > b.x && a.y < b.yMax && a.yMax > b.y;
                Assert.False(overlap, $"'{labels[i].text}' and '{labels[j].text}' overlap at {w}x{h}");
            }
    }

    // The part of a label's rectangle its text covers, by its alignment.
    private static Rect Ink(Text t)
    {
        var r = t.rectTransform.screenRect;
        // Screen pixels per layout unit, needed because preferredWidth is in layout units: a
        // rectangle 50 units high shown 100 pixels high gives 2. A height of zero falls back to 1
        // and avoids a division by zero.
        float k = r.height > 0 ? t.rectTransform.rect.height > 0 ? r.height / t.rectTransform.rect.height : 1f : 1f;
        // Capped at the rectangle, so text that would run past its box is measured only up to the
        // edge.
        float tw = MathF.Min(r.width, t.preferredWidth * k), th = MathF.Min(r.height, t.preferredHeight * k);
        // The alignment value counts row by row in threes: 5 gives column 2 and row 1, which is
        // right-aligned and vertically centred.
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x = col switch { 0 => r.x, 1 => r.x + (r.width - tw) / 2, _ => r.xMax - tw };
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - th) / 2, _ => r.yMax - th };
        return new Rect(x, y, tw, th);
    }
}

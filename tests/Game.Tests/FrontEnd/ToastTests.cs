/*
 * Follows the small notices that ToastUtil puts on screen, frame by frame. Load makes a scene with
 * a bare Host behaviour to own them, Toasts finds the notices alive at the moment, and Panel gives
 * the part that moves. A notice makes its first move inside the Toast call itself, so the step
 * counts here run one behind the notice's own frames.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.Tests.FrontEnd;

public class ToastTests
{
    /// <summary>
    /// Empty on purpose: a notice needs a behaviour to run on, and the last test switches this one
    /// off.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private static Host Load(HeadlessHost host)
    {
        Host h = null!;
        host.LoadScene("toast-fixture", _ => h = new GameObject("Host").AddComponent<Host>());
        host.Step();
        return h;
    }

    /// <summary>
    /// Found by the canvas object's name, which must match ToastUtil's spelling letter for letter.
    /// A notice that has been destroyed drops out of the list.
    /// </summary>
    private static List<GameObject> Toasts() =>
        EngineObject.FindObjectsOfType<Canvas>().ConvertAll(c => c.gameObject).FindAll(g => g.name == "ToastCanbas");

    private static RectTransform Panel(GameObject toast) => RectTransform.Of(toast.transform.Find("Image")!.gameObject);

    [Fact]
    public void A_notice_rises_thirty_frames_holds_thirty_and_is_gone_in_its_61st_frame()
    {
        using var host = new HeadlessHost();
        var h = Load(host);
        ToastUtil.Toast(h, "You have been reported to the police");
        var toast = Assert.Single(Toasts());
        var panel = Panel(toast);
        var label = toast.GetComponentInChildren<Text>()!;
        Assert.Equal(100, toast.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal("You have been reported to the police", label.text);
        Assert.Equal((60, TextAnchor.MiddleCenter, "Arial.ttf"), (label.fontSize, label.alignment, label.font));
        // The first move happens at once: 500 below the centre plus one step of 200 / 30 (y counts down on the canvas).
        Assert.Equal(500f - 200f / 30f, panel.anchoredPosition.Y, 3);
        Assert.Equal(new Vector2(label.preferredWidth + 100, label.preferredHeight + 100), panel.sizeDelta);

        // With the move already made this is the 30th: 500 - 30 × 200 / 30 = 300. Thirty float
        // steps do not land there exactly, hence the tolerance.
        host.Step(29);
        Assert.Equal(new Vector2(0, 300), panel.anchoredPosition, new ApproxVector(1e-3f));
        host.Step(30);
        Assert.Single(Toasts());
        Assert.Equal(300f, panel.anchoredPosition.Y, 3);
        // 1 + 29 + 30 frames have passed, so this step is the 61st.
        host.Step();
        Assert.Empty(Toasts());
    }

    [Fact]
    public void An_empty_notice_is_a_bare_panel_and_two_at_once_stack_without_covering_each_other()
    {
        using var host = new HeadlessHost();
        var h = Load(host);
        ToastUtil.Toast(h, "");
        ToastUtil.Toast(h, 1000);
        var toasts = Toasts();
        Assert.Equal(2, toasts.Count);
        // Empty text measures zero both ways, which leaves just the 100 added to each side length.
        Assert.Equal(new Vector2(100, 100), Panel(toasts[0]).sizeDelta);
        Assert.Equal("1000", toasts[1].GetComponentInChildren<Text>()!.text);
        host.Step(ToastUtil.moveFrame);
        // Risen in step, the later one just above the earlier (canvas y grows down), their panels apart.
        var first = Panel(toasts[0]);
        var second = Panel(toasts[1]);
        Assert.Equal(first.anchoredPosition.X, second.anchoredPosition.X);
        // Upper edge of the first panel minus lower edge of the second, with y growing down. A
        // first panel at 300 and 100 high has its upper edge at 250; if the second ends at 230,
        // the gap is 20. A negative gap would mean overlap.
        float gap = (first.anchoredPosition.Y - first.sizeDelta.Y * 0.5f) - (second.anchoredPosition.Y + second.sizeDelta.Y * 0.5f);
        Assert.InRange(gap, 1f, 40f);
    }

    [Fact]
    public void A_font_set_for_the_notices_is_the_one_their_text_is_drawn_in()
    {
        using var host = new HeadlessHost();
        var h = Load(host);
        // Static, so the finally block sets it back to null, with which notices use Arial.ttf
        // again.
        ToastUtil.textFont = "Rounded.ttf";
        try
        {
            ToastUtil.Toast(h, "Character Unlocked.");
            Assert.Equal("Rounded.ttf", Assert.Single(Toasts()).GetComponentInChildren<Text>()!.font);
        }
        finally { ToastUtil.textFont = null; }
    }

    [Fact]
    public void A_notice_whose_host_goes_away_stops_where_it_is()
    {
        using var host = new HeadlessHost();
        var h = Load(host);
        ToastUtil.Toast(h, "Police withdraw");
        var panel = Panel(Assert.Single(Toasts()));
        // Stops in the middle of the rise, after 6 of 30 moves, at a height of about 460.
        host.Step(5);
        h.gameObject.SetActive(false);
        var at = panel.anchoredPosition;
        // Longer than a notice's whole life of 60 frames, so one still running would have moved on
        // and vanished.
        host.Step(90);
        Assert.Single(Toasts());
        Assert.Equal(at, panel.anchoredPosition);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code. Nearness cannot be hashed, so one
        /// constant serves for all of them.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

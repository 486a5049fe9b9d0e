/*
 * Builds the title screen's sound button and a full-screen page with three volume rows, a mute and
 * a close button. Row lays out one volume line and hands its controls back to Build, which gives
 * the slider and value text to a SoundSettings component and connects the clicks to its methods.
 * The page starts hidden, and the settings component is returned to the caller.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.Sound;

/// <summary>The title screen's sound button and the page it opens: three volumes and the mute.</summary>
public static class SoundPage
{
    public static SoundSettings Build(Transform canvas)
    {
        // The button hangs from the canvas, not from the page, so it stays available while the
        // page is hidden.
        var (open, _) = Button(canvas, "ButtonSound", "Sound / サウンド", BottomLeft, new Vector2(16, -16), new Vector2(260, 64), 26);

        var page = new GameObject("PanelSound", canvas);
        RectTransform.Of(page).Stretch();
        Backdrop(page.transform, "Backdrop");
        var box = Panel(page.transform, "Box", Center, Vector2.Zero, new Vector2(720, 440), new Color(0.06f, 0.08f, 0.14f, 0.97f));
        var b = box.transform;
        Label(b, "TextHeading", "Sound / サウンド", TopCenter, new Vector2(0, 16), new Vector2(680, 52), 36, TextAnchor.MiddleCenter).bold = true;

        var settings = page.AddComponent<SoundSettings>();
        // The component sits on the very object it is given as its panel. While that object is
        // inactive, the open button's listener still holds a reference through which Open can be
        // called.
        settings.panel = page;
        (settings.sliderMaster, settings.textMaster) = Row(b, 0, "Master / 全体", out var masterDown, out var masterUp);
        (settings.sliderMusic, settings.textMusic) = Row(b, 1, "Music / 音楽", out var musicDown, out var musicUp);
        (settings.sliderEffects, settings.textEffects) = Row(b, 2, "Effects / 効果音", out var effectsDown, out var effectsUp);
        masterDown.onClick.AddListener(settings.MasterDown);
        masterUp.onClick.AddListener(settings.MasterUp);
        musicDown.onClick.AddListener(settings.MusicDown);
        musicUp.onClick.AddListener(settings.MusicUp);
        effectsDown.onClick.AddListener(settings.EffectsDown);
        effectsUp.onClick.AddListener(settings.EffectsUp);

        var (mute, muteText) = Button(b, "ButtonMute", "Sound on / 音あり", TopCenter, new Vector2(-150, 330), new Vector2(280, 64), 24);
        settings.textMute = muteText;
        mute.onClick.AddListener(settings.ToggleMute);
        var (close, _) = Button(b, "ButtonSoundClose", "Close / 閉じる", TopCenter, new Vector2(170, 330), new Vector2(240, 64), 24,
            new Color(0.4f, 0.4f, 0.45f, 0.95f));
        close.onClick.AddListener(settings.Close);
        // Names the close button as the scope's cancel control, so cancelling and clicking share
        // one path.
        page.AddComponent<FocusScope>().cancel = close;

        open.onClick.AddListener(settings.Open);
        ControlBindings.BindButton(open, InputActions.TitleSound);
        // Switched off last, after the controls are built and wired.
        page.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Returns the slider and value text, and passes the two step buttons out so the caller can
    /// wire each to its own volume. The row number also makes the object names distinct.
    /// </summary>
    private static (Slider slider, Text value) Row(Transform box, int row, string caption, out Button down, out Button up)
    {
        // Rows start at 90, 166 and 242. The last one's 56 high caption ends at 298, clear of the
        // mute and close buttons at 330.
        float y = 90 + row * 76;
        Label(box, "Caption" + row, caption, TopLeft, new Vector2(28, y), new Vector2(190, 56), 24);
        (down, _) = Button(box, "ButtonDown" + row, "−", TopLeft, new Vector2(220, y + 4), new Vector2(48, 48), 30);
        var go = new GameObject("Slider" + row, box);
        // Fits between the step buttons: minus ends at 268, the slider spans 280 to 530, and plus
        // starts at 542.
        RectTransform.Of(go).Place(TopLeft, new Vector2(280, y + 16), new Vector2(250, 24));
        var slider = go.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        (up, _) = Button(box, "ButtonUp" + row, "+", TopLeft, new Vector2(542, y + 4), new Vector2(48, 48), 30);
        var value = Label(box, "Value" + row, "100 %", TopLeft, new Vector2(600, y), new Vector2(100, 56), 24, TextAnchor.MiddleRight);
        return (slider, value);
    }
}

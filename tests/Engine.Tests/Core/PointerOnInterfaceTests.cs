/*
 * Checks UiEvents.pointerDownOnUi through a headless host. Each case loads the same canvas, steps
 * one frame without input, sets a mouse or touch press and steps again to read the answer. A
 * further frame holds the press to show that it counts once, and a last one lets it go. Input and
 * UiEvents are reached through static members, so each case ends by clearing the key and the
 * touches it set.
 */
using System.Numerics;

namespace SchoolTown.Engine.Tests.Core;

public class PointerOnInterfaceTests
{
    private static readonly Vector2 Beside = new(100, 100);

    /// <summary>A 100 x 100 button in the middle of a 1280 x 720 screen, and a label (which takes no pointer) to its right.</summary>
    private static void Load(HeadlessHost host) => host.LoadScene("pointer", _ =>
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        new GameObject("Button", canvas.transform).AddComponent<Button>();
        var label = new GameObject("Label", canvas.transform);
        label.AddComponent<Text>().text = "caption";
        // The position counts from the middle of the canvas: 640 + 300 puts the label at x = 940,
        // the point the second mouse case presses.
        RectTransform.Of(label).anchoredPosition = new Vector2(300, 0);
    });

    // Only the primary pointer counts: the mouse, or the first touch.
    [Theory]
    [InlineData("mouse", 640f, 360f, true)]
    [InlineData("mouse", 940f, 360f, false)]
    [InlineData("mouse", 100f, 100f, false)]
    [InlineData("first touch", 640f, 360f, true)]
    [InlineData("first touch", 100f, 100f, false)]
    [InlineData("second touch", 640f, 360f, false)]
    public void A_press_is_on_the_interface_only_where_a_graphic_takes_the_pointer_and_only_in_its_frame(string pointer, float x, float y, bool onUi)
    {
        using var host = new HeadlessHost();
        Load(host);
        host.Step();
        var at = new Vector2(x, y);
        // The mouse waits at (100, 100), off the button, so in the touch cases only the touch
        // itself can land on the interface.
        Input.mousePosition = new Vector3(Beside, 0);
        if (pointer == "mouse")
        {
            Input.mousePosition = new Vector3(at, 0);
            Input.SetKey(KeyCode.Mouse0, true);
        }
        else if (pointer == "first touch") Input.SetTouches([new Touch { fingerId = 3, position = at, phase = TouchPhase.Began }]);
        else Input.SetTouches([
            new Touch { fingerId = 1, position = Beside, phase = TouchPhase.Stationary },
            new Touch { fingerId = 2, position = at, phase = TouchPhase.Began }]);
        host.Step();
        Assert.Equal(onUi, UiEvents.pointerDownOnUi);
        // Held on into the next frame, it is no new press.
        if (pointer != "mouse") Input.SetTouches([new Touch { fingerId = 3, position = at, phase = TouchPhase.Stationary }]);
        host.Step();
        Assert.False(UiEvents.pointerDownOnUi);
        Input.SetKey(KeyCode.Mouse0, false);
        Input.SetTouches([]);
        host.Step();
    }
}

/*
 * Builds the pieces of a screen interface in code, so that menus and read-outs share one set of
 * colours and anchors. Canvas makes the parentless root; its transform, or that of a panel under
 * it, is then passed as parent to the other builders. They create a game object, lay out its
 * rectangle and add the component that draws or takes input. Nothing is remembered between calls,
 * so the caller keeps what is returned and wires up clicks and bindings itself.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.Player;

/// <summary>Small builders for the game scene's interface: canvases, panels, labels and buttons in one look.</summary>
internal static class UiKit
{
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.14f, 0.86f);
    public static readonly Color ButtonColor = new(0.16f, 0.32f, 0.62f, 0.92f);
    public static readonly Color ButtonHover = new(0.22f, 0.42f, 0.78f, 0.95f);
    public static readonly Color ButtonPressed = new(0.10f, 0.22f, 0.45f, 0.95f);
    public static readonly Color TextColor = Color.white;

    /// <summary>
    /// Anchors run from 0 at the left to 1 at the right, and from 0 at the top to 1 at the bottom.
    /// Y grows downwards, so a control anchored at the bottom needs a negative Y offset to move
    /// into the screen.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// Stretched over the whole area, so that the anchors of its children refer to the screen's
    /// edges.
    /// </summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        RectTransform.Of(go).Stretch();
        return go;
    }

    /// <summary>A dark rounded panel at an anchor, used as the background of a menu or read-out.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, position, size);
        var image = go.AddComponent<Image>();
        // A colour passed in replaces the default whole, its alpha included.
        image.color = color ?? PanelColor;
        image.shape = ImageShape.Rounded;
        return go;
    }

    /// <summary>A full-screen dimmed backdrop that also keeps the pointer from reaching the controls below.</summary>
    public static GameObject Backdrop(Transform parent, string name, float alpha = 0.55f)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch();
        var image = go.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, alpha);
        image.shape = ImageShape.Rectangle;
        return go;
    }

    /// <summary>
    /// Returns the Text and not its object, so a caller can keep it and change the wording later.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleLeft, bool outline = true)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, position, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = TextColor;
        t.outline = outline;
        return t;
    }

    /// <summary>A button with a centred label filling it.</summary>
    public static (Button button, Text label) Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position,
        Vector2 size, int fontSize = 24, Color? color = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, position, size);
        var b = go.AddComponent<Button>();
        b.normalColor = color ?? ButtonColor;
        // A custom colour brings its own hover and pressed shades, scaled by 1.15 and 0.75;
        // without one the three shared button colours are used together.
        b.highlightedColor = color is { } c ? c.Scale(1.15f) : ButtonHover;
        b.pressedColor = color is { } c2 ? c2.Scale(0.75f) : ButtonPressed;
        b.color = Color.white;
        var labelGo = new GameObject("Text", go.transform);
        // The inset of 4 keeps the caption off the button's edge, and shrinkToFit below lets a
        // long caption fit what is left.
        RectTransform.Of(labelGo).Stretch(4f);
        var t = labelGo.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = TextColor;
        t.outline = false;
        t.bold = true;
        t.shrinkToFit = true;
        return (b, t);
    }

    public static Joystick Stick(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var go = new GameObject(name, parent);
        // One size for both sides keeps the stick's area square.
        RectTransform.Of(go).Place(anchor, position, new Vector2(size, size));
        var j = go.AddComponent<Joystick>();
        j.normalColor = new Color(0.1f, 0.1f, 0.15f, 0.45f);
        j.highlightedColor = new Color(0.15f, 0.15f, 0.22f, 0.55f);
        j.pressedColor = new Color(0.2f, 0.2f, 0.3f, 0.6f);
        j.deadZone = 0.05f;
        return j;
    }
}

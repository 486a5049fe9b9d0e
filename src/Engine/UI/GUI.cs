using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Immediate-mode interface for OnGUI: each call both lays out a control for this pass and answers whether it was
/// used. The host paints the controls recorded in the pass; the headless host runs the pass without painting.
/// Coordinates are screen pixels from the top-left corner.
/// </summary>
public static class GUI
{
    public enum Kind { Button, Label, Box }

    public readonly record struct Element(Kind kind, Rect rect, string text);

    private static readonly List<Element> s_elements = new(16);
    private static Rect? s_pressed;

    /// <summary>What the last OnGUI pass laid out, in call order.</summary>
    public static IReadOnlyList<Element> elements => s_elements;

    /// <summary>A button: true in the pass in which the primary pointer is released over it after being pressed on it.</summary>
    public static bool Button(Rect rect, string text)
    {
        s_elements.Add(new Element(Kind.Button, rect, text));
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0) && rect.Contains(p)) s_pressed = rect;
        if (Input.GetMouseButtonUp(0) && s_pressed == rect)
        {
            s_pressed = null;
            return rect.Contains(p);
        }
        return false;
    }

    public static void Label(Rect rect, string text) => s_elements.Add(new Element(Kind.Label, rect, text));

    /// <summary>A dark panel behind other controls.</summary>
    public static void Box(Rect rect, string text = "") => s_elements.Add(new Element(Kind.Box, rect, text));

    /// <summary>Host side: starts a pass.</summary>
    public static void BeginPass()
    {
        s_elements.Clear();
    }

    /// <summary>Host side: ends a pass; a release that no button took ends the press.</summary>
    public static void EndPass()
    {
        if (Input.GetMouseButtonUp(0)) s_pressed = null;
    }

    internal static void Reset()
    {
        s_elements.Clear();
        s_pressed = null;
    }
}

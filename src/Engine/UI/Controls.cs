using System.Numerics;

namespace SchoolTown.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Measures text for layout; the desktop host installs the real font's metrics.</summary>
public static class TextMetrics
{
    /// <summary>Width and height of a text at a font size, in the same units as the font size.</summary>
    public static Func<string, float, Vector2> Measure { get; set; } = Estimate;

    /// <summary>A fixed estimate for the headless host: wide glyphs for CJK, narrower ones for Latin text.</summary>
    public static Vector2 Estimate(string text, float fontSize)
    {
        // An empty label has no line to measure: it takes no room at all.
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float width = 0, maxWidth = 0;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; maxWidth = MathF.Max(maxWidth, width); width = 0; continue; }
            if (ch == '\r') continue;
            width += EstimateAdvance(ch, fontSize);
        }
        return new Vector2(MathF.Max(maxWidth, width), lines * fontSize * 1.2f);
    }

    /// <summary>Estimated advance of one character; the desktop font uses it too for glyphs not in its atlas yet.</summary>
    public static float EstimateAdvance(int codepoint, float fontSize) =>
        codepoint >= 0x2E80 ? fontSize : codepoint == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
}

/// <summary>Base of everything an interface canvas paints.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit it (and block what lies below).</summary>
    public bool raycastTarget = true;
    public RectTransform rectTransform => RectTransform.Of(gameObject);
    public bool isVisible => isActiveAndEnabled;
}

public sealed class Text : Graphic
{
    /// <summary>The font resource every label has unless it is given another.</summary>
    public const string BuiltInFont = "Arial.ttf";

    public string text = "";
    /// <summary>Font resource the label is drawn in; the desktop host draws the built-in one with its interface face.</summary>
    public string font = BuiltInFont;
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    /// <summary>Outline around glyphs so labels stay readable over the 3D view.</summary>
    public bool outline;
    /// <summary>Drawn smaller when the text is wider than its box (button labels, whose box is fixed).</summary>
    public bool shrinkToFit;

    public Text() { raycastTarget = false; color = Color.black; }

    public float preferredWidth => TextMetrics.Measure(text, fontSize).X;
    public float preferredHeight => TextMetrics.Measure(text, fontSize).Y;
}

public enum ImageShape { Rectangle, Rounded, Circle }

public sealed class Image : Graphic
{
    /// <summary>Optional picture key the host knows how to draw (procedural icons, textures).</summary>
    public string? sprite;
    /// <summary>A still picture drawn inside the rectangle instead of a plain fill (the host caches its drawing).</summary>
    public Picture? picture;
    public ImageShape shape = ImageShape.Rounded;
    public Color? outlineColor;
}

/// <summary>A list of handlers without arguments, as interface controls are bound in the scene.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();
    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int listenerCount => _handlers.Count;

    public void Invoke()
    {
        // A handler may rebind the control (menus do), so several run over a copy; a single one needs none.
        if (_handlers.Count == 1) { Run(_handlers[0]); return; }
        // One copy is kept for every control's press (the interface runs on one thread); a handler that presses
        // another control meanwhile gets a copy of its own.
        bool outer = !s_running;
        var copy = outer ? s_copy : new List<Action>(_handlers.Count);
        copy.AddRange(_handlers);
        s_running = true;
        try
        {
            for (int i = 0; i < copy.Count; i++) Run(copy[i]);
        }
        finally
        {
            if (outer)
            {
                s_running = false;
                s_copy.Clear();
            }
        }
    }

    private static readonly List<Action> s_copy = new(16);
    private static bool s_running;

    private static void Run(Action h)
    {
        try { h(); }
        catch (Exception e) when (!Runtime.ThrowFaults) { Log.Error(e, "An interface handler failed"); }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    public void AddListener(Action<T> a) => _handlers.Add(a);
    public void RemoveListener(Action<T> a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int listenerCount => _handlers.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](value); }
            catch (Exception e) when (!Runtime.ThrowFaults) { Log.Error(e, "An interface handler failed"); }
        }
    }
}

/// <summary>A control the pointer can press; looks for hover and press come from its colours.</summary>
public abstract class Selectable : Graphic
{
    public bool interactable = true;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.7f, 0.7f, 0.7f, 0.5f);
    /// <summary>False for a control the pointer uses but the keyboard and pad focus steps over (a second, larger hit area of another control).</summary>
    public bool navigable = true;
    public bool isHovered { get; internal set; }
    public bool isPressed { get; internal set; }

    /// <summary>Whether the keyboard and pad focus is on this control.</summary>
    public bool isFocused => UiFocus.focused == this;

    public Color currentTint => !interactable ? disabledColor : isPressed ? pressedColor : isHovered || isFocused ? highlightedColor : normalColor;
}

public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();
    /// <summary>Keyboard or gamepad binding shown in the help overlay, e.g. "J".</summary>
    public string? hotkeyLabel;
    /// <summary>Whether a press plays the interface click.</summary>
    public bool clickSound = true;

    /// <summary>Clicks the button as the pointer would, if it is shown and interactable.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !interactable) return false;
        if (clickSound) Audio.Play(Audio.interfaceClick);
        onClick.Invoke();
        return true;
    }
}

public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    private float _value;
    public readonly UiEvent<float> onValueChanged = new();
    public Color fillColor = new(0.3f, 0.8f, 0.35f);
    public Color backgroundColor = new(0.15f, 0.15f, 0.15f, 0.8f);
    /// <summary>False for read-only bars such as the hit-point bar.</summary>
    public bool draggable = true;

    public Slider() { }

    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
}

/// <summary>On-screen stick: a deflection in [-1, 1] per axis, and a touch event carrying it while dragged.</summary>
public sealed class Joystick : Selectable
{
    /// <summary>Deflection below this length reads as zero.</summary>
    public float deadZone;
    private Vector2 _input;
    private Vector2 _external;
    public Color handleColor = new(1, 1, 1, 0.85f);

    /// <summary>Raised every frame the stick is held by a pointer, with the deflection.</summary>
    public event Action<Vector2>? OnTouch;

    public float Horizontal => Current.X;
    public float Vertical => Current.Y;
    public Vector2 Direction => Current;

    /// <summary>Whether a pointer is holding the stick now.</summary>
    public bool isHeld { get; private set; }

    private Vector2 Current => _input != Vector2.Zero ? _input : _external;

    /// <summary>Pointer drag from the host's event system (y up is positive deflection).</summary>
    internal void SetPointerDeflection(Vector2 d, bool held)
    {
        isHeld = held;
        _input = Clamp(d);
        if (_input.Length() < deadZone) _input = Vector2.Zero;
    }

    /// <summary>Keyboard, gamepad or a test pushes the stick; kept until changed.</summary>
    public void SetDeflection(float x, float y)
    {
        // A broken device or a bad sum upstream: the stick keeps its last deflection.
        if (!float.IsFinite(x) || !float.IsFinite(y)) { PhysicsGuard.Reject(PhysicsGuard.Kind.Stick, name, "A joystick's deflection"); return; }
        _external = Clamp(new Vector2(x, y));
    }

    /// <summary>Fires the touch event with the current deflection (the event system does this while held).</summary>
    public void RaiseTouch() => OnTouch?.Invoke(Current);

    private static Vector2 Clamp(Vector2 v)
    {
        v = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
        float l = v.Length();
        return l > 1f ? v / l : v;
    }
}

/// <summary>
/// A part of a canvas that can be taken off the screen without switching its controls off: hidden, nothing of it
/// is painted or takes the pointer, while its key bindings still press its buttons and push its sticks.
/// </summary>
public sealed class ControlGroup : Component
{
    public bool shown = true;
    /// <summary>The phone's on-screen controls: shown as the player chose (<see cref="OnScreenControls.shown"/>).</summary>
    public bool touchOnly;

    public bool isShown => shown && (!touchOnly || OnScreenControls.shown);
}

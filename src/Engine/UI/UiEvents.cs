using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Routes the mouse and touches to interface controls: the topmost control under a pointer takes it;
/// buttons click on release over them, joysticks and sliders follow a drag.
/// </summary>
public static class UiEvents
{
    private struct Capture
    {
        public int pointerId;
        public Selectable control;
    }

    private static readonly List<Capture> s_captures = new(4);
    private static readonly List<Graphic> s_paintOrder = new(256);
    private static readonly List<Canvas> s_canvases = new(16);
    private static Selectable? s_hovered;

    /// <summary>True when the primary pointer is over a control that takes the pointer.</summary>
    public static bool pointerOverUi { get; private set; }

    /// <summary>
    /// True in a frame in which the primary pointer (the mouse, or the first touch) went down on the interface: on a
    /// control, or on a graphic that takes the pointer. Behaviours that answer a press in the world leave this one
    /// alone, so that a press on a control is the control's only.
    /// </summary>
    public static bool pointerDownOnUi { get; private set; }

    /// <summary>Canvases in paint order (by sorting order, then creation), for the painter and hit tests.</summary>
    public static IReadOnlyList<Canvas> CanvasesInOrder(Scene scene)
    {
        s_canvases.Clear();
        foreach (var c in scene.canvases)
            if (c.isVisible) s_canvases.Add(c);
        // Insertion sort: stable and allocation-free for the handful of canvases a scene has.
        for (int i = 1; i < s_canvases.Count; i++)
        {
            var x = s_canvases[i];
            int j = i - 1;
            while (j >= 0 && s_canvases[j].sortingOrder > x.sortingOrder) { s_canvases[j + 1] = s_canvases[j]; j--; }
            s_canvases[j + 1] = x;
        }
        return s_canvases;
    }

    /// <summary>Every visible graphic of the scene in paint order (later ones on top).</summary>
    public static IReadOnlyList<Graphic> PaintOrder(Scene scene)
    {
        s_paintOrder.Clear();
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var canvases = CanvasesInOrder(scene);
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].transform, s_paintOrder);
        return s_paintOrder;
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        if (!OnScreenControls.shown)
            for (int i = 0; i < comps.Count; i++) if (comps[i] is TouchControl) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ControlGroup { isShown: false }) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && !g._destroyed) into.Add(g);
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>The topmost control that takes the pointer at a window position, or null.</summary>
    public static Selectable? HitTest(Scene scene, Vector2 pixel, out bool blocked)
    {
        var order = PaintOrder(scene);
        blocked = false;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.raycastTarget) continue;
            if (!g.rectTransform.screenRect.Contains(pixel)) continue;
            blocked = true;
            if (g is Selectable s && s.interactable && (s is not Slider sl || sl.draggable)) return s;
            return null;
        }
        return null;
    }

    internal static void Reset()
    {
        touchInput = false;
        s_lastTouch = float.NegativeInfinity;
        s_captures.Clear();
        s_hovered = null;
        pointerOverUi = false;
        pointerDownOnUi = false;
        // The player's settings are the runtime's too: every test starts from the defaults.
        InputActions.ResetToDefaults();
        OnScreenControls.Reset();
        Canvas.interfaceScale = 1f;
        ControlBindings.invertLook = false;
        ControlBindings.suspended = false;
        PictureOptions.Reset();
        Application.RaiseRuntimeReset();
    }

    /// <summary>
    /// Whether the player plays by touch now: set by a touch, cleared by keys, mouse or pad. The phone's on-screen
    /// controls show only then (<see cref="ControlGroup.touchOnly"/>); a desktop starts without them.
    /// </summary>
    public static bool touchInput { get; set; }

    /// <summary>Seconds after a touch in which mouse motion (which a touch screen may also report) keeps touch input on.</summary>
    public const float TouchGrace = 0.5f;
    private static float s_lastTouch = float.NegativeInfinity;

    // Before any hit test, so the first touch already lands on the controls it brings back.
    private static void FollowInputKind()
    {
        float now = Time.realtimeSinceStartup;
        if (Input.touchCount > 0)
        {
            touchInput = true;
            s_lastTouch = now;
        }
        else if (touchInput && now - s_lastTouch > TouchGrace && DesktopInput()) touchInput = false;
    }

    private static bool DesktopInput()
    {
        if (Input.anyKeyDown || Input.mouseDelta != Vector2.Zero || Input.mouseScrollDelta != Vector2.Zero) return true;
        for (int b = 1; b < ControlBindings.PadButtonCount; b++)
            if (ControlBindings.GetPadButtonDown((GamepadButton)b)) return true;
        return ControlBindings.GetStick(StickSource.Move) != Vector2.Zero || ControlBindings.GetStick(StickSource.Look) != Vector2.Zero;
    }

    /// <summary>Runs once a frame, after the host has filled Input.</summary>
    internal static void Process(Scene scene)
    {
        pointerDownOnUi = false;
        FollowInputKind();
        if (scene.canvases.Count == 0)
        {
            s_captures.Clear();
            pointerOverUi = false;
            return;
        }
        if (Input.touchCount > 0)
        {
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                bool down = t.phase == TouchPhase.Began;
                bool up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                if (i == 0 && down)
                {
                    HitTest(scene, t.position, out bool onUi);
                    pointerDownOnUi = onUi;
                }
                Pointer(scene, t.fingerId, t.position, down, !up, up);
            }
            // Touches that vanished without an end phase release what they held.
            for (int c = s_captures.Count - 1; c >= 0; c--)
            {
                bool present = false;
                for (int i = 0; i < Input.touchCount; i++) if (Input.GetTouch(i).fingerId == s_captures[c].pointerId) present = true;
                if (!present && s_captures[c].pointerId >= 0) Release(c, false);
            }
        }
        else
        {
            for (int c = s_captures.Count - 1; c >= 0; c--)
                if (s_captures[c].pointerId >= 0) Release(c, false);
        }
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        Pointer(scene, -1, mouse, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0));

        var hover = HitTest(scene, mouse, out bool blocked);
        pointerOverUi = blocked || s_captures.Count > 0;
        if (blocked && Input.GetMouseButtonDown(0)) pointerDownOnUi = true;
        if (s_hovered is not null && s_hovered != hover) s_hovered.isHovered = false;
        s_hovered = hover;
        if (hover is not null) hover.isHovered = true;
    }

    private static void Pointer(Scene scene, int id, Vector2 pos, bool down, bool held, bool up)
    {
        int cap = FindCapture(id);
        if (down && cap < 0)
        {
            var target = HitTest(scene, pos, out _);
            if (target is not null)
            {
                s_captures.Add(new Capture { pointerId = id, control = target });
                cap = s_captures.Count - 1;
                target.isPressed = true;
            }
        }
        if (cap < 0) return;
        var control = s_captures[cap].control;
        if (control._destroyed || !control.isActiveAndEnabled)
        {
            Release(cap, false);
            return;
        }
        var r = control.rectTransform.screenRect;
        switch (control)
        {
            case Joystick j:
                float radius = MathF.Max(1f, MathF.Min(r.width, r.height) * 0.5f);
                var d = (pos - r.center) / radius;
                j.SetPointerDeflection(new Vector2(d.X, -d.Y), held && !up);
                if (held && !up) j.RaiseTouch();
                break;
            case Slider s:
                if (r.width > 0) s.value = s.minValue + (s.maxValue - s.minValue) * Math.Clamp((pos.X - r.x) / r.width, 0f, 1f);
                break;
            case Button:
                control.isPressed = r.Contains(pos);
                break;
        }
        if (up || !held) Release(cap, up && r.Contains(pos));
    }

    private static int FindCapture(int id)
    {
        for (int i = 0; i < s_captures.Count; i++) if (s_captures[i].pointerId == id) return i;
        return -1;
    }

    private static void Release(int index, bool click)
    {
        var control = s_captures[index].control;
        s_captures.RemoveAt(index);
        control.isPressed = false;
        if (control is Joystick j) j.SetPointerDeflection(Vector2.Zero, false);
        if (click && control is Button b) b.Press();
    }
}

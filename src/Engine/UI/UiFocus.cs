using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Marks a panel (or a whole canvas) whose buttons the keyboard and gamepad can work: the arrow keys or the
/// d-pad move the focus, Enter or pad A presses the focused button, Backspace or pad B presses <see cref="cancel"/>.
/// Of the scopes shown, the one on the highest canvas (the latest opened among equals) has the keys.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The control "back" presses, usually the panel's close button.</summary>
    public Button? cancel;
    /// <summary>Where the focus starts when it is shown; null starts at the first button in reading order.</summary>
    public Button? first;
    /// <summary>Confirm with nothing focused presses <see cref="first"/> at once (a panel with one obvious choice).</summary>
    public bool confirmPressesFirst;
    /// <summary>While this scope has the keys, bound buttons outside it are not pressed by them (a pause or settings page).</summary>
    public bool modal;
    /// <summary>
    /// While shown, the movement keys and the pad's left stick work this panel (W A S D move the focus like the
    /// arrows) and do not walk the player behind it. A passing message leaves them to the player.
    /// </summary>
    public bool holdsMovement = true;
    internal int openedAt;

    protected override void OnEnable() => UiFocus.Register(this);
    protected override void OnDisable() => UiFocus.Unregister(this);
    protected override void OnDestroy() => UiFocus.Unregister(this);
}

/// <summary>Keyboard and gamepad focus over the buttons of the topmost shown <see cref="FocusScope"/>.</summary>
public static class UiFocus
{
    private static readonly List<FocusScope> s_scopes = new(16);
    private static readonly List<Button> s_buttons = new(32);
    private static int s_opened;
    private static FocusScope? s_scope;
    private static bool s_confirmTaken, s_backTaken;

    /// <summary>The keys an open menu takes (besides the d-pad and pad A and B), for the help and the controls list.</summary>
    public static readonly KeyCode[] keys = { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.Backspace };

    /// <summary>The button the keys act on, or null until a navigation key is used.</summary>
    public static Button? focused { get; private set; }

    /// <summary>The scope that has the keys this frame, or null.</summary>
    public static FocusScope? activeScope => s_scope;

    /// <summary>Whether a menu with several buttons has the arrow keys this frame (they do not turn the player then).</summary>
    public static bool arrowsTaken { get; private set; }

    /// <summary>Whether a shown panel holds the movement keys and the left stick this frame (they do not walk the player then).</summary>
    public static bool movementTaken { get; private set; }

    internal static void Register(FocusScope scope)
    {
        scope.openedAt = ++s_opened;
        if (!s_scopes.Contains(scope)) s_scopes.Add(scope);
    }

    internal static void Unregister(FocusScope scope)
    {
        s_scopes.Remove(scope);
        if (s_scope == scope) { s_scope = null; focused = null; }
    }

    /// <summary>Whether the open menu used this key this frame.</summary>
    public static bool Consumes(KeyCode key) => key switch
    {
        KeyCode.None => false,
        KeyCode.Return => s_confirmTaken,
        KeyCode.Backspace => s_backTaken,
        KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow => arrowsTaken,
        _ => false,
    };

    /// <summary>Whether the open menu used this pad button this frame.</summary>
    public static bool Consumes(GamepadButton pad) => pad switch
    {
        GamepadButton.A => s_confirmTaken,
        GamepadButton.B => s_backTaken,
        GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight => arrowsTaken,
        _ => false,
    };

    /// <summary>Moves the focus to a button (tests, or a menu that opens on a given entry).</summary>
    public static void Focus(Button? button) => focused = button;

    /// <summary>Runs once a frame before the key bindings.</summary>
    internal static void Process(Scene scene)
    {
        s_confirmTaken = s_backTaken = false;
        arrowsTaken = false;
        movementTaken = false;
        var scope = TopScope(scene);
        if (scope != s_scope) { s_scope = scope; focused = null; }
        // The buttons of a menu gone (perhaps with its scene) are not held on to.
        if (scope is null) { focused = null; s_buttons.Clear(); return; }

        s_buttons.Clear();
        Collect(scope.transform, s_buttons);
        if (s_buttons.Count == 0) { focused = null; return; }
        if (focused is not null && !s_buttons.Contains(focused)) focused = null;

        bool several = s_buttons.Count > 1;
        arrowsTaken = several;
        movementTaken = HoldsMovement(scene);
        var dir = Direction();
        if (dir == Vector2.Zero && movementTaken) dir = MovementDirection();
        if (several && dir != Vector2.Zero) focused = focused is null ? First() : Nearest(focused, dir) ?? focused;

        bool confirm = Input.GetKeyDown(KeyCode.Return) || ControlBindings.GetPadButtonDown(GamepadButton.A);
        bool back = Input.GetKeyDown(KeyCode.Backspace) || ControlBindings.GetPadButtonDown(GamepadButton.B);
        if (confirm)
        {
            s_confirmTaken = true;
            if (focused is not null) focused.Press();
            else if (!several) s_buttons[0].Press();
            else if (scope.confirmPressesFirst) First().Press();
            else focused = First();
        }
        else if (back)
        {
            s_backTaken = true;
            var cancel = scope.cancel;
            if (cancel is not null && cancel.isActiveAndEnabled) cancel.Press();
            else if (!several) s_buttons[0].Press();
        }
    }

    private static FocusScope? TopScope(Scene scene)
    {
        FocusScope? best = null;
        int bestOrder = int.MinValue;
        for (int i = s_scopes.Count - 1; i >= 0; i--)
        {
            var s = s_scopes[i];
            if (s._destroyed) { s_scopes.RemoveAt(i); continue; }
            if (s.gameObject.scene != scene || !s.isActiveAndEnabled) continue;
            var canvas = s.gameObject.GetComponentInParent<Canvas>(true);
            int order = canvas?.sortingOrder ?? 0;
            if (best is null || order > bestOrder || (order == bestOrder && s.openedAt > best.openedAt) )
            {
                if (!HasButton(s.transform)) continue;
                best = s;
                bestOrder = order;
            }
        }
        return best;
    }

    // Any shown panel that holds movement counts, not only the top one: a message over a menu must not let the
    // keys walk the player behind both.
    private static bool HoldsMovement(Scene scene)
    {
        for (int i = 0; i < s_scopes.Count; i++)
        {
            var s = s_scopes[i];
            if (s.holdsMovement && !s._destroyed && s.gameObject.scene == scene && s.isActiveAndEnabled && HasButton(s.transform)) return true;
        }
        return false;
    }

    private static bool HasButton(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return false;
        var b = t.gameObject.GetComponent<Button>();
        if (b is not null && b.enabled && b.interactable) return true;
        var children = t._children;
        for (int i = 0; i < children.Count; i++) if (HasButton(children[i])) return true;
        return false;
    }

    private static void Collect(Transform t, List<Button> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var b = t.gameObject.GetComponent<Button>();
        if (b is not null && b.enabled && b.interactable && b.navigable && !b._destroyed) into.Add(b);
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    private static Vector2 Direction()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || ControlBindings.GetPadButtonDown(GamepadButton.DPadUp)) return new Vector2(0, -1);
        if (Input.GetKeyDown(KeyCode.DownArrow) || ControlBindings.GetPadButtonDown(GamepadButton.DPadDown)) return new Vector2(0, 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || ControlBindings.GetPadButtonDown(GamepadButton.DPadLeft)) return new Vector2(-1, 0);
        if (Input.GetKeyDown(KeyCode.RightArrow) || ControlBindings.GetPadButtonDown(GamepadButton.DPadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    // W A S D step the focus as the arrows do, once per press.
    private static Vector2 MovementDirection()
    {
        if (Input.GetKeyDown(KeyCode.W)) return new Vector2(0, -1);
        if (Input.GetKeyDown(KeyCode.S)) return new Vector2(0, 1);
        if (Input.GetKeyDown(KeyCode.A)) return new Vector2(-1, 0);
        if (Input.GetKeyDown(KeyCode.D)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    /// <summary>The first button in reading order (top to bottom, then left to right), not the close button.</summary>
    private static Button First()
    {
        var preferred = s_scope?.first;
        if (preferred is not null && s_buttons.Contains(preferred)) return preferred;
        Button? best = null;
        Vector2 bestAt = default;
        for (int i = 0; i < s_buttons.Count; i++)
        {
            var b = s_buttons[i];
            if (s_scope is not null && b == s_scope.cancel && s_buttons.Count > 1) continue;
            var c = b.rectTransform.screenRect.center;
            if (best is null || c.Y < bestAt.Y - 1f || (MathF.Abs(c.Y - bestAt.Y) <= 1f && c.X < bestAt.X)) { best = b; bestAt = c; }
        }
        return best ?? s_buttons[0];
    }

    /// <summary>The button nearest in a screen direction: distance along it counts, sideways distance counts double.</summary>
    private static Button? Nearest(Button from, Vector2 dir)
    {
        var c = from.rectTransform.screenRect.center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < s_buttons.Count; i++)
        {
            var b = s_buttons[i];
            if (b == from) continue;
            var d = b.rectTransform.screenRect.center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}

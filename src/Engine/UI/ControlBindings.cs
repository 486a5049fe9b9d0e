using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>Face, shoulder and menu buttons of a gamepad, named as the game's controls are.</summary>
public enum GamepadButton { None, A, B, X, Y, L1, R1, Menu, L2, R2, DPadUp, DPadDown, DPadLeft, DPadRight, View }

/// <summary>What drives a bound on-screen joystick besides the pointer.</summary>
public enum StickSource
{
    /// <summary>W, A, S, D and the gamepad's left stick.</summary>
    Move,
    /// <summary>The arrow keys and the gamepad's right stick.</summary>
    Look,
}

/// <summary>
/// Ties on-screen controls to keys and gamepad buttons, so the phone layout works on the desktop.
/// The frame loop applies the bindings before the interface events; the desktop host feeds the gamepad.
/// </summary>
public static class ControlBindings
{
    /// <summary>A button and the action whose key and pad button press it; the binding follows the action's rebinding.</summary>
    public readonly record struct ButtonBinding(Button button, InputAction action, bool ownHotkeyLabel)
    {
        public KeyCode key => action.key;
        public GamepadButton pad => action.pad;
        /// <summary>The label in a language (0 English, 1 Japanese).</summary>
        public string Label(int language) => action.Label(language);
    }

    private struct StickBinding
    {
        public Joystick stick;
        public StickSource source;
        public Vector2 lastPushed;
    }

    private static readonly List<ButtonBinding> s_buttons = new(16);
    private static readonly List<StickBinding> s_sticks = new(4);
    /// <summary>Slots of the pad state, one per <see cref="GamepadButton"/>.</summary>
    public const int PadButtonCount = (int)GamepadButton.View + 1;
    private static readonly PressLatch s_pad = new(PadButtonCount, channel: 1);
    private static readonly bool[] s_padNow = s_pad.now;
    private static readonly bool[] s_padBefore = s_pad.before;
    private static Vector2 s_leftStick, s_rightStick;

    /// <summary>A key a behaviour reads itself, listed in the help overlay while its owner lives in the active scene.</summary>
    public readonly record struct KeyNote(KeyCode noted, string label, Behaviour owner, string? labelJP = null, InputAction? action = null)
    {
        /// <summary>The key as bound now: an action's follows its rebinding.</summary>
        public KeyCode key => action?.key ?? noted;
        public string Label(int language) => language == 1 && labelJP is not null ? labelJP : label;
    }

    private static readonly List<KeyNote> s_keyNotes = new(8);

    /// <summary>Keys read directly by live behaviours, for the help overlay.</summary>
    public static IReadOnlyList<KeyNote> keyNotes => s_keyNotes;

    /// <summary>
    /// Lists a key that <paramref name="owner"/> reads through <see cref="Input"/> (screenshot keys, the walking
    /// mover's keys) in the help overlay; the note goes when the owner is removed. Noting a key again replaces its label.
    /// </summary>
    public static void NoteKey(KeyCode key, string label, Behaviour owner, string? labelJP = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        for (int i = 0; i < s_keyNotes.Count; i++)
            if (s_keyNotes[i].owner == owner && s_keyNotes[i].key == key) { s_keyNotes.RemoveAt(i); break; }
        s_keyNotes.Add(new KeyNote(key, label, owner, labelJP));
        version++;
    }

    /// <summary>Lists an action of the table that <paramref name="owner"/> reads itself, under its key as bound when noted.</summary>
    public static void NoteKey(InputAction action, Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        for (int i = 0; i < s_keyNotes.Count; i++)
            if (s_keyNotes[i].owner == owner && s_keyNotes[i].action == action) { s_keyNotes.RemoveAt(i); break; }
        s_keyNotes.Add(new KeyNote(action.key, action.label, owner, action.labelJP, action));
        version++;
    }

    /// <summary>Bindings of the buttons still alive, for the help overlay.</summary>
    public static IReadOnlyList<ButtonBinding> buttons => s_buttons;

    /// <summary>Bumped whenever the button bindings change, so the help overlay knows to rewrite itself.</summary>
    public static int version { get; private set; }

    /// <summary>Whether a gamepad was seen this frame.</summary>
    public static bool gamepadConnected { get; private set; }

    /// <summary>A key press or gamepad press clicks the button; re-binding a button replaces its binding.</summary>
    public static void BindButton(Button b, KeyCode key, GamepadButton pad, string label, string? labelJP = null) =>
        BindButton(b, new InputAction(label, label, labelJP ?? label, ActionGroup.Everywhere, key, pad));

    /// <summary>The action's key and pad button click the button, as they are bound now.</summary>
    public static void BindButton(Button b, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < s_buttons.Count; i++)
            if (s_buttons[i].button == b) { s_buttons.RemoveAt(i); break; }
        bool own = b.hotkeyLabel is null;
        s_buttons.Add(new ButtonBinding(b, action, own));
        version++;
        if (own) b.hotkeyLabel = Describe(action.key, action.pad);
        s_actionsSeen = InputActions.version;
    }

    private static int s_actionsSeen = -1;

    // A rebinding shows at once: the buttons' key labels and the help overlay follow the table.
    private static void FollowRebinding()
    {
        if (s_actionsSeen == InputActions.version) return;
        s_actionsSeen = InputActions.version;
        foreach (var bind in s_buttons)
            if (bind.ownHotkeyLabel && !bind.button._destroyed) bind.button.hotkeyLabel = Describe(bind.key, bind.pad);
        version++;
    }

    /// <summary>The keys (WASD or arrows) and a gamepad stick push this joystick's deflection each frame.</summary>
    public static void BindJoystick(Joystick j, StickSource src)
    {
        ArgumentNullException.ThrowIfNull(j);
        for (int i = 0; i < s_sticks.Count; i++)
            if (s_sticks[i].stick == j) { s_sticks.RemoveAt(i); break; }
        s_sticks.Add(new StickBinding { stick = j, source = src });
    }

    public static void Unbind(Selectable control)
    {
        if (s_buttons.RemoveAll(b => b.button == control) > 0) version++;
        s_sticks.RemoveAll(s => s.stick == control);
    }

    /// <summary>
    /// Host side: the gamepad's state as last read (buttons indexed by <see cref="GamepadButton"/>); the frame takes it
    /// up when it begins, with a press released in between still counted once.
    /// </summary>
    public static void SetGamepad(bool connected, ReadOnlySpan<bool> pressed, Vector2 leftStick, Vector2 rightStick)
    {
        for (int i = 0; i < s_padNow.Length; i++) s_pad.Set(i, connected && i < pressed.Length && pressed[i]);
        gamepadConnected = connected;
        s_leftStick = connected ? Sound(leftStick) : Vector2.Zero;
        s_rightStick = connected ? Sound(rightStick) : Vector2.Zero;
    }

    /// <summary>The sticks as the pad reported them last (the replay keeps them).</summary>
    internal static (Vector2 left, Vector2 right) sticks => (s_leftStick, s_rightStick);

    /// <summary>A replay: one pad button's change as it was reported.</summary>
    internal static void SetPadButton(int button, bool down) => s_pad.Set(button, down);

    /// <summary>A replay: the pad's presence and sticks as they were reported, its buttons left as they are.</summary>
    internal static void SetPadState(bool connected, Vector2 leftStick, Vector2 rightStick)
    {
        gamepadConnected = connected;
        s_leftStick = Sound(leftStick);
        s_rightStick = Sound(rightStick);
    }

    /// <summary>Host side: a pad button went down and up again since the last frame.</summary>
    public static void TapPad(GamepadButton b) => s_pad.Tap((int)b);

    /// <summary>The frame sequence takes up the pad state reported since the last frame.</summary>
    internal static void BeginFrame() => s_pad.Latch();

    internal static void ResetDevices()
    {
        s_pad.Clear();
        gamepadConnected = false;
        s_leftStick = s_rightStick = Vector2.Zero;
    }

    // A stick that reports NaN (a broken driver) reads as centred rather than poisoning the joysticks.
    private static Vector2 Sound(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;

    public static bool GetPadButton(GamepadButton b) => b != GamepadButton.None && s_padNow[(int)b];
    public static bool GetPadButtonDown(GamepadButton b) => b != GamepadButton.None && s_padNow[(int)b] && !s_padBefore[(int)b];
    public static bool GetPadButtonUp(GamepadButton b) => b != GamepadButton.None && !s_padNow[(int)b] && s_padBefore[(int)b];
    /// <summary>Whether a pad button went down this frame.</summary>
    public static bool anyPadButtonDown
    {
        get
        {
            for (int i = 1; i < s_padNow.Length; i++) if (s_padNow[i] && !s_padBefore[i]) return true;
            return false;
        }
    }

    /// <summary>Whether a pad button went down or a stick is pushed this frame.</summary>
    public static bool anyPadInput
    {
        get
        {
            if (s_leftStick != Vector2.Zero || s_rightStick != Vector2.Zero) return true;
            for (int i = 1; i < s_padNow.Length; i++) if (s_padNow[i] && !s_padBefore[i]) return true;
            return false;
        }
    }

    public static Vector2 GetStick(StickSource src) => src == StickSource.Move ? s_leftStick : s_rightStick;

    /// <summary>Runs once a frame before the interface events: keys and pad buttons press their buttons, sticks push.</summary>
    public static void Apply(Scene scene)
    {
        // A key being rebound belongs to the settings page alone: nothing is pressed until it is in.
        if (suspended) return;
        // An open menu takes the navigation keys first; what it uses does not also press the game's buttons.
        UiFocus.Process(scene);
        FollowRebinding();
        OnScreenControls.Follow();
        // A modal page (pause, settings) has the keys to itself: the buttons behind it are not pressed by them.
        var modal = UiFocus.activeScope is { modal: true } m ? m.transform : null;
        for (int i = s_buttons.Count - 1; i >= 0; i--)
        {
            var bind = s_buttons[i];
            var b = bind.button;
            if (b._destroyed) { s_buttons.RemoveAt(i); version++; continue; }
            if (b.gameObject.scene != scene) continue;
            if (UiFocus.Consumes(bind.key) || UiFocus.Consumes(bind.pad)) continue;
            if (modal is not null && !b.transform.IsChildOf(modal)) continue;
            bool keyDown = bind.key != KeyCode.None && Input.GetKeyDown(bind.key);
            bool keyUp = bind.key != KeyCode.None && Input.GetKeyUp(bind.key);
            bool padDown = GetPadButtonDown(bind.pad);
            bool padUp = GetPadButtonUp(bind.pad);
            if (keyDown || padDown)
            {
                if (b.isActiveAndEnabled && b.interactable) b.isPressed = true;
                b.Press();
            }
            else if (keyUp || padUp) b.isPressed = false;
        }
        for (int i = s_keyNotes.Count - 1; i >= 0; i--)
            if (s_keyNotes[i].owner._destroyed) { s_keyNotes.RemoveAt(i); version++; }
        if (modal is not null) return;
        for (int i = s_sticks.Count - 1; i >= 0; i--)
        {
            var s = s_sticks[i];
            if (s.stick._destroyed) { s_sticks.RemoveAt(i); continue; }
            if (s.stick.gameObject.scene != scene) continue;
            var (up, down, left, right) = InputActions.StickKeys(s.source);
            Vector2 keys = new(Key(right) - Key(left), Key(up) - Key(down));
            Vector2 v = s.source == StickSource.Move
                ? (UiFocus.movementTaken ? Vector2.Zero : keys + s_leftStick)
                : (UiFocus.arrowsTaken && TakenByMenu(up, down, left, right) ? Vector2.Zero : keys) + s_rightStick + MouseLook();
            // Looking up and down follows the player's choice of an inverted vertical.
            if (s.source == StickSource.Look && invertLook) v.Y = -v.Y;
            float l = v.Length();
            if (l > 1f) v /= l;
            // Only changes are pushed, so a deflection set by a test or a script stays while the keys are idle.
            if (v != s.lastPushed)
            {
                s.stick.SetDeflection(v.X, v.Y);
                s.lastPushed = v;
                s_sticks[i] = s;
            }
        }
    }

    private static float Key(KeyCode k) => k != KeyCode.None && Input.GetKey(k) ? 1f : 0f;

    // An open menu moves its focus with the arrow keys; look keys bound elsewhere still turn.
    private static bool TakenByMenu(KeyCode up, KeyCode down, KeyCode left, KeyCode right) =>
        UiFocus.Consumes(up) || UiFocus.Consumes(down) || UiFocus.Consumes(left) || UiFocus.Consumes(right);

    /// <summary>While true (a key is being rebound) no key or pad button presses anything.</summary>
    public static bool suspended;

    /// <summary>The look stick's vertical is turned the other way (the player's setting).</summary>
    public static bool invertLook;

    /// <summary>Pixels of mouse travel in one frame, with the right button held, that push the look stick all the way.</summary>
    public const float MouseLookFullDeflection = 8f;

    // Dragging with the right mouse button turns like the right stick; the left button stays for the on-screen controls.
    private static Vector2 MouseLook()
    {
        if (!Input.GetMouseButton(1)) return Vector2.Zero;
        var d = Input.mouseDelta;
        return new Vector2(Math.Clamp(d.X / MouseLookFullDeflection, -1f, 1f), Math.Clamp(-d.Y / MouseLookFullDeflection, -1f, 1f));
    }

    public static string Describe(KeyCode key, GamepadButton pad)
    {
        string k = key switch
        {
            KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow => key.ToString(),
            _ => InputActions.KeyName(key),
        };
        if (pad == GamepadButton.None) return k;
        string p = InputActions.PadName(pad);
        return k.Length == 0 ? "(" + p + ")" : k + " / (" + p + ")";
    }
}

using System.Numerics;
using Raylib_cs;
using KeyCode = SchoolTown.Engine.KeyCode;

namespace SchoolTown.Engine.Raylib;

/// <summary>Reads mouse, touches, keyboard and the first gamepad into the engine's input state each frame.</summary>
public sealed class Devices
{
    private static readonly (KeyCode code, KeyboardKey key)[] s_keys = BuildKeyTable();
    private static readonly (GamepadButton pad, Raylib_cs.GamepadButton button)[] s_pad =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.L1, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.R1, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Menu, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.L2, Raylib_cs.GamepadButton.LeftTrigger2),
        (GamepadButton.R2, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.View, Raylib_cs.GamepadButton.MiddleLeft),
    ];
    private readonly bool[] _padPressed = new bool[ControlBindings.PadButtonCount];
    /// <summary>The fingers down last frame (never an ended one).</summary>
    private readonly Touch[] _touches = new Touch[10];
    private int _lastCount;
    private readonly Touch[] _frame = new Touch[10];

    /// <summary>Sticks within this radius read as centred.</summary>
    public float stickDeadZone = 0.18f;

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        return list.ToArray();
    }

    /// <summary>Reports what the devices did since the last frame; the frame sequence turns it into the frame's input.</summary>
    public void Read()
    {
        // Every key press of the last event poll is queued by the window library, also one released again at once:
        // such a tap is reported as a press (after a release, if the key still showed as held) before the key's state.
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            var code = Find((KeyboardKey)key);
            if (code == KeyCode.None) continue;
            Input.SetKey(code, false);
            Input.SetKey(code, true);
        }
        foreach (var (code, key) in s_keys) Input.SetKey(code, Raylib_cs.Raylib.IsKeyDown(key));
        // Keypad Enter counts as Return.
        if (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.KpEnter)) Input.SetKey(KeyCode.Return, true);

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        Input.mousePosition = new Vector3(mouse, 0f);
        Input.SetMouseDelta(Raylib_cs.Raylib.GetMouseDelta());
        Input.SetMouseScroll(Raylib_cs.Raylib.GetMouseWheelMoveV());
        bool m0 = Button(KeyCode.Mouse0, MouseButton.Left, 0);
        bool m1 = Button(KeyCode.Mouse1, MouseButton.Right, 1);
        bool m2 = Button(KeyCode.Mouse2, MouseButton.Middle, 2);
        ReadTouches(m0 || m1 || m2);
        ReadGamepad();
    }

    // A click heard by the hook is reported as a press first, so one released before this frame still counts.
    private static bool Button(KeyCode code, MouseButton button, int index)
    {
        bool clicked = ClickHook.TakePress(index);
        if (clicked)
        {
            Input.SetKey(code, false);
            Input.SetKey(code, true);
        }
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(button);
        Input.SetKey(code, down);
        return down || clicked;
    }

    private static KeyCode Find(KeyboardKey key)
    {
        if (key == KeyboardKey.KpEnter) return KeyCode.Return;
        foreach (var (code, k) in s_keys) if (k == key) return code;
        return KeyCode.None;
    }

    // The desktop platform reports the held mouse as a touch too; only touches without a pressed mouse button are real.
    private void ReadTouches(bool mouseDown)
    {
        int n = mouseDown ? 0 : Math.Min(Raylib_cs.Raylib.GetTouchPointCount(), _touches.Length);
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            int id = Raylib_cs.Raylib.GetTouchPointId(i);
            bool seen = false;
            for (int j = 0; j < _lastCount; j++) if (_touches[j].fingerId == id) seen = true;
            _frame[w++] = new Touch { fingerId = id, position = Raylib_cs.Raylib.GetTouchPosition(i), phase = seen ? TouchPhase.Moved : TouchPhase.Began };
        }
        // Fingers that left report one Ended phase.
        for (int j = 0; j < _lastCount && w < _frame.Length; j++)
        {
            bool still = false;
            for (int i = 0; i < n; i++) if (_frame[i].fingerId == _touches[j].fingerId) still = true;
            if (!still) _frame[w++] = _touches[j] with { phase = TouchPhase.Ended };
        }
        _lastCount = 0;
        for (int i = 0; i < w; i++)
            if (_frame[i].phase != TouchPhase.Ended) _touches[_lastCount++] = _frame[i];
        Input.SetTouches(new ReadOnlySpan<Touch>(_frame, 0, w));
    }

    private void ReadGamepad()
    {
        bool connected = Raylib_cs.Raylib.IsGamepadAvailable(0);
        Array.Clear(_padPressed);
        Vector2 left = default, right = default;
        if (connected)
        {
            foreach (var (pad, button) in s_pad) _padPressed[(int)pad] = Raylib_cs.Raylib.IsGamepadButtonDown(0, button);
            // Stick y is down-positive on the device; the game's deflection is up-positive.
            left = DeadZone(new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            right = DeadZone(new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        }
        ControlBindings.SetGamepad(connected, _padPressed, left, right);
        Input.SetAxis("Horizontal", left.X);
        Input.SetAxis("Vertical", left.Y);
        Input.SetAxis("RightHorizontal", right.X);
        Input.SetAxis("RightVertical", right.Y);
    }

    private Vector2 DeadZone(Vector2 v)
    {
        float l = v.Length();
        if (l < stickDeadZone) return Vector2.Zero;
        // Rescale so the stick still reaches 1 at full tilt.
        float k = MathF.Min(1f, (l - stickDeadZone) / (1f - stickDeadZone)) / l;
        return v * k;
    }
}

using System.Numerics;

namespace SchoolTown.Engine;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Mouse0, Mouse1, Mouse2,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;
}

/// <summary>Device state of this frame, filled by the host (or by tests) before the frame runs.</summary>
public static class Input
{
    private static readonly PressLatch s_keys = new((int)KeyCode.Count, channel: 0);
    private static readonly bool[] s_now = s_keys.now;
    private static readonly bool[] s_before = s_keys.before;
    // Keys that belong to something else (held over a scene change or a closed video, or taken by the engine, as
    // Escape releasing the pointer) read as up until they are let go, release included.
    private static readonly bool[] s_swallowed = new bool[(int)KeyCode.Count];
    private static readonly Dictionary<string, float> s_axisOverride = new(StringComparer.Ordinal);
    private static readonly List<Touch> s_touches = new(10);
    private static Vector2 s_mouseDelta, s_pendingMouseDelta;
    private static Vector2 s_pendingScroll;
    private static bool s_reportedBadValue;

    /// <summary>Pointer position in pixels, origin at the top left of the window.</summary>
    public static Vector3 mousePosition { get; set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    /// <summary>Pointer travel in pixels since the last frame (y down).</summary>
    public static Vector2 mouseDelta => s_mouseDelta;
    public static bool mousePresent { get; set; } = true;

    public static bool GetKey(KeyCode k) => k != KeyCode.None && s_now[(int)k] && !s_swallowed[(int)k];
    public static bool GetKeyDown(KeyCode k) => s_now[(int)k] && !s_before[(int)k] && !s_swallowed[(int)k];
    public static bool GetKeyUp(KeyCode k) => !s_now[(int)k] && s_before[(int)k] && !s_swallowed[(int)k];

    /// <summary>The key reads as up from now until it is released.</summary>
    public static void SwallowUntilReleased(KeyCode k) => s_swallowed[(int)k] = s_now[(int)k];

    public static bool anyKey
    {
        get
        {
            for (int i = 1; i < s_now.Length; i++) if (s_now[i] && !s_swallowed[i]) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < s_now.Length; i++) if (s_now[i] && !s_before[i] && !s_swallowed[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Named axes: "Horizontal", "Vertical" (keys or a gamepad stick), "Mouse X", "Mouse Y" (pointer motion).</summary>
    public static float GetAxis(string axis) => GetAxisRaw(axis);

    public static float GetAxisRaw(string axis)
    {
        if (s_axisOverride.TryGetValue(axis, out var v) && v != 0f) return v;
        switch (axis)
        {
            // The walking keys as the player bound them, and the arrows.
            case "Horizontal": return (GetKey(InputActions.MoveRight.key) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(InputActions.MoveLeft.key) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);
            case "Vertical": return (GetKey(InputActions.MoveForward.key) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(InputActions.MoveBack.key) || GetKey(KeyCode.DownArrow) ? 1f : 0f);
            case "Mouse X": return s_mouseDelta.X * 0.1f;
            case "Mouse Y": return -s_mouseDelta.Y * 0.1f;
            case "Jump": return GetKey(KeyCode.Space) ? 1f : 0f;
            default: return 0f;
        }
    }

    public static bool GetButton(string button) => button switch
    {
        "Jump" => GetKey(KeyCode.Space),
        "Fire1" => GetKey(KeyCode.Mouse0) || GetKey(KeyCode.LeftControl),
        _ => false,
    };

    public static bool GetButtonDown(string button) => button switch
    {
        "Jump" => GetKeyDown(KeyCode.Space),
        "Fire1" => GetKeyDown(KeyCode.Mouse0) || GetKeyDown(KeyCode.LeftControl),
        _ => false,
    };

    public static int touchCount => s_touches.Count;
    public static Touch GetTouch(int index) => s_touches[index];

    // --- host side ---

    /// <summary>
    /// Starts a new frame of input from what the host reported since the last one: what was held becomes the previous
    /// state, a press released before this frame shows as held now and released in the next frame, and the pointer
    /// travel and wheel reported since then become this frame's.
    /// </summary>
    public static void BeginFrame()
    {
        if (InputTape.capturing) InputTape.Cut(s_pendingMouseDelta, s_pendingScroll);
        s_keys.Latch();
        // A swallowed key is free again once it was up for a whole frame, so its release never reads as a release.
        for (int i = 0; i < s_swallowed.Length; i++) if (!s_before[i]) s_swallowed[i] = false;
        s_mouseDelta = s_pendingMouseDelta;
        mouseScrollDelta = s_pendingScroll;
        s_pendingMouseDelta = Vector2.Zero;
        s_pendingScroll = Vector2.Zero;
    }

    /// <summary>Host side: the key (or mouse button) went down or up. Calls between two frames are all counted.</summary>
    public static void SetKey(KeyCode k, bool down) => s_keys.Set((int)k, down);

    /// <summary>
    /// Keys held now belong to what came before (the previous scene, a closed video): until released they read as
    /// up, so a press that began there is never a new press here (holding Escape must not run through a menu).
    /// </summary>
    public static void CarryOverHeldKeys()
    {
        for (int i = 0; i < s_now.Length; i++) if (s_now[i]) s_swallowed[i] = true;
    }

    /// <summary>Host side: a key went down and up again since the last frame (a tap quicker than one frame).</summary>
    public static void Tap(KeyCode k) => s_keys.Tap((int)k);

    public static void SetAxis(string axis, float value)
    {
        value = Sound(value, axis);
        if (InputTape.capturing && !(s_axisOverride.TryGetValue(axis, out var was) && was.Equals(value))) InputTape.Axis(axis, value);
        s_axisOverride[axis] = value;
    }

    /// <summary>Host side: pointer travel since the last frame, added up until the frame begins.</summary>
    public static void SetMouseDelta(Vector2 delta) => s_pendingMouseDelta += Sound(delta, "mouse travel");

    public static void SetMouseScroll(Vector2 delta) => s_pendingScroll += Sound(delta, "mouse wheel");

    // A broken device or driver can report NaN or infinity; it must never travel on into the game or the physics.
    private static float Sound(float v, string what)
    {
        if (float.IsFinite(v)) return v;
        ReportBadValue(what);
        return 0f;
    }

    private static Vector2 Sound(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return v;
        ReportBadValue(what);
        return Vector2.Zero;
    }

    private static void ReportBadValue(string what)
    {
        if (s_reportedBadValue) return;
        s_reportedBadValue = true;
        Log.Warning($"Input: a value that is not a finite number came in as {what}; it is ignored (said once).");
    }

    public static void SetTouches(ReadOnlySpan<Touch> touches)
    {
        s_touches.Clear();
        foreach (var t in touches) s_touches.Add(t);
    }

    internal static void Reset()
    {
        s_keys.Clear();
        Array.Clear(s_swallowed);
        s_axisOverride.Clear();
        s_touches.Clear();
        s_mouseDelta = Vector2.Zero;
        s_pendingMouseDelta = Vector2.Zero;
        s_pendingScroll = Vector2.Zero;
        mousePosition = Vector3.Zero;
        mouseScrollDelta = Vector2.Zero;
        s_reportedBadValue = false;
    }
}

/// <summary>
/// Turns what a device reported between two frames into one state per frame without losing a press: a key that went
/// down and up again in between is held for one frame and released in the next, and a release and new press in
/// between show as a release, then the press.
/// </summary>
internal sealed class PressLatch
{
    public readonly bool[] now, before;
    private readonly bool[] _device;
    // Presses not yet shown; a key can go down several times between two slow frames.
    private readonly byte[] _pressed;
    private const byte MaxOwed = 16;
    // Which device this latch hears (0 keys, 1 pad), for the input tape.
    private readonly int _channel;

    public PressLatch(int count, int channel = -1)
    {
        _channel = channel;
        now = new bool[count];
        before = new bool[count];
        _device = new bool[count];
        _pressed = new byte[count];
    }

    public void Set(int i, bool down)
    {
        if (down == _device[i]) return;
        if (InputTape.capturing && _channel >= 0) InputTape.Latch(_channel, i, down ? InputTape.OpKeyDown : InputTape.OpKeyUp);
        if (down) Owe(i);
        _device[i] = down;
    }

    public void Tap(int i)
    {
        if (InputTape.capturing && _channel >= 0) InputTape.Latch(_channel, i, InputTape.OpKeyTap);
        Owe(i);
    }

    private void Owe(int i)
    {
        if (_pressed[i] < MaxOwed) _pressed[i]++;
    }

    public void Latch()
    {
        for (int i = 0; i < now.Length; i++)
        {
            bool was = now[i];
            before[i] = was;
            if (_pressed[i] > 0 && was)
            {
                // Shown as held already: the release between comes first, the press stays owed to the next frame.
                now[i] = false;
            }
            else if (_pressed[i] > 0)
            {
                now[i] = true;
                _pressed[i]--;
            }
            else now[i] = _device[i];
        }
    }

    public void Clear()
    {
        Array.Clear(now);
        Array.Clear(before);
        Array.Clear(_device);
        Array.Clear(_pressed);
    }
}

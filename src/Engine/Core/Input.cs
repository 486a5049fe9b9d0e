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
    private static readonly bool[] s_now = new bool[(int)KeyCode.Count];
    private static readonly bool[] s_before = new bool[(int)KeyCode.Count];
    // Keys already held when the scene changed (or a video closed): they read as up until released.
    private static readonly bool[] s_carried = new bool[(int)KeyCode.Count];
    private static readonly Dictionary<string, float> s_axisOverride = new(StringComparer.Ordinal);
    private static readonly List<Touch> s_touches = new(10);
    private static Vector2 s_mouseDelta;

    /// <summary>Pointer position in pixels, origin at the top left of the window.</summary>
    public static Vector3 mousePosition { get; set; }
    public static Vector2 mouseScrollDelta { get; set; }
    /// <summary>Pointer travel in pixels since the last frame (y down).</summary>
    public static Vector2 mouseDelta => s_mouseDelta;
    public static bool mousePresent { get; set; } = true;

    public static bool GetKey(KeyCode k) => s_now[(int)k] && !s_carried[(int)k];
    public static bool GetKeyDown(KeyCode k) => s_now[(int)k] && !s_before[(int)k] && !s_carried[(int)k];
    public static bool GetKeyUp(KeyCode k) => !s_now[(int)k] && s_before[(int)k] && !s_carried[(int)k];

    public static bool anyKey
    {
        get
        {
            for (int i = 1; i < s_now.Length; i++) if (s_now[i] && !s_carried[i]) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < s_now.Length; i++) if (s_now[i] && !s_before[i] && !s_carried[i]) return true;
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
            case "Horizontal": return (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);
            case "Vertical": return (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);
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

    /// <summary>Starts a new frame of input: what was held becomes the previous state.</summary>
    public static void BeginFrame()
    {
        for (int i = 0; i < s_carried.Length; i++) if (!s_now[i]) s_carried[i] = false;
        Array.Copy(s_now, s_before, s_now.Length);
        s_mouseDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
    }

    public static void SetKey(KeyCode k, bool down) => s_now[(int)k] = down;

    /// <summary>
    /// Keys held now belong to what came before (the previous scene, a closed video): until released they read as
    /// up, so a press that began there is never a new press here (holding Escape must not run through a menu).
    /// </summary>
    public static void CarryOverHeldKeys()
    {
        for (int i = 0; i < s_now.Length; i++) if (s_now[i]) s_carried[i] = true;
    }
    public static void SetAxis(string axis, float value) => s_axisOverride[axis] = value;
    public static void SetMouseDelta(Vector2 delta) => s_mouseDelta = delta;

    public static void SetTouches(ReadOnlySpan<Touch> touches)
    {
        s_touches.Clear();
        foreach (var t in touches) s_touches.Add(t);
    }

    internal static void Reset()
    {
        Array.Clear(s_now);
        Array.Clear(s_before);
        Array.Clear(s_carried);
        s_axisOverride.Clear();
        s_touches.Clear();
        s_mouseDelta = Vector2.Zero;
        mousePosition = Vector3.Zero;
        mouseScrollDelta = Vector2.Zero;
    }
}

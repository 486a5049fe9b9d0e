namespace SchoolTown.Engine;

/// <summary>When the phone's on-screen sticks and buttons are drawn.</summary>
public enum OnScreenMode { Automatic, Always, Never }

/// <summary>
/// Marks an on-screen stick or button of the phone layout. Hidden, it and its children are neither drawn nor hit by
/// the pointer, but its key and pad bindings still press it.
/// </summary>
public sealed class TouchControl : Component
{
}

/// <summary>Whether the on-screen controls show: always, never, or (automatic) after a touch or a click until keys or a pad play.</summary>
public static class OnScreenControls
{
    public static OnScreenMode mode = OnScreenMode.Automatic;
    private static bool s_autoShown = true;

    public static bool shown => mode switch
    {
        OnScreenMode.Always => true,
        OnScreenMode.Never => false,
        _ => s_autoShown,
    };

    /// <summary>Once a frame: a touch or a click shows them, a key or a pad button hides them.</summary>
    internal static void Follow()
    {
        if (Input.touchCount > 0 || Input.GetMouseButtonDown(0)) s_autoShown = true;
        else if (s_autoShown && (KeyboardPressed() || ControlBindings.anyPadInput)) s_autoShown = false;
    }

    private static bool KeyboardPressed()
    {
        for (var k = KeyCode.A; k < KeyCode.Mouse0; k++) if (Input.GetKeyDown(k)) return true;
        return false;
    }

    internal static void Reset()
    {
        mode = OnScreenMode.Automatic;
        s_autoShown = true;
    }
}

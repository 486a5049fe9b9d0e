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

/// <summary>Whether the on-screen controls show: always, never, or (automatic) after a touch until keys, mouse or a pad play.</summary>
public static class OnScreenControls
{
    public static OnScreenMode mode = OnScreenMode.Automatic;

    /// <summary>Automatic: shown while the player plays by touch, hidden while keys, mouse or pad play.</summary>
    public static bool shown => mode switch
    {
        OnScreenMode.Always => true,
        OnScreenMode.Never => false,
        _ => UiEvents.touchInput,
    };

    /// <summary>Once a frame; the kind of input in play is followed by <see cref="UiEvents"/>.</summary>
    internal static void Follow() { }

    internal static void Reset() => mode = OnScreenMode.Automatic;
}

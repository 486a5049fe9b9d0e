namespace SchoolTown.Engine;

public enum CursorLockMode { None, Locked }

/// <summary>
/// The mouse pointer: free, or locked to the centre of the window and hidden (mouse look). While it is locked,
/// Escape first releases it; that press is not seen by anything else, so a scene's own Escape waits for the next.
/// </summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }
    public static bool visible { get; set; } = true;

    /// <summary>Runs at the start of each frame, after the devices are read.</summary>
    internal static void BeginFrame()
    {
        if (lockState == CursorLockMode.Locked && Input.GetKeyDown(KeyCode.Escape))
        {
            lockState = CursorLockMode.None;
            visible = true;
            Input.SwallowUntilReleased(KeyCode.Escape);
        }
    }

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}

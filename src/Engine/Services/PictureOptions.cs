namespace SchoolTown.Engine;

/// <summary>How the frame rate is held: at 60 or 120 frames a second, not at all, or to the display's refresh.</summary>
public enum FrameCap { Fps60, Fps120, None, VSync }

/// <summary>How far detail reaches: what is drawn how far (fog, far plane), from near to far.</summary>
public enum FarDetail { Near, Middle, Far }

/// <summary>
/// The player's picture choices. The game sets them; the desktop host takes them up when <see cref="version"/>
/// moves (window mode and size, the frame cap or vsync, the scale the 3D view is drawn at).
/// </summary>
public static class PictureOptions
{
    public const float LeastRenderScale = 0.5f;

    public static bool fullScreen { get; private set; }
    public static int windowWidth { get; private set; } = 1280;
    public static int windowHeight { get; private set; } = 720;
    public static FrameCap frameCap { get; private set; } = FrameCap.VSync;
    /// <summary>The share of the window's width and height the 3D view is drawn at, 0.5 to 1, then stretched.</summary>
    public static float RenderScale { get; private set; } = 1f;
    public static FarDetail farDetail { get; private set; } = FarDetail.Far;
    public static int version { get; private set; }

    public static void Set(bool fullScreen, int width, int height, FrameCap cap, float renderScale, FarDetail far)
    {
        renderScale = Math.Clamp(float.IsFinite(renderScale) ? renderScale : 1f, LeastRenderScale, 1f);
        if (PictureOptions.fullScreen == fullScreen && windowWidth == width && windowHeight == height && frameCap == cap
            && RenderScale == renderScale && farDetail == far) return;
        PictureOptions.fullScreen = fullScreen;
        windowWidth = width;
        windowHeight = height;
        frameCap = cap;
        RenderScale = renderScale;
        farDetail = far;
        version++;
    }

    /// <summary>The host's full-screen key changed the mode: the choice follows it, so the page shows what is.</summary>
    public static void FollowFullScreen(bool on)
    {
        if (fullScreen == on) return;
        fullScreen = on;
        version++;
    }

    /// <summary>The size the 3D view is drawn at in a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static (int width, int height) ScaledSize(int width, int height) =>
        (Math.Max(1, (int)MathF.Round(width * RenderScale)), Math.Max(1, (int)MathF.Round(height * RenderScale)));

    /// <summary>The frame rate the host aims for: 60, 120, or 0 for no cap (vsync holds the display's rate).</summary>
    public static int targetFps => frameCap switch { FrameCap.Fps60 => 60, FrameCap.Fps120 => 120, _ => 0 };

    /// <summary>The share of a scene's fog distance and far plane that is drawn.</summary>
    public static float farShare => farDetail switch { FarDetail.Near => 0.5f, FarDetail.Middle => 0.75f, _ => 1f };

    internal static void Reset()
    {
        fullScreen = false;
        windowWidth = 1280;
        windowHeight = 720;
        frameCap = FrameCap.VSync;
        RenderScale = 1f;
        farDetail = FarDetail.Far;
        version++;
    }
}

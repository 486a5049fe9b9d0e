using Raylib_cs;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    public bool vsync = true;
    /// <summary>Run this many frames, then close (0: until the window is closed).</summary>
    public int frames;
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? screenshotPath;
    public string title = "SchoolTown";
    /// <summary>Show the F3 figures from the start.</summary>
    public bool showStats;
    /// <summary>Show the F4 collider and navigation view from the start.</summary>
    public bool showDebugView;
    /// <summary>Show the F1 bindings from the start.</summary>
    public bool showBindings;
}

/// <summary>
/// Figures of the last frame (a frame that wrote a screenshot reports the one before it), the managed allocation per
/// frame after warm-up, and the median frame time of the last 60 frames.
/// </summary>
public readonly record struct FrameStats(int drawCalls, int triangles, double frameMs, double bytesPerFrame = 0, double medianFrameMs = 0);

/// <summary>The desktop host: a window, the renderer, the interface painter and the input devices.</summary>
public static class RaylibHost
{
    /// <summary>Opens the window, loads the first scene through <paramref name="start"/>, and runs until closed.</summary>
    public static FrameStats Run(RaylibHostOptions options, Action start)
    {
        Application.isHeadless = false;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.vsync ? ConfigFlags.VSyncHint : 0));
        Raylib_cs.Raylib.InitWindow(options.width, options.height, options.title);
        // Escape belongs to the game (menus), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        if (options.fullscreen) ToggleFullscreen();
        var fontPath = FontLocator.FindJapaneseFont();
        if (fontPath is null) Log.Warning("No TrueType font found through fontconfig; interface text falls back to the built-in ASCII font.");
        var font = new FontAtlas(fontPath, latinPath: FontLocator.FindLatinFont(fontPath));
        var renderer = new Renderer3D();
        var painter = new UiPainter(font);
        var overlays = new Overlays(painter, font) { showStats = options.showStats, showDebugView = options.showDebugView, showBindings = options.showBindings };
        var input = new HostInput(new Devices(), overlays);
        var previousMeasure = TextMetrics.Measure;
        try
        {
            if (renderer.shaderFailed) Log.Error("The lighting shader did not compile; the 3D view uses the plain shader.");
            TextMetrics.Measure = font.Measure;
            UpdateScreenSize();
            ClickHook.Install();
            start();
            font.glyphs.AddGameAssemblies();
            font.RequireScene(SceneManager.activeScene);
            font.Refresh();
            Scene? lastScene = null;
            int frame = 0;
            int appliedFps = int.MinValue;
            double last = Raylib_cs.Raylib.GetTime();
            double frameMs = 0;
            const int warmUp = 10;
            long allocatedAtWarmUp = 0;
            double perFrame = 0;
            var recent = new double[60];
            while (!Raylib_cs.Raylib.WindowShouldClose() && !Application.isQuitting)
            {
                int fps = options.frames > 0 ? 0 : Application.targetFrameRate;
                if (fps != appliedFps)
                {
                    Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, fps));
                    appliedFps = fps;
                }
                long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
                if (frame == warmUp) allocatedAtWarmUp = allocatedNow;
                if (frame > warmUp) perFrame = (double)(allocatedNow - allocatedAtWarmUp) / (frame - warmUp);
                double now = Raylib_cs.Raylib.GetTime();
                double t0 = now;
                Runtime.RunFrame((float)(now - last), input);
                last = now;
                double t1 = Raylib_cs.Raylib.GetTime();

                var scene = SceneManager.activeScene;
                if (scene != lastScene)
                {
                    font.RequireScene(scene);
                    lastScene = scene;
                }
                font.Refresh();
                painter.Prepare(scene);

                Raylib_cs.Raylib.BeginDrawing();
                renderer.ResetCounters();
                var lines = overlays.CollectDebugLines(scene);
                if (!renderer.Render(scene, font, Screen.width, Screen.height, lines))
                    Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
                double t2 = Raylib_cs.Raylib.GetTime();
                painter.Paint(scene);
                Runtime.RunOnGUI();
                overlays.Paint(renderer, frameMs, Screen.width);
                double t3 = Raylib_cs.Raylib.GetTime();

                frame++;
                bool lastFrame = options.frames > 0 && frame >= options.frames;
                // Captures read the finished back buffer, before it is swapped away.
                double captureSeconds = 0;
                if (ScreenCapture.hasPending || (lastFrame && options.screenshotPath is not null))
                {
                    double c0 = Raylib_cs.Raylib.GetTime();
                    Rlgl.DrawRenderBatchActive();
                    while (ScreenCapture.TryTakeRequest(out var path)) WriteScreenshot(path);
                    if (lastFrame && options.screenshotPath is not null) WriteScreenshot(options.screenshotPath);
                    captureSeconds = Raylib_cs.Raylib.GetTime() - c0;
                }
                Raylib_cs.Raylib.EndDrawing();
                overlays.timings = (t1 - t0, t2 - t1, t3 - t2, Raylib_cs.Raylib.GetTime() - t3 - captureSeconds);
                // Reading the picture back waits for the rasteriser, which then makes the present look free: a frame
                // with a capture reports the frame before it instead.
                if (captureSeconds == 0 || frame == 1) frameMs = (Raylib_cs.Raylib.GetTime() - now - captureSeconds) * 1000.0;
                if (captureSeconds == 0) recent[(frame - 1) % recent.Length] = frameMs;
                if (lastFrame) break;
            }
            if (options.frames == 0 && options.screenshotPath is not null) WriteScreenshot(options.screenshotPath);
            int kept = Math.Min(Math.Max(0, frame - (options.screenshotPath is not null && options.frames > 0 ? 1 : 0)), recent.Length);
            Array.Sort(recent, 0, kept);
            double median = kept > 0 ? recent[kept / 2] : 0;
            return new FrameStats(renderer.drawCalls, renderer.triangles, frameMs, perFrame, median);
        }
        finally
        {
            TextMetrics.Measure = previousMeasure;
            renderer.Dispose();
            font.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>The desktop's side of the frame sequence: the devices, then the host's own keys.</summary>
    private sealed class HostInput(Devices devices, Overlays overlays) : IFrameInput
    {
        public void ReadDevices() => devices.Read();

        public void InputReady()
        {
            overlays.HandleKeys();
            if (Input.GetKeyDown(KeyCode.F11)) ToggleFullscreen();
            UpdateScreenSize();
        }
    }

    private static void UpdateScreenSize()
    {
        Screen.width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        Screen.fullScreen = Raylib_cs.Raylib.IsWindowFullscreen();
    }

    private static void ToggleFullscreen()
    {
        if (!Raylib_cs.Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            Raylib_cs.Raylib.SetWindowSize(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        }
        Raylib_cs.Raylib.ToggleFullscreen();
        if (!Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.SetWindowSize(1280, 720);
    }

    private static void WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(img, path);
            Raylib_cs.Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot written to {path}.");
            else Log.Warning($"Screenshot could not be written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}

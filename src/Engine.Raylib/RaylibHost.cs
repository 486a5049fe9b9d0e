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
    /// <summary>Open the sound device (a machine without one runs silent either way).</summary>
    public bool sound = true;
    /// <summary>Surfaces show their patterns; off, they keep their plain colours (a faster picture on slow graphics).</summary>
    public bool surfacePatterns = true;
    /// <summary>Set by the host when the screenshot asked for could not be written: why.</summary>
    public string? screenshotError;
    /// <summary>
    /// Stands in for the window's keyboard, pointer and gamepad (the autoplay bot): it reports their events at the
    /// moment the devices would be read. Null: the window's own devices.
    /// </summary>
    public IFrameInput? devices;
    /// <summary>The 3D view's share of the window in percent at the start; see <see cref="RaylibHost.RenderScale"/>.</summary>
    public int renderScale = 100;
    /// <summary>Says what play is doing (the bot's errand), noted beside the slow frames of <see cref="FrameStats.play"/>.</summary>
    public Func<string?>? doing;
    /// <summary>Set for a replay: starts it, before the first scene loads; the window then plays it instead of its devices.</summary>
    public Action? replay;
    /// <summary>A replay is run without drawing up to this frame (a replay saved in play is watched from its last minutes).</summary>
    public long replaySkipTo;
}

/// <summary>
/// Figures of the last frame (a frame that wrote a screenshot reports the one before it), and over every frame after
/// the first 30 (frames that wrote a screenshot left out): frame time median, 95th percentile and maximum, the
/// managed allocation per frame, and the medians of the simulation, drawing and presenting parts.
/// </summary>
public readonly record struct FrameStats(int drawCalls, int triangles, double frameMs, double bytesPerFrame = 0, double medianFrameMs = 0)
{
    /// <summary>The run's steady play apart from its scene loads, each load on its own.</summary>
    public PlayFigures? play { get; init; }
    public int frames { get; init; }
    public double p95FrameMs { get; init; }
    public double maxFrameMs { get; init; }
    public double simMs { get; init; }
    public double drawMs { get; init; }
    public double presentMs { get; init; }
    /// <summary>From the process's start to its first frame on screen.</summary>
    public double startupMs { get; init; }
    /// <summary>From the first scene's load being asked for, window open, to its first frame on screen.</summary>
    public double sceneLoadMs { get; init; }
    public int particles { get; init; }
    public int particleDrawCalls { get; init; }
}

/// <summary>The desktop host: a window, the renderer, the interface painter and the input devices.</summary>
public static class RaylibHost
{
    /// <summary>The smallest share of the window, in percent, the 3D view may be drawn at.</summary>
    public const int LeastRenderScale = 50;

    /// <summary>
    /// The 3D view's share of the window in percent (50 to 100; other values are brought into that range), read
    /// every frame: the world is drawn at this size and stretched over the window, the interface always at full
    /// size. A settings page may change it while the game runs. 100 draws the world straight to the window.
    /// </summary>
    public static int RenderScale
    {
        get => s_renderScale;
        set => s_renderScale = Math.Clamp(value, LeastRenderScale, 100);
    }
    private static int s_renderScale = 100;


    /// <summary>Opens the window, loads the first scene through <paramref name="start"/>, and runs until closed.</summary>
    public static FrameStats Run(RaylibHostOptions options, Action start)
    {
        Application.isHeadless = false;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.vsync ? ConfigFlags.VSyncHint : 0));
        Raylib_cs.Raylib.InitWindow(options.width, options.height, options.title);
        // Escape belongs to the game (menus), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(640, 480);
        FitToMonitor();
        if (options.fullscreen) ToggleFullscreen();
        if (options.sound) Audio.Open(new RaylibAudioDevice());
        var fonts = Platform.current.FindFonts();
        var font = new FontAtlas(fonts.japanese, latinPath: fonts.latin);
        var renderer = new Renderer3D(options.surfacePatterns);
        var painter = new UiPainter(font);
        var overlays = new Overlays(painter, font) { showStats = options.showStats, showDebugView = options.showDebugView, showBindings = options.showBindings };
        var input = new HostInput(new Devices(), overlays, options.devices);
        var ads = new AdOverlay(painter);
        using var worker = new SimulationWorker { afterFrame = renderer.CollectAhead };
        using var scaled = new ScaledView();
        RenderScale = options.renderScale;
        var previousMeasure = TextMetrics.Measure;
        try
        {
            if (renderer.shaderFailed) Log.Error("The lighting shader did not compile; the 3D view uses the plain shader.");
            TextMetrics.Measure = font.Measure;
            UpdateScreenSize();
            ClickHook.Install();
            double loadStart = Raylib_cs.Raylib.GetTime();
            start();
            var replay = Replays.replaying;
            var controls = replay is null ? null : new ReplayControls(replay, overlays, options.replaySkipTo);
            IFrameInput frameInput = replay is null ? input : replay;
            // The recorded game ran in a window of its size; the pointer's positions only mean the same in one as large.
            if (replay is not null && (Screen.width != Raylib_cs.Raylib.GetScreenWidth() || Screen.height != Raylib_cs.Raylib.GetScreenHeight()))
                Raylib_cs.Raylib.SetWindowSize(Screen.width, Screen.height);
            font.glyphs.AddGameAssemblies();
            font.RequireScene(SceneManager.activeScene);
            font.Refresh();
            WarmUp(renderer, painter, font);
            Scene? lastScene = null;
            bool returnLeft = false;
            bool cursorLocked = false;
            int frame = 0;
            int appliedFps = int.MinValue;
            // The start already follows the choices; later changes on the settings page are taken up as they come.
            int appliedPicture = PictureOptions.version;
            double last = Raylib_cs.Raylib.GetTime();
            long lastTick = (long)Math.Round(last * 10000.0);
            double frameMs = 0;
            var figures = new FrameFigures(options.frames > 0 ? options.frames : 36000);
            var play = new PlayFigures(options.frames > 0 ? options.frames : 1 << 20, pictureLag: 1);
            var standIn = options.devices as IAllocationCounted;
            play.doing = options.doing;
            play.hostObjects = static () => GpuObjects.total;
            overlays.figures = figures;
            double startupMs = 0, sceneLoadMs = 0;
            while (!Raylib_cs.Raylib.WindowShouldClose() && !Application.isQuitting)
            {
                ApplyPicture(options, ref appliedPicture);
                // The player's frame cap wins over the game's own aim, except with vsync, which keeps today's pace.
                int fps = options.frames > 0 ? 0 : PictureOptions.frameCap == FrameCap.VSync ? Application.targetFrameRate : PictureOptions.targetFps;
                if (fps != appliedFps)
                {
                    Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, fps));
                    appliedFps = fps;
                }
                double now = Raylib_cs.Raylib.GetTime();
                play.BeforeFrame(now);
                long allocBefore = GC.GetAllocatedBytesForCurrentThread() + worker.allocatedBytes - (standIn?.allocatedBytes ?? 0);
                // Whole tenths of a millisecond, the rest carried over: a recording keeps each step in a byte or two.
                long tick = (long)Math.Round(now * 10000.0);
                float delta = (float)((tick - lastTick) / 10000.0);
                lastTick = tick;
                bool simulate = true;
                if (controls is not null)
                {
                    // A replay: as many recorded frames as the pace asks, all but the last without drawing.
                    int runs = controls.FramesThisDraw(now - last);
                    for (int k = 0; k < runs - 1 && replay!.Next(); k++)
                    {
                        Runtime.RunFrame(replay.delta, frameInput);
                        if (!Advertisement.isShowing) Runtime.RunOnGUI();
                    }
                    simulate = runs > 0 && replay!.Next();
                    if (simulate) delta = replay!.delta;
                }
                last = now;
                // The devices are the window's: read here. The game's frame then runs on the worker while this thread
                // draws the picture of the frame before, gathered from the scene before the worker starts.
                if (simulate) Runtime.BeginFrameInput(frameInput);
                var drawn = SceneManager.activeScene;
                Raylib_cs.Raylib.BeginDrawing();
                renderer.ResetCounters();
                var lines = overlays.CollectDebugLines(drawn);
                // A video covers the window: the frozen scene below it need not be drawn.
                var view = AdOverlay.coversScreen ? (Screen.width, Screen.height) : scaled.Begin(Screen.width, Screen.height, RenderScale);
                var stage = AdOverlay.coversScreen ? Renderer3D.Stage.Nothing : renderer.Begin(drawn, font, view.Item1, view.Item2, lines);
                if (stage == Renderer3D.Stage.Nothing) scaled.End(Screen.width, Screen.height);
                double simMs, drawMs;
                if (stage == Renderer3D.Stage.Pending)
                {
                    renderer.aheadSize = view;
                    worker.simulate = simulate;
                    worker.Start(delta);
                    renderer.DrawWorld();
                    double w0 = Raylib_cs.Raylib.GetTime();
                    worker.Wait();
                    double w1 = Raylib_cs.Raylib.GetTime();
                    simMs = worker.lastMs;
                    renderer.Finish(font, lines);
                    scaled.End(Screen.width, Screen.height);
                    // This thread's drawing, not its wait for the worker.
                    drawMs = (w0 - now + Raylib_cs.Raylib.GetTime() - w1) * 1000.0;
                }
                else
                {
                    scaled.End(Screen.width, Screen.height);
                    if (stage == Renderer3D.Stage.Nothing) Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
                    double s0 = Raylib_cs.Raylib.GetTime();
                    if (simulate) Runtime.SimulateFrame(delta);
                    simMs = (Raylib_cs.Raylib.GetTime() - s0) * 1000.0;
                    drawMs = (s0 - now) * 1000.0;
                }
                ApplyCursor(ref cursorLocked);

                var scene = SceneManager.activeScene;
                if (scene != lastScene)
                {
                    font.RequireScene(scene);
                    // The picture runs a frame behind: the renderer lets go of the scene left (its objects, its meshes)
                    // only as it draws the new one's first picture, in the next frame. Its memory is given back then.
                    returnLeft = lastScene is not null;
                    lastScene = scene;
                }
                else if (returnLeft)
                {
                    returnLeft = false;
                    ReturnLeftScene();
                }
                font.Refresh();
                double t1 = Raylib_cs.Raylib.GetTime();
                // The world goes to the rasteriser now; the interface is drawn while it shades.
                Rlgl.DrawRenderBatchActive();
                Gl.Flush();
                double t2 = Raylib_cs.Raylib.GetTime();
                if (!AdOverlay.coversScreen)
                {
                    painter.Prepare(scene);
                    painter.Paint(scene);
                    // Once for each frame the game ran: a paused replay shows the interface of its last frame.
                    if (simulate) Runtime.RunOnGUI();
                    painter.PaintGui(GUI.elements);
                }
                ads.Paint(Screen.width, Screen.height);
                overlays.Paint(renderer, frameMs, Screen.width);
                controls?.Paint(painter);
                double t3 = Raylib_cs.Raylib.GetTime();
                drawMs += (t3 - t1) * 1000.0;

                frame++;
                bool lastFrame = options.frames > 0 && frame >= options.frames;
                // Captures read the finished back buffer, before it is swapped away.
                double captureSeconds = 0;
                if (ScreenCapture.hasPending || (lastFrame && options.screenshotPath is not null))
                {
                    double c0 = Raylib_cs.Raylib.GetTime();
                    Rlgl.DrawRenderBatchActive();
                    while (ScreenCapture.TryTakeRequest(out var path, out var done))
                    {
                        bool written = WriteScreenshot(path) is null;
                        done?.Invoke(path, written);
                    }
                    if (lastFrame && options.screenshotPath is not null) options.screenshotError = WriteScreenshot(options.screenshotPath);
                    captureSeconds = Raylib_cs.Raylib.GetTime() - c0;
                }
                double t4 = Raylib_cs.Raylib.GetTime();
                Raylib_cs.Raylib.EndDrawing();
                double end = Raylib_cs.Raylib.GetTime();
                overlays.timings = (simMs / 1000.0, drawMs / 1000.0 - (t3 - t2), t3 - t2, end - t4);
                if (frame == 1)
                {
                    startupMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    sceneLoadMs = (end - loadStart) * 1000.0;
                }
                // Reading the picture back waits for the rasteriser, which then makes the present look free: a frame
                // with a capture reports the frame before it instead, and stays out of the figures.
                if (captureSeconds == 0 || frame == 1) frameMs = (end - now - captureSeconds) * 1000.0;
                if (captureSeconds == 0)
                    play.AfterFrame(end, frameMs, GC.GetAllocatedBytesForCurrentThread() + worker.allocatedBytes - (standIn?.allocatedBytes ?? 0) - allocBefore);
                if (captureSeconds == 0)
                    figures.Add(frameMs, simMs, drawMs, (end - t4) * 1000.0, GC.GetAllocatedBytesForCurrentThread() + worker.allocatedBytes);
                if (lastFrame) break;
            }
            if (options.frames == 0 && options.screenshotPath is not null) options.screenshotError = WriteScreenshot(options.screenshotPath);
            play.Finish();
            return new FrameStats(renderer.drawCalls, renderer.triangles, frameMs, figures.allocBytesPerFrame, figures.FrameMedian)
            {
                play = play,
                frames = figures.frames,
                p95FrameMs = figures.FrameP95,
                maxFrameMs = figures.FrameMax,
                simMs = figures.SimMedian,
                drawMs = figures.DrawMedian,
                presentMs = figures.PresentMedian,
                startupMs = startupMs,
                sceneLoadMs = sceneLoadMs,
                particles = renderer.particles.particlesDrawn,
                particleDrawCalls = renderer.particles.drawCalls,
            };
        }
        finally
        {
            TextMetrics.Measure = previousMeasure;
            Audio.Open(SilentAudioDevice.instance);
            renderer.Dispose();
            font.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The scene left, and the garbage of building the new one, are given back to the system at once: left to
    /// itself the collector keeps the freed memory for later, and a player who goes back to the title a few times
    /// would see the game hold a hundred megabytes more than it uses. One full collection at a switch, where a frame
    /// is long anyway.
    /// </summary>
    private static void ReturnLeftScene()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The native side too: the meshes and pictures given back with the scene leave holes the C heap keeps.
        if (OperatingSystem.IsLinux()) NativeHeap.Trim();
        lastCollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Scene switch to {SceneManager.activeScene.name}: resident {ResidentSize.Read() / 1048576.0:F1} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, on the device{GpuObjects.Json()}."));
    }

    /// <summary>How long the collection at the last scene switch took.</summary>
    public static double lastCollectMs { get; private set; }

    /// <summary>The desktop's side of the frame sequence: the devices, then the host's own keys.</summary>
    private sealed class HostInput(Devices devices, Overlays overlays, IFrameInput? standIn) : IFrameInput
    {
        public void ReadDevices()
        {
            if (standIn is null) devices.Read();
            else standIn.ReadDevices();
        }

        public void InputReady()
        {
            standIn?.InputReady();
            overlays.HandleKeys();
            DebugOverlay.shown = overlays.showStats;
            if (Input.GetKeyDown(InputActions.FullScreen.key))
            {
                ToggleFullscreen();
                PictureOptions.FollowFullScreen(Raylib_cs.Raylib.IsWindowFullscreen());
                if (Raylib_cs.Raylib.IsWindowFullscreen()) ScreenNotice.Show("Full screen (F11)", "全画面（F11）");
                else ScreenNotice.Show("Window (F11)", "ウィンドウ表示（F11）");
            }
            UpdateScreenSize();
        }
    }

    // A locked pointer is hidden and held in the window, and the mouse then reports motion only.
    private static void ApplyCursor(ref bool locked)
    {
        bool want = Cursor.lockState == CursorLockMode.Locked;
        if (want == locked) return;
        locked = want;
        if (want) Raylib_cs.Raylib.DisableCursor();
        else Raylib_cs.Raylib.EnableCursor();
    }

    /// <summary>
    /// Draws the loaded scene once before play starts: its meshes are uploaded and the drawing code has run, so the
    /// first frames in the town do not stutter. Nothing is simulated.
    /// </summary>
    private static void WarmUp(Renderer3D renderer, UiPainter painter, FontAtlas font)
    {
        var scene = SceneManager.activeScene;
        Raylib_cs.Raylib.BeginDrawing();
        renderer.ResetCounters();
        if (!renderer.Render(scene, font, Screen.width, Screen.height, null))
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
        painter.Paint(scene);
        Raylib_cs.Raylib.EndDrawing();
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
        if (!Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.SetWindowSize(PictureOptions.windowWidth, PictureOptions.windowHeight);
    }

    /// <summary>Takes up a change of the picture choices: full screen or a window of the chosen size, vsync on or off.</summary>
    private static void ApplyPicture(RaylibHostOptions options, ref int applied)
    {
        if (applied == PictureOptions.version) return;
        applied = PictureOptions.version;
        // The settings page's render scale, from the first change the player makes there.
        RenderScale = (int)MathF.Round(PictureOptions.RenderScale * 100f);
        if (PictureOptions.fullScreen != Raylib_cs.Raylib.IsWindowFullscreen()) ToggleFullscreen();
        if (!Raylib_cs.Raylib.IsWindowFullscreen()
            && (Raylib_cs.Raylib.GetScreenWidth() != PictureOptions.windowWidth || Raylib_cs.Raylib.GetScreenHeight() != PictureOptions.windowHeight))
        {
            Raylib_cs.Raylib.SetWindowSize(PictureOptions.windowWidth, PictureOptions.windowHeight);
            FitToMonitor();
        }
        // A run of a set number of frames (trials, screenshots) keeps its unpaced frames.
        if (options.frames > 0) return;
        if (PictureOptions.frameCap == FrameCap.VSync) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        UpdateScreenSize();
    }

    // A window larger than the monitor cannot be seen whole: it is made to fit, with a word why.
    private static void FitToMonitor()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        int fw = Math.Min(w, mw), fh = Math.Min(h, mh);
        Log.Warning($"A window of {w}x{h} does not fit the monitor ({mw}x{mh}); it opens at {fw}x{fh}.");
        Raylib_cs.Raylib.SetWindowSize(fw, fh);
    }

    /// <summary>
    /// Writes the back buffer to a PNG; null when written, else why not. The picture goes to a file of its own beside
    /// the target and is then renamed over it, so a link standing at the target is replaced, never written through,
    /// and a reader never sees half a picture.
    /// </summary>
    private static string? WriteScreenshot(string path)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.png");
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(img, temp);
            Raylib_cs.Raylib.UnloadImage(img);
            if (ok)
            {
                File.Move(temp, full, overwrite: true);
                Log.Info($"Screenshot written to {path}.");
                return null;
            }
            Log.Warning($"Screenshot could not be written to {path}.");
            return $"The screenshot could not be written to '{path}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot could not be written to {path}: {e.Message}");
            return $"The screenshot could not be written to '{path}': {e.Message}";
        }
        finally
        {
            try { if (temp is not null && File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The C library's heap, which keeps freed memory for later unless asked to give it back.</summary>
internal static partial class NativeHeap
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void Trim()
    {
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

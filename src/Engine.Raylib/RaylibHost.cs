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
}

public readonly record struct FrameStats(int drawCalls, int triangles, double frameMs);

/// <summary>The desktop host: a window, the renderer, the interface painter and the input devices.</summary>
public static class RaylibHost
{
    /// <summary>Opens the window, loads the first scene through <paramref name="start"/>, and runs until closed.</summary>
    public static FrameStats Run(RaylibHostOptions options, Action start)
    {
        Application.isHeadless = false;
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.vsync ? ConfigFlags.VSyncHint : 0));
        Raylib_cs.Raylib.InitWindow(options.width, options.height, options.title);
        try
        {
            start();
            int frame = 0;
            double last = Raylib_cs.Raylib.GetTime();
            double frameMs = 0;
            while (!Raylib_cs.Raylib.WindowShouldClose() && !Application.isQuitting)
            {
                double now = Raylib_cs.Raylib.GetTime();
                Input.BeginFrame();
                Runtime.Tick((float)(now - last));
                last = now;
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 240, 255));
                Raylib_cs.Raylib.EndDrawing();
                frameMs = (Raylib_cs.Raylib.GetTime() - now) * 1000.0;
                frame++;
                if (options.frames > 0 && frame >= options.frames) break;
            }
            if (options.screenshotPath is not null)
            {
                var img = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(img, options.screenshotPath);
                Raylib_cs.Raylib.UnloadImage(img);
            }
            return new FrameStats(0, 0, frameMs);
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}

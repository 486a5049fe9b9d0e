using System.Text.Json;
using SchoolTown.Engine;

namespace SchoolTown.App;

/// <summary>appsettings.json beside the executable.</summary>
public sealed class AppSettings
{
    /// <summary>The smallest window the interface is laid out for.</summary>
    public const int LeastWidth = 640, LeastHeight = 480;
    /// <summary>No side beyond this is taken from the file; the host clamps further to the monitor.</summary>
    public const int MostSide = 8192;

    // A file may say "Window": null; the loader puts the defaults back.
    public WindowSettings Window { get; set; } = new();

    public sealed class WindowSettings
    {
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;
        public bool Fullscreen { get; set; }
        public bool VSync { get; set; } = true;
    }

    public static AppSettings Load(string path)
    {
        var s = Read(path);
        s.Window ??= new WindowSettings();
        var w = s.Window;
        int width = Math.Clamp(w.Width, LeastWidth, MostSide), height = Math.Clamp(w.Height, LeastHeight, MostSide);
        if (width != w.Width || height != w.Height)
        {
            Log.Warning($"Settings: a window of {w.Width}x{w.Height} is outside {LeastWidth}x{LeastHeight} to {MostSide}x{MostSide}; using {width}x{height}.");
            w.Width = width;
            w.Height = height;
        }
        return s;
    }

    private static AppSettings Read(string path)
    {
        if (!File.Exists(path)) return new AppSettings();
        try
        {
            return JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new AppSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Settings file '{Path.GetFileName(path)}' could not be read ({e.Message}); using the defaults.");
            return new AppSettings();
        }
    }
}

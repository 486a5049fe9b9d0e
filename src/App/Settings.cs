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
    public AdSettings Ads { get; set; } = new();
    /// <summary>Store pages of the maker's two other apps, opened from the title and character-select screens.</summary>
    public string[] OtherApps { get; set; } = ["https://store.example.com/apps/harbour-diner-days", "https://store.example.com/apps/night-bus-stories"];

    /// <summary>The ad provider: the game identifier, and how it behaves, so every path can be tried.</summary>
    public sealed class AdSettings
    {
        public string GameId { get; set; } = "schooltown-local";
        public bool Ready { get; set; } = true;
        public bool Fill { get; set; } = true;
        /// <summary>"none", "show" (every show fails) or "playback" (videos break off half way).</summary>
        public string Fault { get; set; } = "none";
        public float LoadSeconds { get; set; }
        public float VideoSeconds { get; set; } = 5f;
        public string[] DisabledPlacements { get; set; } = [];

        public AdProviderSettings ToProvider() => new()
        {
            gameId = GameId ?? "",
            ready = Ready,
            fill = Fill,
            fault = ParseFault(Fault),
            loadSeconds = Math.Clamp(LoadSeconds, 0f, 600f),
            videoSeconds = Math.Clamp(VideoSeconds, 0.5f, 120f),
            disabledPlacements = DisabledPlacements ?? [],
        };

        public static AdFault ParseFault(string? text)
        {
            switch (text?.Trim().ToLowerInvariant())
            {
                case null or "" or "none": return AdFault.None;
                case "show": return AdFault.Show;
                case "playback": return AdFault.Playback;
                default:
                    Log.Warning($"Unknown ad fault '{text}' in the settings; ads run without faults.");
                    return AdFault.None;
            }
        }
    }

    /// <summary>The other apps' addresses, with any that is not a plain http(s) address blanked (so it opens nothing).</summary>
    public string[] SafeOtherApps()
    {
        var list = OtherApps ?? [];
        var safe = new string[2];
        for (int i = 0; i < safe.Length; i++)
        {
            string? a = i < list.Length ? list[i] : null;
            if (OS.IsSafeWebAddress(a, out _)) safe[i] = a!;
            else
            {
                safe[i] = "";
                Log.Warning($"Other app {i}: the store address in the settings is not an http(s) address; its link opens nothing.");
            }
        }
        return safe;
    }

    public sealed class WindowSettings
    {
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;
        public bool Fullscreen { get; set; }
        public bool VSync { get; set; } = true;
        /// <summary>Surfaces show their patterns; false keeps plain colours, a faster picture on software graphics.</summary>
        public bool SurfacePatterns { get; set; } = true;
        /// <summary>The 3D view's share of the window in percent (50 to 100); the interface is always drawn at full size.</summary>
        public int RenderScale { get; set; } = 100;
    }

    public static AppSettings Load(string path)
    {
        var s = Read(path);
        s.Window ??= new WindowSettings();
        s.Ads ??= new AdSettings();
        var w = s.Window;
        int width = Math.Clamp(w.Width, LeastWidth, MostSide), height = Math.Clamp(w.Height, LeastHeight, MostSide);
        if (width != w.Width || height != w.Height)
        {
            Log.Warning($"Settings: a window of {w.Width}x{w.Height} is outside {LeastWidth}x{LeastHeight} to {MostSide}x{MostSide}; using {width}x{height}.");
            w.Width = width;
            w.Height = height;
        }
        int scale = Math.Clamp(w.RenderScale, SchoolTown.Engine.Raylib.RaylibHost.LeastRenderScale, 100);
        if (scale != w.RenderScale)
        {
            Log.Warning($"Settings: a render scale of {w.RenderScale} % is outside {SchoolTown.Engine.Raylib.RaylibHost.LeastRenderScale} to 100; using {scale}.");
            w.RenderScale = scale;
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

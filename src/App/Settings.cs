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

    /// <summary>Far more than the settings take; a larger file is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads the file key by key: a value of the wrong type, or out of its bounds, gets its default and one warning that
    /// names it, and every other key still counts. A file that cannot be read at all gives the defaults, said once.
    /// </summary>
    public static AppSettings Load(string path)
    {
        var s = new AppSettings();
        if (Read(path) is { } root) s.Take(root, Path.GetFileName(path));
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

    private static JsonElement? Read(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return null;
            var bytes = BoundedFile.Read(path, MaxFileBytes);
            if (bytes.Length == 0)
            {
                Log.Warning($"Settings file '{name}' is empty or not a regular file; using the defaults.");
                return null;
            }
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings file '{name}' does not hold a JSON object; using the defaults.");
                return null;
            }
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Settings file '{name}' could not be read ({e.Message}); using the defaults.");
            return null;
        }
    }

    private void Take(JsonElement root, string file)
    {
        var r = new KeyReader(file);
        if (r.Section(root, "Window") is { } win)
        {
            Window.Width = r.Int(win, "Window.Width", Window.Width);
            Window.Height = r.Int(win, "Window.Height", Window.Height);
            Window.Fullscreen = r.Bool(win, "Window.Fullscreen", Window.Fullscreen);
            Window.VSync = r.Bool(win, "Window.VSync", Window.VSync);
            Window.SurfacePatterns = r.Bool(win, "Window.SurfacePatterns", Window.SurfacePatterns);
            Window.RenderScale = r.Int(win, "Window.RenderScale", Window.RenderScale);
        }
        if (r.Section(root, "Ads") is { } ads)
        {
            Ads.GameId = r.String(ads, "Ads.GameId", Ads.GameId);
            Ads.Ready = r.Bool(ads, "Ads.Ready", Ads.Ready);
            Ads.Fill = r.Bool(ads, "Ads.Fill", Ads.Fill);
            Ads.Fault = r.String(ads, "Ads.Fault", Ads.Fault);
            Ads.LoadSeconds = r.Float(ads, "Ads.LoadSeconds", Ads.LoadSeconds);
            Ads.VideoSeconds = r.Float(ads, "Ads.VideoSeconds", Ads.VideoSeconds);
            Ads.DisabledPlacements = r.Strings(ads, "Ads.DisabledPlacements", Ads.DisabledPlacements);
        }
        OtherApps = r.Strings(root, "OtherApps", OtherApps);
    }

    /// <summary>Takes one key at a time; what is missing or null keeps its default quietly, what is wrong says so.</summary>
    private readonly struct KeyReader(string file)
    {
        private static string Leaf(string key) => key[(key.LastIndexOf('.') + 1)..];

        private bool Find(JsonElement parent, string key, out JsonElement value) =>
            parent.TryGetProperty(Leaf(key), out value) && value.ValueKind != JsonValueKind.Null;

        private void Bad(string key, string wanted, object fallback) =>
            Log.Warning($"Settings file '{file}': '{key}' is not {wanted}; using {Shown(fallback)}.");

        private static string Shown(object v) => v switch
        {
            bool b => b ? "true" : "false",
            string[] list => "[" + string.Join(", ", list) + "]",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => $"'{v}'",
        };

        public JsonElement? Section(JsonElement root, string key)
        {
            if (!Find(root, key, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Object) return v;
            Log.Warning($"Settings file '{file}': '{key}' is not an object; its settings keep their defaults.");
            return null;
        }

        public int Int(JsonElement parent, string key, int fallback)
        {
            if (!Find(parent, key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
            Bad(key, "a whole number", fallback);
            return fallback;
        }

        public float Float(JsonElement parent, string key, float fallback)
        {
            if (!Find(parent, key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
            Bad(key, "a number", fallback);
            return fallback;
        }

        public bool Bool(JsonElement parent, string key, bool fallback)
        {
            if (!Find(parent, key, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Bad(key, "true or false", fallback);
            return fallback;
        }

        public string String(JsonElement parent, string key, string fallback)
        {
            if (!Find(parent, key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
            Bad(key, "text", fallback);
            return fallback;
        }

        public string[] Strings(JsonElement parent, string key, string[] fallback)
        {
            if (!Find(parent, key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
                return v.EnumerateArray().Select(e => e.GetString()!).ToArray();
            Bad(key, "a list of texts", fallback);
            return fallback;
        }
    }
}

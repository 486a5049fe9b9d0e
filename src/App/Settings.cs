using System.Text.Json;
using SchoolTown.Engine;

namespace SchoolTown.App;

/// <summary>appsettings.json beside the executable; a missing or damaged file falls back to the defaults.</summary>
public sealed class AppSettings
{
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
        if (!File.Exists(path)) return new AppSettings();
        try
        {
            return JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new AppSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{Path.GetFileName(path)}' could not be read ({e.Message}); using the defaults.");
            return new AppSettings();
        }
    }
}

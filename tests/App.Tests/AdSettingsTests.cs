/*
 * Checks how AppSettings.Load turns a JSON file into window, ad and link settings, and what it
 * falls back to when the file or a value in it is unusable. The tests write a file into a
 * temporary folder, or take the one beside the test binaries, load it and compare the results of
 * ToProvider and SafeOtherApps. The second class also listens to the static log event, so that it
 * can count the warnings a load raises.
 */
using SchoolTown.Engine;

namespace SchoolTown.App.Tests;

public sealed class AdSettingsTests
{
    [Fact]
    public void The_settings_file_sets_the_provider_and_only_web_addresses_survive_as_store_pages()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("schooltown-settings").FullName, "appsettings.json");
        File.WriteAllText(file, """
            {
              "Ads": { "GameId": "town-7", "Ready": false, "Fill": false, "Fault": "playback", "VideoSeconds": 9999, "DisabledPlacements": ["Banner"] },
              "OtherApps": [ "file:///etc/passwd", "https://store.example.com/apps/x" ]
            }
            """);
        var settings = AppSettings.Load(file);
        var ads = settings.Ads.ToProvider();
        // The 9999 seconds in the file come out as 120: a finite number that is too large is cut
        // to the limit, not replaced by the default.
        Assert.Equal(("town-7", false, false, AdFault.Playback, 120f), (ads.gameId, ads.ready, ads.fill, ads.fault, ads.videoSeconds));
        Assert.Equal(["Banner"], ads.disabledPlacements);
        // The refused file link leaves an empty string in its slot, so the web link keeps index 1.
        Assert.Equal(["", "https://store.example.com/apps/x"], settings.SafeOtherApps());
    }

    [Fact]
    public void The_shipped_settings_serve_ads_at_once_and_link_two_web_pages()
    {
        var settings = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
        var ads = settings.Ads.ToProvider();
        Assert.True(ads.ready && ads.fill);
        Assert.Equal(AdFault.None, ads.fault);
        Assert.Equal(0f, ads.loadSeconds);
        Assert.All(settings.SafeOtherApps(), a => Assert.StartsWith("https://", a));
    }
}

public sealed class AppSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with an empty
    /// folder and no warnings.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("schooltown-appsettings").FullName;
    private readonly List<string> _warnings = new();
    private string File_ => Path.Combine(_folder, "appsettings.json");

    public AppSettingsFileTests()
    {
        Log.Configure(console: false, file: false);
        Log.Logged += OnLogged;
    }

    private void OnLogged(LogLevel level, string line) { if (level == LogLevel.Warning) _warnings.Add(line); }

    public void Dispose()
    {
        // The event is static; without this it would keep the instance alive and feed it the
        // warnings of later tests.
        Log.Logged -= OnLogged;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_wrong_value_gets_its_default_and_one_warning_and_every_other_key_still_counts()
    {
        File.WriteAllText(File_, """
            {
              // a note
              "Window": { "Width": "wide", "Height": 900, "VSync": 0, },
              "Ads": { "GameId": "town-9", "Ready": "yes", "Fill": false, "VideoSeconds": 1e400, "DisabledPlacements": [1] },
              "OtherApps": null,
            }
            """);
        var s = AppSettings.Load(File_);
        Assert.Equal((1280, 900, true), (s.Window.Width, s.Window.Height, s.Window.VSync));
        var ads = s.Ads.ToProvider();
        // 1e400 is valid JSON but beyond the range of a float, so it counts as a wrong value and
        // gives the default 5.
        Assert.Equal(("town-9", true, false, 5f), (ads.gameId, ads.ready, ads.fill, ads.videoSeconds));
        Assert.Empty(ads.disabledPlacements);
        // No list of links is no reason to lose them.
        Assert.Equal(new AppSettings().OtherApps, s.SafeOtherApps());
        string[] bad = ["'Window.Width'", "'Window.VSync'", "'Ads.Ready'", "'Ads.VideoSeconds'", "'Ads.DisabledPlacements'"];
        // The null OtherApps, the note and the trailing commas are not in the list, so a warning
        // about any of them would break this count.
        Assert.Equal(bad.Length, _warnings.Count);
        foreach (var key in bad) Assert.Single(_warnings, w => w.Contains(key));
    }

    [Theory]
    [InlineData("link to an endless device")]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("too large")]
    [InlineData("not an object")]
    public async Task What_is_not_a_small_settings_file_gives_the_defaults_at_once_with_one_warning(string what)
    {
        // Off Linux these two rows pass without loading anything, as they need /dev/zero and
        // mkfifo.
        if (!OperatingSystem.IsLinux() && what is "link to an endless device" or "pipe") return;
        switch (what)
        {
            case "link to an endless device": File.CreateSymbolicLink(File_, "/dev/zero"); break;
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", File_)) mkfifo.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(File_); break;
            // The id alone is MaxFileBytes characters long, so the JSON around it pushes the file
            // over the limit; the text is well formed, which leaves size as the reason to refuse
            // it.
            case "too large": File.WriteAllText(File_, "{\"Ads\": {\"GameId\": \"" + new string('x', AppSettings.MaxFileBytes) + "\"}}"); break;
            default: File.WriteAllText(File_, "[1, 2]"); break;
        }
        // A pipe nobody writes to would hold the start for ever; an endless device would fill the memory.
        var s = await Task.Run(() => AppSettings.Load(File_)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(new AppSettings().Ads.GameId, s.Ads.GameId);
        Assert.Equal(1280, s.Window.Width);
        Assert.Single(_warnings);
    }
}

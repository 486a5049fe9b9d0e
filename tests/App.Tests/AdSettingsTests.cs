/*
 * Checks what AppSettings.Load makes of the ad settings and store links, first from a written file
 * with extreme values, then from the appsettings.json beside the test binaries.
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
        // The 9999 seconds in the file come back as 120, and the text "playback" as the enum
        // value.
        Assert.Equal(("town-7", false, false, AdFault.Playback, 120f), (ads.gameId, ads.ready, ads.fill, ads.fault, ads.videoSeconds));
        Assert.Equal(["Banner"], ads.disabledPlacements);
        // A refused address leaves an empty string in its slot, so the second link keeps index 1.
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
        // A link blanked by the filter would fail here too, since an empty string has no such
        // prefix.
        Assert.All(settings.SafeOtherApps(), a => Assert.StartsWith("https://", a));
    }
}

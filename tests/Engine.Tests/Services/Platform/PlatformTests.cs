using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services.Platform;

public sealed class PlatformFolderTests
{
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    [Theory]
    // The variables as Windows sets them.
    [InlineData(@"C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann\AppData\Local", @"C:\Users\Ann",
        @"C:\Users\Ann\AppData\Roaming\SchoolTown", @"C:\Users\Ann\AppData\Local\SchoolTown\Logs", @"C:\Users\Ann\AppData\Local\SchoolTown")]
    // A roaming profile on a share, and a trailing separator.
    [InlineData(@"\\files\profiles\ann\", @"D:\Local\", @"C:\Users\Ann",
        @"\\files\profiles\ann\SchoolTown", @"D:\Local\SchoolTown\Logs", @"D:\Local\SchoolTown")]
    // Unset, empty or relative variables fall back under the profile instead of landing beside the game.
    [InlineData(null, "", @"C:\Users\Ann",
        @"C:\Users\Ann\AppData\Roaming\SchoolTown", @"C:\Users\Ann\AppData\Local\SchoolTown\Logs", @"C:\Users\Ann\AppData\Local\SchoolTown")]
    [InlineData(@"AppData\Roaming", @"C:relative", @"C:\Users\Ann",
        @"C:\Users\Ann\AppData\Roaming\SchoolTown", @"C:\Users\Ann\AppData\Local\SchoolTown\Logs", @"C:\Users\Ann\AppData\Local\SchoolTown")]
    public void Windows_keeps_settings_in_the_roaming_folder_and_logs_in_the_local_one(string? appData, string? localAppData, string profile,
        string config, string logs, string data)
    {
        var p = new WindowsPlatform(Env(("APPDATA", appData!), ("LOCALAPPDATA", localAppData!), ("USERPROFILE", profile)));
        Assert.Equal((config, logs, data), (p.configFolder, p.logFolder, p.dataFolder));
    }

    [Fact]
    public void macOS_keeps_settings_in_application_support_and_logs_in_the_library_logs()
    {
        var p = new MacPlatform(Env(("HOME", "/Users/ann")));
        Assert.Equal("/Users/ann/Library/Application Support/SchoolTown", p.configFolder);
        Assert.Equal("/Users/ann/Library/Logs/SchoolTown", p.logFolder);
        Assert.Equal(p.configFolder, p.dataFolder);

        // A relative HOME would put the folders beside wherever the game was started from.
        var relative = new MacPlatform(Env(("HOME", "ann")));
        Assert.True(Path.IsPathRooted(relative.configFolder), relative.configFolder);
        Assert.EndsWith(Path.Combine("Library", "Application Support", "SchoolTown"), relative.configFolder);
    }

    [Fact]
    public void Linux_keeps_the_XDG_folders_and_every_file_goes_through_the_running_platform()
    {
        var linux = new LinuxPlatform();
        Assert.Equal((UserFolders.Config, Path.Combine(UserFolders.State, "logs"), UserFolders.Data), (linux.configFolder, linux.logFolder, linux.dataFolder));

        var before = Engine.Platform.current;
        var mac = new MacPlatform(Env(("HOME", "/Users/ann")));
        Engine.Platform.current = mac;
        try
        {
            Assert.Equal(Path.Combine(mac.configFolder, "settings.json"), SaveStore.DefaultPath);
            Assert.Equal(mac.logFolder, Log.LogFolder);
            Assert.Equal(Path.Combine(mac.dataFolder, "screenshots"), ScreenCapture.folder);
        }
        finally
        {
            Engine.Platform.current = before;
        }
    }
}

public sealed class PlatformOpenerTests
{
    public static TheoryData<string> TrickyAddresses => new()
    {
        "https://example.com/a,b;c&d=e|f^g",
        "https://example.com/?q=\"quoted\"&r='single'",
        "https://example.com/$(id)`id`%0a;rm",
        "https://例え.jp/パス?q=日本#章",
        "HTTP://EXAMPLE.COM:8080/%41%20b",
        "https://example.com/%25USERPROFILE%25/!x!",
    };

    private static IEnumerable<(IPlatform platform, string program, string[] before)> Platforms()
    {
        yield return (new LinuxPlatform(), "xdg-open", []);
        yield return (new MacPlatform(), "/usr/bin/open", []);
        yield return (new WindowsPlatform(n => n == "WINDIR" ? @"C:\Windows" : null), @"C:\Windows\System32\rundll32.exe", ["url.dll,FileProtocolHandler"]);
    }

    [Theory]
    [MemberData(nameof(TrickyAddresses))]
    public void Every_opener_gets_the_address_as_one_plain_argument(string address)
    {
        Assert.True(OS.IsSafeWebAddress(address, out var uri));
        foreach (var (platform, program, before) in Platforms())
        {
            var args = platform.OpenerArguments(uri!);
            Assert.Equal(program, platform.opener);
            Assert.Equal(before, args[..^1]);
            string sent = args[^1];
            // Nothing an opener or a command line could split or read: ASCII, no spaces, no quotes.
            Assert.All(sent, c => Assert.True(c > ' ' && c < 0x7F && c != '"', $"{platform.name}: '{c}' in {sent}"));
            Assert.Matches("^https?://", sent);
            var back = new Uri(sent);
            Assert.Equal((uri!.IdnHost, uri.Port, uri.Query.Length > 0), (back.Host, back.Port, back.Query.Length > 0));
            Assert.Equal(Uri.UnescapeDataString(uri.AbsolutePath), Uri.UnescapeDataString(back.AbsolutePath));
        }
    }

    // The real launcher, not a recorder: a stand-in opener that writes out the arguments it was started with gets
    // exactly the list the platform made, one argument for the address, and nothing in it ran as a command.
    [Theory]
    [MemberData(nameof(TrickyAddresses))]
    public void The_real_launcher_hands_the_opener_its_arguments_without_a_shell(string address)
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "schooltown-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string got = Path.Combine(dir, "args"), canary = Path.Combine(dir, "ran");
            string opener = Path.Combine(dir, "opener");
            File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\0' \"$a\"; done > '{got}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.True(OS.IsSafeWebAddress(address, out var uri));
            var args = new LinuxPlatform().OpenerArguments(uri!).ToList();
            // A command a shell would run if one read the line.
            args.Add($"$(touch '{canary}')");
            Assert.True(OS.StartProcess(opener, args));
            for (int i = 0; i < 200 && !File.Exists(got); i++) Thread.Sleep(10);
            Thread.Sleep(50);
            var received = File.ReadAllText(got).Split('\0', StringSplitOptions.None)[..^1];
            Assert.Equal(args, received);
            Assert.False(File.Exists(canary));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Opening_an_address_starts_the_running_platforms_opener()
    {
        using var host = new HeadlessHost();
        var before = Engine.Platform.current;
        Engine.Platform.current = new WindowsPlatform(n => n == "WINDIR" ? @"D:\Win" : null);
        try
        {
            Assert.True(OS.OpenURL("https://例え.jp/a&b"));
        }
        finally
        {
            Engine.Platform.current = before;
        }
        var (program, arguments) = Assert.Single(host.opened.calls);
        Assert.Equal(@"D:\Win\System32\rundll32.exe", program);
        Assert.Equal(["url.dll,FileProtocolHandler", "https://xn--r8jz45g.jp/a&b"], arguments);
    }
}

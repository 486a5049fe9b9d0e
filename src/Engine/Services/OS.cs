using System.Diagnostics;

namespace SchoolTown.Engine;

/// <summary>Services of the operating system the game asks for: opening a web address in the desktop's browser.</summary>
public static class OS
{
    /// <summary>
    /// Starts a program with an argument list; false if it could not be started. The desktop starts the real
    /// opener; the headless host and tests put a recorder here instead.
    /// </summary>
    public static Func<string, IReadOnlyList<string>, bool> launcher { get; set; } = StartProcess;

    /// <summary>The program that hands an address to the desktop's browser.</summary>
    public static string opener => Platform.current.opener;

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else (another scheme, a relative path,
    /// an address with spaces or control characters) is refused with a log line and nothing is started.
    /// </summary>
    public static bool OpenURL(string? address)
    {
        if (!IsSafeWebAddress(address, out var checkedUri) || checkedUri is not { } uri)
        {
            Log.Warning($"Refused to open the address '{Printable(address)}': only absolute http and https addresses are opened.");
            return false;
        }
        // The address goes to the opener as one argument, never through a shell, so nothing in it is interpreted.
        bool started = launcher(opener, Platform.current.OpenerArguments(uri));
        if (started) Log.Info($"Opened {uri.AbsoluteUri} in the browser.");
        else Log.Warning($"The browser could not be started for {uri.AbsoluteUri}.");
        return started;
    }

    /// <summary>True for an absolute http or https address with a host and nothing an opener could misread.</summary>
    public static bool IsSafeWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address) || address.Length > 2048) return false;
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        // Must begin with the scheme itself: no leading dash (an option to the opener) and no other prefix.
        if (!address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }

    // Log-safe: short, no control characters, and no user name or password before an '@'.
    private static string Printable(string? s)
    {
        if (s is null) return "";
        int scheme = s.IndexOf("//", StringComparison.Ordinal), at = s.IndexOf('@');
        if (scheme >= 0 && at > scheme) s = s[..(scheme + 2)] + "…" + s[at..];
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    internal static bool StartProcess(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not start '{program}': {e.Message}");
            return false;
        }
    }

    /// <summary>A launcher that starts nothing and keeps what it was asked, for the headless host and tests.</summary>
    public sealed class Recorder
    {
        public readonly List<(string program, string[] arguments)> calls = new();
        public bool Launch(string program, IReadOnlyList<string> arguments)
        {
            calls.Add((program, arguments.ToArray()));
            return true;
        }
    }
}

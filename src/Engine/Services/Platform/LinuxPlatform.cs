using System.Diagnostics;

namespace SchoolTown.Engine;

/// <summary>Linux: XDG folders, fonts through fontconfig, xdg-open, and the click hook through the library's ELF symbols.</summary>
public sealed class LinuxPlatform : IPlatform
{
    private readonly Func<string, string[], string> _run;

    /// <param name="run">Runs a program and gives its output (fontconfig's tools); tests give canned answers.</param>
    public LinuxPlatform(Func<string, string[], string>? run = null) => _run = run ?? Run;

    public string name => "Linux";
    public string configFolder => UserFolders.Config;
    public string logFolder => Path.Combine(UserFolders.State, "logs");
    public string dataFolder => UserFolders.Data;
    public string opener => "xdg-open";
    public string[] OpenerArguments(Uri address) => [Platform.OpenerAddress(address)];
    public ClickHookKind clickHook => ClickHookKind.ElfSymbols;

    public FontChoice FindFonts()
    {
        var japanese = FindJapaneseFont();
        if (japanese is null) Log.Warning("No TrueType font found through fontconfig; interface text falls back to the built-in ASCII font.");
        return new FontChoice(japanese, FindLatinFont(japanese));
    }

    private string? FindJapaneseFont()
    {
        // Best a font with both Japanese and Latin letters, a proportional one (no spacing given) before a fixed-width one;
        // then any with Japanese.
        string? fixedWidth = null;
        foreach (var line in _run("fc-list", ["-f", "%{file}\t%{spacing}\n", ":charset=41 61 3042 30A2"]).Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal))
        {
            var parts = line.Split('\t');
            if (!IsFont(parts[0].Trim())) continue;
            if (parts.Length < 2 || parts[1].Trim() is "" or "0") return parts[0].Trim();
            fixedWidth ??= parts[0].Trim();
        }
        if (fixedWidth is not null) return fixedWidth;
        var file = _run("fc-match", ["-f", "%{file}", ":lang=ja"]);
        if (IsFont(file)) return file;
        var list = _run("fc-list", ["-f", "%{file}\n", ":lang=ja"]) + "\n" + _run("fc-list", ["-f", "%{file}\n"]);
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (IsFont(line)) return line;
        return null;
    }

    /// <summary>
    /// A font for Latin text, when the Japanese one lacks it: many Japanese fallback fonts carry only the full-width
    /// forms of the Latin letters, which would leave every English text blank.
    /// </summary>
    private string? FindLatinFont(string? japanese)
    {
        if (japanese is not null && _run("fc-list", ["-f", "%{file}\n", ":charset=41 61 3042"]).Split('\n').Contains(japanese)) return null;
        var file = _run("fc-match", ["-f", "%{file}", ":lang=en:charset=41 61"]);
        return IsFont(file) && file != japanese ? file : null;
    }

    private static bool IsFont(string? f) =>
        !string.IsNullOrWhiteSpace(f) && File.Exists(f) &&
        (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string Run(string exe, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return "";
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return output.Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return "";
        }
    }
}

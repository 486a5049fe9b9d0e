namespace SchoolTown.Engine;

/// <summary>The font files the interface text is drawn with: one with Japanese glyphs, and a second for Latin text when the first lacks it.</summary>
public readonly record struct FontChoice(string? japanese, string? latin);

/// <summary>How the desktop host hears quick clicks: through the window library's callback found in its symbol table, or from the button state.</summary>
public enum ClickHookKind { ButtonState, ElfSymbols, MachSymbols }

/// <summary>What differs between Linux, Windows and macOS: the user's folders, the fonts, the address opener and the click hook.</summary>
public interface IPlatform
{
    string name { get; }
    /// <summary>Where settings.json and the progress file live.</summary>
    string configFolder { get; }
    string logFolder { get; }
    /// <summary>Where the player's own files go (screenshots under it).</summary>
    string dataFolder { get; }
    /// <summary>The program that hands a web address to the browser.</summary>
    string opener { get; }
    /// <summary>The opener's arguments for an address already checked as http or https.</summary>
    string[] OpenerArguments(Uri address);
    FontChoice FindFonts();
    ClickHookKind clickHook { get; }
}

public static class Platform
{
    /// <summary>The running system's platform; tests put another in its place.</summary>
    public static IPlatform current { get; set; } = ForThisSystem();

    public static IPlatform ForThisSystem() =>
        OperatingSystem.IsWindows() ? new WindowsPlatform() : OperatingSystem.IsMacOS() ? new MacPlatform() : new LinuxPlatform();

    /// <summary>
    /// The address as the opener gets it: plain ASCII (the host in its international form, everything else
    /// percent-encoded), so no opener's own parsing of quotes, spaces or other scripts comes into play.
    /// </summary>
    public static string OpenerAddress(Uri address)
    {
        string text = address.AbsoluteUri;
        bool ascii = true;
        foreach (char c in text) if (c > 0x7E) { ascii = false; break; }
        if (ascii) return text;
        var b = new UriBuilder(address) { Host = address.IdnHost };
        string rebuilt = b.Uri.AbsoluteUri;
        var sb = new System.Text.StringBuilder(rebuilt.Length);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var r in rebuilt.EnumerateRunes())
        {
            if (r.Value <= 0x7E) { sb.Append((char)r.Value); continue; }
            int n = r.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++) sb.Append('%').Append(utf8[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The codepoints a font must have for the interface: Latin letters, kana and a common kanji.</summary>
    internal static readonly int[] JapaneseAndLatin = ['A', 'a', 0x3042, 0x30A2, 0x65E5];
    internal static readonly int[] Latin = ['A', 'a', '0'];

    /// <summary>
    /// The fonts of a system without fontconfig: the first known Japanese file that has the glyphs, else the first
    /// font in the font folders that has them, else a Latin font alone with a log line saying so.
    /// </summary>
    internal static FontChoice FindFontFiles(string system, IEnumerable<string> japaneseFiles, IEnumerable<string> latinFiles, IReadOnlyList<string> folders)
    {
        string? japanese = FirstCovering(japaneseFiles, JapaneseAndLatin) ?? FirstCovering(FontFilesIn(folders), JapaneseAndLatin)
            ?? FirstCovering(japaneseFiles, JapaneseAndLatin[2..]) ?? FirstCovering(FontFilesIn(folders), JapaneseAndLatin[2..]);
        if (japanese is not null)
            return new FontChoice(japanese, FontFile.Covers(japanese, Latin) ? null : FirstCovering(latinFiles, Latin) ?? FirstCovering(FontFilesIn(folders), Latin));
        string? latin = FirstCovering(latinFiles, Latin) ?? FirstCovering(FontFilesIn(folders), Latin);
        Log.Warning($"No font with Japanese glyphs was found on this {system} system (looked in {string.Join(", ", folders)}); " +
            (latin is null ? "interface text falls back to the built-in ASCII font." : $"Japanese text is not drawn, Latin text uses {latin}."));
        return new FontChoice(latin, null);
    }

    private static string? FirstCovering(IEnumerable<string> files, int[] codepoints)
    {
        foreach (var f in files)
            if (FontFile.Covers(f, codepoints)) return f;
        return null;
    }

    private static IEnumerable<string> FontFilesIn(IReadOnlyList<string> folders)
    {
        foreach (var folder in folders)
        {
            string[] files;
            try { files = Directory.GetFiles(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { continue; }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
                if (FontFile.HasFontExtension(f)) yield return f;
        }
    }

    /// <summary>A path joined with the separator its base already uses, so Windows paths stay Windows paths wherever they are built.</summary>
    internal static string Join(string root, params string[] parts)
    {
        char sep = root.Contains('\\') && !root.Contains('/') ? '\\' : Path.DirectorySeparatorChar;
        var s = root.TrimEnd('\\', '/');
        foreach (var p in parts) s += sep + p;
        return s;
    }
}

using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services.Platform;

public sealed class FontFileTests
{
    private static readonly int[] Kana = [0x3042, 0x30A2, 0x65E5];
    private static readonly int[] Letters = ['A', 'a', '0'];

    [Theory]
    [InlineData(12)]
    [InlineData(4)]
    public void A_character_map_tells_which_characters_a_font_has(int format)
    {
        var font = FontFiles.Make([.. Letters, .. Kana], format);
        using var s = new MemoryStream(font);
        Assert.True(FontFile.Covers(s, [.. Letters, .. Kana]));
        Assert.False(FontFile.Covers(s, ['A', 0x4E00]));
        Assert.False(FontFile.Covers(s, ['b']));
        Assert.False(FontFile.Covers(new MemoryStream(new byte[40]), ['A']));
        Assert.False(FontFile.Covers(new MemoryStream(font[..30]), ['A']));
    }

    [Fact]
    public void A_collection_is_read_through_its_first_face_and_turned_into_a_font_of_its_own()
    {
        var first = FontFiles.Make([.. Letters, .. Kana]);
        var second = FontFiles.Make(Letters);
        var ttc = FontFiles.Collection(first, second);
        Assert.True(FontFile.IsCollection(ttc));
        Assert.True(FontFile.Covers(new MemoryStream(ttc), Kana));

        var face = FontFile.FirstFace(ttc);
        Assert.False(FontFile.IsCollection(face));
        Assert.True(FontFile.Covers(new MemoryStream(face), [.. Letters, .. Kana]));
        Assert.Equal(first, face);

        var damaged = (byte[])ttc.Clone();
        damaged[14] = 0x7F; // the first face's offset now points far past the end
        Assert.Throws<InvalidDataException>(() => FontFile.FirstFace(damaged));
        Assert.False(FontFile.Covers(new MemoryStream(damaged), Letters));
    }

    [Fact]
    public unsafe void The_window_library_draws_kana_from_a_collection_made_of_a_real_font()
    {
        const string ipa = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
        if (!File.Exists(ipa)) return; // installed with the test set-up; without it there is no real font to try
        Assert.True(FontFile.Covers(ipa, [.. Letters, .. Kana]));
        var face = FontFile.FirstFace(FontFiles.Collection(File.ReadAllBytes(ipa), FontFiles.Make(Letters)));
        int[] cps = [0x3042];
        fixed (byte* data = face) fixed (int* c = cps)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, face.Length, 32, c, 1, Raylib_cs.FontType.Default);
            Assert.True(glyphs != null);
            try { Assert.True(glyphs[0].Image.Width > 8, "the glyph of あ is empty"); }
            finally { Raylib_cs.Raylib.UnloadFontData(glyphs, 1); }
        }
    }
}

public sealed class PlatformFontTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("schooltown-fonts-").FullName;
    private static readonly int[] Japanese = ['A', 'a', '0', 0x3042, 0x30A2, 0x65E5];
    private static readonly int[] KanaOnly = [0x3042, 0x30A2, 0x65E5];
    private static readonly int[] Latin = ['A', 'a', '0'];

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Font(string relative, int[]? codepoints)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = codepoints is null ? "not a font at all"u8.ToArray() : FontFiles.Make(codepoints);
        File.WriteAllBytes(path, relative.EndsWith(".ttc", StringComparison.Ordinal) && codepoints is not null ? FontFiles.Collection(bytes) : bytes);
        return path;
    }

    private WindowsPlatform Windows() => new(n => n switch
    {
        "WINDIR" => Path.Combine(_root, "Windows"),
        "LOCALAPPDATA" => Path.Combine(_root, "Local"),
        _ => null,
    });

    private List<string> Warnings(Action act)
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) lines.Add(line); }
        Log.Logged += OnLog;
        try { act(); }
        finally { Log.Logged -= OnLog; }
        return lines;
    }

    [Fact]
    public void Windows_takes_its_own_Japanese_fonts_by_their_known_files_in_order()
    {
        Font("Windows/Fonts/aaa-kana.ttf", Japanese);
        var meiryo = Font("Windows/Fonts/meiryo.ttc", Japanese);
        Font("Windows/Fonts/msgothic.ttc", Japanese);
        Assert.Equal(new FontChoice(meiryo, null), Windows().FindFonts());

        // A damaged file under a known name is passed over.
        Font("Windows/Fonts/YuGothM.ttc", null);
        Assert.Equal(meiryo, Windows().FindFonts().japanese);
        var yu = Font("Windows/Fonts/YuGothR.ttc", Japanese);
        Assert.Equal(yu, Windows().FindFonts().japanese);
    }

    [Fact]
    public void Without_a_known_file_the_first_font_with_the_glyphs_is_taken_from_the_font_folders()
    {
        Font("Windows/Fonts/arial.ttf", Latin);
        Font("Windows/Fonts/b-symbols.otf", [0x2605]);
        var user = Font("Local/Microsoft/Windows/Fonts/NotoSansJP-Regular.otf", Japanese);
        Assert.Equal(new FontChoice(user, null), Windows().FindFonts());

        // A font with kana but no Latin letters is drawn with a Latin font beside it.
        File.Delete(user);
        var kana = Font("Windows/Fonts/c-kana.ttf", KanaOnly);
        var segoe = Font("Windows/Fonts/segoeui.ttf", Latin);
        Assert.Equal(new FontChoice(kana, segoe), Windows().FindFonts());
    }

    [Fact]
    public void Without_any_Japanese_font_a_line_says_so_and_Latin_text_is_drawn_alone()
    {
        var arial = Font("Windows/Fonts/arial.ttf", Latin);
        FontChoice choice = default;
        var warnings = Warnings(() => choice = Windows().FindFonts());
        Assert.Equal(new FontChoice(arial, null), choice);
        Assert.Contains(warnings, w => w.StartsWith("No font with Japanese glyphs was found on this Windows system", StringComparison.Ordinal) && w.Contains(arial, StringComparison.Ordinal));

        File.Delete(arial);
        warnings = Warnings(() => choice = Windows().FindFonts());
        Assert.Equal(default, choice);
        Assert.Contains(warnings, w => w.Contains("built-in ASCII font", StringComparison.Ordinal));
    }

    [Fact]
    public void macOS_takes_Hiragino_else_a_Japanese_font_of_the_font_folders()
    {
        var mac = new MacPlatform(n => n == "HOME" ? Path.Combine(_root, "Users", "ann") : null, _root);
        var user = Font("Users/ann/Library/Fonts/MyGothic.ttf", Japanese);
        Assert.Equal(new FontChoice(user, null), mac.FindFonts());
        var library = Font("Library/Fonts/Osaka.ttf", Japanese);
        Assert.Equal(library, mac.FindFonts().japanese);
        var hiragino = Font("System/Library/Fonts/ヒラギノ角ゴシック W3.ttc", Japanese);
        Assert.Equal(hiragino, mac.FindFonts().japanese);
    }

    [Fact]
    public void Linux_asks_fontconfig_for_a_proportional_Japanese_font_and_a_Latin_one_when_it_lacks_letters()
    {
        var fixedWidth = Font("fonts/a-mono.ttf", Japanese);
        var proportional = Font("fonts/b-gothic.otf", KanaOnly);
        var sans = Font("fonts/sans.ttf", Latin);
        var asked = new List<string>();
        string Run(string exe, string[] args)
        {
            asked.Add(exe + " " + string.Join(' ', args));
            return (exe, args[^1]) switch
            {
                ("fc-list", ":charset=41 61 3042 30A2") => $"{fixedWidth}\t100\n{proportional}\t\n/gone.ttf\t\n",
                ("fc-list", ":charset=41 61 3042") => fixedWidth,
                ("fc-match", ":lang=en:charset=41 61") => sans,
                _ => "",
            };
        }
        Assert.Equal(new FontChoice(proportional, sans), new LinuxPlatform(Run).FindFonts());
        Assert.All(asked, a => Assert.StartsWith("fc-", a));
    }
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The characters the glyph atlas must hold: ASCII, kana and common Japanese punctuation from the start, then
/// every character of every text the scenes show (collected on scene load and whenever an unseen one appears).
/// </summary>
public sealed class GlyphSet
{
    private readonly HashSet<int> _codepoints = new();
    private static readonly List<string> s_registered = new();

    public GlyphSet()
    {
        AddRange(0x20, 0x7E);      // ASCII
        AddRange(0xA0, 0xFF);      // Latin-1 (°, ×, é)
        AddRange(0x2010, 0x2027);  // dashes, quotes, ellipsis
        AddRange(0x2190, 0x2193);  // arrows
        AddRange(0x25A0, 0x25CF);  // squares, triangles, circles
        AddRange(0x2605, 0x2606);  // stars
        AddRange(0x266A, 0x266B);  // notes
        AddRange(0x3000, 0x303F);  // Japanese punctuation
        AddRange(0x3040, 0x309F);  // hiragana
        AddRange(0x30A0, 0x30FF);  // katakana
        AddRange(0xFF01, 0xFF5E);  // full-width forms
        AddRange(0xFF61, 0xFF9F);  // half-width kana
        lock (s_registered)
            foreach (var s in s_registered) Add(s);
    }

    /// <summary>Strings known before any scene shows them (menu texts built on demand, messages).</summary>
    public static void Register(string text)
    {
        lock (s_registered) s_registered.Add(text);
    }

    public int count => _codepoints.Count;
    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the characters of a text; true if any was new.</summary>
    public bool Add(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp < 0x20) continue;
            if (_codepoints.Add(cp)) added = true;
        }
        return added;
    }

    /// <summary>Whether every character of the text is in the set (no allocation).</summary>
    public bool Covers(string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp >= 0x20 && !_codepoints.Contains(cp)) return false;
        }
        return true;
    }

    /// <summary>Collects the texts of a scene: interface texts, 3D labels, button hot-key labels, binding labels.</summary>
    public bool AddScene(Scene scene)
    {
        bool added = false;
        var behaviours = scene.allBehaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case Text t: added |= Add(t.text); break;
                case Button b: added |= Add(b.hotkeyLabel); break;
            }
        }
        var labels = scene.allLabels;
        for (int i = 0; i < labels.Count; i++) added |= Add(labels[i].text);
        var binds = ControlBindings.buttons;
        for (int i = 0; i < binds.Count; i++) added |= Add(binds[i].action.label) | Add(binds[i].action.labelJP);
        var lines = DebugOverlay.lines;
        for (int i = 0; i < lines.Count; i++) added |= Add(lines[i].Value);
        return added;
    }

    /// <summary>
    /// Adds the characters of every string literal in the game's own assemblies (menus, messages, dialogue), so the
    /// atlas is complete from the start instead of being rebuilt when a new text first shows.
    /// </summary>
    public int AddAssemblyStrings(System.Reflection.Assembly assembly)
    {
        int before = _codepoints.Count;
        try
        {
            if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)) return 0;
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return 0;
            var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            var handle = System.Reflection.Metadata.Ecma335.MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                Add(md.GetUserString(handle));
                handle = System.Reflection.Metadata.Ecma335.MetadataReaderExtensions.GetNextHandle(md, handle);
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the texts of {assembly.GetName().Name}: {e.Message}");
        }
        return _codepoints.Count - before;
    }

    /// <summary>The game's assemblies that are loaded, and the ones they reference.</summary>
    public int AddGameAssemblies(string prefix = "SchoolTown.")
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<System.Reflection.Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name is { } n && n.StartsWith(prefix, StringComparison.Ordinal) && seen.Add(n)) queue.Enqueue(a);
        int added = 0;
        while (queue.TryDequeue(out var a))
        {
            added += AddAssemblyStrings(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is not { } n || !n.StartsWith(prefix, StringComparison.Ordinal) || !seen.Add(n)) continue;
                try { queue.Enqueue(System.Reflection.Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return added;
    }

    public int[] ToArray()
    {
        var a = new int[_codepoints.Count];
        _codepoints.CopyTo(a);
        Array.Sort(a);
        return a;
    }

    private void AddRange(int from, int to)
    {
        for (int c = from; c <= to; c++) _codepoints.Add(c);
    }

    /// <summary>The codepoint at i (joining surrogate pairs; i is left on the last char used).</summary>
    public static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }
}

/// <summary>The loaded font: a glyph atlas for the glyph set, metrics, and glyph drawing in 2D and in the 3D view.</summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public struct Glyph
    {
        public Rectangle source;
        public float offsetX, offsetY, width, height, advance;
    }

    public const float LineSpacing = 1.2f;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private Font _font;
    private bool _loaded;
    private bool _ownsFont;
    private readonly string? _path;
    public readonly GlyphSet glyphs = new();
    private bool _pending;
    public int baseSize { get; private set; } = 40;
    public Texture2D texture => _font.Texture;
    public int reloads { get; private set; }
    public string? path => _path;

    private readonly string? _latinPath;

    /// <param name="latinPath">A second font for Latin letters, digits and punctuation, when the first lacks them.</param>
    public FontAtlas(string? path, int baseSize = 40, string? latinPath = null)
    {
        _path = path;
        _latinPath = path is null ? null : latinPath;
        this.baseSize = baseSize;
    }

    /// <summary>Notes the characters of a text; the atlas is rebuilt before the next frame if any was new.</summary>
    public void Require(string? text)
    {
        if (glyphs.Add(text)) _pending = true;
    }

    public void RequireScene(Scene scene)
    {
        if (glyphs.AddScene(scene)) _pending = true;
    }

    /// <summary>Builds the atlas if characters were added since the last build (never mid-frame).</summary>
    public void Refresh()
    {
        if (_loaded && !_pending) return;
        _pending = false;
        // One rebuild takes every text the scene holds now, so texts that show next do not each cost another.
        if (_loaded) glyphs.AddScene(SceneManager.activeScene);
        long t0 = Stopwatch.GetTimestamp();
        Unload();
        var cps = glyphs.ToArray();
        if (_path is not null && _latinPath is not null && LoadTwoFonts(_path, _latinPath, baseSize, cps, out var both))
        {
            _font = both;
            _ownsFont = true;
        }
        else if (_path is not null)
        {
            _font = LoadOne(_path, baseSize, cps);
            _ownsFont = true;
        }
        if (_path is null || (_font.GlyphCount == 0 && _font.Recs == null) || _font.Texture.Id == 0)
        {
            if (_ownsFont) Raylib_cs.Raylib.UnloadFont(_font);
            _font = Raylib_cs.Raylib.GetFontDefault();
            _ownsFont = false;
        }
        baseSize = _font.BaseSize;
        Raylib_cs.Raylib.GenTextureMipmaps(ref _font.Texture);
        if (_ownsFont) GpuObjects.Made(GpuObjects.Kind.Texture, AtlasBytes);
        Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _glyphs.Clear();
        float pad = _font.GlyphPadding;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var gi = _font.Glyphs[i];
            var r = _font.Recs[i];
            // A character neither font has is left out, so that it shows the stand-in glyph rather than nothing.
            if (r.Width <= 0 && gi.Value != ' ' && gi.AdvanceX == 0) continue;
            _glyphs[gi.Value] = new Glyph
            {
                source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad),
                offsetX = gi.OffsetX - pad,
                offsetY = gi.OffsetY - pad,
                width = r.Width + 2 * pad,
                height = r.Height + 2 * pad,
                advance = gi.AdvanceX != 0 ? gi.AdvanceX : r.Width,
            };
        }
        _loaded = true;
        reloads++;
        Log.Info($"Glyph atlas built: {_glyphs.Count} glyphs at {baseSize} px in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms.");
    }

    // The window library loads .ttf and .otf files by name; a collection (.ttc, as Windows and macOS ship their
    // Japanese fonts) goes in as its first face.
    private static Font LoadOne(string path, int size, int[] cps)
    {
        if (!path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return Raylib_cs.Raylib.LoadFontEx(path, size, cps, cps.Length);
        try
        {
            return Raylib_cs.Raylib.LoadFontFromMemory(".ttf", FontFile.ReadFace(path), size, cps, cps.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Could not read the font file {path}: {e.Message}");
            return default;
        }
    }

    // Latin letters, digits and punctuation come from the Latin font, everything else from the Japanese one; a
    // character the chosen font lacks (an empty glyph) is taken from the other. Both land in one atlas.
    private static bool LoadTwoFonts(string japanese, string latin, int size, int[] cps, out Font font)
    {
        font = default;
        byte[] ja, la;
        try
        {
            ja = FontFile.ReadFace(japanese);
            la = FontFile.ReadFace(latin);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Could not read a font file: {e.Message}");
            return false;
        }
        GlyphInfo* jg, lg;
        fixed (byte* pj = ja) fixed (int* pc = cps) jg = Raylib_cs.Raylib.LoadFontData(pj, ja.Length, size, pc, cps.Length, FontType.Default);
        fixed (byte* pl = la) fixed (int* pc = cps) lg = Raylib_cs.Raylib.LoadFontData(pl, la.Length, size, pc, cps.Length, FontType.Default);
        if (jg == null || lg == null)
        {
            if (jg != null) Raylib_cs.Raylib.UnloadFontData(jg, cps.Length);
            if (lg != null) Raylib_cs.Raylib.UnloadFontData(lg, cps.Length);
            return false;
        }
        // The atlas keeps its own copy of every glyph image, so the merged table owns none and both loads are freed after.
        var merged = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(cps.Length * sizeof(GlyphInfo)));
        for (int i = 0; i < cps.Length; i++)
        {
            bool latinFirst = cps[i] < 0x2E80;
            var first = latinFirst ? lg[i] : jg[i];
            var second = latinFirst ? jg[i] : lg[i];
            merged[i] = first.Image.Width > 0 || cps[i] == ' ' || second.Image.Width == 0 ? first : second;
        }
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(merged, &recs, cps.Length, size, 4, 0);
        font = new Font
        {
            BaseSize = size,
            GlyphCount = cps.Length,
            GlyphPadding = 4,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = merged,
        };
        Raylib_cs.Raylib.UnloadImage(atlas);
        // The glyph images now live in the atlas; the font keeps the table only for its metrics.
        for (int i = 0; i < cps.Length; i++) merged[i].Image = default;
        Raylib_cs.Raylib.UnloadFontData(jg, cps.Length);
        Raylib_cs.Raylib.UnloadFontData(lg, cps.Length);
        return font.Texture.Id != 0;
    }

    public bool TryGetGlyph(int codepoint, out Glyph g)
    {
        if (_glyphs.TryGetValue(codepoint, out g)) return true;
        return _glyphs.TryGetValue('?', out g);
    }

    /// <summary>Advance of a character at a pixel size (the estimate for characters not in the atlas yet).</summary>
    public float Advance(int codepoint, float size)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g.advance * size / baseSize;
        return TextMetrics.EstimateAdvance(codepoint, size);
    }

    /// <summary>Width of one line of text (from start to the next line break or the end).</summary>
    public float LineWidth(string text, int start, float size, out int next)
    {
        float w = 0;
        int i = start;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { next = i + 1; return w; }
            if (c == '\r') continue;
            int cp = GlyphSet.NextCodepoint(text, ref i);
            w += Advance(cp, size);
        }
        next = i;
        return w;
    }

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float max = 0;
        int lines = 0;
        int i = 0;
        while (i < text.Length)
        {
            max = MathF.Max(max, LineWidth(text, i, size, out i));
            lines++;
        }
        if (text[^1] == '\n') lines++;
        return new Vector2(max, lines * size * LineSpacing);
    }

    /// <summary>Draws one glyph in window pixels with its cell's top-left at pos; returns the advance.</summary>
    public float DrawGlyph(int codepoint, Vector2 pos, float size, Raylib_cs.Color tint)
    {
        if (codepoint == ' ' || !TryGetGlyph(codepoint, out var g)) return Advance(codepoint, size);
        float k = size / baseSize;
        var dst = new Rectangle(pos.X + g.offsetX * k, pos.Y + g.offsetY * k, g.width * k, g.height * k);
        Raylib_cs.Raylib.DrawTexturePro(_font.Texture, g.source, dst, Vector2.Zero, 0f, tint);
        return g.advance * k;
    }

    private void Unload()
    {
        if (_loaded && _ownsFont)
        {
            GpuObjects.Freed(GpuObjects.Kind.Texture, AtlasBytes);
            Raylib_cs.Raylib.UnloadFont(_font);
        }
        _loaded = false;
        _ownsFont = false;
    }

    private long AtlasBytes => GpuObjects.TextureBytes(_font.Texture.Width, _font.Texture.Height, mipmaps: true);

    public void Dispose() => Unload();
}

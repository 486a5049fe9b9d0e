/*
 * Answers coverage questions by walking the font's big-endian tables: the table directory leads to
 * the "cmap" table, that to its best subtable, and each codepoint is then looked up there until
 * one is missing. Loading takes a separate path that works on the whole file in memory and
 * rebuilds a collection's first face with new table offsets. Nothing is kept between calls. The
 * coverage path reports bad data as false, null, -1 or glyph 0, while the loading path throws.
 */
using System.Buffers.Binary;

namespace SchoolTown.Engine;

/// <summary>
/// Reads just enough of a TrueType or OpenType file, or of a collection of them (.ttc), to tell which characters
/// it has, and turns a collection's first face into a file of its own, which the window library can load.
/// </summary>
public static class FontFile
{
    public static bool HasFontExtension(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ||
        path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the font file (its first face) maps every one of the codepoints to a glyph; false for anything unreadable.</summary>
    public static bool Covers(string path, ReadOnlySpan<int> codepoints)
    {
        if (!HasFontExtension(path) || !File.Exists(path)) return false;
        try
        {
            using var s = File.OpenRead(path);
            return Covers(s, codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A short read ends here too, since EndOfStreamException is an IOException; the stream
            // overload catches nothing itself.
            return false;
        }
    }

    /// <summary>
    /// Needs a seekable stream and leaves its position moved. An empty codepoint list gives true
    /// once a usable subtable is found.
    /// </summary>
    public static bool Covers(Stream font, ReadOnlySpan<int> codepoints)
    {
        if (!FindTable(font, "cmap", out long cmap, out long length) || length < 4) return false;
        // At most 16 MiB of the table is read, which also keeps the cast to int in range.
        var table = ReadAt(font, cmap, (int)Math.Min(length, 16 << 20));
        if (table is null) return false;
        var sub = BestSubtable(table);
        if (sub < 0) return false;
        foreach (int cp in codepoints)
            if (Glyph(table, sub, cp) == 0) return false;
        return true;
    }

    /// <summary>The bytes of the font to load: the file itself, or for a collection its first face as a file of its own.</summary>
    public static byte[] ReadFace(string path)
    {
        // Nothing is caught here: an unreadable file or a malformed collection reaches the caller
        // as an exception.
        var bytes = File.ReadAllBytes(path);
        return IsCollection(bytes) ? FirstFace(bytes) : bytes;
    }

    /// <summary>
    /// Sixteen bytes are the least that hold the first face's offset, read at byte 12.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> f) => f.Length >= 16 && f[..4].SequenceEqual("ttcf"u8);

    /// <summary>The first face of a collection, its tables copied after a table directory of its own.</summary>
    public static byte[] FirstFace(byte[] f)
    {
        uint face = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(12));
        if (face + 12 > f.Length) throw new InvalidDataException("The font collection's first face lies outside the file.");
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan((int)face + 4));
        // The new file starts with a 12-byte header and 16 bytes per table record, so 10 tables
        // put the first table's data at 172.
        int head = 12 + 16 * count;
        if (face + head > f.Length) throw new InvalidDataException("The font collection's table directory lies outside the file.");
        long total = head;
        for (int i = 0; i < count; i++)
        {
            var rec = f.AsSpan((int)face + 12 + 16 * i, 16);
            uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Added as long, because two 32-bit values could wrap and pass the check.
            if ((long)off + len > f.Length) throw new InvalidDataException("A table of the font collection lies outside the file.");
            // Each table takes a multiple of four bytes: a length of 10 counts as 12.
            total += (len + 3) & ~3u;
        }
        var o = new byte[total];
        f.AsSpan((int)face, 12).CopyTo(o);
        long at = head;
        for (int i = 0; i < count; i++)
        {
            var rec = f.AsSpan((int)face + 12 + 16 * i, 16);
            uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            rec.CopyTo(o.AsSpan(12 + 16 * i));
            // Only the offset in the copied record changes, as the old one counted from the start
            // of the collection. This pass must round lengths just as the sizing pass did, or the
            // tables would overrun the array.
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(12 + 16 * i + 8), (uint)at);
            f.AsSpan((int)off, (int)len).CopyTo(o.AsSpan((int)at));
            at += (len + 3) & ~3u;
        }
        return o;
    }

    // The table's place in the file, through the first face of a collection.
    private static bool FindTable(Stream s, string tag, out long offset, out long length)
    {
        offset = length = 0;
        var header = ReadAt(s, 0, 16);
        if (header is null) return false;
        long face = 0;
        if (IsCollection(header)) face = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(12));
        var dir = ReadAt(s, face, 12);
        if (dir is null) return false;
        int count = BinaryPrimitives.ReadUInt16BigEndian(dir.AsSpan(4));
        var records = ReadAt(s, face + 12, 16 * count);
        if (records is null) return false;
        for (int i = 0; i < count; i++)
        {
            var rec = records.AsSpan(16 * i, 16);
            if (!rec[..4].SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag))) continue;
            // Table offsets count from the start of the file even inside a collection, so the
            // face's offset is not added.
            offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            return offset + length <= s.Length;
        }
        return false;
    }

    private static byte[]? ReadAt(Stream s, long offset, int count)
    {
        // Null means the range lies outside the stream.
        if (offset < 0 || count < 0 || offset + count > s.Length) return null;
        var b = new byte[count];
        s.Position = offset;
        s.ReadExactly(b);
        return b;
    }

    // A Unicode subtable: the full-range one (format 12) if there is one, else the basic-plane one (format 4).
    private static int BestSubtable(byte[] t)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(t.AsSpan(2));
        int best = -1, bestRank = 0;
        for (int i = 0; i < n && 4 + 8 * i + 8 <= t.Length; i++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(t.AsSpan(4 + 8 * i));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(t.AsSpan(6 + 8 * i));
            long off = BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(8 + 8 * i));
            // Accepts platform 0 with any encoding, and platform 3 with encoding 1 or 10, provided
            // the format word lies inside the table.
            if (off + 2 > t.Length || (platform != 0 && !(platform == 3 && encoding is 1 or 10))) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(t.AsSpan((int)off));
            int rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            // Strictly greater, so the first of equal rank stays and other formats, ranked 0, are
            // never chosen.
            if (rank > bestRank) { best = (int)off; bestRank = rank; }
        }
        return best;
    }

    /// <summary>
    /// Gives the glyph number, or 0 when the character has none.
    /// </summary>
    private static int Glyph(byte[] t, int sub, int cp)
    {
        var s = t.AsSpan(sub);
        int format = BinaryPrimitives.ReadUInt16BigEndian(s);
        if (format == 12)
        {
            if (s.Length < 16) return 0;
            long groups = BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
            for (long g = 0; g < groups && 16 + 12 * g + 12 <= s.Length; g++)
            {
                var rec = s.Slice((int)(16 + 12 * g), 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(rec), end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                // With a group from 65 to 90 whose first glyph is 36, codepoint 67 gives 38.
                if (cp >= start && cp <= end) return (int)(BinaryPrimitives.ReadUInt32BigEndian(rec[8..]) + (uint)(cp - start));
            }
            return 0;
        }
        if (format != 4 || cp > 0xFFFF || s.Length < 14) return 0;
        int segs = BinaryPrimitives.ReadUInt16BigEndian(s[6..]) / 2;
        // Four parallel arrays of 16-bit words, with one extra word after the ends. Two segments
        // give 14, 20, 24 and 28.
        int ends = 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        if (ranges + 2 * segs > s.Length) return 0;
        for (int i = 0; i < segs; i++)
        {
            if (cp > BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..])) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            // Segments are taken to be sorted by end, so the first one reaching the codepoint
            // decides; a later start means a gap.
            if (cp < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + 2 * i)..]);
            // Glyph numbers wrap at 16 bits: codepoint 65 with delta -29 gives 36.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // The range counts bytes from its own word: with ranges at 28, segment 1, range 4 and
            // the fourth character, 28 + 2 + 4 + 6 = 40.
            int at = ranges + 2 * i + range + 2 * (cp - start);
            if (at + 2 > s.Length) return 0;
            int g = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
            // A stored 0 means no glyph and must stay 0, so the delta is not added to it.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }
}

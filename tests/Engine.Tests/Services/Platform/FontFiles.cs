using System.Buffers.Binary;

namespace SchoolTown.Engine.Tests.Services.Platform;

/// <summary>Small font files made for the tests: a table directory and a character map, nothing to draw.</summary>
internal static class FontFiles
{
    /// <summary>A font whose character map (format 12, or 4 for the basic plane) gives each codepoint a glyph.</summary>
    public static byte[] Make(IEnumerable<int> codepoints, int format = 12)
    {
        var cps = codepoints.Distinct().Order().ToArray();
        byte[] sub = format == 12 ? Format12(cps) : Format4(cps);
        var cmap = new byte[12 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)(format == 12 ? 10 : 1));
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);
        return Sfnt(("cmap", cmap), ("name", "test"u8.ToArray()));
    }

    public static byte[] Sfnt(params (string tag, byte[] data)[] tables)
    {
        int head = 12 + 16 * tables.Length;
        var f = new byte[head];
        BinaryPrimitives.WriteUInt32BigEndian(f, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), (ushort)tables.Length);
        int at = head;
        var body = new List<byte>();
        for (int i = 0; i < tables.Length; i++)
        {
            System.Text.Encoding.ASCII.GetBytes(tables[i].tag).CopyTo(f, 12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12 + 16 * i + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12 + 16 * i + 12), (uint)tables[i].data.Length);
            body.AddRange(tables[i].data);
            while (body.Count % 4 != 0) body.Add(0);
            at = head + body.Count;
        }
        return [.. f, .. body];
    }

    /// <summary>A collection of whole font files, each face's table offsets moved to where its tables now lie.</summary>
    public static byte[] Collection(params byte[][] faces)
    {
        int head = 12 + 4 * faces.Length;
        var h = new byte[head];
        "ttcf"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(8), (uint)faces.Length);
        var body = new List<byte>();
        for (int i = 0; i < faces.Length; i++)
        {
            int at = head + body.Count;
            BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(12 + 4 * i), (uint)at);
            var face = (byte[])faces[i].Clone();
            int n = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
            for (int t = 0; t < n; t++)
            {
                var off = face.AsSpan(12 + 16 * t + 8);
                BinaryPrimitives.WriteUInt32BigEndian(off, BinaryPrimitives.ReadUInt32BigEndian(off) + (uint)at);
            }
            body.AddRange(face);
            while (body.Count % 4 != 0) body.Add(0);
        }
        return [.. h, .. body];
    }

    private static byte[] Format12(int[] cps)
    {
        var o = new byte[16 + 12 * cps.Length];
        BinaryPrimitives.WriteUInt16BigEndian(o, 12);
        BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(4), (uint)o.Length);
        BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(12), (uint)cps.Length);
        for (int i = 0; i < cps.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(16 + 12 * i), (uint)cps[i]);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(20 + 12 * i), (uint)cps[i]);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(24 + 12 * i), (uint)(i + 1));
        }
        return o;
    }

    // One segment per codepoint, half of them through the glyph array, and the closing 0xFFFF segment.
    private static byte[] Format4(int[] cps)
    {
        int segs = cps.Length + 1;
        int ends = 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs, glyphs = ranges + 2 * segs;
        var o = new byte[glyphs + 2 * cps.Length];
        BinaryPrimitives.WriteUInt16BigEndian(o, 4);
        BinaryPrimitives.WriteUInt16BigEndian(o.AsSpan(2), (ushort)o.Length);
        BinaryPrimitives.WriteUInt16BigEndian(o.AsSpan(6), (ushort)(2 * segs));
        for (int i = 0; i < segs; i++)
        {
            int cp = i < cps.Length ? cps[i] : 0xFFFF;
            BinaryPrimitives.WriteUInt16BigEndian(o.AsSpan(ends + 2 * i), (ushort)cp);
            BinaryPrimitives.WriteUInt16BigEndian(o.AsSpan(starts + 2 * i), (ushort)cp);
            if (i < cps.Length && i % 2 == 1)
            {
                BinaryPrimitives.WriteUInt16BigEndian(o.AsSpan(ranges + 2 * i), (ushort)(glyphs + 2 * i - (ranges + 2 * i)));
                BinaryPrimitives.WriteUInt16BigEndian(o.AsSpan(glyphs + 2 * i), (ushort)(i + 1));
            }
            else
            {
                BinaryPrimitives.WriteInt16BigEndian(o.AsSpan(deltas + 2 * i), (short)(i < cps.Length ? (i + 1 - cp) : 1));
            }
        }
        return o;
    }
}

/*
 * Packs numbers and byte runs into a growing array and reads them back in the same order. No type
 * tags or field names are stored, so a reader must call the counterpart of each write in the
 * sequence it was written, and a change to one side's encoding needs the same change on the other.
 * The reader reports bad input through one exception type, and a table-driven checksum covers
 * finished runs of bytes.
 */
using System.Buffers.Binary;

namespace SchoolTown.Engine;

/// <summary>A growable run of bytes with the compact number forms a replay is written in. Once large enough, writing allocates nothing.</summary>
internal sealed class ByteBuffer(int capacity)
{
    private byte[] _bytes = new byte[Math.Max(16, capacity)];
    public int length { get; private set; }

    /// <summary>
    /// A view of the current array, not a copy: a later write that grows the buffer leaves it on
    /// the old array, and writing after Clear overwrites what it shows.
    /// </summary>
    public ReadOnlySpan<byte> span => new(_bytes, 0, length);
    public byte[] array => _bytes;

    public void Clear() => length = 0;

    private void Ensure(int more)
    {
        if (length + more <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, length + more));
    }

    public void Byte(byte b)
    {
        Ensure(1);
        _bytes[length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> b)
    {
        Ensure(b.Length);
        b.CopyTo(_bytes.AsSpan(length));
        length += b.Length;
    }

    public void VarUInt(ulong v)
    {
        // Ten bytes hold 64 bits at seven a byte, so one check covers the loop. Low bits go first
        // and a set top bit means more follow: 300 becomes AC 02.
        Ensure(10);
        while (v >= 0x80)
        {
            _bytes[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _bytes[length++] = (byte)v;
    }

    /// <summary>
    /// Zigzag puts the sign in the lowest bit so small negatives stay short: 0, -1, 1, -2 become 0,
    /// 1, 2, 3.
    /// </summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void UInt32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(length), v);
        length += 4;
    }

    public void UInt64(ulong v)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_bytes.AsSpan(length), v);
        length += 8;
    }

    /// <summary>Whole numbers (most pointer positions and travels) in a byte or two, anything else exactly in five.</summary>
    public void Float(float v)
    {
        // Negative zero would lose its sign as an integer, and NaN fails the comparisons; both go
        // the raw way.
        if (v >= -(1 << 23) && v <= 1 << 23 && v == MathF.Round(v) && !(v == 0f && float.IsNegative(v)))
        {
            int i = (int)v;
            // The extra shift leaves the lowest bit 0, which keeps 1 free to mark raw bits: 5
            // becomes 10, then 20.
            VarUInt((ulong)(((long)i << 1) ^ ((long)i >> 63)) << 1);
            return;
        }
        VarUInt(1);
        UInt32(BitConverter.SingleToUInt32Bits(v));
    }
}

/// <summary>Reads what <see cref="ByteBuffer"/> wrote; anything malformed throws <see cref="ReplayFormatException"/>.</summary>
internal ref struct ByteReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;
    public int position;

    public bool atEnd => position >= _bytes.Length;

    public byte Byte()
    {
        // ReplayFile.Parse looks for "runs past its end" in this message to recognise a cut-off
        // last block, so the wording matters.
        if (position >= _bytes.Length) throw new ReplayFormatException("a record runs past its end");
        return _bytes[position++];
    }

    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || position + n > _bytes.Length) throw new ReplayFormatException("a record runs past its end");
        var s = _bytes.Slice(position, n);
        position += n;
        return s;
    }

    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayFormatException("a number is too long");
    }

    public long VarInt()
    {
        ulong u = VarUInt();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    public int SmallInt(int most)
    {
        ulong v = VarUInt();
        // Compared before the cast, so a huge value cannot wrap into range; most must not be
        // negative.
        if (v > (ulong)most) throw new ReplayFormatException("a number is out of range");
        return (int)v;
    }

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));

    public float Float()
    {
        ulong u = VarUInt();
        if (u == 1) return BitConverter.UInt32BitsToSingle(UInt32());
        if ((u & 1) != 0) throw new ReplayFormatException("a number is malformed");
        u >>= 1;
        return (long)(u >> 1) ^ -(long)(u & 1);
    }
}

/// <summary>A replay file that does not hold what it should; the message is one line for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>The common CRC-32 (the one of zip files), to tell a damaged or edited replay from a sound one.</summary>
internal static class Crc32
{
    private static readonly uint[] s_table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        // The register starts as all ones and is inverted at the end, so empty input gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = s_table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

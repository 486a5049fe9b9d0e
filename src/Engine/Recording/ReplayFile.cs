using System.IO.Compression;

namespace SchoolTown.Engine;

/// <summary>
/// A replay as it lies on disk: a mark, the format's number, the start (key and value pairs: the build, the seed, the
/// window, and what the game started with), then blocks of about a second of frames, each with its own check, and an
/// end block. Blocks are written as the game goes, so a game that stops short leaves a file that plays to its last
/// whole block. The frames' blocks are one compressed stream, flushed at each block's end.
/// </summary>
public sealed class ReplayFile
{
    internal static ReadOnlySpan<byte> Mark => "STREPLAY"u8;
    public const int Format = 2;
    internal const byte FramesBlock = (byte)'F', EndBlock = (byte)'E';
    /// <summary>No replay is near this large; a larger file is not one (and is not read into memory).</summary>
    private const long MostBytes = 256L << 20;
    /// <summary>Days of play unpack to far less; more is not a replay's frames.</summary>
    private const long MostFrameBytes = 1L << 30;

    public IReadOnlyDictionary<string, string> start { get; private init; } = new Dictionary<string, string>();
    internal byte[] frames { get; private init; } = [];
    /// <summary>False when the file ends before its end block (the game stopped, or the file was cut).</summary>
    public bool complete { get; private init; }
    public long frameCount { get; private init; }
    /// <summary>The frame the last minutes begin at (a replay saved from memory is watched from there).</summary>
    public long watchFrom { get; private init; }
    internal byte[] endDigest { get; private init; } = [];
    public string path { get; private init; } = "";

    public string Get(string key) => start.TryGetValue(key, out var v) ? v : "";

    /// <summary>Reads and checks a whole replay; anything wrong throws <see cref="ReplayFormatException"/> with one line.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException($"'{path}' does not exist.");
            if (info.Length > MostBytes) throw new ReplayFormatException($"'{path}' is not a SchoolTown replay (far too large).");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read: {e.Message}");
        }
        return Parse(bytes, path);
    }

    internal static ReplayFile Parse(byte[] bytes, string path)
    {
        if (bytes.Length < Mark.Length + 1 || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayFormatException($"'{path}' is not a SchoolTown replay.");
        var r = new ByteReader(bytes) { position = Mark.Length };
        int format = r.Byte();
        Dictionary<string, string> start;
        try
        {
            int headerLength = r.SmallInt(1 << 20);
            var header = r.Bytes(headerLength);
            if (Crc32.Of(header) != r.UInt32()) throw new ReplayFormatException("its start does not match its check");
            start = ReadPairs(header);
        }
        catch (ReplayFormatException e) when (format == Format)
        {
            throw new ReplayFormatException($"'{path}' is damaged: {e.Message}.");
        }
        catch (ReplayFormatException)
        {
            throw new ReplayFormatException($"'{path}' is a replay of another format ({format}); this game plays format {Format}.");
        }
        if (format != Format)
            throw new ReplayFormatException($"'{path}' is a replay of another format ({format}); this game plays format {Format}.");
        string build = start.GetValueOrDefault("build", "?");
        if (build != AppVersion.current)
            throw new ReplayFormatException($"'{path}' was recorded by SchoolTown {build}; this is {AppVersion.current}, which cannot play it.");

        var frames = new ByteBuffer(bytes.Length);
        bool complete = false;
        long frameCount = 0, watchFrom = 0;
        byte[] endDigest = [];
        int block = 0;
        while (!r.atEnd)
        {
            int at = r.position;
            try
            {
                byte kind = r.Byte();
                int length = r.SmallInt(1 << 28);
                var payload = r.Bytes(length);
                uint check = r.UInt32();
                if (Crc32.Of(payload) != check)
                    throw new ReplayFormatException($"'{path}' is damaged: block {block + 1} does not match its check.");
                if (kind == FramesBlock) frames.Bytes(payload);
                else if (kind == EndBlock)
                {
                    var e = new ByteReader(payload);
                    frameCount = (long)e.VarUInt();
                    watchFrom = (long)e.VarUInt();
                    endDigest = e.Bytes(length - e.position).ToArray();
                    complete = true;
                    if (!r.atEnd) throw new ReplayFormatException($"'{path}' is damaged: it goes on after its end.");
                }
                else throw new ReplayFormatException($"'{path}' is damaged: block {block + 1} is of an unknown kind.");
                block++;
            }
            catch (ReplayFormatException e) when (e.Message.Contains("runs past its end", StringComparison.Ordinal))
            {
                // The last block was being written when the game stopped: what came before it still plays.
                r.position = at;
                break;
            }
        }
        return new ReplayFile
        {
            start = start,
            frames = Unpack(frames, path),
            complete = complete,
            frameCount = frameCount,
            watchFrom = watchFrom,
            endDigest = endDigest,
            path = path,
        };
    }

    private static byte[] Unpack(ByteBuffer packed, string path)
    {
        try
        {
            using var input = new MemoryStream(packed.array, 0, packed.length, writable: false);
            using var unpacker = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream(packed.length * 4);
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = unpacker.Read(chunk)) > 0)
            {
                if (output.Length + n > MostFrameBytes) throw new ReplayFormatException($"'{path}' is damaged: its frames unpack to far more than any game.");
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException($"'{path}' is damaged: its frames do not unpack.");
        }
    }

    internal static void WritePairs(ByteBuffer b, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var list = pairs.ToList();
        b.VarUInt((uint)list.Count);
        foreach (var (k, v) in list)
        {
            Text(b, k);
            Text(b, v);
        }
    }

    private static void Text(ByteBuffer b, string s)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(s);
        b.VarUInt((uint)bytes.Length);
        b.Bytes(bytes);
    }

    private static Dictionary<string, string> ReadPairs(ReadOnlySpan<byte> header)
    {
        var r = new ByteReader(header);
        int n = r.SmallInt(1024);
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string k = System.Text.Encoding.UTF8.GetString(r.Bytes(r.SmallInt(1 << 20)));
            string v = System.Text.Encoding.UTF8.GetString(r.Bytes(r.SmallInt(1 << 20)));
            d[k] = v;
        }
        if (!r.atEnd) throw new ReplayFormatException("its start is malformed");
        return d;
    }

    /// <summary>The file's opening: mark, format and start, with its check.</summary>
    internal static void WriteOpening(ByteBuffer into, IEnumerable<KeyValuePair<string, string>> start)
    {
        into.Bytes(Mark);
        into.Byte(Format);
        var header = new ByteBuffer(1024);
        WritePairs(header, start);
        into.VarUInt((uint)header.length);
        into.Bytes(header.span);
        into.UInt32(Crc32.Of(header.span));
    }

    internal static void WriteBlock(ByteBuffer into, byte kind, ReadOnlySpan<byte> payload)
    {
        into.Byte(kind);
        into.VarUInt((uint)payload.Length);
        into.Bytes(payload);
        into.UInt32(Crc32.Of(payload));
    }
}

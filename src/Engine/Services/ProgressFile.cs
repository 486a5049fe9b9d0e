using System.Globalization;

namespace SchoolTown.Engine;

/// <summary>
/// A file of the game's own beside settings.json, read whole and written whole. Writes are atomic (a temporary file
/// beside it, flushed to disk, then renamed over it), so a crash in the middle of a write leaves the last complete
/// file in place. What the file means is the caller's business; this only moves bytes and keeps damage aside.
/// </summary>
public static class ProgressFile
{
    /// <summary>Far more than a saved game takes; a larger file is not ours.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Runs between the flushed temporary file and the rename; tests stop a write there, as a crash would.</summary>
    public static Action<string>? beforeRename;

    /// <summary>The file's bytes; null when there is no file (a first start).</summary>
    /// <exception cref="IOException">It could not be read, is not a plain file, or is too large.</exception>
    public static byte[]? Read(string path)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        if (!File.Exists(path)) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (!fs.CanSeek) throw new IOException("it is not a plain file");
        if (fs.Length > MaxFileBytes) throw new IOException($"it is larger than {MaxFileBytes} bytes");
        var bytes = new byte[fs.Length];
        int n = 0;
        while (n < bytes.Length)
        {
            int read = fs.Read(bytes, n, bytes.Length - n);
            if (read <= 0) break;
            n += read;
        }
        return n == bytes.Length ? bytes : bytes.AsSpan(0, n).ToArray();
    }

    /// <summary>Writes the whole file atomically; throws IOException or UnauthorizedAccessException on failure.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // A name of its own per write, so two instances never write into the same temporary file.
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Moves a damaged file (or a folder in its place) aside under a new name; the new name, or null when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{path}' could not be moved aside: {e.Message}");
            return null;
        }
    }
}

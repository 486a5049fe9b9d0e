namespace SchoolTown.Engine;

/// <summary>
/// Reads a small file of ours whole, within a size. What stands in its place may be something else: a pipe nobody
/// writes to would make a read wait for ever, a device like /dev/zero never ends. Those, and links to them, report no
/// length and are read as empty without being opened; a file that grows past the size while read is refused.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes (empty for a pipe, a device or an empty file).</summary>
    /// <exception cref="IOException">It is a folder, larger than <paramref name="maxBytes"/>, or could not be read.</exception>
    public static byte[] Read(string file, int maxBytes)
    {
        var info = new FileInfo(file);
        if (info.LinkTarget is not null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is DirectoryInfo) throw new IOException("it is a folder");
            if (target is FileInfo f) info = f;
        }
        if (Directory.Exists(info.FullName)) throw new IOException("it is a folder");
        if (!info.Exists || info.Length == 0) return [];
        if (info.Length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(fs.CanSeek ? fs.Length : 0, 4096) + 1)];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = fs.Read(buffer, n, buffer.Length - n);
            if (read <= 0) break;
            n += read;
        }
        if (n > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        return buffer.AsSpan(0, n).ToArray();
    }
}

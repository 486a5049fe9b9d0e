using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace SchoolTown.Engine;

/// <summary>
/// The process's resident size, read without allocating: on Linux from /proc/self/statm through a handle opened once
/// and a buffer of its own, so it may be read in a steady frame; elsewhere through the process object (which
/// allocates a little).
/// </summary>
public static class ResidentSize
{
    private static readonly object s_lock = new();
    private static SafeFileHandle? s_statm;
    private static bool s_tried;
    private static readonly byte[] s_buffer = new byte[128];

    /// <summary>Resident bytes now; 0 when the system does not say.</summary>
    public static long Read()
    {
        lock (s_lock)
        {
            if (!s_tried)
            {
                s_tried = true;
                if (OperatingSystem.IsLinux())
                {
                    try { s_statm = File.OpenHandle("/proc/self/statm"); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { s_statm = null; }
                }
            }
            if (s_statm is not null && FromStatm(s_statm) is long bytes and > 0) return bytes;
        }
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    // statm: total size, then resident, in pages.
    private static long FromStatm(SafeFileHandle handle)
    {
        int n;
        try { n = RandomAccess.Read(handle, s_buffer, 0); }
        catch (IOException) { return 0; }
        return Parse(s_buffer.AsSpan(0, n)) * Environment.SystemPageSize;
    }

    /// <summary>The second number of a statm line (resident pages); 0 when there is none.</summary>
    public static long Parse(ReadOnlySpan<byte> line)
    {
        int i = 0;
        while (i < line.Length && line[i] != (byte)' ') i++;
        i++;
        long pages = 0;
        bool any = false;
        for (; i < line.Length && line[i] >= (byte)'0' && line[i] <= (byte)'9'; i++)
        {
            pages = pages * 10 + (line[i] - '0');
            any = true;
        }
        return any ? pages : 0;
    }
}

namespace SchoolTown.Engine;

/// <summary>Screen capture requests; the desktop host writes the PNG once the frame is drawn.</summary>
public static class ScreenCapture
{
    private readonly record struct Request(string path, Action<string, bool>? done);

    private static readonly Queue<Request> s_pending = new();

    /// <summary>Folder for captures given without a folder.</summary>
    public static string folder => Path.Combine(Platform.current.dataFolder, "screenshots");

    /// <summary>Asks for a PNG of the next drawn frame. A bare file name goes into <see cref="folder"/>.</summary>
    public static string CaptureScreenshot(string path) => CaptureScreenshot(path, null);

    /// <summary>
    /// As <see cref="CaptureScreenshot(string)"/>; <paramref name="done"/> hears the full path and whether the file
    /// was written, once the host has tried. The headless host draws nothing and so never answers.
    /// </summary>
    public static string CaptureScreenshot(string path, Action<string, bool>? done)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.IsPathRooted(path) || path.Contains(Path.DirectorySeparatorChar) ? Path.GetFullPath(path) : Path.Combine(folder, path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
        s_pending.Enqueue(new Request(full, done));
        return full;
    }

    public static bool hasPending => s_pending.Count > 0;

    /// <summary>Whether a capture to this full path is asked for and not written yet.</summary>
    public static bool IsPending(string fullPath)
    {
        foreach (var r in s_pending)
            if (string.Equals(r.path, fullPath, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Host side: the next requested file, or false.</summary>
    public static bool TryTakeRequest(out string path) => TryTakeRequest(out path, out _);

    /// <summary>Host side: the next requested file and whom to tell how it went.</summary>
    public static bool TryTakeRequest(out string path, out Action<string, bool>? done)
    {
        if (s_pending.TryDequeue(out var r)) { path = r.path; done = r.done; return true; }
        path = ""; done = null;
        return false;
    }

    /// <summary>Host side: forget requests nobody will fulfil (the headless host draws nothing).</summary>
    public static void ClearRequests() => s_pending.Clear();
}

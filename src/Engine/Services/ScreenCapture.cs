namespace SchoolTown.Engine;

/// <summary>Screen capture requests; the desktop host writes the PNG once the frame is drawn.</summary>
public static class ScreenCapture
{
    private static readonly Queue<string> s_pending = new();

    /// <summary>Folder for captures given without a folder.</summary>
    public static string folder => Path.Combine(UserFolders.Data, "screenshots");

    /// <summary>Asks for a PNG of the next drawn frame. A bare file name goes into <see cref="folder"/>.</summary>
    public static string CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.IsPathRooted(path) || path.Contains(Path.DirectorySeparatorChar) ? Path.GetFullPath(path) : Path.Combine(folder, path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
        s_pending.Enqueue(full);
        return full;
    }

    public static bool hasPending => s_pending.Count > 0;

    /// <summary>Host side: the next requested file, or false.</summary>
    public static bool TryTakeRequest(out string path) => s_pending.TryDequeue(out path!);

    /// <summary>Host side: forget requests nobody will fulfil (the headless host draws nothing).</summary>
    public static void ClearRequests() => s_pending.Clear();
}

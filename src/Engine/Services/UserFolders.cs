namespace SchoolTown.Engine;

/// <summary>
/// The user's folders, after the XDG conventions: $XDG_CONFIG_HOME, $XDG_STATE_HOME and $XDG_DATA_HOME when they
/// are absolute, else under the home folder. A home that is not an absolute path to an existing folder (HOME unset,
/// empty, relative or pointing nowhere) would put the files into whatever folder the game was started from, so
/// a folder of this user's own under the temporary folder stands in for it; if even that cannot be had safely,
/// a fresh private folder for this run only. Either is said once, as the first log line.
/// </summary>
public static class UserFolders
{
    /// <summary>The home folder as the system reports it; tests put their own here.</summary>
    internal static Func<string?> homeLookup = () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Where a stand-in home is made; tests put their own here.</summary>
    internal static Func<string> tempLookup = Path.GetTempPath;

    private static readonly Lock s_lock = new();
    private static string? s_runOnly;
    private static string? s_notice;
    private static string? s_noticeFor;

    public static string Config => Xdg("XDG_CONFIG_HOME", ".config");
    public static string State => Xdg("XDG_STATE_HOME", Path.Combine(".local", "state"));
    public static string Data => Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>Once after a stand-in home was first used: what happened and where the files go; null otherwise.</summary>
    public static string? TakeNotice()
    {
        lock (s_lock)
        {
            var n = s_notice;
            s_notice = null;
            return n;
        }
    }

    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return Path.Combine(!string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v) ? v : Path.Combine(Home, fallback), "schooltown");
    }

    private static string Home
    {
        get
        {
            string? home = homeLookup();
            if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home) && Directory.Exists(home)) return home;
            string why = string.IsNullOrWhiteSpace(home) ? "no home folder is set" : !Path.IsPathRooted(home) ? $"the home folder '{home}' is not an absolute path" : $"the home folder '{home}' does not exist";
            string standIn = StandInHome(out bool forThisRun);
            lock (s_lock)
            {
                if (s_noticeFor != standIn)
                {
                    s_noticeFor = standIn;
                    s_notice = forThisRun
                        ? $"{char.ToUpperInvariant(why[0])}{why[1..]}; settings and logs are kept in '{standIn}' for this run only."
                        : $"{char.ToUpperInvariant(why[0])}{why[1..]}; settings and logs are kept in '{standIn}'.";
                }
            }
            return standIn;
        }
    }

    // The same folder from one run to the next, so settings last; made readable by this user alone, and refused when
    // someone else got there first (a link, or a folder others may write into).
    private static string StandInHome(out bool forThisRun)
    {
        forThisRun = false;
        string temp = tempLookup();
        if (!Path.IsPathRooted(temp)) temp = Path.GetTempPath();
        string folder = Path.Combine(temp, "schooltown-" + SafeName(Environment.UserName));
        try
        {
            if (!Directory.Exists(folder) && !File.Exists(folder) && new DirectoryInfo(folder).LinkTarget is null)
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            var info = new DirectoryInfo(folder);
            if (info.Exists && info.LinkTarget is null
                && (OperatingSystem.IsWindows() || info.UnixFileMode == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)))
                return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        forThisRun = true;
        lock (s_lock)
        {
            if (s_runOnly is null || !Directory.Exists(s_runOnly)) s_runOnly = Directory.CreateTempSubdirectory("schooltown-").FullName;
            return s_runOnly;
        }
    }

    private static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] is not ('-' or '_')) chars[i] = '_';
        return chars.Length == 0 ? "user" : new string(chars);
    }
}

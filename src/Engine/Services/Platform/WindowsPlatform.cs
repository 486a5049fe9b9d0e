namespace SchoolTown.Engine;

/// <summary>
/// Windows: settings in %APPDATA%\SchoolTown, logs and screenshots under %LOCALAPPDATA%\SchoolTown, the system's
/// Japanese fonts, and addresses handed to the URL protocol handler.
/// </summary>
public sealed class WindowsPlatform : IPlatform
{
    private readonly Func<string, string?> _env;

    /// <param name="environment">Reads an environment variable; tests give their own.</param>
    public WindowsPlatform(Func<string, string?>? environment = null) => _env = environment ?? Environment.GetEnvironmentVariable;

    public string name => "Windows";
    public string configFolder => Platform.Join(Known("APPDATA", Environment.SpecialFolder.ApplicationData, "Roaming"), "SchoolTown");
    public string logFolder => Platform.Join(Local, "SchoolTown", "Logs");
    public string dataFolder => Platform.Join(Local, "SchoolTown");
    public ClickHookKind clickHook => ClickHookKind.ButtonState;

    private string Local => Known("LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData, "Local");
    private string Windows => Absolute(_env("WINDIR")) ?? Absolute(_env("SystemRoot")) ?? @"C:\Windows";

    /// <summary>
    /// The URL protocol handler, by its full path so that no program of the same name elsewhere is started; it takes
    /// the address as its only argument and hands it to the default browser.
    /// </summary>
    public string opener => Platform.Join(Windows, "System32", "rundll32.exe");
    public string[] OpenerArguments(Uri address) => ["url.dll,FileProtocolHandler", Platform.OpenerAddress(address)];

    public FontChoice FindFonts()
    {
        string fonts = Platform.Join(Windows, "Fonts");
        string[] japanese = ["YuGothM.ttc", "YuGothR.ttc", "meiryo.ttc", "BIZ-UDGothicR.ttc", "msgothic.ttc"];
        string[] latin = ["segoeui.ttf", "arial.ttf", "tahoma.ttf"];
        var folders = new List<string> { fonts, Platform.Join(Local, "Microsoft", "Windows", "Fonts") };
        return Platform.FindFontFiles(name, japanese.Select(f => Platform.Join(fonts, f)), latin.Select(f => Platform.Join(fonts, f)), folders);
    }

    // A known folder from its variable when that is an absolute path, else the system's answer, else under the profile.
    private string Known(string variable, Environment.SpecialFolder folder, string leaf)
    {
        if (Absolute(_env(variable)) is { } v) return v;
        if (OperatingSystem.IsWindows() && Absolute(Environment.GetFolderPath(folder)) is { } f) return f;
        string profile = Absolute(_env("USERPROFILE")) ?? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ?? Path.GetTempPath();
        return Platform.Join(profile, "AppData", leaf);
    }

    /// <summary>The path when it is absolute in Windows' terms (drive and root, or a share), else null.</summary>
    internal static string? Absolute(string? p)
    {
        if (string.IsNullOrWhiteSpace(p)) return null;
        bool drive = p.Length >= 3 && char.IsAsciiLetter(p[0]) && p[1] == ':' && p[2] is '\\' or '/';
        bool share = p.StartsWith(@"\\", StringComparison.Ordinal) && p.Length > 2;
        // Tests on other systems give folders of their own system.
        bool here = !OperatingSystem.IsWindows() && p.StartsWith('/');
        return drive || share || here ? p : null;
    }
}

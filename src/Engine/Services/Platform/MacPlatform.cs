/*
 * Answers the engine's platform questions from two inputs, an environment reader and a root
 * folder. The settings, log and screenshot paths are built from the home folder, worked out again
 * on each read, while the font search starts from the root and leaves the choice of files to the
 * shared Platform helper.
 */
namespace SchoolTown.Engine;

/// <summary>
/// macOS: settings and screenshots in ~/Library/Application Support/SchoolTown, logs in ~/Library/Logs/SchoolTown,
/// the system's Japanese fonts, and addresses handed to open.
/// </summary>
public sealed class MacPlatform : IPlatform
{
    private readonly Func<string, string?> _env;
    /// <summary>
    /// Affects only the system font folders; the home folder comes from the environment reader, so
    /// a test must set both.
    /// </summary>
    private readonly string _root;

    /// <param name="environment">Reads an environment variable; tests give their own.</param>
    /// <param name="root">Where the system's folders are (tests lay out font folders of their own).</param>
    public MacPlatform(Func<string, string?>? environment = null, string root = "/")
    {
        _env = environment ?? Environment.GetEnvironmentVariable;
        _root = root;
    }

    public string name => "macOS";
    public string configFolder => Path.Combine(Home, "Library", "Application Support", "SchoolTown");
    public string logFolder => Path.Combine(Home, "Library", "Logs", "SchoolTown");
    public string dataFolder => configFolder;
    public string opener => "/usr/bin/open";
    public string[] OpenerArguments(Uri address) => [Platform.OpenerAddress(address)];
    public ClickHookKind clickHook => ClickHookKind.MachSymbols;

    /// <summary>
    /// HOME counts only when it is an absolute path: "games" or a blank value is passed over for
    /// the profile folder, then the temporary folder, so the result is never blank.
    /// </summary>
    private string Home
    {
        get
        {
            var h = _env("HOME");
            if (!string.IsNullOrWhiteSpace(h) && Path.IsPathRooted(h)) return h;
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return !string.IsNullOrWhiteSpace(profile) && Path.IsPathRooted(profile) ? profile : Path.GetTempPath();
        }
    }

    public FontChoice FindFonts()
    {
        string system = Path.Combine(_root, "System", "Library", "Fonts");
        string supplemental = Path.Combine(system, "Supplemental");
        string library = Path.Combine(_root, "Library", "Fonts");
        // Order is preference: the first file covering both Latin and Japanese glyphs wins.
        string[] japanese =
        [
            Path.Combine(system, "ヒラギノ角ゴシック W4.ttc"), Path.Combine(system, "ヒラギノ角ゴシック W3.ttc"),
            Path.Combine(system, "ヒラギノ丸ゴ ProN W4.ttc"), Path.Combine(system, "Hiragino Sans GB.ttc"),
            Path.Combine(supplemental, "Arial Unicode.ttf"), Path.Combine(library, "Arial Unicode.ttf"), Path.Combine(library, "Osaka.ttf"),
        ];
        // Consulted only when the chosen Japanese font lacks Latin glyphs, or when none was found.
        string[] latin = [Path.Combine(system, "Helvetica.ttc"), Path.Combine(system, "Geneva.ttf"), Path.Combine(supplemental, "Arial.ttf"), Path.Combine(library, "Arial.ttf")];
        // Supplemental is listed separately because the search does not descend into subfolders.
        var folders = new List<string> { system, supplemental, library, Path.Combine(Home, "Library", "Fonts") };
        return Platform.FindFontFiles(name, japanese, latin, folders);
    }
}

using System.Globalization;
using SchoolTown.Engine;

namespace SchoolTown.Game.FrontEnd;

/// <summary>
/// Saves the screen as a PNG named by the local date and time. P takes a shot; Q shows or hides a "Shot"
/// button below the head-up name and money that takes one too. A relative folder lies in the user's data folder.
/// </summary>
public class ScreenShot : Behaviour
{
    /// <summary>Placed after the time stamp in each file name.</summary>
    public string _imageTitle = "img";
    /// <summary>Folder that receives the images; a relative one lies in the user's data folder.</summary>
    public string _imagePath = "screenshots/";
    /// <summary>1 "MMddHHmmss", 2 with year in Japanese units, 3 without the year in Japanese units, else "yyyyMMddHHmmss".</summary>
    public int _timeStampType;
    public bool _shotButtonActive;

    /// <summary>Seconds a saved or failed shot is reported on screen.</summary>
    public const float NoticeSeconds = 4f;

    /// <summary>The last file asked for (full path), or null.</summary>
    public string? lastShotPath { get; private set; }
    /// <summary>The message shown over the screen after a shot, or "" when none is shown.</summary>
    public string notice { get; private set; } = "";
    private float _noticeUntil;

    // Names handed out in this run, so that two shots before the first is written still get different names.
    private static readonly HashSet<string> s_taken = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        ControlBindings.NoteKey(InputActions.ScreenshotButton, this);
        ControlBindings.NoteKey(InputActions.Screenshot, this);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(InputActions.ScreenshotButton.key)) _shotButtonActive = !_shotButtonActive;
        if (Input.GetKeyDown(InputActions.Screenshot.key)) imageShooting(_imagePath, _imageTitle);
    }

    /// <summary>
    /// Where the button and the notice go, in the interface's 1280 × 720 layout units: below the head-up name and
    /// money, where nothing else of the interface lies, at a size a pointer can hit.
    /// </summary>
    public static readonly Rect ShotButtonArea = new(16, 150, 120, 44);
    public static readonly Rect NoticeArea = new(16, 202, 560, 60);

    protected override void OnGUI()
    {
        if (_shotButtonActive && GUI.Button(OnScreen(ShotButtonArea), Application.languageIndex == 1 ? "撮影" : "Shot"))
            imageShooting(_imagePath, _imageTitle);
        if (notice.Length > 0)
        {
            if (Time.realtimeSinceStartup > _noticeUntil) notice = "";
            else GUI.Label(OnScreen(NoticeArea), notice);
        }
    }

    /// <summary>A layout rectangle in window pixels, scaled as the interface fits the window.</summary>
    public static Rect OnScreen(Rect layout)
    {
        float scale = MathF.Min(Math.Max(1, Screen.width) / 1280f, Math.Max(1, Screen.height) / 720f);
        return new Rect(layout.x * scale, layout.y * scale, layout.width * scale, layout.height * scale);
    }

    /// <summary>Takes one shot into <paramref name="path"/>; the file is written once the frame is drawn.</summary>
    public void imageShooting(string path, string title)
    {
        string folder = ResolveFolder(path);
        if (!imagePathCheck(folder))
        {
            Show($"Screenshot not saved: the folder {folder} cannot be written.\nスクリーンショットを保存できません（フォルダーに書き込めません）");
            return;
        }
        string name = FreeName(folder, getTimeStamp() + Clean(title));
        lastShotPath = ScreenCapture.CaptureScreenshot(Path.Combine(folder, name), OnWritten);
        Log.Info("Title: " + name);
        Log.Info("Directory: " + path);
    }

    /// <summary>Makes sure the folder exists, creating missing parents; false (and a warning) when it cannot be made.</summary>
    public bool imagePathCheck(string path)
    {
        string folder = ResolveFolder(path);
        try
        {
            if (Directory.Exists(folder))
            {
                Log.Info("The path exists");
                return true;
            }
            Directory.CreateDirectory(folder);
            Log.Info("CreateFolder: " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Screenshot folder {folder} cannot be created: {e.Message}");
            return false;
        }
    }

    /// <summary>The current local time in the chosen format.</summary>
    public string getTimeStamp()
    {
        string pattern = _timeStampType switch
        {
            1 => "MMddHHmmss",
            2 => "yyyy年MM月dd日HH時mm分ss秒",
            3 => "MM月dd日HH時mm分ss秒",
            _ => "yyyyMMddHHmmss",
        };
        return LocalClock.now.ToString(pattern, CultureInfo.InvariantCulture);
    }

    /// <summary>A relative folder lies in the user's data folder; an absolute one is taken as it is.</summary>
    public static string ResolveFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return ScreenCapture.folder;
        return Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(Platform.current.dataFolder, path));
    }

    // A second shot within the same second (or a year-less stamp a year later) must not overwrite the first:
    // it gets "_2", "_3", ... before the extension.
    private static string FreeName(string folder, string stem)
    {
        for (int n = 1; ; n++)
        {
            string name = n == 1 ? stem + ".png" : stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
            string full = Path.Combine(folder, name);
            if (File.Exists(full) || ScreenCapture.IsPending(full) || !s_taken.Add(full)) continue;
            return name;
        }
    }

    // The title is part of a file name: path separators and other characters a file name cannot hold are dropped.
    private static string Clean(string title)
    {
        if (string.IsNullOrEmpty(title)) return "";
        var bad = Path.GetInvalidFileNameChars();
        var sb = new System.Text.StringBuilder(title.Length);
        foreach (char c in title)
            if (Array.IndexOf(bad, c) < 0 && c != '/' && c != '\\') sb.Append(c);
        return sb.ToString();
    }

    private void OnWritten(string fullPath, bool written)
    {
        if (written) Show($"Screenshot saved / スクリーンショットを保存しました\n{fullPath}");
        else Show($"Screenshot not saved: {fullPath} cannot be written.\nスクリーンショットを保存できません");
    }

    private void Show(string text)
    {
        notice = text;
        _noticeUntil = Time.realtimeSinceStartup + NoticeSeconds;
    }
}

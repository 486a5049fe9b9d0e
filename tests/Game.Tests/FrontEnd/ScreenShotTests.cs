/*
 * Drives the screenshot component in a headless scene and checks its time stamps, file names,
 * on-screen button, key handling and failure message. The constructor runs before each test and
 * fixes the clock at 2021-03-05 14:07:09, so names can be predicted, and points the component at a
 * folder not yet created. The tests press keys or click, then read what was asked for from the
 * static ScreenCapture queue through Requests. Dispose gives the system clock back and deletes the
 * folder.
 */
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.Tests.FrontEnd;

public sealed class ScreenShotTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A new Guid for each test keeps files of one run from changing the names expected in another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "schooltown-shots-" + Guid.NewGuid().ToString("N"));
    private ScreenShot _shot = null!;

    public ScreenShotTests()
    {
        LocalClock.source = () => new DateTime(2021, 3, 5, 14, 7, 9);
        // The callback fills the scene while it loads, so _shot is set by the time LoadScene
        // returns.
        _host.LoadScene("Shots", _ => _shot = new GameObject("ScreenShot").AddComponent<ScreenShot>());
        _shot._imagePath = _dir + "/";
        _host.Step();
    }

    public void Dispose()
    {
        LocalClock.UseSystemClock();
        _host.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Empties the queue as it reads, so a second call returns just what was asked for since the
    /// first.
    /// </summary>
    private static List<string> Requests()
    {
        var list = new List<string>();
        while (ScreenCapture.TryTakeRequest(out var p)) list.Add(p);
        return list;
    }

    /// <summary>
    /// Types 0 to 3 each have their own pattern; 7 has none and comes out like 0.
    /// </summary>
    [Theory]
    [InlineData(0, "20210305140709")]
    [InlineData(1, "0305140709")]
    [InlineData(2, "2021年03月05日14時07分09秒")]
    [InlineData(3, "03月05日14時07分09秒")]
    [InlineData(7, "20210305140709")]
    public void Time_stamp_formats(int type, string expected)
    {
        _shot._timeStampType = type;
        Assert.Equal(expected, _shot.getTimeStamp());
    }

    /// <summary>
    /// PressKey runs the frames of the press itself, so the folder and the request can be checked
    /// straight after it.
    /// </summary>
    [Fact]
    public void P_asks_for_a_png_named_by_the_time_in_a_folder_it_creates()
    {
        Assert.False(Directory.Exists(_dir));
        _host.PressKey(KeyCode.P);
        Assert.True(Directory.Exists(_dir));
        Assert.Equal([Path.Combine(_dir, "20210305140709img.png")], Requests());
    }

    /// <summary>
    /// The clock stands still, so both shots want the same name. The file on disk takes the plain
    /// one, the first shot gets _2, and the second must pass over _2 although that is so far just a
    /// waiting request.
    /// </summary>
    [Fact]
    public void Shots_in_the_same_second_get_their_own_names_also_when_the_first_file_exists()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "20210305140709img.png"), "earlier");
        _host.PressKey(KeyCode.P);
        _host.PressKey(KeyCode.P);
        Assert.Equal([Path.Combine(_dir, "20210305140709img_2.png"), Path.Combine(_dir, "20210305140709img_3.png")], Requests());
        Assert.Equal("earlier", File.ReadAllText(Path.Combine(_dir, "20210305140709img.png")));
    }

    [Fact]
    public void Q_shows_and_hides_the_shot_button_which_takes_a_shot_when_clicked()
    {
        Application.languageIndex = 0;
        // The expected rectangle in screen pixels, used both to recognise the button and to aim
        // the click.
        var area = ScreenShot.OnScreen(ScreenShot.ShotButtonArea);
        bool ButtonShown() => GUI.elements.Any(e => e.kind == GUI.Kind.Button && e.text == "Shot" && e.rect == area);
        Assert.False(ButtonShown());
        _host.PressKey(KeyCode.Q);
        Assert.True(ButtonShown());
        // Big enough to hit, and below the head-up name and money (which end 140 layout units down).
        var scale = MathF.Min(Screen.width / 1280f, Screen.height / 720f);
        // The layout is 1280 by 720 units. On a 1920 × 1080 screen the scale is 1.5, so the button
        // must be at least 150 × 60 pixels and start at 210 or lower.
        Assert.True(area.width >= 100 * scale && area.height >= 40 * scale && area.y >= 140 * scale);

        Input.mousePosition = new System.Numerics.Vector3(area.center.X, area.center.Y, 0);
        // A click needs the button down in one frame and up in a later one, hence a step after
        // each change.
        _host.SetKey(KeyCode.Mouse0, true);
        _host.Step();
        _host.SetKey(KeyCode.Mouse0, false);
        _host.Step();
        Assert.Single(Requests());
        // In Japanese the caption is Japanese.
        Application.languageIndex = 1;
        _host.Step();
        Assert.Contains(GUI.elements, e => e.kind == GUI.Kind.Button && e.text == "撮影");
        // ButtonShown looks for the English caption, so without this the last check would pass
        // even with the button still drawn.
        Application.languageIndex = 0;

        _host.PressKey(KeyCode.Q);
        Assert.False(ButtonShown());
    }

    // Both keys act on the frame they go down, not on every frame they are held: a held P is one shot, a held Q
    // one toggle, and letting go and pressing again acts again.
    [Theory]
    [InlineData(KeyCode.P, 1)]
    [InlineData(KeyCode.P, 12)]
    [InlineData(KeyCode.Q, 1)]
    [InlineData(KeyCode.Q, 12)]
    public void A_held_key_acts_once_and_again_only_after_it_is_let_go(KeyCode key, int framesHeld)
    {
        for (int round = 1; round <= 2; round++)
        {
            _host.SetKey(key, true);
            _host.Step(framesHeld);
            _host.SetKey(key, false);
            _host.Step(3);
            // Requests empties the queue each round, so one entry means one shot per press. Q
            // toggles: on after round 1, off after round 2.
            if (key == KeyCode.P) Assert.Single(Requests());
            else Assert.Equal(round == 1, _shot._shotButtonActive);
        }
    }

    [Fact]
    public void Q_and_P_in_one_frame_toggle_the_button_and_take_a_shot()
    {
        // Both keys go down before the single step, so the component sees them in the same frame.
        _host.SetKey(KeyCode.Q, true);
        _host.SetKey(KeyCode.P, true);
        _host.Step();
        Assert.True(_shot._shotButtonActive);
        Assert.Single(Requests());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_message_and_no_request()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where a parent folder is needed, so creating "shots" under it must
        // fail.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        _shot._imagePath = file + "/shots/";
        _host.PressKey(KeyCode.P);
        Assert.Empty(Requests());
        Assert.Contains("cannot be written", _shot.notice);
        // The message must also be drawn, not just kept in the field.
        Assert.Contains(GUI.elements, e => e.kind == GUI.Kind.Label && e.text == _shot.notice);
    }

    [Fact]
    public void A_relative_folder_lies_in_the_user_data_folder()
    {
        Assert.Equal(Path.Combine(Platform.current.dataFolder, "screenshots"), ScreenShot.ResolveFolder("screenshots/").TrimEnd('/'));
        // The component's default path must resolve to the folder that ScreenCapture itself names.
        Assert.Equal(ScreenCapture.folder, ScreenShot.ResolveFolder(new ScreenShot()._imagePath).TrimEnd('/'));
    }
}

/*
 * Exercises the settings page from the title and from the pause menu, down to the stored file and
 * the effect in the game. Most tests open the page through OpenOnTitle or OpenFromPause, click or
 * press keys, and then read PlayerSettings, InputActions and the save store. The storage tests
 * write the settings file, reopen it with Restart and call LoadFromStore, in that order, because
 * the settings are static and keep their values until they are loaded again. Further tests cover
 * pausing, memory use, looking around and the picture.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>The settings page, the pause menu that opens it in the game, and the player settings it keeps.</summary>
public sealed class SettingsPageTests
{
    /// <summary>
    /// Goes the way a player would: load the town, Escape, then the settings button. It leaves the
    /// game paused, so a test that needs the player to act must close the page and resume first.
    /// </summary>
    private static SettingsMenu OpenFromPause(FrontEndFixture f)
    {
        f.host.LoadScene("SchoolSceneDayMobile");
        f.Step(2);
        f.host.PressKey(KeyCode.Escape);
        var pause = f.host.FindComponent<SceneExit>().pauseMenu!;
        Assert.True(pause.isOpen);
        f.Click(pause.buttonSettings);
        Assert.True(pause.settings.isOpen);
        return pause.settings;
    }

    /// <summary>
    /// The page opened here belongs to the title scene, where no player exists; this suits tests of
    /// the page and the bindings alone.
    /// </summary>
    private static SettingsMenu OpenOnTitle(FrontEndFixture f)
    {
        f.host.LoadScene("TitleScene");
        f.Step();
        f.Click("ButtonSettings");
        var menu = f.host.FindComponent<SettingsMenu>();
        Assert.True(menu.isOpen);
        return menu;
    }

    /// <summary>Shows the row of an action on the controls tab; its index on the page.</summary>
    private static int RowOf(FrontEndFixture f, SettingsMenu menu, InputAction action)
    {
        // The index runs over all actions and is split into page and row: with 8 rows per page,
        // index 10 is row 2 of page 1. The row holds just while that page is shown, so use it
        // before paging on.
        int i = InputActions.all.ToList().IndexOf(action);
        while (menu.page != i / menu.rowsPerPage) f.Click(menu.buttonNextPage);
        return i % menu.rowsPerPage;
    }

    /// <summary>
    /// Follows one new key through the page, the file, the label of the on-screen button and
    /// finally the player's action.
    /// </summary>
    [Fact]
    public void A_key_rebound_on_the_page_acts_in_the_game_and_the_old_key_does_nothing()
    {
        using var f = new FrontEndFixture();
        var menu = OpenFromPause(f);
        int row = RowOf(f, menu, InputActions.ButtonA);
        f.Click(menu.bindingRows[row].key);
        // The click on the row only starts the wait; the next key pressed is taken as the binding.
        Assert.True(menu.isCapturing);
        f.host.PressKey(KeyCode.G);
        Assert.False(menu.isCapturing);
        Assert.Equal(KeyCode.G, InputActions.ButtonA.key);
        Assert.Equal("G", menu.bindingRows[row].keyText.text);
        Assert.Contains("“button A (kick, or shoot when armed)” is now G", menu.status);
        // Kept in the settings file at once.
        Assert.True(SaveStore.current.TryGetJson(PlayerSettings.KeyBindingsKey, out string stored));
        // The file holds just the action that differs from its default, by id and key name.
        Assert.Equal("{\"ButtonA\": \"G\"}", stored);

        // The settings page lies over the pause menu, so both have to be closed before the game
        // takes keys again.
        f.Click(menu.buttonClose);
        var pause = f.host.FindComponent<SceneExit>().pauseMenu!;
        f.Click(pause.buttonResume);
        Assert.False(pause.isOpen);
        var pmc = PlayerMoveController.player!;
        var buttonA = ControlBindings.buttons.First(b => b.action == InputActions.ButtonA).button;
        // The label shows the key first and the pad button in brackets; the pad side was not
        // rebound.
        Assert.Equal("G / (A)", buttonA.hotkeyLabel);

        // Gives the player time to come to rest, since the checks below take idle as their
        // starting state.
        f.Step(120);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        // J was the default for this action. The old key is tried first, while the player is idle,
        // so a kick can come from G alone.
        f.host.PressKey(KeyCode.J);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        f.host.PressKey(KeyCode.G);
        Assert.Equal(PlayerMoveController.PLAYER_KICK, pmc.iPlayerState);
    }

    /// <summary>
    /// One long session on the title's page. The steps build on each other: the K bound first is
    /// what the cancelled waits must leave in place, and the reset must undo the key swap and the
    /// pad swap together.
    /// </summary>
    [Fact]
    public void A_key_used_elsewhere_swaps_escape_cancels_the_system_keys_stay_and_reset_brings_the_defaults_back()
    {
        using var f = new FrontEndFixture();
        var menu = OpenOnTitle(f);
        int row = RowOf(f, menu, InputActions.ButtonA);

        // K belongs to button B, so binding it to button A hands J over in exchange and neither
        // action is left without a key.
        f.Click(menu.bindingRows[row].key);
        f.host.PressKey(KeyCode.K);
        Assert.Equal((KeyCode.K, KeyCode.J), (InputActions.ButtonA.key, InputActions.ButtonB.key));
        Assert.True(menu.status.Contains("swapped", StringComparison.Ordinal), menu.status);
        Assert.Contains("“button B” is now J", menu.status);

        // Escape and F1 cannot be given away; Escape ends the wait and leaves the page open.
        f.Click(menu.bindingRows[row].key);
        // A refused key keeps the wait going, so the player can press another one at once; Escape
        // ends it.
        f.host.PressKey(KeyCode.F1);
        Assert.True(menu.isCapturing);
        Assert.Contains("F1 is kept for the game itself", menu.status);
        f.host.PressKey(KeyCode.Escape);
        Assert.False(menu.isCapturing);
        Assert.True(menu.isOpen);
        Assert.Equal(KeyCode.K, InputActions.ButtonA.key);
        Assert.Contains("Cancelled", menu.status);
        // The pause action itself cannot be rebound either, and the refusal leaves its key as it
        // was.
        Assert.Equal(RebindResult.Refused, InputActions.BindKey(InputActions.Pause, KeyCode.P, out _));
        Assert.Equal(KeyCode.Escape, InputActions.Pause.key);

        // Keys of another place are no clash: Enter is the game over's and the menus', not the game's.
        Assert.Equal(RebindResult.Bound, InputActions.BindKey(InputActions.ButtonX, KeyCode.Return, out _));

        // A pad cannot give a key: its button ends the wait for one, so a pad alone is never stuck.
        f.Click(menu.bindingRows[row].key);
        ControlBindings.TapPad(GamepadButton.X);
        f.Step(2);
        Assert.False(menu.isCapturing);
        Assert.Equal(KeyCode.K, InputActions.ButtonA.key);

        // A pad button swaps the same way.
        f.Click(menu.bindingRows[row].pad);
        // This time the wait is for a pad button. A and B trade places, as J and K did.
        ControlBindings.TapPad(GamepadButton.B);
        f.Step(2);
        Assert.Equal((GamepadButton.B, GamepadButton.A), (InputActions.ButtonA.pad, InputActions.ButtonB.pad));

        f.Click(menu.buttonReset);
        Assert.All(InputActions.all, a => Assert.True(a.isDefault, a.id));
        Assert.True(SaveStore.current.TryGetJson(PlayerSettings.KeyBindingsKey, out string stored));
        // Bindings at their defaults are not written, so a full reset leaves an empty object.
        Assert.Equal("{}", stored);
        Assert.Contains("back to its default", menu.status);

        // The title's own key for the page is in the table too, and Escape closes the page.
        f.host.PressKey(KeyCode.Escape);
        Assert.False(menu.isOpen);
        f.host.PressKey(KeyCode.O);
        Assert.True(menu.isOpen);
    }

    /// <summary>
    /// Gives the settings values that are valid but not their defaults, so a setting lost on the
    /// way back shows up. Changed is called once at the end, after the last write.
    /// </summary>
    private static void SetEverything()
    {
        PlayerSettings.lookSensitivity = 2.25f;
        PlayerSettings.invertLook = true;
        PlayerSettings.cameraDistance = 6.5f;
        PlayerSettings.fieldOfView = 75;
        PlayerSettings.fullScreen = true;
        PlayerSettings.windowSize = (1600, 900);
        PlayerSettings.frameCap = FrameCap.Fps120;
        PlayerSettings.renderScale = 70;
        PlayerSettings.farDetail = FarDetail.Middle;
        PlayerSettings.interfaceScale = 125;
        PlayerSettings.onScreenControls = OnScreenMode.Never;
        PlayerSettings.bubbleTextSize = 150;
        InputActions.BindKey(InputActions.Punch, KeyCode.N, out _);
        // Y is held by button Y, so this also moves that action to the weapon's old button;
        // Everything includes it for that reason.
        InputActions.BindPad(InputActions.Weapon, GamepadButton.Y, out _);
        PlayerSettings.Changed();
    }

    /// <summary>
    /// A snapshot to compare before and after a restart. Assert.Equal goes through it element by
    /// element, so the order has to stay the same, and a new setting belongs both here and in
    /// SetEverything.
    /// </summary>
    private static object[] Everything() =>
    [
        PlayerSettings.lookSensitivity, PlayerSettings.invertLook, PlayerSettings.cameraDistance, PlayerSettings.fieldOfView,
        PlayerSettings.fullScreen, PlayerSettings.windowSize, PlayerSettings.frameCap, PlayerSettings.renderScale,
        PlayerSettings.farDetail, PlayerSettings.interfaceScale, PlayerSettings.onScreenControls, PlayerSettings.bubbleTextSize,
        InputActions.Punch.key, InputActions.Weapon.pad, InputActions.ButtonY.pad,
    ];

    [Fact]
    public void Every_setting_is_read_back_after_a_restart_beside_the_keys_kept_before()
    {
        using var f = new FrontEndFixture();
        // These two lines store keys that do not come from PlayerSettings, to show that saving the
        // settings leaves them alone.
        SaveStore.SetInt(SavedSettings.Language, 1);
        GameSounds.SaveSettings();
        SetEverything();
        var saved = Everything();
        // Clears the values in memory, so that equality after the restart can come from the file
        // alone.
        PlayerSettings.ResetToDefaults();
        // Makes sure the reset did something; otherwise the comparison below would prove nothing.
        Assert.NotEqual(saved, Everything());

        // Restart reopens the store from its file, and LoadFromStore then copies the values into
        // the static settings.
        f.Restart();
        PlayerSettings.LoadFromStore();
        Assert.Equal(saved, Everything());
        // The weapon took the Y button, so button Y has the weapon's old one.
        Assert.Equal(GamepadButton.R2, InputActions.ButtonY.pad);
        Assert.Equal(1, SaveStore.GetInt(SavedSettings.Language));
        Assert.True(SaveStore.HasKey(SavedSettings.MasterVolume));
        // And they are in force: the engine's side follows what was read.
        Assert.Equal((1.25f, true, OnScreenMode.Never, 0.7f), (Canvas.interfaceScale, ControlBindings.invertLook, OnScreenControls.mode, PictureOptions.RenderScale));
    }

    /// <summary>
    /// Left without its closing brace, so that a test can append one more entry, or nothing, and
    /// close the object itself.
    /// </summary>
    private const string TodaysFile = """
        {
          "Language": 1,
          "CharacterValidList": [1, 1, 0, 0],
          "MasterVolume": 0.5,
          "SoundMuted": 0,
          "CameraDistance": 6
        """;

    /// <summary>
    /// Covers wrong types, values out of range, unknown names and clashes. Inside a binding table,
    /// entries are judged one by one: with ButtonA as "Banana" and ButtonB as "N" the result is J
    /// and N, so the good entry counts. ButtonA as "K" is dropped, since button B already has K by
    /// default.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        // key, stored value, what the setting must read afterwards (its default)
        { "LookSensitivity", "\"fast\"", "sensitivity 1" },
        { "LookSensitivity", "9", "sensitivity 1" },
        { "InvertLook", "1", "invert False" },
        { "FieldOfView", "500", "fov 55" },
        { "FullScreen", "\"yes\"", "full False" },
        { "WindowSize", "\"huge\"", "size (1280, 720)" },
        { "WindowSize", "\"100x100\"", "size (1280, 720)" },
        { "FrameCap", "\"240\"", "cap VSync" },
        { "RenderScale", "10", "scale 100" },
        { "FarDetail", "[1]", "far Far" },
        { "InterfaceScale", "300", "interface 100" },
        { "OnScreenControls", "\"sometimes\"", "onscreen Automatic" },
        { "BubbleTextSize", "-5", "bubble 100" },
        { "KeyBindings", "{\"Fly\": \"G\", \"ButtonB\": \"N\"}", "keys J N" },
        { "KeyBindings", "{\"ButtonA\": \"Banana\", \"ButtonB\": \"N\"}", "keys J N" },
        { "KeyBindings", "{\"ButtonA\": \"K\"}", "keys J K" },
        { "KeyBindings", "{\"ButtonA\": \"Esc\"}", "keys J K" },
        { "KeyBindings", "\"J\"", "keys J K" },
        { "PadBindings", "{\"ButtonA\": \"Z\"}", "pads A B" },
        { "PadBindings", "{\"ButtonA\": \"B\"}", "pads A B" },
    };

    /// <summary>
    /// The first word picks the setting, and the answer starts with the same word, so the whole
    /// text can be compared: "fov 55" reads the field of view and returns "fov 55" when it is at
    /// its default.
    /// </summary>
    private static string Read(string what) => what.Split(' ')[0] switch
    {
        "sensitivity" => "sensitivity " + PlayerSettings.lookSensitivity,
        "invert" => "invert " + PlayerSettings.invertLook,
        "fov" => "fov " + PlayerSettings.fieldOfView,
        "full" => "full " + PlayerSettings.fullScreen,
        "size" => "size " + PlayerSettings.windowSize,
        "cap" => "cap " + PlayerSettings.frameCap,
        "scale" => "scale " + PlayerSettings.renderScale,
        "far" => "far " + PlayerSettings.farDetail,
        "interface" => "interface " + PlayerSettings.interfaceScale,
        "onscreen" => "onscreen " + PlayerSettings.onScreenControls,
        "bubble" => "bubble " + PlayerSettings.bubbleTextSize,
        "keys" => $"keys {InputActions.ButtonA.key} {InputActions.ButtonB.key}",
        _ => $"pads {InputActions.ButtonA.pad} {InputActions.ButtonB.pad}",
    };

    /// <summary>
    /// Each case puts one bad entry into an otherwise good file, so a loader that gave up on the
    /// whole file would fail the checks on the neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_alone_and_is_said_once(string key, string value, string expected)
    {
        using var f = new FrontEndFixture();
        // Turns the open text into a complete object: a comma, the bad entry, then the brace.
        File.WriteAllText(f.storeFile, TodaysFile + $",\n  \"{key}\": {value}\n}}\n");
        f.Restart();
        PlayerSettings.LoadFromStore();
        // The expected text serves twice, as the selector for Read and as the value to match.
        Assert.Equal(expected, Read(expected));
        // Nothing else is lost: the good setting beside it and today's keys stay, and the file is not set aside.
        Assert.Equal(6f, PlayerSettings.cameraDistance);
        Assert.Equal(1, SaveStore.GetInt(SavedSettings.Language));
        Assert.Equal([1, 1, 0, 0], SaveStore.GetIntList(SavedSettings.CharacterValidList)!);
        // No damaged copy means that the store took the file as readable and refused just the one
        // value.
        Assert.Null(SaveStore.current.damagedCopy);
        var warnings = f.log.Where(l => l.level == LogLevel.Warning).Select(l => l.line).ToList();
        // One warning for one bad value, and it must name the key so that the player can find it.
        Assert.Single(warnings);
        Assert.Contains(key, warnings[0]);
    }

    /// <summary>
    /// A file that knows none of the new settings must load without a warning, give defaults for
    /// them and stay byte for byte the same text.
    /// </summary>
    [Fact]
    public void Todays_file_loads_unchanged_with_every_new_setting_at_its_default()
    {
        using var f = new FrontEndFixture();
        // Takes the camera distance out as well, since that is one of the new settings.
        File.WriteAllText(f.storeFile, TodaysFile.Replace(",\n  \"CameraDistance\": 6", "") + "\n}\n");
        string before = File.ReadAllText(f.storeFile);
        f.Restart();
        PlayerSettings.LoadFromStore();
        GameSounds.LoadSettings();
        Assert.DoesNotContain(f.log, l => l.level >= LogLevel.Warning);
        // The volume comes from the file, which shows that the old keys were really read and not
        // just tolerated.
        Assert.Equal(0.5f, Audio.masterVolume);
        Assert.Equal(PlayerSettings.DefaultDistance, PlayerSettings.cameraDistance);
        Assert.All(InputActions.all, a => Assert.True(a.isDefault));
        // Loading must not write: the text is the same as before the restart.
        Assert.Equal(before, File.ReadAllText(f.storeFile));
    }

    /// <summary>
    /// Walks through the states in order: paused, resumed, paused with the settings page open, back
    /// at the pause menu, then the title.
    /// </summary>
    [Fact]
    public void Escape_pauses_the_game_resume_goes_on_and_title_leaves_for_the_title()
    {
        using var f = new FrontEndFixture();
        f.host.LoadScene("SchoolSceneDayMobile");
        f.Step(2);
        var pause = f.host.FindComponent<SceneExit>().pauseMenu!;
        var pmc = PlayerMoveController.player!;
        f.host.PressKey(KeyCode.Escape);
        Assert.True(pause.isOpen);
        Assert.Equal(0f, Time.timeScale);
        // Paused, the stick moves nobody and the game's keys press nothing behind the menu.
        var at = pmc.transform.position;
        // W is held for 30 frames here and again after the resume. The second time must move the
        // player, which shows that standing still came from the pause and not from a key that does
        // nothing.
        f.host.SetKey(KeyCode.W, true);
        f.Step(30);
        f.host.SetKey(KeyCode.W, false);
        f.host.PressKey(KeyCode.J);
        Assert.Equal(at, pmc.transform.position);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);

        f.Click(pause.buttonResume);
        Assert.False(pause.isOpen);
        Assert.Equal(1f, Time.timeScale);
        f.host.SetKey(KeyCode.W, true);
        f.Step(30);
        f.host.SetKey(KeyCode.W, false);
        Assert.NotEqual(at, pmc.transform.position);

        // Escape on the settings page closes the page, not the game; the pause menu is back.
        f.host.PressKey(KeyCode.Escape);
        f.Click(pause.buttonSettings);
        // Escape closes the topmost page only, so the pause menu must still be open and the scene
        // unchanged.
        f.host.PressKey(KeyCode.Escape);
        Assert.False(pause.settings.isOpen);
        Assert.True(pause.isOpen);
        Assert.Equal("SchoolSceneDayMobile", f.host.scene.name);

        f.Click(pause.buttonTitle);
        f.Step(2);
        Assert.Equal("TitleScene", f.host.scene.name);
        // The pause had set the time scale to 0. Leaving for the title has to bring it back to 1,
        // or the title would run with its time stopped.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Measures two tabs, the one the page opens on and the picture tab, each after 30 frames to
    /// settle.
    /// </summary>
    [Fact]
    public void The_paused_game_with_the_settings_page_open_allocates_nothing_per_frame()
    {
        using var f = new FrontEndFixture();
        var menu = OpenFromPause(f);
        f.Step(30);
        // Steps the host directly, because the fixture's own Step also gathers toasts and that
        // would be counted.
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => f.host.Step(60));
        menu.ShowTab(SettingsMenu.TAB_PICTURE);
        f.Step(30);
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => f.host.Step(60));
    }

    /// <summary>
    /// Uses arrows and Enter for the tabs and a value, then changes the language from the page and
    /// reads its texts again.
    /// </summary>
    [Fact]
    public void The_page_works_with_the_keys_alone_and_speaks_the_screens_language()
    {
        using var f = new FrontEndFixture();
        var menu = OpenOnTitle(f);
        Assert.Equal("Settings", menu.textHeading.text);
        // Along the tabs with the arrows, Enter opens "Mouse & camera"; Enter on the first row's step up: faster.
        // The first arrow takes the focus to the first tab, the next to the second.
        f.host.PressKey(KeyCode.RightArrow);
        f.host.PressKey(KeyCode.RightArrow);
        f.host.PressKey(KeyCode.Return);
        Assert.Equal(SettingsMenu.TAB_CAMERA, menu.tab);
        Assert.Equal("Look sensitivity", menu.rows[0].caption.text);
        // Puts the focus on the button directly, so that the check is about Enter and not about
        // the way there.
        UiFocus.Focus(menu.rows[0].more);
        f.host.PressKey(KeyCode.Return);
        // One step up from the default of 1 is 0.25.
        Assert.Equal(1.25f, PlayerSettings.lookSensitivity);
        Assert.Equal("1.25 ×", menu.RowValue(0));

        // The language row steps the title's own language, and the page follows it.
        menu.ShowTab(SettingsMenu.TAB_SOUND);
        f.Click(menu.rows[0].more);
        Assert.Equal(1, f.host.FindComponent<TitleManager>().iLanguage);
        // The texts follow the language in the next frame, so they are read after a step.
        f.Step();
        Assert.Equal("設定", menu.textHeading.text);
        Assert.Equal("日本語", menu.RowValue(0));
        Assert.Equal("全体の音量", menu.rows[1].caption.text);
    }

    /// <summary>
    /// Compares pairs of runs that differ in one setting, each in a host of its own, so that no
    /// turn or pitch carries over.
    /// </summary>
    [Fact]
    public void Look_sensitivity_turns_faster_and_an_inverted_vertical_looks_the_other_way()
    {
        float Turned(float sensitivity)
        {
            using var host = new HeadlessHost();
            var f = Player.PlayerFixture.Load(host);
            host.Step();
            PlayerSettings.lookSensitivity = sensitivity;
            float before = f.pmc.transform.eulerAngles.Y;
            // Half deflection for 30 frames, the same in both runs, leaves the sensitivity as the
            // one difference.
            f.right.SetDeflection(0.5f, 0f);
            host.Step(30);
            return f.pmc.transform.eulerAngles.Y - before;
        }
        float slow = Turned(1f), fast = Turned(2f);
        // Without this, a stick that turned nothing would pass the next check, since 0 × 2 is 0.
        Assert.True(slow > 5f, $"turned {slow}");
        Assert.Equal(slow * 2f, fast, 1);

        // Returns the pitch after half a second of steady mouse movement, with a mover on a plain
        // box as ground.
        float Pitched(bool invert)
        {
            using var host = new HeadlessHost();
            PlayerLook look = null!;
            host.LoadScene("look", _ =>
            {
                new GameObject("Ground").AddComponent<BoxCollider>().size = new Vector3(20, 0.2f, 20);
                look = Content.Walkthrough.WalkthroughScenes.AddMover(new Vector3(0, 0.2f, 0), 0f).GetComponentInChildren<PlayerLook>()!;
                // Set to a round number so the result can be worked out: 60 × an axis of 1 × 0.5
                // seconds gives 30 degrees, and −30 when inverted.
                look.mouseSensitivity = 60f;
            });
            // A few frames to settle before the input starts.
            host.Step(5);
            PlayerSettings.invertLook = invert;
            Input.SetAxis("Mouse Y", 1f);
            host.RunSeconds(0.5f);
            return look.xAxisClamp;
        }
        Assert.Equal(30f, Pitched(false), 0);
        Assert.Equal(-30f, Pitched(true), 0);
        // The look stick's vertical is turned over too (a drag up with the right mouse button).
        using (var host = new HeadlessHost())
        {
            var f = Player.PlayerFixture.Load(host);
            host.Step();
            host.SetKey(KeyCode.Mouse1, true);
            // A negative y is a drag upwards, and the stick must answer with a positive vertical.
            Input.SetMouseDelta(new Vector2(0, -4));
            host.Step();
            float up = f.right.Vertical;
            PlayerSettings.invertLook = true;
            // The setting alone does not reach the look stick; Apply passes it on before the same
            // drag is repeated.
            PlayerSettings.Apply();
            Input.SetMouseDelta(new Vector2(0, -4));
            host.Step();
            // Rules out zero, for which the sign check below would hold in either case.
            Assert.True(up > 0f);
            Assert.Equal(-up, f.right.Vertical);
        }
    }

    /// <summary>
    /// Records the picture as it is at the defaults, changes the settings together, and compares
    /// with the recorded values, so the checks do not depend on the scene's own numbers.
    /// </summary>
    [Fact]
    public void Camera_picture_and_interface_settings_change_what_the_game_shows()
    {
        using var f = new FrontEndFixture();
        f.host.LoadScene("SchoolSceneDayMobile");
        f.Step(2);
        var scene = f.host.scene;
        var cam = Camera.main!;
        var follow = cam.GetComponent<PlayerCameraFollow>()!;
        // Read before the change: the far detail setting is expected to scale both.
        float fogEnd = scene.renderSettings.fogEnd, far = cam.farClipPlane;
        var bubble = scene.allLabels.First(l => l.richText);
        float bubbleSize = bubble.characterSize;
        var menuButton = GameObject.Find("ButtonMenu")!.GetComponent<Button>()!;
        float width = menuButton.rectTransform.screenRect.width;
        var settingsCanvas = GameObject.Find("CanvasSettings")!.GetComponent<Canvas>()!;
        float pageScale = settingsCanvas.scaleFactor;

        PlayerSettings.fieldOfView = 80;
        PlayerSettings.cameraDistance = 6f;
        PlayerSettings.farDetail = FarDetail.Near;
        PlayerSettings.bubbleTextSize = 200;
        PlayerSettings.interfaceScale = 150;
        PlayerSettings.renderScale = 50;
        PlayerSettings.onScreenControls = OnScreenMode.Never;
        // One call after the last write puts the settings into force; the step lets the scene take
        // them up.
        PlayerSettings.Changed();
        f.Step();

        Assert.Equal(80f, cam.fieldOfView);
        Assert.Equal(6f, follow.distance);
        // Near halves the fog distance and the camera's far plane alike, so the fog still closes
        // before the cut.
        Assert.Equal(fogEnd * 0.5f, scene.renderSettings.fogEnd, 2);
        Assert.Equal(far * 0.5f, cam.farClipPlane, 2);
        // 200 percent doubles the size the label had, rather than setting a fixed one.
        Assert.Equal(bubbleSize * 2f, bubble.characterSize, 4);
        // The interface grows by half; the settings page keeps its size so it always fits.
        Assert.Equal(width * 1.5f, menuButton.rectTransform.screenRect.width, 1);
        Assert.Equal(pageScale, settingsCanvas.scaleFactor);
        // Half the width and half the height: a quarter of the pixels for the 3D view.
        var (w, h) = PictureOptions.ScaledSize(Screen.width, Screen.height);
        // At 1280 × 720 a scale of 50 gives 640 × 360, that is 230400 of 921600 pixels.
        Assert.Equal(Screen.width * Screen.height / 4, w * h);

        // Hidden on-screen controls are neither drawn nor in the pointer's way, but their keys still press them.
        var refsStick = PlayerMoveController.player!.leftController;
        // The paint order is the list of what is drawn, so a hidden stick must be missing from it.
        Assert.DoesNotContain(refsStick, UiEvents.PaintOrder(scene));
        f.host.PressKey(KeyCode.J);
        Assert.Equal(PlayerMoveController.PLAYER_KICK, PlayerMoveController.player.iPlayerState);
        PlayerSettings.onScreenControls = OnScreenMode.Always;
        PlayerSettings.Changed();
        // Changed takes effect at once here, without a frame in between.
        Assert.Contains(refsStick, UiEvents.PaintOrder(scene));

        // Automatic: keys hide them, a touch shows them again.
        PlayerSettings.onScreenControls = OnScreenMode.Automatic;
        PlayerSettings.Changed();
        // Using the keyboard is what hides the controls; the touch after it brings them back.
        f.host.PressKey(KeyCode.K);
        Assert.False(OnScreenControls.shown);
        Input.SetTouches([new Touch { fingerId = 1, position = new Vector2(5, 5), phase = TouchPhase.Began }]);
        f.Step();
        // The finger is lifted before the check, and the controls stay shown.
        Input.SetTouches([]);
        Assert.True(OnScreenControls.shown);
    }
}

/*
 * Assembles the title scene in code and hands the parts that change at run time to the
 * TitleManager on its canvas. Build lays down the town, a sweeping camera and then the canvas,
 * wiring button clicks to manager methods or to the settings page. It ends with SavedGameControls,
 * which places Continue relative to the Start button and leaves Continue, the new-game question
 * and the damaged-save line inactive. Order matters: the manager must exist before listeners are
 * attached to it, and Start must be in place before SavedGameControls measures it.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.FrontEnd;

/// <summary>
/// The title screen: the town seen from above the school gate behind the game's name, the start control, the
/// language choice, the other-apps links; the banner is drawn by the ad service at the top centre.
/// </summary>
public static class TitleScene
{
    /// <summary>
    /// GameContent registers Build under this key, and its DefaultScene spells the same text out as
    /// a literal, so a rename has to change both.
    /// </summary>
    public const string Name = "TitleScene";

    /// <summary>
    /// Continue beside Start (shown by the manager when there is a saved game), the question before a new game
    /// replaces it, and the line that says a damaged saved game was kept aside.
    /// </summary>
    private static void SavedGameControls(Transform t, TitleManager manager, Button start)
    {
        // Both resting places of Start are worked out here: alone at x 0, or at x -200 with
        // Continue at x 200. The centres are then 400 apart and each button is 380 wide, which
        // leaves a gap of 20.
        manager.startPlace = RectTransform.Of(start.gameObject);
        manager.startAlone = manager.startPlace.anchoredPosition;
        manager.startBesideContinue = manager.startAlone + new Vector2(-200, 0);
        var (cont, contText) = Button(t, "ButtonContinue", "Continue / つづきから", TopCenter, manager.startAlone + new Vector2(200, 0),
            new Vector2(380, 86), 32, new Color(0.22f, 0.55f, 0.3f, 0.96f));
        // The caption moves up to make room for a second line: it fills 4 to 52, and the details
        // label fills 52 to 82 of the button's 86.
        RectTransform.Of(contText.gameObject).Place(TopCenter, new Vector2(0, 4), new Vector2(370, 48));
        manager.textContinue = contText;
        manager.textContinueDetails = Label(cont.transform, "TextContinueDetails", "", TopCenter, new Vector2(0, 52), new Vector2(370, 30), 19,
            TextAnchor.MiddleCenter, outline: false);
        manager.textContinueDetails.shrinkToFit = true;
        manager.buttonContinue = cont;
        cont.onClick.AddListener(manager.ButtonContinue);
        cont.gameObject.SetActive(false);
        ControlBindings.BindButton(cont, KeyCode.C, GamepadButton.Y, "Continue", "つづきから");
        // Row i matches entry i of CharacterSelectScene.Names, with English in column 0 and
        // Japanese in column 1; reordering either breaks the manager's lookup.
        var names = new string[CharacterSelectScene.Names.Length][];
        for (int i = 0; i < names.Length; i++) names[i] = new[] { CharacterSelectScene.Names[i].en, CharacterSelectScene.Names[i].jp };
        manager.characterNames = names;

        // Backdrop and panel hang under this one object, so a single SetActive shows or hides the
        // whole question.
        var confirm = new GameObject("ConfirmNewGame", t);
        RectTransform.Of(confirm).Stretch();
        Backdrop(confirm.transform, "Backdrop", 0.6f);
        var box = Panel(confirm.transform, "ConfirmPanel", Center, Vector2.Zero, new Vector2(760, 300));
        manager.textConfirm = Label(box.transform, "TextConfirm", "", TopCenter, new Vector2(0, 18), new Vector2(720, 150), 22, TextAnchor.MiddleCenter);
        manager.textConfirm.shrinkToFit = true;
        var (yes, _) = Button(box.transform, "ButtonConfirmNewGame", "New game / 新しいゲーム", BottomCenter, new Vector2(-180, -24), new Vector2(320, 76), 26,
            new Color(0.85f, 0.35f, 0.25f, 0.96f));
        yes.onClick.AddListener(manager.ConfirmNewGame);
        var (no, _) = Button(box.transform, "ButtonCancelNewGame", "Cancel / キャンセル", BottomCenter, new Vector2(180, -24), new Vector2(320, 76), 26);
        no.onClick.AddListener(manager.CancelNewGame);
        // New game gets a key but no gamepad button of its own, while Cancel gets both.
        ControlBindings.BindButton(yes, KeyCode.N, GamepadButton.None, "New game", "新しいゲーム");
        ControlBindings.BindButton(no, KeyCode.Backspace, GamepadButton.B, "Cancel", "キャンセル");
        confirm.SetActive(false);
        manager.confirmNewGame = confirm;

        // Starts empty and hidden; shrinkToFit keeps whatever text is set later inside the 660 by
        // 56 box.
        manager.textProgressDamaged = Label(t, "TextProgressDamaged", "", BottomCenter, new Vector2(0, -44), new Vector2(660, 56), 17, TextAnchor.MiddleCenter);
        manager.textProgressDamaged.shrinkToFit = true;
        manager.textProgressDamaged.gameObject.SetActive(false);
    }

    public static void Build(Scene scene)
    {
        // The picture behind the name: the town itself, the school's inside left out.
        var world = TownBuilder.Build(scene);
        Sound.TownSounds.Title(scene);
        world.schoolInterior.SetActive(false);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 400f;
        var sweep = cam.AddComponent<CameraSweep>();
        // The target's x of -32 is midway between -50 and -14, so the view swings equally to both
        // sides as the camera slides along x at constant height and depth.
        sweep.from = new Vector3(-50f, 16f, -64f);
        sweep.to = new Vector3(-14f, 16f, -64f);
        sweep.lookAt = new Vector3(-32f, 2f, -18f);
        // Lerp at 0 yields the from point, so the camera already stands and looks correctly before
        // CameraSweep first moves it.
        cam.transform.position = Vector3.Lerp(sweep.from, sweep.to, 0f);
        cam.transform.LookAt(sweep.lookAt);

        var canvas = Canvas("CanvasTitle", 0);
        var t = canvas.transform;
        var manager = canvas.AddComponent<TitleManager>();
        manager.gameId = Advertisement.settings.gameId;

        // The name, under the banner.
        var plate = Panel(t, "TitlePlate", TopCenter, new Vector2(0, 104), new Vector2(720, 190), new Color(0.05f, 0.07f, 0.16f, 0.72f));
        Label(plate.transform, "TextTitle", "SchoolTown", TopCenter, new Vector2(0, 14), new Vector2(700, 100), 84, TextAnchor.MiddleCenter).bold = true;
        Label(plate.transform, "TextSubtitle", "スクールタウン  ·  a school-life sandbox", TopCenter, new Vector2(0, 120), new Vector2(700, 50), 28, TextAnchor.MiddleCenter);

        var (start, _) = Button(t, "ButtonStart", "Start / スタート", TopCenter, new Vector2(0, 370), new Vector2(380, 86), 36,
            new Color(0.85f, 0.35f, 0.25f, 0.96f));
        start.onClick.AddListener(manager.ButtnStart);

        // On a plate of its own, so the town's signs behind it do not show through the caption.
        Panel(t, "LanguagePlate", TopCenter, new Vector2(0, 472), new Vector2(320, 122), new Color(0.05f, 0.07f, 0.16f, 0.72f));
        Label(t, "TextLanguageCaption", "Language / 言語", TopCenter, new Vector2(0, 482), new Vector2(380, 32), 22, TextAnchor.MiddleCenter);
        var (language, languageText) = Button(t, "ButtonLanguage", "English", TopCenter, new Vector2(0, 518), new Vector2(260, 64), 28);
        language.onClick.AddListener(manager.ChangeLanguage);
        manager.textLanguage = languageText;

        Label(t, "TextVersion", "v" + AppVersion.current, BottomCenter, new Vector2(0, -10), new Vector2(240, 28), 20, TextAnchor.LowerCenter);

        var others = FrontEndKit.OtherApps(t);
        manager.selectOtherApps = others;
        Sound.SoundPage.Build(t);
        // The language is passed as a function, not a value, so the page can read the current one
        // after a change.
        var settings = SettingsPage.Build(() => manager.iLanguage, manager.ChangeLanguage);
        var (openSettings, _) = Button(t, "ButtonSettings", "Settings / 設定", BottomLeft, new Vector2(292, -16), new Vector2(260, 64), 26);
        openSettings.onClick.AddListener(settings.Open);
        ControlBindings.BindButton(openSettings, InputActions.TitleSettings);

        ControlBindings.BindButton(start, InputActions.TitleStart);
        ControlBindings.BindButton(language, InputActions.TitleLanguage);
        // Comes last because it copies Start's anchored position; moving Start afterwards would
        // leave the stored places and Continue behind.
        SavedGameControls(t, manager, start);
    }
}

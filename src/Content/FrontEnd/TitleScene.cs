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
    public const string Name = "TitleScene";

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
        sweep.from = new Vector3(-50f, 16f, -64f);
        sweep.to = new Vector3(-14f, 16f, -64f);
        sweep.lookAt = new Vector3(-32f, 2f, -18f);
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
        var settings = SettingsPage.Build(() => manager.iLanguage, manager.ChangeLanguage);
        var (openSettings, _) = Button(t, "ButtonSettings", "Settings / 設定", BottomLeft, new Vector2(292, -16), new Vector2(260, 64), 26);
        openSettings.onClick.AddListener(settings.Open);
        ControlBindings.BindButton(openSettings, InputActions.TitleSettings);

        ControlBindings.BindButton(start, InputActions.TitleStart);
        ControlBindings.BindButton(language, InputActions.TitleLanguage);
    }
}

using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.World;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.FrontEnd;

/// <summary>
/// The scene menu that Escape leads to: one button per scene of the game that this build has, the number keys for
/// the walk-through scenes, and Escape to leave the application.
/// </summary>
public static class SchoolSceneMenu
{
    public const string Name = "SchoolSceneMenu";

    /// <summary>The scenes the menu offers, in order, with their labels; those this build lacks are left out.</summary>
    public static readonly (string scene, string label)[] Entries =
    [
        ("TitleScene", "Title screen / タイトル"),
        ("CharacterSelectScene", "Character select / キャラクター選択"),
        ("SchoolSceneDayMobile", "The school day / 学校の一日"),
        ("Demo 1 Structure 1", "1  Demo 1 Structure 1"),
        ("Demo 2 Structure 2", "2  Demo 2 Structure 2"),
        ("Demo 3 Structure 3", "3  Demo 3 Structure 3"),
        ("Demo 4 Structure 4", "4  Demo 4 Structure 4"),
        ("Demo 5 Structure 5", "5  Demo 5 Structure 5"),
        ("Props Furniture and Textures Demo", "6  Props, furniture and textures"),
        ("EffectShowcase", "Effects / エフェクト"),
        ("AvatarShowcase", "Avatars / アバター"),
        ("CharacterShowcase", "Characters / キャラクター"),
        ("WorldPreview", "Town preview / 町の眺め"),
        ("EngineShowcase", "Engine showcase / エンジン"),
    ];

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = Canvas("CanvasSceneMenu", 0);
        var t = canvas.transform;
        Backdrop(t, "Backdrop", 1f).GetComponent<Image>()!.color = new Color(0.08f, 0.1f, 0.18f);
        Label(t, "TextHeading", "Scenes / シーン", TopCenter, new Vector2(0, 24), new Vector2(900, 64), 44, TextAnchor.MiddleCenter).bold = true;

        var size = new Vector2(380, 64);
        int shown = 0;
        foreach (var (name, label) in Entries)
        {
            if (!SceneManager.Exists(name)) continue;
            int col = shown % 3, row = shown / 3;
            var pos = new Vector2((col - 1) * (size.X + 20), 120 + row * (size.Y + 16));
            var (button, _) = Button(t, "Button " + name, label, TopCenter, pos, size, 22);
            var menu = button.gameObject.AddComponent<MenuButton>();
            menu.SceneName = name;
            button.onClick.AddListener(menu.ButtonClick);
            shown++;
        }

        Label(t, "TextHint", "1–6: walk-through scenes  ·  Esc: quit / 終了", BottomCenter, new Vector2(0, -24), new Vector2(900, 40), 22, TextAnchor.MiddleCenter);
        new GameObject("SceneSwitch").AddComponent<SceneSwitch_CT>();
    }
}

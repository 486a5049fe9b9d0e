/*
 * Builds the character-select screen: a small studio, twelve player models on a turntable, and the
 * controls laid over them. Build does no choosing itself. It creates the CharacterSelectManager on
 * the canvas and fills its fields as each control comes into being, then wires the button clicks
 * to the manager's methods and binds keys and gamepad buttons to the same buttons. The manager
 * therefore depends on Build running to its end. One index joins a model, its name and its place
 * in the manager's list.
 */
using System.Numerics;
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.FrontEnd;

/// <summary>
/// The character-select screen: the playable characters one at a time on a turning stand, their names in both
/// languages, a lock on those not yet unlocked, the unlock-by-video and start controls, and the loading bar.
/// </summary>
public static class CharacterSelectScene
{
    /// <summary>
    /// SchoolSceneMenu spells this name out as a literal of its own; a change here needs the same
    /// change there, or the menu will look for a scene under the old name.
    /// </summary>
    public const string Name = "CharacterSelectScene";

    /// <summary>
    /// The everyday looks, models 0 to 11 of the player, in the player's own order (the game scene wears the model at
    /// the chosen position). The bath-towel and swimsuit models after them are clothes, not characters to pick.
    /// </summary>
    public const int CharacterCount = 12;

    /// <summary>Each character's name, English then Japanese, by position.</summary>
    public static readonly (string en, string jp)[] Names =
    [
        ("Kiyose Nanami", "清瀬 ななみ"), ("Hayase Mio", "早瀬 みお"), ("Kuroda Sota", "黒田 そうた"), ("Amano Rina", "天野 りな"),
        ("Mochizuki Kana", "望月 かな"), ("Ishikawa Daichi", "石川 大地"), ("Shirai Yuki", "白井 ゆき"), ("Okabe Kaito", "岡部 海斗"),
        ("Aizawa Nao", "相沢 なお"), ("Nagai Chika", "永井 ちか"), ("Sekine Haruto", "関根 はると"), ("Kido Ayane", "城戸 あやね"),
    ];

    public static void Build(Scene scene)
    {
        Sound.TownSounds.Title(scene);
        scene.renderSettings.fog = false;
        scene.renderSettings.skyColor = new Color(0.93f, 0.86f, 0.78f);
        // A studio light from behind the camera, so the character's front and the backdrop are lit.
        scene.renderSettings.sunDirection = System.Numerics.Vector3.Normalize(new Vector3(0.35f, -0.55f, 0.75f));
        var floorMat = new Material("StudioFloor", new Color(0.55f, 0.5f, 0.47f));
        var standMat = new Material("Stand", new Color(0.32f, 0.36f, 0.5f));
        var wallMat = new Material("StudioWall", new Color(0.86f, 0.74f, 0.62f));

        var floor = GameObject.CreatePrimitive(PrimitiveType.Plane, floorMat, withCollider: false);
        floor.name = "Floor";
        floor.isStatic = true;
        // Floor, wall and stand are built without colliders: they are only there to be seen.
        floor.transform.localScale = new Vector3(3, 1, 3);
        var wall = GameObject.CreatePrimitive(PrimitiveType.Box, wallMat, withCollider: false);
        wall.name = "BackWall";
        wall.isStatic = true;
        wall.transform.position = new Vector3(0, 4f, 6f);
        wall.transform.localScale = new Vector3(30f, 8f, 0.2f);

        // The stand turns; the character on it turns with it.
        var stand = GameObject.CreatePrimitive(PrimitiveType.Cylinder, standMat, withCollider: false);
        stand.name = "Stand";
        stand.transform.position = new Vector3(0, 0.1f, 0);
        stand.transform.localScale = new Vector3(1.2f, 0.2f, 1.2f);
        // The turning is done by this empty object and not by the cylinder, which keeps still. Its
        // scale stays at 1, so the models placed under it are not stretched or flattened as they
        // would be under the stand, scaled to 1.2, 0.2, 1.2.
        var turning = new GameObject("Turntable");
        turning.transform.position = new Vector3(0, 0.2f, 0);
        turning.AddComponent<Turntable>().degreesPerSecond = 28f;

        var models = new List<Character>(CharacterCount);
        // One index serves three lists: position 2 is PlayerModels.Build(2), Names[2] and the
        // third entry of characterList. Names must hold at least CharacterCount entries, or this
        // loop runs past its end.
        for (int i = 0; i < CharacterCount; i++)
        {
            var model = PlayerModels.Build(i);
            // The models all take the same spot on the turntable and none is hidden here; the
            // manager gets the list to show one of them at a time.
            model.transform.SetParent(turning.transform, false);
            model.transform.localRotation = Rotation.Euler(0, 180, 0);
            var label = new GameObject("NameLabel");
            // The label is a child of the model, so it turns with it and is shown or hidden along
            // with it. At 1.86 it is measured from the model's origin, not from the floor.
            label.transform.SetParent(model.transform, false);
            label.transform.localPosition = new Vector3(0, 1.86f, 0);
            var text = label.AddComponent<TextLabel3D>();
            text.text = Names[i].en + "  " + Names[i].jp;
            text.characterSize = 0.11f;
            // The list order is the selection order. Each model must carry a Character component,
            // or a null would go into the list.
            models.Add(model.GetComponent<Character>()!);
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        cam.transform.position = new Vector3(0, 1.3f, -4.3f);
        cam.transform.LookAt(new Vector3(0, 1.1f, 0));

        var canvas = Canvas("CanvasSelect", 0);
        var t = canvas.transform;
        // Created before the controls because their listeners point at its methods. Its fields are
        // filled one by one from here to the end of Build.
        var manager = canvas.AddComponent<CharacterSelectManager>();
        manager.googleid = Advertisement.settings.gameId;
        manager.characterList = models;

        Label(t, "TextHeading", "Choose your character / キャラクターを選ぶ", TopCenter, new Vector2(0, 10), new Vector2(900, 50), 32, TextAnchor.MiddleCenter).bold = true;

        // The anchors are fractions of the canvas: 0 is the left edge, 1 the right, and 0.5 half
        // the height. The two arrows thus stay 240 in from their own edges at any width.
        var (prev, _) = Button(t, "ButtonPrev", "◀", new Vector2(0f, 0.5f), new Vector2(240, 0), new Vector2(96, 120), 48);
        prev.onClick.AddListener(manager.ButtonPrev);
        manager.buttonPrev = prev;
        var (next, _) = Button(t, "ButtonNext", "▶", new Vector2(1f, 0.5f), new Vector2(-240, 0), new Vector2(96, 120), 48);
        next.onClick.AddListener(manager.ButtonNext);
        manager.buttonNext = next;

        // The lock: a padlock and a caption over the character's feet.
        var lockGroup = new GameObject("ImageLock", t);
        // Offsets from a top anchor grow downwards. Inside this group of 170 the shackle takes 0
        // to 48, the body 36 to 106 and the caption 116 to 160, so moving one part means checking
        // the next.
        RectTransform.Of(lockGroup).Place(Center, new Vector2(0, 70), new Vector2(300, 170));
        var gold = new Color(0.95f, 0.8f, 0.3f, 0.95f);
        // The shackle: two posts and a bar over the body.
        LockPart(lockGroup.transform, "ShackleLeft", new Vector2(-26, 4), new Vector2(14, 44), gold);
        LockPart(lockGroup.transform, "ShackleRight", new Vector2(26, 4), new Vector2(14, 44), gold);
        // The bar is 66 wide to meet the outer edges of the posts: each is centred 26 from the
        // middle and 14 wide, which reaches 26 + 7 = 33 on either side. The posts end at 48, 12
        // inside the body, so no gap shows between them.
        LockPart(lockGroup.transform, "ShackleTop", new Vector2(0, 0), new Vector2(66, 14), gold);
        var body = new GameObject("LockBody", lockGroup.transform);
        RectTransform.Of(body).Place(TopCenter, new Vector2(0, 36), new Vector2(96, 70));
        var bodyImage = body.AddComponent<Image>();
        bodyImage.color = gold;
        // The padlock is only a picture; with this off it does not catch clicks meant for controls
        // it may cover.
        bodyImage.raycastTarget = false;
        LockPart(body.transform, "KeyHole", new Vector2(0, 20), new Vector2(12, 26), new Color(0.35f, 0.25f, 0.05f, 0.95f));
        Label(lockGroup.transform, "TextLocked", "Locked / ロック中", TopCenter, new Vector2(0, 116), new Vector2(300, 44), 30, TextAnchor.MiddleCenter).bold = true;
        manager.imageLock = lockGroup;

        // Measured up from the bottom edge, this button fills 136 to 200 and the start button 40
        // to 120, which leaves 16 between them.
        var (unlock, _) = Button(t, "ButtonAdUnLock", "Unlock with a video / 動画を見てアンロック", BottomCenter, new Vector2(0, -136), new Vector2(520, 64), 24,
            new Color(0.78f, 0.55f, 0.08f, 0.95f));
        unlock.onClick.AddListener(manager.CharacterAdUnLock);
        manager.buttonAdUnLock = unlock;
        var (start, _) = Button(t, "ButtonStart", "Start / スタート", BottomCenter, new Vector2(0, -40), new Vector2(380, 80), 34,
            new Color(0.85f, 0.35f, 0.25f, 0.96f));
        start.onClick.AddListener(manager.ButtonStart);
        manager.buttonStart = start;

        // The loading group, where the start control was.
        var loading = Panel(t, "LoadingUi", BottomCenter, new Vector2(0, -30), new Vector2(600, 120));
        // The panel covers 30 to 150 up from the bottom, right over the start button's 40 to 120,
        // so the two are not to be seen at once.
        var l = loading.transform;
        manager.textNowLoading = Label(l, "TextNowLoading", "Now loading… / 読み込み中…", TopLeft, new Vector2(24, 10), new Vector2(550, 40), 26);
        var sliderGo = new GameObject("Slider", l);
        RectTransform.Of(sliderGo).Place(TopLeft, new Vector2(24, 64), new Vector2(440, 30));
        var slider = sliderGo.AddComponent<Slider>();
        // The range 0 to 1 lets the manager write progress as a fraction. The slider is a display
        // only: it cannot be dragged and takes no clicks.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.draggable = false;
        slider.raycastTarget = false;
        slider.fillColor = new Color(0.3f, 0.75f, 0.45f);
        manager.Slider = slider;
        manager.textProgress = Label(l, "TextProgress", "0%", TopLeft, new Vector2(476, 58), new Vector2(100, 40), 28, TextAnchor.MiddleRight);
        manager.LoadingUi = loading;

        // The group comes back inactive with its links already wired, so the manager needs this
        // reference to show it.
        manager.selectOtherApps = FrontEndKit.OtherApps(t);

        // These come last because they need the finished buttons. The four keys differ from one
        // another, as do the four gamepad buttons; a new binding should not repeat one, or a
        // single press would stand for two controls.
        ControlBindings.BindButton(prev, KeyCode.LeftArrow, GamepadButton.L1, "Previous character", "前のキャラクター");
        ControlBindings.BindButton(next, KeyCode.RightArrow, GamepadButton.R1, "Next character", "次のキャラクター");
        ControlBindings.BindButton(start, KeyCode.Return, GamepadButton.A, "Start", "スタート");
        ControlBindings.BindButton(unlock, KeyCode.U, GamepadButton.Y, "Unlock with a video", "動画でロック解除");
    }

    /// <summary>
    /// Adds one plain rectangle of the padlock. The position is taken from the parent's top centre,
    /// so the keyhole is placed relative to the body and the shackle relative to the whole group.
    /// </summary>
    private static void LockPart(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(TopCenter, position, size);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.shape = ImageShape.Rectangle;
        image.raycastTarget = false;
    }
}

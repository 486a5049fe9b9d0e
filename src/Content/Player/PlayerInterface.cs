using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.Player;

/// <summary>The controls and panels of the game scene's interface, as the player controller references them.</summary>
public sealed class PlayerInterfaceRefs
{
    public Joystick leftStick = null!, rightStick = null!;
    public Button buttonA = null!, buttonB = null!, buttonX = null!, buttonY = null!, buttonL1 = null!, buttonR1 = null!;
    public Button buttonPunch = null!, buttonWeapon = null!;
    public Button buttonMenu = null!, buttonLanguage = null!, buttonAdCoin = null!;
    public Button[] goButtons = Array.Empty<Button>();
    public Button[] eventButtons = Array.Empty<Button>();
    public Button buttonCloseMenu = null!;
    public Button buttonMapPage = null!, buttonMap = null!;
    public TownMap townMap = null!;
    public Button[] personButtons = Array.Empty<Button>();
    public Button[] sushiButtons = Array.Empty<Button>();
    public Button[] cafeButtons = Array.Empty<Button>();
    public Button ramenOrderButton = null!;
    public Button[] cafeteriaButtons = Array.Empty<Button>();
    public Button buttonContinue = null!, buttonGoTitle = null!;
    public Button buttonCloseInfo = null!, buttonCloseItem = null!, buttonClosePerson = null!;
    public Button buttonCloseSushi = null!, buttonCloseCafe = null!;
}

/// <summary>Builds the head-up interface, the go/event menu and the panels, and wires them to the controller.</summary>
internal static class PlayerInterface
{
    /// <summary>
    /// Four columns is what fits beside the event buttons. The last column ends at 20 + 3 * 240 +
    /// 230 = 970, and in the 1240-wide panel the event column starts at 1240 - 20 - 240 = 980.
    /// </summary>
    private const int GoColumns = 4;
    /// <summary>
    /// Entries of the ten event slots that are shown. BuildMenu only tests membership, so the
    /// buttons appear in rising entry order whatever the order here.
    /// </summary>
    private static readonly int[] s_eventEntries = { 0, 1, 2, 3, 4, 9 };

    /// <summary>
    /// Fills one refs object step by step and returns it. The steps write straight into the
    /// controller's fields, so a second call for the same controller would replace the references
    /// it holds with a new set of objects.
    /// </summary>
    public static PlayerInterfaceRefs Build(PlayerMoveController pmc)
    {
        var refs = new PlayerInterfaceRefs();
        BuildHeadUp(pmc, refs);
        BuildMenu(pmc, refs);
        // The map button comes from BuildHeadUp and the town map from BuildMenu, so they can be
        // joined only here, after both steps. Moved above BuildMenu, this line would meet a null
        // townMap.
        refs.buttonMap.onClick.AddListener(refs.townMap.OpenMap);
        BuildInfo(pmc, refs);
        BuildItem(pmc, refs);
        BuildPerson(pmc, refs);
        BuildShops(pmc, refs);
        BuildGameOver(pmc, refs);
        BuildMessages(pmc);
        return refs;
    }

    // --- head-up interface -------------------------------------------------------------------------

    private static void BuildHeadUp(PlayerMoveController pmc, PlayerInterfaceRefs refs)
    {
        var ui = Canvas("CanvasUI", 0);
        pmc.canvasUI = ui;
        var t = ui.transform;

        // Who and how much, top left.
        var status = Panel(t, "StatusPanel", TopLeft, new Vector2(16, 16), new Vector2(360, 124));
        pmc.textCanvasMyName = Label(status.transform, "TextCanvasMyName", "", TopLeft, new Vector2(14, 8), new Vector2(340, 34), 24);
        pmc.textCanvasMoney = Label(status.transform, "TextCanvasMoney", "", TopLeft, new Vector2(14, 44), new Vector2(340, 34), 24);
        Label(status.transform, "TextHpCaption", "HP", TopLeft, new Vector2(14, 84), new Vector2(48, 30), 22);
        var hpGo = new GameObject("SliderHP", status.transform);
        RectTransform.Of(hpGo).Place(TopLeft, new Vector2(62, 88), new Vector2(280, 22));
        var hp = hpGo.AddComponent<Slider>();
        hp.minValue = 0;
        hp.maxValue = 100;
        hp.wholeNumbers = true;
        hp.draggable = false;
        hp.raycastTarget = false;
        hp.fillColor = new Color(0.9f, 0.25f, 0.3f);
        hp.backgroundColor = new Color(0.12f, 0.12f, 0.14f, 0.9f);
        pmc.sliderHP = hp;

        // Diagnostics: kept as labels the controller writes, but not drawn over the game (the F3 overlay shows the sticks;
        // it has its own frame rate, measured over the same frames as its frame time).
        var diag = new GameObject("Diagnostics", t);
        RectTransform.Of(diag).Stretch();
        pmc.textFps = Label(diag.transform, "TextFps", "", TopLeft, new Vector2(400, 16), new Vector2(200, 30), 20);
        pmc.textLeftJoystic = Label(diag.transform, "TextLeftJoystic", "", TopLeft, new Vector2(400, 50), new Vector2(200, 120), 20);
        pmc.textRightJoystic = Label(diag.transform, "TextRightJoystic", "", TopLeft, new Vector2(600, 50), new Vector2(200, 120), 20);
        diag.SetActive(false);
        var mirror = ui.AddComponent<DebugOverlayMirror>();
        mirror.Add("Left stick", pmc.textLeftJoystic);
        mirror.Add("Right stick", pmc.textRightJoystic);

        // Menu, language and reward coins, top right.
        var (menu, menuText) = Button(t, "ButtonMenu", "Menu", TopRight, new Vector2(-16, 16), new Vector2(150, 60), 26);
        menu.onClick.AddListener(pmc.ShowMenu);
        Bilingual(menuText, s_menuWords);
        refs.buttonMenu = menu;
        var (lang, langText) = Button(t, "ButtonLanguage", "English", TopRight, new Vector2(-180, 16), new Vector2(150, 60), 24);
        lang.onClick.AddListener(pmc.ChangeLanguage);
        // The language chosen in the game is kept for the next start, as the title screen keeps its own.
        lang.onClick.AddListener(pmc.SaveLanguage);
        pmc.textLanguage = langText;
        refs.buttonLanguage = lang;
        var (coin, coinText) = Button(t, "ButtonAdCoin", "", TopRight, new Vector2(-16, 88), new Vector2(314, 56), 22,
            new Color(0.78f, 0.55f, 0.08f, 0.95f));
        pmc.textAdCoin = coinText;
        refs.buttonAdCoin = coin;
        coin.onClick.AddListener(pmc.RewordAdCoin);
        ControlBindings.BindButton(coin, InputActions.Coins);

        // The phone's own controls: shown on touch input, off the view while keys, mouse or pad play (their keys still
        // press them), with a line of those keys in their place.
        var touchGo = new GameObject("TouchControls", t);
        RectTransform.Of(touchGo).Stretch();
        touchGo.AddComponent<ControlGroup>().touchOnly = true;
        var hud = t;
        t = touchGo.transform;

        // Sticks in the bottom corners.
        refs.leftStick = Stick(t, "LeftJoystick", BottomLeft, new Vector2(40, -40), 220);
        refs.rightStick = Stick(t, "RightJoystick", BottomRight, new Vector2(-40, -40), 220);
        pmc.leftController = refs.leftStick;
        pmc.rightController = refs.rightStick;

        // Face buttons in a diamond left of the right stick; shoulder buttons above it.
        var faceCentre = new Vector2(-380, -150);
        const float gap = 78f;
        var face = new Vector2(72, 72);
        refs.buttonA = FaceButton(t, "ButtonA", "A", faceCentre + new Vector2(0, gap), face, new Color(0.75f, 0.2f, 0.2f, 0.9f));
        refs.buttonB = FaceButton(t, "ButtonB", "B", faceCentre + new Vector2(gap, 0), face, new Color(0.85f, 0.6f, 0.1f, 0.9f));
        refs.buttonX = FaceButton(t, "ButtonX", "X", faceCentre + new Vector2(-gap, 0), face, new Color(0.2f, 0.45f, 0.85f, 0.9f));
        refs.buttonY = FaceButton(t, "ButtonY", "Y", faceCentre + new Vector2(0, -gap), face, new Color(0.2f, 0.65f, 0.3f, 0.9f));
        refs.buttonL1 = Button(t, "ButtonL1", "L1", BottomRight, new Vector2(-156, -280), new Vector2(100, 54), 24).button;
        refs.buttonR1 = Button(t, "ButtonR1", "R1", BottomRight, new Vector2(-40, -280), new Vector2(100, 54), 24).button;
        refs.buttonA.onClick.AddListener(pmc.PushButtonA);
        refs.buttonB.onClick.AddListener(pmc.PushButtonB);
        refs.buttonR1.onClick.AddListener(pmc.PushButtonR1);
        // Desktop extras above the shoulder buttons: a punch, and the carried weapon none → pistol → rifle.
        Text punchText, weaponText;
        (refs.buttonPunch, punchText) = Button(t, "ButtonPunch", "Punch", BottomRight, new Vector2(-156, -346), new Vector2(100, 54), 22);
        refs.buttonPunch.onClick.AddListener(pmc.Punch);
        Bilingual(punchText, s_punchWords);
        (refs.buttonWeapon, weaponText) = Button(t, "ButtonWeapon", "Weapon", BottomRight, new Vector2(-40, -346), new Vector2(100, 54), 20);
        refs.buttonWeapon.onClick.AddListener(pmc.CycleWeapon);
        Bilingual(weaponText, s_weaponWords);
        t = hud;

        // The phone's controls: shown or hidden as the player chose (their keys work either way).
        foreach (var c in new Selectable[] { refs.leftStick, refs.rightStick, refs.buttonA, refs.buttonB, refs.buttonX, refs.buttonY,
                     refs.buttonL1, refs.buttonR1, refs.buttonPunch, refs.buttonWeapon })
            c.gameObject.AddComponent<TouchControl>();

        // The desktop drives the same controls (F1 lists these).
        ControlBindings.BindJoystick(refs.leftStick, StickSource.Move);
        ControlBindings.BindJoystick(refs.rightStick, StickSource.Look);
        ControlBindings.BindButton(refs.buttonA, InputActions.ButtonA);
        ControlBindings.BindButton(refs.buttonB, InputActions.ButtonB);
        ControlBindings.BindButton(refs.buttonX, InputActions.ButtonX);
        ControlBindings.BindButton(refs.buttonY, InputActions.ButtonY);
        ControlBindings.BindButton(refs.buttonL1, InputActions.ButtonL1);
        ControlBindings.BindButton(refs.buttonR1, InputActions.ButtonR1);
        ControlBindings.BindButton(menu, InputActions.Menu);
        var (mapButton, mapText) = Button(t, "ButtonMap", "", TopRight, new Vector2(-344, 16), new Vector2(120, 60), 24,
            new Color(0.2f, 0.5f, 0.35f, 0.95f));
        Bilingual(mapText, s_mapWords);
        refs.buttonMap = mapButton;
        ControlBindings.BindButton(mapButton, InputActions.Map);
        ControlBindings.BindButton(refs.buttonPunch, InputActions.Punch);
        ControlBindings.BindButton(refs.buttonWeapon, InputActions.Weapon);
        refs.buttonX.onClick.AddListener(pmc.PushButtonX);
        refs.buttonY.onClick.AddListener(pmc.PushButtonY);
        refs.buttonL1.onClick.AddListener(pmc.PushButtonL1);

        // The key hint bar along the bottom, for the buttons the hidden controls stand for.
        var hintGo = new GameObject("KeyHints", t);
        RectTransform.Of(hintGo).Place(BottomCenter, new Vector2(0, -10), new Vector2(1240, 34));
        var hintBack = hintGo.AddComponent<Image>();
        hintBack.color = new Color(0.05f, 0.06f, 0.1f, 0.7f);
        hintBack.shape = ImageShape.Rounded;
        hintBack.raycastTarget = false;
        // On its own dark strip the line needs no outline, which would draw its hundred glyphs five times a frame.
        var hintText = Label(hintGo.transform, "Text", "", TopLeft, Vector2.Zero, new Vector2(1240, 34), 18, TextAnchor.MiddleCenter, outline: false);
        hintText.shrinkToFit = true;
        RectTransform.Of(hintText.gameObject).Stretch(4f);
        var hints = ui.AddComponent<KeyHintLine>();
        hints.hintBar = hintGo;
        hints.hintText = hintText;
        hints.pmc = pmc;
        hints.hints = new[]
        {
            (refs.buttonA, "Kick", "キック"), (refs.buttonB, "Sit", "座る"), (refs.buttonX, "Use", "使う"), (refs.buttonY, "Item", "アイテム"),
            (refs.buttonL1, "Info", "情報"), (refs.buttonR1, "Jump", "ジャンプ"), (refs.buttonPunch, "Punch", "パンチ"),
            (refs.buttonWeapon, "Weapon", "武器"), (menu, "Menu", "メニュー"), (mapButton, "Map", "地図"),
        };
        hints.armedHint = (refs.buttonA, "Shoot", "撃つ");
    }

    /// <summary>
    /// Face buttons share the bottom-right anchor and font size 30, so the positions passed in are
    /// offsets from that corner and are mostly negative.
    /// </summary>
    private static Button FaceButton(Transform parent, string name, string label, Vector2 pos, Vector2 size, Color color) =>
        Button(parent, name, label, BottomRight, pos, size, 30, color).button;

    // --- go / event menu ---------------------------------------------------------------------------

    private static void BuildMenu(PlayerMoveController pmc, PlayerInterfaceRefs refs)
    {
        var canvas = Canvas("CanvasMenu", 20);
        pmc.canvasMenu = canvas;
        Backdrop(canvas.transform, "Backdrop");
        var panel = Panel(canvas.transform, "MenuPanel", Center, Vector2.Zero, new Vector2(1240, 620));
        // The list of spots and events is one page; the town map is the other.
        var listPage = new GameObject("ListPage", panel.transform);
        RectTransform.Of(listPage).Stretch();
        var p = listPage.transform;

        // One button per spot of the controller's tables; an entry without a label (a spot with no place) is left out.
        int spots = pmc.positionArray.Length;
        var goLabels = new MessageDatas().menu_go_en;
        var labels = new Text[spots];
        refs.goButtons = new Button[spots];
        var size = new Vector2(230, 64);
        int slot = 0;
        for (int i = 0; i < spots; i++)
        {
            bool unused = i >= goLabels.Length || goLabels[i].Length == 0;
            int at = unused ? 0 : slot++;
            int col = at % GoColumns, row = at / GoColumns;
            var pos = new Vector2(20 + col * (size.X + 10), 80 + row * (size.Y + 12));
            var (b, text) = Button(p, "ButtonGo" + i, "", TopLeft, pos, size, 22);
            int spot = i;
            b.onClick.AddListener(() => pmc.MoveSpot(spot));
            // Arriving at a spot closes the menu, so the player sees where they are at once.
            b.onClick.AddListener(pmc.CloseMenu);
            labels[i] = text;
            refs.goButtons[i] = b;
            if (unused) b.gameObject.SetActive(false);
        }
        pmc.textGoList = labels;

        var eventLabels = new Text[10];
        refs.eventButtons = new Button[10];
        int shown = 0;
        for (int i = 0; i < 10; i++)
        {
            bool used = Array.IndexOf(s_eventEntries, i) >= 0;
            int entry = i;
            var pos = new Vector2(-20, 80 + (used ? shown : 0) * 76);
            var (b, text) = Button(p, "ButtonEvent" + i, "", TopRight, pos, new Vector2(240, 64), 22,
                new Color(0.42f, 0.22f, 0.58f, 0.92f));
            b.onClick.AddListener(() => pmc.EventButton(entry));
            b.onClick.AddListener(pmc.CloseMenu);
            eventLabels[i] = text;
            refs.eventButtons[i] = b;
            if (used) shown++;
            else b.gameObject.SetActive(false);
        }
        pmc.textEventList = eventLabels;

        var (close, _) = Button(panel.transform, "ButtonCloseMenu", "×", TopRight, new Vector2(-16, 10), new Vector2(60, 56), 34,
            new Color(0.55f, 0.18f, 0.18f, 0.95f));
        close.onClick.AddListener(pmc.CloseMenu);
        refs.buttonCloseMenu = close;
        ControlBindings.BindButton(close, InputActions.CloseMenu);
        canvas.AddComponent<MenuKeyToggle>().close = close;
        Focus(canvas, close);

        var map = TownMapPage.Build(pmc, canvas, panel.transform, listPage);
        var (page, pageText) = Button(panel.transform, "ButtonMapPage", "", TopLeft, new Vector2(16, 10), new Vector2(160, 56), 24,
            new Color(0.2f, 0.5f, 0.35f, 0.95f));
        page.onClick.AddListener(map.TogglePage);
        map.pageButtonLabel = pageText;
        refs.buttonMapPage = page;
        map.firstOnList = refs.goButtons[0];
        refs.townMap = map;
    }

    // --- panels ------------------------------------------------------------------------------------

    private static void BuildInfo(PlayerMoveController pmc, PlayerInterfaceRefs refs)
    {
        var canvas = Canvas("CanvasInfo", 10);
        pmc.canvasInfo = canvas;
        // Left of the middle and below the status panel: the head-up buttons on the right stay clear while it is open.
        // Seven lines of content; the three reserve rows below them stay empty and take no room in the frame.
        var panel = Panel(canvas.transform, "InfoPanel", Center, new Vector2(-130, 30), new Vector2(460, 340));
        var p = panel.transform;
        Text Row(string name, int row, int fontSize = 24) =>
            Label(p, name, "", TopLeft, new Vector2(28, 16 + row * 44), new Vector2(404, 40), fontSize);
        pmc.textMyInfo = Row("TextMyInfo", 0, 28);
        pmc.textMyName = Row("TextMyName", 1);
        pmc.textMyNo = Row("TextMyNo", 2);
        pmc.textMyHp = Row("TextMyHp", 3);
        pmc.textMyToilet = Row("TextMyToilet", 4);
        pmc.textMyMoney = Row("TextMyMoney", 5);
        pmc.textMyRelationship = Row("TextMyRelationship", 6);
        pmc.textMyReserve0 = Row("TextMyReserve0", 7);
        pmc.textMyReserve1 = Row("TextMyReserve1", 8);
        pmc.textMyReserve2 = Row("TextMyReserve2", 9);
        refs.buttonCloseInfo = CloseButton(p).button;
        refs.buttonCloseInfo.onClick.AddListener(pmc.ButtonCloseInfo);
        Focus(canvas, refs.buttonCloseInfo);
    }

    private static void BuildItem(PlayerMoveController pmc, PlayerInterfaceRefs refs)
    {
        var canvas = Canvas("CanvasItem", 10);
        pmc.canvasItem = canvas;
        var panel = Panel(canvas.transform, "ItemPanel", Center, new Vector2(0, -20), new Vector2(520, 360));
        refs.buttonCloseItem = CloseButton(panel.transform).button;
        // The item panel has no close method of its own in use here; closing goes through the
        // controller's DisplayItemInfo with false.
        refs.buttonCloseItem.onClick.AddListener(() => pmc.DisplayItemInfo(false));
        Focus(canvas, refs.buttonCloseItem);
    }

    private static void BuildPerson(PlayerMoveController pmc, PlayerInterfaceRefs refs)
    {
        var canvas = Canvas("CanvasPerson", 10);
        pmc.canvasPerson = canvas;
        var panel = Panel(canvas.transform, "PersonPanel", Center, Vector2.Zero, new Vector2(900, 500));
        var p = panel.transform;
        Text Row(string name, int row) =>
            Label(p, name, "", TopLeft, new Vector2(28, 20 + row * 44), new Vector2(420, 40), 24);
        pmc.textPersonInfo = Row("TextPersonInfo", 0);
        Bilingual(pmc.textPersonInfo, s_informationWords);
        pmc.textPersonInfo.fontSize = 28;
        pmc.textPersonNo = Row("TextPersonNo", 1);
        pmc.textPersonName = Row("TextPersonName", 2);
        pmc.textPersonHp = Row("TextPersonHp", 3);
        pmc.textPersonToilet = Row("TextPersonToilet", 4);
        pmc.textPersonFriendship = Row("TextPersonFriendship", 5);
        pmc.textPersonMoney = Row("TextPersonMoney", 6);
        pmc.textPersonRelationship = Row("TextPersonRelationship", 7);
        pmc.textPersonReserve0 = Row("TextPersonReserve0", 8);
        pmc.textPersonReserve1 = Row("TextPersonReserve1", 9);

        var labels = new Text[8];
        refs.personButtons = new Button[8];
        for (int i = 0; i < 8; i++)
        {
            var (b, text) = Button(p, "ButtonAction" + i, "", TopRight, new Vector2(-28, 80 + i * 52), new Vector2(360, 46), 22,
                new Color(0.7f, 0.25f, 0.45f, 0.92f));
            labels[i] = text;
            refs.personButtons[i] = b;
            int action = i;
            b.onClick.AddListener(() => pmc.ActionPerson(action));
        }
        pmc.textActionPersonList = labels;
        refs.buttonClosePerson = CloseButton(p).button;
        refs.buttonClosePerson.onClick.AddListener(pmc.ButtonClosePerson);
        Focus(canvas, refs.buttonClosePerson);
    }

    private static void BuildShops(PlayerMoveController pmc, PlayerInterfaceRefs refs)
    {
        (pmc.canvasBuySushi, pmc.textActionSushiList, refs.sushiButtons) = ShopMenu("CanvasBuySushi", "Sushi", out refs.buttonCloseSushi);

        (pmc.canvasBuyCafe, pmc.textActionCafeList, refs.cafeButtons) = ShopMenu("CanvasBuyCafe", "Cafe", out refs.buttonCloseCafe);
        refs.buttonCloseSushi.onClick.AddListener(pmc.ButtonCloseBuySushi);
        refs.sushiButtons[4].onClick.AddListener(pmc.CancelBuySushi);
        refs.buttonCloseCafe.onClick.AddListener(pmc.ButtonCloseBuyCafe);
        refs.cafeButtons[4].onClick.AddListener(pmc.CancelBuyCafe);
        for (int i = 0; i < 4; i++)
        {
            int order = i;
            refs.cafeButtons[i].onClick.AddListener(() => pmc.ActionBuy(order));
        }

        // Ramen and the school cafeteria have their own scene-made menus and close by hiding themselves.
        pmc.canvasBuyRamen = SelfClosingMenu("CanvasBuyRamen", "RamenPanel", 220, s_ramenTitle, out var ramenPanel);
        var (ramen, ramenText) = Button(ramenPanel, "ButtonRamen", "", TopCenter, new Vector2(0, 80), new Vector2(340, 56), 24);
        refs.ramenOrderButton = ramen;
        Bilingual(ramenText, s_ramenOrder);
        pmc.canvasBuySchoolCafeteria = SelfClosingMenu("CanvasBuySchoolCafeteria", "CafeteriaPanel", 290, s_cafeteriaTitle, out var cafeteriaPanel);
        refs.cafeteriaButtons = new Button[s_cafeteriaDishes.Length];
        for (int i = 0; i < s_cafeteriaDishes.Length; i++)
        {
            var (dish, dishText) = Button(cafeteriaPanel, "ButtonDish" + i, "", TopCenter, new Vector2(0, 80 + i * 66), new Vector2(340, 56), 24);
            Bilingual(dishText, s_cafeteriaDishes[i]);
            refs.cafeteriaButtons[i] = dish;
        }
    }

    // The scene's own labels of the ramen and school-cafeteria menus, English and Japanese.
    private static readonly string[] s_sushiTitle = { "Sushi Shop", "寿司屋" };
    private static readonly string[] s_cafeTitle = { "Cafe", "カフェ" };
    private static readonly string[] s_menuWords = { "Menu", "メニュー" };
    private static readonly string[] s_mapWords = { "Map", "地図" };
    private static readonly string[] s_punchWords = { "Punch", "パンチ" };
    private static readonly string[] s_weaponWords = { "Weapon", "武器" };
    private static readonly string[] s_informationWords = { "Information", "情報" };
    private static readonly string[] s_ramenTitle = { "Ramen", "ラーメン" };
    private static readonly string[] s_ramenOrder = { "Ramen 800Yen", "ラーメン 800円" };
    private static readonly string[] s_cafeteriaTitle = { "School cafeteria", "学食" };
    // The cafeteria's dishes, in the order of the orders the counter serves.
    private static readonly string[][] s_cafeteriaDishes =
    {
        new[] { "Ramen 450Yen", "ラーメン 450円" },
        new[] { "Sushi set 600Yen", "寿司セット 600円" },
    };

    /// <summary>A label of the scene's own that follows the language.</summary>
    private static void Bilingual(Text text, string[] texts)
    {
        var label = text.gameObject.AddComponent<LanguageLabel>();
        label.text = text;
        label.texts = texts;
        // Gives the label its English wording at once, so it isn't blank before LanguageLabel
        // first sets it.
        text.text = texts[0];
    }

    /// <summary>Keyboard and pad focus for a panel; back presses its close control.</summary>
    private static void Focus(GameObject canvas, Button back) => canvas.AddComponent<FocusScope>().cancel = back;

    /// <summary>A hidden menu with a title whose close control hides it again.</summary>
    private static GameObject SelfClosingMenu(string name, string panelName, float height, string[] title, out Transform panel)
    {
        var canvas = Canvas(name, 12);
        panel = Panel(canvas.transform, panelName, Center, new Vector2(0, -40), new Vector2(420, height)).transform;
        Bilingual(Label(panel, "Title", "", TopCenter, new Vector2(0, 16), new Vector2(380, 40), 28, TextAnchor.MiddleCenter), title);
        var (close, _) = CloseButton(panel);
        // The lambda keeps hold of this menu's own canvas, so closing needs no method on the
        // controller.
        close.onClick.AddListener(() => canvas.SetActive(false));
        Focus(canvas, close);
        // Hidden last, once the title, close control and focus are in place. The caller can still
        // add children to the hidden menu, as BuildShops does with the ramen button.
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>A shop menu on the right of the screen: four orders and a cancel entry, labelled by the controller.</summary>
    private static (GameObject canvas, Text[] labels, Button[] buttons) ShopMenu(string name, string title, out Button close)
    {
        var canvas = Canvas(name, 12);
        // Left of the middle, clear of the status panel, the left stick and the buttons on the right.
        var panel = Panel(canvas.transform, title + "Panel", new Vector2(0f, 0.5f), new Vector2(276, 0), new Vector2(380, 420));
        var p = panel.transform;
        // The title text selects the heading as well as naming the panel. Anything other than
        // "Sushi" gets the cafe heading, so another shop would need its own case here.
        var heading = title == "Sushi" ? s_sushiTitle : s_cafeTitle;
        Bilingual(Label(p, "Title", "", TopLeft, new Vector2(20, 14), new Vector2(270, 48), 28), heading);
        var labels = new Text[5];
        var buttons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // The fifth button starts at 76 + 4 * 66 = 340 and ends at 396 in the 420-high panel.
            // It alone gets a grey colour; null for the four orders means no special colour is
            // asked for.
            var (b, text) = Button(p, "ButtonBuy" + i, "", TopLeft, new Vector2(20, 76 + i * 66), new Vector2(340, 56), 22,
                i == 4 ? new Color(0.4f, 0.4f, 0.45f, 0.92f) : null);
            labels[i] = text;
            buttons[i] = b;
        }
        close = CloseButton(p).button;
        Focus(canvas, close);
        return (canvas, labels, buttons);
    }

    private static void BuildGameOver(PlayerMoveController pmc, PlayerInterfaceRefs refs)
    {
        var canvas = Canvas("CanvasGameOver", 30);
        pmc.canvasGameOver = canvas;
        Backdrop(canvas.transform, "Backdrop", 0.6f);
        var panel = Panel(canvas.transform, "GameOverPanel", Center, Vector2.Zero, new Vector2(560, 320));
        Label(panel.transform, "Title", "GAME OVER / ゲームオーバー", TopCenter, new Vector2(0, 30), new Vector2(540, 70), 40, TextAnchor.MiddleCenter);
        refs.buttonContinue = Button(panel.transform, "ButtonContinue", "Continue / コンティニュー", TopCenter, new Vector2(0, 130), new Vector2(360, 64), 28,
            new Color(0.2f, 0.6f, 0.3f, 0.95f)).button;
        refs.buttonGoTitle = Button(panel.transform, "ButtonGoTitle", "Title / タイトルへ", TopCenter, new Vector2(0, 214), new Vector2(360, 64), 28).button;
        refs.buttonContinue.onClick.AddListener(pmc.ShowContinueVideo);
        refs.buttonGoTitle.onClick.AddListener(pmc.GoTitle);
        ControlBindings.BindButton(refs.buttonContinue, InputActions.Continue);
        ControlBindings.BindButton(refs.buttonGoTitle, InputActions.GoTitle);
        // The panel on top takes the menu keys, so a message left open below it cannot take Enter or pad A first:
        // confirm continues, back goes to the title, as the bindings above say.
        var focus = canvas.AddComponent<FocusScope>();
        focus.first = refs.buttonContinue;
        focus.cancel = refs.buttonGoTitle;
        focus.confirmPressesFirst = true;
    }

    private static void BuildMessages(PlayerMoveController pmc)
    {
        // Above the menus and panels (a message never hides under one, out of Enter's reach), below the game over.
        var canvas = Canvas("CanvasMessage", 25);

        // The message panel: under the top row of buttons (the top row has no room left between the name and money
        // and the buttons on the right, whatever the window's shape), between the weapon read-out and the coin button,
        // clear of the persons' speech bubbles and the prompt below; it closes by itself after a while.
        var (message, messageText) = Button(canvas.transform, "ButtonMessage", "", TopCenter, new Vector2(0, 88), new Vector2(340, 64), 22,
            new Color(0.05f, 0.05f, 0.1f, 0.9f));
        pmc.buttonMessage = message;
        pmc.textMessage = messageText;
        message.onClick.AddListener(pmc.PushButtonMessage);
        // Enter, Backspace, pad A or B dismiss it while it shows; walking stays with the player, and walking away closes it.
        var messageFocus = canvas.AddComponent<FocusScope>();
        messageFocus.cancel = message;
        messageFocus.holdsMovement = false;

        // The comment bubble: a prompt while the player is near something to use.
        var bubbleGo = new GameObject("ImageComment", canvas.transform);
        RectTransform.Of(bubbleGo).Place(BottomCenter, new Vector2(0, -200), new Vector2(560, 70));
        var bubble = bubbleGo.AddComponent<Image>();
        bubble.color = new Color(1f, 1f, 1f, 0.92f);
        bubble.shape = ImageShape.Rounded;
        bubble.raycastTarget = false;
        var commentGo = new GameObject("TextComment", bubbleGo.transform);
        RectTransform.Of(commentGo).Stretch(8f);
        var comment = commentGo.AddComponent<Text>();
        comment.fontSize = 24;
        comment.alignment = TextAnchor.MiddleCenter;
        comment.color = new Color(0.08f, 0.08f, 0.12f);
        pmc.imageComment = bubble;
        pmc.textComment = comment;
    }

    /// <summary>
    /// Used by the info, item, person and shop panels for one look and place. It attaches no
    /// listener, so a caller has to add the closing action itself.
    /// </summary>
    private static (Button button, Text label) CloseButton(Transform panel) =>
        Button(panel, "ButtonClose", "×", TopRight, new Vector2(-10, 10), new Vector2(56, 52), 32, new Color(0.55f, 0.18f, 0.18f, 0.95f));
}

/*
 * Plays as a desktop user would, with keys, clicks and the odd touch, and checks which prompts,
 * messages, controls and texts are shown in return. Tests load either the full game scene through
 * LoadGame or a player set-up through PlayerFixture.Load, then step once so that the interface has
 * settled before it is read. Visibility is read in two ways: activeSelf says whether an object is
 * switched on, while Painted says whether it is drawn, and a control can be on without being
 * drawn. Language and mute are static, so tests that change them set them back.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Tests.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Player;

/// <summary>What a desktop player meets around the panels: prompts, messages, focus, the phone's controls and the texts.</summary>
public class DesktopInterfaceTests
{
    /// <summary>
    /// Content is registered before the scene is loaded, and one frame is run before the player is
    /// handed to the test.
    /// </summary>
    private static PlayerMoveController LoadGame(HeadlessHost host)
    {
        GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        return PlayerMoveController.player;
    }

    /// <summary>
    /// Asks the paint order instead of activeSelf, because the phone's controls leave the view on
    /// the desktop while their keys go on pressing them.
    /// </summary>
    private static bool Painted(HeadlessHost host, Graphic g) => UiEvents.PaintOrder(host.scene).Contains(g);

    [Theory]
    [InlineData("menu")]
    [InlineData("info")]
    [InlineData("person")]
    [InlineData("sushi")]
    [InlineData("cafe")]
    [InlineData("ramen")]
    [InlineData("cafeteria")]
    [InlineData("item")]
    public void A_prompt_waits_under_an_open_menu_or_panel_and_comes_back_when_it_closes(string panel)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        pmc.DisplayComment("Use the toilet");
        host.Step();
        Assert.True(pmc.imageComment.gameObject.activeSelf);

        GameObject canvas = panel switch
        {
            "menu" => pmc.canvasMenu,
            "info" => pmc.canvasInfo,
            "person" => pmc.canvasPerson,
            "sushi" => pmc.canvasBuySushi,
            "cafe" => pmc.canvasBuyCafe,
            "ramen" => pmc.canvasBuyRamen,
            "cafeteria" => pmc.canvasBuySchoolCafeteria,
            _ => pmc.canvasItem,
        };
        if (panel == "menu") pmc.ShowMenu();
        else if (panel == "info") pmc.PushButtonL1();
        else if (panel == "person") { pmc.canvasUI.SetActive(false); canvas.SetActive(true); }
        else canvas.SetActive(true);
        host.Step();
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        // Asking again while the panel is up does not put it over the panel either.
        pmc.DisplayComment("Use the toilet");
        // Read with no frame in between, so the request itself must hold the prompt back; hiding
        // it a frame later would not do.
        Assert.False(pmc.imageComment.gameObject.activeSelf);

        canvas.SetActive(false);
        // The person case switched canvasUI off by hand, so it is switched on again here before
        // the prompt is expected back.
        pmc.canvasUI.SetActive(true);
        host.Step();
        Assert.True(pmc.imageComment.gameObject.activeSelf);
        Assert.Equal("Use the toilet", pmc.textComment.text);
    }

    [Fact]
    public void Using_an_action_point_takes_its_prompt_away_until_the_player_comes_back()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        // This point is worked by hand: the test calls its trigger methods with the player's
        // collider, so nobody has to walk in and out.
        var point = new GameObject("Counter").AddComponent<ProbeAction>();
        point.messageWords = new[] { "Buy a drink", "飲み物を買う" };
        point.OnTriggerEnter(pmc.GetComponent<CapsuleCollider>()!);
        host.Step();
        Assert.True(pmc.imageComment.gameObject.activeSelf);

        host.PressKey(KeyCode.L);
        Assert.Equal(1, point.runs);
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        // Still registered: X works again without the prompt.
        host.PressKey(KeyCode.L);
        Assert.Equal(2, point.runs);

        // Put out and straight back in by its own action: no prompt. Away for a moment, then back: it asks again.
        var body = pmc.GetComponent<CapsuleCollider>()!;
        point.OnTriggerExit(body);
        // Exit and entry fall in the same frame, which must not count as leaving; the half second
        // further down must.
        point.OnTriggerEnter(body);
        host.Step();
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        point.OnTriggerExit(body);
        host.RunSeconds(0.5f);
        point.OnTriggerEnter(body);
        host.Step();
        Assert.True(pmc.imageComment.gameObject.activeSelf);
    }

    [Fact]
    public void A_message_closes_after_a_while_on_travel_and_when_the_player_walks_away()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        bool Shown() => pmc.buttonMessage.gameObject.activeSelf;

        pmc.DisplayMessage("I bought it");
        // The two runs end 0.5 s before and 0.1 s after MessageSeconds, so the closing time is
        // bracketed.
        host.RunSeconds(PlayerMoveController.MessageSeconds - 0.5f);
        Assert.True(Shown());
        host.RunSeconds(0.6f);
        Assert.False(Shown());

        // Travel by the go menu.
        pmc.DisplayMessage("I bought it");
        host.Step();
        pmc.MoveSpot(3);
        Assert.False(Shown());

        // A step or two keeps it; walking off closes it.
        pmc.PutAt(PlayerFixture.StartPosition, null);
        host.RunSeconds(0.5f);
        pmc.DisplayMessage("I do not have the item");
        // Measured once the message is up, since the distance walked from here is what should
        // close it.
        var start = pmc.transform.position;
        host.SetJoystick(f.left, 0f, 1f);
        Assert.True(host.RunUntil(() => Vector3.Distance(start, pmc.transform.position) > 1f, 2f));
        Assert.True(Shown());
        Assert.True(host.RunUntil(() => !Shown(), 3f));
        host.SetJoystick(f.left, 0f, 0f);
        // Checking where the player was when it closed ties the closing to MessageReach; a close
        // by the timer at some other distance would fail.
        Assert.InRange(Vector3.Distance(start, pmc.transform.position), PlayerMoveController.MessageReach, PlayerMoveController.MessageReach + 0.5f);
    }

    [Fact]
    public void Over_the_go_menu_a_message_shows_above_it_and_takes_enter_first()
    {
        using var host = new HeadlessHost();
        var pmc = LoadGame(host);
        host.PressKey(KeyCode.Tab);
        Assert.True(pmc.canvasMenu.activeSelf);
        pmc.DisplayMessage("I do not have the item");
        host.Step();
        var order = UiEvents.PaintOrder(host.scene).ToList();
        // Later in the paint order means drawn on top, so the message has to come after the menu's
        // image.
        Assert.True(order.IndexOf(pmc.buttonMessage) > order.IndexOf(pmc.canvasMenu.GetComponentInChildren<Image>()!));

        host.PressKey(KeyCode.Return);
        Assert.False(pmc.buttonMessage.gameObject.activeSelf);
        Assert.True(pmc.canvasMenu.activeSelf);
    }

    [Fact]
    public void While_a_panel_has_focus_the_movement_keys_work_it_and_the_player_stays()
    {
        using var host = new HeadlessHost();
        var pmc = LoadGame(host);
        var start = pmc.transform.position;

        host.PressKey(KeyCode.Tab);
        Assert.True(pmc.canvasMenu.activeSelf);
        // W is held for a full second, long enough for a walk to show; the 0.05 m limit below
        // leaves room only for slight drift.
        host.SetKey(KeyCode.W, true);
        host.RunSeconds(1f);
        host.SetKey(KeyCode.W, false);
        host.Step(3);
        Assert.True(Vector3.Distance(start, pmc.transform.position) < 0.05f, $"walked to {pmc.transform.position}");
        Assert.NotNull(UiFocus.focused);
        // S steps the focus down the list as the arrow would.
        var before = UiFocus.focused!;
        // The focus must move to another element; which one is left open, so the menu's layout may
        // change.
        host.PressKey(KeyCode.S);
        Assert.NotSame(before, UiFocus.focused);

        // Closed, the same key walks again; a message alone does not hold the keys.
        host.PressKey(KeyCode.Tab);
        Assert.False(pmc.canvasMenu.activeSelf);
        pmc.DisplayMessage("I do not have the item");
        host.SetKey(KeyCode.W, true);
        host.RunSeconds(0.5f);
        host.SetKey(KeyCode.W, false);
        Assert.True(Vector3.Distance(start, pmc.transform.position) > 0.5f);
    }

    [Fact]
    public void The_phones_controls_give_way_to_a_key_line_on_the_desktop_and_come_back_on_touch()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var ui = f.refs.ui;
        var hints = host.Find("KeyHints");
        var hintText = hints.GetComponentInChildren<Text>()!;

        // Both controls are missing from the paint order before any touch, while the key line
        // stands in for them.
        Assert.False(Painted(host, ui.buttonA));
        Assert.False(Painted(host, ui.leftStick));
        Assert.True(hints.activeSelf);
        foreach (var part in new[] { "J Kick", "K Sit", "L Use", "I Item", "U Info", "Space Jump", "H Punch", "R Weapon", "Tab Menu", "F2 Map" })
            Assert.Contains(part, hintText.text);
        f.pmc.iLanguage = 1;
        host.Step(2);
        Assert.Contains("J キック", hintText.text);
        Assert.Contains("Space ジャンプ", hintText.text);
        // Armed, the same key shoots, and the line says so; unarmed again, it kicks.
        host.PressKey(KeyCode.R);
        Assert.Contains("J 撃つ", hintText.text);
        Assert.DoesNotContain("キック", hintText.text);
        // The first press took up the pistol, so these two go on to the rifle and then to unarmed,
        // which completes the cycle of three.
        host.PressKey(KeyCode.R);
        host.PressKey(KeyCode.R);
        Assert.Equal(PlayerMoveController.WEAPON_NONE, f.pmc.iWeaponType);
        Assert.Contains("J キック", hintText.text);

        // Their keys still press them while they are off the view.
        host.PressKey(KeyCode.J);
        Assert.Equal("Kick", f.animator.lastPlayed);

        // A touch brings them back, and that touch already lands.
        Assert.True(host.Tap(ui.buttonL1));
        Assert.True(f.pmc.canvasInfo.activeSelf);
        Assert.True(Painted(host, ui.buttonA));
        Assert.True(Painted(host, ui.rightStick));
        Assert.False(hints.activeSelf);

        // Keys a moment later take them away again.
        host.RunSeconds(UiEvents.TouchGrace + 0.1f);
        host.PressKey(KeyCode.K);
        Assert.False(Painted(host, ui.buttonA));
        Assert.True(hints.activeSelf);
    }

    [Fact]
    public void Taking_up_and_putting_away_weapons_rewrites_the_key_line_and_the_read_out_without_garbage()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var hintText = host.Find("KeyHints").GetComponentInChildren<Text>()!;
        var readout = EngineObject.FindObjectsOfType<WeaponReadout>(true)[0];
        // The cycle only counts matches into these two numbers, because building strings or
        // failure messages inside it would itself allocate and spoil the measurement.
        int armed = 0, kicks = 0;
        // Unarmed, pistol, rifle, unarmed again: the line and the read-out follow each change.
        void Cycle()
        {
            for (int i = 0; i < PlayerMoveController.WEAPON_COUNT; i++)
            {
                host.PressKey(KeyCode.R);
                host.Step(5);
                bool held = f.pmc.iWeaponType != PlayerMoveController.WEAPON_NONE;
                if (held && hintText.text.Contains("J Shoot") && readout.panel.activeSelf) armed++;
                if (!held && hintText.text.Contains("J Kick") && !readout.panel.activeSelf) kicks++;
            }
        }
        // This first run goes unmeasured, so that work done only once, such as building a text for
        // the first time, does not count against the steady cycles.
        Cycle();
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(Cycle);
        // A full cycle adds two to armed and one to kicks, so three cycles give 6 and 3. The ratio
        // holds however often the cycle is repeated, and a missed change breaks it. At least two
        // unarmed matches show that a measured cycle ran as well.
        Assert.True(kicks >= 2 && armed == 2 * kicks, $"{armed} armed, {kicks} unarmed");
    }

    [Fact]
    public void Texts_shown_in_the_game_scene_follow_the_language()
    {
        using var host = new HeadlessHost();
        var pmc = LoadGame(host);
        var ui = EngineObject.FindObjectsOfType<Button>();
        string Label(string button) => ui.First(b => b.gameObject.name == button).GetComponentInChildren<Text>()!.text;

        Assert.Equal(("Punch", "Weapon"), (Label("ButtonPunch"), Label("ButtonWeapon")));
        pmc.ChangeLanguage();
        host.Step();
        Assert.Equal(1, pmc.iLanguage);
        Assert.Equal(("パンチ", "武器"), (Label("ButtonPunch"), Label("ButtonWeapon")));
        pmc.canvasPerson.SetActive(true);
        // No frame lies between opening the panel and this read, so the text must already be
        // Japanese when the panel appears.
        Assert.Equal("情報", pmc.textPersonInfo.text);
        pmc.canvasPerson.SetActive(false);
        Assert.Equal("ショップ", pmc.textGoList[20].text);

        // Every key the help lists in this scene has a Japanese label of its own.
        foreach (var b in ControlBindings.buttons.Where(b => b.button.gameObject.scene == host.scene))
            Assert.True(b.Label(1) is { Length: > 0 } && b.Label(1) != b.Label(0), $"{b.Label(0)} has no Japanese label");
        // The notes can include some owned by another scene, so only those whose owner belongs to
        // this one are checked.
        foreach (var n in ControlBindings.keyNotes.Where(n => n.owner.gameObject.scene == host.scene))
            Assert.True(n.labelJP is { Length: > 0 }, $"{n.label} has no Japanese label");

        // The language is static and not tied to this host, so it goes back to English for
        // whatever runs next.
        Application.languageIndex = 0;

        // The English go menu names each place once.
        var names = new MessageDatas().menu_go_en.Where(s => s.Length > 0).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData("TitleScene")]
    [InlineData("CharacterSelectScene")]
    public void The_front_screens_keys_have_japanese_labels(string sceneName)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene(sceneName);
        host.Step();
        var binds = ControlBindings.buttons.Where(b => b.button.gameObject.scene == host.scene).ToList();
        // Without this check an empty list would let the loop below pass with nothing tested.
        Assert.NotEmpty(binds);
        foreach (var b in binds) Assert.True(b.Label(1) is { Length: > 0 }, $"{b.Label(0)} has no Japanese label");
    }

    [Fact]
    public void The_mark_over_the_target_follows_the_person_a_greeting_reaches()
    {
        using var host = new HeadlessHost();
        Person? a = null, b = null;
        var f = PlayerFixture.Load(host, configure: _ =>
        {
            // Both persons bear the same name and stand 0.6 m to either side, so the mark has to
            // follow the person locked and cannot go by name.
            a = PersonFixture.MakePerson("Student", PlayerFixture.StartPosition + new Vector3(-0.6f, 0, 1.2f), 180f, _ => { });
            b = PersonFixture.MakePerson("Student", PlayerFixture.StartPosition + new Vector3(0.6f, 0, 1.2f), 180f, _ => { });
        });
        host.Step();
        var mark = host.Find("TargetPersonMark").transform.Find("Mark")!.gameObject;
        f.pmc.targetPerson = null;
        host.Step();
        Assert.False(mark.activeSelf);

        foreach (var who in new[] { a!, b! })
        {
            f.pmc.LockPerson(who);
            host.Step();
            Assert.True(mark.activeSelf);
            // The offset must be straight up: no more than a millimetre sideways, and between 1.4
            // and 2.3 m above the person's origin.
            var over = mark.transform.position - who.transform.position;
            Assert.True(MathF.Abs(over.X) < 1e-3f && MathF.Abs(over.Z) < 1e-3f && over.Y > 1.4f && over.Y < 2.3f, $"mark at {over} from the person");
        }
        // The state is set directly and the person stays locked as the target, so the mark has to
        // go because of the death alone.
        b!.iPersonState = Person.PERSON_DIE;
        host.Step();
        Assert.False(mark.activeSelf);
    }

    [Fact]
    public void A_spot_on_the_town_map_is_reached_by_clicking_its_mark()
    {
        using var host = new HeadlessHost();
        var pmc = LoadGame(host);
        pmc.ShowMenu();
        pmc.canvasMenu.GetComponent<TownMap>()!.OpenMap();
        host.Step();
        var hit = host.Find("SpotHit12").GetComponent<Button>()!;
        var mark = host.Find("SpotMark12").GetComponent<Image>()!.rectTransform.screenRect;
        // The clickable area must cover the middle of the drawn mark, or a click on what the
        // player sees would miss.
        Assert.True(hit.rectTransform.screenRect.Contains(mark.center));
        // The keys step over the mark to the name beside it.
        Assert.False(hit.navigable);

        Assert.True(host.Click(hit));
        Assert.False(pmc.canvasMenu.activeSelf);
        // Spot 12 has the same index on the map and in positionArray; the half metre allows for
        // settling after the move.
        Assert.True(Vector3.Distance(pmc.positionArray[12], pmc.transform.position) < 0.5f, $"at {pmc.transform.position}");
    }

    [Fact]
    public void The_mute_key_says_what_it_did()
    {
        using var host = new HeadlessHost();
        LoadGame(host);
        // Muting is static and would outlast this test, so the old value is kept here and put back
        // even when an assertion fails.
        bool was = Audio.muted;
        try
        {
            host.PressKey(KeyCode.M);
            // The expected words follow the state after the press, so the test holds whether the
            // sound was on or off at the start.
            Assert.Equal(Audio.muted ? "Sound off (M)" : "Sound on (M)", ScreenNotice.Current(0));
            Assert.Equal(Audio.muted ? "音を消しました（M）" : "音を出します（M）", ScreenNotice.Current(1));
            host.RunSeconds(ScreenNotice.Seconds + 0.2f);
            Assert.Equal("", ScreenNotice.Current(0));
        }
        finally
        {
            Audio.muted = was;
        }
    }
}

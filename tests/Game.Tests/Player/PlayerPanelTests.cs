/*
 * Presses the player's buttons and keys in a headless host and checks which canvas opens, what its
 * labels read and how messages and comments close. The tests load a player fixture, directly or
 * through WithPerson, which adds one student, and let a frame run. They then arrange the case by
 * writing public fields of the controller, send the input and read the labels back. ProbeItem and
 * ProbeAction stand in as targets and count their calls, so a test can tell which of the possible
 * targets button X picked. Labels are filled when a panel opens, so a value has to be set before
 * the press that opens it.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Persons;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Player;

/// <summary>An item that counts what button X asked of it.</summary>
internal sealed class ProbeItem : Item
{
    /// <summary>
    /// Separate counters, so a dish that was drunk instead of eaten fails, and a handler that ran
    /// twice would read 2 rather than 1.
    /// </summary>
    public int eaten, drunk;
    public override void Eat() => eaten++;
    public override void Drink() => drunk++;
}

/// <summary>An action point that counts its runs.</summary>
internal sealed class ProbeAction : ActionEventObject
{
    public int runs;
    public override void execute() => runs++;
}

public class PlayerPanelTests
{
    /// <summary>The player fixture with one student in front of the player.</summary>
    private static (PlayerFixture f, Person person) WithPerson(HeadlessHost host)
    {
        // Filled in by the configure callback, which must have run before the return below: the
        // null-forgiving mark there only silences the compiler and would pass a null on to the
        // test.
        Person? person = null;
        var f = PlayerFixture.Load(host, configure: _ =>
            person = PersonFixture.MakePerson("Student", PlayerFixture.StartPosition + new Vector3(0, 0, 1.2f), 180f, p =>
            {
                // The number and the two names feed the first two panel lines. Language 0 is
                // expected to show strNameEN and language 1 strName, so the two must differ for
                // the language rows to prove anything.
                p.iPersonNo = 7;
                p.strName = "森 なぎさ";
                p.strNameEN = "Mori Nagisa";
            }));
        host.Step();
        return (f, person!);
    }

    /// <summary>
    /// The rows walk down the order of precedence. With an item, an action point and an idle person
    /// all set, only the item acts. An item of TYPE_GET does nothing itself yet still keeps X from
    /// the action point, so that row expects "nothing" and not "action".
    /// </summary>
    [Theory]
    // item type (-1: none), action point, person state (-1: none) -> what X does
    [InlineData(Item.TYPE_EAT, true, Person.PERSON_IDLE, "eat")]
    [InlineData(Item.TYPE_DRINK, true, Person.PERSON_IDLE, "drink")]
    [InlineData(Item.TYPE_GET, true, Person.PERSON_IDLE, "nothing")]
    [InlineData(-1, true, Person.PERSON_IDLE, "action")]
    [InlineData(-1, false, Person.PERSON_IDLE, "panel")]
    [InlineData(-1, false, Person.PERSON_DIE, "nothing")]
    [InlineData(-1, false, -1, "nothing")]
    public void Button_x_uses_the_item_first_then_the_action_point_then_the_person(int itemType, bool actionPoint, int personState, string expected)
    {
        using var host = new HeadlessHost();
        var (f, person) = WithPerson(host);
        var pmc = f.pmc;
        // Both probes exist in every row but become targets only when the row asks for it, so the
        // zero counts can be checked for the ones left out too.
        var item = new GameObject("Dish").AddComponent<ProbeItem>();
        item.iType = itemType;
        var point = new GameObject("Counter").AddComponent<ProbeAction>();
        if (itemType >= 0) pmc.targetItem = item;
        if (actionPoint) pmc.currentActionObject = point;
        // The student stands in the scene in every row; -1 just leaves targetPerson unassigned.
        // That separates "no target" from "target is down", which both end with the panel closed.
        if (personState >= 0) { pmc.targetPerson = person; person.iPersonState = personState; }

        host.Tap(f.refs.ui.buttonX);

        Assert.Equal(expected == "eat" ? 1 : 0, item.eaten);
        Assert.Equal(expected == "drink" ? 1 : 0, item.drunk);
        Assert.Equal(expected == "action" ? 1 : 0, point.runs);
        // The two canvases swap: the person panel hides the head-up interface, and any other
        // outcome must leave that interface showing.
        Assert.Equal(expected == "panel", pmc.canvasPerson.activeSelf);
        Assert.Equal(expected != "panel", pmc.canvasUI.activeSelf);
    }

    [Fact]
    public void A_removed_item_no_longer_takes_button_x()
    {
        using var host = new HeadlessHost();
        var (f, person) = WithPerson(host);
        var item = new GameObject("Dish").AddComponent<ProbeItem>();
        f.pmc.targetItem = item;
        f.pmc.targetPerson = person;
        // The test does not clear targetItem, so the controller is left holding a destroyed item.
        // The step lets the destruction take effect, after which X has to pass over the stale
        // reference and reach the person.
        EngineObject.Destroy(item.gameObject);
        host.Step();
        f.pmc.PushButtonX();
        Assert.True(f.pmc.canvasPerson.activeSelf);
    }

    /// <summary>
    /// With relation 0 the last line says there is no relationship. With relation 1 it stops after
    /// the colon, and in Japanese the label itself changes from 交際 to 交際中.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { "No:7", "Name:Mori Nagisa", "Toilet:35", "HP:80", "Friendship:120", "Money:1500Yen", "Relationship: None" })]
    [InlineData(0, 1, new[] { "No:7", "Name:Mori Nagisa", "Toilet:35", "HP:80", "Friendship:120", "Money:1500Yen", "Relationship:" })]
    [InlineData(1, 0, new[] { "番号:7", "名前:森 なぎさ", "トイレ:35", "HP:80", "友好度:120", "所持金:1500円", "交際:なし" })]
    [InlineData(1, 1, new[] { "番号:7", "名前:森 なぎさ", "トイレ:35", "HP:80", "友好度:120", "所持金:1500円", "交際中:" })]
    public void The_person_panel_shows_a_snapshot_of_the_person_in_the_language(int language, int relation, string[] lines)
    {
        using var host = new HeadlessHost();
        var (f, person) = WithPerson(host);
        var pmc = f.pmc;
        pmc.iLanguage = language;
        person.iToilet = 35;
        person.iHP = 80;
        person.iFriendship = 120;
        person.iMoney = 1500;
        person.iRelationState = relation;
        // Given a text first, so that the empty string expected below proves that opening the
        // panel clears the line, not that it was blank all along.
        pmc.textPersonReserve0.text = "scene text";
        pmc.targetPerson = person;

        host.PressKey(KeyCode.L);

        Assert.True(pmc.canvasPerson.activeSelf);
        Assert.False(pmc.canvasUI.activeSelf);
        // Compared element by element with the row's array, so the order here must stay the order
        // of the expected lines.
        string[] shown =
        {
            pmc.textPersonNo.text, pmc.textPersonName.text, pmc.textPersonToilet.text, pmc.textPersonHp.text,
            pmc.textPersonFriendship.text, pmc.textPersonMoney.text, pmc.textPersonRelationship.text,
        };
        Assert.Equal(lines, shown);
        Assert.Equal("", pmc.textPersonReserve0.text);
        Assert.Equal("", pmc.textPersonReserve1.text);

        // A snapshot: later changes do not show while it is open.
        person.iHP = 10;
        host.Step(3);
        Assert.Equal("HP:80", pmc.textPersonHp.text);

        host.Click(f.refs.ui.buttonClosePerson);
        Assert.False(pmc.canvasPerson.activeSelf);
        Assert.True(pmc.canvasUI.activeSelf);
    }

    [Fact]
    public void The_person_panel_opens_in_another_language_with_the_labels_as_they_were()
    {
        using var host = new HeadlessHost();
        var (f, person) = WithPerson(host);
        // Neither 0 nor 1, the two values with label texts in the rows above. The panel must still
        // open, and the name label keeps "before" because nothing overwrites it.
        f.pmc.iLanguage = 2;
        f.pmc.textPersonName.text = "before";
        f.pmc.targetPerson = person;
        f.pmc.PushButtonX();
        Assert.True(f.pmc.canvasPerson.activeSelf);
        Assert.Equal("before", f.pmc.textPersonName.text);
    }

    /// <summary>
    /// The texts differ from the person panel in small ways, so the expected arrays cannot be
    /// shared: the name comes before the number, money has a space before its unit ("2000 Yen"
    /// against "1500Yen"), and the English line for relation 1 ends in a space.
    /// </summary>
    [Theory]
    // The reserve lines hold no content, so they show nothing rather than a placeholder.
    [InlineData(0, 0, new[] { "Information", "Name:Kiyose Nanami", "No:1", "Toilet:20", "HP:100", "Money:2000 Yen", "Relationship: None", "", "", "" })]
    [InlineData(0, 1, new[] { "Information", "Name:Kiyose Nanami", "No:1", "Toilet:20", "HP:100", "Money:2000 Yen", "Relationship: ", "", "", "" })]
    [InlineData(1, 0, new[] { "情報", "名前:清瀬 ななみ", "番号:1", "トイレ:20", "HP:100", "お金:2000 円", "交際:なし", "", "", "" })]
    [InlineData(1, 1, new[] { "情報", "名前:清瀬 ななみ", "番号:1", "トイレ:20", "HP:100", "お金:2000 円", "交際中:", "", "", "" })]
    public void Button_l1_opens_the_players_own_panel_over_the_head_up_interface(int language, int relation, string[] lines)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        pmc.iLanguage = language;
        pmc.iRelationState = relation;

        host.PressKey(KeyCode.U);

        Assert.True(pmc.canvasInfo.activeSelf);
        Assert.True(pmc.canvasUI.activeSelf);
        // The money line is the frame loop's, already rewritten by the time the panel is seen.
        string[] shown =
        {
            pmc.textMyInfo.text, pmc.textMyName.text, pmc.textMyNo.text, pmc.textMyToilet.text, pmc.textMyHp.text, pmc.textMyMoney.text,
            pmc.textMyRelationship.text, pmc.textMyReserve0.text, pmc.textMyReserve1.text, pmc.textMyReserve2.text,
        };
        Assert.Equal(lines, shown);

        // The toilet need is a float written in the short general form; the panel is a snapshot except for money.
        pmc.fToilet = 20.5f;
        pmc.iMoney = 1100;
        // One frame is enough to move the money line from 2000 to 1100, while the toilet line
        // keeps 20 although fToilet already holds 20.5.
        host.Step();
        Assert.Equal(language == 0 ? "Toilet:20" : "トイレ:20", pmc.textMyToilet.text);
        Assert.Equal(language == 0 ? "Money:1100 Yen" : "お金:1100 円", pmc.textMyMoney.text);
        // Assigned again so the next press starts from exactly 20.5, whatever the frame in between
        // did to the value.
        pmc.fToilet = 20.5f;
        // The panel is still open here, so pressing L1 a second time refreshes the snapshot
        // instead of being ignored.
        pmc.PushButtonL1();
        Assert.Equal(language == 0 ? "Toilet:20.5" : "トイレ:20.5", pmc.textMyToilet.text);

        host.Click(f.refs.ui.buttonCloseInfo);
        Assert.False(pmc.canvasInfo.activeSelf);
    }

    [Fact]
    public void A_message_closes_on_a_tap_or_enter_and_a_later_one_replaces_the_earlier()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        // Put straight into the list and not through AddItem, which shows a message of its own and
        // would blur what the key press did.
        pmc.itemList.Add(new GameObject("Carried").AddComponent<ProbeItem>());

        // Y answers the same whatever is carried.
        host.PressKey(KeyCode.I);
        Assert.True(pmc.buttonMessage.gameObject.activeSelf);
        Assert.Equal("I do not have the item", pmc.textMessage.text);
        // The message text is chosen at the moment of the press, so changing the language between
        // two presses is enough to change the answer.
        pmc.iLanguage = 1;
        pmc.PushButtonY();
        Assert.Equal("アイテムを持っていない", pmc.textMessage.text);

        // Both calls fall in the same frame. The second text replaces the first rather than
        // queueing behind it, and two seconds later it is still open, so a message waits for the
        // player.
        pmc.DisplayMessage("first");
        pmc.DisplayMessage("second");
        host.RunSeconds(2f);
        Assert.True(pmc.buttonMessage.gameObject.activeSelf);
        Assert.Equal("second", pmc.textMessage.text);
        Assert.True(host.Click(pmc.buttonMessage));
        Assert.False(pmc.buttonMessage.gameObject.activeSelf);

        // Enter dismisses it too, and does nothing else.
        pmc.DisplayMessage("third");
        host.Step();
        host.PressKey(KeyCode.Return);
        Assert.False(pmc.buttonMessage.gameObject.activeSelf);

        // A comment has its own image and label, apart from the message button. It is still up
        // after three seconds, takes a new text in place, and goes away on CloseComment.
        pmc.DisplayComment("Sit down");
        host.RunSeconds(3f);
        Assert.True(pmc.imageComment.gameObject.activeSelf);
        Assert.Equal("Sit down", pmc.textComment.text);
        pmc.DisplayComment("Drink");
        Assert.Equal("Drink", pmc.textComment.text);
        pmc.CloseComment();
        Assert.False(pmc.imageComment.gameObject.activeSelf);
    }
}

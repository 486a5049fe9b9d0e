/*
 * Checks buying food and drink, eating and drinking, the prompts of items nearby and picking
 * things up. Nearly all tests call Load for a small scene with a player, then seat the player at a
 * counter or bring player and item together, and step frames before reading money, messages, menus
 * and the items in the scene. Money and language are set on the player before the order or
 * approach that depends on them. The riding test loads the full day scene instead, because it
 * needs a vehicle to board.
 */
using System.Numerics;
using SchoolTown.Content.Items;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

/// <summary>The order menus' buyer, eating and drinking, the item sensors and picking things up.</summary>
public class ItemShopTests
{
    private static PlayerFixture Load(HeadlessHost host, Action<Transform>? build = null)
    {
        // The templates come first, since the dishes are later loaded by their resource paths.
        ItemTemplates.Register();
        var f = PlayerFixture.Load(host, configure: _ => build?.Invoke(new GameObject("Things").transform));
        host.Step();
        return f;
    }

    /// <summary>
    /// Matches by prefix because a spawned copy may carry "(Clone)" after its name; a bare "Sushi"
    /// also covers every sushi dish at once.
    /// </summary>
    private static List<Item> Items(string namePrefix) =>
        EngineObject.FindObjectsOfType<Item>().FindAll(i => i.gameObject.name.StartsWith(namePrefix, StringComparison.Ordinal));

    /// <summary>
    /// The price has to be exceeded, not just met: order 301 costs 900, so 900 is refused and 901
    /// leaves 1. Orders 305 and 402 are on no menu, so even 5000 buys nothing, no message appears
    /// and the menu stays open.
    /// </summary>
    [Theory]
    // order, money, language -> money after, message, dish placed
    [InlineData(301, 900, 0, 900, "I don't have enough money", null)]
    [InlineData(301, 901, 0, 1, "I ordered sushi A.", "Sushi1")]
    [InlineData(302, 1001, 1, 1, "寿司Bを注文した", "Sushi2")]
    [InlineData(303, 1200, 1, 1200, "お金が足りない", null)]
    [InlineData(304, 2000, 0, 500, "I ordered sushi D.", "Sushi4")]
    [InlineData(401, 801, 0, 1, "", "Ramen1")]
    [InlineData(305, 5000, 0, 5000, "", null)]
    [InlineData(402, 5000, 0, 5000, "", null)]
    public void Orders_need_more_than_the_price_and_land_in_front_of_the_seated_player(int order, int money, int language, int moneyAfter, string message, string? dish)
    {
        using var host = new HeadlessHost();
        var f = Load(host);
        var pmc = f.pmc;
        pmc.iMoney = money;
        pmc.iLanguage = language;
        // The hundreds of the order pick the shop: 401 / 100 is 4, the ramen counter, and 301 /
        // 100 is 3, the sushi one. The seat's position and heading given here decide where the
        // dish lands.
        pmc.Sit_ShowMenu(order / 100 == 4 ? PlayerMoveController.SHOP_RAMEN : PlayerMoveController.SHOP_SUSHI, new Vector3(1f, 0f, 1f), new Vector3(0f, 90f, 0f));
        // Emptied after sitting down, so that the text read later can only come from the order;
        // the cases expecting no message depend on it.
        pmc.textMessage.text = "";
        var menu = order / 100 == 4 ? pmc.canvasBuyRamen : pmc.canvasBuySushi;
        Assert.True(menu.activeSelf);

        // Calls the shop directly instead of clicking a button, so numbers that no button offers
        // can be tried too.
        f.refs.shop.BuyItem(order);
        host.Step();

        Assert.Equal(moneyAfter, pmc.iMoney);
        Assert.Equal(message, pmc.textMessage.text);
        if (dish is null)
        {
            Assert.Empty(Items("Sushi"));
            Assert.Empty(Items("Ramen"));
            Assert.True(menu.activeSelf);
            return;
        }
        // Single also fails if one order places two dishes.
        var placed = Assert.Single(Items(dish));
        // 0.55 along the facing (east) and 0.65 up from the seated player, unturned.
        Assert.True(Vector3.Distance(new Vector3(1.55f, 0.65f, 1f), placed.transform.position) < 0.01f, $"at {placed.transform.position}");
        Assert.Equal(Quaternion.Identity, placed.transform.rotation);
        Assert.Equal(Item.TYPE_EAT, placed.iType);
        // Sushi closes its menu; the ramen menu stays for another bowl.
        Assert.Equal(order == 401, menu.activeSelf);
    }

    /// <summary>
    /// The two shops differ at the exact price: the cafe sells its 400 entry to a player with 400,
    /// leaving 0, while the cafeteria refuses its 600 entry to one with 600. The other prices
    /// follow from the change: 2000 - 1780 = 220 and 2000 - 1550 = 450.
    /// </summary>
    [Theory]
    // shop, menu entry, money, language -> money after, message, what is served, the menu still open
    [InlineData(PlayerMoveController.SHOP_CAFE, 0, 2000, 0, 1780, "I bought it", "Drink01", false)]
    [InlineData(PlayerMoveController.SHOP_CAFE, 3, 400, 1, 0, "購入しました", "Drink01", false)]
    [InlineData(PlayerMoveController.SHOP_CAFE, 1, 269, 0, 269, "Not enough money", null, true)]
    [InlineData(PlayerMoveController.SHOP_SCHOOL_CAFETERIA, 0, 2000, 0, 1550, "I ordered ramen.", "Ramen1", false)]
    [InlineData(PlayerMoveController.SHOP_SCHOOL_CAFETERIA, 1, 2000, 1, 1400, "寿司セットを注文した", "Sushi1", false)]
    [InlineData(PlayerMoveController.SHOP_SCHOOL_CAFETERIA, 1, 600, 0, 600, "I don't have enough money", null, true)]
    public void The_cafe_and_the_cafeteria_serve_what_their_menus_offer_and_take_its_price(int shop, int entry, int money, int language,
        int moneyAfter, string message, string? served, bool stillOpen)
    {
        using var host = new HeadlessHost();
        var f = Load(host);
        var pmc = f.pmc;
        pmc.iMoney = money;
        pmc.iLanguage = language;
        pmc.Sit_ShowMenu(shop, new Vector3(1f, 0f, 1f), new Vector3(0f, 90f, 0f));
        host.Step();
        var menu = shop == PlayerMoveController.SHOP_CAFE ? pmc.canvasBuyCafe : pmc.canvasBuySchoolCafeteria;
        var button = shop == PlayerMoveController.SHOP_CAFE ? f.refs.ui.cafeButtons[entry] : f.refs.ui.cafeteriaButtons[entry];
        // The price on the button is the price asked.
        int order = shop == PlayerMoveController.SHOP_CAFE ? Shop.CafeOrders[entry] : Shop.CafeteriaOrders[entry];
        Assert.Contains(Shop.PriceOf(order).ToString(System.Globalization.CultureInfo.InvariantCulture), button.GetComponentInChildren<Text>()!.text);

        // Clicking the real button also checks that each entry is tied to the order whose price it
        // shows.
        Assert.True(host.Click(button));
        host.Step();

        Assert.Equal(moneyAfter, pmc.iMoney);
        Assert.Equal(message, pmc.textMessage.text);
        Assert.Equal(stillOpen, menu.activeSelf);
        if (served is null)
        {
            // These three prefixes cover whatever the cases above can serve, so a refused order
            // must have placed none of it.
            Assert.Empty(Items("Drink"));
            Assert.Empty(Items("Ramen"));
            Assert.Empty(Items("Sushi"));
            return;
        }
        var placed = Assert.Single(Items(served));
        Assert.True(Vector3.Distance(new Vector3(1.55f, 0.65f, 1f), placed.transform.position) < 0.01f, $"at {placed.transform.position}");
        Assert.Equal(shop == PlayerMoveController.SHOP_CAFE ? Item.TYPE_DRINK : Item.TYPE_EAT, placed.iType);
    }

    [Theory]
    [InlineData("Prefab/Item/Sushi3", Item.KIND_SUSHI, "SushiEmpty")]
    [InlineData("Prefab/Item/Ramen1", Item.KIND_RAMEN, "RamenEmpty")]
    public void Eating_leaves_the_empty_dish_turned_a_hair_short_of_a_quarter_and_removes_the_food(string path, int kind, string empty)
    {
        using var host = new HeadlessHost();
        var f = Load(host);
        var at = new Vector3(2f, 0.65f, 3.55f);
        var food = EngineObject.Instantiate(Resources.Load(path)!, at, Quaternion.Identity);
        // Gives the dish time to notice the player beside it and become the target.
        host.Step(3);
        var item = food.GetComponent<Item>()!;
        Assert.Equal(kind, item.iKind);
        Assert.Same(item, f.pmc.targetItem);

        // The button acts on the player's current target, which is why the target is checked
        // first.
        f.pmc.PushButtonX();
        host.Step();

        Assert.False(food.IsAlive);
        Assert.True(f.pmc.targetItem == null);
        // Accepts the name with or without the suffix a spawned copy gets.
        var dish = GameObject.Find(empty + "(Clone)") ?? GameObject.Find(empty);
        Assert.NotNull(dish);
        Assert.Equal(at, dish!.transform.position);
        var expected = Rotation.Euler(-89.98f, 0f, 0f);
        // A quaternion and its negative describe the same turn, so the sign of the dot product is
        // dropped; a value near 1 means the two rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, dish.transform.rotation)) > 0.999999f, $"turned {dish.transform.eulerAngles}");
        // Without an Item the empty dish cannot be eaten a second time.
        Assert.Null(dish.GetComponent<Item>());
        // The empty dish's model is drawn standing up, so turned so it lies flat: its top faces up.
        var model = dish.transform.GetChild(0);
        Assert.True(Vector3.Dot(model.up, Vector3.UnitY) > 0.999f);
        // Eating is free and changes nothing of the player's.
        Assert.Equal((100, 20f, 2000), (f.pmc.iHP, f.pmc.fToilet, f.pmc.iMoney));
    }

    [Fact]
    public void Eating_a_thing_that_is_neither_sushi_nor_ramen_does_nothing()
    {
        using var host = new HeadlessHost();
        Load(host);
        // Far from the player, so that only the direct call to Eat can affect the cup.
        var cup = EngineObject.Instantiate(Resources.Load("Prefab/Item/Drink00")!, new Vector3(20f, 0f, 20f), Quaternion.Identity);
        cup.GetComponent<Item>()!.Eat();
        host.Step();
        Assert.True(cup.IsAlive);
        Assert.NotNull(cup.GetComponent<Item>());
    }

    [Fact]
    public void Drinking_ends_only_the_item_the_cup_stays_without_its_prompt()
    {
        using var host = new HeadlessHost();
        var f = Load(host);
        var pmc = f.pmc;
        // Only 0.2 m from where the player starts, so the prompt comes up without any walking.
        var cup = EngineObject.Instantiate(Resources.Load("Prefab/Item/Drink01")!, PlayerFixture.StartPosition + new Vector3(0f, 0f, 0.2f), Quaternion.Identity);
        host.Step(3);
        Assert.Equal("Drink it", pmc.textComment.text);
        Assert.NotNull(pmc.targetItem);

        pmc.PushButtonX();
        host.Step();
        Assert.True(cup.IsAlive);
        // Drinking removes the Item component and leaves the cup object, whereas eating destroys
        // the whole food object.
        Assert.Null(cup.GetComponent<Item>());
        Assert.True(pmc.targetItem == null);
        // The ItemDefender stays on the cup, so the walk away and back below shows that it does
        // nothing once the Item is gone.
        Assert.NotNull(cup.GetComponentInChildren<ItemDefender>());

        // Back near it later: an empty cup neither prompts nor takes the target.
        ActionPointTests.Walk(host, f, new Vector3(-10f, 0f, -10f));
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        ActionPointTests.Walk(host, f, PlayerFixture.StartPosition);
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        Assert.True(pmc.targetItem == null);
    }

    /// <summary>
    /// The prompt and the target are separate: a TYPE_GET item shows no prompt but still becomes
    /// the target, while a kicking player gets neither.
    /// </summary>
    [Theory]
    [InlineData(Item.TYPE_EAT, 0, false, "Eat the sushi")]
    [InlineData(Item.TYPE_EAT, 1, false, "寿司を食べる")]
    [InlineData(Item.TYPE_GET, 0, false, null)]
    [InlineData(Item.TYPE_EAT, 0, true, null)]
    public void A_sensor_prompts_in_the_language_and_targets_the_item_unless_the_player_is_kicking(int type, int language, bool kicking, string? prompt)
    {
        using var host = new HeadlessHost();
        var f = Load(host);
        var pmc = f.pmc;
        pmc.iLanguage = language;
        var food = EngineObject.Instantiate(Resources.Load("Prefab/Item/Sushi1")!, new Vector3(10f, 0.65f, 10f), Quaternion.Identity);
        var item = food.GetComponent<Item>()!;
        // Overrides the template's type before the first frame and before the player comes near,
        // so the sensor meets the item with the type under test.
        item.iType = type;
        host.Step();
        if (kicking) pmc.iPlayerState = PlayerMoveController.PLAYER_KICK;
        pmc.PutAt(new Vector3(10f, 0f, 10.4f), null);
        host.Step(2);
        // Set again in case the frames just stepped changed the state, because leaving the item
        // has to happen while kicking as well.
        if (kicking) pmc.iPlayerState = PlayerMoveController.PLAYER_KICK;

        Assert.Equal(prompt is not null, pmc.imageComment.gameObject.activeSelf);
        if (prompt is not null) Assert.Equal(prompt, pmc.textComment.text);
        Assert.Equal(!kicking, pmc.targetItem == item);

        // Leaving while kicking keeps the target; leaving otherwise clears it and the prompt.
        pmc.targetItem = item;
        // The target was set by hand just before, since a kicking player never got one on the way
        // in; only so can leaving be seen to keep it.
        pmc.PutAt(new Vector3(-10f, 0f, -10f), null);
        host.Step(2);
        Assert.Equal(kicking, pmc.targetItem == item);
    }

    [Fact]
    public void Walking_into_a_thing_lying_about_picks_it_up()
    {
        using var host = new HeadlessHost();
        var f = Load(host);
        // The town's umbrella, put on the fixture floor.
        var thing = SchoolTown.Content.World.DailyLife.PickUp(new GameObject("Town").transform, "Umbrella", "傘", new Vector3(8f, 0f, 8f));
        host.Step();
        f.pmc.PutAt(new Vector3(8f, 0f, 8.3f), null);
        // The thing stays within reach for several frames, so the single entry checked below also
        // shows that it is not collected twice.
        host.Step(3);

        var carried = Assert.Single(f.pmc.itemList);
        Assert.Same(thing.gameObject, carried.gameObject);
        // The Item is removed once the thing is carried, and the object itself becomes part of the
        // player's hierarchy.
        Assert.Null(thing.GetComponent<Item>());
        Assert.True(thing.IsChildOf(f.pmc.transform));
        // The message is built around the name handed to PickUp.
        Assert.Equal("傘を手に入れた", f.pmc.textMessage.text);
        // The thing goes along with the player.
        f.pmc.PutAt(new Vector3(12f, 0f, 8.3f), null);
        host.Step(2);
        // The thing keeps its offset from the player: picked up at z 8 with the player at 8.3, it
        // stays 0.3 behind while x goes from 8 to 12.
        Assert.True(Vector3.Distance(new Vector3(12f, 0f, 8f), thing.position) < 0.05f);
    }
    [Fact]
    public void A_dish_placed_while_the_player_rides_still_knows_the_player()
    {
        SchoolTown.Content.GameContent.RegisterAll();
        using var host = new HeadlessHost(throwFaults: true);
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        var ride = EngineObject.FindObjectsOfType<ActionEventObject>().Find(a => a.iActionId == ActionEventObject.ACTION_RIDE)!;
        // Boards by running the action directly, so the player need not walk to the vehicle first.
        ride.execute();
        Assert.True(pmc.isRide);

        // On board, the player's body hangs below the vehicle, out of the player's root: the dish must find it anyway.
        var dish = Instantiate(ItemTemplates.Sushi1, pmc.transform.position);
        // The dish appears right at the riding player and gets a few frames to find the player and
        // become the target.
        host.Step(3);

        Assert.Same(pmc, dish.GetComponent<Item>()!.player);
        // The item and its ItemDefender each hold a reference to the player, so both are checked.
        Assert.Same(pmc, dish.GetComponentInChildren<ItemDefender>()!.player);
        Assert.True(pmc.targetItem == dish.GetComponent<Item>());
    }

    /// <summary>
    /// Spawns the copy unturned at the given place; the path has to be registered beforehand.
    /// </summary>
    private static GameObject Instantiate(string path, Vector3 at) => EngineObject.Instantiate(Resources.Load(path)!, at, Quaternion.Identity);
}

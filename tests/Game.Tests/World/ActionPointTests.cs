/*
 * Builds a few action points in code on the player fixture's floor, puts the player in their
 * volumes and checks what entering, leaving and pressing X do to the player's money, texts, pose
 * and items. ActionPointTests.Load creates the points while the fixture is configured and leaves
 * the player far off, so a test can set money or language before anything is entered. Walk then
 * places the player and steps the host until physics has registered the point. It has to come
 * before PushButtonX, which acts on the registered currentActionObject. SalonTests loads the
 * fixture itself and borrows only Walk.
 */
using System.Numerics;
using SchoolTown.Content.Items;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Player;
using SchoolTown.Game.World;
using A = SchoolTown.Game.World.ActionEventObject;

namespace SchoolTown.Game.Tests.World;

/// <summary>Action points on the player fixture's floor: entering, leaving and what X does at each kind.</summary>
public class ActionPointTests
{
    /// <summary>
    /// On the floor about 14 m from the origin, well outside the volumes built here, which lie
    /// within about 3 m of it.
    /// </summary>
    private static readonly Vector3 Away = new(-10f, 0f, -10f);

    /// <summary>The player fixture with points built by <paramref name="build"/>, the player standing well away from them.</summary>
    private static PlayerFixture Load(HeadlessHost host, Action<Transform> build)
    {
        ItemTemplates.Register();
        // The callback runs inside this call, so locals a test assigns in it, such as point or
        // ride, are set by the time Load returns.
        var f = PlayerFixture.Load(host, configure: _ => build(new GameObject("Points").transform));
        host.Step();
        Walk(host, f, Away);
        return f;
    }

    /// <summary>Puts the player at a place and lets physics report what it now stands in.</summary>
    internal static void Walk(HeadlessHost host, PlayerFixture f, Vector3 to)
    {
        // The player is placed, not moved along a path, so volumes between the old and new place
        // are not entered on the way.
        f.pmc.PutAt(to, null);
        host.Step(3);
    }

    /// <summary>
    /// The volume is 1 m square and 2 m high, reaching 0.5 m from foot along x and z. The two
    /// prompts are the name plus " en" or " jp", so an assertion on the text shows both which point
    /// prompted and in which language.
    /// </summary>
    private static A At(Transform parent, string name, Vector3 foot, int action) =>
        DailyLife.Point(parent, name, foot, new Vector3(1f, 2f, 1f), action, name + " en", name + " jp");

    /// <summary>
    /// The rows sit on both sides of the price: 130 against a cost of 130 buys and leaves 0, while
    /// 129 is refused and stays 129.
    /// </summary>
    [Theory]
    // money, cost, item number, language -> money after, message, drink placed
    [InlineData(130, 130, 0, 0, 0, "I bought it", "Prefab/Item/Drink00")]
    [InlineData(500, 150, 1, 1, 350, "購入しました", "Prefab/Item/Drink01")]
    // A machine with no drink to give sells nothing and takes nothing.
    [InlineData(500, 150, 2, 0, 500, "", null)]
    [InlineData(129, 130, 0, 0, 129, "Not enough money", null)]
    [InlineData(129, 130, 0, 1, 129, "お金が足りない", null)]
    public void A_drink_point_sells_when_the_money_covers_the_cost(int money, int cost, int itemNo, int language, int moneyAfter, string message, string? drink)
    {
        using var host = new HeadlessHost();
        A point = null!;
        var f = Load(host, t =>
        {
            point = At(t, "Machine", new Vector3(0f, 0f, 0f), A.ACTION_BUY);
            point.iCost = cost;
            point.iItemNo = itemNo;
        });
        f.pmc.iMoney = money;
        f.pmc.iLanguage = language;
        Walk(host, f, new Vector3(0.1f, 0f, -0.2f));
        Assert.Same(point, f.pmc.currentActionObject);
        // Taken before the press, so items already in the scene are not mistaken for the drink
        // sold.
        var before = CountItems();

        f.pmc.PushButtonX();
        host.Step();

        Assert.Equal(moneyAfter, f.pmc.iMoney);
        Assert.Equal(message, f.pmc.textMessage.text);
        var placed = NewItems(before);
        if (drink is null)
        {
            Assert.Empty(placed);
            return;
        }
        var cup = Assert.Single(placed);
        Assert.Equal(Item.TYPE_DRINK, cup.iType);
        // The folder part is cut off, leaving "Drink00" for example, and only the start is
        // compared because an instantiated object's name may carry a suffix.
        Assert.StartsWith(drink.Substring("Prefab/Item/".Length), cup.gameObject.name);
        // At the buyer's feet, 0.2 along world z whatever the facing, unturned.
        Assert.Equal(new Vector3(0.1f, 0f, 0f).X, cup.transform.position.X, 2);
        // The buyer stands at z = -0.2 and the drink lands 0.2 further along, so at 0.
        Assert.Equal(0f, cup.transform.position.Z, 2);
        Assert.Equal(Quaternion.Identity, cup.transform.rotation);
    }

    /// <summary>
    /// Returns the items themselves rather than a number, so NewItems can tell which ones were
    /// added.
    /// </summary>
    private static List<Item> CountItems() => EngineObject.FindObjectsOfType<Item>();

    private static List<Item> NewItems(List<Item> before)
    {
        var now = EngineObject.FindObjectsOfType<Item>();
        now.RemoveAll(i => before.Contains(i));
        return now;
    }

    [Fact]
    public void Entering_registers_and_prompts_leaving_clears_only_the_point_still_registered()
    {
        using var host = new HeadlessHost();
        A first = null!, second = null!;
        var f = Load(host, t =>
        {
            first = At(t, "First", new Vector3(0f, 0f, 0f), A.ACTION_SHOWER);
            // First covers x from -0.5 to 0.5 and second from 0.3 to 1.3, so a player at 0.35 is
            // in both, and one at 1.0 has left the first.
            second = At(t, "Second", new Vector3(0.8f, 0f, 0f), A.ACTION_SHOWER);
        });
        var pmc = f.pmc;
        pmc.iLanguage = 1;

        Walk(host, f, new Vector3(-0.3f, 0f, 0f));
        Assert.Same(first, pmc.currentActionObject);
        Assert.True(pmc.imageComment.gameObject.activeSelf);
        Assert.Equal("First jp", pmc.textComment.text);

        // Into the overlap: the second replaces the first; out of the first: the second stays, with its prompt.
        Walk(host, f, new Vector3(0.35f, 0f, 0f));
        Assert.Same(second, pmc.currentActionObject);
        Walk(host, f, new Vector3(1.0f, 0f, 0f));
        Assert.Same(second, pmc.currentActionObject);
        Assert.True(pmc.imageComment.gameObject.activeSelf);
        Assert.Equal("Second jp", pmc.textComment.text);

        // Near the edge the wider trigger capsule is still inside while the body is not: still registered.
        Walk(host, f, new Vector3(0.8f + 0.5f + 0.35f, 0f, 0f));
        // The volume ends at 1.3 and the player's centre is at 1.65, so this holds only while the
        // trigger capsule's radius is more than 0.35.
        Assert.Same(second, pmc.currentActionObject);

        Walk(host, f, Away);
        Assert.Null(pmc.currentActionObject);
        Assert.False(pmc.imageComment.gameObject.activeSelf);
    }

    [Fact]
    public void A_clothes_point_changes_on_entering_without_prompt_or_registration()
    {
        using var host = new HeadlessHost();
        A point = null!;
        var f = Load(host, t =>
        {
            point = At(t, "Pool changing", Vector3.Zero, A.ACTION_CLOTH_CHANGE);
            point.iClothId = A.CLOTH_POOL;
        });
        Walk(host, f, Vector3.Zero);
        // Walking in was enough to change the model; X has not been pressed.
        Assert.Equal(new[] { 16 }, f.ShownModels());
        Assert.Null(f.pmc.currentActionObject);
        Assert.False(f.pmc.imageComment.gameObject.activeSelf);

        // X with only the clothes point about does nothing of its own.
        point.execute();
        // The point was executed directly because it never becomes currentActionObject, so the
        // button could not reach it.
        Assert.Equal(new[] { 16 }, f.ShownModels());
    }

    [Fact]
    public void A_shop_seat_puts_the_player_on_its_own_place_and_opens_the_menu()
    {
        using var host = new HeadlessHost();
        A seat = null!;
        var f = Load(host, t =>
        {
            seat = At(t, "Sushi seat", new Vector3(3f, 0f, 1f), A.ACTION_SUSHI_SIT);
            // A far-off value that the seat must overwrite with its own position. The rotation
            // below is kept and becomes the player's heading.
            seat.targetPosition = new Vector3(50f, 7f, 50f);
            seat.targetRotation = new Vector3(0f, 180f, 0f);
        });
        // Off the seat's centre by about 0.36 m, so the 0.05 m check below fails unless the player
        // is moved onto it.
        Walk(host, f, new Vector3(3.3f, 0f, 1.2f));
        f.pmc.PushButtonX();
        host.Step();

        Assert.Equal(new Vector3(3f, 0f, 1f), seat.targetPosition);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 1f), f.pmc.transform.position) < 0.05f);
        Assert.Equal(180f, f.Heading, 1);
        Assert.Equal(PlayerMoveController.PLAYER_SIT, f.pmc.iPlayerState);
        Assert.True(f.pmc.canvasBuySushi.activeSelf);
    }

    [Fact]
    public void Going_up_puts_the_player_at_the_second_pose()
    {
        using var host = new HeadlessHost();
        A stairs = null!;
        var f = Load(host, t =>
        {
            stairs = At(t, "Stairs", Vector3.Zero, A.ACTION_GO_UP);
            stairs.targetPosition2 = new Vector3(8f, 0f, -4f);
            stairs.targetRotation2 = new Vector3(0f, 270f, 0f);
        });
        Walk(host, f, Vector3.Zero);
        f.pmc.PushButtonX();
        // The extra frames let physics report that the player has left the stairs' volume, which
        // clears currentActionObject.
        host.Step(5);
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, -4f), f.pmc.transform.position) < 0.05f, $"at {f.pmc.transform.position}");
        Assert.Equal(270f, f.Heading, 1);
        Assert.Null(f.pmc.currentActionObject);
    }

    [Fact]
    public void X_twice_on_a_ride_gets_on_then_off_beside_where_the_ride_is_now()
    {
        using var host = new HeadlessHost();
        A ride = null!;
        GameObject car = null!;
        var f = Load(host, t =>
        {
            car = new GameObject("Gondola", t);
            car.transform.position = new Vector3(0f, 0f, 0f);
            ride = DailyLife.Point(car.transform, "Ride", Vector3.Zero, new Vector3(1.4f, 2f, 1.4f), A.ACTION_RIDE, "Ride", "乗る");
            // Used as an offset from the ride: with the car at (6, 3, 0) the player gets off at
            // (6, 3, 2.5).
            ride.targetPosition2 = new Vector3(0f, 0f, 2.5f);
            ride.targetRotation2 = new Vector3(0f, 90f, 0f);
        });
        var pmc = f.pmc;
        // The player's usual parent, which getting off must restore after the ride has taken its
        // place.
        var variant = f.refs.root.transform;
        Walk(host, f, new Vector3(0.3f, 0f, 0.2f));
        float headingBefore = f.Heading;

        pmc.PushButtonX();
        host.Step();
        Assert.True(pmc.isRide);
        Assert.Same(ride.transform, pmc.transform.parent);
        Assert.True(Vector3.Distance(Vector3.Zero, pmc.transform.position) < 0.05f);
        Assert.Equal(headingBefore, f.Heading, 1);
        // Seated on the ride, not standing on it.
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
        Assert.Equal("Sit", f.animator.currentState);

        // The ride carries the player up and along; the player stays in its moving volume.
        for (int i = 1; i <= 60; i++)
        {
            // Sixty steps of 0.1 and 0.05 bring the car to (6, 3, 0). The player follows as a
            // child of the ride.
            car.transform.position = new Vector3(i * 0.1f, i * 0.05f, 0f);
            host.Step();
        }
        Assert.True(Vector3.Distance(new Vector3(6f, 3f, 0f), pmc.transform.position) < 0.05f, $"at {pmc.transform.position}");
        // The ride must still be registered here, or the second press would have nothing to get
        // off.
        Assert.Same(ride, pmc.currentActionObject);

        pmc.PushButtonX();
        host.Step();
        Assert.False(pmc.isRide);
        Assert.Same(variant, pmc.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(6f, 3f, 2.5f), pmc.transform.position) < 0.1f, $"at {pmc.transform.position}");
        Assert.Equal(90f, f.Heading, 1);
        Assert.False(f.refs.rigidbody.isKinematic);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        Assert.NotEqual("Sit", f.animator.currentState);
        // Off the ride the body is under gravity again.
        host.RunSeconds(1f);
        // The player got off at a height of about 3 with no floor there, so a drop below 2.95
        // shows it is falling.
        Assert.True(pmc.transform.position.Y < 2.95f, $"at {pmc.transform.position}");
    }
}

public class SalonTests
{
    [Fact]
    public void The_salon_chair_gives_the_player_the_next_hair_style()
    {
        using var host = new HeadlessHost();
        SchoolTown.Game.World.ActionEventObject point = null!;
        var f = PlayerFixture.Load(host, configure: _ =>
            point = DailyLife.Point(new GameObject("Points").transform, "Salon chair", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 1f),
                SchoolTown.Game.World.ActionEventObject.ACTION_MYHAIR_CUT, "Get a haircut", "髪を切ってもらう"));
        host.Step();
        ActionPointTests.Walk(host, f, new Vector3(0.1f, 0f, -0.2f));
        // Hair is read from the model active in the scene, as the list also holds models that are
        // not shown.
        var model = f.pmc.characterList.First(c => c.gameObject.activeInHierarchy);
        var hair = model.GetComponent<SchoolTown.Game.Appearance.HairSwapper>()!;
        int before = hair.current;
        Assert.Same(point, f.pmc.currentActionObject);
        f.pmc.PushButtonX();
        host.Step();
        // Only a change of index is required, so going from the last style round to the first
        // would pass too.
        Assert.NotEqual(before, hair.current);
        Assert.True(hair.styles[hair.current]!.activeInHierarchy);
        Assert.False(hair.styles[before]!.activeInHierarchy);
    }
}

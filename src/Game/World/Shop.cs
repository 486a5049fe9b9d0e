using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>
/// The buyer behind the order menus: takes the money and puts the dish or drink in front of the seated player. The
/// sushi counter, the ramen counter and the school cafeteria serve dishes; the cafe pours drinks, paid for as at a
/// drink machine.
/// </summary>
public class Shop : Behaviour
{
    public PlayerMoveController playerMoveController = null!;

    /// <summary>The cafe's four drinks, in the order of its menu.</summary>
    public static readonly int[] CafeOrders = { 501, 502, 503, 504 };
    /// <summary>The school cafeteria's dishes, in the order of its menu.</summary>
    public static readonly int[] CafeteriaOrders = { 601, 602 };

    private enum Counter { Sushi, Ramen, Cafe, Cafeteria }

    private readonly struct Order
    {
        public readonly int no, price;
        public readonly string path;
        public readonly string? en, jp;
        public readonly Counter counter;

        public Order(int no, int price, string path, string? en, string? jp, Counter counter)
        {
            this.no = no;
            this.price = price;
            this.path = path;
            this.en = en;
            this.jp = jp;
            this.counter = counter;
        }
    }

    private static readonly Order[] s_orders =
    {
        new(301, 900, "Prefab/Item/Sushi1", "I ordered sushi A.", "寿司Aを注文した", Counter.Sushi),
        new(302, 1000, "Prefab/Item/Sushi2", "I ordered sushi B.", "寿司Bを注文した", Counter.Sushi),
        new(303, 1200, "Prefab/Item/Sushi3", "I ordered sushi C.", "寿司Cを注文した", Counter.Sushi),
        new(304, 1500, "Prefab/Item/Sushi4", "I ordered sushi D.", "寿司Dを注文した", Counter.Sushi),
        new(401, 800, "Prefab/Item/Ramen1", null, null, Counter.Ramen),
        // The cafe's prices are those its menu shows.
        new(501, 220, "Prefab/Item/Drink01", "I bought it", "購入しました", Counter.Cafe),
        new(502, 270, "Prefab/Item/Drink01", "I bought it", "購入しました", Counter.Cafe),
        new(503, 320, "Prefab/Item/Drink01", "I bought it", "購入しました", Counter.Cafe),
        new(504, 400, "Prefab/Item/Drink01", "I bought it", "購入しました", Counter.Cafe),
        new(601, 450, "Prefab/Item/Ramen1", "I ordered ramen.", "ラーメンを注文した", Counter.Cafeteria),
        new(602, 600, "Prefab/Item/Sushi1", "I ordered a sushi set.", "寿司セットを注文した", Counter.Cafeteria),
    };

    /// <summary>The price of an order, or -1 for a number no counter serves.</summary>
    public static int PriceOf(int iItemNo)
    {
        for (int i = 0; i < s_orders.Length; i++)
            if (s_orders[i].no == iItemNo) return s_orders[i].price;
        return -1;
    }

    public void BuyItem(int iItemNo)
    {
        int row = -1;
        for (int i = 0; i < s_orders.Length; i++)
            if (s_orders[i].no == iItemNo) { row = i; break; }
        if (row < 0) return;
        var order = s_orders[row];
        var pmc = playerMoveController;

        // The shops want more than the price in the purse; the cafe, like the drink machines, takes the last yen.
        bool drink = order.counter == Counter.Cafe;
        if (drink ? pmc.iMoney < order.price : pmc.iMoney <= order.price)
        {
            if (pmc.iLanguage == 0) pmc.DisplayMessage(drink ? "Not enough money" : "I don't have enough money");
            else if (pmc.iLanguage == 1) pmc.DisplayMessage("お金が足りない");
            return;
        }
        // No dish to serve, no charge.
        var template = Resources.Load(order.path);
        if (template is null) return;
        pmc.UseMoney(order.price);

        var body = pmc.transform;
        Instantiate(template, body.position + body.forward * 0.55f + new Vector3(0f, 0.65f, 0f), Quaternion.Identity);

        if (order.en is null) return;
        if (pmc.iLanguage == 0) pmc.DisplayMessage(order.en);
        else if (pmc.iLanguage == 1) pmc.DisplayMessage(order.jp!);
        switch (order.counter)
        {
            case Counter.Sushi: pmc.ButtonCloseBuySushi(); break;
            case Counter.Cafe: pmc.ButtonCloseBuyCafe(); break;
            case Counter.Cafeteria: pmc.canvasBuySchoolCafeteria.SetActive(false); break;
        }
    }
}

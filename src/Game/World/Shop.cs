using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>The buyer behind the sushi and ramen order menus: takes the money and puts the dish in front of the seated player.</summary>
public class Shop : Behaviour
{
    public PlayerMoveController playerMoveController = null!;

    private readonly struct Order
    {
        public readonly int no, price;
        public readonly string path;
        public readonly string? en, jp;

        public Order(int no, int price, string path, string? en, string? jp)
        {
            this.no = no;
            this.price = price;
            this.path = path;
            this.en = en;
            this.jp = jp;
        }
    }

    private static readonly Order[] s_orders =
    {
        new(301, 900, "Prefab/Item/Sushi1", "I ordered sushi A.", "寿司Aを注文した"),
        new(302, 1000, "Prefab/Item/Sushi2", "I ordered sushi B.", "寿司Bを注文した"),
        new(303, 1200, "Prefab/Item/Sushi3", "I ordered sushi C.", "寿司Cを注文した"),
        new(304, 1500, "Prefab/Item/Sushi4", "I ordered sushi D.", "寿司Dを注文した"),
        new(401, 800, "Prefab/Item/Ramen1", null, null),
    };

    public void BuyItem(int iItemNo)
    {
        int row = -1;
        for (int i = 0; i < s_orders.Length; i++)
            if (s_orders[i].no == iItemNo) { row = i; break; }
        if (row < 0) return;
        var order = s_orders[row];
        var pmc = playerMoveController;

        // The shops want more than the price in the purse, unlike the drink machines.
        if (pmc.iMoney <= order.price)
        {
            if (pmc.iLanguage == 0) pmc.DisplayMessage("I don't have enough money");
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
        pmc.ButtonCloseBuySushi();
    }
}

/*
 * Creates the Shop and gives each wired order button a listener that passes its order number to
 * BuyItem. Buttons and numbers pair by array index, so reordering either array changes what a
 * button buys.
 */
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Content.Items;

/// <summary>The buyer behind the order menus: the sushi menu's four dishes, the ramen menu's bowl, the cafe's drinks and the cafeteria's dishes.</summary>
public static class ShopCounter
{
    public static readonly int[] SushiOrders = { 301, 302, 303, 304 };
    public const int RamenOrder = 401;

    public static Shop Build(PlayerMoveController pmc, PlayerInterfaceRefs ui)
    {
        var shop = new GameObject("Shop").AddComponent<Shop>();
        shop.playerMoveController = pmc;
        for (int i = 0; i < SushiOrders.Length; i++)
        {
            // A fresh local per pass: a listener capturing i itself would see its final value, 4,
            // on every click.
            int order = SushiOrders[i];
            ui.sushiButtons[i].onClick.AddListener(() => shop.BuyItem(order));
        }
        ui.ramenOrderButton.onClick.AddListener(() => shop.BuyItem(RamenOrder));
        for (int i = 0; i < Shop.CafeOrders.Length; i++)
        {
            int order = Shop.CafeOrders[i];
            ui.cafeButtons[i].onClick.AddListener(() => shop.BuyItem(order));
        }
        // Stops at the shorter array, so surplus orders go without a button instead of raising an
        // index error.
        for (int i = 0; i < Shop.CafeteriaOrders.Length && i < ui.cafeteriaButtons.Length; i++)
        {
            int order = Shop.CafeteriaOrders[i];
            ui.cafeteriaButtons[i].onClick.AddListener(() => shop.BuyItem(order));
        }
        return shop;
    }
}

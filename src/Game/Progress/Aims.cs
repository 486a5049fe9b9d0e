/*
 * Defines the fixed table of aims that the watcher, the panel and the saved game share. While the
 * game runs an aim is known by its position in the table, which indexes the watcher's done flags
 * and the panel's rows. On disk it is known by its id, and IndexOf turns that back into a position
 * on restore, so entries can be reordered without spoiling saved games.
 */
namespace SchoolTown.Game.Progress;

/// <summary>One thing to do in the town: a name the saved game keeps, and what the player reads, in both languages.</summary>
public readonly record struct Aim(string id, string en, string jp);

/// <summary>The things to do, in the order the aims panel lists them.</summary>
public static class Aims
{
    /// <summary>
    /// These values go into the saved file, so changing one makes Restore skip that aim in games
    /// already saved. The value counts, not the constant's name: Carry is stored as "continue".
    /// </summary>
    public const string Sushi = "sushi", Ramen = "ramen", Drink = "drink", Cafe = "cafe", Machines = "machines",
        Wheel = "wheel", Bicycle = "bicycle", Sleep = "sleep", Toilet = "toilet", Lift = "lift", Shrine = "shrine",
        Hair = "hair", Clothes = "clothes", Greet = "greet", Friend = "friend", Follow = "follow", Places = "places",
        Map = "map", Reported = "reported", Escape = "escape", Carry = "continue", PickUp = "pickup", Finds = "finds",
        Assembly = "assembly", Stairs = "stairs";

    /// <summary>
    /// Ids must be unique: IndexOf stops at the first match, so a repeated entry would stay undone
    /// and the reward for completing them all would never unlock.
    /// </summary>
    public static readonly Aim[] All =
    {
        new(Sushi, "Eat sushi at the sushi counter", "寿司屋のカウンターで寿司を食べる"),
        new(Ramen, "Eat a bowl of ramen", "ラーメンを食べる"),
        new(Drink, "Drink something you bought", "買った飲み物を飲む"),
        new(Cafe, "Buy a drink at the café counter", "カフェのカウンターで飲み物を買う"),
        new(Machines, "Buy a drink from every vending machine", "すべての自動販売機で飲み物を買う"),
        new(Wheel, "Ride the Ferris wheel", "観覧車に乗る"),
        new(Bicycle, "Ride a bicycle", "自転車に乗る"),
        new(Sleep, "Sleep in a bed", "ベッドで眠る"),
        new(Toilet, "Use a toilet", "トイレを使う"),
        new(Lift, "Take the lift in the school", "学校のエレベーターに乗る"),
        new(Shrine, "Take a screenshot at the shrine", "神社でスクリーンショットを撮る"),
        new(Hair, "Get a new hairstyle at the salon", "美容室で髪型を変える"),
        new(Clothes, "Change your clothes", "着替える"),
        new(Greet, "Greet someone", "だれかにあいさつする"),
        new(Friend, "Make a friend (friendship 60)", "友達を作る（友好度60）"),
        new(Follow, "Have someone follow you", "だれかについてきてもらう"),
        new(Places, "Visit every place on the map", "地図のすべての場所を訪れる"),
        new(Map, "Open the town map", "町の地図を開く"),
        new(Reported, "Get reported to the police", "警察に通報される"),
        new(Escape, "Escape the police (50 m from every officer)", "警察から逃げ切る（全員から50 m）"),
        new(Carry, "Carry on after a game over", "ゲームオーバーから再開する"),
        new(PickUp, "Pick something up", "落とし物を拾う"),
        new(Finds, "Find all three lost things", "三つの落とし物をすべて見つける"),
        new(Assembly, "Call the morning assembly", "朝礼を呼びかける"),
        new(Stairs, "Climb the stairs or a ladder", "階段かはしごを上る"),
    };

    /// <summary>Yen each aim done gives.</summary>
    public const int Coins = 100;

    /// <summary>
    /// Matches exactly, case included: "ramen" gives 1, "Ramen" gives -1.
    /// </summary>
    public static int IndexOf(string id)
    {
        for (int i = 0; i < All.Length; i++)
            if (All[i].id == id) return i;
        // Callers rely on a negative result for an unknown id: Mark returns without paying coins,
        // and Restore passes over the name.
        return -1;
    }
}

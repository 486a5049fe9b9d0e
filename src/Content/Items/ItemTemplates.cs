using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.World;
using static SchoolTown.Content.Items.ModelKit;

namespace SchoolTown.Content.Items;

/// <summary>
/// The food and drink templates under their resource paths: plates of sushi, a ramen bowl, a can and a paper cup,
/// and the empty dishes eating leaves. Each food or drink is an item with a sensor round it; the models are drawn
/// a little larger than life so they read from the follow camera.
/// </summary>
public static class ItemTemplates
{
    public const string Sushi1 = "Prefab/Item/Sushi1", Sushi2 = "Prefab/Item/Sushi2", Sushi3 = "Prefab/Item/Sushi3", Sushi4 = "Prefab/Item/Sushi4";
    public const string Ramen1 = "Prefab/Item/Ramen1", SushiEmpty = "Prefab/Item/SushiEmpty", RamenEmpty = "Prefab/Item/RamenEmpty";
    public const string Drink00 = "Prefab/Item/Drink00", Drink01 = "Prefab/Item/Drink01";

    /// <summary>The templates play copies: every dish, drink and empty plate.</summary>
    public static readonly string[] Kept = [Sushi1, Sushi2, Sushi3, Sushi4, Ramen1, SushiEmpty, RamenEmpty, Drink00, Drink01];

    /// <summary>Radius of the sensor in which an item's prompt shows.</summary>
    public const float SensorRadius = 0.6f;

    private static readonly Material Wood = new("ItemWood", new Color(0.74f, 0.56f, 0.34f));
    private static readonly Material Rice = new("Rice", new Color(0.98f, 0.97f, 0.93f));
    private static readonly Material Tuna = new("Tuna", new Color(0.80f, 0.12f, 0.16f));
    private static readonly Material Salmon = new("Salmon", new Color(0.98f, 0.52f, 0.30f));
    private static readonly Material Egg = new("EggOmelette", new Color(0.98f, 0.85f, 0.30f));
    private static readonly Material WhiteFish = new("WhiteFish", new Color(0.95f, 0.90f, 0.86f));
    private static readonly Material Shrimp = new("Shrimp", new Color(0.98f, 0.62f, 0.45f));
    private static readonly Material Roe = new("Roe", new Color(0.95f, 0.35f, 0.08f));
    private static readonly Material Nori = new("Nori", new Color(0.08f, 0.14f, 0.10f));
    private static readonly Material Ginger = new("Ginger", new Color(0.98f, 0.75f, 0.72f));
    private static readonly Material Wasabi = new("Wasabi", new Color(0.55f, 0.75f, 0.25f));
    private static readonly Material Lacquer = new("Lacquer", new Color(0.12f, 0.05f, 0.05f));
    private static readonly Material LacquerRed = new("LacquerRed", new Color(0.70f, 0.10f, 0.08f));
    private static readonly Material Broth = new("Broth", new Color(0.78f, 0.55f, 0.30f));
    private static readonly Material Noodle = new("Noodle", new Color(0.96f, 0.86f, 0.55f));
    private static readonly Material Pork = new("Pork", new Color(0.78f, 0.52f, 0.42f));
    private static readonly Material Naruto = new("Naruto", new Color(0.98f, 0.92f, 0.94f));
    private static readonly Material Pink = new("NarutoSwirl", new Color(0.92f, 0.40f, 0.55f));
    private static readonly Material Yolk = new("Yolk", new Color(0.98f, 0.66f, 0.10f));
    private static readonly Material Onion = new("GreenOnion", new Color(0.35f, 0.70f, 0.25f));
    private static readonly Material Chopstick = new("Chopstick", new Color(0.90f, 0.80f, 0.60f));
    private static readonly Material Bowl = new("BowlInside", new Color(0.95f, 0.94f, 0.90f));
    private static readonly Material CanRed = new("CanRed", new Color(0.85f, 0.10f, 0.12f));
    private static readonly Material CanTop = new("CanTop", new Color(0.78f, 0.80f, 0.82f));
    private static readonly Material CanBand = new("CanBand", new Color(0.98f, 0.98f, 0.98f));
    private static readonly Material Cup = new("PaperCup", new Color(0.97f, 0.96f, 0.93f));
    private static readonly Material Sleeve = new("CupSleeve", new Color(0.55f, 0.36f, 0.20f));
    private static readonly Material Lid = new("CupLid", new Color(0.22f, 0.15f, 0.10f));

    public static void Register()
    {
        Resources.Register(Sushi1, () => SushiPlate("Sushi1", new[] { Tuna, Salmon, Egg, WhiteFish }));
        Resources.Register(Sushi2, () => SushiPlate("Sushi2", new[] { Tuna, Tuna, Salmon, Shrimp, Egg }));
        Resources.Register(Sushi3, () => SushiPlate("Sushi3", new[] { Tuna, Salmon, Shrimp, WhiteFish, Egg, Roe }));
        Resources.Register(Sushi4, () => SushiPlate("Sushi4", new[] { Tuna, Tuna, Salmon, Salmon, Shrimp, WhiteFish, Roe, Egg }));
        Resources.Register(Ramen1, RamenBowl);
        Resources.Register(SushiEmpty, EmptySushiBoard);
        Resources.Register(RamenEmpty, EmptyRamenBowl);
        Resources.Register(Drink00, Can);
        Resources.Register(Drink01, PaperCup);
    }

    private static Item MakeItem(GameObject go, int kind, int type, string en, string jp, string name, Vector3 sensorCenter)
    {
        var item = go.AddComponent<Item>();
        item.iKind = kind;
        item.iType = type;
        item.messageWords = new[] { en, jp };
        item.titleWords = new[] { name, name };
        item.itemName = name;
        var sensor = new GameObject("Sensor", go.transform);
        sensor.transform.localPosition = sensorCenter;
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = SensorRadius;
        sensor.AddComponent<ItemDefender>();
        return item;
    }

    // --- sushi -------------------------------------------------------------------------------------

    /// <summary>A wooden board on two feet with a row of nigiri, ginger and wasabi. The board's length runs along x.</summary>
    private static GameObject SushiPlate(string name, Material[] toppings)
    {
        var go = new GameObject(name);
        var t = go.transform;
        float length = 0.16f + toppings.Length * 0.062f;
        Board(t, length);
        float x0 = -length * 0.5f + 0.07f;
        for (int i = 0; i < toppings.Length; i++)
        {
            var c = new Vector3(x0 + i * 0.062f, 0.055f, 0f);
            bool roe = toppings[i] == Roe;
            if (roe)
            {
                // A battleship roll: rice wrapped in seaweed with the roe heaped on top.
                Cylinder(t, "Gunkan", c, 0.05f, 0.04f, Nori);
                Ball(t, "Roe", c + new Vector3(0f, 0.042f, 0f), new Vector3(0.045f, 0.018f, 0.045f), Roe);
                continue;
            }
            Box(t, "Rice", c + new Vector3(0f, 0.015f, 0f), new Vector3(0.046f, 0.03f, 0.075f), Rice);
            Box(t, "Topping", c + new Vector3(0f, 0.034f, 0f), new Vector3(0.052f, 0.012f, 0.088f), toppings[i]);
            if (toppings[i] == Egg) Box(t, "Nori band", c + new Vector3(0f, 0.026f, 0f), new Vector3(0.054f, 0.03f, 0.018f), Nori);
        }
        Ball(t, "Ginger", new Vector3(length * 0.5f - 0.045f, 0.05f, -0.03f), new Vector3(0.05f, 0.02f, 0.04f), Ginger);
        Ball(t, "Wasabi", new Vector3(length * 0.5f - 0.04f, 0.05f, 0.035f), new Vector3(0.022f, 0.016f, 0.022f), Wasabi);
        MakeItem(go, Item.KIND_SUSHI, Item.TYPE_EAT, "Eat the sushi", "寿司を食べる", "寿司", new Vector3(0f, 0.05f, 0f));
        return go;
    }

    private static void Board(Transform t, float length)
    {
        Box(t, "Board", new Vector3(0f, 0.035f, 0f), new Vector3(length, 0.02f, 0.14f), Wood);
        Box(t, "Foot", new Vector3(-length * 0.35f, 0.0125f, 0f), new Vector3(0.02f, 0.025f, 0.13f), Wood);
        Box(t, "Foot", new Vector3(length * 0.35f, 0.0125f, 0f), new Vector3(0.02f, 0.025f, 0.13f), Wood);
    }

    /// <summary>
    /// The bare board. It is drawn lying in its own x-y plane, up along +z, because eating stands it up by a
    /// quarter turn about x; so turned, it lies flat on the counter where the full plate stood.
    /// </summary>
    private static GameObject EmptySushiBoard()
    {
        var go = new GameObject("SushiEmpty");
        var model = new GameObject("Model", go.transform);
        model.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var t = model.transform;
        float length = 0.16f + 5 * 0.062f;
        Board(t, length);
        Ball(t, "Ginger", new Vector3(length * 0.5f - 0.045f, 0.05f, -0.03f), new Vector3(0.04f, 0.015f, 0.03f), Ginger);
        Box(t, "Grain", new Vector3(-0.05f, 0.047f, 0.02f), new Vector3(0.012f, 0.006f, 0.008f), Rice);
        return go;
    }

    // --- ramen -------------------------------------------------------------------------------------

    /// <summary>A red lacquer bowl of noodles in broth with pork, a fish-cake slice, half an egg, seaweed and onion.</summary>
    private static GameObject RamenBowl()
    {
        var go = new GameObject("Ramen1");
        var t = go.transform;
        BowlShell(t);
        Cylinder(t, "Broth", new Vector3(0f, 0.1f, 0f), 0.27f, 0.008f, Broth);
        for (int i = 0; i < 5; i++)
            Box(t, "Noodles", new Vector3(-0.07f + i * 0.03f, 0.11f, -0.03f), new Vector3(0.012f, 0.006f, 0.12f), Noodle, new Vector3(0f, 15f * (i - 2), 0f));
        Cylinder(t, "Pork", new Vector3(0.05f, 0.106f, 0.04f), 0.08f, 0.012f, Pork);
        Cylinder(t, "Fish cake", new Vector3(-0.06f, 0.108f, 0.05f), 0.05f, 0.01f, Naruto);
        Cylinder(t, "Swirl", new Vector3(-0.06f, 0.111f, 0.05f), 0.022f, 0.01f, Pink);
        Ball(t, "Egg", new Vector3(0.06f, 0.11f, -0.05f), new Vector3(0.05f, 0.025f, 0.04f), Rice);
        Ball(t, "Yolk", new Vector3(0.06f, 0.122f, -0.05f), new Vector3(0.025f, 0.01f, 0.022f), Yolk);
        Box(t, "Nori", new Vector3(0f, 0.15f, 0.11f), new Vector3(0.08f, 0.09f, 0.004f), Nori, new Vector3(-12f, 0f, 0f));
        Box(t, "Onion", new Vector3(-0.01f, 0.109f, -0.07f), new Vector3(0.04f, 0.006f, 0.03f), Onion);
        Chopsticks(t, new Vector3(0.15f, 0.012f, 0f));
        MakeItem(go, Item.KIND_RAMEN, Item.TYPE_EAT, "Eat the ramen", "ラーメンを食べる", "ラーメン", new Vector3(0f, 0.08f, 0f));
        return go;
    }

    private static void BowlShell(Transform t)
    {
        Cylinder(t, "Bowl foot", Vector3.Zero, 0.14f, 0.02f, Lacquer);
        Cylinder(t, "Bowl", new Vector3(0f, 0.02f, 0f), 0.23f, 0.05f, LacquerRed);
        Cylinder(t, "Bowl rim", new Vector3(0f, 0.07f, 0f), 0.3f, 0.04f, LacquerRed);
        Cylinder(t, "Bowl inside", new Vector3(0f, 0.075f, 0f), 0.27f, 0.036f, Bowl);
    }

    private static void Chopsticks(Transform t, Vector3 at)
    {
        Box(t, "Chopstick", at + new Vector3(0f, 0f, -0.01f), new Vector3(0.008f, 0.008f, 0.23f), Chopstick);
        Box(t, "Chopstick", at + new Vector3(0f, 0f, 0.01f), new Vector3(0.008f, 0.008f, 0.23f), Chopstick);
    }

    /// <summary>The emptied bowl with the chopsticks across it, drawn up along +z like the bare sushi board.</summary>
    private static GameObject EmptyRamenBowl()
    {
        var go = new GameObject("RamenEmpty");
        var model = new GameObject("Model", go.transform);
        model.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var t = model.transform;
        BowlShell(t);
        Cylinder(t, "Last broth", new Vector3(0f, 0.06f, 0f), 0.17f, 0.006f, Broth);
        Box(t, "Chopstick", new Vector3(0f, 0.115f, -0.012f), new Vector3(0.23f, 0.008f, 0.008f), Chopstick);
        Box(t, "Chopstick", new Vector3(0f, 0.115f, 0.012f), new Vector3(0.23f, 0.008f, 0.008f), Chopstick);
        return go;
    }

    // --- drinks ------------------------------------------------------------------------------------

    /// <summary>
    /// Where a bought drink stands from its template's origin: the machines drop it at the buyer's feet, so the
    /// model stands a step further on, in front of a buyer facing the machine, instead of inside the buyer's legs.
    /// </summary>
    public static readonly Vector3 DrinkStand = new(0f, 0f, 0.3f);

    /// <summary>A red can with a white band and a silver top, from the vending machine.</summary>
    private static GameObject Can()
    {
        var go = new GameObject("Drink00");
        var t = go.transform;
        var at = DrinkStand;
        Cylinder(t, "Can", at + new Vector3(0f, 0.01f, 0f), 0.1f, 0.17f, CanRed);
        Cylinder(t, "Can band", at + new Vector3(0f, 0.07f, 0f), 0.102f, 0.04f, CanBand);
        Cylinder(t, "Can foot", at, 0.085f, 0.01f, CanTop);
        Cylinder(t, "Can top", at + new Vector3(0f, 0.18f, 0f), 0.085f, 0.012f, CanTop);
        MakeItem(go, Item.KIND_CUP, Item.TYPE_DRINK, "Drink it", "飲む", "ジュース", at + new Vector3(0f, 0.1f, 0f));
        return go;
    }

    /// <summary>A paper coffee cup with a brown sleeve and a dark lid, from the cafe counter.</summary>
    private static GameObject PaperCup()
    {
        var go = new GameObject("Drink01");
        var t = go.transform;
        var at = DrinkStand;
        Cylinder(t, "Cup", at, 0.09f, 0.07f, Cup);
        Cylinder(t, "Cup", at + new Vector3(0f, 0.07f, 0f), 0.1f, 0.04f, Sleeve);
        Cylinder(t, "Cup", at + new Vector3(0f, 0.11f, 0f), 0.11f, 0.05f, Cup);
        Cylinder(t, "Lid", at + new Vector3(0f, 0.16f, 0f), 0.118f, 0.018f, Lid);
        Cylinder(t, "Lid top", at + new Vector3(0f, 0.178f, 0f), 0.09f, 0.01f, Lid);
        MakeItem(go, Item.KIND_CUP, Item.TYPE_DRINK, "Drink it", "飲む", "コーヒー", at + new Vector3(0f, 0.1f, 0f));
        return go;
    }
}

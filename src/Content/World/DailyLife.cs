using System.Numerics;
using SchoolTown.Content.Items;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.World;
using static SchoolTown.Content.Items.ModelKit;
using A = SchoolTown.Game.World.ActionEventObject;

namespace SchoolTown.Content.World;

/// <summary>
/// The things of daily life placed about the town: the action points at the vending machines, the counters, the
/// seats, the toilets, the bed, the changing places, the salon, the showers, the stairs and the pool ladder; the
/// Ferris wheel with its gondolas and the bicycle as rides; and a few things lying about to pick up.
/// </summary>
public static class DailyLife
{
    /// <summary>Centre of the Ferris wheel's axle.</summary>
    public static readonly Vector3 WheelHub = new(-173f, TownLayout.ParkY + 9.85f, -96f);
    public const float WheelRadius = 8f;
    public const int GondolaCount = 8;
    /// <summary>From a gondola's hanger on the rim down to its floor.</summary>
    public const float GondolaDrop = 1.8f;
    /// <summary>One turn of the wheel takes 80 seconds.</summary>
    public const float WheelDegreesPerSecond = 4.5f;

    /// <summary>The bicycle's round in the park, west of the pond; it waits at the first point.</summary>
    public static readonly Vector3[] BicycleLoop =
    {
        new(-217.5f, TownLayout.ParkY, -90f), new(-217.5f, TownLayout.ParkY, -101f),
        new(-226f, TownLayout.ParkY, -101f), new(-226f, TownLayout.ParkY, -90f),
    };

    // The school's stair: its foot on the ground floor, its head on the upper floor (it rises westward).
    public static readonly Vector3 StairFootPoint = new(-29.0f, SchoolBuilder.Ground, 32f);
    public static readonly Vector3 StairHeadPoint = new(-38.6f, SchoolBuilder.Upper, 32f);
    public static readonly Vector3 StairFootLanding = new(-29.6f, SchoolBuilder.Ground, 30.4f);
    public static readonly Vector3 StairHeadLanding = new(-39.5f, SchoolBuilder.Upper, 32f);

    // The pool ladder on the basin's east wall.
    public static readonly Vector3 LadderFoot = new(197.3f, TownLayout.PoolFloorY, -25f);
    public static readonly Vector3 LadderTop = new(198.9f, TownLayout.PoolDeckY, -25f);

    public const int CanCost = 130, CupCost = 150, CafeCoffeeCost = 380;

    private static readonly Material Steel = new("WheelSteel", new Color(0.85f, 0.86f, 0.9f));
    private static readonly Material WheelRed = new("WheelRed", new Color(0.85f, 0.2f, 0.2f));
    private static readonly Material Glass = new("GondolaGlass", new Color(0.65f, 0.82f, 0.95f, 0.45f)) { transparent = true };
    private static readonly Material[] GondolaPaints =
    {
        new("GondolaYellow", new Color(0.98f, 0.8f, 0.2f)), new("GondolaBlue", new Color(0.25f, 0.5f, 0.9f)),
        new("GondolaGreen", new Color(0.3f, 0.72f, 0.35f)), new("GondolaPink", new Color(0.95f, 0.5f, 0.65f)),
    };
    private static readonly Material BikeFrame = new("BikeFrame", new Color(0.1f, 0.55f, 0.75f));
    private static readonly Material Tyre = new("Tyre", new Color(0.08f, 0.08f, 0.08f));
    private static readonly Material Chrome = new("Chrome", new Color(0.8f, 0.8f, 0.82f));
    private static readonly Material Saddle = new("Saddle", new Color(0.2f, 0.12f, 0.08f));

    public static void Build(WorldKit kit, Transform town, WorldRefs refs)
    {
        var root = new GameObject("DailyLife", town).transform;
        var inside = new GameObject("DailyLifeInside", refs.schoolInterior.transform).transform;
        Drinks(kit, root, refs);
        Seats(kit, root, inside, refs);
        Needs(root, refs);
        Clothes(root, refs);
        Services(kit, root, refs);
        Climbs(kit, root);
        FerrisWheel(kit, root);
        Bicycle(root);
        PickUps(root);
        if (DailyDemo.scene is string demo) new GameObject("Daily demo", root).AddComponent<DailyDemo>().script = demo;
    }

    // --- the points --------------------------------------------------------------------------------

    /// <summary>An action point: a trigger box standing on the floor at a foot point, with its prompt in both languages.</summary>
    public static A Point(Transform parent, string name, Vector3 foot, Vector3 size, int action, string en, string jp)
    {
        var go = new GameObject(name, parent);
        go.transform.position = foot;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var p = go.AddComponent<A>();
        p.iActionId = action;
        p.titleWords = new[] { name, name };
        p.messageWords = new[] { en, jp };
        return p;
    }

    /// <summary>
    /// The player is inside a volume while its wider trigger capsule (0.45 m round) touches it, and the last volume
    /// entered is the one X acts on: neighbouring points keep their volumes small enough that no place touches two,
    /// or stepping about in front of one would register its neighbour and then lose both. Where no neighbour is near
    /// (in front of a seat, a counter or a stall), a volume reaches far enough that a player walking up finds it
    /// about a metre away.
    /// </summary>
    public const float PlayerReach = 0.45f;

    private static readonly Vector3 VendingVolume = new(0.7f, 2f, 1.0f);

    private static Vector3 Facing(float heading) => new(0f, heading, 0f);

    private static void Drinks(WorldKit kit, Transform root, WorldRefs refs)
    {
        var v = SchoolBuilder.VendingCorner;
        float w = v.width / 3f;
        float front = v.z0 - 0.55f;
        // The red machine sells cans, the blue one coffee in cups, the white one cans again.
        var can = Point(root, "Vending can", new Vector3(v.x0 + w * 0.5f, SchoolBuilder.Outdoor, front), VendingVolume, A.ACTION_BUY,
            $"Buy a can of juice ({CanCost} yen)", $"缶ジュースを買う（{CanCost}円）");
        can.iCost = CanCost;
        can.iItemNo = 0;
        var cup = Point(root, "Vending cup", new Vector3(v.x0 + w * 1.5f, SchoolBuilder.Outdoor, front), VendingVolume, A.ACTION_BUY,
            $"Buy a cup of coffee ({CupCost} yen)", $"カップのコーヒーを買う（{CupCost}円）");
        cup.iCost = CupCost;
        cup.iItemNo = 1;
        var can2 = Point(root, "Vending can", new Vector3(v.x0 + w * 2.5f, SchoolBuilder.Outdoor, front), VendingVolume, A.ACTION_BUY,
            $"Buy a can of juice ({CanCost} yen)", $"缶ジュースを買う（{CanCost}円）");
        can2.iCost = CanCost;
        can2.iItemNo = 0;

        foreach (var a in refs.Anchors("Cafe counter"))
        {
            var p = Point(root, "Cafe counter", a.position, new Vector3(1.6f, 2f, 1.3f), A.ACTION_BUY,
                $"Buy a coffee ({CafeCoffeeCost} yen)", $"コーヒーを買う（{CafeCoffeeCost}円）");
            p.iCost = CafeCoffeeCost;
            p.iItemNo = 1;
        }
        _ = kit;
    }

    private static void Seats(WorldKit kit, Transform root, Transform inside, WorldRefs refs)
    {
        foreach (var a in refs.Anchors("Cafe seat"))
            Point(root, "Cafe seat", a.position, new Vector3(1.2f, 1.8f, 0.8f), A.ACTION_CAFE_SIT, "Sit down and order", "座って注文する")
                .targetRotation = Facing(a.heading);
        foreach (var a in refs.Anchors("Sushi counter seat"))
            Point(root, "Sushi seat", a.position, new Vector3(0.6f, 1.8f, 1.2f), A.ACTION_SUSHI_SIT, "Sit at the counter and order sushi", "カウンターに座って寿司を注文する")
                .targetRotation = Facing(a.heading);
        foreach (var a in refs.Anchors("Ramen seat"))
            Point(root, "Ramen seat", a.position, new Vector3(1.2f, 1.8f, 0.4f), A.ACTION_RAMEN_SIT, "Sit down and order ramen", "座ってラーメンを注文する")
                .targetRotation = Facing(a.heading);

        // The school cafeteria's serving counter, with stools on the hall side.
        var p = kit.palette;
        foreach (float x in CafeteriaSeatsX)
        {
            var seat = new Vector3(x, SchoolBuilder.Ground, CafeteriaSeatZ);
            kit.Block(inside, "Counter stool", new Area(x - 0.2f, seat.Z - 0.2f, x + 0.2f, seat.Z + 0.2f), seat.Y, seat.Y + 0.45f, p.red, solid: false);
            Point(root, "Cafeteria counter", seat, new Vector3(1.0f, 1.8f, 1.3f), A.ACTION_SCHOOL_CAFETERIA_SIT, "Sit at the counter and order lunch", "カウンターに座って昼食を注文する")
                .targetRotation = Facing(0f);
        }
    }

    /// <summary>Stools along the school cafeteria's serving counter, facing it (north).</summary>
    public static readonly float[] CafeteriaSeatsX = { -55.5f, -53.5f, -51.5f };
    public const float CafeteriaSeatZ = 37.0f;

    private static void Needs(Transform root, WorldRefs refs)
    {
        foreach (var t in new PlaceInfo().toiletList)
            Point(root, "School toilet", t, new Vector3(0.6f, 1.8f, 1.2f), A.ACTION_TOILET, "Use the toilet", "トイレを使う").targetRotation = Facing(180f);
        foreach (var a in refs.Anchors("Home toilet"))
        {
            var p = Point(root, "Home toilet", a.position, new Vector3(1.2f, 1.8f, 1.2f), A.ACTION_TOILET, "Use the toilet", "トイレを使う");
            p.targetPosition = a.position;
            p.targetRotation = Facing(a.heading);
        }

        var beds = refs.Anchors("Bed");
        var stands = refs.Anchors("Bed stand");
        foreach (var bed in beds)
        {
            if (bed.name != "Bed") continue;
            var stand = stands[0];
            // One volume over the bed and the floor beside it, so that the sleeper stays inside it.
            var foot = new Vector3((bed.position.X + stand.position.X) * 0.5f, stand.position.Y, bed.position.Z);
            var p = Point(root, "Bed", foot, new Vector3(MathF.Abs(bed.position.X - stand.position.X) + 1.6f, 2f, 2.0f), A.ACTION_SLEEP,
                "Sleep in the bed (X again to get up)", "ベッドで寝る（もう一度Xで起きる）");
            p.targetPosition = bed.position;
            p.targetRotation = Facing(bed.heading);
            p.targetPosition2 = stand.position;
            p.targetRotation2 = Facing(stand.heading);
        }
    }

    private static A Cloth(Transform root, string name, Vector3 foot, Vector3 size, int cloth)
    {
        var p = Point(root, name, foot, size, A.ACTION_CLOTH_CHANGE, "", "");
        p.iClothId = cloth;
        return p;
    }

    private static void Clothes(Transform root, WorldRefs refs)
    {
        // The bath: the towel behind each curtain, everyday clothes back in the entrance hall.
        foreach (var a in refs.Anchors("Bath changing"))
        {
            Cloth(root, "Bath changing", a.position, new Vector3(2.2f, 2f, 1.2f), A.CLOTH_BATHTOWEL);
            Cloth(root, "Bath dressing", a.position + new Vector3(0f, 0f, -3.0f), new Vector3(2.2f, 2f, 1.0f), A.CLOTH_NORMAL);
        }
        // The pool's changing room: swimsuit by the door to the deck, clothes at the lockers.
        foreach (var a in refs.Anchors("Pool changing"))
        {
            Cloth(root, "Pool changing", a.position, new Vector3(1.4f, 2f, 2.4f), A.CLOTH_POOL);
            Cloth(root, "Pool lockers", a.position + new Vector3(-6.2f, 0f, 0f), new Vector3(1.4f, 2f, 3.0f), A.CLOTH_NORMAL);
        }
        foreach (var a in refs.Anchors("Wardrobe"))
            Cloth(root, "Wardrobe", a.position, new Vector3(1.0f, 2f, 1.8f), A.CLOTH_NORMAL);
    }

    private static void Services(WorldKit kit, Transform root, WorldRefs refs)
    {
        foreach (var a in refs.Anchors("Salon chair"))
            Point(root, "Salon chair", a.position, new Vector3(1.2f, 1.8f, 1.0f), A.ACTION_MYHAIR_CUT, "Get a haircut", "髪を切ってもらう");
        var p = kit.palette;
        foreach (var a in refs.Anchors("Shower"))
        {
            Point(root, "Shower", a.position, new Vector3(1.2f, 2f, 1.2f), A.ACTION_SHOWER, "Take a shower", "シャワーを浴びる");
            // A shower head and its pipe on the north wall behind the point.
            var wall = a.position + new Vector3(0f, 0f, 1.45f);
            kit.Block(root, "Shower pipe", wall + new Vector3(-0.03f, 0f, -0.05f), wall + new Vector3(0.03f, 2.1f, 0f), p.metal, solid: false);
            kit.Block(root, "Shower head", wall + new Vector3(-0.1f, 2.0f, -0.3f), wall + new Vector3(0.1f, 2.08f, -0.05f), p.metal, solid: false);
        }
    }

    private static void Climbs(WorldKit kit, Transform root)
    {
        var up = Point(root, "Stairs up", StairFootPoint, new Vector3(1.2f, 2f, 1.8f), A.ACTION_GO_UP, "Go upstairs", "階段を上る");
        up.targetPosition2 = StairHeadLanding;
        up.targetRotation2 = Facing(270f);
        var down = Point(root, "Stairs down", StairHeadPoint, new Vector3(1.2f, 2f, 1.8f), A.ACTION_GO_UP, "Go downstairs", "階段を下りる");
        down.targetPosition2 = StairFootLanding;
        down.targetRotation2 = Facing(180f);

        var ladder = Point(root, "Pool ladder", LadderFoot, new Vector3(1.2f, 2f, 1.4f), A.ACTION_GO_UP, "Climb the ladder", "はしごを登る");
        ladder.targetPosition2 = LadderTop;
        ladder.targetRotation2 = Facing(90f);
        // Two rails and the rungs against the basin wall.
        var p = kit.palette;
        float x = TownLayout.PoolBasin.x1 - 0.12f;
        foreach (float dz in new[] { -0.3f, 0.3f })
            kit.Block(root, "Ladder rail", new Vector3(x - 0.03f, TownLayout.PoolFloorY, LadderFoot.Z + dz - 0.03f), new Vector3(x + 0.03f, TownLayout.PoolDeckY + 0.9f, LadderFoot.Z + dz + 0.03f), p.metal, solid: false);
        for (float y = TownLayout.PoolFloorY + 0.3f; y < TownLayout.PoolDeckY; y += 0.3f)
            kit.Block(root, "Ladder rung", new Vector3(x - 0.03f, y - 0.02f, LadderFoot.Z - 0.3f), new Vector3(x + 0.03f, y + 0.02f, LadderFoot.Z + 0.3f), p.metal, solid: false);
    }

    // --- the rides ---------------------------------------------------------------------------------

    private static void FerrisWheel(WorldKit kit, Transform root)
    {
        var wheelRoot = new GameObject("Ferris wheel", root);
        wheelRoot.transform.position = WheelHub;
        var turning = new GameObject("Wheel", wheelRoot.transform).transform;

        // Two rims of sixteen segments with eight spokes each, on either side of the gondolas.
        const int Segments = 16;
        float segment = 2f * WheelRadius * MathF.Sin(MathF.PI / Segments) + 0.1f;
        foreach (float z in new[] { -1.0f, 1.0f })
        {
            for (int i = 0; i < Segments; i++)
            {
                float ang = (i + 0.5f) * 360f / Segments;
                float rad = ang * MathF.PI / 180f;
                var c = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * WheelRadius * MathF.Cos(MathF.PI / Segments) + new Vector3(0f, 0f, z);
                Box(turning, "Rim", c, new Vector3(0.22f, segment, 0.22f), i % 2 == 0 ? WheelRed : Steel, new Vector3(0f, 0f, ang));
            }
            for (int i = 0; i < GondolaCount; i++)
            {
                float ang = i * 360f / GondolaCount;
                float rad = ang * MathF.PI / 180f;
                var c = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * (WheelRadius * 0.5f) + new Vector3(0f, 0f, z);
                Box(turning, "Spoke", c, new Vector3(0.1f, WheelRadius, 0.1f), Steel, new Vector3(0f, 0f, ang - 90f));
            }
        }
        Rod(turning, "Hub", Vector3.Zero, 0.9f, 2.3f, new Vector3(90f, 0f, 0f), Steel);

        var gondolas = new Transform[GondolaCount];
        for (int i = 0; i < GondolaCount; i++)
        {
            float rad = (i * 360f / GondolaCount - 90f) * MathF.PI / 180f;
            var g = new GameObject("Gondola " + (i + 1), turning).transform;
            g.localPosition = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * WheelRadius;
            Gondola(g, GondolaPaints[i % GondolaPaints.Length]);
            var seat = Point(g, "Gondola ride", g.position + new Vector3(0f, -GondolaDrop, 0f), new Vector3(1.3f, 1.6f, 1.3f), A.ACTION_RIDE,
                "Ride the Ferris wheel (X again to get off)", "観覧車に乗る（もう一度Xで降りる）");
            seat.iVehicleId = A.Vehicle_FerrisWheel;
            // Off on the north side of the wheel, clear of its legs, facing the park.
            seat.targetPosition2 = new Vector3(0f, 0.05f, 3.0f);
            seat.targetRotation2 = Facing(0f);
            gondolas[i] = g;
        }
        var wheel = wheelRoot.AddComponent<SchoolTown.Game.World.FerrisWheel>();
        wheel.wheel = turning;
        wheel.gondolas = gondolas;
        wheel.degreesPerSecond = WheelDegreesPerSecond;

        // The boarding place under the wheel.
        kit.Block(root, "Wheel platform", new Vector3(WheelHub.X - 1.6f, TownLayout.ParkY, WheelHub.Z - 1.5f), new Vector3(WheelHub.X + 1.6f, TownLayout.ParkY + 0.02f, WheelHub.Z + 1.5f), kit.palette.stone, solid: false);
        kit.Sign(root, "Ferris wheel", new Vector3(WheelHub.X - 3.5f, TownLayout.ParkY + 2.4f, WheelHub.Z + 2.6f), "Ferris wheel", "観覧車", 0.45f);
    }

    /// <summary>A cabin under its hanger: floor, corner posts, glass sides, a roof. Its local origin is the hanger.</summary>
    private static void Gondola(Transform g, Material paint)
    {
        float f = -GondolaDrop;
        Box(g, "Hanger", new Vector3(0f, -0.15f, 0f), new Vector3(0.08f, 0.3f, 0.08f), Steel);
        Box(g, "Roof", new Vector3(0f, -0.33f, 0f), new Vector3(1.5f, 0.1f, 1.5f), paint);
        Box(g, "Floor", new Vector3(0f, f - 0.05f, 0f), new Vector3(1.5f, 0.1f, 1.5f), paint);
        Box(g, "Skirt", new Vector3(0f, f + 0.35f, 0.72f), new Vector3(1.5f, 0.7f, 0.04f), paint);
        Box(g, "Skirt", new Vector3(0f, f + 0.35f, -0.72f), new Vector3(1.5f, 0.7f, 0.04f), paint);
        Box(g, "Skirt", new Vector3(0.72f, f + 0.35f, 0f), new Vector3(0.04f, 0.7f, 1.5f), paint);
        foreach (var (x, z) in new[] { (-0.72f, -0.72f), (0.72f, -0.72f), (-0.72f, 0.72f), (0.72f, 0.72f) })
            Box(g, "Post", new Vector3(x, f + 0.75f, z), new Vector3(0.06f, 1.5f, 0.06f), Steel);
        Box(g, "Window", new Vector3(0f, f + 1.05f, 0.72f), new Vector3(1.4f, 0.7f, 0.02f), Glass);
        Box(g, "Window", new Vector3(0f, f + 1.05f, -0.72f), new Vector3(1.4f, 0.7f, 0.02f), Glass);
        Box(g, "Window", new Vector3(0.72f, f + 1.05f, 0f), new Vector3(0.02f, 0.7f, 1.4f), Glass);
        Box(g, "Bench", new Vector3(0.45f, f + 0.22f, 0f), new Vector3(0.4f, 0.44f, 1.3f), Steel);
        // The west side is open: the door the riders step through at the bottom.
    }

    private static void Bicycle(Transform root)
    {
        var bike = new GameObject("Bicycle", root);
        bike.transform.position = BicycleLoop[0];
        bike.transform.eulerAngles = Facing(180f);
        var t = bike.transform;
        // Wheels along z (the bicycle faces +z), a frame between them, handlebars in front.
        foreach (float z in new[] { -0.52f, 0.52f })
        {
            Rod(t, "Tyre", new Vector3(0f, 0.34f, z), 0.68f, 0.05f, new Vector3(0f, 0f, 90f), Tyre);
            Rod(t, "Hub", new Vector3(0f, 0.34f, z), 0.08f, 0.1f, new Vector3(0f, 0f, 90f), Chrome);
        }
        Box(t, "Down tube", new Vector3(0f, 0.5f, 0.15f), new Vector3(0.05f, 0.05f, 0.75f), BikeFrame, new Vector3(28f, 0f, 0f));
        Box(t, "Top tube", new Vector3(0f, 0.75f, 0.05f), new Vector3(0.05f, 0.05f, 0.65f), BikeFrame);
        Box(t, "Seat tube", new Vector3(0f, 0.58f, -0.22f), new Vector3(0.05f, 0.5f, 0.05f), BikeFrame, new Vector3(-15f, 0f, 0f));
        Box(t, "Chain stay", new Vector3(0f, 0.36f, -0.36f), new Vector3(0.05f, 0.05f, 0.36f), BikeFrame);
        Box(t, "Fork", new Vector3(0f, 0.55f, 0.47f), new Vector3(0.05f, 0.45f, 0.05f), Chrome, new Vector3(-15f, 0f, 0f));
        Box(t, "Handlebar", new Vector3(0f, 0.92f, 0.4f), new Vector3(0.55f, 0.04f, 0.04f), Chrome);
        Box(t, "Saddle", new Vector3(0f, 0.86f, -0.28f), new Vector3(0.14f, 0.05f, 0.24f), Saddle);
        Box(t, "Basket", new Vector3(0f, 0.85f, 0.62f), new Vector3(0.32f, 0.2f, 0.22f), Chrome);

        // The rider sits on the saddle: the point's own place is where the player is put.
        var seat = Point(t, "Bicycle ride", bike.transform.position + new Vector3(0f, 0.42f, 0f), new Vector3(1.0f, 1.6f, 1.6f), A.ACTION_RIDE,
            "Ride the bicycle (X again to get off)", "自転車に乗る（もう一度Xで降りる）");
        seat.GetComponent<BoxCollider>()!.center = new Vector3(0f, 0.38f, 0f);
        seat.transform.localPosition = new Vector3(0f, 0.42f, -0.3f);
        seat.iVehicleId = A.Vehicle_Bicycle;
        seat.targetPosition2 = new Vector3(1.0f, -0.42f, 0f);
        seat.targetRotation2 = Facing(90f);
        var tour = bike.AddComponent<BicycleTour>();
        tour.seat = seat.transform;
        tour.positionList = BicycleLoop;
        tour.iNextPosition = 1;
    }

    // --- things to pick up -------------------------------------------------------------------------

    private static void PickUps(Transform root)
    {
        var umbrella = PickUp(root, "Umbrella", "傘", new Vector3(-29.4f, SchoolBuilder.Outdoor, -34.2f));
        Rod(umbrella, "Shaft", new Vector3(0f, 0.45f, 0f), 0.02f, 0.9f, Vector3.Zero, Chrome);
        Rod(umbrella, "Canopy", new Vector3(0f, 0.5f, 0f), 0.09f, 0.6f, Vector3.Zero, BikeFrame);
        Box(umbrella, "Handle", new Vector3(0.03f, 0.02f, 0f), new Vector3(0.08f, 0.03f, 0.03f), Saddle);

        var charm = PickUp(root, "Charm", "お守り", new Vector3(125.5f, TownLayout.GroundY, -97.5f));
        Box(charm, "Charm", new Vector3(0f, 0.05f, 0f), new Vector3(0.08f, 0.1f, 0.02f), WheelRed);
        Box(charm, "Cord", new Vector3(0f, 0.12f, 0f), new Vector3(0.01f, 0.04f, 0.01f), GondolaPaints[0]);

        var ball = PickUp(root, "Ball", "ボール", new Vector3(-13.5f, SchoolBuilder.Outdoor, 78f));
        Ball(ball, "Ball", new Vector3(0f, 0.11f, 0f), new Vector3(0.22f, 0.22f, 0.22f), Chrome);
    }

    /// <summary>A thing lying on the ground that the player takes on touching it.</summary>
    internal static Transform PickUp(Transform root, string name, string jpName, Vector3 foot)
    {
        var go = new GameObject(name, root);
        go.transform.position = foot;
        var touch = go.AddComponent<BoxCollider>();
        touch.isTrigger = true;
        touch.size = new Vector3(0.5f, 0.6f, 0.5f);
        touch.center = new Vector3(0f, 0.3f, 0f);
        var item = go.AddComponent<Item>();
        item.iType = Item.TYPE_GET;
        item.itemName = jpName;
        item.titleWords = new[] { name, jpName };
        var sensor = new GameObject("Sensor", go.transform);
        sensor.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = ItemTemplates.SensorRadius + 0.4f;
        sensor.AddComponent<ItemDefender>();
        return go.transform;
    }
}

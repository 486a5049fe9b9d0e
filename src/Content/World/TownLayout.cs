using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>What a town building is furnished as.</summary>
public enum PlaceKind { Cafe, Sushi, Salon, Home, Bath, Shop, Office, Police, PoolHouse }

/// <summary>The outer look of a building.</summary>
public enum Facade { Plaster, Brick, Wood, Concrete, White }

/// <summary>A building of the town: footprint, floor height, wall height, its one door, and what is inside.</summary>
public readonly record struct Building(string en, string jp, Area area, float floorY, float height, Side doorSide, float doorAt, float doorWidth, Facade facade, PlaceKind kind);

/// <summary>What a flat strip on the ground is made of.</summary>
public enum Surface { Road, Pavement, Path, Asphalt, Stone }

/// <summary>A road, pavement or path: drawn on the ground, walked on through the ground below it.</summary>
public readonly record struct Strip(string name, Area area, Surface surface);

/// <summary>The layout of the town around the school: roads, buildings and open places.</summary>
public static class TownLayout
{
    public const float GroundY = -0.5f;
    /// <summary>The whole town's ground.</summary>
    public static readonly Area World = new(-405f, -115f, 205f, 95f);

    public static readonly Area Park = new(-235f, -108f, -165f, -80f);
    public const float ParkY = -1.2f;
    /// <summary>Ramps down into the sunken park, at these x along its north edge.</summary>
    public static readonly float[] ParkRampsX = { -214f, -186f };
    public static readonly Area Pond = new(-215f, -103f, -195f, -92f);

    public static readonly Area PoolDeck = new(158f, -40f, 200f, -8f);
    public static readonly Area PoolBasin = new(184f, -36f, 198f, -14f);
    public const float PoolDeckY = -0.4f;
    public const float PoolFloorY = -1.8f;

    public static readonly Area Parking = new(-380f, 25f, -330f, 65f);
    public static readonly Area ShrineHall = new(115f, -110f, 131f, -101f);

    public static readonly Strip[] Strips =
    {
        new("Main road", new(-405f, -50f, 205f, -42f), Surface.Road),
        new("Main road north pavement", new(-405f, -42f, 205f, -40f), Surface.Pavement),
        new("Main road south pavement", new(-405f, -52f, 205f, -50f), Surface.Pavement),
        new("Parking road", new(-346f, -40f, -338f, 25f), Surface.Road),
        new("West road", new(-78f, -40f, -70f, 95f), Surface.Road),
        new("North road", new(-338f, 66f, -78f, 74f), Surface.Road),
        new("Shrine approach", new(121f, -100f, 125f, -52f), Surface.Stone),
        new("Home path", new(-61f, -78f, -58f, -52f), Surface.Path),
        new("Cafe path", new(-16.5f, -60f, -13.5f, -52f), Surface.Path),
        new("Sushi path", new(37.5f, -66f, 40.5f, -52f), Surface.Path),
        new("Salon path", new(56f, -77f, 62f, -75f), Surface.Path),
        new("Salon path north", new(56f, -75f, 59f, -52f), Surface.Path),
        new("Office path", new(-188f, -60f, -184f, -52f), Surface.Path),
        new("Police path", new(-290f, -80f, -286f, -52f), Surface.Path),
        new("Park path west", new(-216f, -80f, -212f, -52f), Surface.Path),
        new("Park path east", new(-188f, -80f, -184f, -76f), Surface.Path),
        new("Pool path", new(160f, -40f, 164f, -38f), Surface.Path),
        new("Parking lot", Parking, Surface.Asphalt),
    };

    public static readonly Building[] Buildings =
    {
        new("Cafe", "カフェ", new(-18f, -75f, -3f, -60f), GroundY, 4f, Side.North, -15f, 1.8f, Facade.Wood, PlaceKind.Cafe),
        new("Sushi Shop", "寿司屋", new(30f, -86f, 48f, -66f), -0.247f, 4.2f, Side.North, 39f, 2.2f, Facade.Wood, PlaceKind.Sushi),
        new("Beauty salon", "美容院", new(62f, -80f, 78f, -62f), GroundY, 4f, Side.West, -76f, 1.8f, Facade.White, PlaceKind.Salon),
        new("Home", "自宅", new(-68f, -96f, -52f, -78f), -0.3f, 3.4f, Side.North, -59.5f, 1.4f, Facade.Plaster, PlaceKind.Home),
        new("Bath", "銭湯", new(-172f, -38f, -146f, -14f), GroundY, 5f, Side.South, -159f, 2.6f, Facade.Wood, PlaceKind.Bath),
        new("Shop", "コンビニ", new(-396f, -38f, -372f, -16f), GroundY, 4.5f, Side.South, -384f, 2.6f, Facade.White, PlaceKind.Shop),
        new("Office", "オフィス", new(-196f, -76f, -176f, -60f), GroundY, 24f, Side.North, -186f, 3f, Facade.Concrete, PlaceKind.Office),
        new("Police", "警察", new(-300f, -98f, -276f, -80f), -0.4f, 5f, Side.North, -288f, 2.6f, Facade.Concrete, PlaceKind.Police),
        new("Changing room", "更衣室", new(160f, -38f, 170f, -30f), PoolDeckY, 3.2f, Side.East, -34f, 1.6f, Facade.White, PlaceKind.PoolHouse),
    };

    /// <summary>Town blocks without interiors, for the skyline: footprint and height.</summary>
    public static readonly (Area area, float height, Facade facade)[] Blocks =
    {
        (new(-140f, -80f, -120f, -60f), 12f, Facade.Concrete),
        (new(-110f, -90f, -85f, -62f), 16f, Facade.Brick),
        (new(-260f, -78f, -240f, -60f), 9f, Facade.Plaster),
        (new(-330f, -95f, -310f, -62f), 14f, Facade.Concrete),
        (new(-360f, -90f, -340f, -60f), 8f, Facade.Brick),
        (new(90f, -90f, 108f, -62f), 10f, Facade.Plaster),
        (new(140f, -95f, 160f, -62f), 18f, Facade.Concrete),
        (new(-130f, -30f, -100f, -10f), 10f, Facade.Brick),
        (new(-240f, -32f, -200f, -12f), 15f, Facade.Concrete),
        (new(-320f, -30f, -290f, -10f), 8f, Facade.Plaster),
        (new(100f, -30f, 140f, 10f), 12f, Facade.White),
        (new(100f, 25f, 150f, 60f), 20f, Facade.Concrete),
        (new(-280f, 10f, -240f, 45f), 10f, Facade.Brick),
        (new(-200f, 10f, -160f, 45f), 14f, Facade.Plaster),
        (new(-140f, 20f, -100f, 55f), 9f, Facade.White),
    };

    /// <summary>The shrine's torii gates along the approach (z of each).</summary>
    public static readonly float[] ToriiZ = { -60f, -90f };

    /// <summary>Where the parked cars stand (centre of each bay) and the lot's lane.</summary>
    public static IEnumerable<Vector3> ParkingBays()
    {
        for (float x = Parking.x0 + 4f; x < Parking.x1 - 2f; x += 3f)
        {
            if ((int)(x * 7) % 3 == 0) continue; // some bays are free
            yield return new Vector3(x, GroundY, Parking.z0 + 3.5f);
            yield return new Vector3(x, GroundY, Parking.z1 - 3.5f);
        }
    }
}

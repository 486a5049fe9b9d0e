using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Content.World;

/// <summary>
/// What moves in the school's walls: the doors of the outer entrances and of the rooms, and the lift in the
/// entrance hall beside the stair, with its landing doors and call buttons on both floors.
/// </summary>
public static class SchoolFittings
{
    /// <summary>The lift shaft's outline (outer faces of its walls); the upper floor has a hole there.</summary>
    public static readonly Area LiftShaft = new(-37.2f, 35.5f, -34.8f, 37.9f);
    public const float ShaftWall = 0.2f;
    public const float LiftDoorWidth = 1.2f;
    public const float LiftDoorHeight = 2.2f;
    /// <summary>Height of the buttons above the floor they are pressed from.</summary>
    public const float InsideButtonHeight = 1.15f;
    /// <summary>The cabin floor's height at the ground floor and at the upper floor.</summary>
    public static readonly float[] LiftFloors = { SchoolBuilder.Ground, SchoolBuilder.Upper };

    /// <summary>Every door hung in the school, with the floor it stands on.</summary>
    public static IEnumerable<(DoorPlace place, float floorY)> DoorPlaces()
    {
        foreach (var d in SchoolBuilder.Doors)
        {
            var outDir = Sides.Outward(d.side);
            var along = new Vector3(MathF.Abs(outDir.Z), 0, MathF.Abs(outDir.X));
            yield return (new DoorPlace(d.name, d.point, along, -outDir, d.width, SchoolBuilder.Wall), d.floorY);
        }
        float[] floorOf = { SchoolBuilder.Ground, SchoolBuilder.Upper };
        foreach (var r in SchoolBuilder.Rooms)
        {
            if (r.doorX == 0) continue;
            // Corridor doors swing into their rooms, north of the corridor wall.
            yield return (new DoorPlace(r.en, new Vector3(r.doorX, 0, SchoolBuilder.CorridorZ), Vector3.UnitX, Vector3.UnitZ, SchoolBuilder.RoomDoorWidth, SchoolBuilder.Partition), floorOf[r.storey]);
        }
        for (int storey = 0; storey < 2; storey++)
        {
            // The west wing's doors to the corridor swing into the corridor.
            string n = storey == 0 ? "Cafeteria inner door" : "Auditorium door";
            yield return (new DoorPlace(n, new Vector3(SchoolBuilder.WestWing.x1, 0, SchoolBuilder.WestWingDoorZ), Vector3.UnitZ, Vector3.UnitX, SchoolBuilder.WestWingDoorWidth, SchoolBuilder.Partition), floorOf[storey]);
        }
        yield return (new DoorPlace("Toilet", new Vector3(SchoolBuilder.ToiletRoom.x1, 0, SchoolBuilder.ToiletDoorZ), Vector3.UnitZ, -Vector3.UnitX, SchoolBuilder.RoomDoorWidth, SchoolBuilder.Partition), SchoolBuilder.Upper);
    }

    public static void Build(WorldKit kit, Transform town, WorldRefs refs)
    {
        var doors = new GameObject("School door leaves", town).transform;
        foreach (var (place, floorY) in DoorPlaces())
            refs.doors.AddRange(DoorKit.Hang(doors, place, floorY, glass: place.wallThickness > SchoolBuilder.Partition));
        refs.elevator = BuildLift(kit, town, refs);
    }

    private static ElevatorController BuildLift(WorldKit kit, Transform town, WorldRefs refs)
    {
        var p = kit.palette;
        var s = LiftShaft;
        float top = SchoolBuilder.RoofY;
        float t = ShaftWall;
        // The shaft: three walls and a front with a doorway on each floor; fixed, so the bake sees them as walls.
        // A glass shaft on a metal frame, so the rider stays in view; the follow camera looks through its glass,
        // while the metal front, posts and lintels stop it like any wall.
        var shaft = new GameObject("Lift shaft", town) { isStatic = true }.transform;
        SeeThrough(kit.Block(shaft, "Lift shaft west", new Vector3(s.x0, SchoolBuilder.Ground, s.z0 + t), new Vector3(s.x0 + t, top, s.z1 - t), s_glass));
        SeeThrough(kit.Block(shaft, "Lift shaft east", new Vector3(s.x1 - t, SchoolBuilder.Ground, s.z0 + t), new Vector3(s.x1, top, s.z1 - t), s_glass));
        SeeThrough(kit.Block(shaft, "Lift shaft back", new Vector3(s.x0 + t, SchoolBuilder.Ground, s.z1 - t), new Vector3(s.x1 - t, top, s.z1), s_glass));
        foreach (var (x, z) in new[] { (s.x0, s.z1 - t), (s.x1 - t, s.z1 - t) })
            kit.Block(shaft, "Lift shaft post", new Vector3(x, SchoolBuilder.Ground, z), new Vector3(x + t, top, z + t), p.metal);
        foreach (float y in LiftFloors)
            kit.Block(shaft, "Lift shaft band", new Vector3(s.x0 - 0.01f, y + 2.9f, s.z0 + t), new Vector3(s.x1 + 0.01f, y + 3.05f, s.z1 + 0.01f), p.metal, solid: false);
        float cx = s.center.X;
        // The front, with a doorway above the other: beside the doorways full height, between them the lintels.
        float d0 = cx - LiftDoorWidth * 0.5f, d1 = cx + LiftDoorWidth * 0.5f;
        kit.Block(shaft, "Lift shaft front", new Vector3(s.x0, SchoolBuilder.Ground, s.z0), new Vector3(d0, top, s.z0 + t), p.metal);
        kit.Block(shaft, "Lift shaft front", new Vector3(d1, SchoolBuilder.Ground, s.z0), new Vector3(s.x1, top, s.z0 + t), p.metal);
        for (int i = 0; i < LiftFloors.Length; i++)
        {
            float from = LiftFloors[i] + LiftDoorHeight;
            float to = i + 1 < LiftFloors.Length ? LiftFloors[i + 1] : top;
            kit.Block(shaft, "Lift shaft lintel", new Vector3(d0, from, s.z0), new Vector3(d1, to, s.z0 + t), p.metal);
        }
        kit.Sign(shaft, "Lift", new Vector3(cx, SchoolBuilder.Ground + LiftDoorHeight + 0.45f, s.z0 - 0.35f), "Lift", "エレベーター", 0.3f);
        kit.Sign(shaft, "Lift upper", new Vector3(cx, SchoolBuilder.Upper + LiftDoorHeight + 0.45f, s.z0 - 0.35f), "Lift", "エレベーター", 0.3f);

        var lift = new GameObject("Lift", town);
        var controller = lift.AddComponent<ElevatorController>();
        controller.floorHeights = (float[])LiftFloors.Clone();
        controller.doorSlideAxis = Vector3.UnitX;
        controller.doorTravel = LiftDoorWidth * 0.5f - 0.02f;

        // The cabin: floor, walls and ceiling inside the shaft, open at the front; it moves by its transform.
        var cabin = new GameObject("Lift cabin", lift.transform);
        cabin.transform.position = new Vector3(cx, SchoolBuilder.Ground, s.center.Y);
        refs.movingParts.Add(cabin.transform);
        controller.cabin = cabin.transform;
        var c = cabin.transform;
        var inner = s.Inset(t + 0.05f);
        var origin = c.position;
        var lo = new Vector3(inner.x0 - origin.X, 0, inner.z0 - origin.Z);
        var hi = new Vector3(inner.x1 - origin.X, 0, inner.z1 - origin.Z);
        // Floor and ceiling are opaque: the camera stays on the rider's side of them.
        SolidBox(c, "Cabin floor", new Vector3(lo.X, -0.12f, lo.Z), new Vector3(hi.X, 0f, hi.Z), p.stone);
        SolidBox(c, "Cabin ceiling", new Vector3(lo.X, 2.35f, lo.Z), new Vector3(hi.X, 2.45f, hi.Z), p.innerWall);
        CabinBox(c, "Cabin west wall", new Vector3(lo.X, 0f, lo.Z), new Vector3(lo.X + 0.06f, 2.35f, hi.Z), s_cabinGlass);
        CabinBox(c, "Cabin east wall", new Vector3(hi.X - 0.06f, 0f, lo.Z), new Vector3(hi.X, 2.35f, hi.Z), s_cabinGlass);
        CabinBox(c, "Cabin back wall", new Vector3(lo.X, 0f, hi.Z - 0.06f), new Vector3(hi.X, 2.35f, hi.Z), s_cabinGlass);
        CabinBox(c, "Cabin handrail", new Vector3(lo.X + 0.06f, 0.9f, hi.Z - 0.12f), new Vector3(hi.X - 0.06f, 0.95f, hi.Z - 0.06f), p.metal);
        // The buttons inside, on the east wall by the door, side by side at the height the player aims at: floor 1 nearest the door.
        for (int i = 0; i < LiftFloors.Length; i++)
        {
            var at = new Vector3(hi.X - 0.06f, InsideButtonHeight, lo.Z + 0.3f + i * 0.3f);
            Button(c, DoorAction.FloorButtonNames[i], at - new Vector3(0.03f, 0.09f, 0.1f), at + new Vector3(0f, 0.09f, 0.1f), p.yellow, lift,
                new Vector3(0.06f, 0.6f, 0.29f));
        }
        // The floor volume that carries the player with the cabin.
        var vol = new GameObject("Cabin floor volume", c);
        vol.transform.localPosition = new Vector3((lo.X + hi.X) * 0.5f, 1.0f, (lo.Z + hi.Z) * 0.5f);
        var box = vol.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(hi.X - lo.X - 0.12f, 2.0f, hi.Z - lo.Z - 0.1f);
        vol.AddComponent<Fix_elevator_fall>();

        // Landing doors: two panels just inside each doorway, which the controller slides aside behind the wall.
        var left = new Transform[LiftFloors.Length];
        var right = new Transform[LiftFloors.Length];
        float pw = LiftDoorWidth * 0.5f;
        float pz = s.z0 + t + 0.025f;
        for (int i = 0; i < LiftFloors.Length; i++)
        {
            float y = LiftFloors[i];
            left[i] = Panel(lift.transform, $"Lift door {i + 1} left", new Vector3(cx - pw * 0.5f, y + LiftDoorHeight * 0.5f, pz), new Vector3(pw, LiftDoorHeight, 0.04f), p.metal);
            right[i] = Panel(lift.transform, $"Lift door {i + 1} right", new Vector3(cx + pw * 0.5f, y + LiftDoorHeight * 0.5f, pz), new Vector3(pw, LiftDoorHeight, 0.04f), p.metal);
            // The call button beside the doorway, on the shaft's front face.
            var at = new Vector3(cx + LiftDoorWidth * 0.5f + 0.3f, y + InsideButtonHeight, s.z0 - 0.02f);
            Button(lift.transform, DoorAction.FloorButtonNames[i], at - new Vector3(0.1f, 0.09f, 0.04f), at + new Vector3(0.1f, 0.09f, 0f), p.yellow, lift,
                new Vector3(0.6f, 0.7f, 0.08f));
        }
        controller.landingDoorLeft = left;
        controller.landingDoorRight = right;
        return controller;
    }

    /// <summary>Layer of the lift's glass walls, which the follow camera looks through instead of closing in on the rider.</summary>
    public const int SeeThroughLayer = 9;

    private static readonly Material s_glass = new("LiftGlass", new Color(0.72f, 0.86f, 0.92f, 0.3f));
    private static readonly Material s_cabinGlass = new("CabinGlass", new Color(0.85f, 0.92f, 0.95f, 0.25f));

    private static void SeeThrough(GameObject? go)
    {
        if (go is not null) go.layer = SeeThroughLayer;
    }

    private static void CabinBox(Transform cabin, string name, Vector3 min, Vector3 max, Material m) =>
        SolidBox(cabin, name, min, max, m).layer = SeeThroughLayer;

    /// <summary>
    /// A floor button: the drawn plate, and a collider of <paramref name="reach"/> around it flat on the wall, so the
    /// ray of a player who walks up and faces the button meets it without aiming at a hand's breadth of metal.
    /// </summary>
    private static void Button(Transform parent, string name, Vector3 min, Vector3 max, Material m, GameObject elevator, Vector3 reach)
    {
        var go = SolidBox(parent, name, min, max, m);
        var plate = max - min;
        go.GetComponent<BoxCollider>()!.size = new Vector3(reach.X / plate.X, reach.Y / plate.Y, reach.Z / plate.Z);
        go.AddComponent<pass_on_parent>().MyParent = elevator;
    }

    /// <summary>A box with a collider between two corners in the parent's space.</summary>
    private static GameObject SolidBox(Transform parent, string name, Vector3 min, Vector3 max, Material m)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = (min + max) * 0.5f;
        go.transform.localScale = max - min;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(PrimitiveType.Box);
        mr.material = m;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static Transform Panel(Transform parent, string name, Vector3 center, Vector3 size, Material m)
    {
        var go = new GameObject(name, parent);
        go.transform.position = center;
        go.transform.localScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(PrimitiveType.Box);
        mr.material = m;
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return go.transform;
    }
}

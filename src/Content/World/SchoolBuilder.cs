/*
 * Lays out a school in fixed world coordinates and builds it from the kit's slabs, walls, blocks,
 * props, ramps and signs. Build is the way in: shell, inner walls, stair, entrances and gym first,
 * then furniture room by room, then the second building, the grounds and the vending machines. The
 * static tables are what the steps share: Doors drives the cuts in the outer walls, the ramps, the
 * trigger volumes and the signs, while Rooms drives the corridor doors, partitions and furniture.
 * Furniture hangs under its own parent, so it can be hidden while the structure stays.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.World;

namespace SchoolTown.Content.World;

/// <summary>What a school room is furnished as.</summary>
public enum RoomKind { Hall, Classroom, Science, Staff, Office, Music, Library, Nurse, Art, Cafeteria, Auditorium, Toilet, Gym }

/// <summary>A room of the school: its floor area, storey (0 ground, 1 upper), furnishing and the door to its corridor.</summary>
public readonly record struct Room(string en, string jp, Area area, int storey, RoomKind kind, float doorX);

/// <summary>A door in the school's outer walls: which wall, where along it, and which way is out.</summary>
public readonly record struct SchoolDoor(string name, Side side, float line, float at, float width, float floorY)
{
    /// <summary>The middle of the doorway on its wall line, at height 0.</summary>
    public Vector3 point => side is Side.North or Side.South ? new(at, 0, line) : new(line, 0, at);
}

/// <summary>
/// The school: the two-storey main building (cafeteria and auditorium in the west wing, rooms along the north
/// wing, toilet in the east wing), the gymnasium, the second building, the grounds, gate and fence.
/// Outdoor ground is at y -0.5, the ground floor at 0, the upper floor at 3.5.
/// </summary>
public static class SchoolBuilder
{
    /// <summary>
    /// The plinths and outer walls start at this height, half a unit below the ground floor; the
    /// entrance ramps bridge the difference.
    /// </summary>
    public const float Outdoor = -0.5f;
    public const float Ground = 0f;
    public const float Upper = 3.5f;
    /// <summary>
    /// Underside of the upper floor slab, which is 0.3 thick (3.2 to 3.5). Ground floor partitions
    /// stop here.
    /// </summary>
    public const float SlabBottom = 3.2f;
    /// <summary>
    /// Underside of the roof and top of the outer walls. It equals Upper + SlabBottom (3.5 + 3.2),
    /// which gives both storeys the same clear height; change the three together.
    /// </summary>
    public const float RoofY = 6.7f;
    public const float Wall = 0.3f;
    public const float Partition = 0.2f;
    public const float DoorHeight = 2.3f;
    /// <summary>
    /// Line of the wall between the corridor and the rooms. The corridor is the strip from the
    /// north wing's south wall at z 26 up to here, on both storeys.
    /// </summary>
    public const float CorridorZ = 28.5f;
    public const float RoomDoorWidth = 1.6f;
    public const float WestWingDoorWidth = 2.0f;
    /// <summary>Where along the west wing's inner wall its corridor doors are, on both storeys.</summary>
    public const float WestWingDoorZ = (26f + CorridorZ) * 0.5f;

    // Footprints of the main building's wings and of the other school buildings.
    public static readonly Area WestWing = new(-58f, 16f, -40f, 40f);
    /// <summary>
    /// Touches the west wing at x -40 and the east wing at z 26 without overlapping either. Slabs
    /// are laid per wing, so a gap between the footprints would be a gap in the floor.
    /// </summary>
    public static readonly Area NorthWing = new(-40f, 26f, 30f, 40f);
    public static readonly Area EastWing = new(12f, 16f, 30f, 26f);
    public static readonly Area Gym = new(-8f, -16f, 34f, 6f);
    public const float GymHeight = 8f;
    public static readonly Area SecondBuilding = new(50f, -34f, 80f, 2f);
    public static readonly Area Grounds = new(-64f, -38f, 88f, 90f);
    public static readonly Area SportsField = new(-55f, 46f, 40f, 86f);
    public static readonly Area GateGap = new(-36f, -38.5f, -28f, -37.5f);
    /// <summary>
    /// The back edge, z 25.85, is the outer face of the north wing's south wall: its line at 26
    /// less half of Wall. The machines therefore stand right against the building.
    /// </summary>
    public static readonly Area VendingCorner = new(-25.5f, 25.0f, -20.5f, 25.85f);

    // The stair between the floors, in the west stair hall: it rises westward; the well above it is open.
    public static readonly Vector3 StairLow = new(-30f, Ground, 32f);
    /// <summary>
    /// Together with StairLow this fixes the slope: 3.5 up over 8 along x. StairWell has to cover
    /// the same run, x -38 to -30 and z 32 plus or minus half of StairWidth, or the upper slab
    /// would close over the ramp.
    /// </summary>
    public static readonly Vector3 StairHigh = new(-38f, Upper, 32f);
    public const float StairWidth = 2f;
    public static readonly Area StairWell = new(-38f, 31f, -30f, 33f);

    /// <summary>
    /// Shares its west and south edges with the east wing, so the outer walls serve as two of its
    /// sides. The strip from x 26 to 30 stays free as the upper east corridor that its door opens
    /// on.
    /// </summary>
    public static readonly Area ToiletRoom = new(12f, 16f, 26f, 24.2f);
    /// <summary>Partitions between the four stalls, whose backs are the toilet's north wall.</summary>
    public static readonly float[] StallPartitionsX = { 12.9f, 14.35f, 15.5f, 16.7f, 18.2f };
    /// <summary>
    /// Front line of the stalls. They reach from here to the inner face of the north wall at z
    /// 24.1, a depth of 2.2.
    /// </summary>
    public const float StallFrontZ = 21.9f;
    public const float ToiletDoorZ = 21.5f;

    /// <summary>
    /// A doorX of 0 means no door in the corridor wall, so a door exactly at x 0 can't be given.
    /// Rooms with a door must lie edge to edge, since BuildInnerWalls raises a partition at the
    /// west edge alone. This table and Doors must stay below the areas they read: static fields are
    /// set in the order written, and an area declared later would still be all zeros.
    /// </summary>
    public static readonly Room[] Rooms =
    {
        new("Cafeteria", "食堂", WestWing, 0, RoomKind.Cafeteria, 0),
        new("Auditorium", "講堂", WestWing, 1, RoomKind.Auditorium, 0),
        new("Entrance", "昇降口", new(-40f, CorridorZ, -28f, 40f), 0, RoomKind.Hall, 0),
        new("Nurse's Office", "保健室", new(-28f, CorridorZ, -20f, 40f), 0, RoomKind.Nurse, -24f),
        new("Classroom 2", "教室2", new(-20f, CorridorZ, -7f, 40f), 0, RoomKind.Classroom, -9f),
        new("Science Room", "理科室", new(-7f, CorridorZ, 5f, 40f), 0, RoomKind.Science, 3f),
        new("Music Room", "音楽室", new(5f, CorridorZ, 17f, 40f), 0, RoomKind.Music, 7f),
        new("Library", "図書室", new(17f, CorridorZ, 30f, 40f), 0, RoomKind.Library, 19f),
        new("Art Room", "美術室", new(-28f, CorridorZ, -7f, 40f), 1, RoomKind.Art, -20f),
        new("Staff Room", "職員室", new(-7f, CorridorZ, 5f, 40f), 1, RoomKind.Staff, 3f),
        new("School Office", "事務室", new(5f, CorridorZ, 16f, 40f), 1, RoomKind.Office, 7f),
        new("Classroom 1", "教室1", new(16f, CorridorZ, 30f, 40f), 1, RoomKind.Classroom, 18f),
        new("Toilet", "トイレ", ToiletRoom, 1, RoomKind.Toilet, 0),
        new("Gymnasium", "体育館", Gym, 0, RoomKind.Gym, 0),
    };

    /// <summary>The outer doors; each gets a ramp down to the outdoor ground and the two entrance volumes.</summary>
    public static readonly SchoolDoor[] Doors =
    {
        new("Main entrance", Side.South, NorthWing.z0, -32.5f, 3f, Ground),
        new("Back door", Side.North, NorthWing.z1, -33f, 2f, Ground),
        new("Cafeteria door", Side.South, WestWing.z0, -43f, 2.4f, Ground),
        new("East entrance", Side.South, EastWing.z0, 21.5f, 3f, Ground),
        new("Gym door", Side.North, Gym.z1, 29f, 3f, Ground),
    };

    /// <summary>
    /// Horizontal length of an entrance ramp. Dropping from Ground to Outdoor over it gives a slope
    /// of 0.5 in 2.5, or 1 in 5.
    /// </summary>
    private const float RampRun = 2.5f;

    /// <summary>
    /// Takes two parents: town for what stays standing and interior for the furniture and room
    /// signs. The steps take their positions from the static fields and PlaceInfo, not from objects
    /// an earlier step made.
    /// </summary>
    public static void Build(WorldKit kit, Transform town, Transform interior)
    {
        BuildMainShell(kit, town);
        BuildInnerWalls(kit, town);
        BuildStair(kit, town);
        BuildDoors(kit, town);
        BuildGym(kit, town);
        foreach (var room in Rooms) Furnish(kit, interior, town, room);
        BuildSecondBuilding(kit, town);
        BuildGrounds(kit, town);
        BuildVendingCorner(kit, town);
    }

    /// <summary>
    /// Turns a door's middle and width into the span to cut, measured along the wall, with heights
    /// from its floor up. The main entrance, at -32.5 and 3 wide, gives -34 to -31 and heights 0 to
    /// 2.3.
    /// </summary>
    private static Opening DoorOpening(float at, float width, float floor) => new(at - width * 0.5f, at + width * 0.5f, floor, floor + DoorHeight);

    /// <summary>
    /// Finds the openings for one stretch of outer wall, a0 to a1 along it. The range test matters
    /// because two walls can share a line and a side: the west and east wings both have a south
    /// wall at z 16, and it alone sends the Cafeteria door (-43) to the first and the East entrance
    /// (21.5) to the second. It tests the door's middle, so a door's full width must also fit
    /// inside the stretch. With no match the array is empty and the wall is whole.
    /// </summary>
    private static Opening[] DoorsOn(Side side, float line, float a0, float a1)
    {
        var list = new List<Opening>();
        foreach (var d in Doors)
            if (d.side == side && MathF.Abs(d.line - line) < 0.01f && d.at > a0 && d.at < a1) list.Add(DoorOpening(d.at, d.width, d.floorY));
        return list.ToArray();
    }

    /// <summary>
    /// Builds the main building's floors, roof and outer walls, then draws windows on the walls.
    /// The wings are floored one by one, but the walls follow the joint outline, so some run past
    /// two wings and none stands between the north and east wings.
    /// </summary>
    private static void BuildMainShell(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Main building", town) { isStatic = true }.transform;
        // Plinth and ground floor, the upper floor with its stair well, and the roof.
        foreach (var wing in new[] { WestWing, NorthWing, EastWing })
        {
            // Fills the height from the outdoor ground to the floor, so the ground floor stands on
            // a solid plinth rather than on a thin slab.
            kit.Slab(root, "Ground floor", wing, Outdoor, Ground, p.woodFloor);
            // The same two holes are handed over for each wing, though the stair well lies in the
            // north wing alone. A hole must be named here to pass through the upper floor.
            kit.Slab(root, "Upper floor", wing, SlabBottom, Upper, p.woodFloor, true, StairWell, SchoolFittings.LiftShaft);
            // The negative inset widens the footprint by 0.4, which makes the eaves overhang the
            // walls.
            kit.Block(root, "Roof", wing.Inset(-0.4f), RoofY, RoofY + 0.35f, p.roof, solid: false);
            // Pale ceilings under the slab and the roof, so rooms read lit from inside.
            kit.Slab(root, "Ceiling", wing.Inset(0.1f), SlabBottom - 0.02f, SlabBottom, p.innerWall, false, SchoolFittings.LiftShaft);
            kit.Block(root, "Ceiling", wing.Inset(0.1f), RoofY - 0.02f, RoofY, p.innerWall, solid: false);
        }
        // One wall covers both storeys, from the outdoor ground to the roof, so the edges of the
        // plinth and the upper slab are hidden behind it.
        float top = RoofY;
        // Outer walls, with the outer doors cut in.
        void WX(string n, float z, float x0, float x1, Side s) => kit.WallX(root, n, z, x0, x1, Outdoor, top, Wall, p.schoolWall, DoorsOn(s, z, x0, x1));
        // Passes the same line and range to the wall and to DoorsOn, so a door in the table is cut
        // without further code. The side must match too, or the door is left out.
        void WZ(string n, float x, float z0, float z1, Side s) => kit.WallZ(root, n, x, z0, z1, Outdoor, top, Wall, p.schoolWall, DoorsOn(s, x, z0, z1));
        WZ("West wall", WestWing.x0, WestWing.z0, WestWing.z1, Side.West);
        WX("West wing south wall", WestWing.z0, WestWing.x0, WestWing.x1, Side.South);
        // Stops at the north wing. Beyond z 26 the line x -40 is indoors, and BuildInnerWalls puts
        // a thinner partition there with a door on each storey.
        WZ("West wing east wall", WestWing.x1, WestWing.z0, NorthWing.z0, Side.East);
        // One wall runs behind the west and north wings, whose north edges both lie at z 40.
        WX("North wall", NorthWing.z1, WestWing.x0, NorthWing.x1, Side.North);
        WX("North wing south wall", NorthWing.z0, NorthWing.x0, EastWing.x0, Side.South);
        WZ("East wing west wall", EastWing.x0, EastWing.z0, EastWing.z1, Side.West);
        WX("East wing south wall", EastWing.z0, EastWing.x0, EastWing.x1, Side.South);
        // Starts at the east wing's south edge and runs on past the north wing, since both wings
        // end at x 30.
        WZ("East wall", NorthWing.x1, EastWing.z0, NorthWing.z1, Side.East);
        // A band between the storeys and rows of windows on both storeys, drawn just proud of the outer faces.
        WindowsAlongX(kit, root, WestWing.z0, WestWing.x0, WestWing.x1, -1);
        // The last argument says which way is outdoors along the axis across the wall: 1 towards
        // greater z or x, -1 towards smaller.
        WindowsAlongX(kit, root, NorthWing.z1, WestWing.x0, NorthWing.x1, 1);
        WindowsAlongX(kit, root, NorthWing.z0, NorthWing.x0, EastWing.x0, -1);
        WindowsAlongX(kit, root, EastWing.z0, EastWing.x0, EastWing.x1, -1);
        WindowsAlongZ(kit, root, WestWing.x0, WestWing.z0, WestWing.z1, -1);
        WindowsAlongZ(kit, root, NorthWing.x1, EastWing.z0, NorthWing.z1, 1);
        WindowsAlongZ(kit, root, WestWing.x1, WestWing.z0, NorthWing.z0, 1);
        // Shares x -32.5 with the main entrance, so the school's name hangs above it; a moved
        // entrance leaves it behind.
        kit.Sign(root, "School", new Vector3(-32.5f, 5.6f, NorthWing.z0 - 0.6f), "Seirandai High School", "青嵐台高校", 0.9f);
    }

    /// <summary>
    /// Together they set the spacing: a new window starts every 3.0 along the wall.
    /// </summary>
    private const float WindowWidth = 1.6f, WindowGap = 1.4f;

    /// <summary>
    /// Draws windows on a wall that runs along x. The wall isn't cut: a window is a pair of thin
    /// panes, one on the outer face and one on the inner. Starting 1.2 from one end and stopping
    /// 0.8 short of the other keeps panes off the corners. On the west wing's south wall that gives
    /// starts at -56.8, -53.8, -50.8, -47.8 and -44.8; the last falls to the Cafeteria door.
    /// </summary>
    private static void WindowsAlongX(WorldKit kit, Transform root, float z, float x0, float x1, int outward)
    {
        // Middle of the outer pane, 0.17 from the wall line. The pane is 0.04 thick, so its back
        // just touches the wall face at 0.15 and the rest stands proud of it, clear of flicker
        // between the two surfaces.
        float face = z + outward * (Wall * 0.5f + 0.02f);
        float inner = z - outward * (Wall * 0.5f + 0.02f);
        for (float x = x0 + 1.2f; x + WindowWidth < x1 - 0.8f; x += WindowWidth + WindowGap)
        {
            // Leaves out the whole column, so the upper storey has no window above a door either.
            // That also keeps the panes away from the sign over the entrance.
            if (NearDoor(x, x + WindowWidth, z)) continue;
            foreach (float y in new[] { Ground + 1.0f, Upper + 1.0f })
            {
                kit.Block(root, "Window", new Vector3(x, y, face - 0.02f), new Vector3(x + WindowWidth, y + 1.5f, face + 0.02f), kit.palette.window, solid: false);
                kit.Block(root, "Window", new Vector3(x, y, inner - 0.02f), new Vector3(x + WindowWidth, y + 1.5f, inner + 0.02f), kit.palette.window, solid: false);
            }
        }
    }

    /// <summary>
    /// The same pattern for walls that run along z. There is no door test, because the entries in
    /// Doors are on north and south walls; a door added to an east or west wall would get panes
    /// drawn across it.
    /// </summary>
    private static void WindowsAlongZ(WorldKit kit, Transform root, float x, float z0, float z1, int outward)
    {
        float face = x + outward * (Wall * 0.5f + 0.02f);
        float inner = x - outward * (Wall * 0.5f + 0.02f);
        for (float z = z0 + 1.2f; z + WindowWidth < z1 - 0.8f; z += WindowWidth + WindowGap)
            foreach (float y in new[] { Ground + 1.0f, Upper + 1.0f })
            {
                kit.Block(root, "Window", new Vector3(face - 0.02f, y, z), new Vector3(face + 0.02f, y + 1.5f, z + WindowWidth), kit.palette.window, solid: false);
                kit.Block(root, "Window", new Vector3(inner - 0.02f, y, z), new Vector3(inner + 0.02f, y + 1.5f, z + WindowWidth), kit.palette.window, solid: false);
            }
    }

    /// <summary>
    /// Tells whether the span a to b comes too near a door on this line. The margin is the door's
    /// full width to either side of its middle, so half a width beyond each jamb: the main
    /// entrance, at -32.5 and 3 wide, clears -35.5 to -29.5. The side isn't compared; line and
    /// position are enough to tell the present doors apart.
    /// </summary>
    private static bool NearDoor(float a, float b, float line)
    {
        foreach (var d in Doors)
            if (MathF.Abs(d.line - line) < 0.01f && b > d.at - d.width && a < d.at + d.width) return true;
        return false;
    }

    /// <summary>
    /// Divides both storeys with thinner walls. Each storey gets the west wing's inner wall, the
    /// room partitions and one long corridor wall cut for the room doors; the toilet is closed off
    /// afterwards, on the upper storey.
    /// </summary>
    private static void BuildInnerWalls(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Inner walls", town) { isStatic = true }.transform;
        float[] floorOf = { Ground, Upper };
        float[] ceilOf = { SlabBottom, RoofY };
        for (int storey = 0; storey < 2; storey++)
        {
            // Partitions reach from the floor to the slab or roof above, not through the slab, so
            // the two storeys are walled separately.
            float y0 = floorOf[storey], y1 = ceilOf[storey];
            // The west wing opens to the corridor through one door on each storey.
            kit.WallZ(root, "West wing inner wall", WestWing.x1, NorthWing.z0, NorthWing.z1, y0, y1, Partition, p.innerWall,
                DoorOpening(WestWingDoorZ, WestWingDoorWidth, y0));
            // Corridor wall with a door per room, and the partitions between the rooms.
            var doors = new List<Opening>();
            foreach (var r in Rooms)
            {
                // Passes over rooms of the other storey and rooms without a corridor door. The
                // entrance hall is one of the latter and so stays open to the corridor.
                if (r.storey != storey || r.doorX == 0) continue;
                doors.Add(DoorOpening(r.doorX, RoomDoorWidth, y0));
                // Builds the west side only; the next room's partition, or the outer wall at x 30,
                // closes the east side. A wall for both sides would stand twice between
                // neighbours.
                kit.WallZ(root, r.en + " side wall", r.area.x0, CorridorZ, NorthWing.z1, y0, y1, Partition, p.innerWall);
            }
            // Starts at x -28, the east edge of the entrance hall. West of it the hall below and
            // the stair hall above are open to the corridor. The wall is built after the loop
            // because it needs the full list of openings.
            kit.WallX(root, "Corridor wall", CorridorZ, -28f, NorthWing.x1, y0, y1, Partition, p.innerWall, doors.ToArray());
        }
        // Upper east wing: the toilet room, entered from the east corridor.
        var toiletDoor = DoorOpening(ToiletDoorZ, RoomDoorWidth, Upper);
        // The opening runs along z here, from 20.7 to 22.3. Just this wall and the north one are
        // needed, as the outer walls close the other two sides.
        kit.WallZ(root, "Toilet east wall", ToiletRoom.x1, ToiletRoom.z0, ToiletRoom.z1, Upper, RoofY, Partition, p.tile, toiletDoor);
        kit.WallX(root, "Toilet north wall", ToiletRoom.z1, ToiletRoom.x0, ToiletRoom.x1, Upper, RoofY, Partition, p.tile);
    }

    /// <summary>
    /// Sets the ramp between the floors and rails off three sides of the hole it comes up through.
    /// </summary>
    private static void BuildStair(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Stair", town) { isStatic = true }.transform;
        kit.Ramp(root, "Stair ramp", StairLow, StairHigh, StairWidth, null, p.stone, 14);
        // Railings round the well on the upper floor; the west end is the top of the stair.
        float r0 = Upper, r1 = Upper + 1.0f;
        // The side rails sit 0.05 outside the well, half their own thickness, so their inner faces
        // line up with its edge and take nothing from the stair's width.
        kit.WallX(root, "Railing south", StairWell.z0 - 0.05f, StairWell.x0, StairWell.x1, r0, r1, 0.1f, p.metal);
        kit.WallX(root, "Railing north", StairWell.z1 + 0.05f, StairWell.x0, StairWell.x1, r0, r1, 0.1f, p.metal);
        // Guards the end above the foot of the stair, where the drop to the ground floor is the
        // full 3.5.
        kit.WallZ(root, "Railing east", StairWell.x1 + 0.05f, StairWell.z0, StairWell.z1, r0, r1, 0.1f, p.metal);
        kit.Sign(root, "Stairs", new Vector3(-29.6f, 2.6f, 32f), "Stairs", "階段", 0.35f);
    }

    /// <summary>
    /// Adds what belongs to an outer door besides the hole in the wall: a ramp, two trigger volumes
    /// and a sign. The hole itself comes from DoorsOn, which reads the same table, so the two stay
    /// in step.
    /// </summary>
    private static void BuildDoors(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Doors", town).transform;
        foreach (var d in Doors)
        {
            // Outward unit along the ground and the direction along the wall.
            var outDir = Sides.Outward(d.side);
            // Swapping the two ground components turns outward into along, and the absolute values
            // make it point to greater x or z. For a south door, outward (0, 0, -1) gives along
            // (1, 0, 0).
            var along = new Vector3(MathF.Abs(outDir.Z), 0, MathF.Abs(outDir.X));
            var atDoor = d.point;
            var face = atDoor + outDir * (Wall * 0.5f);
            // The ramp meets the floor slab at the door line, under the wall's thickness.
            var high = new Vector3(atDoor.X, d.floorY, atDoor.Z);
            // Foot of the ramp. For the main entrance the top is (-32.5, 0, 26) and the foot is
            // (-32.5, -0.5, 23.5).
            var low = high + outDir * RampRun + new Vector3(0, Outdoor - d.floorY, 0);
            kit.Ramp(root, d.name + " ramp", low, high, d.width + 0.6f, p.stone);
            // Entrance volumes: the inner one shows the interior, the outer one (past the ramp) hides it.
            var half = along * ((d.width + 0.4f) * 0.5f);
            // The two volumes lie well apart. At the main entrance the inner one covers z 27.2 to
            // 28.0 and the outer one 22.5 to 23.3, so somebody standing in the doorway or on the
            // ramp touches neither and the interior doesn't flip back and forth. Both are 0.4
            // wider than the door, so nobody slips past the edge of the opening.
            AddSwitch(kit, root, d.name + " inside", atDoor - outDir * 1.6f, half, outDir, d.floorY, true);
            AddSwitch(kit, root, d.name + " outside", low + outDir * 0.6f, half, outDir, Outdoor, false);
            kit.Sign(root, d.name, face + outDir * 0.4f + new Vector3(0, d.floorY + DoorHeight + 0.6f, 0), d.name, DoorJapanese(d.name), 0.35f);
        }
    }

    /// <summary>
    /// The keys repeat the names in Doors letter for letter. A renamed or new door falls through to
    /// its own name, so its sign shows the same text in both languages.
    /// </summary>
    private static string DoorJapanese(string name) => name switch
    {
        "Main entrance" => "正面玄関",
        "Back door" => "裏口",
        "Cafeteria door" => "食堂入口",
        "East entrance" => "東口",
        "Gym door" => "体育館入口",
        _ => name,
    };

    /// <summary>
    /// Places one trigger volume across the way in: halfAlong to either side, 0.4 to the front and
    /// back, 2.2 high. The flag tells its SwitchObject which state to set, true for the inner
    /// volume and false for the outer.
    /// </summary>
    private static void AddSwitch(WorldKit kit, Transform root, string name, Vector3 center, Vector3 halfAlong, Vector3 outDir, float floorY, bool flag)
    {
        var depth = new Vector3(MathF.Abs(outDir.X), 0, MathF.Abs(outDir.Z)) * 0.4f;
        var min = center - halfAlong - depth + new Vector3(0, floorY, 0);
        var max = center + halfAlong + depth + new Vector3(0, floorY + 2.2f, 0);
        // Puts the corners in order, so the box stays valid even if halfAlong points towards
        // smaller coordinates.
        var go = kit.Trigger(root, name, Vector3.Min(min, max), Vector3.Max(min, max));
        go.AddComponent<SwitchObject>().flag = flag;
    }

    /// <summary>
    /// Builds the gymnasium as one tall storey, with the same plinth and wall heights as the main
    /// building at its foot. Its furniture comes later, through the Gymnasium entry in Rooms.
    /// </summary>
    private static void BuildGym(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Gymnasium", town) { isStatic = true }.transform;
        kit.Slab(root, "Gym floor", Gym, Outdoor, Ground, p.woodFloor);
        kit.Block(root, "Gym roof", Gym.Inset(-0.4f), GymHeight, GymHeight + 0.4f, p.roof, solid: false);
        // The one gym wall that asks DoorsOn for openings. A door listed for another side would
        // get its ramp and sign but no hole until that wall asks as well.
        kit.WallX(root, "Gym north wall", Gym.z1, Gym.x0, Gym.x1, Outdoor, GymHeight, Wall, p.plaster, DoorsOn(Side.North, Gym.z1, Gym.x0, Gym.x1));
        kit.WallX(root, "Gym south wall", Gym.z0, Gym.x0, Gym.x1, Outdoor, GymHeight, Wall, p.plaster);
        kit.WallZ(root, "Gym west wall", Gym.x0, Gym.z0, Gym.z1, Outdoor, GymHeight, Wall, p.plaster);
        kit.WallZ(root, "Gym east wall", Gym.x1, Gym.z0, Gym.z1, Outdoor, GymHeight, Wall, p.plaster);
        // Gives ten starts, x -6 to 30 in steps of 4, with panes 2.5 wide. On the north wall the
        // panes at 26 and 30 fall to the Gym door, which leaves eight; the south wall keeps the
        // ten.
        for (float x = Gym.x0 + 2f; x < Gym.x1 - 3f; x += 4f)
        {
            if (!NearDoor(x, x + 2.5f, Gym.z1))
                kit.Block(root, "Gym window", new Vector3(x, 4.5f, Gym.z1 + 0.17f), new Vector3(x + 2.5f, 6.5f, Gym.z1 + 0.19f), p.window, solid: false);
            kit.Block(root, "Gym window", new Vector3(x, 4.5f, Gym.z0 - 0.19f), new Vector3(x + 2.5f, 6.5f, Gym.z0 - 0.17f), p.window, solid: false);
        }
    }

    /// <summary>
    /// A building to look at, not to enter: one full block from ground to roof, with windows and a
    /// door drawn on its west face, the side towards the main building.
    /// </summary>
    private static void BuildSecondBuilding(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Second school building", town) { isStatic = true }.transform;
        var a = SecondBuilding;
        kit.Block(root, "Second building", a, Outdoor, RoofY, p.schoolWall);
        kit.Block(root, "Second building roof", a.Inset(-0.4f), RoofY, RoofY + 0.35f, p.roof, solid: false);
        for (float z = a.z0 + 1.5f; z + WindowWidth < a.z1 - 1f; z += WindowWidth + WindowGap)
            foreach (float y in new[] { Ground + 1.0f, Upper + 1.0f })
                kit.Block(root, "Window", new Vector3(a.x0 - 0.04f, y, z), new Vector3(a.x0 - 0.01f, y + 1.5f, z + WindowWidth), p.window, solid: false);
        float mid = (a.z0 + a.z1) * 0.5f;
        // The front of the door panel is 0.01 further out than the window panes, so the door is
        // what shows where the two overlap.
        kit.Block(root, "Second building door", new Vector3(a.x0 - 0.05f, Outdoor, mid - 1.5f), new Vector3(a.x0 - 0.01f, Outdoor + 2.4f, mid + 1.5f), p.metal, solid: false);
        // Beside the door at eye height: over the door it stood above the view of a player arriving in front of it.
        kit.Sign(root, "Second building", new Vector3(a.x0 - 0.6f, 1.9f, mid + 2.8f), "2nd school building", "第二校舎", 0.35f);
    }

    /// <summary>
    /// Lays out the yard, sports field, fence, gate and planting. Heights start from Outdoor, and
    /// the flat surfaces are stacked in thin layers.
    /// </summary>
    private static void BuildGrounds(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("School grounds", town) { isStatic = true }.transform;
        var g = Grounds;
        // The yard is packed earth; the sports field has a white track.
        kit.Block(root, "School yard", g, Outdoor - 0.05f, Outdoor + 0.01f, p.ground, solid: false);
        var f = SportsField;
        // The track is a white sheet under the whole field; the grass, inset by 1.2, leaves a
        // border of it showing. The tops lie at 0.01 for the yard, 0.02 for the track and 0.025
        // for the grass above Outdoor, so no two share a height and flicker.
        kit.Block(root, "Track outer", f, Outdoor + 0.01f, Outdoor + 0.02f, p.white, solid: false);
        kit.Block(root, "Field", f.Inset(1.2f), Outdoor + 0.01f, Outdoor + 0.025f, p.grass, solid: false);
        // One goal at each end, 4 in from the field's edge. An area's centre is a flat pair, so
        // its Y is the middle along z, here 66.
        foreach (float x in new[] { f.x0 + 4f, f.x1 - 4f })
        {
            kit.Block(root, "Goal post", new Vector3(x, Outdoor, f.center.Y - 3.7f), new Vector3(x + 0.12f, Outdoor + 2.4f, f.center.Y - 3.58f), p.white);
            kit.Block(root, "Goal post", new Vector3(x, Outdoor, f.center.Y + 3.58f), new Vector3(x + 0.12f, Outdoor + 2.4f, f.center.Y + 3.7f), p.white);
            kit.Block(root, "Goal bar", new Vector3(x, Outdoor + 2.3f, f.center.Y - 3.7f), new Vector3(x + 0.12f, Outdoor + 2.42f, f.center.Y + 3.7f), p.white, solid: false);
        }
        kit.Block(root, "Flag pole", new Vector3(-20.1f, Outdoor, 44.0f), new Vector3(-19.9f, Outdoor + 9f, 44.2f), p.metal);
        kit.Block(root, "Flag", new Vector3(-19.9f, Outdoor + 7.8f, 44.1f), new Vector3(-18.3f, Outdoor + 8.8f, 44.12f), p.white, solid: false);
        kit.Sign(root, "Ground", new Vector3(-16.47f, 2.2f, 80f), "Ground", "グラウンド", 0.8f);
        // Fence round the school, with the gate in the south side and a side gate to the west road.
        float fy = Outdoor;
        // The south side is fenced in two pieces that end at the edges of GateGap, which leaves
        // the way in open from x -36 to -28.
        kit.Fence(root, "Fence south west", new(g.x0, fy, g.z0), new(GateGap.x0, fy, g.z0));
        kit.Fence(root, "Fence south east", new(GateGap.x1, fy, g.z0), new(g.x1, fy, g.z0));
        kit.Fence(root, "Fence north", new(g.x0, fy, g.z1), new(g.x1, fy, g.z1));
        // Ends at z 58, and the next piece starts at 64; the 6 between them is the side gate.
        // These two numbers stand here alone, so move them together.
        kit.Fence(root, "Fence west", new(g.x0, fy, g.z0), new(g.x0, fy, 58f));
        kit.Fence(root, "Fence west north", new(g.x0, fy, 64f), new(g.x0, fy, g.z1));
        kit.Fence(root, "Fence east", new(g.x1, fy, g.z0), new(g.x1, fy, g.z1));
        // These are the west edges of pillars 1 wide. Taking 1 off the first puts that pillar at
        // -37 to -36, outside the gap, so both stand beside the gateway and don't narrow it.
        foreach (float x in new[] { GateGap.x0 - 1f, GateGap.x1 })
            kit.Block(root, "Gate pillar", new Vector3(x, fy, g.z0 - 0.5f), new Vector3(x + 1f, fy + 2.4f, g.z0 + 0.5f), p.stone);
        // On the west pillar, facing the street: over the middle of the gate it hung across the first view of the game.
        kit.Sign(root, "School Gate", new Vector3(GateGap.x0 - 0.5f, 3.0f, g.z0 - 0.7f), "School Gate", "校門", 0.5f);
        // Trees along the fence and a few flower beds in the yard.
        for (float x = g.x0 + 4f; x < g.x1 - 2f; x += 10f)
        {
            // Keeps trees 3 clear of the gateway on either side. Of the starts at -60, -50, -40,
            // -30 and so on, this drops the one at -30.
            if (x > GateGap.x0 - 3f && x < GateGap.x1 + 3f) continue;
            kit.Tree(root, new Vector3(x, fy, g.z0 + 2f));
        }
        // Starting at -30 with steps of 12 puts trees at z 54 and 66, to either side of the west
        // side gate (58 to 64). Another start or step could plant one in the opening.
        for (float z = g.z0 + 8f; z < g.z1 - 4f; z += 12f)
        {
            kit.Tree(root, new Vector3(g.x0 + 2f, fy, z));
            kit.Tree(root, new Vector3(g.x1 - 2f, fy, z));
        }
        foreach (var bed in new Area[] { new(-20f, -20f, -12f, -18f), new(-52f, -20f, -44f, -18f), new(-14f, 12f, -6f, 14f) })
            kit.Block(root, "Flower bed", bed, Outdoor, Outdoor + 0.3f, p.red);
        kit.Bench(root, new Vector3(-27f, Outdoor, 12f), 0);
        kit.Bench(root, new Vector3(-18f, Outdoor, 12f), 0);
    }

    /// <summary>
    /// Stands three vending machines against the north wing, facing the yard. The details are thin
    /// blocks laid on the front at a.z0, and smaller z is nearer the viewer.
    /// </summary>
    private static void BuildVendingCorner(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Vending corner", town) { isStatic = true }.transform;
        var v = VendingCorner;
        Material[] faces = { p.red, p.fabric, p.white };
        // An equal share of the corner for each machine: 5 over 3, about 1.67. More colours in
        // faces means more and narrower machines in the same space.
        float w = v.width / faces.Length;
        for (int i = 0; i < faces.Length; i++)
        {
            // Takes 0.05 off both sides of the share, which leaves a gap of 0.1 between
            // neighbours.
            var a = new Area(v.x0 + i * w + 0.05f, v.z0, v.x0 + (i + 1) * w - 0.05f, v.z1);
            kit.Block(root, "Vending machine", a, Outdoor, Outdoor + 1.85f, faces[i]);
            kit.Block(root, "Vending panel", new Area(a.x0 + 0.15f, a.z0 - 0.02f, a.x1 - 0.15f, a.z0), Outdoor + 0.9f, Outdoor + 1.6f, p.lampLight, solid: false);
            // Behind the lit window, three shelves of cans, each with its button below; the drop slot near the foot.
            Material[] cans = { p.red, p.yellow, p.white, p.fabric, p.leavesLight };
            // Four columns fit between margins of 0.2 on either side. With a machine about 1.57
            // wide, a column is about 0.29, enough for a can 0.1 wide.
            float step = (a.width - 0.4f) / 4f;
            for (int row = 0; row < 3; row++)
                for (int c = 0; c < 4; c++)
                {
                    // The 0.5 puts a can in the middle of its column. The rows start at 0.98, 1.19
                    // and 1.40 above the ground, and with cans 0.15 high the top row ends at 1.55,
                    // just inside the lit panel's edge at 1.6.
                    float x = a.x0 + 0.2f + step * (c + 0.5f), y = Outdoor + 0.98f + row * 0.21f;
                    // The can stands in front of the panel, whose face is at a.z0 - 0.02. The
                    // colour index moves on by 4 per row and 1 per machine over five colours, so
                    // the pattern shifts: the first machine's rows read 0 1 2 3, then 4 0 1 2,
                    // then 3 4 0 1.
                    kit.Block(root, "Can", new Vector3(x - 0.05f, y, a.z0 - 0.05f), new Vector3(x + 0.05f, y + 0.15f, a.z0 - 0.02f), cans[(row * 4 + c + i) % cans.Length], solid: false);
                    kit.Block(root, "Button", new Vector3(x - 0.03f, y - 0.04f, a.z0 - 0.04f), new Vector3(x + 0.03f, y - 0.01f, a.z0 - 0.02f), p.darkMetal, solid: false);
                }
            kit.Block(root, "Drop slot", new Area(a.x0 + 0.2f, a.z0 - 0.03f, a.x1 - 0.2f, a.z0), Outdoor + 0.12f, Outdoor + 0.38f, p.darkMetal, solid: false);
            kit.Block(root, "Coin panel", new Area(a.x1 - 0.3f, a.z0 - 0.03f, a.x1 - 0.12f, a.z0), Outdoor + 0.55f, Outdoor + 0.85f, p.metal, solid: false);
            kit.Block(root, "Vending top", new Area(a.x0, a.z0 - 0.02f, a.x1, a.z0), Outdoor + 1.66f, Outdoor + 1.82f, p.white, solid: false);
            kit.ContactShadow(root, new Vector3(a.center.X, Outdoor, a.center.Y), a.width * 0.6f, 0.55f);
        }
        kit.Sign(root, "Vending Machine", new Vector3(v.center.X, Outdoor + 2.5f, v.z0 - 0.3f), "Vending Machine", "自動販売機", 0.4f);
        kit.Bench(root, new Vector3(v.x1 + 2.0f, Outdoor, 24.5f), 180);
    }

    // ------------------------------------------------------------------ furnishing

    private static void Furnish(WorldKit kit, Transform interior, Transform structure, Room room)
    {
        // Hangs a room's sign and hands over to the method for its kind. Furniture goes under
        // interior; structure is passed on to the two halls whose stages must remain when the
        // interior is hidden.
        var p = kit.palette;
        var root = new GameObject(room.en, interior) { isStatic = true }.transform;
        float floor = room.storey == 0 ? Ground : Upper;
        // Usable floor inside the walls: half the outer wall's thickness plus 0.05 to spare, 0.2
        // in total on each side. The furnishing methods measure from this area, so its edges stand
        // for the wall faces.
        var a = room.area.Inset(Wall * 0.5f + 0.05f);
        // Sign over the corridor door; in the halls, high on the wall a visitor faces.
        var c = room.area.center;
        // The arms are tried from the top, so a named kind wins over the corridor door. The
        // Nurse's Office takes the door arm and gets (-24, 2.75, 28.05), in the corridor just in
        // front of the wall. The last arm catches a room with neither a kind of its own here nor a
        // door, and hangs the sign in its middle.
        var signPos = room.kind switch
        {
            RoomKind.Gym => new Vector3(c.X, floor + GymHeight - 1.2f, a.z1 - 0.6f),
            RoomKind.Auditorium => new Vector3(c.X, RoofY - 0.9f, a.z0 + 0.6f),
            RoomKind.Cafeteria => new Vector3(c.X, SlabBottom - 0.5f, a.z1 - 0.6f),
            RoomKind.Toilet => new Vector3(ToiletRoom.x1 - 0.5f, floor + DoorHeight + 0.45f, ToiletDoorZ),
            // The entrance hall's sign keeps to the side away from the lift, whose own sign hangs at the same height.
            RoomKind.Hall => new Vector3(a.x1 - 3f, floor + 2.6f, c.Y),
            _ when room.doorX != 0 => new Vector3(room.doorX, floor + DoorHeight + 0.45f, CorridorZ - 0.45f),
            _ => new Vector3(c.X, floor + 2.6f, c.Y),
        };
        kit.Sign(root, room.en, signPos, room.en, room.jp, 0.3f);
        // There is no default: a new RoomKind gets a sign but stays empty until it has a case
        // here.
        switch (room.kind)
        {
            case RoomKind.Classroom: Classroom(kit, root, a, floor); break;
            case RoomKind.Science: Science(kit, root, a, floor); break;
            case RoomKind.Staff: DeskIslands(kit, root, a, floor, p.metal); break;
            case RoomKind.Office: Office(kit, root, a, floor); break;
            case RoomKind.Music: Music(kit, root, a, floor); break;
            case RoomKind.Library: Library(kit, root, a, floor); break;
            case RoomKind.Nurse: Nurse(kit, root, a, floor); break;
            case RoomKind.Art: Art(kit, root, a, floor); break;
            case RoomKind.Hall: Hall(kit, root, a, floor); break;
            case RoomKind.Cafeteria: Cafeteria(kit, root, a, floor); break;
            case RoomKind.Auditorium: Auditorium(kit, root, structure, a, floor); break;
            // Takes no inset area, since its walls differ in thickness and it measures from
            // ToiletRoom and the stall lines.
            case RoomKind.Toilet: Toilet(kit, root, floor); break;
            case RoomKind.Gym: GymFittings(kit, root, structure, a, floor); break;
        }
    }

    /// <summary>
    /// Front of a teaching room, shared by Classroom, Science and Music: a board 5 wide in the
    /// middle of the north wall and a desk 1.6 out from it. Callers start their own rows further
    /// south.
    /// </summary>
    private static void Blackboard(WorldKit kit, Transform root, Area a, float floor)
    {
        float cx = a.center.X;
        kit.Block(root, "Blackboard", new Vector3(cx - 2.5f, floor + 0.9f, a.z1 - 0.06f), new Vector3(cx + 2.5f, floor + 2.2f, a.z1), kit.palette.blackboard, solid: false);
        kit.Prop(root, "Teacher's desk", new Vector3(cx, floor, a.z1 - 1.6f), new Vector3(1.6f, 0.8f, 0.7f), 0, kit.palette.wood);
    }

    /// <summary>Desks in rows facing the blackboard on the north wall, with an aisle every two columns.</summary>
    private static void Classroom(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        Blackboard(kit, root, a, floor);
        int cols = 5, rows = 5;
        // Splits the width evenly after keeping 1 free at both side walls. Classroom 2 has 12.6
        // inside, so its columns are 2.12 apart; the wider Classroom 1 gets 2.32.
        float dx = (a.width - 2f) / cols, dz = 1.4f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x = a.x0 + 1f + dx * (c + 0.5f);
                // Rows run from the board backwards. The first is 3.2 from the wall, clear of the
                // teacher's desk, and the fifth is at 8.8, which leaves room behind the last
                // chairs for the way in from the corridor.
                float z = a.z1 - 3.2f - r * dz;
                kit.Prop(root, "Desk", new Vector3(x, floor, z), new Vector3(0.65f, 0.72f, 0.45f), 0, p.wood);
                // The chair is on the south side of its desk, as pupils face north. It has no
                // collider, so the narrow space between rows stays passable.
                kit.Prop(root, "Chair", new Vector3(x, floor, z - 0.5f), new Vector3(0.4f, 0.45f, 0.4f), 0, p.metal, solid: false);
            }
        // Lockers along the side wall, clear of the door in the corridor wall.
        kit.Block(root, "Lockers", new Vector3(a.x1 - 0.4f, floor, a.z0 + 1.5f), new Vector3(a.x1, floor + 1.1f, a.z1 - 2.5f), p.wood, furniture: true);
    }

    private static void Science(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        Blackboard(kit, root, a, floor);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 2; c++)
            {
                // The two columns mirror each other at 27 and 73 percent of the width, which
                // leaves an aisle down the middle. The rows lie 3.6, 5.8 and 8.0 from the north
                // wall, beyond the teacher's desk.
                var at = new Vector3(a.x0 + a.width * (c == 0 ? 0.27f : 0.73f), floor, a.z1 - 3.6f - r * 2.2f);
                kit.Prop(root, "Lab bench", at, new Vector3(2.6f, 0.85f, 1.1f), 0, p.darkPanel);
                // A prop's position is the middle of its foot, so raising it by the bench's height
                // of 0.85 sets the sink on top.
                kit.Prop(root, "Sink", at + new Vector3(0, 0.85f, 0), new Vector3(0.5f, 0.2f, 0.4f), 0, p.metal, solid: false);
            }
        kit.Block(root, "Specimen shelf", new Vector3(a.x0, floor, a.z0 + 0.5f), new Vector3(a.x0 + 0.5f, floor + 2f, a.z1 - 1f), p.wood, furniture: true);
        kit.Prop(root, "Skeleton", new Vector3(a.x1 - 0.6f, floor, a.z1 - 0.8f), new Vector3(0.4f, 1.7f, 0.3f), 0, p.white);
    }

    private static void DeskIslands(WorldKit kit, Transform root, Area a, float floor, Material desk)
    {
        var p = kit.palette;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
            {
                // Places islands by share of the room, so they spread with its size. The nearer
                // row is at 45 percent of the depth, which keeps the floor inside the corridor
                // door free.
                var c = new Vector3(a.x0 + a.width * (0.2f + 0.3f * i), floor, a.z0 + a.depth * (j == 0 ? 0.45f : 0.78f));
                kit.Prop(root, "Desk island", c, new Vector3(2.4f, 0.74f, 1.4f), 0, desk);
                kit.Prop(root, "Papers", c + new Vector3(0, 0.74f, 0), new Vector3(1.8f, 0.1f, 0.9f), 0, p.white, solid: false);
            }
        kit.Block(root, "Cabinets", new Vector3(a.x0 + 0.5f, floor, a.z1 - 0.45f), new Vector3(a.x1 - 0.5f, floor + 1.8f, a.z1), p.metal, furniture: true);
        kit.Block(root, "Whiteboard", new Vector3(a.x1 - 0.06f, floor + 1f, a.z0 + 2f), new Vector3(a.x1, floor + 2.1f, a.z0 + 5f), p.white, solid: false);
    }

    private static void Office(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        // Faces whoever comes in: the door is at x 7 and the counter spans 5.7 to 9.7, far enough
        // back to leave standing room in front.
        kit.Block(root, "Counter", new Vector3(a.x0 + 0.5f, floor, a.z0 + 2.4f), new Vector3(a.x0 + 4.5f, floor + 1.05f, a.z0 + 2.9f), p.wood, furniture: true);
        for (int i = 0; i < 3; i++)
            kit.Prop(root, "Office desk", new Vector3(a.x0 + 2f + i * 3.2f, floor, a.z1 - 1.6f), new Vector3(1.4f, 0.74f, 0.8f), 0, p.metal);
        kit.Block(root, "Filing cabinets", new Vector3(a.x1 - 0.5f, floor, a.z0 + 1f), new Vector3(a.x1, floor + 1.6f, a.z1 - 3f), p.metal, furniture: true);
        kit.Prop(root, "Copier", new Vector3(a.x0 + 1f, floor, a.z1 - 3.8f), new Vector3(0.9f, 1.1f, 0.7f), 0, p.white);
    }

    private static void Music(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        kit.Prop(root, "Piano", new Vector3(a.x0 + 2.2f, floor, a.z1 - 1.8f), new Vector3(1.6f, 1.0f, 2.0f), 0, p.darkPanel);
        // The chairs start 4.5 from the west wall, which leaves the piano and the door at x 7
        // clear.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 6; c++)
                kit.Prop(root, "Music chair", new Vector3(a.x0 + 4.5f + c * 1.1f, floor, a.z0 + 2f + r * 1.5f), new Vector3(0.45f, 0.45f, 0.45f), 0, p.fabric);
        Blackboard(kit, root, a, floor);
    }

    private static void Library(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        // Shelves 0.6 thick at steps of 2.6 leave aisles of 2.0. They begin 4 in from the corridor
        // wall, and the reading table takes the space in front.
        for (int i = 0; i < 4; i++)
            kit.Block(root, "Bookshelf", new Vector3(a.x0 + 1.5f + i * 2.6f, floor, a.z0 + 4f), new Vector3(a.x0 + 2.1f + i * 2.6f, floor + 2f, a.z1 - 1f), p.wood, furniture: true);
        kit.Prop(root, "Reading table", new Vector3(a.center.X, floor, a.z0 + 2f), new Vector3(4f, 0.72f, 1.2f), 0, p.wood);
    }

    private static void Nurse(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        // Beds and curtains share a step of 2.5, so a curtain hangs 1.3 east of its own bed and
        // screens it from what lies beyond. Beds stand with one end near the north wall.
        for (int i = 0; i < 2; i++)
        {
            kit.Prop(root, "Sick bed", new Vector3(a.x0 + 1.5f + i * 2.5f, floor, a.z1 - 1.3f), new Vector3(1.0f, 0.55f, 2.0f), 0, p.white);
            kit.Prop(root, "Curtain", new Vector3(a.x0 + 2.8f + i * 2.5f, floor, a.z1 - 1.3f), new Vector3(0.05f, 1.9f, 2.2f), 0, p.tile, solid: false);
        }
        kit.Prop(root, "Medicine cabinet", new Vector3(a.x1 - 0.4f, floor, a.z0 + 2f), new Vector3(0.6f, 1.8f, 1.6f), 0, p.white);
    }

    private static void Art(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        // Tables 3 wide at steps of 6 leave 3 between them. The spacing is fixed and relies on
        // this room being about 20 wide inside.
        for (int i = 0; i < 3; i++)
            kit.Prop(root, "Work table", new Vector3(a.x0 + 3.5f + i * 6f, floor, a.center.Y + 1f), new Vector3(3f, 0.75f, 1.4f), 0, p.wood);
        // Five easels along the north wall, fanned round the middle one: i - 2 gives turns of -30,
        // -15, 0, 15 and 30 degrees.
        for (int i = 0; i < 5; i++)
            kit.Prop(root, "Easel", new Vector3(a.x0 + 2f + i * 3.8f, floor, a.z1 - 1.2f), new Vector3(0.7f, 1.6f, 0.3f), 15f * (i - 2), p.wood);
    }

    private static void Hall(WorldKit kit, Transform root, Area a, float floor)
    {
        // A locker block is 1.5 long in a step of 1.6, so 0.1 stays open between blocks. The three
        // reach from z 33.5 to 38.2, just north of the stair's edge at 33.
        var p = kit.palette;
        // Shoe lockers along the east partition, clear of the stair.
        for (int i = 0; i < 3; i++)
            kit.Block(root, "Shoe lockers", new Vector3(a.x1 - 0.5f, floor, a.z1 - 1.5f - (i + 1) * 1.6f), new Vector3(a.x1, floor + 1.7f, a.z1 - 1.6f - i * 1.6f), p.wood, furniture: true);
        kit.Block(root, "Notice board", new Vector3(a.x0, floor + 1.2f, a.z0 + 5f), new Vector3(a.x0 + 0.05f, floor + 2.2f, a.z0 + 8f), p.wood, solid: false);
    }

    /// <summary>Twelve tables with their 48 stools exactly at the lunch seats, and the serving counter.</summary>
    private static void Cafeteria(WorldKit kit, Transform root, Area a, float floor)
    {
        var p = kit.palette;
        // The seat positions come from PlaceInfo, so furniture and persons agree on them. The loop
        // reads the first 48 by index and throws if the list is shorter.
        var seats = new PlaceInfo().kitchenSeatList;
        for (int t = 0; t < 12; t++)
        {
            // Seats 4t..4t+3: two on the near side, two on the far side of table t.
            var s0 = seats[4 * t];
            // Seats 0 and 3 must be opposite corners of a group, since their midpoint is taken as
            // the table's middle. Another order in the list would push tables off their stools.
            var s3 = seats[4 * t + 3];
            var c = (s0 + s3) * 0.5f;
            // The table reaches 0.45 past the outer seats at both ends.
            float len = MathF.Abs(s3.X - s0.X) + 0.9f;
            kit.Block(root, "Cafeteria table", new Vector3(c.X - len * 0.5f, floor, c.Z - 0.2f), new Vector3(c.X + len * 0.5f, floor + 0.72f, c.Z + 0.2f), p.wood);
            for (int s = 0; s < 4; s++)
            {
                var seat = seats[4 * t + s];
                // Stools have no collider: the lunch seats are the points persons stand and sit on.
                kit.Block(root, "Stool", new Vector3(seat.X - 0.17f, floor, seat.Z - 0.17f), new Vector3(seat.X + 0.17f, floor + 0.42f, seat.Z + 0.17f), p.fabric, solid: false);
            }
        }
        // Counter and shelf leave a lane 0.9 wide between them for whoever serves.
        kit.Block(root, "Serving counter", new Vector3(a.x0 + 0.5f, floor, a.z1 - 2.2f), new Vector3(a.x0 + 9f, floor + 1.0f, a.z1 - 1.5f), p.metal);
        kit.Block(root, "Kitchen wall shelf", new Vector3(a.x0 + 0.5f, floor, a.z1 - 0.6f), new Vector3(a.x0 + 9f, floor + 2.0f, a.z1), p.metal);
        kit.Block(root, "Menu board", new Vector3(a.x0 + 10f, floor + 1.4f, a.z1 - 0.05f), new Vector3(a.x0 + 13f, floor + 2.6f, a.z1), p.blackboard, solid: false);
    }

    /// <summary>The 64 seats at the assembly positions, facing the stage on the south wall.</summary>
    private static void Auditorium(WorldKit kit, Transform root, Transform structure, Area a, float floor)
    {
        var p = kit.palette;
        foreach (var seat in new PlaceInfo().auditoriumSeatList)
        {
            // Seat and back behind it (the seats face -z): drawn only, persons sit at the seat point.
            kit.Block(root, "Auditorium seat", new Vector3(seat.X - 0.25f, floor, seat.Z - 0.22f), new Vector3(seat.X + 0.25f, floor + 0.45f, seat.Z + 0.22f), p.red, solid: false);
            // The back goes on the +z side because the seats face the stage in the south.
            kit.Block(root, "Seat back", new Vector3(seat.X - 0.25f, floor + 0.45f, seat.Z + 0.2f), new Vector3(seat.X + 0.25f, floor + 0.95f, seat.Z + 0.28f), p.red, solid: false);
        }
        var stage = new Area(a.x0, a.z0, a.x1, a.z0 + 2.3f);
        // The stage is floor people may stand on: it stays when the interior is hidden.
        kit.Block(structure, "Stage", stage, floor, floor + 0.6f, p.woodFloor);
        // Hangs from the stage's top rather than the floor, against the south wall, so it doesn't
        // cut into the stage block.
        kit.Block(root, "Curtain", new Vector3(a.x0, floor + 0.6f, a.z0), new Vector3(a.x1, RoofY - 0.2f, a.z0 + 0.15f), p.red, solid: false);
        // Stands on the stage, hence the added 0.6, but belongs to the interior and is hidden with
        // it. A change in the stage's height must be made here and in the curtain too.
        kit.Prop(root, "Lectern", new Vector3(a.center.X, floor + 0.6f, a.z0 + 1.4f), new Vector3(0.7f, 1.1f, 0.5f), 0, p.wood);
    }

    /// <summary>Four stalls round the toilet positions, sinks on the south wall.</summary>
    private static void Toilet(WorldKit kit, Transform root, float floor)
    {
        var p = kit.palette;
        // Inner face of the toilet's north wall, at z 24.1: the wall line less half a partition.
        // Stall partitions and cisterns end here.
        float back = ToiletRoom.z1 - Partition * 0.5f;
        foreach (float x in StallPartitionsX)
            kit.Block(root, "Stall partition", new Vector3(x - 0.03f, floor, StallFrontZ), new Vector3(x + 0.03f, floor + 2.0f, back), p.tile);
        kit.Block(root, "Stall header", new Vector3(StallPartitionsX[0], floor + 2.0f, StallFrontZ - 0.03f), new Vector3(StallPartitionsX[^1], floor + 2.15f, StallFrontZ + 0.03f), p.tile, solid: false);
        // Five partitions bound four stalls, so the loop stops one short of the last.
        for (int i = 0; i + 1 < StallPartitionsX.Length; i++)
        {
            // Each stall's door stands open against its partition, clear of the toilet point.
            float x = StallPartitionsX[i] + 0.04f;
            // The partition's face is 0.03 from its line and the door starts at 0.04, so the two
            // don't touch. The open door sticks out 0.75 into the washroom, not into the stall.
            kit.Block(root, "Stall door", new Vector3(x, floor + 0.15f, StallFrontZ - 0.75f), new Vector3(x + 0.03f, floor + 1.95f, StallFrontZ), p.fabric, solid: false);
        }
        // Bowls follow PlaceInfo's points while the partitions have fixed positions. If the points
        // move, StallPartitionsX has to be moved to match.
        foreach (var t in new PlaceInfo().toiletList)
        {
            // The bowl sits behind the toilet point (persons face out of the stall) and has no collider.
            kit.Block(root, "Toilet bowl", new Vector3(t.X - 0.2f, floor, t.Z + 0.35f), new Vector3(t.X + 0.2f, floor + 0.42f, t.Z + 0.85f), p.white, solid: false);
            kit.Block(root, "Cistern", new Vector3(t.X - 0.25f, floor + 0.4f, back - 0.25f), new Vector3(t.X + 0.25f, floor + 0.9f, back), p.white, solid: false);
        }
        for (int i = 0; i < 3; i++)
        {
            float x = 19.5f + i * 1.6f;
            // The 0.15 is half the outer wall's thickness, so the sink's back meets the inner face
            // of the south wall.
            kit.Block(root, "Sink", new Vector3(x, floor + 0.75f, ToiletRoom.z0 + 0.15f), new Vector3(x + 0.6f, floor + 0.9f, ToiletRoom.z0 + 0.65f), p.white, furniture: true);
            kit.Block(root, "Mirror", new Vector3(x, floor + 1.2f, ToiletRoom.z0 + 0.15f), new Vector3(x + 0.6f, floor + 1.9f, ToiletRoom.z0 + 0.18f), p.window, solid: false);
        }
        // A skin 0.005 thick over the wooden floor, so the tiles show without making a step.
        kit.Block(root, "Toilet tiles", ToiletRoom.Inset(0.15f), floor, floor + 0.005f, p.tile, solid: false);
    }

    private static void GymFittings(WorldKit kit, Transform root, Transform structure, Area a, float floor)
    {
        var p = kit.palette;
        // Middle of the court along z; both hoops are centred on it.
        float cz = a.center.Y;
        foreach (var (x, dir) in new[] { (a.x0, 1f), (a.x1, -1f) })
        {
            // Measures from the wall inwards, with dir pointing into the hall. At the east wall
            // dir is -1 and the two x values come out reversed, so Min and Max put them in order:
            // 33.8 and 33.7 become 33.7 to 33.8.
            kit.Block(root, "Hoop board", new Vector3(MathF.Min(x, x + dir * 0.1f), floor + 2.9f, cz - 0.9f), new Vector3(MathF.Max(x, x + dir * 0.1f), floor + 4f, cz + 0.9f), p.white, solid: false);
            kit.Block(root, "Hoop", new Vector3(MathF.Min(x + dir * 0.1f, x + dir * 0.55f), floor + 3.05f, cz - 0.23f), new Vector3(MathF.Max(x + dir * 0.1f, x + dir * 0.55f), floor + 3.1f, cz + 0.23f), p.red, solid: false);
        }
        kit.Block(root, "Centre line", new Vector3(a.center.X - 0.05f, floor, a.z0 + 1f), new Vector3(a.center.X + 0.05f, floor + 0.005f, a.z1 - 1f), p.white, solid: false);
        // Runs 4.5 from the north wall, 1 in front of the stage's edge, so the playing area ends
        // before the stage. The south line is 1 from its wall.
        kit.Block(root, "Court line north", new Vector3(a.x0 + 1f, floor, a.z1 - 4.55f), new Vector3(a.x1 - 1f, floor + 0.005f, a.z1 - 4.45f), p.white, solid: false);
        kit.Block(root, "Court line south", new Vector3(a.x0 + 1f, floor, a.z0 + 0.95f), new Vector3(a.x1 - 1f, floor + 0.005f, a.z0 + 1.05f), p.white, solid: false);
        // The stage on the north wall, beside the door.
        kit.Block(structure, "Gym stage", new Vector3(a.center.X - 9f, floor, a.z1 - 3.5f), new Vector3(a.center.X + 9f, floor + 1.0f, a.z1), p.woodFloor);
        // Fills the height from the stage's top at 1.0 to 5.5. The banner follows from 5.6 to 6.4,
        // and the room's sign hangs above both at 6.8.
        kit.Block(root, "Stage curtain", new Vector3(a.center.X - 9f, floor + 1.0f, a.z1 - 0.1f), new Vector3(a.center.X + 9f, floor + 5.5f, a.z1), p.red, solid: false);
        kit.Block(root, "Stage banner", new Vector3(a.center.X - 4f, floor + 5.6f, a.z1 - 0.12f), new Vector3(a.center.X + 4f, floor + 6.4f, a.z1 - 0.05f), p.white, solid: false);
        kit.Prop(root, "Gym lectern", new Vector3(a.center.X, floor + 1.0f, a.z1 - 2f), new Vector3(0.7f, 1.1f, 0.5f), 0, p.wood);
        // Three mats 2 long at steps of 2.2, so 0.2 of floor shows between them, stacked near the
        // south west corner and away from the door.
        for (int i = 0; i < 3; i++)
            kit.Block(root, "Mats", new Vector3(a.x0 + 0.5f, floor, a.z0 + 1f + i * 2.2f), new Vector3(a.x0 + 2.5f, floor + 0.3f, a.z0 + 3f + i * 2.2f), p.fabric);
    }
}

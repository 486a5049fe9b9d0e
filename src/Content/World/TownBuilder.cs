/*
 * Builds the scene's static surroundings: ground, streets, buildings, park, pool, shrine and
 * parking, plus the sign boards that greet arriving players. Build is the way in. It creates one
 * WorldKit, which makes the geometry and holds the palette, and one WorldRefs, which gathers
 * doors, anchors and other things needed after building, and hands them from step to step.
 * Positions come partly from TownLayout and partly from numbers written here, so moving an area in
 * the layout can leave signs, fences or benches behind. DoorOf can also be called from outside to
 * find a building's door without building anything.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>Builds the school and the town of the game scene.</summary>
public static class TownBuilder
{
    /// <summary>
    /// Fills the kit's two clearance lists before any builder receives the kit, so whatever is
    /// placed afterwards meets complete lists. The WorldRefs object also has to exist early,
    /// because the school fittings, the buildings, the traffic and daily life are all handed it.
    /// </summary>
    public static WorldRefs Build(Scene scene)
    {
        var kit = new WorldKit();
        kit.keepClear.AddRange(WorldSpots.StandingPoints());
        // The comparison uses the spot's own index field, while SpotSigns picks spots by their
        // position in the array; renumbering or reordering the spots touches the two differently.
        foreach (var spot in WorldSpots.spots) if (spot.index != 22) kit.spotsClear.Add(spot.position);
        var refs = new WorldRefs
        {
            root = new GameObject("Town") { isStatic = true },
            schoolInterior = new GameObject("SchoolInterior") { isStatic = true },
            kit = kit,
        };
        var town = refs.root.transform;
        SetSky(scene);
        SpotSigns(kit, town);
        SchoolBuilder.Build(kit, town, refs.schoolInterior.transform);
        // Appends the school's doors to refs.doors and sets refs.elevator. It runs before the
        // building loop, so in that list the school's doors come ahead of the town buildings'
        // doors.
        SchoolFittings.Build(kit, town, refs);
        foreach (var t in new SchoolTown.Game.Persons.PlaceInfo().toiletList) refs.AddAnchor("School toilet", t, 180);
        // The anchor is centred on the vending corner in x and stands 0.7 outside its z0 edge, at
        // the school's outdoor height.
        refs.AddAnchor("Vending machine", new Vector3(SchoolBuilder.VendingCorner.center.X, SchoolBuilder.Outdoor, SchoolBuilder.VendingCorner.z0 - 0.7f), 0);
        BuildGround(kit, town);
        BuildStrips(kit, town);
        foreach (var b in TownLayout.Buildings) BuildBuilding(kit, town, b, refs);
        BuildBlocks(kit, town);
        BuildPark(kit, town);
        BuildPool(kit, town);
        BuildShrine(kit, town);
        BuildParking(kit, town);
        BuildStreetLife(kit, town);
        TownTraffic.Build(kit.palette, refs);
        DailyLife.Build(kit, town, refs);
        return refs;
    }

    private static void SetSky(Scene scene)
    {
        // The street lamps alone stretch from x -395 to 181, so from one end of the main road the
        // other lies far beyond the fog's end at 260.
        var rs = scene.renderSettings;
        rs.fog = true;
        rs.fogStart = 70f;
        rs.fogEnd = 260f;
    }

    /// <summary>
    /// Shared by the enterable buildings and the plain blocks. A facade without a line of its own
    /// falls through to plaster, so a new enum value still builds but looks like plaster until it
    /// is added here.
    /// </summary>
    private static Material FacadeMaterial(Palette p, Facade f) => f switch
    {
        Facade.Brick => p.brick,
        Facade.Wood => p.wood,
        Facade.Concrete => p.stone,
        Facade.White => p.white,
        _ => p.plaster,
    };

    /// <summary>
    /// Surface.Path has no case of its own and takes the default ground material, as does any
    /// surface added later.
    /// </summary>
    private static Material SurfaceMaterial(Palette p, Surface s) => s switch
    {
        Surface.Road or Surface.Asphalt => p.asphalt,
        Surface.Pavement => p.pavement,
        Surface.Stone => p.stone,
        _ => p.ground,
    };

    /// <summary>The ground: one thick slab with the park and the pool basin cut out, then the strips drawn over it.</summary>
    private static void BuildGround(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Ground", town) { isStatic = true }.transform;
        // The two cut-outs are filled again by BuildPark and BuildPool, whose lawn and pool floor
        // start at the same -2.5 as this slab. Change that depth in all three places, or the
        // undersides no longer line up.
        kit.Slab(root, "Ground", TownLayout.World, -2.5f, TownLayout.GroundY, p.grass, true, TownLayout.Park, TownLayout.PoolBasin);
    }

    private static void BuildStrips(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Roads", town) { isStatic = true }.transform;
        foreach (var s in TownLayout.Strips)
        {
            // Pavement ends 0.02 higher than the other strips, so it shows on top where they
            // overlap. The strips have no colliders: walkers are carried by the ground slab, and
            // the blocks begin 0.05 below its top so that no gap shows.
            float top = s.surface == Surface.Pavement ? TownLayout.GroundY + 0.04f : TownLayout.GroundY + 0.02f;
            kit.Block(root, s.name, s.area, TownLayout.GroundY - 0.05f, top, SurfaceMaterial(p, s.surface), solid: false);
            if (s.surface != Surface.Road) continue;
            // Dashed centre line along the long side.
            bool alongX = s.area.width > s.area.depth;
            // The comparison above is strict, so a square strip counts as running along z.
            float len = alongX ? s.area.width : s.area.depth;
            // Dashes are 3 long and start every 8, the first one 2 in from the end. A road 20 long
            // gets dashes at 2 to 5 and 10 to 13; the next start, 18, fails the test against 18.
            for (float d = 2f; d < len - 2f; d += 8f)
            {
                var c = s.area.center;
                Area dash = alongX ? new(s.area.x0 + d, c.Y - 0.1f, s.area.x0 + d + 3f, c.Y + 0.1f) : new(c.X - 0.1f, s.area.z0 + d, c.X + 0.1f, s.area.z0 + d + 3f);
                kit.Block(root, "Road line", dash, top - 0.01f, top + 0.006f, p.roadLine, solid: false);
            }
        }
        // A zebra crossing over the main road wherever a path from the south side meets its pavement: bars along the
        // traffic, a little above the centre line's dashes so none shares their plane.
        var main = TownLayout.Strips[0].area;
        // Matches the top given to road strips above. The crossing bars rise 0.01 over it and the
        // dashes 0.006. The bars span Strips[0], so the main road has to stay first in that table.
        float road = TownLayout.GroundY + 0.02f;
        foreach (var s in TownLayout.Strips)
        {
            // A path qualifies when its north edge ends 2 units south of the road's south edge,
            // the line where the pavement begins. The 0.01 tolerance absorbs float rounding in the
            // layout's sums.
            if (s.surface != Surface.Path || MathF.Abs(s.area.z1 - (main.z0 - 2f)) > 0.01f) continue;
            // The crossing is half a unit wider than the path on each side but never narrower than
            // 4: a path 2 wide gives a half width of 2, a path 4 wide gives 2.5.
            float cx = s.area.center.X, half = MathF.Max(2f, s.area.width * 0.5f + 0.5f);
            // Bars and gaps are both 0.45, and a bar is laid only if it ends at least 0.3 before
            // the far edge. On a road 8 deep the starts run from 0.4 to 6.7, which makes eight
            // bars.
            for (float z = main.z0 + 0.4f; z + 0.45f <= main.z1 - 0.3f; z += 0.9f)
                kit.Block(root, "Crossing", new Vector3(cx - half, road - 0.01f, z), new Vector3(cx + half, road + 0.01f, z + 0.45f), p.roadLine, solid: false);
        }
    }

    /// <summary>A building: floor, walls with the door, roof, sign, and its furnishing.</summary>
    private static void BuildBuilding(WorldKit kit, Transform town, Building b, WorldRefs refs)
    {
        var p = kit.palette;
        var root = new GameObject(b.en, town) { isStatic = true }.transform;
        var a = b.area;
        var wall = FacadeMaterial(p, b.facade);
        const float T = 0.3f;
        float floor = b.floorY;
        // Wooden boards where people live and eat; lino in shops, offices and the baths.
        var floorMat = b.kind is PlaceKind.Home or PlaceKind.Cafe or PlaceKind.Sushi ? p.woodFloor : p.lino;
        // A raised floor needs its own collider, so it is a solid block reaching down into the
        // ground. A floor level with the ground is only a skin 0.005 above it, and the ground slab
        // carries the walker.
        if (floor > TownLayout.GroundY + 0.01f) kit.Block(root, b.en + " floor", a, TownLayout.GroundY - 0.05f, floor, floorMat);
        else kit.Block(root, b.en + " floor", a, TownLayout.GroundY - 0.05f, TownLayout.GroundY + 0.005f, floorMat, solid: false);
        float top = floor + b.height;
        // The first two values run along the door's wall: x for north and south, z for east and
        // west. The opening starts 1 below ground, lower than the wall itself, so no strip of wall
        // is left as a sill.
        var door = new Opening(b.doorAt - b.doorWidth * 0.5f, b.doorAt + b.doorWidth * 0.5f, TownLayout.GroundY - 1f, floor + 2.3f);
        // Only the wall on the door's side receives the opening; the other three get an empty
        // array and stay closed.
        Opening[] On(Side s) => s == b.doorSide ? new[] { door } : Array.Empty<Opening>();
        kit.WallX(root, b.en + " north wall", a.z1, a.x0, a.x1, TownLayout.GroundY, top, T, wall, On(Side.North));
        kit.WallX(root, b.en + " south wall", a.z0, a.x0, a.x1, TownLayout.GroundY, top, T, wall, On(Side.South));
        kit.WallZ(root, b.en + " west wall", a.x0, a.z0, a.z1, TownLayout.GroundY, top, T, wall, On(Side.West));
        kit.WallZ(root, b.en + " east wall", a.x1, a.z0, a.z1, TownLayout.GroundY, top, T, wall, On(Side.East));
        // A negative inset enlarges the area, so the roof overhangs the wall line by 0.3.
        kit.Block(root, b.en + " roof", a.Inset(-0.3f), top, top + 0.3f, p.roof, solid: false);
        // DoorOf centres the door on doorAt, the same value the opening was cut around, so leaf
        // and hole move together when the layout changes.
        refs.doors.AddRange(DoorKit.Hang(town, DoorOf(b, T), floor));
        // Sign over the door, outside, and windows on the walls without the door.
        var outDir = Sides.Outward(b.doorSide);
        // Lies on the wall line at height 0; sign and awning add their own heights. DoorOf repeats
        // this choice of side, so a change here belongs there as well.
        var doorPoint = b.doorSide switch
        {
            Side.North => new Vector3(b.doorAt, 0, a.z1),
            Side.South => new Vector3(b.doorAt, 0, a.z0),
            Side.East => new Vector3(a.x1, 0, b.doorAt),
            _ => new Vector3(a.x0, 0, b.doorAt),
        };
        kit.Sign(root, b.en, doorPoint + outDir * 0.6f + new Vector3(0, floor + 3.5f, 0), b.en, b.jp, 0.6f);
        // The awning: half a metre wider than the door on each side, reaching 1.2 m out.
        var across = Side90(outDir) * (b.doorWidth * 0.5f + 0.5f);
        var awningIn = doorPoint - across;
        var awningOut = doorPoint + outDir * 1.2f + across;
        // The two points are opposite corners, but which is smaller depends on the side. On a
        // north wall, across points to +x and awningIn is the low corner; on a south wall it
        // points to -x and the x values swap. Min and Max put them in order for the block.
        kit.Block(root, b.en + " awning", Vector3.Min(awningIn, awningOut) + new Vector3(0, floor + 2.5f, 0),
            Vector3.Max(awningIn, awningOut) + new Vector3(0, floor + 2.65f, 0), p.red, solid: false);
        Windows(kit, root, b, p.window, top);
        // Walls are centred on the outline, so half of T reaches inward. The extra 0.05 keeps
        // furniture off the wall face: 0.2 in total.
        var inner = a.Inset(T * 0.5f + 0.05f);
        TownFurnishing.Furnish(kit, root, b, inner, refs);
    }

    /// <summary>
    /// A quarter turn in the ground plane: +z becomes +x and +x becomes -z. Height is dropped and
    /// horizontal length is kept.
    /// </summary>
    private static Vector3 Side90(Vector3 d) => new(d.Z, 0, -d.X);

    /// <summary>A building's door: in its doorway on the wall line, swinging inward.</summary>
    public static DoorPlace DoorOf(Building b, float wallThickness)
    {
        var a = b.area;
        var outDir = Sides.Outward(b.doorSide);
        var center = b.doorSide switch
        {
            Side.North => new Vector3(b.doorAt, 0, a.z1),
            Side.South => new Vector3(b.doorAt, 0, a.z0),
            Side.East => new Vector3(a.x1, 0, b.doorAt),
            _ => new Vector3(a.x0, 0, b.doorAt),
        };
        // The wall's own direction. Taking absolute values makes opposite sides agree: north and
        // south both give +x, east and west both give +z.
        var along = new Vector3(MathF.Abs(outDir.Z), 0, MathF.Abs(outDir.X));
        // The negated outward direction is the swing into the building, so a north door swings
        // towards -z. The floor height is not part of the place; it goes to DoorKit.Hang
        // separately.
        return new DoorPlace(b.en, center, along, -outDir, b.doorWidth, wallThickness);
    }

    /// <summary>
    /// Puts windows on the north and south walls only, in rows 3.4 apart from 1 above the floor
    /// while a row still fits under the top. With the floor at 0 and the top at 7, rows start at
    /// 1.0 and 4.4.
    /// </summary>
    private static void Windows(WorldKit kit, Transform root, Building b, Material glass, float top)
    {
        var a = b.area;
        float y0 = b.floorY + 1.0f;
        for (float level = y0; level + 1.4f < top; level += 3.4f)
        {
            // The wall with the door loses its lowest row, which keeps panes away from door, sign
            // and awning; the rows above it are drawn on both walls. In a row, panes 1.5 wide
            // start every 3 and end more than 1 before the corner. The 0.15 offset is half of T in
            // BuildBuilding, so thicker walls would bury the glass.
            if (b.doorSide != Side.North || level > y0)
                for (float x = a.x0 + 1.5f; x + 1.5f < a.x1 - 1f; x += 3f)
                    kit.Block(root, "Window", new Vector3(x, level, a.z1 + 0.15f), new Vector3(x + 1.5f, level + 1.3f, a.z1 + 0.18f), glass, solid: false);
            if (b.doorSide != Side.South || level > y0)
                for (float x = a.x0 + 1.5f; x + 1.5f < a.x1 - 1f; x += 3f)
                    kit.Block(root, "Window", new Vector3(x, level, a.z0 - 0.18f), new Vector3(x + 1.5f, level + 1.3f, a.z0 - 0.15f), glass, solid: false);
        }
    }

    private static void BuildBlocks(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Town blocks", town) { isStatic = true }.transform;
        foreach (var (area, height, facade) in TownLayout.Blocks)
        {
            // The block is one solid box without door or interior. Its faces lie exactly on the
            // outline, which is why its windows start at the edge itself and not 0.15 out as on
            // the buildings.
            kit.Block(root, "Block", area, TownLayout.GroundY, TownLayout.GroundY + height, FacadeMaterial(p, facade));
            kit.Block(root, "Block roof", area.Inset(-0.2f), TownLayout.GroundY + height, TownLayout.GroundY + height + 0.3f, p.roof, solid: false);
            for (float y = TownLayout.GroundY + 1.5f; y + 1.5f < height; y += 3.2f)
                for (float x = area.x0 + 1.5f; x + 1.6f < area.x1 - 1f; x += 3f)
                {
                    kit.Block(root, "Window", new Vector3(x, y, area.z0 - 0.03f), new Vector3(x + 1.6f, y + 1.4f, area.z0), p.window, solid: false);
                    kit.Block(root, "Window", new Vector3(x, y, area.z1), new Vector3(x + 1.6f, y + 1.4f, area.z1 + 0.03f), p.window, solid: false);
                }
        }
    }

    /// <summary>The sunken park: lawn at -1.2 reached by two ramps, a pond, trees, benches and a wheel.</summary>
    private static void BuildPark(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Park", town) { isStatic = true }.transform;
        var a = TownLayout.Park;
        float y = TownLayout.ParkY;
        // Fills the hole that BuildGround left for the park, up to the lower lawn height.
        kit.Block(root, "Park lawn", a, -2.5f, y, p.grass);
        foreach (float x in TownLayout.ParkRampsX)
            kit.Ramp(root, "Park ramp", new Vector3(x, y, a.z1 - 3.5f), new Vector3(x, TownLayout.GroundY, a.z1), 4f, p.stone);
        // Hedges along the top edge keep walkers from stepping off, except at the ramps.
        float hy = TownLayout.GroundY;
        // Carries the east end of the last ramp gap, so ParkRampsX must be in ascending order.
        // With an edge from 0 to 40 and ramps at 10 and 30, the hedges run 0 to 7.8, 12.2 to 27.8
        // and 32.2 to 40.
        float prev = a.x0;
        foreach (float x in TownLayout.ParkRampsX)
        {
            kit.Block(root, "Hedge", new Vector3(prev, hy, a.z1 + 0.1f), new Vector3(x - 2.2f, hy + 0.9f, a.z1 + 0.8f), p.hedge);
            prev = x + 2.2f;
        }
        kit.Block(root, "Hedge", new Vector3(prev, hy, a.z1 + 0.1f), new Vector3(a.x1, hy + 0.9f, a.z1 + 0.8f), p.hedge);
        // The side hedges run north as far as the outer face of the ramp-side hedge, and the south
        // hedge reaches past both sides, so the corners close to a gap of 0.1.
        kit.Block(root, "Hedge", new Vector3(a.x0 - 0.8f, hy, a.z0), new Vector3(a.x0 - 0.1f, hy + 0.9f, a.z1 + 0.8f), p.hedge);
        kit.Block(root, "Hedge", new Vector3(a.x1 + 0.1f, hy, a.z0), new Vector3(a.x1 + 0.8f, hy + 0.9f, a.z1 + 0.8f), p.hedge);
        kit.Block(root, "Hedge", new Vector3(a.x0 - 0.8f, hy, a.z0 - 0.8f), new Vector3(a.x1 + 0.8f, hy + 0.9f, a.z0 - 0.1f), p.hedge);
        var pond = TownLayout.Pond;
        // A stone kerb round a sunken bed, the water a little below the kerb's top; the pond is solid to walk on as before.
        kit.Slab(root, "Pond kerb", pond.Inset(-0.4f), y, y + 0.35f, p.stone, true, pond);
        // Has no material but stays solid, so walkers are held level with the kerb's top while bed
        // and water are seen below. The bed and the fountain have no colliders of their own.
        kit.Block(root, "Pond", pond, y, y + 0.35f, null);
        kit.Block(root, "Pond bed", pond, y, y + 0.08f, p.pondBed, solid: false);
        // The water lies 0.07 under the kerb's top and 0.2 over the bed.
        kit.WaterSurface(root, "Pond water", pond, y + 0.28f, p.water);
        kit.Block(root, "Fountain", new Area(pond.center.X - 0.4f, pond.center.Y - 0.4f, pond.center.X + 0.4f, pond.center.Y + 0.4f), y + 0.08f, y + 1.6f, p.stone, solid: false);
        for (float x = a.x0 + 4f; x < a.x1 - 3f; x += 9f)
        {
            kit.Tree(root, new Vector3(x, y, a.z0 + 2.5f), 6f);
            kit.Bush(root, new Vector3(x + 4.5f, y, a.z0 + 1.6f), 0.9f);
            // Keeps the middle of the north side clear around the sign at x -200. These limits,
            // like the bench positions below, are world coordinates and do not follow
            // TownLayout.Park.
            if (x < -222f || x > -178f) kit.Tree(root, new Vector3(x, y, a.z1 - 6f), 5f);
        }
        foreach (float x in new[] { -210f, -204f, -196f, -190f })
            kit.Bench(root, new Vector3(x, y, pond.z1 + 2.5f), 180);
        // The Ferris wheel's legs; the wheel itself turns, built with the rides.
        var hub = DailyLife.WheelHub;
        // The legs stand on the lawn and end at hub height, leaving 3.4 between them along z for
        // the wheel to turn in. Both are placed from DailyLife.WheelHub, so they follow the hub.
        kit.Block(root, "Wheel leg", new Vector3(hub.X - 0.3f, y, hub.Z - 2.2f), new Vector3(hub.X + 0.3f, hub.Y, hub.Z - 1.7f), p.metal);
        kit.Block(root, "Wheel leg", new Vector3(hub.X - 0.3f, y, hub.Z + 1.7f), new Vector3(hub.X + 0.3f, hub.Y, hub.Z + 2.2f), p.metal);
        kit.Sign(root, "Park", new Vector3(-200f, 2.0f, a.z1 + 1.5f), "Park", "公園", 0.8f);
    }

    /// <summary>The pool: a deck at -0.4 round a basin with its floor at -1.8, fenced, with a changing room.</summary>
    private static void BuildPool(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Pool", town) { isStatic = true }.transform;
        var d = TownLayout.PoolDeck;
        var b = TownLayout.PoolBasin;
        kit.Slab(root, "Pool deck", d, TownLayout.GroundY - 0.05f, TownLayout.PoolDeckY, p.tile, true, b);
        kit.Block(root, "Pool floor", b, -2.5f, TownLayout.PoolFloorY, p.tile);
        kit.WaterSurface(root, "Pool water", b, TownLayout.PoolDeckY - 0.25f, p.poolWater);
        // Four ropes divide the basin into five equal lanes: a depth of 10 puts them 2, 4, 6 and 8
        // from z0. Each rope straddles the water surface, 0.01 below it and 0.05 above.
        for (int lane = 1; lane < 5; lane++)
        {
            float z = b.z0 + lane * b.depth / 5f;
            kit.Block(root, "Lane rope", new Vector3(b.x0, TownLayout.PoolDeckY - 0.26f, z - 0.05f), new Vector3(b.x1, TownLayout.PoolDeckY - 0.2f, z + 0.05f), p.red, solid: false);
        }
        // Steps down into the water at the west end.
        kit.Ramp(root, "Pool steps", new Vector3(b.x0 + 4f, TownLayout.PoolFloorY, b.z1 - 1f), new Vector3(b.x0 + 0.01f, TownLayout.PoolDeckY, b.z1 - 1f), 1.2f, null, p.white, 5);
        float fy = TownLayout.GroundY;
        kit.Fence(root, "Pool fence", new(d.x0, fy, d.z1), new(d.x1, fy, d.z1));
        kit.Fence(root, "Pool fence", new(d.x1, fy, d.z0), new(d.x1, fy, d.z1));
        // The west fence comes in two pieces to leave an entrance between z -30 and -26, with the
        // pool's sign in front of it at -28. These values are fixed and have to be moved along
        // with the deck.
        kit.Fence(root, "Pool fence", new(d.x0, fy, d.z0), new(d.x0, fy, -30f));
        kit.Fence(root, "Pool fence", new(d.x0, fy, -26f), new(d.x0, fy, d.z1));
        kit.Fence(root, "Pool fence", new(170f, fy, d.z0), new(d.x1, fy, d.z0));
        for (int i = 0; i < 4; i++)
            kit.Prop(root, "Sun lounger", new Vector3(174f + i * 2.5f, TownLayout.PoolDeckY, -12f), new Vector3(0.7f, 0.35f, 1.9f), 0, p.white);
        kit.Sign(root, "Pool", new Vector3(d.x0 - 1f, 2.5f, -28f), "Pool", "プール", 0.8f);
    }

    /// <summary>The shrine: a hall on a stone base at the end of the approach, torii gates, lanterns, woods.</summary>
    private static void BuildShrine(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Shrine", town) { isStatic = true }.transform;
        var h = TownLayout.ShrineHall;
        float gy = TownLayout.GroundY;
        // The shrine is stacked, each part starting at the height where the one below ends: 0.6,
        // 5, 5.6 and 6.6 above ground. Changing one height means shifting all the parts above it.
        kit.Block(root, "Shrine base", h.Inset(-0.8f), gy, gy + 0.6f, p.stone);
        kit.Block(root, "Shrine hall", h, gy + 0.6f, gy + 5f, p.wood);
        kit.Block(root, "Shrine roof", h.Inset(-2f), gy + 5f, gy + 5.6f, p.roof, solid: false);
        kit.Block(root, "Shrine roof top", h.Inset(1.5f), gy + 5.6f, gy + 6.6f, p.roof, solid: false);
        kit.Block(root, "Shrine front", new Vector3(h.x0 + 3f, gy + 0.6f, h.z1), new Vector3(h.x1 - 3f, gy + 3.4f, h.z1 + 0.05f), p.red, solid: false);
        kit.Block(root, "Offering box", new Area(121.8f, -99.9f, 124.2f, -99.1f), gy, gy + 0.7f, p.wood);
        kit.Block(root, "Bell rope", new Vector3(122.9f, gy + 0.8f, -99.6f), new Vector3(123.1f, gy + 3.5f, -99.4f), p.red, solid: false);
        // Everything on the approach is mirrored about x 123. The posts are solid and leave 5.8
        // between them to walk through; the beams overhead have no collider.
        foreach (float z in TownLayout.ToriiZ)
        {
            kit.Block(root, "Torii post", new Vector3(119.6f, gy, z - 0.25f), new Vector3(120.1f, gy + 5f, z + 0.25f), p.red);
            kit.Block(root, "Torii post", new Vector3(125.9f, gy, z - 0.25f), new Vector3(126.4f, gy + 5f, z + 0.25f), p.red);
            kit.Block(root, "Torii beam", new Vector3(118.5f, gy + 4.2f, z - 0.2f), new Vector3(127.5f, gy + 4.6f, z + 0.2f), p.red, solid: false);
            kit.Block(root, "Torii top", new Vector3(117.8f, gy + 5f, z - 0.3f), new Vector3(128.2f, gy + 5.5f, z + 0.3f), p.darkPanel, solid: false);
        }
        // Four rows, at z -94, -86, -78 and -70, each with a lantern and a tree on both sides.
        for (float z = -94f; z < -62f; z += 8f)
        {
            kit.Block(root, "Stone lantern", new Area(118.6f, z - 0.3f, 119.2f, z + 0.3f), gy, gy + 1.6f, p.stone);
            kit.Block(root, "Stone lantern", new Area(126.8f, z - 0.3f, 127.4f, z + 0.3f), gy, gy + 1.6f, p.stone);
            kit.Tree(root, new Vector3(114f, gy, z), 8f);
            kit.Tree(root, new Vector3(132f, gy, z), 8f);
        }
        kit.Sign(root, "Shrine", new Vector3(123f, 5.6f, -90.6f), "Shrine", "神社", 0.7f);
    }

    private static void BuildParking(WorldKit kit, Transform town)
    {
        var p = kit.palette;
        var root = new GameObject("Parking", town) { isStatic = true }.transform;
        var a = TownLayout.Parking;
        Material[] paints = { p.red, p.white, p.fabric, p.yellow, p.metal };
        int i = 0;
        foreach (var bay in TownLayout.ParkingBays())
        {
            // The paint follows the bay's order, not chance, so the lot looks the same on every
            // build; with five paints, the sixth car is red again.
            kit.Car(root, "Parked car", bay, paints[i++ % paints.Length], p.window);
        }
        for (float x = a.x0 + 2.5f; x < a.x1 - 1f; x += 3f)
        {
            // Lines are drawn 0.03 to 0.04 above ground to clear the 0.02 top of an asphalt strip.
            // The two rows are 5.5 long and leave the middle free for driving. Their spacing of 3
            // is not read from ParkingBays, so the two must be kept in step by hand.
            kit.Block(root, "Bay line", new Vector3(x - 0.06f, TownLayout.GroundY + 0.03f, a.z0 + 0.5f), new Vector3(x + 0.06f, TownLayout.GroundY + 0.04f, a.z0 + 6f), p.roadLine, solid: false);
            kit.Block(root, "Bay line", new Vector3(x - 0.06f, TownLayout.GroundY + 0.03f, a.z1 - 6f), new Vector3(x + 0.06f, TownLayout.GroundY + 0.04f, a.z1 - 0.5f), p.roadLine, solid: false);
        }
        // The booth at the lot's west exit, where people leave for home.
        kit.Block(root, "Parking booth", new Area(-374f, 44.5f, -371.5f, 47f), TownLayout.GroundY, TownLayout.GroundY + 2.6f, p.white);
        // Starts at the booth's east face and closes the exit only to the eye: without a collider,
        // people walk through it.
        kit.Block(root, "Barrier", new Vector3(-371.5f, TownLayout.GroundY + 0.9f, 44.9f), new Vector3(-366f, TownLayout.GroundY + 1.0f, 45.1f), p.red, solid: false);
        kit.Sign(root, "Parking", new Vector3(-353.6f, 3.2f, 47f), "Parking", "駐車場", 0.8f);
        kit.Sign(root, "Bus stop", new Vector3(WorldSpots.goHome.X, 2.6f, WorldSpots.goHome.Z + 2f), "Bus stop (home)", "バス停", 0.4f);
        // The pole has fixed coordinates while the sign above follows WorldSpots.goHome; move both
        // together.
        kit.Block(root, "Bus stop pole", new Vector3(-361.9f, TownLayout.GroundY, 43.4f), new Vector3(-361.7f, TownLayout.GroundY + 2.3f, 43.6f), p.metal);
    }

    // Places whose own signs are out of sight from their go-menu spot get one in front of the arriving player.
    private static readonly (int spot, string en, string jp)[] s_spotSigns =
    {
        (15, "Bath", "銭湯"), (16, "Park", "公園"), (17, "Pool", "プール"), (18, "Shrine", "神社"),
    };

    private static void SpotSigns(WorldKit kit, Transform town)
    {
        var root = new GameObject("Spot signs", town) { isStatic = true }.transform;
        foreach (var (spot, en, jp) in s_spotSigns)
        {
            // The number in the table is a position in WorldSpots.spots, so the array must reach
            // at least 18 and keep its order.
            var s = WorldSpots.spots[spot];
            var ahead = Vector3.Transform(new Vector3(0f, 0f, 4.5f), Rotation.Euler(0f, s.heading, 0f));
            // Off to the left, so the sign stands beside the player's view rather than behind the player's head.
            var left = Vector3.Transform(new Vector3(-1.8f, 0f, 0f), Rotation.Euler(0f, s.heading, 0f));
            // Offsets turn with the spot's heading. At heading 0 the sign ends up 1.8 towards -x,
            // 4.5 towards +z and 2.1 above the spot.
            kit.Sign(root, "Spot " + en, s.position + ahead + left + new Vector3(0f, 2.1f, 0f), en, jp, 0.4f);
        }
    }

    /// <summary>Lamps and trees along the main road, and benches at its stops.</summary>
    private static void BuildStreetLife(WorldKit kit, Transform town)
    {
        var root = new GameObject("Street", town) { isStatic = true }.transform;
        // The pavement's top as set in BuildStrips, so lamps, trees and benches stand on it rather
        // than sink in.
        float gy = TownLayout.GroundY + 0.04f;
        for (float x = -395f; x < 200f; x += 24f)
        {
            kit.Lamp(root, new Vector3(x, gy, -51.4f));
            // Each tree stands halfway to the next lamp. The test looks at the lamp's x, not the
            // tree's: the lamp at -83 still brings a tree at -71, and the next one comes with the
            // lamp at 109.
            if (x < -70f || x > 90f) kit.Tree(root, new Vector3(x + 12f, gy, -40.8f), 5f);
        }
        // The two side streets get lamps every 20 along z: six here, up to z 70, and three on the
        // next line, up to z 10.
        for (float z = -30f; z < 90f; z += 20f) kit.Lamp(root, new Vector3(-69.4f, gy, z));
        for (float z = -30f; z < 20f; z += 20f) kit.Lamp(root, new Vector3(-337.4f, gy, z));
        kit.Bench(root, new Vector3(-100f, gy, -51.2f), 0);
        kit.Bench(root, new Vector3(20f, gy, -51.2f), 0);
        kit.Bench(root, new Vector3(-250f, gy, -51.2f), 0);
    }
}

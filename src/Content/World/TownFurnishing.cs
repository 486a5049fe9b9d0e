/*
 * Fills each town building with furniture and registers the named spots where people sit, stand or
 * act. Furnish picks one private method by the building's kind; that method creates its pieces
 * through the shared WorldKit under the given root and records anchors in WorldRefs. Positions mix
 * offsets from the room's Area with fixed world coordinates, so moving a building means changing
 * the fixed numbers here too. Indoor heights are offsets from the floor height f. X grows to the
 * east and z to the north; an anchor's last argument is its heading in degrees, 0 for north, 90
 * east, 180 south and 270 west.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>The insides of the town's buildings, and the anchors where their action points belong.</summary>
public static class TownFurnishing
{
    /// <summary>
    /// The building supplies only its kind and floor height; the room's bounds come from the
    /// separate area a, which the methods use for pieces set against walls.
    /// </summary>
    public static void Furnish(WorldKit kit, Transform root, Building b, Area a, WorldRefs refs)
    {
        float f = b.floorY;
        // There is no default case, so a kind without a line here is left empty and raises no
        // error. A new furnished kind needs both a method and a case.
        switch (b.kind)
        {
            case PlaceKind.Cafe: Cafe(kit, root, a, f, refs); break;
            case PlaceKind.Sushi: Sushi(kit, root, a, f, refs); break;
            case PlaceKind.Salon: Salon(kit, root, a, f, refs); break;
            case PlaceKind.Home: Home(kit, root, a, f, refs); break;
            case PlaceKind.Bath: Bath(kit, root, a, f, refs); break;
            case PlaceKind.Shop: Shop(kit, root, a, f, refs); break;
            case PlaceKind.Office: Office(kit, root, a, f, refs); break;
            case PlaceKind.Police: Police(kit, root, a, f, refs); break;
            case PlaceKind.PoolHouse: PoolHouse(kit, root, a, f, refs); break;
        }
    }

    /// <summary>
    /// The text in what becomes the prefix of the prop and anchor names, so "Cafe" gives two
    /// anchors, both called "Cafe seat". With several tables the same name is added again for each
    /// chair.
    /// </summary>
    private static void TableWithChairs(WorldKit kit, Transform root, string what, Vector3 c, WorldRefs refs)
    {
        var p = kit.palette;
        kit.Prop(root, what + " table", c, new Vector3(0.9f, 0.74f, 0.9f), 0, p.wood);
        // The table reaches 0.45 m from its centre, so chairs at 0.85 m stay clear of its edge.
        foreach (float dz in new[] { -0.85f, 0.85f })
        {
            var seat = c + new Vector3(0, 0, dz);
            // The chair is not solid because its anchor lies at the same point, and a sitter has
            // to be able to occupy it.
            kit.Prop(root, what + " chair", seat, new Vector3(0.45f, 0.45f, 0.45f), 0, p.fabric, solid: false);
            // Each seat faces the table: the one on the south side (negative dz) looks north at 0,
            // the other looks south at 180.
            refs.AddAnchor(what + " seat", seat, dz < 0 ? 0 : 180);
        }
    }

    private static void Cafe(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        // The counter ends 1.1 m from the north wall and the shelf is 0.4 m deep, which leaves a
        // 0.7 m passage for staff between them.
        var counter = new Area(-12f, a.z1 - 1.9f, -4f, a.z1 - 1.1f);
        kit.Block(root, "Cafe counter", counter, f, f + 1.05f, p.wood);
        // The machine and the cake case start at f + 1.05, the counter's top. Change the counter's
        // height and these must change with it, or they float or sink.
        kit.Block(root, "Coffee machine", new Area(-9f, a.z1 - 1.8f, -8f, a.z1 - 1.2f), f + 1.05f, f + 1.6f, p.metal, solid: false);
        kit.Block(root, "Cake case", new Area(-6.5f, a.z1 - 1.85f, -4.5f, a.z1 - 1.15f), f + 1.05f, f + 1.5f, p.window, solid: false);
        kit.Block(root, "Cafe shelf", new Area(-12f, a.z1 - 0.4f, -4f, a.z1), f, f + 2.2f, p.wood);
        kit.Block(root, "Menu board", new Vector3(-11f, f + 2.3f, a.z1 - 0.42f), new Vector3(-5f, f + 3.3f, a.z1 - 0.4f), p.blackboard, solid: false);
        // The customer's spot is 0.6 m out from the counter's room side, facing north across it.
        refs.AddAnchor("Cafe counter", new Vector3(-8f, f, counter.z0 - 0.6f), 0);
        kit.Sign(root, "Cafe counter", new Vector3(-8f, f + 3.1f, a.z1 - 0.6f), "Cafe", "カフェ", 0.45f);
        // These table centres are world coordinates and do not follow the area, unlike the
        // counter's z.
        foreach (var c in new Vector3[] { new(-15.5f, f, -66f), new(-15.5f, f, -71f), new(-6f, f, -67f), new(-6f, f, -72f) })
            TableWithChairs(kit, root, "Cafe", c, refs);
        kit.Plant(root, new Vector3(a.x0 + 0.8f, f, a.z1 - 0.8f));
    }

    /// <summary>
    /// A long counter with stools on the customers' side; the customers face south, toward the chef. The chef's half
    /// is raised with the fish case on it; the customers eat off the lower ledge, where a dish set 0.65 m up and
    /// 0.55 m in front of a seated customer lands.
    /// </summary>
    private static void Sushi(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        var counter = new Area(32f, -79.2f, 46f, -78.2f);
        var raised = new Area(counter.x0, counter.z0, counter.x1, counter.z0 + 0.6f);
        kit.Block(root, "Sushi counter", raised, f, f + 1.0f, p.wood);
        // The ledge spans z -78.6 to -77.9 with its top at f + 0.64. A seat at z -77.5 facing
        // south puts its dish at z -78.05 and f + 0.65, just above the surface. Moving the seats,
        // the ledge or its height breaks that match.
        kit.Block(root, "Sushi ledge", new Area(counter.x0, raised.z1, counter.x1, counter.z1 + 0.3f), f + 0.6f, f + 0.64f, p.wood, solid: false);
        kit.Block(root, "Ledge front", new Area(counter.x0, raised.z1, counter.x1, raised.z1 + 0.1f), f, f + 0.6f, p.wood, solid: false);
        kit.Block(root, "Fish case", new Area(raised.x0 + 0.5f, raised.z0 + 0.1f, raised.x1 - 0.5f, raised.z0 + 0.45f), f + 1.0f, f + 1.3f, p.window, solid: false);
        // Stools start 1 m in from the west end and step 1.5 m, so x runs 33, 34.5 and on to 45.
        // That gives nine places; the next, 46.5, is past the counter's end.
        for (float x = counter.x0 + 1f; x < counter.x1; x += 1.5f)
        {
            var seat = new Vector3(x, f, counter.z1 + 0.7f);
            // A stool where the player arrives is left out, and its seat with it.
            if (kit.Block(root, "Sushi stool", new Area(x - 0.2f, seat.Z - 0.2f, x + 0.2f, seat.Z + 0.2f), f, f + 0.45f, p.red, solid: false, furniture: true) is null) continue;
            refs.AddAnchor("Sushi counter seat", seat, 180);
        }
        kit.Block(root, "Kitchen shelf", new Area(a.x0 + 1f, a.z0, a.x1 - 1f, a.z0 + 0.6f), f, f + 2f, p.metal);
        kit.Sign(root, "Sushi counter", new Vector3(counter.center.X, f + 2.6f, counter.z0 - 1.5f), "Sushi", "寿司", 0.5f);
        kit.Block(root, "Chef's board", new Area(34f, -83f, 44f, -82.2f), f, f + 0.9f, p.white);
        // The curtain hangs just outside the north wall, centred on x 39 like the counter. It is
        // not solid, so people walk through it.
        kit.Block(root, "Noren", new Vector3(37.8f, f + 1.5f, a.z1 + 0.18f), new Vector3(40.2f, f + 2.2f, a.z1 + 0.22f), p.fabric, solid: false);
        foreach (var c in new Vector3[] { new(32.5f, f, -70f), new(32.5f, f, -74f) })
            TableWithChairs(kit, root, "Sushi", c, refs);
        // The ramen bar along the east wall: raised behind, a ledge in front of three stools facing east.
        kit.Block(root, "Ramen counter", new Area(44.6f, -72f, 46.5f, -68f), f, f + 1.0f, p.wood);
        // The ledge has the same height as the sushi one. From a seat at x 43.3 facing east, a
        // point 0.55 m ahead is x 43.85, which lies on it.
        kit.Block(root, "Ramen ledge", new Area(43.6f, -72f, 44.6f, -68f), f + 0.6f, f + 0.64f, p.wood, solid: false);
        foreach (float z in new[] { -71.3f, -70f, -68.7f })
        {
            var seat = new Vector3(43.3f, f, z);
            // Unlike the sushi stools these are not marked as furniture and the result is ignored,
            // so all three seats get an anchor.
            kit.Block(root, "Ramen stool", new Area(seat.X - 0.2f, z - 0.2f, seat.X + 0.2f, z + 0.2f), f, f + 0.45f, p.red, solid: false);
            refs.AddAnchor("Ramen seat", seat, 90);
        }
    }

    private static void Salon(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        for (int i = 0; i < 4; i++)
        {
            // Four places at 2, 5.8, 9.6 and 13.4 m from the west wall. The desks are 1.6 m wide,
            // leaving 2.2 m between neighbours.
            float x = a.x0 + 2f + i * 3.8f;
            kit.Block(root, "Mirror", new Vector3(x - 0.7f, f + 0.9f, a.z1 - 0.05f), new Vector3(x + 0.7f, f + 2.2f, a.z1), p.window, solid: false);
            kit.Block(root, "Mirror desk", new Area(x - 0.8f, a.z1 - 0.5f, x + 0.8f, a.z1), f, f + 0.8f, p.white);
            kit.Prop(root, "Salon chair", new Vector3(x, f, a.z1 - 1.6f), new Vector3(0.65f, 1.0f, 0.65f), 0, p.fabric);
            // This chair is not marked as non-solid, so the anchor stands 0.8 m south of its
            // centre instead of on it, facing the mirror over the chair.
            refs.AddAnchor("Salon chair", new Vector3(x, f, a.z1 - 2.4f), 0);
        }
        kit.Block(root, "Reception", new Area(a.x0 + 0.5f, -73.5f, a.x0 + 2.5f, -72.5f), f, f + 1.05f, p.wood);
        kit.Sign(root, "Salon mirrors", new Vector3(a.center.X, f + 2.9f, a.z1 - 0.5f), "Beauty salon", "美容院", 0.45f);
        kit.Block(root, "Waiting sofa", new Area(a.x1 - 1f, a.z0 + 1f, a.x1, a.z0 + 4f), f, f + 0.5f, p.fabric);
    }

    /// <summary>One room with the bed against the east wall, a toilet cubicle in the north-west corner.</summary>
    private static void Home(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        // The bed lies lengthwise along x with its head at the east wall. The cover, pillow and
        // both bed anchors are derived from this area and move with it.
        var bed = new Area(a.x1 - 2.1f, -88.1f, a.x1, -86.5f);
        kit.Block(root, "Bed", bed, f, f + 0.45f, p.white);
        // The cover overhangs the mattress by 2 cm on each long side so their side faces do not
        // coincide, and it stops short of the pillow.
        kit.Block(root, "Bed cover", new Area(bed.x0, bed.z0 - 0.02f, bed.x1 - 0.5f, bed.z1 + 0.02f), f + 0.45f, f + 0.5f, p.fabric, solid: false);
        kit.Block(root, "Pillow", new Area(bed.x1 - 0.45f, bed.z0 + 0.2f, bed.x1 - 0.1f, bed.z1 - 0.2f), f + 0.45f, f + 0.6f, p.white, solid: false);
        // The lying spot is at f + 0.5, the top of the cover, not the floor. An Area is flat, so
        // center.Y holds the z coordinate.
        refs.AddAnchor("Bed", new Vector3(bed.center.X, f + 0.5f, bed.center.Y), 270);
        refs.AddAnchor("Bed stand", new Vector3(bed.x0 - 0.8f, f, bed.center.Y), 270);
        // Toilet cubicle with its door to the south.
        var wc = new Area(a.x0, a.z1 - 3.4f, a.x0 + 2.6f, a.z1);
        // Only the east and south sides are built, because the room's own walls close the other
        // two.
        kit.WallZ(root, "Cubicle wall", wc.x1, wc.z0, wc.z1, f, f + 2.4f, 0.12f, p.plaster);
        kit.WallX(root, "Cubicle wall", wc.z0, wc.x0, wc.x1, f, f + 2.4f, 0.12f, p.plaster, new Opening(wc.x0 + 0.6f, wc.x0 + 1.6f, f, f + 2.1f));
        kit.Block(root, "Home toilet bowl", new Area(wc.x0 + 0.9f, wc.z1 - 0.8f, wc.x0 + 1.3f, wc.z1 - 0.3f), f, f + 0.42f, p.white, solid: false);
        // The spot is just south of the bowl with the back to it. Its x, 1.1 m from the west wall,
        // is also the middle of the doorway.
        refs.AddAnchor("Home toilet", new Vector3(wc.x0 + 1.1f, f, wc.z1 - 1.0f), 180);
        kit.Prop(root, "Low table", new Vector3(-61f, f, -92f), new Vector3(1.2f, 0.4f, 0.8f), 0, p.wood);
        kit.Block(root, "Sofa", new Area(a.x0 + 0.1f, -94f, a.x0 + 1f, -90f), f, f + 0.5f, p.fabric);
        kit.Block(root, "TV", new Area(-63f, a.z0, -60f, a.z0 + 0.3f), f + 0.5f, f + 1.2f, p.darkPanel, solid: false);
        kit.Block(root, "TV stand", new Area(-63.5f, a.z0, -59.5f, a.z0 + 0.5f), f, f + 0.5f, p.wood);
        kit.Block(root, "Kitchen", new Area(-57f, a.z1 - 0.7f, -53f, a.z1), f, f + 0.9f, p.metal);
        kit.Block(root, "Wardrobe", new Area(a.x1 - 0.7f, a.z0 + 0.5f, a.x1, a.z0 + 2.5f), f, f + 2f, p.wood);
        refs.AddAnchor("Wardrobe", new Vector3(a.x1 - 1.4f, f, a.z0 + 1.5f), 90);
        // The living corner is laid with tatami, the rug on it.
        kit.Block(root, "Tatami", new Area(-62.6f, -93.6f, -54.5f, -82.8f), f, f + 0.015f, p.tatami, solid: false);
        // Rug and tatami both start at the floor, so the rug must be the thicker one: its top is
        // at 0.03 m against 0.015 m, otherwise it would be hidden.
        kit.Block(root, "Rug", new Area(-59f, -90f, -55.5f, -84f), f, f + 0.03f, p.red, solid: false);
        kit.Block(root, "Bookshelf", new Area(a.x1 - 0.4f, -84f, a.x1, -81.5f), f, f + 1.8f, p.wood);
        // The books are a 5 cm strip in front of the shelf's face, since the shelf itself is one
        // closed block.
        kit.Block(root, "Books", new Area(a.x1 - 0.45f, -83.8f, a.x1 - 0.4f, -81.7f), f + 0.3f, f + 1.6f, p.yellow, solid: false);
        kit.Prop(root, "Study desk", new Vector3(a.x1 - 0.5f, f, -91.5f), new Vector3(0.9f, 0.74f, 1.4f), 0, p.wood);
        kit.Block(root, "Desk lamp", new Area(a.x1 - 0.6f, -91f, a.x1 - 0.4f, -90.8f), f + 0.74f, f + 1.2f, p.lampLight, solid: false);
        kit.Block(root, "Picture", new Vector3(a.x1 - 0.04f, f + 1.3f, -88.6f), new Vector3(a.x1, f + 2.1f, -86f), p.leaves, solid: false);
        kit.Block(root, "Ceiling light", new Area(-60.4f, -87.4f, -59.6f, -86.6f), f + 3.25f, f + 3.35f, p.lampLight, solid: false);
        kit.Sign(root, "My room", new Vector3(a.x1 - 0.6f, f + 2.6f, bed.z0 - 2.6f), "My room", "自分の部屋", 0.35f);
    }

    /// <summary>Entrance hall with the counter; two doorways with curtains into the men's and women's baths.</summary>
    private static void Bath(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        const float PartitionZ = -29f;
        // The doorways either side of the divider, both in view from the go menu's spot in the middle of the hall.
        float[] openings = { -161.5f, -156.5f };
        // The signs face the viewer, so they stand clear of the wall by more than half their width.
        const float SignOut = 0.9f;
        // The partition runs the full width of the building and splits the hall on the south from
        // the baths on the north. Each doorway is 2 m wide, centred on its entry in openings,
        // which also places the curtains, signs and changing spots.
        kit.WallX(root, "Bath partition", PartitionZ, a.x0, a.x1, f, f + 4.5f, 0.2f, p.wood,
            new Opening(openings[0] - 1f, openings[0] + 1f, f, f + 2.1f), new Opening(openings[1] - 1f, openings[1] + 1f, f, f + 2.1f));
        kit.WallZ(root, "Bath divider", -159f, PartitionZ, a.z1, f, f + 4.5f, 0.2f, p.tile);
        // The wall is 0.2 m thick, so its hall face is at PartitionZ - 0.1; the curtain hangs 1 cm
        // clear of it. It is not solid, so the doorway stays passable.
        kit.Block(root, "Curtain men", new Vector3(openings[0] - 1f, f + 1.2f, PartitionZ - 0.15f), new Vector3(openings[0] + 1f, f + 2.1f, PartitionZ - 0.11f), p.fabric, solid: false);
        kit.Block(root, "Curtain women", new Vector3(openings[1] - 1f, f + 1.2f, PartitionZ - 0.15f), new Vector3(openings[1] + 1f, f + 2.1f, PartitionZ - 0.11f), p.red, solid: false);
        kit.Sign(root, "Men", new Vector3(openings[0], f + 2.7f, PartitionZ - SignOut), "Men", "男湯", 0.35f);
        kit.Sign(root, "Women", new Vector3(openings[1], f + 2.7f, PartitionZ - SignOut), "Women", "女湯", 0.35f);
        kit.Block(root, "Bath counter", new Area(a.x1 - 2.5f, a.z0 + 2f, a.x1 - 0.5f, a.z0 + 5f), f, f + 1.05f, p.wood);
        // The name is part of the anchor names and also chooses the doorway: "men" takes the first
        // opening, anything else the second.
        foreach (var (tub, name) in new[] { (new Area(-170f, -25f, -161f, -17f), "men"), (new Area(-157f, -25f, -148f, -17f), "women") })
        {
            kit.WallX(root, "Tub rim", tub.z0, tub.x0, tub.x1, f, f + 0.6f, 0.3f, p.stone);
            kit.WallX(root, "Tub rim", tub.z1, tub.x0, tub.x1, f, f + 0.6f, 0.3f, p.stone);
            kit.WallZ(root, "Tub rim", tub.x0, tub.z0, tub.z1, f, f + 0.6f, 0.3f, p.stone);
            kit.WallZ(root, "Tub rim", tub.x1, tub.z0, tub.z1, f, f + 0.6f, 0.3f, p.stone);
            // Rims are centred on the tub's edges and 0.3 m thick, so an inset of 0.15 m brings
            // the water exactly to their inner faces. Its surface stays 0.13 m below the rim's
            // top.
            kit.Block(root, "Tub water", tub.Inset(0.15f), f + 0.45f, f + 0.47f, p.water, solid: false);
            // Just through the doorway, so walking in changes the clothes.
            refs.AddAnchor("Bath changing " + name, new Vector3(name == "men" ? openings[0] : openings[1], f, PartitionZ + 1.5f), 0);
            // The shower spot is beyond the tub's north rim, facing away from the water.
            refs.AddAnchor("Shower " + name, new Vector3(tub.center.X, f, tub.z1 + 1.6f), 0);
        }
        // The chimney stands outside the building, 0.3 m past its east wall, and rises from the
        // same floor height.
        kit.Block(root, "Chimney", new Area(a.x1 + 0.3f, a.z1 - 2f, a.x1 + 1.8f, a.z1 - 0.5f), f, f + 14f, p.brick);
    }

    private static void Shop(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        // Shelf rows are 4 m apart except in the middle, where the missing row at -384 leaves a
        // wide aisle leading to the Drinks sign and the fridges.
        foreach (float x in new[] { -392f, -388f, -380f, -376f })
        {
            kit.Block(root, "Shelf", new Area(x - 0.4f, a.z0 + 5f, x + 0.4f, a.z1 - 4f), f, f + 1.6f, p.white);
            // The goods stick out 5 cm on both long sides of the shelf, which is what makes them
            // visible around a solid block.
            kit.Block(root, "Goods", new Area(x - 0.45f, a.z0 + 5.2f, x + 0.45f, a.z1 - 4.2f), f + 0.3f, f + 1.4f, p.yellow, solid: false);
        }
        kit.Block(root, "Fridges", new Area(a.x0 + 1f, a.z1 - 0.8f, a.x1 - 1f, a.z1), f, f + 2.1f, p.window);
        kit.Block(root, "Shop counter", new Area(a.x0 + 0.5f, a.z0 + 1.5f, a.x0 + 3f, a.z0 + 3.5f), f, f + 1.0f, p.wood);
        kit.Sign(root, "Drinks", new Vector3(-384f, f + 2.9f, a.z1 - 1.2f), "Drinks", "飲み物", 0.4f);
        kit.Block(root, "Register", new Area(a.x0 + 1f, a.z0 + 2f, a.x0 + 1.6f, a.z0 + 2.6f), f + 1f, f + 1.3f, p.darkPanel, solid: false);
        // The customer stands 0.7 m east of the counter, level with its middle, and faces west
        // across it.
        refs.AddAnchor("Shop counter", new Vector3(a.x0 + 3.7f, f, a.z0 + 2.5f), 270);
    }

    private static void Office(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        kit.Block(root, "Reception desk", new Area(-190f, -74.6f, -182f, -73.8f), f, f + 1.1f, p.wood);
        kit.Block(root, "Logo wall", new Vector3(-191f, f + 1.2f, a.z0), new Vector3(-181f, f + 3.4f, a.z0 + 0.06f), p.fabric, solid: false);
        kit.Sign(root, "Reception", new Vector3(-186f, f + 2.6f, a.z0 + 0.5f), "Reception", "受付", 0.45f);
        // The doors are a 5 cm panel laid on the south wall with no opening behind it made here;
        // the anchor in front, centred on x -179.5, is where the elevator is used.
        kit.Block(root, "Elevator doors", new Vector3(-180.5f, f, a.z0), new Vector3(-178.5f, f + 2.3f, a.z0 + 0.05f), p.metal, solid: false);
        kit.Block(root, "Elevator frame", new Vector3(-180.8f, f + 2.3f, a.z0), new Vector3(-178.2f, f + 2.6f, a.z0 + 0.06f), p.stone, solid: false);
        refs.AddAnchor("Elevator", new Vector3(-179.5f, f, a.z0 + 1.2f), 180);
        kit.Block(root, "Lobby sofa", new Area(a.x0 + 0.2f, -70f, a.x0 + 1.1f, -66f), f, f + 0.5f, p.fabric);
        kit.Plant(root, new Vector3(a.x0 + 1f, f, a.z1 - 1f));
        kit.Plant(root, new Vector3(a.x1 - 1f, f, a.z1 - 1f));
    }

    /// <summary>Front yard with the patrol car; inside, the front desk with the post in front of it.</summary>
    private static void Police(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        kit.Block(root, "Front desk", new Area(-293f, -94.3f, -282f, -93.3f), f, f + 1.1f, p.wood);
        // Three desks in a row behind the front desk, at x -292, -288 and -284.
        for (int i = 0; i < 3; i++)
            kit.Prop(root, "Police desk", new Vector3(-292f + i * 4f, f, -96f), new Vector3(1.4f, 0.74f, 0.8f), 0, p.metal);
        kit.Block(root, "Waiting bench", new Area(a.x0 + 0.2f, -90f, a.x0 + 0.8f, -85f), f, f + 0.45f, p.wood);
        kit.Block(root, "Notice board", new Vector3(a.x1 - 0.06f, f + 1f, -90f), new Vector3(a.x1, f + 2.2f, -86f), p.white, solid: false);
        // Beside the door, not behind the sign over it.
        kit.Block(root, "Red lamp", new Vector3(-285.8f, f + 2.5f, a.z1 + 0.1f), new Vector3(-285.3f, f + 2.9f, a.z1 + 0.5f), p.red, solid: false);
        // The car is outdoors, so it takes its height from the town's ground level and not from
        // the building's floor.
        var car = new Vector3(-296f, TownLayout.GroundY, -75f);
        kit.Car(root, "Patrol car", car, p.white, p.darkPanel);
        // Both corners are offsets from the car's position, so the siren stays on it when the car
        // is moved.
        kit.Block(root, "Siren", car + new Vector3(-0.5f, 1.5f, -0.2f), car + new Vector3(0.5f, 1.65f, 0.2f), p.red, solid: false);
    }

    private static void PoolHouse(WorldKit kit, Transform root, Area a, float f, WorldRefs refs)
    {
        var p = kit.palette;
        kit.Block(root, "Lockers", new Area(a.x0, a.z0 + 0.5f, a.x0 + 0.5f, a.z1 - 0.5f), f, f + 1.9f, p.metal);
        kit.Block(root, "Changing bench", new Area(a.x0 + 2f, a.center.Y - 0.25f, a.x1 - 3f, a.center.Y + 0.25f), f, f + 0.45f, p.wood);
        // The changing spot lies 1.2 m past the bench's east end, in the strip kept free by ending
        // the bench 3 m before the wall.
        refs.AddAnchor("Pool changing", new Vector3(a.x1 - 1.8f, f, a.center.Y), 90);
    }
}

/*
 * Registers six named scenes with SceneManager, each pairing an entry of Names with its own layout
 * method. When a scene's callback runs, Build sets the fog, makes a fresh BuildingKit and a static
 * root, and passes both to the layout. The layout puts its ground, buildings and props under that
 * root and returns where the player's feet start and which way to face. AddMover turns that answer
 * into a capsule with an eye camera, and the helper objects follow. Names, Surfaces and
 * SurfaceJapanese are matched by index, so their order matters.
 */
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.World;

namespace SchoolTown.Content.Walkthrough;

/// <summary>
/// Walk-through scenes seen through the first-person mover: five small structures and a gallery of furniture and
/// surfaces. W A S D walk, Shift runs, Space jumps, the mouse looks; Escape frees the pointer.
/// </summary>
public static class WalkthroughScenes
{
    /// <summary>
    /// Register picks these by index, so moving an entry without its line there would open a
    /// different layout under that name.
    /// </summary>
    public static readonly string[] Names =
    [
        "Demo 1 Structure 1", "Demo 2 Structure 2", "Demo 3 Structure 3", "Demo 4 Structure 4", "Demo 5 Structure 5",
        "Props Furniture and Textures Demo",
    ];

    public const string BodyName = "FirstPersonPlayer";

    public static void Register()
    {
        SceneManager.Register(Names[0], s => Build(s, Street));
        SceneManager.Register(Names[1], s => Build(s, TwoStoreys));
        SceneManager.Register(Names[2], s => Build(s, Hillside));
        SceneManager.Register(Names[3], s => Build(s, Courtyard));
        SceneManager.Register(Names[4], s => Build(s, Rooms));
        SceneManager.Register(Names[5], s => Build(s, Gallery));
    }

    /// <summary>
    /// A layout builds under the root it is given and returns the feet position and a heading in
    /// degrees. A new layout needs only this signature and a line in Register.
    /// </summary>
    private static void Build(Scene scene, Func<BuildingKit, Transform, (Vector3 start, float heading)> layout)
    {
        // Seen from a start at z = -8, the far edge of the widest lawn (z = 40) is 48 m away, only
        // a little past the start of the fog.
        scene.renderSettings.fogStart = 40f;
        scene.renderSettings.fogEnd = 140f;
        var kit = new BuildingKit();
        // Parent of what the layout builds. The mover and the helper objects are made outside it,
        // so what moves stays apart from the static structure.
        var root = new GameObject("Structure") { isStatic = true }.transform;
        // The layout has to run before AddMover, because only its result says where the body goes.
        var (start, heading) = layout(kit, root);
        AddMover(start, heading);
        new GameObject("ScreenShot").AddComponent<ScreenShot>();
        // Escape frees the pointer first; pressed again, it leads back to the scene menu.
        new GameObject("SceneExit").AddComponent<SceneExit>();
        new GameObject("PlayerSettings").AddComponent<Game.Common.PlayerSettingsFollower>();
    }

    /// <summary>The first-person body: a capsule whose centre is its position, with the eye camera on top.</summary>
    public static PlayerMove AddMover(Vector3 feet, float heading)
    {
        var body = new GameObject(BodyName);
        // The capsule's position is its centre, so the feet are raised by half its height: 1.8 / 2
        // = 0.9. Change this together with cc.height, or the body starts sunk in the ground or
        // hanging above it.
        body.transform.SetPositionAndRotation(feet + new Vector3(0, 0.9f, 0), Rotation.Euler(0, heading, 0));
        var cc = body.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.35f;
        // Slabs such as the 0.05 plaza and the 0.1 stage are below this step and can be walked
        // onto; the 0.6 fountain rim is above it.
        cc.stepOffset = 0.3f;
        var move = body.AddComponent<PlayerMove>();
        move.horizontalInputName = "Horizontal";
        move.verticalInputName = "Vertical";
        move.walkSpeed = 3.5f;
        move.runSpeed = 7f;
        move.runBuildUpSpeed = 4f;
        move.runKey = InputActions.Run.key;
        move.slopeForce = 5f;
        move.slopeForceRayLength = 1.5f;
        move.jumpFallOff = JumpCurve();
        move.jumpMultiplier = 10f;
        move.jumpKey = InputActions.Jump.key;

        var eye = new GameObject("Main Camera", body.transform) { tag = "MainCamera" };
        // Measured from the capsule's centre, so the eye is 0.9 + 0.7 = 1.6 m above the feet,
        // still under the 1.8 m top. As a child of the body it goes along with every step.
        eye.transform.localPosition = new Vector3(0, 0.7f, 0);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.nearClipPlane = 0.05f;
        var look = eye.AddComponent<PlayerLook>();
        look.mouseXInputName = "Mouse X";
        look.mouseYInputName = "Mouse Y";
        look.mouseSensitivity = 120f;
        look.playerBody = body.transform;
        return move;
    }

    /// <summary>Upward force of a jump over its first 0.6 s: strong at the take-off, gone at the top.</summary>
    public static AnimationCurve JumpCurve() => new((0f, 1f), (0.25f, 0.7f), (0.6f, 0f));

    /// <summary>
    /// The lawn is a square centred on the origin, and half is half its side: 40 gives 80 by 80 m.
    /// </summary>
    private static void Grass(BuildingKit k, Transform root, float half) => k.Ground(root, new Area(-half, -half, half, half), k.palette.grass);

    private static (Vector3, float) Street(BuildingKit k, Transform r)
    {
        Grass(k, r, 40f);
        k.kit.Block(r, "Road", new Area(-40f, -3f, 40f, 3f), 0f, 0.02f, k.palette.asphalt);
        k.House(r, "Red house", new Area(-16f, 6f, -8f, 13f), 1, k.palette.brick, k.palette.woodFloor);
        k.House(r, "White house", new Area(-4f, 6f, 4f, 14f), 2, k.palette.plaster, k.palette.woodFloor);
        k.House(r, "Stone house", new Area(8f, 6f, 16f, 13f), 1, k.palette.stone, k.palette.tile);
        k.Slope(r, "Terrace ramp", new Vector3(20f, 0, -10f), 0f, 15f, 1.5f, 3f, k.palette.pavement);
        k.Stairs(r, "Terrace steps", new Vector3(26f, 0, -10f), 0f, 2.5f, 1.6f, k.palette.stone);
        // Six lamps at x = -15, -9, -3, 3, 9 and 15, standing between the road's edge at z = 3 and
        // the house fronts at z = 6.
        for (int i = 0; i < 6; i++) k.kit.Lamp(r, new Vector3(-15f + i * 6f, 0, 4f));
        k.kit.Sign(r, "street", new Vector3(0, 3.5f, 4.5f), "Demo 1: a street of houses", "デモ1：家の並ぶ通り", 0.5f);
        // Across the road from the houses; heading 0 looks along +z, towards the white house and
        // the sign.
        return (new Vector3(0, 0, -8f), 0f);
    }

    /// <summary>
    /// Despite its name this builds three storeys.
    /// </summary>
    private static (Vector3, float) TwoStoreys(BuildingKit k, Transform r)
    {
        Grass(k, r, 30f);
        k.House(r, "Hall", new Area(-8f, 0f, 8f, 10f), 3, k.palette.schoolWall, k.palette.woodFloor);
        // The hall's furniture hangs on the scene's root, not on anything House returns, so its
        // positions are scene coordinates. The y values 0.05, 3 and 6 put it on the three floors
        // and must follow the storey height if that changes.
        var hall = r;
        k.Table(hall, new Vector3(-4f, 0.05f, 5f), 0f);
        k.Chair(hall, new Vector3(-4f, 0.05f, 4.2f), 0f);
        k.Chair(hall, new Vector3(-4f, 0.05f, 5.8f), 180f);
        k.Shelf(hall, new Vector3(-6.5f, 0.05f, 9.3f), 180f);
        k.Sofa(hall, new Vector3(0f, 3f, 8.5f), 180f);
        k.Bed(hall, new Vector3(-5f, 6f, 6f), 90f);
        k.kit.Sign(r, "hall", new Vector3(0, 10f, -0.5f), "Demo 2: three storeys and stairs", "デモ2：三階建てと階段", 0.5f);
        return (new Vector3(0, 0, -6f), 0f);
    }

    private static (Vector3, float) Hillside(BuildingKit k, Transform r)
    {
        Grass(k, r, 40f);
        float x = -12f;
        // The slopes stand 6 m apart at x = -12, -6, 0, 6 and 12, from gentle to steep.
        foreach (float deg in new[] { 10f, 20f, 30f, 40f, 55f })
        {
            k.Slope(r, $"Slope {deg}", new Vector3(x, 0, 0f), 0f, deg, 2.5f, 3f, k.palette.ground);
            x += 6f;
        }
        // The loop leaves x at 18, so the steps take the next place in the row.
        k.Stairs(r, "Hill steps", new Vector3(x, 0, 0f), 0f, 3f, 2.5f, k.palette.stone);
        k.kit.Sign(r, "hill", new Vector3(0, 4f, -3f), "Demo 3: slopes and steps", "デモ3：坂と階段", 0.5f);
        return (new Vector3(0, 0, -10f), 0f);
    }

    private static (Vector3, float) Courtyard(BuildingKit k, Transform r)
    {
        Grass(k, r, 30f);
        k.kit.Block(r, "Plaza", new Area(-12f, -12f, 12f, 12f), 0f, 0.05f, k.palette.pavement);
        // Five pairs of pillars, centred at x = -8, -4, 0, 4 and 8 in rows at z = 6 and z = 10.
        for (int i = -2; i <= 2; i++)
        {
            k.kit.Block(r, "Pillar", new Vector3(i * 4f - 0.3f, 0f, 5.7f), new Vector3(i * 4f + 0.3f, 3f, 6.3f), k.palette.stone);
            k.kit.Block(r, "Pillar", new Vector3(i * 4f - 0.3f, 0f, 9.7f), new Vector3(i * 4f + 0.3f, 3f, 10.3f), k.palette.stone);
        }
        // Rests on the pillar tops at y = 3 and reaches 0.2 m beyond both rows.
        k.kit.Block(r, "Arcade roof", new Vector3(-9f, 3f, 5.5f), new Vector3(9f, 3.3f, 10.5f), k.palette.roof);
        // A low beam to jump into: the head meets it and the jump comes back down.
        k.kit.Block(r, "Low beam", new Vector3(-3f, 2.3f, -4f), new Vector3(3f, 2.6f, -3f), k.palette.metal);
        k.House(r, "Gatehouse", new Area(-20f, -4f, -14f, 4f), 2, k.palette.brick, k.palette.tile);
        k.Stairs(r, "Fountain steps", new Vector3(10f, 0f, -6f), 270f, 3f, 0.6f, k.palette.stone);
        k.kit.Block(r, "Fountain", new Vector3(2f, 0f, -10f), new Vector3(6f, 0.6f, -6f), k.palette.stone);
        // Its top at 0.62 is just above the stone's 0.6; any lower than that and the solid block
        // would hide it.
        k.kit.Block(r, "Fountain water", new Vector3(2.3f, 0.55f, -9.7f), new Vector3(5.7f, 0.62f, -6.3f), k.palette.water, solid: false);
        k.kit.Sign(r, "court", new Vector3(0, 4.5f, 4f), "Demo 4: a courtyard and an arcade", "デモ4：中庭と回廊", 0.5f);
        return (new Vector3(0, 0, -8f), 0f);
    }

    private static (Vector3, float) Rooms(BuildingKit k, Transform r)
    {
        Grass(k, r, 30f);
        var area = new Area(-10f, -6f, 10f, 10f);
        k.kit.Block(r, "Floor", area, 0f, 0.05f, k.palette.woodFloor);
        // Openings are given in scene coordinates along the wall, not as distances from its end.
        k.kit.WallX(r, "Front", area.z0, area.x0, area.x1, 0f, 3f, 0.2f, k.palette.innerWall, new Opening(-0.8f, 0.8f, 0f, 2.3f));
        k.kit.WallX(r, "Back", area.z1, area.x0, area.x1, 0f, 3f, 0.2f, k.palette.innerWall);
        k.kit.WallZ(r, "Left", area.x0, area.z0, area.z1, 0f, 3f, 0.2f, k.palette.innerWall);
        k.kit.WallZ(r, "Right", area.x1, area.z0, area.z1, 0f, 3f, 0.2f, k.palette.innerWall);
        // Split and Cross make three rooms: one long room on the right and two on the left, parted
        // at z = 2. The doors at z = -4 and z = 5 each lead to a different left room, and the door
        // in Cross joins those two, so one can walk in a ring.
        k.kit.WallZ(r, "Split", 0f, area.z0, area.z1, 0f, 3f, 0.15f, k.palette.plaster, new Opening(-4f, -2.8f, 0f, 2.2f), new Opening(5f, 6.2f, 0f, 2.2f));
        k.kit.WallX(r, "Cross", 2f, area.x0, 0f, 0f, 3f, 0.15f, k.palette.plaster, new Opening(-6f, -4.8f, 0f, 2.2f));
        k.Bed(r, new Vector3(-8.5f, 0.05f, 7f), 90f);
        k.Shelf(r, new Vector3(-5f, 0.05f, 9.5f), 180f);
        k.Table(r, new Vector3(-5f, 0.05f, -2f), 0f);
        k.Chair(r, new Vector3(-5f, 0.05f, -2.8f), 0f);
        k.Sofa(r, new Vector3(6f, 0.05f, 9f), 180f);
        k.Table(r, new Vector3(6f, 0.05f, 6.5f), 0f, 1.2f, 0.6f);
        k.Plant(r, new Vector3(9f, 0.05f, -5f));
        k.Plant(r, new Vector3(1f, 0.05f, 9f));
        for (int i = 0; i < 4; i++) k.Crate(r, new Vector3(4f + i * 1.1f, 0.05f, -4f), 0.8f, i * 20f);
        // Lies on the walls, whose tops are at y = 3; the two lights fill the last 0.05 m beneath
        // it.
        k.kit.Block(r, "Ceiling", area, 3f, 3.2f, k.palette.white);
        k.kit.Block(r, "Ceiling light", new Vector3(-6f, 2.95f, 0f), new Vector3(-4f, 3f, 1f), k.palette.lampLight, solid: false);
        k.kit.Block(r, "Ceiling light", new Vector3(4f, 2.95f, 2f), new Vector3(6f, 3f, 3f), k.palette.lampLight, solid: false);
        k.kit.Sign(r, "rooms", new Vector3(0, 3.8f, -6.5f), "Demo 5: furnished rooms", "デモ5：家具のある部屋", 0.5f);
        return (new Vector3(0, 0, -11f), 0f);
    }

    private static (Vector3, float) Gallery(BuildingKit k, Transform r)
    {
        Grass(k, r, 30f);
        k.kit.Block(r, "Stage", new Area(-14f, -2f, 14f, 12f), 0f, 0.1f, k.palette.pavement);
        // Top of the stage; all the furniture and surface blocks stand at this height, so change
        // it with the slab above.
        float y = 0.1f;
        k.Table(r, new Vector3(-10f, y, 2f), 0f);
        k.Chair(r, new Vector3(-10f, y, 1.2f), 0f);
        k.Bed(r, new Vector3(-6f, y, 2f), 0f);
        k.Shelf(r, new Vector3(-2f, y, 2f), 180f);
        k.Sofa(r, new Vector3(2.5f, y, 2f), 180f);
        k.Plant(r, new Vector3(6f, y, 2f));
        k.Crate(r, new Vector3(9f, y, 2f), 1f, 15f);
        k.kit.Bench(r, new Vector3(12f, y, 2f), 180f);
        // Surfaces: one block for each patterned material the renderer draws.
        int i = 0;
        foreach (var (pattern, color) in Surfaces)
        {
            var m = new Material("Pattern " + pattern, color) { texture = pattern };
            // Blocks 2.4 m wide every 4 m, so the one at i = 2 runs from x = -4 to -1.6. An eighth
            // would begin at x = 16, off the stage that ends at 14.
            var b = k.kit.Block(r, "Surface " + pattern, new Vector3(-12f + i * 4f, y, 8f), new Vector3(-9.6f + i * 4f, y + 2.4f, 10.4f), m);
            if (b is not null) b.isStatic = false; // textured pieces are drawn on their own, not merged
            // Hangs over the middle of its block: -10.8 is halfway between -12 and -9.6.
            k.kit.Sign(r, pattern, new Vector3(-10.8f + i * 4f, 3.2f, 9.2f), pattern, SurfaceJapanese[i], 0.3f);
            i++;
        }
        k.kit.Sign(r, "gallery", new Vector3(0, 4.2f, 12f), "Props, furniture and surfaces", "小物・家具・表面の見本", 0.5f);
        return (new Vector3(0, 0, -8f), 0f);
    }

    /// <summary>Patterns the desktop host makes for a material's texture key.</summary>
    public static readonly (string key, Color color)[] Surfaces =
    [
        ("checker", new Color(0.9f, 0.9f, 0.9f)), ("bricks", new Color(0.8f, 0.45f, 0.35f)), ("planks", new Color(0.75f, 0.55f, 0.35f)),
        ("tiles", new Color(0.75f, 0.85f, 0.9f)), ("stripes", new Color(0.9f, 0.8f, 0.4f)), ("dots", new Color(0.9f, 0.6f, 0.7f)),
        ("grid", new Color(0.6f, 0.8f, 0.6f)),
    ];

    /// <summary>
    /// Gallery reads this by the index of the entry in Surfaces, so both need the same order and
    /// length, now seven. A missing word would throw while the scene is being built.
    /// </summary>
    private static readonly string[] SurfaceJapanese = ["市松", "れんが", "板張り", "タイル", "しま", "水玉", "方眼"];
}

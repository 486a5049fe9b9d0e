using System.Numerics;
using SchoolTown.Content.Persons;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Content.Player;

/// <summary>Where the player starts when the game scene is entered; the command line may name a go-menu spot.</summary>
public static class PlayerStart
{
    /// <summary>A go-menu spot to teleport to once the scene runs, or null to stay at the school gate.</summary>
    public static int? spot;
    /// <summary>The player walks forward from the start, as if the left stick were held (trials, screenshots).</summary>
    public static bool walk;
    /// <summary>The go menu is open at the start.</summary>
    public static bool openMenu;
    /// <summary>A panel open at the start (trials, screenshots): info, person, map, sushi, cafe, ramen, cafeteria, message, aims, the pause menu, a tab of the settings.</summary>
    public static string? panel;

    public static readonly string[] Panels =
    {
        "info", "person", "map", "sushi", "cafe", "ramen", "cafeteria", "message", "aims",
        "pause", "settings", "settings-camera", "settings-picture", "settings-interface", "settings-sound",
    };
    /// <summary>The weapon carried from the start: 0 none, 1 pistol, 2 rifle.</summary>
    public static int weapon;
}

/// <summary>What the rest of the scene (and tests) need of the built player.</summary>
public sealed class PlayerRefs
{
    public GameObject root = null!;
    public GameObject body = null!;
    public PlayerMoveController controller = null!;
    public Rigidbody rigidbody = null!;
    public CapsuleCollider solid = null!;
    public CapsuleCollider trigger = null!;
    public Camera mainCamera = null!, frontCamera = null!, sleepCamera = null!;
    public PlayerInterfaceRefs ui = null!;
    public SchoolTown.Game.World.DoorAction doorAction = null!;
    public SchoolTown.Game.World.Shop shop = null!;
}

/// <summary>Builds the player object, its models, cameras and the head-up interface.</summary>
public static class PlayerBuilder
{
    /// <summary>Models the player can wear: the character-select choices plus the bath-towel and swimsuit models.</summary>
    public const int ModelCount = 17;

    /// <summary>The solid capsule: a student's height and shoulder width.</summary>
    private const float BodyHeight = 1.6f, BodyRadius = 0.28f;

    public const string PlayerBulletName = "PlayerBullet";
    /// <summary>Out of sight below the town, apart from the persons' template: a live object the player copies.</summary>
    public static readonly Vector3 PlayerBulletTemplatePosition = new(8f, -500f, 0f);

    /// <summary>Layer of the player's own colliders, which the follow camera's wall test looks through.</summary>
    public const int PlayerLayer = 2;

    /// <summary>Builds the player at the school gate, facing into the school.</summary>
    public static PlayerRefs Build(Scene scene, WorldRefs world) => Build(scene, world.schoolInterior, world.schoolGate, 0f);

    /// <summary>Builds the player at a pose; the school interior is the object the go menu shows and hides.</summary>
    public static PlayerRefs Build(Scene scene, GameObject schoolInterior, Vector3 position, float heading)
    {
        _ = scene;
        var refs = new PlayerRefs();

        // "PlayerVariant" holds the whole player; "Player" is the moving body with the controller.
        var root = new GameObject("PlayerVariant");
        var body = new GameObject("Player", root.transform) { tag = "Player", layer = PlayerLayer };
        body.transform.position = position;
        body.transform.eulerAngles = new Vector3(0f, heading, 0f);
        refs.root = root;
        refs.body = body;

        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 50f;
        rb.useGravity = true;
        rb.freezeRotation = true;
        refs.rigidbody = rb;

        var solid = body.AddComponent<CapsuleCollider>();
        solid.radius = BodyRadius;
        solid.height = BodyHeight;
        solid.center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        refs.solid = solid;
        var trigger = body.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = BodyRadius + 0.17f;
        trigger.height = BodyHeight + 0.1f;
        trigger.center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        refs.trigger = trigger;

        // The models: built hidden, so only the one the controller shows ever wakes.
        var pmc = body.AddComponent<PlayerMoveController>();
        // The head-up name and the information panel name the character chosen on the select screen.
        int chosen = SchoolTown.Game.FrontEnd.Infomation.iSelectedCharacter;
        if ((uint)chosen < (uint)FrontEnd.CharacterSelectScene.Names.Length)
            (pmc.strMyNameEN, pmc.strMyNameJP) = FrontEnd.CharacterSelectScene.Names[chosen];
        for (int i = 0; i < ModelCount; i++)
        {
            var model = PlayerModels.Build(i);
            model.transform.SetParent(body.transform, false);
            model.transform.localPosition = Vector3.Zero;
            model.transform.localRotation = Quaternion.Identity;
            CombatKit.HandWeapons(model);
            pmc.characterList.Add(model.GetComponent<Character>()!);
        }

        body.AddComponent<PlayerFallGuard>().floorLayers = ~(1 << PlayerLayer);

        var muzzle = new GameObject("Muzzle", body.transform);
        muzzle.transform.localPosition = new Vector3(0.18f, 1.25f, 0.55f);
        pmc.muzzle = muzzle.transform;
        CombatKit.MuzzleFlash(muzzle.transform);
        pmc.bullet = CombatKit.BulletTemplate(PlayerBulletName, PlayerBulletTemplatePosition, isPlayer: true, 0.05f, pmc.iBulletSpeed);
        pmc.iWeaponType = PlayerStart.weapon;
        pmc.googleid = Advertisement.settings.gameId;
        // The player's hit sensor listens on the body's own trigger volume.
        body.AddComponent<PlayerDefender>();

        pmc.piss00 = BuildToiletEffect(body.transform);
        TargetPersonMark.Build(pmc);
        pmc.schoolInterior = schoolInterior;

        BuildCameras(body.transform, pmc, refs);
        refs.ui = PlayerInterface.Build(pmc);
        CombatHud.Build(pmc, body.transform);
        refs.doorAction = DoorControls.Build(pmc, body.transform);
        refs.shop = Items.ShopCounter.Build(pmc, refs.ui);
        refs.controller = pmc;

        if (PlayerStart.spot is not null || PlayerStart.walk || PlayerStart.openMenu || PlayerStart.panel is not null)
        {
            var start = body.AddComponent<StartActions>();
            start.spot = PlayerStart.spot;
            start.walk = PlayerStart.walk;
            start.openMenu = PlayerStart.openMenu;
            start.panel = PlayerStart.panel;
        }
        return refs;
    }

    private static void BuildCameras(Transform body, PlayerMoveController pmc, PlayerRefs refs)
    {
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        var mainCam = main.AddComponent<Camera>();
        mainCam.fieldOfView = 55f;
        mainCam.nearClipPlane = 0.1f;
        mainCam.farClipPlane = 600f;
        var follow = main.AddComponent<PlayerCameraFollow>();
        follow.target = body;
        follow.wallLayers = ~(1 << PlayerLayer) & ~(1 << SchoolTown.Content.World.SchoolFittings.SeeThroughLayer);
        follow.seeThroughLayers = 1 << SchoolTown.Content.World.SchoolFittings.SeeThroughLayer;
        main.transform.position = body.position + new Vector3(0f, follow.height, 0f) - body.forward * follow.distance;
        pmc.mainCamera = main;
        refs.mainCamera = mainCam;

        // In front of the face, looking back and a little down at it (the toilet view, seated).
        refs.frontCamera = BodyCamera(body, "FrontCamera", new Vector3(0f, 1.5f, 1.6f), new Vector3(15f, 180f, 0f), 45f, 1f);
        pmc.frontCamera = refs.frontCamera.gameObject;

        // Straight above the player, looking down, head at the top (for lying in bed).
        refs.sleepCamera = BodyCamera(body, "SleepCamera", new Vector3(0f, 2.6f, 0f), new Vector3(90f, 180f, 0f), 50f, 2f);
        pmc.sleepCamera = refs.sleepCamera.gameObject;
    }

    /// <summary>A camera carried by the body at a fixed pose, drawn over the main view by its depth.</summary>
    private static Camera BodyCamera(Transform body, string name, Vector3 localPosition, Vector3 euler, float fieldOfView, float depth)
    {
        var go = new GameObject(name, body);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Rotation.Euler(euler.X, euler.Y, euler.Z);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.nearClipPlane = 0.1f;
        cam.depth = depth;
        return cam;
    }

    /// <summary>A small pale-yellow stream shown while the player uses a toilet.</summary>
    private static GameObject BuildToiletEffect(Transform body)
    {
        var fx = new GameObject("piss00", body);
        fx.transform.localPosition = new Vector3(0f, 0.45f, 0.25f);
        var stream = GameObject.CreatePrimitive(PrimitiveType.Cylinder, new Material("ToiletEffect", new Color(1f, 0.93f, 0.45f, 0.7f)) { lit = false }, false);
        stream.name = "Stream";
        stream.transform.SetParent(fx.transform, false);
        stream.transform.localScale = new Vector3(0.03f, 0.2f, 0.03f);
        stream.transform.localRotation = Rotation.Euler(35f, 0f, 0f);
        return fx;
    }
}

/// <summary>What the command line asks of the player once the controller has started: a spot, a walk, the menu.</summary>
internal sealed class StartActions : Behaviour
{
    public int? spot;
    public bool walk;
    public bool openMenu;
    public string? panel;

    protected override void Start()
    {
        var pmc = GetComponent<PlayerMoveController>()!;
        if (spot is int s) pmc.MoveSpot(s);
        if (walk) pmc.leftController.SetDeflection(0f, 1f);
        if (openMenu) pmc.ShowMenu();
        // The panel opens once everything has started, so it shows the first frame's values.
        if (panel is null) enabled = false;
    }

    protected override void Update()
    {
        var pmc = GetComponent<PlayerMoveController>()!;
        switch (panel)
        {
            case "info": pmc.PushButtonL1(); break;
            case "person":
                var near = Nearest(pmc);
                if (near is not null)
                {
                    pmc.LockPerson(near);
                    pmc.DisplayPersonInfo();
                }
                break;
            case "map": pmc.canvasMenu.GetComponent<TownMap>()!.OpenMap(); break;
            case "sushi": pmc.ShowMenu(PlayerMoveController.SHOP_SUSHI); break;
            case "cafe": pmc.ShowMenu(PlayerMoveController.SHOP_CAFE); break;
            case "ramen": pmc.canvasBuyRamen.SetActive(true); break;
            case "cafeteria": pmc.canvasBuySchoolCafeteria.SetActive(true); break;
            case "message": pmc.PushButtonY(); break;
            case "pause": Pause()?.Open(); break;
            case { } p when p.StartsWith("settings", StringComparison.Ordinal):
                var pause = Pause();
                pause?.Open();
                pause?.OpenSettings();
                int tab = Array.IndexOf(s_settingsTabs, p);
                if (tab > 0) pause?.settings.ShowTab(tab);
                break;
            case "aims": FindObjectOfType<Game.Progress.AimsPanel>()?.Show(); break;
        }
        enabled = false;
    }

    private static readonly string[] s_settingsTabs = ["settings", "settings-camera", "settings-picture", "settings-interface", "settings-sound"];

    private static Game.FrontEnd.PauseMenu? Pause() => GameObject.Find("SceneExit")?.GetComponent<Game.World.SceneExit>()?.pauseMenu;

    private static Game.Persons.Person? Nearest(PlayerMoveController pmc)
    {
        Game.Persons.Person? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in pmc.personList)
        {
            float d = Vector3.Distance(p.transform.position, pmc.transform.position);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }
}

/// <summary>
/// A small bright mark over the head of the person X and the person menu will reach: in a group it tells which one
/// the player's greeting goes to. Hidden while no one is in reach, over a downed person, and under the panels.
/// </summary>
internal sealed class TargetPersonMark : Behaviour
{
    public PlayerMoveController pmc = null!;
    public GameObject mark = null!;
    /// <summary>Metres above the top of the person's body, below the speech bubble.</summary>
    public const float AboveHead = 0.16f;

    private Game.Persons.Person? _person;
    private float _height;

    public static TargetPersonMark Build(PlayerMoveController pmc)
    {
        var go = new GameObject("TargetPersonMark");
        var mark = GameObject.CreatePrimitive(PrimitiveType.Sphere, new Material("TargetMark", new Color(1f, 0.85f, 0.15f)) { lit = false }, false);
        mark.name = "Mark";
        mark.transform.SetParent(go.transform, false);
        mark.transform.localScale = new Vector3(0.16f, 0.1f, 0.16f);
        mark.SetActive(false);
        var m = go.AddComponent<TargetPersonMark>();
        m.pmc = pmc;
        m.mark = mark;
        return m;
    }

    protected override void LateUpdate()
    {
        var p = pmc.targetPerson;
        bool show = p != null && p!.iPersonState != Game.Persons.Person.PERSON_DIE && pmc.canvasUI.activeSelf;
        if (mark.activeSelf != show) mark.SetActive(show);
        if (!show) return;
        if (!ReferenceEquals(p, _person))
        {
            _person = p;
            _height = p!.GetComponent<CapsuleCollider>() is { } body ? body.height : 1.6f;
        }
        mark.transform.position = p!.transform.position + new Vector3(0f, _height + AboveHead + 0.03f * MathF.Sin(Time.time * 4f), 0f);
    }
}

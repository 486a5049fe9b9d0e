/*
 * Builds a demonstration scene in one pass: materials, static ground, blocks and house, two moving
 * objects, camera, world labels, then the interface. Two small behaviours do the per-frame work:
 * Spinner turns the box, and StickMover rolls the ball from the stick and the speed slider. The
 * buttons reach the 3D objects through captured references, so those objects are made first.
 * StickMover is attached at the very end, when its stick and slider exist.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.Showcase;

/// <summary>
/// A small scene that shows what the engine draws: merged static ground and blocks, a house whose inside can be
/// hidden, moving objects with blob shadows, glass, a lamp, a label, and the interface controls bound to keys.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "EngineShowcase";

    /// <summary>
    /// Scaling by the frame time makes the rate independent of frame rate: 45 degrees a second is a
    /// full turn in 8 seconds. The rate is public because the spin button changes it while the
    /// scene runs.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 45f;
        protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
    }

    /// <summary>Rolls the ball around with the on-screen stick (or W A S D through its binding).</summary>
    private sealed class StickMover : Behaviour
    {
        public Joystick? stick;
        public Slider? speed;
        protected override void Update()
        {
            // Without a stick the ball stays where it is. The slider is optional too: the next
            // line falls back to its middle.
            if (stick is null) return;
            // Maps the slider to 2 to 6 units a second; the middle, 0.5, gives 2 + 4 * 0.5 = 4.
            float v = 2f + 4f * (speed?.normalizedValue ?? 0.5f);
            var d = new Vector3(stick.Horizontal, 0f, stick.Vertical) * v * Time.deltaTime;
            var p = transform.position + d;
            // Keeps the ball within 18 units of the origin on x and z. Each axis is clamped alone,
            // so at an edge the ball still slides along it. Height is left as it was placed.
            transform.position = new Vector3(Math.Clamp(p.X, -18f, 18f), p.Y, Math.Clamp(p.Z, -18f, 18f));
        }
    }

    public static void Build(Scene scene)
    {
        var grass = new Material("Grass", new Color(0.35f, 0.62f, 0.3f));
        // Offered by the scene menu, so Escape leads back there.
        new GameObject("SceneExit").AddComponent<SchoolTown.Game.World.SceneExit>();
        var brick = new Material("Brick", new Color(0.72f, 0.36f, 0.28f));
        var plaster = new Material("Plaster", new Color(0.93f, 0.9f, 0.82f));
        var wood = new Material("Wood", new Color(0.55f, 0.38f, 0.22f));
        var glass = new Material("Glass", new Color(0.6f, 0.8f, 1f, 0.35f));
        var lamp = new Material("Lamp", new Color(1f, 0.9f, 0.5f)) { lit = false };
        var sky = new Material("Sky", new Color(0.3f, 0.5f, 0.9f));

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, grass);
        ground.name = "Ground";
        ground.isStatic = true;
        ground.transform.localScale = new Vector3(4, 1, 4);
        for (int i = 0; i < 6; i++)
        {
            var b = GameObject.CreatePrimitive(PrimitiveType.Box, brick);
            b.name = "Block" + i;
            b.isStatic = true;
            // The centre is lifted by half the block's height, so all six stand on y = 0 while
            // they grow. Block 5 is 4.5 high with its centre at 2.25, and x runs from -7.5 to 7.5
            // in steps of 3.
            b.transform.position = new Vector3(-7.5f + i * 3f, 1f + i * 0.25f, 8f);
            b.transform.localScale = new Vector3(2f, 2f + i * 0.5f, 2f);
        }

        // A house without a front wall; its furniture is one toggled group of static parts.
        var house = new GameObject("House") { isStatic = true };
        house.transform.position = new Vector3(-9f, 0f, 1f);
        // Part positions are relative to the house, so moving the house moves them all. The walls
        // are 3 high, and the roof's centre at 3.1 with a thickness of 0.2 rests exactly on top of
        // them.
        Part(house.transform, plaster, new Vector3(0, 1.5f, 2f), new Vector3(5f, 3f, 0.2f));
        Part(house.transform, plaster, new Vector3(-2.5f, 1.5f, 0f), new Vector3(0.2f, 3f, 4f));
        Part(house.transform, plaster, new Vector3(2.5f, 1.5f, 0f), new Vector3(0.2f, 3f, 4f));
        Part(house.transform, brick, new Vector3(0, 3.1f, 0f), new Vector3(5.4f, 0.2f, 4.4f));
        // The furniture and lamp hang from their own object so that one SetActive call hides them
        // together. Walls, roof and window belong to the house itself and stay visible.
        var inside = new GameObject("HouseInside", house.transform) { isStatic = true };
        Part(inside.transform, wood, new Vector3(-1f, 0.4f, 0.8f), new Vector3(1.4f, 0.8f, 0.8f));
        Part(inside.transform, wood, new Vector3(1f, 0.4f, 0.8f), new Vector3(1.4f, 0.8f, 0.8f));
        Part(inside.transform, lamp, new Vector3(0f, 2.6f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var pane = Part(house.transform, glass, new Vector3(0, 1.5f, -2f), new Vector3(5f, 3f, 0.05f));
        pane.name = "Window";

        var spinner = GameObject.CreatePrimitive(PrimitiveType.Box, sky);
        spinner.name = "Spinner";
        spinner.transform.position = new Vector3(0, 1.5f, 3f);
        spinner.AddComponent<Spinner>();
        spinner.GetComponent<MeshRenderer>()!.castShadow = true;
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere, new Material("Ball", new Color(0.95f, 0.8f, 0.2f)));
        ball.name = "Ball";
        ball.transform.position = new Vector3(3, 0.5f, 2f);
        ball.GetComponent<MeshRenderer>()!.castShadow = true;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 4f, -9f);
        cam.transform.LookAt(new Vector3(-1f, 1f, 4f));

        var label = new GameObject("Label");
        label.transform.position = new Vector3(0, 3.6f, 3f);
        var tl = label.AddComponent<TextLabel3D>();
        tl.text = "SchoolTown 学校";
        var sign = new GameObject("Sign");
        // Places the sign over the front edge of the roof: the house stands at z = 1 and its roof
        // reaches 2.2 forward, to -1.2. The roof's top is at 3.2, so the sign at 3.7 sits above
        // it.
        sign.transform.position = new Vector3(-9f, 3.7f, -1.2f);
        var sl = sign.AddComponent<TextLabel3D>();
        sl.text = "家 House";
        // Fixed in direction, so it reads as part of the house and does not turn with the viewer.
        sl.faceCamera = false;
        sl.characterSize = 0.45f;

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        RectTransform.Of(canvasGo).Stretch();
        var title = new GameObject("Title", canvasGo.transform);
        // Place takes an anchor, an offset and a size. Offsets here point inwards from the
        // anchored edge, which is why the controls anchored at 1 use negative values.
        RectTransform.Of(title).Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(700, 60));
        var text = title.AddComponent<Text>();
        text.text = "Engine showcase — エンジン";
        text.fontSize = 36;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.outline = true;

        var panel = new GameObject("Panel", canvasGo.transform);
        RectTransform.Of(panel).Place(new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(300, 130));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Color(0.1f, 0.12f, 0.2f, 0.75f);
        panelImage.outlineColor = new Color(1f, 1f, 1f, 0.6f);
        var info = new GameObject("Info", panel.transform);
        RectTransform.Of(info).Stretch(12f);
        var infoText = info.AddComponent<Text>();
        infoText.text = "W A S D: ボールを動かす\r\nSpace: spin faster\nH: show / hide the inside";
        infoText.fontSize = 20;
        infoText.color = Color.white;
        var speedGo = new GameObject("Speed", panel.transform);
        RectTransform.Of(speedGo).Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(260, 14));
        var speed = speedGo.AddComponent<Slider>();
        speed.value = 0.5f;

        var spinButton = MakeButton(canvasGo.transform, "SpinButton", "Spin faster", new Vector2(-20, -20), new Color(0.2f, 0.45f, 0.85f));
        var spin = spinner.GetComponent<Spinner>()!;
        // Each press multiplies the current rate, so presses compound: 45, 67.5, 101.25 degrees a
        // second.
        spinButton.onClick.AddListener(() => spin.degreesPerSecond *= 1.5f);
        ControlBindings.BindButton(spinButton, KeyCode.Space, GamepadButton.A, "Spin the blue box faster", "青い箱をもっと速く回す");
        var houseButton = MakeButton(canvasGo.transform, "InsideButton", "Inside 中", new Vector2(-20, -100), new Color(0.85f, 0.5f, 0.2f));
        // Flips the group's own active flag, so the button needs no separate state to remember
        // whether the inside is shown.
        houseButton.onClick.AddListener(() => inside.SetActive(!inside.activeSelf));
        ControlBindings.BindButton(houseButton, KeyCode.H, GamepadButton.X, "Show or hide the inside of the house", "家の中を見せる・隠す");

        var stickGo = new GameObject("Stick", canvasGo.transform);
        RectTransform.Of(stickGo).Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(180, 180));
        var stick = stickGo.AddComponent<Joystick>();
        stick.color = new Color(0.2f, 0.2f, 0.25f, 0.45f);
        ControlBindings.BindJoystick(stick, StickSource.Move);
        // The ball was made long before the stick and slider, so its mover is added here, where
        // both references can be filled in at once.
        var mover = ball.AddComponent<StickMover>();
        mover.stick = stick;
        mover.speed = speed;
    }

    /// <summary>
    /// Adds one static box without a collider to a parent. The parent is set first without keeping
    /// the world position, so the position and scale that follow are read in the parent's space.
    /// The parents used here are unscaled, so size is also the size in the world.
    /// </summary>
    private static GameObject Part(Transform parent, Material m, Vector3 localPosition, Vector3 size)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Box, m, withCollider: false);
        go.isStatic = true;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = size;
        return go;
    }

    /// <summary>
    /// Makes a 220 by 64 button anchored at the corner (1, 1), with its caption stretched over it
    /// as a child. The caller adds the click action and key binding. Offsets of -20 and -100 leave
    /// a gap of 80 - 64 = 16 between the two buttons.
    /// </summary>
    private static Button MakeButton(Transform canvas, string name, string caption, Vector2 position, Color color)
    {
        var go = new GameObject(name, canvas);
        RectTransform.Of(go).Place(new Vector2(1f, 1f), position, new Vector2(220, 64));
        var button = go.AddComponent<Button>();
        button.normalColor = color;
        var label = new GameObject("Label", go.transform);
        RectTransform.Of(label).Stretch();
        var t = label.AddComponent<Text>();
        t.text = caption;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
        return button;
    }
}

/*
 * Builds a demo stage for checking composed avatar textures by eye. Build makes the row of models,
 * hands the array to a Changer and wires each of its methods to an on-screen button that also
 * answers to a key and a gamepad button. The changers hold no style state of their own: they look
 * up the swapper components on the models at each press and advance those. A separate Repeater on
 * one model drives its animator from the clock.
 */
using System.Numerics;
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.Appearance;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Content.Characters;

/// <summary>
/// Avatars close up: four characters whose skin comes from their composed textures, one of them winking now and
/// then. H changes the hair, C the skin colour and G the face layer of all four.
/// </summary>
public static class AvatarShowcaseScene
{
    public const string Name = "AvatarShowcase";

    /// <summary>Player looks shown, left to right.</summary>
    public static readonly int[] Looks = [3, 11, 5, 7];

    /// <summary>Plays a state every few seconds (the wink), idling in between.</summary>
    private sealed class Repeater : Behaviour
    {
        public Animator? animator;
        public string state = "Wink";
        public float period = 3f;
        private float _next = 0.5f;

        protected override void Update()
        {
            // With the default period, a first play at 0.5 s is followed by one at about 3.5 s;
            // the next time counts from the frame that fired, so a long frame never causes a burst
            // of catch-up plays.
            if (animator is null || Time.time < _next) return;
            _next = Time.time + period;
            animator.Play(state);
        }
    }

    public sealed class Changer : Behaviour
    {
        public GameObject[] models = [];

        public void NextHair()
        {
            foreach (var m in models) m.GetComponent<HairSwapper>()?.Next();
        }

        public void NextSkin()
        {
            // Each model steps from its own index, so differing tones stay different; with the
            // five-entry palette, index 4 wraps to 0. The component sits on the plates below the
            // root, hence the search in children.
            foreach (var m in models)
                if (m.GetComponentInChildren<SkinColors>() is { } c) c.skinColorCurrentIndex = (c.skinColorCurrentIndex + 1) % c.skinColors.Length;
        }

        public void NextFace()
        {
            foreach (var m in models)
                foreach (var s in m.GetComponentsInChildren<TextureSwapper>()) s.Next();
        }
    }

    public static void Build(Scene scene)
    {
        scene.renderSettings.fog = false;
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, new Material("Floor", new Color(0.7f, 0.72f, 0.68f)), withCollider: false);
        ground.isStatic = true;
        var models = new GameObject[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var m = CharacterFactory.Build(CharacterLooks.Player[Looks[i]], "Avatar" + i, avatar: true);
            // The 1.5 is the middle index of four, giving x from -1.125 to 1.125 and yaw from 198
            // to 162 degrees; change it if the number of looks changes.
            m.transform.SetPositionAndRotation(new Vector3((i - 1.5f) * 0.75f, 0, 0), Rotation.Euler(0, 180f + (i - 1.5f) * -12f, 0));
            models[i] = m;
        }
        // Picks the second model, or the only one if a single look is listed; the list must not be
        // empty.
        var winker = models[Math.Min(1, models.Length - 1)].AddComponent<Repeater>();
        winker.animator = winker.GetComponent<Animator>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 32f;
        cam.transform.position = new Vector3(0, 1.45f, -3.9f);
        cam.transform.LookAt(new Vector3(0, 1.0f, 0));

        var changer = new GameObject("Changer").AddComponent<Changer>();
        changer.models = models;
        var canvas = UiKit.Canvas("Canvas", 0).transform;
        var (hair, _) = UiKit.Button(canvas, "Hair", "Hair 髪", UiKit.BottomLeft, new Vector2(20, -20), new Vector2(150, 56), 22);
        hair.onClick.AddListener(changer.NextHair);
        ControlBindings.BindButton(hair, KeyCode.H, GamepadButton.X, "next hair style", "次の髪型");
        // Buttons are 150 wide and start 170 apart, leaving gaps of 20.
        var (skin, _) = UiKit.Button(canvas, "Skin", "Skin 肌", UiKit.BottomLeft, new Vector2(190, -20), new Vector2(150, 56), 22);
        skin.onClick.AddListener(changer.NextSkin);
        ControlBindings.BindButton(skin, KeyCode.C, GamepadButton.Y, "next skin colour", "次の肌の色");
        var (face, _) = UiKit.Button(canvas, "Face", "Face 顔", UiKit.BottomLeft, new Vector2(360, -20), new Vector2(150, 56), 22);
        face.onClick.AddListener(changer.NextFace);
        ControlBindings.BindButton(face, KeyCode.G, GamepadButton.A, "next face layer", "次の顔のレイヤー");
        new GameObject("ScreenShot").AddComponent<ScreenShot>();
        new GameObject("SceneExit").AddComponent<SchoolTown.Game.World.SceneExit>();
    }
}

/*
 * Builds a stage with one character per entry of Stations, shown one at a time, plus a particle
 * fountain, a camera, a caption and three buttons. Build creates the stations hidden, gives each
 * action its effect template, has copies of the effects kept ready, and wires the buttons to a
 * StationPicker. When the picker starts it shows the station in current; from then on Next,
 * Previous and ToggleFountain drive the scene. startWithFountain and startStation are read once,
 * inside Build, so a later change to them does not reach a scene already built.
 */
using System.Numerics;
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.Appearance;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Content.Effects;

/// <summary>
/// The effect characters on a small stage, one at a time: each carries one action behaviour and plays it on a
/// click. The arrow keys (or the buttons) pick the next one; F starts or stops a fountain of 2,000 particles.
/// </summary>
public static class EffectShowcaseScene
{
    /// <summary>
    /// SchoolSceneMenu lists this scene by the same text, written out there as a literal, and
    /// leaves out scenes that do not exist. Change both together.
    /// </summary>
    public const string Name = "EffectShowcase";

    /// <summary>Live particles the fountain keeps up.</summary>
    public const int FountainParticles = 2000;

    /// <summary>Set before loading to start with the fountain running (measurements).</summary>
    public static bool startWithFountain;

    /// <summary>Set before loading to start at this station (screenshots).</summary>
    public static int startStation;

    /// <summary>
    /// A row's position is its index both in the array Build fills and in the caption Show writes.
    /// The type must be a Behaviour, since Build casts to it, and the flag chooses the character's
    /// look and clips, so it has to agree with the variant the type belongs to.
    /// </summary>
    public static readonly (Type behaviour, bool variantB, string english, string japanese)[] Stations =
    [
        (typeof(SuccubusADamage), false, "A: damage", "A：ダメージ"),
        (typeof(SuccubusAMaterialization), false, "A: appear", "A：出現"),
        (typeof(SuccubusASeduce), false, "A: charm", "A：魅了"),
        (typeof(SuccubusAMagic), false, "A: magic", "A：魔法"),
        (typeof(SuccubusASeduced), false, "A: charmed", "A：魅了された"),
        (typeof(SuccubusBDamage), true, "B: damage", "B：ダメージ"),
        (typeof(SuccubusBMaterialization), true, "B: appear", "B：出現"),
        (typeof(SuccubusBSeduce), true, "B: charm", "B：魅了"),
        (typeof(SuccubusBMagic), true, "B: magic", "B：魔法"),
        (typeof(SuccubusBSeduced), true, "B: charmed", "B：魅了された"),
    ];

    /// <summary>Shows one station at a time and runs the fountain.</summary>
    public sealed class StationPicker : Behaviour
    {
        /// <summary>
        /// Must run parallel to Stations: the count comes from this array, but the caption's names
        /// come from that one.
        /// </summary>
        public GameObject[] stations = [];
        public Text? caption;
        public ParticleSystem? fountain;
        public int current;

        /// <summary>
        /// Build leaves the stations hidden, so no character is on the stage until this call.
        /// </summary>
        protected override void Start() => Show(current);

        /// <summary>
        /// The remainder wraps at both ends. With 10 stations, Next from 9 gives 10 % 10 = 0;
        /// Previous adds the length first so that the value cannot go below zero, and from 0 gives
        /// 9 % 10 = 9. The array must not be empty, as the remainder by zero throws.
        /// </summary>
        public void Next() => Show((current + 1) % stations.Length);
        public void Previous() => Show((current + stations.Length - 1) % stations.Length);

        public void ToggleFountain()
        {
            // The fountain itself is asked whether it plays, with no flag kept here, so the first
            // toggle is also right when the fountain began on its own through playOnAwake.
            if (fountain is null) return;
            if (fountain.isPlaying) fountain.Stop();
            else fountain.Play();
        }

        public void Show(int index)
        {
            current = index;
            // Goes over the whole array, not just the old and the new station, so exactly one is
            // active afterwards whatever was active before. index must be within the array: Next
            // and Previous wrap it, and Build clamps the first one.
            for (int i = 0; i < stations.Length; i++) stations[i].SetActive(i == index);
            if (caption is not null)
                caption.text = $"{index + 1} / {stations.Length}  {Stations[index].english}  {Stations[index].japanese}\nClick: action   ← →: next   F: 2,000 particles\nクリック：動作  ← →：切り替え  F：粒子2000個";
        }
    }

    // An effect lives a second or two; a player clicking away has a few of each under way.
    private const int KeptEffects = 6;

    public static void Build(Scene scene)
    {
        scene.renderSettings.fog = false;
        scene.renderSettings.skyColor = new Color(0.12f, 0.1f, 0.22f);
        scene.renderSettings.fogColor = new Color(0.25f, 0.2f, 0.35f);
        scene.renderSettings.ambientColor = new Color(0.5f, 0.45f, 0.6f);
        var floor = GameObject.CreatePrimitive(PrimitiveType.Cylinder, new Material("Stage", new Color(0.3f, 0.27f, 0.35f)), withCollider: false);
        floor.name = "Stage";
        floor.isStatic = true;
        floor.transform.position = new Vector3(0, -0.05f, 0);
        floor.transform.localScale = new Vector3(6f, 0.05f, 6f);

        var stations = new GameObject[Stations.Length];
        for (int i = 0; i < Stations.Length; i++)
        {
            var (type, variantB, _, _) = Stations[i];
            var station = new GameObject("Station " + (i + 1));
            var character = EffectCharacter.Build(variantB);
            character.transform.SetParent(station.transform, false);
            // The camera stands on the negative z side, so half a turn brings the character's
            // front towards it.
            character.transform.localRotation = Rotation.Euler(0, 180f, 0);
            var action = (Behaviour)character.AddComponent(type);
            // The cases look at the kind of action and not at the variant, so the A and B stations
            // of one kind get the same template. A new kind of action needs a case here, or it is
            // left without a template.
            switch (action)
            {
                case DamageAction d: d.particleFile = EffectTemplates.Damage; break;
                case MaterializationAction m: m.particleFile = EffectTemplates.Appear; break;
                case SeduceAction s: s.particleInstanceFile = EffectTemplates.CharmSpawner; break;
                case MagicAction g:
                    g.particleInstanceFile = EffectTemplates.MagicSpawner;
                    EffectTemplates.HandGlow(station.transform);
                    break;
                case SeducedAction c: c.particleFile = EffectTemplates.Charmed; break;
            }
            // Hidden only once the action has its template; the picker reveals the chosen station
            // later.
            station.SetActive(false);
            stations[i] = station;
        }

        // Each click copies an effect (or a spawner that copies some): copies of them are kept ready with the scene.
        foreach (var effect in new[] { EffectTemplates.Damage, EffectTemplates.Appear, EffectTemplates.MagicCharge, EffectTemplates.MagicBlast,
                     EffectTemplates.MagicSparkle, EffectTemplates.Charm, EffectTemplates.MagicSpawner, EffectTemplates.CharmSpawner })
            Resources.Keep(effect, KeptEffects);
        Resources.Keep(EffectTemplates.Charmed, 2);

        var fountainGo = new GameObject("Fountain");
        fountainGo.transform.position = new Vector3(2.6f, 0f, 1.5f);
        var fountain = fountainGo.AddComponent<ParticleSystem>();
        fountain.looping = true;
        fountain.playOnAwake = startWithFountain;
        fountain.maxParticles = FountainParticles + 100;
        // Live particles settle at rate times lifetime: 2000 / 2 = 1000 a second, each living 2
        // seconds, gives 2000. A lifetime spread of 0 keeps that count steady, and the 100 spare
        // places in maxParticles keep the cap from cutting emission short. Change the lifetime and
        // the divisor together.
        fountain.emissionRate = FountainParticles / 2f;
        fountain.startLifetime = 2f;
        fountain.lifetimeSpread = 0f;
        fountain.shape = ParticleShape.Cone;
        fountain.coneAngle = 18f;
        fountain.startSpeed = 4.5f;
        fountain.speedSpread = 0.15f;
        // A particle sent straight up at 4.5 against this pull climbs 2.25 in one second and is
        // back at its starting height after two, just as its life ends.
        fountain.gravity = new Vector3(0, -4.5f, 0);
        fountain.startSize = 0.09f;
        fountain.endSize = 0.04f;
        fountain.startColor = new Color(0.4f, 0.75f, 1f, 0.9f);
        // The alpha falls from 0.9 to 0, so particles fade out instead of vanishing at the end of
        // their life.
        fountain.endColor = new Color(0.7f, 0.4f, 1f, 0f);
        fountain.stopAction = ParticleStopAction.None;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        cam.transform.position = new Vector3(0.6f, 1.6f, -4.6f);
        cam.transform.LookAt(new Vector3(0.6f, 1.0f, 0f));

        var canvas = UiKit.Canvas("Canvas", 0).transform;
        var caption = UiKit.Label(canvas, "Caption", "", UiKit.BottomLeft, new Vector2(20, -20), new Vector2(900, 110), 22, TextAnchor.LowerLeft);
        var picker = new GameObject("Stations").AddComponent<StationPicker>();
        picker.stations = stations;
        picker.caption = caption;
        picker.fountain = fountain;
        // Counts from 0, while the caption shows index + 1. A value out of range is pulled in: -3
        // becomes 0, and 99 becomes 9 with ten stations.
        picker.current = Math.Clamp(startStation, 0, stations.Length - 1);
        var (prev, _) = UiKit.Button(canvas, "Previous", "◀", UiKit.BottomRight, new Vector2(-140, -20), new Vector2(100, 60), 28);
        // The click listener and the input action hang on the same button, so the key and the
        // mouse lead to the same picker method.
        prev.onClick.AddListener(picker.Previous);
        ControlBindings.BindButton(prev, InputActions.EffectPrevious);
        var (next, _) = UiKit.Button(canvas, "Next", "▶", UiKit.BottomRight, new Vector2(-20, -20), new Vector2(100, 60), 28);
        next.onClick.AddListener(picker.Next);
        ControlBindings.BindButton(next, InputActions.EffectNext);
        var (burst, _) = UiKit.Button(canvas, "Fountain", "2000", UiKit.BottomRight, new Vector2(-260, -20), new Vector2(100, 60), 24);
        burst.onClick.AddListener(picker.ToggleFountain);
        ControlBindings.BindButton(burst, InputActions.EffectFountain);

        new GameObject("ScreenShot").AddComponent<ScreenShot>();
        new GameObject("SceneExit").AddComponent<SchoolTown.Game.World.SceneExit>();
    }
}

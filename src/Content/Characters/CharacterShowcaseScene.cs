using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Content.Characters;

/// <summary>
/// Shows the character models: a front row of player looks and a back row of person looks, each playing a
/// different animation state, moving on to the next state every few seconds. A label names each state.
/// </summary>
public static class CharacterShowcaseScene
{
    public const string Name = "CharacterShowcase";

    /// <summary>Seconds each state is shown before the models move on.</summary>
    public const float StatePeriod = 2f;

    private sealed class StateCycler : Behaviour
    {
        public Animator? animator;
        public TextLabel3D? label;
        public int offset;
        private int _shown = -1;

        protected override void Update()
        {
            if (animator is null) return;
            var names = CharacterPoses.StateNames;
            int k = (int)(Time.time / StatePeriod);
            int index = (offset + k) % names.Length;
            if (index == _shown) return;
            _shown = index;
            animator.Play(names[index]);
            if (label is not null) label.text = names[index];
        }
    }

    public static readonly int[] PlayerLooks = [0, 1, 2, 12, 16];

    public static void Build(Scene scene)
    {
        scene.renderSettings.fog = false;
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, new Material("Floor", new Color(0.62f, 0.66f, 0.6f)), withCollider: false);
        ground.name = "Ground";
        ground.isStatic = true;
        ground.transform.localScale = new Vector3(3, 1, 3);
        // Offered by the scene menu, so Escape leads back there.
        new GameObject("SceneExit").AddComponent<SchoolTown.Game.World.SceneExit>();

        int n = 0;
        for (int i = 0; i < PlayerLooks.Length; i++)
        {
            var look = CharacterLooks.Player[PlayerLooks[i]];
            Place(CharacterFactory.Build(look, $"Player{PlayerLooks[i]}"), new Vector3((i - 2) * 1.0f, 0, 0), n++);
        }
        var persons = new[]
        {
            CharacterLooks.Student(0), CharacterLooks.Student(1), CharacterLooks.Student(2), CharacterLooks.Student(3),
            CharacterLooks.Teacher(0), CharacterLooks.Teacher(1), CharacterLooks.Office(0), CharacterLooks.Office(1),
            CharacterLooks.Police(0), CharacterLooks.Townsperson(0), CharacterLooks.Townsperson(4), CharacterLooks.Yakuza(0),
            CharacterLooks.Dancer(0),
        };
        for (int i = 0; i < persons.Length; i++)
            Place(CharacterFactory.Build(persons[i], persons[i].label), new Vector3((i - (persons.Length - 1) * 0.5f) * 0.85f, 0, 2.6f), n++);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        cam.transform.position = new Vector3(0, 1.9f, -4.6f);
        cam.transform.LookAt(new Vector3(0, 1.0f, 1.2f));
    }

    private static void Place(GameObject model, Vector3 position, int offset)
    {
        // Turned three quarters towards the camera (which looks along +z), so that both the face and the
        // forward swing of the limbs show.
        model.transform.SetPositionAndRotation(position, Rotation.Euler(0, 145, 0));
        var labelGo = new GameObject("StateLabel");
        labelGo.transform.SetParent(model.transform, false);
        labelGo.transform.localPosition = new Vector3(0, 1.95f, 0);
        var label = labelGo.AddComponent<TextLabel3D>();
        label.characterSize = 0.12f;
        var cycler = model.AddComponent<StateCycler>();
        cycler.animator = model.GetComponent<Animator>();
        cycler.label = label;
        cycler.offset = offset;
    }
}

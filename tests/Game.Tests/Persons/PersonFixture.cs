using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>
/// Small scenes for person tests: a flat floor round the origin (top y = 0), optionally the school strip that
/// holds the cafeteria seats (top 0) and, up a ramp, the toilets (top 3.553), and the police post's square.
/// A "Player" object carries a controller on an inactive child, so the controller's lists and flags work
/// without its interface.
/// </summary>
internal static class PersonFixture
{
    public const float ToiletFloor = 3.553f;

    public static Scene Load(HeadlessHost host, Action<Scene> persons, bool school = false, bool policePost = false)
    {
        return host.LoadScene("persons-fixture", scene =>
        {
            Slab("Floor", new Vector3(-15, -1, -15), new Vector3(15, 0, 15));
            if (school)
            {
                Slab("LowerFloor", new Vector3(-60, -1, 15), new Vector3(-5, 0, 40));
                Ramp(-5, 10, 15, 40, ToiletFloor);
                Slab("UpperFloor", new Vector3(10, ToiletFloor - 1, 15), new Vector3(25, ToiletFloor, 40));
            }
            if (policePost) Slab("PostSquare", new Vector3(-300, -1.5f, -100), new Vector3(-275, -0.5f, -80));

            var player = new GameObject("Player") { tag = "Player" };
            var holder = new GameObject("Controller", player.transform);
            holder.SetActive(false);
            holder.AddComponent<PlayerMoveController>();
            persons(scene);
        });
    }

    public static PlayerMoveController Controller => GameObject.Find("Player")!.GetComponentInChildren<PlayerMoveController>(true)!;

    public static Person MakePerson(string name, Vector3 position, float heading, Action<Person> setup)
    {
        var go = new GameObject(name) { tag = "Student" };
        go.transform.SetPositionAndRotation(position, Rotation.Euler(0, heading, 0));
        var model = new GameObject("Model", go.transform);
        model.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("person", "Idle", Person.AnimationStates);
        var bubble = new GameObject("Bubble", go.transform);
        bubble.AddComponent<PersonIndicater>();
        new GameObject("Label", bubble.transform).AddComponent<TextLabel3D>();
        go.AddComponent<NavAgent>();
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var person = go.AddComponent<Person>();
        setup(person);
        return person;
    }

    public static string Pose(Person p) => p.GetComponentInChildren<Animator>()!.currentState;

    private static void Slab(string name, Vector3 min, Vector3 max)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().size = max - min;
    }

    /// <summary>A 0.2 thick slope rising from top 0 at x0 to <paramref name="rise"/> at x1.</summary>
    private static void Ramp(float x0, float x1, float z0, float z1, float rise)
    {
        float run = x1 - x0;
        float angle = MathF.Atan2(rise, run);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Vector3 normal = Vector3.Transform(Vector3.UnitY, q);
        var go = new GameObject("Ramp") { isStatic = true };
        go.transform.SetPositionAndRotation(new Vector3((x0 + x1) * 0.5f, rise * 0.5f, (z0 + z1) * 0.5f) - normal * 0.1f, q);
        go.AddComponent<BoxCollider>().size = new Vector3(MathF.Sqrt(run * run + rise * rise), 0.2f, z1 - z0);
    }
}

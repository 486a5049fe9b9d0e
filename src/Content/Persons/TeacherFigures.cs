/*
 * Builds a fixed table of teachers as kinematic bodies with a capsule, a model, hit feedback and a
 * Teacher component. The list overload walks the table and calls the single one, passing the index
 * as the teacher's number. Unlike PersonsBuilder.Place it adds no Person or NavAgent, and it puts
 * nothing on the controller's lists.
 */
using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Content.Persons;

/// <summary>
/// The school's stand-alone teachers: seated figures outside the school day (the nurse at her desk, the head teacher
/// in the office) who only take the player's kicks and punches.
/// </summary>
public static class TeacherFigures
{
    public readonly record struct Figure(string nameEN, string nameJP, bool female, Vector3 position, float heading);

    /// <summary>
    /// Row order matters: the index becomes iTeacherNo and, plus 7, goes to AdultLook (7 and 8
    /// here).
    /// </summary>
    public static readonly Figure[] Figures =
    {
        new("Nurse Hayama", "葉山先生", true, new(-21.6f, SchoolBuilder.Ground, 35.6f), 270f),
        new("Head teacher Okubo", "大久保校長", false, new(13.5f, SchoolBuilder.Upper, 37.4f), 0f),
    };

    public static List<Teacher> Place(Transform parent, PlayerMoveController controller)
    {
        var list = new List<Teacher>(Figures.Length);
        for (int i = 0; i < Figures.Length; i++) list.Add(Place(parent, Figures[i], i, controller));
        return list;
    }

    public static Teacher Place(Transform parent, Figure f, int no, PlayerMoveController controller)
    {
        var go = new GameObject("Teacher " + f.nameEN, parent) { tag = "Teacher" };
        go.transform.SetPositionAndRotation(f.position, Rotation.Euler(0f, f.heading, 0f));
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        // Half the height of 1.7, so the capsule's foot sits at the object's origin and a Figure's
        // position is its floor point.
        capsule.center = new Vector3(0f, 0.85f, 0f);
        var model = CharacterFactory.Build(PersonRoster.AdultLook(Outfit.TeacherSuit, no + 7, f.female), "Model");
        model.transform.SetParent(go.transform, false);
        // Same height as the capsule, which puts the hit-point label at 1.8.
        CombatKit.HitFeedback(go, 1.7f);
        var t = go.AddComponent<Teacher>();
        t.iTeacherNo = no;
        t.strName = f.nameJP;
        t.playerMoveController = controller;
        return t;
    }
}

using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Content.Persons;

/// <summary>Places the people of the town and fills the player controller's lists.</summary>
public static class PersonsBuilder
{
    public const string BulletTemplateName = "Bullet1 (1)";
    /// <summary>Out of sight below the town: the template is a live object that armed persons copy.</summary>
    public static readonly Vector3 BulletTemplatePosition = new(0f, -500f, 0f);

    private static readonly Material s_gunMaterial = new("PersonGun", new Color(0.12f, 0.12f, 0.14f));
    private static readonly Material s_bulletMaterial = new("EnemyBullet", new Color(0.95f, 0.8f, 0.3f)) { emission = new Color(0.6f, 0.45f, 0.1f) };

    /// <summary>Places everyone and lists them on the player controller, which the player step built.</summary>
    public static void Build(PlayerMoveController controller)
    {
        var root = new GameObject("Persons");
        BuildBulletTemplate();

        // The seat and group commands address students by list index: 0 to 47 first, in number order.
        PlaceAll(PersonRoster.Students(), root.transform, controller, controller.studentList);
        PlaceAll(PersonRoster.Teachers(), root.transform, controller, controller.teacherList);
        PlaceAll(PersonRoster.Staff(), root.transform, controller, null);
        PlaceAll(PersonRoster.Police(), root.transform, controller, controller.policeList);
        PlaceAll(PersonRoster.Townspeople(), root.transform, controller, controller.poepleList);
        PlaceAll(PersonRoster.Yakuza(), root.transform, controller, null);

        Validate(controller);

        if (PersonsStart.eventCommand is int command)
        {
            var e = root.AddComponent<StartEvent>();
            e.command = command;
            e.delay = PersonsStart.delay;
            e.controller = controller;
            e.viewpoint = PersonsStart.viewpoint;
        }
    }

    /// <summary>Places a table of records; each person joins <see cref="PlayerMoveController.personList"/> and its group's list.</summary>
    private static void PlaceAll(IReadOnlyList<PersonRecord> records, Transform parent, PlayerMoveController controller, List<Person>? group)
    {
        foreach (var r in records)
        {
            var p = Place(r, parent);
            group?.Add(p);
            controller.personList.Add(p);
        }
    }

    /// <summary>Makes one person: body, agent, model, speech bubble, and a weapon with its muzzle point when armed.</summary>
    public static Person Place(PersonRecord r, Transform parent)
    {
        if (r.route.Length < 2)
            throw new InvalidOperationException($"Persons: '{r.objectName}' field positionList needs at least two points, has {r.route.Length}.");

        var go = new GameObject(r.objectName, parent) { tag = r.tag };
        go.transform.SetPositionAndRotation(r.position, Rotation.Euler(0f, r.heading, 0f));

        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        float h = 1.7f * r.look.height;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = h;
        capsule.center = new Vector3(0f, h * 0.5f, 0f);

        var agent = go.AddComponent<NavAgent>();
        agent.angularSpeed = 540f;

        var model = CharacterFactory.Build(r.look, "Model");
        model.transform.SetParent(go.transform, false);

        var bubble = new GameObject("PersonIndicater", go.transform);
        bubble.transform.localPosition = new Vector3(0f, h + 0.45f, 0f);
        bubble.AddComponent<PersonIndicater>();
        var labelObject = new GameObject("Bubble", bubble.transform);
        var label = labelObject.AddComponent<TextLabel3D>();
        label.characterSize = 0.25f;
        label.color = Color.white;

        if (r.weapon != Person.WEAPON_NONE) AddWeapon(go.transform, r.weapon, h);
        switch (r.role)
        {
            case PersonRole.Staff: go.AddComponent<Staff>(); break;
            case PersonRole.SecurityGuard: go.AddComponent<SecurityGuard>(); break;
        }

        var person = go.AddComponent<Person>();
        person.iPersonType = r.type;
        person.iPersonNo = r.no;
        person.strName = r.nameJP;
        person.strNameEN = r.nameEN;
        person.iWeaponType = r.weapon;
        person.iMode = r.mode;
        person.iPersonDefaultState = r.defaultState;
        person.iPersonState = r.defaultState;
        person.positionList = (Vector3[])r.route.Clone();
        return person;
    }

    /// <summary>A gun held at the right hip; the muzzle marker sits at its front end.</summary>
    private static void AddWeapon(Transform person, int weapon, float height)
    {
        bool rifle = weapon == Person.WEAPON_RIFLE;
        float length = rifle ? 0.8f : 0.22f;
        var gun = GameObject.CreatePrimitive(PrimitiveType.Box, s_gunMaterial, withCollider: false);
        gun.name = rifle ? "Rifle" : "Pistol";
        gun.transform.SetParent(person, false);
        gun.transform.localPosition = new Vector3(0.22f, height * 0.58f, 0.15f + length * 0.5f);
        gun.transform.localScale = new Vector3(0.06f, rifle ? 0.09f : 0.12f, length);
        var muzzle = new GameObject("Muzzle", person);
        muzzle.transform.localPosition = new Vector3(0.22f, height * 0.58f, 0.2f + length);
        muzzle.AddComponent<RWeapon>();
    }

    /// <summary>The enemy bullet armed persons copy: a small glowing trigger sphere with a body, no gravity.</summary>
    private static void BuildBulletTemplate()
    {
        var bullet = GameObject.CreatePrimitive(PrimitiveType.Sphere, s_bulletMaterial, withCollider: false);
        bullet.name = BulletTemplateName;
        bullet.tag = "Bullet";
        bullet.transform.position = BulletTemplatePosition;
        bullet.transform.localScale = new Vector3(0.08f);
        var sphere = bullet.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        var body = bullet.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 0.05f;
    }

    /// <summary>What the schedule commands rely on: 48 students numbered 0 to 47 at the head of the list.</summary>
    private static void Validate(PlayerMoveController controller)
    {
        var students = controller.studentList;
        if (students.Count < 48)
            throw new InvalidOperationException($"Persons: studentList holds {students.Count} students; the seat commands need 48.");
        for (int i = 0; i < 48; i++)
            if (students[i].iPersonNo != i)
                throw new InvalidOperationException($"Persons: '{students[i].name}' field iPersonNo is {students[i].iPersonNo} at list index {i}.");
        // Every listed student goes to the assembly, whose table has 64 seats.
        foreach (var p in students)
            if (p.iPersonNo < 0 || p.iPersonNo >= 64)
                throw new InvalidOperationException($"Persons: '{p.name}' field iPersonNo {p.iPersonNo} lies outside the seat tables.");
    }
}

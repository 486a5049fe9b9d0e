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
    /// <summary>The largest crowd factor: ten times the roster.</summary>
    public const int MaxCrowd = 10;

    /// <summary>Reach of a person's hit sensor round its body: a kick lands when the player's volume touches it.</summary>
    public const float DefenderRadius = 0.5f;
    /// <summary>How near a yakuza lets the player come before setting on them.</summary>
    public const float ApproachRadius = 4f;

    /// <summary>Places everyone and lists them on the player controller, which the player step built.</summary>
    public static void Build(PlayerMoveController controller)
    {
        var root = new GameObject("Persons");
        BuildBulletTemplate();

        // The seat and group commands address students by list index: 0 to 47 first, in number order.
        var students = PersonRoster.Students();
        var teachers = PersonRoster.Teachers();
        var staff = PersonRoster.Staff();
        var police = PersonRoster.Police();
        var townspeople = PersonRoster.Townspeople();
        var yakuza = PersonRoster.Yakuza();
        PlaceAll(students, root.transform, controller, controller.studentList);
        PlaceAll(teachers, root.transform, controller, controller.teacherList);
        PlaceAll(staff, root.transform, controller, null);
        PlaceAll(police, root.transform, controller, controller.policeList);
        PlaceAll(townspeople, root.transform, controller, controller.poepleList);
        PlaceAll(yakuza, root.transform, controller, null);

        // A larger crowd: copies after the originals. Student copies stay off the student list, whose seat and
        // group commands give every listed number its own seat; they keep to their routes and places meanwhile.
        // Teachers, police and townspeople copies join their lists, since going home and the pursuit need no seats.
        int crowd = Math.Clamp(PersonsStart.crowd, 1, MaxCrowd);
        for (int copy = 1; copy < crowd; copy++)
        {
            PlaceCopies(students, copy, crowd, root.transform, controller, null);
            PlaceCopies(teachers, copy, crowd, root.transform, controller, controller.teacherList);
            PlaceCopies(staff, copy, crowd, root.transform, controller, null);
            PlaceCopies(police, copy, crowd, root.transform, controller, controller.policeList);
            PlaceCopies(townspeople, copy, crowd, root.transform, controller, controller.poepleList);
            PlaceCopies(yakuza, copy, crowd, root.transform, controller, null);
        }
        TeacherFigures.Place(root.transform, controller);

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

    private static void PlaceCopies(IReadOnlyList<PersonRecord> records, int copy, int of, Transform parent, PlayerMoveController controller, List<Person>? group)
    {
        foreach (var r in records)
        {
            var p = Place(CopyOf(r, copy, of), parent);
            p.name = $"{r.objectName} ({copy})";
            group?.Add(p);
            controller.personList.Add(p);
        }
    }

    /// <summary>
    /// A copy of a person near the original: walkers start further along the first leg of the same route; the others
    /// stand on a ring round their place (those seated stand beside the seat) and pace the same step there.
    /// </summary>
    public static PersonRecord CopyOf(PersonRecord r, int copy, int of)
    {
        if (r.mode is Person.MODE_WALKLOOP or Person.MODE_WALKLOOP2 or Person.MODE_RUNNING)
        {
            var a = r.route[0];
            var b = r.route[1];
            var at = Vector3.Lerp(a, b, (float)copy / of);
            return r with { position = at };
        }
        // The golden angle spreads the copies evenly round the place, a little further out each time.
        float angle = copy * 137.5f * MathF.PI / 180f;
        float radius = 0.9f + 0.45f * copy;
        var offset = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
        var route = new Vector3[r.route.Length];
        for (int i = 0; i < route.Length; i++) route[i] = r.route[i] + offset;
        int state = r.defaultState == Person.PERSON_SIT ? Person.PERSON_IDLE : r.defaultState;
        return r with { position = r.position + offset, route = route, defaultState = state };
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
        label.richText = true;
        label.minPixelHeight = 18f;

        // The hit sensor: kicks hurt through it, any other touch makes the person the player's target.
        var defender = new GameObject("PersonDefender", go.transform);
        var sensor = defender.AddComponent<CapsuleCollider>();
        sensor.isTrigger = true;
        sensor.radius = DefenderRadius;
        sensor.height = h;
        sensor.center = new Vector3(0f, h * 0.5f, 0f);
        defender.AddComponent<PersonDefender>();
        CombatKit.HitSpark(go.transform, h);
        CombatKit.HitFeedback(go, h);
        CombatKit.HandWeapons(model);

        if (r.type == Person.PERSON_YAKUZA)
        {
            // Its own body, so that only this volume's contacts reach the sensor and not the person's bullet hook.
            var approach = new GameObject("PersonApproachDetection", go.transform);
            var rb = approach.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            var near = approach.AddComponent<SphereCollider>();
            near.isTrigger = true;
            near.radius = ApproachRadius;
            near.center = new Vector3(0f, h * 0.5f, 0f);
            approach.AddComponent<PersonApproachDetection>();
        }

        if (r.weapon != Person.WEAPON_NONE) AddMuzzle(go.transform, h);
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
        person.voicePitch = Sound.TownSounds.VoiceOf(r.look, r.no, r.type != Person.PERSON_STUDENT);
        return person;
    }

    /// <summary>The muzzle marker ahead of the right shoulder, where an aimed gun's barrel ends, with its flash.</summary>
    private static void AddMuzzle(Transform person, float height)
    {
        var muzzle = new GameObject("Muzzle", person);
        muzzle.transform.localPosition = new Vector3(0.2f, height * 0.76f, 0.62f);
        var marker = muzzle.AddComponent<RWeapon>();
        marker.flash = CombatKit.MuzzleFlash(muzzle.transform);
    }

    /// <summary>Weight of the persons' bullet: the shooter's push of 250 over one physics step sends it at 40 m/s,
    /// fast enough to hurt, slow enough to be seen coming.</summary>
    public const float EnemyBulletMass = 0.125f;
    public const float EnemyBulletSpeed = 40f;

    /// <summary>The enemy bullet armed persons copy.</summary>
    private static void BuildBulletTemplate() =>
        CombatKit.BulletTemplate(BulletTemplateName, BulletTemplatePosition, isPlayer: false, EnemyBulletMass, EnemyBulletSpeed);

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

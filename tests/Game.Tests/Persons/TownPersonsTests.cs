/*
 * Checks the population of the real game scene: who is in it, where they stand, and whether the
 * day's commands can be carried out there. LoadTown registers the content, loads the scene and
 * collects its persons; most tests then step once before they use the controller's lists. Some
 * tests only ask the navigation mesh whether points and paths are walkable, while others send
 * people off and run simulated time until they arrive. Near and Horizontal serve the ground check
 * and its failure messages.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Characters;
using SchoolTown.Content.Persons;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>The people of the real game scene.</summary>
public class TownPersonsTests
{
    /// <summary>
    /// Does not step the host. Callers that read the controller's lists or give commands step once
    /// first.
    /// </summary>
    private static (Scene scene, PlayerMoveController controller, List<Person> all) LoadTown(HeadlessHost host)
    {
        // The content is registered before the scene is asked for by name.
        GameContent.RegisterAll();
        var scene = host.LoadScene("SchoolSceneDayMobile");
        var controller = GameObject.Find("Player")!.GetComponentInChildren<PlayerMoveController>(true)!;
        var all = new List<Person>();
        foreach (var b in scene.allBehaviours) if (b is Person p) all.Add(p);
        return (scene, controller, all);
    }

    [Fact]
    public void The_scene_holds_every_kind_of_person_and_fills_the_controller_lists()
    {
        using var host = new HeadlessHost();
        var (_, c, all) = LoadTown(host);
        host.Step();

        Assert.True(c.studentList.Count >= 48);
        // The first 48 places of the list must match the person numbers, because commands go by
        // list order while seats are looked up by iPersonNo.
        for (int i = 0; i < 48; i++) Assert.Equal(i, c.studentList[i].iPersonNo);
        Assert.All(c.studentList, p => Assert.Equal(Person.PERSON_STUDENT, p.iPersonType));
        Assert.All(c.teacherList, p => Assert.Equal(Person.PERSON_TEACHER, p.iPersonType));
        Assert.All(c.policeList, p => Assert.Equal(Person.PERSON_POLICE, p.iPersonType));
        Assert.Equal(all.Count, c.personList.Count);
        Assert.NotEmpty(c.teacherList);
        Assert.Contains(c.policeList, p => p.iWeaponType == Person.WEAPON_NONE);
        Assert.Contains(c.policeList, p => p.iWeaponType == Person.WEAPON_PISTOL);
        Assert.Contains(c.policeList, p => p.iWeaponType == Person.WEAPON_RIFLE);
        foreach (int type in new[] { Person.PERSON_STAFF, Person.PERSON_PEOPLE, Person.PERSON_YAKUZA })
            Assert.Contains(all, p => p.iPersonType == type);
        foreach (int mode in new[] { Person.MODE_WALKLOOP, Person.MODE_RUNNING, Person.MODE_WALKLOOP2, Person.MODE_DANCE })
            Assert.Contains(all, p => p.iMode == mode);
        Assert.Contains(c.teacherList, p => p.iPersonState == Person.PERSON_SIT);
        Assert.Contains(c.studentList, p => p.iPersonState == Person.PERSON_SIT);

        foreach (var p in all)
        {
            Assert.False(string.IsNullOrWhiteSpace(p.strName), p.name);
            Assert.False(string.IsNullOrWhiteSpace(p.strNameEN), p.name);
            Assert.True(p.positionList.Length >= 2, p.name);
            Assert.NotNull(p.agent);
            Assert.Same(c, p.playerMoveController);
            if (p.iWeaponType != Person.WEAPON_NONE)
            {
                // An armed person needs both a muzzle and a bullet to be able to fire, so a weapon
                // type without them fails here.
                Assert.NotNull(p.rWeapon);
                Assert.NotNull(p.bullet);
            }
        }
        // Everyone on a route is under way a few seconds later; the seated stay put.
        var walkers = all.Where(p => p.iMode is Person.MODE_WALKLOOP or Person.MODE_RUNNING or Person.MODE_WALKLOOP2).ToList();
        var sitters = all.Where(p => p.iPersonState == Person.PERSON_SIT).ToList();
        // Positions are taken after the first step, so that only movement in the next three
        // seconds counts. Walkers must end more than 2 units away in a straight line, and sitters
        // must not have moved at all.
        var before = walkers.Concat(sitters).ToDictionary(p => p, p => p.transform.position);
        host.RunSeconds(3);
        Assert.All(walkers, p => Assert.True(Vector3.Distance(before[p], p.transform.position) > 2f, p.name));
        Assert.All(sitters, p => Assert.Equal(before[p], p.transform.position));

        var bullet = GameObject.Find(PersonsBuilder.BulletTemplateName)!;
        Assert.Equal("Bullet", bullet.tag);
        // The bullet template stays in the scene as an object, so it must lie far below the
        // ground.
        Assert.True(bullet.transform.position.Y < -100f);
    }

    [Fact]
    public void A_threefold_crowd_copies_everyone_near_the_original_and_keeps_the_seat_commands_to_the_roster()
    {
        using var host = new HeadlessHost();
        // The crowd factor is static and has to be set before loading. The finally block puts it
        // back to 1 even when loading fails, or later tests would get a threefold town.
        PersonsStart.crowd = 3;
        (Scene scene, PlayerMoveController controller, List<Person> all) town;
        try { town = LoadTown(host); }
        finally { PersonsStart.crowd = 1; }
        var (_, c, all) = town;
        host.Step();

        // The town has 91 persons, so 273 in all. Teachers and police go from 6 to 18 on their
        // lists, but students stay at 52, since copies on that list would share person numbers and
        // so seats.
        Assert.Equal(3 * 91, all.Count);
        Assert.Equal(all.Count, c.personList.Count);
        // Students stay 52 on their list, so the seat and group commands still give each number one seat.
        Assert.Equal(52, c.studentList.Count);
        Assert.Equal(3 * 6, c.teacherList.Count);
        Assert.Equal(3 * 6, c.policeList.Count);
        // A copy is known by the bracket in its name, and the part before the first space leads to
        // its original: "A (2)" belongs to "A". Names of originals therefore must contain no
        // bracket.
        var originals = all.Where(p => !p.name.Contains('(')).ToDictionary(p => p.name);
        Assert.Equal(91, originals.Count);
        foreach (var copy in all.Where(p => p.name.Contains('(')))
        {
            var original = originals[copy.name[..copy.name.IndexOf(' ')]];
            Assert.Equal(original.iPersonType, copy.iPersonType);
            Assert.Equal(original.iMode, copy.iMode);
            Assert.True(Vector3.Distance(original.positionList[0], copy.transform.position) < 80f, copy.name);
            // Copies of route walkers share the route and may start elsewhere along it. Copies of
            // the others must stand beside their original, at least 0.5 away so that they do not
            // overlap and at most 4.
            if (original.iMode is Person.MODE_WALKLOOP or Person.MODE_RUNNING or Person.MODE_WALKLOOP2)
                Assert.Equal(original.positionList, copy.positionList);
            else
                Assert.InRange(Vector3.Distance(original.transform.position, copy.transform.position), 0.5f, 4f);
        }
        // The morning assembly sends the listed students only; the copies keep to their places.
        var copies = all.Where(p => p.iPersonType == Person.PERSON_STUDENT && p.name.Contains('(')).ToList();
        // Calls the assembly command directly, not through the event menu.
        c.StartGoCeremony();
        host.Step();
        Assert.All(c.studentList, p => Assert.Equal(Person.MODE_GOCEREMONY, p.iMode));
        Assert.All(copies, p => Assert.NotEqual(Person.MODE_GOCEREMONY, p.iMode));
    }

    [Fact]
    public void Every_pose_persons_play_exists_on_the_character_rig()
    {
        // Named on the controller and posed by the rig's library, not left to the fallback pose.
        var missing = Person.AnimationStates.Where(s => !CharacterFactory.Controller.HasState(s) || !CharacterPoses.Default.Contains(s)).ToList();
        // A state fails if either the controller or the pose library lacks it, and the message
        // lists the missing names.
        Assert.Empty(missing);
    }

    [Fact]
    public void Persons_stand_and_walk_on_walkable_ground()
    {
        using var host = new HeadlessHost();
        var (scene, _, all) = LoadTown(host);
        // Uses the mesh the scene already has and bakes one only if there is none.
        var mesh = NavMesh.Of(scene) ?? NavMesh.Bake(scene);
        // Problems are gathered and not asserted one by one, so that a single run names each bad
        // point.
        var off = new List<string>();
        var corners = new List<Vector3>();
        foreach (var p in all)
        {
            Check(p.name + " start", p.transform.position);
            // Seated and standing persons never walk their short routes; the route modes must.
            if (p.iMode is Person.MODE_WALKLOOP or Person.MODE_RUNNING or Person.MODE_WALKLOOP2)
                for (int i = 0; i < p.positionList.Length; i++)
                {
                    Check($"{p.name} route[{i}]", p.positionList[i]);
                    // Routes are closed loops: the index wraps, so the last point is checked for a
                    // way back to the first.
                    var next = p.positionList[(i + 1) % p.positionList.Length];
                    // Persons in MODE_WALKLOOP2 have their points checked but not the paths
                    // between them. For the other route modes a partial path counts as a failure
                    // too.
                    if (p.iMode != Person.MODE_WALKLOOP2 && mesh.FindPath(p.positionList[i], next, corners) != NavPathStatus.Complete)
                        off.Add($"{p.name} route[{i}] has no way on to the next point");
                }
        }
        Assert.True(off.Count == 0, string.Join("\n", off));

        void Check(string what, Vector3 at)
        {
            // Searches up to 2 units around the point but accepts much less: 0.35 across the
            // ground and 0.3 in height. The wide search lets the message name the nearest walkable
            // spot. A failed search ends the condition first, so the distances are worked out only
            // from a real hit.
            if (!mesh.SamplePosition(at, out var hit, 2f) || Horizontal(hit.position - at) > 0.35f || MathF.Abs(hit.position.Y - at.Y) > 0.3f)
                off.Add($"{what} ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}) nearest walkable {(hit.hit ? hit.position.ToString() : "none")} near {Near(at)}");
        }
    }

    [Fact]
    public void Students_0_to_47_sent_to_lunch_each_sit_at_their_cafeteria_seat()
    {
        using var host = new HeadlessHost();
        var (_, c, _) = LoadTown(host);
        host.Step();
        // The cafeteria has 48 seats, so only the students numbered 0 to 47 have one.
        var students = c.studentList.GetRange(0, 48);
        // Commands each student directly, because the menu's lunch entry takes only the first 43
        // of the list.
        foreach (var s in students) s.StartGoLunch();
        var seats = new PlaceInfo().kitchenSeatList;

        // Both parts are needed: some students already sit at their desks before the command, and
        // the lunch mode is set while they are still on the way.
        bool AllSeated() => students.All(s => s.iPersonState == Person.PERSON_SIT && s.iMode == Person.MODE_GOLUNCH);
        bool done = host.RunUntil(AllSeated, 150);
        var late = students.Where(s => !(s.iPersonState == Person.PERSON_SIT && s.iMode == Person.MODE_GOLUNCH))
            .Select(s => $"{s.name} at {s.transform.position} seat {seats[s.iPersonNo]}");
        Assert.True(done, "not seated: " + string.Join("; ", late));
        // Allows some distance from the seat, unlike the assembly test below, which expects the
        // exact seat position.
        foreach (var s in students)
            Assert.True(Vector3.Distance(s.transform.position, seats[s.iPersonNo]) < 0.71f, s.name);
    }

    [Fact]
    public void The_assembly_command_seats_every_listed_student_at_its_auditorium_seat()
    {
        using var host = new HeadlessHost();
        var (_, c, _) = LoadTown(host);
        host.Step();
        c.EventButton(2);
        var students = c.studentList;
        var seats = new PlaceInfo().auditoriumSeatList;

        // Sitting alone would also match a student still at a desk, so the ceremony mode is
        // required as well.
        bool Seated(Person s) => s.iPersonState == Person.PERSON_SIT && s.iMode == Person.MODE_GOCEREMONY;
        bool done = host.RunUntil(() => students.All(Seated), 180);
        var late = students.Where(s => !Seated(s)).Select(s => $"{s.name} at {s.transform.position} seat {seats[s.iPersonNo]}");
        Assert.True(done, "not seated: " + string.Join("; ", late));
        foreach (var s in students)
        {
            // The person number indexes the seat table, so each of the 52 students has one of the
            // 64 seats to itself, and must end exactly on it.
            Assert.Equal(seats[s.iPersonNo], s.transform.position);
            Assert.Equal(180f, s.transform.eulerAngles.Y, 2);
        }
    }

    [Fact]
    public void Going_home_leads_everyone_commanded_to_the_home_point()
    {
        using var host = new HeadlessHost();
        var (scene, c, _) = LoadTown(host);
        host.Step();
        var mesh = NavMesh.Of(scene) ?? NavMesh.Bake(scene);
        // One home point, taken from the first student, stands for everyone commanded. The test
        // only plans the paths and walks nobody there.
        var home = c.studentList[0].positionGoHomeList[0];
        var corners = new List<Vector3>();
        var lost = new List<string>();
        // For a path that is not complete, the message gives its last corner, which is where the
        // way ends.
        foreach (var p in c.studentList.Concat(c.teacherList))
            if (mesh.FindPath(p.transform.position, home, corners) != NavPathStatus.Complete)
                lost.Add($"{p.name} at {p.transform.position} ends at {(corners.Count > 0 ? corners[^1] : p.transform.position)}");
        Assert.True(lost.Count == 0, "no way home: " + string.Join("; ", lost));
    }

    [Fact]
    public void The_toilet_command_takes_the_first_four_students_to_their_stalls_and_back_to_their_desks()
    {
        using var host = new HeadlessHost();
        var (_, c, _) = LoadTown(host);
        host.Step();
        var four = c.studentList.GetRange(0, 4);
        // Taken before the command, because the return is checked against these exact positions.
        var desks = four.Select(s => s.transform.position).ToList();
        c.EventButton(9);
        Assert.All(c.studentList.Skip(4), s => Assert.NotEqual(Person.MODE_GOTOILET, s.iMode));

        var toilets = new PlaceInfo().toiletList;
        // The wait ends only when all four are in the stall mode in the same step, so the first to
        // arrive must still be there when the last one comes.
        Assert.True(host.RunUntil(() => four.All(s => s.iMode == Person.MODE_PISSTOILET), 120),
            string.Join("; ", four.Select(s => $"{s.name} mode {s.iMode} at {s.transform.position}")));
        // The four stalls are shared out by person number modulo 4, which gives these students one
        // each.
        Assert.All(four, s => Assert.Equal(toilets[s.iPersonNo % 4], s.transform.position));
        // Waits on the idle mode alone. The seat, the exact desk position and iToilet back at 0
        // are checked afterwards, so they must already hold when the mode turns idle.
        Assert.True(host.RunUntil(() => four.All(s => s.iMode == Person.MODE_IDLE), 150),
            string.Join("; ", four.Select(s => $"{s.name} mode {s.iMode} at {s.transform.position}")));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(desks[i], four[i].transform.position);
            Assert.Equal(Person.PERSON_SIT, four[i].iPersonState);
            Assert.Equal(0, four[i].iToilet);
        }
    }

    [Fact]
    public void A_townsperson_escaping_to_the_police_post_reports_and_sets_the_police_off()
    {
        using var host = new HeadlessHost();
        var (_, c, all) = LoadTown(host);
        host.Step();
        // Takes someone already walking a route, so the escape has to break off that route and
        // cross the real town to the post.
        var runner = all.First(p => p.iPersonType == Person.PERSON_PEOPLE && p.iMode == Person.MODE_WALKLOOP);
        runner.StartEscapePolice();
        // Waits on the runner's own flag, then checks that the controller's flag and the pursuit
        // of the whole police list were set along with it.
        Assert.True(host.RunUntil(() => runner.isReportedPolice, 200), $"{runner.name} at {runner.transform.position}");
        Assert.Equal(Person.MODE_IDLE, runner.iMode);
        Assert.True(c.isPoliceReported);
        Assert.All(c.policeList, p => Assert.Equal(Person.MODE_PURSUIT_ATTACK, p.iMode));
    }

    /// <summary>Names of the solid things drawn within reach of a point, to say what stands in the way.</summary>
    private static string Near(Vector3 at)
    {
        var names = new List<string>();
        // A box about as large as a person, 0.7 wide and reaching from 0.05 to 1.6 above the
        // point. Starting a little above the ground keeps the floor itself out of the answer.
        var probe = Bounds.FromMinMax(at + new Vector3(-0.35f, 0.05f, -0.35f), at + new Vector3(0.35f, 1.6f, 0.35f));
        foreach (var r in SceneManager.activeScene.allRenderers)
        {
            // Leaves out drawn things without a collider on the same object, and the bodies of
            // persons, who move about.
            if (r.gameObject.GetComponent<Collider>() is null || r.gameObject.GetComponentInParent<Person>() is not null) continue;
            var b = r.worldBounds;
            // Two boxes meet when their ranges overlap on all three axes; merely touching counts.
            if (b.min.X <= probe.max.X && b.max.X >= probe.min.X && b.min.Y <= probe.max.Y && b.max.Y >= probe.min.Y &&
                b.min.Z <= probe.max.Z && b.max.Z >= probe.min.Z)
                names.Add(r.gameObject.name);
        }
        return names.Count == 0 ? "nothing solid" : string.Join(", ", names);
    }

    /// <summary>
    /// Drops the height, which the ground check compares separately with its own limit.
    /// </summary>
    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

/*
 * Sends groups of persons to one point in the loaded town and checks that they end up close to it
 * without standing in each other. Town loads the scene and gathers the persons, the tests warp a
 * group near the goal and give the order, and after enough simulated time Overlaps compares the
 * final positions. The starting places are spread out, so an overlap at the end stems from the
 * arrival and not from the setup.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>Where many persons are sent to one point, each ends on a body's room of its own.</summary>
public class CrowdTests
{
    private const float Body = 0.6f;   // two body radii of 0.3

    /// <summary>
    /// Returns a description of the pairs that stand too close, or empty text if there are none.
    /// Distance is measured on the ground plane with 0.01 of slack: 0.595 m apart passes, 0.55 m is
    /// reported. Pairs 1.5 m or more apart in height are ignored, as they stand above one another.
    /// </summary>
    private static string Overlaps(IReadOnlyList<Person> crowd)
    {
        var bad = new List<string>();
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
            {
                Vector3 a = crowd[i].transform.position, b = crowd[j].transform.position;
                float d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
                if (d < Body - 0.01f && MathF.Abs(a.Y - b.Y) < 1.5f) bad.Add($"{crowd[i].name} at {a} and {crowd[j].name} at {b}, {d:0.00} m apart");
            }
        return string.Join("; ", bad);
    }

    private static (PlayerMoveController c, List<Person> all) Town(HeadlessHost host)
    {
        // The content has to be registered before the scene is loaded by name.
        GameContent.RegisterAll();
        var scene = host.LoadScene("SchoolSceneDayMobile");
        var c = GameObject.Find("Player")!.GetComponentInChildren<PlayerMoveController>(true)!;
        var all = new List<Person>();
        foreach (var b in scene.allBehaviours) if (b is Person p) all.Add(p);
        host.Step();
        return (c, all);
    }

    [Fact]
    public void Everyone_sent_home_stands_around_the_bus_stop_in_walking_pose_and_no_two_inside_each_other()
    {
        using var host = new HeadlessHost();
        var (c, _) = Town(host);
        var home = new Vector3(-361.8294f, -0.5f, 41.50328f);
        var crowd = c.studentList.Concat(c.teacherList).ToList();
        // Pins the size of the crowd, so that a town with fewer persons cannot make the test
        // easier unnoticed.
        Assert.Equal(58, crowd.Count);
        // Brought close first, so the test watches the arrival rather than the long walk.
        for (int i = 0; i < crowd.Count; i++)
            crowd[i].agent.Warp(home + new Vector3(8f + (i % 8) * 1.5f, 0f, -6f + (i / 8) * 1.5f));
        // At this moment the crowd stands in rows of eight, 1.5 m apart: person 57 is in column 1
        // of row 7, at x + 9.5 and z + 4.5 from the stop.
        c.EventButton(1);
        bool Arrived() => crowd.All(p => !p.agent.hasPath && p.agent.velocity == Vector3.Zero);
        // Right after the order nobody may have a path yet, which would look like having arrived;
        // two seconds let them set off first.
        host.RunSeconds(2f);
        Assert.True(host.RunUntil(Arrived, 60f), "not all arrived");
        // Those that found the point taken step aside to a free one nearby.
        host.RunSeconds(8f);
        Assert.All(crowd, p => Assert.Equal(Person.MODE_GOHOME, p.iMode));
        Assert.All(crowd, p => Assert.Equal(Person.PERSON_WALK, p.iPersonState));
        // Spread round the point: the whole crowd within a few metres of it.
        Assert.All(crowd, p => Assert.True(Vector3.Distance(p.transform.position, home) < 6f, $"{p.name} at {p.transform.position}"));
        var overlaps = Overlaps(crowd);
        Assert.True(overlaps.Length == 0, overlaps);
    }

    [Fact]
    public void Persons_running_to_the_police_post_stand_beside_each_other()
    {
        using var host = new HeadlessHost();
        var (_, all) = Town(host);
        var post = new Vector3(-287.5f, -0.4f, -91.3f);
        var runners = all.Where(p => p.iPersonType == Person.PERSON_PEOPLE).Take(6).ToList();
        // Take gives fewer without complaint if the town has fewer, so the number is checked.
        Assert.Equal(6, runners.Count);
        for (int i = 0; i < runners.Count; i++)
        {
            // They start 8 m from the post in a line with 2 m between neighbours, from x - 6 to x
            // + 4, well clear of each other.
            runners[i].agent.Warp(post + new Vector3(-6f + i * 2f, 0f, 8f));
            runners[i].StartEscapePolice();
        }
        // A fixed time instead of a wait for arrival; a runner still on the way after it fails the
        // distance check.
        host.RunSeconds(20f);
        Assert.All(runners, p => Assert.True(Vector3.Distance(p.transform.position, post) < 4f, $"{p.name} at {p.transform.position}"));
        var overlaps = Overlaps(runners);
        Assert.True(overlaps.Length == 0, overlaps);
    }
}

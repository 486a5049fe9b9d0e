/*
 * Checks agents walking on baked navigation data and what the bake takes from a scene. Most tests
 * load a scene into a HeadlessHost, set a destination and step frames while watching position,
 * remaining distance and path status; NavFixture supplies the school and its named places. One
 * test inspects the collected boxes directly, and the last hands ready navigation data to the
 * scene to measure allocations. Time moves forward only when the host is stepped.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// Builds the school with the given kind of climb, puts a walker at the given point and runs
    /// one frame before handing out its agent.
    /// </summary>
    static NavAgent LoadSchool(HeadlessHost host, Vector3 at, string climb = "stairs")
    {
        NavAgent agent = null!;
        host.LoadScene("nav", _ =>
        {
            NavFixture.BuildScene(NavFixture.School(climb));
            var walker = new GameObject("Walker");
            walker.transform.position = at;
            agent = walker.AddComponent<NavAgent>();
        });
        host.Step();
        return agent;
    }

    [Fact]
    public void An_agent_walks_up_the_stairs_to_a_seat_stops_when_told_and_walks_on_when_released()
    {
        using var host = new HeadlessHost();
        var agent = LoadSchool(host, NavFixture.Outside);
        var t = agent.transform;

        Assert.True(agent.SetDestination(NavFixture.UpperSeat));
        // The path is there as soon as SetDestination returns, with no frame in between.
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        float planned = agent.remainingDistance;
        Assert.Equal(NavFixture.Length(agent.pathCorners), planned, 3);
        Assert.InRange(planned, 25f, 34f);
        // The debug view: four sides per region, then the path ahead of the agent, ending at the seat.
        var lines = new List<(Vector3 a, Vector3 b)>();
        NavDebug.CollectLines(lines);
        // The path ahead starts at the agent, so it has one line per corner not yet reached: with
        // 5 corners and the next one at index 1, that is 4 lines.
        Assert.Equal(4 * NavMesh.active!.regions + agent.pathCorners.Count - agent.nextCorner, lines.Count);
        Assert.True(Vector3.Distance(lines[^1].b, NavFixture.UpperSeat) < 0.1f);

        // Two seconds of walking: close to speed times time (less the start-up), along the path, facing ahead.
        host.RunSeconds(2f);
        float walked = planned - agent.remainingDistance;
        // Walking cannot cover more than speed times time; the 1.2 below it leaves room for
        // gathering speed.
        Assert.InRange(walked, 2 * agent.speed - 1.2f, 2 * agent.speed + 0.01f);
        Assert.Equal(agent.speed, agent.velocity.Length(), 1);
        // The height is taken out, as on the stairs the velocity also points up while facing is
        // judged on the level. A dot product of 0.95 allows about 18 degrees.
        Vector3 flatVelocity = Vector3.Normalize(agent.velocity with { Y = 0 });
        Assert.True(Vector3.Dot(t.forward, flatVelocity) > 0.95f, $"facing {t.forward} while walking {flatVelocity}");

        // Stopped: frozen where it stands, path kept.
        agent.isStopped = true;
        Vector3 frozen = t.position;
        float left = agent.remainingDistance;
        host.RunSeconds(1f);
        // Compared exactly and without tolerance: a stopped agent must not drift at all.
        Assert.Equal(frozen, t.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(left, agent.remainingDistance, 4);
        Assert.True(agent.hasPath);

        // Released: walks on and ends on the seat, on the upper floor, with the feet on every floor on the way.
        agent.isStopped = false;
        // The lowest float lets the first frame pass the check for stepping down.
        float highest = float.MinValue;
        // The condition doubles as a check on the frames along the way: the feet must be within 1
        // cm of the floor and the height must not fall, as the way leads from the ground to the
        // upper floor. It ends when the path is used up or after 20 seconds.
        bool arrived = host.RunUntil(() =>
        {
            Vector3 p = t.position;
            var mesh = NavMesh.active!;
            Assert.True(mesh.SurfaceHeight(p.X, p.Z, p.Y, out float floor) && MathF.Abs(floor - p.Y) < 0.01f, $"feet off the floor at {p}");
            Assert.True(p.Y >= highest - 0.01f, $"stepped down at {p}");
            highest = MathF.Max(highest, p.Y);
            return !agent.hasPath;
        }, 20f);
        Assert.True(arrived, $"still walking at {t.position}");
        Assert.True(Vector3.Distance(t.position, NavFixture.UpperSeat) < 0.01f, $"stopped at {t.position}");
        Assert.Equal(0f, agent.remainingDistance);
        // A few more frames, to catch an agent that overshoots or jitters after arriving.
        host.Step(5);
        Assert.True(Vector3.Distance(t.position, NavFixture.UpperSeat) < 0.01f, "stays once arrived");
    }

    [Fact]
    public void A_new_destination_replans_at_once_and_an_unreachable_one_warns_once_and_ends_nearest()
    {
        using var host = new HeadlessHost();
        var agent = LoadSchool(host, NavFixture.Outside);
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        // The log event is static, so the handler must come off again in the finally block even if
        // a check fails; otherwise it would go on collecting during other tests.
        Log.Logged += OnLog;
        try
        {
            Assert.True(agent.SetDestination(NavFixture.UpperSeat));
            host.RunSeconds(1f);
            Vector3 target = new(-10, -0.5f, 10);
            Assert.True(agent.SetDestination(target));
            // No frame has run since the call, so the old path was replaced within SetDestination.
            Assert.Equal(target, agent.pathCorners[^1]);
            Assert.Equal(NavPathStatus.Complete, agent.pathStatus);

            // The fenced yard: sent there every frame as a chaser would be, it warns once.
            Assert.True(agent.SetDestination(NavFixture.YardCentre));
            Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
            for (int i = 0; i < 30; i++)
            {
                agent.SetDestination(NavFixture.YardCentre);
                host.Step();
            }
            // The yard was asked for 31 times. The list also covers the two earlier destinations,
            // so this shows that they gave no warning.
            Assert.Single(warnings);
            Assert.Contains("cannot reach", warnings[0]);
            Assert.True(host.RunUntil(() => !agent.hasPath, 20f));
            float d = Vector3.Distance(agent.transform.position, NavFixture.YardCentre);
            // The agent ends as near as the fence lets it come, so the distance is neither zero
            // nor large.
            Assert.InRange(d, 2.2f, 2.9f);
        }
        finally
        {
            Log.Logged -= OnLog;
        }
    }

    [Fact]
    public void The_bake_takes_fixed_solids_only()
    {
        using var host = new HeadlessHost();
        List<NavBox> boxes = null!;
        host.LoadScene("nav", _ =>
        {
            var floor = new GameObject("floor") { isStatic = true };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.transform.localScale = new Vector3(2, 1, 2);
            // Half of 20 x 1 x 20 gives the half extents (10, 0.5, 10) expected below, and the top
            // of the floor lies at -0.5 + 0.5 = 0.
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);          // 20 x 1 x 20 after scale
            var turned = new GameObject("turned") { isStatic = true };
            // The centre offset turns with the object: (3, 1, 0) plus one unit along world x gives
            // the centre (4, 1, 0).
            turned.transform.SetPositionAndRotation(new Vector3(3, 1, 0), Rotation.Euler(0, 90, 0));
            var box = turned.AddComponent<BoxCollider>();
            box.size = new Vector3(4, 2, 0.2f);
            box.center = new Vector3(0, 0, 1);                                       // local +z is world +x
            // Round colliders enter the bake as the box around them, here 0.5 to each side; the
            // pole below becomes (0.2, 1.5, 0.2), half its height of 3.
            new GameObject("ball") { transform = { position = new Vector3(-3, 0.5f, 0) } }.AddComponent<SphereCollider>().radius = 0.5f;
            var pole = new GameObject("pole");
            pole.transform.position = new Vector3(-5, 1, 0);
            var cap = pole.AddComponent<CapsuleCollider>();
            cap.radius = 0.2f; cap.height = 3f;

            // From here on nothing may be collected: a trigger, a collider carried by a body, a
            // disabled one, one on an inactive object, and people, known by an agent or a
            // character controller.
            new GameObject("volume").AddComponent<BoxCollider>().isTrigger = true;
            var crate = new GameObject("crate");
            crate.AddComponent<Rigidbody>();
            var lid = new GameObject("lid", crate.transform);
            lid.AddComponent<BoxCollider>();                                          // rides on the crate's body
            new GameObject("off").AddComponent<BoxCollider>().enabled = false;
            var hidden = new GameObject("hidden");
            hidden.AddComponent<BoxCollider>();
            hidden.SetActive(false);
            var walker = new GameObject("walker");
            walker.AddComponent<CapsuleCollider>();
            new GameObject("legs", walker.transform).AddComponent<NavAgent>();        // a person whose agent sits on a child
            var player = new GameObject("player");
            player.AddComponent<CharacterController>();
            player.AddComponent<BoxCollider>();
        });
        boxes = NavMesh.CollectBoxes(host.scene);

        // Floor, turned box, ball and pole remain, in the order of their creation, which the
        // indices below rely on.
        Assert.Equal(4, boxes.Count);
        Assert.Equal(new Vector3(10, 0.5f, 10), boxes[0].halfExtents);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 0), boxes[1].center) < 1e-4f, $"turned box at {boxes[1].center}");
        Assert.Equal(new Vector3(0.5f), boxes[2].halfExtents);
        Assert.Equal(new Vector3(0.2f, 1.5f, 0.2f), boxes[3].halfExtents);
        // The filter removes the turned box, and staticOnly removes the ball and the pole, which
        // were not marked static.
        var floorOnly = NavMesh.CollectBoxes(host.scene, include: c => c.gameObject.name != "turned", staticOnly: true);
        Assert.Single(floorOnly);
        Assert.Equal(boxes[0].center, floorOnly[0].center);
        // Baking keeps the data with the scene, where agents find it.
        var mesh = NavMesh.Bake(host.scene);
        Assert.Same(mesh, NavMesh.active);
        // The point lies on the floor's top at height 0, so a search distance of 0.1 is enough.
        Assert.True(mesh.SamplePosition(new Vector3(-8, 0, -8), out var hit, 0.1f));
    }

    [Fact]
    public void Walking_agents_and_chasers_that_replan_every_frame_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var agents = new List<NavAgent>();
        host.LoadScene("nav", scene =>
        {
            // Navigation data without colliders, so that the frames measured hold the agents' work alone.
            scene.SetService(NavMesh.Build(NavFixture.School()));
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject("walker" + i);
                go.transform.position = new Vector3(-12 + i, -0.5f, 12);
                agents.Add(go.AddComponent<NavAgent>());
            }
        });
        host.Step();
        // Destinations are spread from 2 units left of the seat to 1.8 right of it, so that the
        // agents have different paths.
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(NavFixture.UpperSeat + new Vector3(i * 0.2f - 2, 0, 0)));
        // The second half chase a target that moves every frame, as pursuers do.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // The target swings between x = -6 and 6, so the chasers are given a new place
                // from frame to frame and cannot reuse an old path. The count restarts with each
                // call, so the measured run repeats the targets of the warm-up.
                Vector3 quarry = new(MathF.Sin(f * 0.05f) * 6, 0, -2);
                for (int i = 10; i < agents.Count; i++) agents[i].SetDestination(quarry);
                host.Step();
            }
        }
        // A warm-up, so that buffers which grow to their working size and code compiled on first
        // use are not counted in the measured run.
        Frames(120);
        SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => Frames(120));
        // Agents that had arrived or got stuck would allocate nothing either, so the result counts
        // only if all of them are still walking.
        Assert.All(agents, a => Assert.True(a.hasPath && a.velocity.Length() > 1f, $"{a.name} stands at {a.transform.position}"));
    }
}

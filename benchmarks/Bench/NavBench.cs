/*
 * Builds a repeatable artificial town out of boxes and measures navigation on it: baking the mesh,
 * finding paths and walking agents. NavTown supplies both the box list and the spots where people
 * may stand, and pairs of distant spots become the journeys for the path and walk benches. The
 * bake bench times the build from the plain list, then once more from scene objects with
 * colliders. The other two build the mesh once, untimed, and put their load on the finished
 * result.
 */
using System.Diagnostics;
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Bench;

/// <summary>
/// A synthetic town of 600 x 200 m: outdoor ground at -0.5, a grid of 40 two-storey buildings (walls with
/// doors, an upper floor at 3.55 reached by stairs, a partition wall with doors and desks on both floors,
/// a roof), and lamp posts along the streets.
/// </summary>
internal static class NavTown
{
    static NavBox B(float x0, float y0, float z0, float x1, float y1, float z1) =>
        NavBox.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    /// <summary>
    /// A given seed yields the same town, which keeps figures comparable between runs. The list
    /// ends with 4,781 boxes: the ground, 112 for each of the 40 buildings, and 300 posts. The
    /// spots come in threes per building, 120 in total.
    /// </summary>
    public static List<NavBox> Make(out List<Vector3> spots, int seed = 1)
    {
        var rnd = new Random(seed);
        var l = new List<NavBox>(5000) { B(-300, -1, -100, 300, -0.5f, 100) };
        spots = new List<Vector3>();
        for (int gx = 0; gx < 10; gx++)
        for (int gz = 0; gz < 4; gz++)
            Building(l, -300 + gx * 60 + 15, -100 + gz * 50 + 15, 30, 20, spots);
        for (int i = 0; i < 300; i++)
        {
            float x = -295 + (float)rnd.NextDouble() * 590, z = -95 + (float)rnd.NextDouble() * 190;
            // posts stand in the streets, not in the buildings (plots repeat every 60 x 50 m)
            float px = (x + 300) % 60, pz = (z + 100) % 50;
            // A building fills 15 to 45 by 15 to 35 of its plot, and the doorstep reaches about
            // 36.2; the limits add a margin. A post at x -280, z -80 falls on 20, 20 and is drawn
            // again. Stepping i back keeps the number of posts at exactly 300.
            if (px > 13 && px < 47 && pz > 13 && pz < 38) { i--; continue; }
            l.Add(new NavBox(new Vector3(x, 1.5f, z), Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 3f, 0, 0), new Vector3(0.1f, 2f, 0.1f)));
        }
        return l;
    }

    /// <summary>
    /// Here ox and oz are the low corner of the interior, w and d its size; the entrance is in the
    /// wall on the high z side. The upper floor's surface is at up, its underside at fb, and the
    /// roof rests at top.
    /// </summary>
    static void Building(List<NavBox> l, float ox, float oz, float w, float d, List<Vector3> spots)
    {
        float x1 = ox + w, z1 = oz + d, t = 0.2f, top = 7f, up = 3.55f, fb = up - 0.2f;
        float dx = ox + w / 2;
        l.Add(B(ox, -0.5f, oz, x1, 0, z1 + t));                      // ground floor, through the door opening
        // The doorstep's surface at -0.25 splits the rise from the ground at -0.5 to the floor at
        // 0 into two equal steps.
        l.Add(B(dx - 1.5f, -0.5f, z1 + t, dx + 1.5f, -0.25f, z1 + t + 1));
        l.Add(B(ox - t, -0.5f, oz - t, x1 + t, top, oz));
        // The front wall is made of two side pieces and a lintel, leaving an entrance 3 m wide and
        // 2.2 m high above the ground floor.
        l.Add(B(ox - t, -0.5f, z1, dx - 1.5f, top, z1 + t));
        l.Add(B(dx + 1.5f, -0.5f, z1, x1 + t, top, z1 + t));
        l.Add(B(dx - 1.5f, 2.2f, z1, dx + 1.5f, top, z1 + t));
        l.Add(B(ox - t, -0.5f, oz, ox, top, z1));
        l.Add(B(x1, -0.5f, oz, x1 + t, top, z1));
        float sx = ox + 2, sz1 = oz + 1.4f;
        // Twenty solid steps, each 0.3 m deep and 3.55 / 20 = 0.1775 m high. The last one ends
        // level with the upper floor, so changing up or the step count moves every rise.
        for (int i = 0; i < 20; i++) l.Add(B(sx + i * 0.3f, 0, oz, sx + (i + 1) * 0.3f, (i + 1) * up / 20f, sz1));
        // Three slabs form the upper floor and leave a hole of 6 x 1.4 m over the stairs; one
        // whole slab would close off the way up.
        l.Add(B(ox, fb, sz1, x1, up, z1));
        l.Add(B(ox, fb, oz, sx, up, sz1));
        l.Add(B(sx + 6, fb, oz, x1, up, sz1));
        l.Add(B(ox, top, oz, x1, top + 0.2f, z1));
        float pz = oz + d / 2;
        foreach (var (y0, y1) in new[] { (0f, fb), (up, top) })
        {
            float x = ox;
            // Wall pieces run from the edge of the last opening to the next, leaving three gaps of
            // 1.2 m. With ox at 0 the pieces are 0 to 4.4, 5.6 to 14.4, 15.6 to 24.4 and, after
            // the loop, 25.6 to 30.
            foreach (float door in new[] { ox + 5, ox + 15, ox + 25 })
            {
                l.Add(B(x, y0, pz, door - 0.6f, y1, pz + t));
                x = door + 0.6f;
            }
            l.Add(B(x, y0, pz, x1, y1, pz + t));
            for (int r = 0; r < 2; r++)
            for (int i = 0; i < 6; i++)
            for (int j = 0; j < 3; j++)
            {
                // Desks stand in a 6 x 3 grid on either side of the partition, starting 3 m into
                // each room, which keeps them clear of the stairs.
                float cx = ox + 10 + i * 3f, cz = (r == 0 ? oz + 3 : pz + 3) + j * 2.2f;
                l.Add(B(cx - 0.6f, y0, cz - 0.3f, cx + 0.6f, y0 + 0.75f, cz + 0.3f));
            }
        }
        spots.Add(new Vector3(ox + 4, 0, oz + d - 3));
        spots.Add(new Vector3(ox + w - 4, up, oz + d - 3));
        spots.Add(new Vector3(dx, -0.5f, z1 + 4));
    }

    /// <summary>Start and end pairs at least 200 m apart along x: rooms, upper floors and doorsteps.</summary>
    public static List<(Vector3 from, Vector3 to)> CrossTownPairs(List<Vector3> spots, int count, int seed = 5)
    {
        // Draws are repeated until enough pairs pass, so the spots must include some at least 200
        // m apart in x. Columns of buildings are 60 m apart; a ground-floor spot and an
        // upper-floor spot three columns on differ by 180 + 22 = 202 m and pass.
        var rnd = new Random(seed);
        var pairs = new List<(Vector3, Vector3)>(count);
        while (pairs.Count < count)
        {
            var a = spots[rnd.Next(spots.Count)];
            var b = spots[rnd.Next(spots.Count)];
            if (MathF.Abs(a.X - b.X) >= 200) pairs.Add((a, b));
        }
        return pairs;
    }
}

/// <summary>Baking the synthetic town's navigation data.</summary>
public sealed class NavBakeBench : IBench
{
    public string Name => "nav.bake";

    public void Run(BenchReport report)
    {
        var boxes = NavTown.Make(out _);
        // This first build is the untimed warm-up. The timed loop replaces the mesh, so the
        // region, portal and cell counts come from its last build.
        NavMesh mesh = NavMesh.Build(boxes);
        var samples = new double[7];
        for (int i = 0; i < samples.Length; i++)
        {
            GC.Collect();
            long t0 = Stopwatch.GetTimestamp();
            mesh = NavMesh.Build(boxes);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The same town as scene objects with box colliders: collecting them and baking.
        double sceneBakeMs;
        using (var host = new HeadlessHost())
        {
            host.LoadScene("nav-bench", _ =>
            {
                int n = 0;
                foreach (var b in boxes)
                {
                    var go = new GameObject("solid" + n++) { isStatic = true };
                    go.transform.SetPositionAndRotation(b.center, b.rotation);
                    go.AddComponent<BoxCollider>().size = b.halfExtents * 2;
                }
            });
            // Clears garbage left from making the scene objects before the single timed bake,
            // which has no further samples to even out a collection.
            GC.Collect();
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.Bake(host.scene);
            sceneBakeMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var figures = BenchReport.Summary(samples);
        figures["budget_ms"] = 1000;
        figures["scene_bake_ms"] = Math.Round(sceneBakeMs, 1);
        figures["boxes"] = boxes.Count;
        figures["regions"] = mesh.regions;
        figures["portals"] = mesh.portalCount;
        figures["walkable_cells"] = mesh.walkableCells;
        report.Write(Name, figures);
    }
}

/// <summary>200 agents each planning a path across the town.</summary>
public sealed class NavPath200Bench : IBench
{
    public string Name => "nav.path200";

    public void Run(BenchReport report)
    {
        var mesh = NavMesh.Build(NavTown.Make(out var spots));
        var pairs = NavTown.CrossTownPairs(spots, 200);
        var path = new List<Vector3>(256);
        // Runs the same 200 journeys as the measurement, so the shared path list has already grown
        // to the size they need and its growth is not counted as allocation.
        foreach (var (a, b) in pairs) mesh.FindPath(a, b, path);   // warm-up
        const int Rounds = 5;
        var samples = new double[pairs.Count * Rounds];
        int partial = 0;
        double length = 0;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < Rounds; round++)
        for (int i = 0; i < pairs.Count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = mesh.FindPath(pairs[i].from, pairs[i].to, path);
            samples[round * pairs.Count + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Later rounds repeat the same pairs, so partial paths and lengths are taken from the
            // first round alone. Any status other than Complete counts as partial, and a path of
            // fewer than two points adds no length.
            if (round > 0) continue;
            if (status != NavPathStatus.Complete) partial++;
            for (int k = 1; k < path.Count; k++) length += Vector3.Distance(path[k - 1], path[k]);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var figures = BenchReport.Summary(samples);
        figures["budget_median_ms"] = 0.5;
        figures["budget_p95_ms"] = 2;
        figures["alloc_bytes_per_path"] = Math.Round((double)allocated / samples.Length, 1);
        figures["mean_length_m"] = Math.Round(length / pairs.Count, 1);
        figures["partial"] = partial;
        report.Write(Name, figures);
    }
}

/// <summary>
/// 200 agents walking across the town in the headless host: frame time and bytes per frame. The scene holds
/// the navigation data without colliders, so the frames measure the agents and not the physics.
/// </summary>
public sealed class NavWalkBench : IBench
{
    public string Name => "nav.walk200";

    public void Run(BenchReport report)
    {
        var mesh = NavMesh.Build(NavTown.Make(out var spots));
        var pairs = NavTown.CrossTownPairs(spots, 200);
        using var host = new HeadlessHost();
        var agents = new List<NavAgent>(pairs.Count);
        host.LoadScene("nav-bench", scene =>
        {
            // The ready mesh is handed to the scene before the agents are created, and the host
            // runs one frame before they get their destinations.
            scene.SetService(mesh);
            for (int i = 0; i < pairs.Count; i++)
            {
                var go = new GameObject("walker" + i);
                go.transform.position = pairs[i].from;
                agents.Add(go.AddComponent<NavAgent>());
            }
        });
        host.Step();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(pairs[i].to);
        report.Frames(Name, warmup: 120, runs: 600, () => host.Step(), new Dictionary<string, object>
        {
            ["agents"] = agents.Count,
            ["still_walking"] = agents.Count(a => a.hasPath),
        });
    }
}

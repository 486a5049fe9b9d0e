/*
 * Measures the physics engine from two sides: a whole step with many moving bodies, and single
 * queries against the game scene. The step bench builds its own floor, volumes and bodies, then
 * calls the physics world directly, so the rest of the host's frame is left out. The query bench
 * loads the real scene once for each crowd size, steps a full frame and then times three queries
 * in a row. Its samples are turned into microseconds and reduced to quantiles by the helpers at
 * the end.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Bench;

/// <summary>
/// 300 upright bodies walking over a floor among 200 trigger volumes (a town's worth of persons and action points),
/// with contact handlers on every body: the cost of one physics step with its events.
/// </summary>
public sealed class PhysicsStep300Bench : IBench
{
    public string Name => "physics.step300";

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Trigger and collision events share these counters, so the totals do not tell the two
        /// kinds apart.
        /// </summary>
        public int enters, stays, exits;
        public override void OnTriggerEnter(Collider other) => enters++;
        public override void OnTriggerStay(Collider other) => stays++;
        public override void OnTriggerExit(Collider other) => exits++;
        public override void OnCollisionEnter(Collision collision) => enters++;
        public override void OnCollisionStay(Collision collision) => stays++;
        public override void OnCollisionExit(Collision collision) => exits++;
    }

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var bodies = new Rigidbody[300];
        var listeners = new Listener[300];
        host.LoadScene("bench", _ =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            for (int i = 0; i < 200; i++)
            {
                var v = new GameObject("Volume" + i);
                // A 20 x 10 grid spaced 6 m apart and centred on the floor. With a height of 2 and
                // a centre at 1, the volumes stand on the floor's surface at 0.
                v.transform.position = new Vector3((i % 20) * 6f - 57f, 1f, (i / 20) * 6f - 27f);
                var box = v.AddComponent<BoxCollider>();
                box.size = new Vector3(3, 2, 3);
                box.isTrigger = true;
            }
            for (int i = 0; i < 300; i++)
            {
                var p = new GameObject("Person" + i);
                // The persons' grid is spaced 4 m in x against the volumes' 6 m, so bodies start
                // at differing offsets from the volumes, some inside and some between them.
                p.transform.position = new Vector3((i % 30) * 4f - 58f, 1.05f, (i / 30) * 6f - 28f);
                var cap = p.AddComponent<CapsuleCollider>();
                cap.radius = 0.3f;
                cap.height = 1.8f;
                // A sensor on a child, as persons carry them.
                var sensor = new GameObject("Sensor", p.transform);
                var s = sensor.AddComponent<SphereCollider>();
                s.radius = 0.8f;
                s.isTrigger = true;
                bodies[i] = p.AddComponent<Rigidbody>();
                listeners[i] = p.AddComponent<Listener>();
            }
        });
        host.Step(10);
        // The cast gives access to Step, which the measured frames call without going through the
        // host.
        var world = (PhysicsWorld)host.scene.physics!;
        int step = 0;
        void Frame()
        {
            // Everyone walks a small circle, so every body stays awake and crosses volumes.
            float t = step++ * 0.02f;
            for (int i = 0; i < bodies.Length; i++)
            {
                var rb = bodies[i];
                // The heading turns at 0.8 radians a second, and adding the index gives each body
                // a different phase. At 2.5 m/s the circle has a radius of 2.5 / 0.8, about 3.1 m,
                // and takes about 393 steps.
                float a = t * 0.8f + i;
                // One step moves a body 2.5 x 0.02 = 0.05 m. The 0.02 here, in t and in world.Step
                // is the same time step, so change all three together.
                rb.MovePosition(rb.position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (2.5f * 0.02f));
            }
            world.Step(0.02f);
        }
        // Enter events from the ten settling steps are the baseline that is subtracted from the
        // enter count printed at the end.
        int enters0 = 0;
        foreach (var l in listeners) enters0 += l.enters;
        report.Frames(Name, warmup: 3000, runs: 3000, Frame, new Dictionary<string, object>
        {
            ["bodies"] = bodies.Length,
            ["volumes"] = 200,
        });
        int enters = 0, stays = 0, exits = 0;
        foreach (var l in listeners) { enters += l.enters; stays += l.stays; exits += l.exits; }
        Console.Error.WriteLine($"physics.step300: events on bodies enter {enters - enters0} stay {stays} exit {exits}, colliders {world.colliderCount}");
    }
}

/// <summary>
/// Single queries in the game scene between frames, with the town's persons and ten times as many: the camera's wall
/// ray (the first query after a frame, so it pays for whatever moved since), then a ray and a sphere overlap.
/// </summary>
public sealed class PhysicsQueryBench : IBench
{
    public string Name => "physics.query";

    public void Run(BenchReport report)
    {
        SchoolTown.Content.GameContent.RegisterAll();
        foreach (int crowd in new[] { 1, 10 })
        {
            // The crowd is a static setting, so it has to be in place before the scene loads; the
            // finally block restores 1 even when a run throws.
            SchoolTown.Content.Persons.PersonsStart.crowd = crowd;
            try
            {
                using var host = new HeadlessHost();
                SceneManager.LoadSceneNow(SchoolTown.Content.GameScene.SchoolSceneDayMobile.Name);
                host.Step(120);
                var player = SchoolTown.Game.Player.PlayerMoveController.player.transform;
                var found = new List<Collider>(16);
                const int Runs = 2000, Warmup = 600;
                var camera = new double[Runs];
                var ray = new double[Runs];
                var overlap = new double[Runs];
                long allocated = 0;
                // The 600 negative indices are warm-up: they run the frame and the three queries
                // but store nothing.
                for (int i = -Warmup; i < Runs; i++)
                {
                    host.Step();
                    var cam = Camera.main!.transform.position;
                    var pivot = player.position + new Vector3(0f, 1.35f, 0f);
                    var toCamera = cam - pivot;
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    // The maximum distance is the present gap between pivot and camera plus 0.25
                    // m, so this ray's reach changes as the camera moves.
                    SchoolTown.Engine.Physics.Raycast(pivot, toCamera, out _, toCamera.Length() + 0.25f);
                    long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                    SchoolTown.Engine.Physics.Raycast(pivot, player.forward, out _, 30f);
                    long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                    // The one result list is reused for all queries and has to be emptied before
                    // each. Clearing it falls between t2 and t3, so its small cost is part of the
                    // overlap figure.
                    found.Clear();
                    SchoolTown.Engine.Physics.OverlapSphere(player.position + player.forward, 1.5f, found);
                    long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (i < 0) continue;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    // Neighbouring queries share a timestamp: t1 ends the camera ray and starts
                    // the second ray, and t2 does the same for the overlap.
                    camera[i] = Micro(t1 - t0);
                    ray[i] = Micro(t2 - t1);
                    overlap[i] = Micro(t3 - t2);
                }
                var figures = new Dictionary<string, object>
                {
                    ["crowd"] = crowd,
                    ["persons"] = SchoolTown.Game.Player.PlayerMoveController.player.personList.Count,
                    ["colliders"] = ((PhysicsWorld)host.scene.physics!).colliderCount,
                    ["camera_ray_us_median"] = Median(camera),
                    ["ray_us_median"] = Median(ray),
                    ["overlap_us_median"] = Median(overlap),
                    ["camera_ray_us_p95"] = Quantile(camera, 0.95),
                    ["alloc_bytes_per_query"] = Math.Round((double)allocated / (3.0 * Runs), 1),
                    ["samples"] = Runs,
                };
                report.Write($"{Name}.x{crowd}", figures);
            }
            finally
            {
                SchoolTown.Content.Persons.PersonsStart.crowd = 1;
            }
        }
    }

    /// <summary>
    /// Converts stopwatch ticks to microseconds. With 10,000,000 ticks a second, 25 ticks give 2.5.
    /// </summary>
    private static double Micro(long ticks) => ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency;
    private static double Median(double[] s) => Quantile(s, 0.5);

    /// <summary>
    /// Picks the sample nearest to the wanted rank, without interpolating. For 2,000 samples, q =
    /// 0.5 takes index 1000 and q = 0.95 takes index 1899. At least one sample is needed. Sorting
    /// is done on a copy, so the caller's array keeps its frame order.
    /// </summary>
    private static double Quantile(double[] samples, double q)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return Math.Round(sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))], 2);
    }
}

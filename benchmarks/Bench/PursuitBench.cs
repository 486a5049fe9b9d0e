using System.Diagnostics;
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Bench;

/// <summary>
/// The whole town with every officer after the player and the armed ones shooting: frame time, the allocation of
/// frames in which no bullet was made or removed, and what one bullet costs from its shot to its removal.
/// </summary>
public sealed class PursuitFrameBench : IBench
{
    public string Name => "scene.frame.SchoolSceneDayMobile.pursuit";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var scene = SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step();
        var pmc = PlayerMoveController.player;
        // At the police post, where the officers are: all of them in reach within moments. The player does not
        // die, so the chase stays what is measured.
        pmc.MoveSpot(24);
        pmc.MAX_HP = pmc.iHP = int.MaxValue / 2;
        pmc.StartPolicePursuitAttack();
        host.RunSeconds(4f);

        const int Runs = 1200;
        var samples = new double[Runs];
        var quiet = new List<double>();
        long quietBytes = 0;
        int shots = 0, shotFrames = 0;
        GC.Collect();
        for (int i = 0; i < Runs; i++)
        {
            long a0, t0;
            Census(scene, out int countBefore, out int newestBefore);
            a0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            Census(scene, out int countAfter, out int newestAfter);
            int made = newestAfter > newestBefore ? CountNewer(scene, newestBefore) : 0;
            bool removed = countBefore + made != countAfter;
            if (made == 0 && !removed)
            {
                quiet.Add(samples[i]);
                quietBytes += bytes;
            }
            else shotFrames++;
            shots += made;
        }
        var figures = BenchReport.Summary(samples);
        figures["quiet_frames"] = quiet.Count;
        figures["quiet_alloc_bytes_per_frame"] = quiet.Count == 0 ? 0 : Math.Round((double)quietBytes / quiet.Count, 1);
        figures["shots"] = shots;
        figures["frames_with_bullets_made_or_removed"] = shotFrames;
        figures["officers_pursuing"] = pmc.policeList.FindAll(p => p.iMode == Person.MODE_PURSUIT_ATTACK).Count;
        Census(scene, out int flying, out _);
        figures["bullets_in_flight_at_end"] = flying;
        report.Write(Name, figures);

        report.Write(Name + ".bullet", BulletCost(host, scene));
    }

    /// <summary>One enemy bullet made as a pursuer makes it and removed by a hit, measured over many, objects counted.</summary>
    private static Dictionary<string, object> BulletCost(HeadlessHost host, Scene scene)
    {
        var template = GameObject.Find("Bullet1 (1)")!;
        // Calm the town first: nobody shoots while the cost of one bullet is measured.
        var pmc = PlayerMoveController.player;
        pmc.StartPoliceFirstPosition();
        host.RunSeconds(1f);
        const int Runs = 200;
        long baseline = 0, withBullet = 0;
        int objectsBefore = scene.allObjects.Count;
        for (int i = 0; i < Runs + 20; i++)
        {
            bool measure = i >= 20;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long quietFrame = GC.GetAllocatedBytesForCurrentThread() - a0;

            a0 = GC.GetAllocatedBytesForCurrentThread();
            var copy = EngineObject.Instantiate(template, new Vector3(0, -400, 0), template.transform.rotation);
            copy.transform.Rotate(new Vector3(90f, 0f, 0f), Space.Self);
            copy.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 250f));
            copy.GetComponent<Bullet>()!.MarkFired();
            host.Step();
            EngineObject.Destroy(copy);
            host.Step();
            long cost = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (measure)
            {
                baseline += quietFrame;
                withBullet += cost - 2 * quietFrame;
            }
        }
        return new Dictionary<string, object>
        {
            ["bytes_per_bullet"] = Math.Round((double)withBullet / Runs, 1),
            ["quiet_frame_bytes"] = Math.Round((double)baseline / Runs, 1),
            ["objects_before"] = objectsBefore,
            ["objects_after"] = scene.allObjects.Count,
        };
    }

    /// <summary>Fired bullets alive now, and the newest one's instance id.</summary>
    private static void Census(Scene scene, out int count, out int newest)
    {
        count = 0;
        newest = 0;
        var all = scene.allBehaviours;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Bullet { IsAlive: true, isFired: true } b)
            {
                count++;
                newest = Math.Max(newest, b.GetInstanceID());
            }
    }

    private static int CountNewer(Scene scene, int id)
    {
        int n = 0;
        var all = scene.allBehaviours;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Bullet { IsAlive: true, isFired: true } b && b.GetInstanceID() > id) n++;
        return n;
    }
}

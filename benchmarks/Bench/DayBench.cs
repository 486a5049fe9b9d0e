/*
 * Measures the real school scene in two ways: through a whole scripted day, and with a set of
 * doors kept in motion. Both benches register the content, load the scene into a headless host and
 * sort its behaviours into the lists they drive or count. They then step the host frame by frame,
 * reading the clock and this thread's allocated bytes around the step. Door presses, lift calls
 * and player commands are issued between steps, and the totals, held in local variables, go out as
 * one report record at the end.
 */
using System.Diagnostics;
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Bench;

/// <summary>
/// One whole school day in the real scene at 60 frames a second: the morning on the routes, then the assembly,
/// lunch, toilet and go-home commands in turn, with the traffic driving, doors opening for the persons and the
/// lift called up and down. Reports the frame times and how many persons stayed stuck (walking or running
/// without moving 0.5 m for 60 simulated seconds).
/// </summary>
public sealed class SimDayBench : IBench
{
    public string Name => "sim.day";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var scene = SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step();
        var c = PlayerMoveController.player;
        var persons = new List<Person>();
        var doors = new List<Door>();
        ElevatorController? lift = null;
        foreach (var b in scene.allBehaviours)
        {
            if (b is Person p) persons.Add(p);
            else if (b is Door d) doors.Add(d);
            else if (b is ElevatorController e) lift = e;
        }
        // These arrays run parallel to persons by index: the place where a person last made
        // headway, the simulated time of that, and a flag that is not cleared once it is set.
        var anchor = new Vector3[persons.Count];
        var since = new float[persons.Count];
        var stuck = new bool[persons.Count];
        var opened = new HashSet<Door>();
        int liftTrips = 0;
        // The day has 470 x 60 = 28,200 frames. The capacity lies above that because samples are
        // added inside the allocation window, where a growing list would be counted as allocation
        // of the scene.
        var samples = new List<double>(30000);
        long allocated = 0;

        void Run(float seconds)
        {
            int frames = (int)(seconds * 60f);
            for (int f = 0; f < frames; f++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                // The checks below run once every 30 frames, half a simulated second, and outside
                // the timing and allocation windows, so their cost stays out of the figures.
                if (f % 30 != 0) continue;
                float now = Time.time;
                for (int i = 0; i < persons.Count; i++)
                {
                    var p = persons[i];
                    var at = p.transform.position;
                    bool moving = p.iPersonState is Person.PERSON_WALK or Person.PERSON_RUN;
                    // A person who is not walking or running, or who has got more than 0.5 m away,
                    // gets a new anchor and a restarted clock. Someone anchored at 10 s who is
                    // still walking within 0.5 m of that place at 70 s is marked as stuck.
                    if (!moving || Vector3.Distance(at, anchor[i]) > 0.5f) { anchor[i] = at; since[i] = now; }
                    else if (now - since[i] >= 60f) stuck[i] = true;
                }
                foreach (var d in doors) if (d.isOpen) opened.Add(d);
                if (lift is not null && lift.phase == ElevatorController.Phase.Idle && lift.queuedCount == 0)
                {
                    // One minus the current floor swaps 0 and 1. Waiting for an idle lift with an
                    // empty queue keeps requests from piling up, so liftTrips counts requests made
                    // one at a time.
                    lift.RequestFloor(1 - lift.currentFloor);
                    liftTrips++;
                }
            }
        }

        Run(30f);
        c.EventButton(2);
        Run(120f);
        c.EventButton(3);
        Run(120f);
        c.EventButton(9);
        Run(80f);
        c.EventButton(1);
        Run(120f);

        int stuckCount = 0;
        foreach (bool s in stuck) if (s) stuckCount++;
        var figures = BenchReport.Summary(samples.ToArray());
        figures["stuck"] = stuckCount;
        // Sum of the Run durations above, 30 + 120 + 120 + 80 + 120. It is written by hand, so
        // change it together with them.
        figures["simulated_s"] = 470;
        figures["persons"] = persons.Count;
        figures["door_leaves_opened"] = opened.Count;
        figures["lift_trips"] = liftTrips;
        figures["alloc_bytes_per_frame"] = Math.Round((double)allocated / samples.Count, 1);
        report.Write(Name, figures);
    }
}

/// <summary>
/// Frames of the game scene with every vehicle driving and a dozen door leaves kept swinging: each is pressed again
/// the moment it comes to rest. A press starts one timed routine, so the figures say what a press costs apart from
/// the frames between presses.
/// </summary>
public sealed class SceneFrameDoorsBench : IBench
{
    public string Name => "scene.frame.SchoolSceneDayMobile.doors";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var scene = SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        var doors = new List<Door>();
        int vehicles = 0;
        foreach (var b in scene.allBehaviours)
        {
            // Takes the first twelve doors that have a single entry in UseDoors.
            if (b is Door d && d.UseDoors.Count == 1 && doors.Count < 12) doors.Add(d);
            else if (b is Vehicle) vehicles++;
        }
        int presses = 0;
        bool Press()
        {
            bool pressed = false;
            foreach (var d in doors)
                if (!d.door_in_use) { d.ActionDoor(); presses++; pressed = true; }
            return pressed;
        }
        // Two simulated seconds of warm-up bring the doors into motion; the press counter is then
        // reset so that it covers the measured frames alone.
        for (int i = 0; i < 120; i++) { host.Step(); Press(); }
        presses = 0;
        const int Runs = 1200;
        var all = new double[Runs];
        var quiet = new List<double>(Runs);
        long quietBytes = 0, allBytes = 0;
        int swinging = 0;
        GC.Collect();
        for (int i = 0; i < Runs; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            // Pressing happens inside the window, so a frame's time and bytes include starting the
            // door routines. Frames without a press are also gathered separately as quiet.
            bool pressed = Press();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            all[i] = ms;
            allBytes += bytes;
            if (!pressed) { quiet.Add(ms); quietBytes += bytes; }
            foreach (var d in doors) if (d.door_in_use) swinging++;
        }
        var figures = BenchReport.Summary(all);
        figures["vehicles"] = vehicles;
        figures["door_leaves_swinging_avg"] = Math.Round((double)swinging / Runs, 1);
        figures["presses"] = presses;
        figures["alloc_bytes_per_frame"] = Math.Round((double)allBytes / Runs, 1);
        figures["quiet_frames"] = quiet.Count;
        figures["quiet_alloc_bytes_per_frame"] = Math.Round((double)quietBytes / Math.Max(1, quiet.Count), 1);
        // Bytes of the frames with a press, their ordinary frame allocation included, are shared
        // over the presses: 1,000 bytes in a frame with two presses give 500 each.
        figures["alloc_bytes_per_press"] = presses > 0 ? Math.Round((double)(allBytes - quietBytes) / presses, 1) : 0;
        report.Write(Name, figures);
    }
}

using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>The whole day in the real scene, doors, lift and traffic running: nobody walking stays put.</summary>
public class SchoolDayTests
{
    /// <summary>Persons in a walking or running state that have not moved 0.5 m over 60 simulated seconds.</summary>
    private sealed class StuckWatch(List<Person> persons)
    {
        private readonly Vector3[] _anchor = new Vector3[persons.Count];
        private readonly float[] _since = new float[persons.Count];
        public readonly HashSet<string> stuck = new();

        public void Look(float now)
        {
            for (int i = 0; i < persons.Count; i++)
            {
                var p = persons[i];
                var at = p.transform.position;
                bool moving = p.iPersonState is Person.PERSON_WALK or Person.PERSON_RUN;
                if (!moving || Vector3.Distance(at, _anchor[i]) > 0.5f)
                {
                    _anchor[i] = at;
                    _since[i] = now;
                }
                else if (now - _since[i] >= 60f) stuck.Add($"{p.name} at {at} mode {p.iMode}");
            }
        }
    }

    [Fact]
    public void Through_a_whole_school_day_nobody_stays_stuck_and_doors_open_on_the_way()
    {
        using var host = new HeadlessHost(30f);
        GameContent.RegisterAll();
        var scene = host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var c = PlayerMoveController.player;
        var persons = scene.allBehaviours.OfType<Person>().ToList();
        var doors = scene.allBehaviours.OfType<Door>().ToList();
        var lift = host.FindComponent<ElevatorController>();
        var watch = new StuckWatch(persons);
        var opened = new HashSet<Door>();
        int liftTrips = 0;

        void Run(float seconds)
        {
            for (int f = 0; f < seconds * 30f; f++)
            {
                host.Step();
                if (f % 15 != 0) continue;
                watch.Look(Time.time);
                foreach (var d in doors) if (d.isOpen) opened.Add(d);
                // Someone keeps calling the lift up and down.
                if (lift.phase == ElevatorController.Phase.Idle && lift.queuedCount == 0)
                {
                    lift.RequestFloor(1 - lift.currentFloor);
                    liftTrips++;
                }
            }
        }

        Run(20f);            // the morning: everyone on their routes
        c.EventButton(2);    // assembly
        Run(100f);
        c.EventButton(3);    // lunch
        Run(100f);
        c.EventButton(9);    // toilet
        Run(70f);
        c.EventButton(1);    // home
        Run(100f);

        Assert.True(watch.stuck.Count == 0, "stuck: " + string.Join("; ", watch.stuck));
        // Persons walked the school's corridors and doors opened for them; the lift went up and down.
        Assert.True(opened.Count >= 6, $"{opened.Count} door leaves opened");
        Assert.True(liftTrips >= 4, $"{liftTrips} lift trips");
    }
}

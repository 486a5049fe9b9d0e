/*
 * Measures frames of a scene holding 100 persons on a bare floor. The scene is put together in
 * code: floor, player with a switched-off controller, then persons placed from generated records
 * by the same builder for each. After settling, the host is stepped under the report's frame
 * timer.
 */
using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Content.Persons;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Bench;

/// <summary>
/// 100 persons with their real models on a flat square: walkers, joggers, direct walkers, seated and standing
/// people and dancers. The cost of the persons alone (behaviour, agent, rig, bodies), without the town.
/// </summary>
public sealed class PersonsFrameBench : IBench
{
    public string Name => "persons.frame100";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        host.LoadScene("persons-bench", _ =>
        {
            var floor = new GameObject("Floor") { isStatic = true };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(120, 1, 120);
            var player = new GameObject("Player") { tag = "Player" };
            var holder = new GameObject("Controller", player.transform);
            // The holder is switched off first, so the controller is added to an object that is
            // already inactive.
            holder.SetActive(false);
            holder.AddComponent<PlayerMoveController>();

            var parent = new GameObject("Persons").transform;
            var look = new CharacterLook();
            int[] modes = { Person.MODE_WALKLOOP, Person.MODE_RUNNING, Person.MODE_WALKLOOP2, Person.MODE_IDLE, Person.MODE_DANCE };
            for (int i = 0; i < 100; i++)
            {
                // A 10 x 10 grid with 10 m spacing. Each route is a square of 8 m, which leaves 2
                // m between neighbouring routes and stays on the floor, whose edge is at 60.
                float x = -50 + (i % 10) * 10, z = -50 + (i / 10) * 10;
                int mode = modes[i % modes.Length];
                var start = new Vector3(x, 0, z);
                var route = new[] { start, new Vector3(x + 8, 0, z), new Vector3(x + 8, 0, z + 8), new Vector3(x, 0, z + 8) };
                // The five modes repeat every five persons, and every seventh person starts
                // seated. As 5 and 7 share no factor, the 14 seated ones (3, 10, 17 and so on) are
                // spread over all modes.
                var r = new PersonRecord(Person.PERSON_PEOPLE, i, "Bench " + i, "ベンチ" + i, look with { skirt = i % 2 == 0 },
                    start, 90, mode, i % 7 == 3 ? Person.PERSON_SIT : Person.PERSON_IDLE, route);
                PersonsBuilder.Place(r, parent);
            }
        });
        host.Step(120);
        report.Frames(Name, warmup: 300, runs: 1500, () => host.Step());
    }
}

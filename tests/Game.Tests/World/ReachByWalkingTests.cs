using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.Tests.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

/// <summary>
/// Every place the player uses, reached as a player reaches it, with the sticks: from the nearest go-menu spot along
/// the walkable ground, and then straight in from each open side. Its prompt (the comment of an action point, the E
/// control facing a door or a lift button) shows by the time the player stands about a metre from it.
/// </summary>
public class ReachByWalkingTests
{
    private sealed record Place(string name, Vector3 goal, Func<bool> prompted, Door[]? door = null, bool inCabin = false);

    private static List<Place> Places(PlayerMoveController pmc, Scene scene, GameObject prompt)
    {
        var list = new List<Place>();
        var aim = pmc.GetComponentInChildren<DoorAction>()!;
        foreach (var b in scene.allBehaviours)
        {
            if (b is not ActionEventObject p) continue;
            // A change of clothes acts on entering, with no prompt.
            if (p.iActionId == ActionEventObject.ACTION_CLOTH_CHANGE) continue;
            // The wheel's gondolas pass the platform in turn; they are boarded as they come by, not walked up to.
            if (p.transform.parent?.name.StartsWith("Gondola") == true) continue;
            list.Add(new Place($"{p.name} at {p.transform.position}", p.transform.position, () => pmc.currentActionObject == p));
        }
        var roots = new HashSet<Transform>();
        foreach (var b in scene.allBehaviours)
            if (b is Door d && DoorRoot(d.transform) is { } root && roots.Add(root))
                list.Add(new Place($"{root.name} at {root.position}", root.position,
                    () => prompt.activeSelf && Aims(aim, c => c.transform.IsChildOf(root)), root.gameObject.GetComponentsInChildren<Door>().ToArray()));
        var cabin = scene.allObjects.First(o => o.name == "Lift cabin").transform;
        foreach (var go in scene.allObjects)
            if (DoorAction.IsFloorButton(go.name))
            {
                var at = go.transform.position;
                list.Add(new Place($"{go.name} at {at}", new Vector3(at.X, at.Y - SchoolFittings.InsideButtonHeight, at.Z),
                    () => prompt.activeSelf && Aims(aim, c => c.gameObject == go), inCabin: go.transform.IsChildOf(cabin)));
            }
        return list;
    }

    // A door's leaves hang under hinges under the door's own object, which stands in the doorway.
    private static Transform? DoorRoot(Transform leaf)
    {
        for (var t = leaf.parent; t is not null; t = t.parent)
            if (t.name.StartsWith("Door ")) return t;
        return null;
    }

    private static bool Aims(DoorAction aim, Func<Collider, bool> what) =>
        Physics.Raycast(aim.transform.position, aim.transform.forward, out var hit, 3f, Physics.DefaultRaycastLayers) && what(hit.collider);

    private static string Near(Vector3 p)
    {
        var hits = new List<Collider>();
        Physics.OverlapSphere(p + new Vector3(0, 0.8f, 0), 0.7f, hits);
        return string.Join(", ", hits.Where(h => !h.isTrigger).Select(h => h.gameObject.name));
    }

    private static int NearestSpot(Vector3 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        foreach (var s in WorldSpots.spots)
        {
            if (s.index == 22) continue;
            var d = s.position - at;
            // Outdoor ground lies half a metre under the school's floor: a spot on another level is farther than it looks.
            float score = new Vector2(d.X, d.Z).Length() + MathF.Abs(d.Y) * 20f;
            if (score < bestD) { bestD = score; best = s.index; }
        }
        return best;
    }

    private sealed class Town : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly PlayerMoveController pmc;
        public readonly GameObject prompt;
        public readonly List<Place> places;
        public readonly NavMesh nav;
        public readonly ElevatorController lift;
        private readonly List<Vector3> _corners = new();

        public Town()
        {
            GameContent.RegisterAll();
            host.LoadScene("SchoolSceneDayMobile");
            host.Step();
            pmc = PlayerMoveController.player;
            var scene = host.scene;
            prompt = scene.allObjects.First(o => o.name == "ButtonE");
            places = Places(pmc, scene, prompt);
            lift = host.FindComponent<ElevatorController>();
            // The walks plan round the doors standing open, as a player sees them, and keep the player's width from walls.
            // With the school's inside shown, so its walls count.
            pmc.MoveSpot(4);
            foreach (var p in places) if (p.door is { } leaves && !leaves[0].isOpen) leaves[0].ActionDoor();
            host.RunSeconds(2f);
            var settings = SceneFinish.NavSettings();
            settings.agentRadius = 0.3f;
            var boxes = NavMesh.CollectBoxes(scene, c => !c.transform.IsChildOf(lift.cabin));
            foreach (var p in places)
                if (p.door is { } leaves)
                    foreach (var l in leaves)
                        boxes.Add(new NavBox(l.transform.position, l.transform.rotation, Vector3.Abs(l.transform.lossyScale) * 0.5f));
            nav = NavMesh.Build(boxes, settings);
        }

        public void Place(Vector3 at, float heading)
        {
            pmc.transform.position = at;
            pmc.transform.eulerAngles = new Vector3(0, heading, 0);
            pmc._rigidbody.MovePosition(at);
            host.RunSeconds(0.2f);
        }

        /// <summary>Walks towards a goal along the plan; true once the prompt shows. Records how close the player came.</summary>
        public bool WalkUp(Place place, Vector3 goal, out float closest)
        {
            float near = float.MaxValue;
            bool shown = place.prompted();
            // Caught on the way (a closed door, a jamb): E while facing a door, else a step back and aside, and on.
            for (int leg = 0; leg < 6 && !shown; leg++)
            {
                nav.FindPath(pmc.transform.position, goal, _corners);
                var path = new List<Vector3>(_corners.Skip(1)) { goal };
                bool arrived = Walker.Walk(host, pmc, path, within: 0.3f, speed: 1f, secondsEach: 30f, until: () =>
                {
                    var p = pmc.transform.position;
                    near = MathF.Min(near, new Vector2(p.X - goal.X, p.Z - goal.Z).Length());
                    return shown = place.prompted();
                });
                if (shown || arrived) break;
                if (prompt.activeSelf)
                {
                    host.PressKey(KeyCode.E);
                    host.RunSeconds(1.5f);
                }
                else Walker.StepAside(host, pmc, leg % 2 == 0 ? 1f : -1f);
            }
            closest = near;
            return shown;
        }

        /// <summary>Calls the lift to the ground floor with its call button and waits for its doors.</summary>
        public void CallLift()
        {
            var button = places.First(p => p.name.StartsWith("Button floor 1") && !p.inCabin);
            pmc.MoveSpot(NearestSpot(button.goal));
            WalkUp(button, button.goal, out _);
            host.PressKey(KeyCode.E);
            host.RunUntil(() => lift.doorOpenness >= 1f, 12f);
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Every_place_of_use_shows_its_prompt_when_walked_up_to_from_the_nearest_spot()
    {
        using var town = new Town();
        var faults = new List<string>();
        foreach (var place in town.places)
        {
            if (place.inCabin) town.CallLift();
            else town.pmc.MoveSpot(NearestSpot(place.goal));
            if (place.door is { } leaves) { leaves[0].ActionDoor(); town.host.RunSeconds(1.5f); }
            town.host.RunSeconds(0.3f);
            if (!town.WalkUp(place, place.goal, out float closest))
                faults.Add($"{place.name}: no prompt walking from spot {NearestSpot(place.goal)}; came within {closest:0.00} m, stopped at {town.pmc.transform.position} near {Near(town.pmc.transform.position)}");
            if (place.door is { } open) { open[0].ActionDoor(); town.host.RunSeconds(1.5f); }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {town.places.Count}:\n" + string.Join("\n", faults));
    }

    /// <summary>The plan's length from one point to another, or infinity when there is no whole plan.</summary>
    private static float PlanLength(NavMesh nav, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (nav.FindPath(from, to, corners) != NavPathStatus.Complete) return float.PositiveInfinity;
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length + Vector3.Distance(corners[^1], to);
    }

    [Fact]
    public void Walked_straight_at_from_each_open_side_every_place_of_use_prompts_within_about_a_metre()
    {
        using var town = new Town();
        var faults = new List<string>();
        var corners = new List<Vector3>();
        int cases = 0;
        const float Start = 2.2f, Reach = 1.0f, Slack = 0.15f;
        foreach (var place in town.places)
        {
            if (place.inCabin) continue;
            // Beside a neighbour (stools in a row, stalls, machines) a prompt reaches half way to it, no farther: a
            // player between two must never stand in both volumes, or stepping back from one would lose both.
            float neighbour = float.PositiveInfinity;
            foreach (var other in town.places)
                if (other != place && other.door is null && place.door is null && MathF.Abs(other.goal.Y - place.goal.Y) < 1f)
                    neighbour = MathF.Min(neighbour, new Vector2(other.goal.X - place.goal.X, other.goal.Z - place.goal.Z).Length());
            float reach = MathF.Min(Reach, neighbour * 0.5f);
            town.pmc.MoveSpot(NearestSpot(place.goal));
            if (place.door is { } leaves) { leaves[0].ActionDoor(); town.host.RunSeconds(1.5f); }
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                // An open side: the ground there is walkable and leads nearly straight to the place.
                if (!town.nav.SamplePosition(place.goal + dir * Start, out var ground, 0.3f)) continue;
                var start = ground.position;
                if (MathF.Abs(start.Y - place.goal.Y) > 0.3f || PlanLength(town.nav, start, place.goal, corners) > Start + 0.4f) continue;
                cases++;
                town.Place(start, Walker.HeadingTo(start, place.goal));
                float shownAt = -1f;
                Walker.Walk(town.host, town.pmc, new[] { place.goal }, within: 0.3f, speed: 0.5f, secondsEach: 6f, until: () =>
                {
                    var p = town.pmc.transform.position;
                    if (!place.prompted()) return false;
                    shownAt = new Vector2(p.X - place.goal.X, p.Z - place.goal.Z).Length();
                    return true;
                });
                if (shownAt < reach - Slack)
                    faults.Add($"{place.name} from {dir}: " + (shownAt < 0 ? $"no prompt, stopped at {town.pmc.transform.position}" : $"prompt only at {shownAt:0.00} m, not by {reach - Slack:0.00} m"));
            }
            if (place.door is { } open) { open[0].ActionDoor(); town.host.RunSeconds(1.5f); }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {cases} approaches:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void On_the_wheels_platform_the_next_gondola_prompts_before_another_has_come_round()
    {
        using var town = new Town();
        var pmc = town.pmc;
        pmc.MoveSpot(NearestSpot(DailyLife.WheelHub));
        town.host.RunSeconds(0.3f);
        var platform = new Vector3(DailyLife.WheelHub.X, TownLayout.ParkY, DailyLife.WheelHub.Z);
        var gondola = new Place("a gondola", platform, () => pmc.currentActionObject is { } a && a.transform.parent?.name.StartsWith("Gondola") == true);
        town.WalkUp(gondola, platform, out _);
        float every = 360f / DailyLife.WheelDegreesPerSecond / DailyLife.GondolaCount;
        Assert.True(town.host.RunUntil(gondola.prompted, every + 1f), $"no gondola's prompt at {pmc.transform.position} within {every + 1f:0} s");
    }
}

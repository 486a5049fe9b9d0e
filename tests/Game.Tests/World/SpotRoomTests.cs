/*
 * Checks the go-menu spots of the loaded town scene in two ways: whether the place is free, and
 * whether the camera shows the player properly there. The first class reads renderers, persons and
 * colliders one step after loading and never moves the player. The second moves the real player to
 * one spot per test case, lets the game run on, then projects feet and head into the camera's view
 * and probes the air around the camera. Spot 22 has no place and is left out of both.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.Tests.World;

/// <summary>What a player finds on arriving at each go-menu spot: room to stand, nobody and nothing in the way.</summary>
public class SpotRoomTests
{
    /// <summary>
    /// Loads the day scene and runs one frame, so callers see persons and furniture after their
    /// first update. The host stays owned by the caller, who must keep it alive while using the
    /// scene.
    /// </summary>
    private static Scene Town(HeadlessHost host)
    {
        GameContent.RegisterAll();
        var scene = host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        return scene;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that just touch do not overlap: one ending at X 1.0 and
    /// another starting at X 1.0 are clear of each other.
    /// </summary>
    private static bool Overlaps(Bounds b, Vector3 min, Vector3 max) =>
        b.min.X < max.X && b.max.X > min.X && b.min.Y < max.Y && b.max.Y > min.Y && b.min.Z < max.Z && b.max.Z > min.Z;

    [Fact]
    public void No_piece_of_furniture_or_person_stands_where_the_player_arrives()
    {
        using var host = new HeadlessHost();
        var scene = Town(host);
        // Failures are gathered over all spots and reported together, so one run shows every
        // blocked spot.
        var failures = new List<string>();
        var persons = new List<Person>();
        foreach (var b in scene.allBehaviours) if (b is Person p) persons.Add(p);
        foreach (var s in WorldSpots.spots)
        {
            if (s.index == 22) continue; // the entry without a place
            // The player's body, from just above the floor to head height.
            var min = s.position + new Vector3(-0.45f, 0.15f, -0.45f);
            var max = s.position + new Vector3(0.45f, 1.6f, 0.45f);
            foreach (var r in scene.allRenderers)
            {
                // Persons are left to the distance check below, and the player's own renderers are
                // skipped because the player may be standing at a spot already.
                if (r.gameObject.GetComponentInParent<Person>() is not null) continue;
                if (r.gameObject.GetComponentInParent<SchoolTown.Game.Player.PlayerMoveController>() is not null) continue;
                if (Overlaps(r.worldBounds, min, max)) failures.Add($"spot {s.index} {s.name}: {r.gameObject.name}");
            }
            foreach (var p in persons)
            {
                var at = p.transform.position;
                float dx = at.X - s.position.X, dz = at.Z - s.position.Z;
                // Distance is measured flat and compared squared, 1.44 for 1.2 m. The height limit
                // of 1.5 keeps someone on another storey, directly above or below, from counting.
                if (dx * dx + dz * dz < 1.2f * 1.2f && MathF.Abs(at.Y - s.position.Y) < 1.5f)
                    failures.Add($"spot {s.index} {s.name}: {p.name} stands {MathF.Sqrt(dx * dx + dz * dz):0.00} m away");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void No_two_persons_start_inside_each_other()
    {
        using var host = new HeadlessHost();
        var scene = Town(host);
        var persons = new List<Person>();
        foreach (var b in scene.allBehaviours) if (b is Person p) persons.Add(p);
        var failures = new List<string>();
        // Starting j at i + 1 compares each pair once and never a person with itself.
        for (int i = 0; i < persons.Count; i++)
            for (int j = i + 1; j < persons.Count; j++)
            {
                Vector3 a = persons[i].transform.position, b = persons[j].transform.position;
                float d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
                if (d < 0.6f && MathF.Abs(a.Y - b.Y) < 1.5f) failures.Add($"{persons[i].name} and {persons[j].name}: {d:0.00} m");
            }
        // Standing persons stand clear of solid furniture and walls; seated ones sit where their seats are.
        var hits = new List<Collider>();
        foreach (var p in persons)
        {
            if (p.iPersonState == Person.PERSON_SIT) continue;
            hits.Clear();
            // The sphere spans 0.65 to 1.15 above the person's position, about waist height, so
            // the floor underfoot does not count and neither does anything lower than that.
            Physics.OverlapSphere(p.transform.position + new Vector3(0, 0.9f, 0), 0.25f, hits);
            foreach (var c in hits)
                if (!c.isTrigger && c.GetComponentInParent<Person>() is null) failures.Add($"{p.name} at {p.transform.position} stands inside {c.gameObject.name}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

public class SpotViewTests
{
    /// <summary>
    /// Yields 0 to 24 without 22, which makes 24 cases, each with its own host and freshly loaded
    /// town.
    /// </summary>
    public static TheoryData<int> Spots()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < 25; i++) if (i != 22) d.Add(i);
        return d;
    }

    // Where a point shows in the view, -1..1 across and up (outside that range it is off screen).
    private static Vector2 OnScreen(Camera cam, Vector3 p)
    {
        // The inverse camera rotation turns the offset into camera space, where Z is the distance
        // ahead, X is right and Y is up.
        var local = Vector3.Transform(p - cam.transform.position, Quaternion.Inverse(cam.transform.rotation));
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = 16f / 9f;
        // A point at or behind the camera gives (9, 9), which fails the caller's limits instead of
        // being mirrored into view by a negative Z. Example: with a 60 degree field of view tan is
        // 0.577, so a point 5 m ahead and 1 m up shows at 1 / (5 * 0.577), about 0.35 of the way
        // to the top edge.
        return local.Z <= 0.01f ? new Vector2(9, 9) : new Vector2(local.X / (local.Z * tan * aspect), local.Y / (local.Z * tan));
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void At_every_spot_the_camera_shows_the_whole_player_from_clear_air(int spot)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = GameObject.Find("Player")!.GetComponentInChildren<SchoolTown.Game.Player.PlayerMoveController>(true)!;
        pmc.MoveSpot(spot);
        // The camera needs time to follow the move, so the view is judged after 1.5 seconds, and
        // the feet position is read after that as well.
        host.RunSeconds(1.5f);
        var cam = Camera.main!;
        var feet = pmc.transform.position;
        // Head and feet inside the picture, with a margin for the controls along the bottom edge.
        foreach (var (what, p) in new[] { ("feet", feet + new Vector3(0, 0.05f, 0)), ("head", feet + new Vector3(0, 1.7f, 0)) })
        {
            var s = OnScreen(cam, p);
            Assert.True(MathF.Abs(s.X) < 0.95f && s.Y > -0.92f && s.Y < 0.95f, $"spot {spot}: the player's {what} at {s} is off screen");
        }
        // The camera's near plane is in clear air: no wall, ceiling or person within a hand's breadth.
        var hits = new List<Collider>();
        Physics.OverlapSphere(cam.transform.position, 0.15f, hits);
        // Triggers do not block the view and the player's own colliders are allowed near the
        // camera; whatever remains is a real obstruction.
        hits.RemoveAll(c => c.isTrigger || c.GetComponentInParent<SchoolTown.Game.Player.PlayerMoveController>() is not null);
        Assert.True(hits.Count == 0, $"spot {spot}: the camera sits inside {string.Join(", ", hits.Select(c => c.gameObject.name))}");
    }
}

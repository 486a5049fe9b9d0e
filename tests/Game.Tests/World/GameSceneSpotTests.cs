using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.World;

/// <summary>The real game scene: the player sent to every spot stays standing there under physics.</summary>
public class GameSceneSpotTests
{
    [Fact]
    public void After_a_teleport_the_player_stands_at_each_spot_and_the_interior_follows_the_flag()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        var interior = pmc.schoolInterior;
        var failures = new List<string>();
        foreach (var s in WorldSpots.spots)
        {
            pmc.MoveSpot(s.index);
            host.RunSeconds(1f);
            var p = pmc.transform.position;
            float drift = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(s.position.X, s.position.Z));
            // Standing: neither fallen through the floor nor lifted or pushed away by something solid.
            if (MathF.Abs(p.Y - s.position.Y) > 0.25f || drift > 0.35f)
                failures.Add($"spot {s.index} {s.name}: at {p}, expected {s.position}");
            if (interior.activeSelf != s.inside)
                failures.Add($"spot {s.index} {s.name}: interior shown {interior.activeSelf}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

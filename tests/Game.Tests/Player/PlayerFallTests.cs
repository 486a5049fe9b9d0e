using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Player;

public class PlayerFallTests
{
    [Theory]
    // Put far below the ground: back at once to the nearest spot, the gymnasium (14.839, 0, -2.9).
    [InlineData(2f, -50f, 3f, 0.1f, 14.839f, -2.9f)]
    // Dropping through a gap beside the ground: back at the school gate (-31.98653, -0.5, -36.41262) within a second.
    [InlineData(-25f, -4f, -33f, 1f, -31.98653f, -36.41262f)]
    public void A_player_below_the_world_is_brought_back_to_the_nearest_spot(float x, float y, float z, float within, float spotX, float spotZ)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var warnings = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Logged += Listen;
        try
        {
            // Placed as a teleport places: the object and the body together.
            f.pmc.transform.position = new Vector3(x, y, z);
            f.pmc._rigidbody.MovePosition(new Vector3(x, y, z));
            Assert.True(host.RunUntil(() => warnings.Count > 0, within), $"not brought back within {within} s: at {f.pmc.transform.position}, guard {f.pmc.GetComponent<SchoolTown.Game.Player.PlayerFallGuard>()?.enabled}");
            var at = f.pmc.transform.position;
            Assert.Equal(spotX, at.X, 2);
            Assert.Equal(spotZ, at.Z, 2);
            Assert.Contains("fell below the world", warnings[0]);
            Assert.True(f.pmc._rigidbody.velocity.Y > -1f, "still falling fast after the rescue");
        }
        finally { Log.Logged -= Listen; }
    }
}

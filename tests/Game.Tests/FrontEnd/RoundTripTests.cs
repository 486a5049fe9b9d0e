using System.Runtime.CompilerServices;
using SchoolTown.Content.Persons;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>What a player who goes back to the title again and again leaves behind: nothing that grows.</summary>
public sealed class RoundTripTests
{
    [Fact]
    public void Title_select_game_and_back_again_and_again_leaves_no_scene_alive_and_nothing_grows()
    {
        using var f = new FrontEndFixture();
        var host = f.host;
        host.LoadScene("TitleScene");
        host.Step();
        var left = new List<WeakReference>();
        var atTitle = new List<(int objects, int behaviours, long managed)>();
        for (int round = 0; round < 4; round++)
        {
            Assert.True(host.Click("ButtonStart"));
            host.Step();
            Assert.Equal("CharacterSelectScene", host.scene.name);
            left.Add(Weak(host.scene));
            Assert.True(host.Click("ButtonStart"));
            for (int i = 0; i < 300 && host.scene.name != "SchoolSceneDayMobile"; i++) host.Step();
            Assert.Equal("SchoolSceneDayMobile", host.scene.name);
            for (int i = 0; i < 30; i++) host.Step();
            left.Add(Weak(host.scene));
            PlayerMoveController.player.GoTitle();
            host.Step(2);
            Assert.Equal("TitleScene", host.scene.name);
            left.Add(Weak(host.scene));
            atTitle.Add(Figures());
        }
        // Every scene left is gone for good once collected: nothing (a static, a registered list, a cache) still holds
        // it. The title of this moment is the last one listed, and alive.
        left.RemoveAt(left.Count - 1);
        Collect();
        foreach (var w in left)
            if (w.Target is Scene kept) Assert.Fail($"The scene '{kept.name}' is still held: {Holders.Of(kept)}");
        Assert.All(atTitle, a => Assert.Equal((atTitle[0].objects, atTitle[0].behaviours), (a.objects, a.behaviours)));
        // A town is tens of megabytes: a round kept would show far above this.
        Assert.InRange(atTitle[^1].managed - atTitle[1].managed, long.MinValue, 2L << 20);
    }

    [Fact]
    public void A_load_of_the_town_says_each_line_once_however_many_persons_it_holds()
    {
        using var f = new FrontEndFixture();
        PersonsStart.crowd = 3;
        try
        {
            for (int load = 0; load < 2; load++)
            {
                f.log.Clear();
                f.host.LoadScene("SchoolSceneDayMobile");
                f.host.Step();
                var repeated = f.log.GroupBy(l => l.line).Where(g => g.Count() > 1).Select(g => $"{g.Count()}x {g.Key}");
                Assert.Empty(repeated);
                Assert.Single(f.log, l => l.line.StartsWith("player:", StringComparison.Ordinal));
            }
        }
        finally { PersonsStart.crowd = 1; }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Weak(object o) => new(o);

    private static (int objects, int behaviours, long managed) Figures()
    {
        Collect();
        return (EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Count, EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true).Count, GC.GetTotalMemory(true));
    }

    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}

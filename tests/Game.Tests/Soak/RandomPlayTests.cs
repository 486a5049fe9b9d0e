using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Soak;

/// <summary>Long stretches of random play in the real game scene raise nothing and log no error.</summary>
public sealed class RandomPlayTests
{
    [Theory]
    [InlineData(1, 180f)]
    [InlineData(2, 180f)]
    public void Random_play_in_the_game_scene_runs_without_faults(int seed, float seconds)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost(throwFaults: true);
        var errors = new List<string>();
        void OnLog(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors.Add(line);
        }
        Log.Logged += OnLog;
        try
        {
            host.LoadScene("SchoolSceneDayMobile");
            host.Step();
            var pmc = PlayerMoveController.player!;
            var rng = new Random(seed);
            var buttons = new List<Button>();
            int frames = (int)(seconds / host.frameTime);
            for (int f = 0; f < frames; f++)
            {
                // A video on screen covers the controls: the player can press nothing until it closes.
                if (f % 15 == 0 && !Advertisement.isShowing) Act(rng, host, pmc, buttons);
                host.Step();
                var p = pmc.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"player position {p} at frame {f}");
            }
            Assert.Empty(errors);
        }
        finally
        {
            Log.Logged -= OnLog;
            // Random taps reach the language button, which saves; later tests start from an empty store.
            SaveStore.Open(null);
        }
    }

    private static void Act(Random rng, HeadlessHost host, PlayerMoveController pmc, List<Button> buttons)
    {
        switch (rng.Next(10))
        {
            case 0:
            case 1:
            case 2:
                host.SetJoystick(pmc.leftController, Axis(rng), Axis(rng));
                break;
            case 3:
                host.SetJoystick(pmc.rightController, Axis(rng), Axis(rng));
                break;
            case 4:
                pmc.MoveSpot(rng.Next(-2, 27));
                break;
            case 5:
                pmc.EventButton(rng.Next(0, 11));
                break;
            case 6:
                pmc.SwitchCharacterCloth(rng.Next(-1, 5));
                break;
            case 7:
                // Press whatever the player could press now.
                buttons.Clear();
                foreach (var g in UiEvents.PaintOrder(host.scene))
                    if (g is Button b && b.interactable) buttons.Add(b);
                if (buttons.Count > 0) buttons[rng.Next(buttons.Count)].Press();
                break;
            case 8:
                var key = (KeyCode)rng.Next(1, (int)KeyCode.F1);
                // Escape leaves the game scene for the scene menu, which would end the play under test.
                if (key != KeyCode.Escape) Input.SetKey(key, rng.Next(2) == 0);
                break;
            default:
                host.SetJoystick(pmc.leftController, 0, 0);
                break;
        }
    }

    private static float Axis(Random rng) => rng.Next(4) == 0 ? 0f : (float)(rng.NextDouble() * 2 - 1);
}

using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Player;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;
using A = SchoolTown.Game.World.ActionEventObject;

namespace SchoolTown.Game.Tests.World;

/// <summary>
/// A day in the real game scene, played as a player would: go to the nearest spot, walk with the stick to the
/// thing, press X, and look at what came of it.
/// </summary>
public class DailyTourTests
{
    private sealed class Tour : IDisposable
    {
        public readonly HeadlessHost host = new();
        public PlayerMoveController pmc = null!;
        public Joystick left = null!, right = null!;
        public Button x = null!;

        /// <summary>
        /// Content is registered before the scene loads, and one step runs before the static player
        /// and its stick references are read.
        /// </summary>
        public Tour()
        {
            GameContent.RegisterAll();
            host.LoadScene("SchoolSceneDayMobile");
            host.Step();
            pmc = PlayerMoveController.player;
            left = pmc.leftController;
            right = pmc.rightController;
            x = host.Find("ButtonX").GetComponent<Button>()!;
        }

        public void Spot(int spot)
        {
            // Half a second of simulation lets the player settle at the spot before steering
            // begins.
            pmc.MoveSpot(spot);
            host.RunSeconds(0.5f);
        }

        /// <summary>Turns with the right stick and walks with the left, waypoint by waypoint, until done says so.</summary>
        public void WalkTo(Func<bool> done, params Vector3[] path)
        {
            foreach (var target in path)
            {
                // Compared by value, so an earlier waypoint equal to the final one is also treated
                // as last.
                bool last = target == path[^1];
                // At most 1800 steps per waypoint. Running out only moves on to the next one; the
                // assertion at the end is what reports a player who got stuck.
                for (int frame = 0; frame < 60 * 30; frame++)
                {
                    if (last && done()) break;
                    var to = target - pmc.transform.position;
                    to.Y = 0f;
                    // Intermediate waypoints may be cut by 0.35 m, while the last has to be
                    // reached to 0.1 m unless done stops the walk sooner.
                    if (to.Length() < (last ? 0.1f : 0.35f)) break;
                    // Yaw is measured from +z towards +x, hence x as the first argument: a target
                    // straight along +x gives 90 degrees.
                    float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                    float error = Mathf.DeltaAngle(pmc.transform.eulerAngles.Y, want);
                    // Turning is proportional to the error and saturates at 20 degrees: 10 degrees
                    // off gives half stick, 40 gives full.
                    host.SetJoystick(right, Math.Clamp(error / 20f, -1f, 1f), 0f);
                    // The player stands still while turned 25 degrees or more away, which avoids
                    // circling the target. Closer in it slows down: 0.4 m left gives 0.6 of the
                    // stick, and the floor of 0.25 keeps it moving.
                    float ahead = MathF.Abs(error) < 25f ? Math.Clamp(to.Length() * 1.5f, 0.25f, 1f) : 0f;
                    host.SetJoystick(left, 0f, ahead);
                    host.Step();
                }
            }
            host.SetJoystick(left, 0f, 0f);
            host.SetJoystick(right, 0f, 0f);
            // The condition is checked again after the sticks are released and a few steps have
            // run, so a player who drifts out of the point fails.
            host.Step(3);
            Assert.True(done(), $"walking stopped at {pmc.transform.position}");
        }

        public bool InPoint(string name) => pmc.currentActionObject is { } p && p.name == name;

        public void PressX()
        {
            Assert.True(host.Tap(x));
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Sushi_a_drink_the_toilet_the_bed_and_a_turn_of_the_wheel()
    {
        using var t = new Tour();
        var pmc = t.pmc;
        Assert.Equal(2000, pmc.iMoney);

        // The sushi shop: sit at the counter nearest the spot, order sushi A, eat it.
        t.Spot(12);
        t.WalkTo(() => t.InPoint("Sushi seat"), new Vector3(39f, -0.247f, -77.5f));
        Assert.True(pmc.imageComment.gameObject.activeSelf);
        Assert.Equal("Sit at the counter and order sushi", pmc.textComment.text);
        t.PressX();
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
        Assert.Equal(180f, pmc.transform.eulerAngles.Y, 1);
        Assert.True(pmc.canvasBuySushi.activeSelf);
        // The counter's prompt does not stand over the menu it opened.
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        var menu = t.host.Find("CanvasBuySushi");
        Assert.True(t.host.Click(menu.transform.FindDeep("ButtonBuy0")!.GetComponent<Button>()!));
        t.host.Step(3);
        Assert.Equal(1100, pmc.iMoney);
        Assert.Equal("I ordered sushi A.", pmc.textMessage.text);
        var plate = GameObject.Find("Sushi1(Clone)") ?? GameObject.Find("Sushi1");
        Assert.NotNull(plate);
        var platePos = plate!.transform.position;
        // On the counter's ledge in front of the seat.
        Assert.Equal(-78.05f, platePos.Z, 1);
        Assert.Equal(-0.247f + 0.65f, platePos.Y, 2);
        Assert.Equal("Eat the sushi", pmc.textComment.text);
        Assert.True(pmc.imageComment.gameObject.activeSelf);
        t.PressX();
        t.host.Step();
        Assert.False(plate.IsAlive);
        // Eaten: its prompt goes with it.
        t.host.Step(3);
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        var empty = GameObject.Find("SushiEmpty(Clone)") ?? GameObject.Find("SushiEmpty");
        Assert.NotNull(empty);
        Assert.Equal(platePos, empty!.transform.position);

        // The vending corner: the machine straight ahead of the spot sells coffee in cups.
        t.Spot(11);
        t.WalkTo(() => t.InPoint("Vending cup"), new Vector3(-22.87f, -0.5f, 24.3f));
        Assert.Equal("Buy a cup of coffee (150 yen)", pmc.textComment.text);
        t.PressX();
        Assert.Equal(950, pmc.iMoney);
        Assert.Equal("I bought it", pmc.textMessage.text);
        t.host.Step(3);
        var cup = pmc.targetItem;
        Assert.NotNull(cup);
        var cupObject = cup!.gameObject;
        Assert.Equal("Drink it", pmc.textComment.text);
        t.PressX();
        t.host.Step(3);
        Assert.True(cupObject.IsAlive);
        Assert.Null(cupObject.GetComponent<Item>());
        Assert.Equal(950, pmc.iMoney);
        Assert.False(pmc.imageComment.gameObject.activeSelf);

        // The school's toilet, upstairs in the east wing: into the first stall.
        t.Spot(4);
        t.WalkTo(() => t.InPoint("School toilet"), new Vector3(17.3f, 3.553f, 20.9f), new Vector3(17.3f, 3.553f, 22.9f));
        t.PressX();
        Assert.Equal(PlayerMoveController.PLAYER_TOILET, pmc.iPlayerState);
        Assert.True(pmc.frontCamera.activeSelf);
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        t.host.RunSeconds(10.1f);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        // Done: the prompt stays gone while the player stays in the stall.
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        Assert.Equal(0f, pmc.fToilet);
        Assert.True(pmc.mainCamera.activeSelf);

        // Home: the bed across the room from the spot.
        t.Spot(14);
        t.WalkTo(() => t.InPoint("Bed"), new Vector3(-55.2f, -0.3f, -87.3f));
        int hp = pmc.iHP;
        t.PressX();
        Assert.Equal(PlayerMoveController.PLAYER_SLEEP, pmc.iPlayerState);
        Assert.True(Vector3.Distance(new Vector3(-53.25f, 0.2f, -87.3f), pmc.transform.position) < 0.1f, $"at {pmc.transform.position}");
        t.host.RunSeconds(3.1f);
        Assert.Equal(hp + 20, pmc.iHP);
        Assert.Equal(PlayerMoveController.PLAYER_SLEEP, pmc.iPlayerState);
        t.PressX();
        t.host.Step(3);
        Assert.True(Vector3.Distance(new Vector3(-55.1f, -0.3f, -87.3f), pmc.transform.position) < 0.15f, $"at {pmc.transform.position}");
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        t.host.SetJoystick(t.left, 0f, 0.5f);
        t.host.Step(2);
        t.host.SetJoystick(t.left, 0f, 0f);
        Assert.Equal(PlayerMoveController.PLAYER_WALK, pmc.iPlayerState);
        // Awake again, beside the bed: no prompt left over from going to sleep.
        Assert.False(pmc.imageComment.gameObject.activeSelf);

        // The park: under the Ferris wheel, wait for a gondola, ride it round once and get off.
        t.Spot(16);
        t.WalkTo(() => Vector3.Distance(pmc.transform.position, new Vector3(-173f, -1.2f, -96f)) < 0.3f,
            new Vector3(-185f, -1.2f, -88f), new Vector3(-176f, -1.2f, -96f), new Vector3(-173f, -1.2f, -96f));
        Assert.True(t.host.RunUntil(() => t.InPoint("Gondola ride") && Vector3.Distance(pmc.currentActionObject!.transform.position, pmc.transform.position) < 0.4f, 12f));
        Assert.Equal("Ride the Ferris wheel (X again to get off)", pmc.textComment.text);
        var gondola = pmc.currentActionObject!;
        t.PressX();
        Assert.True(pmc.isRide);
        float top = pmc.transform.position.Y;
        var wheel = EngineObject.FindObjectOfType<SchoolTown.Game.World.FerrisWheel>()!;
        float turn = wheel.secondsPerTurn;
        Assert.Equal(80f, turn, 1);
        for (float s = 0; s < turn; s += 1f)
        {
            t.host.RunSeconds(1f);
            top = MathF.Max(top, pmc.transform.position.Y);
            Assert.Same(gondola.transform, pmc.transform.parent);
        }
        // Round the top (the hanger 8 m over the axle, the floor 1.8 m below it) and back to the bottom.
        Assert.Equal(DailyLife.WheelHub.Y + 8f - 1.8f, top, 0);
        Assert.True(pmc.transform.position.Y < TownLayout.ParkY + 0.5f, $"at {pmc.transform.position}");
        Assert.Same(gondola, pmc.currentActionObject);
        var at = gondola.transform.position;
        t.PressX();
        Assert.False(pmc.isRide);
        Assert.True(Vector3.Distance(at + new Vector3(0f, 0.05f, 3f), pmc.transform.position) < 0.1f, $"at {pmc.transform.position}");
        Assert.Same(t.host.Find("PlayerVariant").transform, pmc.transform.parent);
    }
}

/*
 * Plays one running game through a table of steps and checks that each step completes the aims
 * listed beside it and no others. Position, money, relations and done flags carry over from step
 * to step, so the table's order matters. Before a step its aims must be undone; afterwards the
 * watcher's count must equal a running total and each aim must have shown its notice. Notices come
 * from the fixture's toasts, which its own Step and Click gather and the bare host's Step does
 * not. A second test checks that quiet frames allocate nothing.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Player;
using SchoolTown.Game.Progress;
using SchoolTown.Game.World;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Tests;

namespace SchoolTown.Game.Tests.Progress;

/// <summary>
/// Every aim, done in the real game scene as a player does it, in turn: none is done before its own step, each is
/// done after it with its notice and coins, and the last one unlocks a character.
/// </summary>
public sealed class AimsTests
{
    /// <summary>
    /// Some steps lean on earlier ones: Follow uses the student befriended in Friend, Ramen starts
    /// from where Sushi left the player, and Escape needs the pursuit that Reported began. Carry
    /// stands last because its damage takes the player down.
    /// </summary>
    [Fact]
    public void Each_aim_is_done_by_doing_it_and_not_before_and_all_of_them_unlock_a_character()
    {
        using var f = new ProgressFixture();
        f.EnterGame(carryOn: false);
        var pmc = f.pmc;
        var w = f.watcher;
        var shots = Path.Combine(f.folder, "shots");
        // Points the scene's ScreenShot into the fixture's temporary folder, so what it writes
        // there goes when Dispose deletes that folder.
        EngineObject.FindObjectOfType<ScreenShot>()!._imagePath = shots + "/";
        Assert.Equal(0, w.doneCount);

        // Each step: what it does, and the aims it must complete (and no other).
        var steps = new (string[] aims, Action act)[]
        {
            ([Aims.Map], () => f.host.PressKey(KeyCode.F2)),
            ([], () => { pmc.CloseMenu(); f.Step(); }),
            ([Aims.Greet], () => { pmc.LockPerson(pmc.studentList[1]); pmc.ActionPerson(0); }),
            ([Aims.Friend], () => { pmc.LockPerson(pmc.studentList[2]); pmc.ActionPerson(6); f.RunSeconds(16f); pmc.ActionPerson(6); }),
            ([Aims.Follow], () => { f.RunSeconds(16f); pmc.LockPerson(pmc.studentList[2]); pmc.ActionPerson(5); }),
            ([Aims.Assembly], () => { pmc.ShowMenu(); f.Step(); f.Click("ButtonEvent2"); }),
            ([Aims.PickUp], () => f.PutPlayer(f.host.Find("Umbrella").transform.position)),
            ([Aims.Finds], () =>
            {
                // Finds was not done with the umbrella alone, or the count after the step before
                // would have been one too high. The five frames let the charm be picked up before
                // the player is moved on.
                f.PutPlayer(f.host.Find("Charm").transform.position);
                f.Step(5);
                f.PutPlayer(f.host.Find("Ball").transform.position);
            }),
            ([Aims.Sushi], () =>
            {
                // The first X at the seat opens the buying canvas, the click buys, and the second
                // X acts on what was bought.
                pmc.MoveSpot(12);
                f.Step(10);
                f.StepInto("Sushi seat");
                f.PressX();
                Assert.True(f.host.Click(f.host.Find("CanvasBuySushi").transform.FindDeep("ButtonBuy0")!.GetComponent<Button>()!));
                f.Step(3);
                f.PressX();
            }),
            ([Aims.Ramen], () =>
            {
                f.StepInto("Ramen seat");
                f.PressX();
                f.Click("ButtonRamen");
                f.Step(3);
                // The purchase must have given the player an item, otherwise the X that follows
                // has nothing to act on.
                Assert.NotNull(pmc.targetItem);
                f.PressX();
            }),
            ([Aims.Drink], () =>
            {
                pmc.MoveSpot(11);
                f.Step(10);
                f.StepInto("Vending cup");
                f.PressX();
                f.Step(3);
                f.PressX();
            }),
            ([Aims.Machines], () =>
            {
                // StepInto sorts points of one name by X, then Z, so 0 and 1 are two different
                // machines.
                f.StepInto("Vending can", 0);
                f.PressX();
                f.StepInto("Vending can", 1);
                f.PressX();
            }),
            ([Aims.Cafe], () => { f.StepInto("Cafe counter"); f.PressX(); }),
            ([Aims.Toilet], () => { f.StepInto("School toilet"); f.PressX(); }),
            ([Aims.Sleep], () => { f.RunSeconds(10.5f); f.StepInto("Bed"); f.PressX(); }),
            ([Aims.Hair], () => { f.StepInto("Salon chair"); f.PressX(); }),
            ([Aims.Clothes], () => { f.StepInto("Pool changing"); }),
            ([Aims.Stairs], () => { f.StepInto("Stairs up"); f.PressX(); }),
            ([Aims.Bicycle], () => { f.StepInto("Bicycle ride"); f.PressX(); f.PressX(); }),
            ([Aims.Wheel], () =>
            {
                f.StepInto("Gondola ride");
                f.PressX();
                f.PressX();
            }),
            ([Aims.Lift], () =>
            {
                var lift = f.host.FindComponent<ElevatorController>();
                var cabin = lift.cabin;
                // X and height come from the cabin itself, so the player stands level with it
                // wherever it rests; the turn to 90 degrees faces +x before E is pressed.
                f.PutPlayer(new Vector3(cabin.position.X, cabin.position.Y, 36.35f));
                pmc.transform.eulerAngles = new Vector3(0, 90, 0);
                f.RunSeconds(0.5f);
                f.host.PressKey(KeyCode.E);
                Assert.True(f.RunUntil(() => lift.isMoving, 2f));
            }),
            ([Aims.Shrine], () => { pmc.MoveSpot(18); f.Step(5); f.host.PressKey(KeyCode.P); f.Step(2); }),
            ([Aims.Places], () =>
            {
                // The watcher supplies the list, so the test goes wherever the aim asks. Three
                // frames at each spot let the visit be noticed before the next jump.
                foreach (int spot in w.placeSpots)
                {
                    pmc.MoveSpot(spot);
                    f.Step(3);
                }
            }),
            ([Aims.Reported], () => pmc.StartPolicePursuitAttack()),
            ([Aims.Escape], () => { pmc.MoveSpot(17); f.Step(3); }),
            ([Aims.Carry], () => { pmc.Damage(1000); f.Step(); f.Click("ButtonContinue"); }),
        };

        // Running total of aims due: 1 after the map, still 1 after closing it, 2 after the
        // greeting.
        int expected = 0;
        foreach (var (aims, act) in steps)
        {
            foreach (var id in aims) Assert.False(w.done[Aims.IndexOf(id)], $"{id} was done before its step");
            int money = pmc.iMoney;
            // Cleared before acting, so a notice found below was raised by this step.
            f.toasts.Clear();
            act();
            expected += aims.Length;
            // Waits with >= so that an overshoot ends the wait too; the exact comparison below
            // then reports it by name.
            Assert.True(f.RunUntil(() => w.doneCount >= expected, 3f), $"after the step for {string.Join(",", aims)}: {w.doneCount} done, {expected} wanted");
            // Gives a wrongly completed aim time to appear. For the step with no aims the wait
            // above ends at once, so this is its real check.
            f.RunSeconds(0.6f);
            var doneNow = Aims.All.Where((a, i) => w.done[i]).Select(a => a.id).ToList();
            Assert.True(w.doneCount == expected, $"the step for {string.Join(",", aims)} left these done: {string.Join(",", doneNow)}");
            foreach (var id in aims) Assert.Contains(f.toasts, t => t == $"Done: {Aims.All[Aims.IndexOf(id)].en}  +{Aims.Coins} yen");
            if (aims.SequenceEqual([Aims.Map])) Assert.Equal(money + Aims.Coins, pmc.iMoney);
        }
        // Fails when an aim has no step in the table.
        Assert.Equal(Aims.All.Length, w.doneCount);
        Assert.Contains(f.toasts, t => t.StartsWith("Everything done!", StringComparison.Ordinal));
        var unlocked = SaveStore.GetIntList(SavedSettings.CharacterValidList);
        Assert.NotNull(unlocked);
        Assert.Equal(1, unlocked![SchoolTown.Content.Progress.ProgressBuilder.RewardCharacter]);
    }

    [Fact]
    public void Watching_the_aims_allocates_nothing_in_steady_frames()
    {
        using var f = new ProgressFixture();
        f.EnterGame(carryOn: false);
        f.RunSeconds(3f);
        // Steps the bare host, because the fixture's Step searches for notices after every frame
        // and that work would be measured too.
        SteadyFrames.AssertAllocateNothing(() => f.host.Step(120));
    }
}

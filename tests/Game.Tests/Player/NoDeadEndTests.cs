/*
 * Plays through deaths, continues and purchases in the daytime school scene and asserts that none
 * leaves the game in a contradictory state. LoadTown starts the scene, PointOf finds an action
 * point by its id, and StandIn moves the player there and waits until physics has made it the
 * current one; only then does PushButtonX act on it. Deaths are forced through Damage, after which
 * simulated time runs past the moment when an interrupted action would have finished. Tests that
 * use the continue change the global advertisement settings and restore them in a finally block.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Persons;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Player;

/// <summary>
/// Games that could end badly in the town: a continue that dies at once, the dead getting up, a person who reports
/// from beyond, a drink machine that takes money for cups nobody can drink.
/// </summary>
public sealed class NoDeadEndTests
{
    /// <summary>
    /// Registration comes before loading, and the step lets the scene start so that the static
    /// player is set.
    /// </summary>
    private static PlayerMoveController LoadTown(HeadlessHost host)
    {
        GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        return PlayerMoveController.player;
    }

    /// <summary>
    /// Takes the first match when several points share an id, and throws if there is none, so a
    /// missing point fails here by its number and not later as a null.
    /// </summary>
    private static ActionEventObject PointOf(int action) =>
        EngineObject.FindObjectsOfType<ActionEventObject>().Find(a => a.iActionId == action)
        ?? throw new InvalidOperationException($"no action point {action} in the town");

    /// <summary>Puts the player in an action point and lets physics report it.</summary>
    private static void StandIn(HeadlessHost host, PlayerMoveController pmc, ActionEventObject point)
    {
        pmc.PutAt(point.transform.position, null);
        // Contact with the point is reported by the physics step, so currentActionObject is not up
        // to date straight after the move.
        host.Step(3);
        Assert.Same(point, pmc.currentActionObject);
    }

    [Fact]
    public void A_continue_clears_the_shots_in_flight_and_spares_the_player_while_the_police_withdraw()
    {
        using var host = new HeadlessHost();
        // The settings are global and outlive this host, so the finally block below puts the
        // defaults back for later tests.
        Advertisement.Configure(new AdProviderSettings { fill = false });
        try
        {
            var pmc = LoadTown(host);
            pmc.StartPolicePursuitAttack();
            host.Step();
            // Damage equal to the remaining hit points brings them to exactly zero, which already
            // counts as death.
            pmc.Damage(pmc.iHP);
            Assert.True(pmc.canvasGameOver.activeSelf);

            // Shots already on their way at the moment of the continue: slow, and aimed straight at the body.
            var template = GameObject.Find(PersonsBuilder.BulletTemplateName)!;
            var body = pmc.transform.position + new Vector3(0f, 1f, 0f);
            for (int i = 0; i < 4; i++)
            {
                // The bullets start 1.5, 2, 2.5 and 3 m in front of the body and close at 4 m/s,
                // so they would arrive about 0.4 to 0.75 s later, well after the continue.
                var from = body + new Vector3(0f, 0f, 1.5f + i * 0.5f);
                var copy = EngineObject.Instantiate(template, from, Quaternion.Identity);
                // The template is not a shot in flight; marking the copy makes isFired true, which
                // is what the check after the continue looks for.
                copy.GetComponentInChildren<Bullet>(true)!.MarkFired();
                copy.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, -4f);
            }
            host.Step();

            pmc.ShowContinueVideo();
            Assert.Equal(pmc.MAX_HP, pmc.iHP);
            host.Step();
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<Bullet>(), b => b.isFired);

            // Whatever else comes in the grace does not hurt; after it, hits count again.
            host.RunSeconds(1f);
            // This hit lands about 1 s after the continue and must be ignored. Full health is
            // checked at about 2.5 s, and the hit of 30 at about 3.1 s must count, so the grace
            // has to end between those two.
            pmc.Damage(500);
            host.RunSeconds(1.5f);
            Assert.Equal(pmc.MAX_HP, pmc.iHP);
            Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
            Assert.False(pmc.canvasGameOver.activeSelf);
            host.RunSeconds(0.6f);
            pmc.Damage(30);
            Assert.Equal(pmc.MAX_HP - 30, pmc.iHP);
        }
        finally
        {
            Advertisement.Configure(new AdProviderSettings());
        }
    }

    /// <summary>
    /// In both cases diesAfter is meant to fall inside the action, so its ending is still pending
    /// when the player dies.
    /// </summary>
    [Theory]
    [InlineData(ActionEventObject.ACTION_TOILET, 4f, PlayerMoveController.TOILET_SECONDS)]
    [InlineData(ActionEventObject.ACTION_SLEEP, 1f, PlayerMoveController.SLEEP_SECONDS)]
    public void A_toilet_visit_or_a_sleep_the_player_dies_during_leaves_the_player_dead(int action, float diesAfter, float lasts)
    {
        using var host = new HeadlessHost();
        var pmc = LoadTown(host);
        var point = PointOf(action);
        StandIn(host, pmc, point);
        pmc.PushButtonX();
        host.RunSeconds(diesAfter);
        // Overshoots by 900, leaving -900 hit points, so any later restoring of health shows up as
        // a change from the value saved below.
        pmc.Damage(pmc.iHP + 900);
        int hp = pmc.iHP;
        var lying = pmc.transform.position;

        // Runs for the action's full length after the death, so its pending end comes due while
        // the player is dead.
        host.RunSeconds(lasts);
        Assert.Equal(PlayerMoveController.PLAYER_DIE, pmc.iPlayerState);
        Assert.Equal(hp, pmc.iHP);
        Assert.Equal("Down", pmc._animator.currentState);
        Assert.True(pmc.canvasGameOver.activeSelf);

        // The stick does not walk the dead, and the spot's X does not get them up again.
        host.SetJoystick(pmc.leftController, 0f, 1f);
        host.RunSeconds(1f);
        host.SetJoystick(pmc.leftController, 0f, 0f);
        pmc.PushButtonX();
        // Long enough for a second visit or sleep to finish, had the press started one.
        host.RunSeconds(lasts + 0.5f);
        Assert.Equal(PlayerMoveController.PLAYER_DIE, pmc.iPlayerState);
        Assert.Equal(hp, pmc.iHP);
        Assert.True(Vector3.Distance(lying, pmc.transform.position) < 0.2f, $"moved from {lying} to {pmc.transform.position}");
    }

    [Fact]
    public void A_sleep_begun_before_a_death_and_a_continue_restores_nothing_to_the_new_life()
    {
        using var host = new HeadlessHost();
        Advertisement.Configure(new AdProviderSettings { fill = false });
        try
        {
            var pmc = LoadTown(host);
            StandIn(host, pmc, PointOf(ActionEventObject.ACTION_SLEEP));
            pmc.PushButtonX();
            host.RunSeconds(1f);
            // The player dies one second into the sleep and continues at once, so the sleep's end
            // falls in the new life.
            pmc.Damage(pmc.iHP);
            pmc.ShowContinueVideo();
            host.RunSeconds(PlayerMoveController.SLEEP_SECONDS);
            // The sleep belonged to the life that ended: it restores nothing to the next one.
            Assert.Equal(pmc.MAX_HP, pmc.iHP);
        }
        finally
        {
            Advertisement.Configure(new AdProviderSettings());
        }
    }

    [Fact]
    public void A_person_killed_within_the_second_after_a_hit_stays_dead_and_reports_nobody()
    {
        using var host = new HeadlessHost();
        var pmc = LoadTown(host);
        // The student must be enabled, because a disabled one would not be updated and could not
        // react to the hits.
        var student = pmc.studentList.Find(p => p.iPersonType == Person.PERSON_STUDENT && p.isActiveAndEnabled)!;
        student.damageFrequencyTime = 0.5f;
        student.iHP = 100;
        student.Damage(60);
        Assert.Equal(Person.PERSON_DAMAGE, student.iPersonState);
        // Waits longer than the 0.5 s damage interval set above, so the second hit is not dropped.
        // The hit points go 100, 40, -20: the first hit hurts and the second kills.
        host.RunSeconds(0.6f);
        student.Damage(60);
        Assert.Equal(Person.PERSON_DIE, student.iPersonState);
        var lying = student.transform.position;

        // Outlasts the reaction to the first hit, so a recovery or a report still pending from it
        // would show.
        host.RunSeconds(3f);
        Assert.Equal(Person.MODE_DIE, student.iMode);
        Assert.Equal(Person.PERSON_DIE, student.iPersonState);
        Assert.False(pmc.isPoliceReported);
        Assert.True(Vector3.Distance(lying, student.transform.position) < 0.3f, $"moved from {lying} to {student.transform.position}");
    }

    [Fact]
    public void Pressing_X_over_and_over_at_a_drink_machine_buys_one_cup_and_drinks_it_in_turn()
    {
        using var host = new HeadlessHost();
        var pmc = LoadTown(host);
        var machine = PointOf(ActionEventObject.ACTION_BUY);
        Assert.True(machine.iCost > 0);
        // Money for ten cups, so the purse cannot be what stops the player buying on each press.
        pmc.iMoney = machine.iCost * 10;
        StandIn(host, pmc, machine);

        int bought = 0, drunk = 0;
        for (int press = 0; press < 10; press++)
        {
            int money = pmc.iMoney;
            // Sampled before the press, because the press itself can change what the player is
            // holding.
            bool cupInHand = pmc.targetItem != null;
            pmc.PushButtonX();
            // Six frames let a bought cup come within reach, or a held one be used up, before the
            // next press.
            host.Step(6);
            // A fall in money counts as a purchase even with a cup in hand; two purchases in a row
            // would make the difference 2 and fail the assertion below.
            if (pmc.iMoney < money) bought++;
            else if (cupInHand) drunk++;
            // Every cup paid for is within reach: the press after a purchase drinks it.
            Assert.True(bought - drunk <= 1, $"press {press}: {bought} cups bought, {drunk} drunk");
        }
        // Ten presses alternate, buying on 0, 2, 4, 6 and 8 and drinking on the odd ones, so half
        // of the money is left.
        Assert.Equal(5, bought);
        Assert.Equal(5, drunk);
        Assert.Equal(machine.iCost * 5, pmc.iMoney);
    }
}

/*
 * Drives persons through social actions, hits and pursuits in a headless scene and reads back
 * their mode, pose, speech bubble and animation plays. A test builds its scene through One or
 * through Load directly, places the player, and steps once so that a frame has run before anything
 * is measured. It then calls ExecuteAction, Damage or StartPursuitAttack and steps on to see what
 * follows. Two waits shape the timing: a social action puts off the next for 15 seconds, and an
 * accepted hit shuts out further hits for one second.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using static SchoolTown.Game.Tests.Persons.PersonFixture;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>Social actions and their replies, hits and death, and what a hit sets off, by person type.</summary>
public class PersonReactionTests
{
    /// <summary>
    /// Gives the bubble's words without rich text, or null when there is no label or its object is
    /// switched off. Inactive children are searched too, so a hidden bubble is found and reads as
    /// null.
    /// </summary>
    private static string? Bubble(Person p)
    {
        var label = p.GetComponentInChildren<PersonIndicater>(true)!.bubbleLabel;
        return label is not null && label.gameObject.activeSelf ? RichText.Strip(label.text) : null;
    }

    /// <summary>
    /// Puts one person at the origin at angle 0 and the player 3 m along +x, then runs one frame. A
    /// person that turns to the player therefore ends at 90 degrees, which the callers rely on.
    /// </summary>
    private static Person One(HeadlessHost host, Action<Person>? setup = null, float fps = 60f)
    {
        Person p = null!;
        Load(host, _ => p = MakePerson("P", new Vector3(0, 0, 0), 0, q => setup?.Invoke(q)));
        GameObject.Find("Player")!.transform.position = new Vector3(3, 0, 0);
        host.Step();
        return p;
    }

    /// <summary>
    /// Several rows sit on either side of a limit: action 5 is refused at friendship 69 and
    /// accepted at 70, action 7 at 79 and 80. The result does not follow the refusal alone, since
    /// actions 3 and 4 return 1 even when refused. The row from 198 to 208 shows that friendship is
    /// not capped at 200.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string?, string?, string?> Actions => new()
    {
        // friendship, action, result, friendship after, state after, animation, English reply, Japanese reply
        { 50, 0, 1, 51, Person.PERSON_GREET, "Greet", "Hello", "こんにちは" },
        { 50, 1, 1, 53, Person.PERSON_WINK, "Wink", "Thank you", "ありがとう" },
        { 50, 2, 1, 47, Person.PERSON_REFUSE, "Refuse_01", "Terrible", "ひどい" },
        { 50, 3, 1, 50, Person.PERSON_REFUSE, "Refuse", "No way", "いやです" },
        { 80, 3, 1, 85, Person.PERSON_KISS, "Kiss", "I want to be with you", "一緒にいたい" },
        { 50, 4, 1, 50, Person.PERSON_REFUSE, "Refuse", "Stop it", "いやです" },
        { 80, 4, 1, 85, Person.PERSON_IDLE, null, "I want to be with you", "一緒にいたい" },
        { 69, 5, -1, 69, Person.PERSON_REFUSE, "Refuse", "I hate it", "いやです" },
        { 70, 5, 1, 70, Person.PERSON_IDLE, null, "OK", "いいよ" },
        { 198, 6, 1, 208, Person.PERSON_IDLE, null, "Thank you", "ありがとう" },
        { 79, 7, -1, 79, Person.PERSON_REFUSE, "Refuse", "I refuse", "いやです" },
        { 80, 7, 1, 80, Person.PERSON_IDLE, null, "OK", "いいよ" },
        { 50, 8, 1, 50, Person.PERSON_IDLE, null, null, null },
        { 50, -1, 1, 50, Person.PERSON_IDLE, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_social_action_answers_in_both_languages(int friendship, int action, int result, int after, int state, string? animation, string? en, string? jp)
    {
        // A fresh host for each language keeps the changed friendship and the 15 second wait of
        // one pass out of the next. Language 2 has no reply, so no bubble may show.
        for (int language = 0; language < 3; language++)
        {
            using var host = new HeadlessHost();
            var p = One(host, q => q.iFriendship = friendship);
            Controller.iLanguage = language;
            // Taken before the action, so that rows without an animation can prove that nothing
            // new was played.
            int plays = p._animator.playCount;

            Assert.Equal(result, p.ExecuteAction(action));
            Assert.Equal(after, p.iFriendship);
            Assert.Equal(state, p.iPersonState);
            if (animation is null) Assert.Equal(plays, p._animator.playCount);
            else Assert.Equal(animation, p._animator.lastPlayed);
            Assert.Equal(language switch { 0 => en, 1 => jp, _ => null }, Bubble(p));
            Assert.Equal(action == 5 && result == 1 ? Person.MODE_FOLLOWING : Person.MODE_IDLE, p.iMode);
            // The person turned to face the player at +x.
            Assert.Equal(90f, p.transform.eulerAngles.Y, 2);
        }
    }

    [Fact]
    public void A_second_action_within_15_seconds_is_put_off_and_keeps_the_first_ones_timer()
    {
        // A frame of 1/64 s is exact in a float, so the summed times can be compared without
        // tolerance: 14.5 s is 928 frames, and 32 more make exactly 15 s.
        using var host = new HeadlessHost(64f);
        var p = One(host);
        Assert.Equal(1, p.ExecuteAction(0));
        float first = p.lastTalkingTime;
        host.RunSeconds(14.5f);
        Assert.Equal(-1, p.ExecuteAction(1));
        // Half a second of the wait is left here, and the message rounds it up to 1.
        Assert.Equal("Please later: talk to me again in 1 s", Bubble(p));
        Assert.Equal(51, p.iFriendship);
        // If the put-off attempt moved this time, each early try would lengthen the wait.
        Assert.Equal(first, p.lastTalkingTime);
        // Exactly 15 seconds after the first: let through.
        host.Step(32);
        Assert.Equal(15f, Time.time - first);
        Assert.Equal(1, p.ExecuteAction(1));
        Assert.Equal(54, p.iFriendship);
    }

    [Fact]
    public void Ten_greetings_do_not_make_a_follower_but_seventy_friendship_does()
    {
        using var host = new HeadlessHost();
        var p = One(host);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(1, p.ExecuteAction(0));
            // Moving the recorded time back by 15 seconds ends the wait without simulating it, so
            // the next greeting goes through.
            p.lastTalkingTime -= 15f;
        }
        Assert.Equal(60, p.iFriendship);
        // Ten greetings at one point each bring friendship from 50 to 60, short of the 70 this
        // action needs.
        Assert.Equal(-1, p.ExecuteAction(5));
        p.lastTalkingTime -= 15f;
        p.iFriendship = 70;
        Assert.Equal(1, p.ExecuteAction(5));
        Assert.Equal(Person.MODE_FOLLOWING, p.iMode);
        Assert.Equal(new Vector3(3, 0, 0), p.nextPosition);
    }

    [Fact]
    public void Four_kicks_a_second_apart_kill_and_hand_the_money_over_and_faster_hits_are_dropped()
    {
        using var host = new HeadlessHost(64f);
        var p = One(host);
        var c = Controller;
        c.iMoney = 2000;
        p.Damage(25);
        // The first hit already sets MODE_DIE with 75 health left, so the mode alone does not mean
        // death; PERSON_DIE and health 0 do.
        Assert.Equal((75, Person.MODE_DIE, Person.PERSON_DAMAGE, "Damage"), (p.iHP, p.iMode, p.iPersonState, p._animator.lastPlayed));
        host.Step(63);
        p.Damage(25);   // 63/64 s later: dropped
        Assert.Equal(75, p.iHP);
        // The first pass adds the one frame missing from a full second, which works because the
        // dropped hit did not restart the count. Health then goes 75, 50, 25, 0.
        for (int i = 0; i < 3; i++)
        {
            host.Step(i == 0 ? 1 : 64);   // exactly one second after the last accepted hit
            p.Damage(25);
        }
        Assert.Equal((0, Person.MODE_DIE, Person.PERSON_DIE, "LieDown"), (p.iHP, p.iMode, p.iPersonState, p._animator.lastPlayed));
        Assert.Equal("Will I die here", Bubble(p));
        Assert.Equal((3000, 0), (c.iMoney, p.iMoney));
        Assert.True(p.agent.isStopped);

        // Dead, hit again: dies again, with no more money.
        host.Step(64);
        p.Damage(25);
        Assert.Equal((0, 3000), (p.iHP, c.iMoney));
    }

    [Fact]
    public void A_hit_restarts_the_damage_pose_while_it_still_shows()
    {
        using var host = new HeadlessHost();
        var p = One(host);
        p.Damage(10);
        // More than one second must pass, or the second hit would be dropped, yet the pose must
        // still be showing for a restart to be seen; 1.1 s meets both.
        host.RunSeconds(1.1f);
        int plays = p._animator.playCount;
        p.Damage(10);
        Assert.Equal(plays + 1, p._animator.playCount);
        Assert.Equal(0f, p._animator.stateTime);
    }

    [Fact]
    public void A_hurt_student_runs_for_the_police_a_second_later_and_reports_once()
    {
        using var host = new HeadlessHost();
        Person s = null!, officer = null!;
        Load(host, _ =>
        {
            s = MakePerson("S", new Vector3(-286, -0.5f, -89), 0, _ => { });
            officer = MakePerson("Officer", new Vector3(-280, -0.5f, -85), 0, q => q.iPersonType = Person.PERSON_POLICE);
        }, policePost: true);
        Controller.policeList.Add(officer);
        host.Step();
        s.Damage(25);
        Assert.Equal("Run away", Bubble(s));
        // The two checks, at 0.98 s and about 1.03 s after the hit, bracket the second spent in
        // MODE_DIE before the run.
        host.RunSeconds(0.98f);
        Assert.Equal(Person.MODE_DIE, s.iMode);
        host.RunSeconds(0.05f);
        Assert.Equal(Person.MODE_ESCAPE_POLICE, s.iMode);
        Assert.True(host.RunUntil(() => Controller.isPoliceReported, 10f));
        Assert.Equal(Person.MODE_IDLE, s.iMode);
        Assert.Equal(Person.MODE_PURSUIT_ATTACK, officer.iMode);
        Assert.Single(Toasts("You have been reported to the police"));
    }

    [Theory]
    [InlineData(Person.PERSON_POLICE, "Stop", Person.MODE_PURSUIT_ATTACK, true)]
    [InlineData(Person.PERSON_YAKUZA, "Stop", Person.MODE_PURSUIT_ATTACK, false)]
    [InlineData(Person.PERSON_TEACHER, null, Person.MODE_DIE, false)]
    public void What_a_hit_sets_off_by_person_type(int type, string? reply, int mode, bool alertsPolice)
    {
        using var host = new HeadlessHost();
        Person p = null!, other = null!;
        Load(host, _ =>
        {
            p = MakePerson("Hurt", Vector3.Zero, 0, q => q.iPersonType = type);
            other = MakePerson("Officer", new Vector3(5, 0, 5), 0, q => q.iPersonType = Person.PERSON_POLICE);
        });
        // Both persons are listed whatever the type of the hurt one, so the yakuza and teacher
        // rows show that the alert depends on type and not on being in this list.
        Controller.policeList.AddRange(new[] { p, other });
        host.Step();
        for (int i = 0; i < 2; i++)
        {
            p.Damage(10);
            if (reply is not null) Assert.Equal(reply, Bubble(p));
            Assert.Equal(mode, p.iMode);
            Assert.Equal(alertsPolice, Controller.isPoliceReported);
            Assert.Equal(alertsPolice ? Person.MODE_PURSUIT_ATTACK : Person.MODE_IDLE, other.iMode);
            // Longer than the second in which further hits are dropped, so the next pass lands a
            // hit of its own.
            host.RunSeconds(1.2f);
        }
        // Every hit on an officer alerts the police again, with the notice again.
        Assert.Equal(alertsPolice ? 2 : 0, Toasts("You have been reported to the police").Count);
        // A hurt teacher keeps the damage pose until a command reaches it.
        if (type == Person.PERSON_TEACHER) Assert.Equal((Person.PERSON_DAMAGE, "Damage"), (p.iPersonState, p._animator.currentState));
    }

    [Fact]
    public void An_unarmed_pursuer_in_reach_kicks_every_two_seconds_and_guards_between()
    {
        using var host = new HeadlessHost();
        var p = One(host);
        GameObject.Find("Player")!.transform.position = new Vector3(1.4f, 0, 0);
        p.StartPursuitAttack();
        var kicks = new List<float>();
        bool guarded = false;
        // Seven seconds hold kicks near 2, 4 and 6 s, with the next due at 8.
        for (int i = 0; i < 60 * 7; i++)
        {
            int before = p._animator.playCount;
            host.Step();
            // lastPlayed keeps its value after a kick, so only a rise in the play count marks a
            // new one.
            if (p._animator.playCount > before && p._animator.lastPlayed == "Kick_22") kicks.Add(Time.time);
            guarded |= p.iPersonState == Person.PERSON_GUARD && p._animator.currentState == "Guard";
            Assert.True(p.agent.isStopped);
        }
        // The idle step of the frame before set the action time: the first kick comes two seconds in.
        Assert.Equal(3, kicks.Count);
        for (int i = 1; i < kicks.Count; i++) Assert.InRange(kicks[i] - kicks[i - 1], 2f, 2.05f);
        Assert.True(guarded);
        Assert.Equal(100, Controller.iHP);   // the kick itself hurts nobody through the person
    }

    // A pursuer that ran up to the player stops as it comes within kicking reach (1.5) and, having kicked a moment
    // before, guards at once; its next kick comes when the action time allows, is held as a kick for the action's
    // duration, and then it guards again.
    [Fact]
    public void A_pursuer_reaching_kicking_range_stops_guards_kicks_and_guards_again()
    {
        using var host = new HeadlessHost();
        var p = One(host);
        GameObject.Find("Player")!.transform.position = new Vector3(6f, 0, 0);
        p.StartPursuitAttack();
        host.Step();
        Assert.Equal(Person.PERSON_RUN, p.iPersonState);
        // Set to now, as if it had just kicked, so that it guards on arrival instead of kicking at
        // once.
        p.lastActionTime = Time.time;
        Assert.True(host.RunUntil(() => p.agent.isStopped, 4f));
        float reach = Vector3.Distance(p.transform.position, new Vector3(6f, p.transform.position.Y, 0));
        Assert.InRange(reach, 1.3f, 1.5f);
        Assert.Equal((Person.PERSON_GUARD, "Guard"), (p.iPersonState, p._animator.currentState));
        Assert.True(host.RunUntil(() => p.iPersonState == Person.PERSON_KICK, 2.5f));
        float kicked = Time.time;
        Assert.Equal("Kick_22", p._animator.lastPlayed);
        Assert.True(host.RunUntil(() => p.iPersonState != Person.PERSON_KICK, 1f));
        Assert.Equal(Person.PERSON_GUARD, p.iPersonState);
        Assert.InRange(Time.time - kicked, p.actionDurationTime, p.actionDurationTime + 0.05f);
    }

    [Theory]
    [InlineData(Person.WEAPON_RIFLE, "RifleIdle", "RifleAttack", 10f)]
    [InlineData(Person.WEAPON_PISTOL, "PistolIdle", "PistolAttack", 14.9f)]
    public void An_armed_pursuer_in_range_fires_every_two_seconds(int weapon, string between, string attack, float distance)
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ =>
        {
            SchoolTown.Content.Persons.CombatKit.BulletTemplate("Bullet1 (1)", new Vector3(0, -500, 0), false, 0.125f, 40f);
            p = MakePerson("Armed", Vector3.Zero, 90, q => q.iWeaponType = weapon);
            new GameObject("Muzzle", p.transform).AddComponent<RWeapon>().transform.localPosition = new Vector3(0.2f, 1.3f, 0.6f);
        });
        GameObject.Find("Player")!.transform.position = new Vector3(distance, 0, 0);
        host.Step();
        p.StartPursuitAttack();
        var shots = new List<float>();
        for (int i = 0; i < 60 * 5; i++)
        {
            int before = p._animator.playCount;
            host.Step();
            // The attack state may show only in the frame that plays it; in the other frames the
            // person must be back in its idle stance.
            if (p._animator.playCount > before && p._animator.lastPlayed == attack) shots.Add(Time.time);
            else Assert.Equal(between, p._animator.currentState);
            Assert.True(p.agent.isStopped);
        }
        // The first two seconds in (the idle step of the frame before set the action time), then every two.
        Assert.Equal(2, shots.Count);
        Assert.InRange(shots[1] - shots[0], 2f, 2.05f);
        var flying = EngineObject.FindObjectsOfType<Bullet>().FindAll(b => b.fired);
        Assert.Equal(2, flying.Count);
        // The expected speed works out as 250 over a step of 0.02 s, a push of 5, divided by 0.125
        // kg, which gives 40 m/s.
        foreach (var b in flying)
        {
            // Along the person's facing (+x) at 250 pushed over one step into 0.125 kg: 40 m/s.
            Assert.Equal(new Vector3(40, 0, 0), b.GetComponent<Rigidbody>()!.velocity, new Near(0.05f));
            Assert.False(b.isPlayer);
        }
    }

    [Fact]
    public void A_pursuer_out_of_range_runs_at_the_player_without_firing()
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ =>
        {
            SchoolTown.Content.Persons.CombatKit.BulletTemplate("Bullet1 (1)", new Vector3(0, -500, 0), false, 0.125f, 40f);
            p = MakePerson("Armed", Vector3.Zero, 90, q => q.iWeaponType = Person.WEAPON_RIFLE);
            new GameObject("Muzzle", p.transform).AddComponent<RWeapon>();
        });
        GameObject.Find("Player")!.transform.position = new Vector3(15.1f, 0, 0);
        host.Step();
        // With the last action this far back the two second wait is long over, so only the
        // distance can hold the fire.
        p.lastActionTime = -99999f;
        p.StartPursuitAttack();
        host.Step();
        Assert.Equal((Person.PERSON_RUN, "RifleRun"), (p.iPersonState, p._animator.currentState));
        Assert.False(p.agent.isStopped);
        Assert.Empty(EngineObject.FindObjectsOfType<Bullet>().FindAll(b => b.fired));
    }

    /// <summary>
    /// Matches notices by the name of their canvas object and the first text below it, hidden ones
    /// included. The name must be spelled as the game spells it, or the list comes back empty.
    /// </summary>
    internal static List<GameObject> Toasts(string text) =>
        EngineObject.FindObjectsOfType<Canvas>(true).ConvertAll(c => c.gameObject)
            .FindAll(g => g.name == "ToastCanbas" && g.GetComponentInChildren<Text>(true)!.text == text);

    internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, and equal items must share a hash code, so
        /// all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

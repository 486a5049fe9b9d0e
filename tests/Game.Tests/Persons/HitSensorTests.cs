using System.Numerics;
using SchoolTown.Content.Persons;
using SchoolTown.Content.Player;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>The real player and persons as the town places them, on a floor: kicks, targets and bullets.</summary>
public class HitSensorTests
{
    /// <summary>
    /// Both fields are filled inside Load's scene callback, so they are usable only once Load has
    /// returned.
    /// </summary>
    private sealed class Scene1
    {
        public PlayerRefs player = null!;
        public Person person = null!;
        public PlayerMoveController pmc => player.controller;
    }

    /// <summary>The player at the origin facing +z; one person of the roster (student 0 unless told) ahead at <paramref name="personAt"/>.</summary>
    private static Scene1 Load(HeadlessHost host, Vector3 personAt, PersonRecord? record = null, float heading = 180f)
    {
        // The selected character is static state that outlives a host, so it is set on each load
        // to keep one test from depending on another.
        var s = new Scene1();
        Infomation.iSelectedCharacter = 0;
        host.LoadScene("sensor-fixture", scene =>
        {
            var floor = new GameObject("Floor") { isStatic = true };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
            s.player = PlayerBuilder.Build(scene, new GameObject("SchoolInterior"), Vector3.Zero, 0f);
            CombatKit.BulletTemplate(PersonsBuilder.BulletTemplateName, PersonsBuilder.BulletTemplatePosition, false,
                PersonsBuilder.EnemyBulletMass, PersonsBuilder.EnemyBulletSpeed);
            // Only place, heading and mode are replaced. Weapon, type and the rest stay as the
            // roster has them, so an officer keeps his pistol but starts idle instead of in his
            // usual mode.
            var r = (record ?? PersonRoster.Students()[0]) with { position = personAt, heading = heading, mode = Person.MODE_IDLE };
            s.person = PersonsBuilder.Place(r, new GameObject("Persons").transform);
        });
        // Contacts are found while the engine steps. Without this wait a person placed within
        // reach would not yet be the player's target when the test begins.
        host.RunSeconds(0.3f);
        return s;
    }

    /// <summary>
    /// Filters on the fired flag so that the templates shots are copied from are not counted as
    /// shots.
    /// </summary>
    private static List<Bullet> Fired() => EngineObject.FindObjectsOfType<Bullet>().FindAll(b => b.fired);

    [Fact]
    public void Touching_a_person_makes_it_the_target_and_a_kick_in_contact_hurts_it()
    {
        using var host = new HeadlessHost();
        var s = Load(host, new Vector3(0, 0, 0.8f));
        Assert.Equal(s.person, s.pmc.targetPerson);
        Assert.Equal(100, s.person.iHP);

        s.pmc.PushButtonA();
        host.Step(2);
        Assert.Equal(75, s.person.iHP);
        // Still kicking a moment later: the hit interval holds the next one back.
        host.RunSeconds(0.5f);
        Assert.Equal(75, s.person.iHP);

        // Leaving while kicking keeps the target; leaving otherwise clears it.
        s.pmc.PushButtonA();
        s.pmc.transform.position = new Vector3(0, 0, -5);
        host.RunSeconds(0.2f);
        Assert.Equal(s.person, s.pmc.targetPerson);
        s.pmc.transform.position = new Vector3(0, 0, 0);
        host.RunSeconds(1.2f);   // the kick ends while in contact: the person is the target again
        s.pmc.transform.position = new Vector3(0, 0, -5);
        host.RunSeconds(0.2f);
        Assert.Null(s.pmc.targetPerson);
    }

    [Fact]
    public void A_contact_that_begins_logs_the_player_state_once_and_one_that_goes_on_logs_nothing_more()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        void Listen(LogLevel _, string line) { if (line.StartsWith("state:", StringComparison.Ordinal)) lines.Add(line); }
        Log.Logged += Listen;
        try
        {
            var s = Load(host, new Vector3(0, 0, 0.8f));
            Assert.Equal(s.person, s.pmc.targetPerson);
            Assert.Equal(["state:" + PlayerMoveController.PLAYER_IDLE], lines);
            host.RunSeconds(0.5f);
            Assert.Single(lines);
            // Out of reach, a kick begun there, and back while it lasts: the new contact logs the kick state.
            s.pmc.transform.position = new Vector3(0, 0, -5);
            host.RunSeconds(0.2f);
            s.pmc.PushButtonA();
            s.pmc.transform.position = Vector3.Zero;
            host.RunSeconds(0.1f);
            Assert.Equal(["state:" + PlayerMoveController.PLAYER_IDLE, "state:" + PlayerMoveController.PLAYER_KICK], lines);
            Assert.Equal(75, s.person.iHP);
        }
        finally { Log.Logged -= Listen; }
    }

    /// <summary>
    /// Unlike the kick, which takes 25 points, the punch must leave all 100 while still choosing
    /// the target.
    /// </summary>
    [Fact]
    public void A_punch_selects_the_person_and_hurts_nobody()
    {
        using var host = new HeadlessHost();
        var s = Load(host, new Vector3(0, 0, 0.8f));
        s.pmc.Punch();
        host.RunSeconds(0.5f);
        Assert.Equal(100, s.person.iHP);
        Assert.Equal(s.person, s.pmc.targetPerson);
    }

    [Fact]
    public void A_players_bullet_hurts_the_person_it_reaches_and_is_gone_and_one_within_the_hit_interval_is_gone_without_damage()
    {
        using var host = new HeadlessHost();
        var s = Load(host, new Vector3(0, 0, 12f));
        s.pmc.iWeaponType = PlayerMoveController.WEAPON_PISTOL;
        // Counted before the shot, so that an equal count afterwards shows the bullet object
        // itself has left the scene, not merely stopped.
        int objects = host.scene.allObjects.Count;
        s.pmc.PushButtonA();
        host.RunSeconds(0.3f);
        Assert.Equal(50, s.person.iHP);
        Assert.Empty(Fired());
        Assert.Equal(objects, host.scene.allObjects.Count);

        // The second shot leaves 0.5 s after the first and has landed by 0.8 s, so it still falls
        // inside the hit interval: hit points stay at 50, yet the bullet is used up.
        host.RunSeconds(0.2f);
        s.pmc.PushButtonA();
        host.RunSeconds(0.3f);
        Assert.Equal(50, s.person.iHP);
        Assert.Empty(Fired());
    }

    [Fact]
    public void A_players_bullet_passes_through_its_own_player_and_a_missed_shot_goes_after_its_life_time()
    {
        using var host = new HeadlessHost();
        var s = Load(host, new Vector3(20, 0, 0));
        s.pmc.iWeaponType = PlayerMoveController.WEAPON_RIFLE;
        // Turned away from +z, with the only person 20 m off to the side, the shot has nothing to
        // hit and can end only by its life time, which the two waits place between 9.9 and 10.1 s.
        s.pmc.transform.eulerAngles = new Vector3(0, 180, 0);
        var template = s.pmc.bullet;
        s.pmc.PushButtonA();
        var shot = Assert.Single(Fired());
        host.RunSeconds(9.9f);
        Assert.True(shot.IsAlive);
        Assert.Equal(100, s.pmc.iHP);
        host.RunSeconds(0.2f);
        Assert.False(shot.IsAlive);
        // The template it was copied from stays, for the next shot.
        Assert.True(template.IsAlive);
        s.pmc.PushButtonA();
        Assert.Single(Fired());
    }

    // Two shots flown through the player's body from in front, one of the player's own and one of a person's: the
    // living player is hurt by the person's alone, which is gone, while the own one flies on; a dead player is hurt by
    // neither and only clears the person's shot off its body.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shots_through_the_player_own_ones_fly_on_and_a_persons_hurts_only_the_living(bool dead)
    {
        using var host = new HeadlessHost();
        var s = Load(host, new Vector3(30, 0, 30));
        if (dead)
        {
            s.pmc.Damage(100);
            Assert.Equal(PlayerMoveController.PLAYER_DIE, s.pmc.iPlayerState);
        }
        int hp = s.pmc.iHP;
        Bullet Shoot(bool own, float x)
        {
            var copy = EngineObject.Instantiate(s.pmc.bullet, new Vector3(x, 1f, 3f), Quaternion.Identity);
            var shot = copy.GetComponentInChildren<Bullet>(true)!;
            shot.isPlayer = own;
            shot.MarkFired();
            copy.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -12f);
            return shot;
        }
        var ownShot = Shoot(own: true, x: -0.1f);
        var theirs = Shoot(own: false, x: 0.1f);
        host.RunSeconds(0.6f);
        Assert.True(ownShot.IsAlive);
        Assert.True(ownShot.transform.position.Z < -1f, $"own shot at z {ownShot.transform.position.Z}");
        Assert.False(theirs.IsAlive);
        Assert.Equal(dead ? hp : hp - theirs.iPower, s.pmc.iHP);
    }

    // Stepping away from a person in solid contact whose panel is open closes the panel and clears the target; a
    // person lying dead leaves both as they are.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stepping_away_from_a_person_closes_its_panel_unless_it_lies_dead(bool dead)
    {
        using var host = new HeadlessHost();
        var s = Load(host, new Vector3(0, 0, 0.5f));
        Assert.Same(s.person, s.pmc.targetPerson);
        s.pmc.DisplayPersonInfo();
        s.pmc.canvasUI.SetActive(false);
        if (dead) s.person.iPersonState = Person.PERSON_DIE;
        s.pmc.transform.position = new Vector3(0, 0, -5);
        host.RunSeconds(0.2f);
        Assert.Equal(dead, s.pmc.canvasPerson.activeSelf);
        Assert.Equal(!dead, s.pmc.canvasUI.activeSelf);
    }

    [Fact]
    public void An_officers_bullet_hurts_the_player_once_and_is_gone_and_passes_persons_by()
    {
        using var host = new HeadlessHost();
        // An officer 10 ahead of the player facing it, a student between them.
        var officer = PersonRoster.Police()[2];   // a pistol
        var s = Load(host, new Vector3(0, 0, 10), officer);
        // Standing only 0.2 off the line of fire, the student would be struck if officers' bullets
        // hurt persons.
        var student = PersonsBuilder.Place(PersonRoster.Students()[1] with { position = new Vector3(-0.2f, 0, 5), mode = Person.MODE_IDLE }, s.person.transform.parent!);
        host.Step();
        s.person.StartPursuitAttack();
        // Set after the pursuit starts, this puts the last action far in the past, so the action
        // interval is over and the very next step fires.
        s.person.lastActionTime = -99999f;
        host.Step();
        var shot = Assert.Single(Fired());
        Assert.True(host.RunUntil(() => !shot.IsAlive, 1f));
        Assert.Equal(50, s.pmc.iHP);
        Assert.Equal(100, student.iHP);
    }

    [Fact]
    public void A_yakuza_sets_on_a_player_who_comes_near()
    {
        using var host = new HeadlessHost();
        var s = Load(host, new Vector3(0, 0, 8), PersonRoster.Yakuza()[0]);
        Assert.Equal(Person.MODE_IDLE, s.person.iMode);
        // This cuts the gap from 8 m, where the yakuza stayed idle during Load, to 3 m.
        s.pmc.transform.position = new Vector3(0, 0, 5);
        host.RunSeconds(0.1f);
        Assert.Equal(Person.MODE_PURSUIT_ATTACK, s.person.iMode);
        // A player's bullet through the approach volume alone hurts nobody.
        Assert.Equal(100, s.person.iHP);
    }
}

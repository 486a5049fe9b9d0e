/*
 * Exercises damage, weapons, sitting, jumping, car contacts and panel closing, mostly on the small
 * scene that PlayerFixture loads. A test steps once so that the player has started, calls an
 * action directly or through its key, and reads the player state together with the animation last
 * played. State and animation are set within the call, so many assertions come before the next
 * step, and stepping is what lets a pose or a kick run out. Physics tests let the player settle on
 * the floor first, because their limits are measured from there.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

/// <summary>Buttons A, B and R1, the hits the player takes, cars, and the player's own shots.</summary>
public class PlayerCombatTests
{
    /// <summary>
    /// Death comes at zero, not below it: 30 - 30 kills while 30 - 29 leaves 1. A hit of 0 still
    /// plays the hurt reaction, and a negative one adds hit points: 50 - (-10) = 60.
    /// </summary>
    [Theory]
    // hit points, damage, hit points after, state after, animation, game over shown
    [InlineData(30, 30, 0, 6, "Down", true)]
    [InlineData(30, 29, 1, 5, "Damage", false)]
    [InlineData(100, 0, 100, 5, "Damage", false)]
    [InlineData(50, -10, 60, 5, "Damage", false)]
    public void Damage_takes_hit_points_and_dies_at_zero(int hp, int damage, int after, int state, string animation, bool gameOver)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        f.pmc.iHP = hp;
        f.pmc.Damage(damage);
        Assert.Equal(after, f.pmc.iHP);
        Assert.Equal(state, f.pmc.iPlayerState);
        Assert.Equal(animation, f.animator.lastPlayed);
        Assert.Equal(gameOver, f.pmc.canvasGameOver.activeSelf);
        // The head-up canvas and the game-over canvas exclude each other, and a hit that is
        // survived leaves the head-up one showing.
        Assert.Equal(!gameOver, f.pmc.canvasUI.activeSelf);

        host.Step();
        // A hurt player is idle again on the next frame; a dead one stays down.
        Assert.Equal(gameOver ? PlayerMoveController.PLAYER_DIE : PlayerMoveController.PLAYER_IDLE, f.pmc.iPlayerState);
    }

    [Theory]
    [InlineData(1, "PistolDamage")]
    [InlineData(2, "RifleDamage")]
    public void An_armed_player_is_hurt_in_the_weapons_pose(int weapon, string animation)
    {
        using var host = new HeadlessHost();
        // The weapon is set through the fixture's configure callback, so the player is already
        // armed on its first frame.
        var f = PlayerFixture.Load(host, configure: p => p.iWeaponType = weapon);
        host.Step();
        f.pmc.Damage(10);
        Assert.Equal(animation, f.animator.lastPlayed);
    }

    [Fact]
    public void The_hand_shows_the_weapon_carried_as_soon_as_it_changes_for_the_player_and_for_a_person()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pistol = f.pmc.transform.FindDeep("Pistol")!.gameObject;
        var rifle = f.pmc.transform.FindDeep("Rifle")!.gameObject;
        // Listed in the order CycleWeapon steps through from unarmed, ending back at none so that
        // hiding both models is covered too.
        foreach (int weapon in new[] { PlayerMoveController.WEAPON_PISTOL, PlayerMoveController.WEAPON_RIFLE, PlayerMoveController.WEAPON_NONE })
        {
            f.pmc.CycleWeapon();
            Assert.Equal(weapon, f.pmc.iWeaponType);
            // Read with no step after the change, so the models have to switch inside the weapon
            // change and not on a later frame.
            Assert.Equal((weapon == PlayerMoveController.WEAPON_PISTOL, weapon == PlayerMoveController.WEAPON_RIFLE), (pistol.activeSelf, rifle.activeSelf));
        }

        // A person armed after it started, and one armed before.
        Person late = null!, early = null!;
        // Filled in creation order: index 0 belongs to Late and index 1 to Early.
        var guns = new List<(GameObject pistol, GameObject rifle)>();
        host.LoadScene("armed", _ =>
        {
            foreach (var name in new[] { "Late", "Early" })
            {
                var p = SchoolTown.Game.Tests.Persons.PersonFixture.MakePerson(name, Vector3.Zero, 0, _ => { });
                var model = p.transform.Find("Model")!;
                var holder = model.gameObject.AddComponent<SchoolTown.Game.Common.WeaponHolder>();
                holder.pistol = new GameObject("Pistol", model);
                holder.rifle = new GameObject("Rifle", model);
                guns.Add((holder.pistol, holder.rifle));
                if (name == "Late") late = p; else early = p;
            }
            // Set while the scene is being built, before any frame has run, so the holder has to
            // pick up a weapon that was there first.
            early.iWeaponType = Person.WEAPON_RIFLE;
        });
        host.Step();
        Assert.Equal((false, true), (guns[1].pistol.activeSelf, guns[1].rifle.activeSelf));
        Assert.Equal((false, false), (guns[0].pistol.activeSelf, guns[0].rifle.activeSelf));
        // Here the holder is already running, so the change itself has to reach it; the assertion
        // follows without a step.
        late.iWeaponType = Person.WEAPON_PISTOL;
        Assert.Equal((true, false), (guns[0].pistol.activeSelf, guns[0].rifle.activeSelf));
    }

    [Fact]
    public void Two_lethal_hits_in_a_frame_end_the_game_once_and_a_third_is_ignored()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        int overs = 0;
        var go = f.pmc.canvasGameOver;
        // The first hit leaves 40 and the second -20. The third must leave -20 as it is, which
        // shows that a dead player takes no more damage.
        f.pmc.Damage(60);
        Assert.Equal((40, PlayerMoveController.PLAYER_DAMAGE), (f.pmc.iHP, f.pmc.iPlayerState));
        f.pmc.Damage(60);
        if (go.activeSelf) overs++;
        // Hiding the canvas by hand makes a second game over visible: if the third hit ended the
        // game again, it would be active once more.
        go.SetActive(false);
        f.pmc.Damage(60);
        if (go.activeSelf) overs++;
        Assert.Equal((-20, PlayerMoveController.PLAYER_DIE), (f.pmc.iHP, f.pmc.iPlayerState));
        Assert.Equal(1, overs);
        Assert.Equal("Down", f.animator.lastPlayed);
    }

    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 150)]
    public void A_car_hurts_a_player_who_is_not_riding_once_per_contact(bool riding, int hpAfterTwoContacts)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        var car = new GameObject("Car") { tag = "Car" };
        // Parked far from the player, so that the first contact is the one made in the loop.
        car.transform.position = new Vector3(20, 0.5f, 20);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        // Kinematic, so the car stays where the test puts it instead of falling or being pushed
        // away.
        car.AddComponent<Rigidbody>().isKinematic = true;
        host.RunSeconds(0.3f);
        f.pmc.isRide = riding;
        f.pmc.iHP = 150;
        // Each contact costs 50 hit points: 150 drops to 100 and then 50 on foot, and stays at 150
        // while riding.
        for (int i = 0; i < 2; i++)
        {
            car.transform.position = f.pmc.transform.position + new Vector3(0, 0.6f, 0);
            host.RunSeconds(0.3f);   // staying in contact is no new contact
            car.transform.position = new Vector3(20, 0.5f, 20);
            // The car has to spend some physics steps away, or its return would not count as a new
            // contact.
            host.RunSeconds(0.1f);
        }
        Assert.Equal(hpAfterTwoContacts, f.pmc.iHP);
    }

    [Fact]
    public void A_while_seated_kicks_and_the_kick_ends_in_idle_not_seated()
    {
        using var host = new HeadlessHost(64f);
        var f = PlayerFixture.Load(host);
        host.Step();
        f.pmc.PushButtonB();
        Assert.Equal((PlayerMoveController.PLAYER_SIT, "Sit"), (f.pmc.iPlayerState, f.animator.lastPlayed));
        f.pmc.PushButtonA();
        Assert.Equal((PlayerMoveController.PLAYER_KICK, "Kick"), (f.pmc.iPlayerState, f.animator.lastPlayed));
        host.Step(63);
        // Brackets the length of the kick: it still holds after 63 frames and is over by the 65th.
        Assert.Equal(PlayerMoveController.PLAYER_KICK, f.pmc.iPlayerState);
        host.Step(2);
        Assert.Equal((PlayerMoveController.PLAYER_IDLE, "Idle"), (f.pmc.iPlayerState, f.animator.lastPlayed));
    }

    [Fact]
    public void B_sits_anyone_not_seated_and_stands_a_seated_player_up_in_the_unarmed_idle()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host, configure: p => p.iWeaponType = PlayerMoveController.WEAPON_RIFLE);
        host.Step();
        // The state is forced to show that B sits the player down from a state other than idle.
        f.pmc.iPlayerState = PlayerMoveController.PLAYER_TOILET;
        f.pmc.PushButtonB();
        Assert.Equal((PlayerMoveController.PLAYER_SIT, "Sit"), (f.pmc.iPlayerState, f.animator.lastPlayed));
        // The player still carries the rifle, yet standing up plays Idle and not RifleIdle.
        f.pmc.PushButtonB();
        Assert.Equal((PlayerMoveController.PLAYER_IDLE, "Idle"), (f.pmc.iPlayerState, f.animator.lastPlayed));
    }

    [Fact]
    public void The_on_screen_buttons_and_their_keys_reach_the_actions()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        // The order matters: K leaves the player seated, so the tap on the on-screen B that
        // follows must stand the player up.
        host.PressKey(KeyCode.J);
        Assert.Equal("Kick", f.animator.lastPlayed);
        host.PressKey(KeyCode.H);
        Assert.Equal("Punch", f.animator.lastPlayed);
        host.PressKey(KeyCode.K);
        Assert.Equal("Sit", f.animator.lastPlayed);
        Assert.True(host.Tap(f.refs.ui.buttonB));
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, f.pmc.iPlayerState);

        // The weapon key steps none → pistol → rifle → none, and the pose follows.
        host.PressKey(KeyCode.R);
        Assert.Equal((1, "PistolIdle"), (f.pmc.iWeaponType, f.animator.currentState));
        host.PressKey(KeyCode.R);
        Assert.Equal((2, "RifleIdle"), (f.pmc.iWeaponType, f.animator.currentState));
        host.PressKey(KeyCode.R);
        Assert.Equal(0, f.pmc.iWeaponType);
    }

    [Fact]
    public void A_jump_rises_and_comes_down_and_a_dropped_player_falls()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        // Lets the player come to rest, so that the height read next is the floor and not a point
        // in a fall.
        host.RunSeconds(0.5f);
        float ground = f.pmc.transform.position.Y;
        f.pmc.PushButtonR1();
        float top = ground;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // The peak falls between the start and the end of the jump, so the height is sampled
            // on every frame.
            top = MathF.Max(top, f.pmc.transform.position.Y);
        }
        // 2 m/s up: about 0.2 m at the top (v² / 2g), and back on the floor within a second.
        Assert.InRange(top - ground, 0.12f, 0.25f);
        Assert.InRange(f.pmc.transform.position.Y - ground, -0.02f, 0.02f);

        // A free fall of about 10 m takes roughly 1.4 s, which leaves half of the 3 s for landing
        // and settling.
        f.pmc.transform.position = new Vector3(2, 10, 3);
        host.RunSeconds(3f);
        Assert.InRange(f.pmc.transform.position.Y - ground, -0.02f, 0.05f);
    }

    [Theory]
    [InlineData(PlayerMoveController.WEAPON_RIFLE, "RifleAttack")]
    [InlineData(PlayerMoveController.WEAPON_PISTOL, "PistolAttack")]
    public void A_shot_at_heading_90_flies_along_plus_x_tipped_onto_its_flight(int weapon, string animation)
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host, configure: p => p.iWeaponType = weapon);
        host.Step();
        // Yaw 90 turns forward from +Z to +X. A shot that ignored the heading would fly along Z
        // and fail below.
        f.pmc.transform.eulerAngles = new Vector3(0, 90, 0);
        f.pmc.PushButtonA();
        Assert.Equal((PlayerMoveController.PLAYER_WEAPON_ATTACK, animation), (f.pmc.iPlayerState, f.animator.lastPlayed));
        // Filters on fired because bullets that have not been shot, such as a template to copy
        // from, can be in the scene too.
        var shots = EngineObject.FindObjectsOfType<Bullet>().FindAll(b => b.fired);
        var shot = Assert.Single(shots);
        Assert.True(shot.isPlayer);
        var t = shot.transform;
        // No step has run since the shot, so the bullet must still be exactly at the muzzle.
        Assert.Equal(f.pmc.muzzle.position, t.position);
        var e = t.eulerAngles;
        if (weapon == PlayerMoveController.WEAPON_RIFLE)
        {
            Assert.Equal(90f, e.X, 2);
            // Yaw 90 with roll 0 and yaw 0 with roll 90 are the same rotation here. DeltaAngle
            // also folds a sum such as 450 back to 90.
            Assert.Equal(90f, Mathf.DeltaAngle(0f, e.Y + e.Z), 2);   // at pitch 90 only the sum of yaw and roll is fixed
        }
        // The bullet's own y axis is its flight.
        var up = Vector3.Transform(Vector3.UnitY, t.rotation);
        // Both vectors have unit length, so 0.999 allows a tilt of about 2.6 degrees from the
        // flight direction.
        Assert.True(Vector3.Dot(up, Vector3.UnitX) > 0.999f);

        var start = t.position;
        host.Step(6);
        var flown = t.position - start;
        // Six frames carry the bullet 9 to 10.5 m. The next check allows 1 cm of sideways and
        // vertical movement together, so there is practically no drop.
        Assert.InRange(flown.X, 9f, 10.5f);
        Assert.InRange(MathF.Abs(flown.Z) + MathF.Abs(flown.Y), 0f, 0.01f);
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, f.pmc.iPlayerState);
    }

    [Fact]
    public void A_contact_ending_closes_an_open_person_panel_and_leaves_the_menu_and_game_over_alone()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        pmc.canvasPerson.SetActive(true);
        pmc.canvasUI.SetActive(false);
        // Called directly here in place of a contact ending. With the person panel open it closes
        // that panel and brings the head-up canvas back.
        pmc.ButtonClosePerson();
        Assert.Equal((false, true), (pmc.canvasPerson.activeSelf, pmc.canvasUI.activeSelf));

        pmc.ShowMenu();
        // The person panel is closed now, so the call must do nothing; showing the head-up canvas
        // would lay it over the open menu.
        pmc.ButtonClosePerson();
        Assert.Equal((true, false), (pmc.canvasMenu.activeSelf, pmc.canvasUI.activeSelf));
        pmc.CloseMenu();

        pmc.canvasPerson.SetActive(true);
        pmc.Damage(1000);
        // The player died with the person panel open. The panel has to be gone, but the head-up
        // canvas must stay hidden behind the game over.
        pmc.ButtonClosePerson();
        Assert.Equal((false, false, true), (pmc.canvasPerson.activeSelf, pmc.canvasUI.activeSelf, pmc.canvasGameOver.activeSelf));
    }
}

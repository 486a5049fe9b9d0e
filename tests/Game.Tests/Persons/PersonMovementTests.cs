/*
 * Checks how persons move, pose and time their actions in the small floor scenes of PersonFixture.
 * Most tests create a person, step once so that its start-up runs, then set a mode or call a Start
 * method and step the host until the expected state shows. That first step matters, because
 * start-up overwrites the person's state and poses it by its default state. Exact position checks
 * mean the person is placed on the target at arrival, while ranges mean it stops somewhere near
 * it. The last two classes cover the speech bubble's timing and the memory allocated by steady
 * frames.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using static SchoolTown.Game.Tests.Persons.PersonFixture;

namespace SchoolTown.Game.Tests.Persons;

/// <summary>
/// Runs the walking modes from start to finish, along with the timed return to idle and the pose
/// taken at start-up.
/// </summary>
public class PersonMovementTests
{
    [Theory]
    [InlineData(Person.MODE_WALKLOOP, "Walk", Person.PERSON_WALK)]
    [InlineData(Person.MODE_RUNNING, "Run", Person.PERSON_RUN)]
    [InlineData(Person.MODE_WALKLOOP2, "Walk", Person.PERSON_WALK)]
    public void A_two_point_route_is_walked_back_and_forth(int mode, string pose, int state)
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Walker", Vector3.Zero, 0, q =>
        {
            q.iMode = mode;
            q.positionList = new[] { Vector3.Zero, new Vector3(6, 0, 0) };
        }));
        var targets = new List<int>();
        float farthest = 0;
        // Allows 20 s at 60 steps a second but stops once four targets are seen. At 2 m/s the
        // turns come after about 5, 4 and 4 m, so the fourth target is due near 6.5 s.
        for (int i = 0; i < 60 * 20 && targets.Count < 4; i++)
        {
            host.Step();
            // Records a target only when it changes, so the list shows the order of turns and not
            // one entry per step. The person starts on point 0, which makes 1 the first target.
            if (targets.Count == 0 || targets[^1] != p.iNextPosition) targets.Add(p.iNextPosition);
            farthest = MathF.Max(farthest, p.transform.position.X);
        }
        Assert.Equal(new[] { 1, 0, 1, 0 }, targets);
        Assert.Equal(pose, Pose(p));
        Assert.Equal(state, p.iPersonState);
        // The turn comes within the route threshold of the far point.
        Assert.InRange(farthest, 5f, 6.01f);
    }

    // An idle person left in another pose returns to "Idle" once the action interval has passed, strictly;
    // a hurt one as soon as the (shorter) hit interval has.
    [Theory]
    [InlineData(Person.PERSON_GREET, "Greet", 1.9f, 2.1f)]
    [InlineData(Person.PERSON_DAMAGE, "Damage", 0.9f, 1.1f)]
    public void The_idle_return_ends_a_pose_after_its_interval(int state, string pose, float stillAt, float idleAt)
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Idler", Vector3.Zero, 0, _ => { }));
        // Start-up sets the state from the default state, so it must run before the test puts its
        // own state in place.
        host.Step();
        p.iPersonState = state;
        p.PlayAnimation(pose);
        // Both clocks start at the same moment, so each row shows which interval its state obeys:
        // greeting lasts until about 2 s, damage only until about 1 s.
        p.lastActionTime = Time.time;
        p.lastDamageTime = Time.time;

        host.RunSeconds(stillAt);
        Assert.Equal(state, p.iPersonState);
        Assert.Equal(pose, Pose(p));
        host.RunSeconds(idleAt - stillAt);
        Assert.Equal(Person.PERSON_IDLE, p.iPersonState);
        Assert.Equal("Idle", Pose(p));
    }

    /// <summary>
    /// Two seconds at 2 m/s should give 4 m, with 0.2 m of tolerance. Heading and X must stay at
    /// zero, because the route runs straight along +z.
    /// </summary>
    [Fact]
    public void The_direct_walk_moves_at_walking_speed_without_overshooting()
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Walker", Vector3.Zero, 0, q =>
        {
            q.iMode = Person.MODE_WALKLOOP2;
            q.positionList = new[] { Vector3.Zero, new Vector3(0, 0, 10) };
        }));
        host.RunSeconds(2);
        Assert.InRange(p.transform.position.Z, 3.8f, 4.2f);
        Assert.InRange(p.transform.eulerAngles.Y, -0.01f, 0.01f);
        Assert.Equal(0f, p.transform.position.X, 3);
    }

    /// <summary>
    /// Goes through the whole chain of modes: to lunch, seated, to the toilet, the timed stay, the
    /// way back and seated again. The state saved on leaving is what lets the return end in
    /// sitting.
    /// </summary>
    [Fact]
    public void Toilet_round_trip_from_a_lunch_seat_ends_seated_at_the_seat()
    {
        using var host = new HeadlessHost();
        Person p = null!;
        GameObject effect = null!;
        Load(host, _ =>
        {
            effect = new GameObject("Piss");
            p = MakePerson("Student10", new Vector3(-45, 0, 20), 0, q => { q.iPersonNo = 10; q.piss00 = effect; });
        }, school: true);
        host.Step();
        // The effect object was created active, so start-up must have hidden it.
        Assert.False(effect.activeSelf);

        p.StartGoLunch();
        // The seat is chosen by person number: number 10 gets entry 10 of the list.
        var seat = new PlaceInfo().kitchenSeatList[10];
        Assert.True(host.RunUntil(() => p.iPersonState == Person.PERSON_SIT, 30));
        Assert.Equal(seat, p.transform.position);
        Assert.Equal(180f, p.transform.eulerAngles.Y, 2);
        Assert.Equal(Person.MODE_GOLUNCH, p.iMode);

        p.StartGoToilet();
        // The sitting state is saved before the walk replaces it; the return reads it to decide
        // how the trip ends.
        Assert.Equal(Person.PERSON_SIT, p.iPrevState);
        Assert.Equal("Walk", Pose(p));
        Assert.True(host.RunUntil(() => p.iMode == Person.MODE_PISSTOILET, 90));
        Assert.Equal(new PlaceInfo().toiletList[2], p.transform.position);
        Assert.Equal("Sit", Pose(p));
        Assert.True(effect.activeSelf);
        // The count starts at 20 for a new person and is emptied on arrival, not at the end of the
        // stay.
        Assert.Equal(0, p.iToilet);

        // RunUntil stops at the step of arrival, so these waits measure from there: still sitting
        // at 14.5 s and on the way back by 15.5 s, which puts the stay at about 15 s.
        host.RunSeconds(14.5f);
        Assert.Equal(Person.MODE_PISSTOILET, p.iMode);
        host.RunSeconds(1f);
        Assert.Equal(Person.MODE_RETURNTOILET, p.iMode);
        Assert.False(effect.activeSelf);

        // The way back ends in idle mode and not in the lunch mode held before the trip; only the
        // place, facing and sitting state come back.
        Assert.True(host.RunUntil(() => p.iMode == Person.MODE_IDLE, 90));
        Assert.Equal(seat, p.transform.position);
        Assert.Equal(180f, p.transform.eulerAngles.Y, 2);
        Assert.Equal(Person.PERSON_SIT, p.iPersonState);
        host.RunSeconds(3);
        Assert.Equal("Sit", Pose(p));   // the idle return leaves a seated person seated
        Assert.Equal(seat, p.transform.position);
    }

    [Fact]
    public void Toilet_trip_from_a_route_returns_to_the_place_left_and_turns_idle()
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Walker", new Vector3(-40, 0, 20), 0, q =>
        {
            q.iPersonNo = 5;
            q.iMode = Person.MODE_WALKLOOP;
            q.positionList = new[] { new Vector3(-40, 0, 20), new Vector3(-40, 0, 35) };
        }), school: true);
        host.RunSeconds(2);
        // Taken in mid-route just before the trip starts, since the return must end at this very
        // point and not at a route point.
        var left = p.transform.position;
        p.StartGoToilet();
        Assert.Equal(Person.PERSON_WALK, p.iPrevState);
        Assert.True(host.RunUntil(() => p.iMode == Person.MODE_PISSTOILET, 90));
        Assert.Equal(new PlaceInfo().toiletList[1], p.transform.position);
        Assert.True(host.RunUntil(() => p.iMode == Person.MODE_IDLE, 120));
        Assert.Equal(left, p.transform.position);
        // Saved state was walking: the mode turns idle at once; the pose follows through the idle return.
        host.Step();
        Assert.Equal(Person.PERSON_IDLE, p.iPersonState);
        Assert.Equal("Idle", Pose(p));
        var here = p.transform.position;
        host.RunSeconds(3);
        Assert.Equal(here, p.transform.position);   // it does not go back to its route
    }

    /// <summary>
    /// Two distances matter here. Standing still depends on the gap between person and player,
    /// while setting off depends on how far the player has moved from the last target kept in
    /// nextPosition.
    /// </summary>
    [Fact]
    public void A_follower_stands_within_1_and_walks_again_once_the_player_is_past_about_1_4()
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Friend", new Vector3(0.6f, 0, 0), 0, _ => { }));
        var player = GameObject.Find("Player")!;
        host.Step();
        p.iMode = Person.MODE_FOLLOWING;
        // Makes the player's present place the last target, so that the moves below are measured
        // from the origin.
        p.nextPosition = player.transform.position;

        host.RunSeconds(1);
        Assert.Equal("Idle", Pose(p));
        Assert.True(p.agent.isStopped);
        Assert.Equal(new Vector3(0.6f, 0, 0), p.transform.position);

        // 1.3 from the last target: no new walk.
        player.transform.position = new Vector3(-1.3f, 0, 0);
        host.RunSeconds(1);
        Assert.Equal(new Vector3(0.6f, 0, 0), p.transform.position);

        // 1.5 from the last target: it walks up to the player and stands again.
        player.transform.position = new Vector3(-1.5f, 0, 0);
        host.Step();
        Assert.Equal("Walk", Pose(p));
        Assert.Equal(player.transform.position, p.nextPosition);
        Assert.True(host.RunUntil(() => p.agent.isStopped, 5));
        Assert.Equal("Idle", Pose(p));
        Assert.True(Vector3.Distance(p.transform.position, player.transform.position) < 1f);

        // A far walk: it follows all the way.
        player.transform.position = new Vector3(-10, 0, 6);
        Assert.True(host.RunUntil(() => Vector3.Distance(p.transform.position, player.transform.position) < 1f, 15));
        host.Step();
        Assert.Equal(Person.PERSON_IDLE, p.iPersonState);
    }

    [Fact]
    public void Escape_to_the_police_post_reports_once()
    {
        using var host = new HeadlessHost();
        Person p = null!, officer = null!;
        Load(host, _ =>
        {
            p = MakePerson("Runner", new Vector3(-280, -0.5f, -85), 0, _ => { });
            officer = MakePerson("Officer", new Vector3(-296, -0.5f, -84), 0, q => q.iPersonType = Person.PERSON_POLICE);
        }, policePost: true);
        var controller = Controller;
        // The fixture's controller sits on an inactive object, so the officer is entered in its
        // list by hand; the report goes out to the persons in that list.
        controller.policeList.Add(officer);
        host.Step();

        p.StartEscapePolice();
        Assert.Equal(Person.MODE_ESCAPE_POLICE, p.iMode);
        Assert.Equal("Run", Pose(p));
        Assert.Equal(p.iSpeedRun, p.agent.speed);
        Assert.True(host.RunUntil(() => p.iMode == Person.MODE_IDLE, 20));
        Assert.True(p.isReportedPolice);
        Assert.True(controller.isPoliceReported);
        Assert.Equal(Person.MODE_PURSUIT_ATTACK, officer.iMode);
        // The runner stops within 1 m of the post and is not placed exactly on it, unlike the
        // arrivals at seats and toilets.
        Assert.True(Vector3.DistanceSquared(p.transform.position, new PlaceInfo().policeList[0]) < 1f);
        Assert.Equal("Idle", Pose(p));

        // A second escape ends at the post with no new report and no change of mode.
        controller.isPoliceReported = false;
        officer.iMode = Person.MODE_IDLE;
        p.transform.position = new Vector3(-280, -0.5f, -85);
        p.StartEscapePolice();
        Assert.True(host.RunUntil(() => p.agent.isStopped, 20));
        // Gives a late report two more seconds to appear before its absence is checked.
        host.RunSeconds(2);
        Assert.Equal(Person.MODE_ESCAPE_POLICE, p.iMode);
        Assert.Equal(Person.PERSON_IDLE, p.iPersonState);
        Assert.False(controller.isPoliceReported);
        Assert.Equal(Person.MODE_IDLE, officer.iMode);
    }

    /// <summary>
    /// The weapon decides the walking pose and the person type the final state: a teacher sits
    /// down, police and yakuza stand idle, and a student keeps the walking state although the mode
    /// is idle.
    /// </summary>
    [Theory]
    [InlineData(Person.PERSON_TEACHER, Person.WEAPON_NONE, "Walk", Person.PERSON_SIT, "Sit")]
    [InlineData(Person.PERSON_POLICE, Person.WEAPON_RIFLE, "RifleWalk", Person.PERSON_IDLE, "Idle")]
    [InlineData(Person.PERSON_YAKUZA, Person.WEAPON_PISTOL, "PistolWalk", Person.PERSON_IDLE, "Idle")]
    [InlineData(Person.PERSON_STUDENT, Person.WEAPON_NONE, "Walk", Person.PERSON_WALK, "Walk")]
    public void Return_to_the_first_position_restores_place_facing_and_pose_by_type(
        int type, int weapon, string walkPose, int endState, string endPose)
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Returner", new Vector3(2, 0, 1), 90, q => { q.iPersonType = type; q.iWeaponType = weapon; }));
        // Lets start-up run while the person still stands at (2, 0, 1) facing 90, the place and
        // heading the return has to restore.
        host.Step();
        p.transform.SetPositionAndRotation(new Vector3(-8, 0, -6), Rotation.Euler(0, 200, 0));

        p.StartGotoFirstPositon();
        Assert.Equal(walkPose, Pose(p));
        Assert.Equal(Person.PERSON_WALK, p.iPersonState);
        Assert.True(host.RunUntil(() => p.iMode == Person.MODE_IDLE, 20));
        Assert.Equal(new Vector3(2, 0, 1), p.transform.position);
        Assert.Equal(90f, p.transform.eulerAngles.Y, 2);
        Assert.Equal(endState, p.iPersonState);
        Assert.Equal(endPose, Pose(p));
        host.RunSeconds(3);
        Assert.Equal(new Vector3(2, 0, 1), p.transform.position);
        Assert.Equal(90f, p.transform.eulerAngles.Y, 2);
        // Only the teacher's pose is checked again, since sitting is left alone by the idle return
        // while a walking state in idle mode is not.
        if (type == Person.PERSON_TEACHER) Assert.Equal("Sit", Pose(p));
    }

    /// <summary>
    /// The default state picks the pose, with two exceptions: a state such as kicking falls back to
    /// "Idle", and dance mode plays "Dance_04" whatever the default state is. In both cases
    /// iPersonState still takes the default state itself.
    /// </summary>
    [Theory]
    [InlineData(Person.PERSON_IDLE, Person.MODE_IDLE, "Idle")]
    [InlineData(Person.PERSON_SIT, Person.MODE_IDLE, "Sit")]
    [InlineData(Person.PERSON_DRINK, Person.MODE_ONLUNCH, "Drink")]
    [InlineData(Person.PERSON_KICK, Person.MODE_GOWORK, "Idle")]
    [InlineData(Person.PERSON_DANCE_01, Person.MODE_GOHOME, "Dance01")]
    [InlineData(Person.PERSON_DANCE_06, Person.MODE_GOHOME, "Dance06")]
    [InlineData(Person.PERSON_DANCE_03, Person.MODE_DANCE, "Dance_04")]
    [InlineData(Person.PERSON_SIT, Person.MODE_DANCE, "Dance_04")]
    public void Start_up_pose_follows_the_default_state(int defaultState, int mode, string pose)
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Poser", new Vector3(1, 0, 1), 30, q =>
        {
            q.iPersonDefaultState = defaultState;
            q.iMode = mode;
            // Running is set only to show that start-up replaces it with the default state.
            q.iPersonState = Person.PERSON_RUN;
        }));
        host.Step();
        Assert.Equal(pose, Pose(p));
        Assert.Equal(defaultState, p.iPersonState);
        Assert.Equal(20, p.iToilet);
        Assert.Equal(1000, p.iMoney);
        Assert.Equal(-99999f, p.lastTalkingTime);
        Assert.NotNull(p.placeInfo);
        Assert.Same(GameObject.Find("Player"), p.player);
        Assert.NotNull(p.playerMoveController);
        // Modes such as going to work or home are set here without their Start methods, so three
        // seconds must pass with no movement.
        host.RunSeconds(3);
        Assert.Equal(new Vector3(1, 0, 1), p.transform.position);   // no entry action: it does not move
        Assert.Equal(new Vector3(1, 0, 1), p.firstPosition);
        Assert.Equal(30f, p.firstRotation.Y, 3);
    }
}

/// <summary>
/// Places a person at a chosen distance from its target and runs a single step, to pin down on
/// which side of each bound arrival counts. For seats, 0.70 squared is 0.49 and arrives, while 0.71
/// squared is 0.5041 and does not.
/// </summary>
public class PersonThresholdTests
{
    // Route points are reached strictly within 1, seats strictly within the root of 0.5, the first position at 1 or less.
    [Theory]
    [InlineData(Person.MODE_WALKLOOP, 0.99f, true)]
    [InlineData(Person.MODE_WALKLOOP, 1.0f, false)]
    [InlineData(Person.MODE_GOLUNCH, 0.70f, true)]
    [InlineData(Person.MODE_GOLUNCH, 0.71f, false)]
    [InlineData(Person.MODE_MOVE_FIRSTPOSITION, 1.0f, true)]
    [InlineData(Person.MODE_MOVE_FIRSTPOSITION, 1.01f, false)]
    public void Arrival_tests_keep_their_bounds(int mode, float distance, bool arrives)
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Edge", Vector3.Zero, 0, q => q.positionList = new[] { Vector3.Zero, new Vector3(5, 0, 0) }));
        host.Step();
        // The agent is stopped and the person put back at the origin, so that it cannot walk
        // closer and the distance tested is the one given.
        p.agent.isStopped = true;
        p.transform.position = Vector3.Zero;
        var target = new Vector3(distance, 0, 0);
        p.iMode = mode;
        // Each mode reads its target from a different field, so all three get the same point.
        // Index 1 is the entry a person on a fresh route heads for.
        p.positionList[1] = target;
        p.nextPosition = target;
        p.firstPosition = target;
        host.Step();
        // Arrival shows differently in each mode: the route turns to point 0, the lunch walk sits
        // down and the return to the first position goes idle.
        bool arrived = mode switch
        {
            Person.MODE_WALKLOOP => p.iNextPosition == 0,
            Person.MODE_GOLUNCH => p.iPersonState == Person.PERSON_SIT,
            _ => p.iMode == Person.MODE_IDLE,
        };
        Assert.Equal(arrives, arrived);
        // Seats and first positions place the person exactly on the target; a route point only
        // changes the next target, so the person stays where it was.
        if (arrives && mode != Person.MODE_WALKLOOP) Assert.Equal(target, p.transform.position);
    }
}

/// <summary>
/// Checks that the bubble's label is hidden at first, shown by a message and hidden again by time
/// or by request.
/// </summary>
public class PersonIndicaterTests
{
    [Fact]
    public void The_bubble_shows_one_message_for_two_seconds_and_a_new_one_restarts_the_time()
    {
        using var host = new HeadlessHost();
        Person p = null!;
        Load(host, _ => p = MakePerson("Talker", Vector3.Zero, 0, _ => { }));
        host.Step();
        var bubble = p.GetComponentInChildren<PersonIndicater>()!;
        var label = bubble.bubbleLabel!;
        Assert.False(label.gameObject.activeSelf);

        bubble.ShowMessage("Hello");
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("Hello", label.text);
        host.RunSeconds(1.5f);
        bubble.ShowMessage("こんにちは");
        // Three seconds have now passed since the first message but only 1.5 since the second, so
        // a label still showing proves the time was restarted. The further 0.6 s brings the second
        // to 2.1 s.
        host.RunSeconds(1.5f);
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("こんにちは", label.text);
        host.RunSeconds(0.6f);
        Assert.False(label.gameObject.activeSelf);

        bubble.ShowMessage("OK");
        // Closing takes effect at once, with no step in between.
        bubble.CloseMessage();
        Assert.False(label.gameObject.activeSelf);
    }
}

public class PersonFrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_walking_following_idle_and_seated_persons_allocate_nothing() =>
        SchoolTown.Tests.SteadyFrames.AssertScenarioAllocatesNothing(Play);

    /// <summary>
    /// Returns the bytes allocated on this thread during 600 steps of a settled scene; the caller
    /// requires that to be nothing.
    /// </summary>
    private static long Play()
    {
        using var host = new HeadlessHost();
        var persons = new List<Person>();
        Load(host, _ =>
        {
            for (int i = 0; i < 6; i++)
            {
                float z = -10 + 4 * i;
                persons.Add(MakePerson($"Loop{i}", new Vector3(-10, 0, z), 90, q =>
                {
                    // The remainder of i by 3 gives two persons to each of the three route modes.
                    // The lambda captures the loop variable, which is sound only because
                    // MakePerson calls it at once, before i moves on.
                    q.iMode = i % 3 == 0 ? Person.MODE_WALKLOOP : i % 3 == 1 ? Person.MODE_RUNNING : Person.MODE_WALKLOOP2;
                    q.positionList = new[] { new Vector3(-10, 0, z), new Vector3(10, 0, z), new Vector3(10, 0, z + 2) };
                }));
            }
            persons.Add(MakePerson("Sitter", new Vector3(0, 0, 12), 0, q => q.iPersonDefaultState = Person.PERSON_SIT));
            persons.Add(MakePerson("Stander", new Vector3(2, 0, 12), 0, _ => { }));
            persons.Add(MakePerson("Dancer", new Vector3(4, 0, 12), 0, q => q.iMode = Person.MODE_DANCE));
        });
        // Start-up and the first path planning may allocate, so half a second passes before the
        // first reading.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);   // ten seconds: several route points reached and re-planned
        // The second reading is taken before the assertion, whose own allocations would otherwise
        // be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(persons, p => p.iNextPosition != 1);
        return allocated;
    }
}

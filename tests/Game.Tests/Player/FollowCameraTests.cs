/*
 * Drives the player through the daytime school scene on a headless host and judges the follow
 * camera frame by frame. A test loads the scene, places the player, lets the view settle and hands
 * Watch.Check to the turning and walking helpers as their per-frame callback. Watch carries the
 * previous view direction from one check to the next, so its swing limit only means something when
 * checks follow single steps. Faults are collected and asserted on at the end, which lets one
 * failure show a whole run. A further test holds a turn in a narrow stall and asserts that steady
 * frames allocate nothing.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Player;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Tests;

namespace SchoolTown.Game.Tests.Player;

/// <summary>
/// The follow camera in the real town: in clear air (no collider, no drawn piece around it), with a clear line to
/// the player's head, behind the player and never jumping round, at every spot while the player turns on the spot
/// and along walks into tight places.
/// </summary>
public class FollowCameraTests
{
    private const float Head = 1.5f;
    /// <summary>
    /// Clearing the two bits leaves the player's own body and the see-through fittings out of the
    /// sight ray, so neither counts as hiding the head.
    /// </summary>
    private static readonly int SightLayers = ~(1 << PlayerBuilder.PlayerLayer) & ~(1 << SchoolFittings.SeeThroughLayer);

    /// <summary>
    /// Judges one frame per call and records faults instead of throwing, so a run goes on past its
    /// first bad frame. Build it after the scene is loaded, because it takes the main camera and
    /// the scene's obstacles once, in the constructor.
    /// </summary>
    private sealed class Watch
    {
        private readonly PlayerMoveController _pmc;
        private readonly Transform _cam;
        private readonly CameraObstacles _obstacles;
        private readonly List<Collider> _hits = new();
        /// <summary>
        /// The zero vector means no frame has been checked yet, and the swing test is skipped for
        /// it.
        /// </summary>
        private Vector3 _lastForward;
        public readonly List<string> faults = new();
        public string where = "";
        public int frames;

        public Watch(PlayerMoveController pmc)
        {
            _pmc = pmc;
            _cam = Camera.main!.transform;
            _obstacles = CameraObstacles.Of(pmc.gameObject.scene!);
        }

        public void Check()
        {
            frames++;
            var cam = _cam.position;
            var feet = _pmc.transform.position;
            // Stops at 12 entries, since a camera stuck in a wall would otherwise add a fault on
            // every remaining frame.
            void Fault(string what) { if (faults.Count < 12) faults.Add($"{where} frame {frames}: {what} (camera {cam}, feet {feet}, heading {_pmc.transform.eulerAngles.Y:0})"); }

            _hits.Clear();
            Physics.OverlapSphere(cam, 0.12f, _hits);
            foreach (var c in _hits)
                if (!c.isTrigger && c.gameObject.layer != PlayerBuilder.PlayerLayer) { Fault($"inside {c.gameObject.name}"); break; }
            // Drawn pieces need their own query: scenery without a collider is not found by the
            // overlap sphere above.
            if (_obstacles.Find(cam, 0.08f) is { } piece) Fault($"inside the drawn {piece.name}");

            var head = feet + new Vector3(0, Head, 0);
            var toHead = head - cam;
            float d = toHead.Length();
            // Not so close that the near plane cuts into the player's own head.
            if (d < 0.35f) Fault($"only {d:0.00} m from the head");
            // Guards the division below: with the camera on the head the direction would be
            // undefined, and the distance fault has been recorded by then.
            if (d > 0.05f)
            {
                var dir = toHead / d;
                // The ray ends 5 cm short of the head point, so something touching that point does
                // not count as hiding it.
                if (Physics.Raycast(cam, dir, out var hit, d - 0.05f, SightLayers) && hit.collider.gameObject.layer != PlayerBuilder.PlayerLayer)
                    Fault($"{hit.collider.gameObject.name} hides the head");
                else if (_obstacles.Sweep(cam, dir, d - 0.05f, 0.005f) < d - 0.06f) Fault("a drawn piece hides the head");
            }

            // From behind: never ahead of the player, and the view does not swing round from one frame to the next.
            var fwd = _pmc.transform.forward;
            // Height is dropped so that only the horizontal offset counts. The dot product below
            // is then the metres the camera stands ahead of the feet, with 0.2 m tolerated.
            var away = new Vector3(cam.X - feet.X, 0, cam.Z - feet.Z);
            if (Vector3.Dot(away, Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z))) > 0.2f) Fault("ahead of the player");
            var look = _cam.forward;
            // A cut out of a pinned view (the camera against the head) is no swing.
            if (_lastForward != default && !_cam.GetComponent<PlayerCameraFollow>()!.cut)
            {
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // gives NaN; NaN > 30 is false, so without the clamp such a frame would pass
                // unjudged.
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(look, _lastForward), -1f, 1f)) * Mathf.Rad2Deg;
                if (turn > 30f) Fault($"view swung {turn:0} degrees in a frame");
            }
            _lastForward = look;
        }
    }

    /// <summary>
    /// Content has to be registered before the scene is loaded by name, and the one step lets the
    /// scene start before the player is looked up.
    /// </summary>
    private static PlayerMoveController Town(HeadlessHost host)
    {
        GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        return GameObject.Find("Player")!.GetComponentInChildren<PlayerMoveController>(true)!;
    }

    /// <summary>
    /// Moves the transform and the rigidbody to the same point, so the next physics step does not
    /// work from the old position.
    /// </summary>
    private static void Place(PlayerMoveController pmc, Vector3 at, float heading)
    {
        pmc.transform.position = at;
        pmc.transform.eulerAngles = new Vector3(0, heading, 0);
        pmc._rigidbody.MovePosition(at);
    }

    public static TheoryData<int> Spots()
    {
        var d = new TheoryData<int>();
        // Gives 24 cases, 0 to 24 without 22.
        for (int i = 0; i < 25; i++) if (i != 22) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void At_every_spot_the_camera_stays_in_clear_air_behind_the_player_while_the_player_turns_round(int spot)
    {
        using var host = new HeadlessHost();
        var pmc = Town(host);
        pmc.MoveSpot(spot);
        host.RunSeconds(1.5f);
        // Created after the 1.5 s of settling, so the camera's move to the spot is not judged.
        var watch = new Watch(pmc) { where = $"spot {spot}" };
        watch.Check();
        float start = pmc.transform.eulerAngles.Y;
        for (int q = 1; q <= 4; q++)
        {
            Walker.TurnTo(host, pmc, start + q * 90f, watch.Check);
            // Checking goes on for 36 frames after each quarter turn, to catch faults while the
            // camera catches up with a player who has stopped.
            for (int i = 0; i < 36; i++) { host.Step(); watch.Check(); }
        }
        for (int i = 0; i < 30; i++) { host.Step(); watch.Check(); }
        Assert.True(watch.faults.Count == 0, string.Join("\n", watch.faults));
    }

    public static TheoryData<string> Walks() => new() { "toilet stall", "lift", "classroom corner", "bath" };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Along_walks_into_tight_places_the_camera_stays_in_clear_air_and_keeps_the_player_in_view(string walk)
    {
        using var host = new HeadlessHost();
        var pmc = Town(host);
        // No check runs until the player has been placed and a second has passed, so the jump to
        // the starting spot is not taken for a swing.
        var watch = new Watch(pmc) { where = walk };
        Vector3[] points;
        float turnAt;
        Action? then = null;
        switch (walk)
        {
            case "toilet stall":
                // From the toilet spot into the second stall, then round to sit facing out.
                pmc.MoveSpot(4);
                points = new[] { new Vector3(16.1f, 3.55f, 20.7f), new Vector3(16.1f, 3.55f, 22.45f) };
                turnAt = 180f;
                break;
            case "lift":
                // Across the entrance hall, round the stair, into the cabin, then round to face its door.
                pmc.MoveSpot(8);
                Place(pmc, new Vector3(-29.3f, 0f, 29.5f), 0f);
                points = new[] { new Vector3(-29.3f, 0f, 34.2f), new Vector3(-35.1f, 0f, 34.5f) };
                // Deferred because it needs the player at the end of the first walk; it is invoked
                // after that walk has been asserted and before the final turn.
                then = () =>
                {
                    // The call button beside the doorway, then in once the doors are open.
                    Walker.TurnTo(host, pmc, 0f, watch.Check);
                    host.PressKey(KeyCode.E);
                    var lift = host.FindComponent<SchoolTown.Game.World.ElevatorController>();
                    // The limit of 150 frames turns doors that stay shut into a failed assertion
                    // instead of an endless loop.
                    for (int i = 0; i < 150 && lift.doorOpenness < 1f; i++) { host.Step(); watch.Check(); }
                    Assert.True(lift.doorOpenness >= 1f, "the lift's doors did not open");
                    Assert.True(Walker.Walk(host, pmc, new[] { new Vector3(-36f, 0f, 34.6f), new Vector3(-36f, 0f, 36.8f) }, within: 0.3f, eachFrame: watch.Check),
                        $"not in the cabin: {pmc.transform.position}");
                };
                turnAt = 180f;
                break;
            case "classroom corner":
                pmc.MoveSpot(7);
                points = new[] { new Vector3(29f, 3.56f, 39f) };
                turnAt = 225f;
                break;
            default:
                pmc.MoveSpot(15);
                // Read after MoveSpot, so the goal is 4 m along +Z from wherever the spot put the
                // player.
                points = new[] { pmc.transform.position + new Vector3(0, 0, 4f) };
                turnAt = 180f;
                break;
        }
        host.RunSeconds(1f);
        watch.Check();
        Assert.True(Walker.Walk(host, pmc, points, within: 0.35f, eachFrame: watch.Check), $"{walk}: stopped at {pmc.transform.position}");
        then?.Invoke();
        Walker.TurnTo(host, pmc, turnAt, watch.Check);
        for (int i = 0; i < 90; i++) { host.Step(); watch.Check(); }
        // Backing into the corner, then out again: the camera closes in at once and eases back.
        pmc.leftController.SetDeflection(0f, -0.5f);
        for (int i = 0; i < 40; i++) { host.Step(); watch.Check(); }
        pmc.leftController.SetDeflection(0f, 0.6f);
        for (int i = 0; i < 40; i++) { host.Step(); watch.Check(); }
        pmc.leftController.SetDeflection(0f, 0f);
        for (int i = 0; i < 60; i++) { host.Step(); watch.Check(); }
        Assert.True(watch.faults.Count == 0, string.Join("\n", watch.faults));
    }
}

/// <summary>
/// Measures allocation without Watch, whose lists and fault texts would allocate in the measured
/// frames.
/// </summary>
public class FollowCameraSteadyTests
{
    [Fact]
    public void Turning_round_in_a_toilet_stall_where_every_arm_is_tried_the_camera_allocates_nothing()
    {
        using var host = new HeadlessHost();
        GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var pmc = PlayerMoveController.player;
        pmc.MoveSpot(4);
        var at = new Vector3(16.1f, 3.55f, 22.45f);
        pmc.transform.position = at;
        pmc.transform.eulerAngles = new Vector3(0, 180, 0);
        pmc._rigidbody.MovePosition(at);
        host.RunSeconds(1f);
        // The stick is left deflected, so the player is still turning while allocations are
        // measured. The second that follows keeps one-off allocations at the start of the turn out
        // of the measurement.
        pmc.rightController.SetDeflection(0.6f, 0f);
        host.RunSeconds(1f);
        SteadyFrames.AssertAllocateNothing(() => host.Step(120));
    }
}

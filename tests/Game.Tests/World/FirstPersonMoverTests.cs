/*
 * Drives the first-person mover through a headless host with keys and mouse axes, and checks its
 * speed, slope handling, jumps, view limits and pointer lock. Most tests start with Load, which
 * builds a small fixture scene, fills _move and _look and lets the mover settle; they then step
 * frames and read positions and flags back. The two walk-through tests load registered scenes by
 * name instead. Frames run at 60 a second, so step counts stand for time: 60 steps are one second.
 * xUnit makes a new instance for each test case, so the host and the fields are not shared between
 * them.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Walkthrough;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

public sealed class FirstPersonMoverTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by Load only; a test that loads a scene by name has to look its mover up itself.
    /// </summary>
    private PlayerMove _move = null!;
    private PlayerLook _look = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>Flat ground, a 20° ramp rising towards +z from z 10, a low beam over x 20, z 0, and a wall at x 22 under its end.</summary>
    private void Load(Vector3 feet, float heading = 0f)
    {
        _host.LoadScene("Mover", _ =>
        {
            var kit = new WorldKit();
            var root = new GameObject("Fixture").transform;
            kit.Block(root, "Ground", new Area(-40, -40, 40, 40), -0.2f, 0f, kit.palette.grass);
            // The ramp climbs 3 m at 20°, so it needs 3 / tan 20° ≈ 8.24 m of run and ends near z
            // 18.24.
            float run = 3f / MathF.Tan(20f * Mathf.Deg2Rad);
            kit.Ramp(root, "Ramp", new Vector3(0, 0, 10f), new Vector3(0, 3f, 10f + run), 4f, kit.palette.ground);
            kit.Block(root, "Beam", new Vector3(18f, 2.2f, -2f), new Vector3(22f, 2.5f, 2f), kit.palette.metal);
            // The wall reaches further towards -z than the beam (z -8 against -2), so at x 21.5 a
            // mover at z -6 has the wall alone beside it, and at z 0 the beam overhead as well.
            kit.Block(root, "Wall", new Vector3(22f, 0f, -8f), new Vector3(23f, 3f, 2f), kit.palette.metal);
            _move = WalkthroughScenes.AddMover(feet, heading);
            // The tests compute their expected numbers from these speeds, so a change here has to
            // be carried into them. movementSpeed begins equal to walkSpeed, which gives the blend
            // test its known start of 2.
            _move.walkSpeed = 2f;
            _move.runSpeed = 6f;
            _move.runBuildUpSpeed = 3f;
            _move.movementSpeed = 2f;
            _move.jumpFallOff = new AnimationCurve((0f, 1f), (0.25f, 0.7f), (0.6f, 0f));
            _move.jumpMultiplier = 10f;
            _look = _move.GetComponentInChildren<PlayerLook>()!;
            _look.mouseSensitivity = 60f;
        });
        // Half a second for the mover to come to rest; the tests rely on it being grounded when
        // Load returns.
        _host.Step(30);
    }

    /// <summary>
    /// Drops the height, so distances count ground travel only.
    /// </summary>
    private Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void Diagonal_input_moves_at_the_movement_speed_and_the_run_key_blends_towards_the_run_speed()
    {
        Load(new Vector3(-10, 0, -10));
        Assert.True(_move.charController!.isGrounded);
        _host.SetKey(KeyCode.W, true);
        _host.SetKey(KeyCode.D, true);
        _host.Step(10);
        var before = _move.transform.position;
        // Sixty frames are one second, so the distance covered equals the speed. Two keys added up
        // without normalising would give 2 × √2 ≈ 2.83, well outside the range.
        _host.Step(60);
        float speed = Vector3.Distance(Flat(before), Flat(_move.transform.position));
        Assert.InRange(speed, 2f * 0.97f, 2f * 1.03f);

        _host.SetKey(KeyCode.LeftShift, true);
        _host.Step();
        // One frame blends by 1/60 × 3 = 0.05 of the way from 2 to 6.
        Assert.Equal(2.2f, _move.movementSpeed, 3);
        // Each frame closes 5% of the remaining gap, so after 300 frames 4 × 0.95^300 is left, far
        // below the two decimals compared.
        _host.Step(300);
        Assert.Equal(6f, _move.movementSpeed, 2);

        _move.runBuildUpSpeed = 120f; // factor 2, clamped to 1: the target at once
        _host.SetKey(KeyCode.LeftShift, false);
        _host.Step();
        Assert.Equal(2f, _move.movementSpeed, 4);
    }

    [Fact]
    public void The_slope_probe_sees_the_ramp_but_not_flat_ground_nor_a_jump()
    {
        Load(new Vector3(0, 0, 5));
        Assert.False(_move.OnSlope());
        _host.SetKey(KeyCode.W, true);
        // From z 5 at 2 m/s the ramp's foot is 2.5 s away and z 13 about 1.6 s further, so six
        // seconds leave room to spare.
        Assert.True(_host.RunUntil(() => _move.transform.position.Z > 13f, 6f));
        Assert.True(_move.OnSlope());
        Assert.True(_move.charController!.isGrounded);
        _host.SetKey(KeyCode.W, false);
        // The flag is set by hand with no frame stepped, so the mover is still on the ramp and
        // only the flag can change the answer. It is cleared again before the next step.
        _move.isJumping = true;
        Assert.False(_move.OnSlope());
        _move.isJumping = false;

        // Standing still on the ramp: no push, the mover stays put.
        _host.Step(5);
        var still = _move.transform.position;
        _host.Step(30);
        Assert.True(Vector3.Distance(still, _move.transform.position) < 0.02f);
    }

    [Fact]
    public void A_jump_rises_lands_and_leaves_the_slope_limit_at_45()
    {
        Load(new Vector3(-10, 0, -10));
        var cc = _move.charController!;
        // 30 differs from both the 90 of the jump and the 45 after it, so the last check shows
        // that landing sets 45 and does not bring back the earlier limit.
        cc.slopeLimit = 30f;
        float ground = _move.transform.position.Y;
        _host.SetKey(KeyCode.Space, true);
        _host.Step();
        Assert.True(_move.isJumping);
        Assert.Equal(90f, cc.slopeLimit);
        Assert.True(_move.transform.position.Y > ground);
        float top = ground;
        // A held key does not start a second jump.
        for (int i = 0; i < 120 && _move.isJumping; i++)
        {
            _host.Step();
            top = MathF.Max(top, _move.transform.position.Y);
        }
        Assert.False(_move.isJumping);
        Assert.True(top - ground > 0.5f, $"rose {top - ground}");
        Assert.True(cc.isGrounded);
        Assert.Equal(45f, cc.slopeLimit);
        Assert.Equal(ground, _move.transform.position.Y, 1);
        _host.Step(10);
        Assert.False(_move.isJumping);
    }

    // In the open and pressed against the wall a jump rises as high; under the beam alone the head hit ends it at
    // once, in the air; under the beam against the wall the head hit comes with a side contact, so it goes on until
    // the feet are down. Every jump lands where it started.
    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(21.5f, true, false)]
    [InlineData(20f, false, true)]
    [InlineData(21.5f, true, true)]
    public void A_jump_rises_beside_a_wall_and_a_head_hit_ends_it_only_without_other_contact(float x, bool intoWall, bool underBeam)
    {
        // Heading 90 faces +x, so W walks straight at the wall.
        Load(new Vector3(x, 0, underBeam ? 0f : -6f), heading: 90f);
        var cc = _move.charController!;
        if (intoWall) _host.SetKey(KeyCode.W, true);
        // Twenty frames at 2 m/s cover up to 0.67 m, enough to close the half metre between x 21.5
        // and the wall before the jump.
        _host.Step(20);
        float ground = _move.transform.position.Y, top = ground;
        // The jump has to be under way when this returns, or the loop below never runs; the checks
        // on the rise and the head hit would then fail.
        _host.PressKey(KeyCode.Space);
        bool endedInAir = false, hitHead = false;
        for (int i = 0; i < 180 && _move.isJumping; i++)
        {
            _host.Step();
            top = MathF.Max(top, _move.transform.position.Y);
            // Gathered over the whole jump, because the contact may show in a single frame only.
            hitHead |= (cc.collisionFlags & CollisionFlags.Above) != 0;
            // Read in the very frame the jump ends, before gravity can bring the mover down.
            if (!_move.isJumping) endedInAir = !cc.isGrounded;
        }
        Assert.False(_move.isJumping);
        Assert.Equal(underBeam, hitHead);
        if (!underBeam) Assert.True(top - ground > 0.9f, $"rose {top - ground:F2}");
        Assert.Equal(underBeam && !intoWall, endedInAir);
        // A jump cut short by the beam still has to fall, so the landing is awaited before the
        // heights are compared.
        Assert.True(_host.RunUntil(() => cc.isGrounded, 2f));
        Assert.Equal(ground, _move.transform.position.Y, 1);
    }

    [Fact]
    public void Running_down_the_ramp_the_slope_push_keeps_the_feet_on_it()
    {
        // At z 17.5 the ramp is 7.5 × tan 20° ≈ 2.73 m high, so the feet start just above it;
        // heading 180 faces downhill.
        Load(new Vector3(0, 2.8f, 17.5f), heading: 180f);
        _host.SetKey(KeyCode.LeftShift, true);
        _host.Step(30);
        // Skips the gradual build-up, so the descent is at full run speed from its first frame,
        // the hardest case for staying on the ramp.
        _move.movementSpeed = _move.runSpeed;
        _host.SetKey(KeyCode.W, true);
        _host.Step(3);
        int frames = 0, airborne = 0;
        // Stops a metre before the ramp's foot, so the change to flat ground is not counted. The
        // frame limit ends the loop for a stuck mover, which the position check then reports;
        // without that check it would pass with no airborne frames.
        while (_move.transform.position.Z > 11f && frames++ < 600)
        {
            _host.Step();
            if (!_move.charController!.isGrounded) airborne++;
        }
        Assert.True(_move.transform.position.Z <= 11f);
        Assert.Equal(0, airborne);
    }

    [Fact]
    public void Looking_up_stops_at_straight_up_and_turning_has_no_limit()
    {
        Load(new Vector3(-10, 0, -10));
        var eye = _look.transform;
        // Axis 1 for a second at 60 degrees per unit per second: 60 degrees; three seconds pass the top.
        Input.SetAxis("Mouse Y", 1f);
        _host.RunSeconds(3f);
        Assert.Equal(90f, _look.xAxisClamp);
        // Looking up is a negative turn about X, and the angle reads back within 0 to 360, so 90
        // degrees up shows as 270.
        Assert.Equal(270f, eye.eulerAngles.X, 1);
        _host.RunSeconds(1f);
        Assert.Equal(270f, eye.eulerAngles.X, 1);
        Input.SetAxis("Mouse Y", -1f);
        // Half a second down takes 30 degrees off the clamped 90, giving 60, read back as 360 - 60
        // = 300. Had the surplus of the four seconds upwards been kept, the view would not move
        // down at once.
        _host.RunSeconds(0.5f);
        Assert.Equal(60f, _look.xAxisClamp, 0);
        Assert.Equal(300f, eye.eulerAngles.X, 0);

        Input.SetAxis("Mouse Y", 0f);
        Input.SetAxis("Mouse X", 1f);
        _host.RunSeconds(10f);
        // 600 degrees of yaw: one and two thirds of a turn.
        Assert.Equal(240f, _move.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void The_pointer_is_locked_and_the_first_escape_only_releases_it()
    {
        Load(new Vector3(-10, 0, -10));
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        bool escapeSeen = false;
        _host.SetKey(KeyCode.Escape, true);
        _host.Step();
        escapeSeen |= Input.GetKeyDown(KeyCode.Escape);
        _host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // The press that frees the pointer is swallowed: the key is still held down on the host,
        // yet neither GetKeyDown nor GetKey reports it.
        Assert.False(escapeSeen);
        Assert.False(Input.GetKey(KeyCode.Escape));
        // The key has to go up and come down again to count as a new press, which now reaches the
        // game because the pointer is already free.
        _host.SetKey(KeyCode.Escape, false);
        _host.Step();
        _host.SetKey(KeyCode.Escape, true);
        _host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void In_a_walk_through_scene_the_first_escape_frees_the_pointer_and_the_second_leads_to_the_scene_menu()
    {
        GameContent.RegisterAll();
        _host.LoadScene(WalkthroughScenes.Names[0]);
        _host.Step(5);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        _host.PressKey(KeyCode.Escape);
        // Leaves time for a scene change to show, so the name check would catch a first press that
        // already leads to the menu.
        _host.Step(2);
        Assert.Equal(WalkthroughScenes.Names[0], _host.scene.name);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        _host.PressKey(KeyCode.Escape);
        _host.Step(2);
        Assert.Equal("SchoolSceneMenu", _host.scene.name);
    }

    /// <summary>
    /// One case for each name in the list, so a scene added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Scenes => new(WalkthroughScenes.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_walk_through_scene_stands_the_mover_on_ground_and_walks_it(string scene)
    {
        GameContent.RegisterAll();
        _host.LoadScene(scene);
        _host.Step(30);
        var move = _host.Find(WalkthroughScenes.BodyName).GetComponent<PlayerMove>()!;
        Assert.True(move.charController!.isGrounded);
        var start = move.transform.position;
        // The height is that of the mover's transform, not its feet; a scene that starts it on
        // raised ground would fail here.
        Assert.InRange(start.Y, 0.85f, 1.0f);
        _host.SetKey(KeyCode.W, true);
        _host.RunSeconds(1.5f);
        // Over 4 m in 1.5 s needs more than 2.67 m/s, faster than the fixture's walk, and a clear
        // way straight ahead of the start.
        Assert.True(Vector3.Distance(Flat(start), Flat(move.transform.position)) > 4f);
        Assert.NotNull(Camera.main);
    }
}

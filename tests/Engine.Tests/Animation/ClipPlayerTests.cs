/*
 * Checks playback of named pose clips on a rig, by running a headless host through simulated
 * seconds and reading back the angle of a single arm bone. Each test calls Load first, because
 * that assigns the player and arm fields which the assertions and ArmAngle read. The host is
 * created with the test class instance and disposed with it, so each test gets its own.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private ClipPlayer _player = null!;
    private Transform _arm = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>A one-bone rig; "raise" turns the arm from 0 to 90 degrees over one second, "rest" holds 0.</summary>
    private void Load()
    {
        _host.LoadScene("Clips", _ =>
        {
            var root = new GameObject("Model");
            _arm = new GameObject("Arm", root.transform).transform;
            var rig = root.AddComponent<Rig>();
            rig.Bind(RigBone.UpperArmR, _arm);
            var lib = new PoseLibrary("Test");
            lib.Add(new PoseClip("raise", [(0f, new Pose()), (1f, new Pose().Set(RigBone.UpperArmR, 90f))], loop: false));
            lib.Add(PoseClip.Still("rest", new Pose()));
            _player = root.AddComponent<ClipPlayer>();
            _player.library = lib;
            _player.rig = rig;
        });
        // One frame lets the new components start before a test asks for a clip.
        _host.Step();
    }

    private float ArmAngle() => _arm.localEulerAngles.X;

    [Theory]
    [InlineData(WrapMode.Once, false, 90f)]
    [InlineData(WrapMode.ClampForever, true, 90f)]
    [InlineData(WrapMode.Loop, true, 45f)]
    public void Past_its_end_a_clip_stops_holds_or_wraps(WrapMode mode, bool playingAfter, float angleAfter)
    {
        Load();
        _player.wrapMode = mode;
        _player.Play("raise");
        _host.RunSeconds(0.5f);
        Assert.True(_player.IsPlaying("raise"));
        Assert.Equal(45f, ArmAngle(), 0);
        _host.RunSeconds(1f); // 1.5 s in
        Assert.Equal(playingAfter, _player.IsPlaying("raise"));
        // Loop takes 1.5 s back to 0.5 s of the one-second clip, half of 90 degrees. Once and
        // ClampForever both leave the arm at 90, so IsPlaying is what tells them apart.
        Assert.Equal(angleAfter, ArmAngle(), 0);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_pose_and_a_repeated_request_does_not_restart()
    {
        Load();
        _player.wrapMode = WrapMode.ClampForever;
        _player.Play("raise");
        _host.RunSeconds(1.2f);
        Assert.Equal(90f, ArmAngle(), 0);
        _player.CrossFade("rest", 0.4f);
        _host.RunSeconds(0.2f);
        Assert.False(_player.IsPlaying("raise"));
        Assert.True(_player.IsPlaying("rest"));
        Assert.InRange(ArmAngle(), 35f, 55f); // half way between 90 and 0
        _host.RunSeconds(0.3f);
        Assert.Equal(0f, ArmAngle(), 0);

        // "rest" is already current here, so neither call may raise the count.
        int started = _player.startCount;
        _player.CrossFade("rest");
        _player.Play("rest");
        Assert.Equal(started, _player.startCount);
    }

    [Fact]
    public void An_unknown_clip_keeps_the_current_one()
    {
        Load();
        _player.Play("rest");
        _player.Play("no such clip");
        Assert.True(_player.IsPlaying("rest"));
    }
}

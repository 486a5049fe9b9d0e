/*
 * Checks rotation and parenting arithmetic by posing objects and comparing vectors within a small
 * tolerance. Angles are in degrees, in x, y, z order. The tests that create a GameObject first
 * open a headless host and load an empty scene, and the host is disposed when the test ends. The
 * headings test calls only Rotation functions, so it needs no host.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so tol bounds the error of the three components together. A NaN fails
    /// too, because NaN &lt; tol is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(30, 45, 10, 30, 45, 10)]
    [InlineData(0, 0, -30, 0, 0, 330)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => { });
        var t = new GameObject("T").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        Near(new Vector3(ex, ey, ez), e, 0.01f);
        // Near would accept -0.005 where 0 is expected, being within 0.01. The range check rejects
        // it, so a reading must be at least 0 and stay below 360.
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 359.9999f));
    }

    [Fact]
    public void Headings_follow_the_game_frame()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 90, 0)));
        var look = Rotation.LookRotation(new Vector3(1, 0, 0));
        Near(new Vector3(0, 90, 0), Rotation.ToEuler(look), 0.01f);
    }

    [Fact]
    public void Rotate_in_own_axes_and_in_world_axes_differ_once_the_object_is_pitched()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => { });
        var self = new GameObject("S").transform;
        var world = new GameObject("W").transform;
        self.eulerAngles = world.eulerAngles = new Vector3(0, 0, 90);
        self.Rotate(new Vector3(0, 90, 0), Space.Self);
        world.Rotate(new Vector3(0, 90, 0), Space.World);
        // Own y points along world -x after the roll, so the yaw pitches the nose up.
        Near(new Vector3(0, 1, 0), self.forward);
        // About world y the same yaw ignores the roll and turns the nose from +z to +x.
        Near(new Vector3(1, 0, 0), world.forward);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_or_the_local_one()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => { });
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        var keep = new GameObject("K").transform;
        keep.position = new Vector3(0, 1, 5);
        keep.SetParent(parent, true);
        Near(new Vector3(0, 1, 5), keep.position);
        Near(new Vector3(0, 0, 0), keep.eulerAngles);

        var local = new GameObject("L").transform;
        local.position = new Vector3(0, 0, 2);
        local.SetParent(parent, false);
        Near(new Vector3(0, 0, 2), local.localPosition);
        // The parent's yaw of 90 turns local +z into world +x, so (0, 0, 2) lands at x = 10 + 2.
        Near(new Vector3(12, 0, 0), local.position);
        Near(new Vector3(0, 90, 0), local.eulerAngles, 0.01f);

        parent.position += new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 1), local.position);
        // The parent's move carried this child from z 5 to 6, and detaching with true leaves it
        // there.
        keep.SetParent(null, true);
        Near(new Vector3(0, 1, 6), keep.position);
    }
}

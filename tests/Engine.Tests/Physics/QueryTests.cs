using System.Numerics;
using SchoolTown.Engine;
using static SchoolTown.Engine.Tests.Physics.PhysicsFixture;
using PhysicsQueries = SchoolTown.Engine.Physics;

namespace SchoolTown.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void A_ray_reports_the_nearest_solid_and_passes_through_triggers()
    {
        using var host = new HeadlessHost();
        Rigidbody ball = null!;
        host.LoadScene("t", _ =>
        {
            Box("Sensor", new Vector3(0, 0, 2), new Vector3(3, 3, 1), trigger: true);
            Box("Far", new Vector3(0, 0, 12), new Vector3(3, 3, 1));
            Box("Near", new Vector3(0, 0, 6), new Vector3(3, 3, 1)).tag = "Wall";
            ball = Ball("Ball", new Vector3(4, 0, 0), gravity: false);
        });
        host.Step();

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 100f));
        Assert.Equal("Near", hit.collider.name);
        Assert.Equal("Wall", hit.collider.tag);
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 5.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);

        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
        // A ray starting inside a collider does not see that collider.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out hit));
        Assert.Equal("Far", hit.collider.name);
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 6f));
        // Bodies are hit where their transform was last put, also between steps.
        ball.transform.position = new Vector3(0, 0, 3);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Ball", hit.collider.name);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Same(ball, hit.rigidbody);

        Assert.True(PhysicsQueries.SphereCast(new Vector3(0, 0, -1), 0.5f, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Ball", hit.collider.name);
        Assert.Equal(3f, hit.distance, 2);

        // A cast starting inside the far box sees nothing beyond it.
        Assert.False(PhysicsQueries.SphereCast(new Vector3(0, 0, 12), 0.2f, Vector3.UnitZ, out _, 20f));
        var found = new List<Collider>();
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(0, 0, 4.2f), 1f, found));
        Assert.Equal("Ball", found[0].name);
        found.Clear();
        Assert.Equal(2, PhysicsQueries.OverlapSphere(new Vector3(0, 0, 4.5f), 1.2f, found));
        Assert.Equal(["Ball", "Near"], found.Select(c => c.name).Order());
        Assert.True(PhysicsQueries.CheckSphere(new Vector3(0, 0, 4.5f), 1.2f));
        // Inside the sensor only: triggers are not found.
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(0, 0, 2f), 0.4f));
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(0, 0, 4.5f), 1.2f, layerMask: 0));
    }

    [Fact]
    public void Queries_between_steps_see_every_move_made_by_code()
    {
        using var host = new HeadlessHost();
        GameObject wall = null!, holder = null!, arm = null!, shelf = null!;
        host.LoadScene("t", _ =>
        {
            wall = Box("Wall", new Vector3(0, 0, 5), new Vector3(3, 3, 1));
            // A body carrying a shape on a grandchild, and a static shape on a child of a plain object.
            var cart = Ball("Cart", new Vector3(20, 0, 0), gravity: false);
            arm = new GameObject("Arm", cart.transform);
            var hand = Box("Hand", Vector3.Zero, new Vector3(1, 1, 1));
            hand.transform.SetParent(arm.transform, false);
            hand.transform.localPosition = new Vector3(0, 0, 2);
            holder = new GameObject("Holder");
            holder.transform.position = new Vector3(-20, 0, 0);
            shelf = Box("Shelf", Vector3.Zero, new Vector3(1, 1, 1));
            shelf.transform.SetParent(holder.transform, false);
        });
        host.Step();
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.collider.name);

        // Moved twice with no look in between, and then once more after the rest of the scene was read.
        wall.transform.position = new Vector3(0, 0, 8);
        wall.transform.position = new Vector3(0, 0, 9);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(8.5f, hit.distance, 3);
        wall.transform.position = new Vector3(0, 0, 4);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(3.5f, hit.distance, 3);

        // A parent without a collider moves its static child along; a turned arm moves the body's hand.
        holder.transform.position = new Vector3(0, 0, 2);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Shelf", hit.collider.name);
        holder.transform.position = new Vector3(-20, 0, 0);
        arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        Assert.True(PhysicsQueries.Raycast(new Vector3(10, 0, 0), Vector3.UnitX, out hit, 20f));
        Assert.Equal("Hand", hit.collider.name);
        Assert.Equal(7.5f, hit.distance, 3);
        // A scale set on a parent reaches the body's shape below it (twice the size, twice as far out) before the query.
        arm.transform.localScale = new Vector3(2, 2, 2);
        Assert.True(PhysicsQueries.Raycast(new Vector3(10, 0, 0), Vector3.UnitX, out hit, 20f));
        Assert.Equal("Hand", hit.collider.name);
        Assert.Equal(5f, hit.distance, 3);

        // A change of scale rebuilds the shape before the query; a size set by code is taken at the next step.
        wall.transform.localScale = new Vector3(1, 1, 3);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(2.5f, hit.distance, 3);
        wall.GetComponent<BoxCollider>()!.size = new Vector3(3, 3, 1f / 3f);
        host.Step();
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void A_body_walked_in_short_strides_is_found_where_it_is_after_every_stride()
    {
        using var host = new HeadlessHost();
        GameObject post = null!;
        host.LoadScene("t", _ =>
        {
            post = Box("Post", new Vector3(-1, 0, 5), new Vector3(0.2f, 3, 0.2f));
            // Neighbours off the ray, so the broad phase is a tree of boxes rather than the post alone.
            for (int i = 0; i < 12; i++) Box("Stone" + i, new Vector3(-6 + i, 0, -4 - (i % 3) * 2), new Vector3(0.5f, 0.5f, 0.5f));
        });
        host.Step();
        // Strides of 3 cm across a ray, queried after each, with a step only now and then: hit exactly while it covers the ray.
        int hits = 0;
        for (int i = 0; i <= 66; i++)
        {
            float x = -1f + i * 0.03f;
            post.transform.position = new Vector3(x, 0, 5);
            bool hit = PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 20f);
            if (MathF.Abs(x) < 0.099f)
            {
                Assert.True(hit, $"missed at x = {x}");
                Assert.Equal(4.9f, h.distance, 3);
                hits++;
            }
            else if (MathF.Abs(x) > 0.101f) Assert.False(hit, $"hit at x = {x}");
            if (i % 5 == 4) host.Step();
        }
        Assert.Equal(6, hits);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    // Out of range: the nearest axis, for its length and its turn alike.
    [InlineData(-1, 0)]
    [InlineData(5, 2)]
    public void A_capsule_lies_along_its_direction_axis(int direction, int axis)
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ =>
        {
            var go = new GameObject("Log");
            var cap = go.AddComponent<CapsuleCollider>();
            cap.direction = direction;
            cap.radius = 0.5f;
            cap.height = 4f;
        });
        host.Step();
        var along = axis == 0 ? Vector3.UnitX : Vector3.UnitZ;
        var across = axis == 0 ? Vector3.UnitZ : Vector3.UnitX;
        Assert.True(PhysicsQueries.Raycast(along * 1.8f + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit));
        Assert.InRange(hit.point.Y, 0.05f, 0.5f);
        Assert.False(PhysicsQueries.Raycast(across * 1.8f + Vector3.UnitY * 5f, -Vector3.UnitY));
        Assert.False(PhysicsQueries.Raycast(along * 2.1f + Vector3.UnitY * 5f, -Vector3.UnitY));
    }

    [Fact]
    public void Debug_outlines_cover_every_collider_and_mark_triggers()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ =>
        {
            Box("Solid", new Vector3(1, 2, 3), new Vector3(2, 2, 2));
            Box("Volume", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
            Ball("Ball", new Vector3(5, 0, 0), gravity: false);
        });
        host.Step();
        var lines = new List<(Vector3 a, Vector3 b, bool trigger)>();
        PhysicsDebug.CollectLines(host.scene, lines);
        Assert.Equal(12, lines.Count(l => l.trigger));
        var solidBox = lines.Where(l => !l.trigger && l.a.X is >= -0.01f and <= 2.01f).ToList();
        Assert.Equal(12, solidBox.Count);
        Assert.All(solidBox, l => Assert.Equal(2f, Vector3.Distance(l.a, l.b), 3));
        Assert.Contains(solidBox, l => l.a == new Vector3(0, 1, 2) || l.b == new Vector3(0, 1, 2));
        // The sphere: three circles around its centre.
        var sphere = lines.Where(l => !l.trigger && l.a.X > 4f).ToList();
        Assert.Equal(48, sphere.Count);
        Assert.All(sphere, l => Assert.Equal(0.5f, Vector3.Distance(l.a, new Vector3(5, 0, 0)), 3));
    }
}

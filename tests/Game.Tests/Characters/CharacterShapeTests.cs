/*
 * Checks the generated meshes from their vertices, normals and triangles, without a host or scene.
 * The rounded torso box and the pleated half of a skirt both go through one helper that tests
 * winding and direction, then each has its own size or radius checks. The helper relies on the
 * shape surrounding the origin.
 */
using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Characters;

public class CharacterShapeTests
{
    // The engine winds triangles so that (b - a) × (c - a) points into the solid: against the normal.
    private static void AssertFacesOutward(Mesh m)
    {
        // Takes the normal of each triangle's first corner for the whole triangle. The second
        // check needs the centre to lie on the normal's side of the origin, so a face in a plane
        // through the origin gives 0 and fails.
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            var inward = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            var centre = (m.vertices[a] + m.vertices[b] + m.vertices[c]) / 3f;
            Assert.True(Vector3.Dot(inward, m.normals[a]) < 0f, $"{m.name}: triangle {t / 3} is wound against its normal");
            Assert.True(Vector3.Dot(centre, m.normals[a]) > 0f, $"{m.name}: triangle {t / 3} faces into the body");
        }
    }

    [Fact]
    public void The_rounded_torso_is_a_closed_unit_prism_that_faces_outward()
    {
        var m = CharacterFactory.RoundedBox();
        AssertFacesOutward(m);
        Assert.Equal(new Vector3(-0.5f), m.bounds.min);
        Assert.Equal(new Vector3(0.5f), m.bounds.max);
        // Eight sides of two triangles, two caps of six.
        Assert.Equal(8 * 2 + 2 * 6, m.triangleCount);
    }

    [Fact]
    public void A_pleated_skirt_half_zigzags_at_the_hem_and_stays_round_at_the_waist()
    {
        // A waist radius of 0.5 times 1.6 gives the plain hem its 0.8. The pleated mesh must be a
        // separate object, not the plain one handed out again.
        var plain = CharacterFactory.HalfFrustum(1.6f, left: false);
        var pleated = CharacterFactory.HalfFrustum(1.6f, left: false, pleated: true);
        Assert.NotSame(plain, pleated);
        var hem = new List<float>();
        var waist = new List<float>();
        // Height 0 lies between the two rings, so the sign of Y sorts the vertices. A vertex on
        // the axis would fail the waist check.
        foreach (var v in pleated.vertices)
            (v.Y < 0 ? hem : waist).Add(new Vector2(v.X, v.Z).Length());
        // Waist: radius 0.5 all round; hem: 0.8 on the folds' ridges, 0.72 in between.
        Assert.All(waist, r => Assert.Equal(0.5f, r, 3));
        Assert.Contains(hem, r => MathF.Abs(r - 0.8f) < 1e-3f);
        Assert.Contains(hem, r => MathF.Abs(r - 0.72f) < 1e-3f);
        Assert.All(plain.vertices.Where(v => v.Y < 0), v => Assert.Equal(0.8f, new Vector2(v.X, v.Z).Length(), 3));
        AssertFacesOutward(pleated);
    }
}

using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Navigation;

/// <summary>
/// A small two-storey school on outdoor ground: a front door with a step, a table, an upper floor on the
/// walls reached by stairs (or a ramp) along the back wall, and a fenced yard nobody can enter.
/// </summary>
internal static class NavFixture
{
    public static readonly Vector3 Outside = new(0, -0.5f, 12);
    public static readonly Vector3 UpperSeat = new(4, 3.55f, 2);
    public static readonly Vector3 YardCentre = new(12, -0.5f, 12);
    // The climb runs along +x from x = 0 to x = 6 between these z.
    public const float ClimbZ0 = -5.8f, ClimbZ1 = -4.5f;

    static NavBox B(float x0, float y0, float z0, float x1, float y1, float z1) =>
        NavBox.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    /// <param name="climb">"stairs" (20 step boxes), "ramp" (one tilted box over 6 m) or "steep" (a tilted box over 1.8 m).</param>
    public static List<NavBox> School(string climb = "stairs")
    {
        var l = new List<NavBox>
        {
            B(-15, -1, -15, 15, -0.5f, 15),              // outdoor ground, top -0.5
            B(-8, -0.5f, -6, 8, 0, 6),                   // ground floor, top 0
            B(-1.5f, -0.5f, 6, 1.5f, -0.25f, 7),         // door step, through the wall opening
            B(-8.2f, -0.5f, -6.2f, 8.2f, 7, -6),         // back wall
            B(-8.2f, -0.5f, 6, -1.5f, 7, 6.2f),          // front wall, left of the door
            B(1.5f, -0.5f, 6, 8.2f, 7, 6.2f),            // front wall, right of the door
            B(-1.5f, 2.2f, 6, 1.5f, 7, 6.2f),            // over the door
            B(-8.2f, -0.5f, -6, -8, 7, 6),               // side walls
            B(8, -0.5f, -6, 8.2f, 7, 6),
            B(-8, 3.35f, ClimbZ1, 8, 3.55f, 6),          // upper floor, top 3.55, open over the climb
            B(-8, 3.35f, -6, 0, 3.55f, ClimbZ1),
            B(6, 3.35f, -6, 8, 3.55f, ClimbZ1),
            B(-4, 0, 0, -2, 0.75f, 1),                   // table
        };
        switch (climb)
        {
            case "stairs":
                for (int i = 0; i < 20; i++) l.Add(B(i * 0.3f, 0, ClimbZ0, (i + 1) * 0.3f, (i + 1) * 0.1775f, ClimbZ1));
                break;
            case "ramp":
                l.Add(Ramp(0, 6));
                break;
            case "steep":
                l.Add(Ramp(4.2f, 6));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(climb), climb, null);
        }
        // The yard: a thin fence turned 30 degrees, closed all round.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
        Vector3 c = new(12, 0.5f, 12);
        foreach (var (offset, half) in new[]
                 {
                     (new Vector3(0, 0, 2), new Vector3(2.1f, 1f, 0.08f)),
                     (new Vector3(0, 0, -2), new Vector3(2.1f, 1f, 0.08f)),
                     (new Vector3(2, 0, 0), new Vector3(0.08f, 1f, 2.1f)),
                     (new Vector3(-2, 0, 0), new Vector3(0.08f, 1f, 2.1f)),
                 })
            l.Add(new NavBox(c + Vector3.Transform(offset, turn), turn, half));
        return l;
    }

    /// <summary>A 0.2 thick slab whose top rises from (x0, 0) to (x1, 3.55) across the climb.</summary>
    static NavBox Ramp(float x0, float x1)
    {
        float run = x1 - x0, rise = 3.55f;
        float angle = MathF.Atan2(rise, run);
        float length = MathF.Sqrt(run * run + rise * rise);
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Vector3 normal = Vector3.Transform(Vector3.UnitY, q);
        Vector3 topMid = new((x0 + x1) * 0.5f, rise * 0.5f, (ClimbZ0 + ClimbZ1) * 0.5f);
        return new NavBox(topMid - normal * 0.1f, q, new Vector3(length * 0.5f, 0.1f, (ClimbZ1 - ClimbZ0) * 0.5f));
    }

    public static bool InClimb(Vector3 p) => p.X >= -0.3f && p.X <= 6.3f && p.Z >= ClimbZ0 - 0.3f && p.Z <= ClimbZ1 + 0.3f;

    /// <summary>The fixture as scene objects with box colliders, for baking from a scene.</summary>
    public static void BuildScene(IEnumerable<NavBox> boxes)
    {
        int i = 0;
        foreach (var b in boxes)
        {
            var go = new GameObject("solid" + i++);
            go.transform.SetPositionAndRotation(b.center, b.rotation);
            go.AddComponent<BoxCollider>().size = b.halfExtents * 2;
        }
    }

    public static float Length(IReadOnlyList<Vector3> path)
    {
        float d = 0;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d;
    }
}

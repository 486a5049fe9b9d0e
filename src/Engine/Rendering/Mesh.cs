/*
 * Generates triangle meshes in code and holds their data as plain arrays with a bounding box.
 * Mesh.Primitive looks a shape up in a shared cache and calls MeshBuilder on the first request.
 * The builders fill lists of positions, normals, texture coordinates and indices, with Sphere and
 * Capsule sharing GridTriangles for their indices. Each builder ends in Make, which copies the
 * lists into a Mesh and computes its bounds. The cache, guarded by a lock, is the one piece of
 * state shared between calls.
 */
using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>Triangle mesh data; the host uploads it. Primitives are unit sized and centred on the origin.</summary>
public sealed class Mesh
{
    /// <summary>
    /// One mesh per type, kept once built. Read and written under the lock in Primitive, since
    /// Dictionary does not support concurrent writes.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();

    public string name = "mesh";
    /// <summary>
    /// The builders keep vertices, normals and uv parallel: index i in each describes the same
    /// vertex.
    /// </summary>
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? colors;
    /// <summary>
    /// Three indices into vertices per triangle, wound as the builders do it: the cross product of
    /// the edges points against the normal.
    /// </summary>
    public int[] triangles = [];
    public Bounds bounds;

    /// <summary>Bumped by the builder when the data changes, so the host re-uploads it.</summary>
    public int version;

    /// <summary>Opaque slot for the host's uploaded copy.</summary>
    public object? hostData;

    /// <summary>
    /// Integer division, so an incomplete triple at the end is not counted.
    /// </summary>
    public int triangleCount => triangles.Length / 3;

    /// <summary>
    /// Scans the vertices once for the smallest and largest coordinate on each axis. Call it after
    /// changing vertices, as bounds is a stored value; it leaves version as it is.
    /// </summary>
    public void RecalculateBounds()
    {
        // Without vertices there is no first point to start from, so bounds becomes the default
        // value.
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Shared unit primitive: box 1×1×1, sphere of diameter 1, cylinder and capsule 1 wide and 2 high, plane 10×10, quad 1×1 facing -z.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        // Held during the build as well, so two threads asking for the same new type get one
        // instance. Callers share that instance: a change to its arrays shows in every renderer
        // using it, including those with MeshRenderer's default box.
        lock (s_primitives)
        {
            if (s_primitives.TryGetValue(type, out var m)) return m;
            // An unknown type throws here, before anything is stored in the cache.
            m = type switch
            {
                PrimitiveType.Box => MeshBuilder.Box(Vector3.One),
                PrimitiveType.Sphere => MeshBuilder.Sphere(0.5f, 16, 12),
                PrimitiveType.Cylinder => MeshBuilder.Cylinder(0.5f, 2f, 16),
                PrimitiveType.Capsule => MeshBuilder.Capsule(0.5f, 2f, 16, 6),
                PrimitiveType.Plane => MeshBuilder.Plane(10f, 10f),
                PrimitiveType.Quad => MeshBuilder.Quad(1f, 1f),
                _ => throw new ArgumentOutOfRangeException(nameof(type)),
            };
            m.name = type.ToString();
            s_primitives[type] = m;
            return m;
        }
    }
}

/// <summary>Builds primitive meshes (and lets content append them into one mesh).</summary>
public static class MeshBuilder
{
    /// <summary>
    /// Uses 24 vertices rather than 8, because the three faces meeting at a corner need different
    /// normals and texture coordinates.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var tris = new List<int>(36);
        // u × v = n; the engine winds triangles so that (b - a) × (c - a) points into the solid.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            // The componentwise product with an axis normal gives the face centre. For size (2, 4,
            // 6), h is (1, 2, 3) and the +X face has centre (1, 0, 0), uu (0, 0, -3) and vv (0, 2,
            // 0), so its first corner is (1, -2, 3).
            var c = n * h;
            // Abs keeps the half-length positive, so a negative u still sets the direction and the
            // winding holds.
            var uu = u * MathF.Abs(Vector3.Dot(u, h));
            var vv = v * MathF.Abs(Vector3.Dot(v, h));
            verts.Add(c - uu - vv); verts.Add(c + uu - vv); verts.Add(c + uu + vv); verts.Add(c - uu + vv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1)); uvs.Add(new(0, 1));
            tris.Add(b); tris.Add(b + 2); tris.Add(b + 1);
            tris.Add(b); tris.Add(b + 3); tris.Add(b + 2);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return Make(verts, norms, uvs, tris);
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first position but has u =
            // 1, so the texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                // Unit length by construction, so it serves as the normal before scaling. phi runs
                // from 0 at the top pole to pi at the bottom.
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                verts.Add(n * radius); norms.Add(n); uvs.Add(new((float)s / segments, (float)r / rings));
            }
        }
        GridTriangles(tris, rings, segments);
        return Make(verts, norms, uvs, tris);
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        float hh = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            verts.Add(n * radius + new Vector3(0, -hh, 0)); norms.Add(n); uvs.Add(new((float)s / segments, 0));
            verts.Add(n * radius + new Vector3(0, hh, 0)); norms.Add(n); uvs.Add(new((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Each column added a bottom and then a top vertex, so column s starts at s * 2 and a
            // + 2 is the next column's bottom.
            int a = s * 2;
            tris.Add(a); tris.Add(a + 1); tris.Add(a + 2);
            tris.Add(a + 1); tris.Add(a + 3); tris.Add(a + 2);
        }
        // The caps get their own rim vertices, as their normals point along y while those of the
        // side point outwards.
        foreach (float y in new[] { hh, -hh })
        {
            int c = verts.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            verts.Add(new(0, y, 0)); norms.Add(n); uvs.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                verts.Add(new(MathF.Sin(t) * radius, y, MathF.Cos(t) * radius)); norms.Add(n); uvs.Add(new(0.5f + MathF.Sin(t) * 0.5f, 0.5f + MathF.Cos(t) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                // The rim runs the same way round on both caps, so the top one swaps its last two
                // indices to keep the winding facing inwards.
                if (y > 0) { tris.Add(c); tris.Add(c + 2 + s); tris.Add(c + 1 + s); }
                else { tris.Add(c); tris.Add(c + 1 + s); tris.Add(c + 2 + s); }
            }
        }
        return Make(verts, norms, uvs, tris);
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        // Half the length of the straight part. Radius 0.5 and height 2 give 0.5; a height below
        // twice the radius gives 0, leaving a sphere of that radius.
        float half = MathF.Max(0, height * 0.5f - radius);
        // The extra ring is the straight side. With capRings 6 there are 13 rings and 14 rows;
        // rows 6 and 7 both lie on the equator, at +half and -half.
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            float phi; float yOff;
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; yOff = half; }
            else { phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings; yOff = -half; }
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                verts.Add(n * radius + new Vector3(0, yOff, 0)); norms.Add(n); uvs.Add(new((float)s / segments, (float)r / rings));
            }
        }
        GridTriangles(tris, rings, segments);
        return Make(verts, norms, uvs, tris);
    }

    public static Mesh Plane(float width, float depth)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        var verts = new List<Vector3> { new(-w, 0, -d), new(w, 0, -d), new(w, 0, d), new(-w, 0, d) };
        var norms = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        // The corners already run round so that 0, 1, 2 winds against the +Y normal; Box has to
        // reverse its order for the same result.
        var tris = new List<int> { 0, 1, 2, 0, 2, 3 };
        return Make(verts, norms, uvs, tris);
    }

    public static Mesh Quad(float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        var verts = new List<Vector3> { new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0) };
        var norms = new List<Vector3> { n, n, n, n };
        var uvs = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var tris = new List<int> { 0, 1, 2, 0, 2, 3 };
        return Make(verts, norms, uvs, tris);
    }

    // Two triangles per cell of rings × segments cells, over rows of segments + 1 vertices. The first and last rows
    // are the poles, all one point: their cells take one triangle each, as the other would have no area.
    private static void GridTriangles(List<int> tris, int rings, int segments)
    {
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Vertices are numbered from 0, so the grid must come first in the caller's list.
                // With 16 segments, r = 1 and s = 2 give a = 19 and b = 36, and the triangles 19,
                // 20, 36 and 20, 37, 36.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                if (r > 0) { tris.Add(a); tris.Add(a + 1); tris.Add(b); }
                if (r < rings - 1) { tris.Add(a + 1); tris.Add(b + 1); tris.Add(b); }
            }
    }

    /// <summary>
    /// Expects v, n and uv to be of equal length and t to index into them; nothing here checks it.
    /// </summary>
    private static Mesh Make(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}

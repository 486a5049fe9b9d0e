using System.Numerics;

namespace SchoolTown.Engine.Raylib;

/// <summary>Coarse copies of meshes for parts seen from a distance: vertices snapped together on a grid.</summary>
public static class MeshReduction
{
    /// <summary>
    /// Merges the vertices that fall into the same cell of a cells³ grid over the mesh bounds (position and normal
    /// averaged, first colour kept) and drops the triangles that collapse or fold over. The winding of the rest is kept.
    /// </summary>
    public static Mesh Cluster(Mesh mesh, int cells)
    {
        var b = mesh.bounds;
        var size = Vector3.Max(b.size, new Vector3(1e-5f));
        var map = new Dictionary<int, int>();
        var remap = new int[mesh.vertices.Length];
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var cnt = new List<int>();
        var col = mesh.colors is { } c && c.Length == mesh.vertices.Length ? new List<Color>() : null;
        bool hasNormals = mesh.normals.Length == mesh.vertices.Length;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var v = mesh.vertices[i];
            var n = hasNormals ? mesh.normals[i] : Vector3.UnitY;
            var t = (v - b.min) / size * cells;
            int cx = Math.Clamp((int)t.X, 0, cells - 1), cy = Math.Clamp((int)t.Y, 0, cells - 1), cz = Math.Clamp((int)t.Z, 0, cells - 1);
            // Opposite faces of a thin part share cells; keep them apart by which way they face.
            int facing = (n.X >= 0 ? 1 : 0) | (n.Y >= 0 ? 2 : 0) | (n.Z >= 0 ? 4 : 0);
            int key = ((cx * cells + cy) * cells + cz) * 8 + facing;
            if (!map.TryGetValue(key, out int at))
            {
                at = pos.Count;
                map[key] = at;
                pos.Add(Vector3.Zero);
                nrm.Add(Vector3.Zero);
                cnt.Add(0);
                col?.Add(mesh.colors![i]);
            }
            pos[at] += v;
            nrm[at] += n;
            cnt[at]++;
            remap[i] = at;
        }
        for (int i = 0; i < pos.Count; i++)
        {
            pos[i] /= cnt[i];
            nrm[i] = nrm[i].LengthSquared() > 1e-12f ? Vector3.Normalize(nrm[i]) : Vector3.UnitY;
        }
        var tris = new List<int>(mesh.triangles.Length);
        for (int t = 0; t + 2 < mesh.triangles.Length; t += 3)
        {
            int ia = mesh.triangles[t], ib = mesh.triangles[t + 1], ic = mesh.triangles[t + 2];
            int a = remap[ia], bb = remap[ib], cc = remap[ic];
            if (a == bb || bb == cc || a == cc) continue;
            // Snapping can fold a small triangle over; such a one would show its back, so it goes.
            var before = Vector3.Cross(mesh.vertices[ib] - mesh.vertices[ia], mesh.vertices[ic] - mesh.vertices[ia]);
            var after = Vector3.Cross(pos[bb] - pos[a], pos[cc] - pos[a]);
            // A triangle that had no area (the rows at a sphere's poles) has no facing to keep either.
            if (before.LengthSquared() < 1e-10f * MathF.Max(1e-6f, mesh.bounds.size.LengthSquared() * mesh.bounds.size.LengthSquared())) continue;
            if (Vector3.Dot(before, after) <= 0f) continue;
            tris.Add(a); tris.Add(bb); tris.Add(cc);
        }
        var m = new Mesh
        {
            name = mesh.name + " (reduced)",
            vertices = pos.ToArray(),
            normals = nrm.ToArray(),
            uv = new Vector2[pos.Count],
            colors = col?.ToArray(),
            triangles = tris.ToArray(),
            bounds = mesh.bounds,
        };
        return m;
    }
}

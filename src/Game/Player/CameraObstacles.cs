using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// What the follow camera must keep out of besides the colliders: every fixed piece that is drawn but stops nobody
/// (hedges, tree crowns, window panes, roofs, stools, shelves) and the fixed signs. Gathered once per scene as turned
/// boxes in a grid over the ground, so a sweep of the camera looks at a handful of boxes and allocates nothing.
/// Hidden pieces (the school's inside while it is switched off) are passed over.
/// </summary>
public sealed class CameraObstacles
{
    /// <summary>Pieces thinner than this (ground marks, shadows, decals) are left out: a camera never sits inside them.</summary>
    public const float ThinnestHalf = 0.0075f;
    private const float CellSize = 4f;

    private struct Box
    {
        public Vector3 center;
        public Vector3 half;
        public Quaternion toLocal;
        public GameObject owner;
    }

    private readonly Box[] _boxes;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;
    private readonly float _x0, _z0;
    private readonly int _nx, _nz;

    public int count => _boxes.Length;

    /// <summary>The obstacles of a scene, gathered on first use.</summary>
    public static CameraObstacles Of(Scene scene) => scene.GetService(s => new CameraObstacles(s));

    private CameraObstacles(Scene scene)
    {
        var boxes = new List<Box>();
        var colliders = new List<Collider>(2);
        foreach (var r in scene.allRenderers)
        {
            var go = r.gameObject;
            if (!go.isStatic || r is SkinnedMeshRenderer || !r.enabled || !r.IsAlive) continue;
            colliders.Clear();
            go.GetComponents(colliders);
            bool solid = false;
            foreach (var c in colliders) solid |= !c.isTrigger;
            if (solid) continue;
            var t = r.transform;
            var b = r.mesh.bounds;
            var scale = t.lossyScale;
            var half = new Vector3(MathF.Abs(b.extents.X * scale.X), MathF.Abs(b.extents.Y * scale.Y), MathF.Abs(b.extents.Z * scale.Z));
            if (MathF.Min(half.X, MathF.Min(half.Y, half.Z)) < ThinnestHalf) continue;
            var rot = t.rotation;
            boxes.Add(new Box { center = t.position + Vector3.Transform(b.center * scale, rot), half = half, toLocal = Quaternion.Inverse(rot), owner = go });
        }
        foreach (var l in scene.allLabels)
        {
            if (!l.gameObject.isStatic || l.text.Length == 0) continue;
            // A sign turns to face the viewer, so it takes its width in every direction around its centre.
            var (w, h) = LabelSize(l.text, l.characterSize);
            boxes.Add(new Box { center = l.transform.position, half = new Vector3(w * 0.5f, h * 0.5f, w * 0.5f), toLocal = Quaternion.Identity, owner = l.gameObject });
        }
        _boxes = boxes.ToArray();

        if (_boxes.Length == 0)
        {
            _cellStart = new int[2];
            _cellItems = Array.Empty<int>();
            _nx = _nz = 1;
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var box in _boxes)
        {
            var (lo, hi) = Footprint(box);
            minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Y);
            maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Y);
        }
        _x0 = minX; _z0 = minZ;
        _nx = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / CellSize) + 1);
        _nz = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / CellSize) + 1);
        // Two passes over the boxes: count per cell, then fill, so the cells share one array.
        var counts = new int[_nx * _nz + 1];
        _cellItems = Array.Empty<int>();
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? fill = pass == 1 ? new int[counts.Length] : null;
            if (fill is not null) Array.Copy(counts, fill, counts.Length);
            for (int i = 0; i < _boxes.Length; i++)
            {
                var (lo, hi) = Footprint(_boxes[i]);
                int cx0 = CellX(lo.X), cx1 = CellX(hi.X), cz0 = CellZ(lo.Y), cz1 = CellZ(hi.Y);
                for (int cz = cz0; cz <= cz1; cz++)
                    for (int cx = cx0; cx <= cx1; cx++)
                    {
                        int cell = cz * _nx + cx;
                        if (fill is null) counts[cell + 1]++;
                        else _cellItems[fill[cell]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int c = 1; c < counts.Length; c++) counts[c] += counts[c - 1];
                _cellItems = new int[counts[^1]];
            }
        }
        _cellStart = counts;
    }

    /// <summary>Width and height a sign's text takes: Latin letters about half as wide as they are tall, others square.</summary>
    private static (float w, float h) LabelSize(string text, float size)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; widest = MathF.Max(widest, line); line = 0f; continue; }
            line += ch < 0x2000 ? 0.6f : 1f;
        }
        widest = MathF.Max(widest, line);
        return (MathF.Max(0.2f, widest * size + size * 0.4f), lines * size * 1.25f + size * 0.4f);
    }

    private static (Vector2 lo, Vector2 hi) Footprint(in Box b)
    {
        // The turned box's reach along x and z.
        var rot = Quaternion.Inverse(b.toLocal);
        var ax = Vector3.Transform(new Vector3(b.half.X, 0, 0), rot);
        var ay = Vector3.Transform(new Vector3(0, b.half.Y, 0), rot);
        var az = Vector3.Transform(new Vector3(0, 0, b.half.Z), rot);
        float ex = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X);
        float ez = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        return (new Vector2(b.center.X - ex, b.center.Z - ez), new Vector2(b.center.X + ex, b.center.Z + ez));
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _x0) / CellSize), 0, _nx - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _z0) / CellSize), 0, _nz - 1);

    /// <summary>
    /// How far a ball of <paramref name="radius"/> goes from <paramref name="from"/> along the unit direction
    /// <paramref name="dir"/> before it touches a shown obstacle, at most <paramref name="length"/>. An obstacle the
    /// ball starts in is passed over, as the physics casts do.
    /// </summary>
    public float Sweep(Vector3 from, Vector3 dir, float length, float radius)
    {
        if (_boxes.Length == 0) return length;
        var to = from + dir * length;
        float best = length;
        int cx0 = CellX(MathF.Min(from.X, to.X) - radius), cx1 = CellX(MathF.Max(from.X, to.X) + radius);
        int cz0 = CellZ(MathF.Min(from.Z, to.Z) - radius), cz1 = CellZ(MathF.Max(from.Z, to.Z) + radius);
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int cell = cz * _nx + cx;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    ref readonly var b = ref _boxes[_cellItems[k]];
                    float d = Enter(b, from, dir, best, radius);
                    if (d < best && b.owner.activeInHierarchy && b.owner.IsAlive) best = d;
                }
            }
        return best;
    }

    /// <summary>Whether a ball of <paramref name="radius"/> at a point overlaps a shown obstacle.</summary>
    public bool Overlaps(Vector3 point, float radius) => Find(point, radius) is not null;

    /// <summary>The shown obstacle a ball at a point overlaps, if any (for reports).</summary>
    public GameObject? Find(Vector3 point, float radius)
    {
        if (_boxes.Length == 0) return null;
        int cx = CellX(point.X), cz = CellZ(point.Z);
        for (int z = Math.Max(0, cz - 1); z <= Math.Min(_nz - 1, cz + 1); z++)
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(_nx - 1, cx + 1); x++)
            {
                int cell = z * _nx + x;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    ref readonly var b = ref _boxes[_cellItems[k]];
                    var p = Vector3.Transform(point - b.center, b.toLocal);
                    var q = Vector3.Max(Vector3.Abs(p) - b.half, Vector3.Zero);
                    if (q.LengthSquared() < radius * radius && b.owner.activeInHierarchy && b.owner.IsAlive) return b.owner;
                }
            }
        return null;
    }

    // Where a ball entering the box grown by its radius would start to touch it; the box's rounded edges are
    // taken as square, which keeps the ball a little farther off at corners, never closer.
    private static float Enter(in Box b, Vector3 from, Vector3 dir, float limit, float radius)
    {
        var o = Vector3.Transform(from - b.center, b.toLocal);
        var d = Vector3.Transform(dir, b.toLocal);
        var h = b.half + new Vector3(radius);
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return limit;
        float t0 = 0f, t1 = limit;
        if (!Slab(o.X, d.X, h.X, ref t0, ref t1) || !Slab(o.Y, d.Y, h.Y, ref t0, ref t1) || !Slab(o.Z, d.Z, h.Z, ref t0, ref t1)) return limit;
        return t0;
    }

    private static bool Slab(float o, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-8f) return MathF.Abs(o) < h;
        float inv = 1f / d;
        float a = (-h - o) * inv, b = (h - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SchoolTown.Engine.Raylib;

/// <summary>The eight corners of a box in the world, corner i at +x if bit 0 is set, +y for bit 1, +z for bit 2.</summary>
[InlineArray(8)]
public struct BoxCorners
{
    private Vector3 _c;

    /// <summary>A box mesh's corners under a transform (its own bounds as the box).</summary>
    public static BoxCorners Of(in Bounds local, in Matrix4x4 model)
    {
        var c = new BoxCorners();
        var min = local.min;
        var max = local.max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            c[i] = Vector3.Transform(p, model);
        }
        return c;
    }
}

/// <summary>
/// A small depth picture of the large solid boxes in view (walls, floors, slabs), drawn on the CPU so the renderer
/// can leave out what they hide before any of it reaches the rasteriser. Each pixel keeps the nearest occluder that
/// covers all of it, at the occluder's farthest point over the pixel, so whatever a test calls hidden is hidden
/// in the full picture too: gaps (doorways, windows) stay open down to a fraction of a pixel.
/// </summary>
public sealed class OcclusionBuffer
{
    /// <summary>Pixels across; the height follows the view's aspect.</summary>
    public const int Width = 192;
    private const int Block = 8;

    private static readonly Vector<float> s_ramp = Ramp();
    private float[] _depth = [];   // per pixel: 1 / distance of the nearest covering occluder, 0 where none covers it
    private float[] _blocks = [];  // per block of 8×8 pixels: the least of its pixels
    private int _w, _h, _bw, _bh;
    private Matrix4x4 _viewProj;
    private Vector3 _eye;
    private float _near;
    private bool _any;

    public int width => _w;
    public int height => _h;
    /// <summary>Box faces drawn since <see cref="Begin"/>.</summary>
    public int facesDrawn { get; private set; }

    private static Vector<float> Ramp()
    {
        Span<float> r = stackalloc float[Vector<float>.Count];
        for (int i = 0; i < r.Length; i++) r[i] = i;
        return new Vector<float>(r);
    }

    /// <summary>Clears the picture for a view; nothing is hidden until boxes are added.</summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 eye, float near, float aspect)
    {
        _w = Width;
        _h = Math.Clamp((int)MathF.Round(Width / MathF.Max(aspect, 0.25f)), 16, 4 * Width);
        _bw = (_w + Block - 1) / Block;
        _bh = (_h + Block - 1) / Block;
        if (_depth.Length < _w * _h) _depth = new float[_w * _h];
        if (_blocks.Length < _bw * _bh) _blocks = new float[_bw * _bh];
        Array.Clear(_depth, 0, _w * _h);
        Array.Clear(_blocks, 0, _bw * _bh);
        _viewProj = viewProjection;
        _eye = eye;
        _near = MathF.Max(near, 0.02f);
        _any = false;
        facesDrawn = 0;
    }

    // The faces as corner numbers, with the axis they face along (0 x, 1 y, 2 z) and whether on its far side.
    private static readonly int[] s_faces =
    [
        0, 2, 6, 4,  1, 3, 7, 5,  // -x, +x
        0, 4, 5, 1,  2, 6, 7, 3,  // -y, +y
        0, 1, 3, 2,  4, 5, 7, 6,  // -z, +z
    ];

    /// <summary>
    /// Draws the faces of a solid box that look towards the eye and are at least <paramref name="minSide"/> metres
    /// on each side (a wall's edge adds little and costs as much).
    /// </summary>
    public void AddBox(in BoxCorners box, float minSide)
    {
        Span<Vector4> clip = stackalloc Vector4[8];
        bool projected = false;
        var c0 = box[0];
        var rel = _eye - c0;
        for (int axis = 0; axis < 3; axis++)
        {
            var edge = box[1 << axis] - c0;
            float len2 = edge.LengthSquared();
            float s = Vector3.Dot(rel, edge);
            // The eye lies before the near face, beyond the far one, or between them (neither faces it).
            int side = s < 0f ? 0 : s > len2 ? 1 : -1;
            if (side < 0) continue;
            // The face's two sides are the other two axes' edges.
            var a = box[1 << ((axis + 1) % 3)] - c0;
            var b = box[1 << ((axis + 2) % 3)] - c0;
            if (a.LengthSquared() < minSide * minSide || b.LengthSquared() < minSide * minSide) continue;
            if (!projected)
            {
                for (int i = 0; i < 8; i++) clip[i] = Vector4.Transform(new Vector4(box[i], 1f), _viewProj);
                projected = true;
            }
            int f = (axis * 2 + side) * 4;
            DrawQuad(clip[s_faces[f]], clip[s_faces[f + 1]], clip[s_faces[f + 2]], clip[s_faces[f + 3]]);
        }
    }

    /// <summary>Finishes the picture: the per-block least depths the tests start from.</summary>
    public void End()
    {
        if (!_any) return;
        ref float depth = ref MemoryMarshal.GetArrayDataReference(_depth);
        for (int by = 0; by < _bh; by++)
        for (int bx = 0; bx < _bw; bx++)
        {
            // A whole block a vector wide: its rows in one go.
            if (Vector<float>.Count == Block && (bx + 1) * Block <= _w && (by + 1) * Block <= _h)
            {
                var m = new Vector<float>(float.MaxValue);
                for (int y = by * Block; y < (by + 1) * Block; y++)
                    m = Vector.Min(m, Vector.LoadUnsafe(ref depth, (nuint)(y * _w + bx * Block)));
                float l = m[0];
                for (int i = 1; i < Block; i++) l = MathF.Min(l, m[i]);
                _blocks[by * _bw + bx] = l;
                continue;
            }
            float least = float.MaxValue;
            int y1 = Math.Min(_h, (by + 1) * Block), x1 = Math.Min(_w, (bx + 1) * Block);
            for (int y = by * Block; y < y1; y++)
            {
                int row = y * _w;
                for (int x = bx * Block; x < x1; x++) least = MathF.Min(least, _depth[row + x]);
            }
            _blocks[by * _bw + bx] = least;
        }
    }

    /// <summary>
    /// Whether an axis-aligned box lies wholly behind the occluders drawn: every pixel it may touch is covered by
    /// one nearer than the box's nearest point. A box reaching behind the eye, or nothing drawn, is never hidden.
    /// </summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!_any) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            if (c.W < _near) return false;
            float inv = 1f / c.W;
            float sx = (c.X * inv * 0.5f + 0.5f) * _w, sy = (0.5f - c.Y * inv * 0.5f) * _h;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
            nearest = MathF.Min(nearest, c.W);
        }
        // Pixels the box may touch, kept to the picture (what lies outside it is not seen anyway).
        int px0 = Math.Max(0, (int)MathF.Floor(x0)), px1 = Math.Min(_w - 1, (int)MathF.Ceiling(x1) - 1);
        int py0 = Math.Max(0, (int)MathF.Floor(y0)), py1 = Math.Min(_h - 1, (int)MathF.Ceiling(y1) - 1);
        if (px0 > px1 || py0 > py1) return false;
        // An occluder must be nearer than the box's nearest point, with a hair of slack for rounding.
        float need = 1f / nearest * 1.0001f;
        for (int by = py0 / Block; by <= py1 / Block; by++)
        for (int bx = px0 / Block; bx <= px1 / Block; bx++)
        {
            if (_blocks[by * _bw + bx] > need) continue;
            int ya = Math.Max(py0, by * Block), yb = Math.Min(py1, by * Block + Block - 1);
            int xa = Math.Max(px0, bx * Block), xb = Math.Min(px1, bx * Block + Block - 1);
            for (int y = ya; y <= yb; y++)
            {
                int row = y * _w;
                for (int x = xa; x <= xb; x++)
                    if (_depth[row + x] <= need) return false;
            }
        }
        return true;
    }

    private void DrawQuad(Vector4 a, Vector4 b, Vector4 c, Vector4 d)
    {
        // Cut away what lies nearer than the near plane (a floor running under the eye, a wall beside it).
        Span<Vector4> input = stackalloc Vector4[4] { a, b, c, d };
        Span<Vector4> poly = stackalloc Vector4[8];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = input[i];
            var q = input[(i + 1) & 3];
            bool pin = p.W >= _near, qin = q.W >= _near;
            if (pin) poly[n++] = p;
            if (pin != qin) poly[n++] = Vector4.Lerp(p, q, (_near - p.W) / (q.W - p.W));
        }
        if (n < 3) return;
        Span<float> xs = stackalloc float[8], ys = stackalloc float[8], iw = stackalloc float[8];
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, leastIw = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float inv = 1f / poly[i].W;
            xs[i] = (poly[i].X * inv * 0.5f + 0.5f) * _w;
            ys[i] = (0.5f - poly[i].Y * inv * 0.5f) * _h;
            iw[i] = inv;
            minX = MathF.Min(minX, xs[i]); maxX = MathF.Max(maxX, xs[i]);
            minY = MathF.Min(minY, ys[i]); maxY = MathF.Max(maxY, ys[i]);
            leastIw = MathF.Min(leastIw, inv);
        }
        int px0 = Math.Max(0, (int)MathF.Floor(minX)), px1 = Math.Min(_w - 1, (int)MathF.Ceiling(maxX) - 1);
        int py0 = Math.Max(0, (int)MathF.Floor(minY)), py1 = Math.Min(_h - 1, (int)MathF.Ceiling(maxY) - 1);
        if (px0 > px1 || py0 > py1) return;

        // The depth (1 / distance) is a plane in screen space; take it through the widest triangle of the polygon.
        float det = 0f;
        int j = 1, k = 2;
        for (int u = 1; u < n - 1; u++)
        for (int v = u + 1; v < n; v++)
        {
            float dd = (xs[u] - xs[0]) * (ys[v] - ys[0]) - (xs[v] - xs[0]) * (ys[u] - ys[0]);
            if (MathF.Abs(dd) > MathF.Abs(det)) { det = dd; j = u; k = v; }
        }
        if (MathF.Abs(det) < 1e-3f) return;
        float dx1 = xs[j] - xs[0], dy1 = ys[j] - ys[0], dx2 = xs[k] - xs[0], dy2 = ys[k] - ys[0];
        float dz1 = iw[j] - iw[0], dz2 = iw[k] - iw[0];
        float A = (dz1 * dy2 - dz2 * dy1) / det;
        float B = (dx1 * dz2 - dx2 * dz1) / det;
        float C = iw[0] - A * xs[0] - B * ys[0];
        // The farthest the face comes within a pixel, from its centre.
        float slackZ = 0.5f * (MathF.Abs(A) + MathF.Abs(B));

        // Inside means on the inner side of every edge by half a pixel's reach, so the whole pixel is covered.
        float orient = 0f;
        for (int i = 0; i < n; i++)
        {
            int i2 = (i + 1) % n;
            orient += xs[i] * ys[i2] - xs[i2] * ys[i];
        }
        float sign = orient >= 0f ? 1f : -1f;
        Span<float> ea = stackalloc float[8], eb = stackalloc float[8], ec = stackalloc float[8];
        for (int i = 0; i < n; i++)
        {
            int i2 = (i + 1) % n;
            // E(x, y) = a x + b y + c, positive inside.
            float ax = -(ys[i2] - ys[i]) * sign, bx = (xs[i2] - xs[i]) * sign;
            ea[i] = ax;
            eb[i] = bx;
            ec[i] = -(ax * xs[i] + bx * ys[i]) - 0.5f * (MathF.Abs(ax) + MathF.Abs(bx));
        }
        bool drew = false;
        for (int y = py0; y <= py1; y++)
        {
            float cy = y + 0.5f;
            // The span of pixel centres on this row inside every edge.
            float left = px0 + 0.5f, right = px1 + 0.5f;
            for (int e = 0; e < n && left <= right; e++)
            {
                float rest = eb[e] * cy + ec[e];
                if (ea[e] > 1e-9f) left = MathF.Max(left, -rest / ea[e]);
                else if (ea[e] < -1e-9f) right = MathF.Min(right, -rest / ea[e]);
                else if (rest < 0f) right = float.MinValue;
            }
            if (left > right) continue;
            int xa = (int)MathF.Ceiling(left - 0.5f), xb = (int)MathF.Floor(right - 0.5f);
            if (xa < px0) xa = px0;
            if (xb > px1) xb = px1;
            if (xa > xb) continue;
            int row = y * _w;
            float z = A * (xa + 0.5f) + B * cy + C - slackZ;
            int x = xa;
            if (Vector.IsHardwareAccelerated && xb - xa + 1 >= Vector<float>.Count)
            {
                int lanes = Vector<float>.Count;
                ref float at = ref MemoryMarshal.GetArrayDataReference(_depth);
                var zs = new Vector<float>(z) + s_ramp * A;
                var step = new Vector<float>(A * lanes);
                var least = new Vector<float>(leastIw);
                for (; x + lanes - 1 <= xb; x += lanes, zs += step)
                {
                    var cur = Vector.LoadUnsafe(ref at, (nuint)(row + x));
                    Vector.Max(cur, Vector.Max(zs, least)).StoreUnsafe(ref at, (nuint)(row + x));
                }
                z = zs[0];
            }
            for (; x <= xb; x++, z += A)
            {
                float v = MathF.Max(z, leastIw);
                if (v > _depth[row + x]) _depth[row + x] = v;
            }
            drew = true;
        }
        if (drew) { _any = true; facesDrawn++; }
    }
}

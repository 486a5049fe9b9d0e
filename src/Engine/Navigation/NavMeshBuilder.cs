/*
 * Converts oriented solid boxes into the grid, regions and portals that NavMesh plans over. Build
 * drives the steps in a fixed order, since each reads what the one before it wrote. Walkable tops
 * ("spans") sit in flat arrays sorted by column: column c owns the indices colStart[c] up to, not
 * including, colStart[c + 1], and spanY, the packed links, the erosion mask and spanRegion all
 * share that index. From the regions on, the steps write into the NavMesh itself, and FinishGraph
 * comes last because it indexes the final regions and portals.
 */
using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Turns solid boxes into walkable navigation data: a column heightfield of solid spans, the walkable tops
/// with headroom, links between neighbouring tops within a step, erosion by the walker's radius, and
/// finally rectangles of walkable cells joined by portals.
/// </summary>
internal static class NavMeshBuilder
{
    // Neighbour directions: 0 -x, 1 +z, 2 +x, 3 -z.
    internal static readonly int[] DirX = [-1, 0, 1, 0];
    /// <summary>
    /// The order matters beyond these tables: it fixes which byte of a packed link belongs to which
    /// side, (dir + 3) &amp; 3 must give a quarter turn, and Erode, BuildRegions and Side pass the
    /// directions as literal numbers.
    /// </summary>
    internal static readonly int[] DirZ = [0, 1, 0, -1];
    /// <summary>
    /// Marks a side without a neighbour in a link byte, so a real index within a column must stay
    /// below it.
    /// </summary>
    internal const uint NoLink = 0xFF;
    /// <summary>
    /// Solids in a column with a vertical gap up to this (metres) count as one, so a hairline gap
    /// between stacked boxes does not split them.
    /// </summary>
    const float MergeGap = 0.02f;
    /// <summary>
    /// Tops of merged solids that differ by no more than this count as the same surface when
    /// deciding whether it is walkable.
    /// </summary>
    const float FlagMergeTolerance = 0.05f;

    /// <summary>
    /// Throws for a grid over the column limit before any per-column array is allocated. An empty
    /// box list still gives a valid mesh, with no regions.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<NavBox> boxes, NavBakeSettings s)
    {
        s.Validate();
        float cs = s.cellSize;
        ComputeBounds(boxes, s, out float minX, out float minZ, out float maxX, out float maxZ);
        // Rounded up so a partly covered last cell is still included; the minimum of 1 keeps a
        // zero-width area from giving an empty grid.
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs));
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs));
        // Multiplied as long, because w * d could overflow an int and slip past the limit below.
        long columns = (long)w * d;
        if (columns > 16_000_000)
            throw new ArgumentException($"Navigation bounds of {maxX - minX:0} x {maxZ - minZ:0} m make {w} x {d} cells of {cs} m; limit the bake with boundsMin/boundsMax or use larger cells.");
        int n = (int)columns;

        var raw = new RawSpans(n + n / 2);
        // A face is walkable when the upward part of its normal reaches this cosine. The small
        // allowance lets a slope exactly at the limit pass despite rounding; with maxSlope 0 the
        // cosine is 1 and level tops still qualify.
        float cosSlope = MathF.Cos(Math.Clamp(s.maxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        for (int i = 0; i < boxes.Count; i++) Rasterize(boxes[i], minX, minZ, w, d, cs, cosSlope, raw);

        BuildWalkableSpans(raw, n, s.agentHeight, out int[] colStart, out float[] spanY, out float[] spanCeil);

        int spanCount = spanY.Length;
        uint[] con = new uint[spanCount];
        LinkNeighbours(w, d, colStart, spanY, spanCeil, s, con);

        bool[] keep = Erode(w, d, colStart, con, s);

        var mesh = new NavMesh(minX, minZ, cs, w, d, colStart, spanY, con, s);
        // Regions must exist before portals, which read spanRegion on both sides of a border, and
        // portals before islands, which are found by following them.
        BuildRegions(mesh, keep, s.maxRegionCells);
        BuildPortals(mesh);
        // Converts the area to whole cells, rounded up: 1 square metre with 0.25 m cells is 16
        // cells.
        DropSmallIslands(mesh, (int)MathF.Ceiling(s.minIslandArea / (cs * cs)));
        mesh.FinishGraph();
        return mesh;
    }

    /// <summary>
    /// Horizontal bounds of the grid. Bounds given in the settings replace the boxes' extent on
    /// their side, in x and z only, so they can crop the bake or enlarge it.
    /// </summary>
    static void ComputeBounds(IReadOnlyList<NavBox> boxes, NavBakeSettings s, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        minX = minZ = float.MaxValue;
        maxX = maxZ = float.MinValue;
        for (int i = 0; i < boxes.Count; i++)
        {
            Extent(boxes[i], out Vector3 c, out Vector3 e);
            minX = MathF.Min(minX, c.X - e.X); maxX = MathF.Max(maxX, c.X + e.X);
            minZ = MathF.Min(minZ, c.Z - e.Z); maxZ = MathF.Max(maxZ, c.Z + e.Z);
        }
        if (s.boundsMin is Vector3 bmin) { minX = bmin.X; minZ = bmin.Z; }
        if (s.boundsMax is Vector3 bmax) { maxX = bmax.X; maxZ = bmax.Z; }
        // With no boxes and no complete bounds the minimum is still above the maximum; that case,
        // like inverted bounds, falls back to a single cell at the origin.
        if (minX > maxX || minZ > maxZ) { minX = minZ = 0; maxX = maxZ = s.cellSize; }
    }

    /// <summary>
    /// World-aligned half size of a rotated box: each axis adds its absolute components times its
    /// half length. A box with half sizes of 1 turned 45 degrees about y reaches 0.707 + 0.707 =
    /// 1.414 in x and z.
    /// </summary>
    static void Extent(in NavBox b, out Vector3 c, out Vector3 e)
    {
        Vector3 ax = Vector3.Transform(Vector3.UnitX, b.rotation);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, b.rotation);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, b.rotation);
        Vector3 h = b.halfExtents;
        c = b.center;
        e = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
    }

    /// <summary>
    /// Samples the box along the vertical line through each cell centre. Boxes thinner than a cell across
    /// are widened to one cell so thin walls and posts never fall between the sample lines.
    /// </summary>
    static void Rasterize(in NavBox b, float minX, float minZ, int w, int d, float cs, float cosSlope, RawSpans raw)
    {
        Quaternion q = Quaternion.Normalize(b.rotation);
        Vector3 ax = Vector3.Transform(Vector3.UnitX, q);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, q);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 h = b.halfExtents;
        // Slightly over half a cell, so a widened box spans a little more than the distance
        // between two sample lines and rounding cannot drop it between them.
        float minHalf = cs * 0.5f + 1e-4f;
        // Only axes less than 30 degrees from horizontal are widened. A steeper axis keeps its
        // length, so a thin level floor slab does not grow thicker and its top stays at its true
        // height.
        if (MathF.Abs(ax.Y) < 0.5f) h.X = MathF.Max(h.X, minHalf);
        if (MathF.Abs(ay.Y) < 0.5f) h.Y = MathF.Max(h.Y, minHalf);
        if (MathF.Abs(az.Y) < 0.5f) h.Z = MathF.Max(h.Z, minHalf);
        if (h.X <= 0 || h.Y <= 0 || h.Z <= 0) return;

        Vector3 c = b.center;
        float ex = MathF.Abs(ax.X) * h.X + MathF.Abs(ay.X) * h.Y + MathF.Abs(az.X) * h.Z;
        float ez = MathF.Abs(ax.Z) * h.X + MathF.Abs(ay.Z) * h.Y + MathF.Abs(az.Z) * h.Z;
        // Range of cells whose centres, at (i + 0.5) * cs from the grid's edge, lie within the
        // box's extent, clipped to the grid. With cs 0.5 and a box from 0.6 to 1.9 this gives
        // cells 1 to 3, with centres 0.75, 1.25 and 1.75.
        int ix0 = Math.Max(0, (int)MathF.Ceiling((c.X - ex - minX) / cs - 0.5f));
        int ix1 = Math.Min(w - 1, (int)MathF.Floor((c.X + ex - minX) / cs - 0.5f));
        int iz0 = Math.Max(0, (int)MathF.Ceiling((c.Z - ez - minZ) / cs - 0.5f));
        int iz1 = Math.Min(d - 1, (int)MathF.Floor((c.Z + ez - minZ) / cs - 0.5f));
        if (ix0 > ix1 || iz0 > iz1) return;

        // The vertical line in box space: p(t) = p0 + t * up, t being the world height.
        Vector3 up = new(ax.Y, ay.Y, az.Y);
        // Moving one cell along x shifts the box-space point by this constant, which saves three
        // dot products per cell; each row starts again from an exact point, so rounding does not
        // build up across rows.
        Vector3 stepX = new(ax.X * cs, ay.X * cs, az.X * cs);
        const float Eps = 1e-6f;
        // An axis this close to horizontal never brings the vertical line nearer to its two faces.
        // Dividing by it would blow up, so the loop only checks that the line runs between them.
        bool fx = MathF.Abs(up.X) < Eps, fy = MathF.Abs(up.Y) < Eps, fz = MathF.Abs(up.Z) < Eps;
        float invX = fx ? 0 : 1f / up.X, invY = fy ? 0 : 1f / up.Y, invZ = fz ? 0 : 1f / up.Z;
        float upAbsX = MathF.Abs(up.X), upAbsY = MathF.Abs(up.Y), upAbsZ = MathF.Abs(up.Z);

        for (int iz = iz0; iz <= iz1; iz++)
        {
            float wz = minZ + (iz + 0.5f) * cs;
            float wx0 = minX + (ix0 + 0.5f) * cs;
            // Taken at world height 0 (hence -c.Y), so the distances along the line found below
            // are world heights directly.
            Vector3 rel = new(wx0 - c.X, -c.Y, wz - c.Z);
            Vector3 p = new(Vector3.Dot(rel, ax), Vector3.Dot(rel, ay), Vector3.Dot(rel, az));
            int rowBase = iz * w;
            for (int ix = ix0; ix <= ix1; ix++, p += stepX)
            {
                // Clips the line against the three pairs of faces: tmin becomes the highest entry,
                // tmax the lowest exit, and exitUp the cosine of the slope of the face it exits
                // through. A ramp pitched 30 degrees gives 0.866 over its upper face, but 0.5
                // where the line leaves through its end face.
                float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity, exitUp = 0f;
                if (fx) { if (MathF.Abs(p.X) > h.X) continue; }
                else
                {
                    float t0 = (-h.X - p.X) * invX, t1 = (h.X - p.X) * invX;
                    if (t0 > t1) (t0, t1) = (t1, t0);
                    tmin = t0; tmax = t1; exitUp = upAbsX;
                }
                if (fy) { if (MathF.Abs(p.Y) > h.Y) continue; }
                else
                {
                    float t0 = (-h.Y - p.Y) * invY, t1 = (h.Y - p.Y) * invY;
                    if (t0 > t1) (t0, t1) = (t1, t0);
                    if (t0 > tmin) tmin = t0;
                    if (t1 < tmax) { tmax = t1; exitUp = upAbsY; }
                }
                if (fz) { if (MathF.Abs(p.Z) > h.Z) continue; }
                else
                {
                    float t0 = (-h.Z - p.Z) * invZ, t1 = (h.Z - p.Z) * invZ;
                    if (t0 > t1) (t0, t1) = (t1, t0);
                    if (t0 > tmin) tmin = t0;
                    if (t1 < tmax) { tmax = t1; exitUp = upAbsZ; }
                }
                // The line misses the box when it would enter after leaving; an infinite exit
                // means no pair of faces limited it.
                if (tmin > tmax || float.IsInfinity(tmax)) continue;
                raw.Add(rowBase + ix, tmin, tmax, exitUp >= cosSlope);
            }
        }
    }

    /// <summary>Sorts the raw intervals by column, merges overlapping ones and keeps the tops that have headroom.</summary>
    static void BuildWalkableSpans(RawSpans raw, int columns, float agentHeight, out int[] colStart, out float[] spanY, out float[] spanCeil)
    {
        // Counting sort by column: counts go one slot late so that the running sum turns them into
        // start offsets, and order then lists the raw indices column by column.
        int count = raw.count;
        int[] start = new int[columns + 1];
        for (int i = 0; i < count; i++) start[raw.col[i] + 1]++;
        for (int c = 0; c < columns; c++) start[c + 1] += start[c];
        int[] order = new int[count];
        int[] fill = new int[columns];
        Array.Copy(start, fill, columns);
        for (int i = 0; i < count; i++) order[fill[raw.col[i]]++] = i;

        colStart = new int[columns + 1];
        var ys = new float[count];
        var ceils = new float[count];
        int total = 0;
        // Allocated once outside the loop, because stack memory is only released when the method
        // returns. The loop below stops at the same 256 entries.
        Span<float> lo = stackalloc float[256];
        Span<float> hi = stackalloc float[256];
        Span<bool> fl = stackalloc bool[256];
        for (int c = 0; c < columns; c++)
        {
            colStart[c] = total;
            int a = start[c], e = start[c + 1];
            if (a == e) continue;
            int m = 0;
            for (int k = a; k < e && m < 256; k++)
            {
                int r = order[k];
                // insertion by bottom
                int j = m++;
                float rl = raw.lo[r];
                // The three buffers shift together to keep each interval's bottom, top and flag in
                // one slot. The merge needs ascending bottoms, as it compares only with the last
                // merged solid.
                while (j > 0 && lo[j - 1] > rl) { lo[j] = lo[j - 1]; hi[j] = hi[j - 1]; fl[j] = fl[j - 1]; j--; }
                lo[j] = rl; hi[j] = raw.hi[r]; fl[j] = raw.flag[r];
            }
            // merge
            int outCount = 0;
            for (int k = 0; k < m; k++)
            {
                // A floor from 0 to 0.10 and a rug from 0.11 to 0.12 are 0.01 apart, so they
                // become one solid.
                if (outCount > 0 && lo[k] <= hi[outCount - 1] + MergeGap)
                {
                    int t = outCount - 1;
                    // A clearly higher top takes over with its own flag, so a steep face covers
                    // the floor under it. Tops within the tolerance are walkable if either is, at
                    // the higher height: 0.10 and 0.12 give 0.12. A clearly lower top lies inside
                    // the solid and changes nothing.
                    if (hi[k] > hi[t] + FlagMergeTolerance) { hi[t] = hi[k]; fl[t] = fl[k]; }
                    else if (hi[k] >= hi[t] - FlagMergeTolerance) { fl[t] |= fl[k]; hi[t] = MathF.Max(hi[t], hi[k]); }
                }
                else
                {
                    // Compacts in place; outCount never passes k, so no unread entry is
                    // overwritten.
                    lo[outCount] = lo[k]; hi[outCount] = hi[k]; fl[outCount] = fl[k];
                    outCount++;
                }
            }
            for (int k = 0; k < outCount; k++)
            {
                if (!fl[k]) continue;
                // The next solid above is the ceiling even if its own top is not walkable; with
                // none, the space is open. Headroom equal to agentHeight is enough.
                float ceil = k + 1 < outCount ? lo[k + 1] : float.MaxValue;
                if (ceil - hi[k] < agentHeight) continue;
                // Limits a column to indices 0 to 253, which fit the link byte and cannot be
                // mistaken for NoLink.
                if (total - colStart[c] >= 254) break;
                ys[total] = hi[k];
                ceils[total++] = ceil;
            }
        }
        // The closing entry lets every column, the last included, be read as colStart[c] to
        // colStart[c + 1]; empty columns have equal starts.
        colStart[columns] = total;
        Array.Resize(ref ys, total);
        Array.Resize(ref ceils, total);
        spanY = ys;
        spanCeil = ceils;
    }

    /// <summary>
    /// For each top and side, picks the neighbouring top closest in height among those within a
    /// step and with a high enough shared opening, and packs the four choices into con, one byte
    /// per direction.
    /// </summary>
    static void LinkNeighbours(int w, int d, int[] colStart, float[] spanY, float[] spanCeil, NavBakeSettings s, uint[] con)
    {
        float step = s.maxStepHeight, height = s.agentHeight;
        for (int z = 0; z < d; z++)
        for (int x = 0; x < w; x++)
        {
            int c = z * w + x;
            for (int sp = colStart[c]; sp < colStart[c + 1]; sp++)
            {
                uint links = 0;
                float y = spanY[sp], ceil = spanCeil[sp];
                for (int dir = 0; dir < 4; dir++)
                {
                    uint best = NoLink;
                    int nx = x + DirX[dir], nz = z + DirZ[dir];
                    if (nx >= 0 && nz >= 0 && nx < w && nz < d)
                    {
                        int nc = nz * w + nx;
                        float bestDy = float.MaxValue;
                        for (int t = colStart[nc]; t < colStart[nc + 1]; t++)
                        {
                            float dy = MathF.Abs(spanY[t] - y);
                            if (dy > step || dy >= bestDy) continue;
                            // The opening runs from the higher floor to the lower ceiling. From a
                            // floor at 0 to one at 0.3, both under a ceiling at 2.2, it is 1.9,
                            // too low for an agent of 2.
                            if (MathF.Min(ceil, spanCeil[t]) - MathF.Max(y, spanY[t]) < height) continue;
                            bestDy = dy;
                            // Stored relative to the neighbour column's start so that it fits a
                            // byte; Link adds the start back.
                            best = (uint)(t - colStart[nc]);
                        }
                    }
                    links |= best << (dir * 8);
                }
                con[sp] = links;
            }
        }
    }

    /// <summary>Removes the cells closer to a wall or a ledge than the walker's radius (chamfer distance, 2 per cell).</summary>
    static bool[] Erode(int w, int d, int[] colStart, uint[] con, NavBakeSettings s)
    {
        int count = con.Length;
        var dist = new ushort[count];
        const ushort Far = ushort.MaxValue - 8;
        for (int i = 0; i < count; i++)
        {
            uint c = con[i];
            // One missing side is enough, whether from a wall, a drop, a low opening or the edge
            // of the grid, where LinkNeighbours also leaves NoLink.
            bool border = (c & 0xFF) == NoLink || ((c >> 8) & 0xFF) == NoLink || ((c >> 16) & 0xFF) == NoLink || (c >> 24) == NoLink;
            dist[i] = border ? (ushort)0 : Far;
        }
        // Forward over -x and -z neighbours, then back over +x and +z.
        for (int z = 0; z < d; z++)
        for (int x = 0; x < w; x++)
        {
            int col = z * w + x;
            for (int sp = colStart[col]; sp < colStart[col + 1]; sp++)
            {
                int v = dist[sp];
                if (v == 0) continue;
                // Directions 0 and 3 with their diagonals cover -x, (-x, -z), -z and (+x, -z), all
                // visited earlier in this scan, so their distances already carry this pass's
                // result.
                v = Relax(dist, con, colStart, w, sp, x, z, 0, v);
                dist[sp] = (ushort)Relax(dist, con, colStart, w, sp, x, z, 3, v);
            }
        }
        for (int z = d - 1; z >= 0; z--)
        for (int x = w - 1; x >= 0; x--)
        {
            int col = z * w + x;
            for (int sp = colStart[col]; sp < colStart[col + 1]; sp++)
            {
                int v = dist[sp];
                if (v == 0) continue;
                // The mirror image: directions 2 and 1 cover +x, (+x, +z), +z and (-x, +z). Relax
                // only lowers v, so the cast back to ushort loses nothing.
                v = Relax(dist, con, colStart, w, sp, x, z, 2, v);
                dist[sp] = (ushort)Relax(dist, con, colStart, w, sp, x, z, 1, v);
            }
        }
        // A cell is kept when its centre lies at least the radius from the nearest blocked cell's edge.
        int minDist = (int)MathF.Ceiling(2f * (s.agentRadius / s.cellSize - 0.5f) - 1e-3f);
        var keep = new bool[count];
        for (int i = 0; i < count; i++) keep[i] = dist[i] >= minDist;
        return keep;
    }

    /// <summary>
    /// Distance v of span sp lowered through its neighbour in direction dir (2 away) and that neighbour's
    /// neighbour a quarter turn on (3 away, the diagonal). Inlined: it runs four times per cell of the bake.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static int Relax(ushort[] dist, uint[] con, int[] colStart, int w, int sp, int x, int z, int dir, int v)
    {
        int a = Link(con, colStart, w, sp, x, z, dir);
        if (a < 0) return v;
        v = Math.Min(v, dist[a] + 2);
        // The diagonal is reached through the straight neighbour, following real links, so
        // distance does not leak between levels. Its cost of 3 against 2 stands for 1.5 cells,
        // close to the true 1.414.
        int aa = Link(con, colStart, w, a, x + DirX[dir], z + DirZ[dir], (dir + 3) & 3);
        return aa >= 0 ? Math.Min(v, dist[aa] + 3) : v;
    }

    /// <summary>
    /// Drops connected walkable areas smaller than the island size (table tops, sills, wall tops): they would
    /// only attract nearest-point look-ups to places nobody can get to.
    /// </summary>
    static void DropSmallIslands(NavMesh m, int minCells)
    {
        int rc = m.regionCount;
        // Every region has at least one cell, so a minimum of 1 or less can drop nothing.
        if (minCells <= 1 || rc == 0) return;
        var component = NavMesh.Components(rc, m.portals);
        var area = new long[rc];
        // Regions are full rectangles, so their sides give the cell count; it is summed at the
        // component's lowest region index.
        for (int r = 0; r < rc; r++) area[component[r]] += (long)(m.rx1[r] - m.rx0[r] + 1) * (m.rz1[r] - m.rz0[r] + 1);
        // Old region index to new one, or -1 when dropped; survivors keep their order.
        var map = new int[rc];
        var rects = new List<(int, int, int, int)>(rc);
        for (int r = 0; r < rc; r++)
        {
            if (area[component[r]] < minCells) { map[r] = -1; continue; }
            map[r] = rects.Count;
            rects.Add((m.rx0[r], m.rz0[r], m.rx1[r], m.rz1[r]));
        }
        if (rects.Count == rc) return;
        int[] region = m.spanRegion;
        for (int sp = 0; sp < region.Length; sp++)
            if (region[sp] >= 0) region[sp] = map[region[sp]];
        // Called after the spans are renumbered, because SetRegions reads spanRegion to find each
        // region's height range and the count of walkable cells.
        m.SetRegions(rects);
        var portals = new List<NavMesh.Portal>(m.portals.Length);
        foreach (var p in m.portals)
        {
            int a = map[p.regionA], b = map[p.regionB];
            // Both sides of a portal belong to the same component, so they are kept or dropped
            // together; only the indices change.
            if (a >= 0 && b >= 0) portals.Add(new NavMesh.Portal(p.p0, p.p1, a, b, p.axisX));
        }
        m.SetPortals(portals);
    }

    /// <summary>The span linked from span <paramref name="sp"/> at column (x, z) in direction dir, or -1.</summary>
    internal static int Link(uint[] con, int[] colStart, int w, int sp, int x, int z, int dir)
    {
        // No bounds check is needed for the neighbour column, since sides facing out of the grid
        // hold NoLink and return first.
        uint layer = (con[sp] >> (dir * 8)) & 0xFF;
        if (layer == NoLink) return -1;
        return colStart[(z + DirZ[dir]) * w + x + DirX[dir]] + (int)layer;
    }

    /// <summary>Greedy rectangles: grow along +x, then add rows along +z while the whole row links up.</summary>
    static void BuildRegions(NavMesh m, bool[] keep, int maxCells)
    {
        // Scans in z, then x, and starts a rectangle at each kept cell not yet taken, so (x, z) is
        // its lowest corner. Each kept span ends up in exactly one region, no longer than maxCells
        // on either side.
        int w = m.width, d = m.depth;
        int[] colStart = m.colStart;
        uint[] con = m.spanCon;
        int[] region = m.spanRegion;
        // Eroded cells keep this -1, which the other steps and the look-ups read as "in no
        // region".
        Array.Fill(region, -1);
        var rect = new List<(int x0, int z0, int x1, int z1)>();
        // rowA holds the spans of the last accepted row and rowB those of the row being tried, one
        // per cell along x.
        var rowA = new int[maxCells];
        var rowB = new int[maxCells];
        for (int z = 0; z < d; z++)
        for (int x = 0; x < w; x++)
        {
            int col = z * w + x;
            for (int sp = colStart[col]; sp < colStart[col + 1]; sp++)
            {
                if (!keep[sp] || region[sp] >= 0) continue;
                int id = rect.Count;
                int width = 1;
                rowA[0] = sp;
                region[sp] = id;
                while (width < maxCells)
                {
                    int nb = Link(con, colStart, w, rowA[width - 1], x + width - 1, z, 2);
                    if (nb < 0 || !keep[nb] || region[nb] >= 0) break;
                    rowA[width++] = nb;
                    region[nb] = id;
                }
                int rows = 1;
                while (rows < maxCells && z + rows < d)
                {
                    bool ok = true;
                    for (int i = 0; i < width && ok; i++)
                    {
                        int up = Link(con, colStart, w, rowA[i], x + i, z + rows - 1, 1);
                        if (up < 0 || !keep[up] || region[up] >= 0) { ok = false; break; }
                        // The new row must also link up within itself, to the very spans reached
                        // from below; otherwise a rectangle could join cells that cannot be
                        // crossed sideways.
                        if (i > 0 && Link(con, colStart, w, rowB[i - 1], x + i - 1, z + rows, 2) != up) ok = false;
                        rowB[i] = up;
                    }
                    if (!ok) break;
                    // The row is claimed only once all of it has passed, so a failed row leaves no
                    // marks and its cells stay free for later rectangles.
                    for (int i = 0; i < width; i++) { region[rowB[i]] = id; rowA[i] = rowB[i]; }
                    rows++;
                }
                rect.Add((x, z, x + width - 1, z + rows - 1));
            }
        }
        m.SetRegions(rect);
    }

    /// <summary>Walks the +x and +z sides of every region and turns runs of links into one portal per neighbour.</summary>
    static void BuildPortals(NavMesh m)
    {
        var portals = new List<NavMesh.Portal>();
        int w = m.width;
        for (int r = 0; r < m.regionCount; r++)
        {
            var (x0, z0, x1, z1) = (m.rx0[r], m.rz0[r], m.rx1[r], m.rz1[r]);
            // +x side: cells (x1, z) for z0..z1, line x = x1 + 1
            if (x1 + 1 < w) Side(m, r, x1, z0, z1, axisX: true, portals);
            // +z side: cells (x, z1) for x0..x1, line z = z1 + 1. The -x and -z sides are left to
            // the neighbours there, so a border is not recorded twice and r is the lower side, as
            // Portal expects of regionA.
            if (z1 + 1 < m.depth) Side(m, r, z1, x0, x1, axisX: false, portals);
        }
        m.SetPortals(portals);
    }

    /// <summary>
    /// Follows one side of region r cell by cell and emits a portal whenever the region across
    /// changes. For cells 2 to 5 facing regions 7, 7, 9, 9 it emits 7 over [2, 4) and 9 over [4,
    /// 6). A cell without a link ends the run, so the same neighbour met again after a gap gets
    /// another portal.
    /// </summary>
    static void Side(NavMesh m, int r, int fixedCell, int from, int to, bool axisX, List<NavMesh.Portal> portals)
    {
        int runStart = -1, runRegion = -1;
        float runY0 = 0, lastY = 0;
        // Runs one step past the end, where other stays -1, to close the last run.
        for (int k = from; k <= to + 1; k++)
        {
            int other = -1;
            float y = 0;
            if (k <= to)
            {
                int x = axisX ? fixedCell : k, z = axisX ? k : fixedCell;
                int sp = m.SpanOfRegion(x, z, r);
                int nb = sp < 0 ? -1 : Link(m.spanCon, m.colStart, m.width, sp, x, z, axisX ? 2 : 1);
                if (nb >= 0 && m.spanRegion[nb] >= 0)
                {
                    other = m.spanRegion[nb];
                    // Halfway between the two floors: 0 and 0.2 give 0.1.
                    y = 0.5f * (m.spanY[sp] + m.spanY[nb]);
                }
            }
            if (other != runRegion)
            {
                if (runRegion >= 0) portals.Add(MakePortal(m, r, runRegion, fixedCell, runStart, k, runY0, lastY, axisX));
                runRegion = other;
                runStart = k;
                runY0 = y;
            }
            // Set after the check above, so a portal being closed gets the height of its last cell
            // and not that of the cell that ended it.
            lastY = y;
        }
    }

    /// <summary>
    /// Places the portal on the edge shared by both regions, hence fixedCell + 1. With origin 0 and
    /// 0.5 m cells, fixedCell 3 and the run [2, 4) give the line at 2.0 from 1.0 to 2.0. As from is
    /// below toExclusive, p0 gets the lower coordinate.
    /// </summary>
    static NavMesh.Portal MakePortal(NavMesh m, int a, int b, int fixedCell, int from, int toExclusive, float y0, float y1, bool axisX)
    {
        float cs = m.cellSize;
        Vector3 p0, p1;
        if (axisX)
        {
            float lx = m.originX + (fixedCell + 1) * cs;
            p0 = new Vector3(lx, y0, m.originZ + from * cs);
            p1 = new Vector3(lx, y1, m.originZ + toExclusive * cs);
        }
        else
        {
            float lz = m.originZ + (fixedCell + 1) * cs;
            p0 = new Vector3(m.originX + from * cs, y0, lz);
            p1 = new Vector3(m.originX + toExclusive * cs, y1, lz);
        }
        return new NavMesh.Portal(p0, p1, a, b, axisX);
    }

    /// <summary>
    /// Growable list of solid intervals in parallel arrays: column, bottom, top and whether the top
    /// is walkable. Only entries below count are valid, in the order the boxes were rasterized.
    /// </summary>
    sealed class RawSpans(int capacity)
    {
        public int[] col = new int[capacity];
        public float[] lo = new float[capacity];
        public float[] hi = new float[capacity];
        public bool[] flag = new bool[capacity];
        public int count;

        public void Add(int c, float l, float h, bool f)
        {
            if (count == col.Length)
            {
                // Doubling needs a starting capacity above zero; Build has at least one column, so
                // it passes at least 1.
                int n = col.Length * 2;
                Array.Resize(ref col, n); Array.Resize(ref lo, n); Array.Resize(ref hi, n); Array.Resize(ref flag, n);
            }
            col[count] = c; lo[count] = l; hi[count] = h; flag[count] = f;
            count++;
        }
    }
}

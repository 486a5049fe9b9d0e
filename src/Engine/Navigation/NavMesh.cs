using System.Numerics;

namespace SchoolTown.Engine;

public enum NavPathStatus
{
    /// <summary>No path: there is no navigation data or nothing walkable near the start.</summary>
    Failed,
    /// <summary>The path ends at the destination (or the walkable point nearest to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest point that can.</summary>
    Partial,
}

/// <summary>The result of a nearest-walkable-point look-up.</summary>
public struct NavHit
{
    public bool hit;
    public Vector3 position;
    public float distance;
    internal int region;
}

/// <summary>
/// Baked walkable surfaces: a column grid of walkable tops (several levels per column) grouped into
/// rectangular regions joined by portals. Paths are planned over the region graph and pulled straight.
/// </summary>
public sealed partial class NavMesh
{
    internal readonly float originX, originZ, cellSize;
    internal readonly int width, depth;
    internal readonly int[] colStart;
    internal readonly float[] spanY;
    internal readonly uint[] spanCon;
    internal readonly int[] spanRegion;
    internal readonly float agentRadius, agentHeight, maxStepHeight;

    internal int regionCount;
    internal int[] rx0 = [], rz0 = [], rx1 = [], rz1 = [];
    internal float[] rMinY = [], rMaxY = [];
    internal int[] rComponent = [];
    internal Portal[] portals = [];
    internal int[] linkStart = [];
    internal int[] linkPortal = [];

    const int TileCells = 32;
    int tilesW, tilesD;
    int[] tileStart = [];
    int[] tileRegions = [];

    internal readonly NavQuery query;

    internal readonly struct Portal(Vector3 p0, Vector3 p1, int regionA, int regionB, bool axisX)
    {
        /// <summary>Endpoints, p0 at the lower coordinate along the portal line.</summary>
        public readonly Vector3 p0 = p0, p1 = p1;
        /// <summary>Region on the lower side (regionA) and the higher side (regionB) of the line.</summary>
        public readonly int regionA = regionA, regionB = regionB;
        /// <summary>True when the portal lies on a line of constant x.</summary>
        public readonly bool axisX = axisX;
    }

    internal NavMesh(float originX, float originZ, float cellSize, int width, int depth, int[] colStart, float[] spanY, uint[] spanCon, NavBakeSettings s)
    {
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        this.width = width;
        this.depth = depth;
        this.colStart = colStart;
        this.spanY = spanY;
        this.spanCon = spanCon;
        spanRegion = new int[spanY.Length];
        agentRadius = s.agentRadius;
        agentHeight = s.agentHeight;
        maxStepHeight = s.maxStepHeight;
        query = new NavQuery(this);
    }

    /// <summary>Bakes walkable surfaces from solid boxes.</summary>
    public static NavMesh Build(IReadOnlyList<NavBox> boxes, NavBakeSettings? settings = null) =>
        NavMeshBuilder.Build(boxes, settings ?? new NavBakeSettings());

    /// <summary>Number of convex regions the walkable area is split into.</summary>
    public int regions => regionCount;
    /// <summary>Number of portals between regions.</summary>
    public int portalCount => portals.Length;
    /// <summary>Number of walkable cells that belong to a region.</summary>
    public int walkableCells { get; private set; }
    /// <summary>Horizontal extent of the baked grid.</summary>
    public Vector3 boundsMin => new(originX, 0, originZ);
    public Vector3 boundsMax => new(originX + width * cellSize, 0, originZ + depth * cellSize);

    // ---------------------------------------------------------------- build helpers

    internal void SetRegions(List<(int x0, int z0, int x1, int z1)> rects)
    {
        regionCount = rects.Count;
        rx0 = new int[regionCount]; rz0 = new int[regionCount];
        rx1 = new int[regionCount]; rz1 = new int[regionCount];
        rMinY = new float[regionCount]; rMaxY = new float[regionCount];
        for (int i = 0; i < regionCount; i++)
        {
            (rx0[i], rz0[i], rx1[i], rz1[i]) = rects[i];
            rMinY[i] = float.MaxValue;
            rMaxY[i] = float.MinValue;
        }
        int cells = 0;
        for (int sp = 0; sp < spanY.Length; sp++)
        {
            int r = spanRegion[sp];
            if (r < 0) continue;
            cells++;
            rMinY[r] = MathF.Min(rMinY[r], spanY[sp]);
            rMaxY[r] = MathF.Max(rMaxY[r], spanY[sp]);
        }
        walkableCells = cells;
    }

    internal void SetPortals(List<Portal> list) => portals = list.ToArray();

    /// <summary>Links per region, connected components, and the tile index used by nearest-point look-ups.</summary>
    internal void FinishGraph()
    {
        linkStart = new int[regionCount + 1];
        foreach (var p in portals) { linkStart[p.regionA + 1]++; linkStart[p.regionB + 1]++; }
        for (int r = 0; r < regionCount; r++) linkStart[r + 1] += linkStart[r];
        linkPortal = new int[linkStart[regionCount]];
        var fill = new int[regionCount];
        Array.Copy(linkStart, fill, regionCount);
        for (int i = 0; i < portals.Length; i++)
        {
            linkPortal[fill[portals[i].regionA]++] = i;
            linkPortal[fill[portals[i].regionB]++] = i;
        }

        rComponent = Components(regionCount, portals);

        tilesW = (width + TileCells - 1) / TileCells;
        tilesD = (depth + TileCells - 1) / TileCells;
        tileStart = new int[tilesW * tilesD + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? cursor = null;
            if (pass == 1)
            {
                for (int t = 0; t < tilesW * tilesD; t++) tileStart[t + 1] += tileStart[t];
                tileRegions = new int[tileStart[tilesW * tilesD]];
                cursor = new int[tilesW * tilesD];
                Array.Copy(tileStart, cursor, cursor.Length);
            }
            for (int r = 0; r < regionCount; r++)
            {
                for (int tz = rz0[r] / TileCells; tz <= rz1[r] / TileCells; tz++)
                for (int tx = rx0[r] / TileCells; tx <= rx1[r] / TileCells; tx++)
                {
                    int t = tz * tilesW + tx;
                    if (cursor == null) tileStart[t + 1]++;
                    else tileRegions[cursor[t]++] = r;
                }
            }
        }
        query.Resize(regionCount);
    }

    /// <summary>For every region, the lowest region index of the connected walkable area it belongs to.</summary>
    internal static int[] Components(int regionCount, Portal[] portals)
    {
        var root = new int[regionCount];
        for (int r = 0; r < regionCount; r++) root[r] = r;
        foreach (var p in portals)
        {
            int a = Root(root, p.regionA), b = Root(root, p.regionB);
            if (a != b) root[Math.Max(a, b)] = Math.Min(a, b);
        }
        for (int r = 0; r < regionCount; r++) root[r] = Root(root, r);
        return root;
    }

    static int Root(int[] root, int a)
    {
        while (root[a] != a) { root[a] = root[root[a]]; a = root[a]; }
        return a;
    }

    internal int SpanOfRegion(int x, int z, int r)
    {
        int c = z * width + x;
        for (int sp = colStart[c]; sp < colStart[c + 1]; sp++)
            if (spanRegion[sp] == r) return sp;
        return -1;
    }

    internal float RegionMinX(int r) => originX + rx0[r] * cellSize;
    internal float RegionMaxX(int r) => originX + (rx1[r] + 1) * cellSize;
    internal float RegionMinZ(int r) => originZ + rz0[r] * cellSize;
    internal float RegionMaxZ(int r) => originZ + (rz1[r] + 1) * cellSize;

    /// <summary>The surface point of region r nearest (horizontally clamped) to p.</summary>
    internal Vector3 ClosestInRegion(int r, Vector3 p)
    {
        float inset = cellSize * 0.01f;
        float x = Math.Clamp(p.X, RegionMinX(r) + inset, RegionMaxX(r) - inset);
        float z = Math.Clamp(p.Z, RegionMinZ(r) + inset, RegionMaxZ(r) - inset);
        int ix = Math.Clamp((int)((x - originX) / cellSize), rx0[r], rx1[r]);
        int iz = Math.Clamp((int)((z - originZ) / cellSize), rz0[r], rz1[r]);
        return new Vector3(x, RegionHeight(r, ix, iz), z);
    }

    /// <summary>Floor height of region r in cell (x, z); the region's lowest when the cell holds none of it.</summary>
    internal float RegionHeight(int r, int x, int z)
    {
        int sp = SpanOfRegion(x, z, r);
        return sp >= 0 ? spanY[sp] : rMinY[r];
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance = float.PositiveInfinity) =>
        Nearest(position, -1, maxDistance, out hit);

    /// <summary>Nearest walkable point, optionally only among regions of one connected component.</summary>
    internal bool Nearest(Vector3 p, int component, float maxDistance, out NavHit hit)
    {
        hit = default;
        hit.region = -1;
        if (regionCount == 0) return false;
        float tileSize = TileCells * cellSize;
        int tx = Math.Clamp((int)MathF.Floor((p.X - originX) / tileSize), 0, tilesW - 1);
        int tz = Math.Clamp((int)MathF.Floor((p.Z - originZ) / tileSize), 0, tilesD - 1);
        float best = maxDistance >= float.MaxValue ? float.MaxValue : maxDistance * maxDistance;
        int stamp = query.NextStamp();
        int[] seen = query.regionSeen;
        int maxRing = Math.Max(tilesW, tilesD);
        for (int k = 0; k <= maxRing; k++)
        {
            if (k > 0)
            {
                // Everything in ring k lies outside the square of the rings before it.
                float sx0 = originX + (tx - k + 1) * tileSize, sx1 = originX + (tx + k) * tileSize;
                float sz0 = originZ + (tz - k + 1) * tileSize, sz1 = originZ + (tz + k) * tileSize;
                float bound = MathF.Max(0, MathF.Min(MathF.Min(p.X - sx0, sx1 - p.X), MathF.Min(p.Z - sz0, sz1 - p.Z)));
                if (bound * bound > best || best == 0) break;
            }
            for (int z = tz - k; z <= tz + k; z++)
            {
                if (z < 0 || z >= tilesD) continue;
                bool edgeRow = z == tz - k || z == tz + k;
                for (int x = tx - k; x <= tx + k; x += edgeRow ? 1 : 2 * k)
                {
                    if (x >= 0 && x < tilesW)
                    {
                        int t = z * tilesW + x;
                        for (int i = tileStart[t]; i < tileStart[t + 1]; i++)
                        {
                            int r = tileRegions[i];
                            if (seen[r] == stamp) continue;
                            seen[r] = stamp;
                            if (component >= 0 && rComponent[r] != component) continue;
                            // cheap lower bound before sampling the surface
                            float dx = MathF.Max(0, MathF.Max(RegionMinX(r) - p.X, p.X - RegionMaxX(r)));
                            float dz = MathF.Max(0, MathF.Max(RegionMinZ(r) - p.Z, p.Z - RegionMaxZ(r)));
                            float dy = MathF.Max(0, MathF.Max(rMinY[r] - p.Y, p.Y - rMaxY[r]));
                            if (dx * dx + dy * dy + dz * dz > best) continue;
                            Vector3 q = ClosestInRegion(r, p);
                            float d2 = Vector3.DistanceSquared(p, q);
                            if (d2 < best || hit.region < 0 && d2 <= best)
                            {
                                best = d2;
                                hit.region = r;
                                hit.position = q;
                            }
                        }
                    }
                    if (k == 0) break;
                }
            }
        }
        if (hit.region < 0) return false;
        hit.hit = true;
        hit.distance = MathF.Sqrt(best);
        return true;
    }

    /// <summary>
    /// Plans a path and writes its corner points, start and end included, into <paramref name="corners"/>.
    /// A destination off the walkable area is replaced by the walkable point nearest to it; an unreachable
    /// one by the nearest point that can be reached (status Partial).
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        if (!Nearest(start, -1, float.PositiveInfinity, out NavHit s)) return NavPathStatus.Failed;
        if (!Nearest(end, -1, float.PositiveInfinity, out NavHit e)) return NavPathStatus.Failed;
        var status = NavPathStatus.Complete;
        if (rComponent[s.region] != rComponent[e.region])
        {
            Nearest(end, rComponent[s.region], float.PositiveInfinity, out e);
            status = NavPathStatus.Partial;
        }
        if (!query.Plan(s, e, corners)) return NavPathStatus.Failed;
        return status;
    }

    /// <summary>True when both points lie on the same connected walkable area.</summary>
    public bool Connected(Vector3 a, Vector3 b) =>
        Nearest(a, -1, float.PositiveInfinity, out NavHit ha) && Nearest(b, -1, float.PositiveInfinity, out NavHit hb)
        && rComponent[ha.region] == rComponent[hb.region];

    /// <summary>
    /// Height of the walkable surface at (x, z) nearest to <paramref name="yHint"/>; false when there is no
    /// walkable top there. Levels above each other are told apart by the hint. Paths run along the edges of
    /// the walkable regions, so on a cell edge the cell on the walkable side wins over the one beyond it.
    /// </summary>
    public bool SurfaceHeight(float x, float z, float yHint, out float y)
    {
        y = yHint;
        float fx = (x - originX) / cellSize, fz = (z - originZ) / cellSize;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        if (ix < 0 || iz < 0 || ix >= width || iz >= depth) return false;
        const float Edge = 0.1f; // fraction of a cell
        int ox = fx - ix < Edge ? -1 : fx - ix > 1 - Edge ? 1 : 0;
        int oz = fz - iz < Edge ? -1 : fz - iz > 1 - Edge ? 1 : 0;
        float best = float.MaxValue, bestKept = float.MaxValue, keptY = 0;
        for (int k = 0; k < 4; k++)
        {
            int cx = ix + ((k & 1) != 0 ? ox : 0), cz = iz + ((k & 2) != 0 ? oz : 0);
            if ((k & 1) != 0 && ox == 0 || (k & 2) != 0 && oz == 0) continue;
            if (cx < 0 || cz < 0 || cx >= width || cz >= depth) continue;
            int c = cz * width + cx;
            for (int sp = colStart[c]; sp < colStart[c + 1]; sp++)
            {
                float d = MathF.Abs(spanY[sp] - yHint);
                if (k == 0 && d < best) { best = d; y = spanY[sp]; }
                if (spanRegion[sp] >= 0 && d < bestKept) { bestKept = d; keptY = spanY[sp]; }
            }
        }
        if (bestKept <= maxStepHeight || bestKept < best) { y = keptY; return true; }
        return best < float.MaxValue;
    }
}

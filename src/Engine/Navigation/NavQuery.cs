using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Scratch state of path planning, owned by one mesh and reused by every query so that planning a path
/// allocates nothing once the buffers have grown. Everything runs on the main thread.
/// </summary>
internal sealed class NavQuery
{
    readonly NavMesh m;
    int stamp;
    internal int[] regionSeen = [];
    /// <summary>Search state of one region, kept together so that a step of the search touches one cache line.</summary>
    struct Node
    {
        public float g, f;
        public int open, closed;      // stamps of the search that opened / closed the node
        public int parent, portal, heapPos;
        public Vector3 entry;
    }

    Node[] nodes = [];
    int[] heap = [];
    int heapCount;
    /// <summary>
    /// The search leans towards the goal: costs between regions are measured between crossing points, which
    /// the straight-line estimate undervalues, and an unweighted search would flood every room on the way.
    /// The string pulling afterwards straightens whatever corridor is found.
    /// </summary>
    const float HeuristicWeight = 1.3f;

    // Corridor and funnel buffers.
    int[] corridor = new int[64];
    Vector3[] left = new Vector3[66], right = new Vector3[66];
    int[] cornerPortal = new int[66];
    Vector3[] tmpCorners = new Vector3[16];

    /// <summary>Height difference from a straight line that earns an extra path point (stairs, ramps).</summary>
    const float HeightTolerance = 0.25f;

    public NavQuery(NavMesh mesh) => m = mesh;

    public void Resize(int regions)
    {
        regionSeen = new int[regions];
        nodes = new Node[regions];
        heap = new int[Math.Max(1, regions)];
        // A corridor passes each region once at most: sized so, the first long walk (a run to the police post) grows nothing.
        corridor = new int[Math.Max(64, regions)];
        left = new Vector3[Math.Max(66, regions + 2)];
        right = new Vector3[left.Length];
        cornerPortal = new int[left.Length];
    }

    public int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            stamp = 1;
            Array.Clear(regionSeen);
            Array.Clear(nodes);
        }
        return stamp;
    }

    public bool Plan(in NavHit s, in NavHit e, List<Vector3> corners)
    {
        int start = s.region, goal = e.region;
        if (start == goal)
        {
            corners.Add(s.position);
            if (Vector3.DistanceSquared(s.position, e.position) > 1e-8f) corners.Add(e.position);
            return true;
        }
        if (!Search(start, goal, s.position, e.position)) return false;

        // Corridor of portals from start to goal.
        int n = 0;
        for (int r = goal; r != start; r = nodes[r].parent) n++;
        if (corridor.Length < n) corridor = new int[Math.Max(n, corridor.Length * 2)];
        int k = n;
        for (int r = goal; r != start; r = nodes[r].parent) corridor[--k] = nodes[r].portal;

        if (left.Length < n + 2)
        {
            int size = Math.Max(n + 2, left.Length * 2);
            left = new Vector3[size];
            right = new Vector3[size];
            cornerPortal = new int[size];
        }
        left[0] = right[0] = s.position;
        int region = start;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref m.portals[corridor[i]];
            bool forward = p.regionA == region; // crossing towards the higher coordinate
            // Seen along the crossing direction, "left" is the side with a positive 2D cross product.
            if (p.axisX)
            {
                left[i + 1] = forward ? p.p1 : p.p0;
                right[i + 1] = forward ? p.p0 : p.p1;
            }
            else
            {
                left[i + 1] = forward ? p.p0 : p.p1;
                right[i + 1] = forward ? p.p1 : p.p0;
            }
            region = forward ? p.regionB : p.regionA;
        }
        left[n + 1] = right[n + 1] = e.position;
        Funnel(n + 2, corners);
        return true;
    }

    bool Search(int start, int goal, Vector3 from, Vector3 to)
    {
        int st = NextStamp();
        heapCount = 0;
        Node[] nd = nodes;
        ref Node s0 = ref nd[start];
        s0.open = st;
        s0.g = 0;
        s0.entry = from;
        s0.parent = -1;
        s0.f = Vector3.Distance(from, to) * HeuristicWeight;
        Push(start);
        var portals = m.portals;
        var linkStart = m.linkStart;
        var linkPortal = m.linkPortal;
        while (heapCount > 0)
        {
            int a = Pop();
            if (a == goal) return true;
            ref Node na = ref nd[a];
            na.closed = st;
            Vector3 ea = na.entry;
            float ga = na.g;
            for (int li = linkStart[a]; li < linkStart[a + 1]; li++)
            {
                int pi = linkPortal[li];
                ref readonly var p = ref portals[pi];
                int b = p.regionA == a ? p.regionB : p.regionA;
                ref Node nb = ref nd[b];
                if (nb.closed == st) continue;
                Vector3 eb = TowardsGoal(p.p0, p.p1, ea, to);
                float ng = ga + Vector3.Distance(ea, eb);
                bool opened = nb.open == st;
                if (opened && ng >= nb.g) continue;
                nb.g = ng;
                nb.f = ng + Vector3.Distance(eb, to) * HeuristicWeight;
                nb.entry = eb;
                nb.parent = a;
                nb.portal = pi;
                if (opened) Up(nb.heapPos);
                else
                {
                    nb.open = st;
                    Push(b);
                }
            }
        }
        return false;
    }

    /// <summary>Where the straight line from a to the goal meets the portal, else its nearer end.</summary>
    static Vector3 TowardsGoal(Vector3 p0, Vector3 p1, Vector3 a, Vector3 goal)
    {
        float dx = goal.X - a.X, dz = goal.Z - a.Z;
        float ex = p1.X - p0.X, ez = p1.Z - p0.Z;
        float den = dx * ez - dz * ex;
        float u;
        if (MathF.Abs(den) < 1e-9f) u = 0.5f;
        else u = ((p0.X - a.X) * dz - (p0.Z - a.Z) * dx) / den;
        u = Math.Clamp(u, 0.05f, 0.95f);
        return p0 + (p1 - p0) * u;
    }

    static float Cross(Vector3 o, Vector3 a, Vector3 b) =>
        (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    static bool SameXZ(Vector3 a, Vector3 b) => a.X == b.X && a.Z == b.Z;

    /// <summary>String pulling over the portal sequence left/right[0..count-1] (first and last are the end points).</summary>
    void Funnel(int count, List<Vector3> corners)
    {
        Vector3 apex = left[0], pl = left[0], pr = right[0];
        int apexI = 0, leftI = 0, rightI = 0;
        int first = corners.Count;
        corners.Add(apex);
        cornerPortal[0] = 0;
        int cornerCount = 1;
        for (int i = 1; i < count; i++)
        {
            Vector3 l = left[i], r = right[i];
            if (Cross(apex, pr, r) >= 0)
            {
                if (SameXZ(apex, pr) || Cross(apex, pl, r) < 0)
                {
                    pr = r;
                    rightI = i;
                }
                else
                {
                    apex = pl;
                    apexI = leftI;
                    AddCorner(corners, apex, apexI, ref cornerCount);
                    pl = pr = apex;
                    leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
            if (Cross(apex, pl, l) <= 0)
            {
                if (SameXZ(apex, pl) || Cross(apex, pr, l) > 0)
                {
                    pl = l;
                    leftI = i;
                }
                else
                {
                    apex = pr;
                    apexI = rightI;
                    AddCorner(corners, apex, apexI, ref cornerCount);
                    pl = pr = apex;
                    leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        AddCorner(corners, left[count - 1], count - 1, ref cornerCount);
        if (corners.Count - first >= 2) AddSurfacePoints(corners, first, cornerCount);
    }

    void AddCorner(List<Vector3> corners, Vector3 p, int portalIndex, ref int cornerCount)
    {
        Vector3 last = corners[^1];
        if (Vector3.DistanceSquared(last, p) < 1e-8f) return;
        corners.Add(p);
        if (cornerCount == cornerPortal.Length) Array.Resize(ref cornerPortal, cornerCount * 2);
        cornerPortal[cornerCount++] = portalIndex;
    }

    /// <summary>
    /// Straight legs that climb stairs part of the way get extra points where the surface leaves the
    /// straight line, so that the path's heights follow the floors and its length is honest.
    /// </summary>
    void AddSurfacePoints(List<Vector3> corners, int first, int cornerCount)
    {
        bool needed = false;
        for (int c = 0; c + 1 < cornerCount && !needed; c++)
        {
            int a = cornerPortal[c], b = cornerPortal[c + 1];
            for (int i = a + 1; i < b; i++)
            {
                float yl = left[i].Y, yr = right[i].Y;
                if (MathF.Abs(yl - corners[first + c].Y) > HeightTolerance || MathF.Abs(yr - corners[first + c].Y) > HeightTolerance) { needed = true; break; }
            }
        }
        if (!needed) return;
        // Rebuild the list in place from a copy of the corners.
        if (tmpCorners.Length < cornerCount) tmpCorners = new Vector3[Math.Max(cornerCount, tmpCorners.Length * 2)];
        for (int c = 0; c < cornerCount; c++) tmpCorners[c] = corners[first + c];
        corners.RemoveRange(first, cornerCount);
        corners.Add(tmpCorners[0]);
        for (int c = 0; c + 1 < cornerCount; c++)
        {
            Vector3 a = tmpCorners[c], b = tmpCorners[c + 1];
            Vector3 last = a;
            for (int i = cornerPortal[c] + 1; i < cornerPortal[c + 1]; i++)
            {
                if (!CrossPortal(last, b, left[i], right[i], out Vector3 x, out float t)) continue;
                float lineY = last.Y + (b.Y - last.Y) * t;
                if (m.SurfaceHeight(x.X, x.Z, x.Y, out float surface)) x.Y = surface;
                if (MathF.Abs(x.Y - lineY) <= HeightTolerance) continue;
                corners.Add(x);
                last = x;
            }
            corners.Add(b);
        }
    }

    /// <summary>Where the leg a→b crosses portal l-r: the point (with the portal's height there) and the leg parameter.</summary>
    static bool CrossPortal(Vector3 a, Vector3 b, Vector3 l, Vector3 r, out Vector3 x, out float t)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float ex = r.X - l.X, ez = r.Z - l.Z;
        float den = dx * ez - dz * ex;
        x = default;
        t = 0;
        if (MathF.Abs(den) < 1e-9f) return false;
        float wx = l.X - a.X, wz = l.Z - a.Z;
        t = (wx * ez - wz * ex) / den;
        float u = (wx * dz - wz * dx) / den;
        if (t <= 0 || t >= 1) return false;
        u = Math.Clamp(u, 0, 1);
        x = new Vector3(a.X + dx * t, l.Y + (r.Y - l.Y) * u, a.Z + dz * t);
        return true;
    }

    // ---------------------------------------------------------------- binary heap on f

    void Push(int r)
    {
        heap[heapCount] = r;
        nodes[r].heapPos = heapCount;
        Up(heapCount++);
    }

    int Pop()
    {
        int top = heap[0];
        heap[0] = heap[--heapCount];
        nodes[heap[0]].heapPos = 0;
        if (heapCount > 0) Down(0);
        return top;
    }

    void Up(int i)
    {
        Node[] nd = nodes;
        int r = heap[i];
        float fr = nd[r].f;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int hp = heap[p];
            if (nd[hp].f <= fr) break;
            heap[i] = hp;
            nd[hp].heapPos = i;
            i = p;
        }
        heap[i] = r;
        nd[r].heapPos = i;
    }

    void Down(int i)
    {
        Node[] nd = nodes;
        int r = heap[i];
        float fr = nd[r].f;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && nd[heap[c + 1]].f < nd[heap[c]].f) c++;
            int hc = heap[c];
            if (nd[hc].f >= fr) break;
            heap[i] = hc;
            nd[hc].heapPos = i;
            i = c;
        }
        heap[i] = r;
        nd[r].heapPos = i;
    }
}

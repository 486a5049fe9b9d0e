using System.Numerics;

namespace SchoolTown.Engine.Raylib;

/// <summary>One merged mesh of the static world: one tile of one group, opaque or transparent, large parts or small ones.</summary>
public sealed class StaticBatch
{
    public required StaticGroup group;
    public required int tileX, tileZ;
    public required bool transparent;
    /// <summary>How large its parts are: the renderer leaves out small and middling ones beyond their distances.</summary>
    public PartSize size;
    /// <summary>What its surfaces need of the fragment stage (see-through batches take it all).</summary>
    public StaticShading shading;
    public required GeometryBuffer geometry;
    public Vector3 min => geometry.min;
    public Vector3 max => geometry.max;
    /// <summary>The host's uploaded copy.</summary>
    public object? gpu;
    /// <summary>
    /// Runs of its indices, one per neighbourhood of parts, so the renderer can leave out the ones the view or
    /// walls hide; together they cover all of its indices in order.
    /// </summary>
    public StaticCluster[] clusters = [];
}

/// <summary>A run of a static batch's indices for the parts of one neighbourhood, with their bounds.</summary>
public struct StaticCluster
{
    public int firstIndex, indexCount;
    public Vector3 min, max;
}

/// <summary>A large solid box of the static world, which hides what lies behind it.</summary>
public sealed class StaticOccluder
{
    public required StaticGroup group;
    public BoxCorners corners;
    public Vector3 center;
    public float radius;
}

/// <summary>Size classes of static parts, each merged on its own tiles so the renderer can leave it out by distance.</summary>
public enum PartSize : byte { Large, Middling, Small }

/// <summary>
/// Whether a batch's parts need the glass's panes of the fragment stage: glazed parts (and see-through ones) are
/// merged apart, so that the rest is drawn by the build without them. (Plain parts are not split from patterned
/// ones: the pattern lookup they would save was outweighed by the tiles' lost nearest-first order.)
/// </summary>
public enum StaticShading : byte { Unglazed, Glazed }

/// <summary>
/// Static renderers that are shown and hidden together: everything below one key object that has been seen
/// switched off (an interior, a hidden floor), or, without a key, the rest of the scene.
/// </summary>
public sealed class StaticGroup
{
    public required GameObject? key;
    internal readonly List<StaticWorld.Member> members = new();
    public readonly List<StaticBatch> batches = new();
    /// <summary>Tiles whose merged meshes must be rebuilt; a change costs its own tile only.</summary>
    internal readonly HashSet<(int x, int z, bool transparent, PartSize size, StaticShading shading)> dirtyTiles = new();
    internal bool dirty => dirtyTiles.Count > 0;
    public bool isVisible => key is null || key.activeInHierarchy;
    public int memberCount => members.Count;
}

/// <summary>
/// Merges the static world (renderers on objects marked static) per spatial tile, with materials baked into the
/// vertices, grouped by the object whose visibility they share. Keeps up with later changes: new or removed static
/// renderers, a renderer or sub-tree switched off on its own (its topmost switched-off object becomes a group of
/// its own, so toggling it later costs nothing), and material colour changes.
/// </summary>
public sealed class StaticWorld
{
    internal sealed class Member
    {
        public required MeshRenderer renderer;
        public StaticGroup? group;
        public bool included;
        public bool enabled;
        public Material? material;
        public (int x, int z, bool transparent, PartSize size, StaticShading shading) tile;
        public (int, int, int) cell;
    }

    private readonly struct MaterialLook(Material m)
    {
        public readonly Color color = m.color, emission = m.emission;
        public readonly bool lit = m.lit, transparent = m.transparent;
        public readonly SurfacePattern surface = m.surface;
        public bool Same(Material m) => m.color == color && m.emission == emission && m.lit == lit && m.transparent == transparent && m.surface == surface;
    }

    private readonly Dictionary<MeshRenderer, Member> _members = new();
    private readonly List<Member> _memberList = new();
    private readonly Dictionary<GameObject, StaticGroup> _groups = new();
    private readonly List<StaticGroup> _groupList = new();
    private readonly HashSet<GameObject> _splitKeys = new();
    private readonly Dictionary<Material, MaterialLook> _looks = new();
    private readonly List<Material> _lookList = new();
    private readonly List<StaticBatch> _allBatches = new();
    private readonly List<MeshRenderer> _scratchRemoved = new();
    private readonly Dictionary<(int, int, bool, PartSize, StaticShading), List<Member>> _scratchTiles = new();
    private readonly Stack<List<Member>> _spareLists = new();
    private readonly List<StaticOccluder> _occluders = new();
    private StaticGroup? _sceneGroup;
    private Scene? _scene;
    private int _version = -1;

    public float tileSize { get; }
    public IReadOnlyList<StaticBatch> batches => _allBatches;
    public IReadOnlyList<StaticGroup> groups => _groupList;
    /// <summary>The large solid boxes (walls, floors, slabs) with the group whose visibility they share.</summary>
    public IReadOnlyList<StaticOccluder> occluders => _occluders;
    public Scene? scene => _scene;
    /// <summary>Bumped whenever batches were rebuilt, so the host re-uploads them.</summary>
    public int rebuildCount { get; private set; }

    /// <summary>Raised for batches that are dropped, so the host frees their uploads.</summary>
    public event Action<StaticBatch>? batchRemoved;

    public StaticWorld(float tileSize = 40f) { this.tileSize = tileSize; }

    /// <summary>Follows the scene; cheap when nothing changed. True if batches changed.</summary>
    public bool Update(Scene scene)
    {
        if (_scene != scene)
        {
            Clear();
            _scene = scene;
            _version = -1;
        }
        bool materialsChanged = CheckMaterials();
        if (_version == scene.structureVersion && !materialsChanged && !RenderersToggled()) return false;
        _version = scene.structureVersion;
        Sync(scene);
        return RebuildDirty();
    }

    public void Clear()
    {
        foreach (var b in _allBatches) batchRemoved?.Invoke(b);
        _allBatches.Clear();
        _members.Clear();
        _memberList.Clear();
        _groups.Clear();
        _groupList.Clear();
        _sceneGroup = null;
        _splitKeys.Clear();
        _looks.Clear();
        _lookList.Clear();
        _occluders.Clear();
        _scene = null;
    }

    // Switching a renderer on or off is not a structure change of the scene, so look at the flags themselves.
    private bool RenderersToggled()
    {
        for (int i = 0; i < _memberList.Count; i++)
        {
            var m = _memberList[i];
            if (m.renderer.enabled != m.enabled || !ReferenceEquals(m.renderer.material, m.material) && m.included) return true;
        }
        return false;
    }

    private bool CheckMaterials()
    {
        bool changed = false;
        for (int i = 0; i < _lookList.Count; i++)
        {
            var m = _lookList[i];
            if (_looks[m].Same(m)) continue;
            _looks[m] = new MaterialLook(m);
            changed = true;
            // A part whose material turned see-through or to glass, or back, moves to the batch of its new kind.
            foreach (var member in _members.Values)
                if (member.material == m && member.group is not null)
                {
                    member.group.dirtyTiles.Add(member.tile);
                    member.tile = TileOf(member.renderer);
                    member.group.dirtyTiles.Add(member.tile);
                }
        }
        return changed;
    }

    private void Sync(Scene scene)
    {
        var all = scene.allRenderers;
        // Seen switched off at the start: a sub-tree made to be toggled.
        if (_members.Count == 0)
            for (int i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if (r.gameObject.isStatic && !r._destroyed) NoteSwitchedOff(r.gameObject);
            }
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.gameObject.isStatic || r._destroyed) continue;
            if (!_members.TryGetValue(r, out var m))
            {
                m = new Member { renderer = r };
                _members[r] = m;
                _memberList.Add(m);
            }
        }
        _scratchRemoved.Clear();
        foreach (var m in _members.Values)
        {
            var r = m.renderer;
            if (r._destroyed || !r.gameObject.isStatic)
            {
                _scratchRemoved.Add(r);
                if (m.group is not null) { m.group.dirtyTiles.Add(m.tile); m.group.members.Remove(m); }
                continue;
            }
            var key = KeyOf(r.gameObject);
            bool include = Includes(r, key);
            if (!include && m.group is not null && ReferenceEquals(m.group.key, key) && m.included && NoteSwitchedOff(r.gameObject))
            {
                key = KeyOf(r.gameObject);
                include = Includes(r, key);
            }
            var group = GroupOf(key);
            if (m.material is null) m.tile = TileOf(r);
            if (!ReferenceEquals(m.group, group))
            {
                if (m.group is not null) { m.group.dirtyTiles.Add(m.tile); m.group.members.Remove(m); }
                group.members.Add(m);
                m.group = group;
                group.dirtyTiles.Add(m.tile);
            }
            m.enabled = r.enabled;
            if (include != m.included || !ReferenceEquals(m.material, r.material))
            {
                group.dirtyTiles.Add(m.tile);
                m.included = include;
                m.material = r.material;
                m.tile = TileOf(r);
                group.dirtyTiles.Add(m.tile);
                if (!_looks.ContainsKey(r.material))
                {
                    _looks[r.material] = new MaterialLook(r.material);
                    _lookList.Add(r.material);
                }
            }
        }
        foreach (var r in _scratchRemoved)
        {
            _memberList.Remove(_members[r]);
            _members.Remove(r);
        }
    }

    /// <summary>Makes the topmost switched-off object above (or at) this one a group key; true if it is new.</summary>
    private bool NoteSwitchedOff(GameObject go)
    {
        GameObject? top = null;
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf) top = t.gameObject;
        return top is not null && _splitKeys.Add(top);
    }

    private GameObject? KeyOf(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (_splitKeys.Contains(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Whether the renderer shows whenever its group key does.</summary>
    private static bool Includes(MeshRenderer r, GameObject? key)
    {
        if (!r.enabled || r.mesh is null || r.mesh.triangles.Length == 0) return false;
        for (var t = r.transform; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t.gameObject, key)) return true;
            if (!t.gameObject.activeSelf) return false;
        }
        return true;
    }

    private StaticGroup GroupOf(GameObject? key)
    {
        if (key is null)
        {
            if (_sceneGroup is null)
            {
                _sceneGroup = new StaticGroup { key = null };
                _groupList.Add(_sceneGroup);
            }
            return _sceneGroup;
        }
        if (_groups.TryGetValue(key, out var g)) return g;
        g = new StaticGroup { key = key };
        _groups[key] = g;
        _groupList.Add(g);
        return g;
    }

    private bool RebuildDirty()
    {
        bool any = false;
        for (int gi = _groupList.Count - 1; gi >= 0; gi--)
        {
            var g = _groupList[gi];
            if (!g.dirty) continue;
            any = true;
            for (int bi = g.batches.Count - 1; bi >= 0; bi--)
            {
                var b = g.batches[bi];
                if (g.members.Count > 0 && !g.dirtyTiles.Contains((b.tileX, b.tileZ, b.transparent, b.size, b.shading))) continue;
                g.batches.RemoveAt(bi);
                _allBatches.Remove(b);
                batchRemoved?.Invoke(b);
            }
            if (g.members.Count == 0)
            {
                g.dirtyTiles.Clear();
                _groupList.RemoveAt(gi);
                if (g.key is null) _sceneGroup = null;
                else _groups.Remove(g.key);
                continue;
            }
            Merge(g);
            g.dirtyTiles.Clear();
        }
        if (any)
        {
            rebuildCount++;
            GatherOccluders();
        }
        return any;
    }

    private void Merge(StaticGroup g)
    {
        foreach (var m in g.members)
        {
            if (!m.included || !g.dirtyTiles.Contains(m.tile)) continue;
            var scale = m.renderer.transform.lossyScale;
            if (MathF.Abs(scale.X * scale.Y * scale.Z) < 1e-12f || m.renderer.mesh.vertices.Length > GeometryBuffer.MaxVertices) continue;
            if (!_scratchTiles.TryGetValue(m.tile, out var list))
            {
                list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Member>();
                _scratchTiles[m.tile] = list;
            }
            m.cell = CellOf(m.renderer.worldBounds);
            list.Add(m);
        }
        foreach (var (k, list) in _scratchTiles)
        {
            // Neighbours next to each other, so each neighbourhood is one run of indices.
            list.Sort(static (a, b) => a.cell.CompareTo(b.cell));
            GeometryBuffer? buf = null;
            var clusters = new List<StaticCluster>();
            var open = new StaticCluster();
            (int, int, int) openCell = default;
            foreach (var m in list)
            {
                var r = m.renderer;
                var mesh = r.mesh;
                if (buf is null || !buf.CanFit(mesh.vertices.Length, mesh.triangles.Length))
                {
                    if (buf is not null) Emit(g, k, buf, Close(clusters, ref open, buf));
                    buf = new GeometryBuffer(Math.Max(256, mesh.vertices.Length), Math.Max(384, mesh.triangles.Length), fixedCapacity: false);
                    open = new StaticCluster { firstIndex = 0 };
                    openCell = m.cell;
                }
                else if (m.cell != openCell)
                {
                    Close(clusters, ref open, buf);
                    openCell = m.cell;
                }
                var wb = r.worldBounds;
                if (open.indexCount == 0) { open.min = wb.min; open.max = wb.max; }
                else { open.min = Vector3.Min(open.min, wb.min); open.max = Vector3.Max(open.max, wb.max); }
                var mat = r.material;
                var tr = r.transform;
                buf.Append(mesh, tr.position, tr.rotation, tr.lossyScale, mat.color, mat.emission, mat.lit, mat.surface, occlusion: !mat.transparent);
                open.indexCount = buf.indexCount - open.firstIndex;
            }
            if (buf is not null) Emit(g, k, buf, Close(clusters, ref open, buf));
            list.Clear();
            _spareLists.Push(list);
        }
        _scratchTiles.Clear();
    }

    // Ends the open run and starts the next where it stops; gives the runs so far when the buffer is full.
    private static List<StaticCluster> Close(List<StaticCluster> clusters, ref StaticCluster open, GeometryBuffer buf)
    {
        if (open.indexCount > 0) clusters.Add(open);
        open = new StaticCluster { firstIndex = buf.indexCount };
        return clusters;
    }

    /// <summary>Metres across and high of the neighbourhoods a tile's parts are grouped in (about a room on a storey).</summary>
    public const float ClusterSize = 8f, ClusterHeight = 3.5f;

    private static (int, int, int) CellOf(in Bounds wb)
    {
        var size = wb.size;
        // Parts spanning several neighbourhoods (the ground, a long outer wall) keep to a run of their own.
        if (size.X > 2f * ClusterSize || size.Z > 2f * ClusterSize) return (int.MinValue, 0, 0);
        var c = wb.center;
        return ((int)MathF.Floor(c.Y / ClusterHeight), (int)MathF.Floor(c.Z / ClusterSize), (int)MathF.Floor(c.X / ClusterSize));
    }

    /// <summary>Box parts at least this many metres on two sides hide what is behind them.</summary>
    public const float OccluderSide = 1f;

    private void GatherOccluders()
    {
        _occluders.Clear();
        var box = Mesh.Primitive(PrimitiveType.Box);
        foreach (var m in _memberList)
        {
            var r = m.renderer;
            if (!m.included || m.group is null || !ReferenceEquals(r.mesh, box) || r.material.transparent) continue;
            var tr = r.transform;
            var s = tr.lossyScale;
            float a = MathF.Abs(s.X), b = MathF.Abs(s.Y), c = MathF.Abs(s.Z);
            // The middle one of the three sides: a wall or a slab has two long ones, a post or a beam only one.
            float middle = MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
            if (middle < OccluderSide) continue;
            var model = tr.localToWorldMatrix;
            var wb = r.worldBounds;
            _occluders.Add(new StaticOccluder
            {
                group = m.group, corners = BoxCorners.Of(box.bounds, model), center = wb.center, radius = wb.extents.Length(),
            });
        }
    }

    private (int, int, bool, PartSize, StaticShading) TileOf(MeshRenderer r)
    {
        var wb = r.worldBounds;
        var center = wb.center;
        // Small parts go on a finer grid of their own, so the renderer can leave out the far ones tile by tile.
        float diagonal = wb.size.Length();
        var size = diagonal < DetailSize ? PartSize.Small : diagonal < MiddlingSize ? PartSize.Middling : PartSize.Large;
        float tile = size == PartSize.Small ? DetailTileSize : tileSize;
        var m = r.material;
        var shading = m.transparent || m.surface == SurfacePattern.Glass ? StaticShading.Glazed : StaticShading.Unglazed;
        return ((int)MathF.Floor(center.X / tile), (int)MathF.Floor(center.Z / tile), m.transparent, size, shading);
    }

    /// <summary>Parts whose bounding box has a smaller diagonal than this (metres) are small.</summary>
    public const float DetailSize = 1.6f;
    public const float DetailTileSize = 10f;
    /// <summary>Parts smaller than this diagonal (metres) but not small (benches, lamps, signs, machines) are middling.</summary>
    public const float MiddlingSize = 5f;

    private void Emit(StaticGroup g, (int x, int z, bool transparent, PartSize size, StaticShading shading) k, GeometryBuffer buf, List<StaticCluster> clusters)
    {
        var runs = clusters.ToArray();
        clusters.Clear();
        if (buf.isEmpty) return;
        var b = new StaticBatch { group = g, tileX = k.x, tileZ = k.z, transparent = k.transparent, size = k.size, shading = k.shading, geometry = buf, clusters = runs };
        g.batches.Add(b);
        _allBatches.Add(b);
    }
}

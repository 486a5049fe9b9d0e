using System.Numerics;
using System.Runtime.InteropServices;

namespace SchoolTown.Engine.Raylib;

/// <summary>Fixed-size vertex buffers reused frame after frame; more are added only when a frame needs more.</summary>
public sealed class GeometryChunks
{
    public readonly List<GeometryBuffer> cpu = new();
    public int used;

    public void Begin()
    {
        for (int i = 0; i < used; i++) cpu[i].Clear();
        used = 0;
    }

    public GeometryBuffer For(int vertices, int indexes)
    {
        if (used > 0 && cpu[used - 1].CanFit(vertices, indexes)) return cpu[used - 1];
        if (used == cpu.Count) cpu.Add(new GeometryBuffer(DynamicBatcher.ChunkVertices, DynamicBatcher.ChunkVertices * 3, fixedCapacity: true));
        cpu[used].Clear();
        return cpu[used++];
    }

    public int triangles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < used; i++) n += cpu[i].triangleCount;
            return n;
        }
    }
}

/// <summary>
/// What one drawn copy of a mesh needs, laid out as the instanced shader reads it: the model matrix (its rows are
/// the columns of the GPU's column-vector matrix), the material colour as bytes, and emission rgb with the lit flag.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct InstanceData
{
    public Matrix4x4 model;
    public uint tint;
    public Vector4 extra;

    public const int Size = 84;
}

/// <summary>The copies of one mesh drawn this frame with one winding, in one pass (opaque or see-through).</summary>
public sealed class InstanceBatch
{
    public required Mesh mesh;
    /// <summary>The mesh a coarse copy was made from, and its version then; null for a mesh drawn as it is.</summary>
    public Mesh? source;
    public int sourceVersion;
    public required bool mirrored;
    public required bool transparent;
    /// <summary>Opaque copies of parts without a surface pattern, drawn by the build of the fragment stage without one.</summary>
    public bool plain;
    public int count;
    /// <summary>Where this batch's copies start in <see cref="DynamicBatcher.instances"/> once the frame is laid out.</summary>
    public int first;
    public int triangles => count * (mesh.triangles.Length / 3);
    /// <summary>The host's uploaded copy of the mesh.</summary>
    public object? gpu;
    internal InstanceData[] pending = new InstanceData[16];
    internal int frame = -1;
}

/// <summary>
/// Moving objects (characters are many small parts on bones), culled by the view and the fog, parts under a pixel
/// skipped, round parts coarser from mid distance and boxes far away, sorted into one batch per mesh and winding:
/// each mesh stays on the GPU and its copies are drawn in one instanced call with their matrices and colours, so
/// nothing is merged or re-uploaded as vertices. Blob shadows under characters and renderers marked to cast one.
/// </summary>
public sealed class DynamicBatcher
{
    /// <summary>Meshes up to this many vertices get the coarser copies from a distance; larger ones keep their detail.</summary>
    public const int MergeLimit = 2048;
    public const int ChunkVertices = 32768;
    /// <summary>Beyond this distance detailed parts are drawn as their bounding box.</summary>
    public float simpleDrawDistance = 30f;
    /// <summary>Beyond this distance round parts with many vertices are drawn from a coarser copy.</summary>
    public float reducedDrawDistance = 10f;
    /// <summary>Round parts whose half-diagonal covers fewer pixels than this are drawn from the coarser copy at any distance (eyes, ears, hands): their full rings of triangles would not show.</summary>
    public float reducedBelowPixels = 28f;
    /// <summary>
    /// The shared round primitives whose half-diagonal covers fewer pixels than this are drawn from a copy with three
    /// quarters of the segments: up to here its outline strays from the full one's by a pixel or two, as the coarse
    /// copy's does below <see cref="reducedBelowPixels"/>.
    /// </summary>
    public float middleBelowPixels = 70f;
    /// <summary>Below this many pixels the shared round primitives take a copy with six sides (eyes, irises, fingertips at play distance).</summary>
    public float tinyBelowPixels = 10f;
    /// <summary>Parts drawn as boxes that would cover fewer pixels than this across are left out (hands, eyes, buttons).</summary>
    public float farDetailPixels = 2.5f;
    /// <summary>
    /// Triangles of moving things a frame may draw before the detail distances draw in: a dense crowd close by
    /// costs the software rasteriser more than the frame has, so its members get the coarser copies sooner.
    /// </summary>
    public int triangleBudget = 60000;
    /// <summary>How far the detail distances reach now, 1 when the budget holds; it eases back once the crowd thins.</summary>
    public float detailScale { get; private set; } = 1f;
    private const float MinimumDetailScale = 0.25f;

    public readonly GeometryChunks blobs = new();
    /// <summary>This frame's batches with copies, opaque ones first; their copies lie in <see cref="instances"/>.</summary>
    public readonly List<InstanceBatch> opaque = new(64), transparent = new(16);
    /// <summary>Every copy of this frame, batch after batch.</summary>
    public InstanceData[] instances = new InstanceData[1024];
    public int instanceCount { get; private set; }

    // By winding, pass and (opaque ones) whether the copies are plain.
    private readonly Dictionary<Mesh, InstanceBatch>[] _batches =
    [
        new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance),
        new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance),
        new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance),
        new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance),
    ];
    private readonly List<InstanceBatch> _all = new(64);
    private readonly Dictionary<Mesh, Mesh> _simple = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Mesh> _reduced = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Mesh?> _middle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Mesh?> _tiny = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, ShadowAnchor> _anchors = new(256, ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>Renderers drawn this frame.</summary>
    public int renderersMerged { get; private set; }
    /// <summary>Blob shadows drawn this frame.</summary>
    public int shadows { get; private set; }
    /// <summary>Every batch made so far, with or without copies this frame (the host keeps one upload per mesh).</summary>
    public IReadOnlyList<InstanceBatch> allBatches => _all;

    /// <summary>Raised for batches that are dropped, so the host frees their uploads.</summary>
    public event Action<InstanceBatch>? batchRemoved;

    /// <summary>
    /// The moving parts under one character (or, with no character, all the others), gathered when the scene's objects
    /// change: a character out of sight costs one test, and one far away skips its parts too small to show without
    /// working out where they are.
    /// </summary>
    private sealed class Group
    {
        public Animator? root;
        public Part[] parts = new Part[8];
        public int count;
        /// <summary>How far its parts have been seen to reach from its root, metres; negative until they have been.</summary>
        public float reach = -1f;

        public void Add(MeshRenderer r)
        {
            if (count == parts.Length) Array.Resize(ref parts, count * 2);
            parts[count++] = new Part { renderer = r, half = float.MaxValue, shadow = r.castShadow };
        }
    }

    private struct Part
    {
        public MeshRenderer renderer;
        /// <summary>Its world box's half-diagonal when last looked at; unknown (the largest value) until then.</summary>
        public float half;
        public bool shadow;
    }

    private readonly Dictionary<Animator, Group> _characters = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _groups = new(64);
    private readonly Group _loose = new();
    private readonly Dictionary<Transform, Animator?> _rootMemo = new(ReferenceEqualityComparer.Instance);
    private readonly List<Animator> _gone = new();
    private Scene? _groupedScene;
    private int _groupedVersion;
    /// <summary>A part skipped by its last known size is looked at in full this often (frames), in case it grew or changed.</summary>
    private const int RecheckFrames = 32;
    private const float UnmeasuredReach = 3f * 1.5f + 0.3f;

    // Objects added, removed, re-parented or shown: the parts are gathered again under their characters.
    private void Regroup(Scene scene)
    {
        _groupedScene = scene;
        _groupedVersion = scene.structureVersion;
        foreach (var g in _characters.Values) g.count = 0;
        _loose.count = 0;
        _rootMemo.Clear();
        var all = scene.allRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            // Showing or hiding an object regroups, so hidden parts need not be looked at every frame.
            if (r._destroyed || r.gameObject.isStatic || !r.gameObject.activeInHierarchy) continue;
            var root = RootOf(r.transform);
            Group g;
            if (root is null) g = _loose;
            else if (!_characters.TryGetValue(root, out g!))
            {
                g = new Group { root = root };
                _characters[root] = g;
            }
            g.Add(r);
        }
        _groups.Clear();
        _gone.Clear();
        foreach (var (root, g) in _characters)
        {
            if (g.count == 0) _gone.Add(root);
            else _groups.Add(g);
        }
        foreach (var root in _gone) _characters.Remove(root);
        _gone.Clear();
        _groups.Add(_loose);
    }

    /// <summary>The nearest animator at or above a transform (inactive ones too: their parts are not drawn anyway), remembered for its siblings.</summary>
    private Animator? RootOf(Transform t)
    {
        if (_rootMemo.TryGetValue(t, out var a)) return a;
        a = t.gameObject.GetComponent<Animator>() ?? (t.parent is { } p ? RootOf(p) : null);
        _rootMemo[t] = a;
        return a;
    }

    /// <summary>Whether a whole character lies out of the view, beyond the cull distance or behind walls, and how near its box comes.</summary>
    private static bool CharacterHidden(Group g, Vector3 camPos, in Frustum frustum, float cullDistance, OcclusionBuffer? occlusion, out float near)
    {
        var at = g.root!.transform.position;
        // Half as much again as the parts were seen to reach, and a margin: a kick or a raised rifle reaches further.
        // Generous until the parts have been seen.
        float r = g.reach < 0f ? UnmeasuredReach : g.reach * 1.5f + 0.3f;
        var ext = new Vector3(r);
        bool hidden = Frustum.DistanceToBox(camPos, at - ext, at + ext) > cullDistance || !frustum.Intersects(at - ext, at + ext) ||
                      occlusion is not null && occlusion.Hides(at - ext, at + ext);
        // How near its parts come, by the reach seen and a margin (for leaving out parts too small to show, where a
        // pose reaching a little further costs nothing worse than a speck missing for a moment).
        near = Vector3.Distance(camPos, at) - (g.reach < 0f ? UnmeasuredReach : g.reach + 0.3f);
        return hidden;
    }

    private struct ShadowAnchor
    {
        public Vector3 center;
        public float minY;
        public float radius;
        public bool character;
    }

    public int triangles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < opaque.Count; i++) n += opaque[i].triangles;
            for (int i = 0; i < transparent.Count; i++) n += transparent[i].triangles;
            return n;
        }
    }

    /// <summary>Drops the batches and coarse copies (a new scene brings new meshes).</summary>
    public void ForgetMeshes()
    {
        _simple.Clear();
        _reduced.Clear();
        _middle.Clear();
        _tiny.Clear();
        foreach (var b in _all) batchRemoved?.Invoke(b);
        _characters.Clear();
        _groups.Clear();
        _loose.count = 0;
        _groupedScene = null;
        _all.Clear();
        foreach (var d in _batches) d.Clear();
        opaque.Clear();
        transparent.Clear();
        instanceCount = 0;
    }

    /// <summary>
    /// Sorts this frame's visible moving renderers for one camera into batches (no allocation once warmed up).
    /// Characters wholly behind the walls and floors of <paramref name="occlusion"/> (drawn for this view) are left out.
    /// </summary>
    public void Collect(Scene scene, Vector3 camPos, in Frustum frustum, float cullDistance, float pixelsPerUnit, OcclusionBuffer? occlusion = null)
    {
        _frame++;
        renderersMerged = 0;
        blobs.Begin();
        opaque.Clear();
        transparent.Clear();
        _anchors.Clear();
        if (!ReferenceEquals(scene, _groupedScene) || scene.structureVersion != _groupedVersion) Regroup(scene);
        var view = new View
        {
            camPos = camPos, cullDistance = cullDistance, pixelsPerUnit = pixelsPerUnit,
            simpleDistance = simpleDrawDistance * detailScale, reducedDistance = reducedDrawDistance * detailScale,
        };
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            // Nothing of a character lies nearer than its box: parts too small to show from there are skipped unseen.
            float skipBelow = 0f;
            if (group.root is not null)
            {
                if (CharacterHidden(group, camPos, frustum, cullDistance, occlusion, out float near)) continue;
                skipBelow = near * (near > view.simpleDistance ? farDetailPixels : MinimumPixels) / pixelsPerUnit;
            }
            var parts = group.parts;
            for (int i = 0; i < group.count; i++)
            {
                ref var part = ref parts[i];
                // Some slack for a limb turning since; every part is looked at in full now and then anyway.
                if (part.half * 1.15f < skipBelow && !part.shadow && ((_frame + i) & (RecheckFrames - 1)) != 0) continue;
                Consider(ref part, group, view, frustum);
            }
        }
        LayOut();
        AdjustDetail();
        CollectShadows(scene, frustum);
        if (_frame % PruneEvery == 0) Prune();
    }

    /// <summary>Parts that would cover less than this many pixels across are skipped near by.</summary>
    private const float MinimumPixels = 0.6f;

    private struct View
    {
        public Vector3 camPos;
        public float cullDistance, pixelsPerUnit, simpleDistance, reducedDistance;
    }

    private void Consider(ref Part part, Group group, in View view, in Frustum frustum)
    {
        var r = part.renderer;
        if (!r.isVisible || r.gameObject.isStatic || r.material.isTextured) return; // textured ones: TexturedPass
        var mesh = r.mesh;
        if (mesh is null || mesh.triangles.Length == 0) return;
        var tr = r.transform;
        var model = tr.localToWorldMatrix;
        var scale = tr.lossyScale;
        var wb = mesh.bounds.Transformed(model);
        part.half = wb.extents.Length();
        part.shadow = r.castShadow;
        if (group.root is { } root)
            group.reach = MathF.Max(group.reach, Vector3.Distance(wb.center, root.transform.position) + part.half);
        var min = wb.min;
        var max = wb.max;
        float dist = Frustum.DistanceToBox(view.camPos, min, max);
        if (dist > view.cullDistance) return;
        if (r.castShadow) NoteShadow(r, group.root, wb, dist, view.cullDistance);
        if (!frustum.Intersects(min, max)) return;
        // Parts smaller than a pixel from here are not worth their vertices; far away, where parts are boxes, the
        // small ones (hands, eyes, buttons) only blur into the larger ones beside them.
        float minimum = dist > view.simpleDistance ? farDetailPixels : MinimumPixels;
        float across = part.half * view.pixelsPerUnit;
        if (across < dist * minimum) return;
        if (MathF.Abs(scale.X * scale.Y * scale.Z) < 1e-12f) return;
        Mesh? source = null;
        if (mesh.vertices.Length <= MergeLimit)
        {
            if (dist > view.simpleDistance && mesh.vertices.Length > 24) { source = mesh; mesh = Simple(mesh); }
            else if (across < dist * tinyBelowPixels && Fewer(mesh, tiny: true) is { } tiny) { source = mesh; mesh = tiny; }
            else if ((dist > view.reducedDistance || across < dist * reducedBelowPixels) && mesh.vertices.Length > 64) { source = mesh; mesh = Reduced(mesh); }
            else if (across < dist * middleBelowPixels && Fewer(mesh, tiny: false) is { } middle) { source = mesh; mesh = middle; }
        }
        var mat = r.material;
        var batch = BatchFor(mesh, ViewMath.SwapWinding(scale), mat.transparent, Plain(mat), source);
        if (batch.count == batch.pending.Length) Array.Resize(ref batch.pending, batch.count * 2);
        ref var inst = ref batch.pending[batch.count++];
        inst.model = model;
        var c = mat.color;
        inst.tint = (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;
        var e = mat.emission;
        inst.extra = new Vector4(e.r, e.g, e.b, GeometryBuffer.Flags(mat.lit, mat.surface));
        renderersMerged++;
    }

    // Draws in quickly when over the budget and eases out slowly, so a crowd does not flicker between copies.
    private void AdjustDetail()
    {
        int drawn = triangles;
        if (drawn > triangleBudget) detailScale = MathF.Max(MinimumDetailScale, detailScale * 0.9f);
        else if (drawn < triangleBudget * 0.7f) detailScale = MathF.Min(1f, detailScale * 1.02f);
    }

    private const int PruneEvery = 600;
    /// <summary>A batch whose mesh nobody has shown for this many frames leaves with its upload.</summary>
    public const int UnusedFrames = 3600;

    // Coarse copies remade after their mesh changed leave at once; meshes nobody shows any more after a minute.
    private void Prune()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var b = _all[i];
            bool stale = b.source is not null && b.source.version != b.sourceVersion;
            if (!stale && _frame - b.frame < UnusedFrames) continue;
            _batches[MapOf(b.mirrored, b.transparent, b.plain)].Remove(b.mesh);
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
            batchRemoved?.Invoke(b);
        }
    }

    /// <summary>
    /// Makes, ahead of play, the batches and coarse copies every moving renderer of the scene can need, sized for all
    /// of its copies, so that walking about never allocates them on the way (the host uploads them at once too).
    /// </summary>
    public void Prepare(Scene scene)
    {
        var all = scene.allRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.gameObject.isStatic || r._destroyed) continue;
            var mesh = r.mesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            if (r.material.isTextured)
            {
                // Drawn by the textured pass, which takes its round copies from here: made now, not in play.
                if (Fewer(mesh, tiny: false) is not null)
                {
                    Fewer(mesh, tiny: true);
                    Reduced(mesh);
                }
                continue;
            }
            bool mirrored = ViewMath.SwapWinding(r.transform.lossyScale);
            bool see = r.material.transparent, plain = Plain(r.material);
            Reserve(Known(mesh, mirrored, see, plain, null));
            if (mesh.vertices.Length > MergeLimit) continue;
            if (mesh.vertices.Length > 24) Reserve(Known(Simple(mesh), mirrored, see, plain, mesh));
            if (mesh.vertices.Length > 64) Reserve(Known(Reduced(mesh), mirrored, see, plain, mesh));
            if (Fewer(mesh, tiny: false) is { } middle) Reserve(Known(middle, mirrored, see, plain, mesh));
            if (Fewer(mesh, tiny: true) is { } tiny) Reserve(Known(tiny, mirrored, see, plain, mesh));
        }
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.pending.Length < b.count) Array.Resize(ref b.pending, b.count);
            b.count = 0;
        }
    }

    private static void Reserve(InstanceBatch b) => b.count++;

    // See-through copies all take the full build, so they are not split by pattern.
    private static bool Plain(Material m) => !m.transparent && m.surface == SurfacePattern.None;

    private static int MapOf(bool mirrored, bool transparentPass, bool plain) => (mirrored ? 1 : 0) + (transparentPass ? 2 : 0) + (plain ? 4 : 0);

    private InstanceBatch Known(Mesh mesh, bool mirrored, bool transparentPass, bool plain, Mesh? source)
    {
        var map = _batches[MapOf(mirrored, transparentPass, plain)];
        if (!map.TryGetValue(mesh, out var b))
        {
            b = new InstanceBatch { mesh = mesh, mirrored = mirrored, transparent = transparentPass, plain = plain, source = source, sourceVersion = source?.version ?? 0 };
            map[mesh] = b;
            _all.Add(b);
        }
        return b;
    }

    private InstanceBatch BatchFor(Mesh mesh, bool mirrored, bool transparentPass, bool plain, Mesh? source)
    {
        var b = Known(mesh, mirrored, transparentPass, plain, source);
        if (b.frame != _frame)
        {
            b.frame = _frame;
            b.count = 0;
            (transparentPass ? transparent : opaque).Add(b);
        }
        return b;
    }

    // One array for the frame, opaque batches first, so the host uploads it in one go.
    private void LayOut()
    {
        int total = 0;
        for (int i = 0; i < opaque.Count; i++) total += opaque[i].count;
        for (int i = 0; i < transparent.Count; i++) total += transparent[i].count;
        if (instances.Length < total) instances = new InstanceData[Math.Max(total, instances.Length * 2)];
        int at = 0;
        at = Place(opaque, at);
        instanceCount = Place(transparent, at);
    }

    private int Place(List<InstanceBatch> list, int at)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.first = at;
            Array.Copy(b.pending, 0, instances, at, b.count);
            at += b.count;
        }
        return at;
    }

    private void CollectShadows(Scene scene, in Frustum frustum)
    {
        shadows = 0;
        foreach (var (_, a) in _anchors)
        {
            var reach = new Vector3(a.radius, 0.5f, a.radius);
            var foot = new Vector3(a.center.X, a.minY, a.center.Z);
            if (!frustum.Intersects(foot - reach, foot + reach)) continue;
            shadows++;
            float y = a.minY + 0.03f;
            // A thing off the ground casts its blob on what lies below it (characters stand on theirs).
            if (!a.character && scene.physics is not null &&
                Physics.Raycast(new Vector3(a.center.X, a.minY - 0.02f, a.center.Z), -Vector3.UnitY, out var hit, 30f))
                y = hit.point.Y + 0.03f;
            var buf = blobs.For(15, 42);
            buf.AppendBlob(new Vector3(a.center.X, y, a.center.Z), a.radius, 0.42f);
        }
    }

    private void NoteShadow(MeshRenderer r, Animator? animator, in Bounds wb, float dist, float cullDistance)
    {
        if (dist > MathF.Min(cullDistance, 60f)) return;
        var anchor = animator is not null ? animator.transform : r.transform;
        float reach = MathF.Max(wb.extents.X, wb.extents.Z) * 1.2f;
        if (_anchors.TryGetValue(anchor, out var a))
        {
            if (!a.character)
            {
                a.minY = MathF.Min(a.minY, wb.min.Y);
                a.radius = MathF.Max(a.radius, reach);
                _anchors[anchor] = a;
            }
            return;
        }
        // A character's model stands with its root at the feet; other things cast from their lowest point.
        _anchors[anchor] = animator is not null
            ? new ShadowAnchor
            {
                center = anchor.position,
                minY = MathF.Min(anchor.position.Y, wb.min.Y),
                radius = 0.42f * MathF.Max(0.3f, anchor.lossyScale.X),
                character = true,
            }
            : new ShadowAnchor { center = wb.center, minY = wb.min.Y, radius = reach };
    }

    private Mesh Reduced(Mesh mesh)
    {
        if (_reduced.TryGetValue(mesh, out var s) && s.version == mesh.version) return s;
        // The shared round primitives are built again with fewer rings: rounder and lighter than snapping theirs. A
        // capsule this small on screen keeps one ring in each cap: under 28 pixels the cap's curve is a pixel or two.
        s = RoundPrimitive(mesh, 8, 6, 1) ?? MeshReduction.Cluster(mesh, 5);
        s.name = mesh.name + " (reduced)";
        s.version = mesh.version;
        _reduced[mesh] = s;
        return s;
    }

    /// <summary>
    /// The shared round primitives with fewer segments: the middle copy for parts of middling size on screen, the tiny
    /// one for parts of a few pixels; null for other meshes.
    /// </summary>
    private Mesh? Fewer(Mesh mesh, bool tiny)
    {
        var copies = tiny ? _tiny : _middle;
        if (copies.TryGetValue(mesh, out var s)) return s;
        // Other meshes are remembered as having none, so the question costs one lookup a frame.
        s = tiny ? RoundPrimitive(mesh, 6, 4, 1) : RoundPrimitive(mesh, 12, 8, 4);
        if (s is not null)
        {
            s.name = mesh.name + (tiny ? " (tiny)" : " (middle)");
            s.version = mesh.version;
        }
        copies[mesh] = s;
        return s;
    }

    /// <summary>A shared sphere, capsule or cylinder built again with these segments and rings; null for any other mesh.</summary>
    private static Mesh? RoundPrimitive(Mesh mesh, int segments, int sphereRings, int capRings)
    {
        if (ReferenceEquals(mesh, Mesh.Primitive(PrimitiveType.Sphere))) return MeshBuilder.Sphere(0.5f, segments, sphereRings);
        if (ReferenceEquals(mesh, Mesh.Primitive(PrimitiveType.Capsule))) return MeshBuilder.Capsule(0.5f, 2f, segments, capRings);
        if (ReferenceEquals(mesh, Mesh.Primitive(PrimitiveType.Cylinder))) return MeshBuilder.Cylinder(0.5f, 2f, segments);
        return null;
    }

    /// <summary>
    /// For a part drawn elsewhere (the textured pass): the copy of a shared round primitive for a part whose
    /// half-diagonal covers this many pixels, by the same steps as the parts batched here; other meshes as they are.
    /// </summary>
    public Mesh RoundCopyFor(Mesh mesh, float pixels)
    {
        if (Fewer(mesh, tiny: false) is not { } middle) return mesh;
        if (pixels < tinyBelowPixels) return Fewer(mesh, tiny: true)!;
        if (pixels < reducedBelowPixels) return Reduced(mesh);
        return pixels < middleBelowPixels ? middle : mesh;
    }

    /// <summary>The bounding box of a detailed mesh, for parts seen from far away.</summary>
    private Mesh Simple(Mesh mesh)
    {
        if (_simple.TryGetValue(mesh, out var s) && s.version == mesh.version) return s;
        var box = MeshBuilder.Box(mesh.bounds.size);
        for (int i = 0; i < box.vertices.Length; i++) box.vertices[i] += mesh.bounds.center;
        if (mesh.colors is { Length: > 0 } cols)
        {
            box.colors = new Color[box.vertices.Length];
            Array.Fill(box.colors, cols[0]);
        }
        box.version = mesh.version;
        _simple[mesh] = box;
        return box;
    }
}

using System.Numerics;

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
/// Moving objects (characters are many small parts on bones) merged on the CPU into a few vertex buffers each
/// frame: culled by the view and the fog, parts under a pixel skipped, round parts coarser from mid distance and
/// boxes far away, blob shadows under characters and under renderers marked to cast one.
/// </summary>
public sealed class DynamicBatcher
{
    /// <summary>Meshes up to this many vertices are merged; larger ones are drawn on their own.</summary>
    public const int MergeLimit = 2048;
    public const int ChunkVertices = 32768;
    /// <summary>Beyond this distance detailed parts are drawn as their bounding box.</summary>
    public float simpleDrawDistance = 30f;
    /// <summary>Beyond this distance round parts with many vertices are drawn from a coarser copy.</summary>
    public float reducedDrawDistance = 10f;

    public readonly GeometryChunks opaque = new(), transparent = new(), blobs = new();
    public readonly List<MeshRenderer> largeOpaque = new(32), largeTransparent = new(32);
    private readonly Dictionary<Mesh, Mesh> _simple = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Mesh> _reduced = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, ShadowAnchor> _anchors = new(ReferenceEqualityComparer.Instance);

    public int renderersMerged { get; private set; }
    /// <summary>Blob shadows drawn this frame.</summary>
    public int shadows { get; private set; }

    private struct ShadowAnchor
    {
        public Vector3 center;
        public float minY;
        public float radius;
        public bool character;
    }

    /// <summary>Drops the coarse copies (a new scene brings new meshes).</summary>
    public void ForgetMeshes()
    {
        _simple.Clear();
        _reduced.Clear();
    }

    /// <summary>Merges this frame's visible moving renderers for one camera (no allocation once warmed up).</summary>
    public void Collect(Scene scene, Vector3 camPos, in Frustum frustum, float cullDistance, float pixelsPerUnit)
    {
        renderersMerged = 0;
        opaque.Begin();
        transparent.Begin();
        blobs.Begin();
        largeOpaque.Clear();
        largeTransparent.Clear();
        _anchors.Clear();
        var all = scene.allRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.gameObject.isStatic || !r.isVisible || r.material.isTextured) continue; // textured ones: TexturedPass
            var mesh = r.mesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var tr = r.transform;
            var model = tr.localToWorldMatrix;
            var wb = mesh.bounds.Transformed(model);
            var min = wb.min;
            var max = wb.max;
            float dist = Frustum.DistanceToBox(camPos, min, max);
            if (dist > cullDistance) continue;
            if (r.castShadow) NoteShadow(r, wb, dist, cullDistance);
            if (!frustum.Intersects(min, max)) continue;
            // Parts smaller than a pixel from here (eyes, buttons far away) are not worth their vertices.
            if (wb.extents.Length() * pixelsPerUnit < dist * 0.6f) continue;
            var mat = r.material;
            if (mesh.vertices.Length > MergeLimit)
            {
                (mat.transparent ? largeTransparent : largeOpaque).Add(r);
                continue;
            }
            if (dist > simpleDrawDistance && mesh.vertices.Length > 24) mesh = Simple(mesh);
            else if (dist > reducedDrawDistance && mesh.vertices.Length > 64) mesh = Reduced(mesh);
            var scale = tr.lossyScale;
            if (MathF.Abs(scale.X * scale.Y * scale.Z) < 1e-12f) continue;
            var buf = (mat.transparent ? transparent : opaque).For(mesh.vertices.Length, mesh.triangles.Length);
            buf.Append(mesh, model, GeometryBuffer.NormalMatrix(tr.rotation, scale), ViewMath.SwapWinding(scale), mat.color, mat.emission, mat.lit);
            renderersMerged++;
        }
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

    private void NoteShadow(MeshRenderer r, in Bounds wb, float dist, float cullDistance)
    {
        if (dist > MathF.Min(cullDistance, 60f)) return;
        var animator = r.gameObject.GetComponentInParent<Animator>();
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
        s = MeshReduction.Cluster(mesh, 5);
        s.version = mesh.version;
        _reduced[mesh] = s;
        return s;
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

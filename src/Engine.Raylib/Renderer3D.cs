using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace SchoolTown.Engine.Raylib;

/// <summary>A mesh uploaded to the GPU in the lighting shader's layout; dynamic ones are refilled every frame.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public Raylib_cs.Mesh mesh;
    public int sourceVersion;

    public static GpuMesh Create(GeometryBuffer g, bool dynamic)
    {
        int vc = dynamic ? g.vertexCapacity : g.vertexCount;
        int ic = dynamic ? g.indices.Length - g.indices.Length % 3 : g.indexCount;
        var m = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = ic / 3 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(vc * 3 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vc * 4));
        m.Tangents = (float*)NativeMemory.AllocZeroed((nuint)(vc * 4 * sizeof(float)));
        m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(Math.Max(ic, 3) * sizeof(ushort)));
        int n = Math.Min(vc, g.vertexCount);
        g.positions.AsSpan(0, n * 3).CopyTo(new Span<float>(m.Vertices, vc * 3));
        g.normals.AsSpan(0, n * 3).CopyTo(new Span<float>(m.Normals, vc * 3));
        g.colors.AsSpan(0, n * 4).CopyTo(new Span<byte>(m.Colors, vc * 4));
        g.extras.AsSpan(0, n * 4).CopyTo(new Span<float>(m.Tangents, vc * 4));
        g.indices.AsSpan(0, Math.Min(ic, g.indexCount)).CopyTo(new Span<ushort>(m.Indices, Math.Max(ic, 3)));
        Raylib_cs.Raylib.UploadMesh(ref m, dynamic);
        // The GPU holds the data now; the CPU copies of the vertices would only double the memory.
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        NativeMemory.Free(m.Tangents); m.Tangents = null;
        // Indices stay: DrawMesh draws indexed only while the CPU index pointer is set.
        if (dynamic) m.TriangleCount = g.indexCount / 3;
        return new GpuMesh { mesh = m };
    }

    /// <summary>Refills a dynamic mesh with this frame's vertices (no allocation).</summary>
    public void Update(GeometryBuffer g)
    {
        int v = g.vertexCount;
        fixed (float* p = g.positions) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, p, v * 3 * sizeof(float), 0);
        fixed (float* p = g.normals) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 2, p, v * 3 * sizeof(float), 0);
        fixed (byte* p = g.colors) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 3, p, v * 4, 0);
        fixed (float* p = g.extras) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 4, p, v * 4 * sizeof(float), 0);
        fixed (ushort* p = g.indices) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 6, p, g.indexCount * sizeof(ushort), 0);
        mesh.TriangleCount = g.indexCount / 3;
    }

    public void Dispose()
    {
        if (mesh.VaoId != 0 || mesh.VboId != null) Raylib_cs.Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}

/// <summary>A line of the F4 debug view, in the game's frame.</summary>
public readonly record struct DebugLine(Vector3 a, Vector3 b, Color color);

/// <summary>
/// Draws the scene from its cameras: the merged static world (culled per tile by the view volume and the fog),
/// moving objects as instanced copies of meshes kept on the GPU, blob shadows, 3D labels and debug lines.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>Where a shader reads the lighting shared by both programs.</summary>
    private readonly struct LightingLocations(Shader s)
    {
        public readonly int sunDir = Raylib_cs.Raylib.GetShaderLocation(s, "sunDirection");
        public readonly int sunColor = Raylib_cs.Raylib.GetShaderLocation(s, "sunColor");
        public readonly int ambient = Raylib_cs.Raylib.GetShaderLocation(s, "ambientColor");
        public readonly int fogColor = Raylib_cs.Raylib.GetShaderLocation(s, "fogColor");
        public readonly int fogParams = Raylib_cs.Raylib.GetShaderLocation(s, "fogParams");
        public readonly int viewPos = Raylib_cs.Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int groundAmbient = Raylib_cs.Raylib.GetShaderLocation(s, "groundAmbientColor");
        public readonly int skyColor = Raylib_cs.Raylib.GetShaderLocation(s, "skyColor");
        public readonly int time = Raylib_cs.Raylib.GetShaderLocation(s, "time");
    }


    /// <summary>The merged static world's program: model matrix and material colour as uniforms.</summary>
    private sealed class StaticProgram
    {
        public readonly Shader shader;
        public readonly LightingLocations lit;
        public readonly int emission, unlit, mvp, colour;

        public StaticProgram(string fragment)
        {
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
            lit = new LightingLocations(shader);
            emission = Raylib_cs.Raylib.GetShaderLocation(shader, "emissionAdd");
            unlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
            mvp = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
            colour = Raylib_cs.Raylib.GetShaderLocation(shader, "colDiffuse");
        }

        public bool failed => shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault();
    }

    /// <summary>The moving parts' program: matrix and material per copy, read from the instance buffer.</summary>
    private sealed class InstancedProgram
    {
        public readonly Shader shader;
        public readonly LightingLocations lit;
        public readonly int viewProjection, model, tint, extra;

        public InstancedProgram(string fragment)
        {
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, fragment);
            lit = new LightingLocations(shader);
            viewProjection = Raylib_cs.Raylib.GetShaderLocation(shader, "viewProjection");
            model = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceModel");
            tint = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTint");
            extra = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceExtra");
        }

        public bool failed => shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || model < 0 || tint < 0 || extra < 0;
    }

    // Opaque draws take the programs without water, see-through ones the full ones (see Shaders.LitFragmentFor);
    // opaque static tiles without glazed parts take the build without glass, plain moving parts and blob shadows the
    // one without patterns.
    private readonly StaticProgram _opaque, _opaqueUnglazed, _opaquePlain, _seeThrough;
    private readonly InstancedProgram _instanced, _instancedPlain, _instancedSeeThrough;
    private Raylib_cs.Material _material;
    private uint _instanceVbo;
    private int _instanceCapacity;
    private readonly StaticWorld _static = new();
    private readonly DynamicBatcher _dynamic = new();
    private readonly List<GpuMesh> _blobGpu = new();
    private readonly List<Camera> _cameras = new(4);
    // The world's surface patterns, sampled by both lighting programs in the same draws as everything else.
    private readonly Texture2D _surfaces;
    private readonly SkyDome _sky;
    private Scene? _scene;
    // What the view draws of the static world, and what the game's thread selects for the next frame meanwhile.
    private StaticDraws _staticNow = new(), _staticAhead = new();
    private readonly OcclusionBuffer _occlusion = new();
    private StaticOccluder[] _occluderOrder = new StaticOccluder[64];
    private float[] _occluderKeys = new float[64];

    public bool shaderFailed { get; }
    public int drawCalls { get; private set; }
    public int triangles { get; private set; }
    public int staticBatchesDrawn { get; private set; }
    public int dynamicRenderers { get; private set; }
    /// <summary>CPU time spent working out what the view sees this frame: occluders, moving objects into batches, static runs.</summary>
    public double batchMs { get; private set; }
    public StaticWorld staticWorld => _static;
    /// <summary>Whether large static boxes hide what lies behind them from the drawing (off: everything in view is drawn).</summary>
    public bool occlusionCulling = true;
    /// <summary>The picture of the occluders the last view was tested against.</summary>
    public OcclusionBuffer occlusion => _occlusion;
    public readonly ParticleRenderer particles = new();
    public readonly TexturedPass textured = new();
    public DynamicBatcher dynamicBatcher => _dynamic;

    /// <param name="surfacePatterns">Surfaces show their patterns (asphalt, slabs, tiles, ...); false keeps their plain colours.</param>
    public Renderer3D(bool surfacePatterns = true)
    {
        string opaque = Shaders.LitFragmentFor(surfacePatterns, water: false);
        string full = Shaders.LitFragmentFor(surfacePatterns, water: true);
        _opaque = new StaticProgram(opaque);
        _opaqueUnglazed = new StaticProgram(Shaders.LitFragmentFor(surfacePatterns, water: false, glass: false));
        _opaquePlain = new StaticProgram(Shaders.LitFragmentFor(false));
        _seeThrough = new StaticProgram(full);
        _instanced = new InstancedProgram(opaque);
        _instancedPlain = new InstancedProgram(Shaders.LitFragmentFor(false));
        _instancedSeeThrough = new InstancedProgram(full);
        shaderFailed = _opaque.failed || _opaqueUnglazed.failed || _opaquePlain.failed || _seeThrough.failed || _instanced.failed || _instancedPlain.failed || _instancedSeeThrough.failed;
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _opaque.shader;
        _surfaces = SurfaceTextures.Load();
        _material.Maps[0].Texture = _surfaces;
        _sky = new SkyDome();
        _static.batchRemoved += b =>
        {
            (b.gpu as GpuMesh)?.Dispose();
            b.gpu = null;
        };
        // The batcher may drop batches while gathering off this thread: their uploads are freed at the next Begin.
        _dynamic.batchRemoved += b =>
        {
            if (b.gpu is GpuMesh g) _toFree.Add(g);
            b.gpu = null;
        };
    }

    public void ResetCounters()
    {
        drawCalls = 0;
        // Each hand-over has its cost at the rasteriser too: a frame of many triangles is handed over in about as
        // many shares as an ordinary one, not in many more small ones.
        _share = flushTriangles <= 0 ? 0 : Math.Max(flushTriangles, triangles / SharesPerFrame);
        triangles = 0;
        _flushedAt = 0;
        staticBatchesDrawn = 0;
        dynamicRenderers = 0;
        batchMs = 0;
    }

    /// <summary>Draws every enabled camera of the scene, lowest depth first. False when no camera draws.</summary>
    public bool Render(Scene scene, FontAtlas font, int width, int height, List<DebugLine>? debugLines)
    {
        var stage = Begin(scene, font, width, height, debugLines);
        if (stage == Stage.Pending)
        {
            DrawWorld();
            Finish(font, debugLines);
        }
        return stage != Stage.Nothing;
    }

    /// <summary>How far <see cref="Begin"/> took the frame's 3D pass.</summary>
    public enum Stage
    {
        /// <summary>No camera draws.</summary>
        Nothing,
        /// <summary>Several cameras: all drawn already.</summary>
        Drawn,
        /// <summary>One camera: what reads the scene is done; <see cref="DrawWorld"/> and then <see cref="Finish"/> remain.</summary>
        Pending,
    }

    /// <summary>
    /// Starts the 3D pass. With one camera (the game's case) it does everything that reads the scene (what is
    /// visible, the moving parts' copies, the textured parts) and leaves the bulk of the drawing to
    /// <see cref="DrawWorld"/>, which reads only what was gathered here, so the scene may change meanwhile. The
    /// moving parts may have been gathered already, by <see cref="CollectAhead"/> at the end of the game's frame.
    /// </summary>
    public Stage Begin(Scene scene, FontAtlas font, int width, int height, List<DebugLine>? debugLines)
    {
        if (_scene != scene)
        {
            _dynamic.ForgetMeshes();
            _scene = scene;
            _ahead.ready = false;
            _dynamic.Prepare(scene);
            var prepared = _dynamic.allBatches;
            for (int i = 0; i < prepared.Count; i++) GpuFor(prepared[i]);
        }
        // Uploads of batches dropped meanwhile (perhaps off this thread) are freed here, where the graphics live.
        for (int i = 0; i < _toFree.Count; i++) _toFree[i].Dispose();
        _toFree.Clear();
        textured.targets.Render(scene);
        _static.Update(scene);
        var batches = _static.batches;
        for (int i = 0; i < batches.Count; i++)
            batches[i].gpu ??= GpuMesh.Create(batches[i].geometry, dynamic: false);

        _cameras.Clear();
        var cams = scene.allCameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].isActiveAndEnabled && cams[i].targetTexture is null) _cameras.Add(cams[i]);
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        bool ahead = _ahead.ready && _cameras.Count == 1 && ReferenceEquals(_ahead.camera, _cameras[0]) &&
                     _ahead.width == width && _ahead.height == height;
        _ahead.ready = false;
        if (_cameras.Count == 0) return Stage.Nothing;
        if (_cameras.Count == 1)
        {
            BeginCamera(scene, _cameras[0], true, width, height, ahead);
            return Stage.Pending;
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            BeginCamera(scene, _cameras[i], i == 0, width, height, false);
            DrawWorld();
            Finish(font, debugLines);
        }
        return Stage.Drawn;
    }

    /// <summary>Where a camera looks from and what it sees, worked out from the scene alone (no graphics).</summary>
    private struct CameraView
    {
        public int vx, vy, vw, vh;
        public bool full;
        public Vector3 camPos;
        public Quaternion camRot;
        public Matrix4x4 view, proj, viewProj;
        public Frustum frustum;
        public float cullDistance, pixelsPerUnit, near;
    }

    private static CameraView ViewOf(Camera cam, RenderSettings rs, int width, int height)
    {
        var r = cam.rect;
        var v = new CameraView
        {
            vx = (int)(r.x * width), vy = (int)(r.y * height),
            vw = Math.Max(1, (int)(r.width * width)), vh = Math.Max(1, (int)(r.height * height)),
            camPos = cam.transform.position, camRot = cam.transform.rotation,
        };
        v.full = v.vx == 0 && v.vy == 0 && v.vw == width && v.vh == height;
        v.near = cam.nearClipPlane;
        float far = cam.farClipPlane;
        if (rs.fog) far = MathF.Min(far, rs.fogEnd * 1.05f);
        v.view = ViewMath.View(v.camPos, v.camRot);
        v.proj = ViewMath.Perspective(cam.fieldOfView, (float)v.vw / v.vh, cam.nearClipPlane, MathF.Max(far, cam.nearClipPlane + 1f));
        v.viewProj = v.view * v.proj;
        v.frustum = Frustum.FromViewProjection(v.viewProj);
        v.pixelsPerUnit = v.vh * 0.5f / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        v.cullDistance = rs.fog ? MathF.Min(cam.farClipPlane, rs.fogEnd) : cam.farClipPlane;
        return v;
    }

    /// <summary>The moving parts and labels one camera sees, gathered into the batcher and the pose list (no graphics).</summary>
    private void CollectView(Scene scene, in CameraView v, List<(TextLabel3D, Vector3, Quaternion)> labels, StaticDraws statics)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawOccluders(v);
        _dynamic.Collect(scene, v.camPos, v.frustum, v.cullDistance, v.pixelsPerUnit, _occlusion);
        SelectStatic(v, statics);
        _collectMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        GatherLabels(scene, labels, v.camPos, v.frustum, v.cullDistance);
    }

    /// <summary>Occluders smaller than this many pixels of the occlusion picture are not worth drawing into it.</summary>
    private const float MinOccluderPixels = 3f;
    /// <summary>Box faces narrower than this (metres) are left out of the occlusion picture.</summary>
    private const float MinOccluderFace = 0.75f;

    /// <summary>The large static boxes in view, nearest first, into the occlusion picture.</summary>
    private void DrawOccluders(in CameraView v)
    {
        _occlusion.Begin(v.viewProj, v.camPos, v.near, (float)v.vw / v.vh);
        if (!occlusionCulling) return;
        var all = _static.occluders;
        if (_occluderOrder.Length < all.Count)
        {
            _occluderOrder = new StaticOccluder[all.Count * 2];
            _occluderKeys = new float[all.Count * 2];
        }
        float perMetre = v.pixelsPerUnit * _occlusion.height / v.vh;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.group.isVisible) continue;
            float d = Vector3.Distance(o.center, v.camPos) - o.radius;
            if (d > v.cullDistance || d > 0f && o.radius * perMetre < MinOccluderPixels * d) continue;
            var ext = new Vector3(o.radius);
            if (!v.frustum.Intersects(o.center - ext, o.center + ext)) continue;
            _occluderOrder[n] = o;
            _occluderKeys[n++] = d;
        }
        Array.Sort(_occluderKeys, _occluderOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            _occlusion.AddBox(_occluderOrder[i].corners, MinOccluderFace);
            _occluderOrder[i] = null!;
        }
        _occlusion.End();
    }

    /// <summary>The static tiles in view, opaque ones nearest first, each with the runs of its parts nothing hides.</summary>
    private void SelectStatic(in CameraView v, StaticDraws d)
    {
        d.Clear(_static.rebuildCount);
        var batches = _static.batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.group.isVisible || b.gpu is null) continue;
            if (!InView(b, v.frustum, v.camPos, v.cullDistance, out float distance, out float reach)) continue;
            int start = d.runCount, indices = 0;
            var clusters = b.clusters;
            if (clusters.Length == 0)
            {
                if (_occlusion.Hides(b.min, b.max)) continue;
                d.AddRun(start, 0, b.geometry.indexCount);
                indices = b.geometry.indexCount;
            }
            if (_runOrder.Length < clusters.Length)
            {
                _runOrder = new int[clusters.Length * 2];
                _runKeys = new float[clusters.Length * 2];
            }
            int shown = 0;
            for (int c = 0; c < clusters.Length; c++)
            {
                ref readonly var k = ref clusters[c];
                float near = Frustum.DistanceToBox(v.camPos, k.min, k.max);
                if (clusters.Length > 1 && (!v.frustum.Intersects(k.min, k.max) || near > reach)) continue;
                if (_occlusion.Hides(k.min, k.max)) continue;
                _runOrder[shown] = c;
                _runKeys[shown++] = near;
            }
            // Nearest first within the tile too, so the rasteriser shades less of what is drawn over later.
            if (!b.transparent) Array.Sort(_runKeys, _runOrder, 0, shown);
            for (int r = 0; r < shown; r++)
            {
                ref readonly var k = ref clusters[_runOrder[r]];
                d.AddRun(start, k.firstIndex, k.indexCount);
                indices += k.indexCount;
            }
            if (indices > 0) d.Add(b, distance, start, indices);
        }
        d.Sort();
    }

    private double _collectMs;
    private int[] _runOrder = new int[64];
    private float[] _runKeys = new float[64];

    /// <summary>What <see cref="CollectAhead"/> gathered for the next frame's <see cref="Begin"/>.</summary>
    private struct Ahead
    {
        public bool ready;
        public Camera camera;
        public int width, height;
        public CameraView view;
    }

    private Ahead _ahead;
    private CameraView _view;
    private List<(TextLabel3D, Vector3, Quaternion)> _labelsAhead = new(16);

    /// <summary>The window size the next frame will draw at, for <see cref="CollectAhead"/>; set before the game's frame starts.</summary>
    public (int width, int height) aheadSize;

    /// <summary>
    /// At the end of the game's frame, on its thread: gathers what the one camera will see (moving parts, labels)
    /// for the next frame's <see cref="Begin"/>, while the window's thread still draws the frame before from its
    /// own copy. Touches no graphics. Nothing is gathered for a new scene or several cameras; Begin does it then.
    /// </summary>
    public void CollectAhead()
    {
        _ahead.ready = false;
        var scene = SceneManager.activeScene;
        if (!ReferenceEquals(scene, _scene)) return;
        Camera? only = null;
        var cams = scene.allCameras;
        for (int i = 0; i < cams.Count; i++)
        {
            if (!cams[i].isActiveAndEnabled || cams[i].targetTexture is not null) continue;
            if (only is not null) return;
            only = cams[i];
        }
        if (only is null) return;
        var (width, height) = aheadSize;
        var view = ViewOf(only, scene.renderSettings, width, height);
        CollectView(scene, view, _labelsAhead, _staticAhead);
        _ahead = new Ahead { ready = true, camera = only, width = width, height = height, view = view };
    }

    /// <summary>What <see cref="BeginCamera"/> laid out for the drawing that follows, besides the view itself (<see cref="_view"/>).</summary>
    private struct Pass
    {
        public RenderSettings settings;
        public int width, height;
        public bool skyAfter;
    }

    private Pass _pass;

    /// <summary>One static tile to draw: the runs of its indices (in <see cref="StaticDraws"/>' run lists).</summary>
    private struct TileDraw
    {
        public StaticBatch batch;
        public int firstRun, runs, indices;
    }

    /// <summary>What one view draws of the static world, selected where the view is known, drawn later.</summary>
    private sealed class StaticDraws
    {
        public TileDraw[] opaque = new TileDraw[64], seeThrough = new TileDraw[16];
        public float[] keys = new float[64];
        public int opaqueCount, seeThroughCount;
        public int[] firsts = new int[256], counts = new int[256];
        public int runCount;
        /// <summary>The static world's rebuild count when selected: a rebuild since makes it stale.</summary>
        public int rebuild = -1;

        public void Clear(int rebuildCount)
        {
            Array.Clear(opaque, 0, opaqueCount);
            Array.Clear(seeThrough, 0, seeThroughCount);
            opaqueCount = seeThroughCount = runCount = 0;
            rebuild = rebuildCount;
        }

        /// <summary>A run of indices for the tile whose runs start at <paramref name="start"/>; joined to the last if they meet.</summary>
        public void AddRun(int start, int first, int count)
        {
            if (runCount > start && firsts[runCount - 1] + counts[runCount - 1] == first)
            {
                counts[runCount - 1] += count;
                return;
            }
            if (runCount == firsts.Length)
            {
                Array.Resize(ref firsts, runCount * 2);
                Array.Resize(ref counts, runCount * 2);
            }
            firsts[runCount] = first;
            counts[runCount++] = count;
        }

        public void Add(StaticBatch b, float distance, int start, int indices)
        {
            var t = new TileDraw { batch = b, firstRun = start, runs = runCount - start, indices = indices };
            if (b.transparent)
            {
                if (seeThroughCount == seeThrough.Length) Array.Resize(ref seeThrough, seeThroughCount * 2);
                seeThrough[seeThroughCount++] = t;
                return;
            }
            if (opaqueCount == opaque.Length)
            {
                Array.Resize(ref opaque, opaqueCount * 2);
                Array.Resize(ref keys, opaqueCount * 2);
            }
            keys[opaqueCount] = distance;
            opaque[opaqueCount++] = t;
        }

        public void Sort() => Array.Sort(keys, opaque, 0, opaqueCount);
    }

    /// <summary>One instanced draw as it was laid out when the pass began (the batcher may gather the next meanwhile).</summary>
    private struct InstancedDraw
    {
        public GpuMesh gpu;
        public int first, count;
        public bool mirrored, plain;
    }

    private InstancedDraw[] _opaqueDraws = new InstancedDraw[32], _seeThroughDraws = new InstancedDraw[16];
    private int _opaqueDrawCount, _seeThroughDrawCount, _blobCount;
    private readonly List<GpuMesh> _toFree = new();

    private void BeginCamera(Scene scene, Camera cam, bool first, int width, int height, bool collected)
    {
        var rs = scene.renderSettings;
        // Gathered at the end of the game's frame for this very view, or now.
        if (collected) (_labelPoses, _labelsAhead) = (_labelsAhead, _labelPoses);
        _view = collected ? _ahead.view : ViewOf(cam, rs, width, height);
        if (!collected) CollectView(scene, _view, _labelPoses, _staticNow);
        else if (_staticAhead.rebuild == _static.rebuildCount) (_staticNow, _staticAhead) = (_staticAhead, _staticNow);
        else
        {
            // The static world changed since the view was gathered: select its tiles again against new occluders.
            DrawOccluders(_view);
            SelectStatic(_view, _staticNow);
        }
        ref readonly var v = ref _view;
        bool skyAfter = ClearFor(cam, rs, first, v.vx, v.vy, v.vw, v.vh, height);
        dynamicRenderers += _dynamic.renderersMerged;
        batchMs += _collectMs;

        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        if (!v.full) Rlgl.Viewport(v.vx, height - v.vy - v.vh, v.vw, v.vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.view));
        SetLighting(_opaque.shader, _opaque.lit, rs, v.camPos);
        SetLighting(_opaqueUnglazed.shader, _opaqueUnglazed.lit, rs, v.camPos);
        SetLighting(_opaquePlain.shader, _opaquePlain.lit, rs, v.camPos);
        SetLighting(_seeThrough.shader, _seeThrough.lit, rs, v.camPos);
        SetLighting(_instanced.shader, _instanced.lit, rs, v.camPos);
        SetLighting(_instancedPlain.shader, _instancedPlain.lit, rs, v.camPos);
        SetLighting(_instancedSeeThrough.shader, _instancedSeeThrough.lit, rs, v.camPos);
        Rlgl.EnableBackfaceCulling();

        // Everything the drawing needs goes to the GPU now and is copied out of the batcher, which may gather the
        // next frame while this one draws.
        UploadInstances();
        _opaqueDrawCount = LayOutDraws(_dynamic.opaque, ref _opaqueDraws);
        _seeThroughDrawCount = LayOutDraws(_dynamic.transparent, ref _seeThroughDraws);
        _blobCount = _dynamic.blobs.used;
        for (int i = 0; i < _blobCount; i++) UploadChunk(_dynamic.blobs, _blobGpu, i);

        // The few textured parts read the scene as they draw: now, before it may change.
        drawCalls += textured.Draw(scene, cam, v.frustum, v.cullDistance, v.pixelsPerUnit, _dynamic);

        _pass = new Pass { settings = rs, width = width, height = height, skyAfter = skyAfter };
    }

    // Meshes changed by the game are uploaded again here, before the drawing that may run beside the game.
    private static int LayOutDraws(List<InstanceBatch> batches, ref InstancedDraw[] draws)
    {
        if (draws.Length < batches.Count) draws = new InstancedDraw[batches.Count * 2];
        int n = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var g = GpuFor(b);
            if (g.mesh.TriangleCount == 0 || g.mesh.VaoId == 0) continue;
            draws[n++] = new InstancedDraw { gpu = g, first = b.first, count = b.count, mirrored = b.mirrored, plain = b.plain };
        }
        return n;
    }

    /// <summary>The bulk of the pending pass: moving parts, static tiles, sky, blob shadows and see-through things.</summary>
    public void DrawWorld()
    {
        ref var p = ref _pass;
        ref readonly var v = ref _view;
        // Moving things first: they are mostly near the camera and hide the world behind them from the rasteriser.
        DrawInstanced(_opaqueDraws, _opaqueDrawCount, v.viewProj, _instanced, _instancedPlain);

        // Static world, tile by tile, nearest first.
        var st = _staticNow;
        DrawStatic(st.opaque, st.opaqueCount, st, v.viewProj, null);
        if (p.skyAfter) _sky.Draw(p.settings, v.camPos, (float)Raylib_cs.Raylib.GetTime());

        // See-through things last, without depth writes, both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        // Blob shadows are plain colour: the program without patterns does for them.
        for (int i = 0; i < _blobCount; i++)
            if (_blobGpu[i].mesh.TriangleCount > 0) Draw(_blobGpu[i], _opaquePlain);
        DrawStatic(st.seeThrough, st.seeThroughCount, st, v.viewProj, _seeThrough);
        DrawInstanced(_seeThroughDraws, _seeThroughDrawCount, v.viewProj, _instancedSeeThrough, _instancedSeeThrough);
        Rlgl.EnableDepthMask();
        Array.Clear(_opaqueDraws, 0, _opaqueDrawCount);
        Array.Clear(_seeThroughDraws, 0, _seeThroughDrawCount);
    }

    /// <summary>Ends the pending pass with what reads the scene as it draws (particles, labels, debug lines).</summary>
    public void Finish(FontAtlas font, List<DebugLine>? debugLines)
    {
        ref var p = ref _pass;
        ref readonly var v = ref _view;
        Rlgl.DisableBackfaceCulling();
        drawCalls += particles.Draw(v.camPos, v.camRot, v.cullDistance);

        DrawLabels(font, v.camPos, v.camRot, v.pixelsPerUnit);
        _labelPoses.Clear();
        if (debugLines is not null && debugLines.Count > 0)
        {
            Rlgl.DisableDepthTest();
            for (int i = 0; i < debugLines.Count; i++)
            {
                var l = debugLines[i];
                Rlgl.CheckRenderBatchLimit(2);
                Raylib_cs.Raylib.DrawLine3D(l.a, l.b, ToRl(l.color));
            }
            Rlgl.DrawRenderBatchActive();
            drawCalls++;
            Rlgl.EnableDepthTest();
        }
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
        if (!v.full) Rlgl.Viewport(0, 0, p.width, p.height);
        p.settings = null!;
    }

    /// <summary>Small static parts are left out beyond this distance (metres): a chair or a can there is a few pixels.</summary>
    public float detailDistance = 32f;
    /// <summary>
    /// Middling static parts (benches, lamps, signs, machines) are left out beyond this distance (metres): at most
    /// about as many pixels across there as a small part at its distance, and a quarter into the fog.
    /// </summary>
    public float middlingDistance = 100f;

    // A static tile is drawn when it meets the view volume and lies within the cull distance (the detail distance
    // for a tile of small parts).
    private bool InView(StaticBatch b, in Frustum frustum, Vector3 camPos, float cullDistance, out float distance, out float reach)
    {
        distance = 0f;
        reach = 0f;
        if (!frustum.Intersects(b.min, b.max)) return false;
        distance = Frustum.DistanceToBox(camPos, b.min, b.max);
        reach = b.size switch
        {
            PartSize.Small => MathF.Min(cullDistance, detailDistance),
            PartSize.Middling => MathF.Min(cullDistance, middlingDistance),
            _ => cullDistance,
        };
        if (distance > reach) return false;
        return true;
    }

    /// <summary>Clears the camera's part of the screen; true when the sky is to be drawn after the opaque world.</summary>
    private static bool ClearFor(Camera cam, RenderSettings rs, bool first, int x, int y, int w, int h, int height)
    {
        bool skyAfter = false;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                if (first)
                {
                    Raylib_cs.Raylib.ClearBackground(ToRl(rs.fogColor));
                    skyAfter = true;
                }
                else
                {
                    Raylib_cs.Raylib.DrawRectangle(x, height - y - h, w, h, ToRl(rs.fogColor));
                    Raylib_cs.Raylib.DrawRectangleGradientV(x, height - y - h, w, h * SkyTop / SkyParts, ToRl(rs.skyColor), ToRl(rs.fogColor));
                }
                break;
            case CameraClearFlags.SolidColor:
                if (first) Raylib_cs.Raylib.ClearBackground(ToRl(cam.backgroundColor));
                else Raylib_cs.Raylib.DrawRectangle(x, height - y - h, w, h, ToRl(cam.backgroundColor));
                break;
            default:
                if (first) Raylib_cs.Raylib.ClearBackground(RlColor.Black);
                break;
        }
        Rlgl.DrawRenderBatchActive();
        return skyAfter;
    }

    // Sky: deeper overhead, the fog colour towards the horizon over the top 11/20 of the view; below that the cleared
    // fog colour shows.
    private const int SkyTop = 11, SkyParts = 20;

    private static void SetLighting(Shader shader, in LightingLocations at, RenderSettings rs, Vector3 camPos)
    {
        var sun = rs.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(rs.sunDirection) : -Vector3.UnitY;
        SetVec3(shader, at.sunDir, sun);
        SetVec3(shader, at.sunColor, new Vector3(rs.sunColor.r, rs.sunColor.g, rs.sunColor.b));
        SetVec3(shader, at.ambient, new Vector3(rs.ambientColor.r, rs.ambientColor.g, rs.ambientColor.b));
        SetVec3(shader, at.fogColor, new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
        SetVec3(shader, at.fogParams, new Vector3(rs.fogStart, rs.fogEnd, (rs.fog ? 1f : 0f)));
        SetVec3(shader, at.viewPos, camPos);
        SetVec3(shader, at.groundAmbient, new Vector3(rs.groundAmbientColor.r, rs.groundAmbientColor.g, rs.groundAmbientColor.b));
        SetVec3(shader, at.skyColor, new Vector3(rs.skyColor.r, rs.skyColor.g, rs.skyColor.b));
        if (at.time >= 0)
        {
            // Wrapped, so the water's drift keeps its precision in a long session.
            float t = (float)(Raylib_cs.Raylib.GetTime() % 3600.0);
            Raylib_cs.Raylib.SetShaderValue(shader, at.time, &t, ShaderUniformDataType.Float);
        }
    }

    private static void SetVec3(Shader shader, int loc, Vector3 v)
    {
        if (loc < 0) return;
        Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sends this frame's copies to the GPU in one buffer; it grows only when a frame needs more.</summary>
    private void UploadInstances()
    {
        int n = _dynamic.instanceCount;
        if (n == 0) return;
        if (n > _instanceCapacity)
        {
            if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
            _instanceCapacity = Math.Max(n, _instanceCapacity * 2);
            Rlgl.DisableVertexArray();
            _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceData.Size, true);
        }
        fixed (InstanceData* p = _dynamic.instances)
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, n * InstanceData.Size, 0);
    }

    /// <summary>
    /// One instanced call per batch: the mesh's own buffers with this frame's copies beside them; plain batches with
    /// the build without patterns.
    /// </summary>
    private void DrawInstanced(InstancedDraw[] draws, int count, in Matrix4x4 viewProj, InstancedProgram patterned, InstancedProgram plain)
    {
        if (count == 0 || _instanceVbo == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_surfaces.Id);
        InstancedProgram? program = null;
        for (int i = 0; i < count; i++)
        {
            ref var d = ref draws[i];
            var want = d.plain ? plain : patterned;
            if (!ReferenceEquals(want, program))
            {
                program = want;
                Rlgl.EnableShader(program.shader.Id);
                Rlgl.SetUniformMatrix(program.viewProjection, Matrix4x4.Transpose(viewProj));
            }
            var g = d.gpu;
            // Mirrored copies: front faces become the back ones.
            Rlgl.SetCullFace(d.mirrored ? 0 : 1);
            Rlgl.EnableVertexArray(g.mesh.VaoId);
            Rlgl.EnableVertexBuffer(_instanceVbo);
            int at = d.first * InstanceData.Size;
            for (int col = 0; col < 4; col++) Attribute((uint)(program.model + col), 4, GlFloat, false, at + col * 16);
            Attribute((uint)program.tint, 4, GlUnsignedByte, true, at + 64);
            Attribute((uint)program.extra, 4, GlFloat, false, at + 68);
            Rlgl.EnableVertexBufferElement(g.mesh.VboId[6]);
            Rlgl.DrawVertexArrayElementsInstanced(0, g.mesh.TriangleCount * 3, null, d.count);
            drawCalls++;
            triangles += g.mesh.TriangleCount * d.count;
            FlushEvery();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, InstanceData.Size, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>The batch's mesh on the GPU, uploaded once and again only when the mesh itself changes.</summary>
    private static GpuMesh GpuFor(InstanceBatch b)
    {
        var mesh = b.mesh;
        if (b.gpu is GpuMesh g && g.sourceVersion == mesh.version) return g;
        (b.gpu as GpuMesh)?.Dispose();
        var buf = new GeometryBuffer(mesh.vertices.Length, mesh.triangles.Length, fixedCapacity: false);
        buf.Append(mesh, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.white, Color.black, true);
        g = GpuMesh.Create(buf, dynamic: false);
        g.sourceVersion = mesh.version;
        b.gpu = g;
        return g;
    }

    private static void SetFloat(Shader shader, int loc, float v)
    {
        if (loc < 0) return;
        Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
    }

    // A merged mesh (already in the world's frame, colours in its vertices) drawn whole.
    private void Draw(GpuMesh g, StaticProgram program)
    {
        if (g.mesh.TriangleCount == 0) return;
        _material.Shader = program.shader;
        _material.Maps[0].Color = ToRl(Color.white);
        SetVec3(program.shader, program.emission, Vector3.Zero);
        SetFloat(program.shader, program.unlit, 0f);
        Raylib_cs.Raylib.DrawMesh(g.mesh, _material, Matrix4x4.Identity);
        drawCalls++;
        triangles += g.mesh.TriangleCount;
        FlushEvery();
    }

    /// <summary>
    /// Static tiles nearest first, each tile's runs of indices in one call; with no program given, glazed tiles take
    /// the build with the glass and the rest the one without, each set up when it changes.
    /// </summary>
    private void DrawStatic(TileDraw[] tiles, int count, StaticDraws d, in Matrix4x4 viewProj, StaticProgram? only)
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_surfaces.Id);
        StaticProgram? current = null;
        fixed (int* firsts = d.firsts, counts = d.counts)
            for (int i = 0; i < count; i++)
            {
                ref readonly var t = ref tiles[i];
                var program = only ?? (t.batch.shading == StaticShading.Glazed ? _opaque : _opaqueUnglazed);
                if (!ReferenceEquals(program, current))
                {
                    Use(program, viewProj);
                    current = program;
                }
                var g = (GpuMesh)t.batch.gpu!;
                Rlgl.EnableVertexArray(g.mesh.VaoId);
                Rlgl.EnableVertexBufferElement(g.mesh.VboId[6]);
                Gl.DrawRuns(firsts + t.firstRun, counts + t.firstRun, t.runs);
                drawCalls++;
                staticBatchesDrawn++;
                triangles += t.indices / 3;
                FlushEvery();
            }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // Merged tiles carry their materials in their vertices: the uniforms stay neutral.
    private static void Use(StaticProgram program, in Matrix4x4 viewProj)
    {
        Rlgl.EnableShader(program.shader.Id);
        Rlgl.SetUniformMatrix(program.mvp, Matrix4x4.Transpose(viewProj));
        var white = Vector4.One;
        var none = Vector3.Zero;
        float zero = 0f;
        if (program.colour >= 0) Rlgl.SetUniform(program.colour, &white, (int)ShaderUniformDataType.Vec4, 1);
        if (program.emission >= 0) Rlgl.SetUniform(program.emission, &none, (int)ShaderUniformDataType.Vec3, 1);
        if (program.unlit >= 0) Rlgl.SetUniform(program.unlit, &zero, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// The fewest triangles queued before the driver is told to start on them. A software rasteriser only shades
    /// what it has been handed, so handing over the world a few thousand triangles at a time lets its threads shade
    /// while the main thread is still queueing the rest, instead of all of the shading waiting for the swap. Too small
    /// a share and the hand-overs themselves cost more than the overlap gains; a frame of many triangles (a dense
    /// crowd) takes shares of a sixth of the frame before.
    /// </summary>
    public int flushTriangles = 4000;
    private const int SharesPerFrame = 6;
    private int _flushedAt, _share;

    private void FlushEvery()
    {
        if (_share <= 0 || triangles - _flushedAt < _share) return;
        Gl.Flush();
        _flushedAt = triangles;
    }

    // A chunk's vertices go to its GPU mesh (an empty one draws nothing).
    private static void UploadChunk(GeometryChunks c, List<GpuMesh> gpu, int i)
    {
        while (gpu.Count <= i) gpu.Add(GpuMesh.Create(c.cpu[gpu.Count], dynamic: true));
        var cpu = c.cpu[i];
        if (cpu.isEmpty) gpu[i].mesh.TriangleCount = 0;
        else gpu[i].Update(cpu);
    }

    private List<(TextLabel3D label, Vector3 at, Quaternion rotation)> _labelPoses = new(16);

    // Where the labels in view stand, taken with the rest of the picture: a bubble over a walker stays over its head
    // even when the game has moved on by the time the labels are drawn.
    private static void GatherLabels(Scene scene, List<(TextLabel3D, Vector3, Quaternion)> poses, Vector3 camPos, in Frustum frustum, float cullDistance)
    {
        poses.Clear();
        var labels = scene.allLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.isVisible) continue;
            var at = l.transform.position;
            if (Vector3.Distance(at, camPos) > MathF.Min(cullDistance, 120f)) continue;
            if (!frustum.Intersects(at - new Vector3(2f), at + new Vector3(2f))) continue;
            poses.Add((l, at, l.transform.rotation));
        }
    }

    private void DrawLabels(FontAtlas font, Vector3 camPos, Quaternion camRot, float pixelsPerUnit)
    {
        if (_labelPoses.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool any = false;
        uint white = Rlgl.GetTextureIdDefault();
        var tex = font.texture;
        for (int i = 0; i < _labelPoses.Count; i++)
        {
            var (l, at, rotation) = _labelPoses[i];
            if (!l.isVisible) continue;
            float distance = Vector3.Distance(at, camPos);
            var text = l.PlainText(out var runs);
            font.Require(text);
            var (right, up, forward) = ViewMath.LabelFrame(l.faceCamera, rotation, at, camRot, camPos);
            // Far away, a label keeps a readable height on screen instead of shrinking to nothing.
            float size = MathF.Max(l.characterSize, l.minPixelHeight * distance / MathF.Max(1f, pixelsPerUnit));
            var extent = RichExtent(font, text, runs, size);
            var topLeft = at - right * (extent.X * 0.5f) + up * (extent.Y * 0.5f);
            if (l.background.a > 0.001f)
            {
                float pad = size * 0.2f;
                var bgOrigin = topLeft - right * pad + up * pad + forward * 0.01f;
                Rlgl.SetTexture(white);
                Quad(bgOrigin, right, up, extent.X + 2 * pad, extent.Y + 2 * pad, 0, 0, 1, 1, ToRl(l.background));
                Rlgl.SetTexture(0);
            }
            Rlgl.SetTexture(tex.Id);
            float y = 0f;
            int idx = 0, run = 0;
            while (idx < text.Length)
            {
                int next = LineEnd(text, idx);
                float lineWidth = RichLineWidth(font, text, runs, idx, next, size, out float lineScale);
                float lineHeight = size * lineScale * FontAtlas.LineSpacing;
                float x = (extent.X - lineWidth) * 0.5f;
                for (int c = idx; c < next; c++)
                {
                    char ch = text[c];
                    while (run < runs.Count - 1 && c >= runs[run].start + runs[run].length) run++;
                    if (ch is '\n' or '\r') continue;
                    var r = runs.Count > 0 ? runs[run] : new RichTextRun(0, text.Length, l.color, 1f);
                    float glyphSize = size * r.scale;
                    float k = glyphSize / font.baseSize;
                    int cp = GlyphSet.NextCodepoint(text, ref c);
                    if (cp != ' ' && font.TryGetGlyph(cp, out var g))
                    {
                        // Glyphs of a run sit on the line's baseline: smaller ones lower down.
                        float baseline = y + (lineHeight - glyphSize) * 0.5f + (size * lineScale - glyphSize) * 0.5f;
                        var o = topLeft + right * (x + g.offsetX * k) - up * (baseline + g.offsetY * k) - forward * 0.005f;
                        Quad(o, right, up, g.width * k, g.height * k,
                            g.source.X / tex.Width, g.source.Y / tex.Height, (g.source.X + g.source.Width) / tex.Width, (g.source.Y + g.source.Height) / tex.Height, ToRl(r.color));
                    }
                    x += font.Advance(cp, glyphSize);
                }
                y += lineHeight;
                idx = next;
            }
            Rlgl.SetTexture(0);
            any = true;
        }
        Rlgl.DrawRenderBatchActive();
        if (any) drawCalls++;
    }

    /// <summary>Index just past the end of the line starting at <paramref name="start"/>, its line break included.</summary>
    private static int LineEnd(string text, int start)
    {
        int n = text.IndexOf('\n', start);
        return n < 0 ? text.Length : n + 1;
    }

    /// <summary>Width of the characters [from, to) in their runs' sizes; the line's largest run scale comes out.</summary>
    private static float RichLineWidth(FontAtlas font, string text, IReadOnlyList<RichTextRun> runs, int from, int to, float size, out float maxScale)
    {
        float w = 0f;
        maxScale = 0f;
        int run = 0;
        for (int c = from; c < to; c++)
        {
            while (run < runs.Count - 1 && c >= runs[run].start + runs[run].length) run++;
            float scale = runs.Count > 0 ? runs[run].scale : 1f;
            maxScale = MathF.Max(maxScale, scale);
            char ch = text[c];
            if (ch is '\n' or '\r') continue;
            int cp = GlyphSet.NextCodepoint(text, ref c);
            w += font.Advance(cp, size * scale);
        }
        if (maxScale == 0f) maxScale = 1f;
        return w;
    }

    private static Vector2 RichExtent(FontAtlas font, string text, IReadOnlyList<RichTextRun> runs, float size)
    {
        float width = 0f, height = 0f;
        int idx = 0;
        while (idx < text.Length)
        {
            int next = LineEnd(text, idx);
            width = MathF.Max(width, RichLineWidth(font, text, runs, idx, next, size, out float scale));
            height += size * scale * FontAtlas.LineSpacing;
            idx = next;
        }
        return new Vector2(width, height);
    }

    private static void Quad(Vector3 topLeft, Vector3 right, Vector3 up, float w, float h, float u0, float v0, float u1, float v1, RlColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        var tr = topLeft + right * w;
        var bl = topLeft - up * h;
        var br = bl + right * w;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _static.Clear();
        _dynamic.ForgetMeshes();
        foreach (var g in _blobGpu) g.Dispose();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        particles.Dispose();
        textured.Dispose();
        _sky.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_surfaces);
        Raylib_cs.Raylib.UnloadShader(_opaque.shader);
        Raylib_cs.Raylib.UnloadShader(_opaqueUnglazed.shader);
        Raylib_cs.Raylib.UnloadShader(_opaquePlain.shader);
        Raylib_cs.Raylib.UnloadShader(_instancedPlain.shader);
        Raylib_cs.Raylib.UnloadShader(_seeThrough.shader);
        Raylib_cs.Raylib.UnloadShader(_instanced.shader);
        Raylib_cs.Raylib.UnloadShader(_instancedSeeThrough.shader);
    }
}

using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Draws the scene from its cameras: the merged static world (culled per tile by the view volume and the fog),
/// moving objects as instanced copies of meshes kept on the GPU, blob shadows, 3D labels and debug lines.
/// </summary>
public sealed unsafe partial class Renderer3D : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;


    // Opaque draws take the programs without water, see-through ones the full ones (see Shaders.LitFragmentFor);
    // opaque static tiles without glazed parts take the build without glass, plain moving parts and blob shadows the
    // one without patterns.
    private readonly StaticProgram _opaque, _opaqueUnglazed, _opaquePlain, _seeThrough, _depthOnly;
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
        _depthOnly = new StaticProgram(Shaders.DepthFragment, Shaders.DepthVertex);
        _instanced = new InstancedProgram(opaque);
        _instancedPlain = new InstancedProgram(Shaders.LitFragmentFor(false));
        _instancedSeeThrough = new InstancedProgram(full);
        shaderFailed = _opaque.failed || _depthOnly.failed || _opaqueUnglazed.failed || _opaquePlain.failed || _seeThrough.failed || _instanced.failed || _instancedPlain.failed || _instancedSeeThrough.failed;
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
        depthDrawCalls = 0;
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
            batches[i].gpu ??= GpuMesh.Create(batches[i].geometry, dynamic: false, GpuObjects.Kind.StaticTile);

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



    /// <summary>What <see cref="BeginCamera"/> laid out for the drawing that follows, besides the view itself (<see cref="_view"/>).</summary>
    private struct Pass
    {
        public RenderSettings settings;
        public int width, height;
        public bool skyAfter;
    }

    private Pass _pass;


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


    /// <summary>The bulk of the pending pass: moving parts, static tiles, sky, blob shadows and see-through things.</summary>
    public void DrawWorld()
    {
        ref var p = ref _pass;
        ref readonly var v = ref _view;
        // Opaque pieces are drawn unblended: a blended draw reads back every pixel it covers and mixes it, which the
        // software rasteriser pays for on each one, and an opaque piece's alpha of one would give the same colour.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var st = _staticNow;
        bool prepass = depthPrepass && st.opaqueCount > 0;
        if (prepass) DrawDepth(st, v.viewProj);

        // Moving things first: they are mostly near the camera and hide the world behind them from the rasteriser.
        DrawInstanced(_opaqueDraws, _opaqueDrawCount, v.viewProj, _instanced, _instancedPlain);

        // Static world, tile by tile, nearest first; after the depth pass its depths are in place already, and only
        // the nearest surface of each pixel passes the test (the one the picture shows either way).
        if (prepass)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
        }
        DrawStatic(st.opaque, st.opaqueCount, st, v.viewProj, null);
        if (prepass) Rlgl.EnableDepthMask();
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

    /// <summary>
    /// Whether the opaque static world lays down its depth alone before it is lit. The ground is nearest by its tile,
    /// so it is drawn before the walls, desks and people standing on it, and without this pass the rasteriser would
    /// light every pixel of it they then cover: 1.6 to 2.2 lit surfaces per pixel in the town and the classrooms.
    /// Depth alone costs a small part of lighting, and after it each pixel is lit once.
    /// </summary>
    public bool depthPrepass = true;

    /// <summary>Draw calls of the depth pass in the last frame (kept apart from <see cref="drawCalls"/>: the same tiles again).</summary>
    public int depthDrawCalls { get; private set; }

    // The opaque static tiles' depth, no colour; handed to the rasteriser at once, so it works on the depths while the
    // rest is queued.
    private void DrawDepth(StaticDraws d, in Matrix4x4 viewProj)
    {
        Rlgl.ColorMask(false, false, false, false);
        Use(_depthOnly, viewProj);
        fixed (int* firsts = d.firsts, counts = d.counts)
            for (int i = 0; i < d.opaqueCount; i++)
            {
                ref readonly var t = ref d.opaque[i];
                var g = (GpuMesh)t.batch.gpu!;
                Rlgl.EnableVertexArray(g.mesh.VaoId);
                Rlgl.EnableVertexBufferElement(g.mesh.VboId[6]);
                Gl.DrawRuns(firsts + t.firstRun, counts + t.firstRun, t.runs);
                depthDrawCalls++;
            }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        if (_share > 0) Gl.Flush();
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
        while (gpu.Count <= i) gpu.Add(GpuMesh.Create(c.cpu[gpu.Count], dynamic: true, GpuObjects.Kind.Streamed));
        var cpu = c.cpu[i];
        if (cpu.isEmpty) gpu[i].mesh.TriangleCount = 0;
        else gpu[i].Update(cpu);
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
        Raylib_cs.Raylib.UnloadShader(_depthOnly.shader);
        Raylib_cs.Raylib.UnloadShader(_instanced.shader);
        Raylib_cs.Raylib.UnloadShader(_instancedSeeThrough.shader);
    }
}

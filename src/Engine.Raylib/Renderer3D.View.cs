using System.Numerics;

namespace SchoolTown.Engine.Raylib;

// What a camera sees, worked out from the scene alone: its view, the moving parts gathered and the labels, also ahead of the frame on the game's thread.
public sealed unsafe partial class Renderer3D
{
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

    private double _collectMs;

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
}

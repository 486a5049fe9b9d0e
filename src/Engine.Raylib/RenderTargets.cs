using System.Numerics;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Cameras that draw into render textures. Their scenes are flat plates (textured quads facing the camera, such as
/// an avatar's skin and face layers), drawn with an orthographic view. A picture is drawn again only when what
/// its camera sees has changed (a plate's colour, pattern or place), so a still avatar costs nothing per frame.
/// </summary>
public sealed class RenderTargets : IDisposable
{
    private readonly PatternTextures _patterns;
    private readonly Dictionary<RenderTexture, (RenderTexture2D target, long seen)> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float depth, MeshRenderer plate)> _plates = new(16);

    public int drawn { get; private set; }

    /// <summary>Render textures on the graphics device now, over every host; a figure for trials of what scenes leave behind.</summary>
    public static int live => s_live;
    private static int s_live;

    public RenderTargets(PatternTextures patterns) { _patterns = patterns; }

    public bool TryGet(RenderTexture rt, out Texture2D texture)
    {
        if (_targets.TryGetValue(rt, out var t)) { texture = t.target.Texture; return true; }
        texture = default;
        return false;
    }

    /// <summary>Draws every enabled camera that has a target texture and whose view changed; before the 3D pass.</summary>
    public void Render(Scene scene)
    {
        drawn = 0;
        var cams = scene.allCameras;
        // Each avatar's picture is 8 MB on the device: those no camera of this scene films into any more (a scene
        // left, an avatar removed) are given back.
        if (!ReferenceEquals(scene, _scene) || scene.structureVersion != _structure)
        {
            _scene = scene;
            _structure = scene.structureVersion;
            Release(cams);
        }
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.targetTexture is not { } rt || !cam.isActiveAndEnabled) continue;
            if (!_targets.TryGetValue(rt, out var t))
            {
                t = (Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height)), long.MinValue);
                Interlocked.Increment(ref s_live);
                GpuObjects.Made(GpuObjects.Kind.CameraTarget, TargetBytes(t.target));
                Raylib_cs.Raylib.SetTextureFilter(t.target.Texture, TextureFilter.Bilinear);
            }
            Collect(scene, cam);
            long seen = Fingerprint(cam);
            if (seen != t.seen)
            {
                Draw(cam, rt, t.target);
                t.seen = seen;
                drawn++;
            }
            _targets[rt] = t;
        }
    }

    private readonly Dictionary<Camera, RendererSelection> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RenderTexture> _filmedInto = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _unused = new(4);
    private Scene? _scene;
    private int _structure;

    private void Release(IReadOnlyList<Camera> cams)
    {
        _filmedInto.Clear();
        for (int i = 0; i < cams.Count; i++)
            if (!cams[i]._destroyed && cams[i].targetTexture is { } rt) _filmedInto.Add(rt);
        _unused.Clear();
        foreach (var rt in _targets.Keys)
            if (!_filmedInto.Contains(rt)) _unused.Add(rt);
        foreach (var rt in _unused)
        {
            Unload(_targets[rt].target);
            _targets.Remove(rt);
        }
        _unused.Clear();
        _filmedInto.Clear();
        Forget(_scene!);
    }

    // The renderers on a camera's layers, listed again only when the scene's objects (or their layers) change.
    private List<MeshRenderer> OnLayers(Scene scene, Camera cam)
    {
        if (!_seen.TryGetValue(cam, out var seen))
        {
            seen = RendererSelection.OnLayers();
            _seen[cam] = seen;
        }
        var list = seen.Of(scene, cam.cullingMask);
        if (_seen.Count > 16) Forget(scene);
        return list;
    }

    // Cameras of scenes gone leave with them.
    private void Forget(Scene current)
    {
        foreach (var (cam, seen) in _seen)
            if (!ReferenceEquals(seen.scene, current) || cam._destroyed) _seen.Remove(cam);
    }

    private void Collect(Scene scene, Camera cam)
    {
        _plates.Clear();
        var all = OnLayers(scene, cam);
        var ct = cam.transform;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isVisible) continue;
            var local = ct.InverseTransformPoint(r.transform.position);
            float depth = local.Z;
            if (depth < cam.nearClipPlane || depth > cam.farClipPlane) continue;
            // Outside the view: a plate's centre more than a plate's size beyond the edges.
            float reach = r.transform.lossyScale.Length() + cam.orthographicSize * (rtAspect(cam) + 1f);
            if (MathF.Abs(local.X) > reach || MathF.Abs(local.Y) > reach) continue;
            _plates.Add((depth, r));
        }
        // Far plates first, so the nearer layers lie over them. A handful of plates: insertion sort, no comparer.
        for (int i = 1; i < _plates.Count; i++)
        {
            var p = _plates[i];
            int j = i - 1;
            while (j >= 0 && _plates[j].depth < p.depth) { _plates[j + 1] = _plates[j]; j--; }
            _plates[j + 1] = p;
        }
    }

    private static float rtAspect(Camera cam) => cam.targetTexture is { } t && t.height > 0 ? (float)t.width / t.height : 1f;

    private long Fingerprint(Camera cam)
    {
        var h = new HashCode();
        h.Add(cam.backgroundColor);
        h.Add(cam.orthographicSize);
        foreach (var (depth, p) in _plates)
        {
            h.Add(p.material.color);
            h.Add(p.material.texture);
            h.Add(depth);
            h.Add(cam.transform.InverseTransformPoint(p.transform.position));
            h.Add(p.transform.lossyScale);
        }
        return (uint)h.ToHashCode() | (long)_plates.Count << 32;
    }

    private void Draw(Camera cam, RenderTexture rt, RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginTextureMode(target);
        var bg = cam.backgroundColor;
        Raylib_cs.Raylib.ClearBackground(Renderer3D.ToRl(bg));
        float w = rt.width, h = rt.height;
        float halfH = MathF.Max(1e-4f, cam.orthographicSize), halfW = halfH * w / h;
        var ct = cam.transform;
        foreach (var (_, p) in _plates)
        {
            // A plate is a unit quad: its top-left and bottom-right corners, seen from the camera.
            var a = ct.InverseTransformPoint(p.transform.TransformPoint(new Vector3(-0.5f, 0.5f, 0f)));
            var b = ct.InverseTransformPoint(p.transform.TransformPoint(new Vector3(0.5f, -0.5f, 0f)));
            float x0 = (MathF.Min(a.X, b.X) / halfW * 0.5f + 0.5f) * w, x1 = (MathF.Max(a.X, b.X) / halfW * 0.5f + 0.5f) * w;
            float y0 = (0.5f - MathF.Max(a.Y, b.Y) / halfH * 0.5f) * h, y1 = (0.5f - MathF.Min(a.Y, b.Y) / halfH * 0.5f) * h;
            var dest = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            var tint = Renderer3D.ToRl(p.material.color);
            if (p.material.texture is { } key)
            {
                var tex = _patterns.Get(key);
                Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, tint);
            }
            else Raylib_cs.Raylib.DrawRectangleRec(dest, tint);
        }
        Raylib_cs.Raylib.EndTextureMode();
    }

    private static void Unload(RenderTexture2D target)
    {
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        Interlocked.Decrement(ref s_live);
        GpuObjects.Freed(GpuObjects.Kind.CameraTarget, TargetBytes(target));
    }

    // The picture and its depth buffer.
    internal static long TargetBytes(in RenderTexture2D t) => GpuObjects.TextureBytes(t.Texture.Width, t.Texture.Height) * 2;

    public void Dispose()
    {
        foreach (var t in _targets.Values) Unload(t.target);
        _targets.Clear();
    }
}

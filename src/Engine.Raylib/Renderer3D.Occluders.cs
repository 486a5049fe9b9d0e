using System.Numerics;

namespace SchoolTown.Engine.Raylib;

// Occluders: the large static boxes in view drawn into a small depth picture that hides what lies behind them.
public sealed unsafe partial class Renderer3D
{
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
}

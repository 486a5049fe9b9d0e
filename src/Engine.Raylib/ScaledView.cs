using System.Numerics;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The 3D view drawn at a share of the window: into a texture of that size, then stretched over the window before
/// the interface is painted at full size. At 100 % nothing of this is used and the world is drawn straight to the
/// window.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private RenderTexture2D _target;
    private bool _has, _active;

    /// <summary>The size the 3D view is drawn at for a window and a scale in percent.</summary>
    public static (int width, int height) SizeFor(int width, int height, int percent)
    {
        if (percent >= 100) return (width, height);
        return (Math.Max(1, (int)MathF.Round(width * percent / 100f)), Math.Max(1, (int)MathF.Round(height * percent / 100f)));
    }

    /// <summary>Starts drawing the world at <paramref name="percent"/> of the window; the size to draw it at.</summary>
    public (int width, int height) Begin(int width, int height, int percent)
    {
        var size = SizeFor(width, height, percent);
        _active = size != (width, height);
        if (!_active) return size;
        if (!_has || _target.Texture.Width != size.width || _target.Texture.Height != size.height)
        {
            if (_has) Unload();
            _target = Raylib_cs.Raylib.LoadRenderTexture(size.width, size.height);
            GpuObjects.Made(GpuObjects.Kind.Texture, RenderTargets.TargetBytes(_target));
            Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _has = true;
        }
        Raylib_cs.Raylib.BeginTextureMode(_target);
        return size;
    }

    /// <summary>Ends the world's drawing and stretches it over the window (a no-op at full size).</summary>
    public void End(int width, int height)
    {
        if (!_active) return;
        _active = false;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndTextureMode();
        // Render textures are stored bottom up: the source is read with a negative height.
        var tex = _target.Texture;
        // The picture replaces what is below it: unblended, the rasteriser need not read the window back to mix it in.
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Unload()
    {
        GpuObjects.Freed(GpuObjects.Kind.Texture, RenderTargets.TargetBytes(_target));
        Raylib_cs.Raylib.UnloadRenderTexture(_target);
    }

    public void Dispose()
    {
        if (_has) Unload();
        _has = false;
    }
}

using System.Numerics;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Draws every live particle as a camera-facing quad with a soft round spot, all systems together: one batch for
/// the blended ones and one for the additive ones (more only past the batch size), so thousands cost a few draw calls.
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    private Texture2D _spot;
    private bool _made;

    public int drawCalls { get; private set; }
    public int particlesDrawn { get; private set; }

    private void Make()
    {
        if (_made) return;
        _made = true;
        var img = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0.05f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _spot = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(_spot, TextureFilter.Bilinear);
    }

    /// <summary>Draws inside the 3D pass of a camera (game frame); returns the draw calls used.</summary>
    public int Draw(Vector3 camPos, Quaternion camRot, float cullDistance)
    {
        drawCalls = 0;
        particlesDrawn = 0;
        var systems = ParticleSystem.live;
        if (systems.Count == 0) return 0;
        Make();
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Pass(systems, ParticleBlend.Alpha, camPos, right, up, forward, cullDistance);
        Pass(systems, ParticleBlend.Additive, camPos, right, up, forward, cullDistance);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawCalls;
    }

    private void Pass(IReadOnlyList<ParticleSystem> systems, ParticleBlend blend, Vector3 camPos, Vector3 right, Vector3 up, Vector3 forward, float cull)
    {
        bool any = false;
        int inBatch = 0;
        float cull2 = cull * cull;
        for (int s = 0; s < systems.Count; s++)
        {
            var sys = systems[s];
            if (sys.blend != blend || sys.particleCount == 0 || !sys.isActiveAndEnabled) continue;
            if (!any)
            {
                any = true;
                Rlgl.SetBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.SetTexture(_spot.Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            var ps = sys.particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var d = p.position - camPos;
                if (Vector3.Dot(d, forward) < 0.05f || d.LengthSquared() > cull2) continue;
                // The batch holds a fixed number of vertices: a full one is drawn and a new one begun.
                if (inBatch >= BatchQuads)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    drawCalls++;
                    inBatch = 0;
                    Rlgl.SetTexture(_spot.Id);
                    Rlgl.Begin(DrawMode.Quads);
                }
                var c = sys.ColorAt(p);
                float h = p.size * 0.5f;
                float cs = MathF.Cos(p.spin) * h, sn = MathF.Sin(p.spin) * h;
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                var v0 = p.position - ax + ay; var v1 = p.position - ax - ay; var v2 = p.position + ax - ay; var v3 = p.position + ax + ay;
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(v0.X, v0.Y, v0.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(v1.X, v1.Y, v1.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(v2.X, v2.Y, v2.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(v3.X, v3.Y, v3.Z);
                inBatch++;
                particlesDrawn++;
            }
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (inBatch > 0) drawCalls++;
    }

    // Quads the host's vertex batch takes before it must be drawn (its buffer holds 8192 quads).
    private const int BatchQuads = 8000;

    public void Dispose()
    {
        if (_made) Raylib_cs.Raylib.UnloadTexture(_spot);
        _made = false;
    }
}

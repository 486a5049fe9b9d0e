using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The sky behind the world: a dome round the eye whose colour runs from the fog colour at the horizon (so the
/// fogged far town melts into it) to the sky colour overhead, a glow and a soft disc where the sun stands, and a few
/// slow clouds. Drawn after the opaque world on the far plane with the depth test on, so only the pixels the world
/// leaves open are shaded.
/// </summary>
public sealed unsafe class SkyDome : IDisposable
{
    /// <summary>
    /// The vertex stage overrides depth, so this need not fit the camera's clip planes. Billboard
    /// widths are in the same units, so changing it alters the apparent size of the sun and clouds.
    /// </summary>
    private const float Radius = 100f;
    private const int Segments = 32;
    // Elevations of the dome's rings, in degrees: a skirt below the horizon, dense near it where the colour changes.
    private static readonly float[] Rings = { -30f, -2f, 2f, 6f, 12f, 20f, 32f, 48f, 66f, 90f };
    /// <summary>
    /// Azimuth and elevation are in degrees and width in world units; seed varies drift speed,
    /// height and opacity between clouds.
    /// </summary>
    private static readonly (float azimuth, float elevation, float width, float seed)[] CloudPlaces =
    {
        (10f, 14f, 46f, 0.1f), (52f, 22f, 34f, 0.7f), (95f, 11f, 52f, 0.3f), (140f, 18f, 40f, 0.9f), (185f, 9f, 58f, 0.5f),
        (228f, 25f, 30f, 0.2f), (262f, 13f, 44f, 0.8f), (305f, 19f, 38f, 0.4f), (338f, 30f, 28f, 0.6f), (120f, 36f, 26f, 0.15f),
    };

    // Pins the sky to the far plane, just in front of the cleared depth.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    private readonly Vector3[] _dirs;
    private Texture2D _cloud, _sun;
    private readonly Shader _shader;
    private readonly bool _loaded;

    public SkyDome()
    {
        // One column more than Segments: the last repeats the first direction, so Draw can take a
        // + 1 at the seam without wrapping.
        _dirs = new Vector3[Rings.Length * (Segments + 1)];
        for (int r = 0; r < Rings.Length; r++)
            for (int s = 0; s <= Segments; s++)
            {
                float el = Rings[r] * MathF.PI / 180f, az = s * MathF.Tau / Segments;
                _dirs[r * (Segments + 1) + s] = new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
            }
        _cloud = MakeTexture(128, 64, CloudAlpha);
        // Full alpha out to 0.32 of the half-width, then a step down to 0.55 that fades with the
        // square to nothing at the rim: at d = 0.66 it is 0.5 * 0.5 * 0.55, about 0.14.
        _sun = MakeTexture(64, 64, (x, y) =>
        {
            float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32f;
            return d < 0.32f ? 1f : MathF.Max(0f, 1f - (d - 0.32f) / 0.68f) * MathF.Max(0f, 1f - (d - 0.32f) / 0.68f) * 0.55f;
        });
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // raylib hands back its default shader when compiling fails; that one does not pin depth,
        // so Draw then leaves the sky out.
        _loaded = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Draws the sky for an eye; expects the 3D pass with its view and projection set.</summary>
    public void Draw(RenderSettings rs, Vector3 eye, float time)
    {
        if (!_loaded) return;
        var toSun = rs.sunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(rs.sunDirection) : Vector3.UnitY;
        var horizon = rs.fogColor;
        var zenith = rs.skyColor;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int r = 0; r + 1 < Rings.Length; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * (Segments + 1) + s, b = a + 1, c = a + Segments + 1, d = c + 1;
                DomeVertex(a, eye, toSun, horizon, zenith); DomeVertex(c, eye, toSun, horizon, zenith); DomeVertex(b, eye, toSun, horizon, zenith);
                DomeVertex(b, eye, toSun, horizon, zenith); DomeVertex(c, eye, toSun, horizon, zenith); DomeVertex(d, eye, toSun, horizon, zenith);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        // The dome is opaque and may be drawn unblended; the sun and the clouds over it are soft-edged.
        Rlgl.EnableColorBlend();
        if (rs.clouds)
        {
            Rlgl.SetTexture(_sun.Id);
            Billboard(eye, toSun, 16f, 16f, new RlColor(255, 250, 232, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(_cloud.Id);
            // Clouds lit a little warmer on the sun's side.
            for (int i = 0; i < CloudPlaces.Length; i++)
            {
                var (az0, el0, w, seed) = CloudPlaces[i];
                float az = (az0 + time * (0.25f + seed * 0.2f)) * MathF.PI / 180f, el = el0 * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
                float toward = MathF.Max(0f, Vector3.Dot(dir, toSun));
                byte shade = (byte)(232 + 23 * toward);
                Billboard(eye, dir, w, w * (0.32f + 0.12f * seed), new RlColor(shade, shade, (byte)(shade - 6 + 6 * toward), (byte)(200 + 40 * seed)));
            }
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DomeVertex(int i, Vector3 eye, Vector3 toSun, Color horizon, Color zenith)
    {
        var d = _dirs[i];
        // The exponent lifts the colour quickly off the horizon: at 12 degrees d.Y is 0.21 and t
        // already 0.42. Directions below the horizon keep the fog colour, and a negative base
        // would give NaN.
        float t = d.Y <= 0f ? 0f : MathF.Pow(d.Y, 0.55f);
        // The sixth power keeps the glow near the sun: 0.3 at its centre, about 0.13 at 30 degrees
        // away. Smaller shares for green and blue make it warm.
        float glow = MathF.Pow(MathF.Max(0f, Vector3.Dot(d, toSun)), 6f) * 0.3f;
        float cr = horizon.r + (zenith.r - horizon.r) * t + glow;
        float cg = horizon.g + (zenith.g - horizon.g) * t + glow * 0.95f;
        float cb = horizon.b + (zenith.b - horizon.b) * t + glow * 0.8f;
        Rlgl.Color4ub(Byte(cr), Byte(cg), Byte(cb), 255);
        var p = eye + d * Radius;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Rounds to the nearest step; the clamp catches sums above 1 where the glow meets a bright
    /// sky.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    private static void Billboard(Vector3 eye, Vector3 dir, float width, float height, RlColor c)
    {
        var right = Vector3.Cross(Vector3.UnitY, dir);
        // Straight up or down the cross product vanishes, so a fixed axis stands in.
        right = right.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Normalize(Vector3.Cross(dir, right));
        var center = eye + dir * (Radius * 0.95f);
        var a = center - right * (width * 0.5f) + up * (height * 0.5f);
        var b = center - right * (width * 0.5f) - up * (height * 0.5f);
        var e = center + right * (width * 0.5f) - up * (height * 0.5f);
        var f = center + right * (width * 0.5f) + up * (height * 0.5f);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Texture row 0 goes to the upper edge, so the faded base made by CloudAlpha faces the
        // ground.
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(e.X, e.Y, e.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(f.X, f.Y, f.Z);
        Rlgl.End();
    }

    // A cloud: a few soft puffs over a flatter base, thinning out at the edges.
    private static float CloudAlpha(int x, int y)
    {
        float u = x / 127f, v = y / 63f;
        float a = 0f;
        // Triples of centre u, centre v and radius. The strongest puff wins rather than the sum,
        // so overlaps do not build up.
        ReadOnlySpan<float> puffs = [0.22f, 0.58f, 0.2f, 0.4f, 0.42f, 0.27f, 0.62f, 0.45f, 0.24f, 0.8f, 0.6f, 0.17f, 0.5f, 0.7f, 0.3f];
        for (int i = 0; i + 2 < puffs.Length; i += 3)
        {
            float dx = (u - puffs[i]) / puffs[i + 2], dy = (v - puffs[i + 1]) / (puffs[i + 2] * 1.6f);
            a = MathF.Max(a, 1f - (dx * dx + dy * dy));
        }
        // Fades the outer sixth at each side and the lowest fifth: v = 0.9 gives 0.5. The top is
        // shaped by the puffs alone.
        float edge = MathF.Min(1f, MathF.Min(u, 1f - u) * 6f) * MathF.Min(1f, (1f - v) * 5f);
        return Math.Clamp(a * 1.6f, 0f, 1f) * edge;
    }

    private static Texture2D MakeTexture(int w, int h, Func<int, int, float> alpha)
    {
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // White even where transparent, so filtering brings in no dark fringe and the
                // billboard's colour sets the tint.
                data[i] = data[i + 1] = data[i + 2] = 255;
                data[i + 3] = (byte)(Math.Clamp(alpha(x, y), 0f, 1f) * 255f);
            }
        Texture2D t;
        // The array needs pinning only for this call, which uploads the pixels before it returns.
        fixed (byte* p = data)
            t = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        // Without clamping, filtering at the border would blend in texels from the opposite edge.
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(_shader);
        Raylib_cs.Raylib.UnloadTexture(_cloud);
        Raylib_cs.Raylib.UnloadTexture(_sun);
    }
}

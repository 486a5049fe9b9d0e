using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The world's surface patterns (<see cref="SurfacePattern"/>), drawn by code into one atlas once when the window opens.
/// Each pattern is painted in a 256-texel square, stored halved, and tiles seamlessly in its 128 texels, sitting in a
/// 256-texel cell with a wrapped border of 64, so
/// the lighting shader can sample coarse levels without bleeding into a neighbour. Colours are stored at half their
/// value (the shader doubles them) with each pattern's average brought to one, so a pattern adds detail while the
/// material keeps its colour.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Texels a pattern is drawn at, and stored at after halving (a smaller atlas samples much faster in software).</summary>
    public const int Painted = 256, Tile = 128, Cell = 256, Size = 1024, Border = (Cell - Tile) / 2;

    /// <summary>The atlas in RGBA bytes, rows top to bottom.</summary>
    public static byte[] Generate()
    {
        var atlas = new byte[Size * Size * 4];
        int kinds = Enum.GetValues<SurfacePattern>().Length - 1;
        Parallel.For(1, kinds + 1, k =>
        {
            var painted = new float[Painted * Painted * 4];
            Paint((SurfacePattern)k, painted);
            var tile = Halve(painted);
            if ((SurfacePattern)k != SurfacePattern.Glass) Normalise(tile);
            int cx = (k - 1) % 4 * Cell, cy = (k - 1) / 4 * Cell;
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    int tx = (x - Border + Tile) % Tile, ty = (y - Border + Tile) % Tile;
                    int s = (ty * Tile + tx) * 4, d = ((cy + y) * Size + cx + x) * 4;
                    for (int c = 0; c < 3; c++) atlas[d + c] = (byte)Math.Clamp(tile[s + c] * 127.5f + 0.5f, 0f, 255f);
                    atlas[d + 3] = (byte)Math.Clamp(tile[s + 3] * 255f + 0.5f, 0f, 255f);
                }
        });
        return atlas;
    }

    /// <summary>Uploads the atlas with its mipmaps; call with a GL context current.</summary>
    public static unsafe Texture2D Load()
    {
        var data = Generate();
        Texture2D t;
        fixed (byte* p = data)
        {
            var img = new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
        // One mipmap level per sample rather than a blend of two: half the texel reads for the software rasteriser,
        // and the patterns are soft enough that the change of level does not show.
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    // Each texel of the stored tile is the mean of four painted ones; the painted tile wraps, so the halved one does.
    private static float[] Halve(float[] p)
    {
        var t = new float[Tile * Tile * 4];
        for (int y = 0; y < Tile; y++)
            for (int x = 0; x < Tile; x++)
                for (int c = 0; c < 4; c++)
                {
                    int a = ((2 * y) * Painted + 2 * x) * 4 + c, b = a + Painted * 4;
                    t[(y * Tile + x) * 4 + c] = (p[a] + p[a + 4] + p[b] + p[b + 4]) * 0.25f;
                }
        return t;
    }

    // Brings the pattern's mean brightness to one, so it changes no material's average colour.
    private static void Normalise(float[] tile)
    {
        double sum = 0;
        for (int i = 0; i < tile.Length; i += 4) sum += (tile[i] + tile[i + 1] + tile[i + 2]) / 3.0;
        float k = (float)(Tile * Tile / Math.Max(sum, 1e-6));
        for (int i = 0; i < tile.Length; i += 4)
        {
            tile[i] *= k; tile[i + 1] *= k; tile[i + 2] *= k;
        }
    }

    private static void Paint(SurfacePattern kind, float[] t)
    {
        for (int y = 0; y < Painted; y++)
            for (int x = 0; x < Painted; x++)
            {
                float r = 1, g = 1, b = 1, a = 1;
                switch (kind)
                {
                    case SurfacePattern.Asphalt:
                    {
                        float v = 0.9f + 0.14f * Fbm(x, y, 32, 4, 11) + 0.1f * (Hash(x, y, 3) - 0.5f);
                        if (Hash(x, y, 5) > 0.985f) v += 0.35f;
                        r = g = b = v;
                        break;
                    }
                    case SurfacePattern.Pavement:
                    {
                        // Square slabs of half a metre with dark joints; each slab a shade of its own.
                        int sx = x / 64, sy = y / 64, lx = x % 64, ly = y % 64;
                        float v = 0.92f + 0.12f * Hash(sx, sy, 7) + 0.06f * Fbm(x, y, 64, 3, 13);
                        if (lx < 3 || ly < 3) v = 0.62f;
                        else if (lx < 5 || ly < 5) v *= 0.92f;
                        r = g = b = v;
                        break;
                    }
                    case SurfacePattern.Sand:
                    {
                        float v = 0.94f + 0.1f * Fbm(x, y, 32, 3, 17) + 0.12f * (Hash(x, y, 19) - 0.5f);
                        if (Hash(x, y, 23) > 0.992f) v *= 0.72f;
                        r = v * 1.02f; g = v; b = v * 0.96f;
                        break;
                    }
                    case SurfacePattern.Grass:
                    {
                        float patch = Fbm(x, y, 64, 3, 29);
                        float blade = Hash(x, y / 3, 31);
                        float v = 0.85f + 0.18f * patch + 0.22f * (blade - 0.5f);
                        r = v * (0.95f + 0.2f * patch); g = v; b = v * (0.9f - 0.1f * patch);
                        break;
                    }
                    case SurfacePattern.Plaster:
                    {
                        float v = 0.96f + 0.05f * Fbm(x, y, 32, 4, 37) + 0.03f * (Hash(x, y, 41) - 0.5f);
                        r = g = b = v;
                        break;
                    }
                    case SurfacePattern.WallTiles:
                    {
                        int lx = x % 64, ly = y % 64;
                        float v = 0.97f + 0.05f * Hash(x / 64, y / 64, 43) + 0.02f * Fbm(x, y, 32, 2, 47);
                        if (lx < 2 || ly < 2) v = 0.78f;
                        // A soft sheen in each tile's upper corner.
                        v += 0.04f * MathF.Max(0, 1f - (lx + ly) / 40f);
                        r = g = b = v;
                        break;
                    }
                    case SurfacePattern.RoofTiles:
                    {
                        // Overlapping rows: each tile darker at its lower edge, where the next row lies over it.
                        int row = y / 32, ly = y % 32;
                        int col = (x + (row % 2) * 16) / 32, lx = (x + (row % 2) * 16) % 32;
                        float v = 0.8f + 0.3f * ly / 32f + 0.1f * Hash(col, row, 53);
                        if (ly > 28) v = 0.55f;
                        if (lx < 2) v *= 0.8f;
                        float curve = MathF.Sin(lx / 32f * MathF.PI);
                        v *= 0.9f + 0.12f * curve;
                        r = g = b = v;
                        break;
                    }
                    case SurfacePattern.Wood:
                    {
                        // Boards along x, their grain stretched with them, joints staggered from board to board.
                        int board = y / 32, ly = y % 32;
                        int shift = (int)(Hash(board, 0, 59) * 256);
                        int lx = (x + shift) % 256;
                        float grain = 0.6f * Noise(x * 4f / Painted, y * 64f / Painted, 4, 64, 61) + 0.4f * Noise(x * 8f / Painted, y * 128f / Painted, 8, 128, 63);
                        float v = 0.85f + 0.15f * Hash(board, 1, 67) + 0.18f * grain + 0.05f * MathF.Sin(y * 1.3f + grain * 6f);
                        if (ly < 1 || lx < 1) v = 0.5f;
                        r = v; g = v * 0.97f; b = v * 0.93f;
                        break;
                    }
                    case SurfacePattern.Lino:
                    {
                        bool check = (x / 128 + y / 128) % 2 == 0;
                        float v = (check ? 1.04f : 0.95f) + 0.04f * Fbm(x, y, 32, 3, 71);
                        if (Hash(x, y, 73) > 0.97f) v *= 0.9f;
                        r = g = b = v;
                        break;
                    }
                    case SurfacePattern.Tatami:
                    {
                        // Two mats side by side, finely woven across, with dark cloth borders along their long sides.
                        int lx = x % 128;
                        float weave = (y % 8 < 4 ? 1.1f : 0.86f) + 0.08f * (Hash(x / 4, y / 4, 79) - 0.5f);
                        float v = weave * (0.96f + 0.06f * Fbm(x, y, 64, 2, 83));
                        if (lx < 9 || lx > 118) { r = 0.42f; g = 0.36f; b = 0.32f; }
                        else { r = v; g = v; b = v * 0.94f; }
                        break;
                    }
                    case SurfacePattern.Blackboard:
                    {
                        float smudge = Fbm(x, y, 64, 3, 89);
                        float stroke = MathF.Max(0, MathF.Sin(y * MathF.Tau * 3f / Painted + smudge * 4f)) * 0.06f;
                        float v = 0.9f + 0.22f * smudge + stroke;
                        r = g = b = v;
                        break;
                    }
                    case SurfacePattern.Glass:
                    {
                        // Light frames round four panes (alpha 0 on the frames); panes brighter at the top, with a streak.
                        int lx = x % 128;
                        bool frame = lx < 7 || lx > 121 || y < 5 || y > 251 || (y > 150 && y < 160);
                        if (frame) { r = g = b = 1; a = 0; }
                        else
                        {
                            float v = 1.15f - 0.3f * y / 256f;
                            float streak = MathF.Abs(((x + y * 0.6f) % 90f) - 45f) < 6f ? 0.15f : 0f;
                            r = g = b = (v + streak) * 0.9f;
                        }
                        break;
                    }
                    case SurfacePattern.Water:
                    {
                        float w = Fbm(x, y, 64, 3, 97);
                        float ripple = MathF.Sin((x + w * 60f) * MathF.Tau / 64f) * MathF.Sin((y + w * 40f) * MathF.Tau / 64f);
                        float v = 0.95f + 0.12f * ripple + 0.1f * w;
                        r = v * 0.97f; g = v; b = v * 1.03f;
                        break;
                    }
                    case SurfacePattern.Bricks:
                    {
                        int row = y / 16, ly = y % 16;
                        int col = (x + (row % 2) * 16) / 32, lx = (x + (row % 2) * 16) % 32;
                        float v = 0.85f + 0.25f * Hash(col, row, 101) + 0.06f * Fbm(x, y, 32, 2, 103);
                        if (ly < 2 || lx < 2) { r = 1.45f; g = 1.45f; b = 1.4f; }
                        else { r = v; g = v * 0.96f; b = v * 0.94f; }
                        break;
                    }
                    case SurfacePattern.Leaves:
                    {
                        float clump = Fbm(x, y, 32, 4, 107);
                        float leaf = Hash(x / 3, y / 3, 109);
                        float v = 0.7f + 0.5f * clump + 0.2f * (leaf - 0.5f);
                        r = v * (0.9f + 0.15f * clump); g = v; b = v * 0.9f;
                        break;
                    }
                }
                int i = (y * Painted + x) * 4;
                t[i] = r; t[i + 1] = g; t[i + 2] = b; t[i + 3] = a;
            }
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    // Value noise that repeats every `period` texels, so the tile wraps without a seam; -1..1.
    private static float Noise(float x, float y, int period, int seed) => Noise(x, y, period, period, seed);

    private static float Noise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int xa = Mod(x0, periodX), xb = Mod(x0 + 1, periodX), ya = Mod(y0, periodY), yb = Mod(y0 + 1, periodY);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return (a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy) * 2f - 1f;
    }

    private static int Mod(int v, int m) => ((v % m) + m) % m;

    /// <summary>Octaves of tiling noise: the first has cells of Tile/cells texels. Roughly -1..1.</summary>
    private static float Fbm(float x, float y, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.6f, norm = 0;
        float scale = cells / (float)Painted;
        int period = cells;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Noise(x * scale, y * scale, period, seed + o * 7);
            norm += amp;
            amp *= 0.5f;
            scale *= 2f;
            period *= 2;
        }
        return sum / norm;
    }
}

/*
 * Paints tintable pattern images in code and hands out one GPU texture per key. Get looks in the
 * _made cache first; on a miss Make paints the pixels on the CPU, and Get uploads them, sets up
 * sampling and books the size with GpuObjects. Dispose walks the same cache to unload the textures
 * and take those sizes off again. Uploading and unloading need Raylib's graphics context, so both
 * Get and Dispose belong between opening and closing the window.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The patterns a material's texture key names, made once on first use: light greys and white, so the material's
/// colour tints them. Face patterns are drawn on white for the avatar's face plate.
/// </summary>
public sealed class PatternTextures : IDisposable
{
    /// <summary>
    /// Ordinal keys are case-sensitive, as is the switch in Make: "Bricks" misses "bricks" and is
    /// cached as plain white.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _made = new(StringComparer.Ordinal);

    public Texture2D Get(string key)
    {
        if (_made.TryGetValue(key, out var t)) return t;
        var img = Make(key);
        t = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        // Trilinear filtering blends between mip levels, so they are built first; the call updates
        // t by reference, which is why t is cached only afterwards.
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        GpuObjects.Made(GpuObjects.Kind.Texture, GpuObjects.TextureBytes(t.Width, t.Height, mipmaps: true));
        _made[key] = t;
        return t;
    }

    private static readonly RlColor White = new(255, 255, 255, 255);
    private static readonly RlColor Light = new(225, 225, 225, 255);
    private static readonly RlColor Mid = new(175, 175, 175, 255);
    private static readonly RlColor Dark = new(120, 120, 120, 255);

    private static Raylib_cs.Image Make(string key)
    {
        // A multiple of the 32 and 64 pixel cells below, so whole cells fit and the patterns
        // repeat across the texture's edge.
        const int n = 256;
        switch (key)
        {
            case "checker": return Raylib_cs.Raylib.GenImageChecked(n, n, 32, 32, White, Mid);
            case "bricks":
            {
                var img = Raylib_cs.Raylib.GenImageColor(n, n, Dark);
                for (int row = 0; row < 8; row++)
                    for (int col = -1; col < 4; col++)
                    {
                        // Odd rows shift by half a brick. In row 1, column -1 starts at -32 and
                        // fills the left edge, while column 3 starts at 224 and is cut off at 256.
                        int x = col * 64 + (row % 2) * 32;
                        Raylib_cs.Raylib.ImageDrawRectangle(ref img, x + 3, row * 32 + 3, 58, 26, (row + col) % 3 == 0 ? Light : White);
                    }
                return img;
            }
            case "planks":
            {
                var img = Raylib_cs.Raylib.GenImageColor(n, n, White);
                for (int i = 0; i < 8; i++)
                {
                    Raylib_cs.Raylib.ImageDrawRectangle(ref img, 0, i * 32, n, 2, Dark);
                    // The stride of 97 wrapped at 256 scatters the plank ends: 0, 97, 194, 35 and
                    // so on.
                    Raylib_cs.Raylib.ImageDrawRectangle(ref img, (i * 97) % n, i * 32, 2, 32, Mid);
                    Raylib_cs.Raylib.ImageDrawRectangle(ref img, 0, i * 32 + 12, n, 1, Light);
                }
                return img;
            }
            case "tiles":
            {
                var img = Raylib_cs.Raylib.GenImageColor(n, n, Mid);
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 4; x++)
                        Raylib_cs.Raylib.ImageDrawRectangle(ref img, x * 64 + 2, y * 64 + 2, 60, 60, White);
                return img;
            }
            case "stripes":
            {
                var img = Raylib_cs.Raylib.GenImageColor(n, n, White);
                for (int i = 0; i < 8; i += 2) Raylib_cs.Raylib.ImageDrawRectangle(ref img, 0, i * 32, n, 32, Mid);
                return img;
            }
            case "dots":
            {
                var img = Raylib_cs.Raylib.GenImageColor(n, n, White);
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 4; x++)
                        Raylib_cs.Raylib.ImageDrawCircle(ref img, x * 64 + 32 + (y % 2) * 16, y * 64 + 32, 14, Mid);
                return img;
            }
            case "grid":
            {
                var img = Raylib_cs.Raylib.GenImageColor(n, n, White);
                for (int i = 0; i < 8; i++)
                {
                    Raylib_cs.Raylib.ImageDrawRectangle(ref img, 0, i * 32, n, 3, Dark);
                    Raylib_cs.Raylib.ImageDrawRectangle(ref img, i * 32, 0, 3, n, Dark);
                }
                return img;
            }
            case "face_blush":
            case "face_freckles":
            {
                // The face plate: the front of the head lies in the middle; cheeks sit below the eyes on each side.
                var img = Raylib_cs.Raylib.GenImageColor(n, n, White);
                var cheek = new RlColor(255, 175, 185, 255);
                var freckle = new RlColor(200, 150, 120, 255);
                for (int side = -1; side <= 1; side += 2)
                {
                    int cx = n / 2 + side * 26, cy = n / 2 + 6;
                    // Blush lays a small strong circle over a larger pale one. Freckles come from
                    // fixed remainders, not chance: k = 3 gives 21 % 17 - 8 = -4 across and 15 %
                    // 11 - 5 = -1 down.
                    if (key == "face_blush")
                    {
                        Raylib_cs.Raylib.ImageDrawCircle(ref img, cx, cy, 13, new RlColor(255, 200, 205, 255));
                        Raylib_cs.Raylib.ImageDrawCircle(ref img, cx, cy, 8, cheek);
                    }
                    else
                        for (int k = 0; k < 6; k++)
                            Raylib_cs.Raylib.ImageDrawCircle(ref img, cx + (k * 7) % 17 - 8, cy + (k * 5) % 11 - 5, 2, freckle);
                }
                return img;
            }
            default:
                // An unknown key yields white, which leaves the material's colour unchanged.
                return Raylib_cs.Raylib.GenImageColor(8, 8, White);
        }
    }

    public void Dispose()
    {
        foreach (var t in _made.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(t);
            // Must repeat the size arguments used in Get, or the GpuObjects totals drift.
            GpuObjects.Freed(GpuObjects.Kind.Texture, GpuObjects.TextureBytes(t.Width, t.Height, mipmaps: true));
        }
        _made.Clear();
    }
}

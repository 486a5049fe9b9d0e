using System.Numerics;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class SurfaceTexturesTests
{
    /// <summary>
    /// Generated once and shared by the tests, which do nothing but read it.
    /// </summary>
    private static readonly byte[] Atlas = SurfaceTextures.Generate();

    /// <summary>
    /// Patterns are numbered from 1 and laid out four to a row, so pattern 6 sits at column 5 % 4 =
    /// 1 and row 5 / 4 = 1. Slightly negative x or y are valid and read the border before the tile.
    /// </summary>
    private static float Texel(int kind, int x, int y, int channel)
    {
        // The tile starts a border's width into its cell.
        int cx = (kind - 1) % 4 * SurfaceTextures.Cell + SurfaceTextures.Border, cy = (kind - 1) / 4 * SurfaceTextures.Cell + SurfaceTextures.Border;
        return Atlas[((cy + y) * SurfaceTextures.Size + cx + x) * 4 + channel];
    }

    [Fact]
    public void Every_pattern_wraps_without_a_seam_keeps_its_material_colour_on_average_and_fills_its_border()
    {
        const int n = SurfaceTextures.Tile;
        // Starts at 1 because value 0 has no cell in the atlas. The loop relies on the enum's
        // values running on without gaps.
        for (int k = 1; k < Enum.GetValues<SurfacePattern>().Length; k++)
        {
            var kind = (SurfacePattern)k;
            // A seam is a jump across the tile's edge larger than any step between neighbouring columns inside it.
            float ColumnStep(int x0, int x1)
            {
                float sum = 0;
                for (int y = 0; y < n; y++) sum += MathF.Abs(Texel(k, x0, y, 1) - Texel(k, x1, y, 1));
                return sum / n;
            }
            float RowStep(int y0, int y1)
            {
                float sum = 0;
                for (int x = 0; x < n; x++) sum += MathF.Abs(Texel(k, x, y0, 1) - Texel(k, x, y1, 1));
                return sum / n;
            }
            float innerX = 0, innerY = 0;
            // Finds the largest step between neighbours inside the tile, the measure of what
            // counts as normal for this pattern.
            for (int i = 0; i + 1 < n; i++) { innerX = MathF.Max(innerX, ColumnStep(i, i + 1)); innerY = MathF.Max(innerY, RowStep(i, i + 1)); }
            // Column n - 1 meets column 0 when the tile repeats. The margin is 5 percent plus one
            // brightness level, so that a nearly flat pattern does not fail on rounding.
            Assert.True(ColumnStep(n - 1, 0) <= innerX * 1.05f + 1f, $"{kind}: seam across x");
            Assert.True(RowStep(n - 1, 0) <= innerY * 1.05f + 1f, $"{kind}: seam across y");

            // Stored at half value, averaging one: the material's colour is the surface's average colour.
            if (kind != SurfacePattern.Glass)
            {
                double mean = 0;
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++) mean += (Texel(k, x, y, 0) + Texel(k, x, y, 1) + Texel(k, x, y, 2)) / 3.0;
                // Half of 255 is 127.5, and the range allows about 4 percent to either side.
                Assert.InRange(mean / (n * n), 122.0, 133.0);
            }
            // The border round the tile repeats it, so coarse levels of a far tile stay inside the pattern.
            Assert.Equal(Texel(k, n - 3, 9, 0), Texel(k, -3, 9, 0));
            Assert.Equal(Texel(k, 11, n - 2, 2), Texel(k, 11, -2, 2));
        }
    }

    [Fact]
    public void A_material_surface_pattern_reaches_the_merged_vertices_and_survives_a_copy()
    {
        using var host = new HeadlessHost();
        var grass = new Material("Grass", new Color(0.3f, 0.6f, 0.3f)) { surface = SurfacePattern.Grass };
        var plain = new Material("Plain", new Color(0.5f, 0.5f, 0.5f)) { lit = false };
        var scene = host.LoadScene("surfaces", _ =>
        {
            foreach (var (name, x, m) in new[] { ("Lawn", 1f, grass), ("Sign", 3f, plain) })
            {
                var go = new GameObject(name) { isStatic = true };
                go.transform.position = new Vector3(x, 0, 1);
                var mr = go.AddComponent<MeshRenderer>();
                mr.material = m;
            }
        });
        var world = new StaticWorld(40f);
        world.Update(scene);
        var flags = new HashSet<float>();
        foreach (var b in world.batches)
            for (int i = 0; i < b.geometry.vertexCount; i++) flags.Add(b.geometry.extras[i * 4 + 3]);
        // Lit grass: 1 + 2 × 4; the unlit plain sign: 0.
        Assert.Equal(new HashSet<float> { 9f, 0f }, flags);
        Assert.Equal(SurfacePattern.Grass, grass.Clone("Copy").surface);
        Assert.Equal(StaticShading.Unglazed, world.batches.Single().shading);

        // Changing a material's pattern rebuilds its tile; turning to glass moves its parts to a glazed batch of their
        // own, and back.
        grass.surface = SurfacePattern.Sand;
        Assert.True(world.Update(scene));
        Assert.Contains(1f + 2f * (int)SurfacePattern.Sand, world.batches.Single().geometry.extras);
        grass.surface = SurfacePattern.Glass;
        Assert.True(world.Update(scene));
        Assert.Equal([StaticShading.Unglazed, StaticShading.Glazed], world.batches.Select(b => b.shading).Order());
        Assert.Equal(24, world.batches.Single(b => b.shading == StaticShading.Glazed).geometry.vertexCount);
        grass.surface = SurfacePattern.Grass;
        Assert.True(world.Update(scene));
        Assert.Equal(2 * 24, world.batches.Single().geometry.vertexCount);
    }
}

/*
 * Checks two filtered lists of a scene's mesh renderers, one by whether the material has a texture
 * and one by layer mask. Each test keeps asking the same list object while materials, layers,
 * objects or the mask change, so a result remembered from an earlier call would show up as a wrong
 * answer. Results are expected in the order in which the parts were created.
 */
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class RendererSelectionTests
{
    [Fact]
    public void The_list_follows_materials_turning_textured_or_plain_and_objects_coming_and_going()
    {
        using var host = new HeadlessHost();
        var plain = new Material("Plain", Color.white);
        var pictured = new Material("Pictured", Color.white) { texture = "stripes" };
        MeshRenderer a = null!, b = null!;
        var scene = host.LoadScene("textured", _ =>
        {
            a = GameObject.CreatePrimitive(PrimitiveType.Quad, plain, withCollider: false).GetComponent<MeshRenderer>()!;
            b = GameObject.CreatePrimitive(PrimitiveType.Quad, pictured, withCollider: false).GetComponent<MeshRenderer>()!;
        });
        var list = RendererSelection.Textured();
        Assert.Equal([b], list.Of(scene, Material.texturedVersion));

        // The changes build on one another, so their order matters. After the third both parts use
        // the plain material and none is listed; the fourth gives a the pictured one; the fifth
        // puts a render texture on the plain material, which brings b back. The null stands for
        // the newly added part, whose renderer is not kept, so it counts towards the length only.
        var changes = new (string what, Action change, MeshRenderer[] expected)[]
        {
            ("a material takes a picture", () => plain.texture = "dots", [a, b]),
            ("a material drops it", () => plain.texture = null, [b]),
            ("a part takes a plain material", () => b.material = plain, []),
            ("a part takes a textured one", () => a.material = pictured, [a]),
            ("a render texture", () => plain.mainTexture = new RenderTexture(8, 8), [a, b]),
            ("a part added", () => GameObject.CreatePrimitive(PrimitiveType.Quad, pictured, withCollider: false), [a, b, null!]),
        };
        foreach (var (what, change, expected) in changes)
        {
            change();
            // The version is read again after each change, so the list is given the current one.
            var now = list.Of(scene, Material.texturedVersion);
            Assert.True(expected.Length == now.Count, what);
            for (int i = 0; i < expected.Length; i++)
                if (expected[i] is not null) Assert.True(ReferenceEquals(expected[i], now[i]), what);
        }
    }

    [Fact]
    public void The_layer_list_follows_a_part_changing_layer_and_the_mask_changing()
    {
        using var host = new HeadlessHost();
        MeshRenderer a = null!, b = null!;
        var scene = host.LoadScene("layers", _ =>
        {
            a = GameObject.CreatePrimitive(PrimitiveType.Quad, withCollider: false).GetComponent<MeshRenderer>()!;
            b = GameObject.CreatePrimitive(PrimitiveType.Quad, withCollider: false).GetComponent<MeshRenderer>()!;
            b.gameObject.layer = 5;
        });
        var list = RendererSelection.OnLayers();
        Assert.Equal([b], list.Of(scene, 1 << 5));
        a.gameObject.layer = 5;
        // a entered the layer after b, yet it comes first: the order follows the scene and not the
        // time of joining.
        Assert.Equal([a, b], list.Of(scene, 1 << 5));
        Assert.Empty(list.Of(scene, 1 << 6));
        // Shifts bind tighter than the bitwise or, so the mask is 32 | 64 = 96; the empty layer 6
        // adds nothing.
        Assert.Equal([a, b], list.Of(scene, 1 << 5 | 1 << 6));
    }
}

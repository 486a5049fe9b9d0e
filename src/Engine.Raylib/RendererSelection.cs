namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The renderers of a scene that a rule keeps (the textured parts; the parts on a camera's layers), listed again only
/// when the scene's objects change or the rule's key does (a version of what it reads), not looked for every frame.
/// </summary>
public sealed class RendererSelection(Func<MeshRenderer, int, bool> keep)
{
    /// <summary>Parts drawn by the textured pass; key: <see cref="Material.texturedVersion"/>.</summary>
    public static RendererSelection Textured() => new(static (r, _) => r.material.isTextured);

    /// <summary>Parts on the layers of a culling mask; key: the mask.</summary>
    public static RendererSelection OnLayers() => new(static (r, mask) => (mask & (1 << (r.gameObject.layer & 31))) != 0);

    private readonly List<MeshRenderer> _list = new(64);
    private int _structure, _key;

    /// <summary>The scene listed last; null before.</summary>
    public Scene? scene { get; private set; }

    public List<MeshRenderer> Of(Scene scene, int key)
    {
        if (ReferenceEquals(scene, this.scene) && scene.structureVersion == _structure && key == _key) return _list;
        this.scene = scene;
        _structure = scene.structureVersion;
        _key = key;
        _list.Clear();
        var all = scene.allRenderers;
        for (int i = 0; i < all.Count; i++)
            if (keep(all[i], key)) _list.Add(all[i]);
        return _list;
    }
}

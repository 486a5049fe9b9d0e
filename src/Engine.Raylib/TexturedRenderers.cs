namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The few textured parts of a scene, listed again only when its objects change or a material turns textured or
/// plain, so the textured pass does not look through every renderer each frame.
/// </summary>
public sealed class TexturedRenderers
{
    private readonly List<MeshRenderer> _list = new(64);
    private Scene? _scene;
    private int _structure, _materials;

    public List<MeshRenderer> Of(Scene scene)
    {
        if (ReferenceEquals(scene, _scene) && scene.structureVersion == _structure && Material.texturedVersion == _materials) return _list;
        _scene = scene;
        _structure = scene.structureVersion;
        _materials = Material.texturedVersion;
        _list.Clear();
        var all = scene.allRenderers;
        for (int i = 0; i < all.Count; i++)
            if (all[i].material.isTextured) _list.Add(all[i]);
        return _list;
    }
}

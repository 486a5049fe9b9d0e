/*
 * Holds one scene object's state and the lookups made from it. Construction gives the object its
 * transform and registers it with a scene; components then come in through AttachComponent, which
 * links, lists and, where the scene is live, activates them. Two flags describe activity: the
 * object's own switch, changed by SetActive, and the combined state, which Runtime.RefreshActive
 * is asked to bring up to date afterwards. Component searches walk the component list and the
 * transform tree, while name and tag searches scan the active scene's object list. Destroyed
 * entries can still be in those lists, so the searches skip them.
 */
using System.Numerics;

namespace SchoolTown.Engine;

public enum PrimitiveType { Box, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>An object of a scene: a name, a tag, a transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Lookups return the first match in this order; the constructor puts the transform in first.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    private bool _activeInHierarchyNow;

    /// <summary>
    /// Active here and in every parent. Its behaviours keep their own copy of whether they can run, so that the
    /// frame's passes over thousands of them need not visit each one's object as well.
    /// </summary>
    internal bool _activeInHierarchy
    {
        get => _activeInHierarchyNow;
        set
        {
            // An unchanged value stops here, so behaviours are refreshed only on a real change.
            // The field is stored before the loop so that code reading it during a refresh sees
            // the new state.
            if (_activeInHierarchyNow == value) return;
            _activeInHierarchyNow = value;
            var list = _components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Behaviour b) b.RefreshLive();
        }
    }
    internal Scene? _scene;
    /// <summary>On a template: the copies kept of it for a scene. On a copy's root: the copy's record in its pool.</summary>
    internal CopyPool? _copyPool;
    internal PooledCopy? _pooledCopy;
    private string _tag = "Untagged";
    /// <summary>
    /// Derived from the tag, so it must change together with it; both start from "Untagged".
    /// </summary>
    internal ulong _tagBit = TagBits.Of("Untagged");

    public Transform transform { get; }

    public string tag
    {
        get => _tag;
        set
        {
            // Null and empty both become "Untagged", and the bit is then computed from the stored
            // tag rather than from the raw value.
            _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
            _tagBit = TagBits.Of(_tag);
        }
    }

    /// <summary>Which cameras draw it (a bit each in their culling masks); a change counts as a change of the scene's objects.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            _scene?.Touch();
        }
    }
    private int _layer;

    /// <summary>Static objects never move after the scene is built; the renderer merges them into batches.</summary>
    public bool isStatic { get; set; }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public Scene? scene => _scene;
    public GameObject gameObject => this;

    public GameObject(string name = "GameObject") : this(name, Scene.CreationTarget) { }

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        _scene = scene;
        // The transform is added directly because AttachComponent refuses one. With no scene, or
        // in a prefab store, the object stays inactive in the hierarchy although its own switch is
        // on.
        transform = new Transform(this);
        _components.Add(transform);
        _activeInHierarchy = scene is not null && !scene.isPrefabStore;
        scene?.AddObject(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        // The object has already joined the creation target scene as a root before it is moved
        // under the parent.
        if (parent is not null) transform.SetParent(parent, false);
    }

    public bool CompareTag(string t) => _tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Throws if the type has no public parameterless constructor or is not a Component; either
        // way nothing has been attached yet.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        // The owner is set before RefreshLive, since whether a behaviour can run depends on its
        // object.
        c._gameObject = this;
        (c as Behaviour)?.RefreshLive();
        _components.Add(c);
        _scene?.OnComponentAdded(c);
        // Activation comes last, when the component is already listed and known to the scene. It
        // is skipped while the scene is being built or the object is inactive.
        if (_activeInHierarchy && _scene is not null && !_scene.isBuilding) Runtime.ActivateComponent(c);
    }

    /// <summary>
    /// T may be an interface, as the test is on the component's runtime type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The exclamation mark only quiets the compiler: component is null when this returns
        // false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole tree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result.Add(t);
    }

    /// <summary>First component of type T on this object or its descendants (active ones unless asked), depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(result);
        foreach (var child in transform._children)
            child.gameObject.GetComponentsInChildren(includeInactive, result);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t._parent)
        {
            // Skips an inactive object but keeps climbing, because a parent can be active while
            // its child is not.
            if (!includeInactive && !t.gameObject._activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    /// <summary>The first active object of the active scene with this name; a path "A/B" looks below A.</summary>
    public static GameObject? Find(string name)
    {
        var scene = SceneManager.activeScene;
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            // Splits at the first slash: "A/B/C" finds "A", then asks its transform for "B/C".
            // Only the first active "A" is tried, even if another one has the child.
            var root = Find(name[..slash]);
            var t = root?.transform.Find(name[(slash + 1)..]);
            return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
        }
        foreach (var go in scene.objects)
            if (!go._destroyed && go._activeInHierarchy && go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in SceneManager.activeScene.objects)
            if (!go._destroyed && go._activeInHierarchy && go._tag == tag) return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var go in SceneManager.activeScene.objects)
            if (!go._destroyed && go._activeInHierarchy && go._tag == tag) result.Add(go);
        return result.ToArray();
    }

    /// <summary>An object with a primitive mesh and, unless asked not to, the matching solid collider.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Material? material = null, bool withCollider = true)
    {
        var go = new GameObject(type.ToString());
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(type);
        mr.material = material ?? Material.Default;
        if (withCollider)
        {
            switch (type)
            {
                case PrimitiveType.Box: go.AddComponent<BoxCollider>(); break;
                case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
                case PrimitiveType.Capsule: go.AddComponent<CapsuleCollider>(); break;
                case PrimitiveType.Cylinder:
                    // A cylinder gets a capsule, so its collision ends are rounded rather than
                    // flat.
                    var cc = go.AddComponent<CapsuleCollider>();
                    cc.height = 2f;
                    break;
                case PrimitiveType.Plane:
                    var bc = go.AddComponent<BoxCollider>();
                    // A plane collides as a box 10 by 10 and 0.01 thick.
                    bc.size = new Vector3(10f, 0.01f, 10f);
                    break;
                // A quad gets no collider even when one is asked for.
                case PrimitiveType.Quad:
                    break;
            }
        }
        return go;
    }

    internal void CollectAll(List<GameObject> into)
    {
        // Parents come before their children, and inactive objects are included.
        into.Add(this);
        foreach (var c in transform._children) c.gameObject.CollectAll(into);
    }
}

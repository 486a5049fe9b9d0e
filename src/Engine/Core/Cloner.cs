/*
 * Builds a copy of an object tree and keeps the last source-to-copy link for later lookup. Clone
 * takes a kept copy from the template's pool when there is one; otherwise it runs CloneTree, Place
 * and Wake in that order, so that hooks meet a tree already wired and positioned. CopyPool uses
 * the same three steps for copies it makes itself. Reflection over the fields, cached per type,
 * drives the redirecting of references. Counterpart answers from the state the latest Clone left
 * behind, so ask it before another copy is made.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SchoolTown.Engine;

/// <summary>Copies an object tree; references inside the tree point to the copies, as a template expects.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    /// <summary>
    /// Source part to its copy, for the latest copy made outside a pool; null after a pooled one,
    /// whose parts s_lastPooled finds instead.
    /// </summary>
    private static Dictionary<EngineObject, EngineObject>? s_lastMap;

    private static PooledCopy? s_lastPooled;

    public static GameObject Clone(GameObject original, Vector3 position, Quaternion rotation, Transform? parent, bool keepPose)
    {
        if (original is null || original._destroyed) throw new ArgumentNullException(nameof(original), "Cannot copy a removed object.");
        var scene = Scene.CreationTarget;
        // A template with copies kept for this scene lends one of them.
        if (CopyPool.For(original, scene) is { } pool)
        {
            var taken = pool.Take(position, rotation, parent, keepPose);
            s_lastMap = null;
            s_lastPooled = taken._pooledCopy;
            return taken;
        }
        bool wasBuilding = scene.isBuilding;
        var root = CloneTree(original, scene, out var map);
        Place(root, position, rotation, parent, keepPose);
        s_lastMap = map;
        s_lastPooled = null;
        // CopyPool.For gives nothing while the scene is building, so copies made then come through
        // here and are left unwoken.
        if (!wasBuilding) Wake(root);
        return root;
    }

    /// <summary>The copied tree, in the scene's lists but not yet placed or woken.</summary>
    internal static GameObject CloneTree(GameObject original, Scene scene, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>();
        var sources = new List<GameObject>();
        original.CollectAll(sources);
        // Put back in the finally block rather than cleared, so that a copy made during a scene's
        // build leaves the flag set.
        bool wasBuilding = scene.isBuilding;
        scene.isBuilding = true;
        var copies = new List<Component>();
        try
        {
            // The first pass makes all objects and maps them with their transforms, so that the
            // second can look up a parent whatever the order of the list.
            foreach (var src in sources)
            {
                var go = new GameObject(src.name, scene)
                {
                    tag = src.tag,
                    layer = src.layer,
                    isStatic = false,
                };
                go._activeSelf = src._activeSelf;
                map[src] = go;
                map[src.transform] = go.transform;
                go.transform.localScale = src.transform.localScale;
                go.transform.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
            }
            foreach (var src in sources)
            {
                var go = (GameObject)map[src];
                var sp = src.transform._parent;
                // The original's own parent lies outside the tree and is not in the map, so the
                // copied root stays without a parent until Place.
                if (sp is not null && map.TryGetValue(sp, out var p))
                {
                    var pt = (Transform)p;
                    go.transform._parent = pt;
                    pt._children.Add(go.transform);
                }
                foreach (var c in src._components)
                {
                    // The new object already has its transform, mapped above. A destroyed
                    // component gets no copy and no map entry.
                    if (c is Transform || c._destroyed) continue;
                    var copy = c.CloneShallow();
                    // The shallow copy still points to the source's object here; RefreshLive reads
                    // this field, so it must be set first.
                    copy._gameObject = go;
                    (copy as Behaviour)?.RefreshLive();
                    go._components.Add(copy);
                    map[c] = copy;
                    copies.Add(copy);
                }
            }
            // Waits until all components are in the map, since a field may refer to one that comes
            // later in the tree.
            foreach (var copy in copies) Remap(copy, map);
            foreach (var copy in copies)
            {
                copy.OnCloned();
                scene.OnComponentAdded(copy);
            }
        }
        finally
        {
            scene.isBuilding = wasBuilding;
        }
        return (GameObject)map[original];
    }

    internal static void Place(GameObject root, Vector3 position, Quaternion rotation, Transform? parent, bool keepPose)
    {
        // Placed before it wakes: hanging it below a parent must not run its hooks yet.
        var scene = root._scene!;
        bool wasBuilding = scene.isBuilding;
        scene.isBuilding = true;
        try
        {
            if (parent is not null) root.transform.SetParent(parent, false);
            // The template's local pose survives only with both keepPose and a parent; without a
            // parent the given position and rotation apply even if keepPose is true.
            if (!keepPose || parent is null) root.transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            scene.isBuilding = wasBuilding;
        }
    }

    /// <summary>Awake inside Instantiate, for the whole copied tree, before anything else runs.</summary>
    internal static void Wake(GameObject root)
    {
        // Clears the active flags through the whole tree first, so that RefreshActive starts from
        // a copy in which nothing counts as active.
        MarkAsleep(root);
        Runtime.RefreshActive(root);
    }

    private static void MarkAsleep(GameObject go)
    {
        go._activeInHierarchy = false;
        foreach (var c in go.transform._children) MarkAsleep(c.gameObject);
    }

    /// <summary>The arrays and lists a new copy's component was given of its own.</summary>
    internal static void CollectOwned(Component c, HashSet<object> into)
    {
        // Relies on Remap having run: by then these fields hold the copy's own arrays and lists,
        // no longer the template's.
        foreach (var f in FieldsOf(c.GetType()))
            if (f.GetValue(c) is { } v && (v is Array || (v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))))
                into.Add(v);
    }

    /// <summary>Looks up what copying the tree's components needs, so that its first copy in play costs no more than the next.</summary>
    public static void Prepare(GameObject template)
    {
        var objs = new List<GameObject>();
        template.CollectAll(objs);
        foreach (var go in objs)
            foreach (var c in go._components)
                FieldsOf(c.GetType());
    }

    public static Component Counterpart(Component original, GameObject cloneRoot)
    {
        // Map hands back the part itself when it lies outside the template, so getting the
        // original back means there is no counterpart.
        if (s_lastPooled is { } pooled && ReferenceEquals(pooled.root, cloneRoot) && pooled.pool.Map(original, pooled) is Component pc && !ReferenceEquals(pc, original))
            return pc;
        if (s_lastMap is not null && s_lastMap.TryGetValue(original, out var c)) return (Component)c;
        throw new InvalidOperationException($"No copy of {original.GetType().Name} under '{cloneRoot.name}'.");
    }

    /// <summary>
    /// A shallow copy shares its references with the source. This points those into the tree at the
    /// copies and gives the component its own arrays and lists; references to anything outside stay
    /// as they are.
    /// </summary>
    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var ft = f.FieldType;
            if (value is EngineObject eo)
            {
                if (map.TryGetValue(eo, out var m)) f.SetValue(copy, m);
            }
            else if (value is Array arr)
            {
                // Cloned whatever its elements are, so that writes to the copy's array do not
                // reach the source's. With engine objects, [inside, outside, null] becomes [copy
                // of inside, outside, null].
                var clone = (Array)arr.Clone();
                if (typeof(EngineObject).IsAssignableFrom(ft.GetElementType()))
                    for (int i = 0; i < clone.Length; i++)
                        if (clone.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) clone.SetValue(m, i);
                f.SetValue(copy, clone);
            }
            else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Calls the list constructor that takes a sequence, which gives a new list with
                // the same elements; those inside the tree are then replaced in place.
                var list = (IList)Activator.CreateInstance(ft, value)!;
                if (typeof(EngineObject).IsAssignableFrom(ft.GetGenericArguments()[0]))
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is EngineObject e && map.TryGetValue(e, out var m)) list[i] = m;
                f.SetValue(copy, list);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Walks up the base types because reflection does not return a base class's private
            // fields from the derived type. It stops before Behaviour and Component, whose own
            // fields CloneShallow and CloneTree set.
            for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // Only references can point into the tree; a value field read here would be boxed for nothing.
                    if (!f.IsInitOnly && !f.FieldType.IsValueType && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            fs = list.ToArray();
            s_fields[t] = fs;
            return fs;
        }
    }
}

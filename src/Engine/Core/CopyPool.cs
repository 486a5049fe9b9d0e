using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace SchoolTown.Engine;

/// <summary>
/// Copies of one template kept for the scene it was readied in: made while the scene loads, taken by Instantiate and
/// given back by Destroy, so that shots and dishes cost no memory in steady play. A copy given back is removed as far
/// as anyone can tell: it reads as null, is in none of the scene's lists and has no live physics record. Taken again,
/// it is set back to the template's state as a new copy would be, and each of its parts gets a new id, so that a
/// holder of the old one can tell them apart (<see cref="Held{T}"/>).
/// </summary>
internal sealed class CopyPool
{
    internal readonly GameObject template;
    internal readonly Scene scene;
    // The template's objects and their components in tree order; a copy keeps its parts in the same order.
    internal readonly EngineObject[] templateParts;
    internal readonly int[] templateObjects;
    private readonly Dictionary<EngineObject, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<PooledCopy> _parked;
    private bool _ranDry;
    /// <summary>Its scene was unloaded: nothing is parked or taken any more.</summary>
    internal bool closed;

    /// <summary>Copies made so far, parked or in play.</summary>
    internal int made { get; private set; }

    private CopyPool(GameObject template, Scene scene, int copies)
    {
        this.template = template;
        this.scene = scene;
        var objs = new List<GameObject>();
        template.CollectAll(objs);
        var parts = new List<EngineObject>();
        var objectAt = new List<int>();
        foreach (var go in objs)
        {
            objectAt.Add(parts.Count);
            parts.Add(go);
            foreach (var c in go._components)
                if (!c._destroyed) parts.Add(c);
        }
        templateParts = parts.ToArray();
        templateObjects = objectAt.ToArray();
        for (int i = 0; i < templateParts.Length; i++) _index[templateParts[i]] = i;
        _parked = new Stack<PooledCopy>(copies * 2);
    }

    /// <summary>Readies <paramref name="copies"/> parked copies of a template in the scene now being built or played.</summary>
    internal static void Prepare(GameObject template, int copies)
    {
        var scene = Scene.CreationTarget;
        if (scene.isPrefabStore) throw new InvalidOperationException("Copies are kept for a scene, not for the templates' store.");
        if (template._copyPool is { } old && old.scene == scene) return;
        Cloner.Prepare(template);
        var pool = new CopyPool(template, scene, copies);
        template._copyPool = pool;
        scene.pools.Add(pool);
        for (int i = 0; i < copies; i++)
        {
            var copy = pool.Make();
            // Setting a copy back to the template's state is made ready now, not on a copy's second turn in play.
            if (i == 0)
                for (int k = 0; k < copy.parts.Length; k++)
                    if (copy.parts[k] is Component c and not Transform) FieldCopier.Of(c.GetType())(pool.templateParts[k], c, copy);
            PhysicsWorld.Ready(copy);
            pool.Park(copy, hooks: false);
        }
    }

    /// <summary>The pool a copy of this template made now would come from, if it has one for the scene.</summary>
    internal static CopyPool? For(GameObject template, Scene scene) =>
        template._copyPool is { } p && p.scene == scene && !p.closed && !scene.isBuilding ? p : null;

    /// <summary>Whether an object belongs to a copy parked in its pool.</summary>
    internal static bool IsParked(GameObject go)
    {
        var t = go.transform;
        while (t._parent is { } up) t = up;
        return t.gameObject._pooledCopy is { parked: true, pool.closed: false };
    }

    /// <summary>The scene goes: its pools let go of their copies and of the templates' link to them.</summary>
    internal static void CloseAll(Scene scene)
    {
        foreach (var p in scene.pools)
        {
            p.closed = true;
            p._parked.Clear();
            if (p.template._copyPool == p) p.template._copyPool = null;
        }
        scene.pools.Clear();
    }

    private PooledCopy Make()
    {
        var root = Cloner.CloneTree(template, scene, out var map);
        made++;
        var parts = new EngineObject[templateParts.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = map[templateParts[i]];
        var copy = new PooledCopy(this, root, parts);
        root._pooledCopy = copy;
        return copy;
    }

    /// <summary>A copy in the template's state, placed and woken as Instantiate's would be.</summary>
    internal GameObject Take(Vector3 position, Quaternion rotation, Transform? parent, bool keepPose)
    {
        PooledCopy copy;
        if (_parked.Count > 0)
        {
            copy = _parked.Pop();
            Reset(copy);
        }
        else
        {
            // Play wants more at once than were kept: a new copy, which joins the others when it is given back.
            if (!_ranDry)
            {
                _ranDry = true;
                Log.Warning($"The copies kept of '{template.name}' ran out after {made}; more are made as play needs them.");
            }
            copy = Make();
        }
        Cloner.Place(copy.root, position, rotation, parent, keepPose);
        Cloner.Wake(copy.root);
        return copy.root;
    }

    /// <summary>Whether an object being removed is a whole copy of this pool that can come back as it was made.</summary>
    internal static PooledCopy? Parkable(GameObject go)
    {
        if (go._pooledCopy is not { parked: false } copy || copy.pool.closed || copy.pool.scene != go._scene) return null;
        // Removed at once inside a frame's pass, it may still be in the lists the pass walks: it goes for good.
        if (go._scene is not { passes: 0 }) return null;
        return copy.Intact() ? copy : null;
    }

    /// <summary>
    /// Takes a copy out of play: the removal's hooks as for any removed object, then it is parked. Its colliders and
    /// body keep their records in the physics world, asleep and answering nothing, for its next turn.
    /// </summary>
    internal void Park(PooledCopy copy, bool hooks)
    {
        copy.parked = true;
        Runtime.ParkCopy(copy, hooks);
        _parked.Push(copy);
    }

    // A new copy's state: what Instantiate copies from the template, into the parts this copy already has.
    private void Reset(PooledCopy copy)
    {
        var parts = copy.parts;
        if (scene.hasDead) scene.Compact();
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var src = templateParts[i];
            part.NewId();
            part._destroyed = false;
            part._destroyPending = false;
            switch (part)
            {
                case GameObject go:
                    var t = (GameObject)src;
                    go.name = t.name;
                    go.tag = t.tag;
                    go.layer = t.layer;
                    go.isStatic = false;
                    go._activeSelf = t._activeSelf;
                    break;
                case Transform tr:
                    var st = (Transform)src;
                    tr.localScale = st.localScale;
                    tr.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
                    break;
                case Component c:
                    FieldCopier.Of(c.GetType())(src, c, copy);
                    c._activated = false;
                    if (c is Behaviour b)
                    {
                        b.ResetLifecycle();
                        b.RefreshLive();
                    }
                    break;
            }
        }
        copy.parked = false;
        // Back in the scene's lists, at their ends, as a new copy's parts would join them.
        foreach (int at in templateObjects) scene.AddObject((GameObject)parts[at]);
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is Component c and not Transform)
            {
                c.OnReused();
                scene.OnComponentAdded(c);
            }
    }

    /// <summary>The counterpart in a copy of a template's part, or the part itself when it lies outside the template.</summary>
    internal EngineObject? Map(EngineObject? o, PooledCopy copy) =>
        o is not null && _index.TryGetValue(o, out int at) ? copy.parts[at] : o;
}

/// <summary>
/// Marks a field that holds a component's own working storage (a buffer it sizes in Awake): a kept copy taken again
/// keeps it rather than taking the template's, so that its turns in play reuse it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class OwnStorageAttribute : Attribute;

/// <summary>One copy of a pool's template: its parts in the template's order and the lists and arrays it owns.</summary>
internal sealed class PooledCopy
{
    internal readonly CopyPool pool;
    internal readonly GameObject root;
    internal readonly EngineObject[] parts;
    internal bool parked;
    private readonly HashSet<object> _owned = new(ReferenceEqualityComparer.Instance);

    internal PooledCopy(CopyPool pool, GameObject root, EngineObject[] parts)
    {
        this.pool = pool;
        this.root = root;
        this.parts = parts;
        foreach (var p in parts)
            if (p is Component c and not Transform) Cloner.CollectOwned(c, _owned);
    }

    internal bool Owns(object o) => _owned.Contains(o);
    internal void Own(object o) => _owned.Add(o);

    /// <summary>Still shaped as the template: no part removed or added, nothing hung below it or taken from it.</summary>
    internal bool Intact()
    {
        var objs = pool.templateObjects;
        for (int k = 0; k < objs.Length; k++)
        {
            var go = (GameObject)parts[objs[k]];
            var t = (GameObject)pool.templateParts[objs[k]];
            if (go._destroyed || go._components.Count != t._components.Count) return false;
            for (int i = 0; i < go._components.Count; i++)
                if (!ReferenceEquals(go._components[i], parts[objs[k] + 1 + i]) || go._components[i]._destroyed) return false;
            if (go.transform._children.Count != t.transform._children.Count) return false;
        }
        for (int k = 1; k < objs.Length; k++)
        {
            var go = (GameObject)parts[objs[k]];
            var tp = ((GameObject)pool.templateParts[objs[k]]).transform._parent!;
            var mapped = pool.Map(tp, this);
            if (!ReferenceEquals(go.transform._parent, mapped)) return false;
        }
        return true;
    }
}

/// <summary>
/// Copies a component's fields from a template's part into a copy's, as a new copy gets them: values as they are,
/// references into the template as the copy's counterparts, arrays and lists as the copy's own. Made once per type,
/// so that a copy taken again in play costs no memory.
/// </summary>
internal static class FieldCopier
{
    internal delegate void Copy(EngineObject src, EngineObject dst, PooledCopy copy);

    private static readonly Dictionary<Type, Copy> s_copiers = new();

    internal static Copy Of(Type t)
    {
        lock (s_copiers)
        {
            if (s_copiers.TryGetValue(t, out var c)) return c;
            c = Build(t);
            s_copiers[t] = c;
            return c;
        }
    }

    private static Copy Build(Type t)
    {
        var src = Expression.Parameter(typeof(EngineObject), "src");
        var dst = Expression.Parameter(typeof(EngineObject), "dst");
        var copy = Expression.Parameter(typeof(PooledCopy), "copy");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, t)),
            Expression.Assign(d, Expression.Convert(dst, t)),
        };
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || Kept(f)) continue;
                var from = Expression.Field(s, f);
                var to = Expression.Field(d, f);
                var ft = f.FieldType;
                Expression value;
                if (typeof(EngineObject).IsAssignableFrom(ft))
                    value = Expression.Convert(Expression.Call(Expression.Field(copy, nameof(PooledCopy.pool)), typeof(CopyPool).GetMethod(nameof(CopyPool.Map), BindingFlags.Instance | BindingFlags.NonPublic)!, from, copy), ft);
                else if (ft.IsArray && ft.GetArrayRank() == 1)
                {
                    var e = ft.GetElementType()!;
                    var m = typeof(EngineObject).IsAssignableFrom(e) ? nameof(ObjectArray) : nameof(PlainArray);
                    value = Expression.Call(typeof(FieldCopier).GetMethod(m, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(e), from, to, copy);
                }
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var e = ft.GetGenericArguments()[0];
                    var m = typeof(EngineObject).IsAssignableFrom(e) ? nameof(ObjectList) : nameof(PlainList);
                    value = Expression.Call(typeof(FieldCopier).GetMethod(m, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(e), from, to, copy);
                }
                else value = from;
                body.Add(Expression.Assign(to, value));
            }
        return Expression.Lambda<Copy>(Expression.Block([s, d], body), src, dst, copy).Compile();
    }

    // A copy's identity, its place in the tree, its own records in the scene's services and its own working storage
    // are its own.
    private static bool Kept(FieldInfo f) =>
        (f.DeclaringType == typeof(EngineObject) && f.Name is "_id" or "_destroyed" or "_destroyPending") ||
        (f.DeclaringType == typeof(Component) && f.Name is "_gameObject") ||
        f.FieldType == typeof(BodyEntry) || f.FieldType == typeof(ColliderEntry) ||
        f.IsDefined(typeof(OwnStorageAttribute), false);

    private static T[]? Own<T>(T[]? from, T[]? to, PooledCopy copy)
    {
        if (from is null) return null;
        if (to is null || to.Length != from.Length || ReferenceEquals(to, from) || !copy.Owns(to))
        {
            to = new T[from.Length];
            copy.Own(to);
        }
        return to;
    }

    private static T[]? PlainArray<T>(T[]? from, T[]? to, PooledCopy copy)
    {
        to = Own(from, to, copy);
        if (to is not null) Array.Copy(from!, to, to.Length);
        return to;
    }

    private static T[]? ObjectArray<T>(T[]? from, T[]? to, PooledCopy copy) where T : EngineObject
    {
        to = Own(from, to, copy);
        if (to is not null)
            for (int i = 0; i < to.Length; i++) to[i] = (T)copy.pool.Map(from![i], copy)!;
        return to;
    }

    private static List<T>? OwnList<T>(List<T>? from, List<T>? to, PooledCopy copy)
    {
        if (from is null) return null;
        if (to is null || ReferenceEquals(to, from) || !copy.Owns(to))
        {
            to = new List<T>(from.Count);
            copy.Own(to);
        }
        to.Clear();
        return to;
    }

    private static List<T>? PlainList<T>(List<T>? from, List<T>? to, PooledCopy copy)
    {
        to = OwnList(from, to, copy);
        if (to is not null)
            for (int i = 0; i < from!.Count; i++) to.Add(from[i]);
        return to;
    }

    private static List<T>? ObjectList<T>(List<T>? from, List<T>? to, PooledCopy copy) where T : EngineObject
    {
        to = OwnList(from, to, copy);
        if (to is not null)
            for (int i = 0; i < from!.Count; i++) to.Add((T)copy.pool.Map(from[i], copy)!);
        return to;
    }
}

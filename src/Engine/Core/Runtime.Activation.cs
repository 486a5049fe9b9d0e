
namespace SchoolTown.Engine;

// Activation: Awake, OnEnable and OnDisable as objects and components are built, shown and hidden.
public static partial class Runtime
{
    /// <summary>After a scene is built: every Awake in creation order, then OnEnable; Start waits for the first frame.</summary>
    internal static void WakeScene(Scene scene)
    {
        var objs = scene.objects;
        for (int i = 0; i < objs.Count; i++) RecomputeActive(objs[i]);
        var comps = new List<Component>(objs.Count * 2);
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            if (go._destroyed || !go._activeInHierarchy) continue;
            comps.AddRange(go._components);
        }
        AwakeThenActivate(comps);
    }

    // Every Awake of the batch before any OnEnable, so an OnEnable may use what another's Awake set up.
    private static void AwakeThenActivate(List<Component> comps)
    {
        foreach (var c in comps)
            if (c is Behaviour b && !b._destroyed && !b._awoken && b.gameObject._activeInHierarchy)
            {
                b._awoken = true;
                Guard(b, Stage.Awake);
            }
        foreach (var c in comps)
            if (!c._destroyed && c.gameObject._activeInHierarchy) ActivateAfterAwake(c);
    }

    private static void RecomputeActive(GameObject go)
    {
        var p = go.transform._parent;
        go._activeInHierarchy = go._activeSelf && !go._destroyed && go._scene is { isPrefabStore: false } &&
                                (p is null || p.gameObject._activeInHierarchy);
    }

    /// <summary>A component added to an active object outside a scene build: Awake and OnEnable at once.</summary>
    internal static void ActivateComponent(Component c)
    {
        if (c is Behaviour b && !b._awoken)
        {
            b._awoken = true;
            Guard(b, Stage.Awake);
            if (b._destroyed || !b.gameObject._activeInHierarchy) return;
        }
        ActivateAfterAwake(c);
    }

    private static void ActivateAfterAwake(Component c)
    {
        if (c._activated) return;
        c._activated = true;
        c.OnActivated();
        if (c is Behaviour b)
        {
            if (b.enabled) CallOnEnable(b);
            QueueStart(b);
        }
    }

    private static void DeactivateComponent(Component c)
    {
        if (!c._activated) return;
        c._activated = false;
        if (c is Behaviour b)
        {
            CallOnDisable(b);
            StopRoutines(b);
        }
        c.OnDeactivated();
    }

    internal static void SetBehaviourEnabled(Behaviour b, bool value)
    {
        if (value)
        {
            CallOnEnable(b);
            QueueStart(b);
        }
        else CallOnDisable(b);
    }

    // OnEnable and OnDisable alternate: each runs only when the other (or nothing) ran last.
    private static void CallOnEnable(Behaviour b)
    {
        if (b._onEnableCalled) return;
        b._onEnableCalled = true;
        Guard(b, Stage.OnEnable);
    }

    private static void CallOnDisable(Behaviour b)
    {
        if (!b._onEnableCalled) return;
        b._onEnableCalled = false;
        Guard(b, Stage.OnDisable);
    }

    private static void QueueStart(Behaviour b)
    {
        if (!b._started) b.gameObject._scene?.startQueue.Add(b);
    }

    /// <summary>Recomputes the active flags of a subtree after SetActive or a re-parent, and runs the hooks.</summary>
    internal static void RefreshActive(GameObject root)
    {
        var scene = root._scene;
        if (scene is null || scene.isPrefabStore) return;
        scene.Touch();
        // Panels, messages and menus come and go all through play: the lists are lent from a pool, not made anew.
        // A hook may show or hide something in turn, so each call takes lists of its own.
        // The outermost call's lists are sized for the whole scene, with room for the objects play adds, so that the
        // first showing of a large part (the school's interior) grows nothing; a hook's own calls show small parts.
        int objects = s_refreshDepth == 0 ? scene.objects.Count : 0;
        var changedOn = Rent(s_objectLists, objects);
        var changedOff = Rent(s_objectLists, objects);
        var comps = Rent(s_componentLists, objects * 3);
        s_refreshDepth++;
        try
        {
            Walk(root, changedOn, changedOff);
            if (scene.isBuilding) return;
            // What woke, in tree order.
            if (changedOn.Count > 0)
            {
                foreach (var go in changedOn) comps.AddRange(go._components);
                AwakeThenActivate(comps);
            }
            foreach (var go in changedOff)
            {
                comps.Clear();
                comps.AddRange(go._components);
                foreach (var c in comps) DeactivateComponent(c);
            }
        }
        finally
        {
            s_refreshDepth--;
            // Given back in the reverse order, so that the next call takes each list back for the same use.
            Return(s_componentLists, comps);
            Return(s_objectLists, changedOff);
            Return(s_objectLists, changedOn);
        }
    }

    private static int s_refreshDepth;
    // Made at start for the outermost call and one level of a hook's own calls (room for a page of the menu).
    private static readonly Stack<List<GameObject>> s_objectLists = new([new(1024), new(1024), new(1024), new(1024)]);
    private static readonly Stack<List<Component>> s_componentLists = new([new(3072), new(3072)]);

    private static List<T> Rent<T>(Stack<List<T>> pool, int capacity)
    {
        var list = pool.Count > 0 ? pool.Pop() : new List<T>(64);
        if (list.Capacity < capacity) list.Capacity = capacity + capacity / 4;
        return list;
    }

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    private static void Walk(GameObject go, List<GameObject> on, List<GameObject> off)
    {
        bool was = go._activeInHierarchy;
        RecomputeActive(go);
        if (go._activeInHierarchy != was) (go._activeInHierarchy ? on : off).Add(go);
        foreach (var child in go.transform._children) Walk(child.gameObject, on, off);
    }
}

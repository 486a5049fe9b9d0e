
namespace SchoolTown.Engine;

// Destruction: objects destroyed at once, at the end of the frame or later, and whole scenes unloaded.
public static partial class Runtime
{
    // The id the object had when asked for: a kept copy given back and taken again in between is another object.
    private static readonly List<(EngineObject obj, double at, int id)> s_delayedDestroy = new();
    private static readonly List<EngineObject> s_destroyQueue = new();

    internal static void ScheduleDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed || obj._destroyPending) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (delay > 0f)
        {
            s_delayedDestroy.Add((obj, Time.s_time + delay, obj._id));
            return;
        }
        obj._destroyPending = true;
        s_destroyQueue.Add(obj);
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        Remove(obj);
        var scene = obj is Component c ? c.gameObject._scene : (obj as GameObject)?._scene;
        scene?.Compact();
    }

    private static void Remove(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: RemoveObject(go); break;
            case Component c: RemoveComponent(c); break;
        }
    }

    private static void FlushDestroy(Scene scene)
    {
        if (s_delayedDestroy.Count > 0)
        {
            for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at, id) = s_delayedDestroy[i];
                if (Time.s_time + 1e-6 >= at)
                {
                    s_delayedDestroy.RemoveAt(i);
                    if (!obj._destroyed && !obj._destroyPending && obj._id == id)
                    {
                        obj._destroyPending = true;
                        s_destroyQueue.Add(obj);
                    }
                }
            }
        }
        if (s_destroyQueue.Count == 0)
        {
            scene.Compact();
            return;
        }
        // OnDestroy may destroy more; keep going until the queue is empty.
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            var obj = s_destroyQueue[i];
            if (!obj._destroyed) Remove(obj);
        }
        s_destroyQueue.Clear();
        scene.Compact();
    }

    private static void RemoveObject(GameObject go)
    {
        if (go._destroyed) return;
        if (CopyPool.Parkable(go) is { } copy)
        {
            copy.pool.Park(copy, hooks: true);
            return;
        }
        var all = new List<GameObject>();
        go.CollectAll(all);
        // Hooks first (children after parents), then unlink.
        foreach (var o in all)
            foreach (var c in o._components.ToArray())
                DeactivateComponent(c);
        foreach (var o in all)
            foreach (var c in o._components.ToArray())
                if (c is Behaviour b && b._awoken) Guard(b, Stage.OnDestroy);
        go.transform._parent?.RemoveChild(go.transform);
        go.transform._parent = null;
        foreach (var o in all)
        {
            foreach (var c in o._components)
            {
                c._destroyed = true;
                if (c is Behaviour b) CancelInvoke(b, null);
            }
            o._destroyed = true;
            o._activeInHierarchy = false;
            if (o._scene is not null) o._scene.hasDead = true;
        }
    }

    /// <summary>
    /// A kept copy leaves play as any removed object does (hooks first, children after parents, then unlinked and
    /// reading as removed), through its own list of parts so that it costs no memory.
    /// </summary>
    internal static void ParkCopy(PooledCopy copy, bool hooks)
    {
        var parts = copy.parts;
        if (hooks)
        {
            s_parking = copy;
            try
            {
                for (int i = 0; i < parts.Length; i++)
                    if (parts[i] is Component c) DeactivateComponent(c);
                for (int i = 0; i < parts.Length; i++)
                    if (parts[i] is Behaviour b && b._awoken) Guard(b, Stage.OnDestroy);
            }
            finally
            {
                s_parking = null;
            }
        }
        var root = copy.root;
        root.transform._parent?._children.Remove(root.transform);
        root.transform._parent = null;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            part._destroyed = true;
            part._destroyPending = false;
            if (part is Behaviour b) CancelInvoke(b, null);
            else if (part is GameObject o)
            {
                o._activeInHierarchy = false;
                if (o._scene is not null) o._scene.hasDead = true;
            }
        }
    }

    /// <summary>The kept copy whose colliders and body are leaving the physics world now, to be parked rather than dropped.</summary>
    internal static PooledCopy? s_parking;

    private static void RemoveComponent(Component c)
    {
        if (c._destroyed) return;
        DeactivateComponent(c);
        if (c is Behaviour b)
        {
            if (b._awoken) Guard(b, Stage.OnDestroy);
            CancelInvoke(b, null);
        }
        c._destroyed = true;
        // Found by reference: the list's own search makes the type's comparer at the first removal, in play.
        var parts = c.gameObject._components;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!ReferenceEquals(parts[i], c)) continue;
            parts.RemoveAt(i);
            break;
        }
        if (c.gameObject._scene is not null) c.gameObject._scene.hasDead = true;
    }

    internal static void UnloadScene(Scene scene)
    {
        // Copies in play go for good with the scene, like everything else in it.
        CopyPool.CloseAll(scene);
        foreach (var go in scene.objects.ToArray())
            if (!go._destroyed && go.transform._parent is null) RemoveObject(go);
        foreach (var r in scene.routines) r.scheduled = false;
        scene.routines.Clear();
        scene.invokes.Clear();
        scene.physics?.Dispose();
        scene.physics = null;
        foreach (var s in scene.services.Values) (s as IDisposable)?.Dispose();
        scene.services.Clear();
        scene.isLoaded = false;
        scene.Compact();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
    }
}

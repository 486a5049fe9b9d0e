using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// Base of everything placed in a scene. A destroyed object compares equal to null, because behaviours keep
/// references to world objects that other code removes and rely on them reading as empty afterwards.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    internal int _id = Interlocked.Increment(ref s_nextId);
    private string _name = "";
    internal bool _destroyed;
    internal bool _destroyPending;

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int GetInstanceID() => _id;

    internal void NewId() => _id = Interlocked.Increment(ref s_nextId);

    /// <summary>False once the object has been removed at the end of the frame it was destroyed in.</summary>
    public bool IsAlive => !_destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => _id;
    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>Removes the object (or component) at the end of the current frame, or after a delay in seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.ScheduleDestroy(obj, delay);

    /// <summary>Removes the object at once; for builders and tests, never from inside a frame's iteration.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.DestroyNow(obj);

    public static GameObject Instantiate(GameObject original) =>
        Cloner.Clone(original, original.transform.position, original.transform.rotation, null, true);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Cloner.Clone(original, position, rotation, null, false);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Cloner.Clone(original, position, rotation, parent, false);

    public static GameObject Instantiate(GameObject original, Transform? parent)
    {
        var go = Cloner.Clone(original, Vector3.Zero, Quaternion.Identity, null, true);
        if (parent is not null) go.transform.SetParentLocal(parent, original.transform.localPosition, original.transform.localRotation);
        return go;
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Component
    {
        var go = Instantiate(original.gameObject, position, rotation);
        return (T)Cloner.Counterpart(original, go);
    }

    public static T Instantiate<T>(T original) where T : Component
    {
        var go = Instantiate(original.gameObject);
        return (T)Cloner.Counterpart(original, go);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        var scene = SceneManager.activeScene;
        foreach (var go in scene.objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        foreach (var go in SceneManager.activeScene.objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) result.Add(t);
        }
        return result;
    }
}

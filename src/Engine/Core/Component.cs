namespace SchoolTown.Engine;

/// <summary>A part of a game object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    internal bool _activated;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;
    public new string name { get => _gameObject.name; set => _gameObject.name = value; }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }
    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>The object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void OnActivated() { }

    /// <summary>The object left the active hierarchy, or the component is being removed.</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Called on a fresh copy made by Instantiate, before it is activated; drop runtime state.</summary>
    internal virtual void OnCloned() { }

    /// <summary>Called on a kept copy taken again, its fields set from the template; what it keeps between turns stays.</summary>
    internal virtual void OnReused() => OnCloned();

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.NewId();
        c._activated = false;
        c._destroyed = false;
        c._destroyPending = false;
        if (c is Behaviour b) b.ResetLifecycle();
        return c;
    }
}

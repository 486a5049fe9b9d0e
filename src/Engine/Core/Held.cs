namespace SchoolTown.Engine;

/// <summary>
/// A reference kept to a scene object that may be removed, and whose object may come back as another: a kept copy
/// (a shot, a dish) given back and taken again is the same instance with a new id. It reads as null once the object
/// is removed or has become another copy, as a reference to a removed object reads as null.
/// </summary>
public readonly struct Held<T> where T : EngineObject
{
    private readonly T? _target;
    private readonly int _id;

    public Held(T? target)
    {
        _target = target;
        _id = target?._id ?? 0;
    }

    /// <summary>The object while it is the one that was kept and is still in play; else null.</summary>
    public T? value => _target is { _destroyed: false } t && t._id == _id ? t : null;

    /// <summary>Whether this holds that very object as it was when kept, in play or removed since (not taken again as another).</summary>
    public bool Holds(T? target) => target is not null && ReferenceEquals(_target, target) && target._id == _id;

    /// <summary>Whether anything was kept at all, alive or not.</summary>
    public bool isSet => _target is not null;

    public static implicit operator Held<T>(T? target) => new(target);
}

using System.Numerics;

namespace SchoolTown.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, relative to its parent; world values are cached.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Each link is held twice, here and in the parent's _children; both must change together, or
    /// marking and refreshing would follow different trees.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> _children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first read computes the world values. While a transform is dirty its
    /// descendants are dirty too; MarkDirty and Refresh both rely on this.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    /// <summary>Counts every change of this transform's world pose; renderers and physics compare it.</summary>
    public int version { get; private set; }

    /// <summary>The physics bodies this transform carries or shapes; a change of pose queues them for the next sync.</summary>
    internal BodyEntry? _physicsWatch;

    internal Transform(GameObject owner) { _gameObject = owner; }

    public Transform? parent
    {
        get => _parent;
        // Assigning a parent keeps the world pose; call SetParent with false to keep the local
        // one.
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a copy, so re-parenting a child inside a foreach over it breaks
    /// the enumeration.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>
    /// Sets the local rotation from a value already of unit length, and only if it differs: a rig writes every bone
    /// every frame, most of them unchanged, and its product of unit rotations needs no normalising.
    /// </summary>
    internal void SetUnitLocalRotation(in Quaternion value)
    {
        // An exact comparison: skipping an equal value leaves version alone and spares the walk
        // through the children.
        if (value == _localRotation) return;
        _localRotation = value;
        MarkDirty();
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale) Rescaled();
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Stamped anew on this transform and all below it when a scale is set here: a body that moved compares its
    /// shapes' sizes with their scales only when the stamp says a scale may have changed. (A re-parent changes the
    /// scene's structure, after which every shape is compared anyway.)
    /// </summary>
    internal int scaleStamp;
    private static int s_scaleStamps;

    private void Rescaled()
    {
        scaleStamp = ++s_scaleStamps;
        for (int i = 0; i < _children.Count; i++) _children[i].Rescaled();
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent is null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so the local one is inverse(parent) * world, in
            // that order.
            if (_parent is null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>Approximate world scale (no shear).</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            // System.Numerics multiplies row vectors from the left, so scale applies first, then
            // rotation, then translation, as in TransformPoint.
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Without a parent, local and world pose are the same, so both fields are written with a
        // single MarkDirty; otherwise each setter converts and marks on its own.
        if (_parent is null) SetLocalPositionAndRotation(pos, rot);
        else
        {
            position = pos;
            rotation = rot;
        }
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        // Scale, rotate, then move: with position (5,0,0), scale 2 and no rotation, (1,0,0)
        // becomes (7,0,0).
        return _worldPosition + Vector3.Transform(p * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Vector3.Transform(p - _worldPosition, Quaternion.Inverse(_worldRotation));
        // Undoes TransformPoint in reverse order: (7,0,0) less (5,0,0) is 2, divided by scale 2
        // gives 1. An axis with zero scale cannot be undone and yields 0 instead of an infinity or
        // NaN.
        return new Vector3(
            _worldScale.X != 0 ? local.X / _worldScale.X : 0,
            _worldScale.Y != 0 ? local.Y / _worldScale.Y : 0,
            _worldScale.Z != 0 ? local.Z / _worldScale.Z : 0);
    }

    /// <summary>
    /// Directions are only rotated, so their length stays; TransformVector applies the scale as
    /// well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.Transform(v * _worldScale, _worldRotation); }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A Self translation is turned into world axes but not scaled, so its length counts in
        // world units even under a scaled parent.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles, about the object's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => Rotate(Rotation.Euler(eulers), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self) => Rotate(Rotation.AngleAxis(angle, axis), relativeTo);

    private void Rotate(Quaternion q, Space relativeTo)
    {
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Rotation.AngleAxis(angle, axis);
        // Swings the offset from the pivot: half a turn about Y around the origin takes (1,0,0) to
        // (-1,0,0). The rotation below turns the object by the same amount.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        _parent?.RemoveChild(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                var ps = newParent.lossyScale;
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                _localScale = new Vector3(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y, ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
            }
        }
        MarkDirty();
        gameObject._scene?.Touch();
        Runtime.RefreshActive(gameObject);
    }

    internal void SetParentLocal(Transform newParent, Vector3 localPos, Quaternion localRot)
    {
        SetParent(newParent, false);
        // Written even when SetParent returned early because the parent was already the same.
        SetLocalPositionAndRotation(localPos, localRot);
    }

    /// <summary>Makes room for children that come and go in play (a rider on a moving floor), so that the first makes nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(_children.Count + count);

    // By reference: a child is this very object (the list's own search goes through the objects' equality, which
    // counts every removed object as equal to any other), and the search makes no comparer of its own.
    internal void RemoveChild(Transform child)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_children[i], child))
            {
                _children.RemoveAt(i);
                return;
            }
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.RemoveChild(this);
        _parent._children.Add(this);
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match at each level and does not back up: for "A/B", if the first A
            // has no B, the result is null even when a second A has one.
            foreach (var c in current._children)
                if (c.gameObject.name == part && !c._destroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match can win
            // over a shallower one further on.
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    // A dirty transform's children were marked when it became dirty, so the walk stops there.
    private void MarkDirty()
    {
        // Raised before the early return, so a write to an already dirty transform still counts.
        version++;
        // Before the early return: a watched transform left dirty by the physics sync must still report a new move.
        if (_physicsWatch is not null) PhysicsWorld.NoteMoved(_physicsWatch);
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // The parent's cached fields are read directly below, so they must be current first.
            // This also keeps the rule that a clean transform has only clean ancestors, which lets
            // the check above return at once.
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            // The parent's scale and rotation act on the local offset: local (1,0,0) under an
            // unrotated parent at (10,0,0) with scale 2 lands at (12,0,0).
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
        }
        _dirty = false;
    }
}

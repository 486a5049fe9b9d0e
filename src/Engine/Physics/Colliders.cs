using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// A collision shape on an object. Without a Rigidbody on the object or a parent it is static; on a child it moves
/// with its parent. Triggers report enter/stay/exit instead of pushing bodies apart.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    private bool _enabled = true;

    /// <summary>Where the shape sits on its object, in the object's space.</summary>
    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }
    private Vector3 _center;

    // A shape's sizes are told to the physics world when they change, so its step need not compare every collider.
    protected void Reshape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        if (physicsData is { } e) PhysicsWorld.NoteReshaped(e);
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>The body this collider moves with: on its own object or the nearest parent.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>(true);

    /// <summary>The physics world's record of this collider while it is registered.</summary>
    internal ColliderEntry? physicsData;

    /// <summary>The record of a static collider while its object is hidden, kept for a quick return.</summary>
    internal ColliderEntry? parkedData;

    /// <summary>Active in the hierarchy, enabled and registered with the scene's physics.</summary>
    public bool isRegistered => physicsData is not null;

    /// <summary>World-space bounds of the shape as placed now.</summary>
    public Bounds bounds => PhysicsWorld.ComputeBounds(this);

    internal virtual void OnEnabledChanged()
    {
        if (!_activated) return;
        if (_enabled) PhysicsWorld.Register(this);
        else PhysicsWorld.Unregister(this);
    }

    internal override void OnActivated()
    {
        if (_enabled) PhysicsWorld.Register(this);
    }

    internal override void OnDeactivated() => PhysicsWorld.Unregister(this);

    internal override void OnCloned()
    {
        physicsData = null;
        parkedData = null;
    }

    // A kept copy's collider comes back to the record it parked.
    internal override void OnReused() { }

    /// <summary>The nearest point of this collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => PhysicsWorld.ClosestPoint(this, point);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 size { get => _size; set => Reshape(ref _size, value); }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float radius { get => _radius; set => Reshape(ref _radius, value); }
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;
    public float radius { get => _radius; set => Reshape(ref _radius, value); }
    public float height { get => _height; set => Reshape(ref _height, value); }
    /// <summary>0 along x, 1 along y, 2 along z.</summary>
    public int direction { get => _direction; set => Reshape(ref _direction, value); }
}

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>A moving body.</summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation = true;
    private float _drag;

    public float mass { get => _mass; set => Setting(ref _mass, value); }
    public bool useGravity { get => _useGravity; set => Setting(ref _useGravity, value); }
    public bool isKinematic { get => _isKinematic; set => Setting(ref _isKinematic, value); }
    public bool freezeRotation { get => _freezeRotation; set => Setting(ref _freezeRotation, value); }
    public float drag { get => _drag; set => Setting(ref _drag, value); }

    // The world takes a changed setting at its next step; it does not compare every body's settings each step.
    private void Setting<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        if (physicsData is { } b) PhysicsWorld.NoteSettings(b);
    }
    internal Vector3 _velocity;
    internal Vector3? _pendingMove;
    internal BodyEntry? physicsData;

    /// <summary>Linear velocity in units per second; setting it wakes a resting body.</summary>
    public Vector3 velocity
    {
        get => physicsData is { } b ? b.GetVelocity() : _velocity;
        set
        {
            if (!PhysicsGuard.IsFinite(value)) { PhysicsGuard.Reject(PhysicsGuard.Kind.Velocity, name, "A body's velocity"); return; }
            _velocity = value;
            physicsData?.SetVelocity(value);
        }
    }

    public bool isSleeping => physicsData is { } b && b.isSleeping;

    public void WakeUp() => physicsData?.WakeUp();

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Turns the body; the physics world takes the new rotation at its next step.</summary>
    public void MoveRotation(Quaternion target) => transform.rotation = target;

    /// <summary>Carries the body to a position in the next physics step, colliding on the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!PhysicsGuard.IsFinite(target)) { PhysicsGuard.Reject(PhysicsGuard.Kind.Move, name, "A body's move target"); return; }
        _pendingMove = target;
        if (physicsData is { } b) PhysicsWorld.NotePendingMove(b);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: velocity += force * dt / MathF.Max(1e-6f, mass); break;
            case ForceMode.Acceleration: velocity += force * dt; break;
            case ForceMode.Impulse: velocity += force / MathF.Max(1e-6f, mass); break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    internal override void OnActivated() => PhysicsWorld.Register(this);

    internal override void OnDeactivated() => PhysicsWorld.Unregister(this);

    internal override void OnCloned()
    {
        physicsData = null;
        parkedBody = null;
        _pendingMove = null;
    }

    // A kept copy's body comes back to the record it parked.
    internal override void OnReused() => _pendingMove = null;

    /// <summary>The record of a kept copy's body while the copy is parked.</summary>
    internal BodyEntry? parkedBody;
}

/// <summary>
/// One solid contact, as sent to OnCollisionEnter/Stay/Exit. The physics layer fills one object again for every
/// call, so a handler copies what it wants to keep instead of keeping the object.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; }
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public readonly GameObject gameObject => collider.gameObject;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

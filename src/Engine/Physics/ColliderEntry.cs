using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>The physics world's record of one registered collider.</summary>
internal sealed class ColliderEntry
{
    public readonly Collider collider;
    public int id;
    public int index;
    public bool alive = true;
    public BodyEntry? owner;
    public ColliderShape? shape;
    // What the shape was built from; a change rebuilds it.
    public Vector4 builtDims;
    public Vector3 builtCenter;
    public Vector3 builtScale;
    /// <summary>The scale stamp of the collider's transform when its shape was last compared or built.</summary>
    public int builtScaleStamp;
    /// <summary>Waiting in the world's list of shapes whose sizes code changed.</summary>
    public bool reshapeQueued;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    /// <summary>Behaviours told of this collider's contacts: on its object, then on its body's object.</summary>
    public readonly List<Behaviour> listeners = new(2);
    /// <summary>The tags of other objects whose trigger touches any of the listeners answers.</summary>
    public ulong triggerWants;
    // The child's own local pose when its shape pose was last computed (direct children of the body only).
    public Vector3 seenLocalPosition = new(float.NaN);
    public Quaternion seenLocalRotation;
    public Vector3 seenLocalScale;

    public ColliderEntry(Collider collider, int id)
    {
        this.collider = collider;
        this.id = id;
    }
}

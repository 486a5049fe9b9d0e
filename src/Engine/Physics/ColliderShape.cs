using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

/// <summary>A collider's shape in the physics world; it knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly ColliderEntry entry;

    public ColliderShape(ColliderEntry entry, RigidBodyShape inner, in JVector translation, in JMatrix orientation)
        : base(inner, translation, orientation)
    {
        this.entry = entry;
    }
}

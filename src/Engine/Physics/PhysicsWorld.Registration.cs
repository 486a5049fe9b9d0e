using System.Numerics;
using Jitter2.Dynamics;

namespace SchoolTown.Engine;

// Registration: colliders and bodies joining and leaving the world, parked while their objects are hidden.
public sealed partial class PhysicsWorld
{
    internal static void Register(Collider c)
    {
        var s = c.gameObject._scene;
        if (s is null || s.isPrefabStore || c.physicsData is not null) return;
        var w = Of(s);
        if (c.parkedData is { } parked && w.Revive(c, parked)) return;
        w.AddCollider(c);
    }

    internal static void Unregister(Collider c)
    {
        var e = c.physicsData;
        if (e is null) return;
        c.physicsData = null;
        var w = e.owner?.world ?? c.gameObject._scene?.physics as PhysicsWorld;
        if (w is null) return;
        // Static scenery that is hidden and shown again (an interior, a shop front) keeps its shape in the world.
        if (e.owner is { rb: null, motion: MotionType.Static, alive: true } && !c._destroyed && !w._disposed) w.Park(c, e);
        else w.RemoveCollider(e);
    }

    private void Park(Collider c, ColliderEntry e)
    {
        e.alive = false;
        c.parkedData = e;
        RemoveFromList(e);
        _parked.Add(e);
    }

    private bool Revive(Collider c, ColliderEntry e)
    {
        c.parkedData = null;
        int at = _parked.IndexOf(e);
        if (at < 0 || e.owner is not { alive: true }) return false;
        _parked[at] = _parked[^1];
        _parked.RemoveAt(_parked.Count - 1);
        // A new identity: contacts it makes from now on are new ones.
        e.id = _nextId++;
        e.alive = true;
        e.index = _colliders.Count;
        c.physicsData = e;
        _colliders.Add(e);
        _ownersDirty = true;
        return true;
    }

    /// <summary>Parked colliders whose objects were destroyed while hidden leave for good.</summary>
    private void SweepParked()
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var e = _parked[i];
            if (!e.collider._destroyed) continue;
            _parked[i] = _parked[^1];
            _parked.RemoveAt(_parked.Count - 1);
            e.collider.parkedData = null;
            Detach(e);
        }
    }

    internal static void Register(Rigidbody rb)
    {
        var s = rb.gameObject._scene;
        if (s is null || s.isPrefabStore || rb.physicsData is not null) return;
        Of(s).AddBody(rb);
    }

    internal static void Unregister(Rigidbody rb)
    {
        var e = rb.physicsData;
        if (e is null) return;
        rb._velocity = e.GetVelocity();
        rb.physicsData = null;
        e.world.RemoveBody(e);
    }

    private void AddCollider(Collider c)
    {
        var e = new ColliderEntry(c, _nextId++) { index = _colliders.Count };
        c.physicsData = e;
        _colliders.Add(e);
        _ownersDirty = true;
    }

    private void RemoveCollider(ColliderEntry e)
    {
        if (!e.alive) return;
        e.alive = false;
        Detach(e);
        RemoveFromList(e);
    }

    private void RemoveFromList(ColliderEntry e)
    {
        int last = _colliders.Count - 1;
        if (e.index <= last && _colliders[e.index] == e)
        {
            var moved = _colliders[last];
            _colliders[e.index] = moved;
            moved.index = e.index;
            _colliders.RemoveAt(last);
        }
    }

    private void AddBody(Rigidbody rb)
    {
        var e = new BodyEntry(this, rb, rb.transform, rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic) { index = _bodies.Count };
        rb.physicsData = e;
        ApplySettings(e);
        if (e.motion == MotionType.Dynamic && rb._velocity != Vector3.Zero) e.jb.Velocity = JConv.J(rb._velocity);
        _bodies.Add(e);
        if (rb._pendingMove is not null) NotePendingMove(e);
        _ownersDirty = true;
    }

    private void RemoveBody(BodyEntry e)
    {
        if (!e.alive) return;
        e.alive = false;
        for (int i = e.shapes.Count - 1; i >= 0; i--)
        {
            var s = e.shapes[i];
            if (s.shape is not null) e.jb.RemoveShape(s.shape, MassInertiaUpdateMode.Preserve);
            s.shape = null;
            s.owner = null;
        }
        e.shapes.Clear();
        SwapRemove(_bodies, e);
        if (!_disposed) world.Remove(e.jb);
        _ownersDirty = true;
    }

    private static void SwapRemove(List<BodyEntry> list, BodyEntry e)
    {
        int last = list.Count - 1;
        if (e.index > last || list[e.index] != e) return;
        var moved = list[last];
        list[e.index] = moved;
        moved.index = e.index;
        list.RemoveAt(last);
    }
}

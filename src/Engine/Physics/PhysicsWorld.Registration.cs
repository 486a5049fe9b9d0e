/*
 * Brings colliders and rigid bodies into a scene's physics world and takes them out again. A new
 * collider is only listed here and marks the owners dirty; ResolveOwners then finds its body and
 * builds its shape. Leaving takes one of two ways: removal takes the shape or body out of the
 * library, while parking keeps it there with its record not alive, so that a later Register can
 * revive it. The lists are unordered and removal fills the gap with the last entry, so a record's
 * index must match its place in its list.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SchoolTown.Engine;

// Registration: colliders and bodies joining and leaving the world, parked while their objects are hidden.
public sealed partial class PhysicsWorld
{
    internal static void Register(Collider c)
    {
        var s = c.gameObject._scene;
        if (s is null || s.isPrefabStore || c.physicsData is not null) return;
        var w = Of(s);
        // A failed revival falls through to a fresh record, so the collider joins the world either
        // way.
        if (c.parkedData is { } parked && w.Revive(c, parked)) return;
        w.AddCollider(c);
    }

    internal static void Unregister(Collider c)
    {
        var e = c.physicsData;
        if (e is null) return;
        // Cleared before anything else, so a second call finds no record and returns.
        c.physicsData = null;
        // A collider listed but not yet given an owner has no body to name its world, so the
        // scene's world is used.
        var w = e.owner?.world ?? c.gameObject._scene?.physics as PhysicsWorld;
        if (w is null) return;
        // Static scenery that is hidden and shown again (an interior, a shop front) keeps its shape in the world.
        if (e.owner is { rb: null, motion: MotionType.Static, alive: true } && !c._destroyed && !w._disposed) w.Park(c, e);
        // A kept copy's collider on its parked body stays on it, for the copy's next turn.
        else if (Runtime.s_parking is not null && e.owner is { rb: { } rb } o && rb.parkedBody == o && !w._disposed) w.Park(c, e);
        else w.RemoveCollider(e);
    }

    /// <summary>
    /// The record keeps its shape and owner while parked. Because it is not alive, the broad-phase
    /// filter drops its pairs, and because it is off the collider list, ResolveOwners passes it by.
    /// </summary>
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
        // Fails when this world does not hold the record or its body has gone; Register then makes
        // a new one.
        if (at < 0 || e.owner is not { alive: true }) return false;
        _parked[at] = _parked[^1];
        _parked.RemoveAt(_parked.Count - 1);
        // A new identity: contacts it makes from now on are new ones.
        e.id = _nextId++;
        e.alive = true;
        e.index = _colliders.Count;
        c.physicsData = e;
        _colliders.Add(e);
        // Listeners and the owning body may have changed while it was parked, so both are looked
        // up again.
        _ownersDirty = true;
        return true;
    }

    /// <summary>Parked colliders whose objects were destroyed while hidden leave for good.</summary>
    private void SweepParked()
    {
        // Runs backwards because removal moves the last entry into the gap, and that entry has
        // already been checked.
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var e = _parked[i];
            if (!e.collider._destroyed || CopyPool.IsParked(e.collider.gameObject)) continue;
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
        var w = Of(s);
        if (rb.parkedBody is { } parked)
        {
            rb.parkedBody = null;
            // A body parked in another world, or in one disposed of, cannot be used here; a new
            // one is added below.
            if (parked.world == w && !w._disposed)
            {
                w.ReviveBody(rb, parked);
                return;
            }
        }
        w.AddBody(rb);
    }

    internal static void Unregister(Rigidbody rb)
    {
        var e = rb.physicsData;
        if (e is null) return;
        // Saved while the record still exists; AddBody and ReviveBody give it back to a dynamic
        // body.
        rb._velocity = e.GetVelocity();
        rb.physicsData = null;
        if (Runtime.s_parking is not null && !e.world._disposed) e.world.ParkBody(rb, e);
        else e.world.RemoveBody(e);
    }

    /// <summary>
    /// A kept copy's body leaves play without leaving the library's world: it stops, turns static and answers nothing
    /// (its shapes' records are not alive), so that its next turn makes no new body.
    /// </summary>
    private void ParkBody(Rigidbody rb, BodyEntry e)
    {
        e.alive = false;
        rb.parkedBody = e;
        e.moving = e.driven = e.caughtUp = false;
        e.jb.Velocity = JVector.Zero;
        e.jb.AngularVelocity = JVector.Zero;
        // Only the library's body turns static. ReviveBody sets both the record's motion and the
        // library's from isKinematic.
        e.jb.MotionType = MotionType.Static;
        SwapRemove(_bodies, e);
        _ownersDirty = true;
    }

    /// <summary>
    /// Gives a kept copy made while its scene loads the physics records its turns in play take back: its bodies and
    /// its colliders' shapes are made now, and parked as they would be after a turn.
    /// </summary>
    internal static void Ready(PooledCopy copy)
    {
        var scene = copy.pool.scene;
        if (scene.isPrefabStore) return;
        // A copy without bodies or colliders (an effect) needs no physics world made for it.
        bool any = false;
        foreach (var p in copy.parts) any |= p is Rigidbody or Collider;
        if (!any) return;
        var w = Of(scene);
        if (w._disposed) return;
        var parts = copy.parts;
        // Bodies come first, because the colliders below look for their owner among the parked
        // bodies.
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is Rigidbody rb && rb.physicsData is null && rb.parkedBody is null)
            {
                var e = new BodyEntry(w, rb, rb.transform, rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic) { alive = false };
                rb.parkedBody = e;
            }
        for (int i = 0; i < parts.Length; i++)
        {
            // Character controllers are left out: they need a kinematic holder, which
            // ResolveOwners makes, and the holder made here is static.
            if (parts[i] is not Collider c || c is CharacterController || !c.enabled || c.physicsData is not null || c.parkedData is not null) continue;
            var e = new ColliderEntry(c, w._nextId++);
            BodyEntry? owner = null;
            // The nearest parked body wins, starting at the collider's own object. FindBody would
            // miss it, since it accepts live bodies only.
            for (Transform? t = c.transform; t is not null && owner is null; t = t._parent)
                owner = t.gameObject.GetComponent<Rigidbody>()?.parkedBody;
            if (owner is null)
            {
                owner = new BodyEntry(w, null, c.transform, MotionType.Static) { index = w._holders.Count };
                owner.jb.AffectedByGravity = false;
                w._holders.Add(owner);
            }
            w.Attach(e, owner);
            e.alive = false;
            c.parkedData = e;
            w._parked.Add(e);
        }
        // Done after the shapes are attached, since Attach wakes a body whose record is not
        // static. The bodies end at rest and static, as ParkBody leaves them.
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is Rigidbody { parkedBody: { } b })
            {
                b.jb.Velocity = JVector.Zero;
                b.jb.MotionType = MotionType.Static;
            }
        w._ownersDirty = true;
    }

    private void ReviveBody(Rigidbody rb, BodyEntry e)
    {
        e.alive = true;
        e.index = _bodies.Count;
        e.motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        e.jb.MotionType = e.motion;
        e.jb.SetActivationState(true);
        e.appliedMass = e.appliedDrag = -1f;
        e.queued = e.settingsQueued = e.moveQueued = false;
        e.nextOnTransform = null;
        var t = rb.transform;
        if (PhysicsGuard.IsFinite(t.position)) e.jb.Position = JConv.J(t.position);
        if (PhysicsGuard.IsFinite(t.rotation)) e.jb.Orientation = JConv.J(t.rotation);
        // The version notes which state of the transform the body's pose was taken from. If either
        // part was not finite the body keeps its old value for that part, and -1 is noted instead
        // of a match.
        e.version = PhysicsGuard.IsFinite(t.position) && PhysicsGuard.IsFinite(t.rotation) ? t.version : -1;
        rb.physicsData = e;
        ApplySettings(e);
        if (e.motion == MotionType.Dynamic && rb._velocity != Vector3.Zero) e.jb.Velocity = JConv.J(rb._velocity);
        _bodies.Add(e);
        if (rb._pendingMove is not null) NotePendingMove(e);
        _ownersDirty = true;
    }

    private void AddCollider(Collider c)
    {
        // No shape yet: its pose is relative to the owning body, which ResolveOwners has still to
        // find.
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
        // The index alone is not enough: a record already taken out may hold an index that now
        // belongs to another. With entries A, B, C, removing A puts C at 0 and sets its index to
        // 0.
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
        // The colliders themselves stay listed and lose only shape and owner. The dirty mark set
        // below makes ResolveOwners attach them to a live body further up, or to holders of their
        // own.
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

    /// <summary>
    /// Serves both the bodies and the holders. A record that is not at its noted index is left
    /// alone, so removing it twice does no harm to the list.
    /// </summary>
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

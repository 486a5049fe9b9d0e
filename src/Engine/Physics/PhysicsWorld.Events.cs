using System.Numerics;

namespace SchoolTown.Engine;

// Events: recorded pairs diffed into enter, stay and exit and sent to the behaviours that listen.
public sealed partial class PhysicsWorld
{
    private static long KeyOf(ColliderEntry a, ColliderEntry b) => ((long)a.id << 32) | (uint)b.id;

    private static bool Asleep(ColliderEntry e) => e.owner is null || !e.owner.jb.IsActive;

    private void DispatchEvents()
    {
        // One look-up per pair of the step before: it stays, goes on resting, or leaves.
        _events.Clear();
        _exits.Clear();
        foreach (var kv in _previous)
        {
            ref var now = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_current, kv.Key);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref now))
            {
                now.stays = true;
                continue;
            }
            var p = kv.Value;
            // A collider back in play since (a kept copy's, scenery shown again) has a new id: its old pairs ended with it.
            bool alive = p.a.alive && p.b.alive && KeyOf(p.a, p.b) == kv.Key;
            if (alive && p.a.owner is not null && p.b.owner is not null)
            {
                // Resting bodies are not tested; their pairs go on as they were.
                if (Asleep(p.a) && Asleep(p.b))
                {
                    p.stays = true;
                    _current[kv.Key] = p;
                    continue;
                }
                // A resting contact can miss one step (a jolt of the ground beneath); it ends when it stays away.
                if (!p.trigger && p.missed == 0)
                {
                    p.missed = 1;
                    p.stays = true;
                    _current[kv.Key] = p;
                    continue;
                }
            }
            // A collider removed by deactivation or destruction leaves without an exit.
            if (alive) _exits.Add(new PendingEvent { pair = p, kind = EventKind.Exit });
        }
        foreach (var kv in _current)
            _events.Add(new PendingEvent { pair = kv.Value, kind = kv.Value.stays ? EventKind.Stay : EventKind.Enter });
        for (int i = 0; i < _exits.Count; i++) _events.Add(_exits[i]);
        _exits.Clear();
        (_previous, _current) = (_current, _previous);
        _current.Clear();

        for (int i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            var p = ev.pair;
            if (ev.kind != EventKind.Exit && (!p.a.alive || !p.b.alive)) continue;
            Send(p.a, p.b, ev.kind, p.trigger, p.point, p.normal);
            if (ev.kind != EventKind.Exit && (!p.a.alive || !p.b.alive)) continue;
            Send(p.b, p.a, ev.kind, p.trigger, p.point, -p.normal);
        }
        _events.Clear();
    }

    private void Send(ColliderEntry self, ColliderEntry other, EventKind kind, bool trigger, Vector3 point, Vector3 normal)
    {
        var listeners = self.listeners;
        if (listeners.Count == 0) return;
        if (!trigger)
        {
            _collision.collider = other.collider;
            _collision.contactPoint = point;
            // Points away from the other collider, towards this one.
            _collision.contactNormal = -normal;
            _collision.relativeVelocity = VelocityOf(other) - VelocityOf(self);
        }
        // Only the behaviours that have this hook are called: in a crowd most listeners wait for an enter alone.
        var hook = trigger
            ? kind == EventKind.Enter ? Hooks.TriggerEnter : kind == EventKind.Stay ? Hooks.TriggerStay : Hooks.TriggerExit
            : kind == EventKind.Enter ? Hooks.CollisionEnter : kind == EventKind.Stay ? Hooks.CollisionStay : Hooks.CollisionExit;
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if ((b._hooks & hook) == 0 || b._destroyed || !b._awoken || !b.gameObject._activeInHierarchy) continue;
            Call(b, other.collider, kind, trigger);
        }
    }

    private static Vector3 VelocityOf(ColliderEntry e) => e.owner is { } o ? JConv.V(o.jb.Velocity) : Vector3.Zero;

    /// <summary>One hook of one behaviour; for solid contacts the shared collision object was filled by <see cref="Send"/>.</summary>
    private void Call(Behaviour b, Collider other, EventKind kind, bool trigger)
    {
        try
        {
            if (trigger)
            {
                switch (kind)
                {
                    case EventKind.Enter: b.OnTriggerEnter(other); break;
                    case EventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            else
            {
                switch (kind)
                {
                    case EventKind.Enter: b.OnCollisionEnter(_collision); break;
                    case EventKind.Stay: b.OnCollisionStay(_collision); break;
                    default: b.OnCollisionExit(_collision); break;
                }
            }
        }
        catch (Exception ex) when (!Runtime.ThrowFaults)
        {
            Log.Error(ex, $"{b.GetType().Name} contact handler on '{b.name}' failed");
        }
    }
}

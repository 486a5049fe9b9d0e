/*
 * Shared pieces for the physics tests: a behaviour that records contact callbacks as text, and
 * helpers that build boxes, balls and a floor. A test creates its objects while a scene loads,
 * adds the log to one of them, runs the host and then reads the record through Count or Runs. The
 * list only grows, so a count is a total since the log was added.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Physics;

/// <summary>Writes every contact event it receives as "Kind:other".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();

    public override void OnTriggerEnter(Collider other) => events.Add("TriggerEnter:" + other.name);
    public override void OnTriggerStay(Collider other) => events.Add("TriggerStay:" + other.name);
    public override void OnTriggerExit(Collider other) => events.Add("TriggerExit:" + other.name);
    public override void OnCollisionEnter(Collision c) => events.Add("CollisionEnter:" + c.collider.name);
    public override void OnCollisionStay(Collision c) => events.Add("CollisionStay:" + c.collider.name);
    public override void OnCollisionExit(Collision c) => events.Add("CollisionExit:" + c.collider.name);

    public int Count(string e) => events.Count(x => x == e);

    /// <summary>The distinct kinds in the order they first and last appear, e.g. "TriggerEnter,TriggerStay,TriggerExit".</summary>
    public string Runs()
    {
        var runs = new List<string>();
        foreach (var e in events)
        {
            var kind = e[..e.IndexOf(':')];
            // A kind is added only when it differs from the last one: Enter, Stay, Stay, Exit
            // gives three entries, while a second Enter after the Exit is listed again.
            if (runs.Count == 0 || runs[^1] != kind) runs.Add(kind);
        }
        return string.Join(",", runs);
    }
}

internal static class PhysicsFixture
{
    public static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public static Rigidbody Ball(string name, Vector3 at, float radius = 0.5f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// The box is 1 high and centred half a unit below y, so its top face lies at y: for 0 it spans
    /// -1 to 0.
    /// </summary>
    public static GameObject Floor(float y = 0f) => Box("Floor", new Vector3(0, y - 0.5f, 0), new Vector3(60, 1, 60));
}

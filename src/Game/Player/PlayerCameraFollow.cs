using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// Keeps the main camera behind and above the player, easing after it, and pulls it in front of any wall
/// between the player and the camera so the player never disappears behind geometry.
/// </summary>
public sealed class PlayerCameraFollow : Behaviour
{
    public Transform target = null!;
    /// <summary>How far behind the player the camera rests.</summary>
    public float distance = 4.2f;
    /// <summary>How high above the player's feet the camera rests.</summary>
    public float height = 2.4f;
    /// <summary>The point on the player the camera looks at, above the feet.</summary>
    public float lookHeight = 1.35f;
    /// <summary>How quickly the camera catches up (per second); larger is stiffer.</summary>
    public float sharpness = 8f;
    /// <summary>Gap kept between the camera and a wall it was pulled in front of.</summary>
    public float wallMargin = 0.25f;
    /// <summary>A jump of the player farther than this (a teleport) moves the camera at once.</summary>
    public float snapDistance = 15f;
    /// <summary>Layers that can stand between the player and the camera.</summary>
    public int wallLayers = Physics.AllLayers;

    /// <summary>Radius of the ball the camera is kept inside: wider than its near plane, so no wall or person cuts the view.</summary>
    public float clearance = 0.25f;
    /// <summary>Where the camera looks when pulled in close: the middle of the body, so head and feet both stay in view.</summary>
    public float closeLookHeight = 0.85f;

    private bool _placed;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var feet = target.position;
        Vector3 back = target.forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        Vector3 desired = feet - back * distance + new Vector3(0f, height, 0f);

        Vector3 pos;
        if (!_placed || Vector3.Distance(transform.position, desired) > snapDistance)
        {
            pos = desired;
            _placed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
            pos = Vector3.Lerp(transform.position, desired, k);
        }

        pos = KeepClear(feet, pos);
        transform.position = pos;
        // Close in, the camera looks at the middle of the body rather than the head, so the feet stay on screen.
        float away = MathF.Sqrt((pos.X - feet.X) * (pos.X - feet.X) + (pos.Z - feet.Z) * (pos.Z - feet.Z));
        float t = Math.Clamp((away - 1f) / MathF.Max(0.01f, distance - 1f), 0f, 1f);
        Vector3 look = feet + new Vector3(0f, closeLookHeight + (lookHeight - closeLookHeight) * t, 0f) - pos;
        if (look.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(look, Vector3.UnitY);
    }

    /// <summary>
    /// Keeps the camera out of walls, ceilings and persons: first up from the head to the camera's height, then back
    /// from there towards where the camera would be, each a sweep of a ball wider than the near plane. Pulled in, the
    /// camera stays high and looks down, instead of sliding down to the head where the feet would leave the view.
    /// </summary>
    private Vector3 KeepClear(Vector3 feet, Vector3 pos)
    {
        var head = feet + new Vector3(0f, lookHeight, 0f);
        float rise = pos.Y - head.Y;
        var top = head;
        if (rise > 0f)
        {
            float up = Sweep(head, Vector3.UnitY, rise);
            top = head + new Vector3(0f, up, 0f);
        }
        var across = new Vector3(pos.X - top.X, 0f, pos.Z - top.Z);
        float length = across.Length();
        if (length < 1e-4f) return new Vector3(pos.X, top.Y, pos.Z);
        var dir = across / length;
        float free = Sweep(top, dir, length);
        return top + dir * MathF.Max(0.3f, free);
    }

    /// <summary>How far a ball of <see cref="clearance"/> goes from a point before it meets a wall or a person (the player aside).</summary>
    private float Sweep(Vector3 from, Vector3 dir, float length)
    {
        if (!Physics.SphereCast(from, clearance, dir, out var hit, length + wallMargin, wallLayers)) return length;
        if (hit.collider.isTrigger) return length;
        return MathF.Min(length, MathF.Max(0f, hit.distance - wallMargin));
    }
}

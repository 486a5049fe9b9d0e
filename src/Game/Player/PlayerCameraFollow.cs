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

    private bool _placed;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        if (target is null) return;
        Vector3 pivot = target.position + new Vector3(0f, lookHeight, 0f);
        Vector3 back = target.forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        Vector3 desired = target.position - back * distance + new Vector3(0f, height, 0f);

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

        pos = KeepClearOfWalls(pivot, pos);
        transform.position = pos;
        Vector3 look = pivot - pos;
        if (look.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(look, Vector3.UnitY);
    }

    /// <summary>Moves the camera in front of the first solid thing between the player's head and the camera.</summary>
    private Vector3 KeepClearOfWalls(Vector3 pivot, Vector3 pos)
    {
        Vector3 toCamera = pos - pivot;
        float length = toCamera.Length();
        if (length < 1e-4f) return pos;
        Vector3 dir = toCamera / length;
        if (!WallBetween(pivot, dir, length + wallMargin, out float hitDistance)) return pos;
        float keep = MathF.Max(0.3f, hitDistance - wallMargin);
        return pivot + dir * MathF.Min(length, keep);
    }

    private bool WallBetween(Vector3 origin, Vector3 dir, float maxDistance, out float hitDistance)
    {
        hitDistance = 0f;
        if (!Physics.Raycast(origin, dir, out var hit, maxDistance, wallLayers)) return false;
        // The player's own body and whoever walks past are not walls; a door leaf, though it moves, is one.
        if (hit.collider.attachedRigidbody is not null && !hit.collider.CompareTag(SchoolTown.Game.World.DoorAction.DoorTag)) return false;
        hitDistance = hit.distance;
        return true;
    }
}

using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// While the player holds a gun, a small bright mark where a shot would land: on the first solid thing along the
/// line a bullet flies (from the muzzle, straight ahead), or at the end of its range. It keeps about the same size on
/// screen however far it is.
/// </summary>
public sealed class AimMark : Behaviour
{
    public PlayerMoveController player = null!;
    /// <summary>The mark's object, moved to the aimed point; its parts are switched on and off.</summary>
    public Transform mark = null!;
    public MeshRenderer[] parts = System.Array.Empty<MeshRenderer>();
    /// <summary>A thin beam from the muzzle to the mark (a unit cylinder along its y axis), so the aim reads past the player's own head.</summary>
    public Transform? beam;
    public float beamWidth = 0.012f;
    public float range = 45f;
    public int layerMask = Physics.DefaultRaycastLayers;
    /// <summary>World size of the mark per metre from the camera.</summary>
    public float sizePerMetre = 0.028f;

    // Turns a cylinder's length (y) onto the look direction (z).
    private static readonly Quaternion s_alongZ = Rotation.Euler(90f, 0f, 0f);

    public bool isShown { get; private set; }
    /// <summary>Where the mark stands (the aimed point).</summary>
    public Vector3 point { get; private set; }

    protected override void Awake() => Show(false);

    protected override void LateUpdate()
    {
        var p = player;
        int w = p.iWeaponType;
        bool armed = (w == PlayerMoveController.WEAPON_PISTOL || w == PlayerMoveController.WEAPON_RIFLE)
            && p.iPlayerState != PlayerMoveController.PLAYER_DIE && p.canvasUI.activeSelf && p.muzzle is not null;
        if (!armed)
        {
            Show(false);
            return;
        }
        var origin = p.muzzle!.position;
        var dir = p.transform.forward;
        point = Physics.Raycast(origin, dir, out var hit, range, layerMask) ? hit.point - dir * 0.04f : origin + dir * range;
        mark.position = point;
        var cam = Camera.main;
        float far = cam is not null ? Vector3.Distance(cam.transform.position, point) : 10f;
        float size = Math.Clamp(far * sizePerMetre, 0.06f, 1.5f);
        mark.localScale = new Vector3(size, size, size);
        if (beam is not null)
        {
            float length = Vector3.Distance(origin, point);
            beam.SetPositionAndRotation((origin + point) * 0.5f, Rotation.LookRotation(dir) * s_alongZ);
            beam.localScale = new Vector3(beamWidth, length * 0.5f, beamWidth);
        }
        Show(true);
    }

    private void Show(bool on)
    {
        if (isShown == on && on) return;
        isShown = on;
        for (int i = 0; i < parts.Length; i++) parts[i].enabled = on;
    }
}

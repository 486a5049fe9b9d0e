using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// Brings a player who has dropped below the world (through a gap in the ground, or put there) back to the nearest
/// go-menu spot, rather than letting them fall for ever.
/// </summary>
public sealed class PlayerFallGuard : Behaviour
{
    /// <summary>Below this height nothing of the world stands; a player under it is lost.</summary>
    public float lowestFloor = -5f;
    /// <summary>Seconds with nothing solid under the player (through a gap) before the player counts as lost.</summary>
    public float gapSeconds = 0.5f;
    /// <summary>How far down a floor is looked for.</summary>
    public float floorSearch = 200f;
    /// <summary>Layers that can carry the player; the scene leaves out the player's own.</summary>
    public int floorLayers = Physics.AllLayers;

    private float _withoutFloor;

    private PlayerMoveController _pmc = null!;
    private Transform _transform = null!;
    private bool[] _usable = Array.Empty<bool>();

    protected override void Start()
    {
        _pmc = GetComponent<PlayerMoveController>()!;
        _transform = transform;
        // The go menu's entry without a label has no place of its own.
        var labels = new MessageDatas().menu_go_en;
        _usable = new bool[_pmc.positionArray.Length];
        for (int i = 0; i < _usable.Length; i++) _usable[i] = i < labels.Length && labels[i].Length > 0;
    }

    protected override void Update()
    {
        var p = _transform.position;
        if (p.Y >= lowestFloor && float.IsFinite(p.Y))
        {
            // Slipped through a gap: nothing under the feet, however far down.
            bool floor = Physics.Raycast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, floorSearch, floorLayers) && !hit.collider.isTrigger;
            _withoutFloor = floor ? 0f : _withoutFloor + Time.deltaTime;
            if (_withoutFloor < gapSeconds) return;
        }
        _withoutFloor = 0f;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _pmc.positionArray.Length; i++)
        {
            if (!_usable[i]) continue;
            var s = _pmc.positionArray[i];
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(s.X, s.Z));
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0) return;
        Log.Warning($"The player fell below the world at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}); brought back to go-menu spot {best}.");
        _pmc.MoveSpot(best);
        _pmc._rigidbody.velocity = Vector3.Zero;
    }
}

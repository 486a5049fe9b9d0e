using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

// Where the blows that hurt the player come from, for the hit marker on the screen's edge.
public partial class PlayerMoveController
{
    /// <summary>Where the last hit that reached the living player came from (a world position).</summary>
    public Vector3 lastHitFrom;
    /// <summary>Game time of that hit; never, until one lands.</summary>
    public float lastHitTime = float.NegativeInfinity;

    /// <summary><see cref="Damage"/> from a known place: the hit marker points there.</summary>
    public void DamageFrom(int iDamage, Vector3 source)
    {
        if (iPlayerState != PLAYER_DIE)
        {
            lastHitFrom = source;
            lastHitTime = Time.time;
        }
        Damage(iDamage);
    }
}

/*
 * Resolves the player's controller once in Start, then filters each trigger entry by tag, Bullet
 * component and shooter before the bullet hurts that controller.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Persons;

/// <summary>The player's hit sensor: a person's bullet that enters it hurts the player and is removed.</summary>
public sealed class PlayerDefender : Behaviour
{
    public GameObject? player;
    public PlayerMoveController? playerMoveController;

    protected override void Start()
    {
        player = GameObject.Find("Player");
        if (player is not null) playerMoveController = player.GetComponentInChildren<PlayerMoveController>(true);
    }

    public override string[]? triggerTags => Common.TriggerTags.Bullet;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Bullet")) return;
        // The component may sit on a child of the collider's object, even an inactive one.
        var shot = other.gameObject.GetComponentInChildren<Bullet>(true);
        if (shot is null) return;
        Log.Info("敵弾を受けた");
        Log.Info("bullet:" + shot);
        Log.Info($"敵弾のパワー:{shot.iPower}");
        // The player's own shots are logged, but neither hurt nor get destroyed here.
        if (shot.isPlayer) return;
        shot.HurtPlayer(playerMoveController);
        Destroy(shot.gameObject);
    }
}

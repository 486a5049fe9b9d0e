using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Persons;

/// <summary>
/// A projectile, moved by its own physics body and tagged "Bullet". A person's bullet hurts the player it touches;
/// a player's bullet is taken by the person it hits (the person's own hook). A fired copy is removed after its
/// life time, so shots that hit nothing do not pile up in the town; the template it was copied from stays.
/// </summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Fired by the player: hurts persons, never the player.</summary>
    public bool isPlayer;
    /// <summary>Hit points the bullet takes.</summary>
    public int iPower = 50;
    internal float firedTime;
    internal float durationTime = 10.0f;
    // Not read here: the shooter applies its own speed.
    internal float iBulletSpeed = 250.0f;
    public GameObject? player;
    public PlayerMoveController? playerMoveController;

    /// <summary>A copy that was fired (not a template): it goes after <see cref="durationTime"/>.</summary>
    internal bool fired;
    /// <summary>Has hurt the player already: the bullet's own contact and the player's sensor see the same shot.</summary>
    internal bool spent;

    /// <summary>Whether this is a fired copy rather than a template.</summary>
    public bool isFired => fired;

    /// <summary>Called by the shooter on the copy it launches.</summary>
    public void MarkFired() => fired = true;

    protected override void Start()
    {
        firedTime = Time.time;
        player = GameObject.Find("Player");
        if (player is not null) playerMoveController = player.GetComponentInChildren<PlayerMoveController>(true);
    }

    protected override void Update()
    {
        if (fired && Time.time - firedTime >= durationTime) Destroy(gameObject);
    }

    public override string[]? triggerTags => Common.TriggerTags.Player;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || isPlayer) return;
        HurtPlayer(playerMoveController);
        Log.Info("プレーヤーが被弾した");
    }

    /// <summary>Deals this bullet's power to the player once, whichever of its contacts comes first.</summary>
    internal void HurtPlayer(PlayerMoveController? target)
    {
        if (spent || target is null) return;
        spent = true;
        Common.GameSounds.BulletHit(transform.position);
        // It came from back along its flight.
        var at = transform.position;
        var v = GetComponent<Rigidbody>()?.velocity ?? Vector3.Zero;
        target.DamageFrom(iPower, v.LengthSquared() > 1e-6f ? at - Vector3.Normalize(v) * 8f : at);
    }
}

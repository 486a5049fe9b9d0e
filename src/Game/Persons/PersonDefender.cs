using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Persons;

/// <summary>
/// A trigger volume round a person: a kicking player who touches it hurts the person; any other player touching it
/// makes the person the player's current target.
/// </summary>
public sealed class PersonDefender : Behaviour
{
    public Person person = null!;
    /// <summary>The object holding the player controller ("PlayerVariant").</summary>
    public GameObject? playerMoveController;
    public PlayerMoveController player = null!;

    protected override void Awake()
    {
        person = GetComponentInParent<Person>(true)!;
        playerMoveController = GameObject.Find("PlayerVariant");
        player = playerMoveController?.GetComponentInChildren<PlayerMoveController>(true)!;
        // Every person carries a sensor: the line helps once per scene, not once per person. Weak, so a scene left
        // behind is not held by this.
        var scene = gameObject.scene;
        if (scene is not null && (s_saidFor is null || !s_saidFor.TryGetTarget(out var said) || said != scene))
        {
            s_saidFor = new WeakReference<Scene>(scene);
            Log.Info("player:" + player);
        }
    }

    private static WeakReference<Scene>? s_saidFor;

    public override string[]? triggerTags => Common.TriggerTags.Player;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Log.Info($"state:{player.iPlayerState}");
        Touch();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) Touch();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (player.iPlayerState != PlayerMoveController.PLAYER_KICK && player.targetPerson == person) player.targetPerson = null;
    }

    private void Touch()
    {
        if (player.iPlayerState == PlayerMoveController.PLAYER_KICK) person.Damage(player.iAttackPower);
        else player.targetPerson = person;
    }
}

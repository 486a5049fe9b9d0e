using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

/// <summary>A trigger volume round a person that sets the person on the player who comes near.</summary>
public sealed class PersonApproachDetection : Behaviour
{
    internal Person person = null!;

    protected override void Start()
    {
        person = GetComponentInParent<Person>(true)!;
    }

    private static readonly string[] s_playerTag = { "Player" };
    public override string[]? triggerTags => s_playerTag;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) person.StartPursuitAttack();
    }
}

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

    public override string[]? triggerTags => Common.TriggerTags.Player;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) person.StartPursuitAttack();
    }
}

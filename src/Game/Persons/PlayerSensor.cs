using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

/// <summary>A trigger on a character that notices action points coming and going; nothing acts on it.</summary>
public class PlayerSensor : Behaviour
{
    public override void OnTriggerEnter(Collider other) => _ = other.CompareTag("EventActionObject");

    public override void OnTriggerExit(Collider other) => _ = other.CompareTag("EventActionObject");
}

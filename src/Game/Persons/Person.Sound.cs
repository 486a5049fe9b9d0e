namespace SchoolTown.Game.Persons;

// What a person sounds like.
public partial class Person
{
    /// <summary>Pitch of the person's voice against the synthesised cry: higher for girls and women, lower for men.</summary>
    public float voicePitch = 1f;

    /// <summary>The blow that landed, as the player dealt it, and the cry.</summary>
    private void Cry()
    {
        int blow = (object?)playerMoveController is Player.PlayerMoveController p ? p.iPlayerState : -1;
        Common.GameSounds.PersonHurt(_transform.position, blow, voicePitch);
    }
}

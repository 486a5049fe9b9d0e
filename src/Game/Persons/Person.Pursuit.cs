using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

// Setting a person on the player. The chase itself (kicks and shots) is the per-frame pursuit step.
public partial class Person
{
    public void StartPursuitAttack()
    {
        iMode = MODE_PURSUIT_ATTACK;
        nextPosition = player is not null ? player.transform.position : nextPosition;
        switch (iWeaponType)
        {
            case WEAPON_RIFLE: PlayAnimation("RifleRun"); break;
            case WEAPON_PISTOL: PlayAnimation("PistolRun"); break;
            case WEAPON_NONE: PlayAnimation("Run"); break;
        }
        WalkAgentTo(nextPosition, iSpeedRun);
    }
}

using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

// Setting a person on the player, and the chase itself: kicks within reach, shots within range.
public partial class Person
{
    /// <summary>Squared reach of an unarmed pursuer's kick (1.5).</summary>
    private const float KICK_RANGE_SQR = 2.25f;
    /// <summary>Squared range of an armed pursuer's shot (15).</summary>
    private const float SHOT_RANGE_SQR = 225f;
    /// <summary>A bullet flies along its own y axis: tipped forward by this pitch, then turned to the heading.</summary>
    private const float BULLET_PITCH = 90f;

    public void StartPursuitAttack()
    {
        iMode = MODE_PURSUIT_ATTACK;
        nextPosition = PlayerPosition;
        switch (iWeaponType)
        {
            case WEAPON_RIFLE: PlayAnimation("RifleRun"); break;
            case WEAPON_PISTOL: PlayAnimation("PistolRun"); break;
            case WEAPON_NONE: PlayAnimation("Run"); break;
        }
        WalkAgentTo(nextPosition, iSpeedRun);
    }

    partial void StepPursuitAttack(float now)
    {
        nextPosition = PlayerPosition;
        float d = Vector3.DistanceSquared(_transform.position, nextPosition);
        switch (iWeaponType)
        {
            case WEAPON_NONE:
                if (d < KICK_RANGE_SQR)
                {
                    agent.isStopped = true;
                    if (now - lastActionTime > actionFrequencyTime)
                    {
                        lastActionTime = now;
                        _animator.Play("Kick_22");
                        iPersonState = PERSON_KICK;
                    }
                    else if (iPersonState == PERSON_RUN ||
                             ((iPersonState == PERSON_KICK || iPersonState == PERSON_PUNCH) && now - lastActionTime > actionDurationTime))
                    {
                        PlayAnimation("Guard");
                        iPersonState = PERSON_GUARD;
                    }
                    return;
                }
                ChaseOn("Run");
                break;
            case WEAPON_PISTOL:
            case WEAPON_RIFLE:
                bool rifle = iWeaponType == WEAPON_RIFLE;
                if (d < SHOT_RANGE_SQR)
                {
                    if (now - lastActionTime > actionFrequencyTime) Fire(now, rifle);
                    else
                    {
                        PlayAnimation(rifle ? "RifleIdle" : "PistolIdle");
                        iPersonState = PERSON_IDLE;
                        agent.isStopped = true;
                        AimAtPlayer();
                    }
                    return;
                }
                ChaseOn(rifle ? "RifleRun" : "PistolRun");
                break;
        }
    }

    /// <summary>
    /// Between shots an armed pursuer stands in its aim pose and turns, level, towards the player at its turning
    /// speed. A shot still goes along the facing it has; without the turn, a pursuer that stopped while its path
    /// bent away would fire past a player standing still for ever.
    /// </summary>
    private void AimAtPlayer()
    {
        Vector3 to = nextPosition - _transform.position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        var want = Rotation.LookRotation(to);
        _transform.rotation = Rotation.RotateTowards(_transform.rotation, want, agent.angularSpeed * Time.deltaTime);
    }

    private void ChaseOn(string run)
    {
        if (iPersonState != PERSON_RUN)
        {
            iPersonState = PERSON_RUN;
            PlayAnimation(run);
        }
        agent.SetDestination(nextPosition);
        agent.isStopped = false;
    }

    /// <summary>A pursuer's shot along its current facing, from the muzzle point.</summary>
    private void Fire(float now, bool rifle)
    {
        lastActionTime = now;
        if (rifle)
        {
            _animator.Play("RifleAttack");
            iPersonState = PERSON_RIFLE_ATTACK;
        }
        else
        {
            _animator.Play("PistolAttack");
            iPersonState = PERSON_PISTOL_ATTACK;
        }
        agent.isStopped = true;
        if (bullet is null || rWeapon is null) return;

        Vector3 muzzlePoint = rWeapon.transform.position;
        var copy = Instantiate(bullet, muzzlePoint, bullet.transform.rotation);
        copy.transform.Rotate(new Vector3(BULLET_PITCH, _transform.localEulerAngles.Y, 0f), Space.Self);
        copy.GetComponent<Rigidbody>()?.AddForce(_transform.forward * iBulletSpeed, ForceMode.Force);
        copy.transform.position = muzzlePoint;
        copy.GetComponentInChildren<Bullet>(true)?.MarkFired();
        rWeapon.Flash();
        Common.GameSounds.Shot(iWeaponType, muzzlePoint);
        Log.Info($"Bullet: {copy.transform.position} {copy.transform.eulerAngles}");
    }
}

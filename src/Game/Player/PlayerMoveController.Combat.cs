using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.Player;

/// <summary>The player's own physical actions (kick, punch, shots, sitting, jumping) and what hurts the player.</summary>
public partial class PlayerMoveController
{
    /// <summary>Damage of a car that runs into a player who is not riding.</summary>
    public const int CAR_DAMAGE = 50;
    /// <summary>Upward speed of a jump, scene units per second.</summary>
    public static readonly Vector3 JumpVelocity = new(0f, 2f, 0f);
    /// <summary>A bullet flies along its own y axis: tipped forward by this pitch, then turned to the heading.</summary>
    public const float BULLET_PITCH = 90f;

    /// <summary>Weapons the desktop's weapon key steps through, in order.</summary>
    public const int WEAPON_COUNT = 3;

    private FlashEffect? _muzzleFlash;
    private bool _muzzleFlashLooked;

    // --- buttons -----------------------------------------------------------------------------------

    /// <summary>Button A: kick unarmed, otherwise a shot of the weapon carried.</summary>
    public void PushButtonA()
    {
        switch (iWeaponType)
        {
            case WEAPON_NONE: Kick(); break;
            case WEAPON_PISTOL: PistolAttack(); break;
            case WEAPON_RIFLE: RifleAttack(); break;
        }
    }

    /// <summary>Button B: a seated player stands up, anyone else sits down where they stand.</summary>
    public void PushButtonB()
    {
        if (iPlayerState == PLAYER_SIT) StandUp();
        else Sit();
    }

    /// <summary>Button R1: jump.</summary>
    public void PushButtonR1() => Jump();

    // --- actions -----------------------------------------------------------------------------------

    public void Kick()
    {
        lastActionTime = Time.time;
        iPlayerState = PLAYER_KICK;
        _animator.Play("Kick");
    }

    public void Punch()
    {
        lastActionTime = Time.time;
        iPlayerState = PLAYER_PUNCH;
        _animator.Play("Punch");
    }

    public void PistolAttack()
    {
        lastActionTime = Time.time;
        iPlayerState = PLAYER_WEAPON_ATTACK;
        _animator.Play("PistolAttack");

        Vector3 forward = _transform.forward;
        var copy = Instantiate(bullet, muzzle.position, Rotation.Euler(forward.X, forward.Y, forward.Z));
        var shot = copy.GetComponentInChildren<Bullet>(true)!;
        shot.isPlayer = true;
        copy.transform.Rotate(new Vector3(BULLET_PITCH, _transform.localEulerAngles.Y, 0f), Space.Self);
        Launch(copy, shot, forward);
    }

    public void RifleAttack()
    {
        lastActionTime = Time.time;
        iPlayerState = PLAYER_WEAPON_ATTACK;
        _animator.Play("RifleAttack");

        var copy = Instantiate(bullet);
        var shot = copy.GetComponentInChildren<Bullet>(true)!;
        shot.isPlayer = true;
        copy.transform.SetPositionAndRotation(muzzle.position, Rotation.Euler(BULLET_PITCH, _transform.localEulerAngles.Y, 0f));
        Launch(copy, shot, _transform.forward);
    }

    private void Launch(GameObject copy, Bullet shot, Vector3 forward)
    {
        copy.GetComponent<Rigidbody>()!.velocity = forward * iBulletSpeed;
        shot.MarkFired();
        GameSounds.Shot(iWeaponType, muzzle.position);
        if (!_muzzleFlashLooked)
        {
            _muzzleFlash = muzzle.gameObject.GetComponentInChildren<FlashEffect>(true);
            _muzzleFlashLooked = true;
        }
        _muzzleFlash?.Fire();
    }

    public void Sit()
    {
        iPlayerState = PLAYER_SIT;
        _animator.Play("Sit");
    }

    public void StandUp()
    {
        Log.Info("立ち上がった");
        iPlayerState = PLAYER_IDLE;
        _animator.Play("Idle");
    }

    /// <summary>Throws the body upwards; there is no ground test, so the player can jump again in the air.</summary>
    public void Jump()
    {
        _rigidbody.velocity = JumpVelocity;
    }

    // --- being hurt --------------------------------------------------------------------------------

    /// <summary>Loses <paramref name="iDamage"/> hit points; at zero or below the player dies and the game is over.</summary>
    public void Damage(int iDamage)
    {
        if (iPlayerState == PLAYER_DIE || Time.time < _unhurtUntil) return;
        GameSounds.PlayerHurt(_transform.position);
        iHP -= iDamage;
        if (iHP <= 0)
        {
            iPlayerState = PLAYER_DIE;
            _lives++;
            _animator.Play("Down");
            ShowGameOver();
            return;
        }
        iPlayerState = PLAYER_DAMAGE;
        switch (iWeaponType)
        {
            case WEAPON_NONE: _animator.Play("Damage"); break;
            case WEAPON_PISTOL: _animator.Play("PistolDamage"); break;
            case WEAPON_RIFLE: _animator.Play("RifleDamage"); break;
        }
    }

    /// <summary>The game-over panel replaces the head-up interface; the hit points stay as they are.</summary>
    public void ShowGameOver()
    {
        canvasUI.SetActive(false);
        canvasGameOver.SetActive(true);
        GameSounds.GameOver();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("EventActionObject"))
        {
            Log.Info("イベント開始");
        }
        else if (other.CompareTag("Car"))
        {
            if (!isRide) DamageFrom(CAR_DAMAGE, other.transform.position);
        }
        else if (other.CompareTag("Bullet"))
        {
            // The living player is hurt through the hit sensor; a dead one only clears enemy bullets off its body.
            if (iPlayerState != PLAYER_DIE) return;
            var shot = other.gameObject.GetComponentInChildren<Bullet>(true);
            if (shot is not null && !shot.isPlayer) Destroy(shot.gameObject);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("EventActionObject")) Log.Info("イベント終了");
    }

    // --- desktop ------------------------------------------------------------------------------------

    /// <summary>The desktop's weapon key: the next weapon, none → pistol → rifle → none. The pose follows at once.</summary>
    public void CycleWeapon()
    {
        iWeaponType = iWeaponType >= 0 && iWeaponType < WEAPON_COUNT - 1 ? iWeaponType + 1 : WEAPON_NONE;
        PlayLocomotion();
    }
}

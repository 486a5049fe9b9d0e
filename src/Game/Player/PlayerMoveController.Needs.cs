using System.Collections;
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.Player;

/// <summary>The player's needs: the toilet, sleep, and eating (which the items do themselves).</summary>
public partial class PlayerMoveController
{
    public const float TOILET_SECONDS = 10f;
    public const float SLEEP_SECONDS = 3f;
    public const int SLEEP_HP = 20;

    /// <summary>Deaths so far: a timed routine acts only on the life it began in.</summary>
    private int _lives;

    /// <summary>Sits on a toilet for ten seconds, facing <paramref name="rotation"/>; the toilet need is gone after.</summary>
    public void Toilet(Vector3 position, Vector3 rotation)
    {
        if (iPlayerState == PLAYER_DIE) return;
        StartCoroutine(Toilet_SitAndStandup(position, rotation));
    }

    /// <summary>Lies down in a bed for three seconds, which restores twenty hit points.</summary>
    public void Sleep(Vector3 position, Vector3 rotation)
    {
        if (iPlayerState == PLAYER_DIE) return;
        StartCoroutine(Sleep_AndStandup(position, rotation));
    }

    /// <summary>Gets out of bed onto its stand-up place, standing.</summary>
    public void StandUp(Vector3 position, Vector3 rotation)
    {
        PutAt(position, rotation);
        // Up and standing beside the bed: left lying there, the player would sleep on the floor until the stick moved.
        if (iPlayerState == PLAYER_SLEEP) BecomeIdle();
    }

    /// <summary>Kept for the scene's controls; the food itself is eaten by its item.</summary>
    public void Eat()
    {
    }

    // The position is the toilet's, but the player sits where it stands: only the facing is taken.
    private IEnumerator Toilet_SitAndStandup(Vector3 position, Vector3 rotation)
    {
        _ = position;
        Log.Info("Toilet_SitAndStandup: Start");
        Log.Info("用を足し始めた");
        if (iLanguage == 1) ToastUtil.Toast(this, "スッキリ");
        else if (iLanguage == 0) ToastUtil.Toast(this, "");
        piss00.SetActive(true);
        iPlayerState = PLAYER_TOILET;
        _animator.Play("Sit");
        frontCamera.SetActive(true);
        mainCamera.SetActive(false);
        _transform.eulerAngles = rotation;
        int life = _lives;

        yield return new WaitForSeconds(TOILET_SECONDS);

        Log.Info("用を足しおえた");
        // A visit the player died during ends without getting them up: the dead stay down, and one who continued
        // since is already on their feet.
        if (life == _lives)
        {
            iPlayerState = PLAYER_IDLE;
            fToilet = 0f;
            _animator.Play("Idle");
        }
        Log.Info("Toilet_SitAndStandup: End");
        piss00.SetActive(false);
        mainCamera.SetActive(true);
        frontCamera.SetActive(false);
    }

    private IEnumerator Sleep_AndStandup(Vector3 position, Vector3 rotation)
    {
        Log.Info("これから寝ます");
        PutAt(position, rotation);
        iPlayerState = PLAYER_SLEEP;
        _animator.Play("Sleep");
        StartCoroutine(SleepView());
        int life = _lives;

        yield return new WaitForSeconds(SLEEP_SECONDS);

        // A sleep the player died during restores nothing.
        if (life != _lives) yield break;
        Log.Info("寝たので体力が回復した");
        iHP += SLEEP_HP;
    }

    /// <summary>
    /// The view from above the bed while the player lies there: the follow camera behind a lying body sees only
    /// its feet. It ends with the lying, however that ends (the stick, a hit).
    /// </summary>
    private IEnumerator SleepView()
    {
        sleepCamera.SetActive(true);
        while (iPlayerState == PLAYER_SLEEP) yield return null;
        sleepCamera.SetActive(false);
    }

    /// <summary>
    /// Puts the player at a pose at once (a bed, a stair top, a ride); a null rotation keeps the facing. A walking
    /// step handed to the body earlier this frame is re-aimed here, or the next physics step would carry the player back.
    /// </summary>
    internal void PutAt(Vector3 position, Vector3? rotation)
    {
        _transform.position = position;
        if (rotation is { } r) _transform.eulerAngles = r;
        _rigidbody.velocity = Vector3.Zero;
        _rigidbody.MovePosition(position);
        _handedMove = position;
        _handedFixedTime = float.NaN;
    }

    /// <summary>Gets off the ride the player sits on, at its getting-off place; nothing when not riding.</summary>
    public void GetOffRide()
    {
        if (!isRide) return;
        if (ridePoint != null) ridePoint!.GetOff(this);
        else
        {
            // The ride went away under the player: hang the body back in its own tree where it is.
            _transform.SetParent(GameObject.Find("PlayerVariant")?.transform, true);
            HoldBodyForRide(false);
            if (iPlayerState == PLAYER_SIT) StandUp();
            isRide = false;
            ridePoint = null;
        }
    }

    /// <summary>
    /// On a ride the body hangs from the moving seat: it is held kinematic there, so gravity does not pull it out of
    /// a gondola between the wheel's moves, and falls freely again once the player gets off.
    /// </summary>
    internal void HoldBodyForRide(bool riding)
    {
        _rigidbody.isKinematic = riding;
        _rigidbody.velocity = Vector3.Zero;
    }
}

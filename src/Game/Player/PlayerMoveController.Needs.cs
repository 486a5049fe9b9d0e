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

    /// <summary>Sits on a toilet for ten seconds, facing <paramref name="rotation"/>; the toilet need is gone after.</summary>
    public void Toilet(Vector3 position, Vector3 rotation)
    {
        StartCoroutine(Toilet_SitAndStandup(position, rotation));
    }

    /// <summary>Lies down in a bed for three seconds, which restores twenty hit points.</summary>
    public void Sleep(Vector3 position, Vector3 rotation)
    {
        StartCoroutine(Sleep_AndStandup(position, rotation));
    }

    /// <summary>Gets out of bed onto its stand-up place; the player walks off with the next push of the stick.</summary>
    public void StandUp(Vector3 position, Vector3 rotation)
    {
        PutAt(position, rotation);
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

        yield return new WaitForSeconds(TOILET_SECONDS);

        Log.Info("用を足しおえた");
        iPlayerState = PLAYER_IDLE;
        fToilet = 0f;
        _animator.Play("Idle");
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

        yield return new WaitForSeconds(SLEEP_SECONDS);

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

    /// <summary>
    /// A step on a ride moves the body on its seat at once. Handed to the body, it would be carried out at the next
    /// physics step, toward where the seat was when it was handed, and the player would slide off a moving ride.
    /// </summary>
    private void RideStep(Vector3 target)
    {
        _transform.position = target;
        // The frame loop may take this as the step still waiting for the body in a frame without a physics step;
        // it must be this one, not a walking step from before the ride.
        _handedMove = target;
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

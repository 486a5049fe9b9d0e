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
        if (_toiletRun is null || _toiletRun.isDone)
            _toiletRun = StartCoroutine((_toiletVisit ??= new ToiletVisit(this)).Begin(position, rotation), _toiletRun);
        else StartCoroutine(new ToiletVisit(this).Begin(position, rotation));
    }

    /// <summary>Lies down in a bed for three seconds, which restores twenty hit points.</summary>
    public void Sleep(Vector3 position, Vector3 rotation)
    {
        if (iPlayerState == PLAYER_DIE) return;
        if (_sleepRun is null || _sleepRun.isDone)
            _sleepRun = StartCoroutine((_bedRest ??= new BedRest(this)).Begin(position, rotation), _sleepRun);
        else StartCoroutine(new BedRest(this).Begin(position, rotation));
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

    // The toilet and bed routines are made once and started again for each use, with their handles, so that a visit
    // costs no garbage; a use begun while the kept one still runs gets a routine of its own.
    private ToiletVisit? _toiletVisit;
    private BedRest? _bedRest;
    private SleepWatch? _sleepWatch;
    private Coroutine? _toiletRun, _sleepRun, _sleepViewRun;

    // Made with the player, so that not even the first visit of a day costs garbage.
    private void PrepareNeeds()
    {
        _toiletVisit ??= new ToiletVisit(this);
        _bedRest ??= new BedRest(this);
        _sleepWatch ??= new SleepWatch(this);
        _toiletRun ??= Coroutine.Finished(this);
        _sleepRun ??= Coroutine.Finished(this);
        _sleepViewRun ??= Coroutine.Finished(this);
    }

    // The position is the toilet's, but the player sits where it stands: only the facing is taken.
    private int SitOnToilet(Vector3 rotation)
    {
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
        return _lives;
    }

    private void StandUpFromToilet(int life)
    {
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

    private int LieDown(Vector3 position, Vector3 rotation)
    {
        Log.Info("これから寝ます");
        PutAt(position, rotation);
        iPlayerState = PLAYER_SLEEP;
        _animator.Play("Sleep");
        if (_sleepViewRun is null || _sleepViewRun.isDone)
            _sleepViewRun = StartCoroutine((_sleepWatch ??= new SleepWatch(this)).Begin(), _sleepViewRun);
        else StartCoroutine(new SleepWatch(this).Begin());
        return _lives;
    }

    private void WakeRested(int life)
    {
        // A sleep the player died during restores nothing.
        if (life != _lives) return;
        Log.Info("寝たので体力が回復した");
        iHP += SLEEP_HP;
    }

    /// <summary>A timed routine of two steps: a first at its start, a second after a wait.</summary>
    private abstract class TwoSteps(float seconds) : IEnumerator
    {
        private readonly WaitForSeconds _wait = new(seconds);
        private int _step;
        protected Vector3 position, rotation;
        protected int life;

        public object? Current { get; private set; }

        public TwoSteps Begin(Vector3 at, Vector3 facing)
        {
            position = at;
            rotation = facing;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    First();
                    Current = _wait;
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    Second();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
        protected abstract void First();
        protected abstract void Second();
    }

    private sealed class ToiletVisit(PlayerMoveController p) : TwoSteps(TOILET_SECONDS)
    {
        protected override void First() => life = p.SitOnToilet(rotation);
        protected override void Second() => p.StandUpFromToilet(life);
    }

    private sealed class BedRest(PlayerMoveController p) : TwoSteps(SLEEP_SECONDS)
    {
        protected override void First() => life = p.LieDown(position, rotation);
        protected override void Second() => p.WakeRested(life);
    }

    /// <summary>
    /// The view from above the bed while the player lies there: the follow camera behind a lying body sees only
    /// its feet. It ends with the lying, however that ends (the stick, a hit).
    /// </summary>
    private sealed class SleepWatch(PlayerMoveController p) : IEnumerator
    {
        private int _step;
        public object? Current => null;

        public SleepWatch Begin()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                p.sleepCamera.SetActive(true);
                _step = 1;
            }
            if (_step != 1) return false;
            if (p.iPlayerState == PLAYER_SLEEP) return true;
            p.sleepCamera.SetActive(false);
            _step = 2;
            return false;
        }

        public void Reset() => _step = 0;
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

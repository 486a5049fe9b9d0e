using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Persons;

// How a person answers the player: social actions and replies, hits, death, and the contacts that make it the
// player's target.
public partial class Person
{
    /// <summary>Friendship at which a person accepts a kiss, a hug or a confession.</summary>
    public const int FRIENDSHIP_LOVE = 80;
    /// <summary>Friendship at which a person follows the player.</summary>
    public const int FRIENDSHIP_FOLLOW = 70;

    // Replies: index 0 English, 1 Japanese. Alarms stand out in the bubble, larger and red; a put-off is quieter.
    // The put-off says when to come back, in whole seconds of the wait that is left.
    private const string LaterOpen = "<size=85><color=#d0d0d0>", LaterClose = "</color></size>";
    // An explicit type initializer runs with the first person made, at the scene's build, and not at the first reply
    // read in play, where it would make the reply tables in the middle of a fight.
    static Person() { }

    internal static readonly string[] REPLY_GREET = { "Hello", "こんにちは" };
    internal static readonly string[] REPLY_THANKS = { "Thank you", "ありがとう" };
    internal static readonly string[] REPLY_TERRIBLE = { "Terrible", "ひどい" };
    internal static readonly string[] REPLY_WITH_YOU = { "I want to be with you", "一緒にいたい" };
    internal static readonly string[] REPLY_NO_KISS = { "No way", "いやです" };
    internal static readonly string[] REPLY_NO_HUG = { "Stop it", "いやです" };
    internal static readonly string[] REPLY_OK = { "OK", "いいよ" };
    internal static readonly string[] REPLY_NO_FOLLOW = { "I hate it", "いやです" };
    internal static readonly string[] REPLY_NO_CONFESS = { "I refuse", "いやです" };
    internal static readonly string[] REPLY_DIE = { "<size=125><color=#ff5a4a>Will I die here</color></size>", "<size=125><color=#ff5a4a>ここで死ぬのか</color></size>" };
    internal static readonly string[] REPLY_RUN = { "<size=125><color=#ff5a4a>Run away</color></size>", "<size=125><color=#ff5a4a>逃げろ</color></size>" };
    internal static readonly string[] REPLY_STOP = { "<size=125><color=#ff5a4a>Stop</color></size>", "<size=125><color=#ff5a4a>やめろ</color></size>" };

    /// <summary>The spark shown where a hit lands; optional.</summary>
    internal FlashEffect? _hitFlash;
    /// <summary>Shows a hit on the model (flash, knock-back, hit points); optional.</summary>
    internal HitReaction? _hitReaction;

    /// <summary>
    /// One social action of the person menu (0 greeting to 7 confession). 1 when the person took part (a refused kiss
    /// or hug too, and an unknown id), -1 when it declined: too soon after the last one, or a refused follow or confession.
    /// </summary>
    public int ExecuteAction(int iActionId)
    {
        FacePlayer();
        float now = Time.time;
        if (now - lastTalkingTime < talkingFrequencyTime)
        {
            SayLater(talkingFrequencyTime - (now - lastTalkingTime));
            return -1;
        }
        lastTalkingTime = now;

        switch (iActionId)
        {
            case 0:
                iFriendship += 1;
                Pose(PERSON_GREET, "Greet", now);
                Say(REPLY_GREET);
                return 1;
            case 1:
                iFriendship += 3;
                Pose(PERSON_WINK, "Wink", now);
                Say(REPLY_THANKS);
                return 1;
            case 2:
                iFriendship -= 3;
                Pose(PERSON_REFUSE, "Refuse_01", now);
                Say(REPLY_TERRIBLE);
                return 1;
            case 3:
                if (iFriendship >= FRIENDSHIP_LOVE)
                {
                    iFriendship += 5;
                    Pose(PERSON_KISS, "Kiss", now);
                    Say(REPLY_WITH_YOU);
                }
                else
                {
                    Pose(PERSON_REFUSE, "Refuse", now);
                    Say(REPLY_NO_KISS);
                }
                return 1;
            case 4:
                if (iFriendship >= FRIENDSHIP_LOVE)
                {
                    iFriendship += 5;
                    lastActionTime = now;
                    Say(REPLY_WITH_YOU);
                }
                else
                {
                    Pose(PERSON_REFUSE, "Refuse", now);
                    Say(REPLY_NO_HUG);
                }
                return 1;
            case 5:
                if (iFriendship >= FRIENDSHIP_FOLLOW)
                {
                    iMode = MODE_FOLLOWING;
                    nextPosition = PlayerPosition;
                    Say(REPLY_OK);
                    return 1;
                }
                Pose(PERSON_REFUSE, "Refuse", now);
                Say(REPLY_NO_FOLLOW);
                return -1;
            case 6:
                iFriendship += 10;
                Say(REPLY_THANKS);
                return 1;
            case 7:
                if (iFriendship >= FRIENDSHIP_LOVE)
                {
                    Say(REPLY_OK);
                    return 1;
                }
                Pose(PERSON_REFUSE, "Refuse", now);
                Say(REPLY_NO_CONFESS);
                return -1;
            default:
                return 1;
        }
    }

    /// <summary>Takes a hit of <paramref name="iPower"/>; hits closer together than <see cref="damageFrequencyTime"/> are dropped.</summary>
    public void Damage(int iPower)
    {
        float now = Time.time;
        if (now - lastDamageTime < damageFrequencyTime) return;
        Log.Info($"lastDamageTime: {lastDamageTime}");
        lastDamageTime = now;
        Cry();
        iHP -= iPower;
        _hitFlash?.Fire();
        // Only the player hurts persons, so the blow comes from where the player stands.
        _hitReaction?.Show(PlayerPosition, Math.Max(0, iHP));

        if (iHP <= 0)
        {
            iHP = 0;
            iMode = MODE_DIE;
            iPersonState = PERSON_DIE;
            _animator.Play("LieDown");
            Say(REPLY_DIE);
            playerMoveController.iMoney += iMoney;
            iMoney = 0;
            agent.isStopped = true;
            Log.Info($"Person Die: {name} HP {iHP}");
            return;
        }

        iMode = MODE_DIE;
        iPersonState = PERSON_DAMAGE;
        // A hit restarts the pose even while the last one still shows.
        _animator.Play("Damage");
        switch (iPersonType)
        {
            case PERSON_STUDENT:
            case PERSON_STAFF:
            case PERSON_PEOPLE:
                Invoke(nameof(StartEscapePolice), 1f);
                Say(REPLY_RUN);
                break;
            case PERSON_POLICE:
                Say(REPLY_STOP);
                playerMoveController.StartPolicePursuitAttack();
                isReportedPolice = true;
                break;
            case PERSON_YAKUZA:
                Say(REPLY_STOP);
                StartPursuitAttack();
                break;
        }
        Log.Info($"Person Damege: {name} HP {iHP}");
    }

    /// <summary>Fires one bullet straight ahead; for animation events of the scene.</summary>
    public void FireBullet()
    {
        if (bullet is null || rWeapon is null) return;
        var copy = Instantiate(bullet, rWeapon.transform.position, bullet.transform.rotation);
        var shot = copy.GetComponentInChildren<Bullet>(true);
        if (shot is not null)
        {
            shot.isPlayer = false;
            shot.MarkFired();
        }
        var body = copy.GetComponent<Rigidbody>();
        if (body is not null) body.velocity = _transform.forward * iBulletSpeed;
        rWeapon.Flash();
        Common.GameSounds.Shot(iWeaponType, rWeapon.transform.position);
    }

    // --- contacts ------------------------------------------------------------------------------

    public override void OnCollisionEnter(Collision collision) => TouchPlayer(collision);
    public override void OnCollisionStay(Collision collision) => TouchPlayer(collision);

    public override void OnCollisionExit(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Player") || iPersonState == PERSON_DIE) return;
        playerMoveController.targetPerson = null;
        playerMoveController.ButtonClosePerson();
    }

    private void TouchPlayer(Collision collision)
    {
        if (collision.gameObject.CompareTag("Player") && iPersonState != PERSON_DIE) playerMoveController.targetPerson = this;
    }

    public override string[]? triggerTags => Common.TriggerTags.Bullet;

    /// <summary>A player's bullet that reaches the person hurts it and is used up, also when the hit is dropped.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Bullet")) return;
        var shot = other.gameObject.GetComponentInChildren<Bullet>(true);
        if (shot is null || !shot.isPlayer) return;
        Common.GameSounds.BulletHit(shot.transform.position);
        Damage(shot.iPower);
        Destroy(shot.gameObject);
    }

    // --- helpers --------------------------------------------------------------------------------

    private Vector3 PlayerPosition => player is not null ? player.transform.position : _transform.position;

    /// <summary>Turns to the player, level: a player up a step or on a ride must not tip the person over.</summary>
    private void FacePlayer()
    {
        Vector3 to = PlayerPosition - _transform.position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) _transform.rotation = Rotation.LookRotation(to);
    }

    /// <summary>Takes a one-off pose: state, animation from its start, and the action time.</summary>
    private void Pose(int state, string animation, float now)
    {
        iPersonState = state;
        _animator.Play(animation);
        lastActionTime = now;
    }

    /// <summary>"Please later", with the seconds left before this person talks again.</summary>
    private void SayLater(float secondsLeft)
    {
        int language = playerMoveController is not null ? playerMoveController.iLanguage : 0;
        if (language != 0 && language != 1) return;
        string seconds = Math.Max(1, (int)MathF.Ceiling(secondsLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _personIndicater?.ShowMessage(language == 0
            ? LaterOpen + "Please later: talk to me again in " + seconds + " s" + LaterClose
            : LaterOpen + "あとでね（あと" + seconds + "秒）" + LaterClose);
    }

    /// <summary>Shows a reply in the speech bubble in the player's language; no language, no reply.</summary>
    private void Say(string[] texts)
    {
        int language = playerMoveController is not null ? playerMoveController.iLanguage : 0;
        if (language != 0 && language != 1) return;
        _personIndicater?.ShowMessage(texts[language]);
    }
}

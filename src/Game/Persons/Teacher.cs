using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Persons;

/// <summary>
/// A stand-alone teacher figure: it sits, and loses 50 hit points in every physics step of a body contact with a
/// kicking or punching player. It has no schedule, no social actions and no pursuit; the teachers of the school
/// day are persons.
/// </summary>
public class Teacher : Behaviour
{
    public const int TEACHER_IDLE = 0;
    public const int TEACHER_WALK = 1;
    public const int TEACHER_RUN = 2;
    public const int TEACHER_KICK = 3;
    public const int TEACHER_SIT = 4;
    public const int TEACHER_DAMEGE = 5;
    public const int TEACHER_DIE = 6;
    public const int TEACHER_PUNCH = 7;
    public const int TEACHER_EAT = 8;
    public const int TEACHER_DRINK = 9;

    /// <summary>Hit points a blow in one physics step takes.</summary>
    public const int BlowDamage = 50;

    public int iTeacherState = TEACHER_SIT;
    public Animator _animator = null!;
    public Transform _transform = null!;
    public Rigidbody _rigidbody = null!;
    public int iHP = 100;
    public int MIN_HP = 0;
    public int MAX_HP = 100;
    public int iFriendship = 50;
    public int MIN_FRIENDSHIP = 0;
    public int MAX_FRIENDSHIP = 100;
    public int iTeacherNo;
    public string strName = "";
    /// <summary>The player controller; the scene sets it.</summary>
    public PlayerMoveController playerMoveController = null!;

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>()!;
        _transform = transform;
        _rigidbody = GetComponent<Rigidbody>()!;
        _rigidbody.velocity = System.Numerics.Vector3.Zero;
        iTeacherState = TEACHER_SIT;
    }

    // The model's animator starts from its default state when it wakes, after the creation hooks: the seated pose
    // is played on the first frame.
    protected override void Start() => _animator.Play(iTeacherState switch
    {
        TEACHER_DIE => "Liedown",
        TEACHER_DAMEGE => "Damege",
        _ => "Sit",
    });

    // A blow lands in every step of the contact, its first one included.
    public override void OnCollisionEnter(Collision collision) => TakeBlow(collision);

    public override void OnCollisionStay(Collision collision) => TakeBlow(collision);

    private void TakeBlow(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Player")) return;
        int state = playerMoveController.iPlayerState;
        if (state != PlayerMoveController.PLAYER_KICK && state != PlayerMoveController.PLAYER_PUNCH) return;
        Common.GameSounds.Blow(transform.position, state);
        iHP -= BlowDamage;
        GetComponent<Common.HitReaction>()?.Show(collision.gameObject.transform.position, Math.Max(0, iHP));
        if (iHP <= 0)
        {
            Log.Info("Teacher Die");
            _animator.Play("Liedown");
            iTeacherState = TEACHER_DIE;
        }
        else
        {
            Log.Info("Teacher Damege");
            _animator.Play("Damege");
            iTeacherState = TEACHER_DAMEGE;
        }
        Log.Info($"Teacher HP:{iHP}");
    }
}

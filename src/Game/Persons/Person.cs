using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

/// <summary>
/// Every non-player character of the town: students, teachers, office staff, police, townspeople, yakuza.
/// One class for all of them; the scene sets the type, number, weapon, initial mode, default pose and route.
/// Split by topic: data and start-up here, the frame loop and schedule moves in Person.Movement.cs.
/// </summary>
public partial class Person : Behaviour
{
    // Person types.
    public const int PERSON_STUDENT = 0;
    public const int PERSON_TEACHER = 1;
    public const int PERSON_STAFF = 2;
    public const int PERSON_POLICE = 3;
    public const int PERSON_PEOPLE = 4;
    public const int PERSON_YAKUZA = 5;

    // Weapons.
    public const int WEAPON_NONE = 0;
    public const int WEAPON_PISTOL = 1;
    public const int WEAPON_RIFLE = 2;

    // Modes: what the person is doing over time. The numbering has gaps on purpose; the values are fixed.
    public const int MODE_IDLE = 0;
    public const int MODE_RUNNING = 1;
    public const int MODE_GOHOME = 2;
    public const int MODE_GOWORK = 3;
    public const int MODE_GOCEREMONY = 4;
    public const int MODE_ONCEREMONY = 5;
    public const int MODE_GOLUNCH = 6;
    public const int MODE_ONLUNCH = 7;
    public const int MODE_FOLLOWING = 8;
    public const int MODE_WALKLOOP = 9;
    public const int MODE_WALKLOOP2 = 10;
    public const int MODE_ESCAPE_POLICE = 11;
    public const int MODE_PURSUIT_ATTACK = 12;
    public const int MODE_MOVE_FIRSTPOSITION = 18;
    public const int MODE_DANCE = 20;
    public const int MODE_GOTOILET = 90;
    public const int MODE_PISSTOILET = 91;
    public const int MODE_RETURNTOILET = 92;
    public const int MODE_DIE = 99;

    // States: the pose the person is in.
    public const int PERSON_IDLE = 0;
    public const int PERSON_WALK = 1;
    public const int PERSON_RUN = 2;
    public const int PERSON_KICK = 3;
    public const int PERSON_SIT = 4;
    public const int PERSON_DAMAGE = 5;
    public const int PERSON_DIE = 6;
    public const int PERSON_PUNCH = 7;
    public const int PERSON_EAT = 8;
    public const int PERSON_DRINK = 9;
    public const int PERSON_GREET = 10;
    public const int PERSON_WINK = 11;
    public const int PERSON_REFUSE = 12;
    public const int PERSON_KISS = 13;
    public const int PERSON_GUARD = 14;
    public const int PERSON_ATTACK = 15;
    public const int PERSON_PISTOL_ATTACK = 16;
    public const int PERSON_RIFLE_ATTACK = 17;
    public const int PERSON_DANCE_01 = 20;
    public const int PERSON_DANCE_02 = 21;
    public const int PERSON_DANCE_03 = 22;
    public const int PERSON_DANCE_04 = 23;
    public const int PERSON_DANCE_05 = 24;
    public const int PERSON_DANCE_06 = 25;

    /// <summary>Every animation state a person plays; a person's model must hold them all.</summary>
    public static readonly string[] AnimationStates =
    {
        "Idle", "Walk", "Run", "Sit", "Drink", "Damage", "LieDown", "Greet", "Wink", "Refuse", "Refuse_01", "Kiss",
        "Kick_22", "Guard", "PistolIdle", "PistolWalk", "PistolRun", "PistolAttack",
        "RifleIdle", "RifleWalk", "RifleRun", "RifleAttack",
        "Dance01", "Dance02", "Dance03", "Dance04", "Dance05", "Dance06", "Dance_04",
    };

    /// <summary>Template armed persons copy to fire; looked up at creation.</summary>
    public GameObject? bullet;
    /// <summary>Muzzle point; bullets start at its position.</summary>
    public RWeapon? rWeapon;
    /// <summary>The weapon carried; the model shows a change at once.</summary>
    public int iWeaponType
    {
        get => _weaponType;
        set => Common.WeaponHolder.Change(ref _weaponType, value, weaponHolder);
    }
    private int _weaponType = WEAPON_NONE;
    internal Common.WeaponHolder? weaponHolder;
    /// <summary>Person mode; the scene's value is the initial mode.</summary>
    public int iMode = MODE_IDLE;
    public int iPersonState = PERSON_IDLE;
    /// <summary>Pose taken at start-up and by <see cref="SetDefaultState"/>.</summary>
    public int iPersonDefaultState = PERSON_IDLE;
    internal PersonIndicater? _personIndicater;
    internal Animator _animator = null!;
    internal Transform _transform = null!;
    internal Rigidbody? _rigidbody;

    public int iHP = 100;
    public int MIN_HP = 0;
    public int MAX_HP = 100;
    public int iFriendship = 50;
    public int MIN_FRIENDSHIP = 0;
    public int MAX_FRIENDSHIP = 200;
    /// <summary>Index into the seat tables and the toilet choice; shown on the information panel.</summary>
    public int iPersonNo;
    /// <summary>Toilet need, shown on the information panel; nothing raises it again after urinating.</summary>
    public int iToilet = 20;
    public int iMoney = 1000;
    /// <summary>Japanese display name.</summary>
    public string strName = "";
    /// <summary>English display name.</summary>
    public string strNameEN = "";
    public int iRelationship;
    /// <summary>0 no relationship, otherwise in one.</summary>
    public int iRelationState;

    public float lastDamageTime = -99999f;
    public float damageFrequencyTime = 1.0f;
    public float lastActionTime = -99999f;
    public float actionFrequencyTime = 2.0f;
    public float actionDurationTime = 0.5f;
    public float lastTalkingTime = -99999f;
    public float talkingFrequencyTime = 15.0f;
    public float pissingTime = 15.0f;

    public int iPersonType = PERSON_STUDENT;
    public int iNextPosition = 1;
    public Vector3 nextPosition = Vector3.Zero;
    /// <summary>Euler degrees taken on arrival at a seat or toilet.</summary>
    public Vector3 nextRotation = Vector3.Zero;
    public int iNextState;
    public int iPrevState;
    public Vector3 prevPosition = Vector3.Zero;
    public Vector3 prevRotation = Vector3.Zero;
    /// <summary>Urine effect shown while urinating; optional.</summary>
    public GameObject? piss00;
    public GameObject? piss01;
    /// <summary>Closed route of the route modes; the scene gives at least two points.</summary>
    public Vector3[] positionList = { Vector3.Zero };
    internal Vector3[] positionGoHomeList = { new(-361.8294f, -0.5f, 41.50328f), Vector3.Zero };

    public float iSpeedRun = 3.5f;
    public float iSpeedWalk = 2.0f;
    internal float iBulletSpeed = 250.0f;

    /// <summary>The player object, looked up at creation.</summary>
    public GameObject? player;
    public PlaceInfo placeInfo = null!;
    /// <summary>Set once this person has alerted the police; never cleared.</summary>
    public bool isReportedPolice;
    public bool isReportedTeacher;
    public Vector3 firstPosition;
    /// <summary>Euler degrees at creation, restored on return to <see cref="firstPosition"/>.</summary>
    public Vector3 firstRotation;

    /// <summary>Plays the pose that belongs to the current state. Changes no field.</summary>
    public void SetState()
    {
        _animator.Play(iPersonState switch
        {
            PERSON_SIT => "Sit",
            PERSON_DRINK => "Drink",
            PERSON_DANCE_01 => "Dance01",
            PERSON_DANCE_02 => "Dance02",
            PERSON_DANCE_03 => "Dance03",
            PERSON_DANCE_04 => "Dance04",
            PERSON_DANCE_05 => "Dance05",
            PERSON_DANCE_06 => "Dance06",
            _ => "Idle",
        });
    }

    public void SetDefaultState()
    {
        iPersonState = iPersonDefaultState;
        SetState();
    }
}

using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Player;

/// <summary>
/// The hub of the game scene: the player's statistics and state, the interface it drives, the models it can wear
/// and the persons the schedule commands reach. Every other behaviour of the scene talks to this one instance.
/// Split by topic; this file holds the data and the start-up.
/// </summary>
public partial class PlayerMoveController : Behaviour
{
    // Player states. Other behaviours read these (hit sensors look for a kick, the bed for sleep).
    public const int PLAYER_IDLE = 0;
    public const int PLAYER_WALK = 1;
    public const int PLAYER_RUN = 2;
    public const int PLAYER_KICK = 3;
    public const int PLAYER_SIT = 4;
    public const int PLAYER_DAMAGE = 5;
    public const int PLAYER_DIE = 6;
    public const int PLAYER_PUNCH = 7;
    public const int PLAYER_EAT = 8;
    public const int PLAYER_DRINK = 9;
    public const int PLAYER_GREET = 10;
    public const int PLAYER_WINK = 11;
    public const int PLAYER_REFUSE = 12;
    public const int PLAYER_TOILET = 13;
    public const int PLAYER_SLEEP = 14;
    public const int PLAYER_KISS = 15;
    public const int PLAYER_FOLLOWING = 16;
    public const int PLAYER_WEAPON_ATTACK = 17;

    // The same numbering for persons, kept here for the scene's tooling; persons carry their own codes.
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
    public const int PERSON_TOILET = 13;
    public const int PERSON_SLEEP = 14;
    public const int PERSON_KISS = 15;
    public const int PERSON_FOLLOWING = 16;
    public const int PERSON_WEAPON_ATTACK = 17;
    public const int PERSON_MOVE_FIRSTPOSITION = 18;

    /// <summary>
    /// Paired with the player state in LocomotionState to choose an animation; a code outside these
    /// three finds no locomotion pose, so the current animation is left alone.
    /// </summary>
    public const int WEAPON_NONE = 0;
    public const int WEAPON_PISTOL = 1;
    public const int WEAPON_RIFLE = 2;

    public const int ACTION_GREET = 0;
    public const int ACTION_PRAISE = 1;
    public const int ACTION_ENVY = 2;
    public const int ACTION_HUG = 3;
    public const int ACTION_COMEWITH = 4;
    public const int ACTION_PRESENT = 5;
    public const int ACTION_CONFESS = 6;

    /// <summary>
    /// Sit_ShowMenu maps each of these four codes to a panel and returns without moving the player
    /// for any other value. ShowMenu(int) answers only the sushi and cafe codes.
    /// </summary>
    public const int SHOP_SUSHI = 0;
    public const int SHOP_CAFE = 1;
    public const int SHOP_RAMEN = 2;
    public const int SHOP_SCHOOL_CAFETERIA = 3;

    /// <summary>
    /// Clothing codes, not model indexes: SwitchCharacterCloth translates them into an index of
    /// characterList.
    /// </summary>
    public const int CLOTH_NORMAL = 0;
    public const int CLOTH_BATHING = 1;
    public const int CLOTH_BATHTOWEL = 2;
    public const int CLOTH_POOL = 3;

    public const int Vehicle_FerrisWheel = 0;
    public const int Vehicle_Bicycle = 1;
    public const int Vehicle_Car = 2;

    /// <summary>The controller of the current scene; set at creation and left in place afterwards.</summary>
    public static PlayerMoveController player { get; set; } = null!;

    // --- statistics and tuning ---------------------------------------------------------------------

    public int iHP = 100;
    public int MAX_HP = 100;
    public float fToilet = 20f;
    public float MAX_TOILET = 100f;
    public int iMoney = 2000;
    public int iRelationship;
    public int iRelationState;
    public int iMyNo = 1;
    public int iMP = 100;
    public int MAX_MP = 100;
    public string strMyNameEN = "Kiyose Nanami";
    public string strMyNameJP = "清瀬 ななみ";
    public int iAttackPower = 25;
    public float iBulletSpeed = 100f;
    public float lastActionTime;
    public float actionFrequencyTime = 1f;
    public float speedMovements = 5f;
    public float speedContinuousLook = 100f;
    public float speedProgressiveLook = 3000f;
    public bool continuousRightController = true;
    /// <summary>The weapon carried; the model shows a change at once.</summary>
    public int iWeaponType
    {
        get => _weaponType;
        set => Common.WeaponHolder.Change(ref _weaponType, value, weaponHolder);
    }
    private int _weaponType;
    internal Common.WeaponHolder? weaponHolder;
    /// <summary>
    /// One PLAYER_* code at a time. Changing it has effects elsewhere: SleepView polls it each
    /// frame and turns the bed camera off as soon as it is no longer PLAYER_SLEEP.
    /// </summary>
    public int iPlayerState;

    // --- characters and clothing -------------------------------------------------------------------

    public List<Character> characterList = new();
    /// <summary>
    /// Index in characterList of the model being shown; Awake and SwitchCharacter keep it in step
    /// with ShowOnlyModel.
    /// </summary>
    public int iSelectedCharacter;
    /// <summary>
    /// The model that CLOTH_NORMAL returns to. SwitchCharacter does not touch it, so a player who
    /// started as model 3 and changed to bathing model 12 gets model 3 back.
    /// </summary>
    public int iNormalCharacter;
    /// <summary>
    /// This and the two fields below are indexes into characterList, so reordering that list
    /// changes which clothes appear. With the defaults, bathing and bath towel both show model 12.
    /// </summary>
    public int iCharacterBathing = 12;
    public int iCharacterBathTowel = 12;
    public int iCharacterPoolClothes = 16;

    // --- reports, riding, items, persons and targets -----------------------------------------------

    public bool isPoliceReported;
    public bool isTeacherReported;
    public bool isRide;
    /// <summary>The ride point the player sits on while <see cref="isRide"/>: X and travel get off through it.</summary>
    public ActionEventObject? ridePoint;
    public int iVehicleId;
    public List<Item> itemList = new();
    public int iSelectedItem;
    /// <summary>The item whose prompt shows: X uses it. A dish eaten reads as none, also once its copy serves again.</summary>
    public Item? targetItem
    {
        get => _targetItem.value;
        set => _targetItem = value;
    }
    private Held<Item> _targetItem;

    /// <summary>Whether the prompt is that item's, in play or used up since.</summary>
    public bool Targets(Item? item) => _targetItem.Holds(item);
    public Person? targetPerson;
    public ActionEventObject? currentActionObject;
    public List<Person> personList = new();
    public List<Person> poepleList = new();
    public List<Person> teacherList = new();
    public List<Person> studentList = new();
    public List<Person> policeList = new();

    // --- language ----------------------------------------------------------------------------------

    public int iLanguage;
    /// <summary>
    /// Positions match the iLanguage codes: 0 is English and 1 is Japanese. The panel and notice
    /// methods branch on those two values only and leave their texts unchanged for any other.
    /// </summary>
    public string[] languageList = { "English", "日本語" };
    public Text textLanguage = null!;

    // --- interface (scene references) --------------------------------------------------------------

    public GameObject canvasUI = null!;
    public GameObject canvasMenu = null!;
    public GameObject canvasInfo = null!;
    public GameObject canvasItem = null!;
    public GameObject canvasPerson = null!;
    public GameObject canvasBuySushi = null!;
    public GameObject canvasBuyCafe = null!;
    public GameObject canvasBuyRamen = null!;
    public GameObject canvasBuySchoolCafeteria = null!;
    public GameObject canvasGameOver = null!;
    public GameObject mainCamera = null!;
    public GameObject frontCamera = null!;
    public GameObject sleepCamera = null!;
    public Button buttonMessage = null!;
    public Text textMessage = null!;
    public Image imageComment = null!;
    public Text textComment = null!;

    public Text textMyInfo = null!;
    public Text textMyHp = null!;
    public Text textMyToilet = null!;
    public Text textMyName = null!;
    public Text textMyMoney = null!;
    public Text textMyNo = null!;
    public Text textMyRelationship = null!;
    public Text textMyReserve0 = null!;
    public Text textMyReserve1 = null!;
    public Text textMyReserve2 = null!;

    public Text textPersonInfo = null!;
    public Text textPersonHp = null!;
    public Text textPersonToilet = null!;
    public Text textPersonMoney = null!;
    public Text textPersonName = null!;
    public Text textPersonFriendship = null!;
    public Text textPersonRelationship = null!;
    public Text textPersonNo = null!;
    public Text textPersonReserve0 = null!;
    public Text textPersonReserve1 = null!;

    public Text textCanvasMyName = null!;
    public Text textCanvasMoney = null!;
    public Slider sliderHP = null!;
    public Text textLeftJoystic = null!;
    public Text textRightJoystic = null!;
    public Text textFps = null!;
    public Text textAdCoin = null!;

    public Text[] textGoList = Array.Empty<Text>();
    public Text[] textEventList = Array.Empty<Text>();
    public Text[] textActionSushiList = Array.Empty<Text>();
    public Text[] textActionCafeList = Array.Empty<Text>();
    public Text[] textActionPersonList = Array.Empty<Text>();
    public Text[] textBuy = Array.Empty<Text>();
    public Text? textChangeLanguage;

    // --- other scene references --------------------------------------------------------------------

    public Joystick leftController = null!;
    public Joystick rightController = null!;
    public Transform? headTrans;
    public Transform? leftHand;
    public Transform? rightHand;
    public GameObject schoolInterior = null!;
    public GameObject piss00 = null!;
    public GameObject? piss01;
    public GameObject bullet = null!;
    public Transform muzzle = null!;

    /// <summary>Game identifier of the ad service, used to initialise it on the first frame.</summary>
    public string googleid = "schooltown-local";
    public string appid = "schooltown";

    // --- cached components -------------------------------------------------------------------------

    public Animator _animator = null!;
    public Transform _transform = null!;
    public Rigidbody _rigidbody = null!;

    // --- frame-rate counter ------------------------------------------------------------------------

    public int frameCount;
    public float prevTime;

    /// <summary>
    /// The delegate that Awake subscribes, kept so that OnDestroy can remove the same one; it is
    /// null until Awake gets that far.
    /// </summary>
    private Action<Vector2>? _rightTouchHandler;

    // --- creation, first frame, destruction --------------------------------------------------------

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        PrepareNeeds();

        iSelectedCharacter = Infomation.iSelectedCharacter;
        if (!HasModel(iSelectedCharacter))
        {
            // A choice the scene has no model for would leave the player invisible: wear the first model instead.
            Log.Warning($"No character model {iSelectedCharacter}; the player wears model 0.");
            iSelectedCharacter = 0;
        }
        iNormalCharacter = iSelectedCharacter;
        ShowOnlyModel(iSelectedCharacter);

        CacheComponents();
        _rigidbody.velocity = Vector3.Zero;

        _rightTouchHandler = RightController_TouchEvent;
        rightController.OnTouch += _rightTouchHandler;

        buttonMessage.gameObject.SetActive(false);
        imageComment.gameObject.SetActive(false);

        iPlayerState = PLAYER_IDLE;
        PlayLocomotion();
        player = this;

        mainCamera.SetActive(true);
        sleepCamera.SetActive(false);
        frontCamera.SetActive(false);
        piss00.SetActive(false);

        isPoliceReported = false;
        isTeacherReported = false;
    }

    protected override void Start()
    {
        frameCount = 0;
        prevTime = 0f;

        iHP = MAX_HP;
        sliderHP.value = MAX_HP;

        canvasMenu.SetActive(false);
        canvasInfo.SetActive(false);
        canvasBuyCafe.SetActive(false);
        canvasBuySushi.SetActive(false);
        canvasItem.SetActive(false);
        canvasPerson.SetActive(false);
        canvasUI.SetActive(true);
        canvasGameOver.SetActive(false);

        // The interior is built shown: its shapes join the physics before it is hidden, so that they wait parked
        // and the first visit inside does not build them all in one frame.
        Physics.SyncTransforms();
        ShowSchoolInterior(false);

        if (!Advertisement.isInitialized) Advertisement.Initialize(googleid, false);

        LoadLanguage();
        LoadPanelLanguage();
        // The notices of play are made with the scene, not when the first one is shown.
        ToastUtil.Prepare(this, 3);
        _continueVideo = new ShowOptions { resultCallback = ShowContinueVideoResult };
        _coinVideo = new ShowOptions { resultCallback = HandleShowResult };
    }

    protected override void OnDestroy()
    {
        if (_rightTouchHandler is not null && rightController is not null) rightController.OnTouch -= _rightTouchHandler;
        // The whole town hangs off the player: a game left must not stay in memory through this.
        if (player == (object)this) player = null!;
    }

    // --- characters and clothing -------------------------------------------------------------------

    /// <summary>Shows model <paramref name="iSwitchCharacter"/> instead of the current one.</summary>
    public void SwitchCharacter(int iSwitchCharacter)
    {
        // A downed player keeps the current model; clothing changes pass through here too and are
        // stopped by the same test.
        if (iPlayerState == PLAYER_DIE) return;
        Log.Info($"SwitchCharacter: {iSwitchCharacter}");
        if (!HasModel(iSwitchCharacter))
        {
            Log.Warning($"No character model {iSwitchCharacter}; the player keeps model {iSelectedCharacter}.");
            return;
        }

        iSelectedCharacter = iSwitchCharacter;
        ShowOnlyModel(iSelectedCharacter);

        // The animation controller belongs to the model now shown.
        CacheComponents();
        _rigidbody.velocity = Vector3.Zero;

        // The animator was just replaced, so the pose must be started again on the new one: a
        // player running with a pistol gets "PistolRun".
        PlayLocomotion();
    }

    /// <summary>Changes clothes by a CLOTH_* code: each one is a model of its own.</summary>
    public void SwitchCharacterCloth(int iSelectedCloth)
    {
        int model;
        string clothes;
        switch (iSelectedCloth)
        {
            case CLOTH_NORMAL: model = iNormalCharacter; clothes = "normal"; break;
            case CLOTH_BATHING: model = iCharacterBathing; clothes = "bathing"; break;
            case CLOTH_BATHTOWEL: model = iCharacterBathTowel; clothes = "bath towel"; break;
            case CLOTH_POOL: model = iCharacterPoolClothes; clothes = "pool"; break;
            // An unknown code leaves before anything is logged or switched.
            default: return;
        }
        Log.Info($"SwitchCharacterCloth: {clothes} clothes (model {model})");
        // The index is not checked here: SwitchCharacter refuses one without a model. The default
        // pool model 16, for example, needs at least 17 entries in characterList.
        SwitchCharacter(model);
    }

    /// <summary>Shows or hides the school's interior as a whole.</summary>
    public void ShowSchoolInterior(bool flag)
    {
        Log.Info($"ShowSchoolInterior: {flag}");
        schoolInterior.SetActive(flag);
    }

    private bool HasModel(int index) => index >= 0 && index < characterList.Count;

    private void ShowOnlyModel(int index)
    {
        // Walks the whole list rather than just the old and new model, so exactly one stays active
        // for a valid index, whatever the scene had switched on. An empty list does nothing.
        for (int i = 0; i < characterList.Count; i++)
            characterList[i].gameObject.SetActive(i == index);
    }

    /// <summary>
    /// Run again after each model change, since _animator would otherwise still drive the model
    /// just hidden. The "!" marks only silence the compiler; a missing component would still leave
    /// null in the field.
    /// </summary>
    private void CacheComponents()
    {
        _animator = GetComponentInChildren<Animator>()!;
        _transform = transform;
        _rigidbody = GetComponent<Rigidbody>()!;
    }

    /// <summary>Plays the idle, walk or run state of the current weapon; other player states keep their pose.</summary>
    private void PlayLocomotion()
    {
        // A sitting or sleeping player, for example, has no entry in the table, so the result is
        // null and Play is not called.
        string? state = LocomotionState(iPlayerState, iWeaponType);
        if (state is not null) _animator.Play(state);
    }

    /// <summary>The idle, walk or run state of a weapon; null where there is none.</summary>
    private static string? LocomotionState(int state, int weapon) => (state, weapon) switch
    {
        (PLAYER_IDLE, WEAPON_NONE) => "Idle",
        (PLAYER_IDLE, WEAPON_PISTOL) => "PistolIdle",
        (PLAYER_IDLE, WEAPON_RIFLE) => "RifleIdle",
        (PLAYER_WALK, WEAPON_NONE) => "Walk",
        (PLAYER_WALK, WEAPON_PISTOL) => "PistolWalk",
        (PLAYER_WALK, WEAPON_RIFLE) => "RifleWalk",
        (PLAYER_RUN, WEAPON_NONE) => "Run",
        (PLAYER_RUN, WEAPON_PISTOL) => "PistolRun",
        (PLAYER_RUN, WEAPON_RIFLE) => "RifleRun",
        _ => null,
    };
}

using System.Globalization;
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>The frame loop: head-up read-outs, the state step, walking, turning and the go-menu teleport.</summary>
public partial class PlayerMoveController
{
    /// <summary>Deflection a seated or lying player has to push the stick to before getting up.</summary>
    private const float StandUpDeflection = 0.2f;

    /// <summary>Degrees per second at full right-stick deflection.</summary>
    private const float TurnSpeed = 100f;

    // --- spot tables of the go menu, in the order of its labels ------------------------------------
    // The one record of the spots: the town is laid out around them and the go menu is built from them. Each
    // controller starts with its own copy, which the scene may replace.

    private static readonly Vector3[] s_positionArray =
    {
        new(-31.98653f, -0.5f, -36.41262f), // School Gate
        new(-51.2f, 0f, 31.09f),            // Cafeteria
        new(14.839f, 0f, -2.9f),            // Gymnasium
        new(-0.86f, 3.583f, 31.05f),        // Staff Room
        new(22.20246f, 3.51249f, 20.18761f), // Toilet
        new(-0.7329716f, 0.02300882f, 34.315f), // Science Room
        new(11.02612f, 3.583f, 35.73927f),  // Office
        new(22.02f, 3.561253f, 35.988f),    // Classroom 1
        new(-13.46f, 0f, 35.51f),           // Classroom 2
        new(-16.47f, -0.5f, 75.06f),        // Ground
        new(46.64f, -0.5f, -16.16f),        // 2nd school building
        new(-22.87f, -0.5f, 22.752f),       // Vending Machine
        new(38.986f, -0.247f, -76.47f),     // Sushi Shop
        new(-10.54256f, -0.5f, -70.40921f), // Cafe
        new(-60f, -0.3f, -87f),             // Home
        new(-159f, -0.5f, -35.38f),         // Bath
        new(-200f, -1.2f, -85f),            // Park
        new(181.8f, -0.4f, -28.1f),         // Pool
        new(123f, -0.5f, -95.8f),           // Shrine
        new(69.9f, -0.5f, -71.5f),          // Beauty salon
        new(-384f, -0.5f, -34f),            // Shop
        new(-353.6f, -0.5f, 43f),           // Parking
        new(0f, 0f, 0f),                    // (unused entry)
        new(-186f, -0.5f, -70f),            // Office (town)
        new(-288f, -0.5f, -74f),            // Police
    };

    private static readonly Vector3[] s_positionAngleArray =
    {
        new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, -90, 0),
        new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0),
        new(0, 90, 0), new(0, 0, 0), new(0, 180, 0), new(0, 0, 0), new(0, 90, 0),
        new(0, 0, 0), new(0, 180, 0), new(0, 90, 0), new(0, 180, 0), new(0, 0, 0),
        new(0, 0, 0), new(0, 270, 0), new(0, 0, 0), new(0, 180, 0), new(0, 180, 0),
    };

    /// <summary>On arrival: 2 shows the school interior, 1 hides it.</summary>
    private static readonly int[] s_positionState =
    {
        1, 2, 2, 2, 2, 2, 2, 2, 2, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1,
    };

    public Vector3[] positionArray = (Vector3[])s_positionArray.Clone();
    public Vector3[] positionAngleArray = (Vector3[])s_positionAngleArray.Clone();
    public int[] positionState = (int[])s_positionState.Clone();

    /// <summary>The go menu's spot positions a new controller starts with.</summary>
    public static ReadOnlySpan<Vector3> SpotPositions => s_positionArray;

    /// <summary>The go menu's spot rotations (Euler degrees) a new controller starts with.</summary>
    public static ReadOnlySpan<Vector3> SpotAngles => s_positionAngleArray;

    /// <summary>What each spot does to the school interior on arrival (2 show, 1 hide), as a new controller starts.</summary>
    public static ReadOnlySpan<int> SpotStates => s_positionState;

    // --- caches of the read-out texts: rebuilt only when what they show changes --------------------

    private bool _hudValid;
    private int _hudLanguage;
    private int _hudMoney;
    private string? _hudNameEN, _hudNameJP;
    private string _moneyText = "", _nameText = "";

    private bool _sticksValid;
    private Vector2 _shownLeft, _shownRight;
    private string _leftStickText = "", _rightStickText = "";

    // Every read-out up to 999 made at load: a value first seen in play would otherwise cost a string then.
    private static readonly string[] s_fpsTexts = MakeFpsTexts(1000);

    private static string[] MakeFpsTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = "FPS:" + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void Update()
    {
        RefreshHeadUpTexts();
        sliderHP.value = iHP;
        CountFrameRate();
        StepMessage();

        float x = leftController.Horizontal;
        float y = leftController.Vertical;
        float dis = MathF.Sqrt(x * x + y * y);
        RefreshStickTexts(x, y, dis);

        // A rider stays on the seat: walking would carry the body out of the ride's volume while it still hangs
        // from the seat, where X could no longer reach the ride to get off. Getting off is X, or travelling.
        if (isRide) x = y = dis = 0f;
        if (!StepState(x, y, dis)) return;

        if (!isRide)
        {
            float step = Time.deltaTime * speedMovements;
            HorizontalAxes(out Vector3 forward, out Vector3 right);
            Vector3 target = MoveBase() + forward * (y * step) + right * (x * step);
            _rigidbody.MovePosition(target);
            _handedMove = target;
        }

        if (iPlayerState != PLAYER_SLEEP && continuousRightController)
            UpdateAim(new Vector2(rightController.Horizontal, rightController.Vertical));
        _handedFixedTime = Time.fixedTime;
        _handedVersion = _transform.version;
    }

    // The body carries out a handed move in its next physics step. Frames come faster than physics steps, so a
    // frame may pass without one: the move then still waits, and this frame's step has to start where that one
    // ends, or every frame without a physics step would lose its share of the walk.
    private Vector3 _handedMove;
    private float _handedFixedTime = float.NaN;
    private int _handedVersion = -1;

    private Vector3 MoveBase()
    {
        bool stillPending = Time.fixedTime == _handedFixedTime && _transform.version == _handedVersion;
        return stillPending ? _handedMove : _transform.position;
    }

    /// <summary>
    /// The player's own forward and right, laid flat: a tilted body (a seat, a ride) still walks level, at full speed.
    /// </summary>
    private void HorizontalAxes(out Vector3 forward, out Vector3 right)
    {
        Vector3 f = _transform.forward;
        f.Y = 0f;
        float length = f.Length();
        if (length > 1e-4f)
        {
            forward = f / length;
            right = new Vector3(forward.Z, 0f, -forward.X);
            return;
        }
        // Facing straight up or down: the heading is where the body's right side points.
        Vector3 r = _transform.right;
        r.Y = 0f;
        right = Vector3.Normalize(r);
        forward = new Vector3(-right.Z, 0f, right.X);
    }

    /// <summary>Advances the player state by the left stick; false when the player may neither move nor turn.</summary>
    private bool StepState(float x, float y, float dis)
    {
        bool atRest = x == 0f && y == 0f;
        bool held = Time.time - lastActionTime < actionFrequencyTime;
        switch (iPlayerState)
        {
            case PLAYER_DIE:
            case PLAYER_TOILET:
                return false;
            case PLAYER_SIT:
            case PLAYER_SLEEP:
                if (!atRest && dis >= StandUpDeflection) StartWalking();
                break;
            case PLAYER_IDLE:
                if (!atRest) StartWalking();
                break;
            case PLAYER_WALK:
                if (atRest) BecomeIdle();
                break;
            case PLAYER_KICK:
            case PLAYER_PUNCH:
                if (held) break;
                if (atRest) BecomeIdle(); else StartWalking();
                break;
            case PLAYER_GREET:
                if (!atRest) StartWalking();
                else if (!held) BecomeIdle();
                break;
            default:
                if (atRest) BecomeIdle(); else StartWalking();
                break;
        }
        return true;
    }

    private void StartWalking()
    {
        iPlayerState = PLAYER_WALK;
        PlayLocomotion();
    }

    private void BecomeIdle()
    {
        iPlayerState = PLAYER_IDLE;
        PlayLocomotion();
    }

    // --- read-outs ---------------------------------------------------------------------------------

    private void RefreshHeadUpTexts()
    {
        if (iLanguage != 0 && iLanguage != 1) return;
        bool language = !_hudValid || _hudLanguage != iLanguage;
        // A new sum makes one string, formatted in place; the name is made again only when it changes.
        if (language || _hudMoney != iMoney)
            _moneyText = iLanguage == 0
                ? string.Create(CultureInfo.InvariantCulture, $"Money:{iMoney} Yen")
                : string.Create(CultureInfo.InvariantCulture, $"お金:{iMoney} 円");
        if (language || !ReferenceEquals(_hudNameEN, strMyNameEN) || !ReferenceEquals(_hudNameJP, strMyNameJP))
            _nameText = iLanguage == 0 ? "Name:" + strMyNameEN : "名前:" + strMyNameJP;
        _hudValid = true;
        _hudLanguage = iLanguage;
        _hudMoney = iMoney;
        _hudNameEN = strMyNameEN;
        _hudNameJP = strMyNameJP;
        textMyMoney.text = _moneyText;
        textCanvasMoney.text = _moneyText;
        textCanvasMyName.text = _nameText;
    }

    private void CountFrameRate()
    {
        frameCount += 1;
        float now = Time.realtimeSinceStartup;
        if (now - prevTime >= 0.5f)
        {
            textFps.text = FpsText((int)(frameCount / (now - prevTime)));
            frameCount = 0;
            prevTime = Time.realtimeSinceStartup;
        }
    }

    private static string FpsText(int fps)
    {
        if ((uint)fps >= (uint)s_fpsTexts.Length) return "FPS:" + fps.ToString(CultureInfo.InvariantCulture);
        return s_fpsTexts[fps];
    }

    private void RefreshStickTexts(float x, float y, float dis)
    {
        // The stick read-outs are for the debug overlay: a stick pushed about would make new texts every frame.
        if (!DebugOverlay.shown)
        {
            _sticksValid = false;
            return;
        }
        var left = new Vector2(x, y);
        var right = new Vector2(rightController.Horizontal, rightController.Vertical);
        if (!_sticksValid || left != _shownLeft)
        {
            _leftStickText = "Left Joystic\r\n" + "x:" + FormatFloat(x) + "\r\n" + "y:" + FormatFloat(y) + "\r\n" + "dis:" + FormatFloat(dis) + "\r\n";
            _shownLeft = left;
        }
        if (!_sticksValid || right != _shownRight)
        {
            _rightStickText = "Right Joystic\r\n" + "x:" + FormatFloat(right.X) + "\r\n" + "y:" + FormatFloat(right.Y) + "\r\n";
            _shownRight = right;
        }
        _sticksValid = true;
        textLeftJoystic.text = _leftStickText;
        textRightJoystic.text = _rightStickText;
    }

    /// <summary>Short general form with up to 7 significant digits (0.5, 1, 0.7071068), the same on every machine.</summary>
    public static string FormatFloat(float value) => (value + 0f).ToString("G7", CultureInfo.InvariantCulture);

    // --- turning -----------------------------------------------------------------------------------

    /// <summary>Turns the player by a right-stick deflection; only its x counts. Clears the body's horizontal drift.</summary>
    public void UpdateAim(Vector2 value)
    {
        // Only the drift: clearing the fall as well would end every jump after one frame and let a dropped player hang.
        Vector3 v = _rigidbody.velocity;
        if (v.X != 0f || v.Z != 0f) _rigidbody.velocity = new Vector3(0f, v.Y, 0f);
        // The player's look sensitivity scales every way of turning: keys, mouse, pad and the on-screen stick.
        _transform.Rotate(new Vector3(0f, value.X * TurnSpeed * Common.PlayerSettings.lookSensitivity * Time.deltaTime, 0f), Space.Self);
    }

    /// <summary>The right stick's touch event: turns only when continuous turning is off.</summary>
    public void RightController_TouchEvent(Vector2 value)
    {
        if (!continuousRightController) UpdateAim(value);
    }

    public bool ContinuousRightController
    {
        set => continuousRightController = value;
    }

    // --- spots -------------------------------------------------------------------------------------

    /// <summary>Teleports the player to a spot of the go menu and shows or hides the school interior.</summary>
    public void MoveSpot(int iSpot)
    {
        if (iSpot < 0 || iSpot >= positionArray.Length) return;
        // Travelling leaves a ride first, or the seat would carry the player straight back.
        GetOffRide();
        // Nor does a seat or a bed travel along: the player arrives standing, not sitting or lying in the air.
        if (iPlayerState is PLAYER_SIT or PLAYER_SLEEP) BecomeIdle();
        _transform.position = positionArray[iSpot];
        _transform.eulerAngles = positionAngleArray[iSpot];
        // A walking step handed to the body earlier this frame still aims at the old place; aim it at the new one,
        // or the next physics step would carry the player all the way back.
        _rigidbody.MovePosition(positionArray[iSpot]);
        _handedFixedTime = float.NaN;
        if (positionState[iSpot] == 2) ShowSchoolInterior(true);
        else if (positionState[iSpot] == 1) ShowSchoolInterior(false);
        // What was said here does not travel with the player.
        CloseMessage();
    }

    /// <summary>Kept for the scene's camera buttons; the player has one view.</summary>
    public void SwitchCamera(int iCameraNo)
    {
    }
}

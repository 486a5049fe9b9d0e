using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>
/// Mouse look for <see cref="PlayerMove"/>: on the camera, a child of the moving body, it pitches the camera within
/// straight up and straight down and yaws the body, with the pointer locked to the window.
/// </summary>
public class PlayerLook : Behaviour
{
    public string mouseXInputName = "";
    public string mouseYInputName = "";
    public float mouseSensitivity;
    public Transform? playerBody;
    public float xAxisClamp;

    // The first frame after the pointer is locked carries the jump of the pointer to the window's centre.
    private bool _settled;

    protected override void Awake()
    {
        LockCursor();
        xAxisClamp = 0f;
    }

    protected override void Update()
    {
        // Escape frees the pointer for the window; a click into the view takes it back.
        if (Cursor.lockState != CursorLockMode.Locked)
        {
            if (Input.GetMouseButtonDown(0) && !Application.isHeadless) LockCursor();
            return;
        }
        if (!_settled)
        {
            _settled = true;
            return;
        }
        CameraRotation();
    }

    public void LockCursor()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        _settled = false;
    }

    private void CameraRotation()
    {
        // The player's look sensitivity and inverted vertical apply on top of the mover's own sensitivity.
        float k = mouseSensitivity * Common.PlayerSettings.lookSensitivity * Time.deltaTime;
        float mouseX = Input.GetAxis(mouseXInputName) * k;
        float mouseY = Input.GetAxis(mouseYInputName) * k * (Common.PlayerSettings.invertLook ? -1f : 1f);
        xAxisClamp += mouseY;
        if (xAxisClamp > 90f)
        {
            xAxisClamp = 90f;
            mouseY = 0f;
            ClampXAxisRotationToValue(270f);
        }
        else if (xAxisClamp < -90f)
        {
            xAxisClamp = -90f;
            mouseY = 0f;
            ClampXAxisRotationToValue(90f);
        }
        transform.Rotate(-mouseY, 0f, 0f);
        playerBody?.Rotate(0f, mouseX, 0f);
    }

    public void ClampXAxisRotationToValue(float value)
    {
        var e = transform.eulerAngles;
        e.X = value;
        transform.eulerAngles = e;
    }
}

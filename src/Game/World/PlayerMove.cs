using System.Collections;
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>
/// A keyboard mover for a capsule character, apart from the touch-controlled player: walks along two input axes
/// relative to its own facing, blends towards a running speed while the run key is held, presses the capsule onto
/// slopes, and jumps along a drawn force curve.
/// </summary>
public class PlayerMove : Behaviour
{
    public string horizontalInputName = "";
    public string verticalInputName = "";
    public float walkSpeed;
    public float runSpeed;
    public float runBuildUpSpeed;
    public KeyCode runKey;
    public float movementSpeed;
    public float slopeForce;
    public float slopeForceRayLength;
    public CharacterController? charController;
    public AnimationCurve? jumpFallOff;
    public float jumpMultiplier;
    public KeyCode jumpKey;
    public bool isJumping;

    private bool _wasOnSlope;

    protected override void Awake()
    {
        charController = GetComponent<CharacterController>();
        if (runKey != KeyCode.None) ControlBindings.NoteKey(runKey, "run", this, "走る");
        if (jumpKey != KeyCode.None) ControlBindings.NoteKey(jumpKey, "jump", this, "ジャンプ");
    }

    protected override void Update() => PlayerMovement();

    private void PlayerMovement()
    {
        var cc = charController!;
        float h = Input.GetAxis(horizontalInputName);
        float v = Input.GetAxis(verticalInputName);
        var direction = transform.forward * v + transform.right * h;
        // Diagonal input is no faster than straight input.
        if (direction.LengthSquared() > 1f) direction = Vector3.Normalize(direction);
        cc.SimpleMove(direction * movementSpeed);
        if ((h != 0f || v != 0f) && OnSlope())
            cc.Move(-Vector3.UnitY * (cc.height / 2f) * slopeForce * Time.deltaTime);
        SetMovementSpeed();
        JumpInput();
    }

    private void SetMovementSpeed()
    {
        float target = Input.GetKey(runKey) ? runSpeed : walkSpeed;
        movementSpeed = Mathf.Lerp(movementSpeed, target, Math.Clamp(Time.deltaTime * runBuildUpSpeed, 0f, 1f));
    }

    private void JumpInput()
    {
        if (Input.GetKeyDown(jumpKey) && !isJumping)
        {
            isJumping = true;
            StartCoroutine(JumpEvent());
        }
    }

    public bool OnSlope()
    {
        if (isJumping) return false;
        var cc = charController!;
        bool slope = Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, cc.height / 2f * slopeForceRayLength)
                     && !Approximately(hit.normal, Vector3.UnitY);
        // Noted once per stretch of slope, not every frame of it.
        if (slope && !_wasOnSlope) Log.Info("OnSlope");
        _wasOnSlope = slope;
        return slope;
    }

    private static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-5f * 1e-5f;

    private IEnumerator JumpEvent()
    {
        var cc = charController!;
        cc.slopeLimit = 90f;
        float timeInAir = 0f;
        CollisionFlags rise;
        do
        {
            float force = jumpFallOff?.Evaluate(timeInAir) ?? 0f;
            rise = cc.Move(Vector3.UnitY * force * jumpMultiplier * Time.deltaTime);
            timeInAir += Time.deltaTime;
            yield return null;
        }
        // The frame's walk moves after the rise did, so the head hit is read off the rise and any other contact off
        // either: a head hit alone ends the jump, one while touching a wall does not.
        while (!cc.isGrounded && (rise | cc.collisionFlags) != CollisionFlags.Above);
        cc.slopeLimit = 45f;
        isJumping = false;
    }
}

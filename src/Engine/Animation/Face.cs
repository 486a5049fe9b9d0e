namespace SchoolTown.Engine;

/// <summary>How a face looks in one animation state: which eyes are shut and the mouth's shape.</summary>
public readonly record struct FaceShape(bool leftEyeShut, bool rightEyeShut, float mouthWidth = 1f, float mouthOpen = 1f, float from = 0f);

/// <summary>Face shapes by animation state name; states without one show the open, neutral face.</summary>
public sealed class FaceShapes
{
    private readonly Dictionary<string, FaceShape> _shapes = new(StringComparer.Ordinal);

    public FaceShapes Add(string state, FaceShape shape)
    {
        _shapes[state] = shape;
        return this;
    }

    public bool TryGet(string state, out FaceShape shape) => _shapes.TryGetValue(state, out shape);
}

/// <summary>
/// Moves a character's face with its animation state: the eyes (groups under the head named by the model) shut
/// by flattening, the mouth widens or opens, and now and then both eyes blink. Works from the eye and mouth
/// transforms alone, so any head model that has them keeps its face. Far models are left as they are.
/// </summary>
public sealed class Face : Behaviour
{
    public Transform? leftEye, rightEye, mouth;
    public Animator? animator;
    public Rig? rig;
    public FaceShapes? shapes;
    /// <summary>Seconds between blinks (varied a little per face), and how long one lasts.</summary>
    public float blinkInterval = 4f, blinkLength = 0.12f;
    /// <summary>Height of a shut eye as a share of an open one.</summary>
    public const float ShutScale = 0.12f;

    private float _eyeY = 1f, _mouthX = 1f, _mouthY = 1f;
    private float _nextBlink;
    private string? _state;
    private FaceShape _shape;
    private bool _hasShape;

    public bool leftEyeShut => leftEye is not null && leftEye.localScale.Y < 0.5f * _eyeY;
    public bool rightEyeShut => rightEye is not null && rightEye.localScale.Y < 0.5f * _eyeY;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        rig ??= GetComponent<Rig>();
        if (rig is not null) rig.face = this;
        if (leftEye is not null) _eyeY = leftEye.localScale.Y;
        if (mouth is not null) { _mouthX = mouth.localScale.X; _mouthY = mouth.localScale.Y; }
        _nextBlink = blinkInterval * (0.3f + Randomness.NextUInt() % 100u / 100f);
    }

    protected override void LateUpdate()
    {
        if (rig is not null && rig.isFar)
        {
            // Nobody sees a far face move; its rig wakes it when the model comes near again.
            idle = true;
            return;
        }
        var anim = animator;
        string state = anim?.currentState ?? "";
        if (!ReferenceEquals(state, _state))
        {
            _state = state;
            _hasShape = shapes is not null && shapes.TryGet(state, out _shape);
        }
        float t = anim?.stateTime ?? 0f;
        bool active = _hasShape && t >= _shape.from;
        bool blink = false;
        float now = Time.time;
        if (now >= _nextBlink)
        {
            blink = now < _nextBlink + blinkLength;
            if (!blink) _nextBlink = now + blinkInterval * (0.7f + 0.6f * Frac(now * 7.31f));
        }
        SetEye(leftEye, blink || active && _shape.leftEyeShut);
        SetEye(rightEye, blink || active && _shape.rightEyeShut);
        if (mouth is not null)
        {
            float w = active ? _shape.mouthWidth : 1f, o = active ? _shape.mouthOpen : 1f;
            var s = mouth.localScale;
            if (s.X != _mouthX * w || s.Y != _mouthY * o) mouth.localScale = new System.Numerics.Vector3(_mouthX * w, _mouthY * o, s.Z);
        }
    }

    private void SetEye(Transform? eye, bool shut)
    {
        if (eye is null) return;
        float y = shut ? _eyeY * ShutScale : _eyeY;
        var s = eye.localScale;
        if (s.Y != y) eye.localScale = new System.Numerics.Vector3(s.X, y, s.Z);
    }

    internal void Wake() => idle = false;

    private static float Frac(float v) => v - MathF.Floor(v);
}

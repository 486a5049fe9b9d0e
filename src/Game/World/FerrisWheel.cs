using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>
/// Turns a wheel about its own axle at a steady rate; the gondolas hanging from the rim keep the attitude they were
/// built with, so their floors stay level all the way round.
/// </summary>
public class FerrisWheel : Behaviour
{
    /// <summary>The turning part: spokes and rim; the gondolas are its children.</summary>
    public Transform wheel = null!;
    public Transform[] gondolas = Array.Empty<Transform>();
    /// <summary>Degrees per second about the axle (the wheel's local z).</summary>
    public float degreesPerSecond = 4f;

    private Quaternion[] _level = Array.Empty<Quaternion>();

    protected override void Start()
    {
        _level = new Quaternion[gondolas.Length];
        for (int i = 0; i < gondolas.Length; i++) _level[i] = gondolas[i].rotation;
    }

    protected override void Update()
    {
        wheel.Rotate(new Vector3(0f, 0f, degreesPerSecond * Time.deltaTime), Space.Self);
        for (int i = 0; i < gondolas.Length; i++) gondolas[i].rotation = _level[i];
    }

    /// <summary>Seconds the wheel takes for one full turn.</summary>
    public float secondsPerTurn => 360f / MathF.Abs(degreesPerSecond);
}

using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>
/// A car, bus or train of the town: drives in straight lines from waypoint to waypoint at a constant speed, turns a
/// quarter turn at each one and starts over after the last. Running into the player hurts, at most once per
/// <see cref="damageFrequency"/>. Loops are laid out as rectangles driven clockwise seen from above, the first leg
/// along the model's starting heading, so that the quarter turns keep the model facing the way it drives.
/// </summary>
public class Vehicle : Behaviour
{
    public const int TYPE_CAR = 0;
    public const int TYPE_BUS = 1;
    public const int TYPE_TRAIN = 2;

    /// <summary>Hit points a vehicle takes from the player it runs into.</summary>
    public const int ContactDamage = 50;

    /// <summary>Kept for the scene; nothing reads it.</summary>
    public Vector3 startTrans;
    /// <summary>The waypoints of the loop, in driving order; at least two.</summary>
    public Vector3[] positionList = Array.Empty<Vector3>();
    public int iNextPosition;
    /// <summary>Driving speed in metres per second.</summary>
    public float speed = 2f;
    /// <summary>The vehicle's kind; kept for the scene.</summary>
    public int iType = TYPE_CAR;
    /// <summary>Seconds since this vehicle last hurt the player.</summary>
    public float lastDamage = 99.9f;
    /// <summary>Least time between two hits.</summary>
    public float damageFrequency = 2f;
    public GameObject? player;
    public PlayerMoveController? playerMoveController;

    /// <summary>Within this distance of its target the vehicle has reached it.</summary>
    public const float ArriveDistance = 0.2f;

    private bool _noLoop;

    protected override void Awake()
    {
        if (positionList.Length < 2)
        {
            // No loop to drive: it stands where the scene put it.
            _noLoop = true;
            Log.Warning($"Vehicle '{name}' has {positionList.Length} waypoints; it needs two to drive and stands still.");
        }
        else transform.position = positionList[0];
        iNextPosition = 1;
        player = GameObject.FindWithTag("Player");
        if (player is not null) playerMoveController = player.GetComponentInChildren<PlayerMoveController>(true);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        lastDamage += dt;
        if (_noLoop) return;
        var t = transform;
        var target = positionList[iNextPosition];
        var at = t.position;
        if (Vector3.Distance(at, target) > ArriveDistance)
        {
            t.position = VectorExt.MoveTowards(at, target, speed * dt);
            return;
        }
        // At the waypoint: onto it (it is at most ArriveDistance away), so the next leg starts on the waypoints' line
        // instead of cutting across from where the last one stopped short; a quarter turn clockwise about the
        // vertical, and on to the next one.
        t.position = target;
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.X, e.Y + 90f, e.Z);
        iNextPosition = iNextPosition + 1 >= positionList.Length ? 0 : iNextPosition + 1;
    }

    /// <summary>A contact that lapses for less than this and begins again is the same contact: a body pressed against a moving one loses touch for a step now and then.</summary>
    public const float ContactLapse = 0.15f;

    private float _lastTouch = -99999f;

    public override void OnCollisionStay(Collision collision)
    {
        if (collision.gameObject.CompareTag("Player")) _lastTouch = Time.time;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (!other.CompareTag("Player")) return;
        bool lapse = Time.time - _lastTouch < ContactLapse;
        _lastTouch = Time.time;
        if (lapse) return;
        // The player riding on this vehicle touches it all the time; it is carried, not run over.
        if (other.transform.IsChildOf(transform)) return;
        if (lastDamage <= damageFrequency) return;
        lastDamage = 0f;
        playerMoveController ??= other.GetComponentInChildren<PlayerMoveController>(true);
        playerMoveController?.Damage(ContactDamage);
    }
}

using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.World;

/// <summary>
/// A bicycle that pedals its rider round a loop of waypoints while someone sits on its saddle (the ride point's
/// object), and waits wherever it was left when nobody does.
/// </summary>
public class BicycleTour : Behaviour
{
    /// <summary>The saddle: the ride point the player hangs from while riding.</summary>
    public Transform seat = null!;
    public Vector3[] positionList = Array.Empty<Vector3>();
    public int iNextPosition;
    /// <summary>Metres per second.</summary>
    public float speed = 3f;
    /// <summary>Degrees per second the handlebars turn toward the next waypoint.</summary>
    public float turnSpeed = 120f;

    private bool _carrying;

    protected override void Update()
    {
        var pmc = PlayerMoveController.player;
        bool riding = pmc is not null && pmc.isRide && pmc.transform.parent == seat;
        if (riding && !_carrying)
        {
            // The rider faces the handlebars and sits on the saddle.
            pmc!.transform.localRotation = Quaternion.Identity;
            pmc._animator.Play("Sit");
        }
        _carrying = riding;
        if (!riding || positionList.Length < 2) return;

        var t = transform;
        Vector3 target = positionList[iNextPosition];
        Vector3 to = target - t.position;
        to.Y = 0f;
        float distance = to.Length();
        if (distance < 0.3f)
        {
            iNextPosition = (iNextPosition + 1) % positionList.Length;
            return;
        }
        float step = MathF.Min(speed * Time.deltaTime, distance);
        t.position += to / distance * step;

        float want = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        float have = t.eulerAngles.Y;
        float turn = Mathf.DeltaAngle(have, want);
        float most = turnSpeed * Time.deltaTime;
        t.eulerAngles = new Vector3(0f, have + Math.Clamp(turn, -most, most), 0f);
    }
}

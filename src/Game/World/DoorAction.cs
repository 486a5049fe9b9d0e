using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>
/// Aims a ray from its object's position along its forward direction. On E it works the door the ray meets, or
/// hands the name of the elevator button it meets to that elevator's controller.
/// </summary>
public class DoorAction : Behaviour
{
    /// <summary>Names of the elevator's floor buttons, in floor order.</summary>
    public static readonly string[] FloorButtonNames =
    {
        "Button floor 1", "Button floor 2", "Button floor 3", "Button floor 4", "Button floor 5", "Button floor 6",
    };

    /// <summary>Tag of the door leaves the ray works.</summary>
    public const string DoorTag = "door";

    private bool _pushed;

    /// <summary>The on-screen E control: acts like the key in this frame's step (a key press in the same frame counts once).</summary>
    public void PushButtonE() => _pushed = true;

    protected override void Update()
    {
        bool pressed = Input.GetKeyDown(InputActions.Door.key) || _pushed;
        _pushed = false;
        if (!pressed) return;
        if (!Physics.Raycast(transform.position, transform.forward, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
        {
            Log.Info("E: nothing ahead");
            return;
        }
        var target = hit.collider.gameObject;
        Log.Info($"E: {target.name} at {hit.distance:0.0} m");
        if (target.CompareTag(DoorTag)) target.GetComponent<Door>()?.ActionDoor();
        string name = target.name;
        foreach (var button in FloorButtonNames)
        {
            if (name != button) continue;
            var link = target.GetComponent<pass_on_parent>();
            link?.MyParent?.GetComponent<ElevatorController>()?.PushFloorButton(button);
        }
    }

    /// <summary>Whether the ray meets a door leaf or a floor button within <paramref name="reach"/> (for the E prompt).</summary>
    public bool TargetInReach(float reach)
    {
        if (!Physics.Raycast(transform.position, transform.forward, out var hit, reach, Physics.DefaultRaycastLayers)) return false;
        var target = hit.collider.gameObject;
        if (target.CompareTag(DoorTag)) return target.GetComponent<Door>() is not null;
        return IsFloorButton(target.name) && target.GetComponent<pass_on_parent>() is not null;
    }

    public static bool IsFloorButton(string name)
    {
        foreach (var button in FloorButtonNames)
            if (name == button) return true;
        return false;
    }
}

using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Content.Persons;

/// <summary>An event-menu entry to run as soon as the game scene starts, named on the command line.</summary>
public static class PersonsStart
{
    /// <summary>1 home, 2 morning assembly, 3 lunch, 9 toilet; null runs nothing.</summary>
    public static int? eventCommand;
    /// <summary>Seconds of game time to wait first, so a screenshot can catch the persons on their way or seated.</summary>
    public static float delay;
    /// <summary>Where to put the player first (x, y, z, heading), to watch a place the go menu has no spot for.</summary>
    public static (System.Numerics.Vector3 position, float heading)? viewpoint;
    /// <summary>How many times over the roster is placed (1 to <see cref="PersonsBuilder.MaxCrowd"/>): a crowd for trials of the frame budget.</summary>
    public static int crowd = 1;
}

/// <summary>Runs the command-line event once, after the persons have started.</summary>
internal sealed class StartEvent : Behaviour
{
    public int command;
    public float delay;
    public PlayerMoveController controller = null!;
    public (System.Numerics.Vector3 position, float heading)? viewpoint;

    protected override void Start()
    {
        if (viewpoint is not { } v) return;
        controller.transform.SetPositionAndRotation(v.position, Rotation.Euler(0f, v.heading, 0f));
        controller.ShowSchoolInterior(true);
    }

    protected override void Update()
    {
        if (Time.time < delay) return;
        controller.EventButton(command);
        enabled = false;
    }
}

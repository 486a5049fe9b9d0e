using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>Shows the on-screen E control while the player faces a door or an elevator button within reach.</summary>
public class DoorPrompt : Behaviour
{
    public DoorAction doorAction = null!;
    /// <summary>The control shown while something is in reach; pressing it works like the E key.</summary>
    public GameObject prompt = null!;
    /// <summary>How far ahead a door or button counts as in reach.</summary>
    public float reach = 3f;
    /// <summary>The ray is cast every this many frames; the prompt need not follow faster than the eye.</summary>
    public int everyFrames = 4;

    protected override void Update()
    {
        if (Time.frameCount % Math.Max(1, everyFrames) != 0) return;
        bool show = doorAction.isActiveAndEnabled && doorAction.TargetInReach(reach);
        if (prompt.activeSelf != show) prompt.SetActive(show);
    }
}

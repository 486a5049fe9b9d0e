using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>Keeps a sign turned toward the main camera.</summary>
public class TextController : Behaviour
{
    /// <summary>The sign's 3D text label.</summary>
    public TextLabel3D? textLabel;

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam is null) return;
        transform.LookAt(cam.transform.position);
    }
}

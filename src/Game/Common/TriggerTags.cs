namespace SchoolTown.Game.Common;

/// <summary>The tag lists the game's trigger volumes answer (see <c>Behaviour.triggerTags</c>), one array each for all of them.</summary>
public static class TriggerTags
{
    public static readonly string[] Player = { "Player" };
    public static readonly string[] Bullet = { "Bullet" };
}

using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>A thing in the world the player can drink, eat or pick up.</summary>
public class Item : Behaviour
{
    public const int TYPE_DRINK = 0;
    public const int TYPE_EAT = 1;
    public const int TYPE_GET = 2;
    public int iType;

    public string itemName = "";

    // Drinking and eating belong to the world objects; the panels only choose which one button X runs.
    public virtual void Eat() { }
    public virtual void Drink() { }
}

using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>Removes its object, with its children, once it has lived longer than <see cref="waitingTime"/>.</summary>
public sealed class MyDestroy : Behaviour
{
    public float waitingTime = 1f;
    public float time;

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time > waitingTime) Destroy(gameObject);
    }
}

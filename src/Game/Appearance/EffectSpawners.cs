using SchoolTown.Engine;

namespace SchoolTown.Game.Appearance;

/// <summary>The magic spawner: a first effect after one wait, two more after a second wait, then it removes itself.</summary>
public class MagicParticleInstance : Behaviour
{
    public GameObject? particle1, particle2, particle3;
    public float waitingTime1, waitingTime2;
    public string positionBoneName = "RightHanditem_Null";
    public string rotationBoneName = "succubus";
    public GameObject? rotationBone, positionBone;
    public float time;
    public int mode;

    protected override void Update()
    {
        positionBone = GameObject.Find(positionBoneName);
        rotationBone = GameObject.Find(rotationBoneName);
        time += Time.deltaTime;
        if (mode == 0)
        {
            if (!(time > waitingTime1)) return;
            time = 0f;
            mode = 1;
            SpawnAtBones(particle1);
        }
        if (mode == 1)
        {
            if (!(time > waitingTime2)) return;
            time = 0f;
            mode = 2;
            SpawnAtBones(particle2);
            SpawnAtBones(particle3);
        }
        if (mode == 2) Destroy(gameObject);
    }

    private void SpawnAtBones(GameObject? template)
    {
        if (template is null) return;
        var at = positionBone?.transform.position ?? transform.position;
        var rot = rotationBone?.transform.rotation ?? transform.rotation;
        Instantiate(template, at, rot);
    }
}

/// <summary>The charm spawner: after a wait, one effect at the lips, turned as the character is; then it removes itself.</summary>
public class SeduceParticleInstance : Behaviour
{
    public GameObject? particle;
    public float wetingTime;
    public GameObject? playerBone, followBone;
    public float time;

    protected override void Update()
    {
        time += Time.deltaTime;
        if (!(time > wetingTime)) return;
        followBone = GameObject.Find("b_lip_center");
        playerBone = GameObject.Find("succubus");
        if (particle is not null)
            Instantiate(particle, followBone?.transform.position ?? transform.position, playerBone?.transform.rotation ?? transform.rotation);
        Destroy(gameObject);
    }
}

/// <summary>Keeps this object at the right hand's item point (position only).</summary>
public class RightHandFollow : Behaviour
{
    protected override void Update()
    {
        var hand = GameObject.Find("RightHanditem_Null");
        if (hand is not null) transform.position = hand.transform.position;
    }
}

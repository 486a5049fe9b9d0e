using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Appearance;

/// <summary>
/// What the effect characters' action behaviours share: the character's clip player, the primary pointer going
/// down, and spawning an effect template.
/// </summary>
public abstract class EffectAction : Behaviour
{
    protected ClipPlayer? _clips;

    protected override void Awake() => _clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>();

    /// <summary>Left mouse button, or the first touch, went down in this frame, and not on an on-screen control.</summary>
    protected static bool PointerWentDown()
    {
        // A press on a control (the showcase's previous, next and fountain buttons) is the control's alone.
        if (UiEvents.pointerDownOnUi) return false;
        if (Input.GetMouseButtonDown(0)) return true;
        return Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
    }

    protected static GameObject? Spawn(GameObject? template, Vector3 position, Quaternion rotation) =>
        template is null ? null : Instantiate(template, position, rotation);

    /// <summary>Position of the active object with this exact name, or this character's own when there is none.</summary>
    protected Vector3 PositionOf(string objectName) => GameObject.Find(objectName)?.transform.position ?? transform.position;
}

/// <summary>One clip played once on a click, an effect spawned with it, and back to the idle loop when it ends.</summary>
public abstract class OnceEffectAction : EffectAction
{
    protected abstract string actionClip { get; }
    protected abstract string idleClip { get; }
    protected abstract void SpawnEffect();

    protected override void Update()
    {
        var clips = _clips!;
        if (PointerWentDown() && !clips.IsPlaying(actionClip))
        {
            clips.wrapMode = WrapMode.Once;
            clips.CrossFade(actionClip);
            SpawnEffect();
        }
        if (!clips.IsPlaying(actionClip))
        {
            clips.wrapMode = WrapMode.Loop;
            clips.CrossFade(idleClip);
        }
    }
}

/// <summary>Damage: the hit clip, and the effect at the head.</summary>
public abstract class DamageAction : OnceEffectAction
{
    public GameObject? particleFile;
    protected override void SpawnEffect() => Spawn(particleFile, PositionOf("Head"), transform.rotation);
}

/// <summary>Appearing: the float-in clip, and the effect at the feet.</summary>
public abstract class MaterializationAction : OnceEffectAction
{
    public GameObject? particleFile;
    protected override void SpawnEffect() => Spawn(particleFile, transform.position + new Vector3(0f, 0.01f, 0f), transform.rotation);
}

/// <summary>Charm: the charm clip, and a charm spawner at the world origin.</summary>
public abstract class SeduceAction : OnceEffectAction
{
    public GameObject? particleInstanceFile;
    protected override void SpawnEffect() => Spawn(particleInstanceFile, Vector3.Zero, Quaternion.Identity);
}

/// <summary>Magic: the magic clip held on its last frame, a magic spawner, and back to idle 3.5 s after the last click.</summary>
public abstract class MagicAction : EffectAction
{
    public GameObject? particleInstanceFile;
    public float time;
    public float weitingTime = 3.5f;

    protected abstract string actionClip { get; }
    protected abstract string idleClip { get; }

    protected override void Update()
    {
        var clips = _clips!;
        time += Time.deltaTime;
        if (PointerWentDown() && !clips.IsPlaying(actionClip))
        {
            clips.wrapMode = WrapMode.ClampForever;
            clips.CrossFade(actionClip);
            Spawn(particleInstanceFile, Vector3.Zero, Quaternion.Identity);
            time = 0f;
        }
        if (time > weitingTime)
        {
            clips.wrapMode = WrapMode.Loop;
            clips.CrossFade(idleClip);
        }
    }
}

/// <summary>Charmed: the looping collapse clip, and one effect at the head shortly after the start.</summary>
public abstract class SeducedAction : EffectAction
{
    public GameObject? particleFile;
    public float wetingTime = 0.1f;
    public bool playFlg = true;
    public float time;

    protected abstract string loopClip { get; }

    protected override void Update()
    {
        _clips!.Play(loopClip);
        time += Time.deltaTime;
        if (playFlg && time > wetingTime)
        {
            Spawn(particleFile, PositionOf("Head_null"), transform.rotation);
            playFlg = false;
        }
    }
}

public class SuccubusADamage : DamageAction
{
    protected override string actionClip => "succubus_a_damage_l";
    protected override string idleClip => "succubus_a_idle_01";
}

public class SuccubusBDamage : DamageAction
{
    protected override string actionClip => "succubus_b_damage_l";
    protected override string idleClip => "succubus_b_idle_01";
}

public class SuccubusAMaterialization : MaterializationAction
{
    protected override string actionClip => "succubus_a_appear_float";
    protected override string idleClip => "succubus_a_idle_01";
}

public class SuccubusBMaterialization : MaterializationAction
{
    protected override string actionClip => "succubus_b_appear_float";
    protected override string idleClip => "succubus_b_idle_01";
}

public class SuccubusASeduce : SeduceAction
{
    protected override string actionClip => "succubus_a_charm_02";
    protected override string idleClip => "succubus_a_idle_01";
}

public class SuccubusBSeduce : SeduceAction
{
    protected override string actionClip => "succubus_b_charm_02";
    protected override string idleClip => "succubus_b_idle_01";
}

public class SuccubusAMagic : MagicAction
{
    protected override string actionClip => "succubus_a_magic_01";
    protected override string idleClip => "succubus_a_idle_01";
}

public class SuccubusBMagic : MagicAction
{
    protected override string actionClip => "succubus_b_magic_01";
    protected override string idleClip => "succubus_b_idle_01";
}

public class SuccubusASeduced : SeducedAction
{
    protected override string loopClip => "succubus_a_death_lp";
}

public class SuccubusBSeduced : SeducedAction
{
    protected override string loopClip => "succubus_b_death_lp";
}

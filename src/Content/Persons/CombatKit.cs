using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Persons;

namespace SchoolTown.Content.Persons;

/// <summary>The fighting props of the town: bullet templates, guns in the hands, muzzle flashes and hit sparks.</summary>
public static class CombatKit
{
    private static readonly Material s_gun = new("Gun", new Color(0.1f, 0.1f, 0.12f));
    private static readonly Material s_gunGrip = new("GunGrip", new Color(0.28f, 0.2f, 0.14f));
    private static readonly Material s_enemyTracer = new("EnemyBullet", new Color(1f, 0.55f, 0.05f)) { lit = false, emission = new Color(1f, 0.5f, 0.05f) };
    private static readonly Material s_playerTracer = new("PlayerBullet", new Color(0.1f, 0.85f, 1f)) { lit = false, emission = new Color(0.1f, 0.8f, 1f) };
    private static readonly Material s_enemyGlow = new("EnemyBulletGlow", new Color(1f, 0.85f, 0.3f, 0.35f)) { lit = false };
    private static readonly Material s_playerGlow = new("PlayerBulletGlow", new Color(0.6f, 0.95f, 1f, 0.35f)) { lit = false };
    private static readonly Material s_flash = new("MuzzleFlash", new Color(1f, 0.95f, 0.6f)) { lit = false, emission = new Color(1f, 0.8f, 0.3f) };
    private static readonly Material s_bodyFlash = new("HitFlash", new Color(1f, 0.86f, 0.8f)) { lit = false, emission = new Color(1f, 0.5f, 0.4f) };
    private static readonly Material s_spark = new("HitSpark", new Color(1f, 0.45f, 0.25f, 0.75f)) { lit = false, emission = new Color(1f, 0.4f, 0.15f) };

    /// <summary>
    /// A bullet template: a trigger capsule along the bullet's own y axis (the way it flies), a body without gravity,
    /// and a glowing tracer. The capsule reaches ahead of the tracer by one physics step's flight, so a fast shot
    /// cannot pass through a person between two steps.
    /// </summary>
    /// <param name="speed">Flight speed the shooter gives it, metres per second; sizes the reach.</param>
    public static GameObject BulletTemplate(string name, Vector3 position, bool isPlayer, float mass, float speed)
    {
        var root = new GameObject(name) { tag = "Bullet" };
        root.transform.position = position;
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = mass;
        float reach = speed * Time.fixedDeltaTime + 0.2f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.08f;
        capsule.height = reach;
        capsule.direction = 1;
        capsule.center = new Vector3(0f, reach * 0.5f - 0.1f, 0f);
        var shot = root.AddComponent<Bullet>();
        shot.isPlayer = isPlayer;

        var tracer = GameObject.CreatePrimitive(PrimitiveType.Capsule, isPlayer ? s_playerTracer : s_enemyTracer, withCollider: false);
        tracer.name = "Tracer";
        tracer.transform.SetParent(root.transform, false);
        // A streak long and bright enough to follow by eye, with a soft glow round it.
        tracer.transform.localScale = new Vector3(0.07f, 0.4f, 0.07f);
        var glow = GameObject.CreatePrimitive(PrimitiveType.Capsule, isPlayer ? s_playerGlow : s_enemyGlow, withCollider: false);
        glow.name = "Glow";
        glow.transform.SetParent(root.transform, false);
        glow.transform.localScale = new Vector3(0.18f, 0.5f, 0.18f);
        return root;
    }

    /// <summary>A small bright flash at a muzzle, shown for a moment with each shot.</summary>
    public static FlashEffect MuzzleFlash(Transform muzzle)
    {
        var fx = new GameObject("MuzzleFlash", muzzle);
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere, s_flash, withCollider: false);
        ball.name = "Flash";
        ball.transform.SetParent(fx.transform, false);
        ball.transform.localScale = new Vector3(0.26f, 0.26f, 0.34f);
        var flash = fx.AddComponent<FlashEffect>();
        flash.parts = new[] { ball.GetComponent<MeshRenderer>()! };
        flash.duration = 0.07f;
        return flash;
    }

    /// <summary>A spark round the chest, shown briefly when a hit lands.</summary>
    public static FlashEffect HitSpark(Transform person, float height)
    {
        var fx = new GameObject("HitSpark", person);
        fx.transform.localPosition = new Vector3(0f, height * 0.62f, 0f);
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere, s_spark, withCollider: false);
        ball.name = "Spark";
        ball.transform.SetParent(fx.transform, false);
        ball.transform.localScale = new Vector3(0.62f, 0.62f, 0.62f);
        var flash = fx.AddComponent<FlashEffect>();
        flash.parts = new[] { ball.GetComponent<MeshRenderer>()! };
        flash.duration = 0.14f;
        return flash;
    }

    /// <summary>
    /// What shows a hit on a person or teacher: the body's flash and knock-back, and its hit points in a label above
    /// the head (below the speech bubble), hidden until a hit.
    /// </summary>
    public static HitReaction HitFeedback(GameObject person, float height)
    {
        var labelObject = new GameObject("HitPoints", person.transform);
        // Just over the head, clear of the bubble's line further up.
        labelObject.transform.localPosition = new Vector3(0f, height + 0.1f, 0f);
        var label = labelObject.AddComponent<TextLabel3D>();
        label.characterSize = 0.18f;
        label.color = new Color(1f, 0.42f, 0.36f);
        label.background = new Color(0f, 0f, 0f, 0.55f);
        label.minPixelHeight = 16f;
        var reaction = person.AddComponent<HitReaction>();
        reaction.hpLabel = label;
        reaction.flashMaterial = s_bodyFlash;
        return reaction;
    }

    /// <summary>
    /// A pistol and a rifle in the model's right hand, shown by the weapon the owner carries. Both point along the
    /// forearm, so an arm raised to aim points the barrel ahead; the rifle's stock reaches back under the shoulder.
    /// </summary>
    public static void HandWeapons(GameObject model)
    {
        var hand = model.transform.FindDeep("HandR");
        if (hand is null) return;
        var pistol = new GameObject("Pistol", hand);
        Part(pistol.transform, s_gun, new Vector3(0f, -0.1f, 0.035f), new Vector3(0.035f, 0.19f, 0.06f));
        Part(pistol.transform, s_gunGrip, new Vector3(0f, -0.02f, -0.01f), new Vector3(0.03f, 0.05f, 0.09f));
        var rifle = new GameObject("Rifle", hand);
        Part(rifle.transform, s_gun, new Vector3(0f, -0.2f, 0.04f), new Vector3(0.045f, 0.78f, 0.07f));
        Part(rifle.transform, s_gunGrip, new Vector3(0f, 0.2f, 0.02f), new Vector3(0.05f, 0.2f, 0.1f));
        pistol.SetActive(false);
        rifle.SetActive(false);
        var holder = model.AddComponent<WeaponHolder>();
        holder.pistol = pistol;
        holder.rifle = rifle;
    }

    private static void Part(Transform parent, Material material, Vector3 position, Vector3 scale)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Box, material, withCollider: false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
    }
}

/*
 * Holds particle set-ups as template objects, each built the first time its property is read and
 * then kept in a static field. Make wraps the common case of one object with one particle system,
 * while the two spawners are built directly and refer to other templates, which are created on
 * demand along the way. Callers share the stored object, so changing it alters later copies too.
 * HandGlow is the exception: it makes a new live object on every call.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Appearance;

namespace SchoolTown.Content.Effects;

/// <summary>The particle effects of the effect characters and the two spawners, as templates the behaviours copy.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// One cache field per template, null until first use.
    /// </summary>
    private static GameObject? s_damage, s_appear, s_charge, s_blast, s_sparkle, s_charm, s_charmed, s_magicSpawner, s_charmSpawner;

    /// <summary>
    /// With a rate of 0, the whole effect is the single burst of 80. The end colour has alpha 0, so
    /// the sparks fade out instead of vanishing at full strength.
    /// </summary>
    public static GameObject Damage => s_damage ??= Make("Effect Damage", p =>
    {
        p.duration = 0.05f; p.emissionRate = 0f; p.burst = 80; p.shape = ParticleShape.Point;
        p.startSpeed = 3.2f; p.startLifetime = 0.55f; p.startSize = 0.12f; p.endSize = 0.02f; p.gravity = new Vector3(0, -5f, 0); p.drag = 1.5f;
        p.startColor = new Color(1f, 0.55f, 0.2f); p.endColor = new Color(0.9f, 0.1f, 0.1f, 0f);
    });

    /// <summary>
    /// The upward gravity makes the ring of particles rise. It emits about 220 * 1.6 = 352 in
    /// total, so the cap of 600 is not reached.
    /// </summary>
    public static GameObject Appear => s_appear ??= Make("Effect Appear", p =>
    {
        p.duration = 1.6f; p.emissionRate = 220f; p.shape = ParticleShape.Ring; p.radius = 0.65f; p.maxParticles = 600;
        p.startSpeed = 1.2f; p.startLifetime = 1.3f; p.startSize = 0.14f; p.endSize = 0.03f; p.gravity = new Vector3(0, 1.2f, 0); p.drag = 0.8f;
        p.startColor = new Color(0.75f, 0.35f, 1f); p.endColor = new Color(0.3f, 0.1f, 0.8f, 0f);
    });

    /// <summary>
    /// Emits for 0.5 s, but the spawner starts the blast after 0.3 s, so the two overlap for 0.2 s.
    /// Shortening it below 0.3 s would leave a gap between them.
    /// </summary>
    public static GameObject MagicCharge => s_charge ??= Make("Effect Magic charge", p =>
    {
        p.duration = 0.5f; p.emissionRate = 240f; p.shape = ParticleShape.Sphere; p.radius = 0.18f;
        p.startSpeed = 0.35f; p.startLifetime = 0.45f; p.startSize = 0.1f; p.endSize = 0.01f;
        p.startColor = new Color(0.55f, 0.85f, 1f); p.endColor = new Color(0.2f, 0.4f, 1f, 0f);
    });

    /// <summary>
    /// The cap has to stay at or above the burst of 180, or part of the blast would be lost.
    /// </summary>
    public static GameObject MagicBlast => s_blast ??= Make("Effect Magic blast", p =>
    {
        p.duration = 0.05f; p.emissionRate = 0f; p.burst = 180; p.shape = ParticleShape.Point; p.maxParticles = 200;
        p.startSpeed = 4.5f; p.startLifetime = 0.6f; p.startSize = 0.16f; p.endSize = 0.04f; p.drag = 2.5f;
        p.startColor = new Color(0.7f, 0.95f, 1f); p.endColor = new Color(0.2f, 0.5f, 1f, 0f);
    });

    /// <summary>
    /// Emits about 140 * 1.2 = 168 sparkles throughout a sphere of radius 1, sinking slowly. With a
    /// life of 1.4 s the last ones outlast the blast.
    /// </summary>
    public static GameObject MagicSparkle => s_sparkle ??= Make("Effect Magic sparkle", p =>
    {
        p.duration = 1.2f; p.emissionRate = 140f; p.shape = ParticleShape.Sphere; p.radius = 1f; p.maxParticles = 400;
        p.startSpeed = 0.3f; p.startLifetime = 1.4f; p.startSize = 0.08f; p.endSize = 0.02f; p.gravity = new Vector3(0, -0.8f, 0);
        p.startColor = new Color(1f, 0.9f, 0.45f); p.endColor = new Color(1f, 0.6f, 0.2f, 0f);
    });

    /// <summary>
    /// A burst of 20 makes it visible at once, and 45 per second for 1 s follows, about 65 in all.
    /// </summary>
    public static GameObject Charm => s_charm ??= Make("Effect Charm", p =>
    {
        p.duration = 1f; p.emissionRate = 45f; p.burst = 20; p.shape = ParticleShape.Cone; p.coneAngle = 35f; p.radius = 0.05f;
        p.startSpeed = 0.9f; p.startLifetime = 1.6f; p.startSize = 0.16f; p.endSize = 0.1f; p.blend = ParticleBlend.Alpha;
        p.startColor = new Color(1f, 0.35f, 0.6f, 0.95f); p.endColor = new Color(1f, 0.6f, 0.8f, 0f);
    });

    /// <summary>
    /// Loops until something stops or removes it, unlike the one-shot effects above. About 30 * 1.5
    /// = 45 particles are alive at a time.
    /// </summary>
    public static GameObject Charmed => s_charmed ??= Make("Effect Charmed", p =>
    {
        p.looping = true; p.emissionRate = 30f; p.shape = ParticleShape.Ring; p.radius = 0.25f; p.stopAction = ParticleStopAction.None;
        p.startSpeed = 0.25f; p.startLifetime = 1.5f; p.startSize = 0.09f; p.endSize = 0.04f; p.blend = ParticleBlend.Alpha;
        p.startColor = new Color(1f, 0.45f, 0.75f, 0.9f); p.endColor = new Color(0.9f, 0.3f, 0.9f, 0f);
    });

    /// <summary>The magic spawner: the charge at the hand after 0.5 s, the blast and the sparkles 0.3 s later.</summary>
    public static GameObject MagicSpawner => s_magicSpawner ??= Resources.BuildTemplate(() =>
    {
        var go = new GameObject("Magic spawner");
        var m = go.AddComponent<MagicParticleInstance>();
        // Reading these properties builds the three templates if they do not exist yet, so
        // BuildTemplate calls can nest here. A template must not refer back to its spawner, or the
        // building would never end.
        m.particle1 = MagicCharge;
        m.particle2 = MagicBlast;
        m.particle3 = MagicSparkle;
        // The waits add up: the second counts from the end of the first, so the blast comes at 0.5
        // + 0.3 = 0.8 s. That matches the casting key of the magic clip in EffectCharacter.
        m.waitingTime1 = 0.5f;
        m.waitingTime2 = 0.3f;
        return go;
    });

    /// <summary>The charm spawner: the charm at the lips 0.6 s after the click.</summary>
    public static GameObject CharmSpawner => s_charmSpawner ??= Resources.BuildTemplate(() =>
    {
        var go = new GameObject("Charm spawner");
        var s = go.AddComponent<SeduceParticleInstance>();
        s.particle = Charm;
        // Falls within the held pose of the charm clip, from 0.4 s to 0.8 s.
        s.wetingTime = 0.6f;
        return go;
    });

    /// <summary>A faint glow that follows the right hand.</summary>
    public static ParticleSystem HandGlow(Transform? parent)
    {
        var go = new GameObject("Hand glow", parent);
        // This component does the following, so the parent need not be the hand; the parent
        // decides what the glow is switched on and off with.
        go.AddComponent<RightHandFollow>();
        var p = go.AddComponent<ParticleSystem>();
        p.looping = true; p.emissionRate = 25f; p.shape = ParticleShape.Sphere; p.radius = 0.04f; p.stopAction = ParticleStopAction.None;
        p.startSpeed = 0.05f; p.startLifetime = 0.5f; p.startSize = 0.07f; p.endSize = 0.01f;
        p.startColor = new Color(0.6f, 0.8f, 1f, 0.8f); p.endColor = new Color(0.4f, 0.6f, 1f, 0f);
        return p;
    }

    /// <summary>
    /// Runs setup inside the BuildTemplate callback, on the new system. Settings that setup leaves
    /// out keep the ParticleSystem defaults, so a change of those defaults reaches these effects.
    /// </summary>
    private static GameObject Make(string name, Action<ParticleSystem> setup) => Resources.BuildTemplate(() =>
    {
        var go = new GameObject(name);
        var p = go.AddComponent<ParticleSystem>();
        setup(p);
        return go;
    });
}

/*
 * Drives the effect characters frame by frame on a headless host and checks which clip plays, in
 * which wrap mode, and when and where effects spawn. Station sets up one character with one
 * action, Click presses the mouse for one step, and the copies of a Probe template record
 * themselves as they awake. Those records lie in a static list, which has to be cleared before a
 * scene that counts them. The last tests run the showcase scene with its buttons and its particle
 * fountain.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Content.Effects;
using SchoolTown.Engine;
using SchoolTown.Game.Appearance;

namespace SchoolTown.Game.Tests.Appearance;

public sealed class EffectAnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject Marker(string name) => new(name);

    /// <summary>Counts its copies: a template whose Awake bumps a counter.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static because the action under test makes the copies itself and hands the test no
        /// reference to them.
        /// </summary>
        public static List<(string name, Vector3 at, float time)> made = new();
        protected override void Awake() => made.Add((name, transform.position, Time.time));
    }

    /// <summary>
    /// Making the template must not add a record of its own: the tests expect exactly one entry
    /// after one click.
    /// </summary>
    private static GameObject ProbeTemplate(string name) => Resources.BuildTemplate(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<Probe>();
        return go;
    });

    /// <summary>
    /// Builds the scene and takes one step, after which the clickable characters already play their
    /// idle loop. The effect template is assigned by the caller afterwards, in time for the first
    /// click.
    /// </summary>
    private T Station<T>(bool variantB = false) where T : Behaviour, new()
    {
        Probe.made.Clear();
        T action = null!;
        _host.LoadScene("Effects", _ =>
        {
            var c = EffectCharacter.Build(variantB);
            // Away from the origin, so that an effect spawned at the feet can be told from one
            // spawned at zero.
            c.transform.position = new Vector3(1, 0, 2);
            action = c.AddComponent<T>();
        });
        _host.Step();
        return action;
    }

    private void Click()
    {
        // The key is held for the one step and let go after it, so the character sees the press in
        // a single frame.
        _host.SetKey(KeyCode.Mouse0, true);
        _host.Step();
        _host.SetKey(KeyCode.Mouse0, false);
    }

    private ClipPlayer Clips(Behaviour b) => b.GetComponent<ClipPlayer>()!;

    [Fact]
    public void A_damage_click_plays_once_spawns_at_the_head_and_a_second_click_meanwhile_is_ignored()
    {
        var d = Station<SuccubusADamage>();
        d.particleFile = ProbeTemplate("Hit");
        var clips = Clips(d);
        Assert.True(clips.IsPlaying("succubus_a_idle_01"));
        Click();
        Assert.True(clips.IsPlaying("succubus_a_damage_l"));
        Assert.Equal(WrapMode.Once, clips.currentWrapMode);
        Assert.Single(Probe.made);
        // The head moves with the clip, hence the tolerance of two centimetres instead of an exact
        // match.
        Assert.Equal(GameObject.Find("Head")!.transform.position, Probe.made[0].at, new Vec3Near(0.02f));
        // Counts clip starts, because a second click that restarted the same clip would not show
        // in IsPlaying.
        int starts = clips.startCount;
        _host.Step(5);
        Click();
        Assert.Single(Probe.made);
        Assert.Equal(starts, clips.startCount);
        Assert.True(_host.RunUntil(() => clips.IsPlaying("succubus_a_idle_01"), 2f));
        Assert.Equal(WrapMode.Loop, clips.currentWrapMode);
    }

    // Each action done, back in the idle loop, and done again: the second click plays the clip again with its wrap
    // mode, spawns a second effect, and the character comes back to the idle loop again.
    [Theory]
    [InlineData("damage", false, "succubus_a_damage_l", "succubus_a_idle_01", WrapMode.Once)]
    [InlineData("appear", true, "succubus_b_appear_float", "succubus_b_idle_01", WrapMode.Once)]
    [InlineData("charm", false, "succubus_a_charm_02", "succubus_a_idle_01", WrapMode.Once)]
    [InlineData("magic", true, "succubus_b_magic_01", "succubus_b_idle_01", WrapMode.ClampForever)]
    public void Each_action_done_twice_plays_and_spawns_twice_and_ends_in_idle(string kind, bool variantB, string action, string idle, WrapMode wrap)
    {
        Behaviour station = (kind, variantB) switch
        {
            ("damage", false) => Station<SuccubusADamage>(),
            ("appear", true) => Station<SuccubusBMaterialization>(variantB: true),
            ("charm", false) => Station<SuccubusASeduce>(),
            _ => Station<SuccubusBMagic>(variantB: true),
        };
        var effect = ProbeTemplate("Effect");
        // The effect goes into a differently named field depending on the action: particleFile for
        // damage and materialization, particleInstanceFile for seduce and magic.
        switch (station)
        {
            case DamageAction d: d.particleFile = effect; break;
            case MaterializationAction m: m.particleFile = effect; break;
            case SeduceAction c: c.particleInstanceFile = effect; break;
            case MagicAction g: g.particleInstanceFile = effect; break;
        }
        var clips = Clips(station);
        for (int round = 1; round <= 2; round++)
        {
            Assert.True(clips.IsPlaying(idle));
            Click();
            Assert.True(clips.IsPlaying(action), $"round {round}");
            Assert.Equal(wrap, clips.currentWrapMode);
            // The list is not cleared between rounds, so the count equals the round: 1, then 2.
            Assert.Equal(round, Probe.made.Count);
            // Six seconds leave room for the slowest action, magic, which holds its clip for 3.5
            // seconds.
            Assert.True(_host.RunUntil(() => clips.IsPlaying(idle), 6f), $"round {round} never came back to idle");
            Assert.Equal(WrapMode.Loop, clips.currentWrapMode);
            _host.Step(5);
        }
    }

    [Fact]
    public void Materialization_spawns_at_the_feet_raised_a_centimetre()
    {
        var m = Station<SuccubusBMaterialization>(variantB: true);
        m.particleFile = ProbeTemplate("Appear");
        Click();
        Assert.True(Clips(m).IsPlaying("succubus_b_appear_float"));
        // The character stands at (1, 0, 2), so only the height differs, by 0.01.
        Assert.Equal(new Vector3(1, 0.01f, 2), Probe.made.Single().at);
    }

    [Fact]
    public void Magic_holds_its_clip_and_returns_to_idle_only_after_3_5_seconds()
    {
        var g = Station<SuccubusAMagic>();
        g.particleInstanceFile = ProbeTemplate("Spawner");
        var clips = Clips(g);
        // Before its first click it stands in the idle loop, not in the bare rig.
        Assert.True(clips.IsPlaying("succubus_a_idle_01"));
        _host.RunSeconds(1f);
        Assert.True(clips.IsPlaying("succubus_a_idle_01"));
        Click();
        Assert.True(clips.IsPlaying("succubus_a_magic_01"));
        Assert.Equal(WrapMode.ClampForever, clips.currentWrapMode);
        // The spawner appears at the origin and not at the character, which stands at (1, 0, 2).
        Assert.Equal(Vector3.Zero, Probe.made.Single().at);
        // The clip lasts 1.2 s and is held; at 3.4 s it still shows.
        _host.RunSeconds(3.3f);
        Assert.True(clips.IsPlaying("succubus_a_magic_01"));
        // Waits for the action's own timer to pass 3.5 and then gives it one more step to change
        // the clip.
        Assert.True(_host.RunUntil(() => g.time > 3.5f, 0.5f));
        _host.Step();
        Assert.True(clips.IsPlaying("succubus_a_idle_01"));
        int starts = clips.startCount;
        _host.Step(10);
        // Ten more frames must not start the idle clip again; an action that asked for it in each
        // frame would raise the count.
        Assert.Equal(starts, clips.startCount);
    }

    /// <summary>
    /// This action needs no click: the effect comes by itself after the scene has started, and a
    /// later click adds none.
    /// </summary>
    [Fact]
    public void Seduced_spawns_exactly_one_effect_at_head_null_just_after_a_tenth_of_a_second()
    {
        var s = Station<SuccubusASeduced>();
        s.particleFile = ProbeTemplate("Charmed");
        float start = Time.time;
        _host.RunSeconds(1f);
        Assert.True(Clips(s).IsPlaying("succubus_a_death_lp"));
        var made = Assert.Single(Probe.made);
        // Allows one and a half frames at 60 per second, so the spawn must fall between 0.1 and
        // 0.125 seconds.
        Assert.InRange(made.time - start, 0.1f, 0.1f + 1.5f / 60f);
        // The head has moved with the looping clip since; the effect came at it, not at the feet.
        Assert.Equal(GameObject.Find("Head_null")!.transform.position, made.at, new Vec3Near(0.15f));
        Click();
        Assert.Single(Probe.made);
    }

    [Fact]
    public void A_magic_spawner_fires_after_0_5_then_after_0_3_more_and_removes_itself()
    {
        Probe.made.Clear();
        MagicParticleInstance m = null!;
        _host.LoadScene("Spawner", _ =>
        {
            // The spawner takes its place from the character's RightHanditem_Null, so a character
            // has to be in the scene.
            EffectCharacter.Build(false);
            m = new GameObject("Spawner").AddComponent<MagicParticleInstance>();
            m.particle1 = ProbeTemplate("p1");
            m.particle2 = ProbeTemplate("p2");
            m.particle3 = ProbeTemplate("p3");
            m.waitingTime1 = 0.5f;
            m.waitingTime2 = 0.3f;
        });
        float start = Time.time;
        _host.RunSeconds(1f);
        // The first effect comes at about 0.5 seconds, the second and third together at about 0.8,
        // in this order.
        Assert.Equal(["p1", "p2", "p3"], Probe.made.Select(p => p.name));
        Assert.InRange(Probe.made[0].time - start, 0.5f, 0.55f);
        Assert.InRange(Probe.made[1].time - Probe.made[0].time, 0.3f, 0.35f);
        Assert.Equal(Probe.made[1].time, Probe.made[2].time);
        // The hand has swayed a little with the idle loop since.
        Assert.Equal(GameObject.Find("RightHanditem_Null")!.transform.position, Probe.made[0].at, new Vec3Near(0.05f));
        Assert.False(m.gameObject.IsAlive);
    }

    // The showcase's buttons lie over the stage: a click on one works that button and nothing else, a click beside
    // them is the character's.
    [Theory]
    [InlineData("Previous", 9)]
    [InlineData("Next", 1)]
    [InlineData("Fountain", 0)]
    [InlineData(null, 0)]
    public void A_click_on_a_showcase_control_is_the_controls_alone(string? control, int stationAfter)
    {
        // The scene is loaded by name, so the content has to be registered first.
        GameContent.RegisterAll();
        _host.LoadScene(EffectShowcaseScene.Name);
        _host.Step();
        var picker = _host.FindComponent<EffectShowcaseScene.StationPicker>();
        // Keeps hold of the first station's character, so it can still be checked after a button
        // has moved the picker on.
        var first = picker.stations[0].GetComponentInChildren<ClipPlayer>()!;
        int starts = first.startCount;
        if (control is null)
        {
            // The middle of the screen lies beside the buttons, so this click belongs to the
            // character.
            Input.mousePosition = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
            Click();
            _host.Step();
        }
        else Assert.True(_host.Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.name == control)));
        // Starting from station 0, Previous wraps round to 9 and Next goes to 1.
        Assert.Equal(stationAfter, picker.current);
        Assert.Equal(control is null, first.currentClip == "succubus_a_damage_l");
        // One more start if the character was clicked and none if a button was, so a click can
        // never work both.
        Assert.Equal(control is null ? starts + 1 : starts, first.startCount);
        Assert.Equal(control == "Fountain", picker.fountain!.isPlaying);
    }

    [Fact]
    public void The_showcase_fountain_keeps_two_thousand_particles_alive_without_allocating()
    {
        GameContent.RegisterAll();
        // Static and read by the scene, so it must be set before loading and cleared afterwards;
        // otherwise a later showcase would start with the fountain running.
        EffectShowcaseScene.startWithFountain = true;
        try
        {
            _host.LoadScene(EffectShowcaseScene.Name);
            _host.RunSeconds(3f);
            // Three seconds let the number of particles level out, so the 120 frames below are
            // measured in a steady state.
            Assert.InRange(ParticleSystem.totalParticles, 1950, 2100);
            SchoolTown.Tests.SteadyFrames.AssertAllocateNothing(() => _host.Step(120));
        }
        finally { EffectShowcaseScene.startWithFountain = false; }
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

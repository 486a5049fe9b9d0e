/*
 * Runs the game's audio without real sound and checks what it asks to be played. HeardDevice
 * stands in for the sound hardware: a test hands it to Audio.Open, drives a scene through a host,
 * then compares the clip names it collected. The settings test instead works the sound page by its
 * buttons and goes through a restart to see what SaveStore kept. The last two tests open no
 * device, asking directly for the surface under a point and for the samples of each registered
 * clip. Audio's volumes and mute are static, so a test that depends on them has to set or load
 * them itself.
 */
using System.Numerics;
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>A device that plays nothing and writes down the names of what it was asked to play.</summary>
internal sealed class HeardDevice : IAudioDevice
{
    /// <summary>
    /// Names stay in call order with repeats, so a test can check sequence as well as presence.
    /// Nothing empties the list but the tests themselves, which clear it before a step whose sounds
    /// must be told apart from earlier ones.
    /// </summary>
    public readonly List<string> played = new();
    /// <summary>
    /// A history of starts, not of what is sounding: StopLoop removes nothing, so a loop that is
    /// stopped and started again shows up twice.
    /// </summary>
    public readonly List<string> loops = new();
    public string name => "heard";
    public bool Open(int voices, int loops, out string? problem) { problem = null; return true; }
    public void Load(IReadOnlyList<AudioClip> clips) { }
    public void Play(int voice, AudioClip clip, float gain, float pan, float pitch) => played.Add(clip.name);
    public void SetVoice(int voice, float gain, float pan) { }
    public void StopVoice(int voice) { }
    public void StartLoop(int loop, AudioClip clip, float gain, float pan) => loops.Add(clip.name);
    public void SetLoop(int loop, float gain, float pan) { }
    public void StopLoop(int loop) { }
    public void Update() { }
    public void Dispose() { }
}

public sealed class SoundTests
{
    [Fact]
    public void The_sound_page_sets_the_three_volumes_and_the_mute_and_they_come_back_after_a_restart()
    {
        using var f = new FrontEndFixture();
        f.host.LoadScene("TitleScene");
        f.Step();
        GameSounds.LoadSettings();
        // Nothing saved yet: full volumes, the music a little lower.
        Assert.Equal((1f, 0.8f, 1f, false), (Audio.masterVolume, Audio.musicVolume, Audio.effectsVolume, Audio.muted));

        f.Click("ButtonSound");
        var page = f.host.FindComponent<SoundSettings>();
        Assert.True(page.isOpen);
        // The button's number picks the volume: 0 master, 1 music, 2 effects. One press moves ten
        // points, so two presses take master from 100 to 80 % and one takes music from 80 to 70 %.
        f.Click("ButtonDown0");
        f.Click("ButtonDown0");
        f.Click("ButtonDown1");
        f.Click("ButtonUp2");
        // Set after the press on ButtonUp2, so 35 % comes from the slider alone and shows that it
        // reaches values between the buttons' ten-point steps.
        page.sliderEffects.value = 0.35f;
        f.Click("ButtonMute");
        Assert.Equal("80 %", page.textMaster.text);
        Assert.Equal("70 %", page.textMusic.text);
        Assert.Equal("35 %", page.textEffects.text);
        Assert.Equal("Muted / ミュート中", page.textMute.text);
        f.Click("ButtonSoundClose");
        Assert.False(page.isOpen);

        f.Restart();
        // Each static value is moved away from what was saved (0.8, 0.7, 0.35, muted). Without
        // this the assertions below could pass on leftovers even if LoadSettings read nothing.
        Audio.masterVolume = Audio.musicVolume = Audio.effectsVolume = 1f;
        Audio.muted = false;
        GameSounds.LoadSettings();
        Assert.Equal(0.8f, Audio.masterVolume, 4);
        Assert.Equal(0.7f, Audio.musicVolume, 4);
        Assert.Equal(0.35f, Audio.effectsVolume, 4);
        Assert.True(Audio.muted);

        // M unmutes anywhere, and that is saved at once.
        f.host.PressKey(KeyCode.M);
        Assert.False(Audio.muted);
        f.Restart();
        // The default of -1 tells a stored 0, meaning not muted, from a key that was never
        // written.
        Assert.Equal(0, SaveStore.GetInt(SavedSettings.SoundMuted, -1));
    }

    [Fact]
    public void The_town_plays_its_music_ambience_steps_fights_notices_and_chime()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var heard = new HeardDevice();
        Assert.True(Audio.Open(heard));
        Infomation.iSelectedCharacter = 0;
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        Assert.Contains("music.town", heard.loops);
        Assert.Contains("water.fountain", heard.loops);
        Assert.Contains("water.pool", heard.loops);
        Assert.Contains("birds", heard.loops);

        var pmc = PlayerMoveController.player;
        host.SetJoystick(pmc.leftController, 0f, 1f);
        // Two seconds of full stick give the player time to take a step. The stick is then
        // returned to zero so that the player does not walk on during the parts that follow. Only
        // the prefix is compared, because the rest of the name may differ.
        host.RunSeconds(2f);
        host.SetJoystick(pmc.leftController, 0f, 0f);
        Assert.Contains(heard.played, n => n.StartsWith("step.", StringComparison.Ordinal));

        // A kick lands on a student next to the player: the blow and the cry.
        Person student = pmc.studentList[0];
        student.agent.Warp(pmc.transform.position + new Vector3(1f, 0f, 0f));
        pmc.Kick();
        // The hit is applied by hand straight after the kick, so the cry does not depend on
        // stepping the host until the blow connects.
        student.Damage(pmc.iAttackPower);
        Assert.Contains("kick", heard.played);
        Assert.Contains("hurt", heard.played);

        pmc.iWeaponType = PlayerMoveController.WEAPON_PISTOL;
        pmc.PushButtonA();
        Assert.Contains("pistol", heard.played);

        pmc.EventButton(2);
        Assert.Contains("school.chime", heard.played);
        pmc.StartPolicePursuitAttack();
        Assert.Contains("toast", heard.played);

        // The cafe's door, with the player in front of it: the hinge and the shop's bell.
        var door = EngineObject.FindObjectsOfType<Door>().Find(d => d.GetComponent<DoorBell>() is not null && !d.isOpen)!;
        Assert.NotNull(door);
        pmc.transform.position = door.transform.position + new Vector3(0f, 0f, 2f);
        // The body is sent to the same point as the transform, so the two agree while the next
        // second is simulated.
        pmc._rigidbody.MovePosition(pmc.transform.position);
        host.RunSeconds(1f);
        // Drops what was heard during that second, so the two sounds below must come from
        // ActionDoor.
        heard.played.Clear();
        door.ActionDoor();
        Assert.Contains("door.open", heard.played);
        Assert.Contains("shop.bell", heard.played);

        heard.played.Clear();
        // One point more than the health left, so this single hit is deadly. The comparison is
        // exact: the cry first, then the end of the game, and nothing else in between or after.
        pmc.Damage(pmc.iHP + 1);
        Assert.Equal(["player.hurt", "game.over"], heard.played);

        // The interface clicks, and a video starts with its jingle.
        heard.played.Clear();
        // Comes before the press because ButtonContinue starts a video, which needs the
        // advertisement service. This test loads the town directly and never passes through the
        // title scene.
        Advertisement.Initialize(Advertisement.settings.gameId, false);
        Assert.True(host.Click("ButtonContinue"));
        Assert.Contains("click", heard.played);
        Assert.Contains("video.jingle", heard.played);
    }

    [Fact]
    public void A_runner_coming_from_afar_is_heard_as_soon_as_it_is_within_reach_and_not_before()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var heard = new HeardDevice();
        Assert.True(Audio.Open(heard));
        Transform walker = null!;
        Soundscape sounds = null!;
        host.LoadScene("steps", _ =>
        {
            walker = SchoolTown.Game.Tests.Persons.PersonFixture.MakePerson("Walker", new Vector3(0, 0, 90), 180, _ => { }).transform;
            sounds = new GameObject("Sounds").AddComponent<Soundscape>();
            // Nearer than the distance where a walking step fades below hearing, so the reach alone decides.
            sounds.stepReach = 15f;
        });
        Audio.SetListener(Vector3.Zero, Vector3.UnitX);
        // NaN stands for "not heard yet" and keeps the loop going. If no step is ever heard it
        // stays NaN, which .NET orders below every number, so the range check at the end fails as
        // it should.
        float firstHeard = float.NaN;
        // Moves 5/60 of a unit per frame, which takes about 900 frames from 90 down to the reach
        // of 15. The accepted band from 15 to 13.5 is then 18 frames wide.
        for (float z = 90f; z > 0f && float.IsNaN(firstHeard); z -= 5f / 60f)
        {
            walker.position = new Vector3(0, 0, z);
            host.Step();
            if (heard.played.Exists(n => n.StartsWith("step.", StringComparison.Ordinal))) firstHeard = z;
        }
        // A run's first step comes within half a stride of entering the reach.
        Assert.InRange(firstHeard, sounds.stepReach - 1.5f, sounds.stepReach);
    }

    [Fact]
    public void The_title_music_plays_on_through_character_select_without_starting_again()
    {
        using var f = new FrontEndFixture();
        var heard = new HeardDevice();
        // Opened before the title scene loads, so the first start of its music is written down
        // too.
        Audio.Open(heard);
        f.host.LoadScene("TitleScene");
        f.Step();
        f.Click("ButtonStart");
        f.host.RunSeconds(2f);
        Assert.Equal("CharacterSelectScene", f.host.scene.name);
        // An exact list: music begun again on the second screen would add another "music.title"
        // and fail here.
        Assert.Equal(["music.title"], heard.loops);
    }

    /// <summary>
    /// SurfaceAt is asked directly, with no scene loaded here, so the rows hold fixed coordinates.
    /// If a place in the town moves, its row has to move with it.
    /// </summary>
    [Theory]
    // Points of the town and what a foot lands on there.
    [InlineData(-20f, -0.5f, 0f, FootSurface.Sand)]      // the school yard
    [InlineData(-200f, -1.2f, -85f, FootSurface.Sand)]   // the park's lawn
    [InlineData(0f, -0.5f, -46f, FootSurface.Pavement)]  // the main road
    [InlineData(0f, -0.5f, -41f, FootSurface.Pavement)]  // its pavement
    [InlineData(175f, -0.4f, -10f, FootSurface.Pavement)] // the pool deck
    [InlineData(-10f, -0.5f, -68f, FootSurface.Floor)]   // inside the cafe
    [InlineData(-10f, 0f, 30f, FootSurface.Floor)]       // the school's ground-floor corridor
    [InlineData(0f, 3.55f, 33f, FootSurface.Floor)]      // its upper floor
    public void Footsteps_sound_of_the_ground_they_land_on(float x, float y, float z, FootSurface surface) =>
        Assert.Equal(surface, SchoolTown.Content.Sound.TownSounds.SurfaceAt(new Vector3(x, y, z)));

    [Fact]
    public void Every_sound_is_made_to_its_length_is_heard_and_never_clips_and_loops_have_no_seam()
    {
        GameContent.RegisterAll();
        // Keeps the loop below from passing on an empty or half-registered list.
        Assert.True(Audio.clips.Count >= 25);
        foreach (var clip in Audio.clips)
        {
            var s = clip.Synthesize();
            Assert.Equal(clip.sampleCount, s.Length);
            // Peak alone would let a lone spike through: one sample of 0.5 among 10,000 silent
            // ones has a fine peak but an RMS of 0.005, which the check against 0.01 catches.
            float peak = Synth.Peak(s);
            Assert.True(peak <= 0.99f, $"{clip.name} clips: peak {peak}");
            Assert.True(peak >= 0.2f, $"{clip.name} is nearly silent: peak {peak}");
            Assert.True(Synth.Rms(s) > 0.01f, $"{clip.name} has too little in it");
            float step = 0f;
            // The largest jump between two neighbouring samples. A loop plays its last sample
            // right before its first, so that pair is held to the same limit.
            for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
            if (clip.loop)
            {
                // Round the seam the samples move no more than they do anywhere inside.
                Assert.True(MathF.Abs(s[0] - s[^1]) <= step, $"{clip.name} jumps at its seam");
            }
            else
            {
                // A clip played once begins from and returns to silence, so its ends must lie near
                // zero. The end is held tighter, 0.01 against 0.05 at the start.
                Assert.True(MathF.Abs(s[0]) < 0.05f, $"{clip.name} starts with a click");
                Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{clip.name} stops with a click");
            }
        }
    }
}

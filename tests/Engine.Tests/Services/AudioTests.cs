/*
 * Checks the static Audio class: level and pan by distance, the sharing of voices, fading loops,
 * mute and running without a device. Most tests play clips made by the Clip helper and read the
 * results back through handles, with VoiceLevel, LoopGain or LoopFade. Where the orders sent to
 * the device matter, a RecordingDevice is opened and its list of calls is compared. The
 * constructor gives each test its own host and puts the listener at the origin, and time passes
 * only as the host runs or Frame is called.
 */
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services;

/// <summary>A device that plays nothing and writes down what it was told.</summary>
internal sealed class RecordingDevice(bool opens = true, Exception? fault = null) : IAudioDevice
{
    /// <summary>
    /// Kept in the order of the calls, as text such as "play 3 beep" or "end loop 0", so tests can
    /// check the sequence as well as the content.
    /// </summary>
    public readonly List<string> calls = new();
    public bool disposed;
    public string name => "recording";

    /// <summary>
    /// Plays three outcomes: it throws the given fault, refuses with a reason, or opens with no
    /// problem set. The fault goes first, so opens has no effect when one is given.
    /// </summary>
    public bool Open(int voices, int loops, out string? problem)
    {
        if (fault is not null) throw fault;
        problem = opens ? null : "no playback device";
        return opens;
    }

    public void Load(IReadOnlyList<AudioClip> clips) { foreach (var c in clips) calls.Add("load " + c.name); }
    public void Play(int voice, AudioClip clip, float gain, float pan, float pitch) => calls.Add($"play {voice} {clip.name}");
    /// <summary>
    /// Level changes are not written down, here or in SetLoop, so the list holds loads, starts and
    /// stops only.
    /// </summary>
    public void SetVoice(int voice, float gain, float pan) { }
    public void StopVoice(int voice) => calls.Add($"stop {voice}");
    public void StartLoop(int loop, AudioClip clip, float gain, float pan) => calls.Add($"loop {loop} {clip.name}");
    public void SetLoop(int loop, float gain, float pan) { }
    public void StopLoop(int loop) => calls.Add($"end loop {loop}");
    public void Update() { }
    public void Dispose() => disposed = true;
}

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public AudioTests()
    {
        _host.LoadScene("AudioFixture", _ => { });
        // Listener at the origin, facing +z: its right is +x.
        Audio.SetListener(Vector3.Zero, Vector3.UnitX);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The samples are all zero; only their number matters, for instance 500 for half a second at a
    /// rate of 1000. A minimum interval of zero lets a test start the same clip many times in one
    /// instant.
    /// </summary>
    private static AudioClip Clip(string name = "beep", float seconds = 1f, AudioBus bus = AudioBus.Effects, bool loop = false) =>
        new(name, bus, seconds, sr => new float[(int)MathF.Ceiling(seconds * sr)]) { minDistance = 4f, maxDistance = 30f, minInterval = 0f, loop = loop };

    /// <summary>
    /// At 10 m the gain is 4/10 * (30 - 10)/(30 - 4) = 0.4 * 0.76923 = 0.30769. At (6, 6) the
    /// distance is 8.485, which gives 0.4714 * 0.8275 = 0.39008.
    /// </summary>
    [Theory]
    // x, z → gain, pan. Full level within 4 m; then 4/d, fading linearly to nothing at 30 m.
    [InlineData(0f, 2f, 1f, 0f)]
    [InlineData(4f, 0f, 1f, 1f)]
    [InlineData(-4f, 0f, 1f, -1f)]
    [InlineData(-10f, 0f, 0.30769f, -1f)]
    [InlineData(0f, -8f, 0.42308f, 0f)]
    [InlineData(6f, 6f, 0.39008f, 0.70711f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(20f, 0f, 0.07692f, 1f)]
    public void Positional_sounds_fall_off_with_distance_and_pan_to_their_side(float x, float z, float gain, float pan)
    {
        int h = Audio.PlayAt(Clip(), new Vector3(x, 0f, z));
        var (g, p) = Audio.VoiceLevel(h);
        Assert.Equal(gain, g, 3);
        // Pan is the sideways share of the distance, 6 / 8.485 = 0.70711 at (6, 6). Close by it is
        // softened: at 0.5 m to the side it is 0.5 and not 1.
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void Sounds_out_of_reach_or_silenced_do_not_take_a_voice()
    {
        var clip = Clip();
        // Handle 0 means that no voice was taken. The clip's reach is 30 m, so 31 m is just
        // outside.
        Assert.Equal(0, Audio.PlayAt(clip, new Vector3(0f, 0f, 31f)));
        Audio.effectsVolume = 0f;
        Assert.Equal(0, Audio.Play(clip));
        Audio.effectsVolume = 1f;
        Audio.muted = true;
        Assert.Equal(0, Audio.Play(clip));
        Audio.muted = false;
        Assert.NotEqual(0, Audio.Play(clip));
        // One voice, from the last call alone: the three refused sounds left nothing behind.
        Assert.Equal(1, Audio.playingVoices);
    }

    [Fact]
    public void Volumes_multiply_and_follow_a_moving_listener()
    {
        Audio.masterVolume = 0.5f;
        Audio.effectsVolume = 0.8f;
        int h = Audio.PlayAt(Clip(), new Vector3(-10f, 0f, 0f));
        Assert.Equal(0.5f * 0.8f * 0.30769f, Audio.VoiceLevel(h).gain, 3);
        // The listener walks past the sound: it is now near, on the right.
        Audio.SetListener(new Vector3(-12f, 0f, 0f), Vector3.UnitX);
        // Levels are worked out anew in the frame. The sound at x = -10 is now 2 m to the right of
        // the listener, within the 4 m of full level, so only the volumes remain: 0.5 * 0.8 = 0.4.
        Audio.Frame(0.016f);
        var (g, p) = Audio.VoiceLevel(h);
        Assert.Equal(0.4f, g, 3);
        Assert.Equal(1f, p, 3);
    }

    [Fact]
    public void When_every_voice_plays_the_quietest_gives_way_to_a_louder_one()
    {
        var device = new RecordingDevice();
        Assert.True(Audio.Open(device));
        // No time passes in this test, so no voice comes free by itself and each newcomer has to
        // compete for one.
        var clip = Clip(seconds: 5f);
        var handles = new int[Audio.MaxVoices];
        // Sixteen sounds, each further away (quieter) than the one before.
        for (int i = 0; i < handles.Length; i++) handles[i] = Audio.PlayAt(clip, new Vector3(0f, 0f, 5f + i));
        Assert.All(handles, h => Assert.NotEqual(0, h));
        Assert.Equal(Audio.MaxVoices, Audio.playingVoices);

        // Quieter than all of them: dropped, nothing stops.
        Assert.Equal(0, Audio.PlayAt(clip, new Vector3(0f, 0f, 25f)));
        Assert.DoesNotContain(device.calls, c => c.StartsWith("stop", StringComparison.Ordinal));
        Assert.Equal(Audio.MaxVoices, device.calls.FindAll(c => c.StartsWith("play", StringComparison.Ordinal)).Count);

        // Louder: the furthest (the last) stops and the newcomer takes its voice.
        int loud = Audio.PlayAt(clip, new Vector3(0f, 0f, 1f));
        Assert.NotEqual(0, loud);
        Assert.False(Audio.IsPlaying(handles[^1]));
        Assert.True(Audio.IsPlaying(handles[^2]));
        // Voices were handed out in order, so the last handle holds the highest number. The play
        // entry below is the very last call, which puts this stop before it.
        Assert.Contains($"stop {Audio.MaxVoices - 1}", device.calls);
        Assert.Equal($"play {Audio.MaxVoices - 1} beep", device.calls[^1]);
        Assert.Equal(Audio.MaxVoices, Audio.playingVoices);
    }

    [Fact]
    public void A_voice_is_free_again_when_its_sound_has_played()
    {
        var clip = Clip(seconds: 0.5f);
        int h = Audio.Play(clip);
        _host.RunSeconds(0.4f);
        Assert.True(Audio.IsPlaying(h));
        _host.RunSeconds(0.2f);
        // No device is opened here: the end follows from the clip's 0.5 s and the 0.6 s the host
        // has run.
        Assert.False(Audio.IsPlaying(h));
        Assert.Equal(0, Audio.playingVoices);
    }

    [Fact]
    public void Loops_fade_in_and_out_then_end()
    {
        var device = new RecordingDevice();
        Audio.Open(device);
        Audio.musicVolume = 0.5f;
        int h = Audio.StartLoop(Clip("tune", 8f, AudioBus.Music, loop: true), 1f, fadeSeconds: 2f);
        Assert.Equal(0f, Audio.LoopFade(h));
        _host.RunSeconds(1f);
        Assert.Equal(0.5f, Audio.LoopFade(h), 1);
        // Gain is the fade times the music volume: 0.5 * 0.5 = 0.25 halfway through the two
        // seconds.
        Assert.Equal(0.25f, Audio.LoopGain(h), 1);
        _host.RunSeconds(1.5f);
        // 2.5 s have passed, more than the fade takes, so the fade must stop at exactly 1.
        Assert.Equal(1f, Audio.LoopFade(h));
        Assert.Equal(0.5f, Audio.LoopGain(h), 3);

        Audio.StopLoop(h, fadeSeconds: 1f);
        _host.RunSeconds(0.5f);
        Assert.True(Audio.IsLooping(h));
        Assert.Equal(0.5f, Audio.LoopFade(h), 1);
        _host.RunSeconds(0.6f);
        Assert.False(Audio.IsLooping(h));
        // Load entries are left out. What remains shows that the device loop ended once, after the
        // fade, and was not restarted.
        Assert.Equal(["loop 0 tune", "end loop 0"], device.calls.FindAll(c => !c.StartsWith("load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Loops_in_the_world_are_heard_by_distance_and_music_steps_back_under_a_video()
    {
        int water = Audio.StartLoopAt(Clip("water", 4f, loop: true), new Vector3(10f, 0f, 0f));
        int music = Audio.StartLoop(Clip("tune", 8f, AudioBus.Music, loop: true));
        _host.Step();
        Assert.Equal(0.30769f, Audio.LoopGain(water), 3);
        Assert.Equal(1f, Audio.LoopGain(music), 3);

        Advertisement.Initialize(Advertisement.settings.gameId, false);
        Advertisement.Show("rewardedVideo");
        _host.RunSeconds(1f);
        Assert.Equal(Audio.DuckLevel, Audio.LoopGain(music), 2);
        // The water loop is on the Effects bus, so the video leaves it alone; only the Music bus
        // is lowered.
        Assert.Equal(0.30769f, Audio.LoopGain(water), 3);
    }

    [Fact]
    public void The_M_key_mutes_and_unmutes_and_says_so()
    {
        int changes = 0;
        Audio.settingsChanged += () => changes++;
        int h = Audio.StartLoop(Clip("tune", 8f, AudioBus.Music, loop: true));
        _host.PressKey(KeyCode.M);
        Assert.True(Audio.muted);
        // Muting brings the gain to zero but keeps the loop alive, so the same handle is back at
        // full level after the second press.
        Assert.Equal(0f, Audio.LoopGain(h));
        _host.PressKey(KeyCode.M);
        Assert.False(Audio.muted);
        Assert.Equal(1f, Audio.LoopGain(h), 3);
        Assert.Equal(2, changes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_device_the_game_runs_silent_and_says_it_once(bool throws)
    {
        var lines = new List<string>();
        void Capture(LogLevel level, string line) { if (level == LogLevel.Warning) lines.Add(line); }
        // Logged is a static event, so the handler has to come off in the finally block; otherwise
        // it would go on collecting lines from later tests.
        Log.Logged += Capture;
        try
        {
            var device = throws ? new RecordingDevice(fault: new DllNotFoundException("libraylib")) : new RecordingDevice(opens: false);
            // Both failures must end alike: Open returns false even when the device throws,
            // disposes it and puts the silent device in its place.
            Assert.False(Audio.Open(device));
            Assert.True(device.disposed);
            Assert.False(Audio.hasDevice);
            Assert.Same(SilentAudioDevice.instance, Audio.device);
            var line = Assert.Single(lines);
            Assert.Contains("runs silent", line);
            // Everything still answers as before, with nothing to hear.
            int h = Audio.PlayAt(Clip(), new Vector3(1f, 0f, 1f));
            Assert.True(Audio.IsPlaying(h));
            Assert.NotEqual(0, Audio.StartLoop(Clip("tune", 2f, AudioBus.Music, loop: true), 1f, 1f));
            _host.RunSeconds(1f);
            // The refused device got no order at all, not even a load, although sounds were
            // started and a second was played.
            Assert.Empty(device.calls);
            Assert.Single(lines);
        }
        finally
        {
            Log.Logged -= Capture;
        }
    }
}

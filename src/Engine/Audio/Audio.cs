using System.Diagnostics;
using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// The audio service: one-shots (placed in the world, following an object, or flat for the interface), loops with
/// fades (music, ambience), a fixed number of voices of which the quietest gives way, and the master, effects and
/// music volumes. It decides everything itself, so the headless host keeps the same books as a window with sound;
/// the device only plays what it is told. The listener is the main camera.
/// </summary>
public static class Audio
{
    public const int MaxVoices = 16;
    public const int MaxLoops = 8;
    /// <summary>Below this gain a sound is not worth a voice: it is not started.</summary>
    public const float Audible = 0.005f;
    /// <summary>Level of the music and ambience while a video plays over the game.</summary>
    public const float DuckLevel = 0.15f;

    private struct Voice
    {
        public AudioClip? clip;
        public int id;
        public bool positional;
        public Vector3 position;
        public Transform? follow;
        public float volume;
        public double end;
        public float gain, pan;
    }

    private struct Loop
    {
        public AudioClip? clip;
        public int id;
        public bool positional;
        public Vector3 position;
        public Transform? follow;
        public float volume;
        /// <summary>The fade's level now, 0..1, its goal and its speed per second.</summary>
        public float level, target, rate;
        public float gain, pan;
    }

    private static readonly Voice[] s_voices = new Voice[MaxVoices];
    private static readonly Loop[] s_loops = new Loop[MaxLoops];
    private static readonly List<AudioClip> s_clips = new(64);
    private static int s_nextId = 1;
    private static IAudioDevice s_device = SilentAudioDevice.instance;
    private static bool s_deviceOpen;
    private static float s_master = 1f, s_music = 1f, s_effects = 1f;
    private static float s_duck = 1f;
    private static Vector3 s_listener, s_right = Vector3.UnitX;
    // Its own sequence, so sounds (which a silent run plays all the same) never shift the game's; reset with the run.
    private static Random s_random = new((int)Randomness.seed);
    private static bool s_loopsFullSaid;

    /// <summary>The interface's click, played by every button press (set by the content).</summary>
    public static AudioClip? interfaceClick;
    /// <summary>The video overlay's jingle, played when a video starts.</summary>
    public static AudioClip? videoJingle;

    /// <summary>Raised when the player changes a volume or the mute, so the game can save it.</summary>
    public static event Action? settingsChanged;

    public static IAudioDevice device => s_device;
    /// <summary>Whether a real device plays (false: silent, by choice or because none could be opened).</summary>
    public static bool hasDevice => s_deviceOpen && s_device is not SilentAudioDevice;
    /// <summary>Milliseconds the device took to ready every clip at load (their synthesis included).</summary>
    public static double loadMilliseconds { get; private set; }
    public static IReadOnlyList<AudioClip> clips => s_clips;

    public static float masterVolume { get => s_master; set => s_master = Volume(value); }
    public static float musicVolume { get => s_music; set => s_music = Volume(value); }
    public static float effectsVolume { get => s_effects; set => s_effects = Volume(value); }
    public static bool muted { get; set; }

    public static Vector3 listenerPosition => s_listener;
    public static Vector3 listenerRight => s_right;

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>The player changed a volume or the mute by a control of the game: listeners save it.</summary>
    public static void NotifySettingsChanged() => settingsChanged?.Invoke();

    public static void ToggleMute()
    {
        muted = !muted;
        NotifySettingsChanged();
    }

    /// <summary>Adds a clip to those a device readies when it opens (and at once, when one is open).</summary>
    public static AudioClip Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!s_clips.Contains(clip))
        {
            s_clips.Add(clip);
            if (s_deviceOpen) s_device.Load([clip]);
        }
        return clip;
    }

    /// <summary>
    /// Opens a device and readies every registered clip. A device that fails leaves the game silent, with one
    /// line in the log; nothing else changes.
    /// </summary>
    public static bool Open(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        StopAll();
        if (s_device != device) s_device.Dispose();
        s_device = SilentAudioDevice.instance;
        s_deviceOpen = false;
        bool ok;
        string? problem;
        try
        {
            ok = device.Open(MaxVoices, MaxLoops, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException)
        {
            ok = false;
            problem = e.Message;
        }
        if (!ok)
        {
            device.Dispose();
            s_deviceOpen = true;
            Log.Warning($"No sound: the audio device could not be opened ({problem ?? "no reason given"}); the game runs silent.");
            return false;
        }
        s_device = device;
        s_deviceOpen = true;
        long t0 = Stopwatch.GetTimestamp();
        device.Load(s_clips);
        loadMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (device is not SilentAudioDevice) Log.Info($"Sound on ({device.name}): {s_clips.Count} sounds ready in {loadMilliseconds:0} ms.");
        return true;
    }

    /// <summary>Back to silence and the default volumes; the registered clips stay (tests, hosts).</summary>
    public static void Reset()
    {
        StopAll();
        s_device.Dispose();
        s_device = SilentAudioDevice.instance;
        s_deviceOpen = false;
        s_master = s_music = s_effects = 1f;
        s_duck = 1f;
        muted = false;
        s_listener = Vector3.Zero;
        s_right = Vector3.UnitX;
        s_loopsFullSaid = false;
        s_random = new Random((int)Randomness.seed);
        settingsChanged = null;
        foreach (var c in s_clips) c.lastStart = double.NegativeInfinity;
    }

    private static void StopAll()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (s_voices[i].clip is not null) s_device.StopVoice(i);
            s_voices[i] = default;
        }
        for (int i = 0; i < MaxLoops; i++)
        {
            if (s_loops[i].clip is not null) s_device.StopLoop(i);
            s_loops[i] = default;
        }
    }

    /// <summary>Puts the listener somewhere (tests; in play the main camera moves it every frame).</summary>
    public static void SetListener(Vector3 position, Vector3 right)
    {
        s_listener = position;
        right.Y = 0f;
        s_right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    // --- the laws ---------------------------------------------------------------------------------

    /// <summary>
    /// Level at a distance: full within <paramref name="min"/>, then falling as min/d and fading out linearly so that
    /// it reaches nothing at <paramref name="max"/>.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (!(distance > min)) return 1f;
        if (distance >= max) return 0f;
        return min / distance * (max - distance) / (max - min);
    }

    /// <summary>Left -1 to right 1 seen from the listener; a source on the listener's spot is in the middle.</summary>
    public static float Pan(Vector3 source)
    {
        var to = source - s_listener;
        to.Y = 0f;
        float d = to.Length();
        if (d < 1e-4f) return 0f;
        float side = Vector3.Dot(to, s_right) / d;
        // Within a metre the sound moves to the middle gradually rather than jumping from side to side.
        return Math.Clamp(side * MathF.Min(1f, d), -1f, 1f);
    }

    private static float BusVolume(AudioBus bus) =>
        muted ? 0f : s_master * (bus == AudioBus.Music ? s_music * s_duck : s_effects);

    // --- one-shots --------------------------------------------------------------------------------

    /// <summary>Plays a clip without a place (the interface, notices). Returns a handle, 0 when nothing started.</summary>
    public static int Play(AudioClip? clip, float volume = 1f, float pitch = 1f) =>
        Start(clip, false, default, null, volume, pitch);

    /// <summary>Plays a clip at a point of the world.</summary>
    public static int PlayAt(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f) =>
        Start(clip, true, position, null, volume, pitch);

    /// <summary>Plays a clip that goes where an object goes (a passing car).</summary>
    public static int PlayOn(AudioClip? clip, Transform follow, float volume = 1f, float pitch = 1f) =>
        Start(clip, true, follow.position, follow, volume, pitch);

    private static int Start(AudioClip? clip, bool positional, Vector3 position, Transform? follow, float volume, float pitch)
    {
        if (clip is null || !(volume > 0f)) return 0;
        double now = Time.realtimeSinceStartup;
        if (now - clip.lastStart < clip.minInterval) return 0;
        float level = clip.volume * volume;
        float gain = level * BusVolume(clip.bus);
        float pan = 0f;
        if (positional)
        {
            gain *= Attenuation(Vector3.Distance(position, s_listener), clip.minDistance, clip.maxDistance);
            pan = Pan(position);
        }
        if (gain < Audible) return 0;

        int slot = -1;
        for (int i = 0; i < MaxVoices; i++)
            if (s_voices[i].clip is null || s_voices[i].end <= now) { slot = i; break; }
        if (slot < 0)
        {
            // Every voice busy: the quietest gives way to a louder newcomer; a newcomer quieter than all is dropped.
            int quietest = 0;
            for (int i = 1; i < MaxVoices; i++)
                if (s_voices[i].gain < s_voices[quietest].gain) quietest = i;
            if (s_voices[quietest].gain >= gain) return 0;
            s_device.StopVoice(quietest);
            slot = quietest;
        }

        if (clip.pitchSpread > 0f) pitch *= 1f + clip.pitchSpread * (2f * (float)s_random.NextDouble() - 1f);
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        clip.lastStart = now;
        int id = NextId(slot);
        s_voices[slot] = new Voice
        {
            clip = clip, id = id, positional = positional, position = position, follow = follow,
            volume = level, end = now + clip.duration / pitch, gain = gain, pan = pan,
        };
        s_device.Play(slot, clip, gain, pan, pitch);
        return id;
    }

    private static int NextId(int slot)
    {
        int serial = s_nextId++;
        if (s_nextId > 0x3FFFFFF) s_nextId = 1;
        return (serial << 5) | slot;
    }

    /// <summary>Whether the one-shot of this handle still plays.</summary>
    public static bool IsPlaying(int handle)
    {
        if (handle <= 0) return false;
        ref var v = ref s_voices[handle & 31 & (MaxVoices - 1)];
        return v.id == handle && v.clip is not null && v.end > Time.realtimeSinceStartup;
    }

    /// <summary>The gain and pan of a playing one-shot, every volume applied; zero when it does not play.</summary>
    public static (float gain, float pan) VoiceLevel(int handle)
    {
        if (!IsPlaying(handle)) return (0f, 0f);
        ref var v = ref s_voices[handle & (MaxVoices - 1)];
        return (v.gain, v.pan);
    }

    /// <summary>How many one-shots play now.</summary>
    public static int playingVoices
    {
        get
        {
            double now = Time.realtimeSinceStartup;
            int n = 0;
            for (int i = 0; i < MaxVoices; i++)
                if (s_voices[i].clip is not null && s_voices[i].end > now) n++;
            return n;
        }
    }

    /// <summary>Stops a one-shot at once.</summary>
    public static void Stop(int handle)
    {
        if (!IsPlaying(handle)) return;
        int slot = handle & (MaxVoices - 1);
        s_device.StopVoice(slot);
        s_voices[slot] = default;
    }

    // --- loops ------------------------------------------------------------------------------------

    /// <summary>Starts a loop without a place (music), fading in over <paramref name="fadeSeconds"/>. Returns a handle, 0 when none.</summary>
    public static int StartLoop(AudioClip? clip, float volume = 1f, float fadeSeconds = 0f) =>
        BeginLoop(clip, false, default, null, volume, fadeSeconds);

    /// <summary>Starts a loop heard around a point (water, birds).</summary>
    public static int StartLoopAt(AudioClip? clip, Vector3 position, float volume = 1f, float fadeSeconds = 0f) =>
        BeginLoop(clip, true, position, null, volume, fadeSeconds);

    /// <summary>Starts a loop that goes where an object goes.</summary>
    public static int StartLoopOn(AudioClip? clip, Transform follow, float volume = 1f, float fadeSeconds = 0f) =>
        BeginLoop(clip, true, follow.position, follow, volume, fadeSeconds);

    private static int BeginLoop(AudioClip? clip, bool positional, Vector3 position, Transform? follow, float volume, float fadeSeconds)
    {
        if (clip is null) return 0;
        int slot = -1;
        for (int i = 0; i < MaxLoops; i++)
            if (s_loops[i].clip is null) { slot = i; break; }
        if (slot < 0)
        {
            if (!s_loopsFullSaid) Log.Warning($"Sound: all {MaxLoops} loops are in use; '{clip.name}' does not play.");
            s_loopsFullSaid = true;
            return 0;
        }
        int id = NextId(slot);
        s_loops[slot] = new Loop
        {
            clip = clip, id = id, positional = positional, position = position, follow = follow,
            volume = MathF.Max(0f, clip.volume * volume),
            level = fadeSeconds > 0f ? 0f : 1f, target = 1f, rate = fadeSeconds > 0f ? 1f / fadeSeconds : float.PositiveInfinity,
        };
        ref var loop = ref s_loops[slot];
        Place(ref loop);
        s_device.StartLoop(slot, clip, loop.gain, loop.pan);
        return id;
    }

    /// <summary>Fades a loop out over <paramref name="fadeSeconds"/> and ends it (at once for 0).</summary>
    public static void StopLoop(int handle, float fadeSeconds = 0f)
    {
        int slot = LoopSlot(handle);
        if (slot < 0) return;
        ref var loop = ref s_loops[slot];
        loop.target = 0f;
        loop.rate = fadeSeconds > 0f ? 1f / fadeSeconds : float.PositiveInfinity;
        if (fadeSeconds <= 0f) EndLoop(slot);
    }

    /// <summary>Brings a loop that is fading out back up over <paramref name="fadeSeconds"/> (the next screen has the same music).</summary>
    public static bool ResumeLoop(int handle, float fadeSeconds = 0f)
    {
        int slot = LoopSlot(handle);
        if (slot < 0) return false;
        ref var loop = ref s_loops[slot];
        loop.target = 1f;
        loop.rate = fadeSeconds > 0f ? 1f / fadeSeconds : float.PositiveInfinity;
        return true;
    }

    /// <summary>The clip a loop plays, or null when the handle's loop has ended.</summary>
    public static AudioClip? LoopClip(int handle)
    {
        int slot = LoopSlot(handle);
        return slot < 0 ? null : s_loops[slot].clip;
    }

    /// <summary>Moves a loop to a new point (a loop placed by the caller each frame).</summary>
    public static void MoveLoop(int handle, Vector3 position)
    {
        int slot = LoopSlot(handle);
        if (slot >= 0) s_loops[slot].position = position;
    }

    /// <summary>Whether the loop of this handle still plays (also while it fades out).</summary>
    public static bool IsLooping(int handle) => LoopSlot(handle) >= 0;

    /// <summary>A loop's gain now, every volume and its fade applied; 0 when it does not play.</summary>
    public static float LoopGain(int handle)
    {
        int slot = LoopSlot(handle);
        return slot < 0 ? 0f : s_loops[slot].gain;
    }

    /// <summary>A loop's fade level now, 0..1.</summary>
    public static float LoopFade(int handle)
    {
        int slot = LoopSlot(handle);
        return slot < 0 ? 0f : s_loops[slot].level;
    }

    private static int LoopSlot(int handle)
    {
        if (handle <= 0) return -1;
        int slot = handle & 31;
        if (slot >= MaxLoops) return -1;
        return s_loops[slot].id == handle && s_loops[slot].clip is not null ? slot : -1;
    }

    private static void EndLoop(int slot)
    {
        s_device.StopLoop(slot);
        s_loops[slot] = default;
    }

    private static void Place(ref Loop loop)
    {
        float gain = loop.volume * loop.level * BusVolume(loop.clip!.bus);
        float pan = 0f;
        if (loop.positional)
        {
            if (loop.follow is { } f && !f._destroyed) loop.position = f.position;
            gain *= Attenuation(Vector3.Distance(loop.position, s_listener), loop.clip.minDistance, loop.clip.maxDistance);
            pan = Pan(loop.position);
        }
        loop.gain = gain;
        loop.pan = pan;
    }

    // --- the frame --------------------------------------------------------------------------------

    /// <summary>
    /// Once a frame, after the scene ran: the M key, the listener from the main camera, fades, levels of what moves,
    /// voices that ended; then the device is fed. Nothing here allocates.
    /// </summary>
    public static void Frame(float realDelta)
    {
        if (Input.GetKeyDown(InputActions.Mute.key))
        {
            ToggleMute();
            // Nothing else shows that the key did anything while the scene is quiet.
            if (muted) ScreenNotice.Show("Sound off (M)", "音を消しました（M）");
            else ScreenNotice.Show("Sound on (M)", "音を出します（M）");
        }
        var cam = Camera.main;
        if (cam is not null)
        {
            var t = cam.transform;
            SetListener(t.position, t.right);
        }
        float dt = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, 0.25f) : 0f;
        // The video's own sound is the jingle: the game's music and ambience step back while it plays.
        float duckGoal = Advertisement.isShowing ? DuckLevel : 1f;
        s_duck = Mathf.MoveTowards(s_duck, duckGoal, dt * 2f);

        double now = Time.realtimeSinceStartup;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref s_voices[i];
            if (v.clip is null) continue;
            if (v.end <= now) { v = default; continue; }
            float gain = v.volume * BusVolume(v.clip.bus);
            float pan = 0f;
            if (v.positional)
            {
                if (v.follow is { } f && !f._destroyed) v.position = f.position;
                gain *= Attenuation(Vector3.Distance(v.position, s_listener), v.clip.minDistance, v.clip.maxDistance);
                pan = Pan(v.position);
            }
            // Small changes are not worth a word to the device, which locks its mixer for each.
            if (MathF.Abs(gain - v.gain) > 0.01f * MathF.Max(0.1f, v.gain) + 0.001f || MathF.Abs(pan - v.pan) > 0.02f)
            {
                v.gain = gain;
                v.pan = pan;
                s_device.SetVoice(i, gain, pan);
            }
        }
        for (int i = 0; i < MaxLoops; i++)
        {
            ref var loop = ref s_loops[i];
            if (loop.clip is null) continue;
            if (loop.level != loop.target)
            {
                loop.level = float.IsPositiveInfinity(loop.rate) ? loop.target : Mathf.MoveTowards(loop.level, loop.target, loop.rate * dt);
                if (loop.level <= 0f && loop.target <= 0f) { EndLoop(i); continue; }
            }
            float g = loop.gain, p = loop.pan;
            Place(ref loop);
            if (MathF.Abs(g - loop.gain) > 0.01f * MathF.Max(0.1f, g) + 0.0005f || MathF.Abs(p - loop.pan) > 0.02f) s_device.SetLoop(i, loop.gain, loop.pan);
            else { loop.gain = g; loop.pan = p; }
        }
        s_device.Update();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The desktop's sound device over Raylib's audio. One-shots are Raylib sounds, a few copies of each clip sharing one
/// buffer so that repeats overlap; loops are streams fed from the clip's samples round and round, so they never
/// click at the seam. Every sample is made by the game's own synthesis when the clips are loaded.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream buffer: 170 ms of the half-rate loops, two of them in flight, so slow frames do not starve the music.</summary>
    public const int LoopChunk = 4096;

    private sealed class ClipData
    {
        public Sound source;
        public Sound[] copies = [];
        /// <summary>When each copy last started, by the device's count of plays.</summary>
        public long[] started = [];
        /// <summary>The loop's samples as 16-bit, kept for streaming.</summary>
        public short* pcm;
        public int frames;
    }

    private struct VoiceSlot
    {
        public ClipData? data;
        public int copy;
    }

    private struct LoopSlot
    {
        public AudioStream stream;
        public uint rate;
        public short* scratch;
        public ClipData? data;
        public int cursor;
        /// <summary>When the stream was last fed, and how long one of its buffers plays, in stopwatch ticks.</summary>
        public long fedAt, chunkTicks;
    }

    private VoiceSlot[] _voices = [];
    private LoopSlot[] _loops = [];
    private readonly List<ClipData> _loaded = new();
    private bool _open;
    private long _plays;

    public string name => $"Raylib, synthesis {synthesisMilliseconds:0} ms";

    /// <summary>Wall time of making the samples at the last load; the rest of a load is Raylib taking them in.</summary>
    public double synthesisMilliseconds { get; private set; }

    public bool Open(int voices, int loops, out string? problem)
    {
        problem = null;
        QuietStderr.Run(Raylib_cs.Raylib.InitAudioDevice);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            problem = "no playback device";
            return false;
        }
        _open = true;
        Raylib_cs.Raylib.AttachAudioMixedProcessor(&Limit);
        _voices = new VoiceSlot[voices];
        _loops = new LoopSlot[loops];
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(LoopChunk);
        for (int i = 0; i < loops; i++)
        {
            _loops[i].stream = Raylib_cs.Raylib.LoadAudioStream(AudioClip.DefaultSampleRate, 16, 1);
            _loops[i].rate = AudioClip.DefaultSampleRate;
            _loops[i].scratch = (short*)NativeMemory.Alloc(LoopChunk * sizeof(short));
        }
        return true;
    }

    public void Load(IReadOnlyList<AudioClip> clips)
    {
        if (!_open) return;
        // The recipes are independent and pure: they are made side by side, then handed to Raylib in order.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Parallel.For(0, clips.Count, i => _ = clips[i].samples);
        synthesisMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 0; i < clips.Count; i++) Load(clips[i]);
    }

    private void Load(AudioClip clip)
    {
        if (clip.deviceData is ClipData) return;
        var samples = clip.samples;
        int n = samples.Length;
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, n) * sizeof(short));
        for (int i = 0; i < n; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32767, 32767);
        var data = new ClipData { frames = n };
        if (clip.loop)
        {
            data.pcm = pcm;
        }
        else
        {
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            data.source = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            NativeMemory.Free(pcm);
            data.copies = new Sound[Math.Max(1, clip.polyphony)];
            data.copies[0] = data.source;
            for (int i = 1; i < data.copies.Length; i++) data.copies[i] = Raylib_cs.Raylib.LoadSoundAlias(data.source);
            data.started = new long[data.copies.Length];
        }
        clip.deviceData = data;
        _loaded.Add(data);
    }

    public void Play(int voice, AudioClip clip, float gain, float pan, float pitch)
    {
        if (!_open || clip.deviceData is not ClipData data || data.copies.Length == 0) return;
        // A copy that is free, else the one that started longest ago.
        int pick = -1;
        long oldest = long.MaxValue;
        for (int i = 0; i < data.copies.Length; i++)
        {
            if (!Raylib_cs.Raylib.IsSoundPlaying(data.copies[i])) { pick = i; break; }
            if (data.started[i] < oldest) { oldest = data.started[i]; pick = i; }
        }
        for (int v = 0; v < _voices.Length; v++)
            if (v != voice && _voices[v].data == data && _voices[v].copy == pick) _voices[v].data = null;
        var s = data.copies[pick];
        Raylib_cs.Raylib.SetSoundVolume(s, gain);
        Raylib_cs.Raylib.SetSoundPan(s, RaylibPan(pan));
        Raylib_cs.Raylib.SetSoundPitch(s, pitch);
        Raylib_cs.Raylib.PlaySound(s);
        _voices[voice] = new VoiceSlot { data = data, copy = pick };
        data.started[pick] = ++_plays;
    }

    // Raylib's pan is the left channel's share: 1 all left, 0 all right, 0.5 the middle.
    internal static float RaylibPan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    public void SetVoice(int voice, float gain, float pan)
    {
        var v = _voices[voice];
        if (v.data is null) return;
        var s = v.data.copies[v.copy];
        Raylib_cs.Raylib.SetSoundVolume(s, gain);
        Raylib_cs.Raylib.SetSoundPan(s, RaylibPan(pan));
    }

    public void StopVoice(int voice)
    {
        if (voice >= _voices.Length) return;
        var v = _voices[voice];
        if (v.data is null) return;
        Raylib_cs.Raylib.StopSound(v.data.copies[v.copy]);
        _voices[voice].data = null;
    }

    public void StartLoop(int loop, AudioClip clip, float gain, float pan)
    {
        if (!_open || clip.deviceData is not ClipData data || data.pcm is null) return;
        ref var l = ref _loops[loop];
        Raylib_cs.Raylib.StopAudioStream(l.stream);
        if (l.rate != (uint)clip.sampleRate)
        {
            // A stream plays at one rate: a loop made at another gets a stream of its own rate.
            Raylib_cs.Raylib.UnloadAudioStream(l.stream);
            l.stream = Raylib_cs.Raylib.LoadAudioStream((uint)clip.sampleRate, 16, 1);
            l.rate = (uint)clip.sampleRate;
        }
        l.data = data;
        l.cursor = 0;
        l.chunkTicks = (long)((double)LoopChunk / clip.sampleRate * System.Diagnostics.Stopwatch.Frequency);
        Raylib_cs.Raylib.SetAudioStreamVolume(l.stream, gain);
        Raylib_cs.Raylib.SetAudioStreamPan(l.stream, RaylibPan(pan));
        Feed(ref l);
        Raylib_cs.Raylib.PlayAudioStream(l.stream);
    }

    public void SetLoop(int loop, float gain, float pan)
    {
        ref var l = ref _loops[loop];
        if (l.data is null) return;
        Raylib_cs.Raylib.SetAudioStreamVolume(l.stream, gain);
        Raylib_cs.Raylib.SetAudioStreamPan(l.stream, RaylibPan(pan));
    }

    public void StopLoop(int loop)
    {
        if (loop >= _loops.Length) return;
        ref var l = ref _loops[loop];
        if (l.data is null) return;
        Raylib_cs.Raylib.StopAudioStream(l.stream);
        l.data = null;
    }

    public void Update()
    {
        // A stream is asked whether it wants more only once a good part of a buffer can have played: each question
        // takes the mixer's lock.
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < _loops.Length; i++)
        {
            ref var l = ref _loops[i];
            if (l.data is null || now - l.fedAt < l.chunkTicks * 2 / 5) continue;
            Feed(ref l);
        }
    }

    // Every buffer the stream has played is filled again with the next stretch of the loop, wrapping at its end.
    private static void Feed(ref LoopSlot l)
    {
        var d = l.data!;
        l.fedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        int guard = 0;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(l.stream) && guard++ < 4)
        {
            for (int i = 0; i < LoopChunk; i++)
            {
                l.scratch[i] = d.pcm[l.cursor];
                if (++l.cursor >= d.frames) l.cursor = 0;
            }
            Raylib_cs.Raylib.UpdateAudioStream(l.stream, l.scratch, LoopChunk);
        }
    }

    /// <summary>Above this the mix is bent down smoothly, so that it never reaches full scale.</summary>
    public const float LimitKnee = 0.8f;

    /// <summary>
    /// The last step of the mix, on the sound thread: several loud sounds at once (shots, a crowd's steps) add up
    /// past full scale; they are bent down above the knee instead of clipping. Touches nothing but the samples.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames)
    {
        var s = (float*)buffer;
        // Raylib always opens its device in stereo.
        uint n = frames * 2;
        for (uint i = 0; i < n; i++) s[i] = Soft(s[i]);
    }

    internal static float Soft(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimitKnee) return x;
        float room = 1f - LimitKnee;
        float bent = LimitKnee + room * MathF.Tanh((a - LimitKnee) / room);
        return x < 0f ? -bent : bent;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        for (int i = 0; i < _loops.Length; i++)
        {
            Raylib_cs.Raylib.UnloadAudioStream(_loops[i].stream);
            NativeMemory.Free(_loops[i].scratch);
        }
        foreach (var d in _loaded)
        {
            for (int i = 1; i < d.copies.Length; i++) Raylib_cs.Raylib.UnloadSoundAlias(d.copies[i]);
            if (d.copies.Length > 0) Raylib_cs.Raylib.UnloadSound(d.source);
            if (d.pcm is not null) NativeMemory.Free(d.pcm);
        }
        _loaded.Clear();
        Raylib_cs.Raylib.DetachAudioMixedProcessor(&Limit);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// The sound library of a machine without a sound card writes a page of complaints to stderr while the device is
/// looked for; the game says it in one log line instead, so stderr is pointed at nothing meanwhile (Linux only).
/// </summary>
internal static class QuietStderr
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = -1, nul = -1;
        try
        {
            saved = dup(2);
            nul = open("/dev/null", 1);
            if (saved >= 0 && nul >= 0) dup2(nul, 2);
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (nul >= 0) close(nul);
        }
    }
}

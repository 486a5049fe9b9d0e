using System.Diagnostics;
using SchoolTown.Content;
using SchoolTown.Content.GameScene;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Player;

namespace SchoolTown.Bench;

/// <summary>Making every sound of the game, as a device does when it opens: the first time (cold) and again (warm).</summary>
public sealed class SoundSynthesisBench : IBench
{
    public string Name => "sound.synthesis";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        var clips = Audio.clips;
        // As the game loads them: the first time in the process, side by side, on a device that keeps nothing.
        Audio.Open(new NullDevice());
        double load = Audio.loadMilliseconds;
        Audio.Open(SilentAudioDevice.instance);
        long t0 = Stopwatch.GetTimestamp();
        long samples = 0;
        foreach (var c in clips) samples += (long)(c.Synthesize().Length * (double)AudioClip.DefaultSampleRate / c.sampleRate);
        double cold = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        const int Runs = 5;
        var warm = new double[Runs];
        var slowest = new (string name, double ms)[clips.Count];
        for (int r = 0; r < Runs; r++)
        {
            long w0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < clips.Count; i++)
            {
                long c0 = Stopwatch.GetTimestamp();
                clips[i].Synthesize();
                double ms = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
                if (r == Runs - 1) slowest[i] = (clips[i].name, Math.Round(ms, 2));
            }
            warm[r] = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
        }
        Array.Sort(slowest, (a, b) => b.ms.CompareTo(a.ms));
        var figures = BenchReport.Summary(warm);
        figures["load_ms"] = Math.Round(load, 2);
        figures["one_thread_cold_ms"] = Math.Round(cold, 2);
        figures["clips"] = clips.Count;
        figures["seconds_of_sound"] = Math.Round(samples / (double)AudioClip.DefaultSampleRate, 1);
        figures["slowest"] = string.Join(", ", slowest.Take(5).Select(s => $"{s.name} {s.ms} ms"));
        figures["load_budget_ms"] = 200;
        report.Write(Name, figures);
    }

    /// <summary>A device that opens and plays nothing, so that the clips are made as on a real one.</summary>
    private sealed class NullDevice : IAudioDevice
    {
        public string name => "null";
        public bool Open(int voices, int loops, out string? problem) { problem = null; return true; }
        public void Load(IReadOnlyList<AudioClip> clips) => Parallel.For(0, clips.Count, i => _ = clips[i].samples);
        public void Play(int voice, AudioClip clip, float gain, float pan, float pitch) { }
        public void SetVoice(int voice, float gain, float pan) { }
        public void StopVoice(int voice) { }
        public void StartLoop(int loop, AudioClip clip, float gain, float pan) { }
        public void SetLoop(int loop, float gain, float pan) { }
        public void StopLoop(int loop) { }
        public void Update() { }
        public void Dispose() { }
    }
}

/// <summary>
/// What sound costs in a frame of the whole town in a pursuit: the town's soundscape (footsteps, traffic) and the
/// audio service's frame, timed on their own, with what they allocate.
/// </summary>
public sealed class SoundPursuitBench : IBench
{
    public string Name => "sound.frame.pursuit";

    public void Run(BenchReport report)
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        SceneManager.LoadSceneNow(SchoolSceneDayMobile.Name);
        host.Step();
        GameSounds.LoadSettings();
        var pmc = PlayerMoveController.player;
        pmc.MoveSpot(24);
        pmc.MAX_HP = pmc.iHP = int.MaxValue / 2;
        pmc.StartPolicePursuitAttack();
        host.RunSeconds(4f);
        var scape = EngineObject.FindObjectOfType<Soundscape>()!;
        // The soundscape is run by hand after each frame, so it can be timed alone.
        scape.enabled = false;
        const int Runs = 1200;
        var samples = new double[Runs];
        long bytes = 0;
        int started = 0, busy = 0;
        GC.Collect();
        for (int i = 0; i < Runs; i++)
        {
            host.Step();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scape.CallUpdate();
            Audio.Frame(host.frameTime);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            int playing = Audio.playingVoices;
            busy = Math.Max(busy, playing);
            started += playing;
        }
        var figures = BenchReport.Summary(samples);
        figures["alloc_bytes_per_frame"] = Math.Round((double)bytes / Runs, 2);
        figures["most_voices_at_once"] = busy;
        figures["mean_voices_playing"] = Math.Round((double)started / Runs, 2);
        figures["budget_ms"] = 0.1;
        report.Write(Name, figures);
    }
}

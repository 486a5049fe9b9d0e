namespace SchoolTown.Engine;

/// <summary>
/// What plays the sounds: the audio service decides which voices play, how loud and where, and tells the device.
/// Voices and loops are numbered slots; a device keeps what it needs per slot. Gains are final (every volume
/// applied); pan runs from -1 (left) to 1 (right).
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for the log.</summary>
    string name { get; }

    /// <summary>Opens the device; false (with why) when there is none, and the service goes silent.</summary>
    bool Open(int voices, int loops, out string? problem);

    /// <summary>Readies clips for playing (their samples are made here, at load).</summary>
    void Load(IReadOnlyList<AudioClip> clips);

    void Play(int voice, AudioClip clip, float gain, float pan, float pitch);
    void SetVoice(int voice, float gain, float pan);
    void StopVoice(int voice);

    void StartLoop(int loop, AudioClip clip, float gain, float pan);
    void SetLoop(int loop, float gain, float pan);
    void StopLoop(int loop);

    /// <summary>Once a frame: streams are fed here.</summary>
    void Update();
}

/// <summary>The device of the headless host, and of a machine without sound: it plays nothing and keeps nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice instance = new();

    public string name => "silent";
    public bool Open(int voices, int loops, out string? problem) { problem = null; return true; }
    public void Load(IReadOnlyList<AudioClip> clips) { }
    public void Play(int voice, AudioClip clip, float gain, float pan, float pitch) { }
    public void SetVoice(int voice, float gain, float pan) { }
    public void StopVoice(int voice) { }
    public void StartLoop(int loop, AudioClip clip, float gain, float pan) { }
    public void SetLoop(int loop, float gain, float pan) { }
    public void StopLoop(int loop) { }
    public void Update() { }
    public void Dispose() { }
}

namespace SchoolTown.Engine;

/// <summary>Which volume a sound answers to besides the master volume.</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// One sound of the game: mono samples made by a synthesis function the first time they are needed, then kept.
/// The length is known before synthesis, so the silent device can keep time without making any samples.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate sound devices run at, so that one-shots need no resampling when they are loaded.</summary>
    public const int DefaultSampleRate = 48000;

    private readonly Func<int, float[]> _synthesize;
    private float[]? _samples;

    public string name { get; }
    public AudioBus bus { get; }
    public int sampleRate { get; }
    /// <summary>Seconds, as synthesised at pitch 1.</summary>
    public float duration { get; }
    /// <summary>The clip's own level, times the volume a caller asks for.</summary>
    public float volume = 1f;
    /// <summary>Within this distance a positional sound plays at full level.</summary>
    public float minDistance = 4f;
    /// <summary>Beyond this distance it is not heard, and not started.</summary>
    public float maxDistance = 30f;
    /// <summary>A second start of this clip sooner than this is dropped, so contacts of every physics step do not pile up.</summary>
    public float minInterval = 0.05f;
    /// <summary>Random spread of the pitch of each start (0.05: ±5 %), so repeats do not sound alike.</summary>
    public float pitchSpread;
    /// <summary>Played as a loop (music, ambience): its samples are streamed round and round, seamlessly.</summary>
    public bool loop;
    /// <summary>How many copies of this clip the device may play at once.</summary>
    public int polyphony = 3;

    /// <summary>The device's own handle for the loaded clip.</summary>
    public object? deviceData;
    /// <summary>When this clip last started (real time), for <see cref="minInterval"/>.</summary>
    internal double lastStart = double.NegativeInfinity;

    /// <param name="synthesize">Makes exactly <paramref name="duration"/> seconds of samples at the rate it is given.</param>
    public AudioClip(string name, AudioBus bus, float duration, Func<int, float[]> synthesize, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(synthesize);
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "A sound lasts some time.");
        this.name = name;
        this.bus = bus;
        this.duration = duration;
        this.sampleRate = sampleRate;
        _synthesize = synthesize;
    }

    public int sampleCount => (int)MathF.Ceiling(duration * sampleRate);

    public bool isSynthesised => _samples is not null;

    /// <summary>The samples in -1..1, made on first use and cached.</summary>
    public float[] samples => _samples ??= Synthesize();

    /// <summary>Runs the recipe afresh, without the cache; a recipe of the wrong length is cut or padded.</summary>
    public float[] Synthesize()
    {
        var made = _synthesize(sampleRate);
        if (made.Length != sampleCount) Array.Resize(ref made, sampleCount);
        for (int i = 0; i < made.Length; i++)
            if (!float.IsFinite(made[i])) made[i] = 0f;
        return made;
    }

    public override string ToString() => name;
}

using System.Runtime.CompilerServices;

namespace SchoolTown.Engine;

/// <summary>
/// The small synthesiser every sound of the game is made with: oscillators over one sine table, noise, envelopes,
/// filters, plucked strings and a few buffer tools. Everything works on mono float buffers in -1..1.
/// </summary>
public static class Synth
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] s_sine = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(i * MathF.Tau / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (1 = a whole cycle), from the table with linear interpolation.</summary>
    public static float Sine(float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * TableSize;
        int i = (int)x;
        float f = x - i;
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * f;
    }

    /// <summary>Sine of a phase already in 0..1 (the oscillators keep theirs there): no wrapping needed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SineUnit(float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        float f = x - i;
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float TriangleUnit(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    public static float Triangle(float phase)
    {
        phase -= MathF.Floor(phase);
        return phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
    }

    public static float Saw(float phase)
    {
        phase -= MathF.Floor(phase);
        return 2f * phase - 1f;
    }

    public static float Square(float phase, float duty = 0.5f)
    {
        phase -= MathF.Floor(phase);
        return phase < duty ? 1f : -1f;
    }

    /// <summary>Frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float[] Buffer(int sampleRate, float seconds) => new float[(int)MathF.Ceiling(seconds * sampleRate)];

    // --- envelopes ----------------------------------------------------------------------------------

    /// <summary>A strike: up in <paramref name="attack"/> seconds, then an exponential fall with this time constant.</summary>
    public static float Strike(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at full, release, all in seconds; zero outside.</summary>
    public static float Gate(float t, float attack, float hold, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        return t < release ? 1f - t / release : 0f;
    }

    /// <summary>Smooth 0 → 1 over x in 0..1.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    // --- noise and filters --------------------------------------------------------------------------

    /// <summary>White noise from a small seeded generator, so every build makes the same sounds.</summary>
    public struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>Uniform in 0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>A one-pole low-pass; <see cref="High"/> gives what it takes away.</summary>
    public struct OnePole
    {
        private float _a, _y;

        public OnePole(float cutoff, int sampleRate) { _a = 0; _y = 0; SetCutoff(cutoff, sampleRate); }

        public void SetCutoff(float cutoff, int sampleRate) => _a = 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

        public float Low(float x) => _y += _a * (x - _y);

        public float High(float x) => x - Low(x);
    }

    public enum FilterKind { LowPass, HighPass, BandPass }

    /// <summary>A two-pole resonant filter (the usual biquad forms).</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public Biquad(FilterKind kind, float frequency, float q, int sampleRate)
        {
            _x1 = _x2 = _y1 = _y2 = 0f;
            _b0 = _b1 = _b2 = _a1 = _a2 = 0f;
            Set(kind, frequency, q, sampleRate);
        }

        public void Set(FilterKind kind, float frequency, float q, int sampleRate)
        {
            float w = MathF.Tau * Math.Clamp(frequency, 10f, sampleRate * 0.45f) / sampleRate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(0.1f, q));
            float a0 = 1f + alpha;
            switch (kind)
            {
                case FilterKind.LowPass:
                    _b0 = (1f - cos) * 0.5f; _b1 = 1f - cos; _b2 = _b0; break;
                case FilterKind.HighPass:
                    _b0 = (1f + cos) * 0.5f; _b1 = -(1f + cos); _b2 = _b0; break;
                default:
                    _b0 = alpha; _b1 = 0f; _b2 = -alpha; break;
            }
            _b0 /= a0; _b1 /= a0; _b2 /= a0;
            _a1 = -2f * cos / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    // --- instruments --------------------------------------------------------------------------------

    /// <summary>
    /// A plucked string: a burst of noise round a delay line the length of one period, softened a little on every
    /// pass. Added into <paramref name="into"/> from <paramref name="start"/>; writes past the end wrap to the start
    /// (a loop's last notes ring on into its first bars).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] into, int sampleRate, int start, float frequency, float seconds, float amplitude, float brightness, uint seed, bool wrap)
    {
        int period = Math.Max(2, (int)MathF.Round(sampleRate / frequency));
        var line = new float[period];
        var noise = new Noise(seed);
        var tone = new OnePole(1500f + 6000f * brightness, sampleRate);
        for (int i = 0; i < period; i++) line[i] = tone.Low(noise.Next());
        int n = (int)(seconds * sampleRate);
        float damp = 0.5f * (0.985f + 0.014f * brightness);
        int pos = 0;
        float fadeFrom = n - sampleRate * 0.05f;
        for (int i = 0; i < n; i++)
        {
            int next = pos + 1 == period ? 0 : pos + 1;
            float v = line[pos];
            line[pos] = (v + line[next]) * damp;
            pos = next;
            float g = i > fadeFrom ? (n - i) / (sampleRate * 0.05f) : 1f;
            Add(into, start + i, v * amplitude * g, wrap);
            // A string that has died away is not worth following to the end of its time.
            if ((i & 1023) == 1023 && Quiet(line)) break;
        }
    }

    /// <summary>
    /// A tone of summed partials under a strike envelope: partial k at <paramref name="ratios"/>[k] times the frequency,
    /// with its own level and a decay that shortens as the partials rise. Bells, chimes, mallets.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partials(float[] into, int sampleRate, int start, float frequency, float seconds, float amplitude,
        ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels, float decay, bool wrap = false)
    {
        int n = (int)(seconds * sampleRate);
        int attack = Math.Max(1, (int)(0.002f * sampleRate));
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = frequency * ratios[k];
            if (f >= sampleRate * 0.45f) continue;
            float inc = f / sampleRate, phase = 0f;
            float dk = decay / (1f + 0.6f * k);
            float lv = levels[k] * amplitude;
            // The fall is a constant factor a sample; the partial ends once it is far below hearing.
            float fall = MathF.Exp(-1f / (dk * sampleRate)), e = 1f;
            for (int i = 0; i < n; i++)
            {
                float g;
                if (i < attack) g = (float)i / attack;
                else
                {
                    e *= fall;
                    if (e < 1e-3f) break;
                    g = e;
                }
                if (i > n - 256) g *= (n - i) / 256f;
                Add(into, start + i, SineUnit(phase) * lv * g, wrap);
                phase += inc;
                if (phase >= 1f) phase -= 1f;
            }
        }
    }

    private static bool Quiet(float[] line)
    {
        for (int i = 0; i < line.Length; i++)
            if (MathF.Abs(line[i]) > 2e-4f) return false;
        return true;
    }

    /// <summary>A soft pad note: detuned triangles under a slow gate, low-passed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(float[] into, int sampleRate, int start, float frequency, float seconds, float amplitude, bool wrap)
    {
        int n = (int)(seconds * sampleRate);
        float i1 = frequency / sampleRate, i2 = frequency * 1.004f / sampleRate, i3 = frequency * 0.5f / sampleRate;
        float p1 = 0f, p2 = 0.3f, p3 = 0.6f;
        var lp = new OnePole(1800f, sampleRate);
        float attack = MathF.Min(0.25f, seconds * 0.3f), release = MathF.Min(0.4f, seconds * 0.4f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float e = Gate(t, attack, seconds - attack - release, release);
            float v = TriangleUnit(p1) + TriangleUnit(p2) + 0.5f * SineUnit(p3);
            p1 += i1; p2 += i2; p3 += i3;
            if (p1 >= 1f) p1 -= 1f;
            if (p2 >= 1f) p2 -= 1f;
            if (p3 >= 1f) p3 -= 1f;
            Add(into, start + i, lp.Low(v) * amplitude * e * 0.4f, wrap);
        }
    }

    // --- buffer tools -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Add(float[] into, int index, float value, bool wrap)
    {
        if ((uint)index < (uint)into.Length) into[index] += value;
        else if (wrap) into[((index % into.Length) + into.Length) % into.Length] += value;
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Scales the buffer so that its peak is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        float p = Peak(s);
        if (p < 1e-6f) return s;
        float k = peak / p;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Short fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static float[] Edges(float[] s, int sampleRate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * sampleRate)), b = Math.Min(s.Length, (int)(outSeconds * sampleRate));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= (float)i / b;
        return s;
    }

    /// <summary>A feedback echo: gives a dry sound a room (bells, the chime).</summary>
    public static float[] Echo(float[] s, int sampleRate, float delaySeconds, float feedback)
    {
        int d = Math.Max(1, (int)(delaySeconds * sampleRate));
        for (int i = d; i < s.Length; i++) s[i] += s[i - d] * feedback;
        return s;
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples from a longer take with no seam: the take's run past the end
    /// is faded into its start, so the last sample leads into the first as smoothly as any two inside.
    /// </summary>
    public static float[] Seamless(float[] take, int length)
    {
        int overlap = take.Length - length;
        if (overlap <= 0) return take;
        var loop = new float[length];
        Array.Copy(take, loop, length);
        for (int i = 0; i < overlap && i < length; i++)
        {
            float k = (float)i / overlap;
            loop[i] = take[i] * k + take[length + i] * (1f - k);
        }
        return loop;
    }

    /// <summary>Soft saturation: keeps loud moments below full scale without a hard clip.</summary>
    public static float[] Soften(float[] s, float drive = 1f)
    {
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive);
        return s;
    }
}

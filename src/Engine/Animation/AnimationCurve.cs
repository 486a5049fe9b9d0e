namespace SchoolTown.Engine;

/// <summary>A float as a function of time, drawn through keys; straight lines between keys, flat beyond the ends.</summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="keys">(time, value) pairs with rising times.</param>
    public AnimationCurve(params (float time, float value)[] keys)
    {
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time <= keys[i - 1].time) throw new ArgumentException("Curve key times must rise.", nameof(keys));
            _times[i] = keys[i].time;
            _values[i] = keys[i].value;
        }
    }

    public int length => _times.Length;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float duration => _times.Length == 0 ? 0f : _times[^1];

    public float Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return 0f;
        if (time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int k = 0;
        while (time >= _times[k + 1]) k++;
        float u = (time - _times[k]) / (_times[k + 1] - _times[k]);
        return _values[k] + (_values[k + 1] - _values[k]) * u;
    }
}

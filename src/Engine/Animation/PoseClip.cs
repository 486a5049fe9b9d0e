using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// A pose sequence: key poses at times, played once and held on the last key, or looped (the last key blends
/// back into the first over the rest of <see cref="duration"/>). Rotations are stored as quaternions so that
/// sampling only interpolates.
/// </summary>
public sealed class PoseClip
{
    public const int BoneCount = Pose.BoneCount;

    public string name { get; }
    /// <summary>Length of one cycle (loops) or time of the last key (held clips), seconds.</summary>
    public float duration { get; }
    public bool loop { get; }
    /// <summary>Eases between keys (slow in, slow out) instead of moving evenly; for one-off gestures.</summary>
    public bool eased { get; }
    public int keyCount => _times.Length;

    /// <summary>
    /// For a gait: how far the body moves over one cycle, in the model's own units (a model scaled up strides
    /// further). A rig plays such a clip by the distance its body covers, so the planted foot stays put on the
    /// ground whatever the speed; 0 plays it by time.
    /// </summary>
    public float stride { get; set; }
    /// <summary>The faster gait this one turns into as the body speeds up (a walk into a run), or null.</summary>
    public PoseClip? fasterGait { get; set; }
    /// <summary>Ground speeds (model units per second) over which the rig blends into <see cref="fasterGait"/>.</summary>
    public float fasterFrom { get; set; } = float.PositiveInfinity;
    public float fasterTo { get; set; } = float.PositiveInfinity;
    /// <summary>
    /// A loop each model plays from a point of its own (standing idle), so that a crowd does not breathe and sway
    /// in step.
    /// </summary>
    public bool staggered { get; set; }

    private readonly float[] _times;
    private readonly Quaternion[] _rotations; // keyCount × BoneCount
    private readonly Vector3[] _hips;

    /// <param name="keys">Times in seconds, rising from 0.</param>
    public PoseClip(string name, IReadOnlyList<(float time, Pose pose)> keys, bool loop, float cycle = 0f, bool eased = false)
    {
        if (keys.Count == 0) throw new ArgumentException($"Clip '{name}' has no keys.", nameof(keys));
        this.name = name;
        this.loop = loop;
        this.eased = eased;
        _times = new float[keys.Count];
        _rotations = new Quaternion[keys.Count * BoneCount];
        _hips = new Vector3[keys.Count];
        for (int k = 0; k < keys.Count; k++)
        {
            var (t, pose) = keys[k];
            if (k > 0 && t <= _times[k - 1]) throw new ArgumentException($"Clip '{name}': key times must rise ({t} after {_times[k - 1]}).", nameof(keys));
            _times[k] = t;
            _hips[k] = pose.hipsOffset;
            for (int b = 0; b < BoneCount; b++)
            {
                var q = pose.RotationOf((RigBone)b);
                // Keep neighbouring keys in the same hemisphere so interpolation takes the short way.
                if (k > 0 && Quaternion.Dot(q, _rotations[(k - 1) * BoneCount + b]) < 0f) q = -q;
                _rotations[k * BoneCount + b] = q;
            }
        }
        float last = _times[^1];
        duration = loop ? MathF.Max(cycle, last + 1e-3f) : last;
        if (loop && cycle > 0f && cycle <= last) throw new ArgumentException($"Clip '{name}': cycle {cycle} must be longer than the last key time {last}.", nameof(cycle));
    }

    /// <summary>A clip of one still pose.</summary>
    public static PoseClip Still(string name, Pose pose) => new(name, [(0f, pose)], loop: false);

    /// <summary>Key rotation of a bone (for tests and tools).</summary>
    public Quaternion KeyRotation(int key, RigBone bone) => _rotations[key * BoneCount + (int)bone];

    /// <summary>Writes the pose at <paramref name="time"/> into <paramref name="rotations"/> (one per bone).</summary>
    public void Sample(float time, Span<Quaternion> rotations, out Vector3 hipsOffset)
    {
        int n = _times.Length;
        int a, b;
        float u;
        if (n == 1)
        {
            a = b = 0; u = 0f;
        }
        else if (loop)
        {
            float t = time % duration;
            if (t < 0f) t += duration;
            a = KeyAt(t);
            if (a == n - 1)
            {
                b = 0;
                float span = duration - _times[a];
                u = span > 0f ? (t - _times[a]) / span : 0f;
            }
            else
            {
                b = a + 1;
                u = (t - _times[a]) / (_times[b] - _times[a]);
            }
        }
        else if (time >= _times[n - 1])
        {
            a = b = n - 1; u = 0f;
        }
        else if (time <= 0f)
        {
            a = b = 0; u = 0f;
        }
        else
        {
            a = KeyAt(time);
            b = a + 1;
            u = (time - _times[a]) / (_times[b] - _times[a]);
        }
        if (eased) u = u * u * (3f - 2f * u);

        int oa = a * BoneCount, ob = b * BoneCount;
        if (a == b || u <= 0f)
        {
            for (int i = 0; i < BoneCount; i++) rotations[i] = _rotations[oa + i];
            hipsOffset = _hips[a];
        }
        else
        {
            for (int i = 0; i < BoneCount; i++) rotations[i] = Quaternion.Slerp(_rotations[oa + i], _rotations[ob + i], u);
            hipsOffset = Vector3.Lerp(_hips[a], _hips[b], u);
        }
    }

    // The last key at or before t; the last key itself when t lies past every other.
    private int KeyAt(float t)
    {
        int last = _times.Length - 1;
        for (int k = 0; k < last; k++)
            if (t < _times[k + 1]) return k;
        return last;
    }

    /// <summary>True when a held clip has reached its last key: the pose no longer changes.</summary>
    public bool IsSettled(float time) => !loop && (time >= duration || _times.Length == 1);
}

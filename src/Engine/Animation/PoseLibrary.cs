namespace SchoolTown.Engine;

/// <summary>Animation state name → pose clip, with a fallback clip for names it does not hold.</summary>
public sealed class PoseLibrary
{
    private readonly Dictionary<string, PoseClip> _clips = new(StringComparer.Ordinal);

    public string name { get; }
    /// <summary>Shown for a state the library does not hold (the rest pose unless set).</summary>
    public PoseClip fallback { get; set; }

    public PoseLibrary(string name, PoseClip? fallback = null)
    {
        this.name = name;
        this.fallback = fallback ?? PoseClip.Still("Rest", new Pose());
    }

    public IReadOnlyCollection<string> stateNames => _clips.Keys;
    public int count => _clips.Count;

    /// <summary>Adds a clip under its own name (or <paramref name="stateName"/>), replacing one of that name.</summary>
    public PoseLibrary Add(PoseClip clip, string? stateName = null)
    {
        _clips[stateName ?? clip.name] = clip;
        return this;
    }

    public bool Contains(string stateName) => _clips.ContainsKey(stateName);

    public bool TryGet(string stateName, out PoseClip clip)
    {
        if (_clips.TryGetValue(stateName, out var c)) { clip = c; return true; }
        clip = fallback;
        return false;
    }

    /// <summary>The clip of a state, or the fallback.</summary>
    public PoseClip Get(string stateName) => _clips.TryGetValue(stateName, out var c) ? c : fallback;
}

namespace SchoolTown.Engine;

/// <summary>Object templates by resource path ("Prefab/Item/Sushi1"), registered by the content.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> s_factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> s_built = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private static Scene? s_store;

    /// <summary>Registers a template; the builder runs once, on first load, outside any scene.</summary>
    public static void Register(string path, Func<GameObject> build)
    {
        s_factories[path] = build;
        s_built.Remove(path);
    }

    public static bool Exists(string path) => s_factories.ContainsKey(path);

    public static IEnumerable<string> paths => s_factories.Keys;

    /// <summary>The template at a path, or null (with one warning) when nothing is registered there.</summary>
    public static GameObject? Load(string path)
    {
        if (s_built.TryGetValue(path, out var go) && go.IsAlive) return go;
        if (!s_factories.TryGetValue(path, out var build))
        {
            if (s_warned.Add(path)) Log.Warning($"No resource at '{path}'.");
            return null;
        }
        go = BuildTemplate(build);
        s_built[path] = go;
        return go;
    }

    /// <summary>
    /// Builds every registered template and readies it for copying, so that the first dish bought or shot fired in
    /// play copies a template at the cost of the next one rather than building it. A scene that uses them calls this
    /// while it loads.
    /// </summary>
    public static void Prepare()
    {
        foreach (var path in s_factories.Keys.ToArray())
            if (Load(path) is { } template) Cloner.Prepare(template);
    }

    /// <summary>Readies a template kept outside the registry (a weapon's bullet) for copying.</summary>
    public static void Prepare(GameObject template) => Cloner.Prepare(template);

    /// <summary>
    /// Keeps <paramref name="copies"/> copies of a template ready in the scene being built: Instantiate takes one and
    /// Destroy gives it back, so that play copies it without making anything. More are made, once warned, when play
    /// wants more at a time; the copies go with the scene.
    /// </summary>
    public static void Keep(GameObject template, int copies) => CopyPool.Prepare(template, copies);

    /// <summary>Keeps copies of the registered template at a path (see <see cref="Keep(GameObject, int)"/>).</summary>
    public static void Keep(string path, int copies)
    {
        if (Load(path) is { } template) CopyPool.Prepare(template, copies);
    }

    public static T? Load<T>(string path) where T : Component => Load(path)?.GetComponent<T>();

    /// <summary>Builds an object tree that lives in no scene: it is never updated, only copied.</summary>
    public static GameObject BuildTemplate(Func<GameObject> build)
    {
        s_store ??= new Scene("(templates)") { isPrefabStore = true };
        var previous = Runtime.s_creating;
        Runtime.s_creating = s_store;
        s_store.isBuilding = true;
        try
        {
            return build();
        }
        finally
        {
            s_store.isBuilding = false;
            Runtime.s_creating = previous;
        }
    }
}

namespace SchoolTown.Engine;

/// <summary>Scenes are builder functions registered under their names.</summary>
public static class SceneManager
{
    internal sealed record Definition(string Name, Action<Scene>[] Steps);

    private static readonly Dictionary<string, Definition> s_registry = new(StringComparer.Ordinal);
    private static Scene s_active = new("(empty)");
    internal static string? s_requested;
    internal static (Definition def, Scene scene, AsyncOperation op, int next)? s_async;

    public static Scene activeScene => s_active;
    public static Scene GetActiveScene() => s_active;

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static IEnumerable<string> registeredScenes => s_registry.Keys;

    /// <summary>Registers a scene built in one step.</summary>
    public static void Register(string name, Action<Scene> build) => s_registry[name] = new Definition(name, [build]);

    /// <summary>Registers a scene built in several steps; a background load reports progress between them.</summary>
    public static void Register(string name, params Action<Scene>[] steps)
    {
        if (steps.Length == 0) throw new ArgumentException("A scene needs at least one build step.", nameof(steps));
        s_registry[name] = new Definition(name, steps);
    }

    public static bool Exists(string name) => s_registry.ContainsKey(name);

    /// <summary>The scene a switch has been asked for this frame, until the next frame makes it.</summary>
    public static string? pendingScene => s_requested;

    /// <summary>The scene asked for and not yet switched to, at once or in the background; null when none is.</summary>
    public static string? requestedScene => s_requested ?? s_async?.def.Name;

    /// <summary>Switches to the scene at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"There is no scene named '{name}'.");
            return;
        }
        s_requested = name;
    }

    /// <summary>Builds the scene over the next frames, then switches to it by itself.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        if (!s_registry.TryGetValue(name, out var def))
        {
            Log.Error($"There is no scene named '{name}'.");
            op.Complete();
            return op;
        }
        s_async = (def, new Scene(name), op, 0);
        return op;
    }

    /// <summary>Builds and activates a scene now; for hosts and tests, outside a frame.</summary>
    public static Scene LoadSceneNow(string name)
    {
        if (!s_registry.TryGetValue(name, out var def))
            throw new ArgumentException($"Unknown scene '{name}'. Known scenes: {string.Join(", ", s_registry.Keys.Order())}.");
        var scene = new Scene(name);
        foreach (var step in def.Steps) Build(scene, step);
        Activate(scene);
        return scene;
    }

    /// <summary>Builds and activates an ad-hoc scene; for tests and showcases.</summary>
    public static Scene LoadAdHoc(string name, Action<Scene> build)
    {
        var scene = new Scene(name);
        Build(scene, build);
        Activate(scene);
        return scene;
    }

    /// <summary>Runs early in a frame, before Start: a requested switch, or the next step of a background load.</summary>
    internal static void ProcessPending()
    {
        if (s_requested is { } req)
        {
            s_requested = null;
            s_async = null;
            LoadSceneNow(req);
            return;
        }
        if (s_async is { } a)
        {
            if (a.next < a.def.Steps.Length)
            {
                Build(a.scene, a.def.Steps[a.next]);
                int next = a.next + 1;
                a.op.progress = 0.9f * next / a.def.Steps.Length;
                s_async = (a.def, a.scene, a.op, next);
                return;
            }
            if (!a.op.allowSceneActivation) return;
            s_async = null;
            Activate(a.scene);
            a.op.Complete();
        }
    }

    private static void Build(Scene scene, Action<Scene> step)
    {
        var previous = Runtime.s_creating;
        Runtime.s_creating = scene;
        scene.isBuilding = true;
        try
        {
            step(scene);
        }
        finally
        {
            scene.isBuilding = false;
            Runtime.s_creating = previous;
        }
    }

    private static void Activate(Scene scene)
    {
        var old = s_active;
        Runtime.UnloadScene(old);
        s_active = scene;
        scene.isLoaded = true;
        Time.s_levelLoadTime = Time.s_time;
        Input.CarryOverHeldKeys();
        Runtime.WakeScene(scene);
        sceneLoaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        Runtime.UnloadScene(s_active);
        s_active = new Scene("(empty)");
        s_requested = null;
        s_async = null;
    }
}

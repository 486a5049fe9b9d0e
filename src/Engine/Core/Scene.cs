namespace SchoolTown.Engine;

/// <summary>Physics of one scene, stepped by the frame loop in fixed steps.</summary>
public interface IScenePhysics
{
    void Step(float dt);
    void Dispose();
}

/// <summary>A loaded scene: its objects in creation order and the services attached to it.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> objects = new(256);
    internal readonly List<Behaviour> behaviours = new(256);
    // Those with each per-frame hook that can run, in the same order: a frame visits only behaviours that have
    // something to do. A pass drops those it finds disabled, hidden, idle or removed; they come back through
    // `relisted` when they can run again.
    internal readonly List<Behaviour> updaters = new(256), lateUpdaters = new(256), fixedUpdaters = new(64), guiUsers = new(16);
    internal readonly List<Behaviour> relisted = new(64);
    private readonly List<Behaviour> _joining = new(64);
    private long _joined;
    /// <summary>How many per-frame passes are running: the lists they walk are not compacted under them.</summary>
    internal int passes;
    internal readonly List<Behaviour> startQueue = new(64);
    internal readonly List<Coroutine> routines = new(32);
    internal readonly List<Runtime.InvokeEntry> invokes = new(16);
    internal readonly List<MeshRenderer> renderers = new(256);
    internal readonly List<Camera> cameras = new(4);
    internal readonly List<Canvas> canvases = new(8);
    internal readonly List<TextLabel3D> labels = new(16);
    internal readonly Dictionary<Type, object> services = new();
    internal readonly List<CopyPool> pools = new();
    internal bool isBuilding;
    internal bool isPrefabStore;
    internal bool hasDead;

    /// <summary>Bumped whenever objects are added, removed, re-parented or shown/hidden.</summary>
    public int structureVersion { get; private set; }

    public string name { get; }
    public bool isLoaded { get; internal set; }
    public RenderSettings renderSettings { get; } = new();

    /// <summary>The physics world of this scene, created on first use by the physics layer.</summary>
    public IScenePhysics? physics { get; set; }

    public IReadOnlyList<GameObject> allObjects => objects;
    public IReadOnlyList<MeshRenderer> allRenderers => renderers;
    public IReadOnlyList<Camera> allCameras => cameras;
    public IReadOnlyList<Canvas> allCanvases => canvases;
    public IReadOnlyList<TextLabel3D> allLabels => labels;
    public IReadOnlyList<Behaviour> allBehaviours => behaviours;

    internal Scene(string name) { this.name = name; }

    private static int s_serials;
    /// <summary>Tells scenes apart without holding one: a static that remembers the scene it last saw keeps this.</summary>
    internal readonly int serial = Interlocked.Increment(ref s_serials);

    /// <summary>Scene that new objects go into: the one being built, else the active one.</summary>
    internal static Scene CreationTarget => Runtime.s_creating ?? SceneManager.activeScene;

    internal void Touch() => structureVersion++;

    internal void AddObject(GameObject go)
    {
        objects.Add(go);
        Touch();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            b._order = ++_joined;
            b._listed = b._hooks & Runtime.FrameHooks;
            if ((b._hooks & Hooks.Update) != 0) updaters.Add(b);
            if ((b._hooks & Hooks.LateUpdate) != 0) lateUpdaters.Add(b);
            if ((b._hooks & Hooks.FixedUpdate) != 0) fixedUpdaters.Add(b);
            if ((b._hooks & Hooks.OnGUI) != 0) guiUsers.Add(b);
        }
        switch (c)
        {
            case MeshRenderer mr: renderers.Add(mr); break;
            case Camera cam: cameras.Add(cam); break;
            case Canvas cv: canvases.Add(cv); break;
            case TextLabel3D l: labels.Add(l); break;
        }
        Touch();
    }

    /// <summary>A per-scene service (physics world, navigation data, ...), created on first request.</summary>
    public T GetService<T>(Func<Scene, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public List<GameObject> GetRootGameObjects()
    {
        var result = new List<GameObject>();
        foreach (var go in objects)
            if (!go._destroyed && go.transform._parent is null) result.Add(go);
        return result;
    }

    /// <summary>Puts the behaviours that can run again back into the per-frame lists, in their order.</summary>
    internal void TakeRelisted()
    {
        if (relisted.Count == 0) return;
        relisted.Sort(static (a, b) => a._order.CompareTo(b._order));
        Rejoin(updaters, Hooks.Update);
        Rejoin(lateUpdaters, Hooks.LateUpdate);
        Rejoin(fixedUpdaters, Hooks.FixedUpdate);
        Rejoin(guiUsers, Hooks.OnGUI);
        for (int i = 0; i < relisted.Count; i++) relisted[i]._relistQueued = false;
        relisted.Clear();
    }

    private void Rejoin(List<Behaviour> list, Hooks hook)
    {
        var adds = _joining;
        adds.Clear();
        for (int i = 0; i < relisted.Count; i++)
        {
            var b = relisted[i];
            if ((b._hooks & hook) == 0 || (b._listed & hook) != 0 || !b.runsEachFrame) continue;
            b._listed |= hook;
            adds.Add(b);
        }
        if (adds.Count == 0) return;
        // One merge from the back, both runs being in order: a whole wing shown at once costs one pass, not one insert each.
        int a = list.Count - 1, k = adds.Count - 1;
        for (int i = 0; i < adds.Count; i++) list.Add(null!);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int w = span.Length - 1; k >= 0; w--)
            span[w] = a >= 0 && span[a]._order > adds[k]._order ? span[a--] : adds[k--];
        adds.Clear();
    }

    internal void Compact()
    {
        if (!hasDead) return;
        hasDead = false;
        objects.RemoveAll(static o => o._destroyed);
        behaviours.RemoveAll(static b => b._destroyed);
        // A pass under way drops them itself.
        if (passes == 0)
        {
            updaters.RemoveAll(static b => b._destroyed);
            lateUpdaters.RemoveAll(static b => b._destroyed);
            fixedUpdaters.RemoveAll(static b => b._destroyed);
            guiUsers.RemoveAll(static b => b._destroyed);
        }
        relisted.RemoveAll(static b => b._destroyed);
        startQueue.RemoveAll(static b => b._destroyed);
        renderers.RemoveAll(static r => r._destroyed);
        cameras.RemoveAll(static c => c._destroyed);
        canvases.RemoveAll(static c => c._destroyed);
        labels.RemoveAll(static l => l._destroyed);
        Touch();
    }
}

/// <summary>Lighting and fog of a scene, read by the renderer.</summary>
public sealed class RenderSettings
{
    public System.Numerics.Vector3 sunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public Color ambientColor = new(0.45f, 0.48f, 0.55f);
    /// <summary>Ambient light from below (light bounced off the ground): warmer and darker than the sky's.</summary>
    public Color groundAmbientColor = new(0.42f, 0.38f, 0.33f);
    /// <summary>Soft clouds and the sun's disc in the sky of cameras that clear to it.</summary>
    public bool clouds = true;
    public Color skyColor = new(0.55f, 0.75f, 0.95f);
    public Color fogColor = new(0.72f, 0.82f, 0.92f);
    public float fogStart = 60f;
    public float fogEnd = 220f;
    public bool fog = true;
}

using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Collision;

namespace SchoolTown.Engine;

/// <summary>
/// The physics of one scene on the rigid-body library: bodies follow their transforms when code moves them,
/// bodies write their poses back after each step, and contacts and trigger overlaps become enter/stay/exit events.
/// </summary>
public sealed partial class PhysicsWorld : IScenePhysics, IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Gravity of every scene, in units per second squared.</summary>
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    private enum EventKind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public ColliderEntry a, b;
        public bool trigger;
        public byte missed;
        /// <summary>Also there the step before: a stay rather than an enter.</summary>
        public bool stays;
        public Vector3 point, normal;
    }

    private struct PendingEvent
    {
        public Pair pair;
        public EventKind kind;
    }

    internal readonly World world;
    private readonly Scene _scene;
    private readonly List<ColliderEntry> _colliders = new(256);
    private readonly List<BodyEntry> _bodies = new(64);
    private readonly List<BodyEntry> _holders = new(256);
    private readonly List<ColliderEntry> _parked = new(64);
    // Sized for a busy town (persons standing in volumes at a gate), so that play never waits on them growing.
    private Dictionary<long, Pair> _current = new(2048);
    private Dictionary<long, Pair> _previous = new(2048);
    private readonly List<PendingEvent> _events = new(256), _exits = new(64);
    // Bodies whose transform (or a child shape's) moved since the last sync, and the transforms that report to them.
    private readonly List<BodyEntry> _moved = new(1024);
    private readonly List<ColliderEntry> _reshaped = new(64);
    private readonly List<BodyEntry> _resettled = new(64), _moveAsked = new(256), _caughtUp = new(1024);
    private readonly List<Transform> _watched = new(1024);
    private readonly Collision _collision = new();
    private int _nextId = 1;
    private bool _ownersDirty;
    private int _seenStructure = -1;
    private bool _disposed;
    // The library collects the islands falling asleep in a stack it grows only when they first do, about a second into
    // play; it is sized here, before the step, for as many islands as the world holds.
    private static readonly System.Reflection.FieldInfo? SleepingIslandsField =
        LibraryField(typeof(World), "inactivateIslands");
    private int _islandsReserved;

    /// <summary>Number of physics steps run so far.</summary>
    public int stepCount { get; private set; }

    public Scene scene => _scene;
    public int colliderCount => _colliders.Count;
    public int bodyCount => _bodies.Count;
    /// <summary>Bodies standing for static and controller colliders, hidden ones included.</summary>
    internal int holderCount => _holders.Count;

    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        world = new World();
        world.Gravity = JConv.J(gravity);
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        world.EnableAuxiliaryContactPoints = false;
        // The library makes a contact's record when its pool is empty: filled now, new contacts in play take one.
        if (ArbiterPoolField?.GetValue(world) is Stack<Arbiter> pool)
            for (int i = 0; i < ArbiterReserve; i++) pool.Push(new Arbiter());
        SeedBroadPhase(world);
        ReserveLibraryRoom();
    }

    // The library keeps its contacts in a dictionary split in shards, each made on the first contact that falls in it
    // and grown at each new peak; it makes an island's record, and grows the lists of a step, the first time play
    // needs one more. All of them are given their room with the world, so that a new contact in play makes nothing.
    private void ReserveLibraryRoom()
    {
        if (LibraryField(typeof(World), "arbiters")?.GetValue(world) is { } arbiters &&
            LibraryField(arbiters.GetType(), "dictionaries")?.GetValue(arbiters) is Array shards && shards.Length > 0)
            foreach (var shard in shards) Reserve(shard, ArbiterReserve / shards.Length * 2);
        ReserveIslands();
        foreach (var name in (string[])["dispatchArbiters", "retiredArbiters", "sortedContacts", "deferredArbiters", "brokenArbiters"])
            Reserve(LibraryField(typeof(World), name)?.GetValue(world), ArbiterReserve);
        // The broad phase's bag of the shapes that moved in a step, as many as a crowd.
        Reserve(LibraryField(typeof(DynamicTree), "movedProxies")?.GetValue(world.DynamicTree), ArbiterReserve);
    }

    private const int IslandReserve = 64;
    private const int IslandSearchReserve = 1024;
    // The bodies of a group that splits off (persons walking away from a crowd together).
    private const int IslandRoom = 64;
    private static readonly System.Reflection.FieldInfo?[] DeferredFields = Array.ConvertAll(
        (string[])["deferredContacts", "deferredConstraints", "deferredSmallConstraints"],
        name => LibraryField(typeof(World), name));
    private static readonly System.Reflection.FieldInfo?[] IslandSearchFields = Array.ConvertAll(
        (string[])["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"],
        name => typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public));
    private static readonly System.Reflection.FieldInfo? IslandRangesField =
        LibraryField(typeof(World), "islandRanges");
    private static readonly System.Reflection.FieldInfo? IslandTableField =
        LibraryField(typeof(World), "handleToIsland");
    private static readonly System.Reflection.FieldInfo? IslandPoolField =
        LibraryField(typeof(World), "islandPool");

    // Islands split off in play (a person stepping away from a crowd) are taken from the library's pool, made when it
    // is empty: it is filled up to the reserve.
    private void ReserveIslands()
    {
        // The queues an island's waking goes through, and the searches that split an island, are the stepping
        // thread's own, made by the library on their first use: this runs on that thread, at the first step.
        foreach (var field in DeferredFields)
            if (field?.GetValue(world) is ThreadLocal<Queue<int>> queue) queue.Value?.EnsureCapacity(ArbiterReserve);
        foreach (var field in IslandSearchFields)
        {
            if (field is null) continue;
            if (field.GetValue(null) is { } search) Reserve(search, IslandSearchReserve);
            else field.SetValue(null, Activator.CreateInstance(field.FieldType, IslandSearchReserve));
        }
        if (IslandPoolField?.GetValue(world) is not Stack<Island> islands) return;
        islands.EnsureCapacity(IslandReserve * 4);
        while (islands.Count < IslandReserve)
        {
            var island = (Island)Activator.CreateInstance(typeof(Island), nonPublic: true)!;
            (IslandBodiesField?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandRoom);
            islands.Push(island);
        }
    }

    // Room in one of the library's collections, whichever kind it is; its own bags are given a larger array, their
    // items kept.
    private static void Reserve(object? collection, int room)
    {
        if (collection is null) return;
        var type = collection.GetType();
        if (type.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(collection, [room]);
            return;
        }
        if (type.Name.StartsWith("SlimBag", StringComparison.Ordinal) && LibraryField(type, "array") is { } field &&
            field.GetValue(collection) is Array items && items.Length < room)
        {
            var larger = Array.CreateInstance(items.GetType().GetElementType()!, room);
            Array.Copy(items, larger, items.Length);
            field.SetValue(collection, larger);
        }
    }

    /// <summary>
    /// The broad phase widens a moving shape's box by a random share of its velocity, drawn from a generator the
    /// library seeds from the clock. Which box a shape leaves first steers the tree's shape and so the order contacts
    /// are found and solved in: two runs of the same input parted by a fraction of a millimetre, then by whole paths.
    /// Seeded the same for every world, a game repeats in any process.
    /// </summary>
    private static void SeedBroadPhase(World w)
    {
        if (TreeRandomField?.FieldType == typeof(Random)) TreeRandomField.SetValue(w.DynamicTree, new Random(BroadPhaseSeed));
    }

    private const int BroadPhaseSeed = 20_27_01;
    private static readonly System.Reflection.FieldInfo? TreeRandomField =
        LibraryField(typeof(DynamicTree), "random");

    /// <summary>A field the physics library keeps to itself, or null where its version has none.</summary>
    private static System.Reflection.FieldInfo? LibraryField(Type type, string name) =>
        type.GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);

    private const int ArbiterReserve = 1024;
    private static readonly System.Reflection.FieldInfo? ArbiterPoolField =
        LibraryField(typeof(World), "arbiterPool");

    // The library keeps each body's contacts, the bodies it touches and its island's bodies in collections it grows
    // on the body's first contacts, a few at a time all through play; they are given room for a crowd at a counter
    // when the body is made.
    private const int ContactRoom = 8;
    private static readonly System.Reflection.FieldInfo? ConnectionsField =
        LibraryField(typeof(RigidBody), "InternalConnections");
    private static readonly System.Reflection.FieldInfo? ContactsField =
        LibraryField(typeof(RigidBody), "InternalContacts");
    private static readonly System.Reflection.FieldInfo? IslandField =
        LibraryField(typeof(RigidBody), "InternalIsland");
    private static readonly System.Reflection.FieldInfo? IslandBodiesField =
        LibraryField(typeof(Island), "InternalBodies");

    internal static void ReserveContacts(RigidBody jb)
    {
        (ConnectionsField?.GetValue(jb) as List<RigidBody>)?.EnsureCapacity(ContactRoom);
        (ContactsField?.GetValue(jb) as HashSet<Arbiter>)?.EnsureCapacity(ContactRoom);
        if (IslandField?.GetValue(jb) is Island island) (IslandBodiesField?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(ContactRoom);
    }

    /// <summary>The physics world of a scene, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.physics is PhysicsWorld w) return w;
        var made = new PhysicsWorld(scene);
        scene.physics = made;
        return made;
    }

    internal static PhysicsWorld? Active => SceneManager.activeScene?.physics as PhysicsWorld;



    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _colliders)
        {
            e.alive = false;
            if (e.collider.physicsData == e) e.collider.physicsData = null;
        }
        foreach (var e in _parked)
        {
            e.alive = false;
            if (e.collider.parkedData == e) e.collider.parkedData = null;
        }
        _parked.Clear();
        foreach (var b in _bodies)
        {
            b.alive = false;
            if (b.rb is not null && b.rb.physicsData == b) b.rb.physicsData = null;
        }
        _colliders.Clear();
        _bodies.Clear();
        _holders.Clear();
        for (int i = 0; i < _watched.Count; i++) _watched[i]._physicsWatch = null;
        _watched.Clear();
        ForgetMoved();
        _current.Clear();
        _previous.Clear();
        world.Dispose();
    }

    internal List<ColliderEntry> colliders => _colliders;
}

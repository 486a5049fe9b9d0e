using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>The kinds of object a digest of the world looks at.</summary>
public enum DigestKind { Player, Person, Vehicle, Door, Bullet, Item }

/// <summary>What a digest keeps of one object: where it is, how it is turned, whether it is there, and up to four numbers.</summary>
public struct DigestFields
{
    public Vector3 position;
    public Quaternion rotation;
    public bool active;
    public int n0, n1, n2, n3;
}

/// <summary>Fills in the fields of one object of a described type.</summary>
public delegate void DigestDescriber(Component component, ref DigestFields fields);

/// <summary>
/// A fingerprint of the world's state, taken once a second while a game is recorded and again at the same frames
/// while it is replayed: one hash of everything (any difference at all shows), a hash per kind and field (which
/// field), and four bits per object (which object). The game says which of its types count and what their numbers
/// are (<see cref="Describe"/>). Taking one allocates nothing once the lists have grown to the world's size.
/// </summary>
public sealed class WorldDigest
{
    public const int KindCount = 6;
    /// <summary>Position, rotation, presence, then the four numbers.</summary>
    public const int FieldCount = 7;
    private static readonly string[] s_kindNames = ["player", "person", "vehicle", "door", "bullet", "item"];
    private static readonly string[] s_fixedFieldNames = ["position", "rotation", "presence"];

    private sealed class Describer(DigestKind kind, string[] numbers, DigestDescriber describe)
    {
        public readonly DigestKind kind = kind;
        public readonly string[] numbers = numbers;
        public readonly DigestDescriber describe = describe;
    }

    private static readonly Dictionary<Type, Describer> s_byType = new();
    // Every type met, described or not, so a type is looked up the long way only once.
    private static readonly Dictionary<Type, Describer?> s_resolved = new();

    public ulong world;
    public readonly int[] counts = new int[KindCount];
    public readonly ushort[] fields = new ushort[KindCount * FieldCount];
    /// <summary>Four bits per object, in the order the scene holds them.</summary>
    // Sized for a crowded town from the start, so a digest taken in play never grows it.
    public byte[] objects = new byte[4096];
    public int objectCount;

    /// <summary>Registers a type of the game as one kind of object; <paramref name="numbers"/> names its numbers (up to four).</summary>
    public static void Describe(Type type, DigestKind kind, string[] numbers, DigestDescriber describe)
    {
        if (numbers.Length > 4) throw new ArgumentException("A digest keeps four numbers at most.", nameof(numbers));
        s_byType[type] = new Describer(kind, numbers, describe);
        s_resolved.Clear();
    }

    private static Describer? Resolve(Type t)
    {
        if (s_resolved.TryGetValue(t, out var d)) return d;
        for (var b = t; b is not null && d is null; b = b.BaseType) s_byType.TryGetValue(b, out d);
        s_resolved[t] = d;
        return d;
    }

    public static string KindName(DigestKind k) => s_kindNames[(int)k];

    /// <summary>Takes the digest of the active scene.</summary>
    public void Take()
    {
        world = 14695981039346656037UL;
        Array.Clear(counts);
        Span<ulong> kindField = stackalloc ulong[KindCount * FieldCount];
        kindField.Fill(14695981039346656037UL);
        objectCount = 0;
        var scene = SceneManager.activeScene;
        var objs = scene.objects;
        var f = default(DigestFields);
        Span<ulong> h = stackalloc ulong[FieldCount];
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            if (go._destroyed) continue;
            var comps = go._components;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (comp._destroyed || Resolve(comp.GetType()) is not { } d) continue;
                f = default;
                f.position = go.transform.position;
                f.rotation = go.transform.rotation;
                f.active = comp is Behaviour b ? b.isActiveAndEnabled : go._activeInHierarchy;
                d.describe(comp, ref f);
                h[0] = Mix(Mix(Mix(Seed, Bits(f.position.X)), Bits(f.position.Y)), Bits(f.position.Z));
                h[1] = Mix(Mix(Mix(Mix(Seed, Bits(f.rotation.X)), Bits(f.rotation.Y)), Bits(f.rotation.Z)), Bits(f.rotation.W));
                h[2] = Mix(Seed, f.active ? 1u : 0u);
                h[3] = Mix(Seed, (uint)f.n0);
                h[4] = Mix(Seed, (uint)f.n1);
                h[5] = Mix(Seed, (uint)f.n2);
                h[6] = Mix(Seed, (uint)f.n3);
                int k = (int)d.kind;
                int index = counts[k]++;
                ulong all = Mix(Seed, (uint)k);
                for (int j = 0; j < FieldCount; j++)
                {
                    all = Mix(all, h[j]);
                    kindField[k * FieldCount + j] = Mix(Mix(kindField[k * FieldCount + j], (uint)index), h[j]);
                }
                world = Mix(world, all);
                if (objectCount == objects.Length) Array.Resize(ref objects, objects.Length * 2);
                objects[objectCount++] = (byte)((all ^ (all >> 4) ^ (all >> 8) ^ (all >> 32)) & 15);
            }
        }
        for (int i = 0; i < fields.Length; i++)
        {
            ulong v = kindField[i];
            fields[i] = (ushort)(v ^ (v >> 16) ^ (v >> 32) ^ (v >> 48));
        }
        for (int k = 0; k < KindCount; k++) world = Mix(world, (uint)counts[k]);
    }

    private const ulong Seed = 14695981039346656037UL;
    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v;
        h *= 0x100000001B3UL;
        h ^= h >> 29;
        return h;
    }

    public bool SameAs(WorldDigest o) => world == o.world;

    /// <summary>What differs between two digests of the same frame, in words: the kinds whose numbers differ, else the first object and its fields.</summary>
    public static string Difference(WorldDigest recorded, WorldDigest now)
    {
        for (int k = 0; k < KindCount; k++)
            if (recorded.counts[k] != now.counts[k])
                return $"the number of {Plural((DigestKind)k)}: {recorded.counts[k]} recorded, {now.counts[k]} now";
        var fieldWords = new List<string>();
        int kind = -1;
        for (int k = 0; k < KindCount && kind < 0; k++)
            for (int j = 0; j < FieldCount; j++)
                if (recorded.fields[k * FieldCount + j] != now.fields[k * FieldCount + j])
                {
                    kind = k;
                    fieldWords.Add(FieldName((DigestKind)k, j));
                }
        // The first object whose bits differ, among those of the kind found (any kind when no field hash showed it).
        int n = Math.Min(recorded.objectCount, now.objectCount);
        var scene = SceneManager.activeScene;
        int objectIndex = 0;
        foreach (var (comp, d) in Described(scene))
        {
            if (objectIndex >= n) break;
            int i = objectIndex++;
            if (kind >= 0 && (int)d.kind != kind) continue;
            if (recorded.objects[i] == now.objects[i]) continue;
            string fieldsText = kind >= 0 ? string.Join(", ", fieldWords) : "its state";
            return $"{KindName(d.kind)} '{comp.gameObject.name}' ({KindName(d.kind)} {IndexInKind(scene, comp, d.kind) + 1} of {now.counts[(int)d.kind]}): {fieldsText}";
        }
        if (kind >= 0) return $"a {KindName((DigestKind)kind)}'s {string.Join(", ", fieldWords)}";
        return "the world's state (no single object shows it)";
    }

    private static string Plural(DigestKind k) => k == DigestKind.Person ? "persons" : KindName(k) + "s";

    private static string FieldName(DigestKind k, int j)
    {
        if (j < 3) return s_fixedFieldNames[j];
        foreach (var d in s_byType.Values)
            if (d.kind == k && j - 3 < d.numbers.Length) return d.numbers[j - 3];
        return $"number {j - 2}";
    }

    private static int IndexInKind(Scene scene, Component target, DigestKind kind)
    {
        int i = 0;
        foreach (var (comp, d) in Described(scene))
        {
            if (d.kind != kind) continue;
            if (ReferenceEquals(comp, target)) return i;
            i++;
        }
        return -1;
    }

    private static IEnumerable<(Component, Describer)> Described(Scene scene)
    {
        foreach (var go in scene.objects)
        {
            if (go._destroyed) continue;
            foreach (var comp in go._components)
                if (!comp._destroyed && Resolve(comp.GetType()) is { } d) yield return (comp, d);
        }
    }

    // --- kept in a replay: changes since the digest before ---------------------------------------------

    internal void Write(ByteBuffer b, WorldDigest previous)
    {
        b.UInt64(world);
        uint countMask = 0;
        for (int k = 0; k < KindCount; k++) if (counts[k] != previous.counts[k]) countMask |= 1u << k;
        b.VarUInt(countMask);
        for (int k = 0; k < KindCount; k++) if ((countMask & (1u << k)) != 0) b.VarUInt((uint)counts[k]);
        ulong fieldMask = 0;
        for (int i = 0; i < fields.Length; i++) if (fields[i] != previous.fields[i]) fieldMask |= 1UL << i;
        b.VarUInt(fieldMask);
        for (int i = 0; i < fields.Length; i++)
            if ((fieldMask & (1UL << i)) != 0)
            {
                b.Byte((byte)fields[i]);
                b.Byte((byte)(fields[i] >> 8));
            }
        b.VarUInt((uint)objectCount);
        // The objects that changed: the gap since the last one, and its four bits, in one number.
        int changed = 0;
        for (int i = 0; i < objectCount; i++) if (i >= previous.objectCount || objects[i] != previous.objects[i]) changed++;
        b.VarUInt((uint)changed);
        int last = -1;
        for (int i = 0; i < objectCount; i++)
        {
            if (i < previous.objectCount && objects[i] == previous.objects[i]) continue;
            b.VarUInt(((ulong)(i - last - 1) << 4) | objects[i]);
            last = i;
        }
    }

    /// <summary>Reads a digest written over <paramref name="previous"/> into this one.</summary>
    internal void Read(ref ByteReader r, WorldDigest previous)
    {
        world = r.UInt64();
        uint countMask = (uint)r.VarUInt();
        for (int k = 0; k < KindCount; k++) counts[k] = (countMask & (1u << k)) != 0 ? r.SmallInt(1 << 24) : previous.counts[k];
        ulong fieldMask = r.VarUInt();
        for (int i = 0; i < fields.Length; i++)
            fields[i] = (fieldMask & (1UL << i)) != 0 ? (ushort)(r.Byte() | (r.Byte() << 8)) : previous.fields[i];
        int n = r.SmallInt(1 << 24);
        if (objects.Length < n) objects = new byte[n];
        for (int i = 0; i < n; i++) objects[i] = i < previous.objectCount ? previous.objects[i] : (byte)0;
        objectCount = n;
        int changed = r.SmallInt(n);
        int at = -1;
        for (int c = 0; c < changed; c++)
        {
            ulong v = r.VarUInt();
            long next = at + 1 + (long)(v >> 4);
            if (next >= n) throw new ReplayFormatException("a digest names an object past its end");
            at = (int)next;
            objects[at] = (byte)(v & 15);
        }
    }

    public void CopyFrom(WorldDigest o)
    {
        world = o.world;
        Array.Copy(o.counts, counts, KindCount);
        Array.Copy(o.fields, fields, fields.Length);
        if (objects.Length < o.objectCount) objects = new byte[o.objects.Length];
        Array.Copy(o.objects, objects, o.objectCount);
        objectCount = o.objectCount;
    }
}

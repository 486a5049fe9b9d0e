using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Content.World;

/// <summary>A rectangle on the ground plane, x0..x1 by z0..z1.</summary>
public readonly record struct Area(float x0, float z0, float x1, float z1)
{
    public float width => x1 - x0;
    public float depth => z1 - z0;
    public Vector2 center => new((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
    public bool Contains(float x, float z) => x >= x0 && x <= x1 && z >= z0 && z <= z1;
    public Area Inset(float d) => new(x0 + d, z0 + d, x1 - d, z1 - d);
    public override string ToString() => $"x {x0}..{x1}, z {z0}..{z1}";
}

/// <summary>An opening in a wall: from a to b along the wall, between two heights (a door, a passage).</summary>
public readonly record struct Opening(float a, float b, float bottom, float top);

/// <summary>Which side of a building or room a feature sits on.</summary>
public enum Side { North, South, East, West }

/// <summary>The directions of a side, for doors and what hangs over them.</summary>
public static class Sides
{
    /// <summary>The unit direction out of the building through that side.</summary>
    public static Vector3 Outward(Side side) => side switch
    {
        Side.North => Vector3.UnitZ,
        Side.South => -Vector3.UnitZ,
        Side.East => Vector3.UnitX,
        _ => -Vector3.UnitX,
    };

    /// <summary>The heading (degrees about y) that faces out through that side.</summary>
    public static float Heading(Side side) => side switch { Side.North => 0f, Side.South => 180f, Side.East => 90f, _ => 270f };
}

/// <summary>
/// The small builder helpers the layout tables are turned into objects with: solid blocks, slabs with holes,
/// walls with openings, ramps, signs and trigger volumes. Every block is a unit box scaled to size, so all
/// pieces share one mesh and the surface materials of <see cref="Palette"/>.
/// </summary>
public sealed class WorldKit
{
    public readonly Palette palette = new();
    /// <summary>Points that furniture must leave free: the spots, seats, toilets and posts people stand on.</summary>
    public readonly List<Vector3> keepClear = new();
    /// <summary>Radius around a keep-clear point inside which no furniture is placed.</summary>
    public const float ClearRadius = 0.7f;
    /// <summary>The go-menu spots: not even a chair or a stool without a collider stands where the player arrives.</summary>
    public readonly List<Vector3> spotsClear = new();
    /// <summary>Radius around a spot inside which no furniture at all is placed.</summary>
    public const float SpotClearRadius = 0.7f;

    public int blocks { get; private set; }
    public int colliders { get; private set; }
    public int droppedFurniture { get; private set; }

    private readonly Mesh _box = Mesh.Primitive(PrimitiveType.Box);

    /// <summary>A box from its corners. A null material makes an invisible collider; solid false a visual only.</summary>
    public GameObject? Block(Transform parent, string name, Vector3 min, Vector3 max, Material? material, bool solid = true, bool furniture = false)
    {
        var size = max - min;
        if (size.X <= 1e-4f || size.Y <= 1e-4f || size.Z <= 1e-4f) return null;
        if (furniture && ((solid && BlocksKeepClear(min, max)) || Blocks(spotsClear, SpotClearRadius, min, max)))
        {
            droppedFurniture++;
            return null;
        }
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = (min + max) * 0.5f;
        go.transform.localScale = size;
        if (material is not null)
        {
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = _box;
            mr.material = material;
        }
        if (solid)
        {
            go.AddComponent<BoxCollider>();
            colliders++;
        }
        blocks++;
        return go;
    }

    public GameObject? Block(Transform parent, string name, Area area, float y0, float y1, Material? material, bool solid = true, bool furniture = false) =>
        Block(parent, name, new Vector3(area.x0, y0, area.z0), new Vector3(area.x1, y1, area.z1), material, solid, furniture);

    /// <summary>A box of a given size standing on the floor at a centre point, turned by a heading.</summary>
    public GameObject? Prop(Transform parent, string name, Vector3 footCenter, Vector3 size, float heading, Material material, bool solid = true)
    {
        {
            // Footprint of the turned box, for the keep-clear test.
            float rad = heading * Mathf.Deg2Rad;
            float ex = MathF.Abs(MathF.Cos(rad)) * size.X * 0.5f + MathF.Abs(MathF.Sin(rad)) * size.Z * 0.5f;
            float ez = MathF.Abs(MathF.Sin(rad)) * size.X * 0.5f + MathF.Abs(MathF.Cos(rad)) * size.Z * 0.5f;
            var min = new Vector3(footCenter.X - ex, footCenter.Y, footCenter.Z - ez);
            var max = new Vector3(footCenter.X + ex, footCenter.Y + size.Y, footCenter.Z + ez);
            if ((solid && BlocksKeepClear(min, max)) || Blocks(spotsClear, SpotClearRadius, min, max)) { droppedFurniture++; return null; }
        }
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = footCenter + new Vector3(0, size.Y * 0.5f, 0);
        go.transform.localRotation = Rotation.Euler(0, heading, 0);
        go.transform.localScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = _box;
        mr.material = material;
        if (solid) { go.AddComponent<BoxCollider>(); colliders++; }
        blocks++;
        return go;
    }

    private bool BlocksKeepClear(Vector3 min, Vector3 max) => Blocks(keepClear, ClearRadius, min, max);

    private static bool Blocks(List<Vector3> points, float radius, Vector3 min, Vector3 max)
    {
        foreach (var p in points)
        {
            if (p.Y < min.Y - 0.6f || p.Y > max.Y + 0.1f) continue;
            float dx = MathF.Max(0, MathF.Max(min.X - p.X, p.X - max.X));
            float dz = MathF.Max(0, MathF.Max(min.Z - p.Z, p.Z - max.Z));
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }

    /// <summary>A horizontal slab over an outline with rectangular holes (stair wells, basins): split into boxes.</summary>
    public void Slab(Transform parent, string name, Area outline, float bottom, float top, Material? material, bool solid = true, params Area[] holes)
    {
        var xs = new List<float> { outline.x0, outline.x1 };
        foreach (var h in holes)
        {
            if (h.x0 > outline.x0 && h.x0 < outline.x1) xs.Add(h.x0);
            if (h.x1 > outline.x0 && h.x1 < outline.x1) xs.Add(h.x1);
        }
        xs.Sort();
        int part = 0;
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            float xa = xs[i], xb = xs[i + 1];
            if (xb - xa < 1e-3f) continue;
            float mid = (xa + xb) * 0.5f;
            // Along z, the pieces of this column between the holes that cross it.
            var cuts = new List<(float, float)>();
            foreach (var h in holes)
                if (mid > h.x0 && mid < h.x1) cuts.Add((h.z0, h.z1));
            cuts.Sort();
            float z = outline.z0;
            foreach (var (c0, c1) in cuts)
            {
                if (c0 > z) Block(parent, $"{name} {part++}", new Area(xa, z, xb, MathF.Min(c0, outline.z1)), bottom, top, material, solid);
                z = MathF.Max(z, c1);
            }
            if (z < outline.z1) Block(parent, $"{name} {part++}", new Area(xa, z, xb, outline.z1), bottom, top, material, solid);
        }
    }

    /// <summary>A wall along x at <paramref name="z"/>, centred on that line, with openings given in x.</summary>
    public void WallX(Transform parent, string name, float z, float x0, float x1, float y0, float y1, float thickness, Material material, params Opening[] openings) =>
        Wall(parent, name, true, z, x0, x1, y0, y1, thickness, material, openings);

    /// <summary>A wall along z at <paramref name="x"/>, centred on that line, with openings given in z.</summary>
    public void WallZ(Transform parent, string name, float x, float z0, float z1, float y0, float y1, float thickness, Material material, params Opening[] openings) =>
        Wall(parent, name, false, x, z0, z1, y0, y1, thickness, material, openings);

    private void Wall(Transform parent, string name, bool alongX, float line, float a0, float a1, float y0, float y1, float t, Material material, Opening[] openings)
    {
        var sorted = new List<Opening>(openings);
        sorted.Sort((p, q) => p.a.CompareTo(q.a));
        float a = a0;
        int part = 0;
        void Piece(float from, float to, float lo, float hi)
        {
            if (to - from < 1e-3f || hi - lo < 1e-3f) return;
            Vector3 min = alongX ? new(from, lo, line - t * 0.5f) : new(line - t * 0.5f, lo, from);
            Vector3 max = alongX ? new(to, hi, line + t * 0.5f) : new(line + t * 0.5f, hi, to);
            Block(parent, $"{name} {part++}", min, max, material);
        }
        foreach (var o in sorted)
        {
            float oa = MathF.Max(o.a, a0), ob = MathF.Min(o.b, a1);
            if (ob <= oa) continue;
            Piece(a, oa, y0, y1);
            Piece(oa, ob, y0, MathF.Max(y0, o.bottom));
            Piece(oa, ob, MathF.Min(y1, o.top), y1);
            a = MathF.Max(a, ob);
        }
        Piece(a, a1, y0, y1);
    }

    /// <summary>
    /// A straight ramp whose walking surface runs from <paramref name="low"/> to <paramref name="high"/> (centres of
    /// its end edges), <paramref name="width"/> across. The collider is a turned slab; a material draws it, else steps
    /// of <paramref name="stepMaterial"/> are drawn over it without colliders.
    /// </summary>
    public GameObject Ramp(Transform parent, string name, Vector3 low, Vector3 high, float width, Material? material, Material? stepMaterial = null, int steps = 0)
    {
        const float Thickness = 0.3f;
        var run = high - low;
        var flat = new Vector3(run.X, 0, run.Z);
        float length = run.Length();
        float heading = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(run.Y, flat.Length()) * Mathf.Rad2Deg;
        var rot = Rotation.Euler(pitch, heading, 0);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = (low + high) * 0.5f - up * (Thickness * 0.5f);
        go.transform.localRotation = rot;
        go.transform.localScale = new Vector3(width, Thickness, length);
        go.AddComponent<BoxCollider>();
        colliders++;
        blocks++;
        if (material is not null)
        {
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = _box;
            mr.material = material;
        }
        if (stepMaterial is not null && steps > 0)
        {
            // Visual steps: each tread at the height the ramp reaches at its far edge.
            var dir = Vector3.Normalize(flat);
            var side = new Vector3(dir.Z, 0, -dir.X);
            float runLen = flat.Length() / steps;
            for (int i = 0; i < steps; i++)
            {
                float topY = low.Y + run.Y * (i + 1) / steps;
                var c0 = new Vector3(low.X, 0, low.Z) + dir * (runLen * i);
                var c1 = c0 + dir * runLen;
                var a = c0 - side * (width * 0.5f);
                var b = c1 + side * (width * 0.5f);
                Block(parent, $"{name} step {i}", new Vector3(MathF.Min(a.X, b.X), low.Y - 0.02f, MathF.Min(a.Z, b.Z)),
                    new Vector3(MathF.Max(a.X, b.X), topY, MathF.Max(a.Z, b.Z)), stepMaterial, solid: false);
            }
        }
        return go;
    }

    /// <summary>A camera-facing sign with the English name over the Japanese one.</summary>
    public GameObject Sign(Transform parent, string name, Vector3 position, string english, string japanese, float size = 0.6f, Color? color = null)
    {
        // Fixed, so the follow camera keeps out of it as out of any drawn piece.
        var go = new GameObject("Sign " + name, parent) { isStatic = true };
        go.transform.localPosition = position;
        var label = go.AddComponent<TextLabel3D>();
        label.text = english + "\n" + japanese;
        label.characterSize = size;
        label.color = color ?? Color.white;
        label.faceCamera = true;
        var tc = go.AddComponent<TextController>();
        tc.textLabel = label;
        return go;
    }

    /// <summary>A trigger volume between two corners.</summary>
    public GameObject Trigger(Transform parent, string name, Vector3 min, Vector3 max)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.size = max - min;
        box.isTrigger = true;
        return go;
    }

    private readonly Mesh _plane = Mesh.Primitive(PrimitiveType.Plane);

    /// <summary>
    /// A water surface over an area at a height: one flat face, so nothing of it lies on top of itself and nothing
    /// shares its plane (a thin box would show its underside through the top, and flicker where that meets a kerb).
    /// </summary>
    public GameObject WaterSurface(Transform parent, string name, Area area, float y, Material material)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = new Vector3(area.center.X, y, area.center.Y);
        // The shared plane is 10 m square.
        go.transform.localScale = new Vector3(area.width / 10f, 1f, area.depth / 10f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = _plane;
        mr.material = material;
        blocks++;
        return go;
    }

    // Shared meshes of the props: few segments, as they are many and merged into the static world.
    private readonly Mesh _trunk = MeshBuilder.Cylinder(0.5f, 1f, 7);
    private readonly Mesh _canopy = MeshBuilder.Sphere(0.5f, 9, 6);
    private readonly Mesh _post = MeshBuilder.Cylinder(0.5f, 1f, 6);
    private readonly Mesh _contact = ContactShadowMesh(12);
    private readonly Material _shadow = new("ContactShadow", new Color(0.05f, 0.06f, 0.08f, 0.999f)) { lit = false, transparent = true };

    /// <summary>A static visual piece: a shared mesh placed by its centre and scaled, with no collider.</summary>
    public GameObject Piece(Transform parent, string name, Mesh mesh, Vector3 center, Vector3 scale, Material material, float heading = 0f)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = center;
        go.transform.localRotation = Rotation.Euler(0, heading, 0);
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        blocks++;
        return go;
    }

    /// <summary>A soft round shadow on the ground under a standing thing, darkest in the middle.</summary>
    public void ContactShadow(Transform parent, Vector3 foot, float radiusX, float radiusZ, float heading = 0f) =>
        Piece(parent, "Contact shadow", _contact, foot + new Vector3(0, 0.02f, 0), new Vector3(radiusX, 1f, radiusZ), _shadow, heading);

    // A disc of unit radius facing up whose vertex alpha fades from the middle to nothing at the rim.
    private static Mesh ContactShadowMesh(int segments)
    {
        var verts = new Vector3[segments + 1];
        var norms = new Vector3[segments + 1];
        var cols = new Color[segments + 1];
        var tris = new int[segments * 3];
        verts[0] = Vector3.Zero;
        cols[0] = new Color(1f, 1f, 1f, 0.42f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            verts[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            cols[i + 1] = new Color(1f, 1f, 1f, 0f);
            tris[i * 3] = 0; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = (i + 1) % segments + 1;
        }
        for (int i = 0; i <= segments; i++) norms[i] = Vector3.UnitY;
        var m = new Mesh { name = "ContactShadow", vertices = verts, normals = norms, colors = cols, triangles = tris, uv = new Vector2[segments + 1] };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// A tree: a round trunk and a crown of layered canopies in two greens, a soft shadow under it. Only the trunk is
    /// solid (the same collider as before).
    /// </summary>
    public void Tree(Transform parent, Vector3 foot, float height = 5f)
    {
        Block(parent, "Trunk", foot + new Vector3(-0.2f, 0, -0.2f), foot + new Vector3(0.2f, height * 0.55f, 0.2f), null);
        float girth = MathF.Min(0.42f, 0.12f + height * 0.05f);
        Piece(parent, "Trunk", _trunk, foot + new Vector3(0, height * 0.3f, 0), new Vector3(girth, height * 0.6f, girth), palette.trunk);
        // Each tree turns its crown a little its own way, so a row does not look stamped out.
        float turn = (foot.X * 37.1f + foot.Z * 17.3f) % 360f;
        float w = MathF.Min(3.2f, 1.2f + height * 0.4f);
        Piece(parent, "Crown", _canopy, foot + new Vector3(0, height * 0.55f, 0), new Vector3(w, height * 0.38f, w), palette.leaves, turn);
        var side = Vector3.Transform(new Vector3(w * 0.22f, 0, w * 0.12f), Rotation.Euler(0, turn, 0));
        Piece(parent, "Crown", _canopy, foot + side + new Vector3(0, height * 0.72f, 0), new Vector3(w * 0.78f, height * 0.32f, w * 0.78f), palette.leavesLight, turn);
        Piece(parent, "Crown top", _canopy, foot - side * 0.6f + new Vector3(0, height * 0.88f, 0), new Vector3(w * 0.5f, height * 0.24f, w * 0.5f), palette.leavesLight, turn);
        ContactShadow(parent, foot, w * 0.55f, w * 0.55f);
    }

    /// <summary>An indoor plant: a pot with a small crown, sized for a room (a tree's crown would fill it).</summary>
    public void Plant(Transform parent, Vector3 foot)
    {
        Block(parent, "Plant pot", foot + new Vector3(-0.22f, 0, -0.22f), foot + new Vector3(0.22f, 0.4f, 0.22f), palette.trunk, furniture: true);
        Block(parent, "Plant", foot + new Vector3(-0.32f, 0.4f, -0.32f), foot + new Vector3(0.32f, 1.3f, 0.32f), palette.leaves, solid: false, furniture: true);
    }


    /// <summary>A bush: two round masses of leaves on the ground. Drawn only; it stops nobody.</summary>
    public void Bush(Transform parent, Vector3 foot, float size = 1f)
    {
        Piece(parent, "Bush", _canopy, foot + new Vector3(0, 0.35f * size, 0), new Vector3(1.3f, 0.8f, 1.1f) * size, palette.hedge);
        Piece(parent, "Bush", _canopy, foot + new Vector3(0.35f * size, 0.5f * size, 0.1f * size), new Vector3(0.8f, 0.6f, 0.8f) * size, palette.leavesLight);
    }

    /// <summary>A street lamp: a round post with a curved arm and a lit head hanging from it.</summary>
    public void Lamp(Transform parent, Vector3 foot)
    {
        Block(parent, "Lamp post", foot + new Vector3(-0.08f, 0, -0.08f), foot + new Vector3(0.08f, 4.2f, 0.08f), null);
        Piece(parent, "Lamp base", _post, foot + new Vector3(0, 0.3f, 0), new Vector3(0.26f, 0.6f, 0.26f), palette.metal);
        Piece(parent, "Lamp post", _post, foot + new Vector3(0, 2.25f, 0), new Vector3(0.13f, 4.5f, 0.13f), palette.metal);
        Block(parent, "Lamp arm", foot + new Vector3(-0.05f, 4.42f, -0.05f), foot + new Vector3(0.05f, 4.5f, 0.7f), palette.metal, solid: false);
        Block(parent, "Lamp hood", foot + new Vector3(-0.2f, 4.34f, 0.45f), foot + new Vector3(0.2f, 4.46f, 1.0f), palette.metal, solid: false);
        Block(parent, "Lamp head", foot + new Vector3(-0.16f, 4.28f, 0.5f), foot + new Vector3(0.16f, 4.34f, 0.95f), palette.lampLight, solid: false);
        ContactShadow(parent, foot, 0.35f, 0.35f);
    }

    /// <summary>A park bench facing a heading: slatted seat and back on two iron frames.</summary>
    public void Bench(Transform parent, Vector3 foot, float heading)
    {
        // The seat's collider is the one the bench always had.
        var seat = Prop(parent, "Bench", foot, new Vector3(1.6f, 0.45f, 0.5f), heading, palette.wood);
        if (seat is null) return;
        seat.GetComponent<MeshRenderer>()!.enabled = false;
        var rot = Rotation.Euler(0, heading, 0);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        for (int i = 0; i < 3; i++)
            Piece(parent, "Bench slat", Mesh.Primitive(PrimitiveType.Box), At(0, 0.43f, -0.17f + i * 0.17f), new Vector3(1.6f, 0.04f, 0.13f), palette.wood, heading);
        for (int i = 0; i < 2; i++)
            Piece(parent, "Bench back slat", Mesh.Primitive(PrimitiveType.Box), At(0, 0.62f + i * 0.2f, -0.26f), new Vector3(1.6f, 0.12f, 0.04f), palette.wood, heading);
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            Piece(parent, "Bench leg", Mesh.Primitive(PrimitiveType.Box), At(x, 0.2f, 0), new Vector3(0.06f, 0.4f, 0.45f), palette.darkMetal, heading);
            Piece(parent, "Bench frame", Mesh.Primitive(PrimitiveType.Box), At(x, 0.62f, -0.27f), new Vector3(0.06f, 0.5f, 0.05f), palette.darkMetal, heading);
        }
        ContactShadow(parent, foot, 0.95f, 0.4f, heading);
    }

    /// <summary>A car standing on a ground point, lengthwise along z: a solid body and a drawn cabin on it.</summary>
    public void Car(Transform parent, string name, Vector3 foot, Material paint, Material cabin)
    {
        ContactShadow(parent, foot, 1.2f, 2.6f);
        Block(parent, name, foot + new Vector3(-0.9f, 0.2f, -2.2f), foot + new Vector3(0.9f, 1.0f, 2.2f), paint);
        Block(parent, name + " cabin", foot + new Vector3(-0.8f, 1.0f, -1.2f), foot + new Vector3(0.8f, 1.5f, 1.0f), cabin, solid: false);
        // Wheels under the body's sides, lights front and back, a bumper at each end.
        foreach (float z in new[] { -1.45f, 1.45f })
            foreach (float x in new[] { -0.82f, 0.82f })
            {
                var wheel = Piece(parent, name + " wheel", _wheel, foot + new Vector3(x, 0.33f, z), new Vector3(0.66f, 0.22f, 0.66f), palette.darkMetal);
                wheel.transform.localRotation = Rotation.Euler(0, 0, 90f);
            }
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            Block(parent, name + " headlight", foot + new Vector3(x - 0.18f, 0.7f, 2.2f), foot + new Vector3(x + 0.18f, 0.85f, 2.23f), palette.lampLight, solid: false);
            Block(parent, name + " tail light", foot + new Vector3(x - 0.16f, 0.7f, -2.23f), foot + new Vector3(x + 0.16f, 0.82f, -2.2f), palette.red, solid: false);
        }
        Block(parent, name + " bumper", foot + new Vector3(-0.92f, 0.25f, 2.2f), foot + new Vector3(0.92f, 0.42f, 2.3f), palette.darkMetal, solid: false);
        Block(parent, name + " bumper", foot + new Vector3(-0.92f, 0.25f, -2.3f), foot + new Vector3(0.92f, 0.42f, -2.2f), palette.darkMetal, solid: false);
    }

    private readonly Mesh _wheel = MeshBuilder.Cylinder(0.5f, 1f, 10);

    /// <summary>
    /// A fence along a straight line between two ground points: a low stone base, posts and a top rail drawn,
    /// and one invisible collider of the full height so nobody climbs through.
    /// </summary>
    public void Fence(Transform parent, string name, Vector3 a, Vector3 b, float height = 1.6f)
    {
        var min = Vector3.Min(a, b) - new Vector3(0.06f, 0, 0.06f);
        var max = Vector3.Max(a, b) + new Vector3(0.06f, height, 0.06f);
        Block(parent, name, min, max, null);
        Block(parent, name + " base", min - new Vector3(0.04f, 0, 0.04f), new Vector3(max.X + 0.04f, a.Y + 0.5f, max.Z + 0.04f), palette.stone, solid: false);
        Block(parent, name + " rail", new Vector3(min.X, a.Y + height - 0.08f, min.Z), max, palette.metal, solid: false);
        var dir = b - a;
        float len = dir.Length();
        if (len < 1e-3f) return;
        dir /= len;
        for (float d = 0; d <= len; d += 2.5f)
        {
            var p = a + dir * d;
            Block(parent, name + " post", p + new Vector3(-0.05f, 0.5f, -0.05f), p + new Vector3(0.05f, height, 0.05f), palette.metal, solid: false);
        }
    }
}

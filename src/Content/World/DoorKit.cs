using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Content.World;

/// <summary>A door hung in a wall opening: where its middle is on the wall line, which way is along the wall and into the room it swings to.</summary>
public readonly record struct DoorPlace(string name, Vector3 center, Vector3 along, Vector3 inward, float width, float wallThickness, bool opener = true);

/// <summary>
/// Hangs hinged doors in the openings the walls leave: one leaf, or two for a wide opening. Each leaf is a moving
/// body on a hinge whose local z axis points up, so it turns about its local z; its open angle is 88 or -88,
/// whichever swings it into the room. A volume across the doorway opens the door for persons walking through.
/// </summary>
public static class DoorKit
{
    /// <summary>Openings at least this wide get two leaves.</summary>
    public const float DoubleDoorWidth = 2.4f;
    public const float LeafHeight = 2.25f;
    public const float LeafThickness = 0.05f;
    /// <summary>Open angle of a leaf whose positive turn swings it into the room.</summary>
    public const int OpenAngle = 88;

    private static readonly Material s_leaf = new("DoorLeaf", new Color(0.55f, 0.38f, 0.24f));
    private static readonly Material s_glassLeaf = new("DoorGlass", new Color(0.62f, 0.75f, 0.82f)) { emission = new Color(0.04f, 0.06f, 0.08f) };

    /// <summary>Hangs a door; returns its leaves.</summary>
    public static Door[] Hang(Transform parent, DoorPlace d, float floorY, bool glass = false)
    {
        var root = new GameObject("Door " + d.name, parent);
        root.transform.position = new Vector3(d.center.X, floorY, d.center.Z);
        bool two = d.width >= DoubleDoorWidth - 1e-3f;
        float gap = 0.02f;
        float leafWidth = two ? d.width * 0.5f - gap : d.width - gap * 2f;
        // The hinge line sits at the wall's inner face, so a shut leaf lies flush with it.
        var hingeLine = new Vector3(d.center.X, floorY + 0.01f, d.center.Z) + d.inward * MathF.Max(0f, d.wallThickness * 0.5f - LeafThickness);
        var half = d.along * (d.width * 0.5f - gap);
        var material = glass ? s_glassLeaf : s_leaf;
        var leaves = new List<Door>(2);
        var entries = new List<Door.DoorGet>(2);
        // First leaf hinged at the -along jamb, reaching along +along; the second hinged at the other jamb, reaching back.
        leaves.Add(Leaf(root.transform, d.name + " leaf 1", hingeLine - half, d.along, d.inward, leafWidth, material, entries));
        if (two) leaves.Add(Leaf(root.transform, d.name + " leaf 2", hingeLine + half, -d.along, d.inward, leafWidth, material, entries));
        foreach (var leaf in leaves) leaf.UseDoors = new List<Door.DoorGet>(entries);
        if (d.opener)
        {
            // Deep enough on both sides that a walker is inside before it reaches the leaf's swing.
            var across = new Vector3(MathF.Abs(d.inward.X), 0, MathF.Abs(d.inward.Z));
            var alongAbs = new Vector3(MathF.Abs(d.along.X), 0, MathF.Abs(d.along.Z));
            var size = alongAbs * (d.width + 0.6f) + across * (leafWidth * 2f + 1.2f) + new Vector3(0, 2.2f, 0);
            var vol = new GameObject(d.name + " opener", root.transform);
            vol.transform.position = new Vector3(d.center.X, floorY + 1.1f, d.center.Z);
            var box = vol.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = size;
            vol.AddComponent<DoorOpener>().door = leaves[0];
        }
        return leaves.ToArray();
    }

    private static Door Leaf(Transform root, string name, Vector3 hinge, Vector3 reach, Vector3 inward, float width, Material material, List<Door.DoorGet> entries)
    {
        // Hinge frame: local z up, local x along the leaf from the hinge; a positive turn about z swings x toward up × x.
        // The frame holds the hinge's axes; the hinge itself turns only about its local z, which reads back as its angle.
        var up = Vector3.UnitY;
        var frame = new GameObject(name + " frame", root);
        frame.transform.position = hinge;
        frame.transform.rotation = Rotation.FromBasis(reach, Vector3.Cross(up, reach), up);
        var pivot = new GameObject(name + " hinge", frame.transform);
        int open = Vector3.Dot(Vector3.Cross(up, reach), inward) > 0f ? OpenAngle : -OpenAngle;

        var leaf = new GameObject(name, pivot.transform) { tag = DoorAction.DoorTag };
        leaf.transform.localPosition = new Vector3(width * 0.5f, 0f, LeafHeight * 0.5f);
        leaf.transform.localScale = new Vector3(width, LeafThickness, LeafHeight);
        var mr = leaf.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(PrimitiveType.Box);
        mr.material = material;
        leaf.AddComponent<BoxCollider>();
        // A moving body: the bake leaves it out, and it pushes the player aside as it swings.
        var body = leaf.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var door = leaf.AddComponent<Door>();
        entries.Add(new Door.DoorGet { Door = leaf, CloseValue = 0, OpenValue = open, RotationOrigin = pivot.transform });
        return door;
    }
}

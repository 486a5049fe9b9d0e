using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;

namespace SchoolTown.Content.Walkthrough;

/// <summary>
/// Pieces the walk-through scenes are put together from: houses with doors and windows, floors, solid stairs,
/// slopes, and furniture. Everything stands on the world kit's blocks, so it is merged and collided like the town.
/// </summary>
public sealed class BuildingKit
{
    public readonly WorldKit kit = new();
    public Palette palette => kit.palette;

    /// <summary>Height of one storey, floor to floor.</summary>
    public const float Storey = 3f;
    public const float WallThickness = 0.2f;
    /// <summary>Rise of one stair step: under the mover's step height, so stairs are walked, not jumped.</summary>
    public const float StepRise = 0.2f;

    public void Ground(Transform parent, Area area, Material material) =>
        kit.Block(parent, "Ground", area, -0.2f, 0f, material);

    /// <summary>
    /// A house over <paramref name="area"/> with <paramref name="storeys"/> floors, a door on the south side (low z),
    /// windows all round and a flat roof. Upper floors leave a well at the east end for stairs.
    /// </summary>
    public void House(Transform parent, string name, Area area, int storeys, Material walls, Material floor, bool stairs = true)
    {
        var root = new GameObject(name, parent) { isStatic = true }.transform;
        float top = storeys * Storey;
        float doorMid = area.center.X;
        var well = new Area(area.x1 - 1.6f, area.z0 + 0.6f, area.x1 - 0.2f, area.z0 + 0.6f + Storey / StepRise * 0.3f);
        for (int s = 0; s < storeys; s++)
        {
            float y0 = s * Storey, y1 = y0 + Storey;
            var windows = new List<Opening>();
            for (float x = area.x0 + 1.2f; x + 1.2f < area.x1 - 0.6f; x += 2.6f)
                if (s > 0 || MathF.Abs(x + 0.6f - doorMid) > 1.4f) windows.Add(new Opening(x, x + 1.2f, y0 + 0.9f, y0 + 2.1f));
            var south = new List<Opening>(windows);
            if (s == 0) south.Add(new Opening(doorMid - 0.7f, doorMid + 0.7f, y0, y0 + 2.3f));
            kit.WallX(root, name + " south", area.z0, area.x0, area.x1, y0, y1, WallThickness, walls, south.ToArray());
            kit.WallX(root, name + " north", area.z1, area.x0, area.x1, y0, y1, WallThickness, walls, windows.ToArray());
            var side = new[] { new Opening(area.center.Y - 0.6f, area.center.Y + 0.6f, y0 + 0.9f, y0 + 2.1f) };
            kit.WallZ(root, name + " west", area.x0, area.z0, area.z1, y0, y1, WallThickness, walls, side);
            kit.WallZ(root, name + " east", area.x1, area.z0, area.z1, y0, y1, WallThickness, walls, side);
            var inner = area.Inset(WallThickness * 0.5f);
            if (s == 0) kit.Block(root, name + " floor", inner, 0f, 0.05f, floor);
            else if (stairs) kit.Slab(root, name + " floor " + s, inner, y0 - 0.2f, y0, floor, true, well);
            else kit.Block(root, name + " floor " + s, inner, y0 - 0.2f, y0, floor);
            if (stairs && s + 1 < storeys)
                Stairs(root, name + " stairs " + s, new Vector3(well.center.X, y0, well.z0), 0f, well.width, Storey, palette.wood);
        }
        kit.Block(root, name + " roof", new Area(area.x0 - 0.3f, area.z0 - 0.3f, area.x1 + 0.3f, area.z1 + 0.3f), top, top + 0.25f, palette.roof);
    }

    /// <summary>
    /// Solid stairs from a foot point (centre of the lowest step's front edge) rising <paramref name="height"/>
    /// towards a heading, each step <see cref="StepRise"/> high and 0.3 deep.
    /// </summary>
    public void Stairs(Transform parent, string name, Vector3 foot, float heading, float width, float height, Material material)
    {
        int steps = Math.Max(1, (int)MathF.Round(height / StepRise));
        float rise = height / steps;
        for (int i = 0; i < steps; i++)
        {
            var along = Vector3.Transform(new Vector3(0, 0, i * 0.3f + 0.15f), Rotation.Euler(0, heading, 0));
            kit.Prop(parent, $"{name} {i}", foot + along, new Vector3(width, rise * (i + 1), 0.3f), heading, material);
        }
    }

    /// <summary>A slope of a given angle from a foot line centre, towards a heading, up to a height, with a landing on top.</summary>
    public void Slope(Transform parent, string name, Vector3 foot, float heading, float degrees, float height, float width, Material material)
    {
        float run = height / MathF.Tan(degrees * Mathf.Deg2Rad);
        var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, heading, 0));
        var high = foot + dir * run + new Vector3(0, height, 0);
        kit.Ramp(parent, name, foot, high, width, material);
        var landing = high + dir * 1.5f;
        kit.Prop(parent, name + " landing", new Vector3(landing.X, 0, landing.Z), new Vector3(width, height, 3f), heading, material);
        kit.Sign(parent, name, high + dir * 1.5f + new Vector3(0, 1.6f, 0), $"{degrees:0}° slope", $"{degrees:0}度の坂", 0.35f);
    }

    // --- furniture: each stands on a floor point and faces a heading ---

    public void Table(Transform p, Vector3 at, float heading, float w = 1.4f, float d = 0.8f)
    {
        kit.Prop(p, "Table top", at + new Vector3(0, 0.7f, 0), new Vector3(w, 0.05f, d), heading, palette.wood, solid: false);
        kit.Prop(p, "Table", at, new Vector3(w * 0.9f, 0.7f, d * 0.85f), heading, palette.trunk);
    }

    public void Chair(Transform p, Vector3 at, float heading)
    {
        kit.Prop(p, "Chair", at, new Vector3(0.45f, 0.45f, 0.45f), heading, palette.wood);
        var back = Vector3.Transform(new Vector3(0, 0, -0.2f), Rotation.Euler(0, heading, 0));
        kit.Prop(p, "Chair back", at + back + new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.5f, 0.05f), heading, palette.wood, solid: false);
    }

    public void Bed(Transform p, Vector3 at, float heading)
    {
        kit.Prop(p, "Bed", at, new Vector3(1f, 0.45f, 2f), heading, palette.wood);
        kit.Prop(p, "Mattress", at + new Vector3(0, 0.45f, 0), new Vector3(0.95f, 0.15f, 1.9f), heading, palette.white, solid: false);
        var head = Vector3.Transform(new Vector3(0, 0, -0.7f), Rotation.Euler(0, heading, 0));
        kit.Prop(p, "Pillow", at + head + new Vector3(0, 0.6f, 0), new Vector3(0.6f, 0.12f, 0.35f), heading, palette.fabric, solid: false);
    }

    public void Shelf(Transform p, Vector3 at, float heading)
    {
        kit.Prop(p, "Shelf", at, new Vector3(1.2f, 1.9f, 0.4f), heading, palette.wood);
        for (int i = 0; i < 4; i++)
        {
            var front = Vector3.Transform(new Vector3(0, 0, 0.21f), Rotation.Euler(0, heading, 0));
            kit.Prop(p, "Books", at + front + new Vector3(0, 0.15f + i * 0.45f, 0), new Vector3(1f, 0.3f, 0.02f), heading,
                i % 2 == 0 ? palette.red : palette.fabric, solid: false);
        }
    }

    public void Sofa(Transform p, Vector3 at, float heading)
    {
        kit.Prop(p, "Sofa", at, new Vector3(2f, 0.45f, 0.9f), heading, palette.fabric);
        var back = Vector3.Transform(new Vector3(0, 0, -0.35f), Rotation.Euler(0, heading, 0));
        kit.Prop(p, "Sofa back", at + back + new Vector3(0, 0.45f, 0), new Vector3(2f, 0.45f, 0.2f), heading, palette.fabric, solid: false);
    }

    public void Plant(Transform p, Vector3 at)
    {
        kit.Prop(p, "Pot", at, new Vector3(0.4f, 0.4f, 0.4f), 0, palette.brick);
        kit.Prop(p, "Leaves", at + new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.7f, 0.6f), 45f, palette.leaves, solid: false);
    }

    public void Crate(Transform p, Vector3 at, float size, float heading) =>
        kit.Prop(p, "Crate", at, new Vector3(size, size, size), heading, palette.wood);
}

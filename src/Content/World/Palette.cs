using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>
/// The few surface materials of the town. Every static piece of one surface shares one material, so the
/// renderer merges the whole world into a handful of meshes per tile.
/// </summary>
public sealed class Palette
{
    public readonly Material grass = new("Grass", new Color(0.36f, 0.58f, 0.30f));
    public readonly Material ground = new("Ground", new Color(0.62f, 0.55f, 0.44f));
    public readonly Material asphalt = new("Asphalt", new Color(0.27f, 0.28f, 0.30f));
    public readonly Material pavement = new("Pavement", new Color(0.70f, 0.69f, 0.66f));
    public readonly Material roadLine = new("RoadLine", new Color(0.95f, 0.95f, 0.90f));
    public readonly Material schoolWall = new("SchoolWall", new Color(0.93f, 0.90f, 0.82f));
    public readonly Material innerWall = new("InnerWall", new Color(0.96f, 0.95f, 0.92f));
    public readonly Material woodFloor = new("WoodFloor", new Color(0.72f, 0.55f, 0.36f));
    public readonly Material tile = new("Tile", new Color(0.66f, 0.74f, 0.78f));
    public readonly Material roof = new("Roof", new Color(0.45f, 0.30f, 0.26f));
    public readonly Material window = new("Window", new Color(0.45f, 0.62f, 0.78f)) { emission = new Color(0.05f, 0.08f, 0.12f) };
    public readonly Material wood = new("Wood", new Color(0.60f, 0.42f, 0.25f));
    public readonly Material metal = new("Metal", new Color(0.62f, 0.64f, 0.68f));
    public readonly Material fabric = new("Fabric", new Color(0.25f, 0.35f, 0.60f));
    public readonly Material red = new("Red", new Color(0.78f, 0.18f, 0.15f));
    public readonly Material brick = new("Brick", new Color(0.66f, 0.38f, 0.30f));
    public readonly Material plaster = new("Plaster", new Color(0.86f, 0.82f, 0.74f));
    public readonly Material darkPanel = new("DarkPanel", new Color(0.16f, 0.30f, 0.22f));
    public readonly Material white = new("White", new Color(0.97f, 0.97f, 0.97f));
    public readonly Material water = new("Water", new Color(0.25f, 0.55f, 0.85f, 0.75f));
    public readonly Material trunk = new("Trunk", new Color(0.42f, 0.30f, 0.20f));
    public readonly Material leaves = new("Leaves", new Color(0.22f, 0.48f, 0.22f));
    public readonly Material lampLight = new("LampLight", new Color(1f, 0.95f, 0.75f)) { emission = new Color(0.8f, 0.75f, 0.5f) };
    public readonly Material stone = new("Stone", new Color(0.58f, 0.58f, 0.56f));
    public readonly Material yellow = new("Yellow", new Color(0.95f, 0.78f, 0.25f));
}

/*
 * Holds the shared surface looks of the town as Material objects, one per field, which builders
 * read through an instance such as the kit's palette. Merging by material works only while pieces
 * use the same object, so one Palette should serve the whole build: a second instance would make a
 * second set of equal but separate materials. The fields are readonly, which fixes the object but
 * not its contents, so changing a material's colour changes it wherever it is used.
 */
using SchoolTown.Engine;

namespace SchoolTown.Content.World;

/// <summary>
/// The few surface materials of the town. Every static piece of one surface shares one material, so the
/// renderer merges the whole world into a handful of meshes per tile.
/// </summary>
public sealed class Palette
{
    public readonly Material grass = new("Grass", new Color(0.38f, 0.62f, 0.30f)) { surface = SurfacePattern.Grass };
    public readonly Material ground = new("Ground", new Color(0.74f, 0.64f, 0.49f)) { surface = SurfacePattern.Sand };
    public readonly Material asphalt = new("Asphalt", new Color(0.30f, 0.31f, 0.33f)) { surface = SurfacePattern.Asphalt };
    public readonly Material pavement = new("Pavement", new Color(0.74f, 0.72f, 0.68f)) { surface = SurfacePattern.Pavement };
    public readonly Material roadLine = new("RoadLine", new Color(0.95f, 0.95f, 0.90f));
    public readonly Material schoolWall = new("SchoolWall", new Color(0.95f, 0.92f, 0.84f)) { surface = SurfacePattern.Plaster };
    public readonly Material innerWall = new("InnerWall", new Color(0.96f, 0.95f, 0.92f)) { surface = SurfacePattern.Plaster };
    public readonly Material woodFloor = new("WoodFloor", new Color(0.76f, 0.58f, 0.38f)) { surface = SurfacePattern.Wood };
    /// <summary>
    /// Covers more than tiled walls: the school also uses it for the stall partitions, the toilet
    /// floor and the curtains by the sick beds, so a new colour or pattern shows there too.
    /// </summary>
    public readonly Material tile = new("Tile", new Color(0.72f, 0.80f, 0.84f)) { surface = SurfacePattern.WallTiles };
    public readonly Material roof = new("Roof", new Color(0.48f, 0.33f, 0.30f)) { surface = SurfacePattern.RoofTiles };
    /// <summary>
    /// The faint emission keeps panes from going fully dark in shade. The toilet mirrors use this
    /// material as well.
    /// </summary>
    public readonly Material window = new("Window", new Color(0.42f, 0.58f, 0.74f)) { emission = new Color(0.04f, 0.06f, 0.09f), surface = SurfacePattern.Glass };
    public readonly Material wood = new("Wood", new Color(0.60f, 0.42f, 0.25f)) { surface = SurfacePattern.Wood };
    public readonly Material metal = new("Metal", new Color(0.62f, 0.64f, 0.68f));
    public readonly Material fabric = new("Fabric", new Color(0.25f, 0.35f, 0.60f));
    /// <summary>
    /// Shared by flower beds, auditorium seats, stage curtains, gym hoops and a vending machine;
    /// recolouring one of these alone needs a material of its own.
    /// </summary>
    public readonly Material red = new("Red", new Color(0.78f, 0.18f, 0.15f));
    public readonly Material brick = new("Brick", new Color(0.68f, 0.40f, 0.31f)) { surface = SurfacePattern.Bricks };
    public readonly Material plaster = new("Plaster", new Color(0.88f, 0.84f, 0.76f)) { surface = SurfacePattern.Plaster };
    public readonly Material darkPanel = new("DarkPanel", new Color(0.16f, 0.30f, 0.22f));
    public readonly Material white = new("White", new Color(0.97f, 0.97f, 0.97f));
    /// <summary>
    /// The fourth colour value is alpha: 0.82 here against 0.72 for poolWater, so the pool shows
    /// more of what lies beneath it.
    /// </summary>
    public readonly Material water = new("Water", new Color(0.22f, 0.50f, 0.66f, 0.82f)) { surface = SurfacePattern.Water };
    public readonly Material trunk = new("Trunk", new Color(0.42f, 0.30f, 0.20f));
    public readonly Material leaves = new("Leaves", new Color(0.26f, 0.52f, 0.24f)) { surface = SurfacePattern.Leaves };
    /// <summary>
    /// Emission is close to the base colour, so the surface looks lit by itself; the vending
    /// machine panels rely on this to stand out behind the cans.
    /// </summary>
    public readonly Material lampLight = new("LampLight", new Color(1f, 0.95f, 0.75f)) { emission = new Color(0.8f, 0.75f, 0.5f) };
    public readonly Material stone = new("Stone", new Color(0.62f, 0.62f, 0.60f)) { surface = SurfacePattern.Pavement };
    public readonly Material blackboard = new("Blackboard", new Color(0.15f, 0.30f, 0.22f)) { surface = SurfacePattern.Blackboard };
    public readonly Material lino = new("Lino", new Color(0.78f, 0.80f, 0.74f)) { surface = SurfacePattern.Lino };
    public readonly Material tatami = new("Tatami", new Color(0.58f, 0.62f, 0.38f)) { surface = SurfacePattern.Tatami };
    public readonly Material hedge = new("Hedge", new Color(0.20f, 0.42f, 0.20f)) { surface = SurfacePattern.Leaves };
    public readonly Material leavesLight = new("LeavesLight", new Color(0.36f, 0.60f, 0.28f)) { surface = SurfacePattern.Leaves };
    public readonly Material vending = new("Vending", new Color(0.86f, 0.22f, 0.20f));
    public readonly Material signBoard = new("SignBoard", new Color(0.20f, 0.38f, 0.62f));
    public readonly Material poolWater = new("PoolWater", new Color(0.30f, 0.68f, 0.80f, 0.72f)) { surface = SurfacePattern.Water };
    public readonly Material pondBed = new("PondBed", new Color(0.22f, 0.26f, 0.22f));
    public readonly Material darkMetal = new("DarkMetal", new Color(0.22f, 0.23f, 0.25f));
    public readonly Material yellow = new("Yellow", new Color(0.95f, 0.78f, 0.25f));
}

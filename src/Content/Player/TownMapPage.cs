using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using static SchoolTown.Content.Player.UiKit;

namespace SchoolTown.Content.Player;

/// <summary>
/// The go menu's map page: a still picture of the town drawn from the town and school layout tables, a named
/// button at every outdoor spot, a row of buttons for the spots inside the school, and the player's mark.
/// </summary>
internal static class TownMapPage
{
    /// <summary>The map's frame inside the menu panel, in canvas units; the town's extent keeps its proportions in it.</summary>
    private static readonly Vector2 MapAt = new(20f, 76f);
    private static readonly Vector2 MapSize = new(1200f, 414f);

    // Where each outdoor spot's name sits, from its mark (canvas units), so neighbouring names do not cover each other.
    // Each side is an offset from the mark and the point of the name box that sits there, so a longer name grows away from it.
    private static readonly (Vector2 offset, Vector2 pivot) Right = (new(10f, 0f), new(0f, 0.5f)), Left = (new(-10f, 0f), new(1f, 0.5f)),
        Above = (new(0f, -8f), new(0.5f, 1f)), Below = (new(0f, 8f), new(0.5f, 0f));
    private static readonly Dictionary<int, (Vector2 offset, Vector2 pivot)> s_labelSide = new()
    {
        [0] = Below, [9] = Right, [10] = Right, [11] = Left, [12] = Below, [13] = Above, [14] = Below, [15] = Above,
        [16] = Below, [17] = Left, [18] = Right, [19] = Above, [20] = Right, [21] = Right, [23] = Above, [24] = Below,
    };

    /// <summary>The spot the go menu has without a place.</summary>
    private const int UnusedSpot = 22;
    /// <summary>The go menu's arrival code for spots inside the school.</summary>
    private const int InsideSchool = 2;

    public static TownMap Build(PlayerMoveController pmc, GameObject canvas, Transform panel, GameObject listPage)
    {
        var page = new GameObject("MapPage", panel);
        RectTransform.Of(page).Stretch();
        var p = page.transform;

        var map = canvas.AddComponent<TownMap>();
        map.pmc = pmc;
        map.listPage = listPage;
        map.mapPage = page;
        map.key = KeyCode.F2;
        map.pad = GamepadButton.View;
        map.binding = InputActions.Map;
        var world = TownLayout.World;
        map.worldBounds = new Vector4(world.x0, world.z0, world.x1, world.z1);
        map.mapTitle = Label(p, "MapTitle", "", TopCenter, new Vector2(0, 16), new Vector2(600, 48), 30, TextAnchor.MiddleCenter);

        var frame = new GameObject("TownMapPicture", p);
        RectTransform.Of(frame).Place(TopLeft, MapAt, MapSize);
        var image = frame.AddComponent<Image>();
        image.shape = ImageShape.Rectangle;
        image.raycastTarget = false;
        image.picture = Picture(world);
        map.mapArea = RectTransform.Of(frame);

        var spots = pmc.positionArray;
        int n = spots.Length;
        map.spotMarks = new RectTransform?[n];
        map.spotLabels = new Text?[n];
        map.fitLabels = new bool[n];
        int inside = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == UnusedSpot) continue;
            int spot = i;
            bool school = i < pmc.positionState.Length && pmc.positionState[i] == InsideSchool;
            Vector2 at = MarkAt(spots[i], world);
            map.spotMarks[i] = Dot(frame.transform, "SpotMark" + i, at, school ? 8f : 12f, new Color(0.95f, 0.2f, 0.25f), new Color(1f, 1f, 1f, 0.9f));
            // The mark itself takes a click too, over an area a pointer can hit; the keys step over it to the name.
            var hit = DotHitArea(frame.transform, "SpotHit" + i, at, school ? 18f : 28f);
            hit.onClick.AddListener(() => pmc.MoveSpot(spot));
            hit.onClick.AddListener(pmc.CloseMenu);

            Button button;
            Text label;
            if (school)
            {
                // Inside the school the spots lie too close for names on the map; they get a row of their own below it.
                var pos = new Vector2(MapAt.X + (inside % 4) * 300f, MapAt.Y + MapSize.Y + 10f + (inside / 4) * 50f);
                (button, label) = UiKit.Button(p, "MapSpot" + i, "", TopLeft, pos, new Vector2(290f, 44f), 20, new Color(0.55f, 0.3f, 0.2f, 0.92f));
                inside++;
            }
            else
            {
                var side = s_labelSide.TryGetValue(i, out var s) ? s : Right;
                (button, label) = UiKit.Button(frame.transform, "MapSpot" + i, "", TopLeft, at + side.offset, new Vector2(132f, 24f), 15,
                    new Color(0.05f, 0.07f, 0.12f, 0.78f));
                RectTransform.Of(button.gameObject).pivot = side.pivot;
                label.bold = false;
                map.fitLabels[i] = true;
            }
            button.onClick.AddListener(() => pmc.MoveSpot(spot));
            button.onClick.AddListener(pmc.CloseMenu);
            map.spotLabels[i] = label;
            map.firstOnMap ??= button;
        }

        // The player: a bright disc and a smaller one ahead of it, on the side the player faces.
        map.playerMark = Dot(frame.transform, "PlayerMark", Vector2.Zero, 18f, new Color(1f, 0.85f, 0.1f), new Color(0.1f, 0.1f, 0.1f));
        map.playerNose = Dot(frame.transform, "PlayerHeading", Vector2.Zero, 8f, new Color(1f, 0.85f, 0.1f), new Color(0.1f, 0.1f, 0.1f));
        page.SetActive(false);
        return map;
    }

    private static Vector2 MarkAt(Vector3 position, Area world) =>
        new((position.X - world.x0) / world.width * MapSize.X, (world.z1 - position.Z) / world.depth * MapSize.Y);

    private static Button DotHitArea(Transform parent, string name, Vector2 at, float size)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(TopLeft, at, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var b = go.AddComponent<Button>();
        var clear = new Color(1f, 1f, 1f, 0f);
        b.normalColor = clear;
        b.pressedColor = clear;
        b.highlightedColor = new Color(1f, 1f, 1f, 0.25f);
        b.navigable = false;
        return b;
    }

    private static RectTransform Dot(Transform parent, string name, Vector2 at, float size, Color fill, Color outline)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go).Place(TopLeft, at, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.shape = ImageShape.Circle;
        img.color = fill;
        img.outlineColor = outline;
        img.raycastTarget = false;
        return rt;
    }

    // --- the picture ---------------------------------------------------------------------------------

    private static readonly Color Ground = new(0.55f, 0.62f, 0.45f);
    private static readonly Color Grass = new(0.42f, 0.62f, 0.32f);
    private static readonly Color Water = new(0.35f, 0.6f, 0.85f);
    private static readonly Color RoadColor = new(0.28f, 0.29f, 0.31f);
    private static readonly Color PavementColor = new(0.7f, 0.7f, 0.68f);
    private static readonly Color PathColor = new(0.8f, 0.72f, 0.55f);
    private static readonly Color StoneColor = new(0.66f, 0.64f, 0.6f);
    private static readonly Color SchoolYard = new(0.74f, 0.68f, 0.56f);
    private static readonly Color SchoolBuilding = new(0.86f, 0.55f, 0.42f);
    private static readonly Color BlockColor = new(0.6f, 0.6f, 0.64f);
    private static readonly Color ShrineColor = new(0.78f, 0.22f, 0.18f);

    /// <summary>The town seen from above, one unit a metre, north up, built from the layout tables the town is built from.</summary>
    public static Picture Picture(Area world)
    {
        var pic = new Picture(world.width, world.depth) { background = Ground };
        void Fill(Area a, Color c, ImageShape shape = ImageShape.Rectangle) =>
            pic.Add(new Rect(a.x0 - world.x0, world.z1 - a.z1, a.width, a.depth), c, shape);

        Fill(TownLayout.Park, Grass);
        Fill(TownLayout.Pond, Water, ImageShape.Rounded);
        Fill(TownLayout.PoolDeck, PavementColor);
        Fill(TownLayout.PoolBasin, Water);
        Fill(SchoolBuilder.Grounds, SchoolYard);
        Fill(SchoolBuilder.SportsField, Grass);
        foreach (var strip in TownLayout.Strips)
        {
            Fill(strip.area, strip.surface switch
            {
                Surface.Road or Surface.Asphalt => RoadColor,
                Surface.Pavement => PavementColor,
                Surface.Stone => StoneColor,
                _ => PathColor,
            });
        }
        foreach (var (area, _, _) in TownLayout.Blocks) Fill(area, BlockColor);
        foreach (var b in TownLayout.Buildings) Fill(b.area, BuildingColor(b.kind));
        Fill(TownLayout.ShrineHall, ShrineColor);
        Fill(SchoolBuilder.WestWing, SchoolBuilding);
        Fill(SchoolBuilder.NorthWing, SchoolBuilding);
        Fill(SchoolBuilder.EastWing, SchoolBuilding);
        Fill(SchoolBuilder.Gym, new Color(0.78f, 0.62f, 0.46f));
        Fill(SchoolBuilder.SecondBuilding, SchoolBuilding);
        return pic;
    }

    private static Color BuildingColor(PlaceKind kind) => kind switch
    {
        PlaceKind.Cafe => new Color(0.6f, 0.42f, 0.3f),
        PlaceKind.Sushi => new Color(0.55f, 0.35f, 0.25f),
        PlaceKind.Salon => new Color(0.9f, 0.75f, 0.85f),
        PlaceKind.Home => new Color(0.85f, 0.8f, 0.6f),
        PlaceKind.Bath => new Color(0.45f, 0.55f, 0.7f),
        PlaceKind.Shop => new Color(0.95f, 0.95f, 0.9f),
        PlaceKind.Office => new Color(0.5f, 0.55f, 0.62f),
        PlaceKind.Police => new Color(0.3f, 0.4f, 0.65f),
        _ => new Color(0.9f, 0.9f, 0.9f),
    };
}

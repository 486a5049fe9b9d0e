using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Player;

/// <summary>
/// The go menu's two pages: the list of spots and events, and a map of the town with the spots marked and named
/// and the player's place and heading. The map itself is a still picture the scene gives; only the player's mark
/// moves, and the names are rewritten only when the language changes.
/// </summary>
public sealed class TownMap : Behaviour
{
    public PlayerMoveController pmc = null!;
    public GameObject listPage = null!;
    public GameObject mapPage = null!;
    /// <summary>The map's frame; marks are placed inside it.</summary>
    public RectTransform mapArea = null!;
    /// <summary>The town's extent the picture shows: x0, z0 (south-west), x1, z1 (north-east). North is up.</summary>
    public Vector4 worldBounds = new(-100f, -100f, 100f, 100f);

    /// <summary>Per spot: its mark on the map (may be null for a spot without a place) and its name labels.</summary>
    public RectTransform?[] spotMarks = Array.Empty<RectTransform?>();
    public Text?[] spotLabels = Array.Empty<Text?>();
    /// <summary>Per spot: whether its name box is sized to the name (the names on the map itself).</summary>
    public bool[] fitLabels = Array.Empty<bool>();
    public float labelPadding = 18f;

    public RectTransform playerMark = null!;
    public RectTransform playerNose = null!;
    /// <summary>How far the nose sits from the mark's centre, in canvas units.</summary>
    public float noseDistance = 13f;

    public Text pageButtonLabel = null!;
    public string[] mapWords = { "Map", "地図" };
    public string[] listWords = { "List", "一覧" };
    public Text mapTitle = null!;
    public string[] mapTitleWords = { "Town map", "町の地図" };

    /// <summary>While the menu is open its head-up map button is hidden; this key and pad button then switch the page or close it.</summary>
    public KeyCode key = KeyCode.None;
    /// <summary>When set, the key and pad button come from this action as it is bound now.</summary>
    public InputAction? binding;
    public GamepadButton pad = GamepadButton.None;

    /// <summary>Where the keyboard focus starts on each page.</summary>
    public Button? firstOnList, firstOnMap;

    private bool _openOnMap;
    private int _shownFrame = -1;
    private int _labelsLanguage = int.MinValue;

    public bool isMapShown => mapPage.activeSelf;

    protected override void OnEnable()
    {
        _shownFrame = Time.frameCount;
        ShowPage(_openOnMap);
        _openOnMap = false;
    }

    /// <summary>F2 and the map button: opens the menu on the map, or closes a map already open.</summary>
    public void OpenMap()
    {
        if (gameObject.activeInHierarchy)
        {
            if (isMapShown) pmc.CloseMenu();
            else ShowPage(true);
            return;
        }
        _openOnMap = true;
        pmc.ShowMenu();
    }

    /// <summary>The page button inside the menu.</summary>
    public void TogglePage() => ShowPage(!isMapShown);

    private void ShowPage(bool map)
    {
        listPage.SetActive(!map);
        mapPage.SetActive(map);
        // The next frame's focus starts afresh on the page now shown.
        UiFocus.Focus(null);
        var scope = GetComponent<FocusScope>();
        if (scope is not null) scope.first = map ? firstOnMap : firstOnList;
        _labelsLanguage = int.MinValue;
        Refresh();
    }

    protected override void Update()
    {
        // The press that opened the menu is not also the one that closes it.
        var (k, p) = binding is null ? (key, pad) : (binding.key, binding.pad);
        if (Time.frameCount != _shownFrame &&
            ((k != KeyCode.None && Input.GetKeyDown(k)) || ControlBindings.GetPadButtonDown(p)))
        {
            OpenMap();
            if (!gameObject.activeInHierarchy) return;
        }
        Refresh();
    }

    private void Refresh()
    {
        int language = pmc.iLanguage;
        if (language != _labelsLanguage) Relabel(language);
        if (isMapShown) PlacePlayer();
    }

    private void Relabel(int language)
    {
        _labelsLanguage = language;
        if (language is 0 or 1)
        {
            pageButtonLabel.text = isMapShown ? listWords[language] : mapWords[language];
            mapTitle.text = mapTitleWords[language];
        }
        // The spot names are the go menu's own labels, in whatever language they now show.
        var go = pmc.textGoList;
        for (int i = 0; i < spotLabels.Length; i++)
        {
            if (spotLabels[i] is not { } label || i >= go.Length) continue;
            label.text = go[i].text;
            // Names on the map are as wide as they need, so no name runs out of its box in either language.
            if (i < fitLabels.Length && fitLabels[i])
            {
                var box = RectTransform.Of(label.transform.parent!.gameObject);
                box.sizeDelta = new Vector2(label.preferredWidth + labelPadding, box.sizeDelta.Y);
            }
        }
    }

    private void PlacePlayer()
    {
        var t = pmc.transform;
        Vector2 at = ToMap(t.position);
        playerMark.anchoredPosition = at;
        // Heading 0 faces +z, which is up on the map; 90 faces +x, to the right.
        float h = t.eulerAngles.Y * (MathF.PI / 180f);
        playerNose.anchoredPosition = at + new Vector2(MathF.Sin(h), -MathF.Cos(h)) * noseDistance;
    }

    /// <summary>A world position as an offset from the map frame's top-left corner, in canvas units; clamped to the frame.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var r = mapArea.rect;
        float u = (world.X - worldBounds.X) / (worldBounds.Z - worldBounds.X);
        float v = (worldBounds.W - world.Z) / (worldBounds.W - worldBounds.Y);
        return new Vector2(Math.Clamp(u, 0f, 1f) * r.width, Math.Clamp(v, 0f, 1f) * r.height);
    }
}

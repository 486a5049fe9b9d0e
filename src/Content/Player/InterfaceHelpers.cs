using SchoolTown.Engine;

namespace SchoolTown.Content.Player;

/// <summary>Copies diagnostic labels that are not drawn over the game into the F3 overlay.</summary>
internal sealed class DebugOverlayMirror : Behaviour
{
    private readonly List<(string key, Text text)> _lines = new();

    public void Add(string key, Text text) => _lines.Add((key, text));

    protected override void LateUpdate()
    {
        for (int i = 0; i < _lines.Count; i++) DebugOverlay.SetLine(_lines[i].key, _lines[i].text.text);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _lines.Count; i++) DebugOverlay.RemoveLine(_lines[i].key);
    }
}

/// <summary>
/// The key (or gamepad button) that opened the menu also closes it. The opening press is ignored in the frame
/// the menu appears, so one press does not open and close it at once.
/// </summary>
internal sealed class MenuKeyToggle : Behaviour
{
    public Button close = null!;
    public KeyCode key = KeyCode.Tab;
    public GamepadButton pad = GamepadButton.Menu;
    public InputAction? action = InputActions.Menu;
    private int _shownFrame = -1;

    protected override void OnEnable() => _shownFrame = Time.frameCount;

    protected override void Update()
    {
        if (Time.frameCount == _shownFrame) return;
        // The menu's action as bound now, when it has one.
        var (k, p) = action is null ? (key, pad) : (action.key, action.pad);
        if (Input.GetKeyDown(k) || ControlBindings.GetPadButtonDown(p)) close.Press();
    }
}

using System.Text;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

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

/// <summary>
/// While the phone's on-screen sticks and buttons are off the view (keys, mouse or pad play), a line in their place
/// names the keys of the buttons they stand for; a touch brings the controls back and takes the line away.
/// </summary>
internal sealed class KeyHintLine : Behaviour
{
    public GameObject hintBar = null!;
    public Text hintText = null!;
    public PlayerMoveController pmc = null!;
    /// <summary>Each button the line names, with its short name in English and Japanese.</summary>
    public (Button button, string en, string jp)[] hints = Array.Empty<(Button, string, string)>();

    /// <summary>Button A's names while a weapon is held: the same button shoots then.</summary>
    public (Button button, string en, string jp) armedHint;

    private int _hintVersion = -1, _hintLanguage = -1;
    private bool _hintArmed;
    // The line unarmed and armed, made together when a binding or the language changes: a weapon taken up or put
    // away in a fight picks one of them and makes no string.
    private string _plainLine = "", _armedLine = "";
    private readonly StringBuilder _sb = new(256);

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        bool bar = !OnScreenControls.shown;
        if (hintBar.activeSelf != bar) hintBar.SetActive(bar);
        if (bar) RefreshHints();
    }

    // Rewritten only when a binding, the language or the weapon changes, so a steady frame makes no string.
    private void RefreshHints()
    {
        int language = pmc.iLanguage == 1 ? 1 : 0;
        bool armed = pmc.iWeaponType != PlayerMoveController.WEAPON_NONE;
        if (_hintVersion == ControlBindings.version && _hintLanguage == language && _hintArmed == armed) return;
        if (_hintVersion != ControlBindings.version || _hintLanguage != language)
        {
            _plainLine = MakeLine(language, armed: false);
            _armedLine = MakeLine(language, armed: true);
        }
        _hintVersion = ControlBindings.version;
        _hintLanguage = language;
        _hintArmed = armed;
        hintText.text = armed ? _armedLine : _plainLine;
    }

    private string MakeLine(int language, bool armed)
    {
        _sb.Clear();
        _sb.Append(language == 1 ? "W A S D 移動   矢印 向き" : "W A S D move   Arrows turn");
        var binds = ControlBindings.buttons;
        foreach (var hint in hints)
        {
            var (button, en, jp) = armed && armedHint.button is not null && hint.button == armedHint.button ? armedHint : hint;
            for (int i = 0; i < binds.Count; i++)
            {
                if (binds[i].button != button || binds[i].key == KeyCode.None) continue;
                _sb.Append("   ").Append(ControlBindings.Describe(binds[i].key, GamepadButton.None)).Append(' ').Append(language == 1 ? jp : en);
                break;
            }
        }
        _sb.Append(language == 1 ? "   F1 操作一覧" : "   F1 all keys");
        return _sb.ToString();
    }
}

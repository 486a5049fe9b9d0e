/*
 * Runs a five-tab settings page in which one set of row widgets is refilled for whichever tab is
 * shown. Awake builds a table of settings per tab and wires the buttons, so it must run before the
 * page is opened. A step button goes through StepRow, which changes the value, stores it and calls
 * Refresh, the method that redraws the page from live values. Rebinding is a small state machine:
 * BeginCapture starts a wait, Update polls for the press, Capture or CapturePad binds it, and
 * EndCapture lifts the suspension of the controls before Report announces the result. Update also
 * redraws when a value shown here was changed elsewhere.
 */
using System.Globalization;
using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Game.FrontEnd;

/// <summary>
/// The settings page: controls (every action with its key and pad button, rebound by choosing one and pressing the
/// new key or button), mouse and camera, picture, interface, and language and sound, on five tabs. Every choice
/// applies at once and is kept; the page works with the pointer, the keys or the pad alone, in both languages.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>
    /// These numbers index _tabs, tabs, tabTexts and the two caption arrays, so a tab can only be
    /// moved by reordering all of them together.
    /// </summary>
    public const int TAB_CONTROLS = 0, TAB_CAMERA = 1, TAB_PICTURE = 2, TAB_INTERFACE = 3, TAB_SOUND = 4;
    /// <summary>
    /// Bounds ShowTab and the caption loop in Refresh; _tabs, s_tabEn and s_tabJp need this many
    /// entries or indexing them throws.
    /// </summary>
    public const int TabCount = 5;
    /// <summary>Seconds a pad binding waits for its button (a pad alone has no Escape to cancel with).</summary>
    public const float PadWaitSeconds = 5f;

    /// <summary>One row of a setting: its caption, the steps down and up, and the value between them.</summary>
    public sealed class SettingRow
    {
        /// <summary>
        /// Refresh switches this object on or off to show or hide the whole row.
        /// </summary>
        public GameObject root = null!;
        public Text caption = null!, value = null!;
        public Button less = null!, more = null!;
    }

    /// <summary>One row of the controls: the action, its key and its pad button (each a button that starts a rebinding).</summary>
    public sealed class BindingRow
    {
        public GameObject root = null!;
        public Text label = null!, keyText = null!, padText = null!;
        public Button key = null!, pad = null!;
    }

    public GameObject panel = null!;
    public Text textHeading = null!, textStatus = null!, textPage = null!, textReset = null!, textClose = null!;
    public Text textColumnAction = null!, textColumnKey = null!, textColumnPad = null!;
    public Button[] tabs = [];
    public Text[] tabTexts = [];
    /// <summary>
    /// Shared by the four tabs other than the controls. The longest of them have five settings, and
    /// a setting beyond the last row here would simply not be drawn.
    /// </summary>
    public SettingRow[] rows = [];
    /// <summary>
    /// The length of this array is also the page size of the controls tab.
    /// </summary>
    public BindingRow[] bindingRows = [];
    public Button buttonPreviousPage = null!, buttonNextPage = null!, buttonReset = null!, buttonClose = null!;
    public FocusScope scope = null!;

    /// <summary>The language the page speaks (the screen's own index).</summary>
    public Func<int> language = () => Application.languageIndex;
    /// <summary>Steps the screen's language (the title's or the game's own control).</summary>
    public Action? changeLanguage;
    /// <summary>Called when the page closes (the pause menu shows itself again).</summary>
    public Action? closed;

    /// <summary>
    /// The value function receives the language as 0 or 1 and returns the text to draw; step
    /// receives -1 or +1. Two-way settings ignore the direction, so both buttons flip them.
    /// </summary>
    private sealed record Setting(string en, string jp, Func<int, string> value, Action<int> step);

    /// <summary>
    /// Stays empty until Awake has run, which Say checks before it redraws.
    /// </summary>
    private Setting[][] _tabs = [];
    private int _tab;
    private int _page;
    /// <summary>
    /// Non-null exactly while a press is awaited. It holds the action and not the row, so turning
    /// the page does not change what gets bound.
    /// </summary>
    private InputAction? _capturing;
    /// <summary>
    /// Says which device the wait is for. EndCapture leaves it as it was, and CancelCapture relies
    /// on that to name the right binding afterwards.
    /// </summary>
    private bool _capturingPad;
    private int _captureFrame;
    /// <summary>
    /// Measured in real time, because the pause menu sets the time scale to 0 while this page is
    /// open.
    /// </summary>
    private float _captureSince;
    /// <summary>
    /// What Refresh drew last; Update compares these with the live values to decide whether to
    /// redraw.
    /// </summary>
    private int _shownLanguage = -1, _shownBindings = -1, _shownSettings = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the comparison in Update reports a difference until
    /// Refresh has stored a real sum.
    /// </summary>
    private float _shownVolumes = float.NaN;
    private bool _shownMuted;
    /// <summary>
    /// The status is kept in both languages so that a language change can redraw it. An empty
    /// English text means no message, and the tab's hint is shown instead.
    /// </summary>
    private string _statusEn = "", _statusJp = "";

    /// <summary>
    /// The panel's active flag is the only record of being open, so the pause menu's Resume can
    /// shut the page by hiding the panel, in which case closed is not called.
    /// </summary>
    public bool isOpen => panel.activeSelf;
    public bool isCapturing => _capturing is not null;
    public int tab => _tab;
    public int page => _page;
    public string status => textStatus.text;

    public int rowsPerPage => bindingRows.Length;
    /// <summary>
    /// Division rounded up: 23 actions on 8 rows give (23 + 7) / 8 = 3 pages. The inner Max
    /// prevents a division by zero without rows, and the outer one keeps one page when there are no
    /// actions, so the page arithmetic never takes a remainder by zero.
    /// </summary>
    public int pageCount => Math.Max(1, (InputActions.all.Count + rowsPerPage - 1) / Math.Max(1, rowsPerPage));

    protected override void Awake()
    {
        // The order follows the TAB_ constants; the controls entry is empty because that tab uses
        // bindingRows. The functions read the settings when called, so a redraw shows current
        // values. The steps only assign: storing and redrawing are left to StepRow.
        _tabs =
        [
            [],
            [
                new("Look sensitivity", "視点の感度", _ => PlayerSettings.lookSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + " ×",
                    d => PlayerSettings.lookSensitivity = Stepped(PlayerSettings.lookSensitivity, d * PlayerSettings.SensitivityStep, PlayerSettings.LeastSensitivity, PlayerSettings.MostSensitivity)),
                new("Invert vertical look", "上下の視点を反転", l => OnOff(PlayerSettings.invertLook, l), _ => PlayerSettings.invertLook = !PlayerSettings.invertLook),
                new("Camera distance", "カメラの距離", _ => PlayerSettings.cameraDistance.ToString("0.0", CultureInfo.InvariantCulture) + " m",
                    d => PlayerSettings.cameraDistance = Stepped(PlayerSettings.cameraDistance, d * PlayerSettings.DistanceStep, PlayerSettings.LeastDistance, PlayerSettings.MostDistance)),
                new("Field of view", "視野角", _ => PlayerSettings.fieldOfView.ToString(CultureInfo.InvariantCulture) + "°",
                    d => PlayerSettings.fieldOfView = Math.Clamp(PlayerSettings.fieldOfView + d * PlayerSettings.FovStep, PlayerSettings.LeastFov, PlayerSettings.MostFov)),
            ],
            [
                new("Display", "表示", l => PlayerSettings.fullScreen ? (l == 1 ? "全画面" : "Full screen") : (l == 1 ? "ウィンドウ" : "Window"),
                    _ => PlayerSettings.fullScreen = !PlayerSettings.fullScreen),
                new("Window size", "ウィンドウの大きさ", _ => $"{PlayerSettings.windowSize.width} × {PlayerSettings.windowSize.height}", StepWindowSize),
                new("Frame rate", "フレームレート", FrameCapText, d => PlayerSettings.frameCap = Cycle(s_caps, PlayerSettings.frameCap, d)),
                new("Render scale", "描画の解像度", _ => Percent(PlayerSettings.renderScale),
                    d => PlayerSettings.renderScale = Math.Clamp(PlayerSettings.renderScale + d * PlayerSettings.RenderScaleStep, PlayerSettings.LeastRenderScale, PlayerSettings.MostRenderScale)),
                new("Far detail (what is drawn how far)", "遠くの描画（どこまで描くか）", FarText, d => PlayerSettings.farDetail = Cycle(s_far, PlayerSettings.farDetail, d)),
            ],
            [
                new("Interface scale", "インターフェースの大きさ", _ => Percent(PlayerSettings.interfaceScale),
                    d => PlayerSettings.interfaceScale = Math.Clamp(PlayerSettings.interfaceScale + d * PlayerSettings.InterfaceScaleStep, PlayerSettings.LeastInterfaceScale, PlayerSettings.MostInterfaceScale)),
                new("On-screen controls", "画面上の操作ボタン", OnScreenText, d => PlayerSettings.onScreenControls = Cycle(s_onScreen, PlayerSettings.onScreenControls, d)),
                new("Speech bubble text size", "吹き出しの文字の大きさ", _ => Percent(PlayerSettings.bubbleTextSize),
                    d => PlayerSettings.bubbleTextSize = Math.Clamp(PlayerSettings.bubbleTextSize + d * PlayerSettings.BubbleSizeStep, PlayerSettings.LeastBubbleSize, PlayerSettings.MostBubbleSize)),
            ],
            [
                new("Language", "言語", l => l == 1 ? "日本語" : "English", _ => changeLanguage?.Invoke()),
                new("Master volume", "全体の音量", _ => Percent(Audio.masterVolume), d => { Audio.masterVolume = Volume(Audio.masterVolume, d); }),
                new("Music volume", "音楽の音量", _ => Percent(Audio.musicVolume), d => { Audio.musicVolume = Volume(Audio.musicVolume, d); }),
                new("Effects volume", "効果音の音量", _ => Percent(Audio.effectsVolume), d => { Audio.effectsVolume = Volume(Audio.effectsVolume, d); }),
                new("Sound", "サウンド", l => Audio.muted ? (l == 1 ? "ミュート中" : "muted") : (l == 1 ? "オン" : "on"), _ => Audio.muted = !Audio.muted),
            ],
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            // The handler needs its own copy: a for loop has a single i, so handlers capturing it
            // would all see its final value, tabs.Length.
            int index = i;
            tabs[i].onClick.AddListener(() => ShowTab(index));
        }
        for (int i = 0; i < rows.Length; i++)
        {
            // This is the row on screen; StepRow looks up the setting from the tab shown at the
            // time of the click.
            int index = i;
            rows[i].less.onClick.AddListener(() => StepRow(index, -1));
            rows[i].more.onClick.AddListener(() => StepRow(index, 1));
        }
        for (int i = 0; i < bindingRows.Length; i++)
        {
            // Likewise a screen row, which ActionOnRow turns into an action using the page shown
            // at the time of the click.
            int index = i;
            bindingRows[i].key.onClick.AddListener(() => ChooseKey(index));
            bindingRows[i].pad.onClick.AddListener(() => ChoosePad(index));
        }
        buttonPreviousPage.onClick.AddListener(PreviousPage);
        buttonNextPage.onClick.AddListener(NextPage);
        buttonReset.onClick.AddListener(ResetBindings);
        buttonClose.onClick.AddListener(Close);
    }

    // --- opening and tabs --------------------------------------------------------------------------

    public void Open()
    {
        panel.SetActive(true);
        // The window may have changed mode while the page was closed, and the Display row reads
        // PlayerSettings, so the actual state is copied in before anything is drawn.
        PlayerSettings.fullScreen = PictureOptions.fullScreen;
        Say("", "");
        // Reopens the tab that was shown last, since _tab outlives closing.
        ShowTab(_tab);
        // Gives keys and pad a starting point on the page; without a matching tab button null is
        // passed.
        UiFocus.Focus(tabs.Length > _tab ? tabs[_tab] : null);
    }

    public void Close()
    {
        // Ending the wait first lifts the suspension of the controls; once the panel is hidden,
        // Update returns early and could no longer end it.
        if (_capturing is not null) CancelCapture();
        panel.SetActive(false);
        // Called after the panel is hidden, because the pause menu answers by showing its own
        // panel and moving the focus there.
        closed?.Invoke();
    }

    public void ShowTab(int index)
    {
        if (index < 0 || index >= TabCount) return;
        // A wait belongs to a row of the tab being left, so it is cancelled. This also happens
        // when the tab already shown is chosen again.
        if (_capturing is not null) CancelCapture();
        _tab = index;
        Refresh();
    }

    public void NextPage()
    {
        if (_tab != TAB_CONTROLS) return;
        // Wraps from the last page to the first: with 3 pages, page 2 leads to (2 + 1) % 3 = 0.
        _page = (_page + 1) % pageCount;
        Refresh();
    }

    public void PreviousPage()
    {
        if (_tab != TAB_CONTROLS) return;
        // Adding pageCount first keeps the remainder from going negative: with 3 pages, page 0
        // leads to (0 + 3 - 1) % 3 = 2.
        _page = (_page + pageCount - 1) % pageCount;
        Refresh();
    }

    /// <summary>Steps the setting on row <paramref name="row"/> of the shown tab down (-1) or up (+1).</summary>
    public void StepRow(int row, int direction)
    {
        var settings = _tabs[_tab];
        // The controls tab has no settings in the table, so every row is refused there.
        if (row < 0 || row >= settings.Length) return;
        settings[row].step(direction);
        // Volumes and mute are stored by GameSounds, the other tabs by PlayerSettings. Row 0 of
        // the sound tab is the language, whose step only calls changeLanguage, so there is no
        // sound setting to save. Moving that row means changing this test.
        if (_tab == TAB_SOUND) { if (row > 0) GameSounds.SaveSettings(); }
        else PlayerSettings.Changed();
        Refresh();
    }

    /// <summary>The value the row shows now (tests and the key hints read it).</summary>
    public string RowValue(int row) => rows[row].value.text;

    // --- rebinding ---------------------------------------------------------------------------------

    private InputAction? ActionOnRow(int row)
    {
        // With 8 rows a page, row 3 of page 2 is action 2 * 8 + 3 = 19. Rows past the end of a
        // short last page give null, and Refresh hides them.
        int i = _page * rowsPerPage + row;
        return i >= 0 && i < InputActions.all.Count ? InputActions.all[i] : null;
    }

    public void ChooseKey(int row) => BeginCapture(row, pad: false);
    public void ChoosePad(int row) => BeginCapture(row, pad: true);

    private void BeginCapture(int row, bool pad)
    {
        var action = ActionOnRow(row);
        if (action is null) return;
        // A locked action refuses both devices, while one that is not padBindable refuses only the
        // pad; the remark about the stick is added only in the second case.
        if (action.locked || (pad && !action.padBindable))
        {
            Say($"“{action.label}” cannot be changed{(action.locked ? "" : " on the pad (it is a stick)")}.",
                $"「{action.labelJP}」は変更できません{(action.locked ? "" : "（スティックです）")}。");
            return;
        }
        _capturing = action;
        _capturingPad = pad;
        _captureFrame = Time.frameCount;
        _captureSince = Time.realtimeSinceStartup;
        // Each start of a wait must be matched by EndCapture, the one place in this class that
        // clears the flag.
        ControlBindings.suspended = true;
        if (pad)
            Say($"Press the new pad button for “{action.label}” (Escape cancels; it stops waiting after {PadWaitSeconds:0} s).",
                $"「{action.labelJP}」の新しいパッドのボタンを押してください（Escで取り消し、{PadWaitSeconds:0}秒で終了）。");
        else
            Say($"Press the new key for “{action.label}” (Escape cancels).", $"「{action.labelJP}」の新しいキーを押してください（Escで取り消し）。");
        Refresh();
    }

    public void CancelCapture()
    {
        // Copied first because EndCapture clears the field, and the message still needs the
        // action.
        var action = _capturing;
        EndCapture();
        if (action is null) return;
        string now = _capturingPad ? action.PadText(0) : action.KeyText();
        Say($"Cancelled: “{action.label}” keeps {Shown(now)}.", $"取り消しました。「{action.labelJP}」は {Shown(now)} のままです。");
        Refresh();
    }

    private void EndCapture()
    {
        // Shared by every way a wait ends: a binding, a cancel or the page being disabled.
        _capturing = null;
        ControlBindings.suspended = false;
        // The key that ended the wait is not also a press of whatever the page or the game has on it.
        for (var k = KeyCode.A; k < KeyCode.Mouse0; k++) if (Input.GetKey(k)) Input.SwallowUntilReleased(k);
    }

    /// <summary>Binds <paramref name="key"/> to the action being rebound, as a key press would.</summary>
    public void Capture(KeyCode key)
    {
        var action = _capturing;
        // Does nothing unless a key is awaited, so a key cannot be bound to an action waiting for
        // a pad button.
        if (action is null || _capturingPad) return;
        // A reserved key does not end the wait: the message asks for another key and _capturing
        // stays set.
        if (InputActions.IsReserved(key))
        {
            Say($"{InputActions.KeyName(key)} is kept for the game itself (Escape: back and pause, F1: the key list). Press another key.",
                $"{InputActions.KeyName(key)} はゲーム自体が使います（Esc: 戻る・ポーズ、F1: 操作一覧）。別のキーを押してください。");
            return;
        }
        // Read before BindKey changes it, as the report has to name the key the action had.
        var old = action.key;
        var result = InputActions.BindKey(action, key, out var swapped);
        // Ends the wait before the report, so that the redraw shows the binding and not the “press
        // a key” prompt.
        EndCapture();
        Report(action, result, swapped, InputActions.KeyName(key), InputActions.KeyName(old), InputActions.HolderOfKey(action, key));
    }

    /// <summary>Binds <paramref name="button"/> to the action being rebound, as a pad press would.</summary>
    public void CapturePad(GamepadButton button)
    {
        var action = _capturing;
        if (action is null || !_capturingPad) return;
        // Read before BindPad for the same reason as the key above; an action without a button is
        // reported as a dash.
        var old = action.pad;
        var result = InputActions.BindPad(action, button, out var swapped);
        EndCapture();
        Report(action, result, swapped, InputActions.PadName(button), old == GamepadButton.None ? "—" : InputActions.PadName(old),
            InputActions.HolderOfPad(action, button));
    }

    /// <summary>
    /// Words the outcome and saves if something changed. The swapped action is read only for
    /// Swapped and the holder only for a refusal. If one action moves from Space to E, which
    /// another held, the message says the other is now on Space and the first on E.
    /// </summary>
    private void Report(InputAction action, RebindResult result, InputAction? swapped, string now, string old, InputAction? holder)
    {
        switch (result)
        {
            case RebindResult.Swapped:
                Say($"{now} was on “{swapped!.label}”: the two swapped, so “{swapped.label}” is now {Shown(old)} and “{action.label}” is {now}.",
                    $"{now} は「{swapped!.labelJP}」に使われていたので入れ替えました。「{swapped.labelJP}」は {Shown(old)}、「{action.labelJP}」は {now} です。");
                break;
            case RebindResult.Bound:
                Say($"“{action.label}” is now {now}.", $"「{action.labelJP}」は {now} になりました。");
                break;
            case RebindResult.Unchanged:
                Say($"“{action.label}” was {now} already.", $"「{action.labelJP}」はすでに {now} です。");
                break;
            default:
                Say($"{now} belongs to “{holder?.label}”, which cannot change; “{action.label}” keeps {Shown(old)}.",
                    $"{now} は変更できない「{holder?.labelJP}」が使っています。「{action.labelJP}」は {Shown(old)} のままです。");
                break;
        }
        // The other results leave the bindings as they were, so there is nothing to store.
        if (result is RebindResult.Bound or RebindResult.Swapped) PlayerSettings.Save();
        Refresh();
    }

    public void ResetBindings()
    {
        // Cancelled first so that no wait goes on over the restored bindings; the message below
        // then replaces the one about cancelling.
        if (_capturing is not null) CancelCapture();
        InputActions.ResetToDefaults();
        PlayerSettings.Save();
        Say("Every key and pad button is back to its default.", "すべてのキーとパッドのボタンを初期設定に戻しました。");
        Refresh();
    }

    private static string Shown(string binding) => binding.Length == 0 ? "nothing" : binding;

    // A page hidden or removed mid-wait (a scene change) must not leave every key suspended.
    protected override void OnDisable()
    {
        // EndCapture is enough here; CancelCapture would also write a status and redraw a page
        // that is going away.
        if (_capturing is not null) EndCapture();
    }

    protected override void Update()
    {
        if (!panel.activeSelf) return;
        if (_capturing is not null)
        {
            // The press that chose the row still counts as down in this frame; without the skip,
            // it would be taken at once as the new binding or as a cancelling click.
            if (Time.frameCount == _captureFrame) return;
            // Tested before the scans below and for both devices, so Escape ends a wait and is not
            // offered as a binding.
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                CancelCapture();
                Input.SwallowUntilReleased(KeyCode.Escape);
                return;
            }
            if (_capturingPad)
            {
                // Walks the enum from A to View; if two buttons go down in the same frame, the
                // earlier one in that order is bound.
                for (var b = GamepadButton.A; b <= GamepadButton.View; b++)
                    if (ControlBindings.GetPadButtonDown(b)) { CapturePad(b); return; }
                if (Time.realtimeSinceStartup - _captureSince > PadWaitSeconds || Input.GetMouseButtonDown(0)) CancelCapture();
                return;
            }
            // Stops short of Mouse0, so mouse buttons are not captured as keys; a left click
            // cancels the wait instead.
            for (var k = KeyCode.A; k < KeyCode.Mouse0; k++)
                if (Input.GetKeyDown(k)) { Capture(k); return; }
            // A pad cannot give a key: a pad button (or a click) ends the wait, so a pad alone is never stuck here.
            if (Input.GetMouseButtonDown(0) || ControlBindings.anyPadButtonDown) CancelCapture();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
            // Escape closed the page; it is not also the pause menu's or the scene's.
            Input.SwallowUntilReleased(KeyCode.Escape);
            return;
        }
        // What changed elsewhere (the language button, the M key, the full-screen key) shows here too.
        float volumes = Audio.masterVolume + Audio.musicVolume * 3f + Audio.effectsVolume * 7f;
        // Refresh records the values it draws, so one change causes one redraw and the test is
        // false again in the next frame.
        if (_shownLanguage != language() || _shownBindings != InputActions.version || _shownSettings != PictureOptions.version
            || _shownMuted != Audio.muted || volumes != _shownVolumes)
        {
            // Must come before Refresh, because the Display row shows the copy in PlayerSettings.
            if (PlayerSettings.fullScreen != PictureOptions.fullScreen) PlayerSettings.fullScreen = PictureOptions.fullScreen;
            Refresh();
        }
    }

    // --- showing -----------------------------------------------------------------------------------

    private void Say(string en, string jp)
    {
        _statusEn = en;
        _statusJp = jp;
        // Before Awake the table is empty and Refresh would fail on _tabs[_tab]; the texts are
        // still kept for the next redraw.
        if (_tabs.Length > 0) Refresh();
    }

    public void Refresh()
    {
        // An index other than 1 is shown in English. The raw index is what gets stored below,
        // because Update compares with the raw one; storing this 0 or 1 would cause a redraw every
        // frame for an index of 2.
        int l = language() == 1 ? 1 : 0;
        _shownLanguage = language();
        _shownBindings = InputActions.version;
        _shownSettings = PictureOptions.version;
        _shownMuted = Audio.muted;
        // Must be the same sum as in Update, which compares the two exactly. The weights let
        // levels that trade places show up: master going from 0.5 to 0.6 while music goes from 0.6
        // to 0.5 moves it by 0.1 - 0.3 = -0.2.
        _shownVolumes = Audio.masterVolume + Audio.musicVolume * 3f + Audio.effectsVolume * 7f;
        textHeading.text = l == 1 ? "設定" : "Settings";
        for (int i = 0; i < tabTexts.Length && i < TabCount; i++) tabTexts[i].text = l == 1 ? s_tabJp[i] : s_tabEn[i];
        for (int i = 0; i < tabs.Length; i++)
        {
            var b = tabs[i];
            b.normalColor = i == _tab ? s_tabOn : s_tabOff;
        }
        textClose.text = l == 1 ? "閉じる" : "Close";
        bool controls = _tab == TAB_CONTROLS;
        buttonPreviousPage.gameObject.SetActive(controls);
        buttonNextPage.gameObject.SetActive(controls);
        buttonReset.gameObject.SetActive(controls);
        textPage.gameObject.SetActive(controls);
        textColumnAction.gameObject.SetActive(controls);
        textColumnKey.gameObject.SetActive(controls);
        textColumnPad.gameObject.SetActive(controls);
        textColumnAction.text = l == 1 ? "操作" : "Action";
        textColumnKey.text = l == 1 ? "キー" : "Key";
        textColumnPad.text = l == 1 ? "パッド" : "Pad";
        textReset.text = l == 1 ? "初期設定に戻す" : "Reset to defaults";
        textPage.text = l == 1 ? $"{_page + 1} / {pageCount} ページ" : $"Page {_page + 1} of {pageCount}";

        var settings = _tabs[_tab];
        for (int i = 0; i < rows.Length; i++)
        {
            // The camera tab, for example, has four settings, so a fifth row is hidden there; on
            // the controls tab all of these rows are.
            bool used = !controls && i < settings.Length;
            rows[i].root.SetActive(used);
            if (!used) continue;
            rows[i].caption.text = l == 1 ? settings[i].jp : settings[i].en;
            rows[i].value.text = settings[i].value(l);
        }
        for (int i = 0; i < bindingRows.Length; i++)
        {
            // On the other tabs each action is null, which hides every binding row.
            var action = controls ? ActionOnRow(i) : null;
            var r = bindingRows[i];
            r.root.SetActive(action is not null);
            if (action is null) continue;
            r.label.text = action.Label(l);
            // Only the column of the awaited device shows the prompt; the other keeps its present
            // binding in view.
            bool waitingKey = _capturing == action && !_capturingPad, waitingPad = _capturing == action && _capturingPad;
            r.keyText.text = waitingKey ? (l == 1 ? "キーを押す…" : "press a key…") : action.KeyText() + (action.locked ? (l == 1 ? "（固定）" : " (fixed)") : "");
            string pad = action.PadText(l);
            r.padText.text = waitingPad ? (l == 1 ? "ボタンを押す…" : "press a button…") : pad.Length == 0 ? "—" : pad;
            r.key.interactable = !action.locked;
            r.pad.interactable = action.padBindable;
        }
        // The English text alone decides, so a message passed to Say needs both languages.
        if (_statusEn.Length == 0)
            textStatus.text = controls
                ? (l == 1 ? "キーかパッドのボタンを選び、新しいキー・ボタンを押すと変更できます。" : "Choose a key or a pad button, then press the new one to bind it.")
                : (l == 1 ? "選んだ設定はすぐに反映され、保存されます。" : "Every choice applies at once and is kept.");
        else textStatus.text = l == 1 ? _statusJp : _statusEn;
    }

    private static readonly string[] s_tabEn = ["Controls", "Mouse & camera", "Picture", "Interface", "Language & sound"];
    private static readonly string[] s_tabJp = ["操作", "マウスとカメラ", "画面", "インターフェース", "言語とサウンド"];
    private static readonly Color s_tabOn = new(0.85f, 0.45f, 0.2f, 0.95f);
    private static readonly Color s_tabOff = new(0.16f, 0.32f, 0.62f, 0.92f);

    /// <summary>
    /// This order is the order of stepping, and the first entry is where an unlisted value starts.
    /// </summary>
    private static readonly FrameCap[] s_caps = [FrameCap.VSync, FrameCap.Fps60, FrameCap.Fps120, FrameCap.None];
    private static readonly FarDetail[] s_far = [FarDetail.Near, FarDetail.Middle, FarDetail.Far];
    private static readonly OnScreenMode[] s_onScreen = [OnScreenMode.Automatic, OnScreenMode.Always, OnScreenMode.Never];

    /// <summary>
    /// Steps through a list and wraps at both ends; a value not in the list counts as the first.
    /// Adding twice the length keeps the remainder non-negative: from VSync, index 0 of 4, a step
    /// down gives (0 - 1 + 8) % 4 = 3, which is None.
    /// </summary>
    private static T Cycle<T>(T[] values, T now, int direction)
    {
        int i = Array.IndexOf(values, now);
        return values[((i < 0 ? 0 : i) + direction + values.Length * 2) % values.Length];
    }

    private static void StepWindowSize(int direction)
    {
        var sizes = PlayerSettings.WindowSizes;
        var now = PlayerSettings.windowSize;
        int area = now.width * now.height;
        // Sizes are compared by area, which relies on the list rising in area. If it held 1280 ×
        // 720 and then 1600 × 900, a step up from 1300 × 740 (962000 pixels) would pass the first
        // (921600) and stop at the second (1440000). The ends do not wrap: the search stops at the
        // last or first entry.
        int i = direction > 0 ? 0 : sizes.Length - 1;
        // The next listed size up or down from the window as it is (it may be one of no list).
        if (direction > 0) { while (i < sizes.Length - 1 && sizes[i].width * sizes[i].height <= area) i++; }
        else { while (i > 0 && sizes[i].width * sizes[i].height >= area) i--; }
        PlayerSettings.windowSize = sizes[i];
    }

    /// <summary>
    /// The default arm serves VSync, so an unknown value reads as vsync, in line with Cycle, which
    /// starts such a value at the first entry.
    /// </summary>
    private static string FrameCapText(int l) => PlayerSettings.frameCap switch
    {
        FrameCap.Fps60 => l == 1 ? "60 fps まで" : "up to 60 fps",
        FrameCap.Fps120 => l == 1 ? "120 fps まで" : "up to 120 fps",
        FrameCap.None => l == 1 ? "上限なし" : "no cap",
        _ => l == 1 ? "垂直同期" : "vsync (the display's rate)",
    };

    private static string FarText(int l) => PlayerSettings.farDetail switch
    {
        FarDetail.Near => l == 1 ? "近くまで（半分）" : "near (half the distance)",
        FarDetail.Middle => l == 1 ? "中くらい（4分の3）" : "middle (three quarters)",
        _ => l == 1 ? "遠くまで（すべて）" : "far (all of it)",
    };

    private static string OnScreenText(int l) => PlayerSettings.onScreenControls switch
    {
        OnScreenMode.Always => l == 1 ? "常に表示" : "always",
        OnScreenMode.Never => l == 1 ? "表示しない" : "never",
        _ => l == 1 ? "自動（タッチで表示）" : "automatic (shown on touch)",
    };

    private static string OnOff(bool on, int l) => on ? (l == 1 ? "オン" : "on") : (l == 1 ? "オフ" : "off");

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
    /// <summary>
    /// For fractions, where 1 is 100 %; the version above takes whole percentages. Rounding comes
    /// before the cast because a product just under a whole number would otherwise lose one.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Moves by a tenth and snaps to tenths: 0.47 stepped up is 0.57, rounded to 0.6, and stepped
    /// down 0.37, rounded to 0.4. The clamp holds the ends at 0 and 1.
    /// </summary>
    private static float Volume(float v, int direction) => Math.Clamp(MathF.Round((v + direction * 0.1f) * 10f) / 10f, 0f, 1f);

    // Steps land on the step's grid, so a value read from the file between two steps goes to the next one.
    private static float Stepped(float v, float by, float least, float most)
    {
        // The sign of by gives the direction and its size the grid; it must not be zero, since the
        // value is divided by it.
        float step = MathF.Abs(by);
        // With a step of 0.25, a value of 0.6 is 2.4 steps: up gives 2 * 0.25 + 0.25 = 0.75, down
        // gives 3 * 0.25 - 0.25 = 0.5. The 1e-3 absorbs float error: a value meant to be 3 steps
        // but held as 2.9999 would otherwise floor to 2, and the step up would land where it
        // began.
        float next = by > 0 ? MathF.Floor(v / step + 1e-3f) * step + step : MathF.Ceiling(v / step - 1e-3f) * step - step;
        return Math.Clamp(next, least, most);
    }
}

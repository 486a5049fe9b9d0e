namespace SchoolTown.Engine;

/// <summary>Where an action's keys work. Two actions clash only when they can be pressed in the same place.</summary>
public enum ActionGroup { Everywhere, Menus, Game, GameOver, Title, CharacterSelect, Walkthrough, SceneMenu, Showcase }

/// <summary>
/// One thing the player can do with a key or a pad button: its name in the settings file, its labels, its defaults
/// and what it is bound to now. A locked action keeps its binding (the keys the system itself needs).
/// </summary>
public sealed class InputAction
{
    public readonly string id;
    public readonly string label, labelJP;
    public readonly ActionGroup group;
    public readonly KeyCode defaultKey;
    public readonly GamepadButton defaultPad;
    /// <summary>What the pad does for it where that is no button (a stick), for the lists; null for a button.</summary>
    public readonly string? padNote, padNoteJP;
    /// <summary>The binding cannot be changed, and no other action may take its key.</summary>
    public readonly bool locked;
    /// <summary>The key written in the lists where it is not one key ("1 to 6").</summary>
    public readonly string? keyNote;

    public KeyCode key { get; internal set; }
    public GamepadButton pad { get; internal set; }

    public InputAction(string id, string label, string labelJP, ActionGroup group, KeyCode key, GamepadButton pad,
        bool locked = false, string? padNote = null, string? padNoteJP = null, string? keyNote = null)
    {
        this.id = id;
        this.label = label;
        this.labelJP = labelJP;
        this.group = group;
        defaultKey = this.key = key;
        defaultPad = this.pad = pad;
        this.locked = locked;
        this.padNote = padNote;
        this.padNoteJP = padNoteJP;
        this.keyNote = keyNote;
    }

    public string Label(int language) => language == 1 ? labelJP : label;

    /// <summary>Whether the pad can be bound for it (a stick cannot).</summary>
    public bool padBindable => !locked && padNote is null;

    /// <summary>The key as the lists write it.</summary>
    public string KeyText() => keyNote ?? InputActions.KeyName(key);

    /// <summary>The pad button as the lists write it, or what stands for it.</summary>
    public string PadText(int language) => padNote is not null ? (language == 1 ? padNoteJP ?? padNote : padNote) : pad == GamepadButton.None ? "" : InputActions.PadName(pad);

    public bool isDefault => key == defaultKey && pad == defaultPad;
}

/// <summary>How a rebinding went.</summary>
public enum RebindResult { Bound, Swapped, Unchanged, Refused }

/// <summary>
/// The one table of the player's actions, each with its default key and pad button. On-screen controls, the help
/// overlay, the key hints and the settings page read it, and the settings file stores what differs from it.
/// </summary>
public static class InputActions
{
    private const string Stick = "left stick", StickJP = "左スティック";
    private const string RStick = "right stick", RStickJP = "右スティック";

    public static readonly InputAction MoveForward = new("MoveForward", "walk forward", "前へ歩く", ActionGroup.Game, KeyCode.W, GamepadButton.None, padNote: Stick, padNoteJP: StickJP);
    public static readonly InputAction MoveBack = new("MoveBack", "walk back", "後ろへ歩く", ActionGroup.Game, KeyCode.S, GamepadButton.None, padNote: Stick, padNoteJP: StickJP);
    public static readonly InputAction MoveLeft = new("MoveLeft", "walk left", "左へ歩く", ActionGroup.Game, KeyCode.A, GamepadButton.None, padNote: Stick, padNoteJP: StickJP);
    public static readonly InputAction MoveRight = new("MoveRight", "walk right", "右へ歩く", ActionGroup.Game, KeyCode.D, GamepadButton.None, padNote: Stick, padNoteJP: StickJP);
    public static readonly InputAction TurnLeft = new("TurnLeft", "turn left", "左を向く", ActionGroup.Game, KeyCode.LeftArrow, GamepadButton.None, padNote: RStick, padNoteJP: RStickJP);
    public static readonly InputAction TurnRight = new("TurnRight", "turn right", "右を向く", ActionGroup.Game, KeyCode.RightArrow, GamepadButton.None, padNote: RStick, padNoteJP: RStickJP);
    public static readonly InputAction ButtonA = new("ButtonA", "button A (kick, or shoot when armed)", "Aボタン（キック、武器を持てば撃つ）", ActionGroup.Game, KeyCode.J, GamepadButton.A);
    public static readonly InputAction ButtonB = new("ButtonB", "button B", "Bボタン", ActionGroup.Game, KeyCode.K, GamepadButton.B);
    public static readonly InputAction ButtonX = new("ButtonX", "button X (use what is in reach)", "Xボタン（近くの物を使う）", ActionGroup.Game, KeyCode.L, GamepadButton.X);
    public static readonly InputAction ButtonY = new("ButtonY", "button Y (carried item)", "Yボタン（持ち物）", ActionGroup.Game, KeyCode.I, GamepadButton.Y);
    public static readonly InputAction ButtonL1 = new("ButtonL1", "button L1 (own information)", "L1ボタン（自分の情報）", ActionGroup.Game, KeyCode.U, GamepadButton.L1);
    public static readonly InputAction ButtonR1 = new("ButtonR1", "button R1", "R1ボタン", ActionGroup.Game, KeyCode.Space, GamepadButton.R1);
    public static readonly InputAction Punch = new("Punch", "punch", "パンチ", ActionGroup.Game, KeyCode.H, GamepadButton.L2);
    public static readonly InputAction Weapon = new("Weapon", "change weapon (none, pistol, rifle)", "武器を替える（なし・拳銃・ライフル）", ActionGroup.Game, KeyCode.R, GamepadButton.R2);
    public static readonly InputAction Menu = new("Menu", "go / event menu", "移動・イベントメニュー", ActionGroup.Game, KeyCode.Tab, GamepadButton.Menu);
    public static readonly InputAction CloseMenu = new("CloseMenu", "close the menu", "メニューを閉じる", ActionGroup.Game, KeyCode.Backspace, GamepadButton.None);
    public static readonly InputAction Map = new("Map", "town map", "町の地図", ActionGroup.Game, KeyCode.F2, GamepadButton.View);
    public static readonly InputAction Coins = new("Coins", "coins for a video", "動画を見てコイン", ActionGroup.Game, KeyCode.C, GamepadButton.None);
    public static readonly InputAction Door = new("Door", "doors and elevator buttons", "ドアとエレベーターのボタン", ActionGroup.Game, KeyCode.E, GamepadButton.None);
    public static readonly InputAction ScreenshotButton = new("ScreenshotButton", "screenshot button", "撮影ボタン", ActionGroup.Game, KeyCode.Q, GamepadButton.None);
    public static readonly InputAction Screenshot = new("Screenshot", "take a screenshot", "スクリーンショット", ActionGroup.Game, KeyCode.P, GamepadButton.None);
    public static readonly InputAction Pause = new("Pause", "pause menu; again: back to the scene menu", "ポーズメニュー（もう一度でシーンメニューへ）", ActionGroup.Everywhere, KeyCode.Escape, GamepadButton.None, locked: true);
    public static readonly InputAction Continue = new("Continue", "game over: continue", "ゲームオーバー: コンティニュー", ActionGroup.GameOver, KeyCode.Return, GamepadButton.A);
    public static readonly InputAction GoTitle = new("GoTitle", "game over: back to the title", "ゲームオーバー: タイトルへ戻る", ActionGroup.GameOver, KeyCode.T, GamepadButton.B);
    public static readonly InputAction MenuMove = new("MenuMove", "in a menu: move", "メニュー内: 移動", ActionGroup.Menus, KeyCode.None, GamepadButton.None, locked: true, padNote: "d-pad", padNoteJP: "十字キー", keyNote: "arrow keys");
    public static readonly InputAction MenuChoose = new("MenuChoose", "in a menu: choose, dismiss a message", "メニュー内: 決定・メッセージを閉じる", ActionGroup.Menus, KeyCode.Return, GamepadButton.A, locked: true);
    public static readonly InputAction MenuBack = new("MenuBack", "in a menu: back (close)", "メニュー内: 戻る（閉じる）", ActionGroup.Menus, KeyCode.Backspace, GamepadButton.B, locked: true);
    public static readonly InputAction TitleStart = new("TitleStart", "title screen: start", "タイトル: スタート", ActionGroup.Title, KeyCode.Return, GamepadButton.A);
    public static readonly InputAction TitleLanguage = new("TitleLanguage", "title screen: language", "タイトル: 言語", ActionGroup.Title, KeyCode.L, GamepadButton.X);
    public static readonly InputAction TitleSound = new("TitleSound", "title screen: sound settings", "タイトル: サウンド設定", ActionGroup.Title, KeyCode.V, GamepadButton.Y);
    public static readonly InputAction TitleSettings = new("TitleSettings", "title screen: settings", "タイトル: 設定", ActionGroup.Title, KeyCode.O, GamepadButton.Menu);
    public static readonly InputAction SelectPrevious = new("SelectPrevious", "character select: previous", "キャラクター選択: 前へ", ActionGroup.CharacterSelect, KeyCode.LeftArrow, GamepadButton.L1);
    public static readonly InputAction SelectNext = new("SelectNext", "character select: next", "キャラクター選択: 次へ", ActionGroup.CharacterSelect, KeyCode.RightArrow, GamepadButton.R1);
    public static readonly InputAction SelectStart = new("SelectStart", "character select: start", "キャラクター選択: スタート", ActionGroup.CharacterSelect, KeyCode.Return, GamepadButton.A);
    public static readonly InputAction SelectUnlock = new("SelectUnlock", "character select: unlock with a video", "キャラクター選択: 動画で解放", ActionGroup.CharacterSelect, KeyCode.U, GamepadButton.Y);
    public static readonly InputAction Run = new("Run", "walk-through scenes: run", "ウォークスルー: 走る", ActionGroup.Walkthrough, KeyCode.LeftShift, GamepadButton.None);
    public static readonly InputAction Jump = new("Jump", "walk-through scenes: jump", "ウォークスルー: ジャンプ", ActionGroup.Walkthrough, KeyCode.Space, GamepadButton.None);
    public static readonly InputAction SceneNumbers = new("SceneNumbers", "scene menu: the walk-through scenes", "シーンメニュー: ウォークスルー", ActionGroup.SceneMenu, KeyCode.None, GamepadButton.None, locked: true, keyNote: "1 – 6");
    public static readonly InputAction EffectPrevious = new("EffectPrevious", "effect showcase: previous character", "エフェクト: 前のキャラクター", ActionGroup.Showcase, KeyCode.LeftArrow, GamepadButton.L1);
    public static readonly InputAction EffectNext = new("EffectNext", "effect showcase: next character", "エフェクト: 次のキャラクター", ActionGroup.Showcase, KeyCode.RightArrow, GamepadButton.R1);
    public static readonly InputAction EffectFountain = new("EffectFountain", "effect showcase: particle fountain", "エフェクト: パーティクルの噴水", ActionGroup.Showcase, KeyCode.F, GamepadButton.Y);
    public static readonly InputAction AvatarHair = new("AvatarHair", "avatar showcase: next hair", "アバター: 次の髪型", ActionGroup.Showcase, KeyCode.H, GamepadButton.X);
    public static readonly InputAction AvatarSkin = new("AvatarSkin", "avatar showcase: skin colour", "アバター: 肌の色", ActionGroup.Showcase, KeyCode.C, GamepadButton.Y);
    public static readonly InputAction AvatarFace = new("AvatarFace", "avatar showcase: face layer", "アバター: 顔のレイヤー", ActionGroup.Showcase, KeyCode.G, GamepadButton.A);
    public static readonly InputAction Help = new("Help", "key bindings overlay", "操作一覧", ActionGroup.Everywhere, KeyCode.F1, GamepadButton.None, locked: true);
    public static readonly InputAction Figures = new("Figures", "frame figures overlay", "計測値の表示", ActionGroup.Everywhere, KeyCode.F3, GamepadButton.None);
    public static readonly InputAction DebugView = new("DebugView", "colliders and navigation", "当たり判定と経路", ActionGroup.Everywhere, KeyCode.F4, GamepadButton.None);
    public static readonly InputAction FullScreen = new("FullScreen", "full screen", "全画面", ActionGroup.Everywhere, KeyCode.F11, GamepadButton.None);
    public static readonly InputAction Mute = new("Mute", "sound on / off", "音のオン/オフ", ActionGroup.Everywhere, KeyCode.M, GamepadButton.None);

    private static readonly InputAction[] s_all =
    [
        MoveForward, MoveBack, MoveLeft, MoveRight, TurnLeft, TurnRight,
        ButtonA, ButtonB, ButtonX, ButtonY, ButtonL1, ButtonR1, Punch, Weapon, Menu, CloseMenu, Map, Coins, Door,
        ScreenshotButton, Screenshot, Pause, Continue, GoTitle, MenuMove, MenuChoose, MenuBack,
        TitleStart, TitleLanguage, TitleSound, TitleSettings, SelectPrevious, SelectNext, SelectStart, SelectUnlock,
        Run, Jump, SceneNumbers, EffectPrevious, EffectNext, EffectFountain, AvatarHair, AvatarSkin, AvatarFace,
        Help, Figures, DebugView, FullScreen, Mute,
    ];

    /// <summary>Every action, in the order the lists show them.</summary>
    public static IReadOnlyList<InputAction> all => s_all;

    /// <summary>Bumped whenever a binding changes, so lists and labels know to rewrite themselves.</summary>
    public static int version { get; private set; }

    /// <summary>Keys no action can be given: Escape (pause, back, cancel) and F1 (the help) stay what they are.</summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.Escape or KeyCode.F1 or KeyCode.None or >= KeyCode.Mouse0;

    public static InputAction? Find(string id)
    {
        foreach (var a in s_all) if (a.id == id) return a;
        return null;
    }

    /// <summary>Whether two actions can be pressed in the same place, so one key cannot serve both.</summary>
    public static bool Clash(InputAction a, InputAction b) =>
        a != b && (a.group == b.group || a.group == ActionGroup.Everywhere || b.group == ActionGroup.Everywhere);

    /// <summary>The action that <paramref name="key"/> already does where <paramref name="action"/> works, if any.</summary>
    public static InputAction? HolderOfKey(InputAction action, KeyCode key)
    {
        foreach (var a in s_all) if (Clash(a, action) && a.key == key) return a;
        return null;
    }

    public static InputAction? HolderOfPad(InputAction action, GamepadButton pad)
    {
        if (pad == GamepadButton.None) return null;
        foreach (var a in s_all) if (Clash(a, action) && a.pad == pad) return a;
        return null;
    }

    /// <summary>
    /// Binds a key to the action. A key the action's neighbours already use changes hands: the other action gets this
    /// one's old key. Locked actions and reserved keys refuse.
    /// </summary>
    public static RebindResult BindKey(InputAction action, KeyCode key, out InputAction? swapped)
    {
        swapped = null;
        if (action.locked || IsReserved(key)) return RebindResult.Refused;
        if (action.key == key) return RebindResult.Unchanged;
        var holder = HolderOfKey(action, key);
        if (holder is { locked: true }) return RebindResult.Refused;
        if (holder is not null)
        {
            holder.key = action.key;
            swapped = holder;
        }
        action.key = key;
        version++;
        return swapped is null ? RebindResult.Bound : RebindResult.Swapped;
    }

    public static RebindResult BindPad(InputAction action, GamepadButton pad, out InputAction? swapped)
    {
        swapped = null;
        if (!action.padBindable || pad == GamepadButton.None) return RebindResult.Refused;
        if (action.pad == pad) return RebindResult.Unchanged;
        var holder = HolderOfPad(action, pad);
        if (holder is not null && !holder.padBindable) return RebindResult.Refused;
        if (holder is not null)
        {
            holder.pad = action.pad;
            swapped = holder;
        }
        action.pad = pad;
        version++;
        return swapped is null ? RebindResult.Bound : RebindResult.Swapped;
    }

    /// <summary>Sets a binding as read from the settings file, without the swapping (the reader checks for clashes).</summary>
    public static void Set(InputAction action, KeyCode key, GamepadButton pad)
    {
        if (action.locked) return;
        if (action.key == key && action.pad == pad) return;
        action.key = key;
        action.pad = action.padBindable ? pad : action.defaultPad;
        version++;
    }

    public static void ResetToDefaults()
    {
        foreach (var a in s_all)
        {
            a.key = a.defaultKey;
            a.pad = a.defaultPad;
        }
        version++;
    }

    /// <summary>A key's name in the settings file and the lists.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton pad) => pad switch
    {
        GamepadButton.Menu => "Start",
        GamepadButton.L2 => "LT",
        GamepadButton.R2 => "RT",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => pad.ToString(),
    };

    /// <summary>The key a name in the settings file stands for; false for a name that is no key.</summary>
    public static bool TryParseKey(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrEmpty(name)) return false;
        for (var k = KeyCode.A; k < KeyCode.Count; k++)
            if (string.Equals(KeyName(k), name, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        return false;
    }

    public static bool TryParsePad(string? name, out GamepadButton pad)
    {
        pad = GamepadButton.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (string.Equals(name, "none", StringComparison.OrdinalIgnoreCase)) return true;
        for (var p = GamepadButton.A; p <= GamepadButton.View; p++)
            if (string.Equals(PadName(p), name, StringComparison.OrdinalIgnoreCase)) { pad = p; return true; }
        return false;
    }

    /// <summary>
    /// The keys the move or look stick reads now: forward, back, left, right. The look stick only turns (the camera
    /// follows the player's heading), so it has no keys up and down.
    /// </summary>
    public static (KeyCode up, KeyCode down, KeyCode left, KeyCode right) StickKeys(StickSource source) => source == StickSource.Move
        ? (MoveForward.key, MoveBack.key, MoveLeft.key, MoveRight.key)
        : (KeyCode.None, KeyCode.None, TurnLeft.key, TurnRight.key);
}

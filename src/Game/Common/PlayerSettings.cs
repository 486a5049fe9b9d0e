/*
 * Holds the desktop player's settings as static fields and moves them between the settings file,
 * the engine and the settings page. Load resets everything, reads each key through a typed reader
 * that falls back to a default, settles clashing bindings and then calls Apply, which hands the
 * values to the engine. Changed is the way back: after a field or a binding has been altered it
 * applies the lot and writes it out through Save. The bindings themselves live in InputActions,
 * and version tells other code that something moved.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SchoolTown.Engine;

namespace SchoolTown.Game.Common;

/// <summary>
/// The settings a desktop player makes on the settings page: look and camera, picture, interface, and the key and
/// pad bindings. Each lives under a key of its own in the settings file and is read alone: a value that is missing
/// falls back to its default quietly, a bad one (wrong kind, out of range, an unknown action or key name, a binding
/// that clashes) falls back to its default with one line in the log, and nothing else is touched.
/// </summary>
public static class PlayerSettings
{
    /// <summary>
    /// These strings are the names in the file on disk. Renaming one makes a value saved under the
    /// old name read as missing, so the player gets the default.
    /// </summary>
    public const string LookSensitivityKey = "LookSensitivity";
    public const string InvertLookKey = "InvertLook";
    public const string CameraDistanceKey = "CameraDistance";
    public const string FieldOfViewKey = "FieldOfView";
    public const string FullScreenKey = "FullScreen";
    public const string WindowSizeKey = "WindowSize";
    public const string FrameCapKey = "FrameCap";
    public const string RenderScaleKey = "RenderScale";
    public const string FarDetailKey = "FarDetail";
    public const string InterfaceScaleKey = "InterfaceScale";
    public const string OnScreenControlsKey = "OnScreenControls";
    public const string BubbleTextSizeKey = "BubbleTextSize";
    public const string KeyBindingsKey = "KeyBindings";
    public const string PadBindingsKey = "PadBindings";

    /// <summary>
    /// Filled by hand: a new key constant has to be added here as well as to Load and Save.
    /// </summary>
    public static readonly string[] Keys =
    [
        LookSensitivityKey, InvertLookKey, CameraDistanceKey, FieldOfViewKey, FullScreenKey, WindowSizeKey, FrameCapKey,
        RenderScaleKey, FarDetailKey, InterfaceScaleKey, OnScreenControlsKey, BubbleTextSizeKey, KeyBindingsKey, PadBindingsKey,
    ];

    /// <summary>
    /// Load refuses values outside Least and Most but does not check the Step: a sensitivity of 1.3
    /// in the file is kept although it is no multiple of 0.25.
    /// </summary>
    public const float LeastSensitivity = 0.25f, MostSensitivity = 3f, SensitivityStep = 0.25f;
    public const float LeastDistance = 2.5f, MostDistance = 8f, DistanceStep = 0.5f, DefaultDistance = 4.2f;
    public const int LeastFov = 40, MostFov = 90, FovStep = 5, DefaultFov = 55;
    public const int LeastRenderScale = 50, MostRenderScale = 100, RenderScaleStep = 10;
    public const int LeastInterfaceScale = 75, MostInterfaceScale = 150, InterfaceScaleStep = 5;
    public const int LeastBubbleSize = 75, MostBubbleSize = 200, BubbleSizeStep = 25;

    /// <summary>The window sizes the page offers, smallest first.</summary>
    public static readonly (int width, int height)[] WindowSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>
    /// Assigning one of these fields neither bumps version nor reaches the engine; call Changed
    /// afterwards, or Apply when nothing should be saved. The defaults are repeated in ResetValues
    /// and, for most of them, as the fallbacks in Load, so a new default must go into each place.
    /// </summary>
    public static float lookSensitivity = 1f;
    public static bool invertLook;
    public static float cameraDistance = DefaultDistance;
    public static int fieldOfView = DefaultFov;
    public static bool fullScreen;
    public static (int width, int height) windowSize = (1280, 720);
    public static FrameCap frameCap = FrameCap.VSync;
    public static int renderScale = 100;
    public static FarDetail farDetail = FarDetail.Far;
    public static int interfaceScale = 100;
    public static OnScreenMode onScreenControls = OnScreenMode.Automatic;
    public static int bubbleTextSize = 100;

    /// <summary>Whether the file held a picture choice of its own (it then wins over the window options of the install).</summary>
    public static bool storedFullScreen, storedWindowSize, storedFrameCap, storedRenderScale;

    /// <summary>Bumped on every change, so what follows the settings in a scene knows to look again.</summary>
    public static int version { get; private set; }

    // A fresh runtime (each test's host) starts from the defaults, as the engine's side of them does.
    static PlayerSettings() => Application.runtimeReset += ResetValues;

    /// <summary>
    /// Covers all three places where settings live: the fields here, the bindings in InputActions,
    /// and the engine's copies, which Apply refreshes last so that it passes on the values just
    /// reset.
    /// </summary>
    public static void ResetToDefaults()
    {
        ResetValues();
        InputActions.ResetToDefaults();
        Apply();
    }

    /// <summary>
    /// Touches this class's own fields only. Bindings and the engine's copies stay as they are,
    /// which is why ResetToDefaults does more than call this.
    /// </summary>
    private static void ResetValues()
    {
        lookSensitivity = 1f;
        invertLook = false;
        cameraDistance = DefaultDistance;
        fieldOfView = DefaultFov;
        fullScreen = false;
        windowSize = (1280, 720);
        frameCap = FrameCap.VSync;
        renderScale = 100;
        farDetail = FarDetail.Far;
        interfaceScale = 100;
        onScreenControls = OnScreenMode.Automatic;
        bubbleTextSize = 100;
        // With the flags down nothing counts as chosen by the player, until Load finds the keys or
        // Save writes them.
        storedFullScreen = storedWindowSize = storedFrameCap = storedRenderScale = false;
        version++;
    }

    /// <summary>Hands the settings to the engine's parts that carry them (bindings, interface, picture).</summary>
    public static void Apply()
    {
        // Only these engine members get a copy. Look sensitivity, camera distance, field of view
        // and bubble text size are not pushed anywhere, so their readers rely on the fields and on
        // version.
        ControlBindings.invertLook = invertLook;
        // The file and the page count in whole percent, the engine in factors: 75 becomes 0.75
        // here, as a render scale of 50 becomes 0.5 below.
        Canvas.interfaceScale = interfaceScale / 100f;
        OnScreenControls.mode = onScreenControls;
        PictureOptions.Set(fullScreen, windowSize.width, windowSize.height, frameCap, renderScale / 100f, farDetail);
        // One action can bump this more than once, as Load does through its reset and its own
        // Apply, so compare it for being different and not for being one higher.
        version++;
    }

    // --- reading -----------------------------------------------------------------------------------

    /// <summary>Reads every setting from the store, each on its own, then applies them.</summary>
    public static void Load(SettingsFile store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Needed before reading: the file lists only bindings that differ from their defaults, so
        // without the reset a binding from an earlier load would survive when the new file does
        // not mention it.
        ResetToDefaults();
        lookSensitivity = ReadFloat(store, LookSensitivityKey, LeastSensitivity, MostSensitivity, 1f);
        invertLook = ReadBool(store, InvertLookKey, false);
        cameraDistance = ReadFloat(store, CameraDistanceKey, LeastDistance, MostDistance, DefaultDistance);
        fieldOfView = ReadInt(store, FieldOfViewKey, LeastFov, MostFov, DefaultFov);
        // Noted apart from the value, since the false that ReadBool gives may be a stored choice
        // or the fallback for a missing key.
        storedFullScreen = store.TryGetJson(FullScreenKey, out _);
        fullScreen = ReadBool(store, FullScreenKey, false);
        // No fallback is assigned here: the reset has already put 1280x720 in place, so a missing
        // or refused size just leaves it and the flag alone.
        if (TryRead(store, WindowSizeKey, out var size))
        {
            if (ParseSize(size, out var parsed)) { windowSize = parsed; storedWindowSize = true; }
            else Warn(WindowSizeKey, $"holds {Shown(size)}, not a size WIDTHxHEIGHT from 640x480 to 8192x8192");
        }
        storedFrameCap = store.TryGetJson(FrameCapKey, out _);
        frameCap = ReadWord(store, FrameCapKey, FrameCapNames, FrameCap.VSync);
        storedRenderScale = store.TryGetJson(RenderScaleKey, out _);
        renderScale = ReadInt(store, RenderScaleKey, LeastRenderScale, MostRenderScale, 100);
        farDetail = ReadWord(store, FarDetailKey, FarDetailNames, FarDetail.Far);
        interfaceScale = ReadInt(store, InterfaceScaleKey, LeastInterfaceScale, MostInterfaceScale, 100);
        onScreenControls = ReadWord(store, OnScreenControlsKey, OnScreenNames, OnScreenMode.Automatic);
        bubbleTextSize = ReadInt(store, BubbleTextSizeKey, LeastBubbleSize, MostBubbleSize, 100);
        // Runs after the reset, because the clash check compares the file's bindings with the
        // defaults of the actions it leaves out.
        ReadBindings(store);
        Apply();
    }

    /// <summary>Reads the settings from the game's store.</summary>
    public static void LoadFromStore() => Load(SaveStore.current);

    /// <summary>
    /// False means there is nothing to judge, and the typed readers then return their fallback
    /// without a warning. Text that is not JSON ends the same way, through the catch.
    /// </summary>
    private static bool TryRead(SettingsFile store, string key, out JsonElement value)
    {
        value = default;
        if (!store.TryGetJson(key, out string json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The element points into the document, which is disposed on return; the clone stays
            // usable for the caller.
            value = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void Warn(string key, string what) =>
        Log.Warning($"Settings: {key} {what}; its default is used.");

    /// <summary>
    /// Quotes the value as it stands in the file, cut to 40 characters and an ellipsis, so that one
    /// huge value cannot swell the log line.
    /// </summary>
    private static string Shown(JsonElement v)
    {
        string text = v.ValueKind == JsonValueKind.Undefined ? "nothing readable" : v.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    /// <summary>
    /// Both ends of the range are allowed: with 0.25 to 3, a stored 3 is kept while 3.01 is refused
    /// with a warning. A refused value is not pulled to the nearest limit but replaced by the
    /// fallback.
    /// </summary>
    private static float ReadFloat(SettingsFile store, string key, float least, float most, float fallback)
    {
        if (!TryRead(store, key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= least && f <= most) return f;
        Warn(key, $"holds {Shown(v)}, not a number from {Num(least)} to {Num(most)}");
        return fallback;
    }

    private static int ReadInt(SettingsFile store, string key, int least, int most, int fallback)
    {
        if (!TryRead(store, key, out var v)) return fallback;
        // TryGetInt32 fails on fractions and on numbers too large for an int, so 60.5 takes the
        // warning path instead of being rounded or throwing.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= least && i <= most) return i;
        Warn(key, $"holds {Shown(v)}, not a whole number from {least} to {most}");
        return fallback;
    }

    private static bool ReadBool(SettingsFile store, string key, bool fallback)
    {
        if (!TryRead(store, key, out var v)) return fallback;
        // Only the bare JSON words count; 1 or a quoted "true" is refused.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Warn(key, $"holds {Shown(v)}, not true or false");
        return fallback;
    }

    /// <summary>
    /// Matches the stored string against the table's names without regard to case, so "VSync" finds
    /// vsync. It must be a JSON string: a frame cap written as the bare number 60 is refused, while
    /// "60" is taken. The warning lists the names from the same table, so it stays in step with it.
    /// </summary>
    private static T ReadWord<T>(SettingsFile store, string key, (T value, string name)[] names, T fallback)
    {
        if (!TryRead(store, key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            string? s = v.GetString();
            foreach (var (value, name) in names) if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return value;
        }
        Warn(key, $"holds {Shown(v)}, not one of {string.Join(", ", names.Select(n => n.name))}");
        return fallback;
    }

    /// <summary>
    /// Any size within the limits passes, also one that WindowSizes does not offer, such as
    /// 1000x700.
    /// </summary>
    private static bool ParseSize(JsonElement v, out (int width, int height) size)
    {
        size = (1280, 720);
        if (v.ValueKind == JsonValueKind.String)
        {
            var parts = (v.GetString() ?? "").Split('x');
            // NumberStyles.None admits digits only, so signs and spaces fail: "1280x720" gives
            // (1280, 720), "1280 x 720" gives false. A number too large for an int fails in
            // TryParse too.
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 640 && h >= 480 && w <= 8192 && h <= 8192)
            {
                size = (w, h);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Works in two passes. First every readable entry is set without looking for clashes, then the
    /// clashes are settled. Checking while reading would refuse a plain swap, where the first
    /// action takes a key that the second gives up only an entry later.
    /// </summary>
    private static void ReadBindings(SettingsFile store)
    {
        // The actions whose key came from the file; only these may be sent back to their default
        // below.
        var fromFile = new HashSet<InputAction>();
        if (TryRead(store, KeyBindingsKey, out var keys))
        {
            if (keys.ValueKind != JsonValueKind.Object) Warn(KeyBindingsKey, $"holds {Shown(keys)}, not a table of actions and keys");
            else
                foreach (var p in keys.EnumerateObject())
                {
                    var action = InputActions.Find(p.Name);
                    // One bad entry is skipped with its own warning and the rest of the table is
                    // still read.
                    if (action is null || action.locked) { Warn(KeyBindingsKey, $"names '{p.Name}', which is no action that can be bound"); continue; }
                    if (p.Value.ValueKind != JsonValueKind.String || !InputActions.TryParseKey(p.Value.GetString(), out var key) || InputActions.IsReserved(key))
                    {
                        Warn(KeyBindingsKey, $"gives {action.id} {Shown(p.Value)}, which is no key it can have");
                        continue;
                    }
                    // Set takes key and pad button together, so the action's present button is
                    // passed along to keep it; the pad loop does the same with the key.
                    InputActions.Set(action, key, action.pad);
                    fromFile.Add(action);
                }
        }
        // Kept apart from the keys, so that a clash of buttons does not cost an action the key it
        // was given, nor the other way round.
        var padsFromFile = new HashSet<InputAction>();
        if (TryRead(store, PadBindingsKey, out var pads))
        {
            if (pads.ValueKind != JsonValueKind.Object) Warn(PadBindingsKey, $"holds {Shown(pads)}, not a table of actions and pad buttons");
            else
                foreach (var p in pads.EnumerateObject())
                {
                    var action = InputActions.Find(p.Name);
                    if (action is null || !action.padBindable) { Warn(PadBindingsKey, $"names '{p.Name}', which is no action a pad button can be bound to"); continue; }
                    if (p.Value.ValueKind != JsonValueKind.String || !InputActions.TryParsePad(p.Value.GetString(), out var pad))
                    {
                        Warn(PadBindingsKey, $"gives {action.id} {Shown(p.Value)}, which is no pad button");
                        continue;
                    }
                    InputActions.Set(action, action.key, pad);
                    padsFromFile.Add(action);
                }
        }
        // A key or button written twice where both actions work: the one read from the file goes back to its default,
        // until no two clash (a default can only clash with another binding read from the file).
        for (int round = 0; round < InputActions.all.Count; round++)
        {
            bool changed = false;
            foreach (var a in InputActions.all)
            {
                // Say A took B's default key and B took C's. B clashes with C and goes back to its
                // default, which now clashes with A. If A was already passed in this round, the
                // next one catches it. When two actions from the file share a key, the earlier in
                // InputActions.all gives way and the later keeps it.
                if (fromFile.Contains(a) && InputActions.HolderOfKey(a, a.key) is { } other)
                {
                    Warn(KeyBindingsKey, $"gives {a.id} the key {InputActions.KeyName(a.key)}, which {other.id} has too");
                    InputActions.Set(a, a.defaultKey, a.pad);
                    // Now on its default, the action is not looked at again. The set shrinks with
                    // each change, so the rounds come to an end.
                    fromFile.Remove(a);
                    changed = true;
                }
                if (padsFromFile.Contains(a) && InputActions.HolderOfPad(a, a.pad) is { } otherPad)
                {
                    Warn(PadBindingsKey, $"gives {a.id} the button {InputActions.PadName(a.pad)}, which {otherPad.id} has too");
                    InputActions.Set(a, a.key, a.defaultPad);
                    padsFromFile.Remove(a);
                    changed = true;
                }
            }
            // A round without a change has found no clash left for any binding from the file.
            if (!changed) return;
        }
    }

    // --- writing -----------------------------------------------------------------------------------

    /// <summary>Writes every setting under its key; bindings only where they differ from the defaults.</summary>
    public static void Save()
    {
        // Writes to the game's current store, whichever store Load was given.
        var store = SaveStore.current;
        var inv = CultureInfo.InvariantCulture;
        // SetJson is handed JSON text, so numbers need the invariant culture: a decimal comma
        // would not parse on the next load. Up to three decimals are kept.
        store.SetJson(LookSensitivityKey, lookSensitivity.ToString("0.###", inv));
        store.SetJson(InvertLookKey, invertLook ? "true" : "false");
        store.SetJson(CameraDistanceKey, cameraDistance.ToString("0.###", inv));
        store.SetJson(FieldOfViewKey, fieldOfView.ToString(inv));
        store.SetJson(FullScreenKey, fullScreen ? "true" : "false");
        // Words and sizes go through the serializer to get the quotes that ReadWord and ParseSize
        // expect of a JSON string.
        store.SetJson(WindowSizeKey, JsonSerializer.Serialize($"{windowSize.width}x{windowSize.height}"));
        store.SetJson(FrameCapKey, JsonSerializer.Serialize(Name(FrameCapNames, frameCap)));
        store.SetJson(RenderScaleKey, renderScale.ToString(inv));
        store.SetJson(FarDetailKey, JsonSerializer.Serialize(Name(FarDetailNames, farDetail)));
        store.SetJson(InterfaceScaleKey, interfaceScale.ToString(inv));
        store.SetJson(OnScreenControlsKey, JsonSerializer.Serialize(Name(OnScreenNames, onScreenControls)));
        store.SetJson(BubbleTextSizeKey, bubbleTextSize.ToString(inv));
        var keys = new StringBuilder("{");
        var pads = new StringBuilder("{");
        foreach (var a in InputActions.all)
        {
            if (a.locked) continue;
            // Leaving out defaults means that an action the player never rebound follows a later
            // change of its default.
            if (a.key != a.defaultKey) Member(keys, a.id, InputActions.KeyName(a.key));
            // An action whose button was taken away is written as "none"; left out, it would get
            // its default button back on the next load.
            if (a.padBindable && a.pad != a.defaultPad) Member(pads, a.id, a.pad == GamepadButton.None ? "none" : InputActions.PadName(a.pad));
        }
        // Written even when empty, as {}, so that bindings saved earlier are cleared once
        // everything is back on its defaults.
        store.SetJson(KeyBindingsKey, keys.Append('}').ToString());
        store.SetJson(PadBindingsKey, pads.Append('}').ToString());
        store.Save();
        // Every key is in the file now, so the picture values count as the player's own from here
        // on, even those still at their defaults.
        storedFullScreen = storedWindowSize = storedFrameCap = storedRenderScale = true;
    }

    private static void Member(StringBuilder sb, string name, string value)
    {
        // The builder starts with the opening brace, so a length above 1 means a member is there
        // already and a comma must come first.
        if (sb.Length > 1) sb.Append(", ");
        sb.Append(JsonSerializer.Serialize(name)).Append(": ").Append(JsonSerializer.Serialize(value));
    }

    /// <summary>A setting changed on the page: it applies at once and is kept.</summary>
    public static void Changed()
    {
        // Applying comes first, so the change is in effect before the file is written.
        Apply();
        Save();
    }

    // --- names -------------------------------------------------------------------------------------

    public static readonly (FrameCap value, string name)[] FrameCapNames =
        [(FrameCap.Fps60, "60"), (FrameCap.Fps120, "120"), (FrameCap.None, "none"), (FrameCap.VSync, "vsync")];
    /// <summary>
    /// The names are what the file holds, so changing one turns saved values into unknown words
    /// that fall back to the default.
    /// </summary>
    public static readonly (FarDetail value, string name)[] FarDetailNames =
        [(FarDetail.Near, "near"), (FarDetail.Middle, "middle"), (FarDetail.Far, "far")];
    public static readonly (OnScreenMode value, string name)[] OnScreenNames =
        [(OnScreenMode.Automatic, "automatic"), (OnScreenMode.Always, "always"), (OnScreenMode.Never, "never")];

    private static string Name<T>((T value, string name)[] names, T value)
    {
        foreach (var (v, n) in names) if (EqualityComparer<T>.Default.Equals(v, value)) return n;
        // A value missing from its table is saved under the table's first name, so a new enum
        // member needs an entry or it comes back as another one.
        return names[0].name;
    }

    /// <summary>
    /// Formats the limits in warnings with a decimal point whatever the system's language: 0.25
    /// stays 0.25 and 3 has no decimals.
    /// </summary>
    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}

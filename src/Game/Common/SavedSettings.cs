using SchoolTown.Engine;

namespace SchoolTown.Game.Common;

/// <summary>The keys the game keeps in the save store, and the kind of value each one holds.</summary>
public static class SavedSettings
{
    /// <summary>The interface language: 0 English, 1 Japanese.</summary>
    public const string Language = "Language";
    /// <summary>One entry per playable character, in the character-select order: 1 unlocked, 0 locked.</summary>
    public const string CharacterValidList = "CharacterValidList";
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>1 while the sound is muted (the M key, or the sound settings).</summary>
    public const string SoundMuted = "SoundMuted";

    public static readonly IReadOnlyDictionary<string, SettingKind> Kinds = WithPlayerSettings(new Dictionary<string, SettingKind>
    {
        [Language] = SettingKind.Int,
        [CharacterValidList] = SettingKind.IntList,
        [MasterVolume] = SettingKind.Float,
        [MusicVolume] = SettingKind.Float,
        [EffectsVolume] = SettingKind.Float,
        [SoundMuted] = SettingKind.Int,
    });

    // The settings page's keys are read by their owner, each on its own, so a bad one never counts as damage to the file.
    private static Dictionary<string, SettingKind> WithPlayerSettings(Dictionary<string, SettingKind> kinds)
    {
        foreach (var key in PlayerSettings.Keys) kinds[key] = SettingKind.Json;
        return kinds;
    }

    /// <summary>The values the game itself writes; anything else in the file (edited by hand, or damaged) reads as missing.</summary>
    public static readonly IReadOnlyDictionary<string, SettingRange> Ranges = new Dictionary<string, SettingRange>
    {
        [Language] = new(0, 1),
        [MasterVolume] = new(0, 1),
        [MusicVolume] = new(0, 1),
        [EffectsVolume] = new(0, 1),
        [SoundMuted] = new(0, 1),
    };

    /// <summary>
    /// A language every screen starts in instead of the saved one (trials, screenshots). It gives way as soon as the
    /// player chooses a language, and is never saved: only a language the player chose is.
    /// </summary>
    public static int? languageOverride;

    /// <summary>The player picked a language on a language button: from now on the screens follow that choice.</summary>
    public static void LanguageChosen() => languageOverride = null;

    /// <summary>Keeps the language for the next start, unless it is only the one forced for this run.</summary>
    public static void SaveLanguage(int language)
    {
        if (languageOverride is null) SaveStore.SetInt(Language, language);
    }

    /// <summary>The language a screen starts in: the override, else the saved one; false when there is neither.</summary>
    public static bool TryLoadLanguage(out int language)
    {
        if (languageOverride is int forced) { language = forced; return true; }
        return SaveStore.TryGetInt(Language, out language);
    }

    /// <summary>Opens the player's settings file with the game's keys.</summary>
    public static SettingsFile OpenUserStore() => SaveStore.Open(SaveStore.DefaultPath, Kinds, Ranges);
}

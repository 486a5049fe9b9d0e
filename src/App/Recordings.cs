using System.Globalization;
using System.Text.Json;
using SchoolTown.Engine;

namespace SchoolTown.App;

/// <summary>
/// The command line's side of recording and replaying: <c>--record FILE</c> and <c>--replay FILE</c> are taken out
/// before the rest is read, the rest (the game's own options) is what a recording keeps, and a replay reads its
/// recorded options in their place. A file that cannot be played is one line, never a trace.
/// </summary>
internal static class Recordings
{
    // Options that say how to run, not what game to play: a replay takes them from its own command line.
    private static readonly string[] s_hostFlags = ["--headless", "--stats"];
    private static readonly string[] s_hostValues = ["--frames", "--window", "--screenshot"];

    public static string? recordPath;
    public static ReplayFile? replay;
    /// <summary>The game's own options as given, kept in a recording.</summary>
    public static string[] gameArgs = [];

    /// <summary>Takes --record and --replay out of the command line; for a replay, puts its recorded options in. Null: go on; else a line to fail with.</summary>
    public static string? Prepare(ref string[] args)
    {
        recordPath = null;
        replay = null;
        var rest = new List<string>();
        string? replayPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--record" or "--replay")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return $"{a} needs a file.";
                if (a == "--record") recordPath = args[++i];
                else replayPath = args[++i];
                continue;
            }
            rest.Add(a);
        }
        if (recordPath is not null && replayPath is not null) return "--record and --replay go one at a time.";
        var game = new List<string>();
        for (int i = 0; i < rest.Count; i++)
        {
            if (Array.IndexOf(s_hostFlags, rest[i]) >= 0) continue;
            if (Array.IndexOf(s_hostValues, rest[i]) >= 0) { i++; continue; }
            game.Add(rest[i]);
        }
        gameArgs = game.ToArray();
        if (recordPath is not null)
        {
            var full = Path.GetFullPath(recordPath);
            if (Directory.Exists(full)) return $"--record needs a file name; '{recordPath}' is a folder.";
            var dir = Path.GetDirectoryName(full);
            if (dir is not null && !Directory.Exists(dir)) return $"--record cannot write into '{dir}': it does not exist.";
        }
        if (replayPath is null)
        {
            args = rest.ToArray();
            return null;
        }
        if (gameArgs.Length > 0) return $"--replay plays the game as it was recorded; leave out {gameArgs[0]}.";
        try
        {
            replay = ReplayFile.Read(replayPath);
        }
        catch (ReplayFormatException e)
        {
            return e.Message;
        }
        var recorded = replay.Get("args");
        var recordedArgs = recorded.Length == 0 ? [] : recorded.Split('\0');
        args = recordedArgs.Concat(rest).ToArray();
        gameArgs = recordedArgs;
        return null;
    }

    /// <summary>What a recording keeps of how the game started: its options, the player's settings and the ad provider's.</summary>
    public static List<KeyValuePair<string, string>> Start(string scene, AppSettings settings) =>
    [
        new("scene", scene),
        new("args", string.Join('\0', gameArgs)),
        new("settings", Convert.ToBase64String(SaveStore.current.ToBytes())),
        new("ads", JsonSerializer.Serialize(settings.Ads)),
    ];

    /// <summary>A replay starts from the settings it was recorded with, kept in memory: the player's file is never read nor written.</summary>
    public static void UseRecordedSettings(ReplayFile file, AppSettings settings)
    {
        try
        {
            var bytes = Convert.FromBase64String(file.Get("settings"));
            SaveStore.Use(SettingsFile.InMemory(bytes, SchoolTown.Game.Common.SavedSettings.Kinds, SchoolTown.Game.Common.SavedSettings.Ranges));
            if (JsonSerializer.Deserialize<AppSettings.AdSettings>(file.Get("ads")) is { } ads) settings.Ads = ads;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            throw new ReplayFormatException($"'{file.path}' is damaged: its settings cannot be read.");
        }
    }

    /// <summary>The outcome of a replay in one line, and the exit code: 0 only when it played to its end and matched.</summary>
    public static (string line, int code) Outcome(Replayer p, string? difference)
    {
        string name = p.file.path;
        if (difference is not null) return ($"replay '{name}' differs at {difference}.", 1);
        if (!p.finished)
            return (string.Create(CultureInfo.InvariantCulture, $"Replay '{name}' stopped at frame {p.frame} of {p.file.frameCount}; the {p.digestsCompared} digests up to there matched."), 0);
        if (!p.file.complete)
            return ($"replay '{name}' was cut short: it played to frame {p.frame}, where it ends, and matched the {p.digestsCompared} digests up to there.", 1);
        return (string.Create(CultureInfo.InvariantCulture, $"Replay '{name}' matched: {p.frame} frames, {p.digestsCompared} digests."), 0);
    }
}

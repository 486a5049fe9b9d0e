using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.Progress;

/// <summary>
/// The saved game: one file, progress.json, beside settings.json. Until <see cref="Open"/> names a file nothing is
/// saved at all, so tests never touch a player's game nor carry one from test to test. A game is kept only when it was begun from the
/// title (Start or Continue) or asked for on the command line; a game scene started directly is a trial.
/// </summary>
public static class GameProgress
{
    public const string FileName = "progress.json";

    public static string DefaultPath => Path.Combine(Platform.current.configFolder, FileName);

    private static string? s_path;
    private static readonly object s_gate = new();
    private static long s_written;
    private static long s_issued;
    private static Task s_background = Task.CompletedTask;

    /// <summary>The game last saved or read: what Continue offers; null when there is none.</summary>
    public static SavedGame? saved { get; private set; }

    /// <summary>Where a file that could not be read was moved at start; the title says so.</summary>
    public static string? damagedCopy { get; private set; }

    /// <summary>Why that file could not be read.</summary>
    public static string? damage { get; private set; }

    /// <summary>True from Start or Continue on the title: game scenes of this run keep their game.</summary>
    public static bool keeping { get; private set; }

    // The next game scene starts a new game (Start) rather than continuing the saved one.
    private static bool s_freshNext;

    /// <summary>Reads the saved game from a file (null: no saved game at all, nothing kept). A damaged file is moved aside.</summary>
    public static void Open(string? path)
    {
        WaitForWrites();
        s_path = path;
        saved = null;
        damagedCopy = null;
        damage = null;
        keeping = false;
        s_freshNext = false;
        if (path is null) return;
        string? problem;
        try
        {
            var bytes = ProgressFile.Read(path);
            if (bytes is null) return;
            saved = SavedGame.Parse(bytes, out problem);
            if (saved is not null) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({e.Message})";
        }
        damage = problem;
        damagedCopy = ProgressFile.SetAside(path);
        Log.Warning($"Saved game '{path}' is damaged: {problem}; " +
            (damagedCopy is null ? "it could not be moved aside" : $"kept as '{Path.GetFileName(damagedCopy)}'") + "; a new game starts.");
    }

    /// <summary>The title's Start: the next game scene begins a new game, which replaces the saved one when it is saved.</summary>
    public static void BeginNewGame()
    {
        // Without a file there is nothing to keep: the game is a trial.
        keeping = s_path is not null;
        s_freshNext = true;
    }

    /// <summary>The title's Continue: the next game scene carries on the saved game with its character.</summary>
    public static void BeginContinue()
    {
        keeping = s_path is not null;
        s_freshNext = false;
        if (saved is not null) Infomation.iSelectedCharacter = saved.character;
    }

    /// <summary>What a game scene starting now restores (null: a new game), and whether it keeps its game at all.</summary>
    public static (bool keep, SavedGame? restore) TakeEntry()
    {
        if (!keeping) return (false, null);
        var restore = s_freshNext ? null : saved;
        s_freshNext = false;
        return (true, restore);
    }

    /// <summary>A game over leaves the title: nothing is forgotten, and the next Start asks again before replacing.</summary>
    public static void EndTrial() => keeping = false;

    /// <summary>Writes the game now, on this thread (leaving the game, quitting). False when it could not be written (logged).</summary>
    public static bool Save(SavedGame game)
    {
        // Without a file nothing lasts, not even in memory: a run with no saved game never offers one.
        if (s_path is null) return true;
        saved = game;
        long seq = Interlocked.Increment(ref s_issued);
        return WriteFile(game.ToJson(), seq);
    }

    /// <summary>
    /// Writes the game on a worker thread, so a slow disk does not stall a frame; the bytes are made here, on the
    /// game's thread, so the worker touches nothing of the scene. A later write always wins over an earlier one.
    /// </summary>
    public static void SaveInBackground(SavedGame game)
    {
        if (s_path is null) return;
        saved = game;
        long seq = Interlocked.Increment(ref s_issued);
        var bytes = game.ToJson();
        lock (s_gate) s_background = s_background.ContinueWith(_ => WriteFile(bytes, seq), TaskScheduler.Default);
    }

    /// <summary>Waits for a background write still under way.</summary>
    public static void WaitForWrites()
    {
        Task t;
        lock (s_gate) t = s_background;
        t.Wait();
    }

    private static bool WriteFile(byte[] bytes, long seq)
    {
        var path = s_path;
        lock (s_gate)
        {
            if (seq <= s_written) return true;
            if (path is null) { s_written = seq; return true; }
            try
            {
                ProgressFile.Write(path, bytes);
                s_written = seq;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The game could not be saved to '{path}': {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Opens the player's own saved game beside the settings.</summary>
    public static void OpenUserFile() => Open(DefaultPath);
}

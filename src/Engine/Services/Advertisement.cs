namespace SchoolTown.Engine;

/// <summary>The ad service. Initialisation is recorded here; placements and showing come with the provider.</summary>
public static class Advertisement
{
    public static bool isInitialized { get; private set; }
    public static string gameId { get; private set; } = "";
    public static bool testMode { get; private set; }

    public static void Initialize(string gameId, bool testMode)
    {
        Advertisement.gameId = gameId ?? "";
        Advertisement.testMode = testMode;
        isInitialized = true;
        Log.Info($"Ad service initialised (game id '{Advertisement.gameId}', test mode {testMode}).");
    }
}

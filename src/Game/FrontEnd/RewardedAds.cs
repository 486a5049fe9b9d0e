using SchoolTown.Engine;

namespace SchoolTown.Game.FrontEnd;

/// <summary>The one pattern every rewarded video follows: the placement, and the log line each result writes.</summary>
public static class RewardedAds
{
    public const string PLACEMENT = "rewardedVideo";

    /// <summary>Writes the result's diagnostic line; true only for a video watched to the end.</summary>
    public static bool LogResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                return true;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                return false;
            default:
                Log.Error("The ad failed to be shown.");
                return false;
        }
    }
}

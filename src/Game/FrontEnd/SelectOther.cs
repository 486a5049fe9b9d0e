using SchoolTown.Engine;

namespace SchoolTown.Game.FrontEnd;

/// <summary>The links to the store pages of the maker's two other apps, on the title and character-select screens.</summary>
public sealed class SelectOther : Behaviour
{
    /// <summary>The store page of each other app, by link number; settings of the build.</summary>
    public static string[] storeAddresses = ["https://store.example.com/apps/harbour-diner-days", "https://store.example.com/apps/night-bus-stories"];

    /// <summary>Opens the store page of app 0 or 1 in the browser; any other number does nothing.</summary>
    public void SelectOtherApp(int iAppNo)
    {
        if (iAppNo < 0 || iAppNo > 1 || iAppNo >= storeAddresses.Length) return;
        OS.OpenURL(storeAddresses[iAppNo]);
    }
}

namespace SchoolTown.Game.FrontEnd;

/// <summary>What crosses from the character-select screen into the game scene.</summary>
public static class Infomation
{
    /// <summary>Index of the chosen character model; 0 when the game scene is started directly.</summary>
    public static int iSelectedCharacter;

    public static int GetSelectedCharacter() => iSelectedCharacter;

    public static void SetSelectedCharacter(int val) => iSelectedCharacter = val;
}

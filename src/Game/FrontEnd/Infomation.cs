namespace SchoolTown.Game.FrontEnd;

/// <summary>What crosses from the character-select screen into the game scene.</summary>
public static class Infomation
{
    /// <summary>Index of the chosen character model; 0 when the game scene is started directly.</summary>
    public static int iSelectedCharacter;
}

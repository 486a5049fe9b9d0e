using System.Globalization;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Content.Player;

/// <summary>The player's character models, by index into the selectable looks.</summary>
internal static class PlayerModels
{
    /// <summary>Builds model <paramref name="index"/>, hidden, with its animator and the character marker.</summary>
    public static GameObject Build(int index)
    {
        var model = CharacterFactory.Build(CharacterLooks.Player[index], "Character" + index.ToString(CultureInfo.InvariantCulture), avatar: true);
        if (model.GetComponent<Character>() is null) model.AddComponent<Character>();
        model.SetActive(false);
        return model;
    }
}

/*
 * Drives the character select scene through its buttons and checks what it shows, stores and
 * loads. LoadSelect opens the scene on a FrontEndFixture, and tests that need a stored unlock list
 * write it to SaveStore first, because the manager takes it up when the scene loads. From there
 * the path runs from stepping through characters, by way of unlocking one with a video, to the
 * start button, which hands the choice to the game scene through Infomation.iSelectedCharacter.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.Tests.FrontEnd;

public sealed class CharacterSelectTests
{
    /// <summary>
    /// Loads the scene and steps one frame so that the manager has set itself up from the save. A
    /// stored list must be in place before this call.
    /// </summary>
    private static CharacterSelectManager LoadSelect(FrontEndFixture f)
    {
        f.host.LoadScene("CharacterSelectScene");
        f.Step();
        return f.host.FindComponent<CharacterSelectManager>();
    }

    /// <summary>
    /// Gives the index of the first active character, or -1 if none is shown; it does not notice a
    /// second active one, which is why the first test also asserts a single one.
    /// </summary>
    private static int Shown(CharacterSelectManager m) => m.characterList.FindIndex(c => c.gameObject.activeSelf);

    [Fact]
    public void First_start_offers_only_the_first_character_and_the_steps_stop_at_both_ends()
    {
        using var f = new FrontEndFixture();
        var m = LoadSelect(f);
        Assert.Equal(12, m.characterList.Count);
        // The fresh list has 14 entries for 12 characters, so its length must not be taken for the
        // number of characters.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], m.characterValidList);
        Assert.False(m.LoadingUi.activeSelf);
        Assert.True(m.selectOtherApps.activeSelf);
        Assert.Equal(0, Shown(m));
        Assert.Single(m.characterList, c => c.gameObject.activeSelf);
        Assert.True(m.buttonStart.interactable);
        Assert.False(m.imageLock.activeSelf);
        Assert.False(m.buttonAdUnLock.gameObject.activeSelf);

        f.Click("ButtonPrev");
        Assert.Equal(0, m.iSelectCharacter);
        // Eleven clicks lead from character 0 to 11, the last; one more after the loop must change
        // nothing.
        for (int i = 1; i < 12; i++)
        {
            f.Click("ButtonNext");
            Assert.Equal(i, Shown(m));
            Assert.False(m.buttonStart.interactable);
            Assert.True(m.buttonStart.gameObject.activeSelf);
            Assert.True(m.imageLock.activeSelf);
            Assert.True(m.buttonAdUnLock.gameObject.activeSelf);
        }
        f.Click("ButtonNext");
        Assert.Equal(11, m.iSelectCharacter);

        // A locked character's start control does not react.
        f.Click("ButtonStart");
        Assert.False(m.LoadingUi.activeSelf);
        Assert.Null(m.async);
    }

    /// <summary>
    /// Columns: the stored list, the index to unlock, and the list expected in the save afterwards.
    /// An unlock beyond the end grows the list just far enough: index 5 on two entries gives six,
    /// the gap filled with 0.
    /// </summary>
    public static TheoryData<int[], int, int[]> StoredLists => new()
    {
        // Shorter than the characters (an older build's list): the missing ones are locked; unlocking one grows it.
        { [1, 1], 5, [1, 1, 0, 0, 0, 1] },
        // Longer than the characters: the extra entries are never read, and are kept as they were.
        { [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1], 3, [1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1] },
        // Empty, or the first one marked locked: the first stays playable all the same; a video unlocks the others.
        { [], 2, [0, 0, 1] },
        { [0, 1], 3, [0, 1, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(StoredLists))]
    public void A_stored_list_of_any_length_is_read_safely_and_an_unlock_is_kept_across_a_restart(int[] stored, int unlock, int[] after)
    {
        using var f = new FrontEndFixture(new AdProviderSettings { videoSeconds = 1f });
        SaveStore.SetIntList(SavedSettings.CharacterValidList, stored);
        var m = LoadSelect(f);
        // The first character counts as unlocked whatever is stored, and an index past the list's
        // end as locked: [0, 1] leaves 0 and 1 open and 2 to 11 shut.
        for (int i = 0; i < 12; i++) Assert.Equal(i == 0 || (i < stored.Length && stored[i] == 1), m.IsUnlocked(i));
        for (int i = 0; i < 12; i++)
        {
            // Sets the index directly and lets SetCharacter bring the controls in line, instead of
            // clicking through the steps.
            m.iSelectCharacter = i;
            m.SetCharacter();
            Assert.Equal(m.IsUnlocked(i), m.buttonStart.interactable);
        }

        m.iSelectCharacter = unlock;
        m.SetCharacter();
        f.Click("ButtonAdUnLock");
        // The unlock comes only after the one-second video, so the frames are run until it shows,
        // for 3 s at most.
        Assert.True(f.RunUntil(() => m.IsUnlocked(unlock), 3f));

        // The list is read back after the restart, so it must have reached the save and not just
        // the manager's memory. The old manager belongs to the scene before it, hence the new
        // LoadSelect.
        f.Restart();
        Assert.Equal(after, SaveStore.GetIntList(SavedSettings.CharacterValidList));
        m = LoadSelect(f);
        Assert.Equal(after, m.characterValidList);
        Assert.Equal(0, m.iSelectCharacter);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 1, 1 })]
    public void With_no_video_to_unlock_anything_the_first_character_still_starts_a_game(int[] stored)
    {
        // With no ad to fill the request nothing can be unlocked, so a locked first character
        // would leave the player unable to start at all.
        using var f = new FrontEndFixture(new AdProviderSettings { fill = false });
        SaveStore.SetIntList(SavedSettings.CharacterValidList, stored);
        var m = LoadSelect(f);
        Assert.Equal(0, Shown(m));
        Assert.True(m.buttonStart.interactable);
        Assert.False(m.imageLock.activeSelf);
        f.Click("ButtonStart");
        Assert.True(f.RunUntil(() => f.host.scene.name == "SchoolSceneDayMobile", 10f));
    }

    [Fact]
    public void Start_hides_the_steps_at_once_and_fills_the_bar_while_the_game_scene_loads_with_the_choice()
    {
        using var f = new FrontEndFixture();
        SaveStore.SetIntList(SavedSettings.CharacterValidList, [1, 1, 1]);
        var m = LoadSelect(f);
        f.Click("ButtonNext");
        f.Click("ButtonNext");
        f.Click("ButtonStart");
        Assert.False(m.buttonStart.gameObject.activeSelf);
        Assert.False(m.buttonNext.gameObject.activeSelf);
        Assert.False(m.buttonPrev.gameObject.activeSelf);
        Assert.True(m.LoadingUi.activeSelf);
        // Two steps from character 0 make 2, and the choice is already set on the click, before
        // the game scene exists to read it.
        Assert.Equal(2, Infomation.iSelectedCharacter);

        var bar = new List<float>();
        var figures = new List<string>();
        // Values are noted before each step, so the last ones are what the bar showed just before
        // the scene changed. The limit of 30 ends the loop if the load never finishes.
        while (f.host.scene.name == "CharacterSelectScene" && bar.Count < 30)
        {
            bar.Add(m.Slider.value);
            figures.Add(m.textProgress.text);
            f.Step();
        }
        Assert.Equal("SchoolSceneDayMobile", f.host.scene.name);
        // The bar may stand still between frames but must not run back.
        for (int i = 1; i < bar.Count; i++) Assert.True(bar[i] >= bar[i - 1]);
        Assert.Equal(1f, bar[^1]);
        Assert.Equal("100%", figures[^1]);
        Assert.All(figures, t => Assert.Matches(@"^\d{1,3}%$", t));
        // One frame in the new scene lets the player object take up the choice before it is read.
        f.Step();
        Assert.Equal(2, SchoolTown.Game.Player.PlayerMoveController.player.iSelectedCharacter);
    }
}

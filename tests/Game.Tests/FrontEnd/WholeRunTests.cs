using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>A whole run through the real scenes, from the title screen to a second game over and back.</summary>
public sealed class WholeRunTests
{
    [Fact]
    public void Title_to_character_select_to_the_game_to_two_deaths_and_back_to_the_title()
    {
        using var f = new FrontEndFixture(new AdProviderSettings { videoSeconds = 2f });
        f.host.LoadScene("TitleScene");
        f.Step();
        Assert.True(Advertisement.Banner.isShown);

        // Japanese, then start: the language is saved on the way to character select.
        f.Click("ButtonLanguage");
        Assert.Equal("日本語", f.host.FindComponent<TitleManager>().textLanguage.text);
        f.Click("ButtonStart");
        f.Step();
        Assert.Equal("CharacterSelectScene", f.host.scene.name);
        Assert.Equal(1, SaveStore.GetInt(SavedSettings.Language));

        // The third character is locked; a video watched to the end unlocks it and saves that at once.
        var select = f.host.FindComponent<CharacterSelectManager>();
        f.Click("ButtonNext");
        f.Click("ButtonNext");
        Assert.False(select.buttonStart.interactable);
        f.Click("ButtonAdUnLock");
        Assert.True(Advertisement.isShowing);
        Assert.True(f.RunUntil(() => select.IsUnlocked(2), 4f));
        Assert.Equal([1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], SaveStore.GetIntList(SavedSettings.CharacterValidList));
        Assert.True(select.buttonStart.interactable);

        // Start: loaded in the background, the game scene wears the chosen character and speaks Japanese.
        f.Click("ButtonStart");
        Assert.True(f.RunUntil(() => f.host.scene.name == "SchoolSceneDayMobile", 5f));
        f.Step();
        var pmc = PlayerMoveController.player;
        Assert.Equal(2, pmc.iSelectedCharacter);
        Assert.True(pmc.characterList[2].gameObject.activeSelf);
        Assert.Equal(1, pmc.iLanguage);
        Assert.Equal((100, 2000), (pmc.iHP, pmc.iMoney));
        Assert.False(Advertisement.Banner.isShown);

        // Shot down by the police.
        KillByPolice(f, pmc);
        Assert.True(pmc.canvasGameOver.activeSelf);
        Assert.False(pmc.canvasUI.activeSelf);

        // Continue after a video: back on the spot with full hit points, the police called off.
        f.toasts.Clear();
        f.Click("ButtonContinue");
        Assert.True(Advertisement.isShowing);
        Assert.True(f.RunUntil(() => pmc.iPlayerState != PlayerMoveController.PLAYER_DIE, 4f));
        f.Step();
        Assert.Equal(100, pmc.iHP);
        Assert.False(pmc.isPoliceReported);
        Assert.Equal(["警察が引き揚げた", "The player is alive."], f.toasts);
        Assert.All(pmc.policeList, p => Assert.NotEqual(Person.MODE_PURSUIT_ATTACK, p.iMode));

        // Killed again, and this time back to the title.
        KillByPolice(f, pmc);
        f.Click("ButtonGoTitle");
        f.Step(2);
        Assert.Equal("TitleScene", f.host.scene.name);
        Assert.Equal("日本語", f.host.FindComponent<TitleManager>().textLanguage.text);
        Assert.DoesNotContain(f.log, l => l.level == LogLevel.Error);
    }

    private static void KillByPolice(FrontEndFixture f, PlayerMoveController pmc)
    {
        // A pursuer's kick only shows; what hurts the player is a pursuer's bullet: stand in front of an armed officer.
        var officer = pmc.policeList.Find(p => p.iWeaponType != Person.WEAPON_NONE);
        Assert.NotNull(officer);
        var o = officer.transform;
        var stand = o.position + o.forward * 6f + new Vector3(0, 0.2f, 0);
        pmc.transform.position = stand;
        pmc._rigidbody.MovePosition(stand);
        f.Step();
        pmc.StartPolicePursuitAttack();
        Assert.True(f.RunUntil(() => pmc.iPlayerState == PlayerMoveController.PLAYER_DIE, 90f), $"still {pmc.iHP} hit points");
        Assert.True(pmc.iHP <= 0);
        Assert.True(pmc.isPoliceReported);
    }
}

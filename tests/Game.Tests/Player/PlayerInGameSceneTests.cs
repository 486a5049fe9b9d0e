/*
 * Loads the full day scene by name with character 5 chosen, then checks that the player can be
 * reached through either object name and through the static reference. From that one controller it
 * goes on to the colliders, the models with their animation states, and the head-up display. The
 * choice of character is a static value that has to be set before the scene loads.
 */
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

/// <summary>The player as the real game scene holds it, found the ways the other behaviours find it.</summary>
public class PlayerInGameSceneTests
{
    [Fact]
    public void The_game_scene_player_is_found_by_both_names_and_wears_the_chosen_model()
    {
        // Registration comes first because the scene is then requested by its name.
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        Infomation.iSelectedCharacter = 5;
        try
        {
            host.LoadScene("SchoolSceneDayMobile");
        }
        finally
        {
            // Put back even if loading throws, so later tests start from character 0. The scene
            // already loaded keeps model 5, as the checks below show.
            Infomation.iSelectedCharacter = 0;
        }
        host.Step();

        // GetComponentInChildren also looks at the object itself, so the named object may be the
        // controller's own or one above it.
        var byPlayer = host.Find("Player").GetComponentInChildren<PlayerMoveController>();
        var byVariant = host.Find("PlayerVariant").GetComponentInChildren<PlayerMoveController>();
        Assert.NotNull(byPlayer);
        Assert.Same(byPlayer, byVariant);
        Assert.Same(byPlayer, PlayerMoveController.player);
        var pmc = byPlayer!;
        Assert.Equal("Player", pmc.tag);
        Assert.Contains(pmc.GetComponents<Collider>(), c => c.isTrigger);
        Assert.Contains(pmc.GetComponents<Collider>(), c => !c.isTrigger);
        Assert.NotNull(pmc.GetComponent<Rigidbody>());

        Assert.True(pmc.characterList.Count >= 17);
        for (int i = 0; i < pmc.characterList.Count; i++)
        {
            var model = pmc.characterList[i];
            Assert.True(model.transform.IsChildOf(pmc.transform));
            // Exactly one model may be active, the one at the chosen index. The hidden ones are
            // still checked for their animator and states, since they can be chosen too.
            Assert.Equal(i == 5, model.gameObject.activeSelf);
            var animator = model.GetComponent<Animator>();
            Assert.NotNull(animator);
            foreach (var state in new[] { "Idle", "Walk", "Run", "PistolIdle", "PistolWalk", "PistolRun", "RifleIdle", "RifleWalk", "RifleRun",
                         "Kick", "Punch", "PistolAttack", "RifleAttack", "Sit", "Sleep", "Greet", "Kiss", "Damage", "PistolDamage", "RifleDamage", "Down" })
                Assert.True(animator!.HasState(state), $"model {i} lacks {state}");
        }
        // The head-up name is the chosen character's, in both languages.
        Assert.Equal("Name:Ishikawa Daichi", pmc.textCanvasMyName.text);
        pmc.iLanguage = 1;
        host.Step();
        Assert.Equal("名前:石川 大地", pmc.textCanvasMyName.text);
        pmc.iLanguage = 0;
        host.Step();
        Assert.Equal("Money:2000 Yen", pmc.textCanvasMoney.text);
        Assert.Equal(100f, pmc.sliderHP.value);
        Assert.Same(Camera.main!.gameObject, pmc.mainCamera);
    }
}

/*
 * Loads the showcase scene by name, which needs the game content registered first, and follows the
 * rigs found on its root objects. The animators must all start in different states, and each must
 * have moved on to another known state after one period.
 */
using SchoolTown.Content;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Characters;

public class CharacterShowcaseTests
{
    [Fact]
    public void Showcase_models_move_through_their_states()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene(CharacterShowcaseScene.Name);
        host.Step();
        var rigs = host.scene.GetRootGameObjects().Select(g => g.GetComponent<Rig>()).OfType<Rig>().ToList();
        Assert.Equal(CharacterShowcaseScene.PlayerLooks.Length + 13, rigs.Count);
        var first = rigs.Select(r => r.animator!.currentState).ToList();
        Assert.Equal(first.Count, first.Distinct().Count());
        // The extra 0.1 s puts the reading just past the change instead of on it.
        host.RunSeconds(CharacterShowcaseScene.StatePeriod + 0.1f);
        for (int i = 0; i < rigs.Count; i++)
        {
            var animator = rigs[i].animator!;
            Assert.NotEqual(first[i], animator.currentState);
            Assert.True(animator.HasState(animator.currentState));
            Assert.True(rigs[i].evaluationCount > 0);
        }
    }
}

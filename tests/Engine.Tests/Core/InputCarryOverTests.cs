/*
 * Checks that a key held while the scene changes counts as up in the new scene until it is let go
 * and pressed again. The host's simulated key state is set between steps, and input is read after
 * them.
 */
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Core;

public sealed class InputCarryOverTests
{
    [Fact]
    public void A_key_held_into_a_new_scene_reads_as_up_until_it_is_pressed_again()
    {
        SceneManager.Register("carry-a", _ => { });
        SceneManager.Register("carry-b", _ => { });
        using var host = new HeadlessHost();
        host.LoadScene("carry-a");
        host.SetKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(Input.GetKey(KeyCode.Escape));

        SceneManager.LoadScene("carry-b");
        host.Step();
        Assert.Equal("carry-b", host.scene.name);
        host.Step();
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.anyKey);

        // Let go, then a fresh press counts.
        host.SetKey(KeyCode.Escape, false);
        host.Step();
        // The key already read as up, so its real release is not reported as one.
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        host.SetKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
    }
}

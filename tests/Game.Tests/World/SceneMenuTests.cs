/*
 * Drives the scene menu, the Escape and number keys, and timed destruction through a headless host
 * that runs frames on demand. Each test makes its own host, loads a real scene or a small fixture
 * built in a callback, feeds clicks or keys, steps frames and then reads the scene name, the
 * quitting flag or object state. Tests that use the game's scenes call GameContent.RegisterAll
 * before loading, because scenes are looked up by name. Input takes effect only as frames run, so
 * key changes and steps must stay in order.
 */
using SchoolTown.Content;
using SchoolTown.Engine;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.World;

/// <summary>The scene menu, the Escape key on the way there and out, the number keys, and timed removal.</summary>
public sealed class SceneMenuTests
{
    [Fact]
    public void The_menu_lists_the_scenes_this_build_has_and_each_button_loads_its_scene()
    {
        GameContent.RegisterAll();
        // The first walk-through scene is there (a stand-in where the build has none yet).
        if (!SceneManager.Exists("Demo 1 Structure 1")) SceneManager.Register("Demo 1 Structure 1", _ => { });
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneMenu");
        host.Step();
        // The names are compared in the order the search returns them, so the first four buttons
        // must also come in menu order.
        var buttons = EngineObject.FindObjectsOfType<MenuButton>().ConvertAll(b => b.SceneName);
        Assert.Equal(["TitleScene", "CharacterSelectScene", "SchoolSceneDayMobile", "Demo 1 Structure 1"], buttons.Take(4));
        Assert.Contains("EngineShowcase", buttons);
        // Exactly the offered scenes that exist: none missing, none the build does not have.
        Assert.All(buttons, name => Assert.True(SceneManager.Exists(name)));
        // Checks both directions at once: an entry whose scene exists must have a button, and one
        // whose scene is missing must not.
        foreach (var (scene, _) in Content.FrontEnd.SchoolSceneMenu.Entries)
            Assert.Equal(SceneManager.Exists(scene), buttons.Contains(scene));
        Assert.Equal(buttons.Count, buttons.Distinct().Count());

        Assert.True(host.Click("Button Demo 1 Structure 1"));
        host.Step();
        Assert.Equal("Demo 1 Structure 1", host.scene.name);
    }

    [Fact]
    public void Every_scene_the_menu_offers_past_the_front_end_leads_back_to_it_on_escape()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        foreach (var (scene, _) in Content.FrontEnd.SchoolSceneMenu.Entries)
        {
            // Entries with no registered scene have no button to click, and the two front-end
            // scenes are outside this rule.
            if (!SceneManager.Exists(scene) || scene is "TitleScene" or "CharacterSelectScene") continue;
            host.LoadScene("SchoolSceneMenu");
            host.Step();
            Assert.True(host.Click("Button " + scene));
            host.Step(2);
            Assert.Equal(scene, host.scene.name);
            // A walk-through's first Escape frees the pointer; the next one leaves.
            for (int press = 0; press < 3 && host.scene.name == scene; press++)
            {
                // Pressing stops as soon as the scene changes, because one more fresh press in the
                // menu would quit the application and fail the last check.
                host.PressKey(KeyCode.Escape);
                host.Step(2);
            }
            Assert.True(host.scene.name == "SchoolSceneMenu", $"Escape in {scene} leads to {host.scene.name}");
            Assert.False(Application.isQuitting);
        }
    }

    [Fact]
    public void Holding_escape_in_the_game_opens_the_menu_without_running_on_into_quitting()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        // The first Escape pauses the game, however long it is held; the next one leaves for the scene menu.
        host.SetKey(KeyCode.Escape, true);
        host.Step(30);
        Assert.Equal("SchoolSceneDayMobile", host.scene.name);
        Assert.True(host.FindComponent<SceneExit>().pauseMenu!.isOpen);
        host.SetKey(KeyCode.Escape, false);
        // The release needs a frame of its own, otherwise the key would go down again without the
        // game having seen it up.
        host.Step();
        host.SetKey(KeyCode.Escape, true);
        host.Step(2);
        Assert.Equal("SchoolSceneMenu", host.scene.name);
        // Leaving from the paused game must set time running at normal speed again, or the next
        // scene would inherit the pause.
        Assert.Equal(1f, Time.timeScale);
        // Still held, for a good second: the menu stays and the application does not quit.
        host.Step(90);
        Assert.Equal("SchoolSceneMenu", host.scene.name);
        Assert.False(Application.isQuitting);

        // A new press in the menu leaves the application.
        host.SetKey(KeyCode.Escape, false);
        host.Step();
        host.SetKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void The_exit_asks_for_the_menu_every_frame_escape_is_held()
    {
        GameContent.RegisterAll();
        using var host = new HeadlessHost();
        var asked = 0;
        host.LoadScene("exit-fixture", _ =>
        {
            new GameObject("Exit").AddComponent<SceneExit>();
            // The probe looks in LateUpdate, while the request is still pending; after the step
            // the scene may already have changed and there would be nothing to count.
            new GameObject("Probe").AddComponent<RequestProbe>().onLate = () => { if (SceneManager.pendingScene == "SchoolSceneMenu") asked++; };
        });
        host.Step(3);
        Assert.Equal(0, asked);
        host.SetKey(KeyCode.Escape, true);
        host.Step();
        Assert.Equal(1, asked);
    }

    private sealed class RequestProbe : Behaviour
    {
        public Action? onLate;
        protected override void LateUpdate() => onLate?.Invoke();
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, "Demo 1 Structure 1")]
    [InlineData(KeyCode.Alpha6, "Props Furniture and Textures Demo")]
    public void A_number_key_loads_its_walk_through_scene(KeyCode key, string scene)
    {
        GameContent.RegisterAll();
        // An empty scene is enough here, since only the name of the loaded scene is checked.
        if (!SceneManager.Exists(scene)) SceneManager.Register(scene, _ => { });
        using var host = new HeadlessHost();
        host.LoadScene("switch-fixture", _ => new GameObject("Switch").AddComponent<SceneSwitch_CT>());
        host.Step();
        host.PressKey(key);
        Assert.Equal(scene, host.scene.name);
        Assert.False(Application.isQuitting);
    }

    [Fact]
    public void A_timed_removal_of_one_second_at_quarter_second_frames_happens_on_the_fifth_frame()
    {
        using var host = new HeadlessHost(framesPerSecond: 4f);
        float clamp = Time.maximumDeltaTime;
        // The cap on frame time must allow a full quarter second, or the frames would count for
        // less and the removal would come later.
        Time.maximumDeltaTime = 0.25f;
        GameObject? doomed = null;
        host.LoadScene("destroy-fixture", _ =>
        {
            doomed = new GameObject("Doomed");
            new GameObject("Child", doomed.transform);
            doomed.AddComponent<MyDestroy>();
        });
        // Four frames of 0.25 s make exactly 1 s, and a quarter has no rounding error in a float,
        // so the object must still be alive at the limit; the fifth frame passes it.
        host.Step(4);
        Assert.True(doomed!.IsAlive);
        Assert.Equal(1f, doomed.GetComponent<MyDestroy>()!.time);
        host.Step();
        Assert.False(doomed.IsAlive);
        // Removing the parent must take its child along.
        Assert.Null(GameObject.Find("Child"));
        Time.maximumDeltaTime = clamp;
    }
}

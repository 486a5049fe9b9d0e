using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>The number keys 1 to 6 load the six walk-through scenes; Escape leaves the application.</summary>
public sealed class SceneSwitch_CT : Behaviour
{
    private static readonly (KeyCode key, string scene)[] s_scenes =
    [
        (KeyCode.Alpha1, "Demo 1 Structure 1"),
        (KeyCode.Alpha2, "Demo 2 Structure 2"),
        (KeyCode.Alpha3, "Demo 3 Structure 3"),
        (KeyCode.Alpha4, "Demo 4 Structure 4"),
        (KeyCode.Alpha5, "Demo 5 Structure 5"),
        (KeyCode.Alpha6, "Props Furniture and Textures Demo"),
    ];

    /// <summary>The scene each number key loads, 1 first.</summary>
    public static IReadOnlyList<(KeyCode key, string scene)> scenes => s_scenes;

    protected override void Start()
    {
        // Listed in the help overlay, which shows only keys that work in the scene.
        for (int i = 0; i < s_scenes.Length; i++) ControlBindings.NoteKey(s_scenes[i].key, s_scenes[i].scene, this);
        ControlBindings.NoteKey(KeyCode.Escape, "quit", this, "終了");
    }

    protected override void Update()
    {
        for (int i = 0; i < s_scenes.Length; i++)
            if (Input.GetKeyDown(s_scenes[i].key)) SceneManager.LoadScene(s_scenes[i].scene);
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
    }
}

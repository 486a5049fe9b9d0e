using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>A button that loads a named scene; Escape leaves the application.</summary>
public sealed class MenuButton : Behaviour
{
    /// <summary>The scene the button loads; set in the scene.</summary>
    public string SceneName = "";

    public void ButtonClick() => SceneManager.LoadScene(SceneName);

    protected override void Update()
    {
        // An Escape still held from the scene before does not count here (the input reads it as up until released),
        // so leaving a scene with Escape never runs on into quitting.
        if (Input.GetKey(KeyCode.Escape)) Application.Quit();
    }
}

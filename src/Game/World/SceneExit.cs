using SchoolTown.Engine;

namespace SchoolTown.Game.World;

/// <summary>Escape (the phone's back button) leaves a scene for the scene menu.</summary>
public sealed class SceneExit : Behaviour
{
    public const string MENU_SCENE = "SchoolSceneMenu";

    // Listed in the help overlay, which shows only keys that work in the scene.
    protected override void Start() => ControlBindings.NoteKey(KeyCode.Escape, "back to the scene menu", this, "シーンメニューへ戻る");

    protected override void Update()
    {
        // Asked again every frame the key is held, until the switch happens.
        if (Input.GetKey(KeyCode.Escape)) SceneManager.LoadScene(MENU_SCENE);
    }
}

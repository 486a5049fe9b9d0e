using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;

namespace SchoolTown.Game.World;

/// <summary>
/// Escape (the phone's back button) leaves a scene for the scene menu. Where the scene has a pause menu, the first
/// Escape opens it and the next one leaves, as a lone Escape does elsewhere.
/// </summary>
public sealed class SceneExit : Behaviour
{
    public const string MENU_SCENE = "SchoolSceneMenu";

    /// <summary>The scene's pause menu, if it has one.</summary>
    public PauseMenu? pauseMenu;

    private bool _leaving;

    // Listed in the help overlay, which shows only keys that work in the scene.
    protected override void Start() => ControlBindings.NoteKey(KeyCode.Escape,
        pauseMenu is null ? "back to the scene menu" : "pause menu; again: back to the scene menu", this,
        pauseMenu is null ? "シーンメニューへ戻る" : "ポーズメニュー（もう一度でシーンメニューへ）");

    protected override void Update()
    {
        if (pauseMenu is not null && !_leaving)
        {
            if (!Input.GetKeyDown(KeyCode.Escape) || pauseMenu.settingsOpen) return;
            if (!pauseMenu.isOpen)
            {
                pauseMenu.Open();
                return;
            }
            _leaving = true;
        }
        // Asked again every frame the key is held, until the switch happens.
        if (Input.GetKey(KeyCode.Escape)) SceneManager.LoadScene(MENU_SCENE);
    }
}

/*
 * Fills the engine's registries with templates, sounds and scenes, mostly pairing a scene's name
 * with the Build method that makes it. RegisterAll has to run before DefaultScene is read, since
 * that property asks SceneManager whether the title is registered and otherwise falls back to the
 * showcase.
 */
using SchoolTown.Content.GameScene;
using SchoolTown.Content.Showcase;
using SchoolTown.Content.World;
using SchoolTown.Engine;

namespace SchoolTown.Content;

/// <summary>Registers every scene and template of the game with the engine.</summary>
public static class GameContent
{
    private static bool s_registered;

    /// <summary>The scene the game starts in when none is named.</summary>
    public static string DefaultScene => SceneManager.Exists("TitleScene") ? "TitleScene" : ShowcaseScene.Name;

    public static void RegisterAll()
    {
        if (s_registered) return;
        // Set before the work begins, so a repeated or nested call returns at once instead of
        // registering twice.
        s_registered = true;
        SchoolTown.Game.Common.GameDigest.Register();
        Items.ItemTemplates.Register();
        Sound.SoundBank.Register();
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        SceneManager.Register(Characters.CharacterShowcaseScene.Name, Characters.CharacterShowcaseScene.Build);
        // Registers itself because it supplies several build steps that share state, not one Build
        // method.
        SchoolSceneDayMobile.Register();
        SceneManager.Register(WorldPreviewScene.Name, WorldPreviewScene.Build);
        Walkthrough.WalkthroughScenes.Register();
        SceneManager.Register(FrontEnd.TitleScene.Name, FrontEnd.TitleScene.Build);
        SceneManager.Register(FrontEnd.CharacterSelectScene.Name, FrontEnd.CharacterSelectScene.Build);
        SceneManager.Register(FrontEnd.SchoolSceneMenu.Name, FrontEnd.SchoolSceneMenu.Build);
        SceneManager.Register(Effects.EffectShowcaseScene.Name, Effects.EffectShowcaseScene.Build);
        SceneManager.Register(Characters.AvatarShowcaseScene.Name, Characters.AvatarShowcaseScene.Build);
    }
}

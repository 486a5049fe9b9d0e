using SchoolTown.Content.Persons;
using SchoolTown.Content.Player;
using SchoolTown.Content.World;
using SchoolTown.Engine;

namespace SchoolTown.Content.GameScene;

/// <summary>The game scene: the town, the player, the people. Built in steps so a background load shows progress.</summary>
public static class SchoolSceneDayMobile
{
    public const string Name = "SchoolSceneDayMobile";

    public static void Register()
    {
        WorldRefs? world = null;
        PlayerRefs? player = null;
        SceneManager.Register(Name,
            scene => world = TownBuilder.Build(scene),
            scene => player = PlayerBuilder.Build(scene, world!),
            scene => PersonsBuilder.Build(player!.controller),
            scene =>
            {
                SceneFinish.Run(scene, world!, player!.controller);
                Progress.ProgressBuilder.Build(player!.controller);
                // The scene is built: the next one must not find this one's town hanging here.
                world = null;
                player = null;
            });
    }
}

/// <summary>Last build step: the navigation bake over everything the earlier steps built.</summary>
public static class SceneFinish
{
    /// <summary>Bake settings of the game scene: walkers of the persons' size, stairs and ramps of the school.</summary>
    public static NavBakeSettings NavSettings() => new() { cellSize = 0.3f, agentRadius = 0.25f, agentHeight = 1.7f, maxStepHeight = 0.4f };

    // Shots live ten seconds unless they hit: a fight's worth in flight at once. Dishes stay until eaten, and their
    // empty plates for good.
    private const int KeptShots = 48, KeptDishes = 8;

    public static void Run(Scene scene, WorldRefs world, Game.Player.PlayerMoveController? player = null)
    {
        var settings = NavSettings();
        // What moves by its transform without a body (the lift cabin) is no ground to plan on.
        var moving = world.movingParts;
        if (moving.Count > 0)
            settings.include = c =>
            {
                foreach (var m in moving) if (c.transform.IsChildOf(m)) return false;
                return true;
            };
        NavMesh.Bake(scene, settings);
        // Dishes, drinks and shots are copied from templates all through play: they are built now, with the scene, and
        // copies of them are kept ready, so that play takes and gives back copies instead of making them.
        Resources.Prepare();
        foreach (var path in Items.ItemTemplates.Kept) Resources.Keep(path, KeptDishes);
        if (player?.bullet is { } bullet) Resources.Keep(bullet, KeptShots);
        foreach (var go in scene.allObjects)
            if (go.name == Persons.PersonsBuilder.BulletTemplateName && go.transform.parent is null)
            {
                Resources.Keep(go, KeptShots);
                break;
            }
        new GameObject("ScreenShot").AddComponent<SchoolTown.Game.FrontEnd.ScreenShot>();
        Sound.TownSounds.Town(scene);
        // Escape leaves the game for the scene menu.
        var exit = new GameObject("SceneExit").AddComponent<Game.World.SceneExit>();
        // Escape first pauses the game: resume, the settings page, the title, or the scene menu.
        if (player is not null)
            exit.pauseMenu = FrontEnd.SettingsPage.BuildPause(() => player.iLanguage, () =>
            {
                player.ChangeLanguage();
                player.SaveLanguage();
            });
        new GameObject("PlayerSettings").AddComponent<Game.Common.PlayerSettingsFollower>();
    }
}

using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Common;

/// <summary>What a foot lands on.</summary>
public enum FootSurface { Sand = 0, Pavement = 1, Floor = 2 }

/// <summary>
/// The game's sounds by what happens, one call each for the behaviours that make them. The content fills the clips
/// (made by its synthesis); a clip it leaves out is simply not heard.
/// </summary>
public static class GameSounds
{
    /// <summary>Footsteps by <see cref="FootSurface"/>, two takes each, used in turn.</summary>
    public static readonly AudioClip?[,] steps = new AudioClip?[3, 2];
    public static AudioClip? kick, punch, pistol, rifle, bulletHit, hurt, playerHurt;
    public static AudioClip? toast, gameOver, doorOpen, doorClose, elevatorBell, carPass, schoolChime, shopBell;
    public static AudioClip? titleMusic, townMusic, water, poolWater, birds;

    /// <summary>Walking steps are this loud; running ones are full.</summary>
    public const float WalkStepVolume = 0.55f;
    private static int s_take;

    /// <summary>One footstep at a point; a run is louder and a little brighter.</summary>
    public static void Step(FootSurface surface, Vector3 at, bool run)
    {
        int s = (int)surface;
        if ((uint)s > 2) s = 0;
        s_take ^= 1;
        Audio.PlayAt(steps[s, s_take], at, run ? 1f : WalkStepVolume, run ? 1.08f : 1f);
    }

    /// <summary>A shot of the player's or a person's weapon (1 pistol, 2 rifle).</summary>
    public static void Shot(int weapon, Vector3 at) => Audio.PlayAt(weapon == 2 ? rifle : pistol, at);

    public static void BulletHit(Vector3 at) => Audio.PlayAt(bulletHit, at);

    /// <summary>
    /// A person is hurt: the blow that landed (3 kick, 7 punch, the player's state codes; anything else was a bullet,
    /// which has its own sound) and the person's cry in its own voice.
    /// </summary>
    public static void PersonHurt(Vector3 at, int playerState, float voicePitch)
    {
        if (playerState == 3) Audio.PlayAt(kick, at);
        else if (playerState == 7) Audio.PlayAt(punch, at);
        Audio.PlayAt(hurt, at + new Vector3(0f, 1.5f, 0f), 1f, voicePitch);
    }

    /// <summary>A blow of the player that lands on someone who does not cry out (the teachers at their desks).</summary>
    public static void Blow(Vector3 at, int playerState) => Audio.PlayAt(playerState == 7 ? punch : kick, at);

    public static void PlayerHurt(Vector3 at) => Audio.PlayAt(playerHurt, at + new Vector3(0f, 1.5f, 0f));

    public static void Toast() => Audio.Play(toast);
    public static void GameOver() => Audio.Play(gameOver);
    /// <summary>A door leaf starts to open or to shut; a shop's door rings its bell as it opens.</summary>
    public static void Door(Behaviour door, bool opening)
    {
        var at = door.transform.position;
        Audio.PlayAt(opening ? doorOpen : doorClose, at);
        if (opening && door.GetComponent<DoorBell>() is not null) Audio.PlayAt(shopBell, at + new Vector3(0f, 2f, 0f));
    }
    public static void ElevatorBell(Vector3 at) => Audio.PlayAt(elevatorBell, at);

    /// <summary>The school's chime over the loudspeakers, for the event menu's commands (1, 2, 3 and 9).</summary>
    public static void SchoolChime(int command)
    {
        if (command is 1 or 2 or 3 or 9) Audio.Play(schoolChime);
    }

    // --- settings -----------------------------------------------------------------------------------

    /// <summary>Takes the volumes and the mute from the save store, and saves them whenever the player changes them.</summary>
    public static void LoadSettings()
    {
        Audio.masterVolume = SaveStore.GetFloat(SavedSettings.MasterVolume, 1f);
        Audio.musicVolume = SaveStore.GetFloat(SavedSettings.MusicVolume, 0.8f);
        Audio.effectsVolume = SaveStore.GetFloat(SavedSettings.EffectsVolume, 1f);
        Audio.muted = SaveStore.GetInt(SavedSettings.SoundMuted, 0) == 1;
        Audio.settingsChanged -= SaveSettings;
        Audio.settingsChanged += SaveSettings;
    }

    public static void SaveSettings()
    {
        var store = SaveStore.current;
        store.SetFloat(SavedSettings.MasterVolume, Audio.masterVolume);
        store.SetFloat(SavedSettings.MusicVolume, Audio.musicVolume);
        store.SetFloat(SavedSettings.EffectsVolume, Audio.effectsVolume);
        store.SetInt(SavedSettings.SoundMuted, Audio.muted ? 1 : 0);
        store.Save();
    }
}

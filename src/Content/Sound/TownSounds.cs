using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.World;

namespace SchoolTown.Content.Sound;

/// <summary>Where the scenes' sounds are: the music of each screen, the town's ambience, what the ground is made of.</summary>
public static class TownSounds
{
    /// <summary>The front screens' music (the title and character select share it).</summary>
    public static void Title(Scene scene)
    {
        _ = scene;
        var go = new GameObject("Music");
        var music = go.AddComponent<MusicLoop>();
        music.clip = GameSounds.titleMusic;
        music.volume = 0.8f;
    }

    /// <summary>The game scene: the town's music, water at the pond and the pool, birds in the park, steps and traffic, shop bells.</summary>
    public static void Town(Scene scene)
    {
        var root = new GameObject("Sounds");
        var music = root.AddComponent<MusicLoop>();
        music.clip = GameSounds.townMusic;
        music.volume = 0.55f;
        var scape = root.AddComponent<Soundscape>();
        scape.surfaceAt = SurfaceAt;

        var pond = TownLayout.Pond.center;
        Ambient(root.transform, "Pond water", GameSounds.water, new Vector3(pond.X, TownLayout.ParkY + 0.6f, pond.Y), 0.8f);
        var pool = TownLayout.PoolBasin.center;
        Ambient(root.transform, "Pool water", GameSounds.poolWater, new Vector3(pool.X, TownLayout.PoolDeckY, pool.Y), 0.8f);
        var park = TownLayout.Park.center;
        Ambient(root.transform, "Park birds", GameSounds.birds, new Vector3(park.X, 4f, park.Y), 0.9f);

        // The scene being built is not the active one yet: its own objects are searched.
        var objects = scene.allObjects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<Door>() is not null && IsShopDoor(objects[i].transform.position)) objects[i].AddComponent<DoorBell>();
    }

    private static void Ambient(Transform parent, string name, AudioClip? clip, Vector3 at, float volume)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        var a = go.AddComponent<AmbientSound>();
        a.clip = clip;
        a.volume = volume;
    }

    /// <summary>A person's voice: girls and women higher, men lower, a little different for each.</summary>
    public static float VoiceOf(CharacterLook look, int number, bool adult)
    {
        float baseline = look.female ? (adult ? 1.15f : 1.32f) : (adult ? 0.78f : 0.95f);
        return baseline * (1f + 0.05f * ((number * 7 % 5) - 2) / 2f);
    }

    private static bool IsShopDoor(Vector3 p)
    {
        foreach (var b in TownLayout.Buildings)
        {
            if (b.kind is not (PlaceKind.Cafe or PlaceKind.Sushi or PlaceKind.Salon or PlaceKind.Shop)) continue;
            if (b.area.Inset(-1.5f).Contains(p.X, p.Z)) return true;
        }
        return false;
    }

    /// <summary>What a foot lands on at a point of the town: floors indoors, paving on the strips, earth and grass elsewhere.</summary>
    public static FootSurface SurfaceAt(Vector3 p)
    {
                // Anything clearly above the outdoor ground is a floor: the school's storeys, the shops, the pool deck's house.
        if (p.Y > SchoolBuilder.Ground - 0.2f && Inside(p, SchoolFloors))
            return FootSurface.Floor;
        foreach (var b in TownLayout.Buildings)
            if (b.area.Contains(p.X, p.Z)) return FootSurface.Floor;
        if (TownLayout.PoolDeck.Contains(p.X, p.Z)) return FootSurface.Pavement;
        foreach (var s in TownLayout.Strips)
            if (s.area.Contains(p.X, p.Z)) return FootSurface.Pavement;
        if (p.Y > SchoolBuilder.Ground + 1f) return FootSurface.Floor;
        return FootSurface.Sand;
    }

    private static readonly Area[] SchoolFloors = [SchoolBuilder.WestWing, SchoolBuilder.NorthWing, SchoolBuilder.EastWing, SchoolBuilder.Gym, SchoolBuilder.SecondBuilding];

    // Declared so that the table above is made when the town is built, not at the first footstep heard in play.
    static TownSounds() { }

    private static bool Inside(Vector3 p, Area[] areas)
    {
        foreach (var a in areas)
            if (a.Contains(p.X, p.Z)) return true;
        return false;
    }
}

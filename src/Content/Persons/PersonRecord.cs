using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Game.Persons;

namespace SchoolTown.Content.Persons;

/// <summary>
/// One person of the town as the scene places it: type, number, both names, looks, weapon, initial mode,
/// default pose, where it stands and which way it faces, and its route (at least two points).
/// </summary>
public sealed record PersonRecord(
    int type,
    int no,
    string nameEN,
    string nameJP,
    CharacterLook look,
    Vector3 position,
    float heading,
    int mode,
    int defaultState,
    Vector3[] route,
    int weapon = Person.WEAPON_NONE,
    PersonRole role = PersonRole.None)
{
    /// <summary>Object name in the scene: type and number, so logs and tests can find a person.</summary>
    public string objectName => type switch
    {
        Person.PERSON_STUDENT => $"Student{no:00}",
        Person.PERSON_TEACHER => $"Teacher{no:00}",
        Person.PERSON_STAFF => $"Staff{no:00}",
        Person.PERSON_POLICE => $"Police{no:00}",
        Person.PERSON_YAKUZA => $"Yakuza{no:00}",
        _ => $"Townsperson{no:00}",
    };

    /// <summary>The tag the hit sensors and bullets see.</summary>
    public string tag => type switch
    {
        Person.PERSON_STUDENT => "Student",
        Person.PERSON_TEACHER => "Teacher",
        Person.PERSON_POLICE => "Police",
        Person.PERSON_YAKUZA => "Yakuza",
        _ => "Untagged",
    };
}

/// <summary>Marker behaviours some figures carry besides their person.</summary>
public enum PersonRole { None, Staff, SecurityGuard }

/// <summary>A name in both scripts: family name first, as the game shows names.</summary>
public readonly record struct Name2(string en, string jp);

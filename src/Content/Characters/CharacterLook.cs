using SchoolTown.Engine;

namespace SchoolTown.Content.Characters;

public enum HairStyle { Short, Long, Ponytail, TwinTails, Bob, BaldIsh, Spiky }

public enum Outfit
{
    /// <summary>Blazer over a white shirt with a tie; skirt or trousers.</summary>
    SchoolBlazer,
    /// <summary>White top with a dark sailor collar and a scarf; pleated skirt.</summary>
    Sailor,
    TeacherSuit,
    OfficeSuit,
    /// <summary>Light shirt, dark trousers, belt and a peaked cap.</summary>
    Police,
    /// <summary>Short-sleeved top with jeans or a skirt.</summary>
    Casual,
    /// <summary>Dark suit with an open shirt and sunglasses.</summary>
    Yakuza,
    BathTowel,
    Swimsuit,
    /// <summary>Sleeveless top with a short flared skirt.</summary>
    Dancer,
}

/// <summary>How one character looks: hair, skin, eyes, clothes and their colours, build.</summary>
public sealed record CharacterLook
{
    public HairStyle hair { get; init; } = HairStyle.Short;
    public Color hairColor { get; init; } = new(0.12f, 0.09f, 0.07f);
    public Color skin { get; init; } = Skin.Light;
    public Color eyeColor { get; init; } = new(0.25f, 0.16f, 0.1f);
    public Outfit outfit { get; init; } = Outfit.SchoolBlazer;
    // Colours left unset take the usual colours of the outfit.
    private readonly Color? _top, _bottom, _accent, _shoe, _sock;

    /// <summary>Jacket, blazer, shirt or swimsuit colour.</summary>
    public Color topColor { get => _top ?? Defaults(outfit).top; init => _top = value; }
    /// <summary>Skirt or trousers colour (also the police cap).</summary>
    public Color bottomColor { get => _bottom ?? Defaults(outfit).bottom; init => _bottom = value; }
    /// <summary>Tie, ribbon, scarf, shirt or collar colour.</summary>
    public Color accentColor { get => _accent ?? Defaults(outfit).accent; init => _accent = value; }
    public Color shoeColor { get => _shoe ?? Defaults(outfit).shoe; init => _shoe = value; }
    public Color sockColor { get => _sock ?? Defaults(outfit).sock; init => _sock = value; }

    private static readonly Color s_navy = new(0.12f, 0.14f, 0.28f);
    private static readonly Color s_black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color s_white = new(0.96f, 0.96f, 0.95f);
    private static readonly Color s_loafer = new(0.16f, 0.1f, 0.07f);

    private static (Color top, Color bottom, Color accent, Color shoe, Color sock) Defaults(Outfit o) => o switch
    {
        Outfit.Sailor => (s_white, s_navy, new(0.78f, 0.12f, 0.14f), s_loafer, s_white),
        Outfit.TeacherSuit => (new(0.45f, 0.4f, 0.33f), new(0.2f, 0.2f, 0.23f), new(0.42f, 0.1f, 0.14f), new(0.3f, 0.2f, 0.13f), new(0.3f, 0.25f, 0.22f)),
        Outfit.OfficeSuit => (s_navy, s_navy, new(0.78f, 0.12f, 0.14f), s_black, new(0.2f, 0.18f, 0.18f)),
        Outfit.Police => (new(0.55f, 0.68f, 0.85f), new(0.1f, 0.13f, 0.27f), new(0.1f, 0.13f, 0.27f), s_black, s_black),
        Outfit.Casual => (new(0.9f, 0.45f, 0.15f), new(0.2f, 0.3f, 0.55f), s_white, s_white, s_white),
        Outfit.Yakuza => (s_black, s_black, new(0.55f, 0.1f, 0.5f), s_black, s_black),
        Outfit.BathTowel => (s_white, s_white, new(0.9f, 0.5f, 0.6f), s_white, s_white),
        Outfit.Swimsuit => (s_navy, s_navy, s_white, s_white, s_white),
        Outfit.Dancer => (new(0.95f, 0.4f, 0.6f), s_white, new(0.95f, 0.8f, 0.3f), s_white, s_white),
        _ => (new(0.15f, 0.18f, 0.32f), new(0.2f, 0.2f, 0.25f), new(0.75f, 0.12f, 0.15f), new(0.18f, 0.12f, 0.08f), new(0.12f, 0.12f, 0.18f)),
    };

    public bool skirt { get; init; }
    /// <summary>Female build: narrower shoulders, a little shorter.</summary>
    public bool female { get; init; }
    /// <summary>Overall scale; 1 is about 1.7 m.</summary>
    public float height { get; init; } = 1f;
    public bool sunglasses { get; init; }
    public bool glasses { get; init; }
    public bool beard { get; init; }
    /// <summary>Peaked cap (police); drawn in the bottom colour.</summary>
    public bool cap { get; init; }
    public string label { get; init; } = "";
}

/// <summary>Skin tones.</summary>
public static class Skin
{
    public static readonly Color Fair = new(1f, 0.87f, 0.78f);
    public static readonly Color Light = new(0.98f, 0.8f, 0.68f);
    public static readonly Color Medium = new(0.9f, 0.68f, 0.52f);
    public static readonly Color Tan = new(0.78f, 0.56f, 0.4f);
    public static readonly Color Dark = new(0.52f, 0.35f, 0.24f);
    public static readonly Color[] All = [Fair, Light, Medium, Tan, Dark];
}

/// <summary>Hair colours.</summary>
public static class HairColor
{
    public static readonly Color Black = new(0.07f, 0.06f, 0.07f);
    public static readonly Color DarkBrown = new(0.22f, 0.13f, 0.08f);
    public static readonly Color Brown = new(0.45f, 0.28f, 0.15f);
    public static readonly Color Chestnut = new(0.55f, 0.24f, 0.12f);
    public static readonly Color Blonde = new(0.93f, 0.8f, 0.45f);
    public static readonly Color Pink = new(0.96f, 0.55f, 0.7f);
    public static readonly Color Blue = new(0.3f, 0.45f, 0.85f);
    public static readonly Color Silver = new(0.8f, 0.82f, 0.86f);
    public static readonly Color Red = new(0.75f, 0.16f, 0.12f);
    public static readonly Color Grey = new(0.55f, 0.55f, 0.55f);
    public static readonly Color Purple = new(0.5f, 0.3f, 0.65f);
    public static readonly Color Green = new(0.3f, 0.6f, 0.45f);
}

/*
 * Turns an integer index into a complete CharacterLook, either by reading the fixed Player list or
 * by calling the generator for a role such as Student, Teacher or Yakuza. A generator seeds a
 * private Mix from the index, settles sex (and age for townspeople) by arithmetic on the index,
 * then draws the remaining traits from colour and hair tables. No state is carried between calls,
 * so the same index gives the same look again, in whatever order characters are requested. Within
 * a call the draws form one sequence, so adding, removing or moving a draw changes the traits
 * drawn after it.
 */
using SchoolTown.Engine;

namespace SchoolTown.Content.Characters;

/// <summary>The looks of the selectable player characters and the tables the person rosters draw from.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// These clothing colours must stay above Player and the tables below, because static field
    /// initializers run in textual order and a colour declared later would still hold its default
    /// value when read. Black, Red, Green and Brown here differ from the HairColor entries of the
    /// same names. Navy, Black, White and Loafer repeat private values in CharacterLook, so a
    /// change on one side separates explicit colours from outfit defaults.
    /// </summary>
    private static readonly Color Navy = new(0.12f, 0.14f, 0.28f);
    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Charcoal = new(0.2f, 0.2f, 0.23f);
    private static readonly Color White = new(0.96f, 0.96f, 0.95f);
    private static readonly Color Red = new(0.78f, 0.12f, 0.14f);
    private static readonly Color Green = new(0.12f, 0.4f, 0.25f);
    private static readonly Color Maroon = new(0.42f, 0.1f, 0.14f);
    private static readonly Color Beige = new(0.78f, 0.7f, 0.55f);
    private static readonly Color Plaid = new(0.32f, 0.3f, 0.42f);
    private static readonly Color Brown = new(0.3f, 0.2f, 0.13f);
    private static readonly Color Loafer = new(0.16f, 0.1f, 0.07f);

    /// <summary>Selectable player characters, indices 0 to 16; 12 wears a bath towel, 16 a swimsuit.</summary>
    public static readonly IReadOnlyList<CharacterLook> Player =
    [
        // 0: navy blazer, red ribbon, long black hair.
        new() { label = "Long black hair, navy blazer", female = true, skirt = true, hair = HairStyle.Long, hairColor = HairColor.Black, skin = Skin.Fair, eyeColor = new(0.2f, 0.15f, 0.35f), topColor = Navy, bottomColor = Plaid, accentColor = Red, sockColor = Navy, shoeColor = Loafer },
        // 1: sailor uniform, brown ponytail.
        new() { label = "Brown ponytail, sailor uniform", female = true, outfit = Outfit.Sailor, hair = HairStyle.Ponytail, hairColor = HairColor.Brown, skin = Skin.Light, eyeColor = new(0.4f, 0.25f, 0.1f), bottomColor = Navy, accentColor = Red, sockColor = White, shoeColor = Loafer },
        // 2: boy in a black blazer, short black hair.
        new() { label = "Short black hair, black blazer", hair = HairStyle.Short, hairColor = HairColor.Black, skin = Skin.Light, topColor = Black, bottomColor = Black, accentColor = Maroon, shoeColor = Black },
        // 3: blonde twin tails, beige blazer, green ribbon.
        new() { label = "Blonde twin tails, beige blazer", female = true, skirt = true, hair = HairStyle.TwinTails, hairColor = HairColor.Blonde, skin = Skin.Fair, eyeColor = new(0.15f, 0.45f, 0.75f), topColor = Beige, bottomColor = new(0.25f, 0.35f, 0.3f), accentColor = Green, sockColor = White, shoeColor = Loafer },
        // 4: pink bob, maroon blazer.
        new() { label = "Pink bob, maroon blazer", female = true, skirt = true, hair = HairStyle.Bob, hairColor = HairColor.Pink, skin = Skin.Light, eyeColor = new(0.6f, 0.2f, 0.4f), topColor = Maroon, bottomColor = Charcoal, accentColor = new(0.95f, 0.85f, 0.3f), sockColor = Black, shoeColor = Loafer },
        // 5: spiky brown-haired boy in a navy blazer.
        new() { label = "Spiky brown hair, navy blazer", hair = HairStyle.Spiky, hairColor = HairColor.Chestnut, skin = Skin.Medium, eyeColor = new(0.35f, 0.2f, 0.08f), topColor = Navy, bottomColor = new(0.35f, 0.35f, 0.38f), accentColor = Red, shoeColor = Loafer },
        // 6: silver long hair, sailor uniform in white and sky blue.
        new() { label = "Silver long hair, blue sailor", female = true, outfit = Outfit.Sailor, hair = HairStyle.Long, hairColor = HairColor.Silver, skin = Skin.Fair, eyeColor = new(0.55f, 0.2f, 0.25f), bottomColor = new(0.3f, 0.45f, 0.75f), accentColor = new(0.95f, 0.85f, 0.3f), sockColor = Black, shoeColor = Loafer },
        // 7: tanned boy, casual.
        new() { label = "Tanned, casual clothes", outfit = Outfit.Casual, hair = HairStyle.Short, hairColor = HairColor.DarkBrown, skin = Skin.Tan, topColor = new(0.9f, 0.45f, 0.15f), bottomColor = new(0.2f, 0.3f, 0.55f), accentColor = White, shoeColor = White },
        // 8: blue ponytail, grey blazer.
        new() { label = "Blue ponytail, grey blazer", female = true, skirt = true, hair = HairStyle.Ponytail, hairColor = HairColor.Blue, skin = Skin.Light, eyeColor = new(0.2f, 0.35f, 0.75f), topColor = new(0.45f, 0.46f, 0.5f), bottomColor = Navy, accentColor = new(0.2f, 0.35f, 0.8f), sockColor = Navy, shoeColor = Loafer },
        // 9: red hair, casual skirt.
        new() { label = "Red hair, casual", female = true, skirt = true, outfit = Outfit.Casual, hair = HairStyle.Bob, hairColor = HairColor.Red, skin = Skin.Fair, eyeColor = new(0.2f, 0.5f, 0.3f), topColor = new(0.95f, 0.9f, 0.55f), bottomColor = new(0.3f, 0.25f, 0.5f), accentColor = Red, sockColor = White, shoeColor = new(0.6f, 0.15f, 0.2f) },
        // 10: boy with glasses, green blazer.
        new() { label = "Glasses, green blazer", hair = HairStyle.Short, hairColor = HairColor.Brown, skin = Skin.Light, glasses = true, topColor = Green, bottomColor = Charcoal, accentColor = new(0.85f, 0.7f, 0.2f), shoeColor = Loafer },
        // 11: dark-skinned girl, black twin tails, sailor in black.
        new() { label = "Black twin tails, black sailor", female = true, outfit = Outfit.Sailor, hair = HairStyle.TwinTails, hairColor = HairColor.Black, skin = Skin.Dark, eyeColor = new(0.3f, 0.18f, 0.08f), bottomColor = Black, accentColor = new(0.9f, 0.3f, 0.5f), sockColor = Black, shoeColor = Loafer },
        // 12: bath towel.
        new() { label = "Bath towel", female = true, outfit = Outfit.BathTowel, hair = HairStyle.Long, hairColor = HairColor.DarkBrown, skin = Skin.Light, eyeColor = new(0.35f, 0.2f, 0.1f), accentColor = new(0.9f, 0.5f, 0.6f) },
        // 13: purple long hair, teacher-style suit.
        new() { label = "Purple hair, dark suit", female = true, skirt = true, outfit = Outfit.OfficeSuit, hair = HairStyle.Long, hairColor = HairColor.Purple, skin = Skin.Fair, eyeColor = new(0.45f, 0.2f, 0.55f), topColor = Charcoal, bottomColor = Charcoal, accentColor = White, sockColor = new(0.25f, 0.2f, 0.2f), shoeColor = Black },
        // 14: blonde boy, white blazer.
        new() { label = "Blonde, white blazer", hair = HairStyle.Spiky, hairColor = HairColor.Blonde, skin = Skin.Fair, eyeColor = new(0.2f, 0.45f, 0.7f), topColor = new(0.9f, 0.9f, 0.88f), bottomColor = Navy, accentColor = Navy, shoeColor = Loafer },
        // 15: green short hair, navy blazer with trousers.
        new() { label = "Green short hair, trousers", female = true, hair = HairStyle.Short, hairColor = HairColor.Green, skin = Skin.Medium, eyeColor = new(0.2f, 0.5f, 0.35f), topColor = Navy, bottomColor = Navy, accentColor = new(0.3f, 0.7f, 0.5f), shoeColor = Loafer },
        // 16: swimsuit.
        new() { label = "Swimsuit", female = true, outfit = Outfit.Swimsuit, hair = HairStyle.Ponytail, hairColor = HairColor.Black, skin = Skin.Light, eyeColor = new(0.25f, 0.2f, 0.4f), topColor = Navy, accentColor = White },
    ];

    /// <summary>
    /// Pick takes the remainder by the array length, so resizing a table recolours existing
    /// characters, not just new ones. A raw draw of 10 picks slot 3 (Maroon) from these seven
    /// entries, but with an eighth it would pick slot 2 (Beige).
    /// </summary>
    private static readonly Color[] s_blazers = [Navy, Black, Beige, Maroon, Green, new(0.45f, 0.46f, 0.5f), new(0.2f, 0.3f, 0.55f)];
    /// <summary>
    /// Used for girls in a blazer; sailor girls and boys draw their bottom colour from short lists
    /// inside Student.
    /// </summary>
    private static readonly Color[] s_skirts = [Plaid, Navy, Charcoal, new(0.25f, 0.35f, 0.3f), new(0.45f, 0.2f, 0.25f)];
    private static readonly Color[] s_ties = [Red, Green, Navy, new(0.95f, 0.85f, 0.3f), new(0.2f, 0.35f, 0.8f), new(0.9f, 0.4f, 0.6f)];
    /// <summary>
    /// Only Student and Dancer draw from this table. The other generators leave eyeColor unset, so
    /// their characters get the default of CharacterLook, which equals the first entry here.
    /// </summary>
    private static readonly Color[] s_eyes = [new(0.25f, 0.16f, 0.1f), new(0.15f, 0.12f, 0.1f), new(0.2f, 0.35f, 0.7f), new(0.25f, 0.5f, 0.3f), new(0.45f, 0.2f, 0.5f)];
    /// <summary>
    /// Repeated entries act as weights: Black fills 3 of 10 slots and DarkBrown 2 of 10, while the
    /// other five colours have one slot each. Removing a "duplicate" changes the mix.
    /// </summary>
    private static readonly Color[] s_studentHair = [HairColor.Black, HairColor.Black, HairColor.DarkBrown, HairColor.Brown, HairColor.Chestnut, HairColor.Blonde, HairColor.Black, HairColor.DarkBrown, HairColor.Pink, HairColor.Blue];
    /// <summary>
    /// Black appears twice, giving it 2 slots in 6. Elderly townspeople bypass this table and are
    /// set to Grey directly.
    /// </summary>
    private static readonly Color[] s_adultHair = [HairColor.Black, HairColor.DarkBrown, HairColor.Brown, HairColor.Grey, HairColor.Black, HairColor.Silver];
    /// <summary>
    /// Townsperson draws from this table twice, once for the top and once for the accent, so the
    /// two can come out the same colour.
    /// </summary>
    private static readonly Color[] s_casualTops = [new(0.9f, 0.45f, 0.15f), new(0.2f, 0.55f, 0.8f), new(0.85f, 0.85f, 0.8f), new(0.3f, 0.6f, 0.3f), new(0.75f, 0.2f, 0.3f), new(0.95f, 0.85f, 0.35f), new(0.45f, 0.3f, 0.6f)];
    private static readonly Color[] s_casualBottoms = [new(0.2f, 0.3f, 0.55f), new(0.25f, 0.25f, 0.28f), Beige, new(0.35f, 0.25f, 0.2f), new(0.15f, 0.2f, 0.4f)];

    /// <summary>A school student, varied deterministically by index: even indices girls, odd ones boys.</summary>
    public static CharacterLook Student(int index)
    {
        // The multiplier and offset differ per generator, so index 5 as a student and index 5 as a
        // teacher start from different seeds. Large products wrap around under C#'s default
        // unchecked arithmetic, which does no harm to a seed.
        var r = new Mix(index * 7919 + 17);
        bool girl = (index & 1) == 0;
        // Worked case for index 0: the seed is 17, the first raw draw is 0x54DBE803, its remainder
        // by 6 is 1, and the girl gets a Ponytail. Long is listed twice for girls and Short twice
        // for boys to weight the choice.
        var hair = girl
            ? r.Pick(new[] { HairStyle.Long, HairStyle.Ponytail, HairStyle.TwinTails, HairStyle.Bob, HairStyle.Long, HairStyle.Short })
            : r.Pick(new[] { HairStyle.Short, HairStyle.Spiky, HairStyle.Short });
        // The && short-circuits, so a boy uses no draw here and his later traits come one step
        // earlier in the sequence. One girl in three is expected to be a sailor; index 0 draws
        // remainder 2 and keeps the blazer.
        bool sailor = girl && r.Next(3) == 0;
        // Object initializers run in the order written, so the order of these lines is the order
        // of the draws; sorting them would change existing students. The skin bound is one less
        // than the table length, giving slots 0 to 3 and leaving out Dark. Height runs from about
        // 0.97 to 1.02 for girls and 0.98 to 1.04 for boys.
        return new CharacterLook
        {
            label = $"Student {index}",
            female = girl,
            skirt = girl,
            outfit = sailor ? Outfit.Sailor : Outfit.SchoolBlazer,
            hair = hair,
            hairColor = r.Pick(s_studentHair),
            skin = Skin.All[r.Next(Skin.All.Length - 1)],
            eyeColor = r.Pick(s_eyes),
            topColor = r.Pick(s_blazers),
            bottomColor = sailor ? r.Pick(new[] { Navy, Black, new Color(0.3f, 0.45f, 0.75f) }) : girl ? r.Pick(s_skirts) : r.Pick(new[] { Black, Charcoal, Navy }),
            accentColor = r.Pick(s_ties),
            sockColor = r.Pick(new[] { Navy, Black, White }),
            shoeColor = Loafer,
            glasses = r.Next(6) == 0,
            height = girl ? 0.97f + 0.05f * r.Unit() : 0.98f + 0.06f * r.Unit(),
        };
    }

    /// <summary>
    /// Builds a teacher in suit colours; odd indices are women, the reverse of Student and
    /// Townsperson.
    /// </summary>
    public static CharacterLook Teacher(int index)
    {
        var r = new Mix(index * 104729 + 3);
        bool woman = (index & 1) == 1;
        // The beard draw happens only for men, so a woman's height comes from the draw that
        // decides a man's beard. Men get BaldIsh in one slot of three, and height lies between
        // about 1.02 and 1.06.
        return new CharacterLook
        {
            label = $"Teacher {index}",
            female = woman,
            skirt = woman,
            outfit = Outfit.TeacherSuit,
            hair = woman ? r.Pick(new[] { HairStyle.Bob, HairStyle.Ponytail, HairStyle.Long }) : r.Pick(new[] { HairStyle.Short, HairStyle.BaldIsh, HairStyle.Short }),
            hairColor = r.Pick(s_adultHair),
            skin = Skin.All[r.Next(Skin.All.Length)],
            topColor = r.Pick(new[] { new Color(0.45f, 0.4f, 0.33f), Charcoal, new Color(0.35f, 0.3f, 0.25f), new Color(0.5f, 0.5f, 0.52f) }),
            bottomColor = r.Pick(new[] { Charcoal, new Color(0.35f, 0.3f, 0.25f), Black }),
            accentColor = r.Pick(new[] { Maroon, Navy, Green, new Color(0.6f, 0.5f, 0.2f) }),
            sockColor = new(0.3f, 0.25f, 0.22f),
            shoeColor = Brown,
            glasses = r.Next(2) == 0,
            beard = !woman && r.Next(4) == 0,
            height = 1.02f + 0.04f * r.Unit(),
        };
    }

    /// <summary>
    /// Builds an office worker whose top and bottom are drawn separately, so a suit may be in two
    /// colours.
    /// </summary>
    public static CharacterLook Office(int index)
    {
        var r = new Mix(index * 15485863 + 11);
        // Makes indices 1, 4, 7 and so on women, a third of the sequence. A negative index is
        // never a woman here, because the C# remainder takes the sign of the dividend.
        bool woman = index % 3 == 1;
        return new CharacterLook
        {
            label = $"Office {index}",
            female = woman,
            skirt = woman,
            outfit = Outfit.OfficeSuit,
            hair = woman ? r.Pick(new[] { HairStyle.Bob, HairStyle.Long, HairStyle.Ponytail }) : r.Pick(new[] { HairStyle.Short, HairStyle.Short, HairStyle.BaldIsh }),
            hairColor = r.Pick(s_adultHair),
            skin = Skin.All[r.Next(Skin.All.Length)],
            topColor = r.Pick(new[] { Navy, Charcoal, Black, new Color(0.3f, 0.32f, 0.38f) }),
            bottomColor = r.Pick(new[] { Navy, Charcoal, Black }),
            accentColor = r.Pick(new[] { Red, Navy, new Color(0.3f, 0.4f, 0.6f), Maroon }),
            sockColor = new(0.2f, 0.18f, 0.18f),
            shoeColor = Black,
            glasses = r.Next(3) == 0,
            height = 1.01f + 0.04f * r.Unit(),
        };
    }

    /// <summary>
    /// Builds an officer with only three draws: hair colour, skin and height. The rest is fixed, or
    /// follows from sex.
    /// </summary>
    public static CharacterLook Police(int index)
    {
        var r = new Mix(index * 32452843 + 5);
        // One officer in four is a woman: 3, 7, 11 and so on.
        bool woman = index % 4 == 3;
        // The top, bottom and accent values repeat the Police defaults in CharacterLook, so a new
        // uniform colour has to be entered in both places. sockColor is unset and falls back to
        // that outfit's black. The cap has to be switched on here, since choosing the outfit does
        // not set it.
        return new CharacterLook
        {
            label = $"Police {index}",
            female = woman,
            outfit = Outfit.Police,
            cap = true,
            hair = woman ? HairStyle.Bob : HairStyle.Short,
            hairColor = r.Pick(new[] { HairColor.Black, HairColor.DarkBrown }),
            skin = Skin.All[r.Next(Skin.All.Length)],
            topColor = new(0.55f, 0.68f, 0.85f),
            bottomColor = new(0.1f, 0.13f, 0.27f),
            accentColor = new(0.1f, 0.13f, 0.27f),
            shoeColor = Black,
            height = 1.03f + 0.03f * r.Unit(),
        };
    }

    /// <summary>
    /// Builds a passer-by in casual clothes; even indices are women and every fifth one is elderly.
    /// </summary>
    public static CharacterLook Townsperson(int index)
    {
        var r = new Mix(index * 49979687 + 23);
        bool woman = (index & 1) == 0;
        // True for 4, 9, 14 and so on. As 5 is odd, elders alternate in sex: 4 is a woman, 9 a
        // man.
        bool elder = index % 5 == 4;
        // The number of draws depends on the branch taken. An elderly man gets BaldIsh and Grey
        // without drawing, an elderly woman still draws her hair style, and only women draw for a
        // skirt and only men for a beard.
        return new CharacterLook
        {
            label = $"Townsperson {index}",
            female = woman,
            skirt = woman && r.Next(2) == 0,
            outfit = Outfit.Casual,
            hair = woman ? r.Pick(new[] { HairStyle.Bob, HairStyle.Long, HairStyle.Ponytail, HairStyle.Short }) : elder ? HairStyle.BaldIsh : r.Pick(new[] { HairStyle.Short, HairStyle.Spiky }),
            hairColor = elder ? HairColor.Grey : r.Pick(s_adultHair),
            skin = Skin.All[r.Next(Skin.All.Length)],
            topColor = r.Pick(s_casualTops),
            bottomColor = r.Pick(s_casualBottoms),
            accentColor = r.Pick(s_casualTops),
            sockColor = White,
            shoeColor = r.Pick(new[] { White, Brown, Black, new Color(0.7f, 0.2f, 0.2f) }),
            beard = !woman && r.Next(5) == 0,
            height = 0.98f + 0.07f * r.Unit(),
        };
    }

    /// <summary>
    /// Builds a gangster look; female and skirt stay at their false defaults, and the unset socks
    /// take the outfit's black.
    /// </summary>
    public static CharacterLook Yakuza(int index)
    {
        var r = new Mix(index * 86028121 + 29);
        // The skin draw of 0 to 3 is shifted up by one, giving slots 1 to 4, so Fair is left out
        // while Dark is possible.
        return new CharacterLook
        {
            label = $"Yakuza {index}",
            outfit = Outfit.Yakuza,
            sunglasses = true,
            hair = r.Pick(new[] { HairStyle.Short, HairStyle.BaldIsh, HairStyle.Spiky }),
            hairColor = r.Pick(new[] { HairColor.Black, HairColor.Blonde, HairColor.DarkBrown }),
            skin = Skin.All[1 + r.Next(Skin.All.Length - 1)],
            topColor = r.Pick(new[] { Black, new Color(0.92f, 0.92f, 0.9f), new Color(0.25f, 0.1f, 0.3f), Charcoal }),
            bottomColor = Black,
            accentColor = r.Pick(new[] { new Color(0.55f, 0.1f, 0.5f), Red, new Color(0.95f, 0.8f, 0.3f), Black }),
            shoeColor = Black,
            beard = r.Next(3) == 0,
            height = 1.04f + 0.05f * r.Unit(),
        };
    }

    /// <summary>
    /// Builds a stage dancer, female and skirted at every index, with top, bottom and accent drawn
    /// independently.
    /// </summary>
    public static CharacterLook Dancer(int index)
    {
        var r = new Mix(index * 122949823 + 31);
        return new CharacterLook
        {
            label = $"Dancer {index}",
            female = true,
            skirt = true,
            outfit = Outfit.Dancer,
            hair = r.Pick(new[] { HairStyle.TwinTails, HairStyle.Ponytail, HairStyle.Long, HairStyle.Bob }),
            hairColor = r.Pick(new[] { HairColor.Pink, HairColor.Blonde, HairColor.Black, HairColor.Blue, HairColor.Brown }),
            skin = Skin.All[r.Next(Skin.All.Length)],
            topColor = r.Pick(new[] { new Color(0.95f, 0.4f, 0.6f), new Color(0.3f, 0.7f, 0.95f), new Color(0.98f, 0.85f, 0.3f), White }),
            bottomColor = r.Pick(new[] { new Color(0.95f, 0.4f, 0.6f), White, new Color(0.3f, 0.4f, 0.9f), Red }),
            accentColor = r.Pick(new[] { White, new Color(0.95f, 0.8f, 0.3f), Red }),
            sockColor = White,
            shoeColor = r.Pick(new[] { White, new Color(0.95f, 0.4f, 0.6f) }),
            eyeColor = r.Pick(s_eyes),
            height = 0.97f + 0.04f * r.Unit(),
        };
    }

    /// <summary>Small deterministic mixer so that a look depends on its index only.</summary>
    private struct Mix
    {
        /// <summary>
        /// Generator state, advanced by every draw. Mix is a mutable struct, so keep it in an
        /// ordinary local: a copy, or a call through a readonly field, would replay the same
        /// numbers.
        /// </summary>
        private uint _s;
        /// <summary>
        /// Multiplication binds tighter than ^, so the seed is scrambled first and then masked.
        /// Zero must be replaced because shifting and xoring zero yields zero forever, which would
        /// make every draw 0.
        /// </summary>
        public Mix(int seed) { _s = (uint)seed * 2654435761u ^ 0x9E3779B9u; if (_s == 0) _s = 1; }
        /// <summary>
        /// A 32-bit xorshift step. The three shifts must run in this order, each on the result of
        /// the one before, and a non-zero state never becomes zero.
        /// </summary>
        private uint NextU() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
        /// <summary>
        /// Returns 0 to n - 1, for example 13 with n = 6 gives 1. n must be positive; zero throws
        /// DivideByZeroException.
        /// </summary>
        public int Next(int n) => (int)(NextU() % (uint)n);
        /// <summary>
        /// Keeps the low 24 bits and divides by 2 to the 24th, which a float holds exactly, so the
        /// result is at least 0 and always below 1.
        /// </summary>
        public float Unit() => (NextU() & 0xFFFFFF) / (float)0x1000000;
        /// <summary>
        /// Uses exactly one draw whatever the array length, even for a single item. An empty array
        /// throws through the zero divisor in Next.
        /// </summary>
        public T Pick<T>(T[] items) => items[Next(items.Length)];
    }
}

/*
 * Supplies the cast of the town as five lists of PersonRecord, built anew on each call. Students
 * are computed wholly from their number: StudentPlace gives a seat, route or group, and the name
 * and look tables are read by remainders. The other lists start from hand-written rows, whose
 * index becomes the person's number and feeds the look. People who stay put go through AtPlace,
 * which adds a short two-point route, while walkers get a route from a table. Nothing is drawn at
 * random, so renumbering or reordering people changes their looks and, where computed, their names
 * and places.
 */
using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;
using SchoolTown.Game.Persons;
using static SchoolTown.Game.Persons.Person;

namespace SchoolTown.Content.Persons;

/// <summary>The people of the town, as tables of records.</summary>
public static class PersonRoster
{
    // --- where people are -------------------------------------------------------------------------

    /// <summary>Rows of seats in a room: first seat, step along a row, step between rows, facing.</summary>
    public sealed record SeatBlock(Vector3 first, Vector3 along, Vector3 across, int perRow, float heading);

    // The school's floors: outdoor ground, ground floor, upper floor.
    private const float Outdoor = -0.5f, Ground = 0f, Upper = 3.5f;

    /// <summary>
    /// Classroom 2 (ground floor) and classroom 1 (upper floor): the chairs of the three back rows of desks,
    /// four to a row, facing the blackboard on the north wall.
    /// </summary>
    public static readonly SeatBlock Classroom2Seats = new(new(-16.25f, Ground, 31.0f), new(1.8333f, 0, 0), new(0, 0, 1.3f), 4, 0f);
    /// <summary>
    /// Twelve places at four to a row: x runs 20, 22, 24, 26 and z runs 31, 32.3, 33.6.
    /// StudentPlace fills each block with exactly twelve students.
    /// </summary>
    public static readonly SeatBlock Classroom1Seats = new(new(20f, Upper, 31.0f), new(2f, 0, 0), new(0, 0, 1.3f), 4, 0f);

    /// <summary>
    /// The remainder picks the place within a row and the whole quotient picks the row. Seat 5 of
    /// Classroom1Seats is one step along and one row back, (22, 3.5, 32.3). The block stores no
    /// seat count, so a larger i yields a point in a further row instead of an error.
    /// </summary>
    public static Vector3 Seat(SeatBlock b, int i) => b.first + b.along * (i % b.perRow) + b.across * (i / b.perRow);

    /// <summary>Walking routes round the school: closed loops over the grounds, the paths and the sports field.</summary>
    public static readonly Vector3[][] SchoolRoutes =
    {
        new Vector3[] { new(-31.98653f, Outdoor, -33f), new(-26f, Outdoor, -10f), new(-22.87f, Outdoor, 20f) },
        new Vector3[] { new(-22.87f, Outdoor, 20f), new(-20f, Outdoor, 50f), new(-16.47f, Outdoor, 70f) },
        new Vector3[] { new(-12f, Outdoor, 72f), new(-24f, Outdoor, 78f) },
        new Vector3[] { new(-29f, Outdoor, -30f), new(-38f, Outdoor, -30f) },
        new Vector3[] { new(46.64f, Outdoor, -13f), new(40f, Outdoor, -22f), new(30f, Outdoor, -26f) },
        new Vector3[] { new(-16.47f, Outdoor, 66f), new(-8f, Outdoor, 66f), new(-8f, Outdoor, 80f), new(-22f, Outdoor, 80f) },
        new Vector3[] { new(-24f, Outdoor, 22f), new(-24f, Outdoor, 10f) },
        new Vector3[] { new(38f, Outdoor, -20f), new(46f, Outdoor, -20f) },
    };

    /// <summary>Where students stand and chat: a centre; members stand round it facing in.</summary>
    public static readonly Vector3[] StudentGroups =
    {
        new(-21.5f, Outdoor, 77f), new(-13f, Outdoor, 77f), new(-30f, Outdoor, 10f),
        new(12.5f, Ground, -1.5f), new(17f, Ground, -6.5f), new(-3.9f, Ground, 30.1f),
    };

    // --- names --------------------------------------------------------------------------------------

    private static readonly Name2[] s_family =
    {
        new("Sato", "佐藤"), new("Suzuki", "鈴木"), new("Takahashi", "高橋"), new("Tanaka", "田中"),
        new("Watanabe", "渡辺"), new("Ito", "伊藤"), new("Yamamoto", "山本"), new("Nakamura", "中村"),
        new("Kobayashi", "小林"), new("Kato", "加藤"), new("Yoshida", "吉田"), new("Yamada", "山田"),
        new("Sasaki", "佐々木"), new("Yamaguchi", "山口"), new("Matsumoto", "松本"), new("Inoue", "井上"),
        new("Kimura", "木村"), new("Hayashi", "林"), new("Shimizu", "清水"), new("Yamazaki", "山崎"),
        new("Mori", "森"), new("Abe", "阿部"), new("Ikeda", "池田"), new("Hashimoto", "橋本"),
        new("Ishikawa", "石川"), new("Ogawa", "小川"), new("Fujita", "藤田"), new("Okada", "岡田"),
    };

    /// <summary>
    /// Holds 24 names, as s_boys does. Students index it by half their number, so it starts over at
    /// student 48, who shares the given name Yui with student 0 but has another family name.
    /// </summary>
    private static readonly Name2[] s_girls =
    {
        new("Yui", "結衣"), new("Aoi", "葵"), new("Hina", "陽菜"), new("Sora", "空"), new("Rin", "凛"),
        new("Mio", "美緒"), new("Yuna", "優奈"), new("Miyu", "美優"), new("Haruka", "遥"), new("Misaki", "美咲"),
        new("Ayaka", "彩花"), new("Kaho", "果歩"), new("Riko", "莉子"), new("Honoka", "穂乃香"), new("Mei", "芽依"),
        new("Akari", "明里"), new("Koharu", "小春"), new("Saki", "咲"), new("Kokona", "心菜"), new("Natsuki", "夏希"),
        new("Airi", "愛莉"), new("Chinatsu", "千夏"), new("Emi", "恵美"), new("Kana", "佳奈"),
    };

    private static readonly Name2[] s_boys =
    {
        new("Haruto", "陽翔"), new("Sota", "蒼太"), new("Yuto", "悠斗"), new("Riku", "陸"), new("Ren", "蓮"),
        new("Kaito", "海斗"), new("Sora", "空"), new("Takumi", "拓海"), new("Hinata", "陽向"), new("Daiki", "大輝"),
        new("Kota", "康太"), new("Shota", "翔太"), new("Yuki", "勇気"), new("Kenta", "健太"), new("Ryota", "涼太"),
        new("Taiga", "大河"), new("Haru", "陽"), new("Kazuki", "一輝"), new("Naoki", "直樹"), new("Tatsuya", "達也"),
        new("Shun", "駿"), new("Yusuke", "雄介"), new("Kenji", "健二"), new("Makoto", "誠"),
    };

    private static string En(Name2 family, Name2 given) => family.en + " " + given.en;
    private static string Jp(Name2 family, Name2 given) => family.jp + " " + given.jp;

    // --- looks ---------------------------------------------------------------------------------------

    private static readonly Color[] s_hair =
    {
        HairColor.Black, HairColor.DarkBrown, HairColor.Brown, HairColor.Black, HairColor.Chestnut,
        HairColor.DarkBrown, HairColor.Blonde, HairColor.Black, HairColor.Pink, HairColor.Brown, HairColor.Blue,
    };
    /// <summary>
    /// Read by remainder for students and women alike, so adding or moving an entry restyles people
    /// already in the town.
    /// </summary>
    private static readonly HairStyle[] s_girlHair = { HairStyle.Long, HairStyle.Ponytail, HairStyle.TwinTails, HairStyle.Bob };
    /// <summary>
    /// With Short listed twice, two of the three remainders give it and one gives Spiky.
    /// </summary>
    private static readonly HairStyle[] s_boyHair = { HairStyle.Short, HairStyle.Spiky, HairStyle.Short };
    /// <summary>
    /// AdultLook reads entry i for the top and entry i + 3 for the trousers or skirt of casual
    /// clothes. With eight different colours the two never match; a list of three entries would
    /// make them always equal.
    /// </summary>
    private static readonly Color[] s_streetColours =
    {
        new(0.8f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.75f), new(0.95f, 0.85f, 0.3f), new(0.3f, 0.6f, 0.35f),
        new(0.85f, 0.85f, 0.85f), new(0.5f, 0.3f, 0.6f), new(0.95f, 0.55f, 0.25f), new(0.25f, 0.25f, 0.3f),
    };

    /// <summary>
    /// Each feature uses its own divisor, so features repeat at different intervals and neighbours
    /// differ. Student 10, a girl, gets the blazer (10 % 3 is 1), twin tails (10 % 4 is 2), blue
    /// hair (10 % 11 is 10), glasses (10 % 7 is 3) and height 0.97. Skin.All must hold at least
    /// three entries.
    /// </summary>
    private static CharacterLook StudentLook(int no, bool girl) => new()
    {
        outfit = girl && no % 3 == 0 ? Outfit.Sailor : Outfit.SchoolBlazer,
        female = girl,
        skirt = girl,
        hair = girl ? s_girlHair[no % s_girlHair.Length] : s_boyHair[no % s_boyHair.Length],
        hairColor = s_hair[no % s_hair.Length],
        skin = Skin.All[no % 3],
        height = girl ? 0.95f + 0.01f * (no % 4) : 1f + 0.01f * (no % 5),
        glasses = no % 7 == 3,
        label = girl ? "student girl" : "student boy",
    };

    /// <summary>
    /// The index i varies the look within an outfit, while sunglasses and cap follow from the
    /// outfit alone. In the skirt test, "or" joins the three outfits inside the "is" pattern, so
    /// the female condition covers all of them. In the height, the added term belongs to the male
    /// branch only: women are 0.96, men 1.02 to 1.05. Outfits without street colours take theirs
    /// from a fresh CharacterLook; for the top that look is given the outfit first.
    /// </summary>
    internal static CharacterLook AdultLook(Outfit outfit, int i, bool female) => new()
    {
        outfit = outfit,
        female = female,
        skirt = female && outfit is Outfit.TeacherSuit or Outfit.OfficeSuit or Outfit.Dancer,
        hair = female ? s_girlHair[i % s_girlHair.Length] : (i % 4 == 3 ? HairStyle.BaldIsh : HairStyle.Short),
        hairColor = i % 5 == 4 ? HairColor.Grey : s_hair[(i * 3) % s_hair.Length],
        skin = Skin.All[i % Skin.All.Length],
        topColor = outfit == Outfit.Casual || outfit == Outfit.Dancer ? s_streetColours[i % s_streetColours.Length] : new CharacterLook { outfit = outfit }.topColor,
        bottomColor = outfit == Outfit.Casual ? s_streetColours[(i + 3) % s_streetColours.Length] : new CharacterLook().bottomColor,
        glasses = outfit == Outfit.TeacherSuit && i % 2 == 0,
        sunglasses = outfit == Outfit.Yakuza,
        beard = !female && i % 6 == 5,
        cap = outfit == Outfit.Police,
        height = female ? 0.96f : 1.02f + 0.01f * (i % 4),
        label = outfit.ToString(),
    };

    // --- the tables ----------------------------------------------------------------------------------

    /// <summary>Students 0 to 47 (the seat tables' numbers), then a few more outside them.</summary>
    public static IReadOnlyList<PersonRecord> Students()
    {
        var list = new List<PersonRecord>(52);
        for (int no = 0; no < 52; no++)
        {
            // Even numbers are girls and odd are boys, so no / 2 counts within each list: students
            // 0 and 1 both read entry 0, of different lists.
            bool girl = no % 2 == 0;
            Name2 given = girl ? s_girls[(no / 2) % s_girls.Length] : s_boys[(no / 2) % s_boys.Length];
            // Steps of 5 through 28 family names reach every one before repeating, as 5 and 28
            // share no factor. Students 0 and 28 are both Tanaka, but Yui and Mei, and no full
            // name occurs twice among the 52.
            Name2 family = s_family[(no * 5 + 3) % s_family.Length];
            var (pos, heading, mode, state, route) = StudentPlace(no);
            list.Add(new PersonRecord(PERSON_STUDENT, no, En(family, given), Jp(family, given), StudentLook(no, girl),
                pos, heading, mode, state, route));
        }
        return list;
    }

    /// <summary>
    /// 0 to 11 at their desks in classroom 2, 12 to 23 in classroom 1; 24 to 31 walk the school routes
    /// (two of them jogging); 32 to 47 and the extras stand in groups.
    /// </summary>
    private static (Vector3 pos, float heading, int mode, int state, Vector3[] route) StudentPlace(int no)
    {
        if (no < 24)
        {
            var block = no < 12 ? Classroom2Seats : Classroom1Seats;
            // Both classrooms count seats from 0: student 17 takes seat 5 of Classroom1Seats. The
            // block's heading also aims the short route, so it leads towards the blackboard.
            Vector3 seat = Seat(block, no % 12);
            return (seat, block.heading, MODE_IDLE, PERSON_SIT, Pace(seat, block.heading));
        }
        if (no < 32)
        {
            // Numbers 24 to 31 map to routes 0 to 7, one walker each, so widening this range needs
            // more entries in SchoolRoutes. The record holds the table's own array, not a copy;
            // changing its points would change the table too.
            var route = SchoolRoutes[no - 24];
            int mode = no == 27 || no == 31 ? MODE_RUNNING : MODE_WALKLOOP;
            return (route[0], Heading(route[0], route[1]), mode, PERSON_IDLE, route);
        }
        // Four students share a group: g counts groups and k the place in the ring. Student 37 is
        // 5 past 32, so g is 1 and k is 1.
        int g = (no - 32) / 4 % StudentGroups.Length, k = (no - 32) % 4;
        // The formula above would send students 48 to 51 to group 4; this puts them in group 5
        // instead, on the ground floor.
        if (no >= 48) { g = 5; k = no - 48; }
        var centre = StudentGroups[g];
        // Members stand a quarter turn apart, and g * 20 turns each group's ring a little further
        // than the last. Student 37 stands at 110 degrees, about (-12.15, 76.69) in x and z round
        // the centre (-13, 77).
        float angle = k * 90f + g * 20f;
        var spot = centre + Offset(angle, 0.9f);
        // Adding 180 turns the student from the outward direction to face the centre. The route's
        // second point lies 0.5 inwards, so it stops 0.4 short of the centre.
        return (spot, angle + 180f, MODE_IDLE, PERSON_IDLE, Pace(spot, angle + 180f));
    }

    /// <summary>
    /// The row index becomes the teacher's number and also drives AdultLook, so moving a row
    /// changes both. Even rows wear glasses, for instance, and row 4, Fujimoto, gets grey hair.
    /// </summary>
    public static IReadOnlyList<PersonRecord> Teachers()
    {
        // Staff room desks stand in islands; teachers sit on their south sides, facing north.
        var t = new (Name2 family, Name2 given, bool female, Vector3 pos, float heading, int state)[]
        {
            (new("Kiyohara", "清原"), new("Masato", "正人"), false, new(-5.2f, Upper, 32.4f), 0f, PERSON_SIT),
            (new("Aoyama", "青山"), new("Kyoko", "京子"), true, new(-0.4f, Upper, 32.4f), 0f, PERSON_SIT),
            (new("Nishida", "西田"), new("Hiroshi", "浩"), false, new(2.0f, Upper, 32.4f), 0f, PERSON_SIT),
            (new("Morita", "森田"), new("Yoko", "洋子"), true, new(-1.6f, Upper, 36.2f), 0f, PERSON_SIT),
            // At the front of each classroom, beside the teacher's desk, facing the class.
            (new("Fujimoto", "藤本"), new("Takeshi", "健"), false, new(-15.0f, Ground, 38.6f), 180f, PERSON_IDLE),
            (new("Ueda", "上田"), new("Mayumi", "真由美"), true, new(21.4f, Upper, 38.6f), 180f, PERSON_IDLE),
        };
        var list = new List<PersonRecord>(t.Length);
        for (int i = 0; i < t.Length; i++)
            list.Add(AtPlace(PERSON_TEACHER, i, t[i].family, t[i].given, AdultLook(Outfit.TeacherSuit, i, t[i].female),
                t[i].pos, t[i].heading, MODE_IDLE, t[i].state));
        return list;
    }

    /// <summary>
    /// Staff records carry a role besides their type, which tells the guard from the office
    /// workers.
    /// </summary>
    public static IReadOnlyList<PersonRecord> Staff()
    {
        // Base point for two rows below; their offsets put them 2.4 apart, side by side and both
        // facing south.
        var town = new Vector3(-186f, -0.5f, -70f);
        var gate = new Vector3(-31.98653f, -0.5f, -36.41262f);
        var t = new (Name2 family, Name2 given, bool female, Vector3 pos, float heading, int state, PersonRole role)[]
        {
            // The school office: two at their desks by the north wall, one behind the counter.
            (new("Ono", "小野"), new("Akiko", "明子"), true, new(7f, Upper, 37.5f), 0f, PERSON_SIT, PersonRole.Staff),
            (new("Kondo", "近藤"), new("Satoshi", "聡"), false, new(10.2f, Upper, 37.5f), 0f, PERSON_SIT, PersonRole.Staff),
            (new("Murata", "村田"), new("Emiko", "恵美子"), true, new(7.5f, Upper, 32.2f), 180f, PERSON_IDLE, PersonRole.Staff),
            (new("Sakai", "酒井"), new("Jun", "純"), false, town + new Vector3(-1.2f, 0, 1.5f), 180f, PERSON_IDLE, PersonRole.Staff),
            (new("Endo", "遠藤"), new("Mika", "美香"), true, town + new Vector3(1.2f, 0, 1.5f), 180f, PERSON_IDLE, PersonRole.Staff),
            (new("Ishida", "石田"), new("Goro", "五郎"), false, gate + new Vector3(3f, 0, 1f), 180f, PERSON_IDLE, PersonRole.SecurityGuard),
        };
        var list = new List<PersonRecord>(t.Length);
        // The guard gets the police outfit but keeps the staff type, so his object is named
        // Staff05 and he is not tagged Police. The look index is i + 2: for him 7, and 7 % 4 is 3,
        // which gives the balding hair. Naming the role argument leaves the weapon at its default,
        // none.
        for (int i = 0; i < t.Length; i++)
            list.Add(AtPlace(PERSON_STAFF, i, t[i].family, t[i].given,
                AdultLook(t[i].role == PersonRole.SecurityGuard ? Outfit.Police : Outfit.OfficeSuit, i + 2, t[i].female),
                t[i].pos, t[i].heading, MODE_IDLE, t[i].state, role: t[i].role));
        return list;
    }

    /// <summary>
    /// Two unarmed officers stand at the first police place, and four armed ones round the station
    /// point.
    /// </summary>
    public static IReadOnlyList<PersonRecord> Police()
    {
        var station = new Vector3(-288f, -0.5f, -74f);
        // Only X and Z are taken from this place; the rows set the height to -0.5 themselves. The
        // list must have at least one entry, or this line throws.
        var post = new PlaceInfo().policeList[0];
        var t = new (Name2 family, Name2 given, Vector3 pos, float heading, int weapon)[]
        {
            (new("Okamoto", "岡本"), new("Tsuyoshi", "剛"), new(post.X + 1.5f, -0.5f, post.Z + 1.2f), 180f, WEAPON_NONE),
            (new("Harada", "原田"), new("Noriko", "典子"), new(post.X - 1.5f, -0.5f, post.Z + 1.2f), 180f, WEAPON_NONE),
            (new("Nakano", "中野"), new("Isamu", "勇"), station + new Vector3(-2f, 0, -2f), 180f, WEAPON_PISTOL),
            (new("Takeda", "武田"), new("Shinji", "慎二"), station + new Vector3(2f, 0, -2f), 180f, WEAPON_PISTOL),
            (new("Kudo", "工藤"), new("Ryo", "亮"), station + new Vector3(-3f, 0, 2f), 90f, WEAPON_RIFLE),
            (new("Maeda", "前田"), new("Ken", "賢"), station + new Vector3(3f, 0, 2f), 270f, WEAPON_RIFLE),
        };
        var list = new List<PersonRecord>(t.Length);
        // The test i == 1 marks Harada as the one woman, since these rows have no column for it.
        // Keep her in row 1, or change the test when rows move.
        for (int i = 0; i < t.Length; i++)
            list.Add(AtPlace(PERSON_POLICE, i, t[i].family, t[i].given, AdultLook(Outfit.Police, i, i == 1),
                t[i].pos, t[i].heading, MODE_IDLE, PERSON_IDLE, t[i].weapon));
        return list;
    }

    /// <summary>Townspeople: walkers on street loops, joggers, a stroller on a straight pavement, cafe guests, dancers.</summary>
    public static IReadOnlyList<PersonRecord> Townspeople()
    {
        var terrace = new Vector3(-9f, Outdoor, -57f);
        // A ring on the lawn between the park's entrance spot and the pond, in view of the spot.
        var park = new Vector3(-194f, -1.2f, -89f);
        // The main road runs east-west with a pavement on each side (z -41 and -51); paths lead off it to the doors.
        const float north = -41f, south = -51f, y = Outdoor;
        // The row order sets the walkers' numbers, and with them their names and looks. The first
        // two rows hold the same four corners listed from opposite ends, so those walkers start
        // across the block from each other. Each route needs two points, because the first gives
        // the position and the second the heading.
        var routes = new (int mode, Vector3[] route)[]
        {
            (MODE_WALKLOOP, new Vector3[] { new(-10f, y, north), new(60f, y, north), new(60f, y, south), new(-10f, y, south) }),
            (MODE_WALKLOOP, new Vector3[] { new(60f, y, south), new(-10f, y, south), new(-10f, y, north), new(60f, y, north) }),
            (MODE_WALKLOOP, new Vector3[] { new(-59.5f, -0.3f, -76f), new(-59.5f, y, south), new(-15f, y, south), new(-15f, y, -58f) }),
            (MODE_WALKLOOP, new Vector3[] { new(-159f, y, north), new(-186f, y, north), new(-186f, y, -58f), new(-159f, y, south) }),
            (MODE_WALKLOOP, new Vector3[] { new(-186f, y, south), new(-288f, y, south), new(-288f, y, -72f) }),
            (MODE_WALKLOOP, new Vector3[] { new(123f, y, -58f), new(123f, y, -96f) }),
            (MODE_RUNNING, new Vector3[] { new(-31.98653f, y, north), new(-100f, y, north), new(-100f, y, south), new(-31.98653f, y, south) }),
            (MODE_RUNNING, new Vector3[] { new(38f, y, south), new(123f, y, south), new(123f, y, north), new(38f, y, north) }),
            // Straight stretches where walking without the agent cannot leave the pavement.
            (MODE_WALKLOOP2, new Vector3[] { new(-20f, y, south), new(10f, y, south) }),
            (MODE_WALKLOOP2, new Vector3[] { new(-370f, y, 45f), new(-340f, y, 45f) }),
        };
        var list = new List<PersonRecord>(24);
        // One counter runs through all three loops: walkers get 0 to 9, guests 10 and 11, dancers
        // 12 to 17. It must not restart, since the number makes the object name and picks the
        // person's name.
        int no = 0;
        foreach (var (mode, route) in routes)
        {
            var (family, given, female) = TownName(no);
            list.Add(new PersonRecord(PERSON_PEOPLE, no, En(family, given), Jp(family, given),
                AdultLook(Outfit.Casual, no, female), route[0], Heading(route[0], route[1]), mode, PERSON_IDLE, route));
            no++;
        }
        // Guests on the cafe's terrace with a drink; the mode carries no idle return, so they keep drinking.
        for (int i = 0; i < 2; i++)
        {
            var (family, given, female) = TownName(no);
            // The guests stand 2.4 apart at x -10.2 and -7.8. The first faces 90, east, and the
            // second 270, west, so they look at each other.
            var pos = terrace + new Vector3(-1.2f + 2.4f * i, 0, 0);
            list.Add(AtPlace(PERSON_PEOPLE, no, family, given, AdultLook(Outfit.Casual, no, female), pos, 90f + 180f * i, MODE_ONLUNCH, PERSON_DRINK));
            no++;
        }
        // Dancers in the park: four in the shared dance, two in steps of their own.
        for (int i = 0; i < 6; i++)
        {
            var (family, given, _) = TownName(no);
            // Six dancers stand 60 degrees apart on a ring of radius 2, and the added 180 in their
            // heading turns them inwards. Dancer 1 is near x -192.27, z -88 and faces 240.
            var pos = park + Offset(i * 60f, 2.0f);
            int mode = i < 4 ? MODE_DANCE : MODE_GOWORK;
            // Each dancer gets a different state by adding i, which relies on the six values from
            // PERSON_DANCE_01 upwards being consecutive dance states.
            list.Add(AtPlace(PERSON_PEOPLE, no, family, given, AdultLook(Outfit.Dancer, no, true), pos, i * 60f + 180f, mode, PERSON_DANCE_01 + i));
            no++;
        }
        return list;
    }

    public static IReadOnlyList<PersonRecord> Yakuza()
    {
        // The back street between two town blocks south of the main road.
        var alley = new Vector3(-115f, Outdoor, -72f);
        // Kuroda faces east towards the other two, whose headings of 240 and 300 point roughly
        // back at him. Offsets are from the alley point, so moving that moves the whole group.
        var t = new (Name2 family, Name2 given, Vector3 offset, float heading, int weapon)[]
        {
            (new("Kuroda", "黒田"), new("Tetsuo", "鉄男"), new(0, 0, 0), 90f, WEAPON_NONE),
            (new("Goda", "郷田"), new("Ryuji", "竜二"), new(1.6f, 0, 0.8f), 240f, WEAPON_PISTOL),
            (new("Saejima", "冴島"), new("Jiro", "次郎"), new(1.6f, 0, -0.8f), 300f, WEAPON_NONE),
        };
        var list = new List<PersonRecord>(t.Length);
        for (int i = 0; i < t.Length; i++)
        {
            var pos = alley + t[i].offset;
            // The look index is i + 1, so the three use looks 1 to 3, and the last gets the
            // balding hair.
            list.Add(AtPlace(PERSON_YAKUZA, i, t[i].family, t[i].given, AdultLook(Outfit.Yakuza, i + 1, false),
                pos, t[i].heading, MODE_IDLE, PERSON_IDLE, t[i].weapon));
        }
        return list;
    }

    /// <summary>
    /// Gives the same name for the same number each time; women have the odd numbers here, the
    /// reverse of the students.
    /// </summary>
    private static (Name2 family, Name2 given, bool female) TownName(int no)
    {
        bool female = no % 2 == 1;
        // The step of 7 shares no factor with 24, so given names come in a scattered order without
        // repeating among the 18 townspeople. Number 0 reads entry 5, Kaito.
        var given = female ? s_girls[(no * 7 + 5) % s_girls.Length] : s_boys[(no * 7 + 5) % s_boys.Length];
        // The step of 11 likewise shares no factor with 28, so family names stay distinct too:
        // number 0 is Nakamura and number 1 Shimizu.
        return (s_family[(no * 11 + 7) % s_family.Length], given, female);
    }

    // --- helpers -------------------------------------------------------------------------------------

    /// <summary>A person who stays at one place: the route is a single pace forward and back.</summary>
    private static PersonRecord AtPlace(int type, int no, Name2 family, Name2 given, CharacterLook look, Vector3 pos, float heading,
        int mode, int state, int weapon = WEAPON_NONE, PersonRole role = PersonRole.None) =>
        new(type, no, En(family, given), Jp(family, given), look, pos, heading, mode, state, Pace(pos, heading), weapon, role);

    /// <summary>A two-point route of one step forward and back, for persons that stand or sit.</summary>
    private static Vector3[] Pace(Vector3 at, float heading) => new[] { at, at + Offset(heading, 0.5f) };

    /// <summary>
    /// Headings run clockwise from north: 0 is +Z and 90 is +X, so Offset(90, 0.5) is (0.5, 0, 0).
    /// Y stays 0, so adding the result keeps a person on the same floor.
    /// </summary>
    private static Vector3 Offset(float headingDegrees, float distance)
    {
        // MathF works in radians. Sine goes to X and cosine to Z, the swap from the usual order
        // that makes 0 point north.
        float r = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r) * distance, 0, MathF.Cos(r) * distance);
    }

    /// <summary>
    /// The inverse of Offset, hence X before Z in Atan2. Height is ignored and the result lies
    /// between -180 and 180: a route starting due east gives 90, due west -90. Two equal points
    /// give 0, north.
    /// </summary>
    private static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;
}

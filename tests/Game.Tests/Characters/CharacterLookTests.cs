/*
 * Checks the character looks and the models that CharacterFactory builds from them. A look is
 * picked by kind and index, built inside a scene-load callback on a headless host, and measured
 * through its mesh renderers after a frame has run. The other tests work mainly on the look data:
 * the player looks must be told apart by hair and clothes, and the looks of persons must follow
 * from their index. The last test then builds one look twice and expects both models to draw with
 * the same material objects.
 */
using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Characters;

public class CharacterLookTests
{
    /// <summary>
    /// Starts from the first renderer's box instead of a zero box, so the origin is not counted as
    /// part of the model. A model without renderers fails on the index.
    /// </summary>
    private static Bounds BoundsOf(GameObject model)
    {
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        var b = renderers[0].worldBounds;
        var min = b.min; var max = b.max;
        foreach (var r in renderers) { min = Vector3.Min(min, r.worldBounds.min); max = Vector3.Max(max, r.worldBounds.max); }
        return Bounds.FromMinMax(min, max);
    }

    [Fact]
    public void Player_looks_are_seventeen_distinct_characters()
    {
        var looks = CharacterLooks.Player;
        Assert.Equal(17, looks.Count);
        // The theory below asks for player looks 12 and 16 by number, so reordering the list
        // breaks both tests.
        Assert.Equal(Outfit.BathTowel, looks[12].outfit);
        Assert.Equal(Outfit.Swimsuit, looks[16].outfit);
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
            {
                var (a, b) = (looks[i], looks[j]);
                // Told apart at a glance: different hair (style or colour), or different clothes.
                bool hairDiffers = a.hair != b.hair || a.hairColor != b.hairColor;
                bool clothesDiffer = a.outfit != b.outfit || a.topColor != b.topColor || a.skirt != b.skirt;
                // Hair must differ in any case. Where outfit, top colour and skirt all match, a
                // new hair style alone is not enough: the hair colour has to differ too.
                Assert.True(hairDiffers && (clothesDiffer || a.hairColor != b.hairColor), $"looks {i} and {j} are too alike");
            }
    }

    /// <summary>
    /// Any kind not named here, "player" included, falls through to the player list, where an index
    /// past 16 throws.
    /// </summary>
    private static CharacterLook LookOf(string kind, int i) => kind switch
    {
        "student" => CharacterLooks.Student(i),
        "teacher" => CharacterLooks.Teacher(i),
        "office" => CharacterLooks.Office(i),
        "police" => CharacterLooks.Police(i),
        "town" => CharacterLooks.Townsperson(i),
        "yakuza" => CharacterLooks.Yakuza(i),
        "dancer" => CharacterLooks.Dancer(i),
        _ => CharacterLooks.Player[i],
    };

    [Theory]
    [InlineData("student", 0)] [InlineData("student", 1)] [InlineData("student", 2)] [InlineData("student", 3)]
    [InlineData("teacher", 0)] [InlineData("teacher", 1)] [InlineData("office", 1)] [InlineData("police", 0)]
    [InlineData("town", 4)] [InlineData("yakuza", 0)] [InlineData("dancer", 0)]
    [InlineData("player", 0)] [InlineData("player", 12)] [InlineData("player", 16)]
    public void Model_stands_on_its_feet_facing_forward_without_colliders(string kind, int index)
    {
        var look = LookOf(kind, index);
        using var host = new HeadlessHost();
        GameObject? model = null;
        // The model is built while the scene loads, and the step after it lets a frame run before
        // bounds and animator state are read.
        host.LoadScene("look-test", _ => model = CharacterFactory.Build(look, kind));
        host.Step();
        var b = BoundsOf(model!);
        // The soles may sink 2 cm into the floor or hover 3 cm above it.
        Assert.InRange(b.min.Y, -0.02f, 0.03f);
        float top = b.max.Y;
        // A cap may raise the top above the height the factory reports, so only bare heads are
        // compared, to within 3 cm.
        if (!look.cap) Assert.Equal(CharacterFactory.HeightOf(look), top, 0.03f);
        if (kind is "student" or "player") Assert.InRange(top, 1.55f, 1.8f);
        else Assert.InRange(top, 1.6f, 1.95f);
        // The face (eyes, nose side of the head) is on +z.
        var head = model!.GetComponent<Rig>()![RigBone.Head]!;
        // Takes renderers attached to the head bone or one level below it; anything nested deeper
        // is not counted.
        var headParts = model.GetComponentsInChildren<MeshRenderer>().Where(r => r.transform.parent == head || r.transform.parent?.parent == head).ToList();
        // Parts within 11 cm of the head's z count for neither side. Three in front and two behind
        // pass; two and two fail.
        int front = headParts.Count(r => r.worldBounds.center.Z > head.position.Z + 0.11f);
        int back = headParts.Count(r => r.worldBounds.center.Z < head.position.Z - 0.11f);
        Assert.True(front >= 2 && front > back, $"face parts: {front} in front, {back} behind");
        Assert.Empty(model.GetComponentsInChildren<Collider>());
        // Exactly one renderer may cast a shadow: none fails as well as two.
        Assert.Single(model.GetComponentsInChildren<MeshRenderer>(), r => r.castShadow);
        Assert.NotNull(model.GetComponent<Animator>());
        Assert.Equal("Idle", model.GetComponent<Animator>()!.currentState);
    }

    [Fact]
    public void Persons_vary_by_index_and_share_materials()
    {
        var students = Enumerable.Range(0, 48).Select(CharacterLooks.Student).ToList();
        // Building the sequence twice and comparing by value shows that a look depends on its
        // index alone, not on a running random state.
        Assert.Equal(students, Enumerable.Range(0, 48).Select(CharacterLooks.Student).ToList());
        // Up to eight of the 48 may repeat an earlier look.
        Assert.True(students.Distinct().Count() >= 40, "students mostly look different");
        Assert.Contains(students, s => s.skirt);
        Assert.Contains(students, s => !s.skirt);
        Assert.All(Enumerable.Range(0, 6).Select(CharacterLooks.Police), p => Assert.True(p.cap && p.outfit == Outfit.Police));
        Assert.All(Enumerable.Range(0, 6).Select(CharacterLooks.Yakuza), y => Assert.True(y.sunglasses));
        // A look that names only its outfit still dresses in that outfit's colours, not a school blazer's.
        var blazer = new CharacterLook();
        foreach (var outfit in new[] { Outfit.Police, Outfit.Yakuza, Outfit.Casual, Outfit.TeacherSuit })
            Assert.NotEqual(blazer.topColor, new CharacterLook { outfit = outfit }.topColor);
        // A colour that is set explicitly wins over the one the outfit would supply.
        Assert.Equal(Color.white, new CharacterLook { outfit = Outfit.Police, topColor = Color.white }.topColor);

        using var host = new HeadlessHost();
        host.LoadScene("share-test", _ =>
        {
            CharacterFactory.Build(students[5], "A");
            // The count is shared by all builds, so it is compared with its value after the first
            // model, not with a fixed number.
            int materials = CharacterFactory.materialCount;
            CharacterFactory.Build(students[5], "B");
            Assert.Equal(materials, CharacterFactory.materialCount);
        });
        var a = GameObject.Find("A")!.GetComponentsInChildren<MeshRenderer>();
        var c = GameObject.Find("B")!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(a.Count, c.Count);
        // Compares by reference and by position, so equal looks must also yield their renderers in
        // the same order.
        for (int i = 0; i < a.Count; i++) Assert.Same(a[i].material, c[i].material);
    }
}

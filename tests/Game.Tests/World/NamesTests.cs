/*
 * Pins names that content must keep: the sign's text is read from a label in a world fixture, the
 * persons' names straight from the rosters without one.
 */
using SchoolTown.Content.Persons;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.World;

public class NamesTests
{
    [Fact]
    public void The_school_sign_carries_the_schools_name_in_both_languages()
    {
        using var fx = new WorldFixture(bake: false);
        var sign = fx.host.Find("Sign School").GetComponent<TextLabel3D>()!;
        Assert.Equal("Seirandai High School\n青嵐台高校", sign.text);
    }

    [Fact]
    public void The_girls_after_hina_are_sora_and_mio_and_no_two_persons_share_a_name()
    {
        var students = PersonRoster.Students();
        // Girls are the even numbers; the fourth and sixth given names follow Hina.
        Assert.EndsWith(" Hina", students[4].nameEN);
        // Counting even indices from 0, index 6 is the fourth girl and 10 the sixth; the leading
        // space makes the whole given name match.
        Assert.EndsWith(" Sora", students[6].nameEN);
        Assert.EndsWith(" 空", students[6].nameJP);
        Assert.EndsWith(" Mio", students[10].nameEN);
        Assert.EndsWith(" 美緒", students[10].nameJP);
        var all = students.Concat(PersonRoster.Teachers()).Concat(PersonRoster.Staff()).Concat(PersonRoster.Police())
            .Concat(PersonRoster.Townspeople()).Concat(PersonRoster.Yakuza()).Select(p => p.nameEN).ToList();
        // Compares full English names, case included, across the six rosters, so a shared family
        // or given name alone still passes.
        Assert.Equal(all.Count, all.Distinct().Count());
    }
}

/*
 * Checks the rich text parser, which strips colour and size tags and splits what remains into runs
 * with their own look, and the label that keeps the parsed result.
 */
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Core;

public class RichTextTests
{
    /// <summary>
    /// An opening tag whose value can't be read stays in the text, as with size=abc, yet its
    /// closing tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("Hello", "Hello", 1)]
    [InlineData("<color=#ff0000>Run</color> away", "Run away", 2)]
    [InlineData("<size=125><color=red>Stop</color></size>!", "Stop!", 2)]
    [InlineData("a < b and <size=abc>x</size>", "a < b and <size=abc>x", 1)]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad", 1)]
    [InlineData("unclosed <b", "unclosed <b", 1)]
    [InlineData("", "", 0)]
    public void Tags_come_off_and_split_the_text_into_runs(string text, string plain, int runCount)
    {
        var runs = new List<RichTextRun>();
        Assert.Equal(plain, RichText.Parse(text, Color.white, runs));
        Assert.Equal(runCount, runs.Count);
        int covered = 0;
        foreach (var r in runs) covered += r.length;
        // The run lengths must add up to the plain text: "Run" and " away" give 3 + 5 = 8.
        Assert.Equal(plain.Length, covered);
    }

    [Fact]
    public void Nested_tags_give_each_run_its_look_and_closing_restores_the_outer_one()
    {
        var runs = new List<RichTextRun>();
        RichText.Parse("a<color=#00ff00>b<size=50>c</size>d</color>e", Color.white, runs);
        Assert.Equal(5, runs.Count);
        Assert.Equal((Color.white, 1f), (runs[0].color, runs[0].scale));
        Assert.Equal((new Color(0, 1, 0), 1f), (runs[1].color, runs[1].scale));
        // Size is a percentage, so 50 gives a scale of 0.5, while the enclosing green still
        // applies.
        Assert.Equal((new Color(0, 1, 0), 0.5f), (runs[2].color, runs[2].scale));
        Assert.Equal((new Color(0, 1, 0), 1f), (runs[3].color, runs[3].scale));
        Assert.Equal((Color.white, 1f), (runs[4].color, runs[4].scale));
    }

    [Fact]
    public void A_label_parses_its_text_again_only_when_it_changes()
    {
        var go = new GameObject("L");
        var label = go.AddComponent<TextLabel3D>();
        label.richText = true;
        label.text = "<color=red>Hi</color>";
        Assert.Equal("Hi", label.PlainText(out var runs));
        var first = label.PlainText(out _);
        // Getting the same string instance shows that the earlier parse was reused.
        Assert.Same(first, label.PlainText(out _));
        label.richText = false;
        // Switching richText off must drop the kept result too, although the text itself did not
        // change.
        Assert.Equal("<color=red>Hi</color>", label.PlainText(out runs));
        Assert.Single(runs);
    }
}

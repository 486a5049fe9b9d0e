/*
 * Compares the keys in the README's controls table with the keys that respond in the loaded game
 * scene, and fails on a difference in either direction. The working keys come from the bindings,
 * the focus keys and the key notes, plus a fixed list of host keys; both sides are reduced to the
 * same key names before they are compared.
 */
using System.Text.RegularExpressions;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Player;

public partial class ControlsListTests
{
    // The host's own keys: movement and turning feed the sticks, the F keys toggle overlays and full screen, M mutes.
    private static readonly string[] s_hostKeys = ["W", "A", "S", "D", "Up", "Down", "Left", "Right", "F1", "F3", "F4", "F8", "F11", "M"];

    /// <summary>
    /// The word boundaries keep longer words whole, so "Space" is read as Space and not as S. A
    /// capital letter standing alone counts as a key, whatever the cell means by it.
    /// </summary>
    [GeneratedRegex(@"\b(F\d{1,2}|Tab|Backspace|Space|Escape|Enter|[A-Z])\b")]
    private static partial Regex KeyName();

    /// <summary>
    /// These names must agree with what KeyName and the table reader produce; the ten digit keys
    /// become one entry, "digits".
    /// </summary>
    private static string Name(KeyCode k) => k switch
    {
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => "digits",
        _ => k.ToString(),
    };

    [Fact]
    public void The_readme_lists_exactly_the_keys_that_work_in_the_game_scene()
    {
        SchoolTown.Content.GameContent.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var working = new HashSet<string>(s_hostKeys);
        foreach (var b in ControlBindings.buttons) working.Add(Name(b.key));
        foreach (var k in UiFocus.keys) working.Add(Name(k));
        foreach (var n in ControlBindings.keyNotes) working.Add(Name(n.key));

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "SchoolTown.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md"));
        int start = Array.FindIndex(lines, l => l.StartsWith("| Action | Keyboard", StringComparison.Ordinal));
        Assert.True(start >= 0, "no controls table in the README");
        var listed = new HashSet<string>();
        // Skips the heading and the separator row below it, and ends at the first line that is not
        // a table row. As a row begins with a bar, cells[0] is empty, cells[1] the action and
        // cells[2] the keys.
        for (int i = start + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
        {
            var cells = lines[i].Split('|');
            // Rows of other scenes say so and are theirs to keep.
            if (cells[1].Contains("scene menu:", StringComparison.Ordinal) || cells[1].Contains("walk-through scenes:", StringComparison.Ordinal) ||
                cells[1].Contains("showcase:", StringComparison.Ordinal) || cells[1].Contains("title screen:", StringComparison.Ordinal)) continue;
            var keyboard = cells[2];
            if (keyboard.Contains("arrow keys", StringComparison.Ordinal)) listed.UnionWith(["Up", "Down", "Left", "Right"]);
            if (Regex.IsMatch(keyboard, @"\d+ to \d+")) listed.Add("digits");
            foreach (Match m in KeyName().Matches(keyboard)) listed.Add(m.Value);
        }
        // Joining the leftovers makes a failure name the keys: first those listed but not working,
        // then those working but not listed.
        Assert.Equal("", string.Join(" ", listed.Except(working).Order()));
        Assert.Equal("", string.Join(" ", working.Except(listed).Order()));
    }
}

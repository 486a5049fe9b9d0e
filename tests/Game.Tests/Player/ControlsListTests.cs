using System.Text.RegularExpressions;
using SchoolTown.Engine;

namespace SchoolTown.Game.Tests.Player;

public partial class ControlsListTests
{
    // The host's own keys: movement and turning feed the sticks, the F keys toggle overlays and full screen.
    private static readonly string[] s_hostKeys = ["W", "A", "S", "D", "Up", "Down", "Left", "Right", "F1", "F3", "F4", "F11"];

    [GeneratedRegex(@"\b(F\d{1,2}|Tab|Backspace|Space|Escape|Enter|[A-Z])\b")]
    private static partial Regex KeyName();

    private static string Name(KeyCode k) => k switch
    {
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        _ => k.ToString(),
    };

    [Fact]
    public void The_readme_lists_exactly_the_keys_that_work_in_the_game_scene()
    {
        using var host = new HeadlessHost();
        SchoolTown.Content.GameContent.RegisterAll();
        host.LoadScene("SchoolSceneDayMobile");
        host.Step();
        var working = new HashSet<string>(s_hostKeys);
        foreach (var b in ControlBindings.buttons) working.Add(Name(b.key));
        foreach (var k in UiFocus.keys) working.Add(Name(k));
        foreach (var n in ControlBindings.keyNotes) working.Add(Name(n.key));
        // Read directly by the game scene's exit (Escape) and the scene menu's shortcuts (1 to 6), not bound to buttons.
        working.UnionWith(["Escape", "digits"]);

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "SchoolTown.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md"));
        int start = Array.FindIndex(lines, l => l.StartsWith("| Action | Keyboard", StringComparison.Ordinal));
        Assert.True(start >= 0, "no controls table in the README");
        var listed = new HashSet<string>();
        for (int i = start + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
        {
            var keyboard = lines[i].Split('|')[2];
            if (keyboard.Contains("arrow keys", StringComparison.Ordinal)) listed.UnionWith(["Up", "Down", "Left", "Right"]);
            if (Regex.IsMatch(keyboard, @"\d+ to \d+")) listed.Add("digits");
            foreach (Match m in KeyName().Matches(keyboard)) listed.Add(m.Value);
        }
        Assert.Empty(listed.Except(working));
        Assert.Empty(working.Except(listed));
    }
}

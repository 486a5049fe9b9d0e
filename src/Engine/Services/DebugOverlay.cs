namespace SchoolTown.Engine;

/// <summary>Diagnostic lines shown in the desktop host's debug overlay (F3); never shown to players otherwise.</summary>
public static class DebugOverlay
{
    private static readonly List<KeyValuePair<string, string>> s_lines = new(8);

    /// <summary>Lines in the order their keys were first set.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> lines => s_lines;

    /// <summary>
    /// Whether the overlay is on screen (set by the desktop host): read-outs made only for it need not be rebuilt
    /// while no one sees them.
    /// </summary>
    public static bool shown { get; set; }

    /// <summary>Sets the line under a key (replacing its text); an empty text removes it.</summary>
    public static void SetLine(string key, string text)
    {
        for (int i = 0; i < s_lines.Count; i++)
        {
            if (!string.Equals(s_lines[i].Key, key, StringComparison.Ordinal)) continue;
            if (string.IsNullOrEmpty(text)) s_lines.RemoveAt(i);
            else if (!ReferenceEquals(s_lines[i].Value, text)) s_lines[i] = new(key, text);
            return;
        }
        if (!string.IsNullOrEmpty(text)) s_lines.Add(new(key, text));
    }

    public static void RemoveLine(string key) => SetLine(key, "");

    public static void Clear() => s_lines.Clear();
}

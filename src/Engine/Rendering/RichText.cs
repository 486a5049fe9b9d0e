using System.Globalization;

namespace SchoolTown.Engine;

/// <summary>One stretch of a rich text with one look: characters [start, start + length) of the plain text.</summary>
public readonly record struct RichTextRun(int start, int length, Color color, float scale);

/// <summary>
/// The markup of rich-text labels: &lt;color=#rrggbb&gt; (or #rrggbbaa, or a name: red, green, blue, yellow, white,
/// black, grey, orange) … &lt;/color&gt; and &lt;size=N&gt; … &lt;/size&gt;, N the percentage of the label's size. Tags nest;
/// anything that is not a well-formed tag is shown as it stands.
/// </summary>
public static class RichText
{
    private const int MaxDepth = 8;

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var runs = new List<RichTextRun>();
        return Parse(text, Color.white, runs);
    }

    /// <summary>Splits <paramref name="text"/> into runs of one look; returns the plain text the runs index.</summary>
    public static string Parse(string text, Color baseColor, List<RichTextRun> runs)
    {
        runs.Clear();
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new RichTextRun(0, text.Length, baseColor, 1f));
            return text;
        }
        var plain = new System.Text.StringBuilder(text.Length);
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> scales = stackalloc float[MaxDepth];
        int colorDepth = 0, scaleDepth = 0;
        Color color = baseColor;
        float scale = 1f;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var kind, out Color c, out float s))
            {
                // Close the run so far; the tag changes the look of what follows.
                if (plain.Length > runStart) runs.Add(new RichTextRun(runStart, plain.Length - runStart, color, scale));
                runStart = plain.Length;
                switch (kind)
                {
                    case Tag.Color when colorDepth < MaxDepth: colors[colorDepth++] = color; color = c; break;
                    case Tag.EndColor when colorDepth > 0: color = colors[--colorDepth]; break;
                    case Tag.Size when scaleDepth < MaxDepth: scales[scaleDepth++] = scale; scale = s; break;
                    case Tag.EndSize when scaleDepth > 0: scale = scales[--scaleDepth]; break;
                }
                i = end;
                continue;
            }
            plain.Append(text[i]);
            i++;
        }
        if (plain.Length > runStart) runs.Add(new RichTextRun(runStart, plain.Length - runStart, color, scale));
        return plain.ToString();
    }

    private enum Tag { Color, EndColor, Size, EndSize }

    private static bool TryTag(string text, int at, out int end, out Tag kind, out Color color, out float scale)
    {
        end = text.IndexOf('>', at);
        kind = default;
        color = default;
        scale = 1f;
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        end++;
        if (body.SequenceEqual("/color")) { kind = Tag.EndColor; return true; }
        if (body.SequenceEqual("/size")) { kind = Tag.EndSize; return true; }
        if (body.StartsWith("color="))
        {
            kind = Tag.Color;
            return TryColor(body[6..].Trim('"'), out color);
        }
        if (body.StartsWith("size="))
        {
            kind = Tag.Size;
            var n = body[5..].TrimEnd('%');
            if (!float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out float percent) || percent <= 0f || percent > 1000f) return false;
            scale = percent / 100f;
            return true;
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            if (hex.Length == 6) v = v << 8 | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (value.ToString())
        {
            case "red": color = new Color(1f, 0.25f, 0.25f); return true;
            case "green": color = new Color(0.3f, 0.9f, 0.35f); return true;
            case "blue": color = new Color(0.35f, 0.55f, 1f); return true;
            case "yellow": color = new Color(1f, 0.9f, 0.25f); return true;
            case "orange": color = new Color(1f, 0.6f, 0.15f); return true;
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "grey" or "gray": color = new Color(0.7f, 0.7f, 0.7f); return true;
        }
        return false;
    }
}

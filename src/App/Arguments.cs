/*
 * Turns an option's raw text into a value or a one-line error, and checks for a usable display.
 * Each public reader of Arguments serves as an option's CustomParser: it takes the text through
 * Single, tests it, and on failure adds an error and returns null. Null alone therefore does not
 * tell a bad value from an absent one; the caller has to look at the parse errors before it reads
 * values. DisplayCheck stands apart and is asked later, only when a window is wanted.
 */
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace SchoolTown.App;

/// <summary>
/// Reading the command line's values: each bad value gets one line that says what is wrong and what is allowed,
/// never a trace. Numbers are plain ASCII digits (full-width digits and the like are refused, not guessed at).
/// </summary>
internal static class Arguments
{
    /// <summary>
    /// Both bounds are inclusive. A given allowed text replaces the wording of the message only,
    /// not the check: --spot 25 with 0 to 24 is refused either way.
    /// </summary>
    public static int? Int(ArgumentResult r, int min, int max, string? allowed = null)
    {
        var text = Single(r);
        if (text is null) return null;
        string range = allowed ?? $"a whole number from {min} to {max}";
        // 99999999999 passes the character test but overflows int, so TryParse fails and it gets
        // the same message as a number out of range.
        if (!IsAsciiInteger(text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
        {
            r.AddError($"{Name(r)} takes {range}; '{text}' is not one.");
            return null;
        }
        return v;
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "JA" is refused where "ja" is allowed.
    /// </summary>
    public static string? Word(ArgumentResult r, string[] allowed)
    {
        var text = Single(r);
        if (text is null) return null;
        if (Array.IndexOf(allowed, text) >= 0) return text;
        r.AddError($"{Name(r)} takes one of {string.Join(", ", allowed)}; '{text}' is not one.");
        return null;
    }

    public static int? OneOf(ArgumentResult r, int[] allowed, string described)
    {
        // The full int range lets every whole number through to the list check, and passing the
        // description on makes both failures read alike. With 1, 2, 3, 9 allowed, "x" fails here
        // and 4 fails below; a null result skips the second check, so only one error is added.
        var v = Int(r, int.MinValue, int.MaxValue, described);
        if (v is { } x && Array.IndexOf(allowed, x) < 0)
        {
            r.AddError($"{Name(r)} takes {described}; '{x}' is not one.");
            return null;
        }
        return v;
    }

    public static float? Float(ArgumentResult r, float min, string allowed)
    {
        var text = Single(r);
        if (text is null) return null;
        // There is no upper bound, but a value too large for float, such as 1e39, parses to
        // infinity and is refused by IsFinite.
        if (!IsAsciiNumber(text) || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min)
        {
            r.AddError($"{Name(r)} takes {allowed}; '{text}' is not one.");
            return null;
        }
        return v;
    }

    /// <summary>x,y,z or x,y,z,heading, each a finite number.</summary>
    public static float[]? Floats(ArgumentResult r, int least, int most, string allowed)
    {
        var text = Single(r);
        if (text is null) return null;
        var parts = text.Split(',');
        var values = new float[parts.Length];
        // A wrong count fails before anything is parsed, and the loop stops at the first bad part.
        // An empty part, as in "1,,3", or a space after a comma is refused by IsAsciiNumber.
        bool ok = parts.Length >= least && parts.Length <= most;
        for (int i = 0; ok && i < parts.Length; i++)
            ok = IsAsciiNumber(parts[i]) && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && float.IsFinite(values[i]);
        if (!ok)
        {
            r.AddError($"{Name(r)} takes {allowed}; '{text}' is not that.");
            return null;
        }
        return values;
    }

    /// <summary>A window size written WIDTHxHEIGHT, each from the least to the most.</summary>
    public static (int width, int height)? Size(ArgumentResult r, int leastWidth, int leastHeight, int most)
    {
        var text = Single(r);
        if (text is null) return null;
        // Lower-casing first lets 1280X720 through as well.
        var parts = text.ToLowerInvariant().Split('x');
        string allowed = $"WIDTHxHEIGHT, from {leastWidth}x{leastHeight} to {most}x{most} (for example 1280x720)";
        // IsAsciiInteger would let a sign pass, but NumberStyles.None does not, so "+1280x720" is
        // refused by TryParse.
        if (parts.Length != 2 || !IsAsciiInteger(parts[0]) || !IsAsciiInteger(parts[1])
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < leastWidth || h < leastHeight || w > most || h > most)
        {
            r.AddError($"{Name(r)} takes {allowed}; '{text}' is not one.");
            return null;
        }
        return (w, h);
    }

    private static string Name(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "the option";

    private static string? Single(ArgumentResult r)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{Name(r)} needs a value.");
            return null;
        }
        // When several tokens were given, the last one counts.
        return r.Tokens[^1].Value;
    }

    private static bool IsAsciiInteger(string s)
    {
        if (s.Length == 0) return false;
        int start = s[0] is '-' or '+' ? 1 : 0;
        // A sign with no digit after it is not a number.
        if (start == s.Length) return false;
        for (int i = start; i < s.Length; i++) if (s[i] is < '0' or > '9') return false;
        return true;
    }

    /// <summary>
    /// Screens the characters, not their order: "1e-3" and "--" both pass, and TryParse decides. It
    /// keeps out what NumberStyles.Float would accept, such as "NaN" or surrounding spaces.
    /// </summary>
    private static bool IsAsciiNumber(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s) if (!(c is >= '0' and <= '9' or '.' or '-' or '+' or 'e' or 'E')) return false;
        return true;
    }
}

/// <summary>Whether a window can be opened here at all; the window library would crash without a word otherwise.</summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise what is wrong, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display was found (DISPLAY is not set). Run with a display, under a virtual one (xvfb-run -a dotnet SchoolTown.dll ...), or with --headless.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // nothing to ask; let the window library try
        try
        {
            // The signatures are written by hand to match Xlib: a display name in and a pointer
            // out, then that pointer in and an int out.
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            // A null name makes Xlib take the display from DISPLAY, the same variable that was
            // tested above.
            nint d = open(0);
            if (d == 0)
                return $"The display '{display}' could not be opened (not running, or no authorisation to use it). Run under a virtual display (xvfb-run -a dotnet SchoolTown.dll ...) or with --headless.";
            close(d);
            return null;
        }
        finally
        {
            // The two function pointers are dead after this, so the library may only be released
            // once close has returned.
            NativeLibrary.Free(x11);
        }
    }
}

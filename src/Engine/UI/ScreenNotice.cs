namespace SchoolTown.Engine;

/// <summary>
/// A short word from the host about something the player did that shows nothing else (sound off, full screen):
/// one line in the interface language, for a moment. A new notice replaces the one shown.
/// </summary>
public static class ScreenNotice
{
    /// <summary>Seconds of real time a notice stays.</summary>
    public const float Seconds = 1.6f;

    private static string _en = "", _ja = "";
    private static float _until = float.NegativeInfinity;

    /// <summary>Shows a notice; both texts are kept as given, so constants cost nothing to show.</summary>
    public static void Show(string en, string ja)
    {
        _en = en;
        _ja = ja;
        _until = Time.realtimeSinceStartup + Seconds;
    }

    /// <summary>The notice shown now in a language (1 Japanese, else English), or "" when none is.</summary>
    public static string Current(int language)
    {
        if (Time.realtimeSinceStartup >= _until) return "";
        return language == 1 ? _ja : _en;
    }

    internal static void Reset()
    {
        _en = _ja = "";
        _until = float.NegativeInfinity;
    }
}

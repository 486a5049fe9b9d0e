namespace SchoolTown.Engine;

/// <summary>The local date and time of the machine; tests set a fixed clock.</summary>
public static class LocalClock
{
    private static readonly Func<DateTime> s_system = static () => DateTime.Now;

    public static Func<DateTime> source { get; set; } = s_system;

    public static DateTime now => source();

    public static void UseSystemClock() => source = s_system;
}

using System.Reflection;

namespace SchoolTown.Engine;

/// <summary>The game's version, from the VERSION file at the repository's root (stamped into every assembly at build).</summary>
public static class AppVersion
{
    public static string current { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}

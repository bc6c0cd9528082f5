using System.Reflection;

namespace Glimmerday.Engine.Platform;

/// <summary>The version the build was stamped with (one definition for the whole solution, overridden by a release build).</summary>
public static class AppVersion
{
    /// <summary>"1.2.0" and the like, without the source revision the compiler may append after a '+'.</summary>
    public static string Current { get; } = Read(typeof(AppVersion).Assembly);

    public static string Read(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}

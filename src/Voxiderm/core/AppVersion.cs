using System.Reflection;

namespace Voxiderm.Core;

/// <summary>The version of this build, as the app's project file sets it (its Version property).</summary>
public static class AppVersion
{
    public static string Current { get; } = Read();

    /// <summary>The one way the app names its version: on --version, in the log, in About and the shortcut list.</summary>
    public static string Title => "Voxiderm Version " + Current;

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build may add "+" and the source revision; the version is what comes before.
        if (!string.IsNullOrEmpty(version)) return version.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "unknown";
    }
}

using System.Reflection;

namespace Playroom.Platform;

/// <summary>
/// Who the program is to the desktop: one reverse-DNS id names the launcher entry, the store
/// listing, the icon, the window's class and the game's entry in notifications.
/// </summary>
public static class AppIdentity
{
    public const string Id = "com.littleowlstudio.Playroom";
    public const string Name = "Playroom";

    /// <summary>The version the build was stamped with, without the source revision.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var stamped = typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(stamped))
        {
            return typeof(AppIdentity).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        var plus = stamped.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? stamped : stamped[..plus];
    }
}

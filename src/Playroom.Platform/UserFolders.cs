namespace Playroom.Platform;

/// <summary>
/// The per-user folders the desktop offers for settings and for data, following each system's habit:
/// the XDG folders on Linux, the roaming application data on Windows, Library on macOS.
/// </summary>
public sealed class UserFolders
{
    public const string AppFolder = "Playroom";

    public UserFolders(string config, string data)
    {
        Config = config;
        Data = data;
    }

    /// <summary>Where preferences live.</summary>
    public string Config { get; }

    /// <summary>Where the game's own state lives (the notification schedule).</summary>
    public string Data { get; }

    public static UserFolders ForThisUser() =>
        Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>Works the folders out from the environment; pure, so every system's rule can be checked anywhere.</summary>
    public static UserFolders Resolve(Func<string, string?> env, string system, string home, string appData)
    {
        switch (system)
        {
            case "windows":
                var roaming = NonEmpty(env("APPDATA")) ?? appData;
                return new UserFolders(Path.Combine(roaming, AppFolder), Path.Combine(roaming, AppFolder));
            case "macos":
                var library = Path.Combine(home, "Library");
                return new UserFolders(Path.Combine(library, "Preferences", AppFolder), Path.Combine(library, "Application Support", AppFolder));
            default:
                // XDG asks that relative paths in these variables be ignored.
                var config = Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
                var data = Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                return new UserFolders(Path.Combine(config, AppFolder), Path.Combine(data, AppFolder));
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    private static string? Absolute(string? s) => NonEmpty(s) is { } v && Path.IsPathRooted(v) ? v : null;
}

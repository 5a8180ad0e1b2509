namespace Conquest.Platform;

/// <summary>Where the game keeps the user's files (preferences and the like) on this machine.</summary>
public static class DataDirectory
{
    public const string GameFolderName = "Conquest";

    public const string PreferencesFileName = "preferences.db";

    public const string EventLogFileName = "events.db";

    /// <summary>
    /// The full path of the data directory: <paramref name="overridePath"/> (the host's <c>--data-dir</c>) when
    /// given; on Linux <c>$XDG_DATA_HOME/Conquest</c>, or <c>~/.local/share/Conquest</c> when that variable is unset
    /// or not absolute; elsewhere the local application data folder. The directory is not created here.
    /// </summary>
    public static string Resolve(string? overridePath) =>
        Resolve(overridePath, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>The preferences database inside <paramref name="dataDirectory"/>.</summary>
    public static string PreferencesPath(string dataDirectory) =>
        Path.Combine(dataDirectory, PreferencesFileName);

    /// <summary>The analytics and attribution event log inside <paramref name="dataDirectory"/>.</summary>
    public static string EventLogPath(string dataDirectory) =>
        Path.Combine(dataDirectory, EventLogFileName);

    internal static string Resolve(
        string? overridePath,
        bool isLinux,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> folder)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        if (!isLinux)
        {
            return Path.GetFullPath(Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), GameFolderName));
        }

        // The XDG rules say a relative value is invalid and must be ignored, not resolved against the working directory.
        var xdg = environment("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.GetFullPath(Path.Combine(dataHome, GameFolderName));
    }
}

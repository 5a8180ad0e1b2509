using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Desktop;

/// <summary>Opens the preferences that outlive a run: a SQLite file in the data directory.</summary>
internal static class StoredPreferences
{
    /// <summary>
    /// Opens (creating if needed) the store in <paramref name="dataDirectory"/>, or in the platform's data
    /// directory when that is null. <paramref name="log"/> receives the store's own warnings and errors; a file
    /// that cannot be opened leaves the run with preferences in memory, which the store reports there.
    /// </summary>
    public static SqlitePreferences Open(string? dataDirectory, Log log) =>
        new(DataDirectory.PreferencesPath(DataDirectory.Resolve(dataDirectory)), log);
}

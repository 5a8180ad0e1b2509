using System.Globalization;

namespace Conquest.Platform;

/// <summary>Moves a database file that cannot be read, with the files SQLite keeps beside it, out of the way without losing it.</summary>
internal static class DamagedFile
{
    // A database and the files SQLite keeps beside it; they belong together and move together.
    private static readonly string[] _suffixes = ["", "-wal", "-shm", "-journal"];

    /// <summary>
    /// Moves <paramref name="path"/> and its companions to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> (with a counter when
    /// that is taken), never replacing anything; answers the new name.
    /// </summary>
    /// <exception cref="IOException">A file could not be moved; those moved before it stay moved.</exception>
    public static string MoveAside(string path, TimeProvider time)
    {
        var stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; _suffixes.Any(suffix => File.Exists(target + suffix)); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        foreach (var suffix in _suffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix, overwrite: false);
            }
        }

        return target;
    }
}

namespace Conquest.Game;

/// <summary>
/// The one way the game reports an error it caught: an analytics event "Crash_" plus the first 30 characters of
/// the message, with the current city as value. A warning lets play go on; an error pauses and reloads the game
/// scene at once.
/// </summary>
public static class CrashControl
{
    public const int GameScene = 1;

    public static void CrashWarning(string message) =>
        FirebaseManager.SendEvent("Crash_" + TruncateToString(message, 30), LevelManager.GetCurrentCityName());

    public static void CrashError(string message)
    {
        var world = GameServices.World;
        world.Time.TimeScale = 0f;
        CrashWarning(message);
        world.Scenes.LoadScene(GameScene);
    }

    /// <summary>The object's text, cut to its first <paramref name="maxLength"/> characters when longer.</summary>
    public static string TruncateToString(object? value, int maxLength)
    {
        string text = value?.ToString() ?? string.Empty;
        return text.Length > maxLength ? text[..maxLength] : text;
    }
}

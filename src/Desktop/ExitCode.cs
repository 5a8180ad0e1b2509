namespace Conquest.Desktop;

/// <summary>The host's exit codes; scripts (CI's smoke run among them) rely on them.</summary>
internal static class ExitCode
{
    public const int Done = 0;

    /// <summary>An exception escaped the frame loop; it is printed to stderr.</summary>
    public const int Crash = 1;

    public const int BadOptions = 2;

    /// <summary>No X display to open a window on (or the window could not be opened).</summary>
    public const int NoDisplay = 3;

    /// <summary>A scripted run (--frames or --screenshot) finished, but the game logged errors on the way.</summary>
    public const int ErrorsLogged = 4;

    public const int ScreenshotFailed = 5;

    /// <summary>The game's content data could not be used; one line names the file, the row and the field.</summary>
    public const int BadContent = 6;
}

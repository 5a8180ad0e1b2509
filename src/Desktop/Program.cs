using Conquest.Content;

namespace Conquest.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        OptionsResult parsed = Options.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"Conquest: {parsed.Error} See --help.");
            return ExitCode.BadOptions;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(Options.Usage);
            Console.Out.WriteLine();
            return ExitCode.Done;
        }

        // Before any raylib call: without a display raylib crashes instead of reporting it.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCode.NoDisplay;
        }

        try
        {
            return new DesktopHost(options).Run();
        }
        catch (ContentException e)
        {
            // The content the game ships is wrong: say where, once, and stop before anything starts.
            Console.Error.WriteLine($"Conquest: cannot start: {e.Message}");
            return ExitCode.BadContent;
        }
        catch (Exception e)
        {
            // Anything that escapes the game is a crash: say so and fail the run, so CI notices.
            Console.Error.WriteLine($"Conquest crashed: {e}");
            return ExitCode.Crash;
        }
    }
}

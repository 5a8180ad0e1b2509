using Conquest.Content;
using Conquest.Engine;
using Conquest.Platform;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// Runs a world in a raylib window: opens the window, steps the world once per frame on the measured frame
/// time, has the <see cref="Renderer"/> draw it, and tears everything down in order when the run ends.
/// </summary>
internal sealed class DesktopHost(Options options)
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const string Title = "Conquest";

    /// <summary>The frame rate held while the game asks for none (its target is 0 or less).</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// The longest frame the world is told about. While a window is dragged or resized (some window systems
    /// hold the loop meanwhile), or the process is paused or the machine stalls, no frame runs; the next one
    /// then measures the whole pause. Handing that to the world would
    /// run all of the pause's game time at once (timers fire together, enemies jump), so the game would seem
    /// to fast-forward. Past this cap the game simply runs slower than the clock until frames are quick again.
    /// </summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private readonly Options _options = options;
    private readonly ConsoleLog _console = new();
    private DesktopAudio? _audio;

    public int Run()
    {
        int seed = _options.Seed ?? Random.Shared.Next();
        if (_options.Seed is null)
        {
            Console.Out.WriteLine($"Conquest: seed {seed} (--seed {seed} repeats it)");
        }

        // The view's benchmark plays from a store of its own, made for the run and removed after it.
        string? benchDirectory = _options.BenchView ? Directory.CreateTempSubdirectory("conquest-bench-view-").FullName : null;
        var options = benchDirectory is null ? _options : _options with { DataDirectory = benchDirectory };
        var storeLog = new Log();
        storeLog.Written += _console.Write;
        var preferences = StoredPreferences.Open(options.DataDirectory, storeLog);
        bool windowOpen = false;
        Renderer? renderer = null;
        PlatformParts? platform = null;
        DesktopInput? input = null;
        try
        {
            if (benchDirectory is not null)
            {
                BenchView.Store(preferences);
            }

            // Engine hooks catch their own exceptions and log them, so a throw out of Step is a fault of the
            // host or the engine: it escapes as a crash, and Shutdown is not run on a world in that state.
            var world = new World(preferences, seed);
            world.Log.Written += _console.Write;
            GameContent.Install(world, developerPanel: _options.Developer);
            if (_options.BenchPrimitives is int primitives)
            {
                BenchScene.Install(world, primitives);
                world.Scenes.LoadScene(BenchScene.BuildIndex);
            }
            else
            {
                // The view's player is in a region that asks no consent form, which would stop the walk in.
                platform = PlatformParts.Install(world, options, preferences, benchDirectory is null ? LocalConsentAnswer.Required : LocalConsentAnswer.NotRequired);
                world.Scenes.LoadScene(GameContent.LoadingScene);
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(WindowWidth, WindowHeight, Title);
            windowOpen = Raylib.IsWindowReady();
            if (!windowOpen)
            {
                Console.Error.WriteLine($"No display: the window could not be opened. {DisplayCheck.VirtualDisplayHint}");
                return ExitCode.NoDisplay;
            }

            // Escape and Backspace are the game's back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);

            renderer = new Renderer();
            if (renderer.UsesFallbackFont)
            {
                world.Log.Warning("DejaVu Sans is not installed (Debian: fonts-dejavu-core); text uses raylib's built-in font.");
            }

            _audio = DesktopAudio.Open(_options.Mute, world.Log);
            input = new DesktopInput(RawPointerButtons.Open(world.Log));
            string? screenshotProblem = RunFrames(world, renderer, input);

            world.Shutdown();
            preferences.Save();
            return Outcome(screenshotProblem);
        }
        finally
        {
            // GPU resources go before the window that owns their context; sounds go with them.
            _audio?.Dispose();
            input?.Dispose();
            renderer?.Dispose();
            platform?.Dispose();
            preferences.Dispose();
            if (windowOpen)
            {
                Raylib.CloseWindow();
            }

            if (benchDirectory is not null)
            {
                Directory.Delete(benchDirectory, recursive: true);
            }
        }
    }

    /// <summary>Runs frames until the run ends; returns why the screenshot was not written, if one was asked.</summary>
    private string? RunFrames(World world, Renderer renderer, DesktopInput input)
    {
        int? limit = _options.FrameLimit;
        string? screenshot = _options.ScreenshotPath;
        string? screenshotProblem = screenshot is null ? null : "the run ended before the frame was drawn";
        var view = _options.BenchView ? new BenchView() : null;
        int appliedFrameRate = view is null ? ApplyFrameRate(world, applied: 0) : Uncapped();
        int frames = 0;
        var bench = _options.BenchPrimitives is not null || view is not null ? new BenchFrames() : null;

        while (!Raylib.WindowShouldClose())
        {
            float seconds = Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
            if (view is null)
            {
                input.Poll(world);
            }
            else
            {
                // The scripted finger stands in for the mouse: both reporting would read as taps.
                DesktopInput.FollowWindow(world);
                view.Drive(world);
            }

            world.Step(seconds);
            _audio?.Update(world);

            // The view's frames count from the fight on; the walk there is neither timed nor counted.
            bool counted = view?.Ready ?? true;
            frames += counted ? 1 : 0;
            if (view is null)
            {
                appliedFrameRate = ApplyFrameRate(world, appliedFrameRate);
            }

            bool last = frames == limit || world.IsQuitRequested;

            Raylib.BeginDrawing();
            renderer.Draw(world);
            if (last && screenshot is not null)
            {
                screenshotProblem = Screenshot.Save(screenshot);
            }

            Raylib.EndDrawing();
            if (counted)
            {
                bench?.FrameShown();
            }

            if (last)
            {
                break;
            }
        }

        string what = view is not null ? BenchView.Census(world) : $"{_options.BenchPrimitives} primitives";
        bench?.Report(world, what, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        return screenshotProblem;
    }

    /// <summary>No frame cap, whatever the game asks: the benchmark measures what the machine can draw.</summary>
    private static int Uncapped()
    {
        Raylib.SetTargetFPS(0);
        return 0;
    }

    /// <summary>Follows the game's target frame rate, telling raylib only when it changes.</summary>
    private static int ApplyFrameRate(World world, int applied)
    {
        int wanted = world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DefaultFrameRate;
        if (wanted != applied)
        {
            Raylib.SetTargetFPS(wanted);
        }

        return wanted;
    }

    private int Outcome(string? screenshotProblem)
    {
        if (screenshotProblem is not null)
        {
            Console.Error.WriteLine($"Conquest: screenshot not written to '{_options.ScreenshotPath}': {screenshotProblem.TrimEnd('.')}.");
            return ExitCode.ScreenshotFailed;
        }

        // An open-ended run is someone playing; a scripted one is a check, and a logged error fails it.
        if (_options.FrameLimit is not null && _console.ErrorCount > 0)
        {
            int count = _console.ErrorCount;
            Console.Error.WriteLine(
                $"Conquest: {count} error{(count == 1 ? "" : "s")} logged during the run (first: {_console.FirstError}); exit code {ExitCode.ErrorsLogged}.");
            return ExitCode.ErrorsLogged;
        }

        return ExitCode.Done;
    }
}

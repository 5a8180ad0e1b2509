using System.Globalization;
using Conquest.Platform;

namespace Conquest.Desktop;

/// <summary>
/// The command line of the desktop host. <see cref="Parse"/> is pure: it reads only its argument and touches
/// neither the console, the file system nor the clock, so what it accepts can be read off this file alone.
/// Every option takes its value as the next argument or after '=' (<c>--frames 300</c>, <c>--frames=300</c>).
/// </summary>
internal sealed record Options
{
    /// <summary>
    /// The largest benchmark scene: a hundred times the benchmark's own 500, about 300 MB and a few frames a
    /// second on a desktop; far past it the scene takes gigabytes before its first frame.
    /// </summary>
    public const int MaxBenchPrimitives = 50_000;

    public const string Usage =
        """
        Usage: dotnet run --project src/Desktop -- [options]

        Options:
          --bench-scene N     Draw the rendering benchmark's scene of N moving primitives (0 to
                              50000) instead of the game, then print the frames per second
                              (600 frames after a warm-up of 60, unless --frames says otherwise).
          --bench-view        Play the busiest view of the game, the last city's fight, uncapped:
                              a store in a temporary data directory holds every city before it
                              won, a scripted finger walks the soldier in through the joystick,
                              and after 20 s of the fight and 60 frames the frames per second of
                              600 frames are printed (--frames sets the count).
          --data-dir DIR      Keep stored preferences in DIR (file preferences.db).
                              Default: $XDG_DATA_HOME/Conquest, or ~/.local/share/Conquest.
          --dev               Add the developer's panel: a DEV button at the top left with restart,
                              wipe progress, win city and consent test buttons.
          --frames N          Run N frames (N >= 1), then exit. Exit code 4 if the game logged an error.
          --mute              Play no sound and leave the sound device closed (also when CI is set).
          --region-lookup URL Ask the IP geolocation service at URL for the player's US state when
                              the privacy screen needs it (https, or http to a loopback address).
                              Default: $CONQUEST_REGION_LOOKUP_URL; with neither, no lookup is made.
          --remote-config URL Take the remote values from URL once per load of the game scene
                              (https, or http to a loopback address). Default:
                              $CONQUEST_REMOTE_CONFIG_URL; with neither, the built-in values.
          --screenshot FILE   Save the last frame as a PNG to FILE. Without --frames, save the
                              first frame and exit.
          --seed N            Seed of the world's random numbers. Default: taken from the clock,
                              and printed at start so a run can be repeated with --seed.
          --help              Show this text and exit.

        Exit codes: 0 done, 1 crash, 2 bad options, 3 no display, 4 errors logged in a
        --frames/--screenshot run, 5 screenshot not written, 6 broken content data.
        """;

    /// <summary>Where preferences live; null lets the platform choose.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>How many frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The world's random seed; null means one taken from the clock.</summary>
    public int? Seed { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The primitive count of the benchmark scene to run instead of the game; null runs the game.</summary>
    public int? BenchPrimitives { get; init; }

    /// <summary>Play the benchmark of the busiest view (the last city's fight) instead of the player's game.</summary>
    public bool BenchView { get; init; }

    /// <summary>No sound: the audio device is not opened.</summary>
    public bool Mute { get; init; }

    /// <summary>Where remote values are fetched from; null leaves it to the environment.</summary>
    public Uri? RemoteConfigAddress { get; init; }

    /// <summary>The IP geolocation service's address; null leaves it to the environment.</summary>
    public Uri? RegionLookupAddress { get; init; }

    /// <summary>The developer's panel is built into the game scene.</summary>
    public bool Developer { get; init; }

    /// <summary>
    /// A screenshot without a frame count is a one-frame run; otherwise the frame count, or null for a run
    /// that lasts until the window closes.
    /// </summary>
    public int? FrameLimit => Frames ?? (BenchPrimitives is not null || BenchView ? BenchFrames.Default : ScreenshotPath is null ? null : 1);

    /// <summary>Reads the arguments, left to right. <c>--help</c> wins over anything after it.</summary>
    public static OptionsResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new Options();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (name is "--help" or "-h")
            {
                return inlineValue is null
                    ? OptionsResult.Ok(options with { ShowHelp = true })
                    : OptionsResult.Fail($"{name} takes no value.");
            }

            if (name is "--mute" or "--dev" or "--bench-view")
            {
                if (inlineValue is not null)
                {
                    return OptionsResult.Fail($"{name} takes no value.");
                }

                options = name switch
                {
                    "--mute" => options with { Mute = true },
                    "--dev" => options with { Developer = true },
                    _ => options with { BenchView = true },
                };
                continue;
            }

            if (name is not ("--bench-scene" or "--data-dir" or "--frames" or "--region-lookup" or "--remote-config" or "--screenshot" or "--seed"))
            {
                return OptionsResult.Fail(arg.StartsWith('-')
                    ? $"unknown option '{name}'."
                    : $"unexpected argument '{arg}'.");
            }

            if (!seen.Add(name))
            {
                return OptionsResult.Fail($"{name} is given more than once.");
            }

            string? value = inlineValue;
            if (value is null)
            {
                // The next argument is the value, unless it is itself an option: "--frames --seed 3" lacks a number.
                // A lone '-' followed by a digit is a negative number, so "--seed -5" still reads -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return OptionsResult.Fail($"{name} needs a value.");
                }

                value = args[++i];
            }

            // A blank value is a mistake (an unset variable in a script, say), never a folder or a number.
            if (string.IsNullOrWhiteSpace(value))
            {
                return OptionsResult.Fail(value.Length == 0 ? $"{name} needs a value." : $"{name} needs a value, not a blank one.");
            }

            switch (name)
            {
                case "--data-dir":
                    options = options with { DataDirectory = value };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = value };
                    break;
                case "--remote-config" or "--region-lookup":
                    if (WebAddress.Problem(value) is { } problem)
                    {
                        return OptionsResult.Fail($"{name} cannot use '{value}': {problem}.");
                    }

                    options = name == "--remote-config"
                        ? options with { RemoteConfigAddress = new Uri(value) }
                        : options with { RegionLookupAddress = new Uri(value) };
                    break;
                case "--bench-scene":
                    if (!TryParseInt(value, out int primitives) || primitives < 0 || primitives > MaxBenchPrimitives)
                    {
                        return OptionsResult.Fail($"--bench-scene needs a number of primitives from 0 to {MaxBenchPrimitives}, not '{value}'.");
                    }

                    options = options with { BenchPrimitives = primitives };
                    break;
                case "--frames":
                    if (!TryParseInt(value, out int frames))
                    {
                        return OptionsResult.Fail($"--frames needs a whole number, not '{value}'.");
                    }

                    if (frames < 0)
                    {
                        return OptionsResult.Fail($"--frames cannot be negative ({frames}).");
                    }

                    if (frames == 0)
                    {
                        return OptionsResult.Fail("--frames needs at least 1 frame (a run of 0 frames has nothing to show).");
                    }

                    options = options with { Frames = frames };
                    break;
                default: // --seed
                    if (!TryParseInt(value, out int seed))
                    {
                        return OptionsResult.Fail($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{value}'.");
                    }

                    options = options with { Seed = seed };
                    break;
            }
        }

        // The view's store is made for the run and thrown away after; another scene or folder would be ignored.
        if (options.BenchView && (options.BenchPrimitives is not null || options.DataDirectory is not null))
        {
            return OptionsResult.Fail($"--bench-view plays in a data directory of its own and cannot go with {(options.BenchPrimitives is not null ? "--bench-scene" : "--data-dir")}.");
        }

        return OptionsResult.Ok(options);
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>Either the options read, or one line saying what was wrong with the command line.</summary>
internal sealed record OptionsResult(Options? Options, string? Error)
{
    public static OptionsResult Ok(Options options) => new(options, null);

    public static OptionsResult Fail(string error) => new(null, error);
}

/*
 * Turns the argument list into a RunSettings in one pass from left to right, each accepted option
 * replacing the settings with a changed copy. Parse stops at the first problem, so later mistakes
 * go unreported, and a repeated option keeps its last value. The caller tells the three results
 * apart by both outputs: settings with a null error, null with a message, or null with an empty
 * error when help was asked for.
 */
using System.Globalization;
using Tiltstrike.Platform.Packages.Ads;

namespace Tiltstrike.Platform.Hosting;

/// <summary>Reads the command line into run settings; a bad option is an error with the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// This text is only shown; the switch in Parse decides what is accepted, so an option added
    /// there has to be added here by hand.
    /// </summary>
    public const string Usage = """
        Usage: Tiltstrike [options]
          --scene NAME       start from the scene NAME instead of the title
          --headless         run without a window at a fixed frame rate
          --seconds N        stop after N seconds of game time
          --autopilot        let the built-in pilot fly the player's ship
          --script FILE      play FILE's steps as a player's input; the run ends after the last
          --replay FILE      play back the recorded run in FILE, then stop
          --report           print one JSON object describing the run at exit
          --screenshot FILE  write the last frame to FILE (PNG) at exit
          --data-dir DIR     keep preferences, logs and caches in DIR
          --offline          behave as if there were no network connection
          --windowed         start in a window
          --fullscreen       start full screen
          --seed N           seed of the game's random source (default 1)
          --ads OUTCOME      how adverts end: finish, skip, fail or none (never ready)
          --help             show this text
        """;

    /// <summary>
    /// Numbers as the invariant culture writes them, made without a culture: looking any culture up loads the
    /// globalisation library, which would cost the window milliseconds, as the command line is read just before it opens.
    /// </summary>
    private static readonly NumberFormatInfo InvariantNumbers = new();

    /// <summary>The settings, or null with <paramref name="error"/> set (empty for --help).</summary>
    public static RunSettings? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Options that are absent keep the defaults of RunSettings, such as seed 1 and a null
        // scene.
        var settings = new RunSettings();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // Help wins over whatever follows it, but not over an earlier mistake: "--seed x
                // --help" reports the seed.
                case "--help" or "-h":
                    error = "";
                    return null;
                case "--headless":
                    settings = settings with { Headless = true };
                    break;
                case "--autopilot":
                    settings = settings with { Autopilot = true };
                    break;
                case "--report":
                    settings = settings with { Report = true };
                    break;
                case "--offline":
                    settings = settings with { Offline = true };
                    break;
                case "--windowed":
                    // Each of the two window options clears the other, so the later one wins and
                    // both are never true together.
                    settings = settings with { Windowed = true, Fullscreen = false };
                    break;
                case "--fullscreen":
                    settings = settings with { Fullscreen = true, Windowed = false };
                    break;
                // Every name listed here needs its own case in the inner switch, except --seed,
                // which is what the default there handles. A name added only here would have its
                // value read as the seed.
                case "--scene" or "--data-dir" or "--screenshot" or "--seconds" or "--seed" or "--ads" or "--script" or "--replay":
                    // A value starting with two dashes counts as the next option, so "--scene
                    // --headless" fails with "--scene needs a value". One dash is let through,
                    // which is how "--seed -5" works.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"{arg} needs a value";
                        return null;
                    }
                    // Stepping the index here consumes the value; otherwise the loop would read it
                    // next as an option.
                    string value = args[++i];
                    switch (arg)
                    {
                        case "--scene":
                            settings = settings with { Scene = value };
                            break;
                        // The guarded case has to stand before the plain one, which takes the
                        // names that are not blank.
                        case "--data-dir" when string.IsNullOrWhiteSpace(value):
                            error = "--data-dir needs a folder, not an empty name";
                            return null;
                        case "--data-dir":
                            settings = settings with { DataFolder = value };
                            break;
                        case "--screenshot":
                            settings = settings with { Screenshot = value };
                            break;
                        case "--ads":
                            if (!AdOutcomes.TryParse(value, out AdOutcome ads))
                            {
                                error = $"--ads needs {AdOutcomes.Names}, not \"{value}\"";
                                return null;
                            }
                            settings = settings with { Ads = ads };
                            break;
                        case "--script":
                            settings = settings with { Script = value };
                            break;
                        case "--replay":
                            settings = settings with { Replay = value };
                            break;
                        case "--seconds":
                            // Written as !(seconds > 0) because NaN, which parses, fails every
                            // comparison and would slip past "seconds <= 0". The infinity test
                            // catches input such as "1e999", which overflows while parsing.
                            if (!double.TryParse(value, NumberStyles.Float, InvariantNumbers, out double seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                            {
                                error = $"--seconds needs a positive number, not \"{value}\"";
                                return null;
                            }
                            settings = settings with { Seconds = seconds };
                            break;
                        default:
                            // A sign is allowed, but "1.5" and numbers beyond the int range, such
                            // as 3000000000, end in the same error.
                            if (!int.TryParse(value, NumberStyles.Integer, InvariantNumbers, out int seed))
                            {
                                error = $"--seed needs a whole number, not \"{value}\"";
                                return null;
                            }
                            settings = settings with { Seed = seed };
                            break;
                    }
                    break;
                // Matching is exact and case-sensitive, so "--Headless", "--seed=5" and a value
                // without its option all end here.
                default:
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
        }
        return settings;
    }
}

/*
 * Turns the argument list into one Options object, or throws OptionsException at the first
 * problem, so a caller never receives a half-read command line. Parse walks the list with an index
 * that the value readers Text, Number and AdMode move forward, then checks which options may stand
 * together. The setters are private, so the result is fixed once Parse returns. Whether a scene or
 * file exists is not checked here.
 */
using System.Globalization;
using CrumpleZone.Engine.Ads;

namespace CrumpleZone.Desktop;

/// <summary>The program's command line, checked as a whole before anything starts.</summary>
internal sealed class Options
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultQuality = 2;

    // Beyond this a window or a render target is a typo, not a wish.
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Written by hand, so a new option in Parse, a changed quality range or a new word in AdMode
    /// has to be repeated here.
    /// </summary>
    public const string Usage =
        "usage: CrumpleZone [--data-dir DIR] [--scene N] [--width W] [--height H] [--fullscreen] [--headless] "
        + "[--frames N] [--script FILE] [--screenshot FILE] [--quality 0..3] [--ads on|off|no-fill|fail-init|fail-show|slow] [--soak MINUTES]";

    // A soak longer than a simulated day is a typo.
    private const int MaxSoakMinutes = 1440;

    public string? DataDir { get; private set; }

    /// <summary>
    /// Only known to be 0 or more; Program.Run checks it against the registered scenes.
    /// </summary>
    public int Scene { get; private set; }

    /// <summary>
    /// Sets the screen size in headless runs too. For a window it is an upper limit, since
    /// DisplaySize.Fit may reduce it.
    /// </summary>
    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public bool Fullscreen { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Frames to run before stopping, or null to run until the game quits.</summary>
    public int? Frames { get; private set; }

    public string? ScriptPath { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>The quality level asked for on the command line, or null to keep the saved one.</summary>
    public int? Quality { get; private set; }

    /// <summary>Simulated minutes of the headless crash soak on the proving ground, or null for a normal run.</summary>
    public int? SoakMinutes { get; private set; }

    /// <summary>
    /// Parsing goes on after the help option, so a bad argument beside it still throws and the
    /// usage text is not printed.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>How the game's own ad service behaves, or null for a build without ads (<c>--ads off</c>).</summary>
    public LocalAdMode? Ads { get; private set; } = LocalAdMode.On;

    /// <summary>Reads the command line.</summary>
    /// <exception cref="OptionsException">An option is unknown, repeated, missing its value or has a bad one.</exception>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        // Holds option names only, because the value readers step over the values: the same path
        // may follow two different options.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // For "--width 800 --headless", Number leaves i at 1, on the value, and the loop's own
        // step moves it to 2, the next option.
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (!seen.Add(name))
            {
                throw new OptionsException($"{name} is given twice");
            }

            switch (name)
            {
                case "--data-dir":
                    options.DataDir = Text(args, ref i);
                    break;
                case "--scene":
                    options.Scene = Number(args, ref i, 0, int.MaxValue);
                    break;
                case "--width":
                    options.Width = Number(args, ref i, 1, MaxWindowSide);
                    break;
                case "--height":
                    options.Height = Number(args, ref i, 1, MaxWindowSide);
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    options.Frames = Number(args, ref i, 1, int.MaxValue);
                    break;
                case "--script":
                    options.ScriptPath = Text(args, ref i);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Text(args, ref i);
                    break;
                case "--quality":
                    options.Quality = Number(args, ref i, 0, 3);
                    break;
                case "--ads":
                    options.Ads = AdMode(args, ref i);
                    break;
                case "--soak":
                    options.SoakMinutes = Number(args, ref i, 1, MaxSoakMinutes);
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    throw new OptionsException(name.StartsWith('-')
                        ? $"unknown option {name} (try --help)"
                        : $"unexpected argument \"{name}\" (options start with --; try --help)");
            }
        }

        // The combination checks wait until the whole list is read, so the order in which options
        // are given makes no difference.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new OptionsException("--screenshot needs a window and cannot be used with --headless");
        }

        if (options.SoakMinutes is not null)
        {
            if (!options.Headless)
            {
                throw new OptionsException("--soak runs without a window: add --headless");
            }

            // Program.Run chooses the soak before the other modes and hands it neither script nor
            // frame count, so without this check both would be silently ignored.
            if (options.ScriptPath is not null || options.Frames is not null)
            {
                throw new OptionsException("--soak drives the cars itself and cannot be used with --script or --frames");
            }
        }

        if (options.Headless && options.Fullscreen)
        {
            throw new OptionsException("--fullscreen needs a window and cannot be used with --headless");
        }

        return options;
    }

    /// <summary>
    /// Expects i on the option's name and leaves it on the value.
    /// </summary>
    private static string Text(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        // A following argument that starts with two dashes counts as the next option, not as a
        // value. One dash passes, so "--scene -1" reaches Number and gets the message about its
        // range.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new OptionsException($"{name} needs a value");
        }

        i++;
        if (args[i].Length == 0)
        {
            throw new OptionsException($"{name} needs a value, not an empty one");
        }

        return args[i];
    }

    /// <summary>
    /// Null is the valid answer for "off", not a sign of a missing value, which Text has already
    /// refused. The words are case-sensitive.
    /// </summary>
    private static LocalAdMode? AdMode(IReadOnlyList<string> args, ref int i)
    {
        string text = Text(args, ref i);
        return text switch
        {
            "on" => LocalAdMode.On,
            "off" => null,
            "no-fill" => LocalAdMode.NoFill,
            "fail-init" => LocalAdMode.FailInitialize,
            "fail-show" => LocalAdMode.FailShow,
            "slow" => LocalAdMode.Slow,
            _ => throw new OptionsException($"--ads takes on, off, no-fill, fail-init, fail-show or slow, not \"{text}\""),
        };
    }

    private static int Number(IReadOnlyList<string> args, ref int i, int min, int max)
    {
        // The name is kept for the message before Text moves i on to the value.
        string name = args[i];
        string text = Text(args, ref i);
        // NumberStyles.None accepts digits only, so "+5", "-1" and "1.5" all fail, as does a
        // number too large for an int. Both limits are inclusive.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            // A maximum of int.MaxValue means no limit worth naming, so the message gives only the
            // minimum; "--quality 4" is told "from 0 to 3".
            string range = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
            throw new OptionsException($"{name} takes {range}, not \"{text}\"");
        }

        return value;
    }
}

using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using System.Text;
using CrumpleZone.Desktop.Scripting;
using CrumpleZone.Engine.Ads;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Scenes.Components;

namespace CrumpleZone.Desktop;

/// <summary>
/// The program's command line, checked as a whole before anything starts. System.CommandLine
/// splits it into options and values; the values, their ranges and the options that cannot go
/// together are checked here, each failure one line that names the option.
/// </summary>
internal sealed class Options
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultQuality = 2;

    // Beyond this a window or a render target is a typo, not a wish.
    private const int MaxWindowSide = 16384;

    // A soak longer than a simulated day is a typo.
    private const int MaxSoakMinutes = 1440;

    // Faster than any car of the game can go is a typo.
    private const double MaxCrashSpeed = 400;

    // One definition an option, in the order --help lists them. An option with a value names it
    // (its help name); a flag has none. A new option is one more line here, one more property
    // below, and its checks in Parse.
    private static readonly Option<string> DataDirOption = Value("--data-dir", "DIR", "where prefs.db and crumplezone.log live (default: the user's data folder)");
    private static readonly Option<string> SceneOption = Value("--scene", "N", "start at build index N instead of 0 (1 proving ground, 2 demolition yard, 9 crash lab)");
    private static readonly Option<string> WidthOption = Value("--width", "W", $"window width in pixels (default {DefaultWidth})");
    private static readonly Option<string> HeightOption = Value("--height", "H", $"window height in pixels (default {DefaultHeight})");
    private static readonly Option<bool> FullscreenOption = Flag("--fullscreen", "full screen instead of a window");
    private static readonly Option<bool> HeadlessOption = Flag("--headless", "no window, no audio: frames of 1/60 s as fast as the machine allows");
    private static readonly Option<string> FramesOption = Value("--frames", "N", "stop after N frames");
    private static readonly Option<string> ScriptOption = Value("--script", "FILE", "play scripted input (one command a line, see docs/scripts.md)");
    private static readonly Option<string> ScreenshotOption = Value("--screenshot", "FILE", "save a PNG of the last frame before exiting (needs a window)");
    private static readonly Option<string> QualityOption = Value("--quality", "N", "start at quality level N (0 low .. 3 ultra) and keep it; without it, the choice made in the garage (Auto until one is made)");
    private static readonly Option<string> AdsOption = Value("--ads", "MODE", "the game's own house ads: on (default), off, or a failure to try: no-fill, fail-init, fail-show, slow");
    private static readonly Option<bool> DevOption = Flag("--dev", "for the game's developers: F12 in the garage opens the developer panel (money, unlock every car, reset the save), F11 drains the fuel");
    private static readonly Option<string> SoakOption = Value("--soak", "MINUTES", "with --headless: 20 cars crash on the proving ground for that many simulated minutes");
    private static readonly Option<string> CrashTestOption = Value("--crash-test", "DESIGN", "launch that catalogue car (\"Saloon\", \"Compact Hatchback\", ...) into the crash-lab wall and print the crash report");
    private static readonly Option<string> SpeedOption = Value("--speed", "KMH", "with --crash-test: the test speed in km/h");
    private static readonly Option<string> OffsetOption = Value("--offset", "FRACTION", "with --crash-test: only this share of the width meets the wall, on the car's left (0.4 is the offset test)");
    private static readonly Option<bool> SideOption = Flag("--side", "with --crash-test: into the side of a parked car of the same design instead of the wall");
    private static readonly Option<bool> JsonOption = Flag("--json", "with --crash-test: the report as one line of JSON");
    private static readonly Option<string> ViewOption = Value("--view", "PLACE", "with --crash-test in a window: the camera stands at the front, the rear, the side or above the car");
    private static readonly Option<string> BeforeShotOption = Value("--screenshot-before", "FILE", "with --crash-test in a window: a PNG of the car settled before the tow");
    private static readonly HelpOption HelpFlag = new("--help", "-h") { Description = "this list" };
    private static readonly VersionOption VersionFlag = new() { Description = "the game's version" };

    private static readonly RootCommand Command = BuildCommand();

    // No response files (@FILE) and no bundled single-letter flags: every word means what it says.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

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

    /// <summary><c>--dev</c>: the developer panel is offered in the garage and F11 drains the fuel.</summary>
    public bool Developer { get; private set; }

    /// <summary>Simulated minutes of the headless crash soak on the proving ground, or null for a normal run.</summary>
    public int? SoakMinutes { get; private set; }

    /// <summary>The design a crash test launches (its catalogue name), or null for a normal run.</summary>
    public string? CrashTestDesign { get; private set; }

    /// <summary>The crash test's speed, km/h.</summary>
    public float? CrashSpeed { get; private set; }

    /// <summary>The share of the width that meets the wall in the crash test; 1 is full width.</summary>
    public float CrashOffset { get; private set; } = 1f;

    /// <summary>The crash test hits the side of a parked car.</summary>
    public bool CrashSide { get; private set; }

    /// <summary>The crash report comes as one line of JSON.</summary>
    public bool Json { get; private set; }

    /// <summary>Where the crash test's camera stands, or null for the car's own camera.</summary>
    public CrashTestPlacement? View { get; private set; }

    /// <summary>Where the crash test's picture before the crash goes, or null for none.</summary>
    public string? BeforeShotPath { get; private set; }

    /// <summary>How the game's own ad service behaves, or null for a build without ads (<c>--ads off</c>).</summary>
    public LocalAdMode? Ads { get; private set; } = LocalAdMode.On;

    /// <summary><c>--help</c>: print <see cref="Help"/> and stop.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary><c>--version</c>: print <see cref="Version"/> and stop.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>The game's version, as the build stamped it.</summary>
    public static string Version { get; } =
        typeof(Options).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Options).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>What <c>--help</c> prints: a usage line, then every option on a line of its own.</summary>
    public static string Help { get; } = BuildHelp();

    /// <summary>Reads the command line.</summary>
    /// <exception cref="OptionsException">An option is unknown, repeated, missing its value or has a bad one.</exception>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var line = Command.Parse(args, Parsing);
        RefuseRepeats(line);
        var options = new Options
        {
            DataDir = Text(line, DataDirOption),
            Scene = Number(line, SceneOption, 0, int.MaxValue) ?? 0,
            Width = Number(line, WidthOption, 1, MaxWindowSide) ?? DefaultWidth,
            Height = Number(line, HeightOption, 1, MaxWindowSide) ?? DefaultHeight,
            Fullscreen = IsGiven(line, FullscreenOption),
            Headless = IsGiven(line, HeadlessOption),
            Frames = Number(line, FramesOption, 1, int.MaxValue),
            ScriptPath = Text(line, ScriptOption),
            ScreenshotPath = Text(line, ScreenshotOption),
            Quality = Number(line, QualityOption, 0, 3),
            Ads = AdMode(line),
            Developer = IsGiven(line, DevOption),
            SoakMinutes = Number(line, SoakOption, 1, MaxSoakMinutes),
            CrashTestDesign = Design(line),
            CrashSpeed = (float?)Decimal(line, SpeedOption, 0, MaxCrashSpeed, "more than 0 and at most 400"),
            CrashOffset = (float?)Decimal(line, OffsetOption, 0, 1, "more than 0 and at most 1") ?? 1f,
            CrashSide = IsGiven(line, SideOption),
            Json = IsGiven(line, JsonOption),
            View = Placement(line),
            BeforeShotPath = Text(line, BeforeShotOption),
            ShowHelp = IsGiven(line, HelpFlag),
            ShowVersion = IsGiven(line, VersionFlag),
        };
        RefuseStrays(line);

        // Whatever else the parser found wrong (--version with other options, say).
        if (!options.ShowHelp && line.Errors.Count > 0)
        {
            throw new OptionsException(ScriptText.Shown(OneLine(line.Errors[0].Message), ScriptText.MaxLine));
        }

        options.RefuseCombinations();
        return options;
    }

    private void RefuseCombinations()
    {
        if (Headless && ScreenshotPath is not null)
        {
            throw new OptionsException("--screenshot needs a window and cannot be used with --headless");
        }

        if (SoakMinutes is not null)
        {
            if (!Headless)
            {
                throw new OptionsException("--soak runs without a window: add --headless");
            }

            if (ScriptPath is not null || Frames is not null)
            {
                throw new OptionsException("--soak drives the cars itself and cannot be used with --script or --frames");
            }
        }

        if (Headless && Fullscreen)
        {
            throw new OptionsException("--fullscreen needs a window and cannot be used with --headless");
        }

        RefuseCrashTestCombinations();
    }

    private void RefuseCrashTestCombinations()
    {
        if (CrashTestDesign is null)
        {
            string? stray = CrashSpeed is not null ? "--speed" : CrashOffset < 1f ? "--offset" : CrashSide ? "--side" : Json ? "--json"
                : View is not null ? "--view" : BeforeShotPath is not null ? "--screenshot-before" : null;
            if (stray is not null)
            {
                throw new OptionsException($"{stray} belongs to a crash test: add --crash-test DESIGN");
            }

            return;
        }

        if (CrashSpeed is null)
        {
            throw new OptionsException("--crash-test needs --speed KMH");
        }

        if (CrashSide && CrashOffset < 1f)
        {
            throw new OptionsException("--offset is for the wall and cannot be used with --side");
        }

        if (Headless && (View is not null || BeforeShotPath is not null))
        {
            throw new OptionsException((View is not null ? "--view" : "--screenshot-before") + " needs a window and cannot be used with --headless");
        }

        if (Scene != 0 || ScriptPath is not null || Frames is not null || SoakMinutes is not null)
        {
            throw new OptionsException("--crash-test runs the crash lab itself and cannot be used with --scene, --script, --frames or --soak");
        }
    }

    private static RootCommand BuildCommand()
    {
        var command = new RootCommand("CrumpleZone, a car game about crash damage.")
        {
            DataDirOption, SceneOption, WidthOption, HeightOption, FullscreenOption, HeadlessOption, FramesOption,
            ScriptOption, ScreenshotOption, QualityOption, AdsOption, DevOption, SoakOption,
            CrashTestOption, SpeedOption, OffsetOption, SideOption, JsonOption, ViewOption, BeforeShotOption,
        };

        // Only --help and -h ask for help (not /h or -?, which could be a value), and no [directives].
        for (int i = command.Options.Count - 1; i >= 0; i--)
        {
            if (command.Options[i] is HelpOption or VersionOption)
            {
                command.Options.RemoveAt(i);
            }
        }

        command.Options.Add(HelpFlag);
        command.Options.Add(VersionFlag);
        command.Directives.Clear();
        return command;
    }

    private static string BuildHelp()
    {
        var rows = new List<(string Name, string Text)>();
        foreach (var option in Command.Options)
        {
            string name = string.Join(", ", [option.Name, .. option.Aliases]);
            rows.Add((option.HelpName is { } value ? $"{name} {value}" : name, option.Description ?? ""));
        }

        int column = rows.Max(r => r.Name.Length) + 2;
        var help = new StringBuilder();
        help.Append(Command.Description).Append('\n').Append('\n');
        help.Append("usage: CrumpleZone [options]").Append('\n').Append('\n');
        foreach (var (name, text) in rows)
        {
            help.Append("  ").Append(name.PadRight(column)).Append(text).Append('\n');
        }

        help.Append('\n').Append("Exit codes: 0 normal quit, 2 bad options, 1 failure.");
        return help.ToString();
    }

    private static Option<string> Value(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description };

    private static Option<bool> Flag(string name, string description) =>
        new(name) { Arity = ArgumentArity.Zero, Description = description };

    private static void RefuseRepeats(ParseResult line)
    {
        foreach (var option in Command.Options)
        {
            if (line.GetResult(option) is { IdentifierTokenCount: > 1 })
            {
                throw new OptionsException($"{option.Name} is given twice");
            }
        }
    }

    // A word that is no option, or a value no option takes. Checked after the values, so that an
    // option whose value was left out says so rather than blaming the word after the next option.
    private static void RefuseStrays(ParseResult line)
    {
        string? stray = line.UnmatchedTokens.Count > 0 ? line.UnmatchedTokens[0] : null;
        foreach (var token in line.Tokens)
        {
            if (token.Type == TokenType.Directive)
            {
                stray ??= token.Value;
            }
        }

        if (stray is not null)
        {
            throw new OptionsException(stray.StartsWith('-')
                ? $"unknown option {ScriptText.Shown(stray)} (try --help)"
                : $"unexpected argument {ScriptText.Quote(stray)} (options start with --; try --help)");
        }
    }

    private static bool IsGiven(ParseResult line, Option option) => line.GetResult(option) is { Implicit: false };

    // The option's value, or null when the option is not given. A value that looks like the next
    // option means this one's value was left out.
    private static string? Text(ParseResult line, Option<string> option)
    {
        if (line.GetResult(option) is not { Implicit: false } given)
        {
            return null;
        }

        if (given.Tokens.Count == 0 || given.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
        {
            throw new OptionsException($"{option.Name} needs a value");
        }

        string value = given.Tokens[0].Value;
        if (value.Length == 0)
        {
            throw new OptionsException($"{option.Name} needs a value, not an empty one");
        }

        return value;
    }

    private static int? Number(ParseResult line, Option<string> option, int min, int max)
    {
        if (Text(line, option) is not { } text)
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            string range = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
            throw new OptionsException($"{option.Name} takes {range}, not {ScriptText.Quote(text)}");
        }

        return value;
    }

    // A number with or without decimals, more than min and at most max.
    private static double? Decimal(ParseResult line, Option<string> option, double min, double max, string range)
    {
        if (Text(line, option) is not { } text)
        {
            return null;
        }

        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out double value)
            || !(value > min) || value > max)
        {
            throw new OptionsException($"{option.Name} takes a number {range}, not \"{text}\"");
        }

        return value;
    }

    // A design of the catalogue, named as the garage names it; case and blanks are forgiven.
    private static string? Design(ParseResult line)
    {
        if (Text(line, CrashTestOption) is not { } text)
        {
            return null;
        }

        static string Plain(string name) => name.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
        foreach (var entry in VehicleDesigns.All)
        {
            if (Plain(entry.Name) == Plain(text))
            {
                return entry.Name;
            }
        }

        string names = string.Join(", ", VehicleDesigns.All.Select(e => e.Name));
        throw new OptionsException($"--crash-test takes a catalogue design ({names}), not \"{text}\"");
    }

    private static CrashTestPlacement? Placement(ParseResult line) => Text(line, ViewOption) switch
    {
        null => null,
        "front" => CrashTestPlacement.Front,
        "side" => CrashTestPlacement.Side,
        "above" => CrashTestPlacement.Above,
        "rear" => CrashTestPlacement.Rear,
        var text => throw new OptionsException($"--view takes front, rear, side or above, not \"{text}\""),
    };

    private static LocalAdMode? AdMode(ParseResult line)
    {
        if (Text(line, AdsOption) is not { } text)
        {
            return LocalAdMode.On;
        }

        return text switch
        {
            "on" => LocalAdMode.On,
            "off" => null,
            "no-fill" => LocalAdMode.NoFill,
            "fail-init" => LocalAdMode.FailInitialize,
            "fail-show" => LocalAdMode.FailShow,
            "slow" => LocalAdMode.Slow,
            _ => throw new OptionsException($"--ads takes on, off, no-fill, fail-init, fail-show or slow, not {ScriptText.Quote(text)}"),
        };
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}

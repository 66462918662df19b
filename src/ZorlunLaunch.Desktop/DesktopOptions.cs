/*
 * Turns the command line into one immutable options record, or stops with an exception whose
 * message names the problem. Parse walks the arguments once from left to right, replacing the
 * record with a changed copy at each option, while ValueAfter moves the shared index past a value
 * so that the loop does not read it as an option. Bot options are gathered on the way and handed
 * to AutoplayOptions in one piece after the loop. Checks on combinations come last, when
 * everything is known, so the order in which options are typed does not matter to them.
 * ToBootOptions then passes on the few settings the game itself reads.
 */
using System.Globalization;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;

namespace ZorlunLaunch.Desktop;

/// <summary>The desktop game's command line. <see cref="Parse"/> refuses anything it does not know, with a reason and <see cref="Usage"/>.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// These names must stay compile-time constants, because Parse uses them as case labels as well
    /// as in its messages. Usage spells the same names out by hand, so a renamed option has to be
    /// changed there too.
    /// </summary>
    public const string HeadlessOption = "--headless";
    public const string FramesOption = "--frames";
    public const string ScreenshotOption = "--screenshot";
    public const string AfterOption = "--after";
    public const string VersionOption = "--version";
    public const string ExportIconOption = "--export-icon";
    public const string ServerOption = "--server";
    public const string CodeOption = "--code";
    public const string ScanImageOption = "--scan-image";
    public const string RecordAudioOption = "--record-audio";
    public const string VerboseOption = "--verbose";

    /// <summary>
    /// A raw string without interpolation: the indentation of the closing quotes is stripped from
    /// each line, and the names and defaults in it are plain text that does not follow the code.
    /// </summary>
    public const string Usage =
        """
        Usage: ZorlunLaunch.Desktop [options]

          --data-dir DIR        keep preferences, saves, logs and screenshots in DIR
          --seed S              seed the game's random numbers with the whole number S (replays a run)
          --practice            start in practice mode (the game's own server starts when race mode first asks)
          --server URL          race against the game server at URL (no server is started here)
          --offline             start with network requests off (no server is asked or started)
          --code HEX            play the character of this code, as if it were pasted on the scanner screen
                                (in place of a stored character); a code that does not decode ends the run
          --scan-image FILE     play the character whose QR code is in this picture (PNG or JPEG), read by the
                                scanner as a camera picture; headless, a picture without a valid code ends the run
          --screenshot FILE     save a PNG of the game to FILE, then quit
          --after SECONDS       with --screenshot: take it after SECONDS of game time (default 0, the first frame)
          --frames N            quit after N frames
          --headless            run with no window, on a manual clock, as fast as frames go
          --autoplay N          the bot plays N flights through the touch input, one JSON line per flight
                                on standard output (headless: as fast as it runs; window: real time); race
                                flights when a character is set, else practice flights
          --bot-no-buy          with --autoplay in race mode: buy only the upgrade the purchase lesson asks for
          --bot-quality Q       with --autoplay: touch each target once the fraction Q of its window has passed (default 0.8)
          --bot-miss K          with --autoplay: touch beside the K-th target instead
          --bot-tilt T          with --autoplay: steer the landing to touch down at about T degrees (default 0, upright)
          --record-audio FILE   write the sound the player hears (music and effects after the volume settings)
                                to FILE as a 16-bit stereo WAV, for the whole run (window or headless)
          --verbose             show every log line on the console (by default only warnings and errors;
                                the log file DIR/logs/game.log always keeps every line)
          --export-icon FILE    write the game's icon as a PNG to FILE, then quit
          --version             show the game's version
          --help                show this text

        In the window: F11 toggles full screen; F12 saves a screenshot to DIR/screenshots/zorlun-FRAME.png
        and shows its path; Esc or P pauses a flight (Esc closes the top panel first).
        """;

    /// <summary>
    /// Null when --data-dir was not given. The rules about which options go together live in Parse,
    /// so a record built with an initializer or a with expression does not go through them.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Null means no seed was given; it cannot be a number, since zero and negative seeds are valid
    /// values.
    /// </summary>
    public int? Seed { get; init; }

    public bool Practice { get; init; }

    /// <summary>The --server address; null to use the deployment settings (and the embedded server).</summary>
    public Uri? Server { get; init; }

    /// <summary>
    /// Parse never returns this as true together with a Server address.
    /// </summary>
    public bool Offline { get; init; }
    /// <summary>A character code to paste on the scanner screen (--code).</summary>
    public string? Code { get; init; }

    /// <summary>A picture of a character's QR code for the scanner's camera (--scan-image).</summary>
    public string? ScanImage { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null to run until the window closes (or, headless, until interrupted).</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Null when no screenshot was asked for; Parse returns a path here only when Headless is
    /// false.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds before the --screenshot is taken.</summary>
    public double ScreenshotAfterSeconds { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Where --record-audio writes the mix, or null.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Where --export-icon writes the icon's PNG; null when not asked.</summary>
    public string? ExportIconPath { get; init; }

    /// <summary>The bot's options; off unless --autoplay was given.</summary>
    public AutoplayOptions Autoplay { get; init; } = new();

    /// <summary>The part of the options the game itself reads.</summary>
    public GameBootOptions ToBootOptions() => new() { DataDir = DataDir, Seed = Seed, Practice = Practice, Offline = Offline };

    /// <summary>Reads the command line; an unknown option, a missing or bad value, or a clash is a <see cref="DesktopOptionsException"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // A null list is a caller's mistake, so it raises ArgumentNullException rather than the
        // exception meant for bad command lines.
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        // Remembers that --after was typed, which the stored seconds cannot show: "--after 0"
        // leaves the same 0 as no option at all.
        bool afterGiven = false;
        var botArgs = new List<string>();
        // The index also moves inside ValueAfter. With "--frames 10 --verbose" it goes from 0 to 1
        // while reading the 10, and the loop's own step then lands on --verbose. A repeated option
        // overwrites the earlier one, so "--frames 10 --frames 20" gives 20.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Matches the whole argument, case included, so "--seed=5" and "--Seed" both fall
            // through to the default case.
            switch (arg)
            {
                case GameBootOptions.DataDirOption:
                    options = options with { DataDir = ValueAfter(args, ref i) };
                    break;
                case GameBootOptions.SeedOption:
                    // The lowest int as minimum switches the range check off, so any value that
                    // fits an int is accepted.
                    options = options with { Seed = ParseInt(arg, ValueAfter(args, ref i), int.MinValue) };
                    break;
                case GameBootOptions.PracticeOption:
                    options = options with { Practice = true };
                    break;
                case ServerOption:
                    // Kept in a local so that the error message can quote the text that was
                    // refused.
                    string server = ValueAfter(args, ref i);
                    options = options with
                    {
                        Server = GameServerSetup.TryParseServer(server, out Uri? address)
                            ? address
                            : throw new DesktopOptionsException($"{ServerOption} needs an http or https address such as http://127.0.0.1:8000, got '{server}'."),
                    };
                    break;
                case GameBootOptions.OfflineOption:
                    options = options with { Offline = true };
                    break;
                case CodeOption:
                    options = options with { Code = ValueAfter(args, ref i) };
                    break;
                case ScanImageOption:
                    options = options with { ScanImage = ValueAfter(args, ref i) };
                    break;
                case HeadlessOption:
                    options = options with { Headless = true };
                    break;
                case FramesOption:
                    // Zero frames is refused here, so a Frames value from the command line is at
                    // least 1.
                    options = options with { Frames = ParseInt(arg, ValueAfter(args, ref i), 1) };
                    break;
                case ScreenshotOption:
                    options = options with { ScreenshotPath = ValueAfter(args, ref i) };
                    break;
                case AfterOption:
                    options = options with { ScreenshotAfterSeconds = ParseSeconds(arg, ValueAfter(args, ref i)) };
                    afterGiven = true;
                    break;
                // Each of these takes a value, but just its presence is checked here; the option
                // and its text are stored as a pair for AutoplayOptions.Parse to interpret.
                case AutoplayOptions.AutoplayOption or AutoplayOptions.QualityOption or AutoplayOptions.MissOption or AutoplayOptions.TiltOption:
                    botArgs.Add(arg);
                    botArgs.Add(ValueAfter(args, ref i));
                    break;
                case VersionOption:
                    options = options with { ShowVersion = true };
                    break;
                case ExportIconOption:
                    options = options with { ExportIconPath = ValueAfter(args, ref i) };
                    break;
                // A switch with no value, so it is added alone; calling ValueAfter here would
                // swallow the next argument.
                case AutoplayOptions.NoBuyOption:
                    botArgs.Add(arg);
                    break;
                case RecordAudioOption:
                    options = options with { RecordAudioPath = ValueAfter(args, ref i) };
                    break;
                case VerboseOption:
                    options = options with { Verbose = true };
                    break;
                // Help does not end the loop: later arguments are still read, and a bad one still
                // throws.
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                default:
                    // A leading dash only selects the wording; both cases are refused.
                    throw new DesktopOptionsException(arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
            }
        }

        // Without bot options the default AutoplayOptions stays. A lone --bot-no-buy is enough to
        // get here, even when --autoplay is missing.
        if (botArgs.Count > 0)
        {
            try
            {
                options = options with { Autoplay = AutoplayOptions.Parse(botArgs) };
            }
            catch (ArgumentException e)
            {
                // ArgumentException adds " (Parameter 'name')" to its message when it carries a
                // parameter name. Cutting there turns "Bad value. (Parameter 'args')" into "Bad
                // value.", and the new type lets callers catch one exception for every bad command
                // line.
                throw new DesktopOptionsException(e.Message.Split(" (Parameter")[0]);
            }
        }

        if (afterGiven && options.ScreenshotPath == null)
        {
            throw new DesktopOptionsException($"{AfterOption} only goes with {ScreenshotOption}.");
        }

        if (options.Offline && options.Server != null)
        {
            throw new DesktopOptionsException($"{GameBootOptions.OfflineOption} and {ServerOption} cannot go together.");
        }

        if (options.Code != null && options.ScanImage != null)
        {
            throw new DesktopOptionsException($"{CodeOption} and {ScanImageOption} both name a character; give one of them.");
        }

        // Runs after the check that Code and ScanImage are not both set, so at most one is
        // non-null here and the message names the option that was really typed.
        if (options.Practice && (options.Code != null || options.ScanImage != null))
        {
            throw new DesktopOptionsException($"{GameBootOptions.PracticeOption} flies the practice character; it cannot go with {(options.Code != null ? CodeOption : ScanImageOption)}.");
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            throw new DesktopOptionsException($"{ScreenshotOption} needs the window; it cannot be used with {HeadlessOption}.");
        }

        return options;
    }

    /// <summary>
    /// Returns the argument after the option at i and leaves i on it. It must be called while i
    /// still points at the option, because the error message takes its name from there.
    /// </summary>
    private static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        // Text starting with two dashes counts as the next option, so "--frames --headless"
        // reports a missing value instead of consuming --headless. A single dash passes, which
        // lets "--seed -5" work.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new DesktopOptionsException($"{option} needs a value.");
        }

        i++;
        return args[i];
    }

    /// <summary>
    /// Parses with the invariant culture, so the machine's language has no effect. Spaces,
    /// separators and decimals fail, as does a number too large for an int, such as 3000000000.
    /// </summary>
    private static int ParseInt(string option, string text, int minimum)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < minimum)
        {
            // The minimum also picks the message: 1 gives the "1 or more" wording, and any other
            // value gives wording that mentions no limit, so a new minimum needs its own text.
            throw new DesktopOptionsException(minimum == 1
                ? $"{option} needs a whole number of 1 or more, got '{text}'."
                : $"{option} needs a whole number, got '{text}'.");
        }

        return value;
    }

    private static double ParseSeconds(string option, string text)
    {
        // Allowing just a decimal point rules out signs and exponents, so "2.5" is read while "-1"
        // and "1e3" are refused; that is what keeps the result from being negative. The finite
        // check is still needed, because "NaN", "Infinity" and numbers too large for a double can
        // parse successfully.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
            || !double.IsFinite(seconds))
        {
            throw new DesktopOptionsException($"{option} needs a number of seconds (0 or more), got '{text}'.");
        }

        return seconds;
    }
}

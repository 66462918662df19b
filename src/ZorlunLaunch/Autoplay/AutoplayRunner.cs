using Orvane.Engine.Core;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Testing;

namespace ZorlunLaunch.Autoplay;

/// <summary>
/// Runs the autoplay bot with no window: the whole game on the manual clock, as fast as it goes,
/// until every flight asked for has been played. The host passes the writer the JSON lines go to
/// (the desktop host its standard output).
/// </summary>
public static class AutoplayRunner
{
    /// <summary>Game seconds a single flight may take, menu and introduction included, before the run is given up.</summary>
    public const double SecondsPerFlightLimit = 240;

    /// <summary>
    /// Plays the flights of <c>--autoplay N</c> headless and returns the exit code: 0 when all were
    /// played, 1 when the game stopped making progress (logged). Practice mode is always used.
    /// </summary>
    public static int RunHeadless(IReadOnlyList<string> args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        AutoplayOptions options = AutoplayOptions.Parse(args);
        HeadlessGame game = HeadlessGame.Start(WithPractice(args));
        AutoplayBot bot = AutoplayBot.Create(options, output);
        int frameLimit = (int)Math.Ceiling(SecondsPerFlightLimit * options.Flights * Time.TargetFrameRate);
        int frames = 0;
        while (!bot.Finished && frames < frameLimit && CommandLineIdentity.Failure == null)
        {
            game.RunFrame();
            frames++;
        }

        if (CommandLineIdentity.Failure != null)
        {
            Log.Error("Autoplay stopped: the character given on the command line could not be read");
            return 1;
        }

        if (!bot.Finished)
        {
            Log.Error($"Autoplay stopped after {frames} frames with {bot.FlightsDone} of {options.Flights} flights played; the game made no further progress.");
            return 1;
        }

        Log.Info($"Autoplay played {options.Flights} flights in {frames} frames ({Time.TimeSinceStartAsDouble:0.#} s of game time)");
        return 0;
    }

    /// <summary>
    /// The command line with --practice added when it is missing: the bot flies practice flights,
    /// unless a character is named (--code, --scan-image), which the scanner screen then takes.
    /// </summary>
    public static IReadOnlyList<string> WithPractice(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (string arg in args)
        {
            if (arg is GameBootOptions.PracticeOption or "--code" or "--scan-image")
            {
                return args;
            }
        }

        var withPractice = new List<string>(args) { GameBootOptions.PracticeOption };
        return withPractice;
    }
}

using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using ZorlunLaunch.Boot;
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
    public static int RunHeadless(IReadOnlyList<string> args, TextWriter output, string? recordAudioPath = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        AutoplayOptions options = AutoplayOptions.Parse(args);
        HeadlessGame game = HeadlessGame.Start(WithPractice(args));
        using RecordingAudioDevice? recorder = recordAudioPath == null ? null : RecordingAudioDevice.Install(recordAudioPath);
        AutoplayBot bot = AutoplayBot.Create(options, output);
        int frameLimit = (int)Math.Ceiling(SecondsPerFlightLimit * options.Flights * Time.TargetFrameRate);
        int frames = 0;
        while (!bot.Finished && frames < frameLimit)
        {
            game.RunFrame();
            frames++;
        }

        if (!bot.Finished)
        {
            Log.Error($"Autoplay stopped after {frames} frames with {bot.FlightsDone} of {options.Flights} flights played; the game made no further progress.");
            return 1;
        }

        Log.Info($"Autoplay played {options.Flights} flights in {frames} frames ({Time.TimeSinceStartAsDouble:0.#} s of game time)");
        return 0;
    }

    /// <summary>The command line with --practice added when it is missing: the bot flies practice flights.</summary>
    public static IReadOnlyList<string> WithPractice(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (string arg in args)
        {
            if (arg == GameBootOptions.PracticeOption)
            {
                return args;
            }
        }

        var withPractice = new List<string>(args) { GameBootOptions.PracticeOption };
        return withPractice;
    }
}

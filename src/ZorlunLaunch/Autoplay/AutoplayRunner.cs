using System.Diagnostics;
using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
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
    /// played, 1 when the game stopped making progress (logged). Race flights when a character is set
    /// (<paramref name="characterGiven"/>, or one stored in the data folder), practice flights otherwise;
    /// race frames keep to real time, as the server's clock does.
    /// </summary>
    public static int RunHeadless(IReadOnlyList<string> args, TextWriter output, bool characterGiven = false)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        characterGiven |= args.Contains("--code") || args.Contains("--scan-image");
        return RunHeadless(GameBootOptions.Parse(args), AutoplayOptions.Parse(args), output, characterGiven);
    }

    /// <inheritdoc cref="RunHeadless(IReadOnlyList{string}, TextWriter, bool)"/>
    public static int RunHeadless(GameBootOptions bootOptions, AutoplayOptions options, TextWriter output, bool characterGiven = false, string? recordAudioPath = null)
    {
        ArgumentNullException.ThrowIfNull(bootOptions);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        GameBootOptions botOptions = ForBot(bootOptions, characterGiven);
        HeadlessGame game = HeadlessGame.Start(botOptions);
        using RecordingAudioDevice? recorder = recordAudioPath == null ? null : RecordingAudioDevice.Install(recordAudioPath);
        AutoplayBot bot = AutoplayBot.Create(options, output);
        int frameLimit = (int)Math.Ceiling(SecondsPerFlightLimit * options.Flights * Time.TargetFrameRate);
        int frames = 0;
        long wallStart = Stopwatch.GetTimestamp();
        while (!bot.Finished && frames < frameLimit && CommandLineIdentity.Failure == null)
        {
            game.RunFrame();
            frames++;
            if (!botOptions.Practice)
            {
                KeepToRealTimeInRace(wallStart);
            }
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

    // The server judges a race flight by the time it saw pass: a touch reported later into the flight than
    // the server's clock has moved is refused. Race frames therefore never run ahead of real time. A run
    // that flies practice flights only never waits (the mode is not known yet while the splash plays).
    private static void KeepToRealTimeInRace(long wallStart)
    {
        if (SessionManager.IsPracticeMode)
        {
            return;
        }

        double ahead = Time.TimeSinceStartAsDouble - Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        if (ahead > RealTimeSlackSeconds)
        {
            Task.Delay(TimeSpan.FromSeconds(ahead)).Wait();
        }
    }

    private const double RealTimeSlackSeconds = 0.005;

    /// <summary>
    /// The game's options for a bot run: race mode needs a character, given on the command line or stored
    /// in the data folder from an earlier run; without one the bot flies practice flights (the scanner
    /// would wait for a code no bot can show).
    /// </summary>
    public static GameBootOptions ForBot(GameBootOptions options, bool characterGiven)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Practice || characterGiven)
        {
            return options;
        }

        DataFolder.Configure(options.DataDir);
        Preferences.Reload();
        bool stored = Preferences.GetString(SessionManager.ZorlunIdKey, string.Empty).Length != 0;
        return stored ? options : options with { Practice = true };
    }
}

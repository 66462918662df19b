using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Testing;

namespace ZorlunLaunch.Desktop;

/// <summary>The --headless run: the whole game with no window on a manual clock, frames as fast as they go.</summary>
public static class HeadlessRun
{
    /// <summary>Runs <see cref="DesktopOptions.Frames"/> frames, or until Ctrl+C when none were given; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var game = HeadlessGame.Start(options.ToBootOptions());
        using RecordingAudioDevice? recorder = options.RecordAudioPath == null ? null : RecordingAudioDevice.Install(options.RecordAudioPath);
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            int frames = 0;
            long lastFrameAt = 0;
            while (!stop.IsCancellationRequested && CommandLineIdentity.Failure == null && (options.Frames is not int limit || frames < limit || AwaitingCommandLineCharacter(lastFrameAt)))
            {
                game.RunFrame();
                frames++;
                if (options.Frames == frames)
                {
                    lastFrameAt = System.Diagnostics.Stopwatch.GetTimestamp();
                }
            }

            if (recorder != null)
            {
                Log.Info($"Sound recorded to {recorder.OutputPath} ({recorder.SecondsWritten:0.##} s)");
            }

            Log.Info($"Headless run finished after {frames} frames ({Time.TimeSinceStartAsDouble:0.##} s of game time) in scene '{HeadlessGame.ActiveSceneName}'");
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    // Frames run far faster than real time here, while a picture is decoded on a worker in real time:
    // the verdict on the command line's character is waited for past the last frame, for a while, so
    // the run's end does not depend on the machine's speed.
    private static bool AwaitingCommandLineCharacter(long lastFrameAt) =>
        (CommandLineIdentity.Pending || CommandLineIdentity.InProgress) &&
        System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameAt) < CommandLineVerdictWait;

    private static readonly TimeSpan CommandLineVerdictWait = TimeSpan.FromSeconds(20);
}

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
            while (!stop.IsCancellationRequested && (options.Frames is not int limit || frames < limit) && CommandLineIdentity.Failure == null)
            {
                game.RunFrame();
                frames++;
            }

            Log.Info($"Headless run finished after {frames} frames ({Time.TimeSinceStartAsDouble:0.##} s of game time) in scene '{HeadlessGame.ActiveSceneName}'");
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}

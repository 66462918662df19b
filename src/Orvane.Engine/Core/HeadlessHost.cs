namespace Orvane.Engine.Core;

/// <summary>
/// Runs the engine with no window on a <see cref="ManualClock"/>: load a scene, then advance frame by
/// frame with a fixed step. Create it after <see cref="GameLoop.ResetForTests"/>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(double step = 1.0 / 60.0)
    {
        Clock = new ManualClock(step);
        Time.Clock = Clock;
    }

    public ManualClock Clock { get; }

    /// <summary>Frames this host has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Loads a registered scene and runs the frame that completes the load.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = SceneManager.LoadScene(name, mode);
        RunFrame();
        return operation.Scene
            ?? throw new InvalidOperationException($"Scene '{name}' did not finish loading in its frame.");
    }

    /// <summary>One frame: the clock moves one step and the loop ticks by it.</summary>
    public void RunFrame()
    {
        if (!ReferenceEquals(Time.Clock, Clock))
        {
            Time.Clock = Clock;
        }

        Clock.Advance();
        FramesRun++;
        GameLoop.Tick((float)Clock.Step);
    }

    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs as many frames as it takes for at least <paramref name="seconds"/> of game time to pass.</summary>
    public void RunSeconds(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Run for zero or more seconds.");
        }

        RunFrames((int)Math.Ceiling((seconds / Clock.Step) - 1e-9));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) and returns how
    /// many ran; throws <see cref="TimeoutException"/> when it still does not hold after
    /// <paramref name="maxFrames"/>.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 10_000, string? description = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames == maxFrames)
            {
                throw new TimeoutException(
                    $"{description ?? "The condition"} did not hold within {maxFrames} frames ({maxFrames * Clock.Step:0.###} s of game time).");
            }

            RunFrame();
        }
    }
}

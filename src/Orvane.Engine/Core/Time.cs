namespace Orvane.Engine.Core;

/// <summary>
/// Frame time, fed by <see cref="GameLoop"/> once per frame. Game code reads time only here.
/// </summary>
public static class Time
{
    public const int DefaultTargetFrameRate = 60;

    private static double _timeSinceStart;
    private static IClock _clock = new ManualClock();
    private static float _maximumDeltaTime = 1f / 3f;

    /// <summary>Seconds the current frame advanced the game (the last frame's, between frames).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Game seconds since start: the sum of all frame steps.</summary>
    public static float TimeSinceStart => (float)_timeSinceStart;

    public static double TimeSinceStartAsDouble => _timeSinceStart;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the host should aim for; zero or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>Seconds on the engine clock since it started.</summary>
    public static float RealtimeSinceStartup => (float)_clock.ElapsedSeconds;

    public static double RealtimeSinceStartupAsDouble => _clock.ElapsedSeconds;

    /// <summary>The clock behind <see cref="RealtimeSinceStartup"/> and <see cref="GameLoop.Tick()"/>; a manual clock until a host sets one.</summary>
    public static IClock Clock
    {
        get => _clock;
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The longest step <see cref="GameLoop.Tick()"/> takes from the clock, so a stall does not make the game jump.</summary>
    public static float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The longest step must be positive.");
            }

            _maximumDeltaTime = value;
        }
    }

    /// <summary>
    /// While set, frames still run (input, interface, drawing) but game time stands still: every step is
    /// zero, so timers, tweens, routines and animations wait where they are. The game's pause sets it.
    /// </summary>
    public static bool IsGamePaused { get; set; }

    internal static void Advance(float deltaTime)
    {
        if (IsGamePaused)
        {
            deltaTime = 0f;
        }

        FrameCount++;
        DeltaTime = deltaTime;
        _timeSinceStart += deltaTime;
    }

    internal static void Reset()
    {
        IsGamePaused = false;
        _timeSinceStart = 0;
        DeltaTime = 0f;
        FrameCount = 0;
        TargetFrameRate = DefaultTargetFrameRate;
        _clock = new ManualClock();
        _maximumDeltaTime = 1f / 3f;
    }
}

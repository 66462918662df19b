namespace Orvane.Engine.Core;

/// <summary>
/// The one frame loop of the process (static, like the scenes and the time it drives). A host calls
/// <see cref="Tick(float)"/> once per frame, which runs, in order: time advance; scene loads asked for
/// earlier; <see cref="PreUpdate"/>; Start of new components; Update; <see cref="PostUpdate"/>; routines;
/// LateUpdate; <see cref="PostLateUpdate"/>; <see cref="Render"/>; end-of-frame routines; deferred
/// destructions. A callback that throws is logged and the frame goes on.
/// </summary>
public static class GameLoop
{
    private static readonly FrameHook PreUpdateHook = new();
    private static readonly FrameHook PostUpdateHook = new();
    private static readonly FrameHook PostLateUpdateHook = new();
    private static readonly FrameHook RenderHook = new();
    private static IClock? _tickClock;
    private static double _lastClockReading;

    /// <summary>After scene loads, before Start and Update: input plugs in here.</summary>
    public static event Action PreUpdate
    {
        add => PreUpdateHook.Add(value, 0);
        remove => PreUpdateHook.Remove(value);
    }

    /// <summary>After all Updates, before routines: tweens advance here.</summary>
    public static event Action PostUpdate
    {
        add => PostUpdateHook.Add(value, 0);
        remove => PostUpdateHook.Remove(value);
    }

    /// <summary>After all LateUpdates: late tweens and the camera brain.</summary>
    public static event Action PostLateUpdate
    {
        add => PostLateUpdateHook.Add(value, 0);
        remove => PostLateUpdateHook.Remove(value);
    }

    /// <summary>The host draws here.</summary>
    public static event Action Render
    {
        add => RenderHook.Add(value, 0);
        remove => RenderHook.Remove(value);
    }

    /// <summary>
    /// Raised at the end of <see cref="ResetForTests"/>, after every hook was cleared: systems with state
    /// of their own (tweens, input, cameras) reset it here and plug their hooks in again. Never cleared.
    /// </summary>
    public static event Action? AfterReset;

    /// <summary>True while a frame runs.</summary>
    public static bool IsInFrame { get; private set; }

    public static bool IsPaused { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    /// <summary>Components that get Update calls (for the debug overlay and tests).</summary>
    public static int UpdatingComponentCount => Lifecycle.UpdateCount;

    /// <summary>Components that get LateUpdate calls.</summary>
    public static int LateUpdatingComponentCount => Lifecycle.LateUpdateCount;

    /// <summary>Routines started and not yet finished.</summary>
    public static int RunningRoutineCount => Routines.Count;

    /// <summary>
    /// Adds a callback to a phase. Within a phase lower orders run first, equal orders in the order they
    /// were added; the events above add with order 0.
    /// </summary>
    public static void AddHook(FramePhase phase, Action callback, int order = 0) => Hook(phase).Add(callback, order);

    public static void RemoveHook(FramePhase phase, Action callback) => Hook(phase).Remove(callback);

    /// <summary>Runs one frame that advances game time by <paramref name="deltaTime"/> seconds.</summary>
    public static void Tick(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame step must be zero or more seconds.");
        }

        if (IsInFrame)
        {
            throw new InvalidOperationException("GameLoop.Tick was called from inside a frame.");
        }

        IsInFrame = true;
        try
        {
            Time.Advance(deltaTime);
            SceneManager.CompletePendingLoads();
            PreUpdateHook.Run();
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            PostUpdateHook.Run();
            Routines.RunFrame();
            Lifecycle.RunLateUpdates();
            PostLateUpdateHook.Run();
            RenderHook.Run();
            Routines.RunEndOfFrame();
            Lifecycle.RunDestroys();

            // The frame that built or tore down components pays for the bus's new handler copies, not
            // the first touch of the next one.
            Tessaro.OrvaneEventBus.PrepareDeliveries();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    /// <summary>
    /// Runs one frame stepped by the time <see cref="Time.Clock"/> moved since the previous call (zero the
    /// first time on a clock), at most <see cref="Time.MaximumDeltaTime"/>. The desktop host's loop.
    /// </summary>
    public static void Tick()
    {
        var clock = Time.Clock;
        var now = clock.ElapsedSeconds;
        var step = 0.0;
        if (ReferenceEquals(clock, _tickClock))
        {
            step = Math.Clamp(now - _lastClockReading, 0.0, Time.MaximumDeltaTime);
        }

        _tickClock = clock;
        _lastClockReading = now;
        Tick((float)step);
    }

    /// <summary>Tells every component that the application was paused or resumed (only on a change).</summary>
    public static void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    /// <summary>Tells every component that the application gained or lost focus (only on a change).</summary>
    public static void SetApplicationFocused(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }

        HasFocus = focused;
        Lifecycle.BroadcastFocus(focused);
    }

    /// <summary>
    /// Destroys every object (OnDisable / OnDestroy run), and forgets scenes, registrations, routines,
    /// hooks and time, so each test starts from a clean engine. Then raises <see cref="AfterReset"/>.
    /// </summary>
    public static void ResetForTests()
    {
        if (IsInFrame)
        {
            throw new InvalidOperationException("The engine cannot be reset from inside a frame.");
        }

        SceneManager.Reset();
        Lifecycle.Reset();
        Routines.Reset();
        Time.Reset();
        PreUpdateHook.Clear();
        PostUpdateHook.Clear();
        PostLateUpdateHook.Clear();
        RenderHook.Clear();
        IsPaused = false;
        HasFocus = true;
        _tickClock = null;
        _lastClockReading = 0;

        if (AfterReset == null)
        {
            return;
        }

        foreach (var handler in AfterReset.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private static FrameHook Hook(FramePhase phase) => phase switch
    {
        FramePhase.PreUpdate => PreUpdateHook,
        FramePhase.PostUpdate => PostUpdateHook,
        FramePhase.PostLateUpdate => PostLateUpdateHook,
        FramePhase.Render => RenderHook,
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "Unknown frame phase."),
    };
}

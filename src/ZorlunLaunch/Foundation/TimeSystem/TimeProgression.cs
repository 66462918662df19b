using Orvane.Engine.Core;

namespace OrvaneGames.TimeSystem;

/// <summary>
/// A process-wide scheduler of interval callbacks on a game clock in milliseconds. The host calls
/// <see cref="Start"/>, then <see cref="UpdateTime"/> every frame, and forwards the application's pause
/// and quit. Callbacks can also be caught up on real time that passed while the game was closed.
/// Main thread only; a callback that throws is logged and the others still run.
/// </summary>
public static class TimeProgression
{
    private static readonly Func<DateTime> SystemLocalNow = ReadSystemClock;

    private static bool _stopped = true;
    private static long _elapsedTime;
    private static bool _gamePause;
    private static Dictionary<Action<long>, TimeAction>? _actions;

    // Registrations are fired from a copy, so callbacks may register and unregister while we go. The
    // copy is reused frame after frame; a pass started from inside a callback gets its own.
    private static TimeAction[] _firing = new TimeAction[8];
    private static bool _passRunning;

    /// <summary>Told of every pause change with the new state.</summary>
    public static event Action<bool>? TimeProgressionPausedEvent;

    /// <summary>Told when the program quits.</summary>
    public static event Action? ApplicationQuitEvent;

    /// <summary>The game-clock milliseconds.</summary>
    public static long ElapsedTime
    {
        get => _elapsedTime;
        set => _elapsedTime = value;
    }

    public static bool GamePause => _gamePause;

    /// <summary>The one wall-clock read, local time; tests set their own clock.</summary>
    public static Func<DateTime> LocalNow { get; set; } = SystemLocalNow;

    public static void Start() => _stopped = false;

    /// <summary>Stops the clock and drops every registration; callers must register again after a Start.</summary>
    public static void Stop()
    {
        _stopped = true;
        _actions?.Clear();
    }

    /// <summary>Advances the clock by a frame and fires the callbacks whose interval has passed.</summary>
    public static void UpdateTime(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame's time must be a finite number of seconds, zero or more.");
        }

        if (_stopped)
        {
            return;
        }

        _elapsedTime += (long)MathF.Round(deltaTime * 1000f, MidpointRounding.ToEven);
        if (_actions == null || _actions.Count == 0 || _gamePause)
        {
            return;
        }

        RunPass(static (action, clock) => action.TryFire(clock), _elapsedTime);
    }

    /// <summary>The application was paused (true) or resumed (false). The clock goes on; callbacks wait.</summary>
    public static void OnApplicationPause(bool status)
    {
        _gamePause = status;
        TimeProgressionPausedEvent?.Invoke(status);
    }

    public static void OnApplicationQuit()
    {
        Stop();
        ApplicationQuitEvent?.Invoke();
    }

    /// <summary>Calls <paramref name="callback"/> every <paramref name="interval"/> ms of game clock, counted from now; replaces an earlier registration of it.</summary>
    public static void Register(Action<long> callback, long interval)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _actions ??= new Dictionary<Action<long>, TimeAction>();
        _actions[callback] = new TimeAction(_elapsedTime, interval, callback);
    }

    /// <summary>As <see cref="Register"/>, then calls back at once with the real time since <paramref name="lastDateTime"/>.</summary>
    public static void RegisterForceUpdate(Action<long> callback, long interval, DateTime lastDateTime)
    {
        Register(callback, interval);
        ForceUpdate(_actions![callback], lastDateTime);
    }

    public static void UnRegister(Action<long> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _actions?.Remove(callback);
    }

    /// <summary>Calls every registration once with the real time since <paramref name="lastDateTime"/> (0 for an unset date).</summary>
    public static void ForceUpdateFromLastDateActions(DateTime lastDateTime)
    {
        if (_actions == null || _actions.Count == 0)
        {
            return;
        }

        RunPass(static (action, date) => ForceUpdate(action, date), lastDateTime);
    }

    /// <summary>Milliseconds since the start of year 1.</summary>
    public static long ConvertDateTimeToMiliseconds(DateTime dateTime) => dateTime.Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Tests only: back to the start state, no listeners, the system clock.</summary>
    public static void ResetForTests()
    {
        _stopped = true;
        _elapsedTime = 0;
        _gamePause = false;
        _actions = null;
        Array.Clear(_firing);
        _passRunning = false;
        TimeProgressionPausedEvent = null;
        ApplicationQuitEvent = null;
        LocalNow = SystemLocalNow;
    }

    private static void ForceUpdate(TimeAction action, DateTime lastDateTime)
    {
        long last = ConvertDateTimeToMiliseconds(lastDateTime);
        long elapsed = last == 0 ? 0 : ConvertDateTimeToMiliseconds(LocalNow()) - last;
        Run(action, static (a, state) => a.Force(state.Elapsed, state.Clock), (Elapsed: elapsed, Clock: _elapsedTime));
    }

    private static void Run<TState>(TimeAction action, Action<TimeAction, TState> step, TState state)
    {
        try
        {
            step(action, state);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static bool IsStillRegistered(TimeAction action) =>
        _actions != null && _actions.TryGetValue(CallbackOf(action), out TimeAction? current) && ReferenceEquals(current, action);

    // Runs step for every registration present at the start that is still registered at its turn.
    private static void RunPass<TState>(Action<TimeAction, TState> step, TState state)
    {
        Dictionary<Action<long>, TimeAction> actions = _actions!;
        bool nested = _passRunning;
        TimeAction[] pass = nested ? new TimeAction[actions.Count] : _firing;
        if (pass.Length < actions.Count)
        {
            pass = _firing = new TimeAction[Math.Max(actions.Count, _firing.Length * 2)];
        }

        int count = 0;
        foreach (TimeAction action in actions.Values)
        {
            pass[count++] = action;
        }

        _passRunning = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                TimeAction action = pass[i];
                pass[i] = null!;
                if (IsStillRegistered(action))
                {
                    Run(action, step, state);
                }
            }
        }
        finally
        {
            _passRunning = nested;
        }
    }

    private static Action<long> CallbackOf(TimeAction action) => action.Callback;

#pragma warning disable RS0030 // the scheduler's one wall-clock read: catching up on time that passed while the game was closed
    private static DateTime ReadSystemClock() => DateTime.Now;
#pragma warning restore RS0030
}

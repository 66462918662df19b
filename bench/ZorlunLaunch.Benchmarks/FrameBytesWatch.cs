using System.Globalization;
using System.Text;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// Bytes allocated on the main thread by each frame of whole flights, sorted by where the frame was:
/// the menu (countdown included), the flight, the landing and the score panel. A frame in which a
/// scene loaded, a finger lifted or one of the flow's moments happened (a touch, a module release, the
/// flight's end, a press, the countdown's start...) counts as that moment; every other frame is a
/// steady-state frame of its scene. The caller runs each frame between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class FrameBytesWatch
{
    private readonly Tally[] _scenes = [new("menu"), new("flight"), new("landing"), new("score panel")];
    private readonly Tally _touch = new("touch");
    private readonly Tally _release = new("module release");
    private readonly Tally _lift = new("finger lift");
    private readonly Tally _flightEnd = new("flight end");
    private readonly Tally _loads = new("scene load");
    private readonly Tally _moments = new("other moments");
    private readonly Action<Finger> _onFingerUp;
    private Where _where = Where.Menu;
    private long _bytesAtStart;
    private bool _loaded;
    private bool _touched;
    private bool _released;
    private bool _lifted;
    private bool _ended;
    private bool _moment;

    public FrameBytesWatch()
    {
        // A lift in flight ends a touch on a target; elsewhere it ends a press or a steer.
        _onFingerUp = _ =>
        {
            if (_where == Where.Flight)
            {
                _lifted = true;
            }
            else
            {
                _moment = true;
            }
        };
    }

    private enum Where
    {
        Menu,
        Flight,
        Landing,
        ScorePanel,
    }

    /// <summary>Steady-state frames of the menu, flight, landing and score panel, in that order.</summary>
    public IReadOnlyList<Tally> Scenes => _scenes;

    public Tally Touch => _touch;

    public Tally Release => _release;

    public Tally Lift => _lift;

    public Tally FlightEnd => _flightEnd;

    public Tally Loads => _loads;

    public Tally Moments => _moments;

    /// <summary>Starts hearing the game's moments and scene loads.</summary>
    public void Attach()
    {
        OrvaneEventBus.Register(this);
        SceneManager.SceneLoaded += OnSceneLoaded;
        Input.FingerUp += _onFingerUp;
    }

    public void Detach()
    {
        OrvaneEventBus.UnRegister(this);
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Input.FingerUp -= _onFingerUp;
    }

    public void Reset()
    {
        foreach (Tally tally in _scenes)
        {
            tally.Clear();
        }

        _touch.Clear();
        _release.Clear();
        _lift.Clear();
        _flightEnd.Clear();
        _loads.Clear();
        _moments.Clear();
    }

    public void BeginFrame()
    {
        _loaded = _touched = _released = _lifted = _ended = _moment = false;
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;

        // A frame of several moments counts in each of them, but in no steady state.
        if (_loaded)
        {
            _loads.Add(bytes);
        }

        if (_touched)
        {
            _touch.Add(bytes);
        }

        if (_released)
        {
            _release.Add(bytes);
        }

        if (_lifted)
        {
            _lift.Add(bytes);
        }

        if (_ended)
        {
            _flightEnd.Add(bytes);
        }

        bool counted = _loaded || _touched || _released || _lifted || _ended;
        if (_moment && !counted)
        {
            _moments.Add(bytes);
        }

        if (!(counted || _moment))
        {
            _scenes[(int)_where].Add(bytes);
        }
    }

    /// <summary>The table printed after a run: one line a row, each prefixed for the benchmark log.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        foreach (Tally tally in _scenes)
        {
            text.AppendLine(tally.Line("steady-state frames of the " + tally.Name));
        }

        text.AppendLine(_touch.Line("touch frames"));
        text.AppendLine(_release.Line("module release frames (the touch's own frame)"));
        text.AppendLine(_lift.Line("finger lift frames of the flight"));
        text.AppendLine(_flightEnd.Line("flight-end frames"));
        text.AppendLine(_loads.Line("scene-load frames"));
        text.Append(_moments.Line("other moment frames (presses and their lifts, countdown, steering, landing end...)"));
        return text.ToString();
    }

    [Subscribe]
    public void On(SpaceShipStarFlyingEvent e)
    {
        _where = Where.Flight;
        _moment = true;
    }

    [Subscribe]
    public void On(TapSuccesEvent e) => _touched = true;

    [Subscribe]
    public void On(TapFailEvent e) => _touched = true;

    [Subscribe]
    public void On(TapExpiredEvent e) => _moment = true;

    [Subscribe]
    public void On(SpaceShipModuleRealesedEvent e) => _released = true;

    [Subscribe]
    public void On(SpaceShipLastModuleEvent e) => _moment = true;

    [Subscribe]
    public void On(FlightEndedEvent e) => _ended = true;

    [Subscribe]
    public void On(TapEvent e) => _moment = true;

    [Subscribe]
    public void On(LaunchButtonPressedEvent e) => _moment = true;

    [Subscribe]
    public void On(WalkInToCockpitAnimationCompletedEvent e) => _moment = true;

    [Subscribe]
    public void On(CountDownStartEvent e) => _moment = true;

    [Subscribe]
    public void On(CountDownFinishedEvent e) => _moment = true;

    [Subscribe]
    public void On(CameraCenteredOnPlayerEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingStartedEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingStartLeftTouchEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingStartRightTouchEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingEndLeftTouchEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingEndRightTouchEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingEndedEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingZorlunSpawnedEvent e) => _moment = true;

    [Subscribe]
    public void On(LandingCompletedEvent e)
    {
        _where = Where.ScorePanel;
        _moment = true;
    }

    [Subscribe]
    public void On(GameEndedEvent e) => _moment = true;

    [Subscribe]
    public void On(ReturnToMenuEvent e) => _moment = true;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _loaded = true;
        _where = scene.Name == "Landing" ? Where.Landing : Where.Menu;
    }

    /// <summary>Frames of one kind: how many, how many allocated at all, their bytes and the largest.</summary>
    public sealed class Tally(string name)
    {
        public string Name { get; } = name;

        public long Frames { get; private set; }

        public long AllocatingFrames { get; private set; }

        public long Bytes { get; private set; }

        public long Largest { get; private set; }

        public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            if (bytes > 0)
            {
                AllocatingFrames++;
            }

            Largest = Math.Max(Largest, bytes);
        }

        public void Clear()
        {
            Frames = AllocatingFrames = Bytes = Largest = 0;
        }

        public string Line(string label) => string.Create(
            CultureInfo.InvariantCulture,
            $"// {label}: {BytesPerFrame:0.##} B/frame over {Frames} frames, {AllocatingFrames} allocating, largest {Largest} B");
    }
}

using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI.DebugConsole;

/// <summary>
/// The developer's overlay: the latest ordinary and error log lines over the top of the screen, errors
/// in red. The backquote key shows and hides it; Page Up / Page Down and the mouse wheel scroll back,
/// End jumps to the newest line, F1 to F7 open the leaderboard and the popups, and F8 opens and closes
/// the score curve's tuning view (<see cref="ExpoTest"/>). It hears every log line from the moment it wakes,
/// shown or not.
/// </summary>
public sealed class DebugConsole : Component, IScreenLayer
{
    /// <summary>Lines kept; older ones are dropped.</summary>
    public const int Capacity = 256;

    /// <summary>Drawn above every interface canvas.</summary>
    public const int ConsoleSortOrder = 10_000;

    /// <summary>Text size in the 1080x1920 reference space.</summary>
    public const float ReferenceFontSize = 26f;

    /// <summary>Part of the screen height the console covers, from the top.</summary>
    public const float HeightFraction = 0.45f;

    private const int PageLines = 10;

    private static readonly Color PanelColor = Color.FromHex("#0B1230").WithAlpha(0.88f);
    private static readonly Color InfoColor = Color.White;
    private static readonly Color WarningColor = Color.FromHex("#FFC93C");
    private static readonly Color ErrorColor = Color.FromHex("#FF4D5E");
    private static readonly Color TitleColor = Color.FromHex("#AEB6E8");

    // Lines written before any console woke (start-up), handed to the first console that does.
    private static LogLines? _startupLines;

    private readonly LineReader _onLine;
    private LogLines _lines = new();
    private int _scroll;
    private string _title = string.Empty;
    private int _titleErrors = -1;
    private bool _listening;
    private GameObject? _expoTest;

    public DebugConsole()
    {
        _onLine = OnLine;
    }

    /// <summary>
    /// Keeps the log lines written from now on for the console that opens later, so what went wrong
    /// at start-up can be read in it. Calling it again changes nothing.
    /// </summary>
    public static void KeepStartupLines()
    {
        if (_startupLines != null)
        {
            return;
        }

        _startupLines = new LogLines();
        Log.LineLent += _startupLines.Listener;
    }

    /// <summary>Tests only: stops keeping start-up lines.</summary>
    public static void ResetForTests()
    {
        if (_startupLines != null)
        {
            Log.LineLent -= _startupLines.Listener;
            _startupLines = null;
        }
    }

    /// <summary>Whether the console is on screen.</summary>
    public bool Visible { get; set; }

    /// <summary>Lines held now (at most <see cref="Capacity"/>).</summary>
    public int LineCount => _lines.Count;

    /// <summary>Error lines heard since it woke, dropped ones included.</summary>
    public int ErrorCount => _lines.ErrorCount;

    /// <summary>How many lines back from the newest the view is scrolled (0: the newest line at the bottom).</summary>
    public int ScrollOffset => _scroll;

    public int SortOrder => ConsoleSortOrder;

    /// <summary>A console on its own object, ready to be kept for the whole run.</summary>
    public static GameObject CreateObject()
    {
        var gameObject = new GameObject("DebugConsole");
        gameObject.AddComponent<DebugConsole>();
        return gameObject;
    }

    /// <summary>The line <paramref name="index"/> places back from the newest (0 is the newest).</summary>
    public (LogLevel Level, string Text) GetLine(int index) => _lines.Get(index);

    public void Toggle() => Visible = !Visible;

    /// <summary>The score curve's tuning view, once F8 has opened it (null before).</summary>
    public ExpoTest? ScoreCurveView => _expoTest?.GetComponent<ExpoTest>();

    /// <summary>Opens the score curve's tuning view, or closes it when it is open.</summary>
    public void ToggleScoreCurveView()
    {
        if (_expoTest == null)
        {
            _expoTest = ExpoTest.CreateObject();
            GameObject.DontDestroyOnLoad(_expoTest);
            return;
        }

        _expoTest.SetActive(!_expoTest.ActiveSelf);
    }

    /// <summary>Scrolls back (positive) or forward (negative) by lines, staying within what is held.</summary>
    public void Scroll(int lines)
    {
        int count = LineCount;
        _scroll = Math.Clamp(_scroll + lines, 0, Math.Max(0, count - 1));
    }

    protected override void Awake()
    {
        LogLines? startup = _startupLines;
        if (startup != null)
        {
            Log.LineLent -= startup.Listener;
            _startupLines = null;
            _lines = startup;
        }

        Log.LineLent += _onLine;
        _listening = true;
    }

    protected override void OnEnable() => RenderPipeline.RegisterScreenLayer(this);

    protected override void OnDisable() => RenderPipeline.UnregisterScreenLayer(this);

    protected override void OnDestroy()
    {
        if (_expoTest != null)
        {
            GameObject.Destroy(_expoTest);
            _expoTest = null;
        }

        if (_listening)
        {
            Log.LineLent -= _onLine;
            _listening = false;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Backquote))
        {
            Toggle();
        }

        if (!Visible)
        {
            return;
        }

        if (Input.GetKeyDown(Key.PageUp))
        {
            Scroll(PageLines);
        }

        if (Input.GetKeyDown(Key.PageDown))
        {
            Scroll(-PageLines);
        }

        if (Input.GetKeyDown(Key.End))
        {
            _scroll = 0;
        }

        if (Input.GetKeyDown(Key.F8))
        {
            ToggleScoreCurveView();
        }

        PostPanelEvents();

        float wheel = Input.ScrollDelta;
        if (wheel != 0f)
        {
            Scroll(wheel > 0f ? 3 : -3);
        }
    }

    // With the console open, F1 to F7 raise the leaderboard and each popup through their own events, so
    // they can be looked at without a server in the state that raises them.
    private static void PostPanelEvents()
    {
        if (Input.GetKeyDown(Key.F1))
        {
            Post(new ShowLeaderboardEvent(false), "leaderboard");
        }
        else if (Input.GetKeyDown(Key.F2))
        {
            Post(new NetworkErrorEvent("Connection failed: the server did not answer in time"), "network error popup");
        }
        else if (Input.GetKeyDown(Key.F3))
        {
            Post(new MaintenanceModeStartedEvent(true, 93_780), "maintenance popup (race end)");
        }
        else if (Input.GetKeyDown(Key.F4))
        {
            Post(new MaintenanceModeStartedEvent(false, null), "maintenance popup (unplanned)");
        }
        else if (Input.GetKeyDown(Key.F5))
        {
            Post(default(MaintenanceModeEndedEvent), "server reset popup");
        }
        else if (Input.GetKeyDown(Key.F6))
        {
            Post(default(ShowMissionPopupEvent), "mission popup");
        }
        else if (Input.GetKeyDown(Key.F7))
        {
            Post(default(InvalidVersionEvent), "new version popup");
        }
    }

    private static void Post(object record, string what)
    {
        Log.Info("Debug console: " + what);
        OrvaneEventBus.Post(record);
    }

    public void DrawScreen(IGraphicsDevice device)
    {
        if (!Visible)
        {
            return;
        }

        float width = device.ScreenWidth;
        float height = device.ScreenHeight;
        float panelHeight = MathF.Round(height * HeightFraction);
        float bottom = height - panelHeight;
        device.DrawQuad(
            Texture2D.WhitePixel,
            UvRect.Full,
            new Vector2(0f, bottom),
            new Vector2(width, bottom),
            new Vector2(width, height),
            new Vector2(0f, height),
            PanelColor);

        Font? font = RenderPipeline.DefaultFont;
        if (font == null)
        {
            return;
        }

        float size = MathF.Max(10f, ReferenceFontSize * height / Screen.ReferenceHeight);
        float lineHeight = size * 1.25f;
        float margin = size * 0.6f;

        device.DrawText(font, TitleText(), new Vector2(margin, height - (margin * 0.5f)), size, TitleColor);

        float textTop = height - (margin * 0.5f) - lineHeight;
        float textBottom = bottom + (margin * 0.5f);
        device.PushClip(0f, textBottom, width, textTop - textBottom);
        try
        {
            lock (_lines.Gate)
            {
                // Newest at the bottom, older ones upwards until the panel is full.
                float y = textBottom + lineHeight;
                for (int back = _scroll; back < _lines.CountUnlocked && y <= textTop + lineHeight; back++)
                {
                    (LogLevel level, string text) = _lines.GetUnlocked(back);
                    device.DrawText(font, text, new Vector2(margin, y), size, ColorOf(level));
                    y += lineHeight;
                }
            }
        }
        finally
        {
            device.PopClip();
        }
    }

    private static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Error => ErrorColor,
        LogLevel.Warning => WarningColor,
        _ => InfoColor,
    };

    // Rebuilt only when the error count moves, so a shown console draws without allocating.
    private string TitleText()
    {
        int errors = ErrorCount;
        if (errors != _titleErrors)
        {
            _titleErrors = errors;
            _title = string.Format(CultureInfo.InvariantCulture, "Debug console   ` closes   PgUp/PgDn scroll   F8 score curve   errors: {0}", errors);
        }

        return _title;
    }

    private void OnLine(LogLevel level, ReadOnlySpan<char> message)
    {
        int added = _lines.Add(level, message);

        // Someone reading back keeps their place as new lines arrive.
        if (_scroll > 0)
        {
            _scroll = Math.Min(_scroll + added, Math.Max(0, _lines.Count - 1));
        }
    }

    /// <summary>
    /// The latest log lines, oldest dropped first. The log may be written from the analytics worker, so
    /// the lines are guarded against that alone. Rows are copied into buffers that later rows reuse, and
    /// a row becomes a string only once the console shows it, so an unopened console costs no garbage.
    /// </summary>
    private sealed class LogLines
    {
        private readonly Line[] _lines = new Line[Capacity];
        private int _first;
        private int _count;
        private int _errorCount;

        public LogLines()
        {
            for (int i = 0; i < _lines.Length; i++)
            {
                _lines[i] = new Line();
            }

            Listener = (level, message) => Add(level, message);
        }

        public object Gate { get; } = new();

        public LineReader Listener { get; }

        public int Count
        {
            get
            {
                lock (Gate)
                {
                    return _count;
                }
            }
        }

        public int CountUnlocked => _count;

        public int ErrorCount
        {
            get
            {
                lock (Gate)
                {
                    return _errorCount;
                }
            }
        }

        /// <summary>Adds a message, one row per line of it; returns the rows added.</summary>
        public int Add(LogLevel level, ReadOnlySpan<char> message)
        {
            lock (Gate)
            {
                if (level == LogLevel.Error)
                {
                    _errorCount++;
                }

                // A stack trace arrives as one message; each of its lines gets a row of its own.
                int rows = 0;
                while (true)
                {
                    int end = message.IndexOf('\n');
                    ReadOnlySpan<char> row = end < 0 ? message : message[..end];
                    AddRow(level, row.TrimEnd('\r'));
                    rows++;
                    if (end < 0 || end + 1 >= message.Length)
                    {
                        return rows;
                    }

                    message = message[(end + 1)..];
                }
            }
        }

        public (LogLevel Level, string Text) Get(int back)
        {
            lock (Gate)
            {
                if ((uint)back >= (uint)_count)
                {
                    throw new ArgumentOutOfRangeException(nameof(back), back, $"the console holds {_count} lines");
                }

                return GetUnlocked(back);
            }
        }

        /// <summary>The line <paramref name="back"/> places back from the newest; the caller holds <see cref="Gate"/>.</summary>
        public (LogLevel Level, string Text) GetUnlocked(int back)
        {
            Line line = _lines[(_first + _count - 1 - back) % Capacity];
            return (line.Level, line.Text);
        }

        private void AddRow(LogLevel level, ReadOnlySpan<char> text)
        {
            Line line;
            if (_count < Capacity)
            {
                line = _lines[(_first + _count) % Capacity];
                _count++;
            }
            else
            {
                line = _lines[_first];
                _first = (_first + 1) % Capacity;
            }

            line.Set(level, text);
        }
    }

    /// <summary>One row: its characters in a buffer of its own, and their string once asked for.</summary>
    private sealed class Line
    {
        // Room for most lines from the start, so filling the console makes no garbage either.
        private char[] _chars = new char[128];
        private int _length;
        private string? _text;

        public LogLevel Level { get; private set; }

        public string Text => _text ??= new string(_chars, 0, _length);

        public void Set(LogLevel level, ReadOnlySpan<char> text)
        {
            if (_chars.Length < text.Length)
            {
                _chars = new char[text.Length];
            }

            text.CopyTo(_chars);
            _length = text.Length;
            _text = null;
            Level = level;
        }
    }
}

using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>
/// One game window and device for all the window tests (drawing, input). Raylib keeps one window per
/// process, and opening it again after closing it is not dependable, so it opens once (as in the game)
/// for the first test class that asks and closes when the test process ends.
/// </summary>
public sealed class GameWindowFixture : IDisposable
{
    /// <summary>The window's title, by which synthetic input finds it.</summary>
    public const string Title = "device test";

    private static readonly object Gate = new();
    private static RaylibWindow? _window;
    private static RaylibGraphicsDevice? _device;

    // Every log line since the window opened, whichever test class opened it.
    private static readonly List<string> _lines = new();
    private static bool _listening;

    public GameWindowFixture()
    {
        if (!XvfbDisplay.CanRun)
        {
            return;
        }

        Log.ConsoleOutput = false;
        lock (Gate)
        {
            if (!_listening)
            {
                _listening = true;
                Log.LineWritten += OnLine;
            }

            if (_window == null)
            {
                _window = RaylibWindow.Open(540, 960, Title);
                _device = new RaylibGraphicsDevice();
            }
        }
    }

    /// <summary>Closes the shared window; the display calls it before it goes away.</summary>
    public static void CloseShared()
    {
        lock (Gate)
        {
            _device?.Dispose();
            _window?.Dispose();
            _device = null;
            _window = null;
            if (_listening)
            {
                _listening = false;
                Log.LineWritten -= OnLine;
            }
        }
    }

    public RaylibGraphicsDevice? Device => _device;

    /// <summary>Every log line since the window opened (Raylib's start-up lines among them).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>Gives the window this size and runs frames until the drawable has it too.</summary>
    public void EnsureWindowSize(int width, int height, Action frame)
    {
        if (GetScreenWidth() == width && GetScreenHeight() == height)
        {
            return;
        }

        SetWindowSize(width, height);
        var waited = Stopwatch.StartNew();
        while ((GetScreenWidth() != width || GetScreenHeight() != height) && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            frame();
        }

        // The new size reaches the drawable a frame or two after the window reports it.
        for (int i = 0; i < 3; i++)
        {
            frame();
        }
    }

    public void Dispose()
    {
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
    }

    private static void OnLine(LogLevel level, string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}

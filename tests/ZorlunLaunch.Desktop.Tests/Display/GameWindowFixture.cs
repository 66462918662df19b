using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>
/// One game window and device for all the drawing tests. Raylib keeps one window per process, and
/// opening it again after closing it is not dependable, so it opens once (as in the game).
/// </summary>
public sealed class GameWindowFixture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly RaylibWindow? _window;

    public GameWindowFixture()
    {
        if (!XvfbDisplay.CanRun)
        {
            return;
        }

        Log.ConsoleOutput = false;
        Log.LineWritten += OnLine;
        _window = RaylibWindow.Open(540, 960, "device test");
        Device = new RaylibGraphicsDevice();
    }

    public RaylibGraphicsDevice? Device { get; }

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
        Log.LineWritten -= OnLine;
        Device?.Dispose();
        _window?.Dispose();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}

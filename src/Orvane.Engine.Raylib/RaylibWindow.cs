using System.Text.RegularExpressions;
using Orvane.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Orvane.Engine.Raylib;

/// <summary>
/// The game's one desktop window: resizable, Escape left to the game (it is not a quit key here),
/// frame pacing from the game's target frame rate, and a borderless full-screen toggle that comes back
/// to the size the window had. Raylib's log goes to ours from before the window opens.
/// </summary>
public sealed partial class RaylibWindow : IDisposable
{
    /// <summary>The smallest window the game area still reads in.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    private static RaylibWindow? _open;
    private int _appliedFrameRate = int.MinValue;
    private bool _disposed;

    private RaylibWindow()
    {
    }

    /// <summary>Whether the window shows borderless at the monitor's size.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>The user asked to close the window (its close button, or the system's shortcut).</summary>
    public bool ShouldClose => WindowShouldClose();

    public bool IsMinimized => IsWindowMinimized();

    public bool IsFocused => IsWindowFocused();

    /// <summary>Opens the window; only one can be open at a time. A display that cannot be opened is a clear error.</summary>
    public static RaylibWindow Open(int width, int height, string title, bool hidden = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, MinWidth);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, MinHeight);
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        if (_open != null)
        {
            throw new InvalidOperationException("A game window is already open.");
        }

        string? noDisplay = DisplayCheck.WhyNoDisplay();
        if (noDisplay != null)
        {
            throw new InvalidOperationException($"The game window could not be opened: {noDisplay}.");
        }

        RaylibLog.Install();
        RaylibLog.LineForwarded += RemoveRaylibOwnCapture;
        // Raylib would otherwise block inside the very poll that notices the window going down, so
        // the host never saw it minimised and never paused the game or its sound: the host decides.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        SetConfigFlags(flags);
        if (SoftwareRasterizer.LimitThreads() is { } threads)
        {
            Log.Info($"Software GL: {threads} rasterising threads");
        }

        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            RaylibLog.LineForwarded -= RemoveRaylibOwnCapture;
            throw new InvalidOperationException(
                "The game window could not be opened (no OpenGL 3.3?); see the raylib lines in the log. Use --headless to run without one.");
        }

        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        _open = new RaylibWindow();
        _open.ApplyTargetFrameRate(Time.TargetFrameRate);
        return _open;
    }

    /// <summary>Gives the window (its title bar, the task bar) the picture <paramref name="icon"/>; GLFW keeps its own copy.</summary>
    public unsafe void SetIcon(Orvane.Engine.Rendering.Texture2D icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        fixed (Orvane.Engine.Rendering.Color32* pixels = icon.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            SetWindowIcon(image);
        }
    }

    /// <summary>Paces frames to <paramref name="framesPerSecond"/> (zero or less: as fast as they run); only calls Raylib on a change.</summary>
    public void ApplyTargetFrameRate(int framesPerSecond)
    {
        int fps = Math.Max(0, framesPerSecond);
        if (fps == _appliedFrameRate)
        {
            return;
        }

        _appliedFrameRate = fps;
        SetTargetFPS(fps);
    }

    /// <summary>Switches between the window and borderless full screen at the monitor's size; the window comes back at its old size and place.</summary>
    public void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        Log.Info(IsFullscreen ? "Full screen" : "Windowed");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        RaylibLog.LineForwarded -= RemoveRaylibOwnCapture;
        if (IsWindowReady())
        {
            CloseWindow();
        }

        _open = null;
    }

    // Raylib saves a capture of its own next to the program when F12 is pressed. The game's F12
    // screenshot goes to the data folder instead, so Raylib's stray copy is removed again.
    private static void RemoveRaylibOwnCapture(string message)
    {
        var match = OwnCaptureLine().Match(message);
        if (!match.Success)
        {
            return;
        }

        string path = match.Groups["path"].Value;
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                Log.Info($"Removed Raylib's own capture {path}; screenshots go to the data folder");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Raylib's own screenshot '{path}' could not be removed: {e.Message}");
        }
    }

    [GeneratedRegex(@"^SYSTEM: \[(?<path>.*[/\\]screenshot\d{3}\.png)\] Screenshot taken successfully$")]
    private static partial Regex OwnCaptureLine();
}

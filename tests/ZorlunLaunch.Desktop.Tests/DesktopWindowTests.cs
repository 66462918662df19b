using System.Diagnostics;
using ZorlunLaunch.Desktop.Tests.Display;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>
/// The desktop game in its own process and real window, driven as a player drives it with synthetic
/// X input; what the game did is read from its window and its log file.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(20);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("zorlun-window-").FullName;
    private Process? _game;

    public DesktopWindowTests(XvfbDisplay display)
    {
        _ = display;
    }

    private string LogPath => Path.Combine(_dataDir, "logs", "game.log");

    public void Dispose()
    {
        if (_game != null)
        {
            if (!_game.HasExited)
            {
                _game.Kill(entireProcessTree: true);
            }

            _game.WaitForExit();
            _game.Dispose();
        }

        Directory.Delete(_dataDir, recursive: true);
    }

    [XInputFact]
    public void Focus_changes_reach_the_game_a_click_presses_its_button_F11_toggles_full_screen_and_F12_saves_a_screenshot()
    {
        string window = Start();

        // Focus moved to the desktop and back: the game hears both. The menu's progression manager is
        // the one that says so, and it comes with the main scene, so focus goes away until it is there.
        WaitFor(
            () =>
            {
                XInput.Run("windowfocus", "--sync", window);
                XInput.Run("windowfocus", "--sync", XInput.RootWindow());
                Thread.Sleep(250);
                return ReadLog().Contains("Application lost focus", StringComparison.Ordinal);
            },
            "the game hearing the focus go",
            StartLimit);
        XInput.Run("windowfocus", "--sync", window);
        WaitForLine("Application gained focus");

        // A new player in race mode is asked for their Zorlun's code; the mouse presses "Practice instead"
        // (the wide button at the foot of the scanner) and the practice game starts.
        Assert.DoesNotContain("StartOffline", ReadLog(), StringComparison.Ordinal);
        XInput.Run("mousemove", "--window", window, "270", "889", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        WaitForLine("StartOffline");

        // F11 fills the display, F11 again gives back the window's own size.
        XInput.Run("key", "F11");
        (int Width, int Height) display = XInput.DisplaySize();
        WaitFor(() => XInput.Size(window) == display, $"the window filling the {display} display");
        XInput.Run("key", "F11");
        WaitFor(() => XInput.Size(window) == (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), "the window's own size again");

        XInput.Run("key", "F12");
        string saved = WaitForLine("Screenshot saved to " + Path.Combine(_dataDir, "screenshots", "zorlun-"));
        string shot = saved[(saved.IndexOf("Screenshot saved to ", StringComparison.Ordinal) + "Screenshot saved to ".Length)..].Trim();
        Assert.True(new FileInfo(shot).Length > 10_000, $"{shot} is missing or nearly empty");
    }

    [ManagedDesktopFact]
    public void Minimised_the_game_is_paused_and_it_resumes_when_the_window_comes_back()
    {
        using var desktop = new ManagedDesktop();
        string window = Start(desktop.Name, "--practice");

        // The practice menu's progression manager is the one that says so, and it comes with the main
        // scene: until it is there, the window goes down and comes back again.
        WaitFor(
            () =>
            {
                XInput.RunOn(desktop.Name, "windowminimize", "--sync", window);
                Thread.Sleep(250);
                if (ReadLog().Contains("Application paused", StringComparison.Ordinal))
                {
                    return true;
                }

                XInput.RunOn(desktop.Name, "windowmap", "--sync", window);
                return false;
            },
            "the game hearing the window go down",
            StartLimit);
        Assert.DoesNotContain("Application resumed", ReadLog(), StringComparison.Ordinal);

        XInput.RunOn(desktop.Name, "windowmap", "--sync", window);
        WaitForLine("Application resumed");
        Assert.False(_game!.HasExited);
    }

    // Starts the windowed game (on the tests' display unless another is named) and returns its window
    // once the first frame is drawn.
    private string Start(string? display = null, params string[] extra)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "ZorlunLaunch.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Raylib's own F12 capture writes into the working folder: keep it in the data folder.
            WorkingDirectory = _dataDir,
        };
        foreach (string arg in new[] { program, "--data-dir", _dataDir }.Concat(extra))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        _game = Process.Start(start) ?? throw new InvalidOperationException("the desktop game did not start");
        _game.OutputDataReceived += (_, _) => { };
        _game.ErrorDataReceived += (_, _) => { };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        WaitForLine(DesktopHost.FirstFrameLine, StartLimit);
        string[] search = ["search", "--sync", "--pid", _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^" + DesktopHost.Title + "$"];
        return XInput.RunOn(display, search).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    private string WaitForLine(string text, TimeSpan? limit = null)
    {
        string? found = null;
        WaitFor(
            () =>
            {
                found = ReadLog().Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
                return found != null;
            },
            $"the log line '{text}'",
            limit);
        return found!;
    }

    private void WaitFor(Func<bool> done, string what, TimeSpan? limit = null)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (_game!.HasExited)
            {
                Assert.Fail($"the game exited ({_game.ExitCode}) while waiting for {what}\n{ReadLog()}");
            }

            Assert.True(waited.Elapsed < (limit ?? WaitLimit), $"gave up waiting for {what}\n{ReadLog()}");
            Thread.Sleep(50);
        }
    }

    private string ReadLog()
    {
        if (!File.Exists(LogPath))
        {
            return string.Empty;
        }

        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

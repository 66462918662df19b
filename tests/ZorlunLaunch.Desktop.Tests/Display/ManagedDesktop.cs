using System.Diagnostics;

namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>
/// A private X display with a window manager (twm) on it: minimising a window is the window manager's
/// work, so only here does a window go down and come back as on a player's desktop. It has its own
/// Xvfb so the other window tests keep their bare display.
/// </summary>
public sealed class ManagedDesktop : IDisposable
{
    private readonly Process _server;
    private readonly int _serverPid;
    private readonly Process _manager;
    private readonly string _folder = Directory.CreateTempSubdirectory("zorlun-twm-").FullName;

    public const string WhyUnavailable = "No window manager to minimise with: twm, Xvfb or xdotool is not installed (apt-get install twm xfonts-base xvfb xdotool).";

    public ManagedDesktop()
    {
        (_server, _serverPid, Name) = XvfbDisplay.StartServer();

        // No title bars and no interactive placement (twm would wait for a click to place each
        // window), and only the core "fixed" font, which every X install has.
        string rc = Path.Combine(_folder, "twmrc");
        File.WriteAllText(rc, string.Join('\n',
            "NoTitle", "RandomPlacement", "UsePPosition \"on\"",
            "TitleFont \"fixed\"", "ResizeFont \"fixed\"", "MenuFont \"fixed\"", "IconFont \"fixed\"", "IconManagerFont \"fixed\"", string.Empty));
        var start = new ProcessStartInfo(Find("twm") ?? throw new InvalidOperationException(WhyUnavailable))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-display");
        start.ArgumentList.Add(Name);
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add(rc);
        start.Environment["LC_ALL"] = "C";
        _manager = Process.Start(start) ?? throw new InvalidOperationException("twm did not start.");
        _manager.OutputDataReceived += (_, _) => { };
        _manager.ErrorDataReceived += (_, _) => { };
        _manager.BeginOutputReadLine();
        _manager.BeginErrorReadLine();

        // twm is up once it has made its icon manager window.
        XInput.RunOn(Name, "search", "--sync", "--name", "TWM Icon Manager");
    }

    /// <summary>The display's name, ":93" say.</summary>
    public string Name { get; }

    /// <summary>Whether twm, Xvfb and xdotool are all here.</summary>
    public static bool CanRun => OperatingSystem.IsLinux() && Find("twm") != null && XvfbDisplay.FindXvfb() != null && Find("xdotool") != null;

    public void Dispose()
    {
        if (!_manager.HasExited)
        {
            _manager.Kill();
            _manager.WaitForExit(5000);
        }

        _manager.Dispose();
        XvfbDisplay.StopServer(_server, _serverPid);
        Directory.Delete(_folder, recursive: true);
    }

    private static string? Find(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>A test that needs a window manager on a private display; skipped, saying why, where it cannot.</summary>
public sealed class ManagedDesktopFactAttribute : FactAttribute
{
    public ManagedDesktopFactAttribute()
    {
        if (!ManagedDesktop.CanRun)
        {
            Skip = ManagedDesktop.WhyUnavailable;
        }
    }
}

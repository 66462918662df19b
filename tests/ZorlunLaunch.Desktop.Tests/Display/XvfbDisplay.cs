using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>
/// An X display for window tests: the one in DISPLAY if set, else a private Xvfb started on a free
/// display number and stopped when the tests end. Software OpenGL (Mesa) is asked for either way.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);
    private readonly Process? _server;
    private readonly int _serverPid;

    public XvfbDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!CanRun)
        {
            // Every display test is skipped then; nothing to start.
            Name = string.Empty;
            return;
        }

        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
        }
        else
        {
            (_server, _serverPid, Name) = StartServer();
        }

        // The window opened in this process reads the native environment, not .NET's copy of it.
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        SetNativeVariable("DISPLAY", Name);
        SetNativeVariable("LIBGL_ALWAYS_SOFTWARE", "1");
    }

    /// <summary>The display's name, ":99" say.</summary>
    public string Name { get; }

    /// <summary>Whether a window test can run here: a display is set, or Xvfb is installed.</summary>
    public static bool CanRun =>
        OperatingSystem.IsLinux() && (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null);

    public const string WhyUnavailable = "No X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";

    public void Dispose()
    {
        GameWindowFixture.CloseShared();
        if (_server != null)
        {
            StopServer(_server, _serverPid);
        }
    }

    /// <summary>
    /// Starts a private Xvfb on a free display number; a small shell minds it and stops it when this
    /// test process goes away, even if it crashed, so no display outlives the tests.
    /// </summary>
    internal static (Process Server, int Pid, string Name) StartServer()
    {
        string xvfb = FindXvfb() ?? throw new InvalidOperationException(WhyUnavailable);
        for (int attempt = 0; ; attempt++)
        {
            int number = FreeDisplayNumber();
            string name = $":{number}";
            string script = $"\"{xvfb}\" {name} -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & x=$!; echo $x; " +
                $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill -TERM $x 2>/dev/null; wait $x";
            var start = new ProcessStartInfo("/bin/sh")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(script);
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            int pid = int.Parse(server.StandardOutput.ReadLine() ?? "0", System.Globalization.CultureInfo.InvariantCulture);
            var waited = Stopwatch.StartNew();
            while (!AcceptsConnections(number))
            {
                if (server.HasExited || waited.Elapsed > StartLimit)
                {
                    break;
                }

                Thread.Sleep(50);
            }

            if (!server.HasExited && AcceptsConnections(number))
            {
                return (server, pid, name);
            }

            // Another test process may have taken the same number a moment before: try the next one.
            server.Dispose();
            if (attempt == 3)
            {
                throw new InvalidOperationException($"Xvfb {name} did not come up within {StartLimit.TotalSeconds} s.");
            }
        }
    }

    /// <summary>Stops a server <see cref="StartServer"/> started, politely, so it removes its lock and socket.</summary>
    internal static void StopServer(Process server, int pid)
    {
        if (!server.HasExited)
        {
            using var stop = Process.Start(new ProcessStartInfo("kill")
            {
                ArgumentList = { "-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                UseShellExecute = false,
            });
            stop?.WaitForExit(5000);
            if (!server.WaitForExit(5000))
            {
                server.Kill(entireProcessTree: true);
            }
        }

        server.Dispose();
    }

    private static bool AcceptsConnections(int number)
    {
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        try
        {
            return Orvane.Engine.Raylib.DisplayCheck.WhyNoDisplay() == null;
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", previous);
        }
    }

    internal static string? FindXvfb()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static int FreeDisplayNumber()
    {
        for (int number = 90; number < 200; number++)
        {
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return number;
            }
        }

        throw new InvalidOperationException("No free X display number between :90 and :199.");
    }

    private static void SetNativeVariable(string name, string value)
    {
        if (NativeSetEnv(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"setenv {name} failed.");
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);
}

using System.Diagnostics;
using ZorlunLaunch.Desktop;
using static Raylib_cs.Raylib;

namespace RenderLoop.Bench;

/// <summary>
/// Time from starting a process to its first drawn frame, over several runs: the desktop game on a
/// warm start (its data folder already holds the baked art, as on every start after the first), and,
/// as the reference in the same run, a bare Raylib-cs window that draws one line of text.
/// </summary>
public static class StartupBenchmark
{
    /// <summary>The argument that makes this program the bare window.</summary>
    public const string BareWindowMode = "bare-window";

    /// <summary>A data folder that already holds the game's baked art: one run without a window bakes it.</summary>
    public static string PrimedDataFolder(string desktopDll)
    {
        string dataDir = Directory.CreateTempSubdirectory("zorlun-startup-").FullName;
        using var prime = Process.Start(Start(desktopDll, "--headless", "--frames", "600", "--data-dir", dataDir))!;
        prime.ErrorDataReceived += (_, _) => { };
        prime.BeginErrorReadLine();
        prime.StandardOutput.ReadToEnd();
        prime.WaitForExit();
        return dataDir;
    }

    /// <summary>One warm start of the game on a primed data folder: milliseconds to its first frame.</summary>
    // The console shows warnings only unless told otherwise; the first-frame line is information.
    public static double RunWarm(string desktopDll, string dataDir) =>
        TimeToFirstFrame(Start(desktopDll, "--frames", "2", "--verbose", "--data-dir", dataDir));

    /// <summary>
    /// The game as the player's package has it (compiled ahead of time, ReadyToRun), published from the
    /// source tree this benchmark was built from into a temporary folder; null (said why) when it cannot be.
    /// </summary>
    public static string? PublishReadyToRun(out string? folder)
    {
        folder = null;
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "ZorlunLaunch.sln")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        }

        if (root == null || !OperatingSystem.IsLinux())
        {
            Console.Out.WriteLine("ReadyToRun start-up skipped: no source tree above this benchmark, or not Linux");
            return null;
        }

        folder = Directory.CreateTempSubdirectory("zorlun-r2r-").FullName;
        var publish = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "publish", Path.Combine(root, "src", "ZorlunLaunch.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", folder })
        {
            publish.ArgumentList.Add(arg);
        }

        using var process = Process.Start(publish)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Out.WriteLine($"ReadyToRun start-up skipped: the publish failed ({process.ExitCode}): {output[^Math.Min(output.Length, 400)..]}");
            return null;
        }

        return Path.Combine(folder, "ZorlunLaunch.Desktop.dll");
    }

    /// <summary>The reference: this program started as a bare window, once.</summary>
    public static double RunBare() =>
        TimeToFirstFrame(Start(Path.Combine(AppContext.BaseDirectory, "RenderLoop.Bench.dll"), BareWindowMode));

    /// <summary>The bare window: open, draw one frame of text, say so, close.</summary>
    public static void BareWindow()
    {
        long started = Stopwatch.GetTimestamp();
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(540, 960, "bare");
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.DarkBlue);
        DrawText("Zorlun Launch", 40, 40, 40, Raylib_cs.Color.White);
        EndDrawing();
        Console.Out.WriteLine($"{DesktopHost.FirstFrameLine} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms after start");
        Console.Out.Flush();
        CloseWindow();
    }

    private static ProcessStartInfo Start(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private static double TimeToFirstFrame(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        double firstFrame = -1;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (firstFrame < 0 && line.StartsWith(DesktopHost.FirstFrameLine, StringComparison.Ordinal))
            {
                firstFrame = clock.Elapsed.TotalMilliseconds;
            }
        }

        process.WaitForExit();
        if (firstFrame < 0)
        {
            throw new InvalidOperationException($"{start.ArgumentList[0]} never reported its first frame (exit code {process.ExitCode})");
        }

        return firstFrame;
    }
}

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

    public static double[] Run(string desktopDll, int runs)
    {
        string dataDir = Directory.CreateTempSubdirectory("zorlun-startup-").FullName;
        try
        {
            // One run without a window bakes the art into the data folder; the measured runs read it.
            using (var prime = Process.Start(Start(desktopDll, "--headless", "--frames", "600", "--data-dir", dataDir))!)
            {
                prime.StandardOutput.ReadToEnd();
                prime.WaitForExit();
            }

            var times = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                // The console shows warnings only unless told otherwise; the first-frame line is information.
                times[i] = TimeToFirstFrame(Start(desktopDll, "--frames", "2", "--verbose", "--data-dir", dataDir));
            }

            return times;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The reference: this program started as a bare window.</summary>
    public static double[] RunBare(int runs)
    {
        string self = Path.Combine(AppContext.BaseDirectory, "RenderLoop.Bench.dll");
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            times[i] = TimeToFirstFrame(Start(self, BareWindowMode));
        }

        return times;
    }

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

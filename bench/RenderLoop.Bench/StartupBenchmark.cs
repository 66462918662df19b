using System.Diagnostics;
using ZorlunLaunch.Desktop;

namespace RenderLoop.Bench;

/// <summary>Time from starting the desktop game's process to its first drawn frame, over several runs.</summary>
public static class StartupBenchmark
{
    public static double[] Run(string desktopDll, int runs)
    {
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            string dataDir = Directory.CreateTempSubdirectory("zorlun-startup-").FullName;
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(desktopDll);
            foreach (string arg in new[] { "--frames", "2", "--data-dir", dataDir })
            {
                start.ArgumentList.Add(arg);
            }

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
            Directory.Delete(dataDir, recursive: true);
            if (firstFrame < 0)
            {
                throw new InvalidOperationException($"the desktop game never reported its first frame (exit code {process.ExitCode})");
            }

            times[i] = firstFrame;
        }

        return times;
    }
}

using System.Diagnostics;
using SystemProcess = System.Diagnostics.Process;
using System.Text.RegularExpressions;

namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>The real server executable in a process of its own, on a free loopback port.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly SystemProcess _process;

    private ServerProcess(SystemProcess process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string dataDir, params string[] extra)
    {
        var process = Start(["serve", "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--no-demo", "--quiet", .. extra]);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(timeout.Token)
                    ?? throw new InvalidOperationException("The server exited before it listened: " + await process.StandardError.ReadToEndAsync());
                var match = Listening().Match(line);
                if (match.Success)
                {
                    // Keep draining its output so the server never blocks on a full pipe.
                    _ = process.StandardOutput.ReadToEndAsync();
                    _ = process.StandardError.ReadToEndAsync();
                    return new ServerProcess(process, new Uri(match.Groups[1].Value));
                }
            }
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Runs an admin verb to its end; its exit code and what it printed.</summary>
    public static async Task<(int Code, string Out, string Error)> RunVerbAsync(params string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);
        return (process.ExitCode, await output, await error);
    }

    /// <summary>Kills the process at once, as a crash or a power cut of the process would.</summary>
    public void Kill()
    {
        // SIGKILL straight away; the server runs in this one process, there is no tree to walk.
        _process.Kill();
        _process.WaitForExit();
    }

    public ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
        return ValueTask.CompletedTask;
    }

    private static SystemProcess Start(string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Repository.ServerDll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // The development settings beside the server, whatever this machine's environment says.
        foreach (var name in new[] { "ZORLUN_ACCESS_TOKEN", "ZORLUN_QR_KEY", "ZORLUN_QR_IV", "ZORLUN_SERVER_DATABASE", "ZORLUN_SERVER_REDIS", "ZORLUN_SERVER_URLS", "ZORLUN_SERVER_DATADIR" })
        {
            info.Environment.Remove(name);
        }

        return SystemProcess.Start(info) ?? throw new InvalidOperationException("The server did not start.");
    }

    [GeneratedRegex(@"^Listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}

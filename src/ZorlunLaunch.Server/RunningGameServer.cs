using Microsoft.Extensions.Hosting;

namespace ZorlunLaunch.Server;

/// <summary>A started server: its real address, its admin commands, and the means to stop it.</summary>
public sealed class RunningGameServer : IAsyncDisposable
{
    private readonly IHost _host;
    private int _stopped;

    internal RunningGameServer(IHost host, Uri baseAddress, IServerAdmin admin)
    {
        _host = host;
        BaseAddress = baseAddress;
        MissionBaseAddress = new Uri(baseAddress.AbsoluteUri.TrimEnd('/') + "/mission/");
        Admin = admin;
    }

    /// <summary>The listen address with its real port, e.g. http://127.0.0.1:54321.</summary>
    public Uri BaseAddress { get; }

    /// <summary><see cref="BaseAddress"/> + "/mission/".</summary>
    public Uri MissionBaseAddress { get; }

    public IServerAdmin Admin { get; }

    internal IServiceProvider Services => _host.Services;

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _host.StopAsync(TimeSpan.FromSeconds(5));
        _host.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}

using Microsoft.Extensions.Hosting;

namespace ZorlunLaunch.Server.Hosting;

/// <summary>
/// Catches the ranking up on failed updates now and then, so a character whose update failed reaches the
/// board even when no further game ends on this process to trigger it.
/// </summary>
public sealed class RankingCatchUp(ServerCore core) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                await core.CatchUpAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}

using System.Data.Common;
using ApiServer.Store;
using Microsoft.Extensions.Hosting;

namespace ApiServer;

/// <summary>Removes expired answers and idle sessions once a minute; lookups check expiry themselves, so a late sweep changes nothing but the store's size.</summary>
internal sealed class StoreSweeper(IApiStore store, ApiServerOptions options) : BackgroundService
{
    private static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period, options.Clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                var now = options.Clock.GetUtcNow();
                try
                {
                    await store.Sweep(now, now - options.SessionIdle);
                }
                catch (DbException e)
                {
                    await options.ErrorLog.WriteLineAsync($"ApiServer: sweeping the store failed: {e.Message}");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // the server stops
        }
    }
}

/*
 * Deletes old idempotency keys in the background, on an hourly timer that runs on the injected
 * clock; the first pass comes one hour after the start.
 */
using Halvora.Services.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halvora.Services;

/// <summary>Forgets idempotency keys older than two days, once an hour (keys are promised for at least a day).</summary>
internal sealed class IdempotencyKeyPurge(ILeaderboardStore store, TimeProvider clock, ILogger<IdempotencyKeyPurge> log) : BackgroundService
{
    private static readonly TimeSpan _keep = TimeSpan.FromDays(2);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), clock);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            // Caught inside the loop, so a database failure costs one pass and the next tick tries
            // again. Cancellation is not caught here and ends the loop at shutdown.
            try
            {
                await store.PurgeIdempotencyKeysAsync((clock.GetUtcNow() - _keep).UtcTicks, stoppingToken);
            }
            catch (Exception error) when (error is System.Data.Common.DbException or InvalidOperationException)
            {
                log.LogWarning("Purging old idempotency keys failed: {Message}", error.Message);
            }
        }
    }
}

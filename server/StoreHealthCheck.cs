/*
 * Answers a health probe with one ping of the leaderboard store: true is healthy, false unhealthy,
 * and an exception from the ping passes to the caller.
 */
using HushGo.Server.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace HushGo.Server;

/// <summary>Healthy when the leaderboard database answers.</summary>
internal sealed class StoreHealthCheck(ILeaderboardStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await store.PingAsync(cancellationToken) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("the database does not answer");
}

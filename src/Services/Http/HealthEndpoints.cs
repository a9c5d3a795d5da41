/*
 * Maps a probe that makes a round trip to the database; when the query throws, no Health is
 * returned and ErrorMiddleware chooses the status of the answer.
 */
using Dapper;
using Dunmarrow.Services.Storage;

namespace Dunmarrow.Services.Http;

/// <summary>/health answers 200 while the database answers, 503 otherwise.</summary>
public static class HealthEndpoints
{
    public sealed record Health(string Status, string Database);

    public static void MapHealth(this IEndpointRouteBuilder app) =>
        app.MapGet("/health", async (Db db, CancellationToken ct) =>
        {
            await db.RunAsync(c => c.ExecuteScalarAsync<long>("SELECT 1"), ct);
            return new Health("Healthy", db.Storage.Provider);
        }).DisableRateLimiting();
}

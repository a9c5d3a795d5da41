/*
 * Sets up the rate limiter: a request must pass the bucket of its address and, when a caller is
 * known, that caller's bucket too. The caller is read from the request, so SessionMiddleware has
 * to run before the limiter or the second bucket is skipped. Refusals are written through
 * ErrorWriter in the same shape as other failures.
 */
using System.Threading.RateLimiting;
using Dunmarrow.Contracts.Errors;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Http;

/// <summary>Token buckets per client address and per signed-in player; either refusing answers RateLimited.</summary>
public static class RateLimits
{
    public static void Configure(RateLimiterOptions options)
    {
        // The caller's kind is part of the key, so a player and a platform account with equal ids
        // do not share a bucket.
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Bucket("address:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown"), Settings(context).RateLimitPerAddress)),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Caller.Of(context) is { } caller
                    ? Bucket(caller.Kind + ":" + caller.Id, Settings(context).RateLimitPerPlayer)
                    : RateLimitPartition.GetNoLimiter("anonymous")));
        options.OnRejected = (rejected, _) =>
        {
            // One second matches the replenishment period below.
            rejected.HttpContext.Response.Headers.RetryAfter = "1";
            return new ValueTask(ErrorWriter.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, Reasons.RateLimited,
                "Too many requests; slow down."));
        };
    }

    private static ServiceOptions Settings(HttpContext context) =>
        context.RequestServices.GetRequiredService<IOptions<ServiceOptions>>().Value;

    /// <summary>
    /// With perSecond at 10 a bucket holds 20 tokens and regains 10 a second, so a burst of 20
    /// passes after a pause. Zero or less switches the limit off. A queue of 0 refuses at once
    /// instead of holding the request.
    /// </summary>
    private static RateLimitPartition<string> Bucket(string key, int perSecond) => perSecond <= 0
        ? RateLimitPartition.GetNoLimiter(key)
        : RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perSecond * 2,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}

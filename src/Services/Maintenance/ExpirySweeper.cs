using Dapper;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Lobbies;
using Dunmarrow.Services.Storage;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Maintenance;

/// <summary>
/// Deletes what has run out: lobbies without a heartbeat (with their allocations), sessions, codes and
/// allocations past their lifetime. Reads already ignore such rows; this only reclaims the space, so any
/// instance may run it, and a failed round is simply tried again.
/// </summary>
public sealed partial class ExpirySweeper(LobbyStore lobbies, Db db, TimeProvider clock, IOptions<ServiceOptions> options,
    ILogger<ExpirySweeper> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(options.Value.SweepInterval, stoppingToken);
                await SweepOnceAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                LogSweepFailed(logger, e.GetType().Name, e.Message);
            }
        }
    }

    public async Task SweepOnceAsync(CancellationToken cancellationToken)
    {
        await lobbies.SweepAsync(cancellationToken);
        long now = clock.NowMs();
        await db.InTransactionAsync(async (c, t) =>
        {
            // A player's session is kept through its refresh window, so a remembered sign-in can be renewed.
            await c.ExecuteAsync("DELETE FROM sessions WHERE expires_at <= @oldest",
                new { oldest = now - (long)options.Value.SessionRefreshWindow.TotalMilliseconds }, t);
            await c.ExecuteAsync("DELETE FROM platform_sessions WHERE expires_at <= @now", new { now }, t);
            await c.ExecuteAsync("DELETE FROM platform_codes WHERE expires_at <= @now", new { now }, t);
            await c.ExecuteAsync(
                "DELETE FROM relay_connections WHERE allocation_id IN (SELECT id FROM relay_allocations WHERE expires_at <= @now)", new { now }, t);
            return await c.ExecuteAsync("DELETE FROM relay_allocations WHERE expires_at <= @now", new { now }, t);
        }, cancellationToken);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Expiry sweep failed, will retry: {ExceptionType}: {ExceptionMessage}")]
    private static partial void LogSweepFailed(ILogger logger, string exceptionType, string exceptionMessage);
}

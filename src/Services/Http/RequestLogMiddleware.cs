using System.Diagnostics;

namespace Dunmarrow.Services.Http;

/// <summary>
/// One structured line per request: method, route template, status, time, caller. The route template
/// rather than the path, and never headers or bodies, so no token, code or password reaches a log.
/// </summary>
public sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                string route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
                Log(logger, context.Request.Method, route, context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, Caller.Of(context)?.Id ?? "-");
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Route} {Status} {ElapsedMs:0.0} ms caller {Caller}")]
    private static partial void Log(ILogger logger, string method, string route, int status, double elapsedMs, string caller);
}

/*
 * Wraps the rest of the pipeline and answers what went wrong in it. Two cases end as JSON: a
 * response that came back with a status of 400 or more and no body, and an exception thrown by a
 * later step. Classify turns the exception into status, reason and message, and ErrorWriter sends
 * them. Both cases need a response that has not started, because its status and headers cannot
 * change after that.
 */
using System.Text.Json;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Services.Storage;

namespace Dunmarrow.Services.Http;

/// <summary>
/// Turns every failure into the JSON error shape: the service's own reasons, malformed or oversized
/// requests, and a database that cannot be reached. Nothing a client sends brings the process down.
/// </summary>
public sealed partial class ErrorMiddleware(RequestDelegate next, IStorage storage, ILogger<ErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            // A started response or a declared length means an answer has been written already,
            // and that one is left as it is.
            if (context.Response is { HasStarted: false, StatusCode: >= 400 } response && response.ContentLength is null)
                await ErrorWriter.WriteAsync(context, response.StatusCode, ErrorWriter.ReasonOf(response.StatusCode),
                    response.StatusCode == StatusCodes.Status404NotFound ? "There is no such endpoint." : "The request was refused.");
        }
        catch (Exception exception) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            var (status, reason, message) = Classify(exception);
            // Failures below 500 are answers to the client's own request and are not logged here.
            if (status >= 500)
                LogFailure(logger, exception.GetType().Name, exception.Message);
            // Drops the headers and status set before the failure, so they do not go out with the
            // error body.
            context.Response.Clear();
            await ErrorWriter.WriteAsync(context, status, reason, message);
        }
    }

    /// <summary>
    /// The first matching arm wins: the 413 arm must stand before the general one for bad requests,
    /// and a ServiceException keeps its own status even when a timeout lies inside it.
    /// </summary>
    private (int, string, string) Classify(Exception exception) => exception switch
    {
        ServiceException service => (service.Status, service.Reason, service.Message),
        BadHttpRequestException bad when bad.StatusCode == StatusCodes.Status413PayloadTooLarge =>
            (bad.StatusCode, Reasons.RequestTooLarge, "The request body is too large."),
        BadHttpRequestException bad => (StatusCodes.Status400BadRequest, Reasons.InvalidRequest, Plain(bad)),
        JsonException => (StatusCodes.Status400BadRequest, Reasons.InvalidRequest, "The request body is not valid JSON."),
        _ when IsUnavailable(exception) =>
            (StatusCodes.Status503ServiceUnavailable, Reasons.ServiceUnavailable, "The database cannot be reached; try again shortly."),
        _ => (StatusCodes.Status500InternalServerError, Reasons.InternalError, "The service failed to answer."),
    };

    /// <summary>
    /// Walks the chain of inner exceptions, since the socket or timeout failure that tells the
    /// cause may be wrapped in another one.
    /// </summary>
    private bool IsUnavailable(Exception exception)
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (storage.IsUnavailable(e) || e is TimeoutException or System.Net.Sockets.SocketException)
                return true;
        }
        return false;
    }

    private static string Plain(BadHttpRequestException bad) =>
        bad.InnerException is JsonException ? "The request body is not valid JSON." : "The request is malformed.";

    [LoggerMessage(Level = LogLevel.Error, Message = "Request failed: {ExceptionType}: {ExceptionMessage}")]
    private static partial void LogFailure(ILogger logger, string exceptionType, string exceptionMessage);
}

using Dunmarrow.Contracts.Errors;

namespace Dunmarrow.Services.Http;

/// <summary>Writes the one JSON shape of a failure.</summary>
public static class ErrorWriter
{
    public static Task WriteAsync(HttpContext context, int status, string reason, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorBody(reason, message));
    }

    /// <summary>The reason of a failure the framework answered without a body (unknown route, wrong method).</summary>
    public static string ReasonOf(int status) => status switch
    {
        StatusCodes.Status401Unauthorized => Reasons.InvalidSession,
        StatusCodes.Status403Forbidden => Reasons.Forbidden,
        StatusCodes.Status404NotFound => Reasons.NotFound,
        StatusCodes.Status413PayloadTooLarge => Reasons.RequestTooLarge,
        StatusCodes.Status429TooManyRequests => Reasons.RateLimited,
        StatusCodes.Status503ServiceUnavailable => Reasons.ServiceUnavailable,
        _ => Reasons.InvalidRequest,
    };
}

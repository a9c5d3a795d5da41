using Dunmarrow.Contracts.Errors;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Http;

/// <summary>
/// Refuses a body over the limit before it is read, and caps a body of unknown length while it is read
/// (the server then fails the read, which the error middleware answers as too large).
/// </summary>
public sealed class BodySizeMiddleware(RequestDelegate next, IOptions<ServiceOptions> options)
{
    public Task InvokeAsync(HttpContext context)
    {
        long limit = options.Value.MaxRequestBodyBytes;
        if (context.Request.ContentLength > limit)
            return ErrorWriter.WriteAsync(context, StatusCodes.Status413PayloadTooLarge, Reasons.RequestTooLarge,
                $"The request body is larger than {limit} bytes.");
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
            feature.MaxRequestBodySize = limit;
        return next(context);
    }
}

/*
 * Builds ServiceException values with fixed 4xx statuses for ErrorMiddleware to turn into answers;
 * the methods return the exception and do not throw it, so a caller must write throw, which also
 * lets them stand after ?? and in switch arms.
 */
using Dunmarrow.Contracts.Errors;

namespace Dunmarrow.Services.Http;

/// <summary>Short ways to raise the failures the endpoints share.</summary>
public static class Fail
{
    public static ServiceException Invalid(string message) => new(StatusCodes.Status400BadRequest, Reasons.InvalidRequest, message);

    public static ServiceException NotFound(string reason, string message) => new(StatusCodes.Status404NotFound, reason, message);

    public static ServiceException Conflict(string reason, string message) => new(StatusCodes.Status409Conflict, reason, message);

    public static ServiceException Forbidden(string message) => new(StatusCodes.Status403Forbidden, Reasons.Forbidden, message);

    public static ServiceException Unauthorized(string reason, string message) => new(StatusCodes.Status401Unauthorized, reason, message);
}

namespace Dunmarrow.Services.Http;

/// <summary>A failure the client should see: an HTTP status and a reason name from <see cref="Contracts.Errors.Reasons"/>.</summary>
public sealed class ServiceException(int status, string reason, string message) : Exception(message)
{
    public int Status { get; } = status;

    public string Reason { get; } = reason;
}

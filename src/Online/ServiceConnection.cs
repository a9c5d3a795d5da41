/*
 * Carries the JSON calls of the online service classes over one HttpClient. A call goes from
 * SendAsync into the retry loop, which builds a request per attempt and returns a successful
 * response or throws the exception made by the caller's factory. The tokens are kept here for the
 * service classes to share, but SendAsync takes its token as an argument.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Dunmarrow.Contracts.Errors;

namespace Dunmarrow.Online;

/// <summary>
/// The HTTP line to the back-end service, shared by the service classes: JSON calls with the current
/// session or platform token, retries of transient failures, and failures turned into typed exceptions.
/// </summary>
public sealed class ServiceConnection : IDisposable
{
    /// <summary>
    /// Lets a service class choose its own exception type. The status is 0 when no HTTP answer
    /// arrived.
    /// </summary>
    public delegate OnlineException FailureFactory(string reason, string message, int status, Exception? inner);

    private readonly HttpClient http;
    private readonly RetryPolicy retry;

    public ServiceConnection(Uri baseAddress, RetryPolicy? retry = null, HttpMessageHandler? handler = null)
    {
        // HttpClient takes ownership of a handler given here, so disposing this connection
        // disposes the handler too.
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseAddress;
        this.retry = retry ?? new RetryPolicy();
        // HttpClient refuses a change of timeout once a request has started, so it is set here. It
        // covers one attempt, not the whole series with its pauses.
        http.Timeout = this.retry.Timeout ?? RetryPolicy.DefaultTimeout;
    }

    public Uri BaseAddress => http.BaseAddress!;

    /// <summary>The back-end session's token, set by <see cref="AuthenticationService"/>.</summary>
    public string? SessionToken { get; internal set; }

    /// <summary>The platform account's token, set by <see cref="PlatformAccountService"/>.</summary>
    public string? PlatformToken { get; internal set; }

    /// <summary>
    /// The token is a parameter because ResumeAsync must try a remembered token before it stores it
    /// as the current one.
    /// </summary>
    internal async Task<T> SendAsync<T>(HttpMethod method, string path, object? body, string? token, FailureFactory fail,
        CancellationToken cancellationToken)
    {
        using var response = await SendWithRetriesAsync(method, path, body, token, fail, cancellationToken);
        // Decided before the body is read, since parsing an empty body as JSON would throw.
        if (typeof(T) == typeof(NoContent))
            return default!;
        return await response.Content.ReadFromJsonAsync<T>(ContractJson.Options, cancellationToken)
            ?? throw fail(Reasons.InvalidRequest, "The service answered with an empty body.", (int)response.StatusCode, null);
    }

    /// <summary>
    /// A successful response is returned undisposed and SendAsync disposes it. With the default
    /// policy there are up to four attempts, with pauses of 200, 400 and 800 ms between them.
    /// </summary>
    private async Task<HttpResponseMessage> SendWithRetriesAsync(HttpMethod method, string path, object? body, string? token,
        FailureFactory fail, CancellationToken cancellationToken)
    {
        for (int attempt = 1; ; attempt++)
        {
            HttpResponseMessage? response = null;
            Exception? transport = null;
            try
            {
                response = await http.SendAsync(Request(method, path, body, token), cancellationToken);
                if (response.IsSuccessStatusCode)
                    return response;
                // A 404 throws on the first attempt; a 503 falls through to the pause until the
                // attempts run out, then throws with its own status.
                if (!IsTransient(response.StatusCode) || attempt >= retry.MaxAttempts)
                    throw await FailureAsync(response, fail, cancellationToken);
            }
            catch (HttpRequestException e)
            {
                // Kept rather than thrown, so that the check below the try decides between another
                // attempt and giving up.
                transport = e;
            }
            catch (TaskCanceledException e) when (!cancellationToken.IsCancellationRequested)
            {
                transport = e; // the client's own timeout
            }
            finally
            {
                // Runs after FailureAsync has read the body of a refused call, and before the
                // pause of a repeated one.
                if (response is { IsSuccessStatusCode: false })
                    response.Dispose();
            }
            if (transport is not null && attempt >= retry.MaxAttempts)
                throw fail(Reasons.ServiceUnavailable, "The service cannot be reached: " + transport.Message, 0, transport);
            await Task.Delay(retry.DelayBefore(attempt), cancellationToken);
        }
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, object? body, string? token)
    {
        // Built anew for each attempt, because HttpClient will not send the same request message
        // twice.
        var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The runtime type is named because the static type here is just object.
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType(), options: ContractJson.Options);
        return request;
    }

    private static bool IsTransient(HttpStatusCode status) =>
        status is HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout;

    private static async Task<OnlineException> FailureAsync(HttpResponseMessage response, FailureFactory fail, CancellationToken cancellationToken)
    {
        ErrorBody? error = null;
        try
        {
            error = await response.Content.ReadFromJsonAsync<ErrorBody>(ContractJson.Options, cancellationToken);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            // Not the service's error shape (a proxy's page, say): fall back to the status.
        }
        // Without a reason in the body the status name stands in, so a bare 404 gives "NotFound".
        string reason = string.IsNullOrEmpty(error?.Reason) ? response.StatusCode.ToString() : error.Reason;
        return fail(reason, error?.Message ?? $"The service answered {(int)response.StatusCode}.", (int)response.StatusCode, null);
    }

    public void Dispose() => http.Dispose();

    /// <summary>Marks a call whose answer has no body.</summary>
    internal readonly struct NoContent;
}

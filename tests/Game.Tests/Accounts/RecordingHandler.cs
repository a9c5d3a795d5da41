/*
 * Lets tests count or search the requests a client sends while they still go out over a real
 * connection.
 */
using System.Net.Http;

namespace Dunmarrow.Game.Tests.Accounts;

/// <summary>Passes a client's requests on and keeps each one as "METHOD /path body", in order.</summary>
internal sealed class RecordingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly List<string> requests = [];

    public IReadOnlyList<string> Requests
    {
        // Returns a copy made under the lock, so a test can enumerate it while further requests
        // are being added.
        get { lock (requests) return [.. requests]; }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Reading the body buffers it, so the same content can still be sent afterwards.
        string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (requests) requests.Add($"{request.Method} {request.RequestUri!.AbsolutePath} {body}");
        return await base.SendAsync(request, cancellationToken);
    }
}

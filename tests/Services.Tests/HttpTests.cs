/*
 * Checks the HTTP edge by sending requests over a real socket to a service on SQLite. Each test
 * starts its own TestService, so body limits, rate limits and players set up for one test do not
 * touch another. Refusals are checked by status and reason, and where it matters an ordinary
 * request follows to show that the service still answers.
 */
using System.Net;
using System.Text;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Platform;
using Dunmarrow.Services.Tests.Fixtures;
using Microsoft.Extensions.Logging;

namespace Dunmarrow.Services.Tests;

/// <summary>The HTTP edge, through Kestrel on a free loopback port: limits, malformed input, health, metrics and logs.</summary>
public sealed class HttpTests
{
    /// <summary>
    /// Sends the text as it stands under a JSON content type, so broken JSON can go out too.
    /// </summary>
    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// The rows are JSON cut short, an array in place of an object, text in place of a number, an
    /// empty body, an unknown route, an id that is no GUID, and a known path with the wrong method.
    /// A null body sends no content at all, while "" sends an empty one labelled as JSON.
    /// </summary>
    [Theory]
    [InlineData("POST", "/v1/lobbies", "{\"name\":", HttpStatusCode.BadRequest, Reasons.InvalidRequest)]
    [InlineData("POST", "/v1/lobbies", "[1,2,3]", HttpStatusCode.BadRequest, Reasons.InvalidRequest)]
    [InlineData("POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":\"six\"}", HttpStatusCode.BadRequest, Reasons.InvalidRequest)]
    [InlineData("POST", "/v1/lobbies", "", HttpStatusCode.BadRequest, Reasons.InvalidRequest)]
    [InlineData("GET", "/v1/nothing/here", null, HttpStatusCode.NotFound, Reasons.NotFound)]
    [InlineData("POST", "/v1/relay/allocations/not-a-guid/join-code", null, HttpStatusCode.NotFound, Reasons.NotFound)]
    [InlineData("PUT", "/v1/lobbies/query", "{}", HttpStatusCode.MethodNotAllowed, Reasons.InvalidRequest)]
    public async Task Malformed_requests_get_a_reason_and_the_service_keeps_answering(string method, string path, string? body,
        HttpStatusCode status, string reason)
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true);
        // The requests carry a valid session, so a refusal comes from the request itself and not
        // from a missing sign-in.
        var player = await service.NewPlayerAsync();
        (await player.SendAsync(new HttpMethod(method), path, body is null ? null : Json(body))).Fails(status, reason);
        (await player.GetAsync("/v1/players/me")).Succeeds();
    }

    [Fact]
    public async Task A_body_of_the_wrong_content_type_is_an_invalid_request()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true);
        // The JSON is well formed and the route takes anonymous callers; the text/plain label
        // alone must bring the 415.
        var reply = await service.Anonymous.PostAsync("/v1/auth/anonymous", new StringContent("{\"deviceSecret\":\"x\"}", Encoding.UTF8, "text/plain"));
        reply.Fails(HttpStatusCode.UnsupportedMediaType, Reasons.InvalidRequest);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_oversized_body_is_refused_whether_or_not_its_length_is_announced(bool announced)
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true, settings: new() { ["Service:MaxRequestBodyBytes"] = "4096" });
        var player = await service.NewPlayerAsync();
        // The body comes to 10,026 bytes, well over the limit of 4096, and would otherwise be
        // well-formed JSON.
        string body = "{\"name\":\"" + new string('x', 10_000) + "\",\"maxPlayers\":4}";
        // With a known length the server can refuse by the header. StreamContent cannot tell the
        // length of a stream that does not seek, so the second form goes out chunked and the
        // server has to count the bytes as they arrive.
        HttpContent content = announced ? Json(body) : new StreamContent(new UnannouncedStream(Encoding.UTF8.GetBytes(body)));
        // StreamContent sets no content type of its own, and without one the request could be
        // refused for its media type instead of its size.
        content.Headers.ContentType = new("application/json");

        (await player.PostAsync("/v1/lobbies", content)).Fails(HttpStatusCode.RequestEntityTooLarge, Reasons.RequestTooLarge);
        (await player.GetAsync("/v1/players/me")).Succeeds();
    }

    [Fact]
    public async Task A_player_over_his_rate_is_refused_while_others_go_on()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true, settings: new() { ["Service:RateLimitPerPlayer"] = "2" });
        var busy = await service.NewPlayerAsync();
        // Both players come from the same address. The limit per address is off by default, so the
        // busy player's traffic cannot count against this one.
        var calm = await service.NewPlayerAsync();

        var replies = new List<Reply>();
        for (int i = 0; i < 10; i++)
            replies.Add(await busy.GetAsync("/v1/players/me"));

        // Ten requests against a limit of 2 must give both outcomes. The exact split is left open,
        // so the test does not depend on how the limiter spreads its permits over time.
        Assert.Contains(replies, r => r.Status == HttpStatusCode.OK);
        Assert.Contains(replies, r => r.Status == HttpStatusCode.TooManyRequests && r.Reason == Reasons.RateLimited);
        (await calm.GetAsync("/v1/players/me")).Succeeds();
    }

    [Fact]
    public async Task One_address_over_its_rate_is_refused()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true, settings: new() { ["Service:RateLimitPerAddress"] = "3" });
        var replies = new List<Reply>();
        // These requests have no session, so they get 401 within the limit and 429 beyond it: the
        // address limit also holds for callers who are not signed in.
        for (int i = 0; i < 12; i++)
            replies.Add(await service.Anonymous.GetAsync("/v1/players/me"));
        Assert.Contains(replies, r => r.Status == HttpStatusCode.Unauthorized);
        Assert.Contains(replies, r => r.Status == HttpStatusCode.TooManyRequests && r.Reason == Reasons.RateLimited);
    }

    [Fact]
    public async Task Health_and_metrics_answer()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true);
        Assert.Contains("Healthy", (await service.Anonymous.GetAsync("/health")).Body);
        // Signing in calls /v1/auth/anonymous, which gives the metrics a request whose path can be
        // looked for below.
        await service.NewPlayerAsync();
        string metrics = (await service.Anonymous.GetAsync("/metrics")).Body;
        Assert.Contains("http_requests_received_total", metrics);
        Assert.Contains("/v1/auth/anonymous", metrics);
    }

    [Fact]
    public async Task No_token_code_password_or_device_secret_reaches_any_log()
    {
        var capture = new LogCapture();
        // The settings lower the level from the default "Warning" to "Trace" and the filter lets
        // everything through, so a secret written at the lowest level would be caught as well.
        await using var service = await TestService.StartAsync("sqlite", kestrel: true,
            settings: new() { ["Logging:LogLevel:Default"] = "Trace", ["Logging:LogLevel:Microsoft"] = "Trace" },
            configure: b => b.Logging.AddProvider(capture).AddFilter(_ => true));
        string secret = Api.NewDeviceSecret();
        var session = await service.Anonymous.SignInAsync(secret);
        var player = service.Anonymous.As(session.SessionToken);
        (await service.Anonymous.PostAsync("/v1/platform/accounts", new CreatePlatformAccountRequest("anvil", "hunter2hunter2", "Anvil"))).Succeeds();
        var platform = (await service.Anonymous.PostAsync("/v1/platform/sessions", new PlatformSignInRequest("anvil", "hunter2hunter2")))
            .As<PlatformSessionResponse>();
        // The code is then sent twice: the first use links the account and the second is refused.
        // Both the success and the failure path have thus handled it before the logs are read.
        string code = (await service.Anonymous.As(platform.Token).PostAsync("/v1/platform/auth-codes")).As<AuthCodeResponse>().Code;
        (await player.PostAsync("/v1/auth/link/platform", new AuthCodeRequest(code))).Succeeds();
        (await player.PostAsync("/v1/auth/link/platform", new AuthCodeRequest(code))).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidAuthCode);
        var refreshed = (await player.PostAsync("/v1/auth/refresh")).As<SessionResponse>();

        string logs = string.Join('\n', capture.Lines);
        // Proves that requests were captured at all; with an empty capture the checks below would
        // pass without meaning anything.
        Assert.Contains("/v1/auth/link/platform", logs);
        foreach (string value in new[] { secret, session.SessionToken, refreshed.SessionToken, platform.Token, code, "hunter2hunter2" })
            Assert.DoesNotContain(value, logs);
    }

    /// <summary>A body sent chunked, without a Content-Length.</summary>
    private sealed class UnannouncedStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent asks this before it works out a length; false leaves the request without
        /// one.
        /// </summary>
        public override bool CanSeek => false;
    }
}

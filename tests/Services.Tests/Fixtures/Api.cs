/*
 * Sends requests to the service as one caller and returns the status with the raw body. The verb
 * methods all go through Api.SendAsync, which adds the bearer token and serializes the body; Reply
 * then checks the status or parses the body on demand. An error status does not throw, so tests
 * can assert on it, but a broken connection still surfaces as an exception from HttpClient.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Contracts.Errors;

namespace Dunmarrow.Services.Tests.Fixtures;

/// <summary>Raw JSON calls as one caller (a session token, a platform token, or none).</summary>
public sealed class Api(HttpClient http, string? token)
{
    /// <summary>
    /// Enums travel as names. Reply reads with the same options, so both directions agree.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { Converters = { new JsonStringEnumConverter() } };

    public string PlayerId { get; init; } = "";

    public string PlayerName { get; init; } = "";

    public string? Token => token;

    public static string NewDeviceSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public Task<Reply> GetAsync(string path) => SendAsync(HttpMethod.Get, path, null);

    public Task<Reply> PostAsync(string path, object? body = null) => SendAsync(HttpMethod.Post, path, body);

    public Task<Reply> PutAsync(string path, object? body) => SendAsync(HttpMethod.Put, path, body);

    public Task<Reply> PatchAsync(string path, object? body) => SendAsync(HttpMethod.Patch, path, body);

    public Task<Reply> DeleteAsync(string path) => SendAsync(HttpMethod.Delete, path, null);

    public async Task<Reply> SendAsync(HttpMethod method, string path, object? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Ready-made HttpContent goes out unchanged, which lets tests send invalid bodies.
        // Anything else is serialized by its run-time type, since the declared type is only
        // object.
        if (body is not null)
            request.Content = body as HttpContent ?? JsonContent.Create(body, body.GetType(), options: Json);
        using var response = await http.SendAsync(request);
        // The body is read in full here, because the response is disposed on return.
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<SessionResponse> SignInAsync(string deviceSecret) =>
        (await PostAsync("/v1/auth/anonymous", new AnonymousSignInRequest(deviceSecret))).As<SessionResponse>();

    /// <summary>
    /// Same connection and player details; only the token differs.
    /// </summary>
    public Api As(string newToken) => new(http, newToken) { PlayerId = PlayerId, PlayerName = PlayerName };
}

public sealed record Reply(HttpStatusCode Status, string Body)
{
    public T As<T>()
    {
        Assert.True((int)Status < 300, $"Expected success, got {(int)Status}: {Body}");
        return JsonSerializer.Deserialize<T>(Body, Api.Json)!;
    }

    public string Reason => JsonSerializer.Deserialize<ErrorBody>(Body, Api.Json)?.Reason ?? "";

    /// <summary>Asserts a failure with this status and reason.</summary>
    public void Fails(HttpStatusCode status, string reason)
    {
        // Reason is parsed only if the status matches, so a wrong status with a body that is not
        // JSON gives this message and not a JsonException.
        Assert.True(status == Status && reason == Reason, $"Expected {(int)status} {reason}, got {(int)Status}: {Body}");
    }

    public void Succeeds() => Assert.True((int)Status < 300, $"Expected success, got {(int)Status}: {Body}");
}

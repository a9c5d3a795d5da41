/*
 * Exercises anonymous sign-in, session lifetime and player names through the service's HTTP
 * interface. Each test starts a service and mostly works through a client that carries one session
 * token; As gives a client with another token, which is how old and new sessions are compared.
 * Tests that take a storage run once for each one listed, the rest on SQLite alone. Expiry is
 * reached by advancing the service's clock, not by waiting.
 */
using System.Net;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Services.Tests.Fixtures;

namespace Dunmarrow.Services.Tests;

public sealed class SignInTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task A_device_secret_always_signs_in_the_same_player_and_names_him_with_a_suffix(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        string secret = Api.NewDeviceSecret();
        var first = await service.Anonymous.SignInAsync(secret);
        var again = await service.Anonymous.SignInAsync(secret);
        var other = await service.Anonymous.SignInAsync(Api.NewDeviceSecret());

        Assert.Equal(first.PlayerId, again.PlayerId);
        // The secret stands for the player, while each sign-in opens a session with a token of its
        // own.
        Assert.NotEqual(first.SessionToken, again.SessionToken);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.Matches(@"^[A-Za-z]+#\d{4}$", first.PlayerName);
        // Asks with the second token but compares with the first reply, so signing in again must
        // not have changed the name.
        var me = (await service.Anonymous.As(again.SessionToken).GetAsync("/v1/players/me")).As<PlayerInfo>();
        Assert.Equal((first.PlayerId, first.PlayerName), (me.PlayerId, me.Name));
        Assert.Empty(me.Identities);
    }

    /// <summary>
    /// Too short, missing, a number instead of a string, and no JSON at all: a body that can't be
    /// parsed must get the same status and reason as one that fails validation.
    /// </summary>
    [Theory]
    [InlineData("{\"deviceSecret\":\"short\"}")]
    [InlineData("{}")]
    [InlineData("{\"deviceSecret\":42}")]
    [InlineData("not json")]
    public async Task A_missing_short_or_malformed_device_secret_is_an_invalid_request(string body)
    {
        await using var service = await TestService.StartAsync("sqlite");
        var reply = await service.Anonymous.PostAsync("/v1/auth/anonymous", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        reply.Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Refreshing_a_session_replaces_its_token_and_signing_out_ends_it(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var player = await service.NewPlayerAsync();

        // The client keeps sending its old token after this, so the two refusals below show that
        // the old token neither works nor refreshes again.
        var refreshed = (await player.PostAsync("/v1/auth/refresh")).As<SessionResponse>();
        Assert.Equal(player.PlayerId, refreshed.PlayerId);
        (await player.GetAsync("/v1/players/me")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
        (await player.PostAsync("/v1/auth/refresh")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);

        var current = player.As(refreshed.SessionToken);
        (await current.GetAsync("/v1/players/me")).Succeeds();
        (await current.PostAsync("/v1/auth/sign-out")).Succeeds();
        (await current.GetAsync("/v1/players/me")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
    }

    [Fact]
    public async Task A_session_expires_after_its_lifetime_and_can_be_renewed_only_within_the_refresh_window()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var player = await service.NewPlayerAsync();
        // 59 minutes are within the lifetime and the 2 added below make 61, which are past it. The
        // successful call in between does not extend the session.
        service.Clock.Advance(TimeSpan.FromMinutes(59));
        (await player.GetAsync("/v1/players/me")).Succeeds();
        service.Clock.Advance(TimeSpan.FromMinutes(2));
        (await player.GetAsync("/v1/players/me")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);

        // Days away: the remembered session is exchanged once, for a token that works for every call.
        service.Clock.Advance(TimeSpan.FromDays(20));
        // The sweep comes before the refresh to show that it spares a session that has expired but
        // can still be renewed.
        await service.SweepAsync();
        var renewed = (await player.PostAsync("/v1/auth/refresh")).As<SessionResponse>();
        (await player.As(renewed.SessionToken).GetAsync("/v1/players/me")).Succeeds();
        (await player.PostAsync("/v1/auth/refresh")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);

        // Past the window the token is gone for good.
        service.Clock.Advance(TimeSpan.FromDays(31));
        // These 31 days count from the renewal, and the renewed token is now refused even for a
        // refresh.
        await service.SweepAsync();
        (await player.As(renewed.SessionToken).PostAsync("/v1/auth/refresh")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
    }

    /// <summary>
    /// No header, two bearer tokens that were never issued, and another scheme all get the same
    /// answer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Bearer nonsense")]
    [InlineData("Bearer s_forgedtokenthatwasneverissuedbytheservice0000")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task Requests_without_a_valid_session_are_refused(string authorization)
    {
        await using var service = await TestService.StartAsync("sqlite");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me");
        // The empty case sends no header. The others skip validation so that HttpClient sends the
        // value as written.
        if (authorization.Length > 0)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await service.Http.SendAsync(request);
        new Reply(response.StatusCode, await response.Content.ReadAsStringAsync()).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Renaming_keeps_the_suffix_and_answers_the_stored_name(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var player = await service.NewPlayerAsync();
        // A generated name holds a single #, so the part after it is the whole suffix.
        string suffix = player.PlayerName.Split('#')[1];

        // The spaces around the name are there to be trimmed: only Sniper and the old suffix may
        // remain.
        var renamed = (await player.PutAsync("/v1/players/me/name", new RenameRequest("  Sniper "))).As<NameResponse>();

        Assert.Equal("Sniper#" + suffix, renamed.Name);
        Assert.Equal(renamed.Name, (await player.GetAsync("/v1/players/me")).As<PlayerInfo>().Name);
    }

    /// <summary>
    /// Empty, blank, holding the # that sets off the suffix, holding a line break, and 35
    /// characters long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Has#Hash")]
    [InlineData("Line\nBreak")]
    [InlineData("AVeryLongNameThatGoesOnAndOnForever")]
    public async Task Names_that_cannot_be_stored_are_refused(string name)
    {
        await using var service = await TestService.StartAsync("sqlite");
        var player = await service.NewPlayerAsync();
        (await player.PutAsync("/v1/players/me/name", new RenameRequest(name))).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
    }

    [Fact]
    public async Task Names_are_data_even_when_they_look_like_markup_or_sql()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var player = await service.NewPlayerAsync();
        // At 28 characters this is within the length limit, so the markup and quote are what is
        // tested.
        const string name = "<b>x</b>';DROP TABLE players";
        var renamed = (await player.PutAsync("/v1/players/me/name", new RenameRequest(name))).As<NameResponse>();
        // The name must come back unescaped, and the new player signed in next shows that the
        // players table still works.
        Assert.StartsWith(name + "#", renamed.Name);
        (await (await service.NewPlayerAsync()).GetAsync("/v1/players/me")).Succeeds();
    }
}

/*
 * Tests the platform account routes and their link to players by calling the HTTP routes directly.
 * Two kinds of session are in play: a platform session, which NewAccountAsync opens, and a player
 * session, which the game's back end uses. A one-time code from CodeAsync is the bridge between
 * them, either signing in as the linked player or linking the account to an existing guest.
 * Lifetimes are checked by moving the service's clock, and the tests that depend on stored
 * uniqueness or ordering run once for each storage.
 */
using System.Net;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Contracts.Platform;
using Dunmarrow.Services.Tests.Fixtures;

namespace Dunmarrow.Services.Tests;

public sealed class PlatformTests
{
    /// <summary>
    /// Creates the account and then signs in to it, returning an Api that carries the platform
    /// token. The password is the same for each account, so a test can sign in again with only the
    /// username. A username already in use would fail at the first step.
    /// </summary>
    private static async Task<Api> NewAccountAsync(TestService service, string username, string displayName = "Anvil")
    {
        (await service.Anonymous.PostAsync("/v1/platform/accounts", new CreatePlatformAccountRequest(username, "correct horse", displayName))).Succeeds();
        var session = (await service.Anonymous.PostAsync("/v1/platform/sessions", new PlatformSignInRequest(username, "correct horse")))
            .As<PlatformSessionResponse>();
        return service.Anonymous.As(session.Token);
    }

    /// <summary>
    /// The account must carry a live platform session; a player's token is refused on this route.
    /// Each call asks for a new code, which matters because a code is spent by its first use.
    /// </summary>
    private static async Task<string> CodeAsync(Api account) =>
        (await account.PostAsync("/v1/platform/auth-codes")).As<AuthCodeResponse>().Code;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Signing_in_with_a_code_makes_one_linked_player_and_every_code_works_once(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var account = await NewAccountAsync(service, "anvil", "Anvil");

        // Kept in a variable because it is sent twice: the first use signs in and the second must
        // be refused.
        string code = await CodeAsync(account);
        var first = (await service.Anonymous.PostAsync("/v1/auth/platform", new AuthCodeRequest(code))).As<SessionResponse>();
        (await service.Anonymous.PostAsync("/v1/auth/platform", new AuthCodeRequest(code))).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidAuthCode);
        // A fresh code for the same account has to lead back to the player made by the first one,
        // not to a second player.
        var second = (await service.Anonymous.PostAsync("/v1/auth/platform", new AuthCodeRequest(await CodeAsync(account)))).As<SessionResponse>();

        Assert.Equal(first.PlayerId, second.PlayerId);
        // The service adds a suffix after the #, so only the start of the name can be compared.
        Assert.StartsWith("Anvil#", first.PlayerName);
        var me = (await service.Anonymous.As(second.SessionToken).GetAsync("/v1/players/me")).As<PlayerInfo>();
        // One identity after two sign-ins shows that the second did not add the link again.
        var identity = Assert.Single(me.Identities);
        Assert.Equal((PlatformProviders.DunmarrowId, "Anvil"), (identity.Provider, identity.DisplayName));
    }

    [Fact]
    public async Task A_code_expires_after_its_short_lifetime()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var account = await NewAccountAsync(service, "anvil");
        string code = await CodeAsync(account);
        // The code was never used, so only its age can be the cause. The reason is the same as for
        // a used code.
        service.Clock.Advance(TimeSpan.FromMinutes(6));
        (await service.Anonymous.PostAsync("/v1/auth/platform", new AuthCodeRequest(code))).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidAuthCode);
    }

    [Fact]
    public async Task A_platform_sign_in_stays_for_weeks_and_then_ends()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var account = await NewAccountAsync(service, "anvil");
        service.Clock.Advance(TimeSpan.FromDays(29));
        // Getting a code shows that the session is still alive on day 29. Two days later, on day
        // 31, it is refused, so using it here did not extend it past that point.
        await CodeAsync(account);
        service.Clock.Advance(TimeSpan.FromDays(2));
        (await account.PostAsync("/v1/platform/auth-codes")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Linking_a_guest_keeps_the_guest_and_its_errors_have_codes_of_their_own(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var anvil = await NewAccountAsync(service, "anvil", "Anvil");
        var bishop = await NewAccountAsync(service, "bishop", "Bishop");
        var guest = await service.NewPlayerAsync();

        // Linking attaches the account to the guest who asks and keeps his player id. Doing it
        // again with the same account and a fresh code succeeds.
        var linked = (await guest.PostAsync("/v1/auth/link/platform", new AuthCodeRequest(await CodeAsync(anvil)))).As<PlayerInfo>();
        Assert.Equal(guest.PlayerId, linked.PlayerId);
        Assert.Equal("Anvil", Assert.Single(linked.Identities).DisplayName);
        (await guest.PostAsync("/v1/auth/link/platform", new AuthCodeRequest(await CodeAsync(anvil)))).Succeeds();
        // Once linked, the account's code signs in as the guest, so his progress is reachable from
        // the platform account.
        var viaCode = (await service.Anonymous.PostAsync("/v1/auth/platform", new AuthCodeRequest(await CodeAsync(anvil)))).As<SessionResponse>();
        Assert.Equal(guest.PlayerId, viaCode.PlayerId);

        // The two conflicts run in opposite directions. Here the account already belongs to
        // another player; after that, the player already has an account, and bishop is linked to
        // nobody, so only the limit on the player can refuse it.
        var otherGuest = await service.NewPlayerAsync();
        (await otherGuest.PostAsync("/v1/auth/link/platform", new AuthCodeRequest(await CodeAsync(anvil))))
            .Fails(HttpStatusCode.Conflict, Reasons.AccountAlreadyLinked);
        (await guest.PostAsync("/v1/auth/link/platform", new AuthCodeRequest(await CodeAsync(bishop))))
            .Fails(HttpStatusCode.Conflict, Reasons.LinkLimitExceeded);
        // A refused link must leave nothing behind on the player who tried it.
        Assert.Empty((await otherGuest.GetAsync("/v1/players/me")).As<PlayerInfo>().Identities);
    }

    [Fact]
    public async Task Account_errors_are_told_apart_and_a_wrong_password_looks_like_an_unknown_user()
    {
        await using var service = await TestService.StartAsync("sqlite");
        await NewAccountAsync(service, "anvil");
        // ANVIL collides with anvil, so usernames are compared without regard to case. In each of
        // the two invalid requests only one field is bad, first the password and then the
        // username. The last two sign-ins, a wrong password and an unknown user, must give the
        // same status and reason, so the answer does not reveal which usernames exist.
        var anonymous = service.Anonymous;

        (await anonymous.PostAsync("/v1/platform/accounts", new CreatePlatformAccountRequest("ANVIL", "another pass", "Other")))
            .Fails(HttpStatusCode.Conflict, Reasons.UsernameTaken);
        (await anonymous.PostAsync("/v1/platform/accounts", new CreatePlatformAccountRequest("newone", "short", "Other")))
            .Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await anonymous.PostAsync("/v1/platform/accounts", new CreatePlatformAccountRequest("bad name!", "long enough", "Other")))
            .Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await anonymous.PostAsync("/v1/platform/sessions", new PlatformSignInRequest("anvil", "wrong password")))
            .Fails(HttpStatusCode.Unauthorized, Reasons.InvalidCredentials);
        (await anonymous.PostAsync("/v1/platform/sessions", new PlatformSignInRequest("nobody", "correct horse")))
            .Fails(HttpStatusCode.Unauthorized, Reasons.InvalidCredentials);
        (await anonymous.PostAsync("/v1/platform/auth-codes")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
    }

    /// <summary>
    /// A token of one kind gets InvalidSession on the other kind's routes, just like a token that
    /// has ended.
    /// </summary>
    [Fact]
    public async Task Platform_and_back_end_tokens_open_only_their_own_doors()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var account = await NewAccountAsync(service, "anvil");
        var player = await service.NewPlayerAsync();

        (await account.GetAsync("/v1/players/me")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
        (await player.PostAsync("/v1/platform/auth-codes")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
        // The token works here, so the refusal after the delete can only come from the session
        // having been ended.
        Assert.Equal("anvil", (await account.GetAsync("/v1/platform/me")).As<PlatformAccountResponse>().Username);
        (await account.DeleteAsync("/v1/platform/sessions/current")).Succeeds();
        (await account.GetAsync("/v1/platform/me")).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task The_four_platform_boards_keep_each_accounts_best_score(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var anvil = await NewAccountAsync(service, "anvil", "Anvil");
        var bishop = await NewAccountAsync(service, "bishop", "Bishop");

        var boards = (await anvil.GetAsync("/v1/platform/leaderboards")).As<PlatformBoardsResponse>().Boards;
        Assert.Equal(4, boards.Count);
        // The id is taken from the list by position, so the test does not fix its text.
        string mvps = boards[1].Id;
        (await anvil.PostAsync($"/v1/platform/leaderboards/{mvps}/scores", new AddScoreRequest(7))).Succeeds();
        // A lower score is accepted but changes nothing, and the answer carries the entry that was
        // kept: 7, not 3.
        var kept = (await anvil.PostAsync($"/v1/platform/leaderboards/{mvps}/scores", new AddScoreRequest(3))).As<LeaderboardEntry>();
        (await bishop.PostAsync($"/v1/platform/leaderboards/{mvps}/scores", new AddScoreRequest(5))).Succeeds();

        Assert.Equal(7, kept.Score);
        // Bishop's 5 lies between Anvil's two scores on purpose. Had the 3 replaced the 7, Bishop
        // would come first. TOP_RANKS is not one of the platform boards, so posting there gives
        // not found.
        var page = (await bishop.GetAsync($"/v1/platform/leaderboards/{mvps}/scores?limit=10")).As<LeaderboardPage>();
        Assert.Equal(["Anvil", "Bishop"], page.Results.Select(e => e.PlayerName));
        Assert.Equal([0, 1], page.Results.Select(e => e.Rank));
        (await anvil.PostAsync("/v1/platform/leaderboards/TOP_RANKS/scores", new AddScoreRequest(1)))
            .Fails(HttpStatusCode.NotFound, Reasons.LeaderboardNotFound);
    }
}

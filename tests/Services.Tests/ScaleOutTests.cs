/*
 * Runs two service instances, east and west, on one PostgreSQL database and checks that a request
 * may go to either. The database is created first and both instances start on it; disposal runs in
 * reverse, so the instances stop before the database goes. One test spreads the life of a lobby
 * and its relay allocation over both, the other lets guests race for the last seats.
 */
using System.Net;
using Dunmarrow.Contracts.Allocations;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Services.Tests.Fixtures;

namespace Dunmarrow.Services.Tests;

/// <summary>Several instances on one PostgreSQL serve the same players: the service keeps nothing of its own.</summary>
public sealed class ScaleOutTests
{
    [SkippableFact]
    public async Task A_lobby_created_on_one_instance_is_listed_joined_and_deleted_on_the_other()
    {
        await using var database = await TestDatabase.CreateAsync("postgres");
        await using var east = await TestService.StartAsync(database, kestrel: true, settings: new() { ["Relay:NodeId"] = "east" });
        await using var west = await TestService.StartAsync(database, kestrel: true, settings: new() { ["Relay:NodeId"] = "west" });
        var hostOnEast = await east.NewPlayerAsync();
        // The same player seen through west, with the token east issued, so west has to recognise
        // a session it did not open.
        var hostOnWest = new Api(west.Http, hostOnEast.Token) { PlayerId = hostOnEast.PlayerId };
        var guestOnWest = await west.NewPlayerAsync();

        var lobby = await hostOnEast.CreateAsync();
        var allocation = (await hostOnEast.PostAsync("/v1/relay/allocations", new CreateAllocationRequest(6))).As<Allocation>();
        // The allocation was made through east, and west has to find it to give out a code.
        string code = (await hostOnWest.PostAsync($"/v1/relay/allocations/{allocation.AllocationId}/join-code")).As<JoinCodeResponse>().JoinCode;
        (await hostOnWest.PatchAsync($"/v1/lobbies/{lobby.Id}", new UpdateLobbyRequest(new() { ["RelayKey"] = new(code) }))).Succeeds();

        var listed = await guestOnWest.QueryAsync(new(LobbyRequests.WaitingOf("123456")));
        Assert.Equal(lobby.Id, Assert.Single(listed).Id);
        var joined = (await guestOnWest.PostAsync($"/v1/lobbies/{lobby.Id}/join")).As<Lobby>();
        Assert.Equal(2, joined.Players.Count);
        // The guest learns the code from the lobby's data, where the host stored it through west.
        var relay = (await guestOnWest.PostAsync("/v1/relay/join", new JoinAllocationRequest(joined.Data["RelayKey"].Value))).As<JoinAllocation>();
        // The answer names the node the allocation was made on, not the instance that was asked.
        Assert.Equal("east", relay.RelayNode);

        (await hostOnWest.DeleteAsync($"/v1/lobbies/{lobby.Id}")).Succeeds();
        (await new Api(east.Http, guestOnWest.Token).GetAsync($"/v1/lobbies/{lobby.Id}")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
        (await guestOnWest.PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).Fails(HttpStatusCode.NotFound, Reasons.JoinCodeNotFound);
    }

    [SkippableFact]
    public async Task Racing_joins_on_two_instances_never_overfill_a_lobby()
    {
        await using var database = await TestDatabase.CreateAsync("postgres");
        await using var east = await TestService.StartAsync(database, kestrel: true);
        await using var west = await TestService.StartAsync(database, kestrel: true);
        var lobby = await (await east.NewPlayerAsync()).CreateAsync(LobbyRequests.Quick(maxPlayers: 4));
        var guests = new List<Api>();
        // Even guests sign in on east and odd ones on west, six on each.
        for (int i = 0; i < 12; i++)
            guests.Add(await (i % 2 == 0 ? east : west).NewPlayerAsync());

        // WhenAll enumerates the query at once, so all twelve requests are started before any
        // reply is awaited.
        var replies = await Task.WhenAll(guests.Select(g => g.PostAsync($"/v1/lobbies/{lobby.Id}/join")));

        // The creator holds one of the four seats, so three guests get in and the other nine must
        // hear that the lobby is full, not some other error.
        Assert.Equal(3, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(Reasons.LobbyFull, r.Reason));
        var final = (await guests[0].GetAsync($"/v1/lobbies/{lobby.Id}")).As<Lobby>();
        // Reads the lobby back, since the replies alone would not show what was stored.
        Assert.Equal((4, 0), (final.Players.Count, final.AvailableSlots));
    }
}

/*
 * Exercises lobbies over HTTP: creating, searching, joining, updating, leaving, expiring and
 * hiding entries from outsiders. Each test starts its own TestService on a fresh database, signs
 * in the players it needs and acts through their Api clients, partly with the bodies from
 * LobbyRequests. Tests that depend on order or age move service.Clock by hand, since it stands
 * still otherwise and the lobbies would share one time. The tests that take a storage run on
 * SQLite and PostgreSQL; the rest use SQLite.
 */
using System.Net;
using Dunmarrow.Contracts.Allocations;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Services.Tests.Fixtures;

namespace Dunmarrow.Services.Tests;

public sealed class LobbyTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task A_created_lobby_holds_its_host_and_data_and_is_found_by_its_slots(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var host = await service.NewPlayerAsync();
        var seeker = await service.NewPlayerAsync();

        var lobby = await host.CreateAsync();
        // Each of these two lobbies differs from the first in one indexed slot, the build here and
        // the status below. A search that ignored either filter would find more than one lobby.
        await host.CreateAsync(LobbyRequests.Quick(build: "999999"));
        await host.CreateAsync(LobbyRequests.Quick(status: "Started"));

        // The host takes a seat himself, so a lobby for 6 starts with 5 free.
        Assert.Equal((host.PlayerId, 6, 5), (lobby.HostId, lobby.MaxPlayers, lobby.AvailableSlots));
        Assert.Equal(host.PlayerId, Assert.Single(lobby.Players).Id);
        Assert.Equal("123456x", lobby.Data["BuildDateKey"].Value);
        var found = await seeker.QueryAsync(new QueryLobbiesRequest(LobbyRequests.WaitingOf("123456")));
        Assert.Equal(lobby.Id, Assert.Single(found).Id);
        // Record equality compares collections by reference, and the parsed copies are different
        // objects. Putting in the first lobby's Players and Data leaves the remaining fields to be
        // compared.
        Assert.Equal(lobby, (await seeker.GetAsync($"/v1/lobbies/{lobby.Id}")).As<Lobby>() with { Players = lobby.Players, Data = lobby.Data });
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task With_no_lobby_open_a_search_answers_none_and_a_lobby_id_is_not_found(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var player = await service.NewPlayerAsync();
        // An empty search is a success with no results, while asking for one lobby by id is an
        // error.
        Assert.Empty(await player.QueryAsync());
        (await player.GetAsync("/v1/lobbies/nosuchlobby")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Found_lobbies_each_list_their_own_players_in_the_order_they_joined(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var hosts = new[] { await service.NewPlayerAsync(), await service.NewPlayerAsync(), await service.NewPlayerAsync() };
        var guests = new[] { await service.NewPlayerAsync(), await service.NewPlayerAsync() };
        var lobbies = new List<Lobby>();
        foreach (var host in hosts)
        {
            lobbies.Add(await host.CreateAsync());
            // Gives each lobby a creation time of its own; equal times would leave the order of
            // the search results open.
            service.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        // The second guest joins the first lobby before the first guest does; nobody joins the last one.
        (await guests[1].PostAsync($"/v1/lobbies/{lobbies[0].Id}/join")).As<Lobby>();
        // Separates the two guests' joining times in the first lobby, so that their order there is
        // defined.
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        // The first guest sits in two lobbies at once, so players grouped under the wrong lobby
        // would show up in the comparison.
        foreach (var lobby in lobbies.Take(2))
            (await guests[0].PostAsync($"/v1/lobbies/{lobby.Id}/join")).As<Lobby>();

        var expected = new[]
        {
            (lobbies[0].Id, new[] { hosts[0].PlayerId, guests[1].PlayerId, guests[0].PlayerId }),
            (lobbies[1].Id, new[] { hosts[1].PlayerId, guests[0].PlayerId }),
            (lobbies[2].Id, new[] { hosts[2].PlayerId }),
        };
        // The direction turns the order of the lobbies, but the players inside each one stay in
        // the order they joined.
        foreach (bool newestFirst in new[] { false, true })
        {
            var found = await guests[0].QueryAsync(new(NewestFirst: newestFirst));
            Assert.Equal(newestFirst ? expected.Reverse() : expected, found.Select(l => (l.Id, l.Players.Select(p => p.Id).ToArray())));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Queries_order_by_creation_filter_on_player_counts_and_stop_at_the_limit(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var host = await service.NewPlayerAsync();
        var ids = new List<string>();
        // The lobbies with index 0 to 3 hold 6, 10, 4 and 10 players, created one second apart.
        foreach (int size in new[] { 6, 10, 4, 10 })
        {
            ids.Add((await host.CreateAsync(LobbyRequests.Quick(maxPlayers: size))).Id);
            service.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.Equal(ids, (await host.QueryAsync()).Select(l => l.Id));
        // The limit applies after the sorting: the newest two are index 3 and then 2, not the
        // first two turned round.
        Assert.Equal(ids.AsEnumerable().Reverse().Take(2), (await host.QueryAsync(new(NewestFirst: true, Limit: 2))).Select(l => l.Id));
        // The value travels as text but must be compared as a number. As text "10" sorts before
        // "6", and both lobbies for 10 would be lost.
        var big = await host.QueryAsync(new([new(FilterField.MaxPlayers, FilterOp.GE, "6")]));
        Assert.Equal([ids[0], ids[1], ids[3]], big.Select(l => l.Id));
        // With one host in each, the free seats are 5, 9, 3 and 9. GT leaves out the lobby with
        // exactly 5.
        Assert.Equal([ids[1], ids[3]], (await host.QueryAsync(new([new(FilterField.AvailableSlots, FilterOp.GT, "5")]))).Select(l => l.Id));
    }

    /// <summary>
    /// The rows are an unknown field, an unknown operator, a missing value, text where a number is
    /// needed, and limits below and above the range. They are raw JSON because the typed request
    /// cannot express a field or operator that does not exist.
    /// </summary>
    [Theory]
    [InlineData("{\"filters\":[{\"field\":\"S9\",\"op\":\"EQ\",\"value\":\"x\"}]}")]
    [InlineData("{\"filters\":[{\"field\":\"S1\",\"op\":\"LIKE\",\"value\":\"x\"}]}")]
    [InlineData("{\"filters\":[{\"field\":\"S1\",\"op\":\"EQ\"}]}")]
    [InlineData("{\"filters\":[{\"field\":\"MaxPlayers\",\"op\":\"GE\",\"value\":\"6 OR 1=1\"}]}")]
    [InlineData("{\"limit\":0}")]
    [InlineData("{\"limit\":1000}")]
    public async Task Malformed_queries_are_refused(string body)
    {
        await using var service = await TestService.StartAsync("sqlite");
        var player = await service.NewPlayerAsync();
        (await player.PostAsync("/v1/lobbies/query", new StringContent(body, System.Text.Encoding.UTF8, "application/json")))
            .Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
    }

    [Fact]
    public async Task Filter_values_are_compared_as_data_never_run_as_sql()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();
        // A lobby must exist, or the empty result below would prove nothing.
        await host.CreateAsync();
        // Spliced into the SQL text, this value would make the condition true for every row and
        // find the lobby. Compared as data, it equals no status.
        var found = await host.QueryAsync(new([new(FilterField.S1, FilterOp.EQ, "x' OR '1'='1")]));
        Assert.Empty(found);
    }

    /// <summary>
    /// Each row has a single fault: an empty name with a good size, or a good name with a size
    /// below or above the range.
    /// </summary>
    [Theory]
    [InlineData("", 6)]
    [InlineData("Lobby", 0)]
    [InlineData("Lobby", 101)]
    public async Task Lobbies_without_a_name_or_with_an_impossible_size_are_refused(string name, int maxPlayers)
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();
        (await host.PostAsync("/v1/lobbies", new CreateLobbyRequest(name, maxPlayers, null))).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
    }

    [Fact]
    public async Task Two_entries_in_one_index_slot_are_refused()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();
        // The keys differ and the slot is the same. A filter on S1 could not tell which of the two
        // values it should compare.
        var request = new CreateLobbyRequest("Lobby", 4, new() { ["A"] = new("1", Index: IndexSlot.S1), ["B"] = new("2", Index: IndexSlot.S1) });
        (await host.PostAsync("/v1/lobbies", request)).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Joining_fills_a_lobby_until_it_is_full(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var host = await service.NewPlayerAsync();
        // The host takes one of the two seats, so a single guest fills the lobby.
        var lobby = await host.CreateAsync(LobbyRequests.Quick(maxPlayers: 2));
        var guest = await service.NewPlayerAsync();
        service.Clock.Advance(TimeSpan.FromSeconds(1));

        var joined = (await guest.PostAsync($"/v1/lobbies/{lobby.Id}/join")).As<Lobby>();
        // A repeated join by a member answers with the lobby instead of LobbyFull and takes no
        // further seat. A new player is refused at the same moment.
        var again = (await guest.PostAsync($"/v1/lobbies/{lobby.Id}/join")).As<Lobby>();

        Assert.Equal([host.PlayerId, guest.PlayerId], joined.Players.Select(p => p.Id));
        Assert.Equal(0, again.AvailableSlots);
        (await (await service.NewPlayerAsync()).PostAsync($"/v1/lobbies/{lobby.Id}/join")).Fails(HttpStatusCode.Conflict, Reasons.LobbyFull);
        (await guest.PostAsync("/v1/lobbies/nosuchlobby/join")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
        (await guest.GetAsync("/v1/lobbies/nosuchlobby")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
        // The lobby still exists, but a search without filters leaves it out because it has no
        // free seat.
        Assert.Empty(await guest.QueryAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Quick_join_takes_the_oldest_matching_lobby_with_room(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        // Three hosts open lobbies for 4, 2 and 10 players, in that order of age. The oldest is
        // thus not the largest, and each request below has a different right answer.
        var small = await (await service.NewPlayerAsync()).CreateAsync(LobbyRequests.Quick(maxPlayers: 4));
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        var older = await (await service.NewPlayerAsync()).CreateAsync(LobbyRequests.Quick(maxPlayers: 2));
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        var newer = await (await service.NewPlayerAsync()).CreateAsync(LobbyRequests.Quick(maxPlayers: 10));
        var sixOrMore = new QuickJoinRequest([new(FilterField.MaxPlayers, FilterOp.GE, "6")]);
        var anyOfTwo = new QuickJoinRequest([new(FilterField.MaxPlayers, FilterOp.EQ, "2")]);

        // The lobby for 10 is the newest, yet it is the one that meets the filter: filters come
        // before age.
        Assert.Equal(newer.Id, (await (await service.NewPlayerAsync()).PostAsync("/v1/lobbies/quick-join", sixOrMore)).As<Lobby>().Id);
        // Without filters, age decides, and the lobby for 4 is the oldest with room.
        Assert.Equal(small.Id, (await (await service.NewPlayerAsync()).PostAsync("/v1/lobbies/quick-join", new QuickJoinRequest())).As<Lobby>().Id);
        // This join takes the second and last seat of the lobby for 2. The same request from
        // another player then finds no open lobby, although the other two lobbies still have room,
        // because they do not match the filter.
        Assert.Equal(older.Id, (await (await service.NewPlayerAsync()).PostAsync("/v1/lobbies/quick-join", anyOfTwo)).As<Lobby>().Id);
        (await (await service.NewPlayerAsync()).PostAsync("/v1/lobbies/quick-join", anyOfTwo)).Fails(HttpStatusCode.NotFound, Reasons.NoOpenLobby);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Only_the_host_may_update_heartbeat_or_delete_a_lobby(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var host = await service.NewPlayerAsync();
        var guest = await service.NewPlayerAsync();
        var lobby = await host.CreateAsync();
        // The guest has to be a member, so that the refusals below show that membership alone
        // gives no right to change the lobby.
        await guest.PostAsync($"/v1/lobbies/{lobby.Id}/join");
        // Names two of the four entries and gives GameStatus no index slot; the checks below
        // depend on both.
        var update = new UpdateLobbyRequest(new() { ["RelayKey"] = new("ABCDEF"), ["GameStatus"] = new("Started") });

        (await guest.PatchAsync($"/v1/lobbies/{lobby.Id}", update)).Fails(HttpStatusCode.Forbidden, Reasons.Forbidden);
        (await guest.PostAsync($"/v1/lobbies/{lobby.Id}/heartbeat")).Fails(HttpStatusCode.Forbidden, Reasons.Forbidden);
        (await guest.DeleteAsync($"/v1/lobbies/{lobby.Id}")).Fails(HttpStatusCode.Forbidden, Reasons.Forbidden);
        (await guest.DeleteAsync($"/v1/lobbies/{lobby.Id}/players/{host.PlayerId}")).Fails(HttpStatusCode.Forbidden, Reasons.Forbidden);

        var updated = (await host.PatchAsync($"/v1/lobbies/{lobby.Id}", update)).As<Lobby>();
        // An update merges by key: the two named entries change, and BuildDateKey keeps its value.
        Assert.Equal(("ABCDEF", "Started", "123456x"), (updated.Data["RelayKey"].Value, updated.Data["GameStatus"].Value, updated.Data["BuildDateKey"].Value));
        // A named entry is replaced as a whole. GameStatus came without an index, so it gives up
        // the slot S1 it was created with.
        Assert.Null(updated.Data["GameStatus"].Index);
        // The search asks for "Waiting" in S1, which this lobby no longer holds, although its
        // build still matches.
        Assert.Empty(await guest.QueryAsync(new(LobbyRequests.WaitingOf("123456"))));
        (await host.PostAsync($"/v1/lobbies/{lobby.Id}/heartbeat")).Succeeds();
        (await host.DeleteAsync($"/v1/lobbies/{lobby.Id}")).Succeeds();
        (await guest.GetAsync($"/v1/lobbies/{lobby.Id}")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Players_leave_or_are_removed_by_the_host_and_the_host_leaving_ends_the_lobby(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var host = await service.NewPlayerAsync();
        var first = await service.NewPlayerAsync();
        // A second guest is needed to show that a member can remove himself but not another
        // member.
        var second = await service.NewPlayerAsync();
        var lobby = await host.CreateAsync();
        await first.PostAsync($"/v1/lobbies/{lobby.Id}/join");
        await second.PostAsync($"/v1/lobbies/{lobby.Id}/join");

        (await first.DeleteAsync($"/v1/lobbies/{lobby.Id}/players/{second.PlayerId}")).Fails(HttpStatusCode.Forbidden, Reasons.Forbidden);
        (await first.DeleteAsync($"/v1/lobbies/{lobby.Id}/players/{first.PlayerId}")).Succeeds();
        (await host.DeleteAsync($"/v1/lobbies/{lobby.Id}/players/{second.PlayerId}")).Succeeds();
        var left = (await host.GetAsync($"/v1/lobbies/{lobby.Id}")).As<Lobby>();
        // Both guests are gone, one by leaving and one removed by the host, and their seats are
        // free again: 6 less the host is 5. When the host then removes himself, the lobby ends
        // with him.
        Assert.Equal((1, 5), (left.Players.Count, left.AvailableSlots));

        (await host.DeleteAsync($"/v1/lobbies/{lobby.Id}/players/{host.PlayerId}")).Succeeds();
        (await host.GetAsync($"/v1/lobbies/{lobby.Id}")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task A_lobby_without_a_heartbeat_for_30_seconds_is_removed_with_its_relay_allocation(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        // One host owns both lobbies, so a heartbeat for one must not keep the other alive.
        var host = await service.NewPlayerAsync();
        var kept = await host.CreateAsync();
        var allocation = (await host.PostAsync("/v1/relay/allocations", new CreateAllocationRequest(6))).As<Allocation>();
        // The join code, stored below in the RelayKey entry of the lobby to be dropped, is the
        // link this test makes between that lobby and the allocation.
        string code = (await host.PostAsync($"/v1/relay/allocations/{allocation.AllocationId}/join-code")).As<JoinCodeResponse>().JoinCode;
        var dropped = await host.CreateAsync();
        (await host.PatchAsync($"/v1/lobbies/{dropped.Id}", new UpdateLobbyRequest(new() { ["RelayKey"] = new(code) }))).Succeeds();

        service.Clock.Advance(TimeSpan.FromSeconds(20));
        (await host.PostAsync($"/v1/lobbies/{kept.Id}/heartbeat")).Succeeds();
        // At 31 seconds the dropped lobby has passed its 30 without a heartbeat. The kept one had
        // its heartbeat at 20 seconds, so just 11 have gone by for it.
        service.Clock.Advance(TimeSpan.FromSeconds(11));

        var guest = await service.NewPlayerAsync();
        // No sweep has been asked for yet: an expired lobby must already be missing from searches
        // and refuse joins, and a late heartbeat must not bring it back.
        Assert.Equal(kept.Id, Assert.Single(await guest.QueryAsync()).Id);
        (await guest.PostAsync($"/v1/lobbies/{dropped.Id}/join")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
        (await host.PostAsync($"/v1/lobbies/{dropped.Id}/heartbeat")).Fails(HttpStatusCode.NotFound, Reasons.LobbyNotFound);
        // The sweep clears away the expired lobby together with its allocation, after which the
        // join code is unknown. The kept lobby must come through the same sweep.
        await service.SweepAsync();
        (await guest.PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).Fails(HttpStatusCode.NotFound, Reasons.JoinCodeNotFound);
        (await guest.GetAsync($"/v1/lobbies/{kept.Id}")).Succeeds();
    }

    [Fact]
    public async Task Member_entries_show_only_to_the_lobbys_players()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();
        var lobby = await host.CreateAsync(new CreateLobbyRequest("Lobby", 4, new()
        {
            ["Open"] = new("everyone"),
            ["Secret"] = new("players only", DataVisibility.Member),
        }));
        var outsider = await service.NewPlayerAsync();

        // The member entry is left out with its key, so an outsider cannot even see that it
        // exists.
        Assert.Equal(["Open"], (await outsider.GetAsync($"/v1/lobbies/{lobby.Id}")).As<Lobby>().Data.Keys);
        // The same player sees both entries once he has joined. The keys are sorted first, so the
        // check does not rest on the order in which they arrive.
        Assert.Equal(["Open", "Secret"], (await outsider.PostAsync($"/v1/lobbies/{lobby.Id}/join")).As<Lobby>().Data.Keys.Order());
    }
}

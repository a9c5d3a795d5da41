/*
 * Drives the relay allocation endpoints over HTTP and compares their answers with what
 * IRelayAllocationSource, the relay's own view, returns for the same allocation. Each test starts
 * its own service and signs in fresh players; several use AllocateAsync to create an allocation
 * and its join code as the host, and others then join by that code. Together they pin down who
 * learns which key, who may read the code or free the allocation, and when an allocation stops
 * being found. Tests that take a storage run for each entry of TestDatabase.Storages; the rest use
 * sqlite.
 */
using System.Net;
using Dunmarrow.Contracts.Allocations;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Allocations;
using Dunmarrow.Services.Relay;
using Dunmarrow.Services.Tests.Fixtures;
using Microsoft.Extensions.DependencyInjection;

namespace Dunmarrow.Services.Tests;

public sealed class AllocationTests
{
    /// <summary>
    /// The order is fixed: the join-code path needs the id from the first answer, and only the host
    /// may ask for the code, so both calls go out as the same player. As fails the test on an error
    /// status, so callers get a complete pair or nothing.
    /// </summary>
    private static async Task<(Allocation Allocation, string Code)> AllocateAsync(Api host, int connections)
    {
        var allocation = (await host.PostAsync("/v1/relay/allocations", new CreateAllocationRequest(connections))).As<Allocation>();
        string code = (await host.PostAsync($"/v1/relay/allocations/{allocation.AllocationId}/join-code")).As<JoinCodeResponse>().JoinCode;
        return (allocation, code);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Clients_join_by_code_and_each_learns_only_its_own_connection_key(string storage)
    {
        // Address and port are set here so that the answer can be compared with known values.
        await using var service = await TestService.StartAsync(storage, settings: new() { ["Relay:PublicAddress"] = "127.0.0.1", ["Relay:PublicPort"] = "9444" });
        var host = await service.NewPlayerAsync();
        var (allocation, code) = await AllocateAsync(host, 2);
        var first = await service.NewPlayerAsync();

        // The code goes out in lower case here and as given in the next call, so the lookup has to
        // ignore case. The same player joining twice must get connection 1 again and not use up a
        // second place.
        var joined = (await first.PostAsync("/v1/relay/join", new JoinAllocationRequest(code.ToLowerInvariant()))).As<JoinAllocation>();
        var rejoined = (await first.PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).As<JoinAllocation>();
        // Connection 2 fills the allocation: the limit of 2 counts clients and not the host. That
        // is why the newcomer at the end of the test gets a conflict.
        var second = (await (await service.NewPlayerAsync()).PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).As<JoinAllocation>();

        // Reads the allocation-wide key as the relay does. The asserts below derive from it the
        // key each caller should have been given, with id 0 for the host and 1 and 2 for the
        // clients.
        var keys = await service.App.Services.GetRequiredService<IRelayAllocationSource>().FindAsync(allocation.AllocationId, default);
        Assert.NotNull(keys);
        Assert.Equal(2, keys.MaxConnections);
        Assert.Equal(("127.0.0.1", 9444), (allocation.Address, allocation.Port));
        // Big-endian gives the bytes in the order of the printed id. Plain ToByteArray swaps bytes
        // within the first three groups and would not match.
        Assert.Equal(allocation.AllocationId.ToByteArray(bigEndian: true), joined.AllocationIdBytes);
        Assert.Equal((RelayKeys.HostConnectionId, 1UL, 1UL, 2UL), (allocation.ConnectionId, joined.ConnectionId, rejoined.ConnectionId, second.ConnectionId));
        Assert.Equal(RelayKeys.ConnectionKey(keys.Key, 0), allocation.Key);
        Assert.Equal(RelayKeys.ConnectionKey(keys.Key, 1), joined.Key);
        Assert.Equal(RelayKeys.ConnectionKey(keys.Key, 2), second.Key);
        Assert.Equal(allocation.ConnectionData, joined.HostConnectionData);
        var data = new RelayServerData(joined.Address, joined.Port, joined.AllocationId, joined.ConnectionId, joined.Key, IsHost: false);
        Assert.Equal(allocation.AllocationId, data.AllocationId);

        (await (await service.NewPlayerAsync()).PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).Fails(HttpStatusCode.Conflict, Reasons.AllocationFull);
    }

    [Fact]
    public async Task A_relay_on_a_free_port_is_answered_with_the_port_it_bound_not_zero()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();

        var allocation = (await host.PostAsync("/v1/relay/allocations", new CreateAllocationRequest(2))).As<Allocation>();

        // Port 0 asks the system for any free port, so the real number exists only once the relay
        // has bound its socket. It has to be read from the running node, not from settings.
        int bound = service.App.Services.GetRequiredService<RelayNode>().LocalEndPoint.Port;
        Assert.NotEqual(0, bound);
        Assert.Equal(bound, allocation.Port);
    }

    [Fact]
    public async Task The_allocation_key_itself_is_in_no_answer()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();
        // Keeps the raw replies, not only the parsed objects, so that the search at the end covers
        // whole bodies, including fields the contract types do not declare.
        var allocation = (await host.PostAsync("/v1/relay/allocations", new CreateAllocationRequest(4)));
        var id = allocation.As<Allocation>().AllocationId;
        var code = await host.PostAsync($"/v1/relay/allocations/{id}/join-code");
        var join = await (await service.NewPlayerAsync()).PostAsync("/v1/relay/join", new JoinAllocationRequest(code.As<JoinCodeResponse>().JoinCode));

        var keys = await service.App.Services.GetRequiredService<IRelayAllocationSource>().FindAsync(id, default);
        string secret = Convert.ToBase64String(keys!.Key);
        Assert.DoesNotContain(secret, allocation.Body + code.Body + join.Body);
    }

    [Fact]
    public async Task A_join_code_is_six_letters_and_digits_without_look_alikes_and_stays_the_same()
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();
        var (allocation, code) = await AllocateAsync(host, 6);
        // The pattern allows 31 characters: A-H, J, K, M, N, P-Z and 2-9. Left out are I, L, O, 0
        // and 1.
        Assert.Matches("^[A-HJKMNP-Z2-9]{6}$", code);
        Assert.Equal(code, (await host.PostAsync($"/v1/relay/allocations/{allocation.AllocationId}/join-code")).As<JoinCodeResponse>().JoinCode);
        // A single code could avoid the look-alikes by luck: six characters drawn from all 36
        // letters and digits would miss these five about four times in ten. Over 500 codes that
        // chance is gone.
        Assert.All(Enumerable.Range(0, 500).Select(_ => JoinCodes.New()), c => Assert.DoesNotMatch("[01OIL]", c));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Only_the_host_reads_the_code_or_frees_the_allocation_and_a_freed_one_is_gone(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var host = await service.NewPlayerAsync();
        var other = await service.NewPlayerAsync();
        var (allocation, code) = await AllocateAsync(host, 6);
        // The stranger's calls must come before the host's delete: the allocation has to exist for
        // the refusal to be about ownership. After the delete even the host gets not found.
        string path = $"/v1/relay/allocations/{allocation.AllocationId}";

        (await other.PostAsync(path + "/join-code")).Fails(HttpStatusCode.Forbidden, Reasons.Forbidden);
        (await other.DeleteAsync(path)).Fails(HttpStatusCode.Forbidden, Reasons.Forbidden);
        (await host.DeleteAsync(path)).Succeeds();

        (await other.PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).Fails(HttpStatusCode.NotFound, Reasons.JoinCodeNotFound);
        (await host.PostAsync(path + "/join-code")).Fails(HttpStatusCode.NotFound, Reasons.AllocationNotFound);
        // The relay must agree with the API, or a freed allocation would still be served there.
        Assert.Null(await service.App.Services.GetRequiredService<IRelayAllocationSource>().FindAsync(allocation.AllocationId, default));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task The_relay_finds_only_live_allocations_of_its_own_node_and_frees_idle_ones(string storage)
    {
        // Both services share this database and are given different node ids, so when node B finds
        // nothing, the cause is the node check and not missing data.
        await using var database = await TestDatabase.CreateAsync(storage);
        await using var nodeA = await TestService.StartAsync(database, settings: new() { ["Relay:NodeId"] = "node-a" });
        await using var nodeB = await TestService.StartAsync(database, settings: new() { ["Relay:NodeId"] = "node-b" });
        var host = await nodeA.NewPlayerAsync();
        var (allocation, code) = await AllocateAsync(host, 6);
        // A second allocation that is never reported idle, so that the clock step at the end tests
        // expiry on its own.
        var (expiring, _) = await AllocateAsync(host, 6);
        var sourceA = nodeA.App.Services.GetRequiredService<IRelayAllocationSource>();
        var sourceB = nodeB.App.Services.GetRequiredService<IRelayAllocationSource>();

        Assert.Equal("node-a", allocation.RelayNode);
        Assert.NotNull(await sourceA.FindAsync(allocation.AllocationId, default));
        Assert.Null(await sourceB.FindAsync(allocation.AllocationId, default));
        Assert.Null(await sourceA.FindAsync(Guid.NewGuid(), default));

        // An idle report has to free the allocation for everyone at once: its own node no longer
        // finds it, and a join sent through the other node fails too.
        await sourceA.ReportIdleAsync(allocation.AllocationId, default);
        Assert.Null(await sourceA.FindAsync(allocation.AllocationId, default));
        (await (await nodeB.NewPlayerAsync()).PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).Fails(HttpStatusCode.NotFound, Reasons.JoinCodeNotFound);

        // Moves only node A's clock, and node A is the one asked next. Seven hours has to exceed
        // the lifetime of an allocation nobody has used.
        nodeA.Clock.Advance(TimeSpan.FromHours(7));
        Assert.Null(await sourceA.FindAsync(expiring.AllocationId, default));
    }

    /// <summary>
    /// Two counts lie below the accepted range and one above it; the other tests show 2, 4 and 6
    /// being accepted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(101)]
    public async Task Impossible_connection_counts_are_refused(int connections)
    {
        await using var service = await TestService.StartAsync("sqlite");
        var host = await service.NewPlayerAsync();
        (await host.PostAsync("/v1/relay/allocations", new CreateAllocationRequest(connections))).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
    }

    /// <summary>
    /// The first two are malformed, one too short and one with a quote and dashes, and count as bad
    /// requests. ZZZZZZ has the right form but belongs to no allocation, so it gets not found
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("ABC", HttpStatusCode.BadRequest, Reasons.InvalidRequest)]
    [InlineData("AB'--1", HttpStatusCode.BadRequest, Reasons.InvalidRequest)]
    [InlineData("ZZZZZZ", HttpStatusCode.NotFound, Reasons.JoinCodeNotFound)]
    public async Task Wrong_join_codes_are_refused(string code, HttpStatusCode status, string reason)
    {
        await using var service = await TestService.StartAsync("sqlite");
        var player = await service.NewPlayerAsync();
        (await player.PostAsync("/v1/relay/join", new JoinAllocationRequest(code))).Fails(status, reason);
    }
}

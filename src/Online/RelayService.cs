/*
 * Calls the back end's relay endpoints over the shared connection, using the back-end session's
 * token. A host creates an allocation, asks for its join code and passes that on; a guest trades
 * the code for a connection of his own. HostData and ClientData then turn the two answers into
 * what the transport needs.
 */
using Dunmarrow.Contracts.Allocations;
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Online;

/// <summary>The relay service: allocations for a host, their join codes, and joining one by its code.</summary>
public sealed class RelayService(ServiceConnection connection)
{
    /// <summary>
    /// Handed to the connection as its failure factory, so a refused or unanswered relay call
    /// surfaces as RelayServiceException.
    /// </summary>
    private static OnlineException Fail(string reason, string message, int status, Exception? inner) =>
        new RelayServiceException(reason, message, status, inner);

    /// <summary>
    /// The back end accepts 1 to 100 connections and refuses other numbers as invalid.
    /// </summary>
    public Task<Allocation> CreateAllocationAsync(int maxConnections, CancellationToken cancellationToken = default) =>
        Send<Allocation>(HttpMethod.Post, "/v1/relay/allocations", new CreateAllocationRequest(maxConnections), cancellationToken);

    public async Task<string> GetJoinCodeAsync(Guid allocationId, CancellationToken cancellationToken = default) =>
        (await Send<JoinCodeResponse>(HttpMethod.Post, $"/v1/relay/allocations/{allocationId}/join-code", null, cancellationToken)).JoinCode;

    public Task<JoinAllocation> JoinAllocationAsync(string joinCode, CancellationToken cancellationToken = default) =>
        Send<JoinAllocation>(HttpMethod.Post, "/v1/relay/join", new JoinAllocationRequest(joinCode), cancellationToken);

    /// <summary>
    /// NoContent keeps the connection from parsing the empty answer as JSON.
    /// </summary>
    public Task DeleteAllocationAsync(Guid allocationId, CancellationToken cancellationToken = default) =>
        Send<ServiceConnection.NoContent>(HttpMethod.Delete, $"/v1/relay/allocations/{allocationId}", null, cancellationToken);

    /// <summary>What the relay transport of a host needs.</summary>
    public static RelayServerData HostData(Allocation allocation) =>
        new(allocation.Address, allocation.Port, allocation.AllocationId, allocation.ConnectionId, allocation.Key, IsHost: true);

    /// <summary>What the relay transport of a joining client needs.</summary>
    public static RelayServerData ClientData(JoinAllocation allocation) =>
        new(allocation.Address, allocation.Port, allocation.AllocationId, allocation.ConnectionId, allocation.Key, IsHost: false);

    /// <summary>
    /// Reads SessionToken at the moment of the call, so a sign-in made after this object was built
    /// is picked up.
    /// </summary>
    private Task<T> Send<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken) =>
        connection.SendAsync<T>(method, path, body, connection.SessionToken, Fail, cancellationToken);
}

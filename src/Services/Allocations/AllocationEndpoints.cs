/*
 * Maps the relay allocation routes onto AllocationStore. The handlers take the player id from the
 * Caller set on the request, which throws when no player is signed in, and pass it to the store,
 * where ownership and limits are checked.
 */
using Dunmarrow.Contracts.Allocations;
using Dunmarrow.Services.Http;

namespace Dunmarrow.Services.Allocations;

/// <summary>Relay allocations: allocate, get the join code, join by code, free.</summary>
public static class AllocationEndpoints
{
    public static void MapAllocations(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/relay/allocations", Create);
        // The guid constraint keeps a malformed id from matching the route, so the handler does
        // not run for it.
        app.MapPost("/v1/relay/allocations/{allocationId:guid}/join-code", JoinCode);
        app.MapDelete("/v1/relay/allocations/{allocationId:guid}", Delete);
        app.MapPost("/v1/relay/join", Join);
    }

    private static Task<Allocation> Create(HttpContext context, CreateAllocationRequest request, AllocationStore store, CancellationToken ct) =>
        store.CreateAsync(Caller.PlayerId(context), request.MaxConnections, ct);

    private static async Task<JoinCodeResponse> JoinCode(HttpContext context, Guid allocationId, AllocationStore store, CancellationToken ct) =>
        new(await store.JoinCodeAsync(Caller.PlayerId(context), allocationId, ct));

    private static async Task<IResult> Delete(HttpContext context, Guid allocationId, AllocationStore store, CancellationToken ct)
    {
        // The store throws for a missing allocation or another player's, so the 204 below is
        // reached after a completed delete.
        await store.DeleteAsync(Caller.PlayerId(context), allocationId, ct);
        return Results.NoContent();
    }

    private static Task<JoinAllocation> Join(HttpContext context, JoinAllocationRequest request, AllocationStore store, CancellationToken ct) =>
        store.JoinAsync(Caller.PlayerId(context), request.JoinCode, ct);
}

/*
 * Maps the save and load routes onto CloudSaveStore. The player id comes from the request's
 * Caller, not from the body, which keeps a player to his own items.
 */
using Dunmarrow.Contracts.CloudSave;
using Dunmarrow.Services.Http;

namespace Dunmarrow.Services.CloudSave;

/// <summary>The cloud key-value store: save a set of keys, load a set (only the keys found come back).</summary>
public static class CloudSaveEndpoints
{
    public static void MapCloudSave(this IEndpointRouteBuilder app)
    {
        app.MapPut("/v1/cloud-save/items", Save);
        app.MapPost("/v1/cloud-save/items/load", Load);
    }

    private static async Task<IResult> Save(HttpContext context, SaveItemsRequest request, CloudSaveStore store, CancellationToken ct)
    {
        string playerId = Caller.PlayerId(context);
        // A missing item set becomes an empty one, which the store refuses as invalid instead of
        // failing on null. Load treats missing keys likewise.
        await store.SaveAsync(playerId, request.Items ?? [], ct);
        return Results.NoContent();
    }

    private static async Task<ItemsResponse> Load(HttpContext context, LoadItemsRequest request, CloudSaveStore store, CancellationToken ct)
    {
        string playerId = Caller.PlayerId(context);
        return new ItemsResponse(await store.LoadAsync(playerId, request.Keys ?? [], ct));
    }
}

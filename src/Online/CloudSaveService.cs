using Dunmarrow.Contracts.CloudSave;

namespace Dunmarrow.Online;

/// <summary>The cloud key-value store: whole-number values under the signed-in player's keys.</summary>
public sealed class CloudSaveService(ServiceConnection connection)
{
    private static OnlineException Fail(string reason, string message, int status, Exception? inner) =>
        new CloudSaveException(reason, message, status, inner);

    /// <summary>Saves the whole set, or nothing of it.</summary>
    public Task SaveAsync(IReadOnlyDictionary<string, long> items, CancellationToken cancellationToken = default) =>
        connection.SendAsync<ServiceConnection.NoContent>(HttpMethod.Put, "/v1/cloud-save/items",
            new SaveItemsRequest(new Dictionary<string, long>(items)), connection.SessionToken, Fail, cancellationToken);

    /// <summary>The values of the keys found; keys never saved are absent from the answer.</summary>
    public async Task<IReadOnlyDictionary<string, long>> LoadAsync(IEnumerable<string> keys, CancellationToken cancellationToken = default) =>
        (await connection.SendAsync<ItemsResponse>(HttpMethod.Post, "/v1/cloud-save/items/load", new LoadItemsRequest([.. keys]),
            connection.SessionToken, Fail, cancellationToken)).Items;
}

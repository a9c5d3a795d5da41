namespace Dunmarrow.Contracts.CloudSave;

public sealed record SaveItemsRequest(Dictionary<string, long>? Items);

public sealed record LoadItemsRequest(List<string>? Keys);

/// <summary>Only the keys that were found come back.</summary>
public sealed record ItemsResponse(IReadOnlyDictionary<string, long> Items);

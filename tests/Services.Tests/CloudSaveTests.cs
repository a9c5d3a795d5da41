/*
 * Checks the cloud-save endpoints, which keep whole numbers under string keys for each player.
 * Tests save with PUT, load through LoadAsync and compare the items; raw JSON is used for input
 * that the typed request cannot express. The round trip and the ownership test run on each
 * storage, the input and limit checks on sqlite only. A refused set must leave nothing behind,
 * which the limits test confirms by loading afterwards.
 */
using System.Net;
using System.Text;
using Dunmarrow.Contracts.CloudSave;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Services.Tests.Fixtures;

namespace Dunmarrow.Services.Tests;

public sealed class CloudSaveTests
{
    private static readonly string[] ProfileKeys =
        ["RANK", "RANKHIGH", "MATCHES", "WINS", "MVP", "KILLS", "DEATHS", "COINS", "PK1", "PK2", "LASTRESET", "SEASONS", "KILLHIGH"];

    /// <summary>
    /// Keys without a saved value are left out of the answer, not returned as zero, so callers
    /// should compare the keys as well as the values.
    /// </summary>
    private static async Task<IReadOnlyDictionary<string, long>> LoadAsync(Api player, params string[] keys) =>
        (await player.PostAsync("/v1/cloud-save/items/load", new LoadItemsRequest([.. keys]))).As<ItemsResponse>().Items;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task A_saved_set_loads_back_and_only_found_keys_return(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var player = await service.NewPlayerAsync();
        // Each value is its index times 1000, so RANK is 0 and COINS is 7000. The zero matters: it
        // must load back as a value and not pass for a missing key.
        var profile = ProfileKeys.Select((k, i) => (k, v: i * 1000L)).ToDictionary(e => e.k, e => e.v);
        profile["LASTRESET"] = 20270101;

        (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(profile))).Succeeds();
        (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(new() { ["COINS"] = -5 }))).Succeeds();

        // The second save held only COINS, so this also proves that saving merges: COINS went from
        // 7000 to -5 and the other keys stayed.
        var loaded = await LoadAsync(player, [.. ProfileKeys, "MISSING"]);
        Assert.Equal(ProfileKeys.Order(), loaded.Keys.Order());
        Assert.Equal((20270101L, -5L, 0L), (loaded["LASTRESET"], loaded["COINS"], loaded["RANK"]));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task A_player_reads_only_his_own_keys(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var owner = await service.NewPlayerAsync();
        var other = await service.NewPlayerAsync();
        (await owner.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(new() { ["COINS"] = 50 }))).Succeeds();

        Assert.Empty(await LoadAsync(other, "COINS"));
        (await service.Anonymous.PostAsync("/v1/cloud-save/items/load", new LoadItemsRequest(["COINS"]))).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
        Assert.Equal(50, (await LoadAsync(owner, "COINS"))["COINS"]);
    }

    /// <summary>
    /// A fraction, a word and a number beyond long.MaxValue, about 9.2 × 10^18, cannot be put in
    /// the typed request. The empty set and the key with a space are refused as well.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":{\"COINS\":1.5}}")]
    [InlineData("{\"items\":{\"COINS\":\"many\"}}")]
    [InlineData("{\"items\":{}}")]
    [InlineData("{\"items\":{\"bad key\":1}}")]
    [InlineData("{\"items\":{\"COINS\":99999999999999999999}}")]
    public async Task Values_that_are_not_whole_numbers_and_bad_keys_are_refused(string body)
    {
        await using var service = await TestService.StartAsync("sqlite");
        var player = await service.NewPlayerAsync();
        (await player.PutAsync("/v1/cloud-save/items", new StringContent(body, Encoding.UTF8, "application/json")))
            .Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
    }

    [Fact]
    public async Task Limits_on_key_length_and_count_refuse_the_whole_set()
    {
        var settings = new Dictionary<string, string?> { ["Service:CloudSaveMaxKeys"] = "20", ["Service:CloudSaveMaxKeysPerRequest"] = "15" };
        await using var service = await TestService.StartAsync("sqlite", settings: settings);
        var player = await service.NewPlayerAsync();
        // Keys("A", 3) gives A0 to A2 with values 0 to 2. Different prefixes give sets that do not
        // overlap.
        Dictionary<string, long> Keys(string prefix, int count) => Enumerable.Range(0, count).ToDictionary(i => prefix + i, i => (long)i);

        (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(new() { [new string('K', 65)] = 1 })))
            .Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(Keys("A", 16)))).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(Keys("A", 15)))).Succeeds();
        (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(Keys("B", 6)))).Fails(HttpStatusCode.Conflict, Reasons.KeyLimitExceeded);

        // 15 stored keys and 6 new ones make 21, one over the limit of 20, so none of the six may
        // be kept, though five would fit. Saving the A keys again succeeds because overwriting
        // adds no key.
        Assert.Empty(await LoadAsync(player, "B0", "B5"));
        (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(Keys("A", 15)))).Succeeds();
    }
}

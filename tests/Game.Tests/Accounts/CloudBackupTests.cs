/*
 * Takes a player's profile to the cloud store and back, against a service started on the local
 * machine for each test. Phones are driven through the runner, which carries an action on a phone
 * to its end, and the tests then look at the requests sent, the message shown and the profile
 * itself. Besides the full round trip they cover the cases where a backup is skipped, missing,
 * partial or out of reach.
 */
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Tests.Online;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class CloudBackupTests
{
    private static GameDataManager Data(MatchPhone phone) => phone.Refs.GameData;

    /// <summary>A profile with a season behind it: every backed-up value distinct.</summary>
    private static void Played(MatchPhone phone)
    {
        // The match count must be above 0, because a profile without a match this season is not
        // backed up at all. The reset date is text here, but travels as the number 20270101 and
        // has to come back as the same text.
        var s = Data(phone).playerStatsData;
        (s.rank, s.rank_high, s.matches, s.wins, s.mvp, s.kill, s.death, s.nextReset, s.seasons, s.killHigh) =
            (1234, 1500, 12, 7, 3, 88, 40, "20270101", 2, 19);
        Data(phone).coinsData.coins = 640;
        foreach (var perk in Data(phone).perksData.perksList) perk.level = perk.perktype == "PK1" ? 4 : 2;
    }

    /// <summary>
    /// Signs in as a new guest with a recorder on the phone's requests. The caller owns the
    /// returned phones and has to dispose them.
    /// </summary>
    private static (OnlinePhones Online, MatchPhone Phone, RecordingHandler Recorder) SignedIn(Uri address)
    {
        var online = new OnlinePhones(address);
        var recorder = new RecordingHandler();
        var phone = online.Add("Anvil", signIn: false, handler: recorder);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        return (online, phone, recorder);
    }

    [Fact]
    public async Task A_backup_writes_the_13_keys_in_order_and_says_so()
    {
        // Declared before the phones and so disposed after them, since C# disposes in reverse
        // order; the service outlives its clients.
        await using var service = await LoopbackService.StartAsync();
        var (online, phone, recorder) = SignedIn(service.Address);
        using var _ = online;
        Played(phone);

        online.Run(phone, () => Account.Refs(phone).Cloud.SaveCloud(true));

        // Single also fails on a second write. The recorded text begins with method and path and
        // ends with the body, so the order of the keys is compared as well as their values.
        var save = recorder.Requests.Single(r => r.StartsWith("PUT /v1/cloud-save/items", StringComparison.Ordinal));
        Assert.EndsWith("""{"items":{"RANK":1234,"RANKHIGH":1500,"MATCHES":12,"WINS":7,"MVP":3,"KILLS":88,"DEATHS":40,"COINS":640,"PK1":4,"PK2":2,"LASTRESET":20270101,"SEASONS":2,"KILLHIGH":19}}""", save);
        Assert.Equal("<color=lime>Data has been back-up to cloud!</color>", phone.Message);
        Assert.True(phone.Logged("saving to cloud") && phone.Logged("Saved cloud"));
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }

    [Fact]
    public async Task A_profile_without_a_match_this_season_is_not_backed_up_and_nothing_is_said()
    {
        await using var service = await LoopbackService.StartAsync();
        var (online, phone, recorder) = SignedIn(service.Address);
        using var _ = online;
        Played(phone);
        Data(phone).playerStatsData.matches = 0;
        // Signing in may have left a message, so the check is that it has not changed, not that
        // there is none.
        string? before = phone.Message;

        online.Run(phone, () => Account.Refs(phone).Cloud.SaveCloud(true));

        Assert.DoesNotContain(recorder.Requests, r => r.Contains("cloud-save", StringComparison.Ordinal));
        Assert.Equal(before, phone.Message);
    }

    [Theory]
    [InlineData(true, "Please sign-in first to save data to cloud!")]
    [InlineData(false, null)]
    public async Task A_backup_signed_out_warns_only_when_asked_to(bool showWarning, string? message)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        // With matches played, being signed out is the only thing left that can stop the backup.
        Played(phone);
        online.Run(phone, () => Account.Refs(phone).Cloud.SaveCloud(showWarning));
        Assert.Equal(message, phone.Message);
    }

    [Fact]
    public async Task A_restore_on_another_machine_brings_the_values_back_and_rebuilds_the_bots_and_the_offline_ranking()
    {
        await using var service = await LoopbackService.StartAsync();
        string user = Account.NewId(service.Address, "Anvil Prime");
        var (online, first, _) = SignedIn(service.Address);
        using (online)
        {
            Account.SignInId(online, first, user);
            // Ties the guest's account to the ID. Without this the second phone, signing in with
            // the same ID, would not arrive at the account that holds the backup.
            online.Run(first, () => Account.Gpg(first).LinkGuestAccount());
            Played(first);
            online.Run(first, () => Account.Refs(first).Cloud.SaveCloud(true));
        }

        using var again = new OnlinePhones(service.Address);
        var phone = again.Add("Anvil", signIn: false);
        Account.SignInId(again, phone, user);
        // The platform session alone does not open the game account: a code is fetched from it and
        // exchanged for a sign-in. The inner call waits for the code, as the exchange needs it as
        // an argument.
        again.Run(phone, () => Account.Services(phone).Authentication.SignInWithPlatformCodeAsync(
            Account.Services(phone).Platform.RequestServerSideAccessAsync().GetAwaiter().GetResult()));
        // Builds the ranking from the fresh profile first, so the checks below can tell whether
        // the restore replaced it.
        using (phone.World.Enter()) phone.Refs.Ranking.GenerateLB();

        again.Run(phone, () => Account.Refs(phone).Cloud.RestoreCloud());

        var s = Data(phone).playerStatsData;
        Assert.Equal((1234, 1500, 12, 7, 3, 88, 40, "20270101", 2, 19), (s.rank, s.rank_high, s.matches, s.wins, s.mvp, s.kill, s.death, s.nextReset, s.seasons, s.killHigh));
        Assert.Equal(640, Data(phone).coinsData.coins);
        // Sorted by type, so PK1 with level 4 comes before PK2 with level 2 whatever the order in
        // the list.
        Assert.Equal([4, 2], Data(phone).perksData.perksList.OrderBy(p => p.perktype).Select(p => p.level));
        Assert.Equal("<color=lime>Data has been restored!</color>", phone.Message);
        Assert.True(phone.Logged("getting data cloud") && phone.Logged("showing  cloud"));
        // The bots start again around the restored points, and the offline ranking shows them at once.
        var bots = Data(phone).botRanksData.botList;
        Assert.NotEmpty(bots);
        Assert.Equal(phone.World.Calendar.TodayText, Data(phone).botRanksData.lastAdjusted);
        var ranking = phone.Refs.Ranking.rankingData!;
        // One entry for each bot and one for the player.
        Assert.Equal(bots.Count + 1, ranking.Length);
        Assert.Equal(1234, ranking.Single(e => e.isPlayer).rank);
        Assert.All(bots, b => Assert.Contains(ranking, e => !e.isPlayer && e.name == b.name && e.rank == b.rank));
        Assert.Equal("640", phone.Refs.CoinText.Text.Replace(",", "", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_restore_with_no_backup_at_all_changes_nothing()
    {
        await using var service = await LoopbackService.StartAsync();
        var (online, phone, _) = SignedIn(service.Address);
        using var _ = online;
        // Neither value is 0, so a restore that wrote zeros for the missing backup would be
        // caught.
        Data(phone).coinsData.coins = 50;
        Data(phone).playerStatsData.rank = 320;
        // Copied to a list before the restore; a query left unevaluated would read the bots
        // afterwards and compare them with themselves.
        var botsBefore = Data(phone).botRanksData.botList.Select(b => b.rank).ToList();

        online.Run(phone, () => Account.Refs(phone).Cloud.RestoreCloud());

        Assert.Equal("No backup found in the cloud.", phone.Message);
        Assert.Equal((50, 320), (Data(phone).coinsData.coins, Data(phone).playerStatsData.rank));
        Assert.Equal(botsBefore, Data(phone).botRanksData.botList.Select(b => b.rank));
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }

    [Fact]
    public async Task A_backup_with_some_keys_restores_those_and_0_for_the_rest()
    {
        await using var service = await LoopbackService.StartAsync();
        var (online, phone, _) = SignedIn(service.Address);
        using var _ = online;
        Data(phone).coinsData.coins = 50;
        // Only two keys are stored. The match count and the coins are missing, so the 50 coins set
        // above must drop to 0.
        online.Run(phone, () => Account.Services(phone).CloudSave.SaveAsync(new Dictionary<string, long> { ["RANK"] = 700, ["LASTRESET"] = 0 }));

        online.Run(phone, () => Account.Refs(phone).Cloud.RestoreCloud());

        var s = Data(phone).playerStatsData;
        Assert.Equal((700, 0, 0), (s.rank, s.matches, Data(phone).coinsData.coins));
        // A stored reset date of 0 is no date, so the profile gets the next reset worked out anew
        // instead of the text "0".
        using (phone.World.Enter()) Assert.Equal(Game.Utils.RankComputation.NextReset(), s.nextReset);
    }

    [Fact]
    public async Task When_the_store_cannot_be_reached_both_directions_say_so_and_the_profile_stays()
    {
        await using var service = await LoopbackService.StartAsync();
        var (online, phone, _) = SignedIn(service.Address);
        using var _ = online;
        Played(phone);
        // The service goes away only after the sign-in, so the phone still counts as signed in and
        // gets as far as the request. The end of the test disposes the service a second time.
        await service.DisposeAsync();
        // Both failures are announced to the guard before the actions that cause them.
        online.Phones.Guard.Expect("Cloud backup failed");
        online.Phones.Guard.Expect("Cloud restore failed");

        online.Run(phone, () => Account.Refs(phone).Cloud.SaveCloud(true), maxSeconds: 30);
        Assert.Equal("<color=red>Failed saving data to cloud!</color>", phone.Message);

        online.Run(phone, () => Account.Refs(phone).Cloud.RestoreCloud(), maxSeconds: 30);
        Assert.Equal("<color=red>Failed to retrieved data from cloud!\nPlease try again later..</color>", phone.Message);
        // A failed read must not be taken for an empty backup: points and coins keep their values
        // instead of falling to 0.
        Assert.Equal((1234, 640), (Data(phone).playerStatsData.rank, Data(phone).coinsData.coins));
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }
}

using Dunmarrow.Game.Launch;

namespace Dunmarrow.Game.Tests.Online;

/// <summary>The command line's online starts, pressing the online panels' buttons as a player does.</summary>
public sealed class HeadlessOnlineTests
{
    private static LaunchOptions Parse(params string[] args)
    {
        var o = LaunchOptions.Parse(args, warning => throw new InvalidOperationException(warning));
        o.PrintFeed = true;
        return o;
    }

    [Fact]
    public async Task A_created_lobby_joined_from_the_list_and_by_quick_join_plays_one_match_with_one_result()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        online.Phones.Frame = 1f / 20f;
        // The copies sign in themselves, through the online button.
        var host = online.Add("Anvil", signIn: false, options: Parse("--create-lobby", "Friday Night", "--minutes", "1", "--bots", "1", "--quit-after-match"));
        online.StepUntilConnected(() => host.Net.IsListening, "the lobby's host");
        online.Add("Bishop", signIn: false, options: Parse("--join-lobby", "Friday Night", "--quit-after-match"));
        online.Add("Castle", signIn: false, options: Parse("--quick-join", "--quit-after-match"));

        online.StepUntilConnected(() => online.Phones.All.All(p => p.World.QuitRequested), "every copy done", 120);
        Assert.All(online.Phones.All, p => Assert.True(p.World.ExitCode == 0, p.Output.ToString()));
        // The host sees everyone come in; a copy sees the joins after its own.
        foreach (var name in new[] { "Anvil", "Bishop", "Castle" }) Assert.Contains(name + " has joined!", host.Output.ToString());
        var results = online.Phones.All.Select(p => p.Output.ToString().Split('\n').Single(l => l.StartsWith("Match over: ", StringComparison.Ordinal))).ToList();
        Assert.All(results, r => Assert.Equal(results[0], r));
    }
}

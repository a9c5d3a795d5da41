using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Wire;

/// <summary>The last message of a packet carries no length and runs to the packet's end; the others keep theirs.</summary>
public sealed class PacketFramingTests
{
    private static ScoreRow[] Rows(int n) =>
        [.. Enumerable.Range(0, n).Select(i => new ScoreRow { PlayerId = (short)i, PlayerName = $"Row {i}", PlayerTeam = 1, PlayerKill = 2 })];

    private static string Seen(ScoreRow[] rows) =>
        "Scores " + string.Join(";", rows.Select(r => $"{r.PlayerId},{r.PlayerName},{r.PlayerTeam},{r.PlayerKill}"));

    /// <summary>Row counts whose message lengths take one byte, then two (past 127 bytes), up to a near-full packet.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(60)]
    public void Messages_of_any_length_arrive_whole_last_in_a_packet_or_before_another(int rows)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        phones.Step(5);
        var board = host.PlayerOf(1);
        var sent = Rows(rows);

        host.Run(() => board.ReadScoresClientRpc(sent));
        phones.Step();
        host.Run(() =>
        {
            board.ReadScoresClientRpc(sent);
            board.ReadScoresClientRpc(null);
        });
        phones.Step();
        host.Run(() =>
        {
            board.ReadScoresClientRpc(null);
            board.ReadScoresClientRpc(sent);
        });
        phones.Step(3);

        Assert.Equal([Seen(sent), Seen(sent), "Scores absent", "Scores absent", Seen(sent)], client.PlayerOf(1).Calls);
        Assert.DoesNotContain(client.Log, l => l.Contains("Dropped", StringComparison.Ordinal));
    }
}

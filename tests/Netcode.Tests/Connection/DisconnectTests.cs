/*
 * Tests what each side learns when a connection ends: a host shutdown, a dropped link, an
 * unreachable host and a kick. The id passed to OnClientDisconnectCallback tells the cases apart,
 * being 0 when the host leaves and the phone's own id when only that phone's connection ends.
 * DisconnectReason carries the text. Handlers are attached after joining, and the frames stepped
 * afterwards let the news arrive.
 */
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Netcode.Tests.Connection;

public sealed class DisconnectTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clients_see_a_shut_down_host_as_the_host_leaving_also_when_the_host_program_closes(bool closeTheProgram)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var a = phones.Join();
        var b = phones.Join();
        var heard = new List<string>();
        a.Net.OnClientDisconnectCallback += id => heard.Add($"a {id}");
        b.Net.OnClientDisconnectCallback += id => heard.Add($"b {id}");
        // Nullable so that the final check also fails when OnServerStopped never fires, since
        // Assert.True rejects null.
        bool? stoppedAsHost = null;
        host.Net.OnServerStopped += wasHost => stoppedAsHost = wasHost;

        if (closeTheProgram) host.World.Close();
        else host.Net.Shutdown();
        phones.Step(5);

        // Each client hears the departure exactly once, with the host's id and not its own.
        Assert.Equal(["a 0", "b 0"], heard);
        Assert.True(stoppedAsHost);
        Assert.All(phones.All, p => Assert.False(p.Net.IsListening));
        Assert.All(phones.Clients, p => Assert.Empty(p.Find<Soldier>()));
        // Player objects disappear with the session, but the match object stays in the client's
        // world and is merely no longer spawned.
        Assert.True(a.Match.GameObject is { Destroyed: false });
        Assert.False(a.Match.IsSpawned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_host_shutting_down_sends_what_it_queued_unless_told_to_discard_it(bool discard)
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        var headlines = new List<string>();
        client.Match.Headline.OnValueChanged += (_, now) => headlines.Add(now.ToString());

        // The change and the shutdown share one Run with no frame between them, so the headline is
        // still queued when the host stops. Shutdown must flush it unless discard is true, in
        // which case the client sees no change.
        host.Run(() =>
        {
            host.Match.Headline.Value = "GAME DRAW!";
            host.Net.Shutdown(discard);
        });
        phones.Step(5);

        Assert.Equal(discard ? [] : ["GAME DRAW!"], headlines);
        Assert.False(client.Net.IsListening);
    }

    [Fact]
    public void A_dropped_or_impossible_connection_is_reported_with_the_phones_own_id()
    {
        using var phones = new Phones();
        phones.StartHost();
        var dropped = phones.Join();
        ulong? droppedSaw = null;
        dropped.Net.OnClientDisconnectCallback += id => droppedSaw = id;

        ((InMemoryTransport)dropped.Net.Transport!).DropConnection(ForgedCalls.ServerConnection);
        phones.Step(3);

        // The drop affects this link alone, so the phone gets its own id 1 and not the host's 0.
        Assert.Equal(1UL, droppedSaw);
        Assert.Equal("The connection timed out", dropped.Net.DisconnectReason);

        // A separate set of phones in which no host is started. StartClient still returns true,
        // because the failure only becomes known after some frames.
        using var nobody = new Phones();
        var lonely = nobody.NewPhone("lonely");
        ulong? lonelySaw = null;
        lonely.Net.OnClientDisconnectCallback += id => lonelySaw = id;
        Assert.True(lonely.Net.StartClient());
        nobody.StepUntil(() => lonelySaw is not null, "connect failure");
        // This phone was never admitted, so the event is compared with whatever LocalClientId
        // holds, not with a fixed number.
        Assert.Equal(lonely.Net.LocalClientId, lonelySaw);
        Assert.Equal("Could not reach the host", lonely.Net.DisconnectReason);
    }

    [Fact]
    public void A_client_sent_away_learns_the_reason()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var client = phones.Join();
        ulong? saw = null;
        client.Net.OnClientDisconnectCallback += id => saw = id;

        // The reason given by the host must travel to the client before the link closes, or
        // DisconnectReason could not hold it.
        host.Run(() => host.Net.DisconnectClient(1, "Kicked for testing"));
        phones.Step(3);

        Assert.Equal(1UL, saw);
        Assert.Equal("Kicked for testing", client.Net.DisconnectReason);
        Assert.Equal([0UL], host.Net.ConnectedClientsIds);
    }
}

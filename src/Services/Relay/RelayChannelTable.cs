using System.Security.Cryptography;
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// The channels of every allocation the node carries, by number. Numbers are drawn at random, so data
/// cannot be aimed at a channel by guessing a neighbour of one's own.
/// </summary>
internal sealed class RelayChannelTable
{
    /// <summary>Far more than one forwarding thread carries; keeps drawing a free number quick.</summary>
    private const int MaxChannels = RelayChannelData.MaxChannel / 2;

    private readonly Dictionary<int, RelayChannel> byNumber = [];

    public int Count => byNumber.Count;

    public RelayChannel? Find(int number) => byNumber.GetValueOrDefault(number);

    /// <summary>The owner's channel to the peer, made on first use; null only when the node has no numbers left.</summary>
    public RelayChannel? Open(RelayAllocation allocation, RelayConnection owner, RelayConnection peer)
    {
        if (owner.ChannelTo(peer.Id) is { } known) return known;
        if (byNumber.Count >= MaxChannels) return null;
        int number;
        do number = RandomNumberGenerator.GetInt32(1, RelayChannelData.MaxChannel + 1);
        while (byNumber.ContainsKey(number));
        var channel = new RelayChannel(number, allocation, owner, peer);
        byNumber[number] = channel;
        owner.SetChannel(channel);
        return channel;
    }

    public void CloseAll(RelayAllocation allocation)
    {
        foreach (var connection in allocation.Connections)
            foreach (var channel in connection.Channels)
                byNumber.Remove(channel.Number);
    }
}

/*
 * Checks that a connection's key follows repeatably from the allocation key and the connection id,
 * and differs when either of them does.
 */
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Tests;

public sealed class RelayKeysTests
{
    [Fact]
    public void Connections_of_one_allocation_get_keys_of_their_own()
    {
        byte[] key = RelayKeys.NewAllocationKey();
        Assert.NotEqual(RelayKeys.ConnectionKey(key, 0), RelayKeys.ConnectionKey(key, 1));
        Assert.Equal(RelayKeys.ConnectionKey(key, 7), RelayKeys.ConnectionKey(key, 7));
        Assert.NotEqual(RelayKeys.ConnectionKey(key, 7), RelayKeys.ConnectionKey(RelayKeys.NewAllocationKey(), 7));
    }
}

/*
 * Checks that a client's write to a host-only variable makes Dispose throw until Logged marks that
 * line as expected.
 */
namespace Dunmarrow.Netcode.Tests.Support;

public sealed class LogGuardTests
{
    [Fact]
    public void A_programming_error_of_any_phone_fails_the_harness_unless_the_test_expects_it()
    {
        // Has no using, because the test calls Dispose itself and expects it to throw.
        var phones = new Phones();
        phones.StartHost();
        var client = phones.Join();
        client.Run(() => client.PlayerOf(1).Kills.Value = 5);
        phones.Step();

        Assert.StartsWith("client1: Only the host writes Soldier.Kills", Assert.Single(phones.Guard.Unexpected()));
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(phones.Dispose);
        Assert.True(client.Logged("Only the host writes"));
        Assert.Empty(phones.Guard.Unexpected());
    }
}

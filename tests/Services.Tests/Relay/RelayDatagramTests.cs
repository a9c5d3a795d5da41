/*
 * Checks the datagram format without a relay: a header is written and the whole sealed, then it
 * must read back equal and verify only with the same key and untouched bytes.
 */
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Tests.Relay;

public sealed class RelayDatagramTests
{
    [Fact]
    public void The_header_reads_back_as_written_and_the_tag_covers_every_other_byte()
    {
        byte[] key = RelayKeys.ConnectionKey(RelayKeys.NewAllocationKey(), 3);
        using var tagger = new RelayTagger(key);
        // The last number has eight different bytes, so writing and reading it in different byte
        // orders would show.
        var header = new RelayHeader(RelayDatagramKind.ToRelay, Guid.NewGuid(), 3, 0, 0x0102030405060708);
        var datagram = new byte[RelayDatagram.HeaderSize + 5];
        RelayDatagram.WriteHeader(datagram, header);
        "hello"u8.CopyTo(datagram.AsSpan(RelayDatagram.HeaderSize));
        tagger.Seal(datagram);

        Assert.True(RelayDatagram.TryReadHeader(datagram, out var read));
        Assert.Equal(header, read);
        Assert.True(tagger.Verify(datagram));
        // Flips one bit in each byte in turn, the tag's own included, and flips it back so that
        // only one byte is wrong at a time.
        for (int i = 0; i < datagram.Length; i++)
        {
            datagram[i] ^= 0x20;
            Assert.False(tagger.Verify(datagram), $"byte {i} changed unnoticed");
            datagram[i] ^= 0x20;
        }
        using var otherKey = new RelayTagger(RelayKeys.ConnectionKey(RelayKeys.NewAllocationKey(), 3));
        Assert.False(otherKey.Verify(datagram));
        Assert.False(tagger.Verify(datagram.AsSpan(0, datagram.Length - 1)));
    }
}

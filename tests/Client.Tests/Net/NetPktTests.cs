/*
 * Checks NetPkt, the packet buffer used for sending and receiving, through its Buffer, Position
 * and Length. To send, the calls go PrepareToWrite, WriteString, PrepareToSend; to receive,
 * PrepareToReceive, TryParseLength, PrepareToRead, ReadString. Position counts the bytes sent or
 * received so far, or marks the next one to read.
 */
using Brigade.Wire.Net;

namespace Brigade.Client.Tests.Net;

public sealed class NetPktTests
{
    static NetPkt Request(string name, string body, int size = 0)
    {
        var pkt = new NetPkt(size);
        pkt.PrepareToWrite();
        pkt.WriteString(name);
        pkt.WriteString(body);
        pkt.PrepareToSend();
        return pkt;
    }

    /// <summary>
    /// Buffer may be larger than the packet, so the copy stops at Length.
    /// </summary>
    static byte[] Bytes(NetPkt pkt) => pkt.Buffer.AsSpan(0, pkt.Length).ToArray();

    /// <summary>
    /// Zero, negative and too small sizes must give the same packet as a large one. Its data is 1 +
    /// 7 + 1 + 3 = 12 bytes, hence the 0C in the header.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(4)]
    [InlineData(4096)]
    public void A_written_packet_is_framed_and_rewound_whatever_the_initial_capacity(int size)
    {
        var pkt = Request("connect", "abc", size);
        Assert.Equal(Convert.FromHexString("0C000007636F6E6E65637403616263"), Bytes(pkt));
        Assert.Equal(0, pkt.Position);
    }

    [Fact]
    public void PrepareToSend_refuses_data_at_the_limit()
    {
        var pkt = new NetPkt(16);
        pkt.PrepareToWrite();
        // Setting Length directly reaches the limit without writing 16 MiB of text. 16777216 is
        // 2^24, one more than three header bytes can hold.
        pkt.Length = NetPkt.HDR_DATA_SIZE_LEN + NetPkt.MAX_DATA_LEN;
        var error = Assert.Throws<InvalidOperationException>(pkt.PrepareToSend);
        Assert.Equal("Maximum outgoing pkt size exceeded: 16777216 > 16777216", error.Message);

        pkt.Length = NetPkt.HDR_DATA_SIZE_LEN + NetPkt.MAX_DATA_LEN - 1;
        pkt.PrepareToSend();
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF }, pkt.Buffer[..3]);
    }

    [Fact]
    public void Receiving_parses_the_length_once_the_header_is_in_and_reads_the_reply_in_place()
    {
        var rx = new NetPkt(64);
        rx.PrepareToReceive(64);
        Assert.Equal((0, 64), (rx.Position, rx.Length));

        // Ten bytes: a header announcing 6, "OK" with its length, three bytes of padding, and one
        // byte beyond the packet. The full size is therefore 3 + 6 = 9, while Position stays at
        // the 10 received.
        byte[] wire = [.. Convert.FromHexString("060000" + "024F4B" + "EEEEEE"), 0x01];
        for (var got = 0; got < 3; got++)
        {
            rx.Position = got;
            Assert.False(rx.TryParseLength(out var none));
            Assert.Equal(0, none);
        }
        wire.CopyTo(rx.Buffer, 0);
        rx.Position = wire.Length;
        Assert.True(rx.TryParseLength(out var full));
        Assert.Equal(9, full);
        Assert.Equal(wire.Length, rx.Position);

        rx.PrepareToRead();
        Assert.Equal((3, wire.Length), (rx.Position, rx.Length));
        Assert.Equal(FramingError.None, rx.ReadString(out var reply));
        Assert.Equal("OK", reply);
        Assert.Equal(6, rx.Position);
    }

    [Fact]
    public void A_string_that_cannot_be_read_leaves_the_position_alone()
    {
        var rx = new NetPkt(16);
        rx.PrepareToReceive(16);
        // The string claims 9 bytes where 3 follow.
        Convert.FromHexString("050000" + "09616263").CopyTo(rx.Buffer, 0);
        rx.Position = 7;
        rx.PrepareToRead();
        Assert.Equal(FramingError.StringBeyondPacket, rx.ReadString(out var value));
        Assert.Equal("", value);
        Assert.Equal(3, rx.Position);
    }

    [Fact]
    public void Append_copies_the_other_packet_behind_the_length_and_keeps_the_position()
    {
        // Starting from a capacity of 2, the queue holds 7 bytes and must grow to 17 for the
        // second packet. Position stays at 4, so sending resumes at the first unsent byte.
        var queue = Request("a", "1", size: 2);
        queue.Position = 4;                                  // partly sent
        var next = Request("state", "");
        queue.Append(next);
        Assert.Equal(4, queue.Position);
        Assert.Equal([.. Convert.FromHexString("040000" + "0161" + "0131"), .. Bytes(next)], Bytes(queue));
        Assert.True(queue.Capacity >= queue.Length);
    }
}

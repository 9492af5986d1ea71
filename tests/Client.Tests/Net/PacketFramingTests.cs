/*
 * Pins down the wire format that PacketFraming writes and reads: a three-byte little-endian data
 * length, then strings that carry their UTF-8 byte count as a LEB128 prefix. Expected bytes are
 * given in hex, so writer and reader are held to fixed values and not just to each other. The
 * reading tests pass a sequence by reference: a packet that is taken moves it forward, and one
 * that is incomplete or over the limit leaves it as it was. Segments builds sequences in two
 * pieces, the shape in which data cut at an arbitrary byte arrives.
 */
using System.Buffers;
using System.Text;
using Brigade.Wire.Net;

namespace Brigade.Client.Tests.Net;

public sealed class PacketFramingTests
{
    static byte[] Request(string name, string body)
    {
        var writer = new ArrayBufferWriter<byte>();
        PacketFraming.WritePacket(writer, name, body);
        return writer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Both ways of writing a reply must give identical bytes, and the text must read back without
    /// the trailer that follows it. "long" is replaced in the body because an attribute takes
    /// constants, and new string(...) is not one.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("OK", "ids")]
    [InlineData("{\"name\":\"Бригада\"}", "ids")]
    [InlineData("long", "replayed")]
    public void A_reply_written_from_its_encoded_bytes_is_the_reply_written_from_its_text(string text, string trailer)
    {
        // Past 127 bytes the length takes two bytes of its own.
        if (text == "long")
            text = new string('ж', 100);
        // The 100 letters take 200 bytes, so the length prefix becomes C8 01.
        var fromText = new ArrayBufferWriter<byte>();
        PacketFraming.WriteReply(fromText, text, trailer);
        var fromBytes = new ArrayBufferWriter<byte>();
        PacketFraming.WriteReplyBytes(fromBytes, PacketFraming.ReplyBytes(text), trailer);

        Assert.Equal(fromText.WrittenSpan.ToArray(), fromBytes.WrittenSpan.ToArray());
        var seq = new ReadOnlySequence<byte>(fromBytes.WrittenMemory);
        Assert.True(PacketFraming.TryReadReply(ref seq, int.MaxValue, out var read, out _));
        Assert.Equal(text, read);
    }

    /// <summary>
    /// Three header bytes, 1 + 7 for the name and 1 + 3 for the body make 15; the header counts the
    /// last 12 of them, 0C.
    /// </summary>
    [Fact]
    public void Request_connect_abc_is_the_fifteen_documented_bytes()
    {
        Assert.Equal(Convert.FromHexString("0C0000" + "07636F6E6E656374" + "03616263"), Request("connect", "abc"));
        Assert.Equal(15, PacketFraming.RequestPacketSize("connect", "abc"));
    }

    /// <summary>
    /// The lengths sit on both sides of the points where a prefix grows. Seven bits go into a byte,
    /// lowest first, with the top bit set while more follow: 300 is 2 * 128 + 44, so 44 + 128 gives
    /// AC and then 02.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(1, "01")]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(300, "AC02")]
    [InlineData(16383, "FF7F")]
    [InlineData(16384, "808001")]
    [InlineData(int.MaxValue, "FFFFFFFF07")]
    public void Lengths_are_unsigned_leb128_both_ways(int value, string hex)
    {
        Span<byte> buffer = stackalloc byte[8];
        var written = PacketFraming.WriteLength(buffer, value);
        Assert.Equal(hex, Convert.ToHexString(buffer[..written]));
        Assert.Equal(written, PacketFraming.LengthPrefixSize(value));

        // ReadLength moves the offset past the prefix, so a caller can go on reading the text from
        // there.
        var offset = 0;
        Assert.Equal(FramingError.None, PacketFraming.ReadLength(Convert.FromHexString(hex), ref offset, out var read));
        Assert.Equal(value, read);
        Assert.Equal(written, offset);
    }

    /// <summary>
    /// The data is 2 bytes for "n", 3 for the prefix and 70000 for the body: 70005, or 0x011175,
    /// which is 75 11 01 in the header. With three different bytes, a wrong order would show.
    /// </summary>
    [Fact]
    public void Header_is_three_bytes_little_endian_and_counts_the_data_only()
    {
        var body = new string('x', 70000);               // 0x011183 bytes of body, three-byte LEB128 prefix
        var packet = Request("n", body);
        var dataLength = packet.Length - 3;
        Assert.Equal(new[] { (byte)dataLength, (byte)(dataLength >> 8), (byte)(dataLength >> 16) }, packet[..3]);
        Assert.Equal(PacketFraming.RequestPacketSize("n", body), packet.Length);
    }

    /// <summary>
    /// An empty string still takes its length byte, so two of them make data of 2 bytes. "ё" is one
    /// character but two bytes, and the prefix counts the bytes.
    /// </summary>
    [Fact]
    public void Empty_strings_are_a_single_zero_byte_and_text_is_utf8_without_bom()
    {
        Assert.Equal(Convert.FromHexString("020000" + "00" + "00"), Request("", ""));
        var packet = Request("ё", "");
        Assert.Equal(Convert.FromHexString("040000" + "02D191" + "00"), packet);
    }

    [Fact]
    public void Outgoing_limit_refuses_data_of_16_MiB_and_writes_nothing()
    {
        var writer = new ArrayBufferWriter<byte>();
        // name "" (1 byte) + body prefix (4 bytes) + body: data is exactly 16777216 bytes.
        var body = new string('a', 16777216 - 1 - 4);
        var error = Assert.Throws<InvalidOperationException>(() => PacketFraming.WritePacket(writer, "", body));
        Assert.Equal("Maximum outgoing pkt size exceeded: 16777216 > 16777216", error.Message);
        // The size is checked before the first byte goes out, so a refused packet leaves nothing
        // half-written in the writer.
        Assert.Equal(0, writer.WrittenCount);

        PacketFraming.WritePacket(writer, "", body[1..]);   // one byte less fits the header
        Assert.Equal(16777215 + 3, writer.WrittenCount);
    }

    /// <summary>
    /// Data of a request without its header, paired with the error that reading it must give. Name
    /// and body have to fill the data exactly: the last row has one byte too many, which a request
    /// does not allow although a reply does.
    /// </summary>
    public static TheoryData<string, FramingError> BadRequestData => new()
    {
        { "80", FramingError.MalformedLength },                       // unterminated
        { "8080808080" + "00", FramingError.MalformedLength },        // six bytes
        { "FFFFFFFF0F", FramingError.MalformedLength },               // over int.MaxValue
        { "05616263", FramingError.StringBeyondPacket },
        { "02C328" + "00", FramingError.InvalidUtf8 },                 // broken two-byte sequence
        { "03EDA080" + "00", FramingError.InvalidUtf8 },               // encoded surrogate
        { "0161", FramingError.MalformedLength },                     // body missing: its prefix runs off the end
        { "0161" + "0162" + "FF", FramingError.TrailingBytes },
    };

    /// <summary>
    /// A packet that is complete but unreadable still returns true, with the error set and both
    /// strings empty, and is consumed. The good packet placed behind it proves that reading resumes
    /// at the right byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRequestData))]
    public void Bad_request_data_is_reported_and_the_packet_is_skipped(string dataHex, FramingError expected)
    {
        var data = Convert.FromHexString(dataHex);
        var next = Request("ok", "1");
        var bytes = new byte[3 + data.Length + next.Length];
        // The other two header bytes stay zero, which suits data shorter than 256 bytes.
        bytes[0] = (byte)data.Length;
        data.CopyTo(bytes, 3);
        next.CopyTo(bytes, 3 + data.Length);
        var buffer = new ReadOnlySequence<byte>(bytes);

        Assert.True(PacketFraming.TryReadPacket(ref buffer, 1 << 20, out var name, out var body, out var error));
        Assert.Equal(expected, error);
        Assert.Equal("", name);
        Assert.Equal("", body);

        Assert.True(PacketFraming.TryReadPacket(ref buffer, 1 << 20, out name, out body, out error));
        Assert.Equal((FramingError.None, "ok", "1"), (error, name, body));
        Assert.Equal(0, buffer.Length);
    }

    /// <summary>
    /// Cuts 35 bytes, two packets of 25 and 10, at each possible place, so the cut also falls
    /// inside the header, a length prefix and a two-byte letter. The result must not depend on
    /// where it falls.
    /// </summary>
    [Fact]
    public void Packets_split_over_segments_and_incomplete_ones_wait_for_more()
    {
        var bytes = Request("getTasks", "{\"a\":\"жж\"}").Concat(Request("state", "")).ToArray();
        for (var cut = 0; cut <= bytes.Length; cut++)
        {
            var whole = Segments(bytes, cut);
            var names = new List<string>();
            while (PacketFraming.TryReadPacket(ref whole, 1 << 20, out var name, out var body, out var error))
            {
                Assert.Equal(FramingError.None, error);
                names.Add(name + "|" + body);
            }
            Assert.Equal(["getTasks|{\"a\":\"жж\"}", "state|"], names);
            Assert.Equal(0, whole.Length);

            // At most 19 of the first packet's 25 bytes are given. That is no error: the call
            // returns false and consumes nothing, so a caller can try again with more data.
            var head = new ReadOnlySequence<byte>(bytes, 0, Math.Min(cut, 19));
            var headLength = head.Length;
            Assert.False(PacketFraming.TryReadPacket(ref head, 1 << 20, out _, out _, out var none));
            Assert.Equal(FramingError.None, none);
            Assert.Equal(headLength, head.Length);
        }
    }

    /// <summary>
    /// The limit covers header and data together and is inclusive: 65533 + 3 = 65536 is over 65535
    /// and refused from the header alone, while 65532 + 3 = 65535 merely waits for its data.
    /// </summary>
    [Fact]
    public void A_header_over_the_limit_is_refused_before_its_data_arrives()
    {
        var buffer = new ReadOnlySequence<byte>(Convert.FromHexString("FDFF00")); // 65533 + 3 bytes announced
        Assert.False(PacketFraming.TryReadPacket(ref buffer, 65535, out _, out _, out var error));
        Assert.Equal(FramingError.PacketTooLarge, error);
        Assert.Equal(3, buffer.Length);

        buffer = new ReadOnlySequence<byte>(Convert.FromHexString("FCFF00"));
        Assert.False(PacketFraming.TryReadPacket(ref buffer, 65535, out _, out _, out error));
        Assert.Equal(FramingError.None, error);
    }

    [Fact]
    public void Replies_ignore_bytes_after_their_string()
    {
        // The data length is 6, but the string ends after 3 bytes; the FF bytes are skipped with
        // the packet and not reported as TrailingBytes.
        var buffer = new ReadOnlySequence<byte>(Convert.FromHexString("060000" + "024F4B" + "FFFFFF"));
        Assert.True(PacketFraming.TryReadReply(ref buffer, 100, out var reply, out var error));
        Assert.Equal((FramingError.None, "OK"), (error, reply));

        var writer = new ArrayBufferWriter<byte>();
        PacketFraming.WriteReply(writer, "{\"x\":1}");
        Assert.Equal(PacketFraming.ReplyPacketSize("{\"x\":1}"), writer.WrittenCount);
        var back = new ReadOnlySequence<byte>(writer.WrittenMemory);
        Assert.True(PacketFraming.TryReadReply(ref back, 100, out reply, out error));
        Assert.Equal((FramingError.None, "{\"x\":1}"), (error, reply));
        // The 4 is the header's 3 bytes plus a one-byte prefix, which holds for texts of up to 127
        // bytes; here 7 + 4 = 11.
        Assert.Equal(Encoding.UTF8.GetByteCount(reply) + 4, writer.WrittenCount);
    }

    /// <summary>
    /// Splits the bytes into two linked segments at cut. A cut at either end gives a single piece,
    /// so no empty segment is made.
    /// </summary>
    static ReadOnlySequence<byte> Segments(byte[] bytes, int cut)
    {
        if (cut == 0 || cut == bytes.Length)
            return new ReadOnlySequence<byte>(bytes);
        var first = new Segment(bytes.AsMemory(0, cut), 0);
        var last = first.Append(bytes.AsMemory(cut));
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    /// <summary>
    /// A subclass is needed because Memory, RunningIndex and Next have protected setters in the
    /// base class.
    /// </summary>
    sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(ReadOnlyMemory<byte> memory, long runningIndex)
        {
            Memory = memory;
            RunningIndex = runningIndex;
        }

        public Segment Append(ReadOnlyMemory<byte> memory)
        {
            // RunningIndex is the number of bytes before a segment; the sequence works out its
            // length from it, so it must continue where this segment ends.
            var next = new Segment(memory, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }
}

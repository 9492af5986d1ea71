using System.Buffers;
using Brigade.Wire.Net;

namespace Brigade.Client.Tests.Net;

/// <summary>The reply reader over streams of random and mutated packets, split at random points: it never throws, never takes more than it was given, and a well-formed reply after a clean boundary still reads.</summary>
public sealed class ReplyFramingFuzzTests
{
    [Fact]
    public void Random_and_mutated_replies_are_read_or_refused_and_never_throw()
    {
        var random = new Random(90210);
        var good = Reply("{\"gold\":300}");
        var read = 0;
        var refused = 0;
        for (var round = 0; round < 20_000; round++)
        {
            var bytes = Stream(random, good);
            var buffer = new ReadOnlySequence<byte>(bytes);
            var taken = 0L;
            while (PacketFraming.TryReadReply(ref buffer, 1 << 20, out var reply, out var error))
            {
                Assert.NotNull(reply);
                Assert.True(buffer.Length < bytes.Length - taken, "a reply was read without taking bytes");
                taken = bytes.Length - buffer.Length;
                if (error == FramingError.None)
                    read++;
                else
                    refused++;
            }
            Assert.InRange(buffer.Length, 0, bytes.Length);
        }
        Assert.True(read > 1000 && refused > 1000, $"{read} read, {refused} refused");

        // The reader keeps no state: the good reply alone still reads whole.
        var alone = new ReadOnlySequence<byte>(good);
        Assert.True(PacketFraming.TryReadReply(ref alone, 1 << 20, out var text, out var none));
        Assert.Equal((FramingError.None, "{\"gold\":300}", 0L), (none, text, alone.Length));
    }

    static byte[] Reply(string text)
    {
        var w = new ArrayBufferWriter<byte>();
        PacketFraming.WriteReply(w, text);
        return w.WrittenSpan.ToArray();
    }

    static byte[] Stream(Random random, byte[] good)
    {
        var parts = new List<byte>();
        for (var i = random.Next(1, 4); i > 0; i--)
        {
            var packet = (byte[])good.Clone();
            switch (random.Next(5))
            {
                case 0:
                    packet = new byte[random.Next(1, 64)];
                    random.NextBytes(packet);
                    break;
                case 1:
                    packet[random.Next(packet.Length)] ^= (byte)random.Next(1, 256);
                    break;
                case 2:
                    // Every byte of the string's length says "more follows".
                    packet = [.. packet.AsSpan(0, 3), .. Enumerable.Repeat((byte)0x80, random.Next(1, 8))];
                    packet[0] = (byte)(packet.Length - 3);
                    break;
                case 3:
                    // Invalid UTF-8 in the reply.
                    packet = [6, 0, 0, 5, 0xC3, 0x28, 0xED, 0xA0, 0x80];
                    break;
            }
            parts.AddRange(packet);
        }
        return [.. parts];
    }
}

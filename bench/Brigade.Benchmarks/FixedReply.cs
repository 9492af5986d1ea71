using System.Buffers;
using Brigade.Wire.Net;

namespace Brigade.Benchmarks;

/// <summary>
/// The framed reply the fixed-reply handler sends to every packet, with the trailer the game server ends
/// its replies with, so both move the same bytes.
/// </summary>
public sealed class FixedReply(string text)
{
    public byte[] Packet { get; } = Frame(text);

    private static byte[] Frame(string text)
    {
        var w = new ArrayBufferWriter<byte>();
        PacketFraming.WriteReply(w, text, Brigade.Wire.Protocol.RequestIdentity.TakesIdentities);
        return w.WrittenSpan.ToArray();
    }
}

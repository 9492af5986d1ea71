using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Brigade.Wire.Net;

/// <summary>
/// The packet framing both ends of the game connection speak: a 3-byte little-endian data length,
/// then UTF-8 strings, each prefixed by its byte count as unsigned LEB128. A request carries two
/// strings (name, body) and, only to a server that asked for it, a third (the request's identity); a reply
/// carries one string, and bytes after it up to the packet's end are ignored (the game server puts a trailer there).
/// </summary>
public static class PacketFraming
{
    public const int HeaderLength = 3;

    /// <summary>The largest data length the 3-byte header can hold.</summary>
    public const int MaxDataLength = 0xFF_FFFF;

    /// <summary>Five 7-bit groups hold any non-negative <see cref="int"/>.</summary>
    public const int MaxLengthPrefixBytes = 5;

    public const string OutgoingLimitMessage = "Maximum outgoing pkt size exceeded: {0} > {1}";

    /// <summary>The limit quoted in <see cref="OutgoingLimitMessage"/>: data must stay below it.</summary>
    public const int OutgoingLimit = 16777216;

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Bytes of the unsigned LEB128 form of <paramref name="value"/>.</summary>
    public static int LengthPrefixSize(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    /// <summary>Bytes of a length-prefixed string: its LEB128 byte count and its UTF-8 bytes.</summary>
    public static int StringSize(string value)
    {
        var bytes = Utf8NoBom.GetByteCount(value);
        return LengthPrefixSize(bytes) + bytes;
    }

    /// <summary>Whole size on the wire (header included) of a request packet.</summary>
    public static long RequestPacketSize(string name, string body) => RequestPacketSize(name, body, "");

    /// <summary>Whole size on the wire of a request packet that carries <paramref name="identity"/> after its body (none when empty).</summary>
    public static long RequestPacketSize(string name, string body, string identity) =>
        HeaderLength + (long)StringSize(name) + StringSize(body) + (identity.Length > 0 ? StringSize(identity) : 0);

    /// <summary>Whole size on the wire (header included) of a reply packet.</summary>
    public static long ReplyPacketSize(string reply) => HeaderLength + (long)StringSize(reply);

    /// <summary>Writes the 3-byte header of a packet whose data is <paramref name="dataLength"/> bytes.</summary>
    public static void WriteHeader(Span<byte> destination, int dataLength)
    {
        CheckOutgoingLength(dataLength);
        destination[0] = (byte)dataLength;
        destination[1] = (byte)(dataLength >> 8);
        destination[2] = (byte)(dataLength >> 16);
    }

    /// <summary>Reads the data length from the first three bytes.</summary>
    public static int ReadHeader(ReadOnlySpan<byte> header) => header[0] | header[1] << 8 | header[2] << 16;

    /// <summary>Throws the outgoing limit error when <paramref name="dataLength"/> is too long to send.</summary>
    public static void CheckOutgoingLength(long dataLength)
    {
        if (dataLength >= OutgoingLimit)
            throw new InvalidOperationException(string.Format(null, OutgoingLimitMessage, dataLength, OutgoingLimit));
    }

    /// <summary>Writes one length-prefixed string and gives the bytes written.</summary>
    public static int WriteString(Span<byte> destination, string value)
    {
        var bytes = Utf8NoBom.GetByteCount(value);
        var at = WriteLength(destination, bytes);
        return at + Utf8NoBom.GetBytes(value, destination[at..]);
    }

    /// <summary>Writes an unsigned LEB128 number and gives the bytes written.</summary>
    public static int WriteLength(Span<byte> destination, int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var at = 0;
        var v = (uint)value;
        while (v >= 0x80)
        {
            destination[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        destination[at++] = (byte)v;
        return at;
    }

    /// <summary>Appends a request packet (name, body). Throws the outgoing limit error, writing nothing, when it is too long.</summary>
    public static void WritePacket(IBufferWriter<byte> writer, string name, string body) => WritePacket(writer, name, body, "");

    /// <summary>Appends a request packet (name, body, and the request's identity when it is not empty).</summary>
    public static void WritePacket(IBufferWriter<byte> writer, string name, string body, string identity)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(identity);
        var total = RequestPacketSize(name, body, identity);
        CheckOutgoingLength(total - HeaderLength);
        var span = writer.GetSpan((int)total);
        WriteHeader(span, (int)total - HeaderLength);
        var at = HeaderLength;
        at += WriteString(span[at..], name);
        at += WriteString(span[at..], body);
        if (identity.Length > 0)
            at += WriteString(span[at..], identity);
        writer.Advance(at);
    }

    /// <summary>Appends a reply packet. Throws the outgoing limit error, writing nothing, when it is too long.</summary>
    public static void WriteReply(IBufferWriter<byte> writer, string reply) => WriteReply(writer, reply, "");

    /// <summary>
    /// Appends a reply packet whose reply is followed by <paramref name="trailer"/> as a second string
    /// (none when it is empty); readers of the reply alone skip it. Throws the outgoing limit error, writing nothing, when it is too long.
    /// </summary>
    public static void WriteReply(IBufferWriter<byte> writer, string reply, string trailer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(trailer);
        var total = ReplyPacketSize(reply) + (trailer.Length > 0 ? StringSize(trailer) : 0);
        CheckOutgoingLength(total - HeaderLength);
        var span = writer.GetSpan((int)total);
        WriteHeader(span, (int)total - HeaderLength);
        var at = HeaderLength + WriteString(span[HeaderLength..], reply);
        if (trailer.Length > 0)
            at += WriteString(span[at..], trailer);
        writer.Advance(at);
    }

    /// <summary>The UTF-8 bytes a reply's text takes on the wire, for a reply sent many times over (<see cref="WriteReplyBytes"/>).</summary>
    public static byte[] ReplyBytes(string reply) => Utf8NoBom.GetBytes(reply);

    /// <summary>As <see cref="WriteReply(IBufferWriter{byte}, string, string)"/>, the reply given as the bytes of <see cref="ReplyBytes"/>.</summary>
    public static void WriteReplyBytes(IBufferWriter<byte> writer, ReadOnlySpan<byte> reply, string trailer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(trailer);
        var total = HeaderLength + (long)LengthPrefixSize(reply.Length) + reply.Length + (trailer.Length > 0 ? StringSize(trailer) : 0);
        CheckOutgoingLength(total - HeaderLength);
        var span = writer.GetSpan((int)total);
        WriteHeader(span, (int)total - HeaderLength);
        var at = HeaderLength + WriteLength(span[HeaderLength..], reply.Length);
        reply.CopyTo(span[at..]);
        at += reply.Length;
        if (trailer.Length > 0)
            at += WriteString(span[at..], trailer);
        writer.Advance(at);
    }

    /// <summary>
    /// Reads an unsigned LEB128 number at <paramref name="offset"/>. Non-minimal forms are accepted;
    /// a number that does not end within <paramref name="data"/>, takes more than five bytes,
    /// or exceeds <see cref="int.MaxValue"/> is <see cref="FramingError.MalformedLength"/>.
    /// </summary>
    public static FramingError ReadLength(ReadOnlySpan<byte> data, ref int offset, out int value)
    {
        value = 0;
        uint result = 0;
        for (var i = 0; i < MaxLengthPrefixBytes; i++)
        {
            if (offset + i >= data.Length)
                return FramingError.MalformedLength;
            uint b = data[offset + i];
            if (i == MaxLengthPrefixBytes - 1 && b > 0x07)
                return FramingError.MalformedLength;
            result |= (b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                offset += i + 1;
                value = (int)result;
                return FramingError.None;
            }
        }
        return FramingError.MalformedLength;
    }

    /// <summary>Reads one length-prefixed string at <paramref name="offset"/> and moves the offset past it.</summary>
    public static FramingError ReadString(ReadOnlySpan<byte> data, ref int offset, out string value)
    {
        value = string.Empty;
        var at = offset;
        var error = ReadLength(data, ref at, out var length);
        if (error != FramingError.None)
            return error;
        if (length > data.Length - at)
            return FramingError.StringBeyondPacket;
        if (length > 0 && !TryDecode(data.Slice(at, length), out value))
            return FramingError.InvalidUtf8;
        offset = at + length;
        return FramingError.None;
    }

    /// <summary>
    /// Checks and decodes UTF-8 in one pass (a separate check and decode read the bytes three times:
    /// check, count, decode), into a scratch buffer of the most characters the bytes can make, then copies
    /// the characters into the string.
    /// </summary>
    static bool TryDecode(ReadOnlySpan<byte> bytes, out string value)
    {
        const int OnStack = 256;
        char[]? rented = null;
        Span<char> chars = bytes.Length <= OnStack ? stackalloc char[OnStack] : (rented = ArrayPool<char>.Shared.Rent(bytes.Length));
        try
        {
            var status = Utf8.ToUtf16(bytes, chars, out _, out var written, replaceInvalidSequences: false, isFinalBlock: true);
            value = status == System.Buffers.OperationStatus.Done ? new string(chars[..written]) : string.Empty;
            return status == System.Buffers.OperationStatus.Done;
        }
        finally
        {
            if (rented is not null)
                ArrayPool<char>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The reply's bytes in place, checked to be UTF-8 in one pass and not decoded: a JSON reader reads
    /// them as they are, so no string of the reply is made. <paramref name="trailerAt"/> is where the bytes after the reply start.
    /// </summary>
    public static FramingError ReadReplyBytes(ReadOnlySpan<byte> packetData, out ReadOnlySpan<byte> reply, out int trailerAt)
    {
        reply = default;
        trailerAt = 0;
        int at, length;
        if (!packetData.IsEmpty && packetData[0] < 0x80)
        {
            // A reply under 128 bytes: its length is one byte, the usual case for small replies.
            at = 1;
            length = packetData[0];
        }
        else
        {
            at = 0;
            var error = ReadLength(packetData, ref at, out length);
            if (error != FramingError.None)
                return error;
        }
        if (length > packetData.Length - at)
            return FramingError.StringBeyondPacket;
        var bytes = packetData.Slice(at, length);
        if (!Utf8.IsValid(bytes))
            return FramingError.InvalidUtf8;
        reply = bytes;
        trailerAt = at + length;
        return FramingError.None;
    }

    /// <summary>Reads the reply string from the data of a reply packet (header excluded); bytes after it are ignored.</summary>
    public static FramingError ReadReply(ReadOnlySpan<byte> packetData, out string reply)
    {
        var offset = 0;
        return ReadString(packetData, ref offset, out reply);
    }

    /// <summary>
    /// Reads the reply string and the string after it, when there is a readable one, from the data of a
    /// reply packet; anything unreadable after the reply gives an empty <paramref name="trailer"/>.
    /// </summary>
    public static FramingError ReadReply(ReadOnlySpan<byte> packetData, out string reply, out string trailer)
    {
        trailer = string.Empty;
        var offset = 0;
        var error = ReadString(packetData, ref offset, out reply);
        if (error == FramingError.None && offset < packetData.Length && ReadString(packetData, ref offset, out var second) == FramingError.None)
            trailer = second;
        return error;
    }

    /// <summary>Reads name and body from the data of a request packet (header excluded).</summary>
    public static FramingError ReadRequest(ReadOnlySpan<byte> packetData, out string name, out string body) =>
        ReadRequest(packetData, out name, out body, out _);

    /// <summary>Reads name, body and the optional identity string after the body; any other bytes after the body are an error.</summary>
    public static FramingError ReadRequest(ReadOnlySpan<byte> packetData, out string name, out string body, out string identity)
    {
        var offset = 0;
        body = string.Empty;
        identity = string.Empty;
        var error = ReadString(packetData, ref offset, out name);
        if (error == FramingError.None)
            error = ReadString(packetData, ref offset, out body);
        if (error == FramingError.None && offset != packetData.Length
            && (ReadString(packetData, ref offset, out identity) != FramingError.None || offset != packetData.Length))
            error = FramingError.TrailingBytes;
        if (error != FramingError.None)
        {
            name = string.Empty;
            body = string.Empty;
            identity = string.Empty;
        }
        return error;
    }

    /// <summary>
    /// Takes one request packet from the front of <paramref name="buffer"/>.
    /// Gives true when a whole packet was taken (the buffer now starts after it); its strings are
    /// valid when <paramref name="error"/> is <see cref="FramingError.None"/>, else the packet is skipped
    /// and the stream stays in step. Gives false, leaving the buffer as it is, when no whole packet is
    /// there yet (error None), or when the header announces a packet whose whole size (header included)
    /// exceeds <paramref name="maxPacketBytes"/> (error <see cref="FramingError.PacketTooLarge"/>: close the connection).
    /// </summary>
    public static bool TryReadPacket(ref ReadOnlySequence<byte> buffer, int maxPacketBytes, out string name, out string body, out FramingError error) =>
        TryReadPacket(ref buffer, maxPacketBytes, out name, out body, out _, out error);

    /// <summary>As <see cref="TryReadPacket(ref ReadOnlySequence{byte}, int, out string, out string, out FramingError)"/>, with the request's identity ("" when it carries none).</summary>
    public static bool TryReadPacket(ref ReadOnlySequence<byte> buffer, int maxPacketBytes, out string name, out string body, out string identity, out FramingError error)
    {
        name = string.Empty;
        body = string.Empty;
        identity = string.Empty;
        if (!TryTakePacket(ref buffer, maxPacketBytes, out var packet, out error))
            return false;
        error = ReadPacketData(packet, request: true, out name, out body, out identity);
        return true;
    }

    /// <summary>Takes one reply packet from the front of <paramref name="buffer"/>; same contract as <see cref="TryReadPacket"/>.</summary>
    public static bool TryReadReply(ref ReadOnlySequence<byte> buffer, int maxPacketBytes, out string reply, out FramingError error)
    {
        reply = string.Empty;
        if (!TryTakePacket(ref buffer, maxPacketBytes, out var packet, out error))
            return false;
        error = ReadPacketData(packet, request: false, out reply, out _, out _);
        return true;
    }

    /// <summary>Whole size (header included) that the header at the front of <paramref name="buffer"/> announces; 0 before three bytes are there.</summary>
    public static long AnnouncedPacketSize(in ReadOnlySequence<byte> buffer)
    {
        if (buffer.Length < HeaderLength)
            return 0;
        Span<byte> header = stackalloc byte[HeaderLength];
        buffer.Slice(0, HeaderLength).CopyTo(header);
        return (long)ReadHeader(header) + HeaderLength;
    }

    static bool TryTakePacket(ref ReadOnlySequence<byte> buffer, int maxPacketBytes, out ReadOnlySequence<byte> packetData, out FramingError error)
    {
        packetData = default;
        error = FramingError.None;
        if (buffer.Length < HeaderLength)
            return false;
        Span<byte> header = stackalloc byte[HeaderLength];
        buffer.Slice(0, HeaderLength).CopyTo(header);
        var full = (long)ReadHeader(header) + HeaderLength;
        if (full > maxPacketBytes)
        {
            error = FramingError.PacketTooLarge;
            return false;
        }
        if (buffer.Length < full)
            return false;
        packetData = buffer.Slice(HeaderLength, full - HeaderLength);
        buffer = buffer.Slice(full);
        return true;
    }

    static FramingError ReadPacketData(in ReadOnlySequence<byte> packet, bool request, out string first, out string second, out string third)
    {
        if (packet.IsSingleSegment)
            return ReadPacketData(packet.FirstSpan, request, out first, out second, out third);
        // A packet spread over several pipe segments is read from one pooled copy.
        var length = (int)packet.Length;
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            packet.CopyTo(rented);
            return ReadPacketData(rented.AsSpan(0, length), request, out first, out second, out third);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    static FramingError ReadPacketData(ReadOnlySpan<byte> data, bool request, out string first, out string second, out string third)
    {
        if (request)
            return ReadRequest(data, out first, out second, out third);
        second = string.Empty;
        third = string.Empty;
        return ReadReply(data, out first);
    }
}

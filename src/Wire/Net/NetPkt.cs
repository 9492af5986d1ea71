using System.Text;
using Brigade.Wire.Net;

/// <summary>
/// A packet buffer: one growable byte buffer <see cref="ms"/> whose position is the read/write
/// position and whose length may run ahead of the bytes written (room reserved for receiving).
/// Its capacity only grows, so a buffer that is reused stops allocating once it is large enough.
/// </summary>
public sealed class NetPkt
{
    /// <summary>Bytes of the length header in front of the packet data.</summary>
    public const int HDR_DATA_SIZE_LEN = PacketFraming.HeaderLength;

    /// <summary>Outgoing packet data must stay below this many bytes.</summary>
    public const int MAX_DATA_LEN = PacketFraming.OutgoingLimit;

    public readonly MemoryStream ms;

    BinaryReader? _br;
    BinaryWriter? _bw;

    public NetPkt(int size)
    {
        ms = size > 0 ? new MemoryStream(size) : new MemoryStream();
    }

    /// <summary>Raw reader over <see cref="ms"/>; packet strings are read with <see cref="ReadString"/>.</summary>
    public BinaryReader br => _br ??= new BinaryReader(ms, Encoding.UTF8, leaveOpen: true);

    /// <summary>Raw writer over <see cref="ms"/>; packet strings are written with <see cref="WriteString"/>.</summary>
    public BinaryWriter bw => _bw ??= new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);

    public int Position
    {
        get => (int)ms.Position;
        set => ms.Position = value;
    }

    public int Length
    {
        get => (int)ms.Length;
        set => ms.SetLength(value);
    }

    public int Capacity => ms.Capacity;

    /// <summary>The whole underlying array; bytes 0 up to <see cref="Length"/> belong to the packet.</summary>
    public byte[] Buffer => ms.GetBuffer();

    /// <summary>Leaves room for the header; the strings are then appended behind it.</summary>
    public void PrepareToWrite()
    {
        ms.SetLength(HDR_DATA_SIZE_LEN);
        ms.Position = HDR_DATA_SIZE_LEN;
    }

    /// <summary>Fills in the header from the bytes written and rewinds for sending.</summary>
    public void PrepareToSend()
    {
        ms.Position = 0;
        var dataLength = ms.Length - HDR_DATA_SIZE_LEN;
        PacketFraming.CheckOutgoingLength(dataLength);
        PacketFraming.WriteHeader(Buffer, (int)dataLength);
        ms.Position = 0;
    }

    /// <summary>Rewinds and offers <paramref name="size"/> bytes of room for receiving.</summary>
    public void PrepareToReceive(int size)
    {
        ms.Position = 0;
        ms.SetLength(size);
    }

    /// <summary>
    /// Once the header has been received, gives the packet's whole size (header included);
    /// false and 0 before that. The position is left where it was.
    /// </summary>
    public bool TryParseLength(out int full_length)
    {
        if (ms.Position < HDR_DATA_SIZE_LEN)
        {
            full_length = 0;
            return false;
        }
        full_length = PacketFraming.ReadHeader(Buffer) + HDR_DATA_SIZE_LEN;
        return true;
    }

    /// <summary>Limits the packet to the bytes really received and moves to the start of its data.</summary>
    public void PrepareToRead()
    {
        ms.SetLength(ms.Position);
        ms.Position = HDR_DATA_SIZE_LEN;
    }

    /// <summary>Copies all of <paramref name="pkt2"/>'s bytes behind this buffer's length; the position is unchanged.</summary>
    public void Append(NetPkt pkt2)
    {
        ArgumentNullException.ThrowIfNull(pkt2);
        var at = Length;
        var count = pkt2.Length;
        ms.SetLength(at + count);
        pkt2.Buffer.AsSpan(0, count).CopyTo(Buffer.AsSpan(at));
    }

    /// <summary>Writes a length-prefixed string at the position and moves past it.</summary>
    public void WriteString(string value)
    {
        var size = PacketFraming.StringSize(value);
        var at = Position;
        if (at + size > Length)
            ms.SetLength(at + size);
        PacketFraming.WriteString(Buffer.AsSpan(at, size), value);
        ms.Position = at + size;
    }

    /// <summary>Reads a length-prefixed string in place between the position and the length, and moves past it.</summary>
    public FramingError ReadString(out string value)
    {
        var offset = Position;
        var error = PacketFraming.ReadString(Buffer.AsSpan(0, Length), ref offset, out value);
        if (error == FramingError.None)
            ms.Position = offset;
        return error;
    }
}

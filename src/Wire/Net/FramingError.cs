namespace Brigade.Wire.Net;

/// <summary>Why the bytes of a packet could not be read.</summary>
public enum FramingError
{
    None = 0,

    /// <summary>The header announces more bytes than the reader accepts; the stream cannot be trusted further.</summary>
    PacketTooLarge,

    /// <summary>A string length is not a well-formed unsigned LEB128 number (unterminated, too long, or over 2^31 - 1).</summary>
    MalformedLength,

    /// <summary>A string length points past the end of its packet.</summary>
    StringBeyondPacket,

    /// <summary>The bytes of a string are not valid UTF-8.</summary>
    InvalidUtf8,

    /// <summary>A request packet holds bytes after its two strings.</summary>
    TrailingBytes,
}

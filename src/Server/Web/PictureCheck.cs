using System.Buffers.Binary;

namespace Brigade.Server.Web;

/// <summary>
/// Whether uploaded bytes are, from end to end, a PNG or a JPEG file: every PNG chunk with its checksum
/// from the header to the end chunk, every JPEG segment from the start mark to the end mark, and nothing
/// after. A file that only begins like a picture (a page or a script behind a picture's first bytes) fails.
/// </summary>
public static class PictureCheck
{
    public const int MaxSide = 16384;

    private static readonly uint[] Crc = MakeCrcTable();

    /// <summary>"png" or "jpg" for a whole picture of that kind; null otherwise.</summary>
    public static string? Kind(ReadOnlySpan<byte> bytes) => IsPng(bytes) ? "png" : IsJpeg(bytes) ? "jpg" : null;

    public static bool IsPng(ReadOnlySpan<byte> b)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!b.StartsWith(signature))
            return false;
        var at = signature.Length;
        var first = true;
        var data = false;
        while (at + 12 <= b.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
            if (length > int.MaxValue || at + 12L + length > b.Length)
                return false;
            var type = b.Slice(at + 4, 4);
            var body = b.Slice(at + 8, (int)length);
            if (BinaryPrimitives.ReadUInt32BigEndian(b[(at + 8 + (int)length)..]) != CrcOf(b.Slice(at + 4, 4 + (int)length)))
                return false;
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                    return false;
                var width = BinaryPrimitives.ReadUInt32BigEndian(body);
                var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (width is 0 or > MaxSide || height is 0 or > MaxSide)
                    return false;
                first = false;
            }
            data |= type.SequenceEqual("IDAT"u8);
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8))
                return data && length == 0 && at == b.Length;
        }
        return false;
    }

    public static bool IsJpeg(ReadOnlySpan<byte> b)
    {
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8)
            return false;
        var at = 2;
        var frame = false;
        var scan = false;
        while (at + 1 < b.Length)
        {
            if (b[at] != 0xFF)
                return false;
            var marker = b[at + 1];
            at += 2;
            if (marker == 0xFF)
            {
                at--; // fill byte
                continue;
            }
            if (marker == 0xD9)
                return frame && scan && at == b.Length;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
                continue;
            if (at + 2 > b.Length)
                return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
            if (length < 2 || at + length > b.Length)
                return false;
            frame |= marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            at += length;
            if (marker == 0xDA)
            {
                if (!frame)
                    return false;
                scan = true;
                // Entropy-coded data runs to the next marker that is neither a stuffed zero nor a restart.
                while (at + 1 < b.Length && !(b[at] == 0xFF && b[at + 1] is not 0x00 and not (>= 0xD0 and <= 0xD7)))
                    at++;
            }
        }
        return false;
    }

    private static uint CrcOf(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in bytes)
            c = Crc[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

using System.Buffers.Binary;

namespace Brigade.Engine.Raylib.Text;

/// <summary>
/// Raylib reads only the first font of a plain font file, so a font from a collection (.ttc) is
/// made readable by putting its table directory at the start of the file: table offsets in a
/// collection count from the start of the file, so they stay valid.
/// </summary>
static class TrueTypeCollection
{
    public static byte[]? FirstFont(byte[] file)
    {
        if (file.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(file) != 0x74746366) // "ttcf"
            return file;
        uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (count == 0)
            return null;
        int dir = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
        if (dir < 0 || dir + 12 > file.Length)
            return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(dir + 4));
        int size = 12 + 16 * tables;
        if (dir + size > file.Length)
            return null;
        var copy = (byte[])file.Clone();
        file.AsSpan(dir, size).CopyTo(copy);
        return copy;
    }
}

using System.Data.Common;
using System.IO.Compression;
using System.Text;

namespace Brigade.Server.Storage;

/// <summary>
/// A battle's document as the embedded store keeps it: deflated, since a battle's steps repeat the same
/// keys and numbers over many kilobytes, and every byte of it is written by the one writer while all other
/// writes wait. Rows written before this are plain text, and read as such.
/// </summary>
internal static class BattleDocuments
{
    /// <summary>The document deflated, for a column that keeps bytes as they are given.</summary>
    public static byte[] Pack(string document)
    {
        var text = Encoding.UTF8.GetBytes(document);
        using var packed = new MemoryStream(text.Length / 4 + 64);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(text);
        return packed.ToArray();
    }

    /// <summary>The document of column <paramref name="column"/>: deflated bytes are inflated, text is taken as it is.</summary>
    public static string Read(DbDataReader r, int column)
    {
        if (r.GetValue(column) is not byte[] packed)
            return r.GetString(column);
        using var inflate = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
        using var text = new StreamReader(inflate, Encoding.UTF8);
        return text.ReadToEnd();
    }
}

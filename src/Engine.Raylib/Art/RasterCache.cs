using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Brigade.Engine.Raylib.Art;

/// <summary>
/// Rasterized art kept on disk, so a start after the first reads its pictures instead of drawing them
/// again. An entry is named by the SVG file's content and the pixel size, so an edited picture or a new
/// window size simply makes a new entry. Entries are written to a temporary file and renamed, and an
/// entry that does not read back whole is ignored and made again. Each entry read is marked as used (its
/// write time), and <see cref="Prune"/> removes those not used for a while, then the least recently used
/// while the cache is over its size.
/// </summary>
public sealed class RasterCache
{
    // Part of every name: a change to how pictures are rasterized or stored starts a fresh cache.
    const string Format = "rgba1";
    const uint Magic = 0x42524731; // "BRG1"
    const int HeaderBytes = 12;

    /// <summary>An entry not used for this long is removed at the next start.</summary>
    public static readonly TimeSpan UnusedLimit = TimeSpan.FromDays(30);

    /// <summary>The cache's size at most after pruning: about eight full-screen pictures at 3840x2160.</summary>
    public const long SizeLimit = 256L * 1024 * 1024;

    // A temporary file this old belongs to a write that never finished.
    static readonly TimeSpan AbandonedWrite = TimeSpan.FromHours(1);

    readonly string _folder;
    readonly Action<string> _log;
    bool _writeFailed;

    public RasterCache(string folder, Action<string> log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The picture's pixels at width x height: from the cache, or rasterized and then kept; null when the SVG cannot be read.</summary>
    public byte[]? Rasterize(string svgPath, int width, int height)
    {
        byte[] svg;
        try
        {
            svg = File.ReadAllBytes(svgPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        var entry = Path.Combine(_folder, $"{Convert.ToHexStringLower(SHA256.HashData(svg))}-{width}x{height}.{Format}");
        if (Read(entry, width, height) is { } kept)
        {
            MarkUsed(entry);
            return kept;
        }
        var pixels = SvgRasterizer.Rasterize(svg, width, height);
        if (pixels is not null)
            Write(entry, pixels, width, height);
        return pixels;
    }

    static byte[]? Read(string entry, int width, int height)
    {
        try
        {
            using var file = new FileStream(entry, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long size = (long)width * height * 4;
            if (file.Length != HeaderBytes + size)
                return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                return null;
            var pixels = new byte[size];
            file.ReadExactly(pixels);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void MarkUsed(string entry)
    {
        try
        {
            File.SetLastWriteTimeUtc(entry, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only cache still serves its pictures; it is only pruned as if they were unused.
        }
    }

    /// <summary>
    /// Removes the entries not used since <paramref name="now"/> minus <paramref name="unusedFor"/>, entries of an
    /// older format, temporary files of writes that never finished, then the least recently used entries
    /// while the rest is larger than <paramref name="sizeLimit"/> bytes. Safe beside a running game: an entry
    /// removed while it is wanted is drawn again. Returns how many files went.
    /// </summary>
    public int Prune(DateTime now, TimeSpan unusedFor, long sizeLimit)
    {
        var kept = new List<FileInfo>();
        int removed = 0;
        try
        {
            var folder = new DirectoryInfo(_folder);
            if (!folder.Exists)
                return 0;
            foreach (var file in folder.EnumerateFiles())
            {
                bool temporary = file.Name.EndsWith(".tmp", StringComparison.Ordinal);
                bool stale = temporary
                    ? now - file.LastWriteTimeUtc > AbandonedWrite
                    : !file.Name.EndsWith("." + Format, StringComparison.Ordinal) || now - file.LastWriteTimeUtc > unusedFor;
                if (stale)
                    removed += Delete(file);
                else if (!temporary)
                    kept.Add(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"art: cannot look through the kept pictures in {_folder}: {e.Message}");
            return removed;
        }
        long total = kept.Sum(f => f.Length);
        foreach (var file in kept.OrderBy(f => f.LastWriteTimeUtc))
        {
            if (total <= sizeLimit)
                break;
            total -= file.Length;
            removed += Delete(file);
        }
        return removed;
    }

    static int Delete(FileInfo file)
    {
        try
        {
            file.Delete();
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    void Write(string entry, byte[] pixels, int width, int height)
    {
        if (_writeFailed)
            return;
        var temporary = entry + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                file.Write(header);
                file.Write(pixels);
            }
            File.Move(temporary, entry, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs only the time to draw the pictures again next start.
            _writeFailed = true;
            _log($"art: cannot keep rasterized pictures in {_folder}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}

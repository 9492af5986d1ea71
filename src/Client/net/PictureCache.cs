using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Brigade.Engine;
using Brigade.Engine.Raylib.Art;

/// <summary>
/// Pictures shown from the server's picture address (uploaded card pictures): each address is fetched once,
/// kept in memory for the process and on disk under the data folder's "pictures" folder, so the next start
/// shows it without asking the server again. Only http and https addresses are fetched, and at most
/// <see cref="MaxBytes"/> of them; what is not a PNG or JPEG picture is refused and logged.
/// </summary>
public sealed class PictureCache
{
    public const long MaxBytes = 8 * 1024 * 1024;

    readonly Dictionary<string, Sprite> _memory = new(StringComparer.Ordinal);
    readonly string _folder;
    readonly HttpMessageHandler? _handler;
    readonly Action<string> _log;

    public PictureCache(string dataFolder, HttpMessageHandler? handler = null, Action<string>? log = null)
    {
        _folder = Path.Combine(dataFolder, "pictures");
        _handler = handler;
        _log = log ?? (static m => Brigade.Engine.Debug.LogWarning(m));
    }

    /// <summary>The picture of an address already loaded in this process, or null.</summary>
    public Sprite? Cached(string address) => _memory.TryGetValue(address, out var s) ? s : null;

    /// <summary>Where the picture of an address is kept on disk (named by a hash, so no address reaches a path).</summary>
    public string FileOf(string address)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)));
        return Path.Combine(_folder, hash + ".img");
    }

    /// <summary>A frame routine: the picture from memory, the disk or the server; <paramref name="done"/> gets it, or null.</summary>
    public IEnumerator Load(string address, Action<Sprite?> done)
    {
        if (Cached(address) is { } known)
        {
            done(known);
            yield break;
        }
        var file = FileOf(address);
        var fromDisk = ReadFile(file);
        if (fromDisk is not null && Decode(address, fromDisk) is { } stored)
        {
            done(stored);
            yield break;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _log($"Picture '{address}': not a web address");
            done(null);
            yield break;
        }
        var fetch = Fetch(uri);
        while (!fetch.IsCompleted)
            yield return null;
        var (bytes, error) = fetch.Result;
        if (bytes is null)
        {
            _log($"Picture '{address}': {error}");
            done(null);
            yield break;
        }
        var sprite = Decode(address, bytes);
        if (sprite is not null)
        {
            try
            {
                Directory.CreateDirectory(_folder);
                AtomicFile.WriteAllBytes(file, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log($"Picture '{address}' is shown but not kept: {e.Message}");
            }
        }
        done(sprite);
    }

    Sprite? Decode(string address, byte[] bytes)
    {
        var sprite = PictureDecoder.Decode(bytes, out var error);
        if (sprite is null)
        {
            _log($"Picture '{address}': {error}");
            return null;
        }
        _memory[address] = sprite;
        return sprite;
    }

    static byte[]? ReadFile(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    async Task<(byte[]? Bytes, string? Error)> Fetch(Uri uri)
    {
        using var client = _handler is null ? new HttpClient() : new HttpClient(_handler, disposeHandler: false);
        client.Timeout = TimeSpan.FromSeconds(30);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (null, $"the server answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxBytes)
                return (null, $"larger than {MaxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var copy = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                if (copy.Length + read > MaxBytes)
                    return (null, $"larger than {MaxBytes} bytes");
                copy.Write(buffer, 0, read);
            }
            return (copy.ToArray(), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            return (null, e.Message);
        }
    }
}

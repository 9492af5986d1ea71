using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

/// <summary>
/// TLS over the packet client's socket, read and written without blocking the frame: each poll takes what a
/// pending read has brought and hands a whole send to one pending write. The handshake, reads and writes run
/// on pool threads; their tasks are the only thing the frame looks at.
/// </summary>
sealed class TlsChannel : IDisposable
{
    /// <summary>What <see cref="Receive"/> returns when nothing has arrived yet.</summary>
    public const int WouldBlock = -1;

    readonly SslStream _ssl;
    readonly byte[] _in = new byte[16 * 1024];
    int _inStart;
    int _inEnd;
    Task<int>? _read;
    Task? _write;
    bool _closed;

    TlsChannel(SslStream ssl) => _ssl = ssl;

    /// <summary>Runs the handshake over a connected socket; the certificate must match <paramref name="pin"/> when one is given.</summary>
    public static async Task<TlsChannel> OpenAsync(Socket socket, string host, string? pin)
    {
        var ssl = new SslStream(new NetworkStream(socket, ownsSocket: false), leaveInnerStreamOpen: false);
        try
        {
            await ssl.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = host.Trim('[', ']'),
                RemoteCertificateValidationCallback = (_, certificate, _, errors) => Accepts(certificate, errors, pin),
            }).ConfigureAwait(false);
            return new TlsChannel(ssl);
        }
        catch
        {
            await ssl.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>A pinned certificate is taken by its fingerprint alone; otherwise the system's check must find no fault.</summary>
    internal static bool Accepts(X509Certificate? certificate, SslPolicyErrors errors, string? pin) =>
        pin is null
            ? errors == SslPolicyErrors.None
            : certificate is not null && CryptographicOperations.FixedTimeEquals(
                certificate.GetCertHash(HashAlgorithmName.SHA256), Convert.FromHexString(pin));

    /// <summary>Bytes copied into <paramref name="buffer"/>, 0 when the server closed the connection, or <see cref="WouldBlock"/>.</summary>
    /// <exception cref="IOException">The connection broke.</exception>
    public int Receive(byte[] buffer, int offset, int count)
    {
        var copied = 0;
        while (copied < count)
        {
            if (_inStart < _inEnd)
            {
                var n = Math.Min(count - copied, _inEnd - _inStart);
                Buffer.BlockCopy(_in, _inStart, buffer, offset + copied, n);
                _inStart += n;
                copied += n;
                continue;
            }
            if (_closed)
                break;
            _read ??= _ssl.ReadAsync(_in, 0, _in.Length);
            if (!_read.IsCompleted)
                break;
            var done = _read;
            _read = null;
            if (!done.IsCompletedSuccessfully)
                throw new IOException("TLS read failed", done.Exception?.GetBaseException());
            if (done.Result == 0)
                _closed = true;
            _inStart = 0;
            _inEnd = done.Result;
        }
        return copied > 0 ? copied : _closed ? 0 : WouldBlock;
    }

    /// <summary>Takes the bytes whole when the previous send has gone out, else none (0).</summary>
    /// <exception cref="IOException">The connection broke.</exception>
    public int Send(byte[] buffer, int offset, int count)
    {
        if (_write is { } pending)
        {
            if (!pending.IsCompleted)
                return 0;
            _write = null;
            if (!pending.IsCompletedSuccessfully)
                throw new IOException("TLS write failed", pending.Exception?.GetBaseException());
        }
        if (count == 0)
            return 0;
        var copy = buffer.AsSpan(offset, count).ToArray();
        _write = _ssl.WriteAsync(copy).AsTask();
        return count;
    }

    public void Dispose()
    {
        // Faults of operations cut by the close are expected; read them so they are not reported as unobserved.
        _read?.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        _write?.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        _ssl.Dispose();
    }
}

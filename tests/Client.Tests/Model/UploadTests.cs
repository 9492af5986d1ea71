/*
 * Runs Model.uploadFile against a bare TCP listener that plays the administration back end, so the
 * raw HTTP request can be checked byte by byte. AnswerOnce serves one connection on a pool thread
 * while Frames.Run drives the upload on the test's thread, so it has to be started first. Awaiting
 * its task afterwards gives the bytes the client sent. The outcome is read from uploadedResult and
 * from the world's log and errors.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class UploadTests : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly string _picture;

    public UploadTests()
    {
        _listener.Start();
        _picture = Path.GetTempFileName();
        // The content includes a zero byte and 0xFF, which would not survive being treated as
        // UTF-8 text, so a match later shows that the file was sent as raw bytes.
        File.WriteAllBytes(_picture, [0x47, 0x49, 0x46, 0x38, 0x00, 0xFF, 0x10]);
    }

    public void Dispose()
    {
        _listener.Stop();
        File.Delete(_picture);
    }

    /// <summary>
    /// The port is chosen by the system when the listener starts, so this is valid only after the
    /// constructor has called Start.
    /// </summary>
    Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/admin/upload.php");

    /// <summary>Answers one HTTP request with <paramref name="status"/> and <paramref name="answer"/>, giving back the raw request.</summary>
    Task<byte[]> AnswerOnce(string status, string answer) => System.Threading.Tasks.Task.Run(() =>
    {
        using var peer = _listener.AcceptSocket();
        // A client that stalls makes Receive throw after ten seconds, which fails the awaiting
        // test instead of hanging it.
        peer.ReceiveTimeout = 10_000;
        var seen = new List<byte>();
        var chunk = new byte[8192];
        // Stays null until the blank line that ends the headers has arrived; only then is the full
        // request size known.
        int? total = null;
        while (total is null || seen.Count < total)
        {
            var n = peer.Receive(chunk);
            if (n == 0)
            {
                break;
            }
            seen.AddRange(chunk.AsSpan(0, n));
            // Latin-1 turns each byte into exactly one character, so a position in the text is
            // also a byte offset in the request.
            var text = Encoding.Latin1.GetString([.. seen]);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (total is null && end >= 0)
            {
                var length = text[..end].Split("\r\n").FirstOrDefault(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                // The 4 is the length of the blank-line marker. With headers ending at offset 200
                // and a Content-Length of 300, reading stops once 504 bytes are in. Without that
                // header the request counts as having no body.
                total = end + 4 + (length is null ? 0 : int.Parse(length["Content-Length:".Length..].Trim()));
            }
        }
        var body = Encoding.UTF8.GetBytes(answer);
        // The length is counted in encoded bytes, not characters, so it stays right for an answer
        // outside ASCII.
        peer.Send(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
        peer.Send(body);
        return seen.ToArray();
    });

    [Fact]
    public async System.Threading.Tasks.Task The_picture_goes_out_as_the_form_of_the_back_end_with_the_account_token()
    {
        using var world = new ModelWorld(Address);
        var model = world.NewModel(new User { auth = "tok-admin" });
        // Started before the upload because Frames.Run keeps this thread busy until the routine
        // ends, and the routine needs an answer to end.
        var request = AnswerOnce("200 OK", "https://cdn.example/p/123.png");

        Frames.Run(model.uploadFile(_picture));

        var raw = Encoding.Latin1.GetString(await request);
        Assert.StartsWith("POST /admin/upload.php HTTP/1.1\r\n", raw);
        Assert.Contains("Authorization: Bearer tok-admin\r\n", raw);
        // The quotes around the name are optional in the pattern, and the middle group skips any
        // further headers of the part before its blank line and value.
        Assert.Matches("Content-Disposition: form-data; name=\"?action\"?\r\n(.*\r\n)*\r\nuploadFile\r\n", raw);
        Assert.Matches("Content-Disposition: form-data; name=\"?image\"?; filename=\"?hehe.png\"?", raw);
        Assert.Contains("Content-Type: image/png\r\n", raw);
        // The picture's seven bytes follow the part's blank line unchanged, here seen through
        // Latin-1.
        Assert.Contains("\r\n\r\nGIF8\0\u00FF\u0010\r\n", raw);
        Assert.Equal("https://cdn.example/p/123.png", model.uploadedResult);
        Assert.Contains(world.Log, l => l.StartsWith("Form upload complete!") && l.Contains("123.png"));
    }

    [Fact]
    public async System.Threading.Tasks.Task A_refused_upload_changes_nothing_and_is_logged()
    {
        using var world = new ModelWorld(Address);
        var model = world.NewModel(new User { auth = "tok" });
        // A value set beforehand tells "left alone" apart from "cleared".
        model.uploadedResult = "before";
        var request = AnswerOnce("403 Forbidden", "administrators only");

        Frames.Run(model.uploadFile(_picture));

        // Awaited so that an exception on the server's side fails the test too.
        await request;
        Assert.Equal("before", model.uploadedResult);
        Assert.Contains(world.Errors, e => e.Contains("403") && e.Contains("administrators only"));
    }

    [Fact]
    public void A_missing_file_or_address_sends_nothing()
    {
        using var world = new ModelWorld(Address);
        var model = world.NewModel();
        Frames.Run(model.uploadFile(Path.Combine(world.Folder, "nothing.png")));
        Assert.Equal("", model.uploadedResult);
        Assert.Single(world.Errors);

        using var unset = new ModelWorld(uploadUrl: null);
        Frames.Run(unset.NewModel().uploadFile(_picture));
        Assert.Contains(unset.Errors, e => e.Contains("no administration back end"));
        // Nothing accepts connections in this test, so one made by either upload would still be
        // waiting in the queue.
        Assert.False(_listener.Pending());
    }
}

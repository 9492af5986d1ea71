/*
 * Exercises the server's HTTP side with real requests: newsletter, front page, picture upload and
 * serving, form parsing, health and metrics. Each test starts its own server through ServerFixture
 * or AdminFixture and disposes it at the end, so exact counts and "first time" answers can be
 * expected. The upload tests go through UploadAsync, which builds the form, and share the static
 * byte arrays as bodies; the refusal rows derive broken variants from them as new arrays, so the
 * shared ones stay unchanged.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Brigade.Server.Tests.Net;

public sealed class WebTests
{
    // Whole pictures: a 1x1 PNG, and a JPEG of a start mark, a JFIF header, a frame, a scan and the end mark.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");
    private static readonly byte[] Jpeg =
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 0x4A, 0x46, 0x49, 0x46, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0, 11, 8, 0, 1, 0, 1, 1, 1, 0x11, 0,
        0xFF, 0xDA, 0, 8, 1, 1, 0, 0, 0x3F, 0, 0x12, 0xFF, 0x00, 0x34,
        0xFF, 0xD9,
    ];
    private static readonly byte[] PngHeaderOnly = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 1, 2, 3];

    [Theory]
    [InlineData("reader@example.org", HttpStatusCode.OK, "subscribed")]
    [InlineData("Reader@Example.org ", HttpStatusCode.OK, "subscribed")]
    [InlineData("no-at-sign", HttpStatusCode.BadRequest, "not a valid e-mail address")]
    [InlineData("two@@example.org", HttpStatusCode.BadRequest, "not a valid e-mail address")]
    [InlineData("", HttpStatusCode.BadRequest, "no e-mail address given")]
    public async Task The_newsletter_takes_a_valid_address_once_with_clear_errors(string mail, HttpStatusCode status, string text)
    {
        // A new server for each row matters here: the first two rows are the same address in
        // different spelling, and on a shared server the second would get "already subscribed".
        await using var server = await ServerFixture.StartAsync();
        using var http = server.NewHttp();
        // Escaping carries the trailing space and the doubled at-sign to the server as part of the
        // value.
        using var first = await http.GetAsync("subscribe/?mail=" + Uri.EscapeDataString(mail));
        Assert.Equal(status, first.StatusCode);
        Assert.Equal(text, await first.Content.ReadAsStringAsync());
        if (status == HttpStatusCode.OK)
        {
            using var second = await http.GetAsync("subscribe/?mail=" + Uri.EscapeDataString(mail.Trim().ToLowerInvariant()));
            Assert.Equal(HttpStatusCode.OK, second.StatusCode);
            Assert.Equal("already subscribed", await second.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task The_makers_page_is_served()
    {
        await using var server = await ServerFixture.StartAsync();
        using var http = server.NewHttp();
        // An empty relative address resolves to the client's base address, that is, the root of
        // the site.
        using var page = await http.GetAsync("");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Contains("Brigade", await page.Content.ReadAsStringAsync());
    }

    /// <summary>The client's upload form: "action" and the file "image" named hehe.png, the token as bearer.</summary>
    private static async Task<HttpResponseMessage> UploadAsync(HttpClient http, string? token, byte[] bytes)
    {
        // The request takes ownership of the form and the form of its parts, so disposing the
        // request at the end releases them all. The answer stays readable because SendAsync
        // buffers its body by default.
        var form = new MultipartFormDataContent { { new StringContent("uploadFile"), "action" } };
        var image = new ByteArrayContent(bytes);
        // The declared type and the file name say PNG whatever the bytes are. A JPEG served back
        // as image/jpeg therefore proves that the type comes from the content, not from the form.
        image.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(image, "image", "hehe.png");
        using var request = new HttpRequestMessage(HttpMethod.Post, "upload") { Content = form };
        // A null token leaves the header out altogether instead of sending an empty bearer.
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public async Task The_administrator_uploads_a_picture_and_it_is_served_back_from_the_answered_address(string kind)
    {
        await using var f = await AdminFixture.StartAsync();
        using var http = f.Server.NewHttp();
        var bytes = kind == "png" ? Png : Jpeg;
        using var answer = await UploadAsync(http, f.AdminToken, bytes);
        var address = await answer.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The name must be 32 lower-case hex digits, not the uploaded hehe.png. Either ending
        // passes here; the kind of picture is checked by the media type below.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/pictures/[0-9a-f]{32}\.(png|jpg)$", address);
        // An absolute address overrides the client's base address, so this fetches exactly what
        // the upload answered.
        using var back = await http.GetAsync(new Uri(address));
        Assert.Equal(kind == "png" ? "image/png" : "image/jpeg", back.Content.Headers.ContentType!.MediaType);
        // GetValues throws when the header is absent and Single fails when it is repeated, so it
        // must be there exactly once.
        Assert.Equal("nosniff", Assert.Single(back.Headers.GetValues("X-Content-Type-Options")));
        Assert.Equal(bytes, await back.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Each row is sender, body and expected status. The first three send a good picture, so only
    /// the sender can cause the refusal; the rest come from the administrator, so only the body
    /// can. The 3 MiB row also has bytes after the picture, which alone gives 400, so its 413 shows
    /// that size decides first. The last row sets the byte at index 40 to zero and keeps the
    /// length, so the damage lies inside the picture.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode> RefusedUploads() => new()
    {
        { "player", Png, HttpStatusCode.Forbidden },
        { "admin-device", Png, HttpStatusCode.Forbidden },
        { "none", Png, HttpStatusCode.Forbidden },
        { "admin", "GIF89a-not-allowed"u8.ToArray(), HttpStatusCode.BadRequest },
        { "admin", "<svg xmlns='http://www.w3.org/2000/svg'/>"u8.ToArray(), HttpStatusCode.BadRequest },
        { "admin", Png.Concat(new byte[3 * 1024 * 1024]).ToArray(), HttpStatusCode.RequestEntityTooLarge },
        // Only the whole file counts: a picture's first bytes before anything else, or a page after a picture, are refused.
        { "admin", PngHeaderOnly, HttpStatusCode.BadRequest },
        { "admin", Png.Concat("<html><script>alert(1)</script></html>"u8.ToArray()).ToArray(), HttpStatusCode.BadRequest },
        { "admin", Jpeg.Concat("<html></html>"u8.ToArray()).ToArray(), HttpStatusCode.BadRequest },
        { "admin", Png.Take(40).Concat(new byte[] { 0 }).Concat(Png.Skip(41)).ToArray(), HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task Uploads_of_anyone_else_of_other_files_or_of_oversized_pictures_are_refused(string who, byte[] bytes, HttpStatusCode status)
    {
        await using var f = await AdminFixture.StartAsync();
        using var http = f.Server.NewHttp();
        // "admin-device" sends a device authorization in place of the administrator's token, and
        // "none" falls to the default arm, which gives null and so no header.
        var token = who switch { "player" => f.PlayerToken, "admin-device" => "device-admin", "admin" => f.AdminToken, _ => null };
        using var answer = await UploadAsync(http, token, bytes);
        Assert.Equal(status, answer.StatusCode);
        var folder = Path.Combine(f.Server.DataDir, Web.WebEndpoints.PicturesFolder);
        // A refusal must leave nothing on disk. The folder may not have been created, and GetFiles
        // would throw then, so its existence is tested first.
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
    }

    /// <summary>
    /// The first row keeps its slash encoded so that the client does not fold the ".." away before
    /// sending. The last has the form of a real picture name, but this new server has stored none.
    /// </summary>
    [Theory]
    [InlineData("pictures/..%2Fbrigade.db")]
    [InlineData("pictures/store-key")]
    [InlineData("pictures/0123456789abcdef0123456789abcdef.png")]
    public async Task Only_stored_pictures_are_served(string path)
    {
        await using var server = await ServerFixture.StartAsync();
        using var http = server.NewHttp();
        using var answer = await http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task The_answered_address_is_the_configured_one_never_the_callers_host()
    {
        await using (var plain = await AdminFixture.StartAsync())
        {
            using var http = plain.Server.NewHttp();
            // The request still goes to the loopback server; only the Host header names another
            // site, and the answered address must not pick it up.
            http.DefaultRequestHeaders.Host = "evil.example.org";
            using var answer = await UploadAsync(http, plain.AdminToken, Png);
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/pictures/", await answer.Content.ReadAsStringAsync());
        }
        // The configured address has a path and no closing slash, so the picture's path must be
        // appended after "/game" and not replace it.
        await using var f = await AdminFixture.StartAsync(o => o.PublicAddress = "https://brigade.example.org/game");
        using var client = f.Server.NewHttp();
        using var configured = await UploadAsync(client, f.AdminToken, Png);
        Assert.Matches(@"^https://brigade\.example\.org/game/pictures/[0-9a-f]{32}\.png$", await configured.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_malformed_form_is_a_bad_request()
    {
        await using var server = await ServerFixture.StartAsync();
        // The same authorization speaks on the game connection first, so the bearer token below
        // belongs to a player the server has already met.
        await using (var c = await server.ConnectAsync("device-form"))
            await c.AskAsync("hello");
        using var http = server.NewHttp();
        // The body stops after the value "1" without the closing boundary "--x--", so a form
        // reader reaches the end in the middle of a part.
        using var request = new HttpRequestMessage(HttpMethod.Post, "teststore/purchase")
        {
            Content = new ByteArrayContent("--x\r\nContent-Disposition: form-data; name=\"good\"\r\n\r\n1"u8.ToArray()),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=x");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "device-form");
        using var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Fact]
    public async Task One_address_subscribes_a_bounded_number_of_addresses_a_day()
    {
        // With a limit of 3, five different addresses must give three acceptances and then two
        // refusals. Repeating one address would test the "already subscribed" answer instead.
        await using var server = await ServerFixture.StartAsync(configure: o => o.SubscriptionsPerAddress = 3);
        using var http = server.NewHttp();
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            using var r = await http.GetAsync($"subscribe/?mail=reader{i}@example.org");
            codes.Add(r.StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        // The server runs on the fixture's clock, so a day passes without waiting and the
        // allowance is open again.
        server.Clock.Advance(TimeSpan.FromDays(1));
        using var later = await http.GetAsync("subscribe/?mail=reader9@example.org");
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
    }

    [Fact]
    public async Task Health_and_metrics_are_served()
    {
        await using var server = await ServerFixture.StartAsync();
        await using (var c = await server.ConnectAsync("device-metrics"))
        {
            await c.AskAsync("hello");
            // Nobody is registered on this new server, so the login must fail; it feeds both the
            // login timing and the failed-login counter checked below.
            await c.AskAsync("login", "{\"name\":\"nobody@example.org\",\"pass\":\"123456\"}");
        }
        using var http = server.NewHttp();
        using var health = await http.GetAsync("healthz");
        Assert.Equal((HttpStatusCode.OK, "ok"), (health.StatusCode, await health.Content.ReadAsStringAsync()));
        var metrics = await http.GetStringAsync("metrics");
        Assert.Contains("brigade_requests_total{name=\"hello\"} 1", metrics);
        // Only the start of the line is compared, since the bucket counts depend on how long the
        // request took.
        Assert.Contains("brigade_request_seconds_bucket{name=\"login\"", metrics);
        Assert.Contains("brigade_logins_failed_total 1", metrics);
        Assert.Matches(@"brigade_connections \d", metrics);
    }
}

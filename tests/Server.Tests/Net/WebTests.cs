using System.Net;
using System.Net.Http.Headers;

namespace Brigade.Server.Tests.Net;

public sealed class WebTests
{
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 1, 2, 3];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 0x4A, 0x46, 0x49, 0x46];

    [Theory]
    [InlineData("reader@example.org", HttpStatusCode.OK, "subscribed")]
    [InlineData("Reader@Example.org ", HttpStatusCode.OK, "subscribed")]
    [InlineData("no-at-sign", HttpStatusCode.BadRequest, "not a valid e-mail address")]
    [InlineData("two@@example.org", HttpStatusCode.BadRequest, "not a valid e-mail address")]
    [InlineData("", HttpStatusCode.BadRequest, "no e-mail address given")]
    public async Task The_newsletter_takes_a_valid_address_once_with_clear_errors(string mail, HttpStatusCode status, string text)
    {
        await using var server = await ServerFixture.StartAsync();
        using var http = server.NewHttp();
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
        using var page = await http.GetAsync("");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Contains("Brigade", await page.Content.ReadAsStringAsync());
    }

    /// <summary>The client's upload form: "action" and the file "image" named hehe.png, the token as bearer.</summary>
    private static async Task<HttpResponseMessage> UploadAsync(HttpClient http, string? token, byte[] bytes)
    {
        var form = new MultipartFormDataContent { { new StringContent("uploadFile"), "action" } };
        var image = new ByteArrayContent(bytes);
        image.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(image, "image", "hehe.png");
        using var request = new HttpRequestMessage(HttpMethod.Post, "upload") { Content = form };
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
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/pictures/[0-9a-f]{32}\.(png|jpg)$", address);
        using var back = await http.GetAsync(new Uri(address));
        Assert.Equal(kind == "png" ? "image/png" : "image/jpeg", back.Content.Headers.ContentType!.MediaType);
        Assert.Equal(bytes, await back.Content.ReadAsByteArrayAsync());
    }

    public static TheoryData<string, byte[], HttpStatusCode> RefusedUploads() => new()
    {
        { "player", Png, HttpStatusCode.Forbidden },
        { "admin-device", Png, HttpStatusCode.Forbidden },
        { "none", Png, HttpStatusCode.Forbidden },
        { "admin", "GIF89a-not-allowed"u8.ToArray(), HttpStatusCode.BadRequest },
        { "admin", "<svg xmlns='http://www.w3.org/2000/svg'/>"u8.ToArray(), HttpStatusCode.BadRequest },
        { "admin", Png.Concat(new byte[3 * 1024 * 1024]).ToArray(), HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task Uploads_of_anyone_else_of_other_files_or_of_oversized_pictures_are_refused(string who, byte[] bytes, HttpStatusCode status)
    {
        await using var f = await AdminFixture.StartAsync();
        using var http = f.Server.NewHttp();
        var token = who switch { "player" => f.PlayerToken, "admin-device" => "device-admin", "admin" => f.AdminToken, _ => null };
        using var answer = await UploadAsync(http, token, bytes);
        Assert.Equal(status, answer.StatusCode);
        var folder = Path.Combine(f.Server.DataDir, Web.WebEndpoints.PicturesFolder);
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
    }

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
}

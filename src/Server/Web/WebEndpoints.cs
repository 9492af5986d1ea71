/*
 * Turns HTTP requests into calls on the game store, the game service and the test store, and keeps
 * uploaded pictures as plain files under the data directory. Map runs at startup and binds each
 * route to a private handler, handing over the options, the picture folder and the subscription
 * counter that requests share. Handlers refuse in order, cheap or identity checks first, and
 * answer refusals as short text with a status code. Upload and picture serving are joined only by
 * the file name: the first makes it, the second accepts nothing of another shape.
 */
using System.Net.Mail;
using System.Security.Cryptography;
using Brigade.Server.Game;
using Brigade.Server.Shop;
using Brigade.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brigade.Server.Web;

/// <summary>
/// The HTTP port: the maker's small page, the newsletter, the administrator's picture upload and the
/// pictures themselves, and the test store that completes real-money purchases.
/// </summary>
public static class WebEndpoints
{
    /// <summary>
    /// Serves both as the folder name on disk and as the path segment in the address an upload
    /// returns. The route in Map spells the same word itself, so the two must change together.
    /// </summary>
    public const string PicturesFolder = "pictures";
    public const int MaxMailLength = 254;

    private const string Page = """
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Brigade</title></head>
        <body><h1>Brigade</h1><p>A collectible-card battle game: build a brigade, fight in the arena, liberate the campaign's cities.</p>
        <p>Subscribe to the newsletter with <code>/subscribe/?mail=you@example.org</code>.</p></body></html>
        """;

    public static void Map(WebApplication app, ServerOptions options)
    {
        // Made absolute because Results.File treats a rooted path as a file on disk, but looks a
        // relative one up under the web root.
        var pictures = Path.Combine(Path.GetFullPath(options.DataDirectory), PicturesFolder);
        // Made once and captured by the route, so requests count against the same daily windows; a
        // counter made inside the handler would start from nothing each time.
        var subscriptions = new Limits.WindowCounter(options.SubscriptionsPerAddress, TimeSpan.FromDays(1), options.Clock);
        app.MapGet("/", () => Results.Content(Page, "text/html; charset=utf-8"));
        app.MapGet("/subscribe/", (HttpContext http, IGameStore store, CancellationToken ct) => Subscribe(http, store, options, subscriptions, ct));
        app.MapPost("/upload", (HttpContext http, GameService game, CancellationToken ct) => UploadAsync(http, game, options, pictures, ct));
        app.MapGet("/pictures/{name}", (HttpContext http, string name) => Picture(http, pictures, name));
        // Without the setting the route does not exist at all. The handler is given as a method,
        // so its ServerOptions is bound by the framework, not captured from this argument.
        if (options.TestStore)
            app.MapPost("/teststore/purchase", PurchaseAsync);
        app.MapGet("/healthz", HealthAsync);
        app.MapGet("/metrics", async (HttpContext http, Operations.ServerMetrics metrics, CancellationToken ct) =>
        {
            // Must be set before the first write to the body, which sends the headers off.
            http.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await metrics.WriteAsync(http.Response.Body, ct).ConfigureAwait(false);
        });
    }

    /// <summary>The server is healthy when its database answers.</summary>
    private static async Task<IResult> HealthAsync(IGameStore store, ILoggerFactory logs, CancellationToken ct)
    {
        try
        {
            // The value read is thrown away: a call that returns means healthy, whatever it found,
            // and only an exception means otherwise. A cancelled request passes the filter below,
            // so a caller hanging up is not logged as a database failure.
            await store.GetContentAsync(GameContent.RulesKey, ct).ConfigureAwait(false);
            return Results.Text("ok");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logs.CreateLogger("Brigade.Server.Web").LogWarning("Health check: the database does not answer ({Error})", e.GetType().Name);
            return Results.Text("the database does not answer", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>
    /// A connection that reports no remote address counts as not local.
    /// </summary>
    private static bool FromLoopback(HttpContext http) => http.Connection.RemoteIpAddress is { } ip && System.Net.IPAddress.IsLoopback(ip);

    /// <summary>The address players reach the HTTP port by: the setting, else this server's own bound address, never the caller's Host header.</summary>
    private static string PublicAddress(HttpContext http, ServerOptions options)
    {
        // Either way the result ends with a slash, so callers append a relative path directly.
        if (options.PublicAddress is { } configured)
            return configured.EndsWith('/') ? configured : configured + "/";
        var ip = http.Connection.LocalIpAddress ?? System.Net.IPAddress.Loopback;
        // A socket serving both IP versions reports IPv4 callers in IPv6-mapped form; unwrapped,
        // the address prints in plain dotted form and skips the brackets below.
        if (ip.IsIPv4MappedToIPv6)
            ip = ip.MapToIPv4();
        // An IPv6 address needs brackets in a URL, or its colons would run into the port's.
        var host = ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();
        return $"http://{host}:{http.Connection.LocalPort}/";
    }

    /// <summary>
    /// The scheme is matched in any letter case and the rest trimmed, so "bearer abc " gives "abc".
    /// A missing header or another scheme gives null.
    /// </summary>
    private static string? Bearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }

    public static bool ValidMail(string mail)
    {
        if (mail.Length is < 3 or > MaxMailLength || mail.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return false;
        var at = mail.IndexOf('@');
        if (at <= 0 || at != mail.LastIndexOf('@') || mail.IndexOf('.', at) < at + 2 || mail.EndsWith('.'))
            return false;
        return MailAddress.TryCreate(mail, out var parsed) && parsed.Address == mail;
    }

    private static async Task<IResult> Subscribe(HttpContext http, IGameStore store, ServerOptions options, Limits.WindowCounter perAddress, CancellationToken ct)
    {
        // Lower-cased before the check and the store, so spellings that differ only in letter case
        // are one subscription.
        var mail = http.Request.Query["mail"].ToString().Trim().ToLowerInvariant();
        if (mail.Length == 0)
            return Results.Text("no e-mail address given", statusCode: StatusCodes.Status400BadRequest);
        if (!ValidMail(mail))
            return Results.Text("not a valid e-mail address", statusCode: StatusCodes.Status400BadRequest);
        // Counted only after the address proves valid, so a typing mistake uses up none of the
        // caller's daily allowance; an address already subscribed still does.
        if (!perAddress.TryAdd(http.Connection.RemoteIpAddress?.ToString() ?? ""))
            return Results.Text("too many subscriptions from this address today", statusCode: StatusCodes.Status429TooManyRequests);
        var added = await store.AddNewsletterAddressAsync(mail, (int)options.Clock.GetUtcNow().ToUnixTimeSeconds(), ct).ConfigureAwait(false);
        return Results.Text(added ? "subscribed" : "already subscribed");
    }

    /// <summary>PNG or JPEG by the file's own whole content, whatever name or type the form gave; null otherwise.</summary>
    public static string? PictureKind(ReadOnlySpan<byte> bytes) => PictureCheck.Kind(bytes);

    private static async Task<IResult> UploadAsync(HttpContext http, GameService game, ServerOptions options, string pictures, CancellationToken ct)
    {
        // The administrator proves the account with its token; a device identifier is not enough.
        if (await game.PlayerByAuthorizationAsync(Bearer(http.Request), tokenOnly: true, ct).ConfigureAwait(false) is not { } admin
            || !game.IsAdministrator(admin))
            return Results.Text("FORBIDDEN", statusCode: StatusCodes.Status403Forbidden);
        // Refuses by the declared length before reading the body. The extra 64 KiB leaves room for
        // the form's boundaries and part headers. A chunked request declares no length and passes
        // here, to be stopped by the limit on the form.
        if (http.Request.ContentLength is { } length && length > options.MaxPictureBytes + 64 * 1024)
            return Results.Text("the picture is too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        if (!http.Request.HasFormContentType)
            return Results.Text("expected a form with the field \"image\"", statusCode: StatusCodes.Status400BadRequest);
        IFormCollection form;
        try
        {
            // The length limit holds for each part of the form; going over it throws
            // InvalidDataException, answered below with 400 rather than 413.
            form = await http.Request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                MultipartBodyLengthLimit = options.MaxPictureBytes,
                ValueCountLimit = 16,
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Results.Text("the form could not be read or the picture is too large", statusCode: StatusCodes.Status400BadRequest);
        }
        if (form.Files.GetFile("image") is not { } file)
            return Results.Text("expected a form with the field \"image\"", statusCode: StatusCodes.Status400BadRequest);
        if (file.Length > options.MaxPictureBytes)
            return Results.Text("the picture is too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        // The whole file is held in memory, at most MaxPictureBytes by the check above, because
        // the picture check must follow it to its last byte.
        var bytes = new byte[file.Length];
        await using (var s = file.OpenReadStream())
            await s.ReadExactlyAsync(bytes, ct).ConfigureAwait(false);
        if (PictureKind(bytes) is not { } kind)
            return Results.Text("only PNG and JPEG pictures are accepted", statusCode: StatusCodes.Status400BadRequest);
        Directory.CreateDirectory(pictures);
        // 16 random bytes make 32 hex digits, and "." with "png" or "jpg" makes 36 characters,
        // exactly what Picture demands. Changing the length or adding a kind here means changing
        // that check too, or the new files cannot be fetched.
        var name = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant() + "." + kind;
        await File.WriteAllBytesAsync(Path.Combine(pictures, name), bytes, ct).ConfigureAwait(false);
        http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Brigade.Server.Web")
            .LogInformation("Picture {Name} uploaded by player {Id}", name, admin.Id);
        return Results.Text($"{PublicAddress(http, options)}{PicturesFolder}/{name}");
    }

    private static IResult Picture(HttpContext http, string pictures, string name)
    {
        // Served as the picture it was checked to be, never sniffed into a page.
        http.Response.Headers.XContentTypeOptions = "nosniff";
        // Only names the server made: 32 hex digits and the kind, so no path can be named.
        if (name.Length != 36 || !name[..32].All(Uri.IsHexDigit) || name[32..] is not (".png" or ".jpg"))
            return Results.NotFound();
        var path = Path.Combine(pictures, name);
        // The extension alone decides the content type, which holds because the upload chose it
        // from the file's content.
        return File.Exists(path) ? Results.File(path, name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg") : Results.NotFound();
    }

    /// <summary>
    /// Completes a purchase of the test store: the bearer is the game connection's authorization (account
    /// token or device), the good number comes as the query or form value "good"; the answer is the JSON object
    /// {"data": receipt text, "signature": its signature} that the client passes to "buy" or "starterPack".
    /// </summary>
    private static async Task<IResult> PurchaseAsync(HttpContext http, GameService game, TestStore testStore, ServerOptions options, CancellationToken ct)
    {
        // The test store stands in for the platform's on this machine; another machine never gets receipts from it.
        if (!FromLoopback(http))
            return Results.Text("the test store answers this machine only", statusCode: StatusCodes.Status403Forbidden);
        if (await game.PlayerByAuthorizationAsync(Bearer(http.Request), tokenOnly: false, ct).ConfigureAwait(false) is not { } player)
            return Results.Text("unknown player", statusCode: StatusCodes.Status403Forbidden);
        // The query wins; the form is read only when the query gives nothing. Nothing in either
        // place fails the number check below.
        var text = http.Request.Query["good"].ToString();
        if (text.Length == 0 && http.Request.HasFormContentType)
        {
            try
            {
                text = (await http.Request.ReadFormAsync(ct).ConfigureAwait(false))["good"].ToString();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
            {
                return Results.Text("the form could not be read", statusCode: StatusCodes.Status400BadRequest);
            }
        }
        // Held in a local so that the range check and the lookup use the same list; with no list,
        // each number is refused.
        var goods = game.CurrentRules.goods ?? [];
        // NumberStyles.None takes digits only, so "+1", "-1" and " 1" are refused. The number is a
        // zero-based index: of five goods, 0 to 4 exist, and the one chosen must be marked real.
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var good)
            || good < 0 || good >= goods.Count || goods[good] is not { real: true })
            return Results.Text("the test store sells only the real-money goods", statusCode: StatusCodes.Status400BadRequest);
        // The player's id comes from the authorization, not from a request field, so a caller
        // cannot name another account for the receipt.
        var (data, signature) = testStore.Purchase(player.Id, good, (int)options.Clock.GetUtcNow().ToUnixTimeSeconds());
        return Results.Json(new Dictionary<string, string> { ["data"] = data, ["signature"] = signature });
    }
}

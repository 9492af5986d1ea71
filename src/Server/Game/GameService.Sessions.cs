using System.Security.Cryptography;
using System.Text;
using Brigade.Server.Protocol;
using Brigade.Wire.Protocol;
using GameModel;
using Microsoft.Extensions.Logging;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>
/// Account sessions and requests repeated across connections. Every change of a player keeps, in the
/// same transaction, the identity of the request that made it and its reply, numbered by the player's
/// change serial. When the first request of a new connection is that same request, it is the client
/// sending again what a lost connection left without a reply: the kept reply answers it, marked as
/// replayed, and nothing is applied. A client that already read that reply (so this request is a new
/// one that merely looks the same) sees the serial it knows and sends the request again, which, no
/// longer first on its connection, is applied.
/// </summary>
public sealed partial class GameService
{
    private void RegisterSessions()
    {
        On(RequestNames.Logout, Logout);
    }

    /// <summary>Ends the session of the token the connection is bound by; the connection is then bound to no one.</summary>
    private async Task<string> Logout(PlayerLink link, string body, CancellationToken ct)
    {
        if (!link.BoundByToken || link.TokenHash is not { } hash)
            return "OK";
        await _store.RemoveTokenAsync(hash, ct).ConfigureAwait(false);
        link.PlayerId = null;
        link.BoundByToken = false;
        link.TokenHash = null;
        return "OK";
    }

    private static string RequestIdentity(string name, string body) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name + "\n" + body)));

    /// <summary>Keeps the request and its reply with the change; gives the change's serial.</summary>
    private static long Remember(PlayerContext ctx, PlayerLink link, string reply)
    {
        var book = ctx.Book;
        book.changeSerial++;
        book.lastRequest = link.CurrentRequest;
        book.lastReply = reply;
        return book.changeSerial;
    }

    /// <summary>The kept reply when the request being handled is the one that made the player's last change.</summary>
    private async Task<string?> ReplayAsync(PlayerLink link, CancellationToken ct)
    {
        if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } p)
            return null;
        var book = p.Book;
        if (book.changeSerial <= 0 || book.lastRequest.Length == 0 || book.lastRequest != link.CurrentRequest)
            return null;
        _log.LogInformation("Player {Id}: change {Serial} requested again on a new connection; its reply is replayed", p.Record.Id, book.changeSerial);
        link.ReplyTag = new ReplyTag(book.changeSerial, true);
        return book.lastReply;
    }

    /// <summary>
    /// A refusal in the form the request's own document gives one (result −1 with the player's current
    /// totals, so a client that copies them loses nothing), or <paramref name="error"/> where it gives none
    /// or the player cannot be read.
    /// </summary>
    private async Task<string> RefusalAsync(PlayerLink link, string name, string error, CancellationToken ct)
    {
        if (link.PlayerId is null || name is not (RequestNames.Sell or RequestNames.Buy or RequestNames.CompleteSteamPurchase
                or RequestNames.OpenBackpack or RequestNames.DoubleReward or RequestNames.GetStarterPackContent or RequestNames.StarterPack))
            return error;
        try
        {
            if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } p)
                return error;
            var u = p.User;
            return name switch
            {
                RequestNames.Sell => WireText.Write(new SellResult { result = Goods.REFUSED, gold = u.gold, deck = 0, part = -1, id = -1 }),
                RequestNames.Buy or RequestNames.CompleteSteamPurchase => WireText.Write(RefusedBuy(u)),
                RequestNames.StarterPack => WireText.Write(RefusedStarterPack(u)),
                _ => WireText.Write(Progression.Totals(u, Goods.REFUSED)),
            };
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError(e, "The refusal of {Name} could not read the player", name);
            return error;
        }
    }
}

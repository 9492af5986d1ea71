using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Microsoft.Extensions.Logging;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>
/// Account sessions and requests repeated across connections. Every change of a player keeps, in the
/// same transaction, the identity the client gave the request that made it, and its reply. A client
/// sends a request again only on a new connection, right after "connect"; when the first request of a
/// connection carries the identity of the player's last change, the kept reply answers it, marked as
/// replayed, and nothing is applied twice.
/// </summary>
public sealed partial class GameService
{
    private void RegisterSessions()
    {
        var players = Players("accounts");
        players.On(RequestNames.Logout, Logout);
        players.On(RequestNames.ChangePassword, ChangePassword);
    }

    public const string NotSignedInText = "Войдите в аккаунт, чтобы сменить пароль";
    public const string WrongPasswordText = "Неверный текущий пароль";

    /// <summary>
    /// Gives the account of this connection's session a new password once the current one is proved; every other
    /// session of the account ends. Failures count toward the same lock-out as failed logins.
    /// </summary>
    private async Task<string> ChangePassword(PlayerLink link, string body, CancellationToken ct)
    {
        var lang = await LangOf(link, ct).ConfigureAwait(false);
        if (!link.BoundByToken || link.TokenHash is not { } session || await ReadAsync(link, ct).ConfigureAwait(false) is not { Record.Email: { } email } me)
            return ErrorText(NotSignedInText, lang);
        if (!WireText.TryRead<PasswordChange>(body, out var change) || (change.pass ?? "").Length > MaxPasswordLength)
            return ErrorText(WrongPasswordText, lang);
        if ((change.newPass ?? "").Length is < MinPasswordLength or > MaxPasswordLength)
            return Error(ShortPassword, lang);
        if (_logins.IsLocked(email, link.Address))
            return ErrorText(TooManyLoginsText, lang);
        var current = change.pass ?? "";
        var hash = me.Record.PasswordHash;
        var (checkedIn, match) = await _hashes.TryRunAsync(() => _hasher.Verify(current, hash, out _), ct).ConfigureAwait(false);
        if (!checkedIn)
            return HashesBusy(link, lang);
        if (!match)
        {
            _logins.Failed(email, link.Address);
            _log.LogInformation("Password change refused from {Address}: wrong current password", link.Address);
            return ErrorText(WrongPasswordText, lang);
        }
        var (made, next) = await _hashes.TryRunAsync(() => _hasher.Hash(change.newPass!), ct).ConfigureAwait(false);
        if (!made)
            return HashesBusy(link, lang);
        await _store.ChangePlayerAsync(me.Record.Id, r =>
        {
            r.PasswordHash = next;
            return PlayerChange<bool>.Save(true);
        }, ct).ConfigureAwait(false);
        var ended = await _store.RemoveTokensAsync(me.Record.Id, session, ct).ConfigureAwait(false);
        _log.LogInformation("Player {Id}: password changed, {Sessions} other sessions ended", me.Record.Id, ended);
        return "OK";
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
        link.AdminSubject = null;
        return "OK";
    }

    /// <summary>Keeps the request's identity and its reply with the change, so that a repeat is answered without applying it again.</summary>
    private static void Remember(PlayerContext ctx, PlayerLink link, string reply)
    {
        var book = ctx.Book;
        book.changeSerial++;
        book.lastRequest = link.CurrentRequest;
        // A request without identity cannot come again as the same one; its reply need not be kept.
        book.lastReply = link.CurrentRequest.Length > 0 ? reply : "";
    }

    /// <summary>The kept reply when the request being handled is the one that made the player's last change.</summary>
    private async Task<string?> ReplayAsync(PlayerLink link, CancellationToken ct)
    {
        if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } p)
            return null;
        var book = p.Book;
        if (book.lastRequest.Length == 0 || book.lastRequest != link.CurrentRequest)
            return null;
        _log.LogInformation("Player {Id}: change {Serial} sent again on a new connection; its reply is replayed", p.Record.Id, book.changeSerial);
        link.ReplyTrailer = RequestIdentity.Replayed;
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

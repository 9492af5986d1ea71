/*
 * Answers players' requests for the game's content and for their own record. The handlers read the
 * rules and texts at the moment of the call, so a reply follows the content in force. Hello loads
 * the stored record and either repeats the link's last reply or builds a new one through
 * UserReply. UpdateLang goes through ChangeAsync to store the player's choice of language.
 */
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    private void RegisterContent()
    {
        var players = Players("content");
        players.On(RequestNames.Hello, Hello);
        players.On(RequestNames.State, State);
        players.On(RequestNames.Rules, (_, _, _) => Task.FromResult(_content.Current.RulesJson));
        players.On(RequestNames.LangBase, (_, _, _) => Task.FromResult(_content.Current.Texts.BaseTable));
        players.On(RequestNames.LangGet, LangGet);
        players.On(RequestNames.UpdateLang, UpdateLang);
        // The tables are made from the current texts on every change, so there is nothing to refresh.
        players.On(RequestNames.LangUpdate, (_, _, _) => Task.FromResult("OK"));
    }

    private async Task<string> Hello(Protocol.PlayerLink link, string body, CancellationToken ct)
    {
        if (await _store.GetPlayerAsync(link.PlayerId!.Value, link.LastHello?.Row, ct).ConfigureAwait(false) is not { } record)
            return NotConnectedReply;
        var now = Now;
        // The moment is compared as well as the record, because the ad battles left in the reply
        // depend on the clock too.
        if (link.LastHello is { } last && last.Matches(record, now))
        {
            link.Encoded = last.Encoded;
            return last.Reply;
        }
        var player = new PlayerContext(record);
        player.User.remainAdBattles = ArenaClock.AdBattlesLeft(player.Book.arenaPeriodStart, player.Book.adBattles, now);
        var reply = UserReply(player);
        link.LastHello = new HelloReply(record, player.Book, now, reply);
        return reply;
    }

    /// <summary>The player's record as sent: never a password; the token only in a login reply.</summary>
    private static string UserReply(PlayerContext player, string? token = null, bool admin = false)
    {
        // These assignments change the caller's own User object, not a copy, and must come before
        // it is written out.
        player.User.pass = "";
        player.User.auth = token ?? "";
        player.User.login = player.Record.Email ?? "";
        // The role is spliced in as text: the closing brace is cut and the key appended, so
        // {"gold":5} becomes {"gold":5,"role":1}. This needs at least one key and nothing after
        // the brace.
        var json = WireText.Write(player.User);
        // The client recognises the administrator by this key in the login reply.
        return admin ? json[..^1] + ",\"role\":1}" : json;
    }

    private Task<string> State(Protocol.PlayerLink link, string body, CancellationToken ct)
    {
        var now = Now;
        return Task.FromResult(WireText.Write(new ServerState
        {
            servertime = now,
            arenaAwardMoment = ArenaClock.AwardMoment(now),
            arenaDropMoment = ArenaClock.DropMoment(now),
            chatBlocked = Rules.commonParams?.chatBlocked ?? false,
            noAds = false,
        }));
    }

    private Task<string> LangGet(Protocol.PlayerLink link, string body, CancellationToken ct) =>
        Task.FromResult(TryInt(body.Trim(), out var lang) && _content.Current.Texts.Table(lang) is { } table
            ? table
            : """{"error":"unknown language"}""");

    private Task<string> UpdateLang(Protocol.PlayerLink link, string body, CancellationToken ct)
    {
        // Checked before ChangeAsync, so an unknown language never starts a change of the player.
        if (!TryInt(body.Trim(), out var lang) || lang is < 0 or >= TextTables.Languages)
            return Task.FromResult("ERROR");
        return ChangeAsync(link, p =>
        {
            p.User.lang = lang;
            p.User.langV = _content.Current.Texts.Version;
            return "OK";
        }, ct);
    }
}

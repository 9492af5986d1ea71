/*
 * Stores announcements that administrators send to everyone or to one player, and hands them to
 * players one at a time. RegisterAnnouncements ties each request name to its handler, with
 * separate groups for administrators and players. The senders check the text, store it and then
 * write an audit entry. On the player's side, NextAnnouncement walks forward by id from the mark
 * in the player's book, passes over what is too old and saves the new mark before it replies.
 * TextIn picks the language for both player requests.
 */
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    /// <summary>
    /// Counted in characters for each text separately, and before trimming, so surrounding spaces
    /// use up part of the limit.
    /// </summary>
    public const int MaxAnnouncementLength = 2000;

    /// <summary>Announcements older than this are not shown to a player who had not seen them.</summary>
    public const int AnnouncementLifetime = 7 * 86400;

    /// <summary>The agreed "no announcement".</summary>
    public const string NoAnnouncement = " ";

    /// <summary>How many of the sent announcements the editor is shown.</summary>
    public const int SentAnnouncementsShown = 30;

    private void RegisterAnnouncements()
    {
        var players = Players("announcements");
        var admin = Administrators("announcements");
        admin.On(RequestNames.SendAdminMessage, Forbidden, SendAnnouncement);
        // This request answers in JSON strings, so its refusal is wrapped as well, to match what
        // SendPersonalAnnouncement returns.
        admin.On(RequestNames.SendAdminPersonelMessage, JsonString(Forbidden), SendPersonalAnnouncement);
        admin.On(RequestNames.GetSentAdminMessages, "[]", async (_, _, _, ct) =>
            WireText.Write((await _store.RecentAnnouncementsAsync(SentAnnouncementsShown, ct).ConfigureAwait(false))
                .Select(a => new SentAdminMessage { id = a.Id, dt = a.Moment, message = [.. a.Texts], important = a.Important }).ToList()));
        players.On(RequestNames.GetAdminMessageV2, NextAnnouncement);
        // Gives the latest announcement whatever its age, leaves the player's mark alone and adds
        // no importance digit. A player who cannot be read gets language 0, and having no
        // announcement gives an empty string, not the single space.
        players.On(RequestNames.GetAdminMessage, async (link, _, ct) =>
        {
            var latest = await _store.LatestAnnouncementAsync(ct).ConfigureAwait(false);
            var lang = (await ReadAsync(link, ct).ConfigureAwait(false))?.User.lang ?? 0;
            return latest is null ? "" : TextIn(latest, lang);
        });
    }

    /// <summary>
    /// Blank text passes here, because one language may be left empty; the callers refuse a message
    /// that is blank altogether.
    /// </summary>
    private static bool ValidAnnouncementText(string? text) => text is not null && text.Length <= MaxAnnouncementLength && !text.Any(c => c == '\0');

    private async Task<string> SendAnnouncement(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        // Takes one to three texts, placed by language number. ["", "Hello"] is accepted since one
        // text has content, while a null entry fails ValidAnnouncementText and so never reaches
        // Trim.
        if (!WireText.TryRead<AdminMessage>(body, out var message) || message.message is not { Length: > 0 } texts
            || texts.Length > 3 || !texts.All(ValidAnnouncementText) || texts.All(string.IsNullOrWhiteSpace))
            return Invalid;
        await _store.AddAnnouncementAsync(new Announcement(0, null, texts.Select(t => t.Trim()).ToList(), message.important, Now), ct).ConfigureAwait(false);
        await AuditAsync(admin, null, "sendAdminMessage", body, ct).ConfigureAwait(false);
        return "OK";
    }

    private async Task<string> SendPersonalAnnouncement(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        if (!WireText.TryRead<AdminPersonelMessage>(body, out var message) || !ValidAnnouncementText(message.message) || string.IsNullOrWhiteSpace(message.message))
            return JsonString(Invalid);
        // Checked before storing, so an unknown id leaves neither an announcement nor an audit
        // entry behind.
        if (await _store.GetPlayerAsync(message.id, ct).ConfigureAwait(false) is null)
            return JsonString(NoUser);
        await _store.AddAnnouncementAsync(new Announcement(0, message.id, [message.message.Trim()], message.important, Now), ct).ConfigureAwait(false);
        await AuditAsync(admin, message.id, "sendAdminPersonelMessage", message.message, ct).ConfigureAwait(false);
        return JsonString("OK");
    }

    /// <summary>The text in the player's language, or the first one written when that one is empty.</summary>
    private static string TextIn(Announcement a, int lang)
    {
        var texts = a.Texts;
        // A language outside 0 to 2 counts as 0. With texts ["Hi", ""], language 1 finds a blank
        // and language 2 finds no entry, so both fall back to "Hi".
        var index = lang is >= 0 and < 3 ? lang : 0;
        return index < texts.Count && !string.IsNullOrWhiteSpace(texts[index]) ? texts[index] : texts.FirstOrDefault(t => !string.IsNullOrWhiteSpace(t)) ?? "";
    }

    /// <summary>
    /// The next announcement this player has not been shown, with "1" (important) or "0" after its text;
    /// each is shown once. A single space when there is none.
    /// </summary>
    private async Task<string> NextAnnouncement(PlayerLink link, string body, CancellationToken ct)
    {
        if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } me)
            return NotConnectedReply;
        var now = Now;
        var after = me.Book.lastAnnouncement;
        Announcement? next;
        // Passes over expired announcements without showing them. With the mark at 5, 6 and 7
        // expired and 8 recent, it ends with after = 7 and next = 8. One exactly as old as the
        // lifetime is still shown.
        while ((next = await _store.NextAnnouncementAsync(me.Record.Id, after, ct).ConfigureAwait(false)) is not null
               && now - next.Moment > AnnouncementLifetime)
            after = next.Id;
        // Nothing new and nothing passed over means the mark stays, so no change is written.
        if (after == me.Book.lastAnnouncement && next is null)
            return NoAnnouncement;
        // When the walk met just expired ones, the last of them becomes the mark, so the next
        // request does not go through them again.
        var shown = next?.Id ?? after;
        await ChangeAsync(link, p =>
        {
            // The mark was read outside this change and another request may have moved it on
            // since, so it is compared again and not set back.
            if (p.Book.lastAnnouncement < shown)
            {
                p.Book.lastAnnouncement = shown;
            }
            return "";
        }, ct).ConfigureAwait(false);
        if (next is null)
            return NoAnnouncement;
        var text = TextIn(next, me.User.lang);
        return text.Length == 0 ? NoAnnouncement : text + (next.Important ? "1" : "0");
    }
}
